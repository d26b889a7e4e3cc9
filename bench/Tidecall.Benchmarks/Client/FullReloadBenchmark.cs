using BackendAPI.Domain.Entities;
using BackendAPI.Domain.HttpClientWrapper;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.CloudFunctions;
using BenchmarkDotNet.Attributes;
using Kavel.Actions;
using SharedContracts.Responses;
using Tidecall.Engine;
using TidecallClient.Services.Implementations;
using UI.MVVM;

namespace Tidecall.Benchmarks.Client;

/// <summary>
/// A full reload of the player's data: a "StartGame" reply of 2,000 records converted and reconciled by
/// record identity into repositories that already hold the same player, then the screens refreshed. The
/// reply is handed over in memory, so the figure is the client's own work.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FullReloadBenchmark
{
    private static readonly ReplySize Size = new(Inventory: 800, Catches: 600, Challenges: 200, Locations: 150, Events: 80, Offers: 60, Tours: 50, Achievements: 55);

    private readonly StartGameResponse _reply = PlayerStateReplies.Build(Guid.NewGuid(), Size);
    private BenchmarkRecordStore _store = null!;
    private LoadAllUserDataAction _reload = null!;

    /// <summary>The number of records the reply carries.</summary>
    public static int RecordCount => Size.Records;

    [IterationSetup]
    public void InstallAndLoadOnce()
    {
        _store = new BenchmarkRecordStore();
        var storeService = new NoPrices();
        var conversion = new DtoConversionService(_store.Factory, new KeysOnly(), storeService);
        _reload = new LoadAllUserDataAction(new Answering(_reply), new Device(), _store.Factory, new SilentLogger(), storeService,
            new Screens(_store.Host.Runtime), conversion);
        _reload.ExecuteAsync(false).GetAwaiter().GetResult();
    }

    [IterationCleanup]
    public void Uninstall() => _store.Dispose();

    [Benchmark]
    public Task ReloadAndReconcile() => _reload.ExecuteAsync(true);

    private sealed class Answering(StartGameResponse reply) : ICloudFunctionService
    {
        public Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null) =>
            Task.FromResult((TResponse)(object)reply);

        public Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null) =>
            Task.CompletedTask;

        public string GetServerAddress() => "http://127.0.0.1:1";

        public long AnsweredCalls => 0;
    }

    private sealed class Device : IClientInfoService
    {
        private readonly ClientInfo _info = new() { Platform = "Desktop", AppVersion = "1.0.0" };

        public ClientInfo GetClientInfo() => _info;
    }

    private sealed class Screens(EngineRuntime runtime) : ViewManager(new SilentLogger(), new KeysOnly(), runtime.Scenes, BackKey.Get(runtime))
    {
        public override void UpdateActiveViews()
        {
        }
    }
}
