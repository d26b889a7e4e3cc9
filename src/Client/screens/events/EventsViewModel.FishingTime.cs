using SharedContracts.Exceptions;
using SharedContracts.Requests;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Runtime.LiveOpEvents;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace UI.MVVM.Gameplay.Events;

/// <summary>The fishing-time side: the player's time left against the time left in the event, and the refill.</summary>
public partial class EventsViewModel<T>
{
    /// <summary>The cloud function of the refill, which this view model calls itself rather than through an action.</summary>
    public const string EventReloadTimerFunction = "EventReloadTimer";

    /// <summary>
    /// Publishes one of the four fishing-time states for <paramref name="userTimeLeft"/>: full (the whole budget
    /// and the event outlasts it), remaining, warning (the event ends first, or just as the time runs out) or
    /// empty (the refill price). The time left in the event is read on the device's clock.
    /// </summary>
    public void SetTimeToFish(LiveOpEvent liveOpEvent, TimeSpan userTimeLeft)
    {
        ArgumentNullException.ThrowIfNull(liveOpEvent);
        var config = liveOpEvent.Config!;
        var untilEnd = liveOpEvent.EndDate - _deviceClock.GetUtcNow();
        if (userTimeLeft == config.DurationTimeToFish && userTimeLeft < untilEnd)
        {
            TimeToFishFull.SetPropertyValue(userTimeLeft);
        }
        else if (userTimeLeft > TimeSpan.Zero && userTimeLeft < untilEnd)
        {
            TimeToFishRemaining.SetPropertyValue(userTimeLeft);
        }
        else if (userTimeLeft > TimeSpan.Zero)
        {
            TimeToFishWarning.SetPropertyValue(userTimeLeft);
        }
        else
        {
            TimeToFishEmpty.SetPropertyValue(config.TimeToFishReloadPrice!.Amount);
        }
    }

    /// <summary>
    /// Buys one refill of the remembered event's fishing time, then reloads the player's data and refreshes the
    /// visible views. An event that is gone or no longer running is logged and fails as
    /// <see cref="EventIsInactiveException"/>, like the backend's own refusal, so no caller reports a refill that
    /// never happened. Every refusal and failure of the call reaches the caller; nothing is reloaded after one.
    /// </summary>
    public async Task PurchaseFishingTimeAsync()
    {
        var liveOpEvent = RememberedEvent();
        if (liveOpEvent == null)
        {
            _logger.LogError("No live op event found when entering event.");
            throw new EventIsInactiveException();
        }
        if (liveOpEvent.EventState != LiveOpState.InProgress)
        {
            _logger.LogError($"Live op event is not in progress: {liveOpEvent.EventState}");
            throw new EventIsInactiveException();
        }
        var request = new EventReloadTimerRequest(Guid.Parse(liveOpEvent.Id));
        await _cloudFunctionService.ExecuteFunctionAsync(EventReloadTimerFunction, request);
        await _loadAllUserDataAction.ExecuteAsync(true);
    }

    /// <summary>Reloads the player's data and the live-ops side by side, refreshing the visible views; fails when either fails.</summary>
    public Task ReloadAllDataAsync()
    {
        var userData = _loadAllUserDataAction.ExecuteAsync(true);
        var liveOps = _loadLiveOpsAction.ExecuteAsync(true);
        return Task.WhenAll(userData, liveOps);
    }

    private void SetPurchaseTerms(LiveOpConfigEvent config)
    {
        PurchaseTimeCost.SetPropertyValue(config.TimeToFishReloadPrice!.Amount);
        PurchaseTimeAmount.SetPropertyValue((int)config.DurationTimeToFish.TotalMinutes);
    }
}
