/*
 * Builds the widgets of the locked popup and of the licence tile placed in it, and hands them to
 * the view and the tile component through their fields. The popup's Build works from top to bottom
 * with a running offset y, while continue is placed from the bottom edge. Neither layout fetches
 * player or item data: texts, sprites and colours set here are starting values that the view's
 * bindings and the tile's component replace. The tile layout comes in two variants, plain for this
 * popup and one with a lock state, which also builds the parts for a locked region and a press
 * area.
 */
using System.Numerics;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.SubViews;
using UI.MVVM;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Home.Locations;

/// <summary>
/// The locked popup over a scrim: the header, the name with its icon, the big picture (or, for a lure, the lure on
/// its rarity band), the required licence level, the region's licence tile, and continue; close and info sit in
/// the upper corners.
/// </summary>
public sealed class LureAndLocationLockedPopupLayout : ViewLayout<LureAndLocationLockedPopupSubView>
{
    public const string TemplateKey = "LureAndLocationLockedPopup";
    /// <summary>
    /// Inner is the popup width less the medium spacing on both sides. The height is fixed, so a
    /// taller row does not grow the panel but eats into the room above continue. From the top edge
    /// to the end of the tile the rows take 660 units, one medium and two small spacings, and half
    /// of Inner.
    /// </summary>
    private const float PanelHeight = 1420f, Inner = Theme.PopupWidth - 2f * Theme.Spacing.M;

    public override string Key => TemplateKey;

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, LureAndLocationLockedPopupSubView view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        // The panel itself is a raycast target, while the decorative images laid on it switch
        // theirs off.
        panel.RaycastTarget = true;
        // Offset of the next row's top edge from the panel's top; it runs downwards, so it is
        // negative. Each step below takes off the row's height and a gap, so a change to a row's
        // height must be made in its step too.
        float y = -Theme.Spacing.M;
        view._headerLabel = ui.RuntimeText("Header", panel, Theme.Type.Title, Theme.Colors.Ink).Band(Alignment.UpperCenter, 90f, y, 150f);
        view._headerLabel.WordWrap = false;
        view._closeButton = ui.Button("Close", panel, "icon_close").Pin(Alignment.UpperRight, new Vector2(96f), new Vector2(-Theme.Spacing.S, -Theme.Spacing.S));
        // The info button carries no action of its own.
        ui.Button("Info", panel, "icon_info").Pin(Alignment.UpperLeft, new Vector2(96f), new Vector2(Theme.Spacing.S, -Theme.Spacing.S));
        // The header's 90 units and a gap of 20.
        y -= 110f;

        var name = ui.Node("Name", panel).Band(Alignment.UpperCenter, 110f, y, Theme.Spacing.M);
        // This sprite is only the start value; for a lure, HeaderIconSprite brings another one.
        view._nameIconImage = ui.Image("Icon", name, "SP_Icon_Location").Pin(Alignment.MiddleLeft, new Vector2(100f));
        view._nameIconImage.RaycastTarget = false;
        // The left inset of 120 clears the 100-unit icon and leaves 20 between icon and text.
        view._nameLabel = ui.RuntimeText("Label", name, Theme.Type.Heading, Theme.Colors.Ink, Alignment.MiddleLeft).Fill(120f, 0f, 0f, 0f);
        view._nameLabel.WordWrap = false;
        y -= 130f;

        // Twice as wide as high. The location picture and the lure look share this area, and the
        // view model decides which of them is seen.
        var pictureArea = ui.Node("PictureArea", panel).Pin(Alignment.UpperCenter, new Vector2(Inner, Inner / 2f), new Vector2(0f, y));
        var background = ui.Image("Picture", pictureArea, "ui_card_panel", Theme.Colors.White).Fill();
        background.RaycastTarget = false;
        view._backgroundImage = background;
        var lureOnly = ui.Node("LureOnly", pictureArea);
        lureOnly.Fill();
        view._lureOnlyContainer = lureOnly.GameObject;
        var rarityBackground = ui.Image("RarityBackground", lureOnly, "ui_card_panel", Theme.Colors.White).Fill();
        rarityBackground.Type = ImageType.Sliced;
        rarityBackground.RaycastTarget = false;
        view._rarityBackgroundImage = rarityBackground;
        // The gradient is a component on the band's own image, so the view can turn it off without
        // touching the image.
        view._rarityGradient = rarityBackground.AddComponent<GradientEffect>();
        view._rarityGradient.Direction = GradientDirection.Vertical;
        var overlay = ui.Image("Overlay", lureOnly, "ui_card_panel", Theme.Colors.White.WithAlpha(0.35f)).Fill();
        overlay.Type = ImageType.Sliced;
        overlay.RaycastTarget = false;
        view._overlayGradient = overlay.AddComponent<GradientEffect>();
        view._lureImage = ui.Image("Lure", lureOnly, "ui_card_panel").Pin(Alignment.MiddleCenter, new Vector2(300f));
        view._lureImage.RaycastTarget = false;
        view._rarityLabel = ui.RuntimeText("Rarity", lureOnly, Theme.Type.Heading, Theme.Colors.White).Band(Alignment.LowerCenter, 70f, Theme.Spacing.XS);
        // Starts hidden, so no empty lure look shows before the IsLureSpecific binding has
        // switched it.
        lureOnly.GameObject.SetActive(false);
        // Build is not asynchronous, so the colours are taken through Result and are in place when
        // it ends. The view reads them as soon as a rarity arrives.
        view._rarityColorData = ui.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;
        y -= Inner / 2f + Theme.Spacing.S;

        var required = ui.Node("RequiredLevel", panel).Band(Alignment.UpperCenter, 90f, y, Theme.Spacing.M);
        // The right inset of 160 keeps the caption off the 140-unit level pill, with 20 between
        // them.
        ui.Text("Caption", required, "Required_License_Level", Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.InkSoft).Fill(0f, 0f, 160f, 0f);
        var pill = ui.Surface("LevelPill", required, Theme.Card).Pin(Alignment.MiddleRight, new Vector2(140f, 84f));
        pill.Color = Theme.Colors.Gold;
        pill.RaycastTarget = false;
        view._requiredLicenseLevelLabel = ui.Label("Level", pill, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        y -= 90f + Theme.Spacing.S;

        // The view gets no field for the tile: it joins the component list here, and Initialize
        // asks for it by its interface. The default constructor gives the plain variant without a
        // size, so the tile fills the area pinned here.
        view._viewComponentsList.Add(ui.Place(new LicenseTileLayout(), panel)
            .Pin(Alignment.UpperCenter, new Vector2(Inner, LicenseTileLayout.Height), new Vector2(0f, y)));

        // Placed from the bottom edge and not from y, so it stays put when the rows above change.
        view._continueButton = ui.Button("Continue", panel, Theme.PrimaryButton, "Ok")
            .Band(Alignment.LowerCenter, Theme.PrimaryButton.Height, Theme.Spacing.M, Theme.Spacing.XL);
    }
}

/// <summary>
/// A region's licence tile: the region picture, its name and number, the licence tag, level, points and bar. It
/// fills its parent, or has the given size where a row lines tiles up.
/// </summary>
public sealed class LicenseTileLayout : ViewLayout<LicenseTileViewComponent>
{
    /// <summary>
    /// The popup reserves this height for the tile. It is not enforced in this class: a size given
    /// to the constructor may differ.
    /// </summary>
    public const float Height = 330f;

    private readonly bool _withLockState;
    private readonly System.Numerics.Vector2? _size;

    /// <param name="withLockState">
    /// Adds what a tile of a locked region shows instead of the licence (its number and the player level that
    /// unlocks it) and a press over the whole tile.
    /// </param>
    /// <param name="size">The tile's own size where a row lines tiles up; none to fill the parent.</param>
    public LicenseTileLayout(bool withLockState = false, System.Numerics.Vector2? size = null)
    {
        _withLockState = withLockState;
        _size = size;
    }

    /// <summary>
    /// Both constructor choices change what is built, so both are part of the key. Plain and
    /// unsized gives "LicenseTile"; with lock state at 480 by 330 it is
    /// "LicenseTileWithLockState_480x330". The numbers are rounded to whole units and written the
    /// same in every culture.
    /// </summary>
    public override string Key => (_withLockState ? "LicenseTileWithLockState" : "LicenseTile")
        + (_size is { } sized ? FormattableString.Invariant($"_{sized.X:0}x{sized.Y:0}") : string.Empty);

    protected override System.Numerics.Vector2? RootSize => _size;

    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    protected override void Build(LayoutBuilder ui, LicenseTileViewComponent tile)
    {
        tile._unlockedRegionNameColor = Theme.Colors.White;
        tile._lockedRegionNameColor = Theme.Colors.Card;
        var background = ui.Image("Background", tile, "ui_card_panel", Theme.Colors.White).Fill();
        background.Type = ImageType.Sliced;
        background.RaycastTarget = false;
        tile._background = background;
        var shade = ui.Image("Shade", tile, "ui_panel", Theme.Roles.Shade.WithAlpha(0.55f)).Fill();
        shade.Type = ImageType.Sliced;
        shade.RaycastTarget = false;

        var regionNumber = ui.Node("RegionNumberContainer", tile).Pin(Alignment.UpperLeft, new Vector2(400f, 50f), new Vector2(Theme.Spacing.M, -Theme.Spacing.S));
        tile._regionNumberLabel = ui.Text("RegionNumber", regionNumber, "Region_Number", Theme.Type.Caption, Alignment.UpperLeft, Theme.Colors.Gold).Fill();
        // Starts 50 units below the region number's top, which is that line's height, so the name
        // follows directly under it.
        tile._regionNameLabel = ui.RuntimeText("RegionName", tile, Theme.Type.Heading, Theme.Colors.White, Alignment.UpperLeft)
            .Pin(Alignment.UpperLeft, new Vector2(560f, 70f), new Vector2(Theme.Spacing.M, -Theme.Spacing.S - 50f));
        tile._regionNameLabel.WordWrap = false;

        // Only this variant hands over the number's container, the unlock line, the licence type's
        // container and the button. In the plain tile those fields are not set here, so component
        // code that uses them has to allow for null.
        if (_withLockState)
        {
            tile._regionNumberContainer = regionNumber.GameObject;
            BuildUnlocksAt(ui, tile);
        }
        var tagArea = ui.Node("LicenseType", tile).Pin(Alignment.UpperRight, new Vector2(240f, 60f), new Vector2(-Theme.Spacing.M, -Theme.Spacing.M));
        var tag = Tidecall.Client.Screens.Locations.Licences.LicenseTagLayout.Build(ui, tagArea, Theme.Type.TileCaption);
        tile._licenseTag = tag;
        // The tag names the licence type; the tile's own type line is that caption.
        tile._licenseTypeLabel = tag._licenseTypeLabel;

        var info = ui.Node("LicenseInfo", tile).Band(Alignment.LowerCenter, 110f, Theme.Spacing.S, Theme.Spacing.M);
        var levelPill = ui.Image("LevelPill", info, "ui_panel", Theme.Colors.Gold).Pin(Alignment.MiddleLeft, new Vector2(110f, 84f));
        levelPill.Type = ImageType.Sliced;
        levelPill.RaycastTarget = false;
        tile._levelLabel = ui.Label("Level", levelPill, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        var track = ui.Image("PointsTrack", info, "ui_panel", Theme.Colors.White.WithAlpha(0.25f)).Band(Alignment.LowerCenter, 26f, 10f);
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        // These insets leave 110 - 70 - 14 = 26 units for the bar, the same height the Band call
        // names. The left inset of 140 clears the 110-unit level pill by 30.
        track.Fill(140f, 70f, 0f, 14f);
        var fill = ui.Image("PointsFill", track, "ui_panel", Theme.Colors.Gold).Fill();
        // Filled, unlike the sliced track, because the ProgressBar added below takes this image as
        // its fill.
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        var bar = track.AddComponent<ProgressBar>();
        bar._progressFillBar = fill;
        tile._pointsProgressBar = bar;
        // The inset of 46 ends the points text 6 units from the bar, which takes up 14 to 40 on
        // that side.
        tile._pointsLabel = ui.Text("Points", info, "License_Points", Theme.Type.Caption, Alignment.UpperRight, Theme.Colors.Gold)
            .Fill(140f, 0f, 0f, 46f);
        tile._licenseInfoContainer = info.GameObject;
        if (_withLockState)
        {
            tile._licenseTypeContainer = tagArea.GameObject;
            // Created last, after the rest of the tile's content, and over the tile as a whole.
            tile._button = ui.Press(tile);
        }
    }

    /// <summary>The lock, "Unlocks at player level" and the level, where a locked region's licence line would be.</summary>
    private static void BuildUnlocksAt(LayoutBuilder ui, LicenseTileViewComponent tile)
    {
        // Takes the same bottom offset and side margins as the LicenseInfo row, so the two
        // overlap. Each is handed to the tile as a container of its own, so that one can stand in
        // for the other.
        var unlocksAt = ui.Node("UnlocksAt", tile).Band(Alignment.LowerCenter, 96f, Theme.Spacing.S, Theme.Spacing.M);
        // A calm strip under the line, so the region picture's wave strokes never run through its words.
        var backing = ui.Image("Backing", unlocksAt, "ui_panel", Theme.Roles.CaptionBacking).Fill(-Theme.Spacing.XS, 0f, -Theme.Spacing.XS, 0f);
        backing.Type = ImageType.Sliced;
        backing.RaycastTarget = false;
        var lockIcon = ui.Image("Lock", unlocksAt, "icon_lock").Pin(Alignment.MiddleLeft, new Vector2(72f));
        lockIcon.RaycastTarget = false;
        // The insets clear the 72-unit lock by 18 on the left and the 120-unit pill by 20 on the
        // right.
        ui.Text("Caption", unlocksAt, "License_Unlocks_At", Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.White).Fill(90f, 0f, 140f, 0f);
        var pill = ui.Image("LevelPill", unlocksAt, "ui_panel", Theme.Colors.Gold).Pin(Alignment.MiddleRight, new Vector2(120f, 80f));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        tile._unlocksAtPlayerLevelLabel = ui.Label("Level", pill, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        tile._unlocksAtContainer = unlocksAt.GameObject;
    }
}
