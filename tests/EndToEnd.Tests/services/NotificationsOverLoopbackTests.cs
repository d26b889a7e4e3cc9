/*
 * Follows two kinds of notification from the backend's queue through the hub to their client
 * handlers and back as confirmations. InitializeAsync signs a player in, builds the consumer with
 * a season and a league handler, and connects the hub once the consumer is ready. The test
 * broadcasts one notification at a time and runs the host until the player's queue is empty. Its
 * evidence is shared state: the live-op repository, which the handlers' load action fills, and the
 * counter in the replaced player-state reload.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Infrastructure.HubCloudMessage;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using SharedContracts.DTOs.Notifications;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Services.Notifications;
using Tidecall.EndToEnd.Tests.Backend;
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Services;

/// <summary>
/// A notification made by the local backend reaches the client's consumer over the real hub, is fetched and
/// handled over HTTP, and leaves the backend's queue once the handler confirms it.
/// </summary>
public sealed class NotificationsOverLoopbackTests : IAsyncLifetime
{
    private readonly HeadlessHost _host = new();
    private readonly string _backendData = Path.Combine(Path.GetTempPath(), "tidecall-e2e", Guid.NewGuid().ToString("N"));
    private readonly RecordingLogger _logger = new();
    private readonly EngineApplicationStateService _state;
    private readonly Repositories _repositories = new();
    private LocalBackendHost _backend = null!;
    private HubMessageService _hub = null!;
    private CountingUserDataReload _userData = null!;
    private Guid _player;

    public NotificationsOverLoopbackTests()
    {
        _state = new EngineApplicationStateService(_logger);
        _state.Initialize();
    }

    private sealed class Repositories : IRepositoryFactory
    {
        private readonly Dictionary<Type, object> _repositories = new();

        /// <summary>
        /// Hands out one repository per item type, made on first request. The test can therefore
        /// look up LiveOpBase itself and see what the load action wrote.
        /// </summary>
        public IRepository<T> RepositoryOf<T>() where T : class, IItem
        {
            if (!_repositories.TryGetValue(typeof(T), out var repository))
            {
                _repositories[typeof(T)] = repository = new InMemoryRepository<T>();
            }
            return (IRepository<T>)repository;
        }
    }

    /// <summary>The player-state reload, counted: its own round trip is pinned by the reload's tests.</summary>
    private sealed class CountingUserDataReload() : LoadAllUserDataAction(null!, null!, null!, null!, null!, null!, null!)
    {
        private int _calls;

        /// <summary>
        /// Written with Interlocked and read with Volatile, so the count is right whichever thread
        /// the reload runs on.
        /// </summary>
        public int Calls => Volatile.Read(ref _calls);

        public override Task ExecuteAsync(bool updateViews)
        {
            // Stands before the increment: a reload asked for without updating the views throws
            // and is not counted, so the test's wait for one call would run out.
            Assert.True(updateViews);
            Interlocked.Increment(ref _calls);
            return Task.CompletedTask;
        }
    }

    public async Task InitializeAsync()
    {
        _backend = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataFolder = _backendData, ContentFolder = _host.Runtime.Content.ContentRoot });
        var runtime = _host.Runtime;
        var client = new LoopbackClient(_host, _backend, _logger, _state, []);
        var functions = client.Functions;
        _player = _host.Run(() => client.SignInAsync("notification-device"));
        _host.Run(() => functions.ExecuteFunctionAsync<StartGameRequest, StartGameResponse>("StartGame", new StartGameRequest(null)));

        var views = new ViewManager(_logger, new LocalizationManager(runtime.Content, runtime.Preferences, runtime.Log), runtime.Scenes, BackKey.Get(runtime));
        var conversion = new DtoConversionService(_repositories, null!, null!);
        var confirm = new ConfirmNotificationsAction(functions);
        // A real action, not a stub: it fetches the live ops from the backend, so a filled
        // repository shows that the handler did its work.
        var liveOps = new LoadLiveOpsAction(functions, new ClientInformationService(new DesktopClientInformationProvider(runtime.Application)),
            _repositories, conversion, views, runtime.Log);
        _userData = new CountingUserDataReload();
        // Only the league handler is given the reload, which is why the test expects no reload
        // after a season and one after a league.
        IServerNotificationConsumerHandler[] handlers =
        [
            new SeasonFinishedNotificationHandler(_repositories, confirm, _logger, liveOps),
            new LeagueFinishedNotificationHandler(_repositories, confirm, _logger, _userData, liveOps),
        ];
        var users = new UserService { CurrentUser = new User { UserId = _player.ToString() } };
        _hub = new HubMessageService(functions, _state, _logger, runtime);
        // The consumer gets the same reload and live-op actions as the handlers, so a reload it
        // started itself would show up in the same counter.
        var consumer = new ServerNotificationConsumerService(_hub, functions, users, conversion, confirm, handlers, _userData, liveOps, _logger);
        // Must precede the hub's InitAsync: the consumer starts a run when the connection is made
        // and would otherwise miss that moment.
        _host.Run(() => consumer.InitializeAsync(null));
        _host.Run(() => _hub.InitAsync(null));
        _host.RunUntil(() => _hub.ConnectionInfoTask.IsCompleted, 8);
    }

    public async Task DisposeAsync()
    {
        // The hub is closed while its backend is still up, so the client sees an orderly close
        // instead of a lost connection.
        _host.Run(() => _hub.DisposeAsync().AsTask());
        await _backend.DisposeAsync();
        _host.Dispose();
        Directory.Delete(_backendData, recursive: true);
    }

    [Fact]
    public void A_pushed_notification_is_fetched_handled_by_its_handler_and_confirmed_back()
    {
        var liveOps = _repositories.RepositoryOf<LiveOpBase>();
        // The connection itself started a run, which found nothing to handle.
        _host.Step(5);
        // Establishes the starting point: without it, the later check for live ops could pass on
        // data loaded during start-up.
        Assert.Empty(liveOps.Get(_ => true));

        // Run to completion before the wait begins. An empty queue is also the state before the
        // broadcast, so waiting too early would succeed at once and prove nothing.
        _host.Run(() => _backend.Notifications.BroadcastAsync(
            new NotificationSeasonFinishedDto(Guid.NewGuid(), DateTime.UtcNow, 1, Guid.NewGuid())));
        _host.RunUntil(() => _backend.Notifications.Pending(_player).Count == 0, 10);

        Assert.NotEmpty(liveOps.Get(_ => true));
        // A finished season reloads the live ops but not the player's state. The zero also gives
        // the league step below a clean count.
        Assert.Equal(0, _userData.Calls);

        _host.Run(() => _backend.Notifications.BroadcastAsync(
            new NotificationLeagueFinishedDto(Guid.NewGuid(), DateTime.UtcNow, 2, Guid.NewGuid())));
        // Waits for both effects together, so the test does not depend on whether the handler
        // confirms first or reloads first.
        _host.RunUntil(() => _backend.Notifications.Pending(_player).Count == 0 && _userData.Calls == 1, 10);

        Assert.DoesNotContain(_logger.Lines, line => line.EndsWith("Exception", StringComparison.Ordinal));
    }
}
