using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.Layout;
using Tidecall.Client.Screens.Locations.Licences;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Locations;

/// <summary>
/// The location screen between the top bar and the navigation bar: the header (flag, name, region and mode badges,
/// tour countdown and info) over the tab row and the three pages, tour, fish species and licence. "WindDown" slides
/// the screen away and hides it; "WindUp" brings it back.
/// </summary>
public sealed class LocationInfoLayout : ViewLayout<LocationInfoView>
{
    public const string TemplateKey = "LocationInfo";
    public const float HeaderHeight = 330f, TabRowHeight = 96f, WindSeconds = 0.35f;

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, LocationInfoView view)
    {
        var backdrop = UIObject.Create<Image>("Backdrop", view.Transform).Fill();
        backdrop.Color = Theme.Colors.Panel;
        var inside = ui.Node("Inside", view).Fill(0f, TopBarLayout.Height, 0f, NavigationLayout.Height);
        BuildHeader(ui, view, inside);

        var body = ui.Node("Body", inside).Fill(0f, HeaderHeight, 0f, 0f);
        var strip = ui.TabStrip(view, body, TabRowHeight);
        ui.Place(new TabHeaderLayout<TourTabHeaderSubView>("TourTabHeader", "Tour_Tab", LocationInfoView.TourTabIndex), strip.HeaderRow);
        ui.Place(new TabHeaderLayout<TabHeaderSubView>("FishSpeciesTabHeader", "FishSpecies", 1), strip.HeaderRow);
        ui.Place(new TabHeaderLayout<TabHeaderSubView>("LicenseTabHeader", "License", 2), strip.HeaderRow);
        strip.PlacePage(ui.Place(new Tidecall.Client.Screens.Locations.Tours.TourTabLayout(), strip.Pages));
        strip.PlacePage(ui.Place(new FishSpeciesTabLayout(), strip.Pages));
        strip.PlacePage(ui.Place(new LicenseTabLayout(), strip.Pages));
        // The tour's info button opens this help; the modal layer takes it when it opens, until then it lies hidden here.
        ui.Place(new Tidecall.Client.Screens.Locations.Tours.TourHelpPopupLayout(), view);
        view._animator = WindAnimator(view);
    }

    private static void BuildHeader(LayoutBuilder ui, LocationInfoView view, RectTransform inside)
    {
        var header = ui.Image("Header", inside, "ui_panel", Theme.Colors.PanelHeader).Band(Alignment.UpperCenter, HeaderHeight);
        header.Type = ImageType.Sliced;
        view._tagName = ui.Text("Tag", header, "Casual_Mode", Theme.Type.Caption, Alignment.UpperLeft, Theme.Colors.Accent)
            .Pin(Alignment.UpperLeft, new Vector2(400f, 50f), new Vector2(Theme.Spacing.M, -Theme.Spacing.S));
        view._tagName.GameObject.SetActive(false);
        var flag = ui.AsyncImage("Flag", header);
        flag.Pin(Alignment.MiddleLeft, new Vector2(150f, 110f), new Vector2(Theme.Spacing.M, 40f));
        view._regionFlag = flag;
        view._regionName = ui.Label("LocationName", header, Theme.Type.Title, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.MiddleLeft, new Vector2(760f, 110f), new Vector2(Theme.Spacing.M + 180f, 40f));
        // The name's key comes with the location.
        view._regionName.AddComponent<Kavel.Localization.Runtime.LocalizedText>().InitializeAtRuntime = true;

        var badges = ui.Node("Badges", header).Band(Alignment.LowerCenter, 80f, Theme.Spacing.M, Theme.Spacing.M);
        view._badgeMode = Badge(ui, badges, "ModeBadge", "Casual_Mode", 0f, 260f, Theme.Colors.Gold, Theme.Colors.Ink);
        view._badgeRegionNumber = Badge(ui, badges, "RegionNumberBadge", "Region_Number", 280f, 220f, Theme.Colors.Accent, Theme.Colors.White);
        view._badgeRegionName = Badge(ui, badges, "RegionNameBadge", "Region_Number", 520f, 300f, Theme.Colors.Card, Theme.Colors.Ink);

        var tourTimer = ui.Node("TourTimer", header).Pin(Alignment.UpperRight, new Vector2(420f, 70f), new Vector2(-Theme.Spacing.M, -Theme.Spacing.S));
        view._tourTimerContainer = tourTimer.GameObject;
        view._tourCountdown = ui.TimerLabel("Countdown", tourTimer, "Ends_In", Theme.Type.Caption, Theme.Colors.White, Alignment.MiddleRight);
        view._tourCountdown.GameObject.GetRectTransform().Fill(0f, 0f, 90f, 0f);
        var info = ui.Button("TourInfo", tourTimer, Theme.PrimaryButton, "Tour_Info");
        info.Pin(Alignment.MiddleRight, new Vector2(80f, 70f));
        view._tourInfoButton = info;
        view._backButton = ui.Button("Back", header, "ui_button", null);
        view._backButton.GameObject.GetRectTransform().Pin(Alignment.UpperLeft, new Vector2(0f, 0f));
        view._backButton.GameObject.SetActive(false);
    }

    private static TextLabel Badge(LayoutBuilder ui, Component parent, string name, string key, float x, float width, Color fill, Color ink)
    {
        var pill = ui.Image(name, parent, "ui_panel", fill).Pin(Alignment.MiddleLeft, new Vector2(width, 70f), new Vector2(x, 0f));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        return ui.Text("Label", pill, key, Theme.Type.Caption, Alignment.MiddleCenter, ink).Fill(Theme.Spacing.XS, 0f, Theme.Spacing.XS, 0f);
    }

    /// <summary>"WindDown" fades the screen out and ends with both events; "WindUp" fades it in and releases the blocker.</summary>
    private static Animator WindAnimator(LocationInfoView view)
    {
        var group = view.GetComponent<CanvasGroup>() ?? view.AddComponent<CanvasGroup>();
        var animator = view.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.AddParameter(LocationInfoView.WindDownTrigger, AnimatorParameterType.Trigger);
        animator.AddParameter(LocationInfoView.WindUpTrigger, AnimatorParameterType.Trigger);
        var layer = animator.GetLayer(0);
        layer.AddState("Idle", 1f, loop: true);
        var down = layer.AddState(LocationInfoView.WindDownTrigger, WindSeconds);
        down.Clip = new AnimationClip().AddTrack(AnimationCurve.EaseInOut(0f, 1f, WindSeconds, 0f), alpha => group.Alpha = alpha);
        down.AddEvent(1f, nameof(LocationInfoView.DeactivateUiBlockerAnimEvent));
        down.AddEvent(1f, nameof(LocationInfoView.HideViewAnimEvent));
        var up = layer.AddState(LocationInfoView.WindUpTrigger, WindSeconds);
        up.Clip = new AnimationClip().AddTrack(AnimationCurve.EaseInOut(0f, 0f, WindSeconds, 1f), alpha => group.Alpha = alpha);
        up.AddEvent(1f, nameof(LocationInfoView.DeactivateUiBlockerAnimEvent));
        layer.AddState("Shown", 1f, loop: true);
        layer.GetState("Idle")!.AddTransition(LocationInfoView.WindDownTrigger).When(LocationInfoView.WindDownTrigger);
        layer.GetState("Idle")!.AddTransition(LocationInfoView.WindUpTrigger).When(LocationInfoView.WindUpTrigger);
        layer.GetState("Shown")!.AddTransition(LocationInfoView.WindDownTrigger).When(LocationInfoView.WindDownTrigger);
        down.AddTransition("Idle").WithExitTime(1f);
        up.AddTransition("Shown").WithExitTime(1f);
        layer.DefaultState = "Idle";
        animator.Enabled = false;
        return animator;
    }
}

/// <summary>The fish-species tab: the lure collection of the location's species over the play button.</summary>
public sealed class FishSpeciesTabLayout : ViewLayout<FishSpeciesTabSubView>
{
    /// <summary>The width the navigation bar's back button takes from the lower left corner of a tab page.</summary>
    public const float BackButtonClearance = 190f;

    public override string Key => "FishSpeciesTab";

    protected override void Build(LayoutBuilder ui, FishSpeciesTabSubView view)
    {
        // The cards sit on the same deep backdrop as in the lures tab, where their group captions read.
        var backdrop = UIObject.Create<Image>("Backdrop", view.Transform).Fill();
        backdrop.Color = Theme.Colors.PanelHeader;
        backdrop.RaycastTarget = false;
        float buttonArea = Theme.PrimaryButton.Height + 2f * Theme.Spacing.S;
        ui.Place(new LureCollectionLayout(), view).Fill(0f, 0f, 0f, buttonArea);
        var play = ui.Button("Play", view, Theme.PrimaryButton, "Play");
        // Right of the navigation bar's back button, which floats over the lower left corner.
        play.Pin(Alignment.LowerRight, new Vector2(1080f - BackButtonClearance - Theme.Spacing.S, Theme.PrimaryButton.Height),
            new Vector2(-Theme.Spacing.S, Theme.Spacing.S));
        view._playButton = play;
    }
}
