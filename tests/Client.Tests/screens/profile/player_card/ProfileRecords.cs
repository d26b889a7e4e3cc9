/*
 * Keeps the records for the player card tests in memory, one repository per item type.
 * Configuration types are served by the repositories of a DataFixture, other types get an empty
 * repository on first request, and the helpers store into the same instances that a consumer of
 * the factory receives. TimeOut replaces the repository of a type, so call it before storing
 * records of that type and before a consumer takes that repository. Otherwise the records are gone
 * from the factory, or the consumer keeps reading the old instance.
 */
using Kavel.Repository.Client;
using Player;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using RewardConfigType = TidecallClient.Data.Meta.UserProgressRewardConfig.ProgressRewardType;

namespace Tidecall.Client.Tests.Screens.Profile.PlayerCard;

/// <summary>
/// In-memory records of the profile pages: the configuration of <see cref="DataFixture"/> behind a repository
/// factory, with helpers for the player's progress, owned fish, claim flags and progress rewards.
/// </summary>
internal sealed class ProfileRecords : IRepositoryFactory
{
    /// <summary>
    /// Each value must be an IRepository of its key type. The dictionary can only hold them as
    /// object, so the cast in RepositoryOf fails if an entry breaks this pairing.
    /// </summary>
    private readonly Dictionary<Type, object> _repositories = new();

    public ProfileRecords()
    {
        // These are the fixture's own instances, so records added through Data and records added
        // through Store land in the same place.
        _repositories[typeof(Region)] = Data.Regions;
        _repositories[typeof(AssetMapEntry)] = Data.AssetMap;
        _repositories[typeof(VirtualItemFish)] = Data.Fish;
        _repositories[typeof(VirtualItemBase)] = Data.VirtualItems;
        _repositories[typeof(InventoryItemLicense)] = Data.Licenses;
    }

    public DataFixture Data { get; } = new();

    public IRepository<T> RepositoryOf<T>() where T : class, IItem
    {
        if (!_repositories.TryGetValue(typeof(T), out var repository))
        {
            repository = new InMemoryRepository<T>();
            _repositories.Add(typeof(T), repository);
        }
        return (IRepository<T>)repository;
    }

    /// <summary>Makes the reads of <typeparamref name="T"/> time out <paramref name="times"/> times before they answer.</summary>
    public void TimeOut<T>(int times) where T : class, IItem => _repositories[typeof(T)] = new TimingOutRepository<T>(times);

    public void Store<T>(params T[] items) where T : class, IItem => DataFixture.Store(RepositoryOf<T>(), items);

    public UserProgress Player(int level, string userId = "player")
    {
        // The record id follows from the user: Player(5) stores "progress_player", and another
        // user id gives a separate record.
        var progress = new UserProgress(Data.Regions, Data.Fish, Data.Licenses, "progress_" + userId, userId, 0, level, 100, 0, 0);
        Store(progress);
        return progress;
    }

    /// <summary>
    /// The id follows from the configuration id, so OwnedFish("carp", 3) stores "owned_carp". The
    /// owner is fixed to "player".
    /// </summary>
    public void OwnedFish(string configId, int level) =>
        Store(new InventoryItemFish(Data.VirtualItems, Data.Licenses, Data.Regions, "owned_" + configId, "player", configId, level));

    public void Claimed(string locationId, bool unlockedAllFish, bool allFishMaxLevel) =>
        Store(new UserLocationProgress("player", locationId, unlockedAllFish, allFishMaxLevel));

    /// <summary>A location with its two progress rewards and its three asset entries.</summary>
    public Location Location(string regionId, string id, int unlocksAtLicenseLevel, string unlockedRewardItem, string maxLevelRewardItem, params string[] fishes)
    {
        // Both rewards carry the location id and differ by reward type, which is what tells them
        // apart.
        Store(new UserProgressRewardConfig(RewardConfigType.UnlockeAllFishes, id, new VirtualItemReference(Data.VirtualItems, 100, unlockedRewardItem)),
            new UserProgressRewardConfig(RewardConfigType.MaxLevelAllFishes, id, new VirtualItemReference(Data.VirtualItems, 25, maxLevelRewardItem)));
        // The keys are built from the location id: "lake" gives "account_progress_location_lake"
        // and "account_progress_location_flag_lake". A changed prefix here no longer matches a
        // lookup by these keys.
        DataFixture.Store(Data.AssetMap,
            new AssetMapEntry("account_progress_location_" + id, "Location_" + id, "Location_" + id + "_Name", null, null, null),
            new AssetMapEntry("account_progress_location_flag_" + id, "Flag_" + id, null, null, null, null));
        return Data.Location(id, unlocksAtLicenseLevel, fishes);
    }

    /// <summary>A region with its name entry.</summary>
    public Region Region(string id, int unlocksAtPlayerLevel, params Location[] locations)
    {
        DataFixture.Store(Data.AssetMap, new AssetMapEntry("region_" + id, "Region_" + id, "Region_" + id + "_Name", null, null, null));
        return Data.Region(id, unlocksAtPlayerLevel, locations);
    }
}

/// <summary>A repository whose predicate reads time out a given number of times, then answer.</summary>
internal sealed class TimingOutRepository<T>(int times) : InMemoryRepository<T> where T : class, IItem
{
    /// <summary>
    /// Counts the reads that time out as well as those that answer.
    /// </summary>
    public int Reads { get; private set; }

    public override ValueTask<IEnumerable<T>> GetAsync(Func<T, bool> predicate, CancellationToken cancellationToken = default)
    {
        // The count is compared before it is raised. With times = 2, the reads that see 0 and 1
        // throw, and the third sees 2 and answers, leaving Reads at 3.
        if (Reads++ < times)
        {
            throw new TimeoutException("The read timed out.");
        }
        return base.GetAsync(predicate, cancellationToken);
    }
}
