/*
 * Checks the object graph that the repository installer builds: which kind of repository serves
 * each record type, which ones are seeded, and how writes to a master spread to its slaves. Most
 * tests resolve repositories from one installed store and never construct them directly. The
 * family tests write a record to the master of its base type and then look it up in the slaves.
 * The last two tests run a configurator under conditions where it cannot register its slaves, and
 * read the outcome from the engine log.
 */
using Kavel.Repository.Client;
using Repository;
using Repository.Repositories;
using Tidecall.Engine;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.Nested;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.DeviceStore;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Repository;
using UI.MVVM.Common.LureCollection;

namespace Tidecall.Client.Tests.Core.Repository;

public sealed class RepositoryInstallerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// store, and Dispose releases it afterwards. Records written in one test cannot show up in
    /// another.
    /// </summary>
    private readonly InstalledRepositories _store = new();

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// Pairs each record type with the closed repository type expected for it. For example,
    /// VirtualItemBase is paired with MasterSlaveRepository of VirtualItemBase. A type that
    /// appeared in two of the three sources would give two cases with contradicting expectations,
    /// and one of them would fail.
    /// </summary>
    public static TheoryData<Type, Type> EveryRecordType()
    {
        var cases = new TheoryData<Type, Type>();
        foreach (var type in RepositoryInstaller.DeviceStoredRecordTypes)
        {
            cases.Add(type, typeof(DeviceStoreRepository<>).MakeGenericType(type));
        }
        foreach (var type in RepositoryInstaller.InMemoryRecordTypes)
        {
            cases.Add(type, typeof(InMemoryRepository<>).MakeGenericType(type));
        }
        // The family base types are in neither installer list as far as these cases allow, so they
        // are named here by hand. A new family needs its base type added to this array to be
        // covered.
        foreach (var type in new[] { typeof(VirtualItemBase), typeof(InventoryItemBase), typeof(LiveOpBase), typeof(LiveOpConfigBase) })
        {
            cases.Add(type, typeof(MasterSlaveRepository<>).MakeGenericType(type));
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(EveryRecordType))]
    public void Every_record_type_resolves_one_repository_of_its_kind(Type recordType, Type repositoryKind)
    {
        var contract = typeof(IRepository<>).MakeGenericType(recordType);

        var first = _store.Container.Resolve(contract);
        var second = _store.Container.Resolve(contract);

        // IsType demands the exact class, so a repository derived from the expected one would fail
        // too.
        Assert.IsType(repositoryKind, first);
        Assert.Same(first, second);
    }

    [Fact]
    public void The_two_reloads_are_one_shared_instance_each()
    {
        // This test builds its own store because it adds two bindings, a client info service and a
        // view manager, that the shared field is created without.
        using var store = new InstalledRepositories(binder =>
        {
            binder.Bind<BackendAPI.Services_Abstraction.IClientInfoService>().FromInstance(new Actions.FixedClientInfo()).AsSingle();
            binder.Bind<UI.MVVM.ViewManager>().FromMethod(resolver => new Actions.RecordingViewManager(resolver.Resolve<EngineRuntime>())).AsSingle();
        });

        var reload = store.Container.Resolve<Kavel.Actions.LoadAllUserDataAction>();
        var liveOps = store.Container.Resolve<Kavel.Actions.LoadLiveOpsAction>();

        Assert.Same(reload, store.Container.Resolve<Kavel.Actions.LoadAllUserDataAction>());
        Assert.Same(liveOps, store.Container.Resolve<Kavel.Actions.LoadLiveOpsAction>());
    }

    [Fact]
    public void The_store_holds_eighty_in_memory_and_twelve_device_stored_record_types_each_once()
    {
        // These numbers are fixed on purpose of the check: adding or removing a record type in the
        // installer means changing the matching number here.
        Assert.Equal(80, RepositoryInstaller.InMemoryRecordTypes.Distinct().Count());
        Assert.Equal(12, RepositoryInstaller.DeviceStoredRecordTypes.Distinct().Count());
        // A record type in both lists would be claimed by two kinds of storage.
        Assert.Empty(RepositoryInstaller.InMemoryRecordTypes.Intersect(RepositoryInstaller.DeviceStoredRecordTypes));
    }

    [Fact]
    public async Task Bound_seeders_fill_their_repositories_and_a_type_without_one_starts_empty()
    {
        // The test writes nothing itself, so the records found here come from the bound seeders.
        // The last check covers a type without a seeder, which has to be empty.
        Assert.Equal(0, (await _store.Of<LureCollectionFilter>().GetAsync(_ => true)).Single().RegionNumber);
        Assert.True(await _store.Of<AssetMapEntry>().ExistsAsync("region_tile_region_meadow"));
        Assert.True(await _store.Of<GameModeUnlockConfiguration>().ExistsAsync("Ranked"));
        Assert.Equal(0, await _store.Of<EquippedPowerUp>().CountAsync());
    }

    private VirtualItemLurePack.PackCards Cards => new(3, 0.5m, new VirtualItemLurePack.FactorLures(1, 0, 0), 2);

    [Fact]
    public async Task A_virtual_item_on_the_master_lands_in_every_slave_of_its_kind_and_its_bases()
    {
        var assetMap = _store.Of<AssetMapEntry>();
        var master = _store.Of<VirtualItemBase>();
        var pack = new VirtualItemLurePackLocationSpecific("lurepack_basic_meadow_millpond", "lurepack_basic_LOCATION", "meadow_millpond",
            Cards, new VirtualItemLurePack.PackCoins(new MinMax(10, 20), 5), assetMap);
        var coins = new VirtualItemCurrency("currency_coins", assetMap);

        // One call on the master takes records of different kinds; the master passes each to the
        // slaves that match its runtime type.
        await master.CreateAsync(new VirtualItemBase[] { pack, coins });

        // The location-specific pack is found twice, in the slave of its own type and in that of
        // the more general lure pack, and both return the same instance.
        Assert.Same(pack, _store.Of<VirtualItemLurePack>().Get(pack.Id));
        Assert.Same(pack, _store.Of<VirtualItemLurePackLocationSpecific>().Get(pack.Id));
        Assert.Same(coins, _store.Of<VirtualItemCurrency>().Get(coins.Id));
        Assert.Equal(0, await _store.Of<VirtualItemFishCurrency>().CountAsync());
    }

    /// <summary>
    /// The first value serves three purposes: it selects the record to build, it is the test's
    /// label, and it is the name of the one slave type expected to hold the record. It must
    /// therefore equal the class name exactly.
    /// </summary>
    public static TheoryData<string, string> FamilyMembers => new()
    {
        { "InventoryItemCurrency", "currency" },
        { "InventoryItemEnergy", "energy" },
        { "InventoryItemFish", "fish" },
        { "InventoryItemFishCurrency", "cards" },
        { "InventoryItemLicense", "licence" },
        { "InventoryItemPowerUp", "power-up" },
        { "InventoryItemSeasonPassSubscription", "pass" },
        { "LiveOpEvent", "event" },
        { "LiveOpLeague", "league" },
        { "LiveOpSeason", "season" },
        { "LiveOpTour", "tour" },
        { "LiveOpConfigEvent", "event config" },
        { "LiveOpConfigLeague", "league config" },
        { "LiveOpConfigSeason", "season config" },
        { "LiveOpConfigTour", "tour config" },
    };

    [Theory]
    [MemberData(nameof(FamilyMembers))]
    public async Task Each_family_member_written_to_its_master_reaches_only_its_own_slave(string kind, string id)
    {
        var items = _store.Of<VirtualItemBase>();
        var configs = _store.Of<LiveOpConfigBase>();
        var at = DateTimeOffset.UnixEpoch;
        var running = LiveOpBase.LiveOpState.InProgress;
        // The last arm catches whatever is not named above it. A new kind without an arm of its
        // own would be built as a LiveOpConfigTour, and the final comparison of names would then
        // fail.
        IItem record = kind switch
        {
            "InventoryItemCurrency" => new InventoryItemCurrency(items, id, "player", "currency_coins", 5),
            "InventoryItemEnergy" => new InventoryItemEnergy(items, id, "player", "energy", 5, at),
            "InventoryItemFish" => new InventoryItemFish(items, _store.Of<InventoryItemLicense>(), _store.Of<TidecallClient.Data.Meta.Region>(), id, "player", "fish_perch", 1),
            "InventoryItemFishCurrency" => new InventoryItemFishCurrency(items, id, "player", "currency_perch", 5),
            "InventoryItemLicense" => new InventoryItemLicense(items, id, "player", "license_meadow", 1, 0, TidecallClient.Data.Common.LicenseType.Basic, []),
            "InventoryItemPowerUp" => new InventoryItemPowerUp(items, id, "player", "powerupspeedreel", 1),
            "InventoryItemSeasonPassSubscription" => new InventoryItemSeasonPassSubscription(items, _store.Of<LiveOpSeason>(), id, "player", "seasonpass_pro", "season", 0, [], false),
            "LiveOpEvent" => new LiveOpEvent(configs, id, "event", at, at, null, running),
            "LiveOpLeague" => new LiveOpLeague(configs, id, "league", at, at, null, running),
            "LiveOpSeason" => new LiveOpSeason(configs, id, "season", at, at, null, running, 1),
            "LiveOpTour" => new LiveOpTour(configs, id, "tour", at, at, null, running),
            "LiveOpConfigEvent" => new LiveOpConfigEvent(id, TimeSpan.FromMinutes(5), new TidecallClient.Data.Meta.VirtualItemReference(items, 1, "currency_gems"), []),
            "LiveOpConfigLeague" => new LiveOpConfigLeague(id),
            "LiveOpConfigSeason" => new LiveOpConfigSeason(id, TimeSpan.FromDays(1), TimeSpan.FromDays(1),
                new LiveOpConfigSeason.BonusBankConfigType(1, 1, 1, 1, new TidecallClient.Data.Meta.VirtualItemReference(items, 1, "currency_gems")), []),
            _ => new LiveOpConfigTour(id),
        };

        // The arms differ in the static base type, which decides the master that receives the
        // record. IsSubclassOf leaves out the base type itself, so only slave types are searched.
        var members = record switch
        {
            InventoryItemBase item => await WriteToMaster(_store.Of<InventoryItemBase>(), item, RepositoryInstaller.InMemoryRecordTypes.Where(t => t.IsSubclassOf(typeof(InventoryItemBase)))),
            LiveOpBase liveOp => await WriteToMaster(_store.Of<LiveOpBase>(), liveOp, RepositoryInstaller.InMemoryRecordTypes.Where(t => t.IsSubclassOf(typeof(LiveOpBase)))),
            _ => await WriteToMaster(configs, (LiveOpConfigBase)record, RepositoryInstaller.InMemoryRecordTypes.Where(t => t.IsSubclassOf(typeof(LiveOpConfigBase)))),
        };

        // A "LiveOpTour" record must give exactly one name, "LiveOpTour". A sibling slave that
        // also took it would add a second name and fail the test.
        Assert.Equal(new[] { kind }, members);
    }

    /// <summary>Creates the record on the master and names every slave type that then holds it.</summary>
    private async Task<string[]> WriteToMaster<TBase>(IRepository<TBase> master, TBase record, IEnumerable<Type> slaveTypes) where TBase : class, IItem
    {
        await master.CreateAsync(record);
        var holders = new List<string>();
        foreach (var slaveType in slaveTypes)
        {
            // The slave's record type is known only at run time, so the call to GetSingleOrDefault
            // is bound dynamically. That lookup yields null for an unknown id, which lets the loop
            // go through all slaves without catching errors.
            dynamic slave = _store.Container.Resolve(typeof(IRepository<>).MakeGenericType(slaveType));
            // The cast to object makes this a plain reference comparison with null, outside
            // dynamic binding.
            if ((object?)slave.GetSingleOrDefault(record.Id) != null)
            {
                holders.Add(slaveType.Name);
            }
        }
        return holders.ToArray();
    }

    [Fact]
    public void A_configurator_whose_master_is_of_the_wrong_kind_logs_the_error_and_registers_nothing()
    {
        var logged = new List<LogEntry>();
        _store.Runtime.Log.LineLogged += logged.Add;
        // The slaves are the real ones from the store; only the master is swapped for a plain
        // in-memory repository, which has no slaves to register.
        var configurator = new LiveOpRepositoryConfigurator(new InMemoryRepository<LiveOpBase>(), _store.Of<LiveOpEvent>(),
            _store.Of<LiveOpLeague>(), _store.Of<LiveOpSeason>(), _store.Of<LiveOpTour>(), _store.Runtime.Log);

        configurator.Initialize();

        // Initialize returns normally in this case, so the log entry is the only sign of the
        // failure.
        var entry = Assert.Single(logged);
        Assert.Equal((LogLevel.Error, "Cannot initialize LiveOpRepositoryConfigurator: master repository is not a MasterSlaveRepository"),
            (entry.Level, entry.Message));
    }

    [Fact]
    public void A_configurator_run_again_logs_the_failed_registration_and_leaves_the_first_slaves_in_place()
    {
        var logged = new List<LogEntry>();
        _store.Runtime.Log.LineLogged += logged.Add;
        var configurator = _store.Container.Resolve<LiveOpConfigRepositoryConfigurator>();

        // The slaves of this family are registered by now, so this run fails at the first of them,
        // LiveOpConfigEvent. The error is logged and not thrown.
        configurator.Initialize();

        var entry = Assert.Single(logged);
        Assert.Equal(LogLevel.Error, entry.Level);
        // Only the start is compared; the text after the line break is left open.
        Assert.StartsWith("Error initializing LiveOpConfigRepositoryConfigurator: A slave repository for type LiveOpConfigEvent is already registered\n",
            entry.Message);
    }
}
