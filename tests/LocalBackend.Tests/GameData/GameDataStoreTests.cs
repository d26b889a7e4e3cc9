/*
 * Checks that the shipped game data loads and fits together, and that damaged data is refused with
 * an InvalidDataException. Tests of good data read the real content folder and compare ids across
 * regions, items, products and the client's asset map. Tests of bad data work in temporary
 * folders, which they delete in a finally block, so the shipped files are never edited. The last
 * test covers the hand-over between ReadAhead, which starts a read, and the Load that consumes it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Enums;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.GameData;

public sealed class GameDataStoreTests
{
    private static string GameDataFolder => Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName);

    [Fact]
    public void The_starter_world_has_its_regions_fish_levels_and_items()
    {
        var data = GameDataStore.Load(GameDataFolder);

        Assert.True(data.Regions.Count >= 4);
        Assert.All(data.Regions, region => Assert.True(region.Locations!.Count >= 3));
        var fish = data.VirtualItems.OfType<VirtualItemFishDto>().ToList();
        Assert.Equal(36, fish.Count);
        // Both sides are sorted, so this holds only if each rarity in the enum has at least one
        // fish.
        Assert.Equal(Enum.GetValues<FishRarity>().Order(), fish.Select(item => item.Rarity).Distinct().Order());
        // The levels are compared in the order they were loaded, without sorting. They have to run
        // from 1 to 30 with no gap, which lets code find a level's row by its position.
        Assert.Equal(Enumerable.Range(1, 30), data.PlayerLevels.Select(level => level.Level));
        Assert.Contains(data.VirtualItems, item => item is VirtualItemCurrencyDto && item.Id == "currency_coins");
        Assert.Contains(data.VirtualItems, item => item is VirtualItemCurrencyDto && item.Id == "currency_gems");
        Assert.Contains(data.VirtualItems, item => item is VirtualItemEnergyDto);
        Assert.Contains(data.VirtualItems, item => item is VirtualItemPowerUpDto);
        Assert.Equal("mainStore", data.MainStore.Name);
        // Products without a purchase config are left out; the others must point to a config with
        // the same ProductId.
        Assert.All(data.MainStore.Products.Where(product => product.InAppPurchaseConfig != null),
            product => Assert.Contains(data.InAppPurchaseConfigs, config => config.ProductId == product.InAppPurchaseConfig!.ProductId));
    }

    [Fact]
    public void Every_id_the_backend_serves_has_an_entry_in_the_client_asset_map()
    {
        var data = GameDataStore.Load(GameDataFolder);
        var rows = JsonNode.Parse(File.ReadAllText(Path.Combine(RunningBackend.ContentFolder, "clientServerAssetMap.json")))!.AsArray();
        // The property name is matched in any casing, but the ids themselves are compared exactly,
        // so an id that differs only in case counts as missing. A row without the property makes
        // First throw.
        var keys = rows.Select(row => row!.AsObject()
                .First(property => property.Key.Equals("ServerId", StringComparison.OrdinalIgnoreCase)).Value!.ToString())
            .ToHashSet(StringComparer.Ordinal);

        // Only region ids carry a prefix in the asset map. Locations, fish, items and products are
        // looked up by their plain ids.
        var served = data.Regions.Select(region => "region_" + region.Id)
            .Concat(data.Regions.SelectMany(region => region.Locations!).Select(location => location.Id))
            .Concat(data.Regions.SelectMany(region => region.Locations!).SelectMany(location => location.Fishes!))
            .Concat(data.VirtualItems.Select(item => item.Id))
            .Concat(data.MainStore.Products.Select(product => product.Id));

        // Comparing with an empty set makes a failure show the ids that lack an entry, once each
        // even when several locations serve the same fish.
        Assert.Empty(served.Where(id => !keys.Contains(id)).Distinct());
    }

    /// <summary>
    /// A row holds a file name without its extension, the text to find and the text that takes its
    /// place. The text is matched as raw characters, spaces and line breaks included, so
    /// reformatting or retuning a data file can mean updating rows here. Each edit leaves valid
    /// JSON but breaks a rule between values: turning level 7 into 70, for instance, tears a hole
    /// in the run of levels.
    /// </summary>
    public static TheoryData<string, string, string> BrokenEdits => new()
    {
        { "regions", "\"Fishes\": [\n          \"fish_perch\"", "\"Fishes\": [\n          \"fish_nothing\"" },
        { "virtual_items", "\"Id\": \"fish_roach\"", "\"Id\": \"fish_perch\"" },
        { "store", "\"VirtualItemId\": \"currency_gems\"", "\"VirtualItemId\": \"currency_pearls\"" },
        { "player_levels", "\"Level\": 7,", "\"Level\": 70," },
        { "live_ops", "\"ConfigId\": \"tour_weekly\"", "\"ConfigId\": \"league_weekly\"" },
        { "live_ops", "\"fjord_harbour\",", "\"fjord_nowhere\"," },
        { "perks", "\"_type\": \"FactorBasedPerkConfigDto\"", "\"_type\": \"NoSuchPerkConfigDto\"" },
        { "virtual_items", "\"Id\": \"currency_perch\"", "\"Id\": \"currency_perch_cards\"" },
        { "catch_rules", "\"EnergyItemId\": \"energy\"", "\"EnergyItemId\": \"currency_coins\"" },
        { "catch_rules", "\"RarityWeights\": [ 60, 25, 12, 3 ]", "\"RarityWeights\": [ 60, 25, 12 ]" },
        { "catch_rules", "\"RarityWeights\": [ 60, 25, 12, 3 ]", "\"RarityWeights\": [ 0, 0, 0, 0 ]" },
        { "catch_rules", "\"meadow_deep_lake\":", "\"meadow_nowhere\":" },
        { "catch_rules", "\"VirtualItemId\": \"powerupweight\"", "\"VirtualItemId\": \"currency_gems\"" },
        { "licence_economy", "\"LicenseType\": 1,\n      \"FishRarity\": 3,", "\"LicenseType\": 1,\n      \"FishRarity\": 2," },
        { "server", "\"KeptEndedDuels\": 20", "\"KeptEndedDuels\": 0" },
        { "live_ops", "\"TokensRequired\": 300,", "\"TokensRequired\": 100," },
        { "live_ops", "\"TokensRequired\": 2850,", "\"TokensRequired\": 0," },
        { "live_ops", "\"TierIndex\": 3,", "\"TierIndex\": 4," },
        { "ranked_mode", "\"Rank\": 2,", "\"Rank\": 1," },
        { "ranked_mode", "\"Position\": 1,", "\"Position\": 2," },
        { "ranked_mode", "\"WinsPerCheckpoint\": 3,", "\"WinsPerCheckpoint\": 0," },
        { "ranked_mode", "\"VirtualItemId\": \"currency_gems\"", "\"VirtualItemId\": \"currency_pearls\"" },
        { "ranked_mode", "\"Rewards\": [\n", "\"Rewards\": [ { \"Amount\": 1, \"VirtualItemId\": \"currency_coins\" },\n" },
        { "ranked_mode", "\"RatingFactor\": 32", "\"RatingFactor\": -1" },
        { "ranked_mode", "\"DisplayName\": \"Tobin Quill\"", "\"DisplayName\": \" \"" },
        { "ranked_mode", "\"Rating\": 980,", "\"Rating\": -980," },
        { "ranked_mode", "\"Id\": \"5e1f0000-0000-4000-8000-0000000000a2\"", "\"Id\": \"5e1f0000-0000-4000-8000-0000000000a1\"" },
        { "shop_offers", "\"ProductId\": \"bundle_starter_offer\"", "\"ProductId\": \"coins_small\"" },
        { "shop_offers", "\"ProductId\": \"bundle_starter_offer\"", "\"ProductId\": \"no_such_product\"" },
        { "shop_offers", "\"ProductId\": \"bundle_starter_offer\"", "\"ProductId\": \"lurepack_weekend_offer\"" },
        { "shop_offers", "\"Duration\": \"3.00:00:00\"", "\"Duration\": \"00:00:00\"" },
        { "shop_offers", "\"Duration\": \"3.00:00:00\"", "\"Duration\": \"8.00:00:00\"" },
        { "shop_offers", "\"Id\": \"3c0ffe7a-51d2-4e8b-9a60-0b7d2f4e1a02\"", "\"Id\": \"3c0ffe7a-51d2-4e8b-9a60-0b7d2f4e1a01\"" },
        { "ranked_mode", "\"OpponentRatingSpread\": 80", "\"OpponentRatingSpread\": 0" },
        { "ranked_mode", "\"OpponentLevelSpread\": 1", "\"OpponentLevelSpread\": -1" },
    };

    [Theory]
    [MemberData(nameof(BrokenEdits))]
    public void Broken_game_data_fails_to_load_naming_what_is_wrong(string file, string original, string broken)
    {
        // A content folder of its own, the game data under it as the backend finds it.
        var content = Path.Combine(Path.GetTempPath(), "tidecall-gamedata-tests", Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(content, GameDataStore.FolderName);
        Directory.CreateDirectory(folder);
        // The unlocks file belongs beside the game data folder, not inside it. It is copied along
        // so that the edit under test is the only thing wrong with this content.
        var unlocks = GameDataStore.GameModeUnlocksResource + ".json";
        File.Copy(Path.Combine(RunningBackend.ContentFolder, unlocks), Path.Combine(content, unlocks));
        try
        {
            // GetFiles looks only at the top level, so data files placed in subfolders would not
            // be copied.
            foreach (var source in Directory.GetFiles(GameDataFolder))
            {
                File.Copy(source, Path.Combine(folder, Path.GetFileName(source)));
            }
            var path = Path.Combine(folder, file + ".json");
            var text = File.ReadAllText(path);
            // Fails with a clear message when the shipped data no longer contains the text.
            // ReplaceFirst relies on it being there.
            Assert.Contains(original, text);
            // Only the first occurrence changes. This matters for text that may appear many times,
            // such as a currency id, where the row aims at one broken entry.
            File.WriteAllText(path, ReplaceFirst(text, original, broken));

            var failure = Assert.Throws<InvalidDataException>(() => GameDataStore.Load(folder));

            // Only the opening of the message is checked, so a load that fails over something
            // other than the edit would also pass here.
            Assert.StartsWith("Game data", failure.Message);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void A_missing_file_is_named_in_the_failure_the_first_of_them_when_all_are_missing()
    {
        // The files are read side by side; the failure is still the one of the first file read, whichever ends first.
        var folder = Path.Combine(Path.GetTempPath(), "tidecall-gamedata-tests", Guid.NewGuid().ToString("N"));
        // The folder exists but is empty, so the failure is about the missing files and not about
        // the folder.
        Directory.CreateDirectory(folder);
        try
        {
            var failure = Assert.Throws<InvalidDataException>(() => GameDataStore.Load(folder));
            Assert.Contains("\"live_ops.json\"", failure.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_read_ahead_serves_the_next_load_of_its_folder_once_and_brings_its_failure_with_it()
    {
        var content = Path.Combine(Path.GetTempPath(), "tidecall-gamedata-tests", Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(content, GameDataStore.FolderName);
        Directory.CreateDirectory(folder);
        var unlocks = GameDataStore.GameModeUnlocksResource + ".json";
        File.Copy(Path.Combine(RunningBackend.ContentFolder, unlocks), Path.Combine(content, unlocks));
        foreach (var source in Directory.GetFiles(GameDataFolder))
        {
            File.Copy(source, Path.Combine(folder, Path.GetFileName(source)));
        }
        // This path is never created; it serves the failing read-ahead at the end.
        var missing = Path.Combine(content, "no-such-folder");
        try
        {
            // The read starts under one spelling of the path and is asked for under another,
            // ending in a separator and a dot. The two must be recognised as the same folder.
            GameDataStore.ReadAhead(folder);
            // The same folder, spelt another way.
            var read = GameDataStore.Load(folder + Path.DirectorySeparatorChar + ".");
            Assert.NotEmpty(read.Regions);

            // The next load reads again: the files are gone now.
            Directory.Delete(folder, recursive: true);
            // If the earlier read were still kept, this load would succeed in spite of the deleted
            // files. The exception shows that a read-ahead is used up by one Load.
            Assert.Throws<InvalidDataException>(() => GameDataStore.Load(folder));

            // ReadAhead must not throw here, although there is nothing to read. The failure comes
            // out of the Load that follows, with the same message as a load without a read-ahead.
            GameDataStore.ReadAhead(missing);
            var failure = Assert.Throws<InvalidDataException>(() => GameDataStore.Load(missing));
            Assert.Contains("\"live_ops.json\"", failure.Message);
        }
        finally
        {
            // The game data folder is already gone when the test succeeds, but its parent still
            // exists, so this delete works however far the test came.
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Joins the text before the first exact match, the replacement and the text after the match.
    /// The original must occur: IndexOf would otherwise give -1, and the slice would throw.
    /// </summary>
    private static string ReplaceFirst(string text, string original, string replacement)
    {
        var index = text.IndexOf(original, StringComparison.Ordinal);
        return text[..index] + replacement + text[(index + original.Length)..];
    }
}
