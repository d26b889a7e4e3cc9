/*
 * Exercises HubMessageService against in-memory doubles for negotiation and application state, and
 * against a loopback hub where a test needs a real socket. The test class is built anew for each
 * test, so the recorded calls, log lines and observers start empty. A test sets the doubles,
 * drives the service's asynchronous work through the headless host, and then reads the outcome
 * from what the doubles and the logger recorded. A start either gets connection information from
 * the test, which skips negotiation, or gets null and asks the negotiation double.
 */
using BackendAPI.Domain.HttpClientWrapper;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.HubCloudMessage;
using BackendAPI.Infrastructure.HubCloudMessage.CloudMessageListneres;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.CloudFunctions;
using SharedContracts.Messaging;
using SharedContracts.Responses;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Backend.Hub;

/// <summary>The hub service's own rules, without a hub: channels, negotiation and what a failed start leaves.</summary>
public sealed class HubMessageServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingLogger _logger = new();
    private readonly Negotiation _functions = new();
    private readonly Observers _state = new();
    private readonly HubMessageService _service;

    public HubMessageServiceTests()
    {
        // The service holds the same doubles as the fields do, so a test can still set Url or
        // Failure after construction, as long as it does so before the start that reads them.
        _service = new HubMessageService(_functions, _state, _logger, _host.Runtime);
    }

    public void Dispose()
    {
        // The service's disposal runs on the host, so it has to finish before the host itself is
        // disposed.
        _host.Run(() => _service.DisposeAsync().AsTask());
        _host.Dispose();
    }

    /// <summary>Answers "Negotiate" with a set endpoint, or fails with a set failure, and records each call.</summary>
    private sealed class Negotiation : ICloudFunctionService
    {
        public string Url { get; set; } = "http://127.0.0.1:1/hub";

        /// <summary>
        /// Null means success. It is read at the time of the call, so it must be set before the
        /// start under test.
        /// </summary>
        public Exception? Failure { get; set; }

        public List<(string Name, int? Timeout, HttpRequestAwaiter? Awaiter)> Calls { get; } = [];

        public Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null)
        {
            // Recorded before the outcome is chosen, so a call that fails is counted too; the
            // failed-negotiation test relies on this.
            Calls.Add((functionName, timeoutInSeconds, awaiter));
            // The failure comes back as a faulted task, so awaiting it rethrows the very same
            // object, which a test checks by reference. The cast through object lets the generic
            // method return a NegotiateResponse; a caller asking for an unrelated response type
            // gets an invalid-cast error.
            return Failure != null
                ? Task.FromException<TResponse>(Failure)
                : Task.FromResult((TResponse)(object)new NegotiateResponse(Url, "hub-token"));
        }

        /// <summary>
        /// Negotiation needs a response, so a call to this overload fails the test at once.
        /// </summary>
        public Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null) =>
            throw new NotSupportedException();

        public string GetServerAddress() => "http://127.0.0.1:1";

        public long AnsweredCalls => 0;
    }

    /// <summary>
    /// Keeps focus and quit observers in lists so that tests can see who registered. Pause
    /// observers are dropped, and the notify methods complete without calling anyone: a test that
    /// needs a focus change calls the observer itself.
    /// </summary>
    private sealed class Observers : IApplicationStateService
    {
        public List<IApplicationFocusObserver> Focus { get; } = [];

        public List<IApplicationQuitObserver> Quit { get; } = [];

        public bool IsInitialized => true;

        public void AddApplicationPauseObserver(IApplicationPauseObserver observer) { }

        public void RemoveApplicationPauseObserver(IApplicationPauseObserver observer) { }

        public void AddApplicationFocusObserver(IApplicationFocusObserver observer) => Focus.Add(observer);

        public void RemoveApplicationFocusObserver(IApplicationFocusObserver observer) => Focus.Remove(observer);

        public void AddApplicationQuitObserver(IApplicationQuitObserver observer) => Quit.Add(observer);

        public void RemoveApplicationQuitObserver(IApplicationQuitObserver observer) => Quit.Remove(observer);

        public Task NotifyOnApplicationPauseAsync(bool pauseStatus) => Task.CompletedTask;

        public Task NotifyOnApplicationFocusAsync(bool hasFocus) => Task.CompletedTask;

        public Task NotifyOnApplicationQuitAsync() => Task.CompletedTask;

        public void Initialize() { }

        public void Reset() { }
    }

    [Fact]
    public void A_channel_keeps_the_record_type_of_its_first_subscription()
    {
        var channel = HubChannelNames.HubChannelRequestDuelConfirmation;
        // Unsubscribing at once shows that the record type belongs to the channel and outlives its
        // only subscription.
        _service.Subscribe<CloudMessageRequestDuelConfirmationMessage>(channel, _ => { }).Unsubscribe();

        var mismatch = Assert.Throws<ArgumentException>(() => _service.Subscribe<CloudMessageUserDuelStateUpdated>(channel, _ => { }));
        var sendMismatch = Assert.ThrowsAsync<ArgumentException>(() => _service.SendToUserAsync(channel, "user", new CloudMessageUserDuelStateUpdated()))
            .GetAwaiter().GetResult();

        Assert.Equal("A channel with the name channel_requestDuelConfirmation exists but is registered with a different data type CloudMessageRequestDuelConfirmationMessage",
            mismatch.Message);
        Assert.Equal(mismatch.Message, sendMismatch.Message);
        // The two refused calls leave the channel usable with its first type. Without a connection
        // the subscription is a deferred one.
        Assert.IsType<DeferredCloudMessageSubscription>(_service.Subscribe<CloudMessageRequestDuelConfirmationMessage>(channel, _ => { }));
    }

    [Fact]
    public void Sending_on_an_unregistered_channel_registers_nothing_and_needs_a_connection()
    {
        var channel = HubChannelNames.HubChannelUpdateMissingFishData;

        // The calls are collected without awaiting, so an exception thrown directly instead of
        // through the task would fail the test here.
        Task[] sends =
        [
            _service.Broadcast(channel, new CloudMessageLiveOpUpdated()),
            _service.SendToUserAsync(channel, "user", new CloudMessageLiveOpUpdated()),
            _service.SendToConnectionAsync(channel, "connection", new CloudMessageLiveOpUpdated()),
            _service.SendToGroupAsync(channel, "group", new CloudMessageLiveOpUpdated()),
            _service.JoinGroupAsync("group"),
            _service.LeaveGroupAsync("group"),
        ];

        // Exception is null until a task has faulted, so this also requires that the sends failed
        // without waiting for a connection. InnerException unwraps the task's aggregate.
        Assert.All(sends, send => Assert.IsType<InvalidOperationException>(send.Exception!.InnerException));
        // Subscribes with a different record type than the sends used. Had one of them registered
        // the channel, this would throw the mismatch error of the test above.
        _service.Subscribe<CloudMessageNewNotification>(channel, _ => { });
    }

    [Fact]
    public void Before_any_connection_the_connection_information_is_empty_and_not_kept()
    {
        var first = _service.ConnectionInfo;

        Assert.Null(first.ConnectionId);
        Assert.False(first.IsConnected);
        // Two reads give two objects, so a caller must not hold on to the early one and expect it
        // to fill in later. The task stays pending instead.
        Assert.NotSame(first, _service.ConnectionInfo);
        Assert.False(_service.ConnectionInfoTask.IsCompleted);
    }

    [Fact]
    public void A_failed_negotiation_ends_the_start_with_its_failure_and_registers_nothing()
    {
        var failure = new TimeoutException("Negotiate");
        _functions.Failure = failure;

        // Null connection information makes the service negotiate for itself.
        var thrown = Assert.Throws<TimeoutException>(() => _host.Run(() => _service.InitAsync(null)));

        Assert.Same(failure, thrown);
        Assert.Equal([("Negotiate", null, null)], _functions.Calls);
        // No observer is left behind here, whereas a start that gets as far as the handshake does
        // leave a focus observer, as the hang-up test shows.
        Assert.Empty(_state.Focus);
        Assert.Empty(_state.Quit);
    }

    [Fact]
    public void A_malformed_endpoint_fails_the_connection()
    {
        Assert.Throws<UriFormatException>(() => _host.Run(() => _service.InitAsync(new HubConnectionInfo { Url = "not an address", AccessToken = "t" })));
        // Given connection information is used as it is, even when malformed, without falling back
        // to negotiation.
        Assert.Empty(_functions.Calls);
    }

    [Fact]
    public void A_hub_that_hangs_up_during_the_handshake_fails_the_start_and_leaves_the_connection_due_for_renewal()
    {
        using var hub = LoopbackHubServer.DroppingTheHandshake();
        // The first start takes its address from the argument below. This one is for the renewal,
        // which negotiates and must reach the same hub.
        _functions.Url = hub.Url;

        Assert.Throws<InvalidOperationException>(() => _host.Run(() => _service.InitAsync(new HubConnectionInfo { Url = hub.Url, AccessToken = "t" })));

        // The failure goes to the caller alone; it is not logged as handled as well.
        Assert.Empty(_logger.HandledExceptions);
        Assert.DoesNotContain(_logger.Lines, line => line.Contains("Connection will expire at:", StringComparison.Ordinal));
        Assert.IsType<DeferredCloudMessageSubscription>(_service.Subscribe<CloudMessageLiveOpUpdated>(Channels.LIVE_OP_UPDATED, _ => { }));
        Assert.Empty(_functions.Calls);

        // No start succeeded, so the connection has no age yet: the next focus gain builds a new one at once.
        var renewal = Assert.Single(_state.Focus);
        // The renewal meets the same hub and is hung up on again, so it fails like the first
        // start. The single Negotiate call shows that it fetched fresh connection information.
        Assert.Throws<InvalidOperationException>(() => _host.Run(() => renewal.OnApplicationFocus(true)));
        Assert.Equal([("Negotiate", null, null)], _functions.Calls);
        Assert.Contains("Log Connection expired. Creating a new hub", _logger.Lines);
    }

    [Fact]
    public void A_hub_closed_by_an_error_is_logged_with_the_error_and_announced_as_a_disconnection()
    {
        using var hub = LoopbackHubServer.ClosingWithError("The hub failed.");
        var disconnected = new List<bool>();
        // Stores the thread check rather than a bare count, so the single true expected below
        // proves both one announcement and that it came on the main thread.
        _service.OnDisconnected += () => disconnected.Add(_host.Runtime.MainThread.IsMainThread);

        _host.Run(() => _service.InitAsync(new HubConnectionInfo { Url = hub.Url, AccessToken = "t" }));
        _host.RunUntil(() => disconnected.Count > 0);

        Assert.Equal([true], disconnected);
        var line = Assert.Single(_logger.Lines, line => line.StartsWith("Error Connection closed due to an error: ", StringComparison.Ordinal));
        Assert.Contains("The hub failed.", line);
        // The type name in the line shows that the whole exception is logged, not just its
        // message.
        Assert.Contains(typeof(Microsoft.AspNetCore.SignalR.HubException).FullName!, line);
        Assert.DoesNotContain("Log Connection closed without error.", _logger.Lines);
    }

    [Fact]
    public void Focus_lost_and_closing_twice_do_nothing_more()
    {
        _host.Run(() => _service.OnApplicationFocus(false));
        // Quitting closes the service first and the explicit disposal is the second close; the
        // test's own Dispose then adds a third.
        _host.Run(() => _service.OnApplicationQuit());
        _host.Run(() => _service.DisposeAsync().AsTask());

        Assert.Empty(_functions.Calls);
        Assert.Empty(_logger.Lines);
        Assert.Empty(_logger.HandledExceptions);
    }
}
