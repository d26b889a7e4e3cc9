using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM.Gameplay.Events;

/// <summary>The event's welcome panel: how the event works, the player's level bar and fishing time.</summary>
public interface IEventWelcomeInfoSubView
{
    /// <summary>Shows the panel under a header; completes once it has closed.</summary>
    Task ShowAsync(string headerLocalizationKey);
}

/// <summary>
/// The welcome panel of the event, a modal popup with its own event view model: the rules of the event, the level
/// bar and the fishing time left. It closes on continue, on close, or when it is hidden from outside.
/// </summary>
public class EventWelcomeInfoSubView : SubView<EventsViewModel<DefaultFalseLifeCycleStatusResolver>>, IEventWelcomeInfoSubView, IPopupSubView
{
    [Authored]
    internal UIButton? _continueButton;

    [Authored]
    internal UIButton? _closeButton;

    [Authored]
    internal TextLabel? _headerLabel;

    private IEventBarViewComponent _eventBar = null!;
    private ITimeToFishTimerViewComponent _timeToFishTimer = null!;
    private CancellationTokenSource? _cancellationTokenSource;

    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>Whether a showing waits for its close.</summary>
    internal bool IsWaiting => _cancellationTokenSource != null;

    public Transform GetMovableTransform() => Transform;

    public Task ShowAsync(string headerLocalizationKey)
    {
        _headerLabel.SetLocalizationKey(headerLocalizationKey);
        return ViewManager.ShowModalPopupAsync(this, async () =>
        {
            await base.ShowAsync();
            await AwaitCloseInputAsync();
            await HideAsync();
            return true;
        });
    }

    protected override void Initialize()
    {
        _eventBar = GetViewComponent<IEventBarViewComponent>();
        _timeToFishTimer = GetViewComponent<ITimeToFishTimerViewComponent>();
    }

    protected override void SetupDataBindings()
    {
        ViewModel.LevelProgression.BindTo(progression => _eventBar.SetEventProgressAsync(progression, false).Forget(Logger, "EventWelcomeInfoSubView.SetEventProgressAsync"));
        ViewModel.TimeToFishFull.BindTo(time => ShowTime(time, warning: false));
        ViewModel.TimeToFishRemaining.BindTo(time => ShowTime(time, warning: false));
        ViewModel.TimeToFishWarning.BindTo(time => ShowTime(time, warning: true));
        ViewModel.TimeToFishEmpty.BindTo(_ => ShowTime(TimeSpan.Zero, warning: true));
        ViewModel.EventEndReached.BindTo(_eventBar.SetEventEndReachedState);
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
        if (_cancellationTokenSource is { } waiting)
        {
            _cancellationTokenSource = null;
            waiting.Cancel();
            waiting.Dispose();
        }
        foreach (var subView in SubViews)
        {
            subView.Hide();
        }
    }

    protected override void OnDestroy()
    {
        HideView();
        base.OnDestroy();
    }

    private void ShowTime(TimeSpan time, bool warning)
    {
        _timeToFishTimer.SetTimeToFish(time);
        if (warning)
        {
            _timeToFishTimer.SetWarningBackgroundColor();
        }
        else
        {
            _timeToFishTimer.SetDefaultBackgroundColor();
        }
    }

    private async Task AwaitCloseInputAsync()
    {
        var waiting = new CancellationTokenSource();
        _cancellationTokenSource = waiting;
        try
        {
            await ButtonUtils.AwaitAnyButtonPressed(waiting.Token, _continueButton!, _closeButton!);
            Helpers.Audio.AudioManager.Play(Helpers.Audio.SoundEffect.ButtonClick);
        }
        catch (OperationCanceledException)
        {
            // Hidden from outside: the panel is closing anyway.
        }
    }
}
