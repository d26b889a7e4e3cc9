using BenchmarkDotNet.Attributes;
using SharedContracts.DTOs.Meta;
using SharedContracts.Responses;
using Tidecall.Client.App.Startup;
using Tidecall.LocalBackend.GameData;
using TidecallClient.Services.Implementations;

namespace Tidecall.Benchmarks.Client;

/// <summary>
/// The start-up's data intake: the starter world's "GetAnonymousData" reply (the local backend's game data) and a
/// "StartGame" reply of 2,000 records converted and written into a freshly installed record store, all 29 writes.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StartUpIntakeBenchmark
{
    private static readonly ReplySize Size = new(Inventory: 800, Catches: 600, Challenges: 200, Locations: 150, Events: 80, Offers: 60, Tours: 50, Achievements: 55);

    private readonly GetAnonymousDataResponse _world = StarterWorld();
    private readonly StartGameResponse _player = PlayerStateReplies.Build(Guid.NewGuid(), Size);
    private BenchmarkRecordStore _store = null!;
    private GameInitializationManager.InternalInitializer _run = null!;

    /// <summary>The number of records the player's reply carries.</summary>
    public static int RecordCount => Size.Records;

    /// <summary>The configuration the local backend serves, from its game data.</summary>
    private static GetAnonymousDataResponse StarterWorld()
    {
        var data = GameDataStore.Load(Path.Combine(AppContext.BaseDirectory, "content", "backend"));
        return new GetAnonymousDataResponse(data.GraphicConfigs.ToList(), [], data.MainStore, data.OffersDisplay, 1_767_000_000_000L, data.LicenceEconomy,
            data.RankedMode, data.TourMode,
            data.PlayerLevels.Where(level => level.Level >= 2).Select(level => new PlayerLevelUpConfigDto(level.Level, level.Rewards!)).ToList(),
            data.Regions.ToList(), data.InAppPurchaseConfigs.ToList(), data.LiveOpConfigs.ToList(), data.PerkConfigs.ToList(), data.VirtualItems.ToList(),
            data.FishUpgradeLevels.ToList(), data.ProgressRewards.ToList());
    }

    [IterationSetup]
    public void Install()
    {
        _store = new BenchmarkRecordStore();
        var conversion = new DtoConversionService(_store.Factory, new KeysOnly(), new NoPrices());
        // The intake reaches only the record store and the conversion.
        var manager = new GameInitializationManager(null!, null!, null!, null!, _store.Factory, null!, null!, null!, null!, null!, null!, null!, null!,
            new SilentLogger(), null!, null!, null!, null!, null!, null!, null!, null!, conversion);
        _run = new GameInitializationManager.InternalInitializer(manager, _ => { }, _ => { }, new NoClient());
    }

    [IterationCleanup]
    public void Uninstall() => _store.Dispose();

    [Benchmark]
    public Task ConvertAndStore() => _run.SaveDataToRepositoriesAsync(_run.ConvertConfigurationData(_world), _run.ConvertPlayerData(_player));

    private sealed class NoClient : BackendAPI.Services_Abstraction.IClientInfoService
    {
        public BackendAPI.Domain.Entities.ClientInfo GetClientInfo() => new();
    }
}
