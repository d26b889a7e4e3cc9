using Assets.Scripts.Helpers.Timers;
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using Tidecall.Engine;

namespace BackendAPI.Services;

/// <summary>
/// The game clock. It starts on the device's UTC time, is set to the server's time by
/// <see cref="InitializeTime"/> and reads that time plus what really passed since; every second it tells its
/// subscribers the time. What passed is measured on the monotonic clock, so changing the machine's clock setting
/// does not move the game clock; a stay in the background is added in full, and told at the first tick after it.
/// A read between two ticks is the time of that moment, not of the last tick: a countdown drawn on a slow frame is
/// not a second or more behind.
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

    public long CurrentTimeStamp => _disposed ? _serverTimestamp : _serverTimestamp + WholeMillisecondsSinceLastAdvance();

    public DateTime CurrentDateTimeUtc => TimerHelper.TimestampToUtc(CurrentTimeStamp);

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
        // A clock that no longer ticks stands still at the time it stopped.
        _serverTimestamp = CurrentTimeStamp;
        _disposed = true;
        _applicationStateService.RemoveApplicationFocusObserver(this);
        _applicationStateService.RemoveApplicationQuitObserver(this);
        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource?.Dispose();
        _cancellationTokenSource = null;
    }

    private long WholeMillisecondsSinceLastAdvance() =>
        (long)Math.Floor(_runtime.TimeProvider.GetElapsedTime(_lastAdvance).TotalMilliseconds + _fractionMilliseconds);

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
            _lastAdvance = _runtime.TimeProvider.GetTimestamp();
            _fractionMilliseconds = 0;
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
