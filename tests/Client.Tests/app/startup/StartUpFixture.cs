/*
 * Lets a test run single sub-steps of the start-up, or its intake, over a headless host and fakes
 * that count, record or fail on demand. StartUpFixture builds the host on a movable clock, hands
 * its runtime and the fakes to a GameInitializationManager, and wraps that in an
 * InternalInitializer whose milestones and finalizers land in two lists. A test scripts the fakes
 * first, then calls into Run and reads what they noted. StarterWorld builds a configuration reply
 * from the JSON files beside the test binaries.
 */
using Tidecall.Client.Services.Analytics;
using System.Text.Json;
using System.Text.Json.Nodes;
using BackendAPI.Domain.Exceptions;
using BackendAPI.Domain.HttpClientWrapper;
using BackendAPI.Infrastructure;
using BackendAPI.Services_Abstraction.CloudFunctions;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.Perks.Configs;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Responses;
using SharedContracts.Serialization;
using Tidecall.Client.App;
using Tidecall.Client.App.Startup;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Data.Conversion;
using Tidecall.Engine.Hosting;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;

namespace Tidecall.Client.Tests.App.Startup;

/// <summary>
/// Answers cloud functions as the backend client does: the awaiter learns that the request left, then the answer (or
/// the failure) comes. Every call is noted by its function name.
/// </summary>
internal sealed class SendingBackend : ICloudFunctionService
{
    /// <summary>
    /// The delegates run at each call, not when registered, so an answer can read state set later,
    /// and one that throws becomes the failure of that call.
    /// </summary>
    private readonly Dictionary<string, Func<object>> _answers = new(StringComparer.Ordinal);

    public List<string> Sent { get; } = [];

    /// <summary>
    /// A second answer for the same function replaces the first.
    /// </summary>
    public void Answer(string function, Func<object> answer) => _answers[function] = answer;

    public async Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null,
        HttpRequestAwaiter? awaiter = null)
    {
        // Noted before the lookup, so a function without an answer still shows in Sent, and its
        // task then fails with KeyNotFoundException.
        Sent.Add(functionName);
        awaiter?.RequestSentTcs?.TrySetResult(true);
        // Gives the caller an unfinished task first, so code waiting for the sent signal can see
        // it before any answer exists.
        await Task.Yield();
        return (TResponse)_answers[functionName]();
    }

    /// <summary>
    /// Takes the same path with object as the response, so this overload needs a registered answer
    /// too, though its value is dropped.
    /// </summary>
    public Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null) =>
        ExecuteFunctionAsync<TRequest, object>(functionName, request, timeoutInSeconds, awaiter);

    public string GetServerAddress() => "http://127.0.0.1:1";

    public long AnsweredCalls => 0;
}

/// <summary>A store whose start fails as told, its starts counted.</summary>
internal sealed class ScriptedStore : Services.FakeStoreService, IStoreService
{
    public Exception? Failure { get; set; }

    public int Starts { get; private set; }

    /// <summary>
    /// Explicit, so only calls through IStoreService arrive here. The start is counted before
    /// Failure is looked at, so failed attempts count too, and clearing Failure lets a later start
    /// succeed.
    /// </summary>
    Task IStoreService.InitializeAsync()
    {
        Starts++;
        return Failure == null ? Task.CompletedTask : Task.FromException(Failure);
    }
}

internal sealed class CountingTransactions : ITransactionService
{
    public int Starts { get; private set; }

    public Task InitializeAsync(EnvironmentConfiguration environmentConfiguration)
    {
        Starts++;
        return Task.CompletedTask;
    }

    public Task<Tidecall.Client.Screens.Store.PurchaseProductResult> ExecutePurchaseTransactionAsync(TidecallClient.Data.Meta.StoreProduct product) =>
        throw new NotSupportedException();

    public Task<Tidecall.Client.Screens.Store.PurchaseProductResult> ExecutePurchaseTransactionAsync<T>(TidecallClient.Data.Meta.StoreProduct product, string apiEndpoint)
        where T : PurchaseProductResponse => throw new NotSupportedException();

    /// <summary>
    /// An empty list rather than an exception, so a start-up that finalizes pending purchases finds
    /// none and goes on.
    /// </summary>
    public Task<IReadOnlyList<Tidecall.Client.Screens.Store.PurchaseProductResult>> FinalizePendingPurchasesAsync() =>
        Task.FromResult<IReadOnlyList<Tidecall.Client.Screens.Store.PurchaseProductResult>>([]);
}

/// <summary>This machine's clock, moved on at once by what a test says (a step of the start-up that takes long, say).</summary>
internal sealed class MovableClock : TimeProvider
{
    private long _aheadTicks;

    /// <summary>
    /// Spans add up over calls; Interlocked keeps the 64-bit sum whole when another thread reads
    /// the clock meanwhile.
    /// </summary>
    public void MoveOn(TimeSpan span) => Interlocked.Add(ref _aheadTicks, span.Ticks);

    /// <summary>
    /// System is the inherited TimeProvider.System here, not the namespace.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref _aheadTicks));

    /// <summary>
    /// Moves elapsed time by the same span as the UTC time, turning 100 ns ticks into timestamp
    /// units. One hour is 36,000,000,000 ticks; at a frequency of 1,000,000,000 that gives
    /// 3,600,000,000,000 units. The product goes through double because here it would reach 3.6e19
    /// and overflow a long.
    /// </summary>
    public override long GetTimestamp() =>
        System.GetTimestamp() + (long)(Interlocked.Read(ref _aheadTicks) * (double)System.TimestampFrequency / TimeSpan.TicksPerSecond);

    /// <summary>
    /// Must be the frequency GetTimestamp scales by, or elapsed times computed from two timestamps
    /// would be wrong.
    /// </summary>
    public override long TimestampFrequency => System.TimestampFrequency;
}

/// <summary>A start-up run over a headless host, with the services its sub-steps and its intake reach.</summary>
internal sealed class StartUpFixture : IDisposable
{
    /// <summary>
    /// Property initializers have run by now, so the clock, the logger and the fakes exist. The
    /// order below matters: the scenes need the host's runtime, and the manager takes the scenes
    /// and the conversion.
    /// </summary>
    public StartUpFixture()
    {
        Host = new HeadlessHost(new HeadlessHostOptions { TimeProvider = Time });
        Scenes = new GameSceneManager(Logger, Repositories, Host.Runtime) { PlaySceneAmbientSound = _ => { } };
        Conversion = new DtoConversionService(Repositories, new TableLocalizationManager(), new FixedPriceStoreService());
        // The sub-steps and the intake reach only these services; the rest of the sequence is not run here.
        Manager = new GameInitializationManager(null!, null!, null!, Backend, Repositories, null!, null!, Store, Transactions, null!,
            Hub, null!, Scenes, Logger, null!, null!, ClientInfo, null!, null!, null!, null!, null!, Conversion);
        Manager.Construct(new RecordingGraphics(), new DesktopAttributionPlatform(Logger), new RecordingSupportDesk(), Host.Runtime);
        // Milestones and finalizers are only collected; a test that wants a finalizer's effect
        // must invoke it itself.
        Run = new GameInitializationManager.InternalInitializer(Manager, Milestones.Add, Finalizers.Add, ClientInfo);
    }

    public HeadlessHost Host { get; }

    /// <summary>The host's clock: this machine's, which a test may move on at once.</summary>
    public MovableClock Time { get; } = new();

    public RecordingLogger Logger { get; } = new();

    public RecordingRepositories Repositories { get; } = new();

    public SendingBackend Backend { get; } = new();

    public RecordingHub Hub { get; } = new();

    public ScriptedStore Store { get; } = new();

    public CountingTransactions Transactions { get; } = new();

    public FixedClientInfo ClientInfo { get; } = new();

    public GameSceneManager Scenes { get; }

    public DtoConversionService Conversion { get; }

    public GameInitializationManager Manager { get; }

    public GameInitializationManager.InternalInitializer Run { get; }

    public List<string> Milestones { get; } = [];

    public List<Func<Task>> Finalizers { get; } = [];

    public void Dispose() => Host.Dispose();

    private static string BackendData(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "backend", name + ".json"));

    /// <summary>
    /// Reads and parses the file on each call, so callers get objects of their own and may change
    /// them.
    /// </summary>
    private static T Read<T>(string name) => JsonSerializer.Deserialize<T>(BackendData(name), WireJsonOptions.Shared)!;

    /// <summary>The configuration of the starter world, as the local backend serves it, with the given live operations.</summary>
    public static GetAnonymousDataResponse StarterWorld(params LiveOpBaseDto[] liveOps) => new(
        Read<List<GraphicsConfigDto>>("graphics"),
        [.. liveOps],
        Read<StoreDto>("store"),
        Read<OffersDisplayConfigurationDto>("offers_display"),
        1_767_000_000_000L,
        Read<LicenseEconomyConfigDto>("licence_economy"),
        Read<RankedModeConfigDto>("ranked_mode"),
        Read<TourModeConfigDto>("tour_mode"),
        [new PlayerLevelUpConfigDto(2, [])],
        Read<List<RegionDto>>("regions"),
        Read<List<InAppPurchaseConfigDto>>("in_app_purchases"),
        JsonNode.Parse(BackendData("live_ops"))!["Configs"].Deserialize<List<LiveOpConfigBaseDto>>(WireJsonOptions.Shared)!,
        Read<List<PerkConfigBaseDto>>("perks"),
        Read<List<VirtualItemBaseDto>>("virtual_items"),
        Read<List<FishUpgradeLevelConfigDto>>("fish_upgrade_levels"),
        Read<List<UserProgressRewardConfigDto>>("progress_rewards"));
}
