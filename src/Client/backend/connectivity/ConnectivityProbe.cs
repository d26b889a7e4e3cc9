using System.Net.Http;
using System.Net.Sockets;
using BackendAPI.Infrastructure;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;

namespace Tidecall.Client.Backend.Connectivity;

/// <summary>Whether the device can reach the internet, as the last probe found.</summary>
public enum InternetStatus
{
    NOT_DETERMINED = 0,
    HAS_CONNECTION = 1,
    NO_CONNECTION = 2,
}

/// <summary>Announces a new answer of the connectivity probe.</summary>
public delegate void InternetConnectionChanged(InternetStatus status);

/// <summary>
/// Decides whether the device is online by fetching one page, remembers the answer and announces each change of
/// it once. Only a request that could not connect (refused, unreachable, unresolved) or that had no answer
/// within <see cref="ProbeTimeout"/> counts as offline; any answer of the server, an error status included,
/// counts as online. <see cref="InternetChecker"/> is the game's one probe; this class carries its state so
/// that a test can have its own.
/// </summary>
/// <remarks>
/// Its answer is written where the probe resumes: on the main thread when started there, as the game does.
/// Handlers are added and removed safely from any thread.
/// </remarks>
public sealed class ConnectivityProbe
{
    /// <summary>How long a probe waits for an answer before it counts the device as offline.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The page of the local backend that answers the probe, under the backend's base address.</summary>
    public const string BackendHealthPath = "/health";

    private readonly HttpMessageInvoker _client;
    private readonly TimeProvider _clock;
    private readonly object _repeatGate = new();
    private CancellationTokenSource? _cancellationTokenSource;
    private Uri? _checkInternetAddress;
    private InternetStatus _previousHasConnection = InternetStatus.NOT_DETERMINED;

    /// <param name="client">Sends the probe's request; the probe never disposes it.</param>
    /// <param name="clock">Clock of the time-out and of the waits between repeated probes.</param>
    public ConnectivityProbe(HttpMessageInvoker client, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(clock);
        _client = client;
        _clock = clock;
    }

    /// <summary>Raised with the new status each time the answer changes.</summary>
    public event InternetConnectionChanged? OnInternetConnectionChanged;

    /// <summary>The answer of the last probe; false until one has ended.</summary>
    public bool HasInternet { get; private set; }

    /// <summary>The last announced status.</summary>
    public InternetStatus Status => _previousHasConnection;

    /// <summary>The page probed; none until <see cref="SetCheckInternetAddress"/>.</summary>
    public Uri? CheckInternetAddress => _checkInternetAddress;

    /// <summary>
    /// Probes the environment's "ConnectivityProbeAddress" when it names an http or https page, else the health
    /// page of the backend at <paramref name="backendBaseAddress"/>.
    /// </summary>
    public void SetCheckInternetAddress(EnvironmentConfiguration configuration, string backendBaseAddress)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        ArgumentException.ThrowIfNullOrEmpty(backendBaseAddress);
        if (IsWebAddress(configuration.ConnectivityProbeAddress, out var configured))
        {
            _checkInternetAddress = configured;
            return;
        }
        if (!IsWebAddress(backendBaseAddress.TrimEnd('/') + BackendHealthPath, out var health))
        {
            throw new ArgumentException($"The backend address \"{backendBaseAddress}\" is not an http or https address.", nameof(backendBaseAddress));
        }
        _checkInternetAddress = health;
    }

    /// <summary>
    /// One probe; its result is the new <see cref="HasInternet"/>. A failure other than a failed connection or a
    /// time-out faults the task and leaves the answer as it was.
    /// </summary>
    public async Task<bool> CheckForInternet(CancellationToken cancellationToken = default)
    {
        var address = _checkInternetAddress
                      ?? throw new InvalidOperationException("The connectivity probe has no address: call SetCheckInternetAddress first.");
        bool connected;
        using (var timeout = new CancellationTokenSource(ProbeTimeout, _clock))
        using (var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, cancellationToken))
        using (var request = new HttpRequestMessage(HttpMethod.Get, address))
        {
            try
            {
                using var response = await _client.SendAsync(request, linked.Token);
                connected = true;
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
            {
                connected = false;
            }
            catch (HttpRequestException failure) when (IsConnectionFailure(failure))
            {
                connected = false;
            }
            catch (HttpRequestException)
            {
                // The server was reached and answered something this client could not read: it is there.
                connected = true;
            }
        }
        SetAnswer(connected);
        return HasInternet;
    }

    /// <summary>
    /// Probes every whole second of <paramref name="repeatTime"/> (the fraction is cut off; under one second the
    /// next probe follows the last at once) until <see cref="CancleRepeatCheck"/> or the next repeat ends it. A
    /// failed probe ends the repetition and is logged as unhandled.
    /// </summary>
    public void RepeatCheckInternet(float repeatTime, EngineLog? log = null)
    {
        CancellationToken token;
        lock (_repeatGate)
        {
            _cancellationTokenSource?.Cancel();
            _cancellationTokenSource?.Dispose();
            _cancellationTokenSource = new CancellationTokenSource();
            token = _cancellationTokenSource.Token;
        }
        var wait = TimeSpan.FromMilliseconds((int)repeatTime * 1000);
        var repeating = RepeatAsync(wait, token);
        if (log != null)
        {
            repeating.Forget(log);
        }
    }

    /// <summary>Ends the repeating probe: its current wait or probe is given up.</summary>
    public void CancleRepeatCheck()
    {
        lock (_repeatGate)
        {
            _cancellationTokenSource?.Cancel();
        }
    }

    private async Task RepeatAsync(TimeSpan wait, CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                await Task.Delay(wait, _clock, token);
                await CheckForInternet(token);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Ended by a cancel or by the next repeat.
        }
    }

    private void SetAnswer(bool connected)
    {
        HasInternet = connected;
        var status = connected ? InternetStatus.HAS_CONNECTION : InternetStatus.NO_CONNECTION;
        if (_previousHasConnection == status)
        {
            return;
        }
        _previousHasConnection = status;
        OnInternetConnectionChanged?.Invoke(status);
    }

    private static bool IsConnectionFailure(HttpRequestException failure) =>
        failure.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError
        || failure.InnerException is SocketException;

    private static bool IsWebAddress(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text, UriKind.Absolute, out var parsed) ||
            parsed.Scheme is not ("http" or "https"))
        {
            return false;
        }
        address = parsed;
        return true;
    }
}
