using BackendAPI.Domain.Logging;
using BenchmarkDotNet.Attributes;
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Repository.Client;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Client.Art;
using Tidecall.Client.Backend.Perks;
using Tidecall.Client.Fishing.Scene;
using Tidecall.Client.Services.Analytics;
using Tidecall.Engine.Hosting;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;

namespace Tidecall.Benchmarks.Fishing;

/// <summary>
/// One headless frame of the fishing scene while a fish is being reeled in: the reel state's tick (tension,
/// combo, play area), the hooked fish swimming, the rod aiming at it, the camera following, and the rest of the
/// scene (scenery, line, animators).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FishingSceneFrameBenchmark
{
    /// <summary>
    /// The same length feeds the fake clock and the host, so both move by one sixtieth of a second
    /// per frame.
    /// </summary>
    private const float Dt = 1f / 60f;

    private readonly FakeTimeProvider _clock = new();
    private HeadlessHost _host = null!;
    private IDisposable _bus = null!;
    private FishingSceneParts _parts = null!;
    private readonly Logger _logger = new();
    /// <summary>
    /// Holds the last reported tension. The starting 0.5 lies between the two limits in Reel, so
    /// nothing is pressed or released until a message brings another value.
    /// </summary>
    private float _tension = 0.5f;
    private bool _holding;

    [GlobalSetup]
    public void Setup()
    {
        // The bus is replaced before the scene is built, so that the listeners and broadcasts that
        // follow all meet on the isolated one.
        _bus = MessageManager.UseIsolatedBus();
        _host = new HeadlessHost(new HeadlessHostOptions { TimeProvider = _clock });
        ArtContent.Register(_host.Runtime.Content);
        var records = new Records();
        // Both records are stored before the build, because the builder receives this factory and
        // the scene may look them up from its first frame.
        records.RepositoryOf<PlayModeInfoData>().CreateAsync(new PlayModeInfoData { GameMode = GameMode.Casual }).AsTask().Wait();
        records.RepositoryOf<UiToSceneTransitionData>().CreateAsync(new UiToSceneTransitionData { AnimationType = AnimationType.WindDown }).AsTask().Wait();
        var scene = _host.Runtime.Scenes.CreateScene("Fishing");
        _parts = FishingSceneBuilder.Build(_host.Runtime, scene, "lake",
            new FishingSceneServices(records, new Analytics(), new PerksAggregatorService(), _logger));
        MessageManager.Instance.RegisterListener<TensionChangedMessage>(message => _tension = message.CurrentLineTension);
        Step();

        var fishes = new InMemoryRepository<VirtualItemFish>();
        fishes.CreateAsync(new VirtualItemFish(new InMemoryRepository<Region>(), new InMemoryRepository<FishUpgradeLevelConfig>(),
            "fish_bass", FishRarity.Rare, 10, 1, 1f, 3f, 30f, 60f, new InMemoryRepository<AssetMapEntry>())).AsTask().Wait();
        // The catch names "fish_bass" and carries the repository that holds that fish, so the id
        // can be resolved without the scene's own records.
        var record = new UserCatchRecord("base", "player", "fish_bass", null, 2.5f, 45f, 2, 30, false, 0.4f, "bass", fishes);
        MessageManager.Instance.BroadcastMessage(UIMessageNames.Cast);
        MessageManager.Instance.BroadcastMessage(new NewFishGeneratedMessage(new CurrentCatch("cast", "player", false, record, null, null, null)));
        // Steps until the stored state reads as reeling, for at most 600 frames, which is ten
        // simulated seconds. Running out of frames does not throw here; the check at the end of
        // setup reports it.
        for (int i = 0; i < 60 * 10 && records.RepositoryOf<StateTransitionData>().Get(_ => true).Single().CurrentState != "FishingStateReel"; i++)
        {
            Step();
        }
        // The fish keeps swimming for as long as the benchmark runs.
        _parts.Fish.TimeToReel = float.MaxValue;
        // Half a simulated second of real reeling comes before the check, so a fight that ends
        // early or logs an exception stops the run before anything is measured.
        for (int i = 0; i < 30; i++)
        {
            Reel();
        }
        var state = records.RepositoryOf<StateTransitionData>().Get(_ => true).Single().CurrentState;
        if (state != "FishingStateReel" || _logger.Failures.Count > 0)
        {
            throw new InvalidOperationException($"The benchmark is not reeling: {state}; {string.Join("; ", _logger.Failures.Select(f => f.Message))}");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, so that whatever the scene still sends or unregisters while closing
        // meets the isolated bus.
        _host.Dispose();
        _bus.Dispose();
    }

    private void Step()
    {
        // The clock moves before the host steps, so code that reads the time provider during the
        // frame already sees the new time.
        _clock.Advance(TimeSpan.FromSeconds(Dt));
        _host.Step(Dt);
    }

    /// <summary>
    /// One frame, the player holding the reel while the line is slack and letting go once it tightens; the
    /// line tension the frame reported is returned, so the frame's work is used.
    /// </summary>
    [Benchmark]
    public float Reel()
    {
        // Two limits with a gap between them keep the reel from toggling each frame. At 0.35 the
        // reel is pressed, at 0.5 it stays held, and at 0.65 it is released. The tension tested is
        // the one reported before this step, and a message is sent only when the state changes.
        if (!_holding && _tension < 0.4f)
        {
            _holding = true;
            MessageManager.Instance.BroadcastMessage(UIMessageNames.ReelPressed);
        }
        else if (_holding && _tension > 0.6f)
        {
            _holding = false;
            MessageManager.Instance.BroadcastMessage(UIMessageNames.ReelReleased);
        }
        Step();
        return _tension;
    }

    private sealed class Records : IRepositoryFactory
    {
        private readonly Dictionary<Type, object> _repositories = new();

        /// <summary>
        /// Creates a repository on the first request for a type and returns that same instance
        /// afterwards, which is how setup sees the state the scene writes. The cast holds because
        /// each entry is stored under its own item type.
        /// </summary>
        public IRepository<T> RepositoryOf<T>() where T : class, IItem
        {
            if (!_repositories.TryGetValue(typeof(T), out var repository))
            {
                repository = new InMemoryRepository<T>();
                _repositories.Add(typeof(T), repository);
            }
            return (IRepository<T>)repository;
        }
    }

    private sealed class Analytics : IAnalyticService, IAnalyticsDataService
    {
        /// <summary>
        /// Gives every known power-up key the value "0"; all the getters below share this one
        /// dictionary.
        /// </summary>
        private static readonly IReadOnlyDictionary<string, string> None = EquippedPowerUpKeys.All.ToDictionary(key => key, _ => "0");

        public IAnalyticsDataService AnalyticsDataService => this;

        /// <summary>
        /// The event data is built and then dropped, so the cost of building it stays in the frame
        /// although nothing is sent.
        /// </summary>
        public void SendEvent(AnalyticEvent eventToSend, bool sendUserProperties) => eventToSend.GetEventData();

        public IReadOnlyDictionary<string, string> GetEquippedPowerUps() => None;

        public IReadOnlyDictionary<string, string> GetDeviceInfo() => None;

        public IReadOnlyDictionary<string, string> GetAppVersionInfo() => None;

        public IReadOnlyDictionary<string, string> GetPlayerVirtualCurrencyData() => None;

        public IReadOnlyDictionary<string, string> GetPlayerLevelAndXpData() => None;

        public IReadOnlyDictionary<string, string> GetUserMiscData() => None;
    }

    private sealed class Logger : ILogger
    {
        public void Log(string message)
        {
        }

        public void LogWarning(string message)
        {
        }

        public void LogError(string message)
        {
        }

        /// <summary>
        /// Handled and unhandled exceptions both land here, and setup refuses to start the
        /// benchmark unless the list is empty.
        /// </summary>
        public List<Exception> Failures { get; } = new();

        public void LogHandledException(Exception exception) => Failures.Add(exception);

        public void LogUnhandledException(Exception exception) => Failures.Add(exception);
    }
}
