/*
 * Supplies the data tests with in-memory repositories, a table-driven translator and short
 * builders for configuration and player records. Most builders create a record, hand it the
 * repositories it looks things up in, store it and return it, so a test can both use the object
 * and let other records find it by id. The repositories belong to one fixture instance, so tests
 * with separate fixtures share nothing.
 */
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;

namespace Tidecall.Client.Tests.Data;

/// <summary>Translates from a table and records every key it is asked for; an unknown key gives "Error: " + key.</summary>
public sealed class TableLocalizationManager : ILocalizationManager
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public List<string> Asked { get; } = new();

    public TableLocalizationManager Add(string key, string text)
    {
        // Adding a key again replaces its text.
        _texts[key] = text;
        return this;
    }

    public string GetTranslation(string localizationKey)
    {
        // Recorded before the lookup, so unknown keys and repeated requests are listed too.
        Asked.Add(localizationKey);
        return _texts.TryGetValue(localizationKey, out var text) ? text : "Error: " + localizationKey;
    }

    /// <summary>
    /// The language code is ignored; the same table answers and the key is recorded as usual.
    /// </summary>
    public string GetTranslationForLanguage(string localizationKey, string languageCode) => GetTranslation(localizationKey);

    public void ChangeLanguage(string languageCode) => throw new NotSupportedException();
}

/// <summary>
/// The configuration and player repositories the records resolve through, filled by the test. Fish go
/// to both the fish and the virtual-item repository, as the master repository hands them on in the game.
/// </summary>
public sealed class DataFixture
{
    public InMemoryRepository<Region> Regions { get; } = new();
    public InMemoryRepository<AssetMapEntry> AssetMap { get; } = new();
    public InMemoryRepository<FishUpgradeLevelConfig> UpgradeTable { get; } = new();
    public InMemoryRepository<VirtualItemBase> VirtualItems { get; } = new();
    public InMemoryRepository<VirtualItemFish> Fish { get; } = new();
    public InMemoryRepository<InventoryItemLicense> Licenses { get; } = new();
    public TableLocalizationManager Localization { get; } = new();

    /// <summary>
    /// Blocks until the items are stored, so builders can stay synchronous and a failed create
    /// surfaces in the test as an AggregateException.
    /// </summary>
    public static void Store<T>(IRepository<T> repository, params T[] items) where T : class, IItem =>
        repository.CreateAsync(items).AsTask().Wait();

    public Region Region(string id, int unlocksAtPlayerLevel, params Location[] locations)
    {
        var region = new Region(Regions, AssetMap, Localization, id, unlocksAtPlayerLevel, locations);
        Store(Regions, region);
        return region;
    }

    /// <summary>
    /// Unlike the other builders this stores nothing: a location becomes reachable when it is
    /// passed to Region, which stores the region holding it.
    /// </summary>
    public Location Location(string id, int unlocksAtLicenseLevel, params string[] fishes) =>
        new(Regions, id, unlocksAtLicenseLevel, fishes);

    public VirtualItemFish FishConfig(string id, FishRarity rarity = FishRarity.Common, int maxLevel = 10, int unlocksAtLicenseLvl = 1,
        float minWeight = 1f, float maxWeight = 3f, float minLength = 10f, float maxLength = 30f)
    {
        var fish = new VirtualItemFish(Regions, UpgradeTable, id, rarity, maxLevel, unlocksAtLicenseLvl,
            minWeight, maxWeight, minLength, maxLength, AssetMap);
        // One instance goes into both repositories, so a lookup through either gives the same
        // object.
        Store(Fish, fish);
        Store(VirtualItems, fish);
        return fish;
    }

    /// <summary>A table row whose four rarities cost the given cards; coins and experience follow from them.</summary>
    public FishUpgradeLevelConfig UpgradeRow(int level, int common, int rare, int epic, int legendary)
    {
        // An entry of 3 cards gets 300 and 30 as its other two amounts, so expected values can be
        // worked out from the card count.
        static FishUpgradeLevelConfig.CardUpgradeByRarity Entry(int cards) => new(cards, cards * 100, cards * 10);
        var row = new FishUpgradeLevelConfig(level, Entry(common), Entry(rare), Entry(epic), Entry(legendary));
        Store(UpgradeTable, row);
        return row;
    }

    public VirtualItemLicense LicenseConfig(string id, string regionId, params int[] pointsPerLevel)
    {
        // Levels count from 1 in argument order: points 10, 30 give level 1 with 10 and level 2
        // with 30. No arguments give a license without upgrades.
        var license = new VirtualItemLicense(id, regionId, Array.Empty<VirtualItemLicense.PerkSlot>(),
            pointsPerLevel.Select((points, index) => new VirtualItemLicense.Upgrade(index + 1, points)).ToList(), AssetMap);
        Store(VirtualItems, license);
        return license;
    }

    public InventoryItemLicense OwnedLicense(string configId, int level, int points = 0, LicenseType type = LicenseType.Basic)
    {
        // The id comes from the configuration id alone, so two owned licenses of one configuration
        // would share an id. The record gets the configuration's id and the repository to find it
        // in, so LicenseConfig has to store that configuration for it to resolve.
        var license = new InventoryItemLicense(VirtualItems, "owned_" + configId, "player", configId, level, points, type,
            Array.Empty<TidecallClient.Data.Runtime.Inventory.License.LicensePerkSlot>());
        Store(Licenses, license);
        return license;
    }
}
