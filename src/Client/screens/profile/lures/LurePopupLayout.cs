/*
 * Builds the lure popup as one tree and wires its parts into LurePopupView and its two panels.
 * Build makes the panel, then the header, the info panel, the close button, the bottom buttons and
 * the loading veil, and last the upgrade animator. Order matters: later siblings draw over earlier
 * ones, and the animator needs the badge that Header has stored. Positions are fixed offsets from
 * the parent's edges, so a changed height has to be carried through to whatever lies below it.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.InventoryView.ViewComponents;
using UI.MVVM.Layout;
using UI.MVVM.PlayerCardScreen;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.Common.LurePopup;

/// <summary>
/// The lure popup: the header (rarity band, name, picture, record points, level badge and cards bar), the info
/// panel (sizes, what the next level adds, the experience line, two bars and the stars), and the buttons.
/// </summary>
public sealed class LurePopupLayout : ViewLayout<LurePopupView>
{
    public const string TemplateKey = "LurePopup";
    public const int StarCount = StarRowLayout.StarCount;
    /// <summary>
    /// The panel is a fixed stack. Of its 1560, the header takes 760 and the info panel 440, which
    /// leaves 360 for the gaps and the button row at the bottom.
    /// </summary>
    internal const float PanelHeight = 1560f, HeaderHeight = 760f, InfoHeight = 440f;
    /// <summary>
    /// The width left inside the popup after an M margin on both sides, which is the width of the
    /// header and of the button row. Widths inside those are derived from it.
    /// </summary>
    private const float Inner = Theme.PopupWidth - 2f * Theme.Spacing.M;

    /// <summary>Seconds of the upgrade animation and where its three events sit in it.</summary>
    internal const float UpgradeSeconds = 1.2f, LevelEventTime = 0.3f, TextsEventTime = 0.55f;

    public override string Key => TemplateKey;

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, LurePopupView view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        panel.RaycastTarget = true;
        var outside = view.AddComponent<CloseScreenIfClickedOutside>();
        // The panel's rect is the reference for what counts as outside, so a tap within it is not
        // an outside click.
        outside._referenceRect = panel.GameObject.GetRectTransform();
        view._closeScreenIfClickedOutside = outside;

        var header = Header(ui, panel);
        // Both panels go into the view's component list, header first and then info, so the view
        // can reach them as a group.
        view._viewComponentsList.Add(header);
        var info = Info(ui, panel);
        view._viewComponentsList.Add(info);
        view._closeButton = ui.Button("Close", panel, "icon_close").Pin(Alignment.UpperRight, new Vector2(96f), new Vector2(-Theme.Spacing.S, -Theme.Spacing.S));

        Buttons(ui, view, panel);
        Overlay(ui, view, panel);
        // This has to follow Header, since the pulse animates the level badge held in
        // header._levelBackground.
        view._animator = UpgradeAnimator(view, header);
    }

    private static LurePopupHeaderViewComponent Header(LayoutBuilder ui, Image panel)
    {
        // Offsets in the header count down from its top: rarity band 0 to 84, name 96 to 180,
        // picture card 192 to 522, points 536 to 600, cards bar 612 to 680, collect text 688 to
        // 744. That leaves 16 of the 760, so a taller part means moving each one below it and
        // perhaps raising HeaderHeight.
        var root = ui.Node("Header", panel).Band(Alignment.UpperCenter, HeaderHeight, -Theme.Spacing.M, Theme.Spacing.M);
        Panel(ui, root);
        var header = root.AddComponent<LurePopupHeaderViewComponent>();
        header._rarityColorData = ui.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;
        // Replaces the component's built-in default. The badge below is built in Gold as well, so
        // at max level the cards bar changes colour while the badge looks the same.
        header._maxLevelColor = Theme.Colors.Gold;

        var band = ui.Image("RarityBand", root, "ui_panel", Theme.Colors.Accent).Band(Alignment.UpperCenter, 84f, 0f);
        band.Type = ImageType.Sliced;
        header._rarityBackground = band;
        header._fishRarityGradient = band.AddComponent<GradientEffect>();
        header._fishRarityText = ui.RuntimeText("Rarity", band, Theme.Type.Caption, Theme.Colors.White, Alignment.MiddleLeft).Fill(Theme.Spacing.S, 0f, 120f, 0f);
        header._fishNameText = ui.RuntimeText("Name", root, Theme.Type.Title, Theme.Colors.Ink).Band(Alignment.UpperCenter, 84f, -96f, Theme.Spacing.S);
        header._fishNameText.WordWrap = false;

        var card = ui.Surface("PictureCard", root, Theme.Card).Band(Alignment.UpperCenter, 330f, -192f, Theme.Spacing.L);
        header._fishIcon = ui.Image("Picture", card, "ui_card_panel").Fill(Theme.Spacing.S, Theme.Spacing.S, Theme.Spacing.S, Theme.Spacing.S);
        header._fishIcon.PreserveAspect = true;
        // The overlay repeats the picture's insets and aspect setting, and SetData gives both the
        // same sprite, so the faint white copy lies exactly over the picture.
        header._fishIconOverlay = ui.Image("PictureOverlay", card, "ui_card_panel", Theme.Colors.White.WithAlpha(0.18f)).Fill(Theme.Spacing.S, Theme.Spacing.S, Theme.Spacing.S, Theme.Spacing.S);
        header._fishIconOverlay.PreserveAspect = true;

        var badge = ui.Image("LevelBadge", card, "ui_dot_panel", Theme.Colors.Gold).Pin(Alignment.UpperLeft, new Vector2(110f), new Vector2(Theme.Spacing.S, -Theme.Spacing.S));
        header._levelBackground = badge;
        header._levelLabel = ui.Label("Level", badge, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        // A second level label in the same place as the first, inactive at the start. It lets the
        // upgrade hold another number ready without touching the one on show.
        header._levelForAnimLabel = ui.Label("LevelForAnim", badge, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        header._levelForAnimLabel.GameObject.SetActive(false);

        var points = ui.Node("Points", root).Band(Alignment.UpperCenter, 64f, -536f, Theme.Spacing.S);
        // The row is inset by S on both sides and so is Inner - 2S wide. With an inset of Inner /
        // 2 on its inner side, each label is Inner / 2 - 2S wide, and a gap of 2S stays between
        // them.
        header._averageCatchLabel = ui.RuntimeText("CatchCaption", points, Theme.Type.Caption, Theme.Colors.InkSoft, Alignment.MiddleLeft).Fill(0f, 0f, Inner / 2f, 0f);
        header._pointsLabel = ui.Label("Points", points, Theme.Type.Heading, Alignment.MiddleRight, Theme.Colors.Ink).Fill(Inner / 2f, 0f, 0f, 0f);
        header._buttonMaxCatchLabel = ui.RuntimeText("MaxCatchCaption", root, Theme.Type.Caption, Theme.Colors.InkSoft).Band(Alignment.UpperCenter, 0f, -600f);
        // The label has no height and is inactive, so the text SetCards writes to it does not show
        // in the popup as built.
        header._buttonMaxCatchLabel.GameObject.SetActive(false);

        var track = ui.Image("CardsTrack", root, "ui_panel", Theme.Roles.Shade.WithAlpha(0.55f)).Band(Alignment.UpperCenter, 68f, -612f, Theme.Spacing.S);
        track.Type = ImageType.Sliced;
        // The colour chosen here is the one the header's Initialize saves as the bar's default and
        // restores after a max-level display.
        var fill = ui.Image("CardsFill", track, "ui_panel", Theme.Colors.Accent).Fill();
        fill.Type = ImageType.Filled;
        header._lureCardsFill = fill;
        header._lureCardsLabel = ui.RuntimeText("Cards", track, Theme.Type.Caption, Theme.Colors.White).Fill();
        header._lureCardsLabel.WordWrap = false;
        header._colletMoreCards = ui.RuntimeText("CollectMoreCards", root, Theme.Type.Caption, Theme.Colors.InkSoft).Band(Alignment.UpperCenter, 56f, -688f, Theme.Spacing.S);
        return header;
    }

    private static LurePopupInfoViewComponent Info(LayoutBuilder ui, Image panel)
    {
        // The top edge is the header's own margin plus its height plus a gap of S, so the panel
        // follows a change of HeaderHeight.
        var root = ui.Surface("Info", panel, Theme.Card).Band(Alignment.UpperCenter, InfoHeight, -(Theme.Spacing.M + HeaderHeight + Theme.Spacing.S), Theme.Spacing.M);
        Panel(ui, root);
        var info = root.AddComponent<LurePopupInfoViewComponent>();
        info._maxLevelColor = Theme.Colors.Gold;
        // The same colour goes to SizeRow as the accent, so labels and bars start out in the
        // colour the component later sets for next-level values.
        info._nextLevelColor = Theme.Roles.NextLevel;

        // The stars must sit under this root, because LurePopupInfoViewComponent looks for them
        // among its children and throws if there are none.
        Stars(ui, root);
        // y is the distance down from the panel's top and is negated when placed. The length row
        // covers 96 to 196, the weight row 206 to 306 and the experience band 322 to 406, which
        // leaves 34 of InfoHeight.
        float y = 96f;
        (info._minLength, info._lengthIncrease, info._lengthFillBar) = SizeRow(ui, root, "Length", "Catch_Length", y, info._nextLevelColor);
        y += 110f;
        (info._minWeight, info._weightIncrease, info._weightFillBar) = SizeRow(ui, root, "Weight", "Catch_Weight", y, info._nextLevelColor);
        y += 116f;
        var xp = ui.Image("Xp", root, "ui_panel", Theme.Colors.Gold.WithAlpha(0.35f)).Band(Alignment.UpperCenter, 84f, -y, Theme.Spacing.S);
        xp.Type = ImageType.Sliced;
        info._xpBackgroundImage = xp;
        ui.Image("XpIcon", xp, "xp_star").Pin(Alignment.MiddleLeft, new Vector2(60f), new Vector2(Theme.Spacing.S, 0f));
        info._xpLabel = ui.RuntimeText("XpLabel", xp, Theme.Type.Caption, Theme.Colors.Ink).Fill(96f, 0f, Theme.Spacing.S, 0f);
        info._xpLabel.WordWrap = false;
        return info;
    }

    private static void Stars(LayoutBuilder ui, Component parent)
    {
        var row = ui.Node("Stars", parent).Band(Alignment.UpperCenter, 80f, -Theme.Spacing.S);
        Panel(ui, row);
        StarRowLayout.Build(ui, row, 72f, 14f);
    }

    private static (TextLabel Min, TextLabel Increase, FillBarViewComponent Bar) SizeRow(LayoutBuilder ui, Component parent, string name, string captionKey,
        float y, Color accent)
    {
        var row = ui.Node(name, parent).Band(Alignment.UpperCenter, 100f, -y, Theme.Spacing.S);
        ui.Text("Caption", row, captionKey, Theme.Type.Caption, Alignment.UpperLeft, Theme.Colors.InkSoft).Pin(Alignment.UpperLeft, new Vector2(260f, 44f));
        // Shifted left by 170, the width of the increase label, so the minimum ends where the
        // increase's box begins.
        var min = ui.Label("Min", row, Theme.Type.Body, Alignment.UpperRight, Theme.Colors.Ink).Pin(Alignment.UpperRight, new Vector2(260f, 48f), new Vector2(-170f, 0f));
        var increase = ui.Label("Increase", row, Theme.Type.Body, Alignment.UpperRight, accent).Pin(Alignment.UpperRight, new Vector2(170f, 48f));
        // The bar is 30 high and starts 4 above the row's bottom, so it covers 66 to 96 of the 100
        // and clears the 48 high labels above.
        var track = ui.Image("Bar", row, "ui_panel", Theme.Roles.Shade.WithAlpha(0.25f)).Band(Alignment.LowerCenter, 30f, 4f);
        track.Type = ImageType.Sliced;
        Panel(ui, track);
        var bar = track.AddComponent<FillBarViewComponent>();
        // The accent fill is created before the main fill and so lies beneath it. With a main fill
        // of 0.4 and an accent of 0.5, just the strip from 0.4 to 0.5 shows in the accent colour.
        // Swapping the two would hide the main fill.
        var accentFill = ui.Image("AccentFill", track, "ui_panel", accent).Fill();
        accentFill.Type = ImageType.Filled;
        var mainFill = ui.Image("Fill", track, "ui_panel", Theme.Colors.Accent).Fill();
        mainFill.Type = ImageType.Filled;
        bar._fillImage = mainFill;
        bar._accentFillImage = accentFill;
        return (min, increase, bar);
    }

    /// <summary>The show and hide container every panel of the popup is drawn through.</summary>
    private static void Panel(LayoutBuilder ui, Component root) => ui.Container(root.GameObject, UIAnimationPreset.FadeOf(0.15f), UIAnimationPreset.FadeOf(0.1f));

    private static void Buttons(LayoutBuilder ui, LurePopupView view, Image panel)
    {
        var bottom = ui.Node("Buttons", panel).Band(Alignment.LowerCenter, Theme.PrimaryButton.Height, Theme.Spacing.L, Theme.Spacing.M);
        view._maxLevelButton = ui.Button("MaxLevelPreview", bottom, Theme.PrimaryButton with { Fill = Theme.Colors.Gold, Label = Theme.Colors.Ink }, "Max_Catch")
            .Pin(Alignment.MiddleLeft, new Vector2(300f, Theme.PrimaryButton.Height));
        view._maxLevelButtonCanvasGroup = view._maxLevelButton.AddComponent<CanvasGroup>();
        // The width is what the 300 wide preview button and a gap of S leave of the row. It is a
        // surface with a UIButton added, since it has to hold a label and a cost line, so it must
        // be a raycast target itself.
        var upgrade = ui.Surface("Upgrade", bottom, Theme.Card with { Color = Theme.Colors.Accent }).Pin(Alignment.MiddleRight, new Vector2(Inner - 300f - Theme.Spacing.S, Theme.PrimaryButton.Height));
        upgrade.RaycastTarget = true;
        view._upgradeButton = upgrade.AddComponent<UIButton>();
        view._upgradeButtonLabel = ui.RuntimeText("Label", upgrade, Theme.Type.Button, Theme.Colors.White).Band(Alignment.UpperCenter, 70f, -8f);
        view._upgradeButtonLabel.WordWrap = false;
        var cost = ui.Node("Cost", upgrade).Band(Alignment.LowerCenter, 52f, 10f);
        // Measured from the middle, the coin covers -93 to -47 and the amount starts at -40, so
        // the pair reads as one centred price.
        ui.Image("Coin", cost, "icon_coin").Pin(Alignment.MiddleCenter, new Vector2(46f), new Vector2(-70f, 0f));
        view._upgradeCost = ui.Label("Amount", cost, Theme.Type.Detail, Alignment.MiddleLeft, Theme.Colors.White).Pin(Alignment.MiddleCenter, new Vector2(200f, 52f), new Vector2(60f, 0f));
        // The node holds coin and amount together, so the view can hide the price with one switch.
        view._upgradeCostGroup = cost.GameObject;
    }

    private static void Overlay(LayoutBuilder ui, LurePopupView view, Image panel)
    {
        // Created last and filling the panel, so it covers the header, info and buttons while it
        // is shown.
        var veil = ui.Surface("FadeOverlay", panel, Theme.Card with { Color = Theme.Colors.Toast.WithAlpha(0.45f) }).Fill();
        (view._fadeOverlay, view._loader) = LoaderOverlay.Build(ui, veil);
    }

    /// <summary>The upgrade: the level badge pulses while the new level, then the sizes, then the reset arrive.</summary>
    private static Animator UpgradeAnimator(LurePopupView view, LurePopupHeaderViewComponent header)
    {
        var animator = view.AddComponent<Animator>();
        // Unscaled time lets the upgrade play, and its events arrive, even when the time scale is
        // zero.
        animator.UseUnscaledTime = true;
        var layer = animator.GetLayer(0);
        // Idle has no clip, so the badge's scale is left alone between upgrades.
        layer.AddState("Idle", 1f, loop: true);
        var badge = header._levelBackground!.GameObject.GetRectTransform();
        var pulse = AnimationCurve.Linear(0f, 1f, UpgradeSeconds, 1f);
        // The flat curve from 1 to 1 gets two more keys: the badge reaches 1.35 at 0.3 s, is back
        // at 1 by 0.55 s, and ends at 1.
        pulse.AddKey(LevelEventTime, 1.35f);
        pulse.AddKey(TextsEventTime, 1f);
        var upgrade = layer.AddState(LurePopupView.UpgradeAnimationState, UpgradeSeconds);
        upgrade.Clip = new AnimationClip().AddTrack(pulse, scale => badge.LocalScale = new Vector3(scale, scale, 1f));
        // Event times are fractions of the state: 0.3 / 1.2 = 0.25 for the level, 0.55 / 1.2 =
        // about 0.458 for the texts, and 1 for the reset. So the level changes at the peak of the
        // pulse and the sizes when it has settled. The methods are found by name on the view,
        // whose object carries this animator.
        upgrade.AddEvent(LevelEventTime / UpgradeSeconds, nameof(LurePopupView.SetLevelTextOnAnimEvent))
            .AddEvent(TextsEventTime / UpgradeSeconds, nameof(LurePopupView.SetTextsOnAnimEvent))
            .AddEvent(1f, nameof(LurePopupView.ResetElementsOnAnimEvent));
        // An exit time of 1 lets the state play to its end before it returns to Idle, so the reset
        // event at 1 belongs to the full run.
        upgrade.AddTransition("Idle").WithExitTime(1f);
        return animator;
    }
}
