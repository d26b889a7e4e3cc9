/*
 * Builds the in-memory records that the lure tests feed to their view models, and serves them
 * through a repository factory. A test first describes fish and regions, then the player's level,
 * owned fish and fish cards, and passes Factory to the model under test. The factory hands out the
 * same repository objects that the helper methods write to, so a later Own or HoldCards changes
 * what a live model reads.
 */
using Kavel.Repository.Client;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;

namespace Tidecall.Client.Tests.Screens.Profile.Lures;

/// <summary>
/// The records the lure cards are built from, in memory: fish with their asset-map rows and a five-level upgrade
/// table (a common fish's next level costs 2 cards), regions with theirs, the player's fish, fish cards, licences
/// and progress. The factory hands these out and an empty repository for any other type.
/// </summary>
internal sealed class LureData
{
    public LureData()
    {
        for (int level = 1; level <= 5; level++)
        {
            // The costs are the same in all five rows, so what a common fish needs for its next
            // level does not depend on its level.
            Data.UpgradeRow(level, 2, 3, 4, 5);
        }
    }

    public DataFixture Data { get; } = new();

    public InMemoryRepository<InventoryItemFish> OwnedFish { get; } = new();

    public InMemoryRepository<InventoryItemFishCurrency> Cards { get; } = new();

    public InMemoryRepository<UserProgress> Progress { get; } = new();

    /// <summary>
    /// Created on first use and then kept, so models given this factory share one set of
    /// repositories, including the empty ones made on demand.
    /// </summary>
    public IRepositoryFactory Factory => _factory ??= new Repositories(this);

    private Repositories? _factory;

    /// <summary>A fish "fish_" + name with its name key "Fish_" + name.</summary>
    public VirtualItemFish Fish(string name, FishRarity rarity = FishRarity.Common, int licenceLevel = 1)
    {
        DataFixture.Store(Data.AssetMap, new AssetMapEntry("fish_" + name, "P_" + name, "Fish_" + name, null, null, null));
        return Data.FishConfig("fish_" + name, rarity, maxLevel: 5, unlocksAtLicenseLvl: licenceLevel);
    }

    /// <summary>A region with one location per fish list, its asset-map row and a licence configuration.</summary>
    public Region Region(string id, int unlocksAtPlayerLevel, params string[][] locations)
    {
        DataFixture.Store(Data.AssetMap, new AssetMapEntry("region_" + id, "Region_" + id, "Region_" + id + "_Name", null, null, null));
        Data.LicenseConfig("license_" + id, id, 0, 100, 250);
        // Location ids are the region id and the index of the list, as in "lakes_0" and "lakes_1".
        return Data.Region(id, unlocksAtPlayerLevel,
            locations.Select((fish, index) => Data.Location(id + "_" + index, 1, fish.Select(name => "fish_" + name).ToArray())).ToArray());
    }

    /// <summary>
    /// Adds the fish or, if it is already owned, replaces its record. It also sets the card count,
    /// so calling it without cards after HoldCards puts that count back to 0.
    /// </summary>
    public void Own(string name, int level, int cards = 0)
    {
        var fish = new InventoryItemFish(Data.VirtualItems, Data.Licenses, Data.Regions, "owned_" + name, "player", "fish_" + name, level);
        if (OwnedFish.Get(owned => owned.Id == fish.Id).Any())
        {
            // Waits for the update to complete, so the new record is in place when the method
            // returns.
            OwnedFish.UpdateAsync([fish]).AsTask().Wait();
        }
        else
        {
            DataFixture.Store(OwnedFish, fish);
        }
        HoldCards(name, cards);
    }

    /// <summary>
    /// Sets the number of cards held; it does not add to it. The first call for a fish stores a
    /// record and later ones update it, which lets a test raise a change on an existing record.
    /// </summary>
    public void HoldCards(string name, int cards)
    {
        var id = "currency_" + name;
        var held = new InventoryItemFishCurrency(Data.VirtualItems, "cards_" + name, "player", id, cards);
        if (Cards.Get(owned => owned.ConfigId == id).Any())
        {
            Cards.UpdateAsync([held]).AsTask().Wait();
        }
        else
        {
            DataFixture.Store(Cards, held);
        }
    }

    /// <summary>
    /// Stores the progress record without looking for an earlier one, unlike Own and HoldCards, so
    /// call it once per test.
    /// </summary>
    public void Player(int level) =>
        DataFixture.Store(Progress, new UserProgress(Data.Regions, Data.Fish, Data.Licenses, "progress", "player", 0, level, 100, 0, 0));

    private sealed class Repositories(LureData data) : IRepositoryFactory
    {
        private readonly Dictionary<Type, object> _others = [];

        /// <summary>
        /// Picks the repository by the name of the record type. A type not listed gets an empty
        /// repository that is kept in _others, so asking twice returns the same one. A new kind of
        /// record in this class needs its own line here, or models will find it empty.
        /// </summary>
        public IRepository<T> RepositoryOf<T>() where T : class, IItem => (IRepository<T>)(typeof(T).Name switch
        {
            nameof(Region) => data.Data.Regions,
            nameof(AssetMapEntry) => data.Data.AssetMap,
            nameof(VirtualItemFish) => data.Data.Fish,
            nameof(VirtualItemBase) => data.Data.VirtualItems,
            nameof(FishUpgradeLevelConfig) => data.Data.UpgradeTable,
            nameof(InventoryItemLicense) => data.Data.Licenses,
            nameof(InventoryItemFish) => data.OwnedFish,
            nameof(InventoryItemFishCurrency) => data.Cards,
            nameof(UserProgress) => data.Progress,
            _ => _others.TryGetValue(typeof(T), out var repository) ? repository : _others[typeof(T)] = new InMemoryRepository<T>(),
        });
    }
}
