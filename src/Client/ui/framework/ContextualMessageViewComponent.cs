using BackendAPI.Domain.Logging;
using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM;

/// <summary>A short message that shows, plays its animation once and goes away by itself.</summary>
public interface IContextualMessageViewComponent
{
    /// <summary>Shows the translation of the key as the message; completes when it has been shown and hidden.</summary>
    Task SetMessageKeyAndShowAsync(string textLocalizationKey);

    /// <summary>Shows <paramref name="text"/> unchanged as the message; completes when it has been shown and hidden.</summary>
    Task SetMessageAndShowAsync(string text);
}

/// <summary>
/// The short message of the modal layer: its authored animation is its whole appearance on screen. A message
/// whose animation never reports its end is ended after the animation's length plus
/// <see cref="FinishMarginSeconds"/>, with a warning, so that the modal queue behind it never stalls.
/// </summary>
public class ContextualMessageViewComponent : ViewComponent, IContextualMessageViewComponent
{
    /// <summary>How long past the animation's own length a message waits for the animation to report its end.</summary>
    public const float FinishMarginSeconds = 1f;

    [Authored]
    internal TextLabel? _insufficientLabel;

    [Authored]
    internal UIAnimator? _uiAnimator;

    private ILogger _logger = null!;

    public void Construct(ILogger logger) => _logger = logger;

    public virtual Task SetMessageKeyAndShowAsync(string textLocalizationKey)
    {
        _insufficientLabel.SetLocalizationKey(textLocalizationKey);
        return PlayAsync();
    }

    public virtual Task SetMessageAndShowAsync(string text)
    {
        if (_insufficientLabel != null)
        {
            _insufficientLabel.Text = text ?? string.Empty;
        }
        return PlayAsync();
    }

    protected override void Initialize()
    {
    }

    private async Task PlayAsync()
    {
        var animator = _uiAnimator ?? throw new InvalidOperationException($"The message \"{Name}\" has no animator.");
        InstantShow();
        animator.Play();
        var finished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnFinished()
        {
            animator.OnFinished.RemoveListener(OnFinished);
            finished.TrySetResult();
        }
        animator.OnFinished.AddListener(OnFinished);
        float limit = animator.Duration + FinishMarginSeconds;
        if (GameObject.Runtime is { } runtime)
        {
            using var stopWaiting = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
            var timeOut = runtime.Frames.Delay(limit, ignoreTimeScale: true, stopWaiting.Token);
            var first = await Task.WhenAny(finished.Task, timeOut);
            stopWaiting.Cancel();
            if (first != finished.Task)
            {
                animator.OnFinished.RemoveListener(OnFinished);
                if (!IsDestroyed)
                {
                    _logger.LogWarning($"The message \"{Name}\" did not report the end of its animation within {limit:0.##} s; it is ended now.");
                }
            }
        }
        if (IsDestroyed)
        {
            return;
        }
        await HideAsync();
    }
}
