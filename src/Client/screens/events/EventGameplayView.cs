using BackendAPI.Domain.Exceptions;
using Gameplay.Domain.Model;
using InGameMessages.Messages;
using SharedContracts.Exceptions;
using Tidecall.Client.Screens.Events;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using UI.MVVM.LevelUp;

namespace UI.MVVM.Gameplay.Events;

/// <summary>
/// The fishing screen of a live event: the event cast panel, the event tile with its level bar over the water after
/// each catch, and the fishing-time countdown while the line is out. Each attempt writes the event checkpoint,
/// shows the catch's points on the tile, then its rewards and any licence level-up; when the event is over, or its
/// last level cleared, the ended popup shows once and the player goes home.
/// </summary>
public class EventGameplayView : GameplayView<EventGameplayViewModel>, IEventGameplayView
{
    /// <summary>How long after the cast the countdown shows.</summary>
    internal static readonly TimeSpan TimerShowDelay = TimeSpan.FromSeconds(2);

    private IEventTileGameplaySubView _eventTile = null!;
    private ITimeToFishGameplayTimerViewComponent _gameplayTimer = null!;
    private IEventEndedPopupViewComponent _eventEndedPopupViewComponent = null!;
    private IRewardScreenView _rewardScreenView = null!;
    private TaskCompletionSource<bool>? _processEndFishingResultTcs;

    // The ended popup of the current attempt, once one path has shown it; another path waits for it instead of showing it again.
    private Task? _eventEndedPopup;

    public void Construct(IRewardScreenView rewardScreenView) => _rewardScreenView = rewardScreenView;

    /// <summary>The current attempt's pending-result signal; none before the first cast.</summary>
    internal Task? PendingResult => _processEndFishingResultTcs?.Task;

    protected override void Initialize()
    {
        base.Initialize();
        CastSubView = GetSubView<ICastSubView>();
        _eventTile = GetSubView<IEventTileGameplaySubView>();
        _gameplayTimer = GetViewComponent<ITimeToFishGameplayTimerViewComponent>();
        _eventEndedPopupViewComponent = GetViewComponent<IEventEndedPopupViewComponent>();
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.TimeToFish.BindTo(_gameplayTimer.SetTimeToFish);
        ViewModel.EventEnded.BindTo(() => OnEventEndedAsync().Forget(Logger, "EventGameplayView.OnEventEndedAsync"));
    }

    protected override void ShowView()
    {
        base.ShowView();
        _eventEndedPopup = null;
    }

    protected override void HideView()
    {
        base.HideView();
        ViewModel.ClearCheckpointData().Forget(Logger, "EventGameplayView.ClearCheckpointData");
    }

    protected override void OnStateMachineStateChanged(string currentState) => LayOutAsync(currentState).Forget(Logger, "EventGameplayView.LayOutAsync");

    private async Task LayOutAsync(string? currentState)
    {
        switch (currentState)
        {
            case "FishingStateIdle":
                CastSubView.Show();
                FailViewComponent.Hide();
                TopBarController.InstantShow();
                NavigationView.InstantShow();
                break;
            case "FishingStateCast":
                CastSubView.Hide();
                EventTile.Hide();
                TopBarController.AnimatedHide();
                NavigationView.AnimatedHide();
                await CastAsync();
                break;
            case "FishingStatePullFish":
                await ShowReelStateAsync(currentState);
                _gameplayTimer.StopTimer();
                break;
            default:
                await ShowReelStateAsync(currentState);
                break;
        }
    }

    /// <summary>
    /// One attempt, step by step: the cast, the checkpoint, the countdown, the wait for the catch to be collected or
    /// lost, its result, and the event's end when the catch cleared the last level. A failure is logged and answered
    /// with the connection popup.
    /// </summary>
    protected override async Task CastAsync()
    {
        try
        {
            await ViewModel.CastAsync();
            await ViewModel.CreateCheckpointData();
            _gameplayTimer.StartAndShowTimerAsync(TimerShowDelay).Forget(Logger, "EventGameplayView.StartAndShowTimerAsync");
            _processEndFishingResultTcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            _eventEndedPopup = null;
            var endFishingResult = await ViewModel.AwaitFishingEndedAsync();
            await ProcessEndFishingResultAsync(endFishingResult);
            if (ViewModel.IsEventEndReached())
            {
                ViewModel.ClearCheckpointData().Forget(Logger, "EventGameplayView.ClearCheckpointData");
                await EventEndedAsync();
            }
        }
        catch (Exception error)
        {
            if (error is TimeoutException or AuthenticationFailedException or TaskCanceledException)
            {
                Logger.LogHandledException(error);
            }
            else
            {
                Logger.LogUnhandledException(error);
            }
            ShowErrorPopupAsync().Forget(Logger, "EventGameplayView.ShowErrorPopupAsync");
        }
    }

    protected override void OnReelingEndedReceived(ReelingEndedMessage reelingEndedMessage) => EndFishingAsync(reelingEndedMessage).Forget(Logger, "EventGameplayView.EndFishingAsync");

    /// <summary>
    /// Ends the attempt at the backend under the catch panel's loader. A time-out or an event that is over leaves the
    /// attempt without a result of its own; any other failure escapes once the loader is off, and leaves the
    /// countdown as it is.
    /// </summary>
    private async Task EndFishingAsync(ReelingEndedMessage reelingEndedMessage)
    {
        CatchSubView.EnableLoader();
        try
        {
            await ViewModel.RunEndFishingAsync(reelingEndedMessage.FishOnHook);
        }
        catch (Exception error) when (error is TimeoutException or EventIsInactiveException)
        {
            Logger.LogHandledException(error);
        }
        finally
        {
            CatchSubView.DisableLoader();
        }
        _gameplayTimer.StopTimer();
    }

    protected override void OnFailButtonClick()
    {
        base.OnFailButtonClick();
        _eventTile.ShowAndAwaitLevelProgressionAsync().Forget(Logger, "EventGameplayView.ShowAndAwaitLevelProgressionAsync");
        HideTimer();
    }

    /// <summary>
    /// The tile's level progression under the input blocker, then the rewards and the licence level-up. It never
    /// throws: a failure is logged and the scene is told to reset. The blocker comes off whatever happens, and the
    /// attempt's pending-result signal completes last.
    /// </summary>
    internal async Task ProcessEndFishingResultAsync(EndFishingResult? endFishingResult)
    {
        var blocker = UIBlocker.Instance;
        try
        {
            blocker?.ActivateBlocker(false);
            HideTimer();
            await _eventTile.ShowAndAwaitLevelProgressionAsync();
            blocker?.DeactivateBlocker();
            if (endFishingResult == null)
            {
                return;
            }
            if (endFishingResult.RewardScreenData is { } rewards)
            {
                await _rewardScreenView.ShowAndAwaitRewardsCollectedAsync(rewards);
            }
            if (endFishingResult.LicenseUpgradeData is { } licenceUp)
            {
                var shown = await ViewManager.ExecuteThenShowAsync<ILeveledUpView>(BackstackRequestType.SingleInstance,
                    view => view.SetLevelUpDataAsync(licenceUp, LeveledUpCalledFrom.EndFishing), hidePreviousView: false);
                if (shown != null)
                {
                    await shown.AwaitViewClosedAsync();
                }
            }
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
            ViewModel.BroadcastFishingFailedWithError();
        }
        finally
        {
            // A step that failed with the blocker on would otherwise leave the whole screen untouchable.
            blocker?.DeactivateBlocker();
            _processEndFishingResultTcs?.TrySetResult(true);
        }
    }

    /// <summary>The event is over: once the current attempt's result is through (at once without an attempt), the ended popup and home.</summary>
    private async Task OnEventEndedAsync()
    {
        if (_processEndFishingResultTcs is { } pending)
        {
            await pending.Task;
        }
        await EventEndedAsync();
    }

    /// <summary>The ended popup, shown at most once per attempt, then the home screen's feed.</summary>
    internal async Task EventEndedAsync()
    {
        if (_eventEndedPopup is { } shown)
        {
            await shown;
        }
        else
        {
            _eventEndedPopup = _eventEndedPopupViewComponent.ShowAndAwaitConfirmAsync();
            await _eventEndedPopup;
        }
        await ViewManager.ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0);
    }

    private ISubView EventTile => (ISubView)_eventTile;

    private void HideTimer() => ((IDisplayable)_gameplayTimer).Hide();
}
