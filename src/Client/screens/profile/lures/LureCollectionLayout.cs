/*
 * Builds the widget trees of the lure collection: the scrolling grid, its rows, the cards in them
 * and the strip of filter tags. Each Build creates its nodes through the LayoutBuilder and stores
 * the parts that change at run time in fields of the view or view holder it is given. The layouts
 * nest through templates: LureCollectionLayout hands the grid a template from LureCardsRowLayout,
 * that row carries one from LureCardLayout, and LureCollectionFilterLayout carries one from
 * LureTagFilterButtonLayout. No lure data is bound here, so a built part keeps its starting look
 * until its component changes it.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.CollectionFilter;
using UI.MVVM.Common.LurePopup;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.Common.LureCollection;

/// <summary>The lure collection: a clipped, vertically scrolling grid of header rows and rows of lure cards.</summary>
public sealed class LureCollectionLayout(int cellsPerRow = LureCollectionLayout.DefaultCellsPerRow) : ViewLayout<LureCollectionSubView>
{
    public const int DefaultCellsPerRow = 4;

    public override string Key => "LureCollection";

    protected override void Build(LayoutBuilder ui, LureCollectionSubView view)
    {
        // The S inset on both sides has to agree with LureCardsRowLayout.RootSize, which takes the
        // same two margins off its width.
        var grid = UIObject.Create("LureGrid", view.Transform).AddComponent<LureCardsGridView>().Fill(Theme.Spacing.S, 0f, Theme.Spacing.S, 0f);
        ListLayouts.Scrolling(grid, LureCardsRowLayout.CardRowHeight, Theme.Spacing.XS);
        // The grid gets the cell count and the row template before it is stored in the view, so
        // whoever reads _gridView finds it configured.
        grid._cellsPerRow = cellsPerRow;
        grid._rowViewHolderTemplate = new LureCardsRowLayout().Template(ui.Content);
        view._gridView = grid;
    }
}

/// <summary>A row of the lure grid: a group's header band with its caption and rule, or a row of cards.</summary>
public sealed class LureCardsRowLayout : ComponentLayout<LureCardsRowViewHolder>
{
    /// <summary>
    /// The two row kinds differ in height: 110 for a header band, 330 for a row of cards. The
    /// grid's scrolling setup above is given the card height.
    /// </summary>
    public const float HeaderHeight = 110f, CardRowHeight = 330f;

    public override string Key => "LureCardsRow";

    /// <summary>
    /// The width is 1080 less the grid's two S margins, so in a parent 1080 wide a row is exactly
    /// as wide as the grid.
    /// </summary>
    protected override Vector2? RootSize => new Vector2(1080f - 2f * Theme.Spacing.S, CardRowHeight);

    protected override void Build(LayoutBuilder ui, LureCardsRowViewHolder row)
    {
        var column = row.AddComponent<VerticalLayoutGroup>();
        // The group sizes its children from their LayoutElement. Because height is controlled but
        // not force-expanded, the header keeps its 110 and the cells their 330 instead of being
        // stretched over spare room, while both take the full width.
        column.ControlChildHeight = true;
        column.ControlChildWidth = true;
        column.ForceExpandChildWidth = true;
        column.ForceExpandChildHeight = false;
        row._sizeFitter = row.AddComponent<ContentSizeFitter>();
        row._sizeFitter.VerticalFit = FitMode.PreferredSize;
        // The fitter is wired but off, so the row keeps the fixed RootSize height of 330. Once
        // enabled, it takes the preferred height of the active child, which is 110 when only the
        // header shows.
        row._sizeFitter.Enabled = false;

        var header = ui.Node("Header", row);
        header.GameObject.AddComponent<LayoutElement>().PreferredHeight = HeaderHeight;
        row._headerText = ui.Label("Caption", header, Theme.Type.Heading, Alignment.LowerLeft, Theme.Colors.White)
            .Fill(Theme.Spacing.XS, 0f, 0f, Theme.Spacing.S);
        row._headerText.WordWrap = false;
        var rule = UIObject.Create<Image>("Rule", header.Transform).Band(Alignment.LowerCenter, 6f);
        rule.Color = Theme.Colors.Accent;
        rule.RaycastTarget = false;
        // Header and cells both start inactive, so a fresh row shows neither. The holder has to
        // activate the one its data calls for; with both active the group would stack them to 440.
        header.GameObject.SetActive(false);
        row._header = header.GameObject;

        var cells = ui.Node("Cells", row);
        cells.GameObject.AddComponent<LayoutElement>().PreferredHeight = CardRowHeight;
        cells.GameObject.SetActive(false);
        row._cellRow = cells.GameObject;
        row._cellSpacing = Theme.Spacing.XS;
        // The row holds a template rather than finished cards, because the number of cells is set
        // on the grid and not known to this layout.
        row._cellTemplate = new LureCardLayout().Template(ui.Content);
    }
}

/// <summary>
/// A lure card: the rarity background with the fish's picture, the name on its band at the top, the level badge,
/// and the bar of cards held against the next level; the lock band, the max-level band and the upgrade marker lie
/// over it when they apply.
/// </summary>
public sealed class LureCardLayout : ComponentLayout<LureCardViewHolder>
{
    /// <summary>
    /// Shared by several parts: the picture and the badge are offset by NameHeight to start below
    /// the name, and the cards track, the max-level band and the lock band all use BarHeight so
    /// that they cover the same strip.
    /// </summary>
    private const float NameHeight = 64f, BarHeight = 54f, BadgeSize = 76f;

    public override string Key => "LureCard";

    protected override void Build(LayoutBuilder ui, LureCardViewHolder cell)
    {
        // Build is synchronous, so the rarity colours are taken through Result and are already in
        // the cell's field when the card is complete.
        var rarities = ui.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;
        cell._rarityColorData = rarities;
        // The locked look is handed over as values for the holder to apply. The background built
        // below starts with the same sprite.
        cell._lockedLureBackground = ui.Sprite("ui_card_panel");
        cell._lockedNameColor = Theme.Colors.InkSoft;
        cell._lockedNameBackgroundColor = Theme.Colors.Card;
        cell._lockedTextColor = Theme.Colors.Ink;

        var background = ui.Image("Background", cell, "ui_card_panel", Theme.Colors.White).Fill();
        background.Type = ImageType.Sliced;
        // The background is the touch surface for the whole card. Each image built over it
        // switches its own raycast off, so a tap on the picture or a band still reaches this
        // button; a new image on the card must do the same.
        background.RaycastTarget = true;
        cell._lureBackground = background;
        cell._lureInfoButton = background.AddComponent<UIButton>();

        var nameBand = ui.Image("NameBand", cell, "ui_panel", Theme.Colors.Accent).Band(Alignment.UpperCenter, NameHeight, 0f);
        nameBand.Type = ImageType.Sliced;
        nameBand.RaycastTarget = false;
        cell._headerNameBackground = nameBand;
        cell._lureNameText = ui.RuntimeText("Name", nameBand, Theme.Type.TileCaption, Theme.Colors.White).Fill(Theme.Spacing.XS, 0f, Theme.Spacing.XS, 0f);
        cell._lureNameText.WordWrap = false;

        // The insets run left, top, right, bottom: the picture starts XS below the 64 high name
        // band and ends S above the 54 high bar strip.
        var picture = ui.Image("Picture", cell, "ui_card_panel").Fill(Theme.Spacing.S, NameHeight + Theme.Spacing.XS, Theme.Spacing.S, BarHeight + Theme.Spacing.S);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        cell._lureImage = picture;

        // The negative y moves the badge down from the top edge, past the name band, so it sits
        // over the picture's upper left corner.
        var badge = ui.Image("LevelBadge", cell, "ui_dot_panel", Theme.Colors.Gold)
            .Pin(Alignment.UpperLeft, new Vector2(BadgeSize), new Vector2(Theme.Spacing.XS, -NameHeight - Theme.Spacing.XS));
        badge.RaycastTarget = false;
        cell._levelBackground = badge;
        cell._currentLureLevelText = ui.Label("Level", badge, Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();

        var track = ui.Image("CardsTrack", cell, "ui_panel", Theme.Roles.Shade.WithAlpha(0.55f))
            .Band(Alignment.LowerCenter, BarHeight, Theme.Spacing.XS, Theme.Spacing.XS);
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        var fill = ui.Image("CardsFill", track, "ui_panel", Theme.Colors.Accent).Fill();
        // Filled makes the image draw only the share given by its fill amount, which is how the
        // bar shows progress without being resized.
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        cell._lureCardsAmountFill = fill;
        cell._lureCardsAmountText = ui.Label("Cards", track, Theme.Type.TileCaption, Alignment.MiddleCenter, Theme.Colors.White).Fill();

        // This has the track's anchor, height and insets and is created after it, so when active
        // it hides the card count. The lock band below repeats the placement and in turn covers
        // both.
        var maxLevel = ui.Image("MaxLevel", cell, "ui_panel", Theme.Colors.Gold).Band(Alignment.LowerCenter, BarHeight, Theme.Spacing.XS, Theme.Spacing.XS);
        maxLevel.Type = ImageType.Sliced;
        maxLevel.RaycastTarget = false;
        ui.Text("Caption", maxLevel, "Max_Level", Theme.Type.TileCaption, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        cell._maxLevelGo = maxLevel.GameObject;

        var locked = ui.Image("Locked", cell, "ui_panel", Theme.Colors.Neutral).Band(Alignment.LowerCenter, BarHeight, Theme.Spacing.XS, Theme.Spacing.XS);
        locked.Type = ImageType.Sliced;
        locked.RaycastTarget = false;
        // The lock is 54 - 10 = 44 square, and the caption's left inset of 54 shifts the text to
        // the right of it.
        ui.Image("Lock", locked, "icon_lock").Pin(Alignment.MiddleLeft, new Vector2(BarHeight - 10f), new Vector2(Theme.Spacing.XS, 0f)).RaycastTarget = false;
        ui.Text("Caption", locked, "Locked", Theme.Type.TileCaption, Alignment.MiddleCenter, Theme.Colors.White).Fill(BarHeight, 0f, Theme.Spacing.XS, 0f);
        cell._lockedLureGo = locked.GameObject;

        UpgradeMarker(ui, cell);
    }

    /// <summary>The upgrade marker: a gold arrow badge in the upper right corner that pulses while on.</summary>
    internal static UpgradeLureViewComponent UpgradeMarker(LayoutBuilder ui, Component parent)
    {
        var marker = ui.Widget<UpgradeLureViewComponent>("UpgradeMarker", parent, startVisibility: VisibilityState.Visible);
        marker.Pin(Alignment.UpperRight, new Vector2(BadgeSize), new Vector2(-Theme.Spacing.XS, -NameHeight - Theme.Spacing.XS));
        // The widget starts as visible, but its group has alpha 0 and blocks no raycasts. The
        // marker is therefore unseen until the alpha is raised, and it does not take taps from the
        // card.
        var group = marker.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        marker._canvasGroup = group;
        var disc = ui.Image("Disc", marker, "ui_dot_panel", Theme.Colors.Energy).Fill();
        disc.RaycastTarget = false;
        ui.Label("Arrow", disc, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.White).Fill().Text = "+";
        var animator = marker.AddComponent<Animator>();
        // Unscaled time keeps the pulse running while the game's time scale is zero.
        animator.UseUnscaledTime = true;
        var pulse = animator.GetLayer(0).AddState("Pulse", 0.9f, loop: true);
        var rect = disc.GameObject.GetRectTransform();
        // The scale goes from 1 to 1.12 at 0.45 s and back to 1 at 0.9 s. The last key equals the
        // first and falls on the state's length, so the loop repeats without a jump. Only the disc
        // is scaled, with the plus sign inside it; the marker's own pinned rect stays put.
        pulse.Clip = new AnimationClip().AddTrack(new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.45f, 1.12f), new Keyframe(0.9f, 1f)),
            scale => rect.LocalScale = new Vector3(scale, scale, 1f));
        animator.GetLayer(0).DefaultState = "Pulse";
        // Pulse is the default state, so enabling the animator is enough to start it; until then
        // nothing is animated.
        animator.Enabled = false;
        marker._animator = animator;
        return marker;
    }
}

/// <summary>The row of region tags over the lure collection: the tags share the row's width.</summary>
public sealed class LureCollectionFilterLayout : ViewLayout<LureCollectionFilterViewComponent>
{
    public const float Height = 96f;

    public override string Key => "LureCollectionFilter";

    protected override void Build(LayoutBuilder ui, LureCollectionFilterViewComponent row)
    {
        var tags = row.AddComponent<HorizontalLayoutGroup>();
        tags.Spacing = Theme.Spacing.XS;
        tags.Padding = new RectOffset((int)Theme.Spacing.S, (int)Theme.Spacing.S, (int)Theme.Spacing.XS, (int)Theme.Spacing.XS);
        tags.ControlChildWidth = true;
        tags.ControlChildHeight = true;
        // Forced expansion spreads the tags over the row. It works together with the preferred
        // width of 0 on each tag, which keeps a long caption from claiming a larger share: three
        // tags in 900 of free width get 300 each.
        tags.ForceExpandChildWidth = true;
        tags.ForceExpandChildHeight = true;
        row._selectedTagColor = Theme.Colors.Accent;
        // Neutral is also the colour the tag's pill is built with, so a new tag already looks
        // unselected.
        row._unselectedTagColor = Theme.Colors.Neutral;
        row._tagButtonTemplate = new LureTagFilterButtonLayout().Template(ui.Content);
    }
}

/// <summary>A region tag: its label on a rounded pill that is the button.</summary>
public sealed class LureTagFilterButtonLayout : ViewLayout<LureTagFilterButtonViewComponent>
{
    public override string Key => "LureTagFilterButton";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, LureTagFilterButtonViewComponent tag)
    {
        tag.AddComponent<LayoutElement>().PreferredWidth = 0f;
        var pill = ui.Image("Background", tag, "ui_panel", Theme.Colors.Neutral).Fill();
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = true;
        tag._tagButtonBackground = pill;
        // The button sits on the pill and not on the tag's root, so the pill must stay a raycast
        // target to be pressed.
        tag._tagButton = pill.AddComponent<UIButton>();
        tag._tagNameLabel = ui.Label("Label", pill, Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.White).Fill(Theme.Spacing.XS, 0f, Theme.Spacing.XS, 0f);
        tag._tagNameLabel.WordWrap = false;
    }
}
