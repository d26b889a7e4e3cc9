/*
 * Checks the wiring of the installed repositories: which seeder each record type gets, in which
 * order seeders are bound, and that real reads through the container fill the repositories. The
 * expected pairs stand in one table, compared both with the seeder found inside each resolved
 * repository and with the container's full list of actions. The record types under test come from
 * the installer's own lists. Free packs are seeded from scripted backend answers, which must be
 * registered before the first read; the other seeders that are read use the build's content or
 * fixed defaults.
 */
using System.Reflection;
using Actions;
using Actions.HomeFreePack;
using Actions.Initialize;
using Assets.Scripts.Actions.Initialize;
using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Domain.Entities;
using Configs.Analytics;
using Configs.Region;
using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Repository.Client;
using Player;
using Repository;
using SharedContracts.DTOs;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Tests.Core.Repository;
using Tidecall.Client.Ui.Components;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;
using TidecallClient.Repository;
using UI.MVVM.Common.LureCollection;

namespace Tidecall.Client.Tests.Actions.Initialize;

public sealed class SeederInstallationTests : IDisposable
{
    /// <summary>
    /// The order of the entries matters as well as the pairs, because the binding test compares the
    /// values in sequence. A new seeder must be entered at the position where the installer binds
    /// it.
    /// </summary>
    private static readonly Dictionary<Type, Type> SeederOf = new()
    {
        [typeof(AudioSettings)] = typeof(InitializeAudioSettingsAction),
        [typeof(LocalGameData)] = typeof(InitializeLocalGameDataAction),
        [typeof(GraphicsSettings)] = typeof(InitializeGraphicsSettingsAction),
        [typeof(MapSelectionData)] = typeof(InitializeMapSelectionDataAction),
        [typeof(ClientInfo)] = typeof(InitializeClientInfoDataAction),
        [typeof(MetricSettings)] = typeof(InitializeMetricSettingsAction),
        [typeof(LastPlayedGameData)] = typeof(InitializeLastPlayedGameModeDataAction),
        [typeof(MaintenanceTimerData)] = typeof(InitializeMaintenanceTimerDataAction),
        [typeof(CasualCheckpointData)] = typeof(InitializeCasualCheckpointDataAction),
        [typeof(SessionInfo)] = typeof(InitializeSessionInfoDataAction),
        [typeof(RegionConfiguration)] = typeof(InitializeRegionConfigurationAction),
        [typeof(FlagInfo)] = typeof(InitializeFlagInfoRepository),
        [typeof(LanguageData)] = typeof(InitializeSupportedLanguagesAction),
        [typeof(StoreNavigationData)] = typeof(InitializeStoreNavigationDataAction),
        [typeof(UserShopFreePack)] = typeof(InitializeShopFreePackAction),
        [typeof(UserHomeFreePack)] = typeof(InitializeHomeFreePackAction),
        [typeof(PlayModeInfoData)] = typeof(InitializePlayModeInfoDataAction),
        [typeof(UiToSceneTransitionData)] = typeof(InitializeLocationInfoAnimationDataAction),
        [typeof(AnalyticEventLocalData)] = typeof(InitializeAnalyticEventLocalDataAction),
        [typeof(LureCollectionFilter)] = typeof(InitializeLurecollectionFilterAction),
        [typeof(AssetMapEntry)] = typeof(InitializeAssetMapsAction),
        [typeof(GameModeUnlockConfiguration)] = typeof(InitializeGameModeUnlockConfigurationsAction),
    };

    /// <summary>
    /// Three different ids, so that a seeder mixing up the player's id with a pack's id, or the two
    /// packs, is noticed.
    /// </summary>
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");
    private static readonly Guid Shop = Guid.Parse("00000000-0000-0000-0000-0000000000f1");
    private static readonly Guid Home = Guid.Parse("00000000-0000-0000-0000-0000000000f2");

    private readonly InstalledRepositories _store = new();

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// Built from the installer's lists, so a newly installed record type is tested without a
    /// change here. If it has a seeder that is missing from SeederOf, its case fails at the null
    /// check.
    /// </summary>
    public static TheoryData<Type> EveryRecordType()
    {
        var cases = new TheoryData<Type>();
        foreach (var type in RepositoryInstaller.DeviceStoredRecordTypes.Concat(RepositoryInstaller.InMemoryRecordTypes))
        {
            cases.Add(type);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(EveryRecordType))]
    public void Every_repository_of_the_installation_resolves_with_the_seeder_of_its_record_type_or_none(Type recordType)
    {
        // The record type is known only at run time, so the closed repository interface has to be
        // built by reflection.
        var repository = _store.Container.Resolve(typeof(IRepository<>).MakeGenericType(recordType));

        // The seeder is held in a non-public property found by its name. Renaming that property
        // breaks this test at run time, not at compile time.
        var seeder = repository.GetType().GetProperty("InitializeAction", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(repository);

        if (SeederOf.TryGetValue(recordType, out var seederType))
        {
            Assert.IsType(seederType, seeder);
            // The right type is not enough: it must be the container's own instance, because a
            // seeder keeps the state of its run and a second instance would start a seeding of its
            // own.
            Assert.Same(_store.Container.Resolve(seederType), seeder);
        }
        else
        {
            Assert.Null(seeder);
        }
    }

    /// <summary>
    /// The comparison is element by element, so a missing, additional, doubled or swapped binding
    /// fails.
    /// </summary>
    [Fact]
    public void The_seeders_are_bound_device_stored_first_then_in_memory_each_in_the_order_of_its_table() =>
        Assert.Equal(SeederOf.Values, _store.Container.ResolveAll<IAction>().Select(seeder => seeder.GetType()));

    [Fact]
    public async Task The_free_pack_seeders_fill_their_repositories_from_the_backend_at_first_use()
    {
        var pack = new VirtualItemReferenceDto(3, "lurepack_basic");
        // The numbers differ so that each can be traced to its field: 2 must arrive as
        // CurrentIndex, 500 as UnlockTimetamp and the pack's 3 as Amount.
        _store.Backend.Answer<LoadShopFreePackRequest>("LoadShopFreePack", _ => new LoadShopFreePackResponse(new ShopFreePackDataDto(Shop, Player, 2, 500, pack)));
        // Unlike the shop pack, the home pack carries a list of unlock times, which must arrive
        // complete and in order.
        _store.Backend.Answer<LoadHomeFreePackRequest>("LoadHomeFreePack", _ => new LoadHomeFreePackResponse(new HomeFreePackDataDto(Home, Player, [100, 200], pack)));

        var shop = Assert.Single(await _store.Of<UserShopFreePack>().GetAsync(_ => true));
        var home = Assert.Single(await _store.Of<UserHomeFreePack>().GetAsync(_ => true));

        Assert.Equal((Shop.ToString(), Player.ToString(), 2, 500L, 3), (shop.Id, shop.UserId, shop.CurrentIndex, shop.UnlockTimetamp, shop.FreePack!.Amount));
        Assert.Equal((Home.ToString(), Player.ToString(), 3), (home.Id, home.UserId, home.FreePack!.Amount));
        Assert.Equal([100L, 200L], home.UnlockTimetamps);
        // Exactly one call per pack, in the order of the reads above and without a timeout. A
        // seeder that loaded early or asked twice would change this list.
        Assert.Equal([("LoadShopFreePack", (int?)null), ("LoadHomeFreePack", null)], _store.Backend.Calls.Select(call => (call.Function, call.TimeoutSeconds)));
    }

    [Fact]
    public async Task The_installed_seeders_fill_their_repositories_from_the_build()
    {
        // Counting is the first use of this repository, so a result of 1 shows that CountAsync
        // brings in the seeded record just as a read does.
        Assert.Equal(1, await _store.Of<AudioSettings>().CountAsync());
        Assert.Equal(1, await _store.Of<SessionInfo>().CountAsync());
        // Content-driven records are only checked for being present; their values may change with
        // the content and are compared in the in-memory seeder tests.
        Assert.NotEmpty(await _store.Of<FlagInfo>().GetAsync(_ => true));
        Assert.NotEmpty(await _store.Of<LanguageData>().GetAsync(_ => true));
        Assert.NotEmpty(await _store.Of<RegionConfiguration>().GetAsync(_ => true));
        Assert.Equal(StoreContentSection.Offers, (await _store.Of<StoreNavigationData>().GetAsync(_ => true)).Single().ActiveStoreContentSection);
    }
}
