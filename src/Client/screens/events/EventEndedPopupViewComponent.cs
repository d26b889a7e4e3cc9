using Kavel.Utilities.UI;
using Tidecall.Engine;
using Tidecall.Engine.UIKit;

namespace UI.MVVM.Gameplay.Events;

/// <summary>The popup that tells the player the event is over.</summary>
public interface IEventEndedPopupViewComponent
{
    /// <summary>Shows the popup; completes once it has closed, at once when a showing is already waiting.</summary>
    Task ShowAndAwaitConfirmAsync();
}

/// <summary>The event-ended popup: one showing at a time, closed by its confirm or close button or by a hide.</summary>
public class EventEndedPopupViewComponent : ViewComponent, IEventEndedPopupViewComponent, IPopupViewComponent
{
    [Authored]
    internal UIButton? _confirmButton;

    [Authored]
    internal UIButton? _closeButton;

    private ViewManager _viewManager = null!;
    private CancellationTokenSource? _cancellationTokenSource;

    public void Construct(ViewManager viewManager) => _viewManager = viewManager;

    /// <summary>Whether a showing waits for its close.</summary>
    internal bool IsWaiting => _cancellationTokenSource != null;

    public Transform GetMovableTransform() => Transform;

    public Task ShowAndAwaitConfirmAsync()
    {
        if (_cancellationTokenSource != null)
        {
            return Task.CompletedTask;
        }
        var waiting = new CancellationTokenSource();
        _cancellationTokenSource = waiting;
        return _viewManager.ShowModalPopupAsync(this, async () =>
        {
            await ShowAsync();
            try
            {
                await ButtonUtils.AwaitAnyButtonPressed(waiting.Token, _confirmButton!, _closeButton!);
                Helpers.Audio.AudioManager.Play(Helpers.Audio.SoundEffect.ButtonClick);
            }
            catch (OperationCanceledException)
            {
                // Hidden while it waited.
            }
            await HideAsync();
            return true;
        });
    }

    protected override void Initialize()
    {
    }

    protected override void HideComponent()
    {
        base.HideComponent();
        DisposeCancellationToken();
    }

    protected override void OnDestroy()
    {
        DisposeCancellationToken();
        base.OnDestroy();
    }

    private void DisposeCancellationToken()
    {
        if (_cancellationTokenSource is { } waiting)
        {
            _cancellationTokenSource = null;
            waiting.Cancel();
            waiting.Dispose();
        }
    }
}
