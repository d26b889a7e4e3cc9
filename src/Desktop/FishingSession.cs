/*
 * Runs a local fishing loop in which state comes in through records and player actions go out as
 * messages. The constructor fills a record store, subscribes to its state records and then hands
 * the same store to the scene builder. Each published state is copied to a property, and the cast
 * state also draws a catch and broadcasts it. Once per frame the button component compares the
 * held input with the last frame, picks the message that fits the current state and rewrites the
 * hint. States are matched by literal name in the handler, the hint and the button, so a renamed
 * state must change in all three.
 */
using System.Globalization;
using System.Numerics;
using BackendAPI.Domain.Logging;
using Gameplay.Domain.Model;
using InGameMessages;
using InGameMessages.Messages;
using Kavel.Repository.Client;
using BackendAPI.Infrastructure.Logger;
using Tidecall.Client.Backend.Perks;
using Tidecall.Client.Fishing.Scene;
using Tidecall.Client.Services.Analytics;
using Tidecall.Engine;
using Tidecall.Engine.Input;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;

namespace Tidecall.Desktop;

/// <summary>
/// The fishing the window opens on until the gameplay screens and the cast on the game server exist: the
/// fishing scene of a place, a catch drawn here for each cast from the place's fish, and the cast and reel
/// button played with the space bar or the left mouse button (hold to cast, hold to reel, press to go on).
/// </summary>
public sealed class FishingSession : IDisposable
{
    /// <summary>
    /// Each minimum must not exceed its maximum, as a catch is interpolated between them. Ids must
    /// start with "fish_", because the hint cuts off that many characters to show the name.
    /// </summary>
    private static readonly (string Id, string ContentKey, FishRarity Rarity, float MinKg, float MaxKg, float MinCm, float MaxCm)[] Fishes =
    [
        ("fish_perch", "perch", FishRarity.Common, 0.2f, 1.2f, 15f, 35f),
        ("fish_bass", "bass", FishRarity.Rare, 0.8f, 3.5f, 30f, 60f),
        ("fish_pike", "pike", FishRarity.Epic, 2f, 9f, 55f, 110f),
        ("fish_sturgeon", "sturgeon", FishRarity.Legendary, 8f, 30f, 100f, 190f),
    ];

    private readonly EngineRuntime _runtime;
    private readonly Records _records = new();
    /// <summary>
    /// Filled once in the constructor from the fish table, then passed to each catch record along
    /// with the fish's id.
    /// </summary>
    private readonly InMemoryRepository<VirtualItemFish> _fishConfigs = new();
    private readonly CompositeLogger _logger;
    private readonly EngineConsoleLogger _console;
    private int _casts;

    private FishingSession(EngineRuntime runtime, Tidecall.Engine.Scenes.Scene scene, string locationKey)
    {
        _runtime = runtime;
        _console = new EngineConsoleLogger(runtime);
        _logger = new CompositeLogger([_console], runtime.Log);
        var assetMap = new InMemoryRepository<AssetMapEntry>();
        foreach (var fish in Fishes)
        {
            // A constructor cannot await, so each insert is waited for here; a failed insert
            // therefore throws out of the constructor.
            _fishConfigs.CreateAsync(new VirtualItemFish(new InMemoryRepository<Region>(), new InMemoryRepository<FishUpgradeLevelConfig>(),
                fish.Id, fish.Rarity, 10, 1, fish.MinKg, fish.MaxKg, fish.MinCm, fish.MaxCm, assetMap)).AsTask().Wait();
        }
        // Stored before the scene is built, so the location and transition records are already
        // there for anything that looks them up during the build.
        _records.RepositoryOf<PlayModeInfoData>().CreateAsync(new PlayModeInfoData { GameMode = GameMode.Casual, LocationId = locationKey }).AsTask().Wait();
        _records.RepositoryOf<UiToSceneTransitionData>().CreateAsync(new UiToSceneTransitionData { AnimationType = AnimationType.WindDown }).AsTask().Wait();
        // Subscribing before the build catches states published while it runs. Both events are
        // needed: a state may arrive as a new record or as a change to a stored one.
        _records.RepositoryOf<StateTransitionData>().ItemAdded += OnStateChanged;
        _records.RepositoryOf<StateTransitionData>().ItemChanged += OnStateChanged;

        Parts = FishingSceneBuilder.Build(runtime, scene, locationKey,
            new FishingSceneServices(_records, new LoggedAnalytics(_logger), new PerksAggregatorService(), _logger));
        var input = new GameObject("FishingInput");
        Input = input.AddComponent<FishingButton>();
        // Session and hint are set before the object joins the scene; until a session is set, the
        // button's update does nothing.
        Input.Session = this;
        Input.Hint = BuildHint(scene);
        scene.Add(input);
        MessageManager.Instance.RegisterListener<TensionChangedMessage>(message => Tension = message.CurrentLineTension);
    }

    public FishingSceneParts Parts { get; }

    /// <summary>The one button of the session.</summary>
    public FishingButton Input { get; }

    /// <summary>The fishing state last published.</summary>
    public string State { get; private set; } = "";

    /// <summary>
    /// Keeps the tension of the last message for the reeling hint, which cuts it to a whole
    /// percentage: 0.756 shows as 75%. Until a message comes, the hint shows 50%.
    /// </summary>
    public float Tension { get; private set; } = 0.5f;

    /// <summary>The catch of the last cast.</summary>
    public CurrentCatch? LastCatch { get; private set; }

    public static FishingSession Open(EngineRuntime runtime, string locationKey)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = runtime.Scenes.CreateScene("Location");
        return new FishingSession(runtime, scene, locationKey);
    }

    /// <summary>
    /// A missing state becomes an empty string, which matches no button case and gives an empty
    /// hint. Each notification carrying the cast state draws a new catch.
    /// </summary>
    private void OnStateChanged(StateTransitionData record)
    {
        State = record.CurrentState ?? "";
        if (State == "FishingStateCast")
        {
            SupplyCatch();
        }
    }

    // The game server would decide the catch when the cast is reported; here it is drawn from the place's fish.
    private void SupplyCatch()
    {
        var random = _runtime.Random;
        var fish = Fishes[random.Range(0, Fishes.Length)];
        // One share places the fish in all its ranges, so a heavy fish is also a long one. For the
        // bass, a share of 0.5 gives 0.8 + 2.7 * 0.5 = 2.15 kg and 45 cm, and the two whole
        // numbers become 1 + 2 = 3 and 10 + 45 = 55.
        float share = random.Range(0f, 1f);
        var record = new UserCatchRecord(Guid.NewGuid().ToString(), "player", fish.Id, null,
            fish.MinKg + (fish.MaxKg - fish.MinKg) * share, fish.MinCm + (fish.MaxCm - fish.MinCm) * share,
            1 + (int)(share * 4), 10 + (int)(share * 90), false, share, fish.ContentKey, _fishConfigs);
        // Counted up before use, so the ids run "cast_1", "cast_2" and stay distinct within a
        // session.
        _casts++;
        // Set before the broadcast, so a listener that reads it back from the session gets this
        // catch and not the previous one.
        LastCatch = new CurrentCatch("cast_" + _casts, "player", false, record, null, null, null);
        MessageManager.Instance.BroadcastMessage(new NewFishGeneratedMessage(LastCatch));
    }

    /// <summary>
    /// The label is created without text; the button's update writes it each frame.
    /// </summary>
    private static TextLabel BuildHint(Tidecall.Engine.Scenes.Scene scene)
    {
        var canvas = UIObject.Create("HintCanvas");
        canvas.AddComponent<Canvas>();
        scene.Add(canvas);
        var rect = UIObject.Create("Hint", canvas.Transform).GetRectTransform();
        rect.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(-80f, 60f));
        var label = rect.GameObject.AddComponent<TextLabel>();
        label.FontSize = 26;
        label.Alignment = Alignment.MiddleCenter;
        label.Color = new Color(1f, 1f, 1f, 0.95f);
        return label;
    }

    /// <summary>What the button does now, shown at the bottom of the window.</summary>
    public string HintText() => State switch
    {
        "FishingStateIdle" => "Hold SPACE or the left mouse button, then let go to cast",
        "FishingStateCast" => "Casting...",
        "FishingStateReelToHook" => "Wait for the bite (hold to reel the lure in)",
        "FishingStateReel" => $"Hold to reel, let go to ease off: keep the line tension in the band ({(int)(Tension * 100):D}%)",
        "FishingStatePullFish" => "Landing the fish...",
        "FishingStateCatch" when LastCatch is { } caught =>
            $"Caught: {caught.CaughtFish.Id["fish_".Length..]}, {caught.Weight.ToString("0.00", CultureInfo.InvariantCulture)} kg - press to fish again",
        "FishingStateNoCatch" => "The line broke! Press to fish again",
        _ => "",
    };

    public void Dispose()
    {
        // Detaches from the repositories the constructor subscribed to, which works because the
        // store returns the same instance per type. The composite logger goes before the console
        // logger it was given.
        _records.RepositoryOf<StateTransitionData>().ItemAdded -= OnStateChanged;
        _records.RepositoryOf<StateTransitionData>().ItemChanged -= OnStateChanged;
        _logger.Dispose();
        _console.Dispose();
    }

    /// <summary>The one-button play: hold and let go to cast, hold to reel, press to go on after the end of an attempt.</summary>
    public sealed class FishingButton : Behaviour
    {
        /// <summary>
        /// Hold time that gives a full cast: 0.15 seconds sends 0.5, and 0.3 or longer sends 1.
        /// </summary>
        private const float FullCastHoldSeconds = 0.3f;
        private float _held;
        /// <summary>
        /// Whether the button was held in the previous frame; a difference from the current value
        /// marks a press or a release.
        /// </summary>
        private bool _down;
        private bool _castPressBegan;

        public FishingSession? Session { get; set; }

        public TextLabel? Hint { get; set; }

        protected override void Update()
        {
            if (Session == null)
            {
                return;
            }
            var input = Runtime.Input;
            // Key and pointer count as one button: pressing the second while the first is held is
            // no new press, and the release comes only when both are up.
            bool down = input.GetKey(Key.Space) || input.PointerPressed;
            var bus = MessageManager.Instance;
            // Leaving idle drops an unfinished cast press, so it cannot fire on a later return to
            // idle.
            if (Session.State != "FishingStateIdle")
            {
                _castPressBegan = false;
            }
            switch (Session.State)
            {
                case "FishingStateIdle":
                    // Only a press that began in idle casts: the press that ended the last attempt is still held here.
                    if (down && !_down)
                    {
                        _castPressBegan = true;
                        _held = 0f;
                    }
                    if (!_castPressBegan)
                    {
                        break;
                    }
                    if (down)
                    {
                        // Unscaled time keeps the cast strength tied to real holding time,
                        // whatever the game's time scale.
                        _held += Time.UnscaledDeltaTime;
                    }
                    else
                    {
                        _castPressBegan = false;
                        // The strength goes out before the cast itself, so it is known to
                        // listeners when the cast message arrives.
                        bus.BroadcastMessage(new CastDurationMessage(Math.Clamp(_held / FullCastHoldSeconds, 0f, 1f)));
                        bus.BroadcastMessage(UIMessageNames.Cast);
                        _held = 0f;
                    }
                    break;
                case "FishingStateCast" or "FishingStateReelToHook" or "FishingStateReel":
                    // Only changes are sent. A button held while the state moves between these
                    // three is not reported again.
                    if (down != _down)
                    {
                        bus.BroadcastMessage(down ? UIMessageNames.ReelPressed : UIMessageNames.ReelReleased);
                    }
                    break;
                case "FishingStateCatch" or "FishingStateNoCatch":
                    // Needs a fresh press, so a button still held from reeling does not skip the
                    // result.
                    if (down && !_down)
                    {
                        bus.BroadcastMessage(UIMessageNames.FishingEnded);
                    }
                    break;
            }
            // Updated after the switch, which compares with the old value, and in every state, so
            // a press made in a state without a case is not taken for a new one later.
            _down = down;
            if (Hint != null)
            {
                Hint.Text = Session.HintText();
            }
        }
    }

    /// <summary>One in-memory repository per record type.</summary>
    private sealed class Records : IRepositoryFactory
    {
        private readonly Dictionary<Type, object> _repositories = new();

        /// <summary>
        /// Creates a repository on first request and returns that one from then on, so the
        /// session's handlers see what other users of the store write. The cast holds because each
        /// entry is stored under its own record type.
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

    /// <summary>Analytics on a machine without an analytics service: each event goes to the log; nothing is equipped.</summary>
    private sealed class LoggedAnalytics(ILogger logger) : IAnalyticService, IAnalyticsDataService
    {
        public IAnalyticsDataService AnalyticsDataService => this;

        public void SendEvent(AnalyticEvent eventToSend, bool sendUserProperties) =>
            logger.Log($"[{nameof(FishingSession)}] {eventToSend.EventName} " +
                       string.Join(" ", eventToSend.GetEventData().Select(pair => pair.Key + "=" + pair.Value)));

        /// <summary>
        /// Reports "0" for each known key instead of leaving keys out, so a lookup by any of them
        /// succeeds.
        /// </summary>
        public IReadOnlyDictionary<string, string> GetEquippedPowerUps() =>
            EquippedPowerUpKeys.All.ToDictionary(key => key, _ => "0");

        public IReadOnlyDictionary<string, string> GetDeviceInfo() => Empty;

        public IReadOnlyDictionary<string, string> GetAppVersionInfo() => Empty;

        public IReadOnlyDictionary<string, string> GetPlayerVirtualCurrencyData() => Empty;

        public IReadOnlyDictionary<string, string> GetPlayerLevelAndXpData() => Empty;

        public IReadOnlyDictionary<string, string> GetUserMiscData() => Empty;

        /// <summary>
        /// One shared empty dictionary, so getters without data return something that can be
        /// enumerated rather than null.
        /// </summary>
        private static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();
    }
}
