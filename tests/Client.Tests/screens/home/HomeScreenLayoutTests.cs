/*
 * Checks the home screen's built tree and the content files it depends on, using the game's own
 * content rather than the records of HomeData. One test builds the layout and compares the
 * sub-views and their order; the other two read the translations and the asset map as JSON and
 * check them against each other. The test framework creates a new instance for each test, so each
 * one has its own host, set up in the constructor and released in Dispose.
 */
using System.Text.Json;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine.Hosting;
using TidecallClient.Ui.SubViews;
using UI.MVVM;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>The home screen's tree as its layout builds it, and the texts the feed needs in both languages.</summary>
public sealed class HomeScreenLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The art is registered first because the layout is built from this content.
    /// </summary>
    public HomeScreenLayoutTests() => ArtContent.Register(_host.Runtime.Content);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives the texts by key and then by language. A null text becomes an empty string, which the
    /// translation test counts as missing, and a key that occurs twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> Translations(string contentRoot)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentRoot, "Localization.json")));
        return file.RootElement.EnumerateArray().ToDictionary(entry => entry.GetProperty("Key").GetString()!,
            entry => entry.GetProperty("Translations").EnumerateObject().ToDictionary(t => t.Name, t => t.Value.GetString() ?? ""));
    }

    [Fact]
    public void The_feed_holds_the_last_played_tile_the_free_pack_the_game_modes_the_rewards_and_one_region_tile_per_region_in_region_order()
    {
        // The same id list builds the layout and serves as the expected order of the tiles, so it
        // is itself pinned to literal names first.
        var regions = HomeScreenLayout.RegionIdsOf(_host.Runtime.Content);
        var home = new HomeScreenLayout(regions).Build(_host.Runtime.Content);

        Assert.Equal(["meadow", "fjord", "delta", "reef"], regions);
        var feed = home.GameObject.GetComponentsInChildren<FeedTabSubView>(includeInactive: true).Single();
        var content = feed.GameObject.GetComponentInChildren<Tidecall.Engine.UI.ScrollView>(includeInactive: true)!.Content!;
        // Takes only direct children of the scroll content, in tree order. Single throws if a
        // child has no sub-view component or more than one, so a stray element fails the test as
        // well.
        var order = content.GameObject.Transform.Children.Select(child => child.GameObject.Components.OfType<ISubView>().Single().GetType().Name).ToList();
        // The two leading containers have the same type, so this list cannot tell the last-played
        // tile from the free pack.
        Assert.Equal(["FeedContainerSubView", "FeedContainerSubView", "GameModesSubView", "RewardsFeedContainerSubView", "RegionTileSubView", "RegionTileSubView", "RegionTileSubView",
            "RegionTileSubView"], order);
        // The type names above are the same for all region tiles, so the ids show that each tile
        // belongs to the right region.
        Assert.Equal(regions, feed.GameObject.GetComponentsInChildren<RegionTileSubView>(includeInactive: true).Select(tile => tile._regionId));
        Assert.Equal(3, feed.GameObject.GetComponentsInChildren<RewardsFeedContainerSubView>(includeInactive: true).Single()
            .GameObject.GetComponentsInChildren<TourModeTileSubView>(includeInactive: true).Count);
        // The last-played tile holds one tile per mode; the game modes hold the ranked, the event and the tour tile.
        var lastPlayed = feed.GameObject.GetComponentsInChildren<LastPlayedTileSubView>(includeInactive: true).Single();
        // The order is that of the direct children; sub-views nested inside a tile are not
        // counted.
        Assert.Equal(["CasualModeLastPlayedTile", "RankedModeTileSubView", "EventTileSubView", "TourModeTileSubView"],
            lastPlayed.GameObject.Transform.Children.Select(child => child.GameObject.Components.OfType<ISubView>().Single().GetType().Name));
        var modes = feed.GameObject.GetComponentsInChildren<GameModesSubView>(includeInactive: true).Single();
        Assert.Equal(["RankedModeTileSubView", "EventTileSubView", "TourModeTileSubView"],
            modes.GameObject.Transform.Children.Select(child => child.GameObject.Components.OfType<ISubView>().Single().GetType().Name));
    }

    [Fact]
    public void Every_name_and_title_of_the_asset_map_and_every_text_of_the_feed_is_translated_in_english_and_german()
    {
        var root = _host.Runtime.Content.ContentRoot;
        var texts = Translations(root);
        using var map = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "clientServerAssetMap.json")));
        // Collects both name fields of each row, drops those that are absent or not strings, and
        // adds the texts the feed uses by fixed key. Distinct removes names shared between rows,
        // such as those of a location and its flag.
        var keys = map.RootElement.EnumerateArray()
            .SelectMany(row => new[] { "LocalizationKey", "TitleLocalizationKey" }
                .Select(field => row.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null))
            .OfType<string>()
            .Concat(["Feed_Tab", "Ranked_Mode", "Rank_Number", "Unlocks_At_Level_Caption", "Tour_At_Location", "Tour_Ongoing", "Tour_Finished",
                "Collect_Rewards", "Live_Event", "Please_Wait", "EnergyFull", "EnergyRefillTimer", "Locations_Counter", "Nr_Of_Fish", "Region_Number", "Starts_In", "Ends_In", "Fixed_In",
                "Maintenance_In_Progress", "Unlocks_At_Player_Level", "Basic_License", "Pro_License"])
            .Distinct()
            .ToList();

        // A key is missing when it has no entry, lacks one of the two languages or has only white
        // space there. Keeping the keys in a list makes a failure name them.
        var missing = keys.Where(key => !texts.TryGetValue(key, out var t) || string.IsNullOrWhiteSpace(t.GetValueOrDefault("EN"))
            || string.IsNullOrWhiteSpace(t.GetValueOrDefault("DE"))).ToList();

        Assert.Empty(missing);
        // Guards against a map that yields few keys, where the check above would pass with little
        // to look at. The fixed list has 22 keys, so at least 159 others must come from the map.
        Assert.True(keys.Count > 180);
        // A translation without the placeholder would have no place for the level number.
        Assert.All(new[] { "EN", "DE" }, language => Assert.Contains("#VALUE#", texts["Unlocks_At_Player_Level"][language]));
    }

    [Fact]
    public void Every_flag_row_of_the_asset_map_carries_its_location_row_s_name()
    {
        using var map = JsonDocument.Parse(File.ReadAllText(Path.Combine(_host.Runtime.Content.ContentRoot, "clientServerAssetMap.json")));
        // Maps each row's id to its name key, or to null when the row has none.
        var rows = map.RootElement.EnumerateArray().ToDictionary(row => row.GetProperty("ServerId").GetString()!,
            row => row.TryGetProperty("LocalizationKey", out var key) ? key.GetString() : null);
        var flags = rows.Where(row => row.Key.StartsWith("location_flag_", StringComparison.Ordinal)).ToList();

        // Assert.All passes on an empty list, so this makes sure there are flag rows to compare.
        Assert.NotEmpty(flags);
        // Cuts the prefix off to find the partner: location_flag_m1 leaves "m1", which leads to
        // location_m1. A flag without a location row fails with a missing-key exception.
        Assert.All(flags, flag => Assert.Equal(rows["location_" + flag.Key["location_flag_".Length..]], flag.Value));
    }
}
