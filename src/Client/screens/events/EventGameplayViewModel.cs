using BackendAPI.Domain.Logging;
using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace UI.MVVM.Gameplay.Events;

/// <summary>
/// Fishing in a live event: the shared fishing-screen state, the end of an attempt in game mode Event, the player's
/// remaining fishing time, the event checkpoint, and whether the event being played is over or fully cleared. The
/// backend counts points and time; this only reads them.
/// </summary>
public class EventGameplayViewModel : GameplayViewModel
{
    private readonly ClearCheckpointDataAction _clearCheckpointDataAction;
    private readonly UpdateOrCreateCheckpointDataAction _updateOrCreateCheckpointDataAction;
    private readonly ILogger _logger;
    private readonly IEventLevelProgressionService _eventLevelProgressionService;
    private readonly IRepository<UserEventProgress> _userEventProgressRepository;
    private readonly IRepository<LiveOpEvent> _liveOpEventRepository;
    private readonly IRepository<CasualCheckpointData> _checkpointRepository;

    public EventGameplayViewModel(IRepositoryFactory repositoryFactory, ILocalizationManager localizationManager,
        ClearCheckpointDataAction clearCheckpointDataAction, UpdateOrCreateCheckpointDataAction updateOrCreateCheckpointDataAction,
        UpdateUiToSceneAnimationDataAction updateUiToSceneAnimationDataAction, CastAction castAction,
        UpdateLastPlayedGameModeDataAction updateLastPlayedGameModeDataAction, EndFishingAction endFishingAction, ILogger logger,
        IEventLevelProgressionService eventLevelProgressionService)
        : base(repositoryFactory, localizationManager, updateUiToSceneAnimationDataAction, castAction, updateLastPlayedGameModeDataAction,
            endFishingAction)
    {
        _clearCheckpointDataAction = clearCheckpointDataAction;
        _updateOrCreateCheckpointDataAction = updateOrCreateCheckpointDataAction;
        _logger = logger;
        _eventLevelProgressionService = eventLevelProgressionService;
        _userEventProgressRepository = repositoryFactory.RepositoryOf<UserEventProgress>();
        _liveOpEventRepository = repositoryFactory.RepositoryOf<LiveOpEvent>();
        _checkpointRepository = repositoryFactory.RepositoryOf<CasualCheckpointData>();
    }

    /// <summary>The player's remaining fishing time in the event.</summary>
    public Bindable<TimeSpan> TimeToFish { get; } = new();

    /// <summary>The event being played is over, or there is no event at all.</summary>
    public BindableTrigger EventEnded { get; } = new();

    /// <summary>The stored fishing state first, then the played event's state: its fishing time while it runs, its end once finished.</summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var liveOpEvent = PlayedEvent();
        if (liveOpEvent == null)
        {
            _logger.LogError("No event found.");
            EventEnded.Trigger();
            return;
        }
        switch (liveOpEvent.EventState)
        {
            case LiveOpState.InProgress:
                var progress = _userEventProgressRepository.Get(candidate => candidate.EventId == liveOpEvent.Id).SingleOrDefault();
                if (progress == null)
                {
                    _logger.LogError("No user event progress found for event " + liveOpEvent.Id);
                    return;
                }
                TimeToFish.SetPropertyValue(progress.FishingTime);
                break;
            case LiveOpState.Finished:
                EventEnded.Trigger();
                break;
        }
    }

    /// <summary>Whether the player's points in the played event have cleared its last level; false without the event or progress in it.</summary>
    public bool IsEventEndReached()
    {
        var liveOpEvent = PlayedEvent();
        var progress = liveOpEvent == null ? null : _userEventProgressRepository.Get(candidate => candidate.EventId == liveOpEvent.Id).SingleOrDefault();
        if (liveOpEvent == null || progress == null)
        {
            return false;
        }
        var levels = ConfigOf(liveOpEvent)?.Levels?.OrderBy(level => level.RequiredPoints).ToList();
        return _eventLevelProgressionService.HasClearedAllLevels(levels, progress.Points);
    }

    /// <summary>The event's configuration; none when it is of another kind or missing from the live-ops configurations.</summary>
    private static TidecallClient.Data.Meta.LiveOps.LiveOpConfigEvent? ConfigOf(LiveOpEvent liveOpEvent)
    {
        try
        {
            return liveOpEvent.Config;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    public override async Task EndFishingAsync(bool fishOnHook)
    {
        if (string.IsNullOrEmpty(_locationId))
        {
            throw new InvalidOperationException("Location ID must be set before ending fishing.");
        }
        _endFishingResult = await EndFishingAction.ExecuteAsync(fishOnHook, GameMode.Event, _locationId);
    }

    /// <summary>Stores the event checkpoint, so that a restart soon after returns to this event.</summary>
    public Task CreateCheckpointData() => _updateOrCreateCheckpointDataAction.ExecuteAsync();

    public Task ClearCheckpointData() => _clearCheckpointDataAction.ExecuteAsync();

    /// <summary>
    /// The event this screen plays: the checkpoint's event, else the running event whose progress location is this
    /// screen's, else the latest-ending finished event with progress at this location, else the latest-ending event
    /// of all. An event announced after the played one therefore never stands in for it.
    /// </summary>
    private LiveOpEvent? PlayedEvent()
    {
        var events = _liveOpEventRepository.Get(_ => true).ToList();
        var checkpointEventId = _checkpointRepository.Get(_ => true).FirstOrDefault()?.ActiveEventId;
        if (!string.IsNullOrEmpty(checkpointEventId) && events.FirstOrDefault(candidate => candidate.Id == checkpointEventId) is { } checkpointEvent)
        {
            return checkpointEvent;
        }
        var playedHere = string.IsNullOrEmpty(_locationId)
            ? []
            : events.Where(candidate => _userEventProgressRepository.Get(progress => progress.EventId == candidate.Id && progress.LocationId == _locationId).Any())
                .ToList();
        return playedHere.FirstOrDefault(candidate => candidate.EventState == LiveOpState.InProgress)
               ?? LatestEnding(playedHere.Where(candidate => candidate.EventState == LiveOpState.Finished))
               ?? LatestEnding(events);
    }

    /// <summary>The event with the greatest end; on a tie the one listed last.</summary>
    private static LiveOpEvent? LatestEnding(IEnumerable<LiveOpEvent> events)
    {
        LiveOpEvent? latest = null;
        foreach (var candidate in events)
        {
            if (latest == null || candidate.EndDate >= latest.EndDate)
            {
                latest = candidate;
            }
        }
        return latest;
    }
}
