/*
 * Seeds two client records, PlayModeInfoData and UiToSceneTransitionData, with one starting value
 * each. Callers enter through the base's ExecuteAsync, which holds on to the task, so a successful
 * seeding runs once per action instance and a faulted CreateAsync is tried again by the next call.
 * Both classes differ only in the record they create.
 */
using Actions.Initialize;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;

namespace Actions;

/// <summary>The game starts in casual mode, at no location yet.</summary>
public class InitializePlayModeInfoDataAction : InitializeAction<PlayModeInfoData>
{
    /// <summary>
    /// The factory is kept rather than the repository, which is looked up when the seeding runs,
    /// not on construction.
    /// </summary>
    private readonly IRepositoryFactory _repositoryFactory;

    public InitializePlayModeInfoDataAction(IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _repositoryFactory = repositoryFactory;
    }

    protected override async Task InitializeRepositoryAsync() =>
        await _repositoryFactory.RepositoryOf<PlayModeInfoData>().CreateAsync(
            new PlayModeInfoData { GameMode = GameMode.Casual, LocationId = string.Empty });
}

/// <summary>No screen-to-scene transition animation is pending at start.</summary>
public class InitializeLocationInfoAnimationDataAction : InitializeAction<UiToSceneTransitionData>
{
    private readonly IRepositoryFactory _repositoryFactory;

    public InitializeLocationInfoAnimationDataAction(IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _repositoryFactory = repositoryFactory;
    }

    protected override async Task InitializeRepositoryAsync() =>
        await _repositoryFactory.RepositoryOf<UiToSceneTransitionData>().CreateAsync(
            new UiToSceneTransitionData { AnimationType = AnimationType.None });
}
