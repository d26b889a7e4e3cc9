using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.Transit;
using Translation;

namespace UI.MVVM.Gameplay.Events;

/// <summary>The event tile over event fishing.</summary>
public interface IEventTileGameplaySubView
{
    /// <summary>Shows the tile; the task completes with the next level progression (after its animation when a level was reached) or the event's end.</summary>
    Task ShowAndAwaitLevelProgressionAsync();
}

/// <summary>
/// The event tile over the event's fishing: the region's number and name, the event bar, an info button that opens
/// the welcome panel and a back button to the event screen. After a catch it plays the points gained and lets the
/// fishing screen go on: at once when no level was reached, after the bar's animation when one was.
/// </summary>
public class EventTileGameplaySubView : SubView<EventsViewModel<DefaultTrueLifeCycleStatusResolver>>, IEventTileGameplaySubView
{
    [Authored]
    internal TextLabel? _regionNumberLabel;

    [Authored]
    internal TextLabel? _regionNameLabel;

    [Authored]
    internal UIButton? _eventInfoButton;

    [Authored]
    internal UIButton? _backButton;

    [Authored]
    internal EventWelcomeInfoSubView? _eventWelcomeInfoSubView;

    private IEventBarViewComponent _eventBar = null!;
    private TaskCompletionSource<bool>? _levelProgression;

    public Task ShowAndAwaitLevelProgressionAsync()
    {
        var waiting = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _levelProgression = waiting;
        Show();
        return waiting.Task;
    }

    protected override void Initialize()
    {
        _eventBar = GetViewComponent<IEventBarViewComponent>();
        ButtonUtils.OnButtonPressed(_eventInfoButton!, () => ((IEventWelcomeInfoSubView)_eventWelcomeInfoSubView!).ShowAsync(EventInfoSubView.InfoHeaderKey));
        ButtonUtils.OnButtonPressed(_backButton!, () => ViewManager.ShowAsync<IEventScreenView>(BackstackRequestType.SingleInstance));
    }

    protected override void SetupDataBindings()
    {
        ViewModel.RegionNumber.BindTo(number =>
        {
            // Off until the number is known, so the label's template never shows.
            _regionNumberLabel?.GameObject.SetActive(true);
            _regionNumberLabel.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Number, number);
        });
        ViewModel.RegionNameLocalizationKey.BindTo(key => _regionNameLabel.SetLocalizationKey(key));
        ViewModel.LevelProgression.BindTo(progression => OnLevelProgressionAsync(progression).Forget(Logger, "EventTileGameplaySubView.OnLevelProgressionAsync"));
        ViewModel.EventEnded.BindTo(CompleteLevelProgression);
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    private async Task OnLevelProgressionAsync(LevelProgressionData progression)
    {
        if (progression.DidLevelUp)
        {
            await _eventBar.SetEventProgressAsync(progression, true);
            CompleteLevelProgression();
            return;
        }
        CompleteLevelProgression();
        await _eventBar.SetEventProgressAsync(progression, true);
    }

    private void CompleteLevelProgression() => _levelProgression?.TrySetResult(true);
}
