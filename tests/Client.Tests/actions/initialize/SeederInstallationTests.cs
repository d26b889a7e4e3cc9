using System.Reflection;
using Actions;
using Actions.Initialize;
using Assets.Scripts.Actions.Initialize;
using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Domain.Entities;
using Configs.Analytics;
using Configs.Region;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Player;
using Repository;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Tests.Core.Repository;
using Tidecall.Client.Ui.Components;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime.DeviceStore;
using TidecallClient.Repository;
using UI.MVVM.Common.LureCollection;

namespace Tidecall.Client.Tests.Actions.Initialize;

public sealed class SeederInstallationTests : IDisposable
{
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
        [typeof(PlayModeInfoData)] = typeof(InitializePlayModeInfoDataAction),
        [typeof(UiToSceneTransitionData)] = typeof(InitializeLocationInfoAnimationDataAction),
        [typeof(AnalyticEventLocalData)] = typeof(InitializeAnalyticEventLocalDataAction),
        [typeof(LureCollectionFilter)] = typeof(InitializeLurecollectionFilterAction),
        [typeof(AssetMapEntry)] = typeof(InitializeAssetMapsAction),
        [typeof(GameModeUnlockConfiguration)] = typeof(InitializeGameModeUnlockConfigurationsAction),
    };

    private readonly InstalledRepositories _store = new();

    public void Dispose() => _store.Dispose();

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
        var repository = _store.Container.Resolve(typeof(IRepository<>).MakeGenericType(recordType));

        var seeder = repository.GetType().GetProperty("InitializeAction", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(repository);

        if (SeederOf.TryGetValue(recordType, out var seederType))
        {
            Assert.IsType(seederType, seeder);
            Assert.Same(_store.Container.Resolve(seederType), seeder);
        }
        else
        {
            Assert.Null(seeder);
        }
    }

    [Fact]
    public async Task The_installed_seeders_fill_their_repositories_from_the_build()
    {
        Assert.Equal(1, await _store.Of<AudioSettings>().CountAsync());
        Assert.Equal(1, await _store.Of<SessionInfo>().CountAsync());
        Assert.NotEmpty(await _store.Of<FlagInfo>().GetAsync(_ => true));
        Assert.NotEmpty(await _store.Of<LanguageData>().GetAsync(_ => true));
        Assert.NotEmpty(await _store.Of<RegionConfiguration>().GetAsync(_ => true));
        Assert.Equal(StoreContentSection.Offers, (await _store.Of<StoreNavigationData>().GetAsync(_ => true)).Single().ActiveStoreContentSection);
    }
}
