using System.Globalization;
using Assets.Scripts.Helpers.Timers;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Services;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Screens.Home;

/// <summary>The event tile as the last-played tile finds it.</summary>
public interface IEventTileSubView
{
}

/// <summary>
/// The feed tile of the live-event mode: the running event's region, a countdown to what comes next (its start,
/// its end or the reopening), a greyed look while the event can't be entered and the unlock level while the mode
/// is locked. A press opens the event screen while the event runs and otherwise says why it can't.
/// </summary>
public class EventTileSubView : FeedTileSubView<EventsViewModel<DefaultTrueLifeCycleStatusResolver>>, IEventTileSubView
{
    [Authored] internal TextLabel? _regionNumberLabel;
    [Authored] internal TextLabel? _regionNameLabel;
    [Authored] internal TextLabel? _endsInLabel;
    [Authored] internal UIButton? _tileButton;
    [Authored] internal List<GameObject> _maintenanceObjectsToTurnOff = [];
    [Authored] internal List<GameObject> _maintenanceObjectsToTurnOn = [];
    [Authored] internal List<GameObject> _upcomingEventObjectsToTurnOff = [];
    [Authored] internal GreyscaleUIController? _greyscaleUIController;
    [Authored(Optional = true)] internal List<GameObject>? _objectsToDeactivateWhenLocked;
    [Authored(Optional = true)] internal List<GameObject>? _objectsToActivateWhenLocked;
    [Authored(Optional = true)] internal TextLabel? _unlocksAtPlayerLevelLabel;

    private ITimerService _timerService = null!;
    private ICountdownTimer? _endsInCountdownTimer;
    private FeedTileStatus _feedTileStatus;

    // Whether the countdown label has been given a target; before that it holds only its template.
    private bool _endDateShown;

    /// <summary>What the tile presents now.</summary>
    internal FeedTileStatus Status => _feedTileStatus;

    /// <summary>The countdown of the end time shown last; none before the first.</summary>
    internal ICountdownTimer? EndsInCountdownTimer => _endsInCountdownTimer;

    public void Construct(ITimerService timerService) => _timerService = timerService;

    public override void Dispose()
    {
        base.Dispose();
        _endsInCountdownTimer?.Dispose();
        _endsInCountdownTimer = null;
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.RegionNumber.BindTo(OnRegionNumber);
        ViewModel.RegionNameLocalizationKey.BindTo(key => _regionNameLabel.SetLocalizationKey(key));
        ViewModel.EndDate.BindTo(OnEndDate);
        ViewModel.MaintenanceModeEnabled.BindTo(OnMaintenanceModeEnabled);
        ViewModel.MaintenanceModeDisabled.BindTo(OnMaintenanceModeDisabled);
        ViewModel.UpcomingEventEnabled.BindTo(OnUpcomingEventEnabled);
        ViewModel.UpcomingEventDisabled.BindTo(OnUpcomingEventDisabled);
        ViewModel.IsGameModeLocked.BindTo(OnGameModeLocked);
        ViewModel.EventModeSelected.BindTo(state => OnEventModeSelectedAsync(state).Forget(Logger, "EventTileSubView.OnEventModeSelectedAsync"));
    }

    protected override void Initialize()
    {
    }

    protected override void ShowView() => _endsInCountdownTimer?.Start();

    protected override void HideView() => _endsInCountdownTimer?.Stop();

    protected override void SetupActionCallbacks() => ButtonUtils.OnButtonPressed(_tileButton!, OnTilePressed, "ButtonClick");

    /// <summary>The press: a locked mode says its unlock level; every other state asks the view model, which answers through its state.</summary>
    internal Task OnTilePressed()
    {
        if (_feedTileStatus == FeedTileStatus.Locked)
        {
            ViewManager.ShowContextualMessageAsync(LocalizationManager.GetTranslation("Unlocks_At_Player_Level")
                .Replace("#VALUE#", ViewModel.UnlocksAtPlayerLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)).Forget(Logger, "EventTileSubView.ShowContextualMessageAsync");
            return Task.CompletedTask;
        }
        ViewModel.OnEventSelected().Forget(Logger, "EventTileSubView.OnEventSelected");
        return Task.CompletedTask;
    }

    /// <summary>The region's number; its label stays off until there is one, so its template never shows.</summary>
    private void OnRegionNumber(int number)
    {
        _regionNumberLabel?.GameObject.SetActive(true);
        _regionNumberLabel.ReplacePlaceholderValue("#NUMBER#", number);
    }

    private void OnEndDate((DateTimeOffset Time, string Key) endDate)
    {
        _endDateShown = true;
        _endsInLabel?.GameObject.SetActive(true);
        _endsInLabel.SetLocalizationKey(endDate.Key);
        _endsInCountdownTimer?.Dispose();
        // The countdown runs to the instant itself, whatever offset the date carries.
        _endsInCountdownTimer = _timerService.CreateCountdown(endDate.Time.UtcDateTime, TimeSpan.FromSeconds(1),
            remaining => _endsInLabel.ReplacePlaceholderValue("#TIME#", TimerHelper.FormatTime(remaining)));
        _endsInCountdownTimer.Start();
    }

    private void OnMaintenanceModeEnabled()
    {
        _feedTileStatus = FeedTileStatus.Maintenance;
        SetGreyscale(true);
        SetAll(_maintenanceObjectsToTurnOff, false);
        SetAll(_maintenanceObjectsToTurnOn, true);
    }

    private void OnMaintenanceModeDisabled()
    {
        SetGreyscale(false);
        SetAll(_maintenanceObjectsToTurnOff, true);
        SetAll(_maintenanceObjectsToTurnOn, false);
    }

    private void OnUpcomingEventEnabled()
    {
        _feedTileStatus = FeedTileStatus.Upcoming;
        SetGreyscale(true);
        SetAll(_upcomingEventObjectsToTurnOff, false);
    }

    private void OnUpcomingEventDisabled()
    {
        _feedTileStatus = FeedTileStatus.Active;
        SetGreyscale(false);
        SetAll(_upcomingEventObjectsToTurnOff, true);
    }

    private void OnGameModeLocked(bool locked)
    {
        if (locked)
        {
            _feedTileStatus = FeedTileStatus.Locked;
            SetGreyscale(true);
            SetAll(_objectsToActivateWhenLocked, true);
            SetAll(_objectsToDeactivateWhenLocked, false);
            if (_unlocksAtPlayerLevelLabel != null)
            {
                _unlocksAtPlayerLevelLabel.Text = ViewModel.UnlocksAtPlayerLevel.ToString(CultureInfo.InvariantCulture);
            }
            // Paused, not dropped: the next refresh that finds the mode open brings its own end time.
            _endsInCountdownTimer?.Stop();
            return;
        }
        SetGreyscale(false);
        SetAll(_objectsToActivateWhenLocked, false);
        SetAll(_objectsToDeactivateWhenLocked, true);
        if (!_endDateShown)
        {
            // Nothing to count down to yet (a running event the player has no progress in): no bare "Ends in".
            _endsInLabel?.GameObject.SetActive(false);
        }
        _feedTileStatus = FeedTileStatus.Uninitialized;
    }

    private async Task OnEventModeSelectedAsync(LiveOpState? state)
    {
        switch (state)
        {
            case null:
                _feedTileStatus = FeedTileStatus.Maintenance;
                await ViewManager.ShowContextualMessageAsync(LocalizationManager.GetTranslation("Maintenance_In_Progress"));
                break;
            case LiveOpState.Awaiting:
                await ViewManager.ShowContextualMessageAsync(StartsInText());
                break;
            case LiveOpState.Upcoming:
                _feedTileStatus = FeedTileStatus.Upcoming;
                await ViewManager.ShowContextualMessageAsync(StartsInText());
                break;
            case LiveOpState.InProgress:
                _feedTileStatus = FeedTileStatus.Active;
                await ViewManager.ShowAsync<IEventScreenView>(BackstackRequestType.SingleInstance, true);
                break;
            case LiveOpState.Finished:
                await ViewManager.ShowContextualMessageAsync(LocalizationManager.GetTranslation("Please_Wait"));
                break;
        }
    }

    /// <summary>"Starts in" with the time from now (on the server clock) to the announced start, taken at the press.</summary>
    private string StartsInText()
    {
        var untilStart = ViewModel.GetUpcomingStartDate().UtcDateTime - TimeSynchronizationService.CurrentDateTimeUtc;
        return LocalizationManager.GetTranslation("Starts_In")
            .Replace("#TIME#", TimerHelper.FormatTime(untilStart > TimeSpan.Zero ? untilStart : TimeSpan.Zero), StringComparison.Ordinal);
    }

    private void SetGreyscale(bool greyscale) => _greyscaleUIController?.SetGreyscale(greyscale);

    private static void SetAll(List<GameObject>? objects, bool active)
    {
        if (objects == null)
        {
            return;
        }
        foreach (var obj in objects)
        {
            obj.SetActive(active);
        }
    }
}
