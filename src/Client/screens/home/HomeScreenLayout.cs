/*
 * Builds the object tree of the home screen and hands the created images, labels, buttons and
 * containers to the fields of the views that drive them later. HomeScreenLayout places the two tab
 * headers and their pages, the feed page places the containers, and the containers place the
 * tiles. The region ids given to HomeScreenLayout pass through FeedTabLayout, which adds one tile
 * per id in the given order; RegionIdsOf reads such a list from the content. FeedLayouts holds the
 * helpers that the containers and tiles share for columns, rows, heights, shading and the press
 * area. A tile lays down its picture first and then what lies over it, and it fills a view's
 * object lists only after the objects in them exist.
 */
using System.Numerics;
using Tidecall.Client.Screens.Home.Badges;
using System.Text.Json;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.SubViews;
using UI.MVVM;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Home;

/// <summary>
/// The home screen between the top bar and the navigation bar: the tab row, the feed as a vertical scroll
/// of the last-played tile, the game-modes container (ranked tile, event tile, tour tile), the rewards container
/// (three tour tiles, no room while empty) and one region tile per region in region order, and the lures tab beside it.
/// </summary>
public sealed class HomeScreenLayout(IReadOnlyList<string> regionIds) : ViewLayout<HomeScreenView>
{
    public const string TemplateKey = "HomeScreen";

    /// <summary>
    /// These become preferred heights through Tall, so a larger value pushes down whatever follows
    /// in the feed. The offsets and band heights inside the tiles are fixed numbers and don't scale
    /// with them, so check both together.
    /// </summary>
    public const float LastPlayedTileHeight = 440f, RankedTileHeight = 400f, EventTileHeight = 400f, TourTileHeight = 340f, RewardTileHeight = 300f, RegionTileHeight = 440f;

    public override string Key => TemplateKey;

    /// <summary>The regions of the content's region list, in their numbered order.</summary>
    public static IReadOnlyList<string> RegionIdsOf(ContentStore content)
    {
        // Null content is a caller's mistake and throws. Missing or malformed region text only
        // gives an empty list, and the home screen then builds without region tiles.
        ArgumentNullException.ThrowIfNull(content);
        if (!content.TryLoadText("RegionConfiguration", out var text))
        {
            return [];
        }
        try
        {
            // Entries are read as raw elements, so one that isn't an object or has no RegionName
            // is skipped without failing the rest. A region whose number is missing or doesn't fit
            // an int sorts last: the numbers 2, none and 1 come out as 1, 2, none. Equal numbers
            // keep their order in the text, and a JSON null counts as an empty list.
            return (JsonSerializer.Deserialize<List<JsonElement>>(text) ?? [])
                .Where(entry => entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("RegionName", out _))
                .OrderBy(entry => entry.TryGetProperty("RegionNumber", out var number) && number.TryGetInt32(out var n) ? n : int.MaxValue)
                .Select(entry => entry.GetProperty("RegionName").GetString() ?? string.Empty)
                .Where(id => id.Length > 0)
                .ToList();
        }
        catch (JsonException)
        {
            // Text that isn't valid JSON, or whose top level isn't an array, ends here.
            return [];
        }
    }

    protected override void Build(LayoutBuilder ui, HomeScreenView view)
    {
        // The top and bottom insets equal the heights of the top bar and the navigation bar, so
        // the tabs and pages stay between them.
        var inside = ui.Node("Inside", view).Fill(0f, TopBarLayout.Height, 0f, NavigationLayout.Height);
        var strip = ui.TabStrip(view, inside, 96f);
        // The last argument is the tab's index. It has to agree with FeedTabIndex and
        // LuresTabIndex of HomeScreenView and with the TabIndex of the page it opens, so feed is 0
        // and lures is 1.
        ui.Place(new TabHeaderLayout<TabHeaderSubView>("FeedTabHeader", "Feed_Tab", 0), strip.HeaderRow);
        var luresHeader = ui.Place(new TabHeaderLayout<TabHeaderSubView>("LuresTabHeader", "Lures", 1), strip.HeaderRow);
        // Badge conditions are passed by type name; nameof makes a renamed condition class follow
        // here or fail to compile.
        ui.Badge(luresHeader, new Vector2(-Theme.Spacing.M, -Theme.Spacing.XS), [nameof(BadgeConditionAnyLureUpgrade)]);
        // Pages go in the same order as their headers, feed before lures.
        strip.PlacePage(ui.Place(new FeedTabLayout(regionIds), strip.Pages));
        strip.PlacePage(ui.Place(new Locations.LuresTabLayout(), strip.Pages));
    }
}

/// <summary>The feed tab: a vertical scroll of containers and tiles.</summary>
internal sealed class FeedTabLayout(IReadOnlyList<string> regionIds) : ViewLayout<FeedTabSubView>
{
    public override string Key => "FeedTab";

    protected override void Build(LayoutBuilder ui, FeedTabSubView view)
    {
        // The containers go into the scroll's content and not into the view, so that they move
        // with it. The padding is cast because RectOffset takes whole numbers.
        var (_, content) = ui.ScrollColumn(ui.Node("Scroll", view).Fill(), Theme.Spacing.S,
            new RectOffset((int)Theme.Spacing.S, (int)Theme.Spacing.S, (int)Theme.Spacing.XS, (int)Theme.Spacing.L));

        // The order of placing is the order down the feed. The four containers get no height here,
        // because each takes its height from the tiles inside it.
        ui.Place(new LastPlayedContainerLayout(), content);
        ui.Place(new OffersContainerLayout(), content);
        ui.Place(new GameModesLayout(), content);
        ui.Place(new RewardsLayout(), content);
        // An empty id list adds nothing, and the feed then ends with the rewards container.
        foreach (var regionId in regionIds)
        {
            ui.Place(new RegionTileLayout(regionId), content);
        }
    }
}

/// <summary>A column of tiles that sizes itself to the tiles that take room.</summary>
internal static class FeedLayouts
{
    /// <summary>
    /// Stacks the container's children and returns the container, so calls can be chained. The
    /// children are stretched to the full width but keep their preferred height, which is why a
    /// tile placed in a column needs Tall.
    /// </summary>
    public static T Column<T>(this T container, float spacing) where T : Component
    {
        var column = container.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.ControlChildWidth = true;
        column.ControlChildHeight = true;
        column.ForceExpandChildWidth = true;
        column.ForceExpandChildHeight = false;
        return container;
    }

    /// <summary>
    /// Lays the children side by side with the same settings as Column: they share the spare width
    /// and keep their preferred height.
    /// </summary>
    public static T Row<T>(this T container, float spacing) where T : Component
    {
        var row = container.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing;
        row.ControlChildWidth = true;
        row.ControlChildHeight = true;
        row.ForceExpandChildWidth = true;
        row.ForceExpandChildHeight = false;
        return container;
    }

    /// <summary>A tile's height in its column or row; the tile takes no room while hidden.</summary>
    public static T Tall<T>(this T tile, float height) where T : Component
    {
        // An existing LayoutElement is reused, so a second call changes the height and doesn't add
        // a competing element.
        var element = tile.GetComponent<LayoutElement>() ?? tile.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        // With no preferred width of its own, a tile gets its width only from the group's
        // expansion, so tiles in a row come out equally wide whatever they contain. Three tiles in
        // a row 1000 wide with a spacing of 20 get (1000 - 40) / 3 = 320 each.
        element.PreferredWidth = 0f;
        return tile;
    }

    /// <summary>The tile body: the widget that owns title, background, icon, maintenance overlay and loader.</summary>
    public static FishingTileViewComponent Body(this LayoutBuilder ui, Component tile, Image background, Image? icon, TextLabel? title,
        GameObject? maintenance)
    {
        // The parts are built by the caller and only handed over here, so they must exist before
        // this call. Icon, title and maintenance may be null: the region tile passes null for all
        // three and keeps its labels in its own view.
        var body = ui.Widget<FishingTileViewComponent>("TileBody", tile, startVisibility: VisibilityState.Visible);
        body.Fill();
        body._background = background;
        body._icon = icon;
        body._title = title;
        body._maintenanceObj = maintenance;
        // The loader is a child of the tile and not of the body, and the body reaches it only
        // through the field set below.
        var loader = ui.Widget<TileLoaderViewComponent>("Loader", tile);
        loader.Pin(Alignment.MiddleCenter, new Vector2(120f));
        var ring = ui.Image("Ring", loader, "ui_dot_panel", Theme.Colors.White.WithAlpha(0.85f)).Fill();
        ring.RaycastTarget = false;
        var spin = loader.AddComponent<UIAnimator>();
        spin.Rotate.Enabled = true;
        // One turn is a full 360 degrees, so each loop ends at the angle where the next one starts
        // and the ring spins without a jump, once a second.
        spin.Rotate.EndOffset = new Vector3(0f, 0f, -360f);
        spin.Rotate.Duration = 1f;
        spin.Loop = true;
        // The loader needs this reference to its animator, and the body needs the one to the
        // loader on the next line.
        loader._loaderAnimator = spin;
        body._tileLoaderViewComponent = loader;
        return body;
    }

    /// <summary>A darkening band under text laid over a picture.</summary>
    public static Image Shade(this LayoutBuilder ui, Component parent, Alignment at, float height, float alpha = 0.55f)
    {
        // The band lies along the edge that the alignment names, and callers choose its height to
        // reach behind their text. It takes no raycasts, so it can't swallow a press meant for the
        // tile.
        var shade = ui.Image("Shade", parent, "ui_panel", Theme.Roles.Shade.WithAlpha(alpha)).Band(at, height);
        shade.Type = ImageType.Sliced;
        shade.RaycastTarget = false;
        return shade;
    }

    /// <summary>
    /// Returns the panel without a place or size, which the caller sets with Pin, Band or Fill. It
    /// takes no raycasts, so presses on it are left to the tile's button.
    /// </summary>
    public static Image Pill(this LayoutBuilder ui, string name, Component parent, Color colour)
    {
        var pill = ui.Image(name, parent, "ui_panel", colour);
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        return pill;
    }

    /// <summary>
    /// Makes the entire tile one button. The image is there to give the button a surface that
    /// covers the tile, which is why decorations over a tile turn their raycasts off.
    /// </summary>
    public static UIButton Press(this LayoutBuilder ui, Component tile)
    {
        var press = UIObject.Create<Image>("Press", tile.Transform).Fill();
        press.Color = Theme.Roles.HitArea;
        return press.AddComponent<UIButton>();
    }
}

/// <summary>The container of the feed's offers: the best timed offer, then the free-pack tile.</summary>
internal sealed class OffersContainerLayout : ViewLayout<FeedContainerSubView>
{
    public override string Key => "OffersContainer";

    protected override void Build(LayoutBuilder ui, FeedContainerSubView view)
    {
        // The column has to be on the container for the heights set below to count. Those heights
        // come from the offer layouts themselves, not from the constants of HomeScreenLayout.
        view.Column(Theme.Spacing.S);
        ui.Place(new Offers.OfferTileLayout(), view).Tall(Offers.OfferTileLayout.Height);
        ui.Place(new Offers.FreePackTileLayout(), view).Tall(Offers.FreePackTileLayout.Height);
    }
}

/// <summary>The container at the head of the feed that holds only the last-played tile.</summary>
internal sealed class LastPlayedContainerLayout : ViewLayout<FeedContainerSubView>
{
    public override string Key => "LastPlayedContainer";

    protected override void Build(LayoutBuilder ui, FeedContainerSubView view)
    {
        // With a single child there is no gap to set, so the column only serves to size the
        // container to its tile. While the tile is hidden the container has nothing to make room
        // for.
        view.Column(0f);
        ui.Place(new LastPlayedTileLayout(), view).Tall(HomeScreenLayout.LastPlayedTileHeight);
    }
}

/// <summary>The last-played tile: its four mode tiles on top of each other, of which it shows one.</summary>
internal sealed class LastPlayedTileLayout : ViewLayout<LastPlayedTileSubView>
{
    public override string Key => "LastPlayedTile";

    protected override void Build(LayoutBuilder ui, LastPlayedTileSubView view)
    {
        // All four fill the same rectangle, so the view has to keep three of them hidden. The
        // ranked, event and tour tiles reuse the layouts of the game-modes container under keys of
        // their own, which keeps the two sets apart. They are as tall as the last-played tile
        // here, not as tall as in that container.
        ui.Place(new CasualModeLastPlayedTileLayout(), view).Fill();
        ui.Place(new RankedModeTileLayout("LastPlayedRankedModeTile"), view).Fill();
        ui.Place(new EventModeTileLayout("LastPlayedEventModeTile"), view).Fill();
        ui.Place(new TourModeTileLayout("LastPlayedTourModeTile", compact: false), view).Fill();
    }
}

/// <summary>The casual last-played tile: the location's picture with its flag, name and licence line, as a location card.</summary>
internal sealed class CasualModeLastPlayedTileLayout : ViewLayout<CasualModeLastPlayedTile>
{
    public override string Key => "CasualModeLastPlayedTile";

    protected override void Build(LayoutBuilder ui, CasualModeLastPlayedTile view)
    {
        // The view is given the BackgroundImage component and not the image itself, so the
        // component must have its image before anything uses it.
        var picture = ui.Image("Picture", view, "ui_card_panel", Theme.Colors.White).Fill();
        picture.Type = ImageType.Sliced;
        var background = picture.AddComponent<BackgroundImage>();
        background._image = picture;
        view._backgroundImage = background;
        // High enough to lie behind both text lines: the name's band starts 70 above the bottom
        // edge and is 84 high, so it ends at 154, below the shade's 170.
        ui.Shade(picture, Alignment.LowerCenter, 170f, 0.6f);

        view._flagImage = ui.Image("Flag", view, "ui_card_panel").Pin(Alignment.UpperRight, new Vector2(120f, 80f),
            new Vector2(-Theme.Spacing.M, -Theme.Spacing.M));
        view._flagImage.RaycastTarget = false;
        // The name stays on one line, because a second one would leave its band and run into the
        // licence line beneath.
        view._locationNameLabel = ui.RuntimeText("Name", view, Theme.Type.Title, Theme.Colors.White, Alignment.MiddleLeft)
            .Band(Alignment.LowerCenter, 84f, 70f, Theme.Spacing.M);
        view._locationNameLabel.WordWrap = false;
        view._licenseLabel = ui.RuntimeText("License", view, Theme.Type.Caption, Theme.Colors.White, Alignment.MiddleLeft)
            .Band(Alignment.LowerCenter, 56f, Theme.Spacing.S, Theme.Spacing.M);
        view._licenseLabel.WordWrap = false;

        // This tile has no TileBody, so it builds its loader itself and gives it straight to the
        // view.
        var loader = ui.Widget<TileLoaderViewComponent>("Loader", view);
        loader.Pin(Alignment.MiddleCenter, new Vector2(120f));
        var ring = ui.Image("Ring", loader, "ui_dot_panel", Theme.Colors.White.WithAlpha(0.85f)).Fill();
        ring.RaycastTarget = false;
        view._loader = loader;
        view._tileButton = ui.Press(view);
    }
}

/// <summary>The game-modes container: the ranked tile, the event tile and the tile of the tour in progress.</summary>
internal sealed class GameModesLayout : ViewLayout<GameModesSubView>
{
    public override string Key => "GameModesContainer";

    protected override void Build(LayoutBuilder ui, GameModesSubView view)
    {
        // Top to bottom this gives ranked, event and tour. Each tile has its own height, and a
        // hidden one closes its gap.
        view.Column(Theme.Spacing.S);
        ui.Place(new RankedModeTileLayout(), view).Tall(HomeScreenLayout.RankedTileHeight);
        ui.Place(new EventModeTileLayout(), view).Tall(HomeScreenLayout.EventTileHeight);
        ui.Place(new TourModeTileLayout("TourModeTile", compact: false), view).Tall(HomeScreenLayout.TourTileHeight);
    }
}

/// <summary>The rewards container: a row of three finished-tour tiles without a frame of its own.</summary>
internal sealed class RewardsLayout : ViewLayout<RewardsFeedContainerSubView>
{
    public override string Key => "RewardsContainer";

    protected override void Build(LayoutBuilder ui, RewardsFeedContainerSubView view)
    {
        // A row and not a column: the tiles share the width, which is why they use the compact
        // form of the tour tile.
        view.Row(Theme.Spacing.S);
        // Exactly three places exist, with the keys RewardTourTile0 to RewardTourTile2, so a
        // fourth finished tour would have no tile of its own here.
        for (int i = 0; i < 3; i++)
        {
            ui.Place(new TourModeTileLayout("RewardTourTile" + i, compact: true), view).Tall(HomeScreenLayout.RewardTileHeight);
        }
    }
}

/// <summary>The ranked-mode tile: title and icon on the league picture, the rank badge, the countdown, or the lock.</summary>
internal sealed class RankedModeTileLayout(string key = "RankedModeTile") : ViewLayout<RankedModeTileSubView>
{
    /// <summary>
    /// The default key is for the tile in the game-modes container; the last-played tile passes
    /// another, so that the same layout can stand twice on the screen.
    /// </summary>
    public override string Key => key;

    protected override void Build(LayoutBuilder ui, RankedModeTileSubView view)
    {
        // The background goes both to the view here and to the tile body below.
        var background = ui.Image("Background", view, "SP_RankedModeTileBackground").Fill();
        background.Type = ImageType.Sliced;
        view._backgroundImage = background;
        ui.Shade(background, Alignment.LowerCenter, 130f);

        var icon = ui.Image("Icon", view, "SP_RankedModeTileIcon").Pin(Alignment.MiddleLeft, new Vector2(200f), new Vector2(Theme.Spacing.M, 20f));
        icon.RaycastTarget = false;
        var title = ui.Text("Title", view, "Ranked_Mode", Theme.Type.Title, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.UpperLeft, new Vector2(560f, 100f), new Vector2(Theme.Spacing.M + 220f, -Theme.Spacing.M));

        // Covers the tile and starts hidden. The body receives the object below, which lets it
        // switch the notice as a whole.
        var maintenance = ui.Node("Maintenance", view).Fill();
        ui.Pill("Backdrop", maintenance, Theme.Roles.Shade.WithAlpha(0.6f)).Fill();
        // The bottom inset of 130 keeps the notice above the strip that holds the countdown or the
        // lock.
        ui.Paragraph("Text", maintenance, "Maintenance_In_Progress", Theme.Type.Heading, Theme.Colors.White)
            .Fill(Theme.Spacing.M, Theme.Spacing.M, Theme.Spacing.M, 130f);
        maintenance.GameObject.SetActive(false);

        // Badge and label share one parent, so a single switch hides both when the mode is locked.
        var rankTag = ui.Node("RankTag", view).Pin(Alignment.MiddleRight, new Vector2(260f, 300f), new Vector2(-Theme.Spacing.M, 20f));
        view._rankTag = rankTag.GameObject;
        var badge = ui.Image("RankBadge", rankTag, "SP_Rank_1_L").Pin(Alignment.UpperCenter, new Vector2(210f));
        badge.RaycastTarget = false;
        view._rankBadgeImage = badge;
        view._rankLabel = ui.Text("RankLabel", rankTag, "Rank_Number", Theme.Type.Body, Alignment.MiddleCenter, Theme.Colors.White)
            .Band(Alignment.LowerCenter, 70f);

        // The countdown and the lock row take the same strip at the bottom. They don't collide
        // because the lists below swap them: locking shows the row and hides the countdown.
        view._timerLabel = ui.Text("Timer", view, "Starts_In", Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.White)
            .Band(Alignment.LowerCenter, 120f, 0f, Theme.Spacing.M);

        var locked = ui.Node("Locked", view).Band(Alignment.LowerCenter, 130f, 0f, Theme.Spacing.M);
        ui.Image("Lock", locked, "icon_lock").Pin(Alignment.MiddleLeft, new Vector2(84f)).RaycastTarget = false;
        // The insets leave room for the neighbours: the lock is 84 wide, plus a gap of 16, and the
        // level pill is 130 wide, plus a gap of 20.
        ui.Text("Caption", locked, "Unlocks_At_Level_Caption", Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.White)
            .Fill(100f, 0f, 150f, 0f);
        var levelPill = ui.Pill("LevelPill", locked, Theme.Colors.Gold).Pin(Alignment.MiddleRight, new Vector2(130f, 84f));
        view._unlocksAtPlayerLevelLabel = ui.Label("Level", levelPill, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        locked.GameObject.SetActive(false);
        view._objectsToActivateWhenLocked = [locked.GameObject];

        // Called once the picture, icon, title and notice exist, since the body only stores what
        // it is given.
        ui.Body(view, background, icon, title, maintenance.GameObject);
        // One dot stands for four conditions. It is kept in a variable because it has to join the
        // list of objects that locking turns off.
        var dot = ui.Badge(view, new Vector2(-Theme.Spacing.XS, -Theme.Spacing.XS),
            [nameof(BadgeConditionRankedReward), nameof(BadgeConditionSeasonPassReward), nameof(BadgeConditionChallengeReward),
                nameof(BadgeConditionNewChallenges)]);
        // A locked tile leads nowhere, so its dot waits until the mode opens; the season pass button carries its own.
        view._objectsToDeactivateWhenLocked = [rankTag.GameObject, view._timerLabel.GameObject, dot.GameObject];
        view._button = ui.Press(view);
    }
}

/// <summary>
/// The event tile: title and icon on the event's picture, the region of the running event, the countdown, the
/// maintenance notice, or the lock with its level; greyed while the event can't be entered.
/// </summary>
internal sealed class EventModeTileLayout(string key = "EventModeTile") : ViewLayout<EventTileSubView>
{
    /// <summary>
    /// As with the ranked tile, the default key is for the game-modes container and the last-played
    /// tile passes its own.
    /// </summary>
    public override string Key => key;

    protected override void Build(LayoutBuilder ui, EventTileSubView view)
    {
        // This tile has no TileBody; its view switches the parts itself through the object lists
        // filled near the end.
        var background = ui.Image("Background", view, "SP_EventModeTileBackground").Fill();
        background.Type = ImageType.Sliced;
        ui.Shade(background, Alignment.LowerCenter, 130f);

        var icon = ui.Image("Icon", view, "SP_EventModeTileIcon").Pin(Alignment.MiddleLeft, new Vector2(200f), new Vector2(Theme.Spacing.M, 20f));
        icon.RaycastTarget = false;
        ui.Text("Title", view, "Live_Event", Theme.Type.Title, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.UpperLeft, new Vector2(560f, 100f), new Vector2(Theme.Spacing.M + 220f, -Theme.Spacing.M));

        // The info starts right under the title, which is 100 high, and shares its left edge. That
        // edge is 220 past the margin: 200 for the icon and a gap of 20.
        var info = ui.Node("EventInfo", view).Pin(Alignment.UpperLeft, new Vector2(700f, 120f), new Vector2(Theme.Spacing.M + 220f, -Theme.Spacing.M - 100f));
        view._regionNumberLabel = ui.Text("RegionNumber", info, "Region_Number", Theme.Type.Caption, Alignment.UpperLeft, Theme.Colors.Gold)
            .Band(Alignment.UpperCenter, 50f);
        // Shown once the region's number is known.
        view._regionNumberLabel.GameObject.SetActive(false);
        // Moved down by 50, the height of the number's line. The two lines take 50 + 64 = 114 of
        // the node's 120.
        view._regionNameLabel = ui.RuntimeText("RegionName", info, Theme.Type.Body, Theme.Colors.White, Alignment.UpperLeft)
            .Band(Alignment.UpperCenter, 64f, -50f);
        view._regionNameLabel.WordWrap = false;

        var maintenance = ui.Node("Maintenance", view).Fill();
        ui.Pill("Backdrop", maintenance, Theme.Roles.Shade.WithAlpha(0.6f)).Fill();
        ui.Paragraph("Text", maintenance, "Maintenance_In_Progress", Theme.Type.Heading, Theme.Colors.White)
            .Fill(Theme.Spacing.M, Theme.Spacing.M, Theme.Spacing.M, 130f);
        maintenance.GameObject.SetActive(false);

        // Starts hidden, and shares the bottom strip with the lock row, which starts hidden too.
        // Until the view turns one of them on, the strip is empty.
        view._endsInLabel = ui.Text("EndsIn", view, "Ends_In", Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.White)
            .Band(Alignment.LowerCenter, 120f, 0f, Theme.Spacing.M);
        view._endsInLabel.GameObject.SetActive(false);

        var locked = ui.Node("Locked", view).Band(Alignment.LowerCenter, 130f, 0f, Theme.Spacing.M);
        ui.Image("Lock", locked, "icon_lock").Pin(Alignment.MiddleLeft, new Vector2(84f)).RaycastTarget = false;
        ui.Text("Caption", locked, "Unlocks_At_Level_Caption", Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.White)
            .Fill(100f, 0f, 150f, 0f);
        var levelPill = ui.Pill("LevelPill", locked, Theme.Colors.Gold).Pin(Alignment.MiddleRight, new Vector2(130f, 84f));
        view._unlocksAtPlayerLevelLabel = ui.Label("Level", levelPill, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        locked.GameObject.SetActive(false);

        // The lists tell the view what each state changes, and they can be filled only now that
        // the objects exist. The region info is in all three turn-off lists, for maintenance, an
        // upcoming event and a locked tile, while the icon goes only for maintenance. A new part
        // of the tile has to be added to each list whose state should hide it.
        view._maintenanceObjectsToTurnOff = [info.GameObject, icon.GameObject];
        view._maintenanceObjectsToTurnOn = [maintenance.GameObject];
        view._upcomingEventObjectsToTurnOff = [info.GameObject];
        view._objectsToActivateWhenLocked = [locked.GameObject];
        view._objectsToDeactivateWhenLocked = [info.GameObject, view._endsInLabel.GameObject];
        // Sits on the tile's root and not on a single image, since the tile is greyed as a whole.
        view._greyscaleUIController = view.AddComponent<GreyscaleUIController>();
        view._tileButton = ui.Press(view);
    }
}

/// <summary>A tour tile on the tour location's picture: region, tour location and flag, and the countdown or the finished state.</summary>
internal sealed class TourModeTileLayout(string key, bool compact) : ViewLayout<TourModeTileSubView>
{
    public override string Key => key;

    protected override void Build(LayoutBuilder ui, TourModeTileSubView view)
    {
        // The compact form is for the three tiles that share a row in the rewards container. It
        // has smaller margins, type and flag, but fills the same view fields, so the view works
        // with either form.
        float pad = compact ? Theme.Spacing.S : Theme.Spacing.M;
        float small = compact ? Theme.Type.TileCaption : Theme.Type.Caption;
        float big = compact ? Theme.Type.CompactTileTitle : Theme.Type.Title;
        var background = ui.Image("Background", view, "ui_card_panel", Theme.Colors.White).Fill();
        background.Type = ImageType.Sliced;
        view.background = background;
        ui.Shade(background, Alignment.LowerCenter, compact ? 150f : 170f);
        ui.Shade(background, Alignment.UpperCenter, compact ? 110f : 120f, 0.45f);

        view.flagIcon = ui.Image("Flag", view, "ui_card_panel").Pin(Alignment.UpperRight, compact ? new Vector2(84f, 56f) : new Vector2(120f, 80f),
            new Vector2(-pad, -pad));
        view.flagIcon.RaycastTarget = false;
        view.regionNumberLabel = ui.Text("RegionNumber", view, "Region_Number", small, Alignment.UpperLeft, Theme.Colors.Gold)
            .Band(Alignment.UpperCenter, 50f, -pad, pad);
        // The name starts 44 below the number although the number's band is 50 high, so the bands
        // overlap by 6 and the lines sit close together.
        view.regionNameLabel = ui.RuntimeText("RegionName", view, small, Theme.Colors.White, Alignment.UpperLeft)
            .Band(Alignment.UpperCenter, 50f, -pad - 44f, pad);
        view.regionNameLabel.WordWrap = false;
        view.tourNameLabel = ui.Text("TourName", view, "Tour_At_Location", big, Alignment.MiddleLeft, Theme.Colors.White)
            .Band(Alignment.LowerCenter, compact ? 90f : 90f, compact ? 60f : 70f, pad);
        // Only the narrow compact tile may break a long tour name over lines; the full-width tile
        // keeps it on one.
        view.tourNameLabel.WordWrap = compact;

        var endsIn = ui.Node("EndsIn", view).Band(Alignment.LowerCenter, 60f, pad * 0.5f, pad);
        view.endsInContainerGo = endsIn.GameObject;
        view.endsInLabel = ui.Text("EndsInLabel", endsIn, "Ends_In", small, Alignment.MiddleLeft, Theme.Colors.White).Fill();

        // In the full form the pill stands left of the flag and level with its middle: 140 is the
        // flag's width of 120 and a gap of 20, and 12 is half of 80 - 56, the difference in
        // height. The compact form gives the pill no size, but the view still gets an object for
        // its field.
        var ongoing = ui.Pill("Ongoing", view, Theme.Colors.Accent).Pin(Alignment.UpperRight, new Vector2(compact ? 0f : 220f, compact ? 0f : 56f),
            new Vector2(-pad - 140f, -pad - 12f));
        ui.Text("Caption", ongoing, "Tour_Ongoing", Theme.Type.Tag, Alignment.MiddleCenter, Theme.Colors.White).Fill();
        view.ongoingOverlayGo = ongoing.GameObject;

        var finishedOverlay = ui.Pill("FinishedOverlay", view, Theme.Roles.Shade.WithAlpha(0.35f)).Fill();
        view.finishedOverlayGo = finishedOverlay.GameObject;
        // Stands below the flag: 56 high and a gap of 14 make 70 in the compact form, 80 and 16
        // make 96 in the full form.
        var finished = ui.Pill("Finished", view, Theme.Colors.Neutral).Pin(Alignment.UpperRight, new Vector2(compact ? 170f : 240f, 52f),
            new Vector2(-pad, -pad - (compact ? 70f : 96f)));
        ui.Text("Caption", finished, "Tour_Finished", Theme.Type.Tag, Alignment.MiddleCenter, Theme.Colors.White).Fill();
        view.finishedContainerGo = finished.GameObject;
        // Lies in exactly the band of the countdown, so the view must show only one of the two at
        // a time.
        var reward = ui.Pill("Reward", view, Theme.Colors.Gold).Band(Alignment.LowerCenter, 60f, pad * 0.5f, pad);
        ui.Text("Caption", reward, "Collect_Rewards", small, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        view.rewardContainerGo = reward.GameObject;
        // The three parts of the finished state start hidden, while the countdown and the ongoing
        // pill start shown. Until its view changes that, a tile therefore looks like a tour in
        // progress.
        foreach (var block in new[] { finishedOverlay.GameObject, finished.GameObject, reward.GameObject })
        {
            block.SetActive(false);
        }
        view.tileButton = ui.Press(view);
    }
}

/// <summary>A region tile: number and name on the region's picture, and the licence with its counters or the unlock level.</summary>
internal sealed class RegionTileLayout(string regionId) : ViewLayout<RegionTileSubView>
{
    /// <summary>
    /// The region's id makes the key differ from tile to tile, so the ids in the list must not
    /// repeat.
    /// </summary>
    public override string Key => "RegionTile_" + regionId;

    protected override void Build(LayoutBuilder ui, RegionTileSubView view)
    {
        // The tile sets its own height because it lies directly in the feed's scroll, with no
        // container to call Tall for it.
        view.Tall(HomeScreenLayout.RegionTileHeight);
        // This id links the tile to its region; the badge below is aimed with the same one.
        view._regionId = regionId;
        // The view picks between these two colours by lock state. White is a neutral tint, so an
        // unlocked region shows its picture unchanged.
        view._lockedColor = Theme.Colors.Card;
        view._unlockedColor = Theme.Colors.White;
        var background = ui.Image("Background", view, "ui_card_panel", Theme.Colors.White).Fill();
        background.Type = ImageType.Sliced;
        view._background = background;
        ui.Shade(background, Alignment.UpperCenter, 170f, 0.45f);
        ui.Shade(background, Alignment.LowerCenter, 130f);

        view._regionNumberLabel = ui.Text("RegionNumber", view, "Region_Number", Theme.Type.Caption, Alignment.UpperLeft, Theme.Colors.Gold)
            .Pin(Alignment.UpperLeft, new Vector2(500f, 50f), new Vector2(Theme.Spacing.M, -Theme.Spacing.S));
        view._regionNameLabel = ui.RuntimeText("RegionName", view, Theme.Type.Title, Theme.Colors.White, Alignment.UpperLeft)
            .Pin(Alignment.UpperLeft, new Vector2(700f, 90f), new Vector2(Theme.Spacing.M, -Theme.Spacing.S - 50f));
        view._regionNameLabel.WordWrap = false;

        // The licence tag is built by its own layout inside this node, and the view gets the node
        // as well, so that it can hide the tag as a whole.
        var licenseType = ui.Node("LicenseType", view).Pin(Alignment.UpperRight, new Vector2(260f, 64f), new Vector2(-Theme.Spacing.M, -Theme.Spacing.M));
        view._licenseTypeContainer = licenseType.GameObject;
        view._licenseTag = Tidecall.Client.Screens.Locations.Licences.LicenseTagLayout.Build(ui, licenseType);

        // The counters and the unlock row below share the bottom of the tile. The view holds both
        // containers so that it can swap them; the unlock row starts hidden.
        var bottom = ui.Node("BottomTags", view).Band(Alignment.LowerCenter, 80f, Theme.Spacing.S, Theme.Spacing.M);
        view._bottomTagsContainer = bottom.GameObject;
        var locations = ui.Pill("Locations", bottom, Theme.Colors.White.WithAlpha(0.2f)).Pin(Alignment.MiddleLeft, new Vector2(300f, 72f));
        view._locationsLabel = ui.Text("Label", locations, "Locations_Counter", Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.White).Fill();
        // Starts at 320, past the first counter's width of 300 and a gap of 20.
        var fish = ui.Pill("Fish", bottom, Theme.Colors.White.WithAlpha(0.2f)).Pin(Alignment.MiddleLeft, new Vector2(300f, 72f), new Vector2(320f, 0f));
        view._fishLabel = ui.Text("Label", fish, "Nr_Of_Fish", Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.White).Fill();

        var unlock = ui.Node("UnlockLevel", view).Band(Alignment.LowerCenter, 110f, Theme.Spacing.S * 0.5f, Theme.Spacing.M);
        view._unlockLevelContainer = unlock.GameObject;
        ui.Image("Lock", unlock, "icon_lock").Pin(Alignment.MiddleLeft, new Vector2(84f)).RaycastTarget = false;
        ui.Text("Caption", unlock, "Unlocks_At_Level_Caption", Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.White).Fill(100f, 0f, 150f, 0f);
        var levelPill = ui.Pill("LevelPill", unlock, Theme.Colors.Gold).Pin(Alignment.MiddleRight, new Vector2(130f, 84f));
        view._unlockLevelLabel = ui.Label("Level", levelPill, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        unlock.GameObject.SetActive(false);

        // Only the background goes to the body, which adds the loader. The view keeps the number
        // and name labels itself, and this tile has neither an icon nor a maintenance notice.
        ui.Body(view, background, null, null, null);
        // The badge after this button watches two conditions that need to know their region. Each
        // name therefore appears twice, once in the list of conditions and once with this tile's
        // id as its target; a condition added to the first list without a target wouldn't be tied
        // to this region here.
        view._button = ui.Press(view);
        // On the corner itself, clear of the licence tag.
        ui.Badge(view, new Vector2(Theme.Spacing.XS, Theme.Spacing.XS),
            [nameof(BadgeConditionSpecificRegionLureUpgrade), nameof(BadgeConditionUnclaimedLicenseBonus)],
            [BadgePlacement.TargetRegion(nameof(BadgeConditionSpecificRegionLureUpgrade), regionId),
                BadgePlacement.TargetRegion(nameof(BadgeConditionUnclaimedLicenseBonus), regionId)]);
    }
}
