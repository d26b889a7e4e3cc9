/*
 * Plays one ranked duel through the client's real matchmaking, hub and notification code against a
 * local backend. InitializeAsync signs a player in, wires the client objects by hand over one
 * shared set of in-memory repositories, and connects the hub. The test then alternates two moves:
 * it advances the backend's fake clock past a deadline and runs the host until the client shows
 * the effect. Scene loading, analytics and the player-state reload are replaced by small stubs,
 * and the recorded scene load is the sign that the duel began.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Infrastructure.HubCloudMessage;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Configs.Analytics;
using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Repository.Client;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.App;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Services.Notifications;
using Tidecall.EndToEnd.Tests.Backend;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Scenes;
using Tidecall.LocalBackend;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services.Implementations;
using UI.MVVM.RankedModeScreen.SubViewModels;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.EndToEnd.Tests.Services;

/// <summary>
/// A ranked duel from the client's matchmaking to the local backend and back, over loopback and the real hub:
/// the request, the backend's confirmation request answered by the view model, the duel stored and started,
/// and once the backend's clock is past the duel's end, its finish notification handled on the client.
/// </summary>
public sealed class DuelOverLoopbackTests : IAsyncLifetime
{
    /// <summary>
    /// Built with its default clock: only the backend's time is under the test's control here.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly string _backendData = Path.Combine(Path.GetTempPath(), "tidecall-e2e", Guid.NewGuid().ToString("N"));
    private readonly RecordingLogger _logger = new();
    private readonly EngineApplicationStateService _state;
    private readonly Repositories _repositories = new();
    private readonly FakeTimeProvider _backendClock = new(DateTimeOffset.UtcNow);
    /// <summary>
    /// Handed to Scenes, which appends each loaded location id; the test reads it to see when and
    /// where the duel started.
    /// </summary>
    private readonly List<string> _started = [];
    private LocalBackendHost _backend = null!;
    private HubMessageService _hub = null!;
    private RankedModeViewModel _matchmaking = null!;
    private ICloudFunctionService _functions = null!;
    private DtoConversionService _conversion = null!;

    public DuelOverLoopbackTests()
    {
        _state = new EngineApplicationStateService(_logger);
        _state.Initialize();
    }

    private sealed class Repositories : IRepositoryFactory
    {
        private readonly Dictionary<Type, object> _repositories = new();

        /// <summary>
        /// Creates a repository on first request and returns that same one afterwards, so what a
        /// handler stores is what the view model and the test read. The lock keeps two threads from
        /// creating rivals for one type.
        /// </summary>
        public IRepository<T> RepositoryOf<T>() where T : class, IItem
        {
            lock (_repositories)
            {
                if (!_repositories.TryGetValue(typeof(T), out var repository))
                {
                    _repositories[typeof(T)] = repository = new InMemoryRepository<T>();
                }
                return (IRepository<T>)repository;
            }
        }
    }

    /// <summary>The player-state reload, left out: its own round trip is pinned by the reload's tests.</summary>
    private sealed class SkippedUserDataReload() : LoadAllUserDataAction(null!, null!, null!, null!, null!, null!, null!)
    {
        /// <summary>
        /// The base class was constructed with nulls only, so this must not call the base version.
        /// </summary>
        public override Task ExecuteAsync(bool updateViews) => Task.CompletedTask;
    }

    private sealed class NoAnalytics : IAnalyticService
    {
        /// <summary>
        /// Throws rather than returning null, so a duel path that starts to need analytics data
        /// fails here with a clear cause. Sent events are simply dropped.
        /// </summary>
        public IAnalyticsDataService AnalyticsDataService => throw new NotSupportedException();

        public void SendEvent(AnalyticEvent eventToSend, bool sendUserProperties)
        {
        }
    }

    /// <summary>The location loads, recorded.</summary>
    private sealed class Scenes(List<string> loaded) : IGameSceneManager
    {
        /// <summary>
        /// The one load that is recorded. The members that throw are those this duel is not
        /// expected to reach, while the rest do nothing and let the flow go on.
        /// </summary>
        public Task LoadLocationSceneAsync(string locationId)
        {
            loaded.Add(locationId);
            return Task.CompletedTask;
        }

        public Task UnloadLocationAndGameLogicScenesAsync() => Task.CompletedTask;

        public Task LoadSceneAdditiveAsync(string sceneName) => Task.CompletedTask;

        public Task<SceneLoadHandle> LoadSceneAdditiveAsync(string sceneName, bool activateOnLoad) => throw new NotSupportedException();

        public Task LoadSceneAdditiveAndActivateAsync(string sceneName) => throw new NotSupportedException();

        public Task LoadSceneSingleAsync(string sceneName) => throw new NotSupportedException();

        public Task UnloadSceneAsync(Scene scene) => Task.CompletedTask;

        public Task UnloadSceneAsync(string sceneName) => Task.CompletedTask;

        public Scene? GetActiveScene() => null;

        public IEnumerable<Scene> AllScenes() => [];

        public void RegisterSceneHandle(Scene scene, SceneLoadHandle handle)
        {
        }
    }

    public async Task InitializeAsync()
    {
        // The backend judges the matchmaking delay and the duel's length by this clock, so both
        // can be passed in one step.
        _backend = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataFolder = _backendData, ContentFolder = _host.Runtime.Content.ContentRoot },
            configureServices: null, timeProvider: _backendClock);
        var runtime = _host.Runtime;
        var client = new LoopbackClient(_host, _backend, _logger, _state, []);
        var functions = _functions = client.Functions;
        var player = _host.Run(() => client.SignInAsync("duel-device"));
        _host.Run(() => functions.ExecuteFunctionAsync<StartGameRequest, StartGameResponse>("StartGame", new StartGameRequest(null)));

        var conversion = _conversion = new DtoConversionService(_repositories, null!, null!);
        var confirm = new ConfirmNotificationsAction(functions);
        var getActiveDuel = new GetActiveDuelAction(functions, _repositories, conversion);
        var users = new UserService { CurrentUser = new User { UserId = player.ToString() } };
        _hub = new HubMessageService(functions, _state, _logger, runtime);
        // The only kind of notification handled here is the finished duel; its handler also gets
        // the confirm action, which takes the notification off the backend's queue.
        IServerNotificationConsumerHandler[] handlers =
            [new DuelFinishedNotificationHandler(_repositories, confirm, new SkippedUserDataReload(), getActiveDuel)];
        var consumer = new ServerNotificationConsumerService(_hub, functions, users, conversion, confirm, handlers, new SkippedUserDataReload(),
            null!, _logger);
        // Takes the same hub, repositories and active-duel action as the notification side, so
        // both work on one state. Its time is the system's, not the backend's fake clock.
        _matchmaking = new RankedModeViewModel(_repositories, _logger, _hub, new Scenes(_started), new CancelDuelAction(functions), getActiveDuel,
            new RequestDuelAction(functions), new ConfirmDuelAction(functions), new UpdateUiToSceneAnimationDataAction(_repositories),
            new UpdatePlayModeInfoDataAction(_repositories), TimeProvider.System);
        _matchmaking.Construct(new NoAnalytics(), _logger);
        _host.Run(async () =>
        {
            // The fishes' pictures the duel's catches name, as the start-up reads them.
            await new TidecallClient.Repository.InitializeAssetMapsAction(_repositories, runtime.Content).ExecuteAsync();
            // The repositories start empty, so the entries the client's own start-up would have
            // made are created here, before matchmaking runs.
            await _repositories.RepositoryOf<AnalyticEventLocalData>().CreateAsync(new AnalyticEventLocalData { Id = "analytics" });
            await _repositories.RepositoryOf<PlayModeInfoData>().CreateAsync(new PlayModeInfoData { Id = "play_mode" });
            await _repositories.RepositoryOf<UiToSceneTransitionData>().CreateAsync(new UiToSceneTransitionData { Id = "transition" });
            // The league runs from a day ago to six days ahead, so the present moment lies well
            // inside it.
            await _repositories.RepositoryOf<LiveOpLeague>().CreateAsync(new LiveOpLeague(null!, "league", "league_weekly",
                DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(6), null, LiveOpState.InProgress));
            // Before the hub connects, so that the consumer is already listening when the
            // connection is made.
            await consumer.InitializeAsync(null);
            await _hub.InitAsync(null);
        });
        // Waits at most eight seconds for an outcome, which may also be a failure; that would
        // surface later in the test.
        _host.RunUntil(() => _hub.ConnectionInfoTask.IsCompleted, 8);
    }

    public async Task DisposeAsync()
    {
        // Detaches the view model first, so it no longer reacts to data or messages while the hub
        // and the backend are closed.
        _matchmaking.UnsubscribeFromDataChanges();
        _host.Run(() => _hub.DisposeAsync().AsTask());
        await _backend.DisposeAsync();
        _host.Dispose();
        Directory.Delete(_backendData, recursive: true);
    }

    [Fact]
    public void A_requested_duel_is_confirmed_stored_started_and_its_finish_is_handled()
    {
        var duels = _repositories.RepositoryOf<Duel>();
        var ended = _repositories.RepositoryOf<DuelEndedNotificationData>();
        _host.Run(async () =>
        {
            await _matchmaking.UpdateDataAsync();
            // Subscribed before the request goes out, because the backend's confirmation request
            // has to be answered by this view model for the duel to start.
            _matchmaking.SubscribeToDataChanges();
            await _matchmaking.RequestDuelAsync();
        });

        // The opponent joins after the matchmaking delay; the view model confirms and the duel starts. The backend's clock
        // moves only when the test moves it: the duel must be in the referee's care first, or the tick the move fires finds
        // nothing due and no later tick ever comes.
        _host.RunUntil(() => _backend.DuelReferee.Watched == 1, 10);
        // One second beyond the delay, so that the duel is clearly due and does not sit on the
        // boundary.
        _backendClock.Advance(_backend.GameData.Duels.MatchmakingDelay + TimeSpan.FromSeconds(1));
        // The scene load follows the confirmation, so one entry here means that the round trip to
        // the backend and back is complete.
        _host.RunUntil(() => _started.Count == 1, 10);
        // Single also proves that requesting, confirming and starting left one duel in the
        // repository, not several copies.
        var duel = duels.Get(_ => true).Single();
        Assert.Equal(Duel.State.InProgress, duel.CurrentState);
        Assert.Equal([duel.LocationId], _started);

        // Same pattern as before: a step past the end lets the backend finish the duel, and the
        // wait below covers the notification's way to the client.
        _backendClock.Advance(_backend.GameData.Duels.Duration + TimeSpan.FromSeconds(1));
        _host.RunUntil(() => ended.Get(_ => true).Any(), 10);

        // The repositories are read afresh, since the update may have replaced the stored object
        // that the variable still refers to.
        Assert.Equal(duel.Id, ended.Get(_ => true).Single().Duel!.Id);
        Assert.Equal(Duel.State.Finished, duels.Get(_ => true).Single().CurrentState);
        // The handler stores its data before the confirmation is known to have reached the
        // backend, so the empty queue needs a wait of its own.
        _host.RunUntil(() => _backend.Notifications.Pending(Guid.Parse(duel.StarterUserId)).Count == 0, 10);

        // The player caught nothing, so the opponent won: a loss on the bottom step, which is the first checkpoint.
        var state = _host.Run(() => _functions.ExecuteFunctionAsync<StartGameRequest, StartGameResponse>("StartGame", new StartGameRequest(null)));
        var record = _conversion.Convert(state.LeagueRecord)!;
        var properties = _conversion.Convert(state.UserRankedModeProperties)!;
        // One rated duel and no win; trophies and checkpoint stay at 0 rather than going negative
        // after the loss.
        Assert.Equal((0, 0, 1, 1, 1, 0), (record.Trophies, record.SoloRankCheckpointTrophies, record.Rank, record.SoloRankPosition, record.RatingDuels,
            record.RatingWins));
        // Only the direction is checked, so a change in how much a loss costs does not break the
        // test.
        Assert.True(record.Rating < 1000, $"A lost duel leaves the rating at {record.Rating}.");
        Assert.Equal((1, 0, 0), (properties.DuelsPlayed, properties.DuelsWon, properties.CurrentWinningStreak));
        Assert.Empty(properties.BestDuelCatchTopInfo!);
    }
}
