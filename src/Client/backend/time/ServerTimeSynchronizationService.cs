using Assets.Scripts.Helpers.Timers;
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using Tidecall.Engine;

namespace BackendAPI.Services;

/// <summary>
/// The game clock. It starts on the device's UTC time, is set to the server's time by
/// <see cref="InitializeTime"/> and then advances every second by the time that really passed since it was last
/// set or advanced. That time is measured on the monotonic clock, so changing the machine's clock setting does not
/// move the game clock; a stay in the background is added in full at the first tick after it.
/// </summary>
public sealed class ServerTimeSynchronizationService : ITimeSynchronizationService, IApplicationFocusObserver, IApplicationQuitObserver, IDisposable
{
    public const int TICK_INTERVAL_MS = 1000;

    private readonly ILogger _logger;
    private readonly IApplicationStateService _applicationStateService;
    private readonly EngineRuntime _runtime;
    private CancellationTokenSource? _cancellationTokenSource;
    private long _serverTimestamp;
    // The monotonic moment the clock was last set or advanced: the next tick adds what passed since then.
    private long _lastAdvance;
    // What a tick measured beyond whole milliseconds, carried to the next tick so the clock does not drift.
    private double _fractionMilliseconds;
    private bool _disposed;

    public ServerTimeSynchronizationService(ILogger logger, IApplicationStateService applicationStateService, EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(applicationStateService);
        ArgumentNullException.ThrowIfNull(runtime);
        _logger = logger;
        _applicationStateService = applicationStateService;
        _runtime = runtime;
        _serverTimestamp = DeviceUtcMilliseconds();
        _lastAdvance = runtime.TimeProvider.GetTimestamp();
        _applicationStateService.AddApplicationFocusObserver(this);
        _applicationStateService.AddApplicationQuitObserver(this);
        _cancellationTokenSource = new CancellationTokenSource();
        TickLoopAsync(_cancellationTokenSource.Token).Forget(_logger, "ServerTimeSynchronizationService.TickLoopAsync");
    }

    public long CurrentTimeStamp => _serverTimestamp;

    public DateTime CurrentDateTimeUtc => TimerHelper.TimestampToUtc(_serverTimestamp);

    public Action<long>? OnTimerTick { get; set; }

    public void InitializeTime(long serverTime)
    {
        // The server's time holds from now on: what passed of the running tick before it is not added to it.
        _serverTimestamp = serverTime;
        _lastAdvance = _runtime.TimeProvider.GetTimestamp();
        _fractionMilliseconds = 0;
        OnTimerTick?.Invoke(_serverTimestamp);
    }

    public Task OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            RefreshTime();
        }
        return Task.CompletedTask;
    }

    public Task OnApplicationQuit()
    {
        Dispose();
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _applicationStateService.RemoveApplicationFocusObserver(this);
        _applicationStateService.RemoveApplicationQuitObserver(this);
        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource?.Dispose();
        _cancellationTokenSource = null;
    }

    private long DeviceUtcMilliseconds() => TimerHelper.ToTimestamp(_runtime.TimeProvider.GetUtcNow().UtcDateTime);

    // The clock has no source of server time of its own: a refresh re-announces the current value.
    private void RefreshTime()
    {
        try
        {
            var serverTime = _serverTimestamp;
            _serverTimestamp = serverTime;
            OnTimerTick?.Invoke(_serverTimestamp);
        }
        catch (Exception exception)
        {
            if (exception is TimeoutException)
            {
                _logger.LogHandledException(exception);
            }
            else
            {
                _logger.LogUnhandledException(exception);
            }
            _serverTimestamp = DeviceUtcMilliseconds();
            OnTimerTick?.Invoke(_serverTimestamp);
        }
    }

    private async Task TickLoopAsync(CancellationToken cancellationToken)
    {
        var timeProvider = _runtime.TimeProvider;
        while (!cancellationToken.IsCancellationRequested)
        {
            try
            {
                await _runtime.Frames.DelayRealtime(TimeSpan.FromMilliseconds(TICK_INTERVAL_MS), cancellationToken);
                var now = timeProvider.GetTimestamp();
                var elapsed = timeProvider.GetElapsedTime(_lastAdvance, now).TotalMilliseconds + _fractionMilliseconds;
                _lastAdvance = now;
                var whole = Math.Floor(elapsed);
                _fractionMilliseconds = elapsed - whole;
                _serverTimestamp += (long)whole;
                OnTimerTick?.Invoke(_serverTimestamp);
            }
            catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception exception)
            {
                _logger.LogUnhandledException(exception);
            }
        }
    }
}
