/*
 * Drives a complete start-up against scripted services and lets a test check what they were asked.
 * StartUpRunFixture borrows host, repositories, backend and store from an inner StartUpFixture,
 * adds further fakes, and builds a manager of its own from them. A test sets failures, presets or
 * a duel first, calls Run, which steps the host until the start-up task ends, and then reads the
 * fakes' lists and the milestones picked from the log. The backend answers are built at request
 * time, so properties set between construction and Run still count.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Support;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.HubCloudMessage;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.Authentication;
using BackendAPI.Services_Abstraction.CloudMessage;
using Configs.Region;
using Gameplay.Domain.Model;
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Notifications;
using SharedContracts.Enums;
using SharedContracts.Messaging;
using SharedContracts.Responses;
using Tidecall.Client.App;
using Tidecall.Client.Backend.Auth;
using Tidecall.Client.App.Installers;
using Tidecall.Client.App.Startup;
using Tidecall.Client.Fishing.Effects;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Services.Notifications;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Engine.Scenes;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;

namespace Tidecall.Client.Tests.App.Startup;

/// <summary>
/// A whole start-up run over a headless host: the backend answers from the starter world and a small player
/// state, and every other service is a fake that records what the run asked of it and can be told to fail.
/// </summary>
internal sealed class StartUpRunFixture : IDisposable
{
    /// <summary>
    /// One id for the signed-in user, the StartGame reply and the duel, so that all three speak of
    /// the same player.
    /// </summary>
    public static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");

    /// <summary>
    /// Its own Manager and Run stay idle here; the Manager below is a second one over the same
    /// host, backend and repositories.
    /// </summary>
    private readonly StartUpFixture _base = new();

    // The start-up initializes the process-wide audio facade on its engine: each run gets a facade of its own.
    private readonly IDisposable _audio = Helpers.Audio.AudioManager.UseIsolatedState();

    public StartUpRunFixture()
    {
        // An empty scene under the menu's name, so the real scene manager behind Scenes has
        // something to load when asked for the menu.
        Runtime.SceneCatalog.Register(GameSceneManager.MenuSceneName, _ => { });
        Scenes = new RecordingScenes(_base.Scenes);
        Backend.Answer(CloudApiEndpoints.GetAnonymousData, () => AnonymousData());
        Backend.Answer(GameInitializationManager.InternalInitializer.NegotiateFunctionName, () => new NegotiateResponse("http://127.0.0.1:1/hub", "hub-token"));
        Backend.Answer(CloudApiEndpoints.StartGame, () => StartGameReply());
        // Waits for each row, so all four are stored before a run can begin; a failed write
        // surfaces here as an AggregateException.
        Repositories.RepositoryOf<PlayModeInfoData>().CreateAsync(new PlayModeInfoData { GameMode = TidecallClient.Data.Common.GameMode.Casual }).AsTask().Wait();
        Repositories.RepositoryOf<GraphicsSettings>().CreateAsync(new GraphicsSettings()).AsTask().Wait();
        Repositories.RepositoryOf<UiToSceneTransitionData>().CreateAsync(new UiToSceneTransitionData()).AsTask().Wait();
        Repositories.RepositoryOf<MapSelectionData>().CreateAsync(new MapSelectionData()).AsTask().Wait();
        // Must come before the manager, which takes this reload in its constructor; the property
        // has no initializer and is null until this line.
        Reload = new CountingReload(Analytics, ApplicationState, Runtime);
        // Users is the UserService that Authentication writes to at sign-in, so the manager sees
        // the signed-in user without further wiring.
        Manager = new GameInitializationManager(AuthPlatform, Authentication, Users, Backend, Repositories, Analytics, ApplicationState,
            _base.Store, _base.Transactions, Environment, Hub, new AudioInitializer(Repositories, Runtime), Scenes, Logger, Notifications,
            LoadTimes, ClientInfo, Clock, new AttributionSettings { DevKey = "attribution-key", AppId = "app-id" }, Reload,
            new UpdatePlayModeInfoDataAction(Repositories), Sessions, _base.Conversion);
        // Hands over the services that are not constructor arguments, so that Run finds a manager
        // with both groups in place.
        Manager.Construct(Graphics, Attribution, SupportDesk, Runtime);
    }

    public Tidecall.Engine.EngineRuntime Runtime => _base.Host.Runtime;

    public Tidecall.Engine.Hosting.HeadlessHost Host => _base.Host;

    public MovableClock Time => _base.Time;

    public RecordingLogger Logger => _base.Logger;

    public RecordingRepositories Repositories => _base.Repositories;

    public SendingBackend Backend => _base.Backend;

    public FixedClientInfo ClientInfo => _base.ClientInfo;

    public ScriptedAuthPlatform AuthPlatform { get; } = new();

    public ScriptedAuthentication Authentication { get; } = new();

    public UserService Users => Authentication.Users;

    public RecordingAnalyticEvents Analytics { get; } = new();

    public CountingApplicationState ApplicationState { get; } = new();

    public EnvironmentConfiguration Environment { get; } = new()
    {
        Environment = EnvironmentType.Local,
        SupportDeskPlatformId = "support-id",
        SupportDeskDomain = "https://support.example.org/",
    };

    public ScriptedHub Hub { get; } = new();

    public RecordingScenes Scenes { get; }

    public RecordingNotificationConsumer Notifications { get; } = new();

    public RecordingLoadTimes LoadTimes { get; } = new();

    public RecordingClock Clock { get; } = new();

    public CountingReload Reload { get; }

    public ScriptedSessions Sessions { get; } = new();

    public RecordingGraphics Graphics { get; } = new();

    /// <summary>
    /// Made on first read because it needs Logger, and a property initializer cannot use another
    /// instance member. The field keeps it, so the manager and a test get the same instance.
    /// </summary>
    public DesktopAttributionPlatform Attribution => _attribution ??= new DesktopAttributionPlatform(Logger);

    private DesktopAttributionPlatform? _attribution;

    public RecordingSupportDesk SupportDesk { get; } = new();

    public GameInitializationManager Manager { get; }

    /// <summary>The duel the StartGame reply carries; none unless set.</summary>
    public DuelDto? ActiveDuel { get; set; }

    /// <summary>The graphics presets the configuration carries, by name; the starter world's unless set.</summary>
    public string[]? GraphicsPresets { get; set; }

    /// <summary>
    /// Takes the place of the whole configuration reply when set; GraphicsPresets is then ignored.
    /// It may throw to make the request fail.
    /// </summary>
    public Func<GetAnonymousDataResponse>? AnonymousDataAnswer { get; set; }

    /// <summary>
    /// Derived from the log on each read: the first four characters are cut and the rest is kept if
    /// it equals a listed name, so "Log game_start" gives "game_start". Log order and repeats
    /// survive. Each line must have at least four characters, or the slice throws.
    /// </summary>
    public List<string> Milestones => Logger.Lines.Select(line => line["Log ".Length..]).Where(line => Milestone.Contains(line)).ToList();

    /// <summary>
    /// Serves Milestones as a filter only: a step logged under a name missing here does not show
    /// there, and the order of this list has no effect on the result.
    /// </summary>
    public static readonly string[] Milestone =
    [
        "start_tracking_load_game_time_step", "analytics_init", "auth_platform_dependencies", "authentication", "anonymous_data",
        "game_start", "anonymous_response_processing", "start_game_response_processing", "saving_data_to_repositories", "duel_rejoin",
        "end_tracking_load_game_time_step", "gameplay", "support_desk_init", "connection_validation", "server_notification_consumer",
        "region_load",
    ];

    /// <summary>Runs one start-up on the stepped clock until it ends; its failure, if any.</summary>
    public Exception? Run(double seconds = 20)
    {
        // Not awaited, because this thread has to step the host while the start-up is in progress.
        var run = Manager.InitializeGameAsync();
        Host.RunUntil(() => run.IsCompleted, seconds);
        // Exception is null for a task that has not faulted, a cancelled one included, so null
        // means no failure rather than proof of success. GetBaseException strips the
        // AggregateException, so a test can compare the result with the exception it gave to a
        // fake.
        return run.Exception?.GetBaseException();
    }

    /// <summary>
    /// The duel has the same id on each call and names Player; it reaches the start-up only once it
    /// is assigned to ActiveDuel.
    /// </summary>
    public DuelDto Duel(DuelDto.State state, string locationId = "meadow_millpond") => new(Guid.Parse("00000000-0000-0000-0000-0000000000d1"), Player, null,
        1000f, state, null, true, true, DateTime.UnixEpoch, null, null, null, new Dictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>>(), locationId,
        new Dictionary<string, DuelDto.DuelDisplayInfoData>(), new Dictionary<string, DuelDto.DuelTotalRewardInfoData>());

    private GetAnonymousDataResponse AnonymousData()
    {
        if (AnonymousDataAnswer != null)
        {
            return AnonymousDataAnswer();
        }
        // A fresh world per request, so the edits below do not carry over to the next reply.
        var world = StartUpFixture.StarterWorld();
        // Null keeps the presets of the starter world; an empty array leaves the configuration
        // with none.
        if (GraphicsPresets == null)
        {
            return world;
        }
        world.GraphicConfigs.Clear();
        // The name goes in twice and the position in the array last: presets "low" and "high"
        // become entries ending in 0 and 1.
        world.GraphicConfigs.AddRange(GraphicsPresets.Select((name, i) => new global::SharedContracts.DTOs.Meta.GraphicsConfigDto(name, name, 1f, 60, 30, 1f, i)));
        return world;
    }

    /// <summary>
    /// A new reply per request, with new ids for progress, currency and stats but the fixed Player
    /// throughout. The inventory part holds a single currency entry, 100 of currency_coins, and
    /// ActiveDuel goes in as it stands at the time of the request.
    /// </summary>
    public StartGameResponse StartGameReply() => new(
        new UserAccountInfoDto(Player, "Angler", "NO", "en"),
        new UserProgressDto(Guid.NewGuid(), Player, 10, 2, 280, 3, 1),
        [],
        [new InventoryItemCurrencyDto(Guid.NewGuid(), Player, "currency_coins", 100)],
        [],
        new NewPlayerInfoDto(false),
        [],
        ActiveDuel,
        new List<NotificationBaseDto>(),
        new UserRankedModePropertiesDto(Player, 1000f, 0, 0, 0, 0, false, []),
        [],
        null,
        [],
        null,
        new UserStatsProgressDto(Guid.NewGuid(), Player, 3, 30, 60, 0, 0, 0, 0, null, null, 0, null),
        []);

    /// <summary>
    /// The audio facade goes first, while the engine it was initialized on still exists; this is
    /// the reverse of the order of creation.
    /// </summary>
    public void Dispose()
    {
        _audio.Dispose();
        _base.Dispose();
    }
}

/// <summary>
/// Has no platform user and no auth instance, so the signed-in user has to come from
/// ScriptedAuthentication. Setting DependencyFailure makes the dependency check return a failed
/// task.
/// </summary>
internal sealed class ScriptedAuthPlatform : IAuthPlatformService
{
    public Exception? DependencyFailure { get; set; }

    public IAuthInstance? Auth => null;

    public Task<IAuthUser?> GetAuthPlatformUserAsync() => Task.FromResult<IAuthUser?>(null);

    public void SignOut()
    {
    }

    public Task CheckDependencies() => DependencyFailure == null ? Task.CompletedTask : Task.FromException(DependencyFailure);

    public void SetUserId(string userId)
    {
    }
}

/// <summary>Signs in at once (the last method, or the given one), noting each sign-in; the last-method sign-in can be dismissed.</summary>
internal sealed class ScriptedAuthentication : IAuthenticationService
{
    public UserService Users { get; } = new();

    public List<string> SignIns { get; } = [];

    /// <summary>
    /// Affects only the sign-in by last method; a sign-in with a given method still succeeds, so a
    /// test can follow a dismissal with another choice.
    /// </summary>
    public bool PlayerDismisses { get; set; }

    public AuthenticationMethod LastConnectedAuthMethod { get; set; } = AuthenticationMethod.Google;

    public Task InitializeAsync() => Task.CompletedTask;

    public Task<User> SignInAsync(IAuthenticationProvider.AuthenticationContext? context)
    {
        // Noted before the outcome is decided, so a dismissed attempt is in SignIns too.
        SignIns.Add("last method");
        if (PlayerDismisses)
        {
            // A failed task, not a direct throw, so the exception appears where the caller awaits.
            // CurrentUser stays as it was.
            return Task.FromException<User>(new IAuthenticationService.AuthenticationCancledByUserException());
        }
        return Task.FromResult(SignIn());
    }

    public Task<User> SignInAsync(AuthenticationMethod method, IAuthenticationProvider.AuthenticationContext? context)
    {
        SignIns.Add(method.ToString());
        return Task.FromResult(SignIn());
    }

    /// <summary>
    /// The value of the assignment is the new user, so one expression both stores and returns it.
    /// Its id is the text form of Player, which keeps it in line with the Guid in the replies.
    /// </summary>
    private User SignIn() => Users.CurrentUser = new User { UserId = StartUpRunFixture.Player.ToString() };

    public Task LinkAsync(AuthenticationMethod method, bool overwrite, bool switchLastConnected, IAuthenticationProvider.AuthenticationContext? context) =>
        throw new NotSupportedException();

    public Task UnlinkAsync(AuthenticationMethod method) => throw new NotSupportedException();

    public Task DeleteAccount() => throw new NotSupportedException();

    public Task SignOutAsync() => throw new NotSupportedException();
}

internal sealed class RecordingAnalyticEvents : IAnalyticService
{
    public List<string> Events { get; } = [];

    public IAnalyticsDataService AnalyticsDataService => throw new NotSupportedException();

    /// <summary>
    /// Notes the event name, followed by the milestone when the event data has an instruction_id:
    /// an event named "step" with "game_start" becomes "step game_start". The sendUserProperties
    /// flag is not recorded.
    /// </summary>
    public void SendEvent(AnalyticEvent eventToSend, bool sendUserProperties) =>
        Events.Add(eventToSend.GetEventData().TryGetValue("instruction_id", out var milestone)
            ? $"{eventToSend.EventName} {milestone}"
            : eventToSend.EventName);
}

/// <summary>
/// Keeps one flag rather than a count: IsInitialized is true after Initialize and false again after
/// Reset, so it tells which of the two came last. Observers are not stored, and the notifications
/// reach nobody.
/// </summary>
internal sealed class CountingApplicationState : IApplicationStateService
{
    public bool IsInitialized { get; private set; }

    public void AddApplicationPauseObserver(IApplicationPauseObserver observer)
    {
    }

    public void RemoveApplicationPauseObserver(IApplicationPauseObserver observer)
    {
    }

    public void AddApplicationFocusObserver(IApplicationFocusObserver observer)
    {
    }

    public void RemoveApplicationFocusObserver(IApplicationFocusObserver observer)
    {
    }

    public void AddApplicationQuitObserver(IApplicationQuitObserver observer)
    {
    }

    public void RemoveApplicationQuitObserver(IApplicationQuitObserver observer)
    {
    }

    public Task NotifyOnApplicationPauseAsync(bool pauseStatus) => Task.CompletedTask;

    public Task NotifyOnApplicationFocusAsync(bool hasFocus) => Task.CompletedTask;

    public Task NotifyOnApplicationQuitAsync() => Task.CompletedTask;

    public void Initialize() => IsInitialized = true;

    public void Reset() => IsInitialized = false;
}

/// <summary>A hub whose connection announcement the test controls: announced at once unless told otherwise.</summary>
internal sealed class ScriptedHub : ICloudMessageService
{
    /// <summary>
    /// Finished by the test, with a result or an exception, when AnnouncesAtOnce is false; until
    /// then whoever awaits the task waits.
    /// </summary>
    public TaskCompletionSource<CloudMessageConnectionInfo> Announcement { get; } = new();

    public bool AnnouncesAtOnce { get; set; } = true;

    public List<string> Inits { get; } = [];

    public int Disposals { get; private set; }

    public Action? OnConnected { get; set; }

    public Action? OnDisconnected { get; set; }

    public Action? OnReconnecting { get; set; }

    public Action? OnReconnected { get; set; }

    public CloudMessageConnectionInfo ConnectionInfo => new("connection-1", true);

    /// <summary>
    /// Chosen at each read: a caller that already holds the pending task is not released by setting
    /// AnnouncesAtOnce to true afterwards, only by completing Announcement.
    /// </summary>
    public Task<CloudMessageConnectionInfo> ConnectionInfoTask => AnnouncesAtOnce ? Task.FromResult(ConnectionInfo) : Announcement.Task;

    public Task InitAsync(HubConnectionInfo? connectionInfo)
    {
        // A missing connection info, or one without a URL, is noted as an empty entry, so Inits
        // still has one entry per call.
        Inits.Add(connectionInfo?.Url ?? "");
        return Task.CompletedTask;
    }

    public ICloudMessageSubscription Subscribe<T>(string channelName, Action<T> listener) => throw new NotSupportedException();

    public ValueTask DisposeAsync()
    {
        // Counted rather than guarded, so a second disposal shows up as 2.
        Disposals++;
        return ValueTask.CompletedTask;
    }

    public Task Broadcast<T>(string channelName, T data) => throw new NotSupportedException();

    public Task SendToUserAsync<T>(string channelName, string userId, T data) => throw new NotSupportedException();

    public Task SendToConnectionAsync<T>(string channelName, string connectionId, T data) => throw new NotSupportedException();

    public Task SendToGroupAsync<T>(string channelName, string groupName, T data) => throw new NotSupportedException();

    public Task JoinGroupAsync(string groupName) => throw new NotSupportedException();

    public Task LeaveGroupAsync(string groupName) => throw new NotSupportedException();
}

/// <summary>The game's scene loader with the background loads and the location loads noted.</summary>
internal sealed class RecordingScenes(GameSceneManager scenes) : IGameSceneManager
{
    /// <summary>
    /// Filled by the overload with activateOnLoad alone, whichever value it gets; the plain
    /// additive load passes through unnoted.
    /// </summary>
    public List<string> BackgroundLoads { get; } = [];

    public List<string> LocationLoads { get; } = [];

    public Exception? LocationFailure { get; set; }

    public Exception? BackgroundLoadFailure { get; set; }

    public Task LoadSceneAdditiveAsync(string sceneName) => scenes.LoadSceneAdditiveAsync(sceneName);

    public Task<SceneLoadHandle> LoadSceneAdditiveAsync(string sceneName, bool activateOnLoad)
    {
        BackgroundLoads.Add(sceneName);
        return scenes.LoadSceneAdditiveAsync(sceneName, activateOnLoad);
    }

    public Task LoadSceneAdditiveAndActivateAsync(string sceneName) => scenes.LoadSceneAdditiveAndActivateAsync(sceneName);

    public Task LoadSceneSingleAsync(string sceneName) => scenes.LoadSceneSingleAsync(sceneName);

    public Task UnloadSceneAsync(Scene scene) => scenes.UnloadSceneAsync(scene);

    public Task UnloadSceneAsync(string sceneName) => scenes.UnloadSceneAsync(sceneName);

    public Scene? GetActiveScene() => scenes.GetActiveScene();

    /// <summary>
    /// Not an iterator, so BackgroundLoadFailure is thrown at the call itself, before any
    /// enumeration.
    /// </summary>
    public IEnumerable<Scene> AllScenes() => BackgroundLoadFailure == null ? scenes.AllScenes() : throw BackgroundLoadFailure;

    public void RegisterSceneHandle(Scene scene, SceneLoadHandle handle) => scenes.RegisterSceneHandle(scene, handle);

    /// <summary>
    /// The location scene is never really loaded: the id is noted, even when the load is told to
    /// fail, and LocationFailure comes back as a failed task.
    /// </summary>
    public Task LoadLocationSceneAsync(string locationId)
    {
        LocationLoads.Add(locationId);
        return LocationFailure == null ? Task.CompletedTask : Task.FromException(LocationFailure);
    }

    public Task UnloadLocationAndGameLogicScenesAsync() => Task.CompletedTask;
}

internal sealed class RecordingNotificationConsumer : IServerNotificationConsumerService
{
    public List<IEnumerable<NotificationBaseDto>?> Initializations { get; } = [];

    public Task InitializeAsync(IEnumerable<NotificationBaseDto>? notifications)
    {
        // Keeps the sequence as handed over, null included, so a test can tell a missing list from
        // an empty one.
        Initializations.Add(notifications);
        return Task.CompletedTask;
    }

    public Task ConfirmDeliveryAsync(Guid[] notificationIds) => Task.CompletedTask;

    public Task ConfirmDeliveryAsync(Guid notificationId) => Task.CompletedTask;
}

/// <summary>
/// The calls are noted as "start" and "end" in order, without the times passed in, so a test checks
/// the sequence and not the durations. Average is 0 unless set.
/// </summary>
internal sealed class RecordingLoadTimes : ILoadGameTimeService
{
    public List<string> Calls { get; } = [];

    public float Average { get; set; }

    /// <summary>What recording the end of the load does besides (taking time, say).</summary>
    public Action? OnEnd { get; set; }

    public Task<float> GetAverageLoadGameTimeAsync() => Task.FromResult(Average);

    public Task UpdateLoadGameTimeAsync(long currentTimeInMilliseconds)
    {
        Calls.Add("end");
        // Runs after the entry is noted and before the caller gets the task, so a test can move
        // the fixture's Time on here. An exception thrown here reaches the caller directly, not
        // through the task.
        OnEnd?.Invoke();
        return Task.CompletedTask;
    }

    public Task SetStartLoadGameTimeAsync(long currentTimeInMilliseconds)
    {
        Calls.Add("start");
        return Task.CompletedTask;
    }
}

/// <summary>
/// Records the server times it is given but does not run on them: CurrentTimeStamp stays 0 and
/// CurrentDateTimeUtc the Unix epoch, so readings do not vary between runs.
/// </summary>
internal sealed class RecordingClock : ITimeSynchronizationService
{
    public List<long> Initializations { get; } = [];

    public void InitializeTime(long serverTime) => Initializations.Add(serverTime);

    public long CurrentTimeStamp => 0;

    public DateTime CurrentDateTimeUtc => DateTime.UnixEpoch;

    public Action<long>? OnTimerTick { get; set; }
}

/// <summary>A reload that only counts.</summary>
internal sealed class CountingReload(IAnalyticService analytics, IApplicationStateService state, Tidecall.Engine.EngineRuntime runtime)
    : ReloadGameManager(new Lazy<LoadAllUserDataAction>(() => throw new NotSupportedException()), analytics, state,
        new Lazy<ICloudMessageService>(() => throw new NotSupportedException()), runtime)
{
    public int Reloads { get; private set; }

    /// <summary>
    /// Returns without calling the base, so the two Lazy arguments stay unevaluated here; their
    /// factories throw if anything does ask for a value.
    /// </summary>
    public override Task MakeFullReloadAsync()
    {
        Reloads++;
        return Task.CompletedTask;
    }
}

/// <summary>
/// FirstOfTheDay is read at the call, so a test may change it up to that moment; starting and
/// ending a session do nothing.
/// </summary>
internal sealed class ScriptedSessions : ISessionInfoService
{
    public bool FirstOfTheDay { get; set; }

    public Task StartSessionAsync() => Task.CompletedTask;

    public Task EndSessionAsync() => Task.CompletedTask;

    public Task<bool> FirstSessionOfTheDayAsync() => Task.FromResult(FirstOfTheDay);
}

/// <summary>
/// Notes only the names of the applied configurations. Shader updates succeed without effect, and a
/// run that asks for the benchmark gets NotSupportedException.
/// </summary>
internal sealed class RecordingGraphics : IGraphicsControllerService
{
    public List<string> Applied { get; } = [];

    public Task UpdateShadersForSceneAsync(string sceneName, string selectedGraphic) => Task.CompletedTask;

    public Task<GraphicsConfiguration> ExecuteGraphicsBenchmarkAsync(MapSelectionData mapSelectedData) => throw new NotSupportedException();

    public Task SetGraphicQualityAsync(GraphicsConfiguration graphicsConfig, MapSelectionData mapSelectedData)
    {
        Applied.Add(graphicsConfig.GraphicConfigName);
        return Task.CompletedTask;
    }

    public Task UpdateShadersOfSubregionAsync(GraphicsConfiguration graphicsConfiguration, MapSelectionData mapSelectedData) => Task.CompletedTask;
}

internal sealed class RecordingSupportDesk : ISupportDesk
{
    public List<string> Installs { get; } = [];

    /// <summary>
    /// One entry per install, with only enableLogging taken from the options. The indexer makes
    /// that key required: with a dictionary that lacks it, the call throws KeyNotFoundException and
    /// nothing is noted.
    /// </summary>
    public void Install(string platformId, string domain, IReadOnlyDictionary<string, object> options) =>
        Installs.Add($"{platformId} {domain} enableLogging={options["enableLogging"]}");

    public void ShowFAQs(SupportConfiguration configuration) => throw new NotSupportedException();
}
