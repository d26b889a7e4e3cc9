/*
 * Tests what the upgrade screen is told after a player or licence level step. The constructor
 * fills the repositories with regions, fish, licence configurations and game modes, then creates
 * the service over the same store. A test may add an owned licence, asks for a step from a
 * previous to a current level, and checks the regions, locations, fish cards and modes listed.
 * Something is listed when its level lies above the previous one and no higher than the current
 * one. For a player step, the owned licence further limits which locations and fish appear.
 */
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Tests.Core.Repository;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Implementations;

namespace Tidecall.Client.Tests.Data.Upgrades;

/// <summary>
/// Three regions opening at player levels 1, 4 and 5. The level-5 region "bay" has a harbour (licence 1:
/// perch, cod), a reef (licence 3: cod, eel) and a trench (licence 5: shark); eel needs licence 3.
/// </summary>
public sealed class UpgradeCalculationServiceTests : IDisposable
{
    /// <summary>
    /// Tests go on adding licences here after the service exists, so the service has to see records
    /// stored later than its own construction.
    /// </summary>
    private readonly InstalledRepositories _store = new();
    private readonly UpgradeCalculationService _service;

    public UpgradeCalculationServiceTests()
    {
        var assetMap = _store.Of<AssetMapEntry>();
        var regions = _store.Of<Region>();
        var localization = new TableLocalizationManager();
        Store(_store.Of<FishUpgradeLevelConfig>(), Enumerable.Range(1, 10).Select(level =>
            new FishUpgradeLevelConfig(level, new(level, level * 10, level), new(level, level * 10, level), new(level, level * 10, level), new(level, level * 10, level))).ToArray());
        // Perch lives in the pond and in the bay harbour. Its card id ends in "pond" even when the
        // bay is the region that opens, so moving this region or its fish changes the expected ids
        // below.
        Region("pond", 1, new Location(regions, "pond_shore", 1, ["fish_perch"]));
        Region("lake", 4, new Location(regions, "lake_dock", 1, ["fish_pike"]));
        Region("bay", 5,
            new Location(regions, "bay_harbour", 1, ["fish_perch", "fish_cod"]),
            new Location(regions, "bay_reef", 3, ["fish_cod", "fish_eel"]),
            new Location(regions, "bay_trench", 5, ["fish_shark"]));
        Fish("fish_perch", 1);
        Fish("fish_pike", 1);
        Fish("fish_cod", 1);
        Fish("fish_eel", 3);
        Fish("fish_shark", 5);
        // The number beside each licence level is the MaxPoints the tests expect: 100 at bay level
        // 1 and 400 at level 3.
        Store(_store.Of<VirtualItemLicense>(),
            new VirtualItemLicense("license_bay", "bay", [], [new(1, 100), new(2, 250), new(3, 400)], assetMap),
            new VirtualItemLicense("license_lake", "lake", [], [new(1, 80)], assetMap));
        Store(_store.Of<GameModeUnlockConfiguration>(), new GameModeUnlockConfiguration(GameMode.Tour, 4), new GameModeUnlockConfiguration(GameMode.Ranked, 5));
        // The stored player is at level 5, but the service answers for the levels passed in: the
        // step from 5 to 6 reports level 6.
        Store(_store.Of<UserProgress>(), new UserProgress(regions, _store.Of<VirtualItemFish>(), _store.Of<InventoryItemLicense>(), "progress", "player", 0, 5, 100, 0, 0));
        _service = new UpgradeCalculationService(_store.Factory);

        // This local function shares its name with the record type. A plain call runs the
        // function, while "new Region" still means the type.
        void Region(string id, int unlocksAt, params Location[] locations)
        {
            Store(regions, new Region(regions, assetMap, localization, id, unlocksAt, locations));
            // The tile key has two #VALUE# marks, and both are filled with the licence type's
            // name, so "Tile_bay_#VALUE#_#VALUE#" becomes "Tile_bay_Basic_License_Basic_License".
            Store(assetMap,
                new AssetMapEntry("region_" + id, "Region_" + id, "Region_" + id + "_Name", null, null, null),
                new AssetMapEntry("region_tile_region_" + id, "Tile_" + id + "_#VALUE#_#VALUE#", "Tile_" + id + "_Name", null, null, null));
            foreach (var location in locations)
            {
                Store(assetMap,
                    new AssetMapEntry("location_" + location.Id, "Picture_" + location.Id, "Name_" + location.Id, null, null, null),
                    new AssetMapEntry("location_flag_" + location.Id, "Flag_" + location.Id, null, null, null, null));
            }
        }

        // Stores a fish with its asset entry. The licence level given here is separate from that
        // of a location: a fish is reachable only when both are met.
        void Fish(string id, int licenceLevel)
        {
            var fish = new VirtualItemFish(regions, _store.Of<FishUpgradeLevelConfig>(), id, FishRarity.Common, 10, licenceLevel, 1, 3, 10, 30, assetMap);
            Store(_store.Of<VirtualItemBase>(), fish);
            Store(assetMap, new AssetMapEntry(id, "P_" + id, id + "_name", null, null, null));
        }
    }

    /// <summary>
    /// xUnit disposes the test class after each case, which releases the store before the next one
    /// is set up.
    /// </summary>
    public void Dispose() => _store.Dispose();

    /// <summary>
    /// Blocks until the records are stored, because constructors cannot await and the following
    /// lines rely on the data. A failed store surfaces as an AggregateException.
    /// </summary>
    private static void Store<T>(IRepository<T> repository, params T[] records) where T : class, IItem =>
        repository.CreateAsync(records).AsTask().Wait();

    /// <summary>
    /// Stores the licence as owned and also returns it, since a licence step takes the object
    /// itself while a player step finds it in the store.
    /// </summary>
    private InventoryItemLicense OwnLicense(string configId, int level, int points, LicenseType type)
    {
        var license = new InventoryItemLicense(_store.Of<VirtualItemBase>(), "owned_" + configId, "player", configId, level, points, type, []);
        Store(_store.Of<InventoryItemBase>(), license);
        return license;
    }

    [Fact]
    public void A_player_step_from_4_to_5_lists_what_opens_at_5_and_nothing_that_opened_at_4()
    {
        var upgrade = _service.CreatePlayerLevelUpgradeData(4, 5);

        var region = Assert.Single(upgrade.UnlockedRegions!);
        Assert.Equal(("bay", "Tile_bay_Name", "Tile_bay_Basic_License_Basic_License", true, 3, 5),
            (region.RegionId, region.RegionNameLocalizationKey, region.RegionImageAddressableKey, region.IsUnlocked, region.RegionOrderNumber, region.PlayerLevel));
        // With no licence owned, the region still shows a Basic licence at level 1 with 0 of 100
        // points.
        Assert.Equal(("Basic_License", 1, 0, 100, LicenseType.Basic),
            (region.LicenseInfo.LicenseTypeLocalizationKey, region.LicenseInfo.LicenseLevel, region.LicenseInfo.Points, region.LicenseInfo.MaxPoints, region.LicenseInfo.LicenseType));
        // Without a licence of the bay only its licence-1 harbour and that harbour's fish are reachable, each fish once.
        var location = Assert.Single(upgrade.UnlockedLocations!);
        Assert.Equal(("Name_bay_harbour", "Picture_bay_harbour", "Flag_bay_harbour"),
            (location.LocationNameLocalizationKey, location.LocationFlagAddressableKey, location.LocationImageAddressableKey));
        // Perch is listed although the pond already offered it from level 1: what counts is that
        // it can be caught in a newly opened region.
        Assert.Equal(new[] { "fish_perch_pond", "fish_cod_bay" }, upgrade.UnlockedFishes!.Select(card => card.Id));
        Assert.Equal(new[] { GameMode.Ranked }, upgrade.UnlockedGameModes);
        Assert.Equal((5, "PlayerLevel", "You_Unlocked"), (upgrade.CurrentUserLevel, upgrade.HeaderLocalizationKey, upgrade.SubHeaderLocalizationKey));
    }

    [Fact]
    public void A_player_step_reaches_the_locations_and_fish_the_owned_licence_allows()
    {
        // Level 3 reaches the harbour and the reef but not the trench, which needs 5, so shark is
        // missing from the expected cards.
        OwnLicense("license_bay", 3, 0, LicenseType.Basic);

        var upgrade = _service.CreatePlayerLevelUpgradeData(3, 5);

        // Regions come in the repository's order; within a region its locations and fish keep theirs.
        Assert.Equal(new[] { "bay", "lake" }, upgrade.UnlockedRegions!.Select(region => region.RegionId).Order());
        Assert.Equal(new[] { "Name_bay_harbour", "Name_bay_reef", "Name_lake_dock" },
            upgrade.UnlockedLocations!.Select(location => location.LocationNameLocalizationKey).Order());
        // Pike is filtered out because its place depends on whether lake or bay comes first; the
        // next assertion checks it alone. Cod lives in both the harbour and the reef and appears
        // once.
        Assert.Equal(new[] { "fish_perch_pond", "fish_cod_bay", "fish_eel_bay" }, upgrade.UnlockedFishes!.Select(card => card.Id).Where(id => !id.StartsWith("fish_pike")));
        Assert.Contains(upgrade.UnlockedFishes!, card => card.Id == "fish_pike_lake" && card.IsUnlocked);
        // Order sorts enum values by their number, so the expected array follows the numbers and
        // not the unlock levels.
        Assert.Equal(new[] { GameMode.Ranked, GameMode.Tour }, upgrade.UnlockedGameModes!.Order());
    }

    [Fact]
    public void A_step_that_unlocks_nothing_has_absent_lists_and_still_its_level_and_keys()
    {
        var upgrade = _service.CreatePlayerLevelUpgradeData(5, 6);

        // A list with nothing in it is null, not empty, so a reader has to check before going
        // through it.
        Assert.Equal((null, null, null, null), (upgrade.UnlockedRegions, upgrade.UnlockedLocations, upgrade.UnlockedFishes, upgrade.UnlockedGameModes));
        Assert.Equal((6, "PlayerLevel", "You_Unlocked"), (upgrade.CurrentUserLevel, upgrade.HeaderLocalizationKey, upgrade.SubHeaderLocalizationKey));
    }

    [Theory]
    [InlineData(LicenseType.Basic, "Tile_bay_Basic_License_Basic_License", "Basic_License")]
    [InlineData(LicenseType.Pro, "Tile_bay_Pro_License_Pro_License", "Pro_License")]
    public void A_licence_step_from_2_to_3_lists_the_licence_3_locations_and_fish_of_the_region(LicenseType type, string image, string typeKey)
    {
        // The 999 points exceed the level 3 limit of 400 and are expected back as 400 of 400.
        var license = OwnLicense("license_bay", 3, 999, type);

        var upgrade = _service.CreateLicenseLevelUpgradeData("bay", license, 2, 3);

        var region = Assert.Single(upgrade.UnlockedRegions!);
        Assert.Equal(image, region.RegionImageAddressableKey);
        Assert.Equal((typeKey, "NewLicenseLevel", 3, 400, 400, type),
            (region.LicenseInfo.LicenseTypeLocalizationKey, region.LicenseInfo.ContextLocalizationKey, region.LicenseInfo.LicenseLevel,
                region.LicenseInfo.Points, region.LicenseInfo.MaxPoints, region.LicenseInfo.LicenseType));
        // The harbour (1) opened before this step and the trench (5) is still out of reach, which
        // leaves only the reef (3).
        Assert.Equal(new[] { "Name_bay_reef" }, upgrade.UnlockedLocations!.Select(location => location.LocationNameLocalizationKey));
        // Cod also lives in the reef but needs only licence 1 and was already reachable in the
        // harbour. Eel needs 3 and is the only new fish.
        Assert.Equal(new[] { "fish_eel_bay" }, upgrade.UnlockedFishes!.Select(card => card.Id));
        Assert.Null(upgrade.UnlockedGameModes);
        // After a licence step, CurrentUserLevel carries the licence level 3, not the player's
        // level 5.
        Assert.Equal((3, "Congratulations", "YouLeveledUp"), (upgrade.CurrentUserLevel, upgrade.HeaderLocalizationKey, upgrade.SubHeaderLocalizationKey));
    }

    [Fact]
    public void Unknown_regions_and_two_licence_configurations_of_one_region_fail()
    {
        var license = OwnLicense("license_bay", 2, 0, LicenseType.Basic);
        // Added through the base-type repository, while the first bay licence went in through the
        // licence one; the clash below requires both to be visible together.
        Store(_store.Of<VirtualItemBase>(), new VirtualItemLicense("license_bay_again", "bay", [], [], _store.Of<AssetMapEntry>()));

        Assert.ThrowsAny<KeyNotFoundException>(() => _service.CreateLicenseLevelUpgradeData("nowhere", license, 1, 2));
        // The step opens the bay, whose licence configuration must be unique, so finding two
        // throws instead of picking one.
        Assert.Throws<InvalidOperationException>(() => _service.CreatePlayerLevelUpgradeData(4, 5));
    }
}
