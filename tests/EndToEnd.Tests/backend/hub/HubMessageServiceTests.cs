/*
 * Runs the client's HubMessageService against a local backend on loopback and pins connecting,
 * negotiating, pushing, reconnecting, renewing and refusing. For each test InitializeAsync starts
 * the backend, signs one player in and wraps the client's functions in a counter; NewService then
 * builds services on them and Connect waits for the outcome. Push sends from the backend side, and
 * listeners only show their result once the host is stepped by RunUntil. Inbox and Events record
 * what arrived, in order, and whether it ran on the main thread. DisposeAsync closes every service
 * made through NewService before it stops the backend.
 */
using BackendAPI.Domain.HttpClientWrapper;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.HubCloudMessage;
using BackendAPI.Infrastructure.HubCloudMessage.CloudMessageListneres;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction.CloudFunctions;
using BackendAPI.Services_Abstraction.CloudMessage;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.Messaging;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend;

namespace Tidecall.EndToEnd.Tests.Backend.Hub;

/// <summary>The client's hub connection against the local backend's hub on loopback.</summary>
public sealed class HubMessageServiceTests : IAsyncLifetime
{
    /// <summary>How long the start-up waits for the hub's connection information.</summary>
    private const double StartUpWaitSeconds = 8;

    /// <summary>
    /// Starts at the real time and then moves only through Advance, so a connection can age twelve
    /// hours without waiting. The host gets this clock; the backend is started without it.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(DateTimeOffset.UtcNow);
    private readonly HeadlessHost _host;
    /// <summary>
    /// The random name gives each test its own folder, since xUnit builds a new instance of the
    /// class per test. It stays the same within a test, so a restarted backend finds its earlier
    /// data.
    /// </summary>
    private readonly string _backendData = Path.Combine(Path.GetTempPath(), "tidecall-e2e", Guid.NewGuid().ToString("N"));
    private readonly RecordingLogger _logger = new();
    private readonly EngineApplicationStateService _state;
    /// <summary>
    /// Filled by NewService and closed by DisposeAsync; a service built any other way would be left
    /// open.
    /// </summary>
    private readonly List<HubMessageService> _services = [];
    /// <summary>
    /// Not fixed for the whole test: the restart test puts a second backend here, and Push and
    /// DisposeAsync use whichever one is current.
    /// </summary>
    private LocalBackendHost _backend = null!;
    private CountingFunctions _functions = null!;
    private Guid _player;

    public HubMessageServiceTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { TimeProvider = _clock });
        _state = new EngineApplicationStateService(_logger);
        _state.Initialize();
    }

    /// <summary>Counts the calls per function name on their way to the real service.</summary>
    private sealed class CountingFunctions(ICloudFunctionService inner) : ICloudFunctionService
    {
        /// <summary>
        /// Timeout is null when the caller passed none, which is how a test can tell that the
        /// default limit was used.
        /// </summary>
        public List<(string Name, int? Timeout, bool WithAwaiter)> Calls { get; } = [];

        public int Negotiations => Calls.Count(call => call.Name == "Negotiate");

        public Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null)
        {
            // Recorded before the call is forwarded, so a call that fails still counts.
            Calls.Add((functionName, timeoutInSeconds, awaiter != null));
            return inner.ExecuteFunctionAsync<TRequest, TResponse>(functionName, request, timeoutInSeconds, awaiter);
        }

        public Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null)
        {
            Calls.Add((functionName, timeoutInSeconds, awaiter != null));
            return inner.ExecuteFunctionAsync(functionName, request, timeoutInSeconds, awaiter);
        }

        public string GetServerAddress() => inner.GetServerAddress();

        public long AnsweredCalls => inner.AnsweredCalls;
    }

    /// <summary>What a listener saw: the message and whether it ran on the main thread.</summary>
    private sealed class Inbox
    {
        public List<(string Listener, object Message, bool OnMainThread)> Received { get; } = [];

        /// <summary>
        /// The thread is checked inside the returned callback, at the moment a message is
        /// delivered, not when the listener is created.
        /// </summary>
        public Action<T> Listener<T>(string name, HeadlessHost host) =>
            message => Received.Add((name, message!, host.Runtime.MainThread.IsMainThread));

        public int Count(string listener) => Received.Count(entry => entry.Listener == listener);
    }

    /// <summary>Counts the connection callbacks of one service and whether each ran on the main thread.</summary>
    private sealed class Events
    {
        public List<(string Name, bool OnMainThread)> Raised { get; } = [];

        public int Count(string name) => Raised.Count(entry => entry.Name == name);

        /// <summary>
        /// Has to be called before the service connects; an event raised earlier is lost and the
        /// expected counts no longer match.
        /// </summary>
        public static Events Watch(ICloudMessageService service, HeadlessHost host)
        {
            var events = new Events();
            void Record(string name) => events.Raised.Add((name, host.Runtime.MainThread.IsMainThread));
            service.OnConnected += () => Record("connected");
            service.OnDisconnected += () => Record("disconnected");
            service.OnReconnecting += () => Record("reconnecting");
            service.OnReconnected += () => Record("reconnected");
            return events;
        }
    }

    public async Task InitializeAsync()
    {
        // Port 0 asks for any free port, so tests do not collide on a fixed one. The port in use
        // is read back from the backend where a restart needs it.
        _backend = await StartBackendAsync(port: 0);
        var client = new LoopbackClient(_host, _backend, _logger, _state, []);
        _player = _host.Run(() => client.SignInAsync("hub-test-device"));
        // Wrapped only after the sign-in, so Calls begins empty and holds nothing but what a test
        // or its services request.
        _functions = new CountingFunctions(client.Functions);
    }

    public async Task DisposeAsync()
    {
        foreach (var service in _services)
        {
            // Some tests have already closed their service by now, so this relies on a repeated
            // DisposeAsync being harmless. It goes through the host, as the service's other calls
            // do.
            _host.Run(() => service.DisposeAsync().AsTask());
        }
        await _backend.DisposeAsync();
        _host.Dispose();
        // Comes last, once the backend that was given this folder has been shut down.
        Directory.Delete(_backendData, recursive: true);
    }

    /// <summary>
    /// Shared by the first start and the restart. Only the port differs: 0 at first, then the port
    /// used before, so that the client's known address leads to the new backend.
    /// </summary>
    private Task<LocalBackendHost> StartBackendAsync(int port) =>
        LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = _backendData,
            ContentFolder = _host.Runtime.Content.ContentRoot,
            Port = port,
        });

    /// <summary>
    /// Pass a separate logger when a test must tell the lines of one service from those of another;
    /// otherwise all services write to the shared one.
    /// </summary>
    private HubMessageService NewService(RecordingLogger? logger = null)
    {
        var service = new HubMessageService(_functions, _state, logger ?? _logger, _host.Runtime);
        _services.Add(service);
        return service;
    }

    private void Connect(HubMessageService service, HubConnectionInfo? connectionInfo = null)
    {
        _host.Run(() => service.InitAsync(connectionInfo));
        // Waits for completion, not for success: a refused connection ends the wait too, with a
        // faulted task. A test that needs a working connection finds out when it reads the task or
        // the events.
        _host.RunUntil(() => service.ConnectionInfoTask.IsCompleted, StartUpWaitSeconds);
    }

    /// <summary>
    /// Blocks until the backend has finished sending. That does not mean a listener has run, so a
    /// test must step the host with RunUntil before it looks at an inbox.
    /// </summary>
    private void Push<T>(string channel, T message) where T : CloudMessageBase =>
        _backend.Hub.SendToPlayerAsync(_player, channel, message).GetAwaiter().GetResult();

    private void Focus(bool hasFocus) => _host.Run(() => _state.NotifyOnApplicationFocusAsync(hasFocus));

    [Fact]
    public void Connecting_announces_the_connection_on_the_main_thread_within_the_start_up_wait()
    {
        // This request goes through the counter, so it is the one negotiation expected below. The
        // service is handed the result and must add none of its own.
        var negotiated = _host.Run(() => _functions.ExecuteFunctionAsync<NegotiateRequest, NegotiateResponse>("Negotiate", new NegotiateRequest()));
        var service = NewService();
        var events = Events.Watch(service, _host);

        Connect(service, new HubConnectionInfo { Url = negotiated.Url, AccessToken = negotiated.AccessToken });

        var info = service.ConnectionInfoTask.GetAwaiter().GetResult();
        Assert.True(info.IsConnected);
        Assert.False(string.IsNullOrEmpty(info.ConnectionId));
        Assert.Same(info, service.ConnectionInfo);
        // Compares the whole list, so a second "connected" or a stray "reconnecting" would fail as
        // well as a callback off the main thread.
        Assert.Equal([("connected", true)], events.Raised);
        Assert.Equal(1, _functions.Negotiations);
        var lines = _logger.Lines;
        Assert.Contains("Connection successfully established. The ConnectionId is now: " + info.ConnectionId + ".", lines);
        Assert.Contains(lines, line => line.StartsWith("Connection will expire at:", StringComparison.Ordinal));
        // The access token is a credential and must not appear in any log line.
        Assert.DoesNotContain(lines, line => line.Contains(negotiated.AccessToken!, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_connection_information_the_service_negotiates_once_with_the_default_time_limit()
    {
        var service = NewService();

        Connect(service);
        // A repeated InitAsync on a connected service must not negotiate again; the single entry
        // in Calls proves it.
        _host.Run(() => service.InitAsync(null));

        Assert.True(service.ConnectionInfoTask.IsCompletedSuccessfully);
        // The tuple reads: function name, no explicit timeout, no awaiter. Comparing the full list
        // also rules out calls to other functions.
        Assert.Equal([("Negotiate", null, false)], _functions.Calls);
    }

    [Fact]
    public void Quitting_closes_the_connection_without_error_and_a_second_close_does_nothing()
    {
        var service = NewService();
        var events = Events.Watch(service, _host);
        Connect(service);

        // The close is triggered through the application state rather than on the service, which
        // shows that the service listens for the quit.
        _host.Run(() => _state.NotifyOnApplicationQuitAsync());
        _host.RunUntil(() => events.Count("disconnected") == 1);
        // The connection is already closed here, so this must add neither a second "disconnected"
        // nor a second log line.
        _host.Run(() => service.DisposeAsync().AsTask());

        Assert.Equal([("connected", true), ("disconnected", true)], events.Raised);
        Assert.Equal(1, _logger.Lines.Count(line => line == "Connection closed without error."));
    }

    [Fact]
    public void A_push_on_each_channel_reaches_its_listeners_on_the_main_thread()
    {
        var service = NewService();
        var inbox = new Inbox();
        var duelId = Guid.NewGuid();
        // The first three subscriptions are made before there is a connection, so they are queued
        // and have to be carried over when it is established.
        service.Subscribe(Channels.NEW_NOTIFICATION, inbox.Listener<CloudMessageNewNotification>("notification", _host));
        service.Subscribe(HubChannelNames.HubChannelRequestDuelConfirmation, inbox.Listener<CloudMessageRequestDuelConfirmationMessage>("duel", _host));
        var cancelledWhileQueued = service.Subscribe(Channels.NEW_NOTIFICATION, inbox.Listener<CloudMessageNewNotification>("cancelled while queued", _host));
        Assert.IsType<DeferredCloudMessageSubscription>(cancelledWhileQueued);
        // Cancelled while still queued: it must not come to life on connecting, although another
        // listener on the same channel does.
        cancelledWhileQueued.Unsubscribe();

        Connect(service);
        // From here on subscriptions are made on the live connection, the second way in. The duel
        // confirmation channel gets one listener of each kind.
        service.Subscribe(Channels.LIVE_OP_UPDATED, inbox.Listener<CloudMessageLiveOpUpdated>("live op", _host));
        service.Subscribe(HubChannelNames.HubChannelUserDuelStateUpdated, inbox.Listener<CloudMessageUserDuelStateUpdated>("duel state", _host));
        service.Subscribe(HubChannelNames.HubChannelRequestDuelConfirmation, inbox.Listener<CloudMessageRequestDuelConfirmationMessage>("league panel", _host));
        service.Subscribe(HubChannelNames.HubChannelUserDuelStateUpdated, inbox.Listener<CloudMessageUserDuelStateUpdated>("cancelled while live", _host))
            .Unsubscribe();

        Push(Channels.NEW_NOTIFICATION, new CloudMessageNewNotification("DuelFinished"));
        Push(HubChannelNames.HubChannelRequestDuelConfirmation, new CloudMessageRequestDuelConfirmationMessage(duelId));
        Push(HubChannelNames.HubChannelUserDuelStateUpdated, new CloudMessageUserDuelStateUpdated());
        // Sent last on purpose. Messages are expected in sending order, so once "live op" has
        // arrived the earlier pushes have been delivered, and a cancelled listener that stayed
        // alive would already be in the inbox.
        Push(Channels.LIVE_OP_UPDATED, new CloudMessageLiveOpUpdated());
        _host.RunUntil(() => inbox.Count("live op") == 1);

        Assert.All(inbox.Received, entry => Assert.True(entry.OnMainThread, entry.Listener));
        // Four pushes give five entries, because the duel confirmation reaches both "duel", queued
        // before connecting, and "league panel", added afterwards, in order of subscription.
        // Neither cancelled listener appears.
        Assert.Equal(["notification", "duel", "league panel", "duel state", "live op"], inbox.Received.Select(entry => entry.Listener));
        Assert.Equal("DuelFinished", ((CloudMessageNewNotification)inbox.Received[0].Message).NotificationType);
        Assert.Equal(duelId, ((CloudMessageRequestDuelConfirmationMessage)inbox.Received[1].Message).DuelId);
        Assert.Equal(duelId, ((CloudMessageRequestDuelConfirmationMessage)inbox.Received[2].Message).DuelId);
    }

    [Fact]
    public async Task After_the_hub_restarts_the_client_reconnects_with_its_subscriptions()
    {
        var service = NewService();
        var events = Events.Watch(service, _host);
        var inbox = new Inbox();
        service.Subscribe(Channels.NEW_NOTIFICATION, inbox.Listener<CloudMessageNewNotification>("queued", _host));
        Connect(service);
        service.Subscribe(Channels.NEW_NOTIFICATION, inbox.Listener<CloudMessageNewNotification>("live", _host));
        var first = service.ConnectionInfo.ConnectionId;
        string? idWhenReconnected = null;
        // Takes the id inside the callback, to show that ConnectionInfo is already filled when
        // OnReconnected is raised and not only some time later.
        service.OnReconnected += () => idWhenReconnected = service.ConnectionInfo.ConnectionId;

        // Read before the backend is disposed, since the new one must listen on the same port for
        // the client to find it.
        var port = _backend.Port;
        await _backend.DisposeAsync();
        // The client must have noticed the loss before a new backend starts, otherwise the test
        // would not show a reconnection.
        _host.RunUntil(() => events.Count("reconnecting") > 0);
        _backend = await StartBackendAsync(port);
        // A reconnection raises "connected" as well as "reconnected", hence two "connected"
        // events: one from Connect and one from here.
        _host.RunUntil(() => events.Count("reconnected") == 1 && events.Count("connected") == 2);

        Assert.False(string.IsNullOrEmpty(idWhenReconnected));
        Assert.NotEqual(first, service.ConnectionInfo.ConnectionId);
        // ConnectionInfoTask completes once and keeps the first connection's id, while
        // ConnectionInfo follows the current one. Code that needs the present id must read the
        // latter.
        Assert.Equal(first, service.ConnectionInfoTask.GetAwaiter().GetResult().ConnectionId);
        Assert.All(events.Raised, entry => Assert.True(entry.OnMainThread, entry.Name));
        // Still the one from Connect: reconnecting reuses the connection details instead of
        // negotiating anew.
        Assert.Equal(1, _functions.Negotiations);
        Assert.Contains(_logger.Lines, line => line.StartsWith("Connection started reconnecting due to an error: ", StringComparison.Ordinal));

        Push(Channels.NEW_NOTIFICATION, new CloudMessageNewNotification("after restart"));
        // Both kinds of subscription must survive the restart, the one queued before connecting
        // and the one added to the live connection.
        _host.RunUntil(() => inbox.Count("queued") == 1 && inbox.Count("live") == 1);
    }

    [Fact]
    public void Focus_after_twelve_hours_renews_the_connection_and_keeps_every_subscription()
    {
        var service = NewService();
        var events = Events.Watch(service, _host);
        var inbox = new Inbox();
        service.Subscribe(Channels.NEW_NOTIFICATION, inbox.Listener<CloudMessageNewNotification>("queued", _host));
        Connect(service);
        service.Subscribe(Channels.NEW_NOTIFICATION, inbox.Listener<CloudMessageNewNotification>("live", _host));
        var cancelled = service.Subscribe(Channels.NEW_NOTIFICATION, inbox.Listener<CloudMessageNewNotification>("cancelled", _host));
        cancelled.Unsubscribe();
        var first = service.ConnectionInfo.ConnectionId;

        // Brings the connection's age to 11 h 59 min, just under the limit, so gaining focus must
        // leave it alone.
        _clock.Advance(TimeSpan.FromHours(12) - TimeSpan.FromMinutes(1));
        Focus(true);
        Assert.Equal(1, _functions.Negotiations);

        // 11 h 59 min plus 2 min makes 12 h 1 min, past the limit. Losing focus must still not
        // renew; only a gain does.
        _clock.Advance(TimeSpan.FromMinutes(2));
        Focus(false);
        Assert.Equal(1, _functions.Negotiations);

        Focus(true);
        Assert.Equal(2, _functions.Negotiations);
        Assert.Contains("Connection expired. Creating a new hub", _logger.Lines);
        // The second negotiation is done when Focus returns, but the new connection may still be
        // opening, so the test waits for its "connected" event before comparing ids.
        _host.RunUntil(() => events.Count("connected") == 2, StartUpWaitSeconds);
        Assert.NotEqual(first, service.ConnectionInfo.ConnectionId);
        Assert.Equal(first, service.ConnectionInfoTask.GetAwaiter().GetResult().ConnectionId);

        Push(Channels.NEW_NOTIFICATION, new CloudMessageNewNotification("after renewal"));
        Push(Channels.LIVE_OP_UPDATED, new CloudMessageLiveOpUpdated());
        service.Subscribe(Channels.LIVE_OP_UPDATED, inbox.Listener<CloudMessageLiveOpUpdated>("marker", _host));
        // The marker comes after the notification, so its arrival means the notification has been
        // handed out. The check below can then trust that "cancelled" stayed silent rather than
        // late.
        Push(Channels.LIVE_OP_UPDATED, new CloudMessageLiveOpUpdated());
        _host.RunUntil(() => inbox.Count("marker") == 1);
        Assert.Equal(["queued", "live", "marker"], inbox.Received.Select(entry => entry.Listener));

        // The renewed connection is young again: the next focus gain leaves it alone.
        Focus(true);
        Assert.Equal(2, _functions.Negotiations);
    }

    [Fact]
    public void A_second_device_of_the_same_player_is_refused_as_already_connected()
    {
        var first = NewService();
        var inbox = new Inbox();
        Connect(first);
        first.Subscribe(Channels.NEW_NOTIFICATION, inbox.Listener<CloudMessageNewNotification>("first", _host));
        // Its own log, so that the search for "reconnecting" covers only the second device.
        var secondLog = new RecordingLogger();
        // Shares the signed-in functions with the first service, which makes both connections
        // belong to the same player.
        var second = NewService(secondLog);
        var events = Events.Watch(second, _host);

        Connect(second);

        // The refusal arrives through ConnectionInfoTask, which faults with this exception;
        // InitAsync inside Connect does not throw it.
        var refusal = Assert.ThrowsAsync<ICloudMessageService.UserAlreadyConnectedException>(() => second.ConnectionInfoTask).GetAwaiter().GetResult();
        Assert.NotNull(refusal);
        // The refused connection is stopped, which closes it; it never counted as connected or reconnecting.
        Assert.DoesNotContain(events.Raised, entry => entry.Name is "connected" or "reconnecting");
        Assert.DoesNotContain(secondLog.Lines, line => line.Contains("reconnecting", StringComparison.Ordinal));

        // Refusing the second device must not cost the first its connection, so a push still has
        // to arrive there.
        Push(Channels.NEW_NOTIFICATION, new CloudMessageNewNotification("still here"));
        _host.RunUntil(() => inbox.Count("first") == 1);
    }
}
