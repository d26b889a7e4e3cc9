/*
 * Turns an end time into a countdown that re-reads the synchronized server clock on each pass, so
 * the error of one wait isn't carried into the next. The service checks the period and hands its
 * clock, logger and frame scheduler to each countdown it creates. Start runs an asynchronous loop
 * that reports the time left, waits for the next tick and finally reports zero before the finished
 * callback. Stop and Dispose end that loop through a running flag and a cancellation token, which
 * the loop tests on each pass. A stopped countdown can be started again.
 */
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using TidecallClient.Services;

namespace TidecallClient.Services.Timers.Implementations;

/// <summary>
/// Makes countdowns on the server clock. Each ticks on whole multiples of its period counted from the server's
/// midnight (UTC), so every countdown on every screen changes at the same instants.
/// </summary>
public class TimerService : ITimerService
{
    private static readonly TimeSpan DefaultFrequency = TimeSpan.FromSeconds(1);

    private readonly ITimeSynchronizationService _timeSynchronizationService;
    private readonly ILogger _logger;
    private readonly FrameScheduler _frames;

    public TimerService(ITimeSynchronizationService timeSynchronizationService, ILogger logger, FrameScheduler frames)
    {
        _timeSynchronizationService = timeSynchronizationService ?? throw new ArgumentNullException(nameof(timeSynchronizationService));
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _frames = frames ?? throw new ArgumentNullException(nameof(frames));
    }

    public ICountdownTimer CreateCountdown(DateTime endDate, TimeSpan? updateFrequency = null, Action<TimeSpan>? updateCallback = null,
        Action? finishedCallback = null)
    {
        var frequency = updateFrequency ?? DefaultFrequency;
        // The loop divides by the period's ticks, so zero would fail there and a negative period
        // would give no usable next tick.
        if (frequency <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(updateFrequency), frequency, "A countdown needs a period above zero.");
        }
        return new CountdownTimer(endDate, frequency, updateCallback ?? (_ => { }), finishedCallback,
            _timeSynchronizationService, _logger, _frames);
    }

    /// <summary>A countdown of <see cref="TimerService"/>; main thread only.</summary>
    public sealed class CountdownTimer : ICountdownTimer
    {
        private readonly DateTime _endDate;
        private readonly TimeSpan _updateFrequency;
        private readonly Action<TimeSpan> _updateCallback;
        private readonly Action? _finishedCallback;
        private readonly ITimeSynchronizationService _timeSynchronizationService;
        private readonly ILogger _logger;
        private readonly FrameScheduler _frames;
        /// <summary>
        /// Its token also identifies a loop: Start replaces a cancelled source, so a loop from
        /// before a stop holds a token that no longer matches.
        /// </summary>
        private CancellationTokenSource? _cts;
        private bool _isRunning;

        internal CountdownTimer(DateTime endDate, TimeSpan updateFrequency, Action<TimeSpan> updateCallback, Action? finishedCallback,
            ITimeSynchronizationService timeSynchronizationService, ILogger logger, FrameScheduler frames)
        {
            _endDate = endDate;
            _updateFrequency = updateFrequency;
            _updateCallback = updateCallback;
            _finishedCallback = finishedCallback;
            _timeSynchronizationService = timeSynchronizationService;
            _logger = logger;
            _frames = frames;
        }

        public TimeSpan RemainingTime
        {
            get
            {
                var now = _timeSynchronizationService.CurrentDateTimeUtc;
                // DateTime comparison ignores the kind, so the end date must already be in UTC.
                // Past the end this stays at zero, never negative.
                return _endDate > now ? _endDate - now : TimeSpan.Zero;
            }
        }

        public bool IsCompleted => RemainingTime <= TimeSpan.Zero;

        public bool IsRunning => _isRunning;

        /// <summary>Starts ticking; the first update (or, past the deadline, the end) happens inside this call.</summary>
        public void Start()
        {
            if (_isRunning)
            {
                return;
            }
            // Set before the loop is called, because its first pass runs inside this call and
            // tests the flag.
            _isRunning = true;
            // Stop leaves a cancelled source behind, which would end a new loop at once. After a
            // failure the source is not cancelled and serves again.
            if (_cts == null || _cts.IsCancellationRequested)
            {
                _cts?.Dispose();
                _cts = new CancellationTokenSource();
            }
            RunCountdownLoop(_cts.Token).Forget(_logger, "CountdownTimer.RunCountdownLoop");
        }

        public void Stop()
        {
            if (!_isRunning)
            {
                return;
            }
            _isRunning = false;
            _cts?.Cancel();
        }

        public void Dispose()
        {
            // Stopping comes first because cancelling a disposed source throws.
            if (_isRunning)
            {
                Stop();
            }
            _cts?.Dispose();
            _cts = null;
        }

        private async Task RunCountdownLoop(CancellationToken token)
        {
            // One delay for the whole loop: waiting for each tick allocates nothing.
            var delay = _frames.CreateDelay();
            try
            {
                // The token as well as the flag: a stop and a new start between two ticks leave only the new loop running.
                while (!IsCompleted && _isRunning && !token.IsCancellationRequested)
                {
                    _updateCallback(RemainingTime);
                    var now = _timeSynchronizationService.CurrentDateTimeUtc;
                    var midnight = DateTime.SpecifyKind(now.Date, now.Kind);
                    // Whole periods elapsed since midnight, rounded down. With a 10 s period at
                    // 00:00:25 this is 2, so the next tick is 00:00:30 and the wait 5 s. Exactly
                    // on a tick, the wait is one full period.
                    long periods = (now - midnight).Ticks / _updateFrequency.Ticks;
                    var next = midnight + TimeSpan.FromTicks((periods + 1) * _updateFrequency.Ticks);
                    var wait = next - now;
                    if (wait < TimeSpan.Zero)
                    {
                        wait = _updateFrequency;
                    }
                    // The end is noticed only on waking: with one-second ticks, an end at
                    // 12:00:10.5 is reported at about 12:00:11.
                    await delay.Wait((float)wait.TotalSeconds, ignoreTimeScale: false, token);
                }
                // The loop above also exits on a stop, which must not count as finishing.
                if (IsCompleted && _isRunning && !token.IsCancellationRequested)
                {
                    _updateCallback(TimeSpan.Zero);
                    _finishedCallback?.Invoke();
                    // Runs after the callback, so IsRunning is still true inside it and a Start
                    // made there returns without effect.
                    Stop();
                }
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
            }
            catch (Exception error)
            {
                // Exceptions thrown by either callback also land here and end the countdown.
                _logger.LogUnhandledException(error);
                // The loop is over; a countdown left "running" could never be started again.
                if (_cts?.Token == token)
                {
                    _isRunning = false;
                }
            }
        }
    }
}
