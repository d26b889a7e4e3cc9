/*
 * Builds the component trees of the licence screens in code and hands the created labels, buttons,
 * lists and containers to the fields of the views and row holders that later fill them.
 * LicenseParts holds the pieces that several layouts share, so their columns and heights agree.
 * The popups stack their content downwards with a running y, while the list layouts also build a
 * row template for their list. LicenseScreens is the entry point: Place queues the popups and the
 * draw screen to be built when needed, and Register makes the tab and the collection available
 * from the content store.
 */
using System.Numerics;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Home.Badges;
using Tidecall.Client.Screens.Home.Locations;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.SubViews;
using UI.MVVM;
using UI.MVVM.Layout;
using UI.MVVM.LocationScreen.LicenseTab;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Locations.Licences;

/// <summary>Pieces the licence layouts share: the licence header, the comparison rows and a header band with its rule.</summary>
internal static class LicenseParts
{
    /// <summary>
    /// These heights are also used outside this class: the tab starts its list below HeaderHeight,
    /// and the overview's bonus block adds up to 64 + 3 x 96 = 352 plus three XS gaps. Changing a
    /// row height therefore also means checking the height that the overview gives its bonus row.
    /// </summary>
    public const float HeaderHeight = 230f, PerkRowHeight = 96f, CompareHeaderHeight = 64f;
    /// <summary>
    /// Shared by the captions and the rows so that they line up: the Pro column takes the right
    /// 170, and the Basic column the next 170 after a gap of S.
    /// </summary>
    private const float ValueColumn = 170f;

    /// <summary>The licence header: type, "Level" with the level pill, the points and the bar.</summary>
    public static LicenseInformationViewComponent Information(LayoutBuilder ui, Component parent)
    {
        // The widget is returned without a place of its own; the caller positions it and adds it
        // to its view.
        var widget = ui.Widget<LicenseInformationViewComponent>("LicenseInformation", parent, startVisibility: VisibilityState.Visible);
        var card = ui.Surface("Card", widget, new Theme.SurfaceStyle("ui_card_panel", Theme.Colors.PanelHeader, Theme.Spacing.S)).Fill();
        card.RaycastTarget = false;
        widget._licenseTypeLabel = ui.RuntimeText("Type", card, Theme.Type.Title, Theme.Colors.White, Alignment.MiddleLeft)
            .Pin(Alignment.UpperLeft, new Vector2(640f, 90f), new Vector2(Theme.Spacing.M, -Theme.Spacing.S));
        widget._licenseTypeLabel.WordWrap = false;
        // The caption ends 140 left of the margin: 120 for the level pill and a gap of 20.
        ui.Text("LevelCaption", card, "License_Level_Caption", Theme.Type.Caption, Alignment.MiddleRight, Theme.Colors.Card)
            .Pin(Alignment.UpperRight, new Vector2(200f, 90f), new Vector2(-Theme.Spacing.M - 140f, -Theme.Spacing.S));
        // The pill is 84 high on a line of 90, so it is lowered by 3 to stand level with the type
        // and the caption: 3 + 84 + 3 = 90.
        var pill = ui.Pill("LevelPill", card, Theme.Colors.Gold).Pin(Alignment.UpperRight, new Vector2(120f, 84f),
            new Vector2(-Theme.Spacing.M, -Theme.Spacing.S - 3f));
        widget._levelNumberLabel = ui.Label("Level", pill, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        widget._pointsLabel = ui.Label("Points", card, Theme.Type.Body, Alignment.MiddleRight, Theme.Colors.Gold)
            .Band(Alignment.LowerCenter, 60f, 58f, Theme.Spacing.M);
        widget._pointsProgressBar = Bar(ui, card);
        return widget;
    }

    /// <summary>A gold bar on a pale track along the lower edge.</summary>
    public static ProgressBar Bar(LayoutBuilder ui, Component parent)
    {
        var track = ui.Pill("PointsTrack", parent, Theme.Colors.White.WithAlpha(0.25f)).Band(Alignment.LowerCenter, 30f, Theme.Spacing.S, Theme.Spacing.M);
        var fill = ui.Pill("PointsFill", track, Theme.Colors.Gold).Fill();
        // The fill covers the whole track and progress is shown by how much of the image is drawn,
        // so its size never has to change. The ProgressBar sits on the track and needs the fill
        // handed to it below.
        fill.Type = ImageType.Filled;
        var bar = track.AddComponent<ProgressBar>();
        bar._progressFillBar = fill;
        return bar;
    }

    /// <summary>The captions over the two value columns.</summary>
    public static void CompareHeader(LayoutBuilder ui, Component parent, float top)
    {
        // Callers pass top as a distance downwards, while offsets here grow upwards, hence the
        // minus sign. The side margin M is the same as in PerkRow; with another one the captions
        // would no longer stand over their values.
        var row = ui.Node("CompareHeader", parent).Band(Alignment.UpperCenter, CompareHeaderHeight, -top, Theme.Spacing.M);
        ui.Text("Basic", row, "License_Compare_Basic", Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.InkSoft)
            .Pin(Alignment.MiddleRight, new Vector2(ValueColumn, CompareHeaderHeight), new Vector2(-ValueColumn - Theme.Spacing.S, 0f));
        ui.Text("Pro", row, "License_Compare_Pro", Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.Gold)
            .Pin(Alignment.MiddleRight, new Vector2(ValueColumn, CompareHeaderHeight));
    }

    /// <summary>One comparison row: its caption, the Basic value and the Pro value on a gold pill.</summary>
    public static PerkViewComponent PerkRow(LayoutBuilder ui, Component parent, string name, string captionKey, string? tag, float top)
    {
        // The tag tells rows apart when they lie in one list, as in the upgrade popup; the
        // overview row keeps its three in separate fields and passes null.
        var row = ui.Widget<PerkViewComponent>(name, parent, tag, VisibilityState.Visible);
        row.Band(Alignment.UpperCenter, PerkRowHeight, -top, Theme.Spacing.M);
        var card = ui.Surface("Card", row, Theme.Card).Fill();
        card.RaycastTarget = false;
        // The right inset of two value columns, 340, keeps a long caption from running under the
        // numbers.
        ui.Text("Caption", card, captionKey, Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.Ink).Fill(Theme.Spacing.M, 0f, 2f * ValueColumn, 0f);
        row._basicPerkValueLabel = ui.Label("Basic", card, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.InkSoft)
            .Pin(Alignment.MiddleRight, new Vector2(ValueColumn, PerkRowHeight), new Vector2(-ValueColumn - Theme.Spacing.S, 0f));
        // The pill is narrower than its column by S and 96 - 24 = 72 high, which leaves 12 free
        // above and below it in the row.
        var pro = ui.Pill("ProPill", card, Theme.Colors.Gold).Pin(Alignment.MiddleRight, new Vector2(ValueColumn - Theme.Spacing.S, PerkRowHeight - 24f),
            new Vector2(-Theme.Spacing.XS, 0f));
        row._proPerkValueLabel = ui.Label("Pro", pro, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        return row;
    }

    /// <summary>A header band: its caption over an accent rule.</summary>
    public static (RectTransform Band, TextLabel Caption) Header(LayoutBuilder ui, Component parent)
    {
        // The band fills its parent, so it takes the height of the row it stands in; the caption
        // and the rule hold on to the lower edge and stay together at whatever height that is.
        var header = ui.Node("Header", parent);
        header.Fill();
        var caption = ui.RuntimeText("Caption", header, Theme.Type.Heading, Theme.Colors.Ink, Alignment.LowerLeft)
            .Fill(Theme.Spacing.XS, 0f, 0f, Theme.Spacing.XS);
        caption.WordWrap = false;
        var rule = UIObject.Create<Image>("Rule", header).Band(Alignment.LowerCenter, 6f);
        rule.Color = Theme.Colors.Accent;
        rule.RaycastTarget = false;
        return (header, caption);
    }

    /// <summary>A button with a gem and the price before its caption.</summary>
    public static UIButton PriceButton(LayoutBuilder ui, Component parent, out TextLabel price)
    {
        // The button comes back without a final place, and the price label is empty: the caller
        // positions the button and keeps the label for the view to fill.
        var button = ui.Button("Upgrade", parent, Theme.PrimaryButton, "Upgrade", out var caption);
        caption.Fill(Theme.Spacing.M + 280f, 0f, Theme.Spacing.S, 0f);
        caption.Alignment = Alignment.MiddleLeft;
        // The gem ends at M + 76 and the price starts at M + 90, a gap of 14. The gem takes no
        // presses, so a tap on it still reaches the button.
        var gem = ui.Image("Gem", button, "icon_gem").Pin(Alignment.MiddleLeft, new Vector2(76f), new Vector2(Theme.Spacing.M, 0f));
        gem.RaycastTarget = false;
        price = ui.Label("Price", button, Theme.Type.Button, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.MiddleLeft, new Vector2(200f, 100f), new Vector2(Theme.Spacing.M + 90f, 0f));
        return button;
    }
}

/// <summary>The licence tab: the licence header, the list of perk slots and, beneath, the button to the Pro licence.</summary>
public sealed class LicenseTabLayout : ViewLayout<LicenseTabSubView>
{
    public const string TemplateKey = "LicenseTab";
    public const float RowHeight = 172f;

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, LicenseTabSubView view)
    {
        var header = LicenseParts.Information(ui, view);
        header.Band(Alignment.UpperCenter, LicenseParts.HeaderHeight, -Theme.Spacing.S, Theme.Spacing.S);
        view._viewComponentsList.Add(header);

        // The button stands S above the lower edge and the list ends another S above the button.
        // At the top the list likewise starts after S, the header's 230 and a second S.
        float buttonArea = Theme.PrimaryButton.Height + 2f * Theme.Spacing.S;
        var list = UIObject.Create("PerkSlots", view.Transform).AddComponent<LicensePerkGroupListView>()
            .Fill(Theme.Spacing.S, LicenseParts.HeaderHeight + 2f * Theme.Spacing.S, Theme.Spacing.S, buttonArea);
        ListLayouts.Scrolling(list, RowHeight, Theme.Spacing.S);
        list._viewHolderTemplate = new LicensePerkGroupRowLayout().Template(ui.Content);
        view._licensePerkGroupListView = list;
        view._licensePerkList = list.GameObject.GetRectTransform();
        // This lower inset is smaller than buttonArea by the button's height and one S, which is
        // the room the list gains once the button is not needed.
        view._viewportBottomWhenProLicense = Theme.Spacing.S;

        var pro = ui.Button("ShowProLicense", view, new Theme.ButtonStyle("ui_button", Theme.Colors.Gold, Theme.Colors.Ink, Theme.PrimaryButton.Height,
            Theme.Type.Button), "Get_Pro_License");
        pro.Band(Alignment.LowerCenter, Theme.PrimaryButton.Height, Theme.Spacing.S, Theme.Spacing.L);
        // The navigation's back arrow stands at the lower left above the bar: the button starts to its right.
        var rect = pro.GameObject.GetRectTransform();
        // Only the left edge is moved; Y keeps the value that Band has just set. This has to come
        // after Band, which would otherwise overwrite the left edge again.
        rect.OffsetMin = new Vector2(NavigationLayout.SafeButtonRight + Theme.Spacing.S, rect.OffsetMin.Y);
        view._showProLicenseButton = pro;
    }
}

/// <summary>One perk slot: the fish with its rarity stripe, name and bonuses, or the lock and its reason.</summary>
public sealed class LicensePerkGroupRowLayout : ComponentLayout<LicensePerkGroupViewHolder>
{
    public override string Key => "LicensePerkGroupRow";

    /// <summary>
    /// The width a row gets in the list, which leaves S free on either side of a 1080 wide screen.
    /// </summary>
    protected override Vector2? RootSize => new Vector2(1080f - 2f * Theme.Spacing.S, LicenseTabLayout.RowHeight);

    protected override void Build(LayoutBuilder ui, LicensePerkGroupViewHolder holder)
    {
        var card = ui.Surface("Card", holder, Theme.Card).Fill();
        // The card itself is the button, so it has to take presses, and the icons on it do not. It
        // lies outside both containers and therefore stays in place whether the row shows the fish
        // or the lock.
        card.RaycastTarget = true;
        holder._drawLicenseButton = card.AddComponent<UIButton>();
        // Build is not asynchronous, so the colours are taken through Result and the holder has
        // them before Build returns.
        holder._rarityColors = ui.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;

        var unlocked = ui.Node("Unlocked", card);
        unlocked.Fill();
        holder._unlockedContainer = unlocked.GameObject;
        var stripe = ui.Pill("Rarity", unlocked, Theme.Colors.Neutral).Pin(Alignment.MiddleLeft, new Vector2(16f, LicenseTabLayout.RowHeight - 48f),
            new Vector2(Theme.Spacing.S, 0f));
        holder._fishRarityIcon = stripe;
        // The fish starts after the stripe: S margin, 16 for the stripe and another S. The panel
        // sprite is only the starting picture; the loader created below works on this same image.
        var icon = ui.Image("Fish", unlocked, "ui_card_panel").Pin(Alignment.MiddleLeft, new Vector2(150f), new Vector2(2f * Theme.Spacing.S + 16f, 0f));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var loader = icon.AddComponent<AsyncSpriteLoader>();
        loader._image = icon;
        holder._fishIcon = loader;
        holder._fishName = ui.Label("Name", unlocked, Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.Ink)
            .Pin(Alignment.UpperLeft, new Vector2(560f, 70f), new Vector2(240f, -Theme.Spacing.XS));
        holder._fishName.WordWrap = false;
        // Each bonus is 280 wide, so the coins run from 240 to 520 and the points from 540 to 820,
        // with 20 between them; the name above starts at the same 240.
        holder._coinsIncText = Bonus(ui, unlocked, "Coins", "icon_coin", 240f);
        holder._pointsIncText = Bonus(ui, unlocked, "Points", "icon_star", 540f);
        var badge = ui.Pill("Badge", card, Theme.Colors.Danger).Pin(Alignment.UpperRight, new Vector2(44f), new Vector2(-Theme.Spacing.S, -Theme.Spacing.S));
        // Moving the badge into the unlocked container makes it disappear with that container when
        // the row is locked. The container fills the card, so keeping the local position leaves
        // the badge in the same corner.
        badge.Transform.SetParent(unlocked, worldPositionStays: false);
        holder._badgeNotification = badge.GameObject;

        var locked = ui.Node("Locked", card);
        locked.Fill();
        holder._lockedContainer = locked.GameObject;
        var lockIcon = ui.Image("Lock", locked, "icon_lock").Pin(Alignment.MiddleLeft, new Vector2(110f), new Vector2(Theme.Spacing.M, 0f));
        lockIcon.RaycastTarget = false;
        holder._lockedText = ui.Label("Reason", locked, Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.InkSoft)
            .Fill(Theme.Spacing.M + 140f, Theme.Spacing.S, Theme.Spacing.M, Theme.Spacing.S);
        holder._lockedText.WordWrap = true;
        // Both containers cover the same card, so a new row starts with just the unlocked one
        // showing; the holder switches them when it gets its data.
        locked.GameObject.SetActive(false);
    }

    private static TextLabel Bonus(LayoutBuilder ui, Component parent, string name, string iconKey, float left)
    {
        var group = ui.Node(name, parent).Pin(Alignment.LowerLeft, new Vector2(280f, 76f), new Vector2(left, Theme.Spacing.S));
        var icon = ui.Image("Icon", group, iconKey).Pin(Alignment.MiddleLeft, new Vector2(60f));
        icon.RaycastTarget = false;
        // The value starts at 76: 60 for the icon and a gap of 16.
        var value = ui.Label("Value", group, Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.Ink).Fill(76f, 0f, 0f, 0f);
        value.WordWrap = false;
        return value;
    }
}

/// <summary>The upgrade popup: title, the region's licence tile, the Basic/Pro comparison and the priced upgrade button.</summary>
public sealed class UpgradeLicenseLayout : ViewLayout<UpgradeLicenseView>
{
    public const string TemplateKey = "UpgradeLicense";
    private const float PanelHeight = 1180f, Inner = Theme.PopupWidth - 2f * Theme.Spacing.M;

    public override string Key => TemplateKey;

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, UpgradeLicenseView view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        panel.RaycastTarget = true;
        // The running distance from the panel's top; each piece is placed at -y and then adds its
        // own height and gap. A piece put in between has to do the same, or everything after it
        // overlaps.
        float y = Theme.Spacing.M;
        // The margin of 140 on both sides keeps the title centred and clear of the 96 wide close
        // button in the corner.
        ui.Text("Title", panel, "Upgrade_To_Pro", Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.Ink).Band(Alignment.UpperCenter, 90f, -y, 140f);
        view._closeButton = ui.Button("Close", panel, "icon_close").Pin(Alignment.UpperRight, new Vector2(96f), new Vector2(-Theme.Spacing.S, -Theme.Spacing.S));
        y += 90f + Theme.Spacing.S;
        var tile = ui.Place(new LicenseTileLayout(withLockState: true), panel)
            .Pin(Alignment.UpperCenter, new Vector2(Inner, LicenseTileLayout.Height), new Vector2(0f, -y));
        view._viewComponentsList.Add(tile);
        y += LicenseTileLayout.Height + Theme.Spacing.S;
        LicenseParts.CompareHeader(ui, panel, y);
        y += LicenseParts.CompareHeaderHeight;
        // The tags are the view's own constants, and the view can use them to find the right row
        // among its components; a row added here without one it knows would stay unfilled.
        foreach (var (name, caption, tag) in new[]
        {
            ("Slots", "License_Perk_Slots", UpgradeLicenseView.SlotsTag),
            ("PointsMultiplier", "License_Points_Multiplier", UpgradeLicenseView.PointsTag),
            ("CoinsMultiplier", "License_Coins_Multiplier", UpgradeLicenseView.CoinsTag),
        })
        {
            view._viewComponentsList.Add(LicenseParts.PerkRow(ui, panel, name, caption, tag, y));
            y += LicenseParts.PerkRowHeight + Theme.Spacing.XS;
        }
        view._upgradeButton = LicenseParts.PriceButton(ui, panel, out var price)
            .Band(Alignment.LowerCenter, Theme.PrimaryButton.Height, Theme.Spacing.M, Theme.Spacing.L);
        view._upgradeCostLabel = price;
    }
}

/// <summary>The overview popup: its title, the region's tile, the grouped list of locations and bonuses, and continue or upgrade.</summary>
public sealed class LicenseOverviewPopupLayout : ViewLayout<LicenseOverviewPopupView>
{
    public const string TemplateKey = "LicenseOverviewPopup";
    private const float PanelHeight = 1640f, Inner = Theme.PopupWidth - 2f * Theme.Spacing.M;

    public override string Key => TemplateKey;

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, LicenseOverviewPopupView view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        panel.RaycastTarget = true;
        float y = Theme.Spacing.M;
        view._headerLabel = ui.RuntimeText("Title", panel, Theme.Type.Title, Theme.Colors.Ink).Band(Alignment.UpperCenter, 90f, -y, 140f);
        view._headerLabel.WordWrap = false;
        view._closeButton = ui.Button("Close", panel, "icon_close").Pin(Alignment.UpperRight, new Vector2(96f), new Vector2(-Theme.Spacing.S, -Theme.Spacing.S));
        y += 90f + Theme.Spacing.S;
        var tile = ui.Place(new LicenseTileLayout(withLockState: true), panel)
            .Pin(Alignment.UpperCenter, new Vector2(Inner, LicenseTileLayout.Height), new Vector2(0f, -y));
        view._viewComponentsList.Add(tile);
        y += LicenseTileLayout.Height + Theme.Spacing.S;

        // Room for the button with M below and M above it; the list takes what remains between
        // this and y.
        float buttons = Theme.PrimaryButton.Height + 2f * Theme.Spacing.M;
        var list = UIObject.Create("Overview", panel.Transform).AddComponent<LicenseOverviewGroupedListView>()
            .Fill(Theme.Spacing.M, y, Theme.Spacing.M, buttons);
        ListLayouts.Scrolling(list, LicenseOverviewPopupViewModel.LocationRowHeight, Theme.Spacing.XS);
        list._viewHolderTemplate = new LicenseOverviewRowLayout().Template(ui.Content);
        view._licenseOverviewGroupedListView = list;

        view._continueButton = ui.Button("Continue", panel, Theme.PrimaryButton, "Continue")
            .Band(Alignment.LowerCenter, Theme.PrimaryButton.Height, Theme.Spacing.M, Theme.Spacing.L);
        // Continue and upgrade lie in exactly the same band, so just one of them may be active.
        // The upgrade button is switched off below, which makes continue the starting state.
        view._upgradeButton = LicenseParts.PriceButton(ui, panel, out var price)
            .Band(Alignment.LowerCenter, Theme.PrimaryButton.Height, Theme.Spacing.M, Theme.Spacing.L);
        view._upgradeCostLabel = price;
        view._upgradeButton.GameObject.SetActive(false);
    }
}

/// <summary>One row of the overview: a header band (68), a location tile (128) or the bonus block (400: its caption row and three rows).</summary>
public sealed class LicenseOverviewRowLayout : ComponentLayout<LicenseOverviewItemViewHolder>
{
    public override string Key => "LicenseOverviewRow";

    protected override Vector2? RootSize => new Vector2(Theme.PopupWidth - 4f * Theme.Spacing.M, LicenseOverviewPopupViewModel.LocationRowHeight);

    protected override void Build(LayoutBuilder ui, LicenseOverviewItemViewHolder holder)
    {
        // The header, the location tile and the bonuses lie on top of one another in the same row.
        // All three are switched off as they are built, so a fresh row is blank until its holder
        // turns on the one it needs.
        var (header, caption) = LicenseParts.Header(ui, holder);
        holder._headerLabel = caption;
        holder._headerContainer = header.GameObject;
        header.GameObject.SetActive(false);

        // The location card at the overview's row height: smaller type, and the flag beside the name.
        var tile = LocationTileLayout.Build(ui, holder);
        // The tile comes finished from LocationTileLayout, so these changes have to follow its
        // Build; they affect this row's tile and not the tiles built elsewhere.
        tile._locationNameLabel!.FontSize = Theme.Type.Body;
        tile._locationNameLabel.Band(Alignment.UpperCenter, 60f, -Theme.Spacing.XS, Theme.Spacing.M);
        tile._licenseLabel!.Band(Alignment.LowerCenter, 48f, Theme.Spacing.XS, Theme.Spacing.M);
        // The list's mask cuts whatever leaves a row, so the badge dot sits inside the card's corner, the flag beside it.
        tile._badge!.Pin(Alignment.UpperRight, new Vector2(BadgeLayout.Size), new Vector2(-Theme.Spacing.XS, -Theme.Spacing.XS));
        // The flag clears the badge by its size and two XS: one between the card's edge and the
        // badge, one between the badge and the flag.
        tile._flagImage!.Pin(Alignment.UpperRight, new Vector2(84f, 56f), new Vector2(-BadgeLayout.Size - 2f * Theme.Spacing.XS, -Theme.Spacing.XS));
        holder._locationTileSubView = tile;
        tile.GameObject.SetActive(false);

        var bonuses = ui.Node("Bonuses", holder);
        bonuses.Fill();
        LicenseParts.CompareHeader(ui, bonuses, Theme.Spacing.XS);
        // The rows start below the captions, at XS + 64, and each next one lies 96 + XS lower, so
        // the last ends at 352 + 3 XS. That has to fit in the bonus row's height, since the list
        // cuts off the rest.
        float y = Theme.Spacing.XS + LicenseParts.CompareHeaderHeight;
        holder._nrSlotsPerkViewComponent = LicenseParts.PerkRow(ui, bonuses, "Slots", "License_Perk_Slots", null, y);
        y += LicenseParts.PerkRowHeight + Theme.Spacing.XS;
        holder._increasePointsViewComponent = LicenseParts.PerkRow(ui, bonuses, "PointsMultiplier", "License_Points_Multiplier", null, y);
        y += LicenseParts.PerkRowHeight + Theme.Spacing.XS;
        holder._increaseCoinsViewComponent = LicenseParts.PerkRow(ui, bonuses, "CoinsMultiplier", "License_Coins_Multiplier", null, y);
        holder._bonusesGo = bonuses.GameObject;
        bonuses.GameObject.SetActive(false);
    }
}

/// <summary>The licence collection: one scrolling list of header and licence-tile rows.</summary>
public sealed class LicenseCollectionLayout : ViewLayout<LicenseCollectionSubView>
{
    public const string TemplateKey = "LicenseCollection";

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, LicenseCollectionSubView view)
    {
        var list = UIObject.Create("Licenses", view.Transform).AddComponent<LicenseCollectionGroupedListView>()
            .Fill(Theme.Spacing.S, 0f, Theme.Spacing.S, 0f);
        ListLayouts.Scrolling(list, LicenseTileLayout.Height, Theme.Spacing.S);
        // The list makes its rows from this template, and its holder must be a
        // LicenseTileViewHolder, or CreateViewsHolder throws.
        list._viewHolderTemplate = new LicenseCollectionRowLayout().Template(ui.Content);
        view._licenseCollectionGroupedListView = list;
    }
}

/// <summary>One row of the collection: a header band with its caption and rule, or a region's licence tile.</summary>
public sealed class LicenseCollectionRowLayout : ComponentLayout<LicenseTileViewHolder>
{
    public const float HeaderHeight = 110f;

    public override string Key => "LicenseCollectionRow";

    protected override Vector2? RootSize => new Vector2(1080f - 2f * Theme.Spacing.S, LicenseTileLayout.Height);

    protected override void Build(LayoutBuilder ui, LicenseTileViewHolder holder)
    {
        // These replace the holder's own default heights, so for rows built here the layout's
        // numbers count. The tile height follows LicenseTileLayout, which keeps the row and the
        // tile in step.
        holder._headerHeight = HeaderHeight;
        holder._tileHeight = LicenseTileLayout.Height;
        var (header, caption) = LicenseParts.Header(ui, holder);
        holder._headerLabel = caption;
        holder._headerContainer = header.GameObject;
        // The row starts as a tile, with the header off; SetHeader and SetData then switch between
        // the two.
        header.GameObject.SetActive(false);
        holder._licenseTileViewComponent = ui.Place(new LicenseTileLayout(withLockState: true), holder).Fill();
    }
}

/// <summary>Puts the upgrade view, the licence overview and the draw-licence screen in the menu scene, over the bars, and registers the licence templates.</summary>
public static class LicenseScreens
{
    /// <summary>Each screen is built when it is first needed.</summary>
    public static void Place(RectTransform parent, ContentStore content, Tidecall.Client.App.MenuScreensBuiltLater parts)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(parts);
        // The arguments are checked before this point because the builders run later: a null store
        // is reported to the caller of Place and not when a screen is first opened.
        parts.Later(parent, () => new UpgradeLicenseLayout().Build(content));
        parts.Later(parent, () => new LicenseOverviewPopupLayout().Build(content));
        parts.Later(parent, () => new DrawLicenseLayout().Build(content));
    }

    public static void Register(ContentStore content)
    {
        // These two are registered under their keys instead of being placed in the scene, so this
        // has to run before anything asks the store for the tab or the collection.
        new LicenseTabLayout().Register(content);
        new LicenseCollectionLayout().Register(content);
    }
}
