/*
 * Builds the splash screen and its popups as node trees in code, instead of loading authored
 * scenes. SplashScreenLayout.Build draws the backdrop, picture and texts, then the loading bar,
 * and places the popups last so that they lie over the rest. Each layout writes the nodes it makes
 * into the internal fields of its view or component, which is how SplashScreenView and the popup
 * classes reach them. Popups also go into the view's component list, where the view looks them up
 * by interface, or by tag for the confirmation. A popup button must be in its field before that
 * popup initialises, because the click listeners are attached there and a null button is skipped
 * silently.
 */
using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.App;

/// <summary>
/// The splash: a dusk-blue backdrop with the lake picture and the game's name, the loading bar with its
/// percentage and spinner near the bottom, the first-launch message above it, and the five popups over all.
/// </summary>
public sealed class SplashScreenLayout : ViewLayout<SplashScreenView>
{
    public const string TitlePictureKey = "splash_lake_XL";
    /// <summary>
    /// BarWidth also sets the width of the percentage and first-launch texts and the spinner's
    /// offset, so changing it moves or resizes them along with the track.
    /// </summary>
    public const float BarWidth = 760f, BarHeight = 44f, BarPadding = 6f;

    public override string Key => "SplashScreen";

    protected override void Build(LayoutBuilder ui, SplashScreenView view)
    {
        // Created first, so that everything added to the view afterwards lies over it.
        Backdrop(view.Transform);

        var picture = ui.Image("TitlePicture", view, TitlePictureKey).Pin(Alignment.MiddleCenter, new Vector2(840f, 560f), new Vector2(0f, 120f));
        picture.PreserveAspect = true;
        // The picture is decoration, so it must not catch presses.
        picture.RaycastTarget = false;
        ui.Text("Title", view, "Game_Title", Theme.Type.GameName, Alignment.MiddleCenter, Theme.Colors.White)
            .Band(Alignment.UpperCenter, 200f, -240f, Theme.Spacing.L);
        ui.Text("Tagline", view, "Splash_Tagline", Theme.Type.Body, Alignment.MiddleCenter, Theme.Colors.Of(Palette.SkyHorizon))
            .Band(Alignment.UpperCenter, 80f, -430f, Theme.Spacing.L);

        view._loadingBar = BuildLoadingBar(ui, view);

        // SplashScreenView finds this popup and the three below by their component interfaces, so
        // each interface may be matched by one entry only; SetupActionCallbacks then gives each
        // its callback.
        view._viewComponentsList.Add(ui.Place(new TermsPopupLayout(), view));
        view._viewComponentsList.Add(ui.Place(SplashMessagePopupLayout.NoConnection(), view));
        view._viewComponentsList.Add(ui.Place(SplashMessagePopupLayout.Maintenance(), view));
        view._viewComponentsList.Add(ui.Place(SplashMessagePopupLayout.ForcedUpdate(), view));
        var alreadyConnected = ui.Place(new ConfirmationPopupLayout(dangerous: false), view);
        // The view asks for this popup by interface and by this same constant; without the tag
        // that lookup could not match it.
        alreadyConnected._tag = SplashScreenView.VIEW_COMPONENT_TAG_USER_ALREADY_CONNECTED_POPUP;
        alreadyConnected.GameObject.Name = "AlreadyConnectedPopup";
        view._viewComponentsList.Add(alreadyConnected);
    }

    /// <summary>The splash's backdrop: deep water at the bottom to sky at the top, filling <paramref name="parent"/>.</summary>
    public static Image Backdrop(Transform parent)
    {
        var backdrop = UIObject.Create<Image>("Backdrop", parent).Fill();
        // The first colour is the bottom of the gradient and the second the top.
        backdrop.AddComponent<GradientEffect>().Gradient =
            new Gradient(Theme.Colors.Of(Palette.WaterDeep), Theme.Colors.Of(Palette.SkyTop));
        return backdrop;
    }

    /// <summary>
    /// Builds the track, fill, texts and spinner under one area node, hands each to the LoadingBar
    /// component on that node, and returns the component for the view to keep. The first-launch
    /// message and the spinner start inactive.
    /// </summary>
    private static LoadingBar BuildLoadingBar(LayoutBuilder ui, SplashScreenView view)
    {
        var area = ui.Node("LoadingBar", view).Band(Alignment.LowerCenter, 360f, 260f);
        var bar = area.GameObject.AddComponent<LoadingBar>();

        var track = ui.Surface("Track", area, Theme.Card).Pin(Alignment.MiddleCenter, new Vector2(BarWidth, BarHeight));
        track.Color = Theme.Colors.Of(Palette.Ink).WithAlpha(0.55f);
        var fill = ui.Surface("Fill", track, Theme.Card);
        fill.Color = Theme.Colors.Gold;
        var fillRect = fill.RectTransform;
        // Anchored to the track's left edge and stretched over its height, with the pivot on the
        // left, so that a growing width extends to the right only. The height is the track's less
        // the padding above and below: 44 - 12 = 32. The width starts at 0.
        fillRect.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(BarPadding, 0f),
            new Vector2(0f, -2f * BarPadding));
        var fillBar = track.AddComponent<FillMaskBar>();
        fillBar._fillMaskTransform = fillRect;
        fillBar._minWidth = 0f;
        // Padding is taken off both ends, 760 - 12 = 748, so a full bar stops 6 short of the
        // track's right edge just as it starts 6 from the left.
        fillBar._maxWidth = BarWidth - 2f * BarPadding;
        bar._loadingBar = fillBar;

        bar._loadingBarPercentageText = ui.Label("Percentage", area, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.White)
            .Pin(Alignment.MiddleCenter, new Vector2(BarWidth, 80f), new Vector2(0f, -BarHeight - Theme.Spacing.M));

        // Sits 120 lower than the percentage, and is 120 wider than the bar to give the wrapped
        // text room.
        var firstTime = ui.Text("FirstLaunchMessage", area, "Splash_First_Launch", Theme.Type.Caption, Alignment.MiddleCenter,
            Theme.Colors.Of(Palette.SkyHorizon)).Pin(Alignment.MiddleCenter, new Vector2(BarWidth + 120f, 110f), new Vector2(0f, -BarHeight - Theme.Spacing.M - 120f));
        firstTime.WordWrap = true;
        firstTime.GameObject.SetActive(false);
        bar._loadingForFirstTime = firstTime.GameObject;

        var spinner = UIObject.Create("Spinner", area.Transform);
        // Centred 760 / 2 + 60 = 440 to the right of the bar's middle. At 56 wide it begins at
        // 412, which leaves 32 clear after the bar's end at 380.
        spinner.GetRectTransform().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(BarWidth / 2f + 60f, 0f), new Vector2(56f));
        var ring = ui.Node("Ring", spinner.GetRectTransform()).Fill();
        for (int i = 0; i < 6; i++)
        {
            // Sine for x and cosine for y put dot 0 at the top and run clockwise in steps of 60
            // degrees: dot 1 lands at about (17.3, 10).
            float angle = MathF.Tau * i / 6;
            // Opacity climbs from 0.3 on dot 0 to 1 on dot 5, by 0.14 a dot, which gives the ring
            // a head and a tail.
            var dot = ui.Image("Dot" + i, ring, "ui_dot_panel", Theme.Colors.White.WithAlpha(0.3f + 0.7f * i / 5f));
            dot.RaycastTarget = false;
            dot.Pin(Alignment.MiddleCenter, new Vector2(12f), new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * 20f);
        }
        var loader = spinner.AddComponent<Loader>();
        loader._loader = ring;
        spinner.SetActive(false);
        bar._loader = loader;
        return bar;
    }
}

/// <summary>The terms popup: a welcome, what accepting means, the two links, and Accept.</summary>
public sealed class TermsPopupLayout : ViewLayout<PrivacyPolicyViewComponent>
{
    private const float PanelHeight = 980f;

    public override string Key => "TermsPopup";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override void Build(LayoutBuilder ui, PrivacyPolicyViewComponent view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        float inset = Theme.PopupPanel.Padding;
        ui.Paragraph("Header", panel, "Welcome", Theme.Type.Title, Theme.Colors.Ink)
            .Band(Alignment.UpperCenter, 120f, -Theme.Spacing.L, inset);
        ui.Paragraph("Body", panel, "Terms_Body", Theme.Type.Body, Theme.Colors.InkSoft)
            .Band(Alignment.UpperCenter, 300f, -220f, inset);
        // Two links and one small gap share the panel's inner width. With a popup 900 wide, an
        // inset of 50 and a gap of 20, each link would get (900 - 100 - 20) / 2 = 390.
        float linkWidth = (Theme.PopupWidth - 2 * inset - Theme.Spacing.S) / 2f;
        var linkSize = new Vector2(linkWidth, 110f);
        var linkStyle = Theme.SecondaryButton with { FontSize = Theme.Type.Caption };
        // Both links are raised by the Accept button's height and a gap, since that button takes
        // the bottom of the panel at the same inset.
        view._privacyPolicyButton = ui.Button("PrivacyPolicyButton", panel, linkStyle, "Privacy_Policy")
            .Pin(Alignment.LowerLeft, linkSize, new Vector2(inset, inset + Theme.PrimaryButton.Height + Theme.Spacing.M));
        view._termsButton = ui.Button("TermsButton", panel, linkStyle, "Terms_Of_Service")
            .Pin(Alignment.LowerRight, linkSize, new Vector2(-inset, inset + Theme.PrimaryButton.Height + Theme.Spacing.M));
        view._okButton = ui.Button("AcceptButton", panel, Theme.PrimaryButton, "Accept")
            .Pin(Alignment.LowerCenter, new Vector2(Theme.PopupWidth - 2 * inset, Theme.PrimaryButton.Height), new Vector2(0f, inset));
    }
}

/// <summary>A message popup of the splash: title, text and one OK button.</summary>
public sealed class SplashMessagePopupLayout<TPopup>(string key, string headerKey, string bodyKey, string buttonKey)
    : ViewLayout<TPopup> where TPopup : SplashPopupViewComponent, new()
{
    private const float PanelHeight = 680f;

    /// <summary>
    /// Comes from the constructor, since one class lays out several popups and each needs a key of
    /// its own.
    /// </summary>
    public override string Key => key;

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override void Build(LayoutBuilder ui, TPopup view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        float inset = Theme.PopupPanel.Padding;
        var accent = ui.Surface("Accent", panel, Theme.Card);
        accent.Color = Theme.Colors.Accent;
        accent.Band(Alignment.UpperCenter, 20f, -Theme.Spacing.M, Theme.Spacing.XL * 2);
        // Lowered by a further 20, the height of the accent strip above it.
        ui.Paragraph("Header", panel, headerKey, Theme.Type.Title, Theme.Colors.Ink)
            .Band(Alignment.UpperCenter, 130f, -Theme.Spacing.L - 20f, inset);
        ui.Paragraph("Body", panel, bodyKey, Theme.Type.Body, Theme.Colors.InkSoft)
            .Band(Alignment.MiddleCenter, 260f, 10f, inset);
        // Fills the field declared on SplashPopupViewComponent; the type constraint is what makes
        // it reachable for any TPopup.
        view._okButton = ui.Button("OkButton", panel, Theme.PrimaryButton, buttonKey)
            .Pin(Alignment.LowerCenter, new Vector2(Theme.PopupWidth - 2 * inset, Theme.PrimaryButton.Height), new Vector2(0f, inset));
    }
}

/// <summary>The three message popups of the splash.</summary>
public static class SplashMessagePopupLayout
{
    /// <summary>
    /// The type argument decides what a press does and which interface the view finds the popup by;
    /// the strings only set the key and the texts.
    /// </summary>
    public static SplashMessagePopupLayout<InternetErrorViewComponent> NoConnection() =>
        new("NoConnectionPopup", "No_Connection", "Check_Internet_Connection", "Retry");

    public static SplashMessagePopupLayout<MaintenanceViewComponent> Maintenance() =>
        new("MaintenancePopup", "Maintenance", "Maintenance_Description", "Retry");

    public static SplashMessagePopupLayout<ForcedUpdateViewComponent> ForcedUpdate() =>
        new("ForcedUpdatePopup", "Update_Required", "Update_Required_Description", "Update");
}
