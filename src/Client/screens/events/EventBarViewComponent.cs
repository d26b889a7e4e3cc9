using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using TidecallClient.Ui.Transit;

namespace UI.MVVM.Gameplay.Events;

/// <summary>The bar of the player's progress towards the next event level, with that level's reward.</summary>
public interface IEventBarViewComponent
{
    /// <summary>
    /// Shows the progression: its last step at once, or step by step when <paramref name="animate"/> is true. The
    /// task completes when the bar is in its final state, or quietly when a later call took over.
    /// </summary>
    Task SetEventProgressAsync(LevelProgressionData progressionData, bool animate);

    /// <summary>Switches between the bar and its "complete" look.</summary>
    void SetEventEndReachedState(bool isEventEndReached);
}

/// <summary>
/// The event bar: a progress bar with "points / level points", the reward icon and its amount. An animated
/// progression fills each level's bar in turn, swaps the reward when a level is reached, empties the bar and goes
/// on with the next level; a new call stops the one in progress at once.
/// </summary>
public class EventBarViewComponent : ViewComponent, IEventBarViewComponent
{
    private const string PointsSeparator = " <color=#FFFFFF>/ ";
    private const string ColorEnd = "</color>";

    [Authored]
    internal ProgressBar? _progressBar;

    [Authored]
    internal Image? _rewardIcon;

    [Authored]
    internal TextLabel? _rewardAmountText;

    [Authored]
    internal TextLabel? _pointsText;

    [Authored(Optional = true)]
    internal GameObject? _eventCompleteObject;

    [Authored(Optional = true)]
    internal List<GameObject> _objectsToDisableOnComplete = [];

    internal float _progressAnimationDuration = 0.8f;
    internal float _rewardScaleOutDuration = 0.5f;
    internal float _rewardScaleInDuration = 0.5f;
    internal float _delayBetweenLevels = 0.2f;
    internal Ease _progressEase = Ease.InOutQuad;
    internal Ease _scaleOutEase = Ease.OutExpo;
    internal Ease _scaleInEase = Ease.OutBounce;

    private CancellationTokenSource? _animationCancellation;

    /// <summary>Whether an animated progression is running.</summary>
    internal bool IsAnimating => _animationCancellation != null;

    protected override void Initialize()
    {
        if (_rewardIcon != null)
        {
            _rewardIcon.Transform.LocalScale = Vector3.One;
        }
    }

    public async Task SetEventProgressAsync(LevelProgressionData progressionData, bool animate)
    {
        if (progressionData?.ProgressionSteps is not { Count: > 0 } steps)
        {
            return;
        }
        CancelCurrentAnimations();
        var cancellation = new CancellationTokenSource();
        _animationCancellation = cancellation;
        if (!animate)
        {
            SetProgressImmediate(steps[^1]);
            Release(cancellation);
            return;
        }
        var token = cancellation.Token;
        try
        {
            UpdateRewardDisplay(steps[0]);
            for (int i = 0; i < steps.Count; i++)
            {
                if (token.IsCancellationRequested)
                {
                    break;
                }
                bool last = i == steps.Count - 1;
                await AnimateProgressionStepAsync(steps[i], last ? null : steps[i + 1], token);
                if (!last && !token.IsCancellationRequested)
                {
                    await Runtime.Frames.Delay(_delayBetweenLevels, cancellationToken: token);
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // A later call or the widget's end took over: this one ends quietly.
        }
        finally
        {
            Release(cancellation);
        }
    }

    public void SetEventEndReachedState(bool isEventEndReached)
    {
        _eventCompleteObject?.SetActive(isEventEndReached);
        foreach (var item in _objectsToDisableOnComplete)
        {
            item.SetActive(!isEventEndReached);
        }
    }

    /// <summary>"1 250 &lt;color=#FFFFFF&gt;/ 2 000&lt;/color&gt;": the points of a level out of its points, grouped by spaces.</summary>
    public static string GetPtsString(int points, int maxPoints) =>
        points.FormatNumberWithSpace() + PointsSeparator + maxPoints.FormatNumberWithSpace() + ColorEnd;

    /// <summary>The points shown for a fraction of a step's bar: in single precision, halves to the even neighbour.</summary>
    internal static int PointsAt(float normalized, EventLevelProgress step)
    {
        float points = step.NextLevelPoints * normalized;
        return (int)MathF.Round(points, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The fraction of a step's bar at <paramref name="points"/>. A bar without a span (its full value at 0 or below)
    /// is drawn full: the progress bar refuses the division's infinity or NaN.
    /// </summary>
    internal static float Fraction(int points, EventLevelProgress step) =>
        step.NextLevelPoints <= 0 ? 1f : points / (float)step.NextLevelPoints;

    protected override void OnDestroy()
    {
        CancelCurrentAnimations();
        base.OnDestroy();
    }

    private async Task AnimateProgressionStepAsync(EventLevelProgress step, EventLevelProgress? next, CancellationToken token)
    {
        float start = Fraction(step.StartingPoints, step);
        float end = Fraction(step.UserPoints, step);
        var filling = AnimateProgressBarAsync(start, end, step, token);
        if (end >= 1f)
        {
            var reward = AnimateRewardWithDelayAsync(_progressAnimationDuration * 0.9f, next, token);
            await Task.WhenAll(filling, reward);
            if (step.UserPoints >= step.NextLevelPoints && !token.IsCancellationRequested)
            {
                _progressBar?.SetProgressNormalized(0f);
                SetPoints(0, step);
            }
            return;
        }
        await filling;
    }

    private Task AnimateProgressBarAsync(float start, float end, EventLevelProgress step, CancellationToken token)
    {
        var tween = Runtime.Tweens().Float(start, end, _progressAnimationDuration, value =>
        {
            if (!token.IsCancellationRequested)
            {
                UpdateProgressDisplay(value, step);
            }
        }, _progressEase, owner: this);
        return RunAsync(tween, token);
    }

    private async Task AnimateRewardWithDelayAsync(float delay, EventLevelProgress? next, CancellationToken token)
    {
        await Runtime.Frames.Delay(delay, cancellationToken: token);
        if (!token.IsCancellationRequested)
        {
            await AnimateRewardChangeAsync(next, token);
        }
    }

    private async Task AnimateRewardChangeAsync(EventLevelProgress? next, CancellationToken token)
    {
        if (_rewardIcon == null)
        {
            return;
        }
        var icon = _rewardIcon.Transform;
        await RunAsync(Runtime.Tweens().Float(icon.LocalScale.X, 0f, _rewardScaleOutDuration, scale => icon.LocalScale = new Vector3(scale),
            _scaleOutEase, owner: this), token);
        if (next != null && !token.IsCancellationRequested)
        {
            UpdateRewardDisplay(next);
        }
        if (!token.IsCancellationRequested)
        {
            await RunAsync(Runtime.Tweens().Float(0f, 1f, _rewardScaleInDuration, scale => icon.LocalScale = new Vector3(scale),
                _scaleInEase, owner: this), token);
        }
    }

    private void UpdateProgressDisplay(float normalized, EventLevelProgress step)
    {
        _progressBar?.SetProgressNormalized(normalized);
        SetPoints(PointsAt(normalized, step), step);
    }

    private void UpdateRewardDisplay(EventLevelProgress step)
    {
        if (_rewardIcon != null)
        {
            _rewardIcon.Sprite = step.RewardSprite;
        }
        if (_rewardAmountText == null)
        {
            return;
        }
        if (step.RewardAmount is { } amount)
        {
            _rewardAmountText.Text = "x" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _rewardAmountText.GameObject.SetActive(true);
        }
        else
        {
            _rewardAmountText.GameObject.SetActive(false);
        }
    }

    private void SetProgressImmediate(EventLevelProgress step)
    {
        UpdateProgressDisplay(Fraction(step.UserPoints, step), step);
        UpdateRewardDisplay(step);
        if (_rewardIcon != null)
        {
            _rewardIcon.Transform.LocalScale = Vector3.One;
        }
    }

    private void SetPoints(int points, EventLevelProgress step)
    {
        if (_pointsText != null)
        {
            _pointsText.Text = GetPtsString(points, step.NextLevelPoints);
        }
    }

    private void CancelCurrentAnimations()
    {
        if (_animationCancellation is { } running)
        {
            // Cancelled and forgotten; the call that made it releases it when it ends.
            _animationCancellation = null;
            running.Cancel();
        }
        if (GameObject.Runtime != null)
        {
            Runtime.Tweens().CancelAll(this);
        }
    }

    private void Release(CancellationTokenSource cancellation)
    {
        if (ReferenceEquals(_animationCancellation, cancellation))
        {
            _animationCancellation = null;
        }
        cancellation.Dispose();
    }

    /// <summary>Waits for a tween; a cancellation stops it and passes on.</summary>
    private static async Task RunAsync(Tween tween, CancellationToken token)
    {
        await using (token.Register(tween.Cancel))
        {
            await tween.Task;
        }
        token.ThrowIfCancellationRequested();
    }
}
