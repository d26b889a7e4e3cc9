/*
 * Builds a complete fishing scene for tests and gives them the means to drive it and to see what
 * it did. FishingAttempt stores the records that choose the mode, subscribes to states and
 * tensions, and then has FishingSceneBuilder assemble the scene around the same repositories, so
 * what the machine publishes reaches its lists. Tests send messages inside frames, supply a catch,
 * and use RunUntil to step the clock until a state appears. Afterwards they read States, Tensions
 * and the recorded analytics.
 */
using Fishing;
using Gameplay.Domain.Model;
using Helpers.Audio;
using InGameMessages;
using Kavel.Repository.Client;
using Tidecall.Client.Art;
using Tidecall.Client.Backend.Perks;
using Tidecall.Client.Fishing.Scene;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Fishing.Machine;

/// <summary>Hands out one in-memory repository per record type, created on first use.</summary>
internal sealed class MemoryRepositories : IRepositoryFactory
{
    private readonly Dictionary<Type, object> _repositories = new();

    /// <summary>
    /// Returns the same instance for a type on later calls, so a listener attached by a test hears
    /// what the scene writes.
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

    /// <summary>Creates the records one by one, each raising the repository's single-record add event.</summary>
    public void Store<T>(params T[] items) where T : class, IItem
    {
        foreach (var item in items)
        {
            // Blocks until the record is created, so its event has been raised before the next one
            // is stored.
            RepositoryOf<T>().CreateAsync(item).AsTask().Wait();
        }
    }
}

/// <summary>Keeps every event sent, with its parameters as they were read when it was sent.</summary>
internal sealed class RecordingAnalytics : IAnalyticService, IAnalyticsDataService
{
    public List<(string Name, Dictionary<string, string> Data, bool UserProperties)> Sent { get; } = new();

    /// <summary>
    /// Read when an event is sent, so a test that wants other values has to change them before
    /// that.
    /// </summary>
    public Dictionary<string, string> PowerUps { get; } = new()
    {
        [EquippedPowerUpKeys.Weight] = "1",
        [EquippedPowerUpKeys.Speed] = "0",
        [EquippedPowerUpKeys.Luck] = "0",
    };

    public IAnalyticsDataService AnalyticsDataService => this;

    public void SendEvent(AnalyticEvent eventToSend, bool sendUserProperties) =>
        Sent.Add((eventToSend.EventName, eventToSend.GetEventData(), sendUserProperties));

    /// <summary>
    /// Fails the test when the event was sent twice as well as when it was not sent.
    /// </summary>
    public Dictionary<string, string> Single(string name) => Assert.Single(Sent, sent => sent.Name == name).Data;

    public IReadOnlyDictionary<string, string> GetEquippedPowerUps() => PowerUps;

    /// <summary>
    /// This and the four methods below throw, so an event that starts to read such data shows up as
    /// an error rather than as an empty value.
    /// </summary>
    public IReadOnlyDictionary<string, string> GetDeviceInfo() => throw new NotSupportedException();

    public IReadOnlyDictionary<string, string> GetAppVersionInfo() => throw new NotSupportedException();

    public IReadOnlyDictionary<string, string> GetPlayerVirtualCurrencyData() => throw new NotSupportedException();

    public IReadOnlyDictionary<string, string> GetPlayerLevelAndXpData() => throw new NotSupportedException();

    public IReadOnlyDictionary<string, string> GetUserMiscData() => throw new NotSupportedException();
}

/// <summary>
/// The fishing scene of a lake on a stepped clock, with in-memory records, recording analytics and logger, and a
/// catch made to order; it follows every state the machine publishes and every line tension it reports.
/// </summary>
internal sealed class FishingAttempt : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Field and property initializers run before the constructor body, so the bus and audio are
    /// isolated before a listener is registered or the scene is built.
    /// </summary>
    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();
    private readonly IDisposable _audio = AudioManager.UseIsolatedState();

    public FishingAttempt(GameMode mode = GameMode.Casual, bool start = true)
    {
        ArtContent.Register(Scene.Runtime.Content);
        Records.Store(new PlayModeInfoData { GameMode = mode, LocationId = "lake" });
        Records.Store(new UiToSceneTransitionData { AnimationType = AnimationType.WindDown });
        // Subscribed before the build so that the first state is not missed. Both events are
        // needed, as a state may arrive as a new record or as a change to the existing one.
        var published = Records.RepositoryOf<StateTransitionData>();
        published.ItemAdded += record => States.Add(record.CurrentState!);
        published.ItemChanged += record => States.Add(record.CurrentState!);
        MessageManager.Instance.RegisterListener<TensionChangedMessage>(message => Tensions.Add(message.CurrentLineTension));
        Parts = FishingSceneBuilder.Build(Scene.Runtime, Scene.Scene, "lake",
            new FishingSceneServices(Records, Analytics, new PerksAggregatorService(), Logger));
        // The first frame starts the machine and publishes the idle state; without it, States is
        // still empty.
        if (start)
        {
            Scene.Step(Dt);
        }
    }

    public FishingScene Scene { get; } = new();

    public MemoryRepositories Records { get; } = new();

    public DataFixture Data { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingLogger Logger { get; } = new();

    public FishingSceneParts Parts { get; }

    /// <summary>
    /// Throws instead of returning null when it is read before the controller has created its
    /// machine.
    /// </summary>
    public FishingStateMachine Machine => Parts.Controller.StateMachine ?? throw new InvalidOperationException("The machine has not started.");

    /// <summary>Every state name published, in order.</summary>
    public List<string> States { get; } = new();

    public List<float> Tensions { get; } = new();

    public string? State => States.Count == 0 ? null : States[^1];

    /// <summary>A catch of <paramref name="fishId"/> whose model is "P_" + <paramref name="contentKey"/>.</summary>
    public CurrentCatch Catch(string fishId = "fish_bass", string contentKey = "bass", FishRarity rarity = FishRarity.Rare,
        bool boosted = true, int coins = 120, int seasonTokens = 0, bool firstTime = false)
    {
        // An existing configuration is kept, so a second call with the same fish id does not
        // change its rarity.
        if (Data.Fish.GetSingleOrDefault(fishId) == null)
        {
            Data.FishConfig(fishId, rarity);
        }
        foreach (var id in new[] { "currency_coins", "seasonpasstoken" })
        {
            if (Data.VirtualItems.GetSingleOrDefault(id) == null)
            {
                DataFixture.Store(Data.VirtualItems, id == "currency_coins"
                    ? new VirtualItemCurrency(id, Data.AssetMap)
                    : new VirtualItemSeasonPassToken(id, Data.AssetMap));
            }
        }
        var rewards = new List<VirtualItemReference>();
        // An amount of zero adds no entry at all, which differs from an entry of zero: the catch
        // report then gives -1 for coins.
        if (coins > 0)
        {
            rewards.Add(new VirtualItemReference(Data.VirtualItems, coins, "currency_coins"));
        }
        if (seasonTokens > 0)
        {
            rewards.Add(new VirtualItemReference(Data.VirtualItems, seasonTokens, "seasonpasstoken"));
        }
        // The two records differ in weight, length, level and points so that a test can tell which
        // was reported: with a boost the report shows 3.25 and 46.5, without one the level is 2
        // instead of 4.
        var baseCatch = new UserCatchRecord("base", "player", fishId, null, 2.5f, 41f, 2, 30, false, 0.4f, contentKey, Data.Fish);
        var boostedCatch = boosted
            ? new UserCatchRecord("boosted", "player", fishId, null, 3.25f, 46.5f, 4, 55, true, 0.6f, contentKey, Data.Fish)
            : null;
        // The id follows the number of states so far, so two catches made without a state change
        // between them share it.
        return new CurrentCatch("cast_" + States.Count, "player", firstTime, baseCatch, boostedCatch, rewards, null);
    }

    /// <summary>Sends a named message from inside a frame, as the screens do.</summary>
    public void Send(string message) => Scene.InFrame(() => MessageManager.Instance.BroadcastMessage(message), Dt);

    /// <summary>
    /// Stands in for the answer to a cast; tests send it once the machine is in its reel-to-hook
    /// state.
    /// </summary>
    public void Supply(CurrentCatch current) =>
        Scene.InFrame(() => MessageManager.Instance.BroadcastMessage(new NewFishGeneratedMessage(current)), Dt);

    /// <summary>Steps frames until <paramref name="state"/> is published, each frame running <paramref name="player"/> first.</summary>
    public void RunUntil(string state, float maxSeconds = 30f, Action? player = null)
    {
        int frames = (int)(maxSeconds / Dt);
        // The state is checked before each frame, so nothing is stepped if it is already reached.
        // It sees the latest state, so one that is replaced within the same frame is missed.
        for (int i = 0; i < frames && State != state; i++)
        {
            if (player == null)
            {
                Scene.Step(Dt);
            }
            else
            {
                Scene.InFrame(player, Dt);
            }
        }
        // Lists the states passed through, which shows where an attempt got stuck.
        Assert.True(State == state, $"Expected {state} within {maxSeconds} s; the states were {string.Join(" > ", States)}.");
    }

    public void Dispose()
    {
        // The scene goes first, while the isolated audio and bus are still in place for whatever
        // its teardown does.
        Scene.Dispose();
        _audio.Dispose();
        _bus.Dispose();
    }
}
