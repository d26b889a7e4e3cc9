/*
 * Creates the draw-licence screen's objects and animators in code and stores them in the internal
 * fields that the view and its two panels read later. Build goes from backdrop, title and reel
 * frame to the draw button and the two group panels, and makes the veil last, since later siblings
 * lie on top. Reel lays out one reel and hands it through Configure to Set, while NewPanel and
 * CurrentPanel share Panel for their common body. The three animator methods tie timed states to
 * public methods of the view and the panels by name, so the two sides have to change together. The
 * fields must be filled before the view's Initialize, which attaches its listeners without null
 * checks.
 */
using System.Numerics;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Locations.Licences;

/// <summary>
/// The draw-licence screen over the whole window (the bars are hidden while it shows): the title with the back
/// button, the reel frame with the fish, coins and points reels of six items each, the draw button with its
/// price, and beneath them the panels of the new and of the current perk group.
/// </summary>
public sealed class DrawLicenseLayout : ViewLayout<DrawLicenseView>
{
    public const string TemplateKey = "DrawLicense";
    /// <summary>
    /// Reel takes one of its six heights per item, so a larger count would index past the end of
    /// that array, and a smaller one would leave a hole in the cycle of items.
    /// </summary>
    public const int ItemsPerReel = 6;

    /// <summary>Reel geometry: the spacing of the items, their height and the window each reel shows.</summary>
    public const float ItemSpacing = 200f, ItemHeight = 180f, ReelWindow = 600f, ReelWidth = 300f;

    /// <summary>Scroll speed, overshoot and revolutions of the three reels, which stop one after another.</summary>
    public const float ReelSpeed = 2400f, ReelOvershoot = 60f;
    /// <summary>
    /// Indexed by column, so it needs an entry for each reel: the fish reel gets 2, the coins reel
    /// 3 and the points reel 4. With one shared speed, the growing count is what staggers the
    /// stops.
    /// </summary>
    public static readonly int[] ReelRevolutions = [2, 3, 4];

    /// <summary>
    /// Distances are measured down from the top edge and negated when passed on, because a positive
    /// vertical offset points up. PanelLift is how far the current panel's raised position lies
    /// above its resting one.
    /// </summary>
    public const float FrameTop = 200f, PanelHeight = 300f, PanelLift = 24f;
    /// <summary>
    /// State lengths in seconds. AddEvent takes a fraction of the state instead, so the raise event
    /// is placed at 0.3 / 0.6 = 0.5; a RaiseEventSeconds above FrameGlowSeconds would fall beyond
    /// the end of the state.
    /// </summary>
    internal const float FrameGlowSeconds = 0.6f, RaiseEventSeconds = 0.3f, FadeSeconds = 0.3f, TakenSeconds = 1.2f;

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, DrawLicenseView view)
    {
        // As a raycast target the backdrop takes the clicks that miss the controls, so they do not
        // reach whatever lies behind the screen.
        var backdrop = UIObject.Create<Image>("Backdrop", view.Transform).Fill();
        backdrop.Color = Theme.Colors.PanelHeader;
        backdrop.RaycastTarget = true;
        // Loaded once and shared by the fish reel's items and both panels, so a rarity has the
        // same colour everywhere on the screen.
        var colors = ui.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;

        ui.Text("Title", view, "DrawLicense_Title", Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.White)
            .Band(Alignment.UpperCenter, 120f, -Theme.Spacing.L, 160f);
        var back = ui.Node("BackButton", view).Pin(Alignment.UpperLeft, new Vector2(120f), new Vector2(Theme.Spacing.M, -Theme.Spacing.L));
        // The view hides and shows the back button by switching this parent node, not the button
        // itself.
        view._backButtonParent = back.GameObject;
        view._backButton = ui.Button("Back", back, "icon_close").Fill();

        var frame = ui.Surface("ReelFrame", view, Theme.Card with { Color = Theme.Roles.Shade.WithAlpha(0.45f) }).Band(Alignment.UpperCenter, ReelWindow + 2f * Theme.Spacing.M, -FrameTop, Theme.Spacing.M);
        // The negative insets let the glow reach 8 units past the frame on each side, and being
        // the first sibling keeps it under the win line and the reels. Its alpha starts at 0 and
        // is driven by the frame animator built below.
        var glow = ui.Surface("Glow", frame, Theme.Card with { Color = Theme.Colors.Gold }).Fill(-8f, -8f, -8f, -8f);
        glow.Transform.SetAsFirstSibling();
        glow.RaycastTarget = false;
        var glowGroup = glow.AddComponent<CanvasGroup>();
        glowGroup.Alpha = 0f;
        glowGroup.BlocksRaycasts = false;
        // The line is 180 + 12 = 192 high, so it stands out 6 units above and below the item on
        // the win position. It is made before the reels and therefore lies beneath them.
        var marker = ui.Pill("WinLine", frame, Theme.Colors.Gold.WithAlpha(0.35f)).Band(Alignment.MiddleCenter, ItemHeight + 12f, 0f, Theme.Spacing.S);
        marker.RaycastTarget = false;

        // Splits what is left of a width of 1080, after the two side margins and three reels of
        // 300, into four equal gaps: one before each reel and one after the last.
        float gap = (1080f - 2f * Theme.Spacing.M - 3f * ReelWidth) / 4f;
        view._perkNameSlot = Reel<LicenseSlotPerkName, SlotPerkNameInfo>(ui, frame, "FishReel", 0, gap, item => FishItem(ui, item, colors));
        view._perkInfoCoinsSlot = Reel<LicenseSlotPerkStat, SlotStatInfo>(ui, frame, "CoinsReel", 1, gap, item => StatItem(ui, item, "icon_coin"));
        view._perkInfoPointsSlot = Reel<LicenseSlotPerkStat, SlotStatInfo>(ui, frame, "PointsReel", 2, gap, item => StatItem(ui, item, "icon_star"));
        view._slotAnimator = FrameAnimator(view, glowGroup);

        // The frame is two M spacings taller than the reel window, so its lower edge is at
        // FrameTop + ReelWindow + 2 M; the last M is the space between the frame and the button.
        float drawTop = FrameTop + ReelWindow + 2f * Theme.Spacing.M + Theme.Spacing.M;
        // The caption starts with the free-draw key; the view's ShowPrice replaces it, and
        // switches the gem and the price, once the slot's data arrives through the bindings.
        var draw = ui.Button("Draw", view, Theme.PrimaryButton, DrawLicenseView.FreeDrawKey, out var caption);
        draw.Pin(Alignment.UpperCenter, new Vector2(620f, Theme.PrimaryButton.Height), new Vector2(0f, -drawTop));
        // The caption keeps the button's centre; the gem and the price sit before it while a draw costs.
        caption.Fill(Theme.Spacing.M, 0f, Theme.Spacing.M, 0f);
        view._drawButton = draw;
        view._drawText = caption;
        var gem = ui.Image("Gem", draw, "icon_gem").Pin(Alignment.MiddleLeft, new Vector2(76f), new Vector2(Theme.Spacing.M, 0f));
        gem.RaycastTarget = false;
        view._gemIcon = gem.GameObject;
        view._slotPriceTextField = ui.Label("Price", draw, Theme.Type.Button, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.MiddleLeft, new Vector2(120f, 100f), new Vector2(Theme.Spacing.M + 84f, 0f));

        // The message hangs just below the draw button. It is 100 high, and the 120 added to
        // panelsTop below keeps that strip free, so a change to one needs a look at the other.
        var funds = ui.Place(new InsufficientFundsLayout(), view);
        funds.Pin(Alignment.UpperCenter, new Vector2(900f, 100f), new Vector2(0f, -(drawTop + Theme.PrimaryButton.Height + Theme.Spacing.XS)));
        // The message and both panels go into the view's component list; the view's Initialize
        // asks for them by their interfaces.
        view._viewComponentsList.Add(funds);

        float panelsTop = drawTop + Theme.PrimaryButton.Height + 120f;
        var newPanel = NewPanel(ui, view, colors, panelsTop);
        view._viewComponentsList.Add(newPanel);
        var current = CurrentPanel(ui, view, colors, panelsTop + PanelHeight + Theme.Spacing.M);
        view._viewComponentsList.Add(current);

        // Has to stay the last step: the veil must lie above the buttons and panels to block them
        // during a backend call.
        Overlay(ui, view);
    }

    /// <summary>One reel in its masked window: six items spaced down and up from the win position, and the end line below them.</summary>
    private static TReel Reel<TReel, TInfo>(LayoutBuilder ui, Component frame, string name, int column, float gap, Action<TInfo> fill)
        where TReel : Behaviour, new()
        where TInfo : Behaviour, new()
    {
        // Column 0 starts one gap from the left, column 1 at 300 + 2 gaps, column 2 at 600 + 3
        // gaps. The mask cuts off the items outside the 600 high window.
        var window = ui.Node(name, frame).Pin(Alignment.MiddleLeft, new Vector2(ReelWidth, ReelWindow), new Vector2(gap + column * (ReelWidth + gap), 0f));
        window.AddComponent<RectMask>();
        var reel = window.AddComponent<TReel>();
        var winPos = ui.Node("WinPosition", window).Pin(Alignment.MiddleCenter, new Vector2(ReelWidth, ItemHeight));
        // The line lies at -500, half a spacing below the lowest resting item: that item is
        // centred on -400 and its lower edge is at -490, so no item touches the line at rest.
        var endPos = ui.Node("EndLine", window).Pin(Alignment.MiddleCenter, new Vector2(ReelWidth, 4f), new Vector2(0f, -2.5f * ItemSpacing));
        var items = new List<RectTransform>();
        // Entry 0 on the win position, 1 and 2 below it, the others above: the reel's cyclic order.
        float[] heights = [0f, -ItemSpacing, -2f * ItemSpacing, 3f * ItemSpacing, 2f * ItemSpacing, ItemSpacing];
        // The window reaches from -300 to 300, so at rest the items at 200, 0 and -200 are visible
        // whole. The one at 400 begins at 310 and stays hidden, as do those at 600 and -400.
        for (int i = 0; i < ItemsPerReel; i++)
        {
            var item = ui.Node("Item" + i, window).Pin(Alignment.MiddleCenter, new Vector2(ReelWidth - Theme.Spacing.S, ItemHeight), new Vector2(0f, heights[i]));
            fill(item.AddComponent<TInfo>());
            items.Add(item);
        }
        Configure(reel, items, winPos, endPos, column);
        return reel;
    }

    /// <summary>
    /// Reel knows its reel only as a Behaviour, so the item type is recovered here by pattern: fish
    /// for the first reel, text for the two bonus reels. A reel of another item type would match no
    /// case and keep its fields unset, so a new kind needs its own case.
    /// </summary>
    private static void Configure(Behaviour reel, List<RectTransform> items, RectTransform winPos, RectTransform endPos, int column)
    {
        switch (reel)
        {
            case LicenseSlot<TidecallClient.Data.Meta.VirtualItems.VirtualItemFish> fish:
                Set(fish, items, winPos, endPos, column);
                break;
            case LicenseSlot<string> stat:
                Set(stat, items, winPos, endPos, column);
                break;
        }
    }

    private static void Set<T>(LicenseSlot<T> reel, List<RectTransform> items, RectTransform winPos, RectTransform endPos, int column)
    {
        // The list order is the cyclic order made in Reel. Entry 0 is the winning item because it
        // is the one created on the win position; reordering the heights without changing this
        // would separate the two.
        reel._slotContent = items;
        reel._winObj = items[0];
        reel._winPos = winPos;
        reel._endPos = endPos;
        reel._dist = ItemSpacing;
        reel._moveSpeed = ReelSpeed;
        reel._offset = ReelOvershoot;
        reel._numOfSpins = ReelRevolutions[column];
    }

    /// <summary>
    /// Keeps the background, the picture and the colour table in the info component, so an item can
    /// be changed without searching its children. Raycasts are off because the items are not meant
    /// to be clicked.
    /// </summary>
    private static void FishItem(LayoutBuilder ui, SlotPerkNameInfo info, RarityColorData colors)
    {
        var background = ui.Surface("Rarity", info, Theme.Card with { Color = Theme.Colors.Neutral }).Fill();
        background.RaycastTarget = false;
        info._fishBackgroundRarity = background;
        var icon = ui.Image("Fish", background, "ui_card_panel").Fill(Theme.Spacing.S, Theme.Spacing.XS, Theme.Spacing.S, Theme.Spacing.XS);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        info._fishIcon = icon;
        info._rarityColors = colors;
    }

    /// <summary>
    /// The icon is fixed for the whole reel, coin or star, so the label is the one part handed to
    /// the info component.
    /// </summary>
    private static void StatItem(LayoutBuilder ui, SlotStatInfo info, string iconKey)
    {
        var card = ui.Surface("Card", info, Theme.Card).Fill();
        card.RaycastTarget = false;
        var icon = ui.Image("Icon", card, iconKey).Pin(Alignment.MiddleLeft, new Vector2(64f), new Vector2(Theme.Spacing.S, 0f));
        icon.RaycastTarget = false;
        // The value starts a gap right of its icon, so a wide "+ 15" never touches the coin.
        info._info = ui.Label("Value", card, Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.Ink)
            .Fill(Theme.Spacing.S + 64f + Theme.Spacing.XS, 0f, Theme.Spacing.XS, 0f);
        info._info.WordWrap = false;
    }

    /// <summary>The frame glows while the reels run ("Play"); shortly after the start it raises the current group's panel.</summary>
    private static Animator FrameAnimator(DrawLicenseView view, CanvasGroup glow)
    {
        // The animator sits on the view because its event names a method of the view. Unscaled
        // time keeps the glow running even when game time is slowed or stopped.
        var animator = view.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.AddParameter(DrawLicenseView.PlayBool, AnimatorParameterType.Bool);
        var layer = animator.GetLayer(0);
        // Idle writes alpha 0 all the time rather than having no clip; that is what puts the glow
        // out after the spin state has left it somewhere between 0.2 and 0.6.
        layer.AddState("Idle", 1f, loop: true).Clip = new AnimationClip().AddTrack(AnimationCurve.Linear(0f, 0f, 1f, 0f), alpha => glow.Alpha = alpha);
        // The extra key in the middle turns a flat line into a pulse: 0.2 at 0 s, 0.6 at 0.3 s and
        // 0.2 again at 0.6 s. Equal ends make the loop seamless.
        var pulse = AnimationCurve.Linear(0f, 0.2f, FrameGlowSeconds, 0.2f);
        pulse.AddKey(FrameGlowSeconds / 2f, 0.6f);
        var spin = layer.AddState(DrawLicenseView.SlotStopState, FrameGlowSeconds, loop: true);
        spin.Clip = new AnimationClip().AddTrack(pulse, alpha => glow.Alpha = alpha);
        spin.AddEvent(RaiseEventSeconds / FrameGlowSeconds, nameof(DrawLicenseView.CurrentPerkGroupMoveUp_Anim));
        // The state leaves as soon as the bool is false, so the view has to set it in the same
        // step in which it plays this state.
        spin.AddTransition("Idle").When(DrawLicenseView.PlayBool, AnimatorConditionMode.IfNot);
        layer.DefaultState = "Idle";
        // Stays off until a draw; the view enables it before playing the spin state.
        animator.Enabled = false;
        return animator;
    }

    /// <summary>A group panel's body: caption, rarity stripe, fish picture and name, the two bonuses, and the button.</summary>
    private static (TextLabel Caption, TextLabel Name, TextLabel[] Bonuses, Image Icon, Image Rarity, UIButton Button, CanvasGroup Group) Panel(
        LayoutBuilder ui, Component root, string captionKey, string buttonKey, Color buttonColour)
    {
        // The canvas group is on the body, not on the root. Fades therefore change the body's
        // alpha while the panel component moves the root, and the two do not disturb each other.
        var body = ui.Surface("Body", root, Theme.Card).Fill();
        body.RaycastTarget = true;
        var group = body.AddComponent<CanvasGroup>();
        var caption = ui.RuntimeText("Caption", body, Theme.Type.Caption, Theme.Colors.InkSoft, Alignment.MiddleLeft)
            .Pin(Alignment.UpperLeft, new Vector2(520f, 56f), new Vector2(Theme.Spacing.M, -Theme.Spacing.XS));
        caption.WordWrap = false;
        // The key is set on the localized-text component, so the caption is looked up by key, and
        // the new panel can later swap the key during its animation.
        caption.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey = captionKey;
        var rarity = ui.Pill("Rarity", body, Theme.Colors.Neutral).Pin(Alignment.MiddleLeft, new Vector2(16f, PanelHeight - 90f),
            new Vector2(Theme.Spacing.S, -20f));
        var icon = ui.Image("Fish", body, "ui_card_panel").Pin(Alignment.MiddleLeft, new Vector2(190f), new Vector2(Theme.Spacing.S + 30f, -20f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var name = ui.RuntimeText("Name", body, Theme.Type.Heading, Theme.Colors.Ink, Alignment.MiddleLeft)
            .Pin(Alignment.UpperLeft, new Vector2(480f, 70f), new Vector2(270f, -70f));
        name.WordWrap = false;
        var coins = Bonus(ui, body, "Coins", "icon_coin", 270f);
        var points = Bonus(ui, body, "Points", "icon_star", 490f);
        var button = ui.Button("Apply", body, Theme.PrimaryButton with { Fill = buttonColour }, buttonKey);
        button.Pin(Alignment.MiddleRight, new Vector2(250f, Theme.PrimaryButton.Height), new Vector2(-Theme.Spacing.M, -20f));
        // Hidden until the reels have stopped; the view then calls ShowApplyButton on the panel.
        button.GameObject.SetActive(false);
        // The bonuses are returned as coins, then points. PerkGroupPanel.FillAsync writes them by
        // index, so this order must not change alone.
        return (caption, name, [coins, points], icon, rarity, button, group);
    }

    /// <summary>
    /// The icon takes 56 units and the value begins at 64, which leaves 8 between them. Each row is
    /// 200 wide, so rows at 270 and 490 are 20 apart.
    /// </summary>
    private static TextLabel Bonus(LayoutBuilder ui, Component parent, string name, string iconKey, float left)
    {
        var row = ui.Node(name, parent).Pin(Alignment.LowerLeft, new Vector2(200f, 76f), new Vector2(left, Theme.Spacing.M));
        var icon = ui.Image("Icon", row, iconKey).Pin(Alignment.MiddleLeft, new Vector2(56f));
        icon.RaycastTarget = false;
        var value = ui.Label("Value", row, Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.Ink).Fill(64f, 0f, 0f, 0f);
        value.WordWrap = false;
        return value;
    }

    private static DrawLicenseNewPerkViewComponent NewPanel(LayoutBuilder ui, DrawLicenseView view, RarityColorData colors, float top)
    {
        var panel = ui.Widget<DrawLicenseNewPerkViewComponent>("NewPerkGroup", view);
        panel.Band(Alignment.UpperCenter, PanelHeight, -top, Theme.Spacing.M);
        var (caption, name, bonuses, icon, rarity, button, group) = Panel(ui, panel, DrawLicenseNewPerkViewComponent.NewBonusKey, "DrawLicense_Take",
            Theme.Colors.Accent);
        panel._newBonus = caption;
        panel._fishName = name;
        panel._perksInfo = bonuses;
        panel._fishIcon = icon;
        panel._fishRarityIcon = rarity;
        panel._applyButton = button;
        panel._rarityColors = colors;
        panel._currentCanvasGroup = group;
        // Built after Panel, because the clips write to the canvas group that Panel has just
        // created.
        panel._newGroupAnimator = NewGroupAnimator(panel, group);
        return panel;
    }

    private static DrawLicenseCurrentPerkViewComponent CurrentPanel(LayoutBuilder ui, DrawLicenseView view, RarityColorData colors, float top)
    {
        // Two empty nodes mark the resting and the raised place. They are banded exactly like the
        // panel apart from the 24 unit lift, so the panel can copy their anchored positions
        // directly.
        var rest = ui.Node("CurrentRest", view);
        rest.Band(Alignment.UpperCenter, PanelHeight, -top, Theme.Spacing.M);
        var raised = ui.Node("CurrentRaised", view);
        raised.Band(Alignment.UpperCenter, PanelHeight, -top + PanelLift, Theme.Spacing.M);
        var panel = ui.Widget<DrawLicenseCurrentPerkViewComponent>("CurrentPerkGroup", view);
        panel.Band(Alignment.UpperCenter, PanelHeight, -top, Theme.Spacing.M);
        // The caption is dropped because the current panel's heading does not change after this.
        var (_, name, bonuses, icon, rarity, button, group) = Panel(ui, panel, DrawLicenseNewPerkViewComponent.CurrentBonusKey, "DrawLicense_Keep",
            Theme.Colors.Gold);
        panel._fishName = name;
        panel._perksInfo = bonuses;
        panel._fishIcon = icon;
        panel._fishRarityIcon = rarity;
        panel._aplyButton = button;
        panel._rarityColors = colors;
        panel._startPosition = rest;
        panel._animatedPosition = raised;
        panel._currentGroupAnimator = CurrentGroupAnimator(panel, group);
        return panel;
    }

    /// <summary>"Fade" dims the current group while the new one takes its place; clearing it brings it back and settles it at rest.</summary>
    private static Animator CurrentGroupAnimator(DrawLicenseCurrentPerkViewComponent panel, CanvasGroup group)
    {
        var animator = panel.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.AddParameter(DrawLicenseCurrentPerkViewComponent.FadeBool, AnimatorParameterType.Bool);
        var layer = animator.GetLayer(0);
        // Has no clip, so it leaves the alpha as the last state set it, which is 1 after "Back".
        layer.AddState("Shown", 1f, loop: true);
        // Does not loop, so the group stays at 0.35 for as long as the bool is set.
        var dim = layer.AddState("Dim", FadeSeconds);
        dim.Clip = new AnimationClip().AddTrack(AnimationCurve.EaseInOut(0f, 1f, FadeSeconds, 0.35f), alpha => group.Alpha = alpha);
        var back = layer.AddState("Back", FadeSeconds);
        back.Clip = new AnimationClip().AddTrack(AnimationCurve.EaseInOut(0f, 0.35f, FadeSeconds, 1f), alpha => group.Alpha = alpha);
        // Fires at the end of the brightening, so the panel jumps to its resting place and loses
        // its button only when it is fully visible again.
        back.AddEvent(1f, nameof(DrawLicenseCurrentPerkViewComponent.BackToStartPositionAnimEvent));
        layer.GetState("Shown")!.AddTransition("Dim").When(DrawLicenseCurrentPerkViewComponent.FadeBool);
        dim.AddTransition("Back").When(DrawLicenseCurrentPerkViewComponent.FadeBool, AnimatorConditionMode.IfNot);
        back.AddTransition("Shown").WithExitTime(1f);
        layer.DefaultState = "Shown";
        return animator;
    }

    /// <summary>"Fade" lets the new group go; "FadeText" turns its caption into the current bonus, hands over and lets it go.</summary>
    private static Animator NewGroupAnimator(DrawLicenseNewPerkViewComponent panel, CanvasGroup group)
    {
        var animator = panel.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.AddParameter(DrawLicenseNewPerkViewComponent.FadeTrigger, AnimatorParameterType.Trigger);
        animator.AddParameter(DrawLicenseNewPerkViewComponent.FadeTextTrigger, AnimatorParameterType.Trigger);
        var layer = animator.GetLayer(0);
        // The waiting state has no clip. Both triggers are read only from here, which is why the
        // panel plays this state before setting one.
        var start = layer.AddState(DrawLicenseNewPerkViewComponent.StartState, 1f, loop: true);
        var fade = layer.AddState("FadeAway", FadeSeconds);
        fade.Clip = new AnimationClip().AddTrack(AnimationCurve.EaseInOut(0f, 1f, FadeSeconds, 0f), alpha => group.Alpha = alpha);
        fade.AddEvent(1f, nameof(DrawLicenseNewPerkViewComponent.HideObjectAnimEvent));
        var taken = layer.AddState("Taken", TakenSeconds);
        // Full alpha until 0.7 * 1.2 = 0.84 s, then down to 0 at 1.2 s, which leaves time to read
        // the changed caption.
        var alpha = AnimationCurve.Linear(0f, 1f, TakenSeconds * 0.7f, 1f);
        alpha.AddKey(TakenSeconds, 0f);
        taken.Clip = new AnimationClip().AddTrack(alpha, value => group.Alpha = value);
        // The caption changes at 0.3 s, the current panel takes over at 0.84 s just as this one
        // begins to fade, and the panel hides at 1.2 s. The current panel's 0.3 s dimming is over
        // well before the handover.
        taken.AddEvent(0.25f, nameof(DrawLicenseNewPerkViewComponent.SetCurrentBonusTextAnimEvent))
            .AddEvent(0.7f, nameof(DrawLicenseNewPerkViewComponent.TurnOnCurrentGroupAnimEvent))
            .AddEvent(1f, nameof(DrawLicenseNewPerkViewComponent.HideObjectAnimEvent));
        start.AddTransition("FadeAway").When(DrawLicenseNewPerkViewComponent.FadeTrigger);
        start.AddTransition("Taken").When(DrawLicenseNewPerkViewComponent.FadeTextTrigger);
        fade.AddTransition(DrawLicenseNewPerkViewComponent.StartState).WithExitTime(1f);
        taken.AddTransition(DrawLicenseNewPerkViewComponent.StartState).WithExitTime(1f);
        layer.DefaultState = DrawLicenseNewPerkViewComponent.StartState;
        return animator;
    }

    private static void Overlay(LayoutBuilder ui, DrawLicenseView view)
    {
        // While shown, the veil takes the clicks meant for the controls below it, so no second
        // draw or take can be started during a request.
        var veil = UIObject.Create<Image>("FadeOverlay", view.Transform).Fill();
        veil.Color = Theme.Colors.Toast.WithAlpha(0.45f);
        veil.RaycastTarget = true;
        (view._fadeOverlay, view._loader) = LoaderOverlay.Build(ui, veil);
    }
}
