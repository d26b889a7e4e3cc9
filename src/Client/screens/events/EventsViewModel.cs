using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using TidecallClient.Ui.Transit;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace UI.MVVM.Gameplay.Events;

/// <summary>
/// The view model of every live-event view outside fishing: it chooses the event the player is shown (the one
/// it remembers while that one stays in the live-ops, else one in progress, else the earliest upcoming one) and
/// publishes its look (maintenance, upcoming, in progress, ended) with, for a running event, the region, the
/// countdown, the level bars, the grand prize and the fishing-time state. Each view owns its own instance, so
/// the remembered event and the last points seen belong to one view. <typeparamref name="T"/> decides whether
/// the view counts as active; neither resolver ever changes its answer.
/// </summary>
public partial class EventsViewModel<T> : FeedTileSubViewModel where T : IViewLifeCyclestatusResolver
{
    /// <summary>How far ahead the maintenance countdown ends.</summary>
    internal static readonly TimeSpan FixedInDelay = TimeSpan.FromHours(2);

    private readonly T _resolver;
    private readonly IRepository<UserEventProgress> _userEventProgressRepository;
    private readonly IRepository<LiveOpEvent> _liveOpEventRepository;
    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<AssetMapEntry> _assetMapRepository;
    private readonly IRepository<GameModeUnlockConfiguration> _gameModeUnlockRepository;
    private readonly IRepository<UserProgress> _userProgressRepository;
    private readonly ILogger _logger;
    private readonly IEventLevelProgressionService _levelProgressionService;
    private readonly GetLurePackProductInfoAction _getLurePackProductInfoAction;
    private readonly UpdatePlayModeInfoDataAction _updatePlayModeInfoDataAction;
    private readonly UpdateUiToSceneAnimationDataAction _updateUiToSceneAnimationDataAction;
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly LoadAllUserDataAction _loadAllUserDataAction;
    private readonly LoadLiveOpsAction _loadLiveOpsAction;
    private readonly TimeProvider _deviceClock;

    private string? _currentEventId;
    private DateTimeOffset _fixedInTime;
    private int? _previousUserPoints;

    /// <param name="deviceClock">The device's clock: the fishing-time warning and the maintenance target read it, not the server's.</param>
    public EventsViewModel(T resolver, IRepository<UserEventProgress> userEventProgressRepository, IRepository<LiveOpEvent> liveOpEventRepository,
        IRepository<Region> regionRepository, IRepository<AssetMapEntry> assetMapRepository,
        IRepository<GameModeUnlockConfiguration> gameModeUnlockRepository, IRepository<UserProgress> userProgressRepository, ILogger logger,
        IEventLevelProgressionService levelProgressionService, GetLurePackProductInfoAction getLurePackProductInfoAction,
        UpdatePlayModeInfoDataAction updatePlayModeInfoDataAction, UpdateUiToSceneAnimationDataAction updateUiToSceneAnimationDataAction,
        ICloudFunctionService cloudFunctionService, LoadAllUserDataAction loadAllUserDataAction, LoadLiveOpsAction loadLiveOpsAction,
        TimeProvider deviceClock)
    {
        _resolver = resolver;
        _userEventProgressRepository = userEventProgressRepository;
        _liveOpEventRepository = liveOpEventRepository;
        _regionRepository = regionRepository;
        _assetMapRepository = assetMapRepository;
        _gameModeUnlockRepository = gameModeUnlockRepository;
        _userProgressRepository = userProgressRepository;
        _logger = logger;
        _levelProgressionService = levelProgressionService;
        _getLurePackProductInfoAction = getLurePackProductInfoAction;
        _updatePlayModeInfoDataAction = updatePlayModeInfoDataAction;
        _updateUiToSceneAnimationDataAction = updateUiToSceneAnimationDataAction;
        _cloudFunctionService = cloudFunctionService;
        _loadAllUserDataAction = loadAllUserDataAction;
        _loadLiveOpsAction = loadLiveOpsAction;
        _deviceClock = deviceClock;
        _fixedInTime = deviceClock.GetUtcNow() + FixedInDelay;
    }

    /// <summary>The number of the region that holds the player's event location.</summary>
    public Bindable<int> RegionNumber { get; } = new();

    public Bindable<string> RegionNameLocalizationKey { get; } = new();

    /// <summary>A countdown target and its label's key: "Starts_In", "Ends_In" or "Fixed_In".</summary>
    public Bindable<(DateTimeOffset, string)> EndDate { get; } = new();

    /// <summary>The window of upcoming levels.</summary>
    public Bindable<List<EventLevelProgress>> NextEventLevels { get; } = new();

    /// <summary>The last level, the grand prize.</summary>
    public Bindable<EventLevelProgress> LastEventLevel { get; } = new();

    /// <summary>The answer to a press of the home tile: the remembered event's state, or none.</summary>
    public Bindable<LiveOpState?> EventModeSelected { get; } = new();

    public BindableTrigger MaintenanceModeEnabled { get; } = new();

    public BindableTrigger MaintenanceModeDisabled { get; } = new();

    public BindableTrigger UpcomingEventEnabled { get; } = new();

    public BindableTrigger UpcomingEventDisabled { get; } = new();

    /// <summary>The remembered event has finished.</summary>
    public BindableTrigger EventEnded { get; } = new();

    public Bindable<LurePackInfoData> GrandPrizeInfoSelected { get; } = new();

    /// <summary>The location to enter the event at (none when it can't be entered).</summary>
    public Bindable<string?> EventEntered { get; } = new();

    /// <summary>The bar animation from the last points seen to the current ones.</summary>
    public Bindable<LevelProgressionData> LevelProgression { get; } = new();

    public Bindable<TimeSpan> TimeToFishFull { get; } = new();

    public Bindable<TimeSpan> TimeToFishRemaining { get; } = new();

    /// <summary>No fishing time left; the value is the price of a refill.</summary>
    public Bindable<int> TimeToFishEmpty { get; } = new();

    /// <summary>The event ends before (or when) the player's time runs out.</summary>
    public Bindable<TimeSpan> TimeToFishWarning { get; } = new();

    /// <summary>The price of one refill.</summary>
    public Bindable<int> PurchaseTimeCost { get; } = new();

    /// <summary>The length of one refill in whole minutes.</summary>
    public Bindable<int> PurchaseTimeAmount { get; } = new();

    /// <summary>Every level of the event is cleared.</summary>
    public Bindable<bool> EventEndReached { get; } = new();

    public Bindable<bool> IsGameModeLocked { get; } = new();

    /// <summary>The player level that opens the event mode; 0 without a rule for it.</summary>
    public int UnlocksAtPlayerLevel => EventUnlockConfiguration()?.UnlocksAtPlayerLevel ?? 0;

    /// <summary>The location to enter the remembered event at, or none.</summary>
    public string? CurrentEventLocationId => GetCurrentEventLocationId();

    /// <summary>The event this instance follows: none before the first choice, empty once cleared.</summary>
    internal string? CurrentEventId => _currentEventId;

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var unlock = EventUnlockConfiguration();
        var progress = _userProgressRepository.Get(_ => true).FirstOrDefault();
        if (unlock != null && progress != null)
        {
            bool locked = progress.CurrentLevel < unlock.UnlocksAtPlayerLevel;
            IsGameModeLocked.SetPropertyValue(locked);
            if (locked)
            {
                return;
            }
        }
        var liveOpEvent = GetCurrentRelevantEvent();
        if (liveOpEvent == null)
        {
            HandleNoEventState();
            return;
        }
        UpdateCurrentEventId(liveOpEvent);
        MaintenanceModeDisabled.Trigger();
        switch (liveOpEvent.EventState)
        {
            case LiveOpState.Awaiting:
            case LiveOpState.Upcoming:
                HandleUpcomingEventAsync(liveOpEvent);
                break;
            case LiveOpState.InProgress:
                await HandleInProgressEventAsync(liveOpEvent);
                break;
            case LiveOpState.Finished:
                HandleFinishedEventAsync();
                break;
            default:
                _logger.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unhandled event state: {0}", (int)liveOpEvent.EventState));
                HandleNoEventState();
                break;
        }
    }

    /// <summary>Publishes the remembered event's state, or none when there is no such event.</summary>
    public Task OnEventSelected()
    {
        EventModeSelected.SetPropertyValue(RememberedEvent()?.EventState);
        return Task.CompletedTask;
    }

    /// <summary>The start of the first awaiting or upcoming event (its announced start when it has one); the device's time when there is none.</summary>
    public DateTimeOffset GetUpcomingStartDate()
    {
        var upcoming = _liveOpEventRepository.Get(IsUpcoming).FirstOrDefault();
        if (upcoming == null)
        {
            _logger.LogError("No upcoming live op event found.");
            return _deviceClock.GetUtcNow();
        }
        return upcoming.UpcomingStartDate ?? upcoming.StartDate;
    }

    /// <summary>The player's location in the remembered event when it is in progress; none (logged) otherwise.</summary>
    public string? GetCurrentEventLocationId()
    {
        var liveOpEvent = RememberedEvent();
        if (liveOpEvent == null)
        {
            _logger.LogError("No live op event found when entering event.");
            return null;
        }
        if (liveOpEvent.EventState != LiveOpState.InProgress)
        {
            _logger.LogError($"Live op event is not in progress: {liveOpEvent.EventState}");
            return null;
        }
        var progress = ProgressOf(liveOpEvent);
        if (progress == null)
        {
            _logger.LogError("No user event progress found for event " + liveOpEvent.Id);
            return null;
        }
        return progress.LocationId;
    }

    public Task OnEnterEvent()
    {
        EventEntered.SetPropertyValue(GetCurrentEventLocationId());
        return Task.CompletedTask;
    }

    /// <summary>Publishes what the grand prize lure pack holds for the player; each way it can't be had is logged.</summary>
    public async Task OnGrandPrizeSelected()
    {
        var liveOpEvent = RememberedEvent();
        if (liveOpEvent == null)
        {
            _logger.LogError("No live op event found when selecting grand prize.");
            return;
        }
        var last = EventConfigOf(liveOpEvent)?.Levels is { Count: > 0 } levels ? levels[^1] : null;
        if (last == null)
        {
            _logger.LogError("No last level found in live op event config when selecting grand prize.");
            return;
        }
        if (RewardConfigOf(last) is not VirtualItemLurePack lurePack)
        {
            _logger.LogError("Grand prize reward is not a LurePack.");
            return;
        }
        var info = await _getLurePackProductInfoAction.ExecuteAsync(lurePack);
        if (info == null)
        {
            _logger.LogError("No lure pack info found for the grand prize.");
            return;
        }
        GrandPrizeInfoSelected.SetPropertyValue(info);
    }

    /// <summary>Starts writing the event mode and its location for the fishing scene; not awaited.</summary>
    public void UpdateGameModeData() => _updatePlayModeInfoDataAction.ExecuteAsync(GameMode.Event, GetCurrentEventLocationId()!).Forget(_logger, "EventsViewModel.ExecuteAsync");

    /// <summary>Starts writing the instant wind-down for the fishing scene; not awaited.</summary>
    public void UpdateAnimationData() => _updateUiToSceneAnimationDataAction.ExecuteAsync(AnimationType.InstantWindDown).Forget(_logger, "EventsViewModel.ExecuteAsync");

    public override Task<bool> GetCurrentLifecycleStatusAsync() => _resolver.GetCurrentLifecycleStatusAsync();

    protected override void SubscribeActiveStatusListeners() => _resolver.SubscribeActiveStatusListeners(Activate);

    protected override void SubscribeInactiveStatusListeners() => _resolver.SubscribeInactiveStatusListeners(Deactivate);

    protected override void UnsubscribeActiveStatusListeners() => _resolver.UnsubscribeActiveStatusListeners();

    protected override void UnsubscribeInactiveStatusListeners() => _resolver.UnsubscribeInactiveStatusListeners();

    private GameModeUnlockConfiguration? EventUnlockConfiguration() =>
        _gameModeUnlockRepository.Get(config => config.GameMode == GameMode.Event).FirstOrDefault();

    private static bool IsUpcoming(LiveOpEvent liveOpEvent) => liveOpEvent.EventState is LiveOpState.Awaiting or LiveOpState.Upcoming;

    private static bool IsEventRelevant(LiveOpEvent liveOpEvent) => liveOpEvent.EventState < LiveOpState.Finished;

    private LiveOpEvent? RememberedEvent() =>
        string.IsNullOrEmpty(_currentEventId) ? null : _liveOpEventRepository.Get(candidate => candidate.Id == _currentEventId).FirstOrDefault();

    private UserEventProgress? ProgressOf(LiveOpEvent liveOpEvent) =>
        _userEventProgressRepository.Get(progress => progress.EventId == liveOpEvent.Id).FirstOrDefault();

    private LiveOpEvent? GetCurrentRelevantEvent()
    {
        if (RememberedEvent() is { } remembered)
        {
            return remembered;
        }
        var relevant = _liveOpEventRepository.Get(IsEventRelevant).ToList();
        return relevant.FirstOrDefault(candidate => candidate.EventState == LiveOpState.InProgress)
               ?? relevant.Where(IsUpcoming).OrderBy(candidate => candidate.StartDate.UtcTicks).FirstOrDefault();
    }

    private void UpdateCurrentEventId(LiveOpEvent liveOpEvent)
    {
        switch (liveOpEvent.EventState)
        {
            case LiveOpState.Awaiting:
            case LiveOpState.Upcoming:
            case LiveOpState.InProgress:
                _currentEventId = liveOpEvent.Id;
                break;
            case LiveOpState.Finished:
                _currentEventId = string.Empty;
                break;
        }
    }

    private DateTimeOffset GetFixedInTime()
    {
        var now = _deviceClock.GetUtcNow();
        if (_fixedInTime <= now)
        {
            _fixedInTime = now + FixedInDelay;
        }
        return _fixedInTime;
    }

    private void HandleNoEventState()
    {
        EndDate.SetPropertyValue((GetFixedInTime(), "Fixed_In"));
        MaintenanceModeEnabled.Trigger();
        _currentEventId = string.Empty;
    }

    private void HandleUpcomingEventAsync(LiveOpEvent liveOpEvent)
    {
        UpcomingEventEnabled.Trigger();
        EndDate.SetPropertyValue((liveOpEvent.UpcomingStartDate ?? liveOpEvent.StartDate, "Starts_In"));
    }

    private void HandleFinishedEventAsync()
    {
        EndDate.SetPropertyValue((GetFixedInTime(), "Fixed_In"));
        MaintenanceModeEnabled.Trigger();
        EventEnded.Trigger();
        _currentEventId = string.Empty;
    }

    private async Task HandleInProgressEventAsync(LiveOpEvent liveOpEvent)
    {
        // A running event whose configuration can't be shown is maintenance for the player, not a failed refresh.
        if (EventConfigOf(liveOpEvent) is not { Levels: not null, TimeToFishReloadPrice: not null } config)
        {
            _logger.LogError("Live op event " + liveOpEvent.Id + " has no event configuration with levels and a reload price.");
            HandleNoEventState();
            return;
        }
        UpcomingEventDisabled.Trigger();
        await ProcessInProgressEventAsync(liveOpEvent, config);
    }

    private async Task ProcessInProgressEventAsync(LiveOpEvent liveOpEvent, LiveOpConfigEvent config)
    {
        var progress = ProgressOf(liveOpEvent);
        if (progress == null)
        {
            _logger.LogError("No user event progress found for event " + liveOpEvent.Id);
            return;
        }
        var region = _regionRepository.Get(candidate => candidate.Locations.Any(location => location.Id == progress.LocationId)).FirstOrDefault();
        if (region == null)
        {
            _logger.LogError("No region found for location " + progress.LocationId);
            return;
        }
        SetRegionInfo(region);
        EndDate.SetPropertyValue((liveOpEvent.EndDate, "Ends_In"));

        var sorted = config.Levels.OrderBy(level => level.RequiredPoints).ToList();
        int points = progress.Points;
        var progression = await _levelProgressionService.CalculateProgressionAsync(sorted, _previousUserPoints ?? points, points);
        if (progression is { ProgressionSteps.Count: > 0 })
        {
            LevelProgression.SetPropertyValue(progression);
        }
        _previousUserPoints = points;
        NextEventLevels.SetPropertyValue(await _levelProgressionService.CreateNextLevelsAsync(sorted, points));
        if (sorted.Count > 0)
        {
            var last = sorted[^1];
            int overLast = points >= last.RequiredPoints ? points - last.RequiredPoints : 0;
            LastEventLevel.SetPropertyValue(await _levelProgressionService.CreateEventLevelProgressAsync(last, overLast, points, null, 0));
        }
        SetTimeToFish(liveOpEvent, progress.FishingTime);
        EventEndReached.SetPropertyValue(_levelProgressionService.HasClearedAllLevels(sorted, points));
        SetPurchaseTerms(config);
    }

    private void SetRegionInfo(Region region)
    {
        RegionNumber.SetPropertyValue(region.GetRegionNumber());
        var entry = _assetMapRepository.GetSingleOrDefault("region_" + region.Id);
        RegionNameLocalizationKey.SetPropertyValue(string.IsNullOrEmpty(entry?.LocalizationKey) ? region.Id : entry.LocalizationKey);
    }

    /// <summary>The event's configuration; none when it is of another kind or missing from the live-ops configurations.</summary>
    private static LiveOpConfigEvent? EventConfigOf(LiveOpEvent liveOpEvent)
    {
        try
        {
            return liveOpEvent.Config;
        }
        catch (InvalidOperationException)
        {
            // The record names a configuration the live-ops data no longer hold.
            return null;
        }
    }

    private static VirtualItemBase? RewardConfigOf(LiveOpConfigEvent.EventLevelDefinition level)
    {
        try
        {
            return level.Reward?.Config;
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }
}
