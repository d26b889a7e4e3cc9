/*
 * Counts fishing time down frame by frame and shows it on a label. The time is set first, then
 * StartTimer launches a countdown loop, which launches a second loop for the warning once little
 * time is left. Both loops read the same remaining time, and each has a cancellation source whose
 * field also tells whether it was started and not yet released. Stopping, disposing and destroying
 * release both sources, which ends the loops.
 */
using System.Globalization;
using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;

namespace UI.MVVM.Gameplay.Events;

/// <summary>The fishing-time countdown shown while fishing in an event; it only displays, the backend counts.</summary>
public interface ITimeToFishGameplayTimerViewComponent
{
    /// <summary>Starts the countdown and shows the widget after <paramref name="delay"/> (game time); callers need not await it.</summary>
    Task StartAndShowTimerAsync(TimeSpan delay);

    /// <summary>
    /// Replaces the time left without starting or stopping anything; a running countdown goes on
    /// from the new value.
    /// </summary>
    void SetTimeToFish(TimeSpan timeToFish);

    /// <summary>Counts down from the current time; a running countdown is stopped first, so one runs at most.</summary>
    void StartTimer();

    void StopTimer();
}

/// <summary>
/// The countdown over event fishing: "minutes:seconds:hundredths" while it runs, "minutes:seconds" when stopped,
/// never below zero. From 10 seconds left it turns to its warning colour and pulses every second.
/// </summary>
public class TimeToFishGameplayTimerViewComponent : ViewComponent, ITimeToFishGameplayTimerViewComponent
{
    /// <summary>
    /// One way only: a full pulse grows and shrinks for 0.2 seconds, well inside the one second
    /// between warning pulses.
    /// </summary>
    public const float ScaleAnimationDuration = 0.1f;
    public const float ScaleMultiplier = 1.3f;
    public static readonly TimeSpan WarningThreshold = TimeSpan.FromSeconds(10);

    private const float WarningColorDuration = 0.2f;

    [Authored]
    internal TextLabel? _timerText;

    [Authored]
    internal Image? _backgroundImage;

    /// <summary>
    /// While both colours are equal, as they are at first, the warning is seen only by its pulse.
    /// </summary>
    internal Color _normalBackgroundColor = Color.White;
    internal Color _warningBackgroundColor = Color.White;

    private TimeSpan _currentTime;
    private bool _showCentiseconds;
    /// <summary>
    /// Set by StartTimer and cleared only through Release, as the warning's source is by the
    /// countdown and Release.
    /// </summary>
    private CancellationTokenSource? _countdownCancellation;
    private CancellationTokenSource? _warningCancellation;
    private Transform? _transform;

    internal TimeSpan CurrentTime => _currentTime;

    /// <summary>Whether the warning runs.</summary>
    internal bool IsWarning => _warningCancellation != null;

    /// <summary>Whether a countdown runs.</summary>
    internal bool IsCounting => _countdownCancellation != null;

    protected override void Initialize() => _transform = Transform;

    public async Task StartAndShowTimerAsync(TimeSpan delay)
    {
        // The countdown starts before the delay, so the time spent hidden counts: 60 seconds with
        // a delay of 3 appear at about 57.
        StartTimer();
        await Runtime.Frames.Delay((float)delay.TotalSeconds);
        Show();
    }

    public void SetTimeToFish(TimeSpan timeToFish)
    {
        _currentTime = timeToFish;
        UpdateTimerDisplay();
    }

    public void StartTimer()
    {
        // This must come before the lines below, because it also switches the hundredths off and
        // clears the warning, letting the new countdown raise its own.
        StopTimer();
        PlayScaleAnimation().Forget(GameObject.Runtime?.Log, "TimeToFishGameplayTimerViewComponent.PlayScaleAnimation");
        _showCentiseconds = true;
        UpdateTimerDisplay();
        var countdown = new CancellationTokenSource();
        _countdownCancellation = countdown;
        // With no time left the loop ends at once and the label stays at "00:00:00".
        StartCountdown(countdown.Token).Forget(GameObject.Runtime?.Log, "TimeToFishGameplayTimerViewComponent.StartCountdown");
    }

    public void StopTimer()
    {
        Release(ref _countdownCancellation);
        Release(ref _warningCancellation);
        PlayScaleAnimation().Forget(GameObject.Runtime?.Log, "TimeToFishGameplayTimerViewComponent.PlayScaleAnimation");
        _showCentiseconds = false;
        UpdateTimerDisplay();
        OwnTransform.LocalScale = Vector3.One;
    }

    /// <summary>"{minutes}:{seconds}:{hundredths}" while running, "{minutes}:{seconds}" stopped; each truncated, minutes in total.</summary>
    internal static string FormatTime(TimeSpan time, bool showCentiseconds)
    {
        // For 75.25 seconds this gives 1 minute, 15 seconds and 25 hundredths, "01:15:25" running
        // and "01:15" stopped. Hours run on in the minutes: 3725 seconds give "62:05".
        double seconds = time.TotalSeconds;
        int minutes = (int)time.TotalMinutes;
        int wholeSeconds = (int)(seconds % 60d);
        if (!showCentiseconds)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, wholeSeconds);
        }
        // Truncating keeps the part at two digits: 9.999 seconds show 99 hundredths, where
        // rounding would give 100.
        int hundredths = (int)(seconds % 1d * 100d);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", minutes, wholeSeconds, hundredths);
    }

    protected override void OnHideEnded()
    {
        // StopTimer leaves the background as it is, so a warning colour lasts until the widget has
        // hidden and is put back here for the next showing.
        if (_backgroundImage != null)
        {
            _backgroundImage.Color = _normalBackgroundColor;
        }
    }

    protected override void Dispose(bool disposing)
    {
        // OnDestroy does the same; whichever runs second finds the fields null and does nothing.
        Release(ref _countdownCancellation);
        Release(ref _warningCancellation);
        base.Dispose(disposing);
    }

    protected override void OnDestroy()
    {
        Release(ref _countdownCancellation);
        Release(ref _warningCancellation);
        base.OnDestroy();
    }

    /// <summary>
    /// Fetches the transform on demand, so the timer can be started or stopped before Initialize
    /// has run.
    /// </summary>
    private Transform OwnTransform => _transform ??= Transform;

    private void UpdateTimerDisplay()
    {
        if (_timerText != null)
        {
            _timerText.Text = FormatTime(_currentTime, _showCentiseconds);
        }
    }

    private async Task StartCountdown(CancellationToken token)
    {
        try
        {
            while (_currentTime > TimeSpan.Zero && !token.IsCancellationRequested)
            {
                await Runtime.Frames.NextFrame(token);
                _currentTime -= TimeSpan.FromSeconds(Runtime.Time.DeltaTime);
                // The last frame usually overshoots: 0.01 seconds left less a frame of 0.016 would
                // be negative and show in the label.
                if (_currentTime < TimeSpan.Zero)
                {
                    _currentTime = TimeSpan.Zero;
                }
                UpdateTimerDisplay();
                // The source stays set until released, so one countdown starts the warning once,
                // even though this holds on each later frame. A frame that lands on zero starts
                // none.
                if (_currentTime > TimeSpan.Zero && _currentTime <= WarningThreshold && _warningCancellation == null)
                {
                    var warning = new CancellationTokenSource();
                    _warningCancellation = warning;
                    StartWarningState(warning.Token).Forget(GameObject.Runtime?.Log, "TimeToFishGameplayTimerViewComponent.StartWarningState");
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped or restarted.
        }
    }

    private async Task StartWarningState(CancellationToken token)
    {
        try
        {
            if (_backgroundImage != null)
            {
                // Fading from the colour the image has now avoids a jump if it is not the normal
                // one.
                var image = _backgroundImage;
                Runtime.Tweens().Color(image.Color, _warningBackgroundColor, WarningColorDuration, colour => image.Color = colour, owner: this);
            }
            // Ends on cancellation or when the countdown reaches zero. Started just under 10
            // seconds, it pulses about ten times.
            while (!token.IsCancellationRequested && _currentTime > TimeSpan.Zero)
            {
                PlayScaleAnimation().Forget(GameObject.Runtime?.Log, "TimeToFishGameplayTimerViewComponent.PlayScaleAnimation");
                await Runtime.Frames.Delay(1f, cancellationToken: token);
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped or restarted.
        }
    }

    private async Task PlayScaleAnimation()
    {
        var target = OwnTransform;
        var tweens = Runtime.Tweens();
        // The shrink back to normal size runs only if the growth's task returns true.
        if (await tweens.Float(1f, ScaleMultiplier, ScaleAnimationDuration, scale => target.LocalScale = new Vector3(scale), owner: this).Task)
        {
            await tweens.Float(ScaleMultiplier, 1f, ScaleAnimationDuration, scale => target.LocalScale = new Vector3(scale), owner: this).Task;
        }
    }

    private static void Release(ref CancellationTokenSource? source)
    {
        if (source == null)
        {
            return;
        }
        // The field is emptied before Cancel, since cancelling may run waiting code at once, and
        // that code must not find a source about to be disposed.
        var releasing = source;
        source = null;
        releasing.Cancel();
        releasing.Dispose();
    }
}
