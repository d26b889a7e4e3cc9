using System.Net;
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.CloudFunctions;
using BackendAPI.Services_Abstraction.CloudMessage;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Http.Connections.Client;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using SharedContracts.Messaging;
using SharedContracts.Requests;
using SharedContracts.Responses;
using SharedContracts.Serialization;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;

namespace BackendAPI.Infrastructure.HubCloudMessage;

/// <summary>
/// Owns the hub connection: negotiates it through "Negotiate" when it is given no endpoint, connects over
/// web sockets with the access token, reconnects without end, posts every connection event and every pushed
/// message to the main thread, renews the connection on a focus gain once it is older than its token's 12
/// hours, and closes it on quit and dispose. Channel subscriptions live in the other half of this class.
/// </summary>
public sealed partial class HubMessageService : ICloudMessageService, IApplicationQuitObserver, IApplicationFocusObserver
{
    public const string ERROR_ALREADY_CONNECTED = "already_connected";

    private const string _negotiateFunctionName = "Negotiate";

    /// <summary>How long the hub may stay silent before the connection counts as lost.</summary>
    public static readonly TimeSpan ServerTimeout = TimeSpan.FromSeconds(30);

    /// <summary>How often the client tells the hub it is still there.</summary>
    public static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(15);

    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IApplicationStateService _applicationStateService;
    private readonly ILogger _logger;
    private readonly MainThreadSynchronizationContext _mainThread;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _accessTokenLifetime = TimeSpan.FromHours(12);
    private readonly TaskCompletionSource<CloudMessageConnectionInfo> connectionInfoTcs =
        new(TaskCreationOptions.RunContinuationsAsynchronously);

    private HubConnection? _hubConnection;
    private CloudMessageConnectionInfo? _connectionInfo;
    private bool _disposed;
    private DateTime? _connectionExpiration;
    private bool _isConnectionReady;
    private bool _starting;

    /// <summary>
    /// <paramref name="runtime"/> gives the main thread every callback runs on and the clock the connection's
    /// age is measured with.
    /// </summary>
    public HubMessageService(
        ICloudFunctionService cloudFunctionService,
        IApplicationStateService applicationStateService,
        ILogger logger,
        EngineRuntime runtime)
    {
        _cloudFunctionService = cloudFunctionService;
        _applicationStateService = applicationStateService;
        _logger = logger;
        _mainThread = runtime.MainThread;
        _clock = runtime.TimeProvider;
    }

    public Action? OnConnected { get; set; }

    public Action? OnDisconnected { get; set; }

    public Action? OnReconnecting { get; set; }

    public Action? OnReconnected { get; set; }

    public CloudMessageConnectionInfo ConnectionInfo => _connectionInfo ?? new CloudMessageConnectionInfo(null!, false);

    public Task<CloudMessageConnectionInfo> ConnectionInfoTask => connectionInfoTcs.Task;

    public async Task InitAsync(HubConnectionInfo? connectionInfo)
    {
        if (_hubConnection != null)
        {
            return;
        }
        _starting = true;
        try
        {
            await CreateHubConnectionAsync(connectionInfo);
            _applicationStateService.AddApplicationQuitObserver(this);
            _applicationStateService.AddApplicationFocusObserver(this);
            SetupHubConnectionCallbacks(_hubConnection!);
            await StartConnectionAsync(_hubConnection!);
        }
        finally
        {
            _starting = false;
        }
        _isConnectionReady = true;
        ReplayDeferredSubscriptions();
    }

    public Task OnApplicationFocus(bool hasFocus)
    {
        // A focus gain while a start is still running leaves that start alone rather than racing it.
        if (!hasFocus || _starting)
        {
            return Task.CompletedTask;
        }
        if (_connectionExpiration is { } expiration && expiration - _clock.GetUtcNow().UtcDateTime >= TimeSpan.Zero)
        {
            return Task.CompletedTask;
        }
        _logger.Log("Connection expired. Creating a new hub");
        return ReInitAsync();
    }

    public Task OnApplicationQuit() => InternalDisposeAsync(disposing: true);

    public ValueTask DisposeAsync() => new(InternalDisposeAsync(disposing: true));

    private async Task ReInitAsync()
    {
        _starting = true;
        try
        {
            await InternalDisposeAsync(disposing: true);
            _isConnectionReady = false;
            await CreateHubConnectionAsync(null);
            var connection = _hubConnection!;
            SetupHubConnectionCallbacks(connection);
            RebindLiveSubscriptions(connection);
            await StartConnectionAsync(connection);
        }
        finally
        {
            _starting = false;
        }
        _isConnectionReady = true;
        ReplayDeferredSubscriptions();
    }

    private async Task CreateHubConnectionAsync(HubConnectionInfo? connectionInfo)
    {
        if (connectionInfo == null)
        {
            var negotiated = await _cloudFunctionService.ExecuteFunctionAsync<NegotiateRequest, NegotiateResponse>(
                _negotiateFunctionName, new NegotiateRequest());
            connectionInfo = new HubConnectionInfo { Url = negotiated.Url, AccessToken = negotiated.AccessToken };
        }
        _hubConnection = BuildConnection(connectionInfo);
        _disposed = false;
    }

    /// <summary>Web sockets straight to the endpoint "Negotiate" gave, with its token, the JSON protocol and endless reconnects.</summary>
    private static HubConnection BuildConnection(HubConnectionInfo connectionInfo)
    {
        var endpoint = new Uri(connectionInfo.Url ?? string.Empty, UriKind.Absolute);
        var accessToken = connectionInfo.AccessToken;
        var transport = new HttpConnectionOptions
        {
            Url = endpoint,
            Transports = HttpTransportType.WebSockets,
            SkipNegotiation = true,
            AccessTokenProvider = () => Task.FromResult(accessToken),
        };
        var protocolOptions = new JsonHubProtocolOptions();
        HubJsonOptions.Configure(protocolOptions.PayloadSerializerOptions);
        return new HubConnection(
            new HttpConnectionFactory(Options.Create(transport), NullLoggerFactory.Instance),
            new JsonHubProtocol(Options.Create(protocolOptions)),
            new UriEndPoint(endpoint),
            new HubDummyServiceProvider(),
            NullLoggerFactory.Instance,
            new HubRetryPolicy())
        {
            ServerTimeout = ServerTimeout,
            KeepAliveInterval = KeepAliveInterval,
        };
    }

    /// <summary>
    /// Starts the connection. Only a connection that is already started or connecting makes a start fail
    /// harmlessly; every other failure, of whatever type, ends the start. The connection's age counts from
    /// a start that succeeded, so a failed start leaves it due for renewal at the next focus gain.
    /// </summary>
    private async Task StartConnectionAsync(HubConnection connection)
    {
        try
        {
            // The connection's own start (opening the socket, the handshake) begins on a worker, so that it holds no
            // frame; what follows resumes here.
            await Task.Run(() => connection.StartAsync());
        }
        catch (InvalidOperationException alreadyStarted) when (connection.State != HubConnectionState.Disconnected)
        {
            _logger.LogHandledException(alreadyStarted);
            return;
        }
        _connectionExpiration = _clock.GetUtcNow().UtcDateTime + _accessTokenLifetime;
        _logger.Log(string.Format("Connection will expire at:{0}", _connectionExpiration));
    }

    private void SetupHubConnectionCallbacks(HubConnection connection)
    {
        connection.Closed += error =>
        {
            PostToMainThread(() => ConnectionClosed(error));
            return Task.CompletedTask;
        };
        connection.Reconnecting += error => Reconnecting(connection, error);
        connection.Reconnected += connectionId =>
        {
            PostToMainThread(() => Reconnected(connectionId));
            return Task.CompletedTask;
        };
        connection.On<CloudMessageConnectionInfo>(HubRpcMethodNames.NewConnectionInfo, info => PostToMainThread(() => OnNewConnection(info)));
    }

    private void OnNewConnection(CloudMessageConnectionInfo info)
    {
        _logger.Log("Connection successfully established. The ConnectionId is now: " + info.ConnectionId + ".");
        OnConnected?.Invoke();
        _connectionInfo = info;
        connectionInfoTcs.TrySetResult(info);
    }

    private void ConnectionClosed(Exception? error)
    {
        if (error is null or OperationCanceledException)
        {
            _logger.Log("Connection closed without error.");
        }
        else
        {
            _logger.LogError(string.Format("Connection closed due to an error: {0}", error));
        }
        OnDisconnected?.Invoke();
    }

    /// <summary>Runs on the hub client's thread: the refusal of a second device is handled there at once.</summary>
    private async Task Reconnecting(HubConnection connection, Exception? error)
    {
        if (error?.Message.EndsWith(ERROR_ALREADY_CONNECTED, StringComparison.Ordinal) == true)
        {
            await connection.StopAsync();
            connectionInfoTcs.TrySetException(new ICloudMessageService.UserAlreadyConnectedException());
            return;
        }
        PostToMainThread(() =>
        {
            _logger.LogWarning(string.Format("Connection started reconnecting due to an error: {0}", error));
            OnReconnecting?.Invoke();
        });
    }

    /// <summary>
    /// A reconnect without a connection id (a connection made without the hub's own negotiation step has
    /// none) keeps the id the hub sent last.
    /// </summary>
    private void Reconnected(string? connectionId)
    {
        _logger.Log("Connection successfully reconnected. The ConnectionId is now: " + connectionId);
        if (_connectionInfo != null && !string.IsNullOrEmpty(connectionId))
        {
            _connectionInfo = new CloudMessageConnectionInfo(connectionId, _connectionInfo.IsConnected);
        }
        OnReconnected?.Invoke();
    }

    private async Task InternalDisposeAsync(bool disposing)
    {
        if (_disposed)
        {
            return;
        }
        if (!disposing)
        {
            _disposed = true;
            return;
        }
        var connection = _hubConnection;
        _hubConnection = null;
        if (connection == null)
        {
            _disposed = true;
            return;
        }
        try
        {
            await connection.StopAsync();
            await connection.DisposeAsync();
        }
        catch (ObjectDisposedException)
        {
        }
        catch (Exception failure)
        {
            _logger?.LogHandledException(failure);
        }
        _disposed = true;
    }

    private void PostToMainThread(Action action) => _mainThread.Post(static state => ((Action)state!)(), action);

    /// <summary>Runs <paramref name="action"/> on the main thread; the task ends once it has run, with its failure.</summary>
    private Task InvokeOnMainThread(Action action)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _mainThread.Post(static state =>
        {
            var (work, completion) = ((Action, TaskCompletionSource))state!;
            try
            {
                work();
                completion.SetResult();
            }
            catch (Exception failure)
            {
                completion.SetException(failure);
            }
        }, (action, done));
        return done.Task;
    }
}
