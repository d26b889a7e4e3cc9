using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;

namespace Kavel.Actions;

/// <summary>Writes the game mode and location of the gameplay scene that is about to open.</summary>
public class UpdatePlayModeInfoDataAction : IAction<GameMode, string>
{
    private readonly IRepository<PlayModeInfoData> _selectedGameModeRepository;

    public UpdatePlayModeInfoDataAction(IRepositoryFactory repositoryFactory)
    {
        _selectedGameModeRepository = repositoryFactory.RepositoryOf<PlayModeInfoData>();
    }

    /// <summary>A null location keeps the stored one; an empty one is stored.</summary>
    public async Task ExecuteAsync(GameMode gameMode, string locationId)
    {
        var record = (await _selectedGameModeRepository.GetAsync(_ => true)).Single();
        record.GameMode = gameMode;
        if (locationId != null)
        {
            record.LocationId = locationId;
        }
        await _selectedGameModeRepository.UpdateAsync(record);
    }
}

/// <summary>Writes the camera and rod transition the fishing scene plays at the next hand-over.</summary>
public class UpdateUiToSceneAnimationDataAction : IAction<AnimationType>
{
    private readonly IRepository<UiToSceneTransitionData> _uiToSceneTransitionDataRepository;

    public UpdateUiToSceneAnimationDataAction(IRepositoryFactory repositoryFactory)
    {
        _uiToSceneTransitionDataRepository = repositoryFactory.RepositoryOf<UiToSceneTransitionData>();
    }

    public async Task ExecuteAsync(AnimationType wind)
    {
        var record = (await _uiToSceneTransitionDataRepository.GetAsync(_ => true)).Single();
        record.AnimationType = wind;
        await _uiToSceneTransitionDataRepository.UpdateAsync(record);
    }
}

/// <summary>Remembers on the device the mode and location of the last successful cast.</summary>
public class UpdateLastPlayedGameModeDataAction : IAction<GameMode, string>
{
    private readonly IRepository<LastPlayedGameData> _lastPlayedGameDataRepository;

    public UpdateLastPlayedGameModeDataAction(IRepositoryFactory repositoryFactory)
    {
        _lastPlayedGameDataRepository = repositoryFactory.RepositoryOf<LastPlayedGameData>();
    }

    /// <summary>Both are stored as given, a null location included.</summary>
    public async Task ExecuteAsync(GameMode gameMode, string locationId)
    {
        var record = (await _lastPlayedGameDataRepository.GetAsync(_ => true)).Single();
        record.LocationId = locationId;
        record.GameMode = gameMode;
        await _lastPlayedGameDataRepository.UpdateAsync(record);
    }
}

/// <summary>
/// Refreshes the fishing checkpoint: where the player fishes, when, and in which live event. In an event the
/// location is the player's progress location of that event; without progress of it nothing is written.
/// </summary>
public class UpdateOrCreateCheckpointDataAction : IAction
{
    private readonly IRepository<CasualCheckpointData> _casualCheckpointRepository;
    private readonly IRepository<PlayModeInfoData> _playModeInfoRepository;
    private readonly IRepository<LiveOpEvent> _liveOpEventRepository;
    private readonly IRepository<UserEventProgress> _userEventProgressRepository;
    private readonly TimeProvider _clock;

    public UpdateOrCreateCheckpointDataAction(IRepositoryFactory repositoryFactory)
        : this(repositoryFactory, TimeProvider.System)
    {
    }

    /// <param name="clock">The device's clock, whose time the start-up compares the checkpoint's with.</param>
    public UpdateOrCreateCheckpointDataAction(IRepositoryFactory repositoryFactory, TimeProvider clock)
    {
        _clock = clock;
        _casualCheckpointRepository = repositoryFactory.RepositoryOf<CasualCheckpointData>();
        _playModeInfoRepository = repositoryFactory.RepositoryOf<PlayModeInfoData>();
        _liveOpEventRepository = repositoryFactory.RepositoryOf<LiveOpEvent>();
        _userEventProgressRepository = repositoryFactory.RepositoryOf<UserEventProgress>();
    }

    public async Task ExecuteAsync()
    {
        var checkpoint = (await _casualCheckpointRepository.GetAsync(_ => true)).SingleOrDefault();
        var now = _clock.GetUtcNow().UtcDateTime;
        var playMode = (await _playModeInfoRepository.GetAsync(_ => true)).Single();
        var runningEvent = _liveOpEventRepository.GetSingleOrDefault(liveOp => liveOp.EventState == LiveOpBase.LiveOpState.InProgress);

        var locationId = playMode.LocationId;
        string? activeEventId = null;
        if (runningEvent != null && playMode.GameMode == GameMode.Event)
        {
            var progress = _userEventProgressRepository.GetSingleOrDefault(candidate => string.Equals(candidate.EventId, runningEvent.Id, StringComparison.Ordinal));
            if (progress == null)
            {
                return;
            }
            locationId = progress.LocationId;
            activeEventId = runningEvent.Id;
        }

        if (checkpoint != null)
        {
            checkpoint.GameClosedTime = now;
            checkpoint.LocationId = locationId;
            checkpoint.ActiveEventId = activeEventId;
            await _casualCheckpointRepository.UpdateAsync(checkpoint);
        }
        else
        {
            await _casualCheckpointRepository.CreateAsync(new CasualCheckpointData { LocationId = locationId, ActiveEventId = activeEventId, GameClosedTime = now });
        }
    }
}

/// <summary>Removes the fishing checkpoint, when there is one.</summary>
public class ClearCheckpointDataAction : IAction
{
    private readonly IRepository<CasualCheckpointData> _casualCheckpointRepository;

    public ClearCheckpointDataAction(IRepositoryFactory repositoryFactory)
    {
        _casualCheckpointRepository = repositoryFactory.RepositoryOf<CasualCheckpointData>();
    }

    public async Task ExecuteAsync()
    {
        var checkpoint = (await _casualCheckpointRepository.GetAsync(_ => true)).SingleOrDefault();
        if (checkpoint != null)
        {
            await _casualCheckpointRepository.DeleteAsync(checkpoint);
        }
    }
}
