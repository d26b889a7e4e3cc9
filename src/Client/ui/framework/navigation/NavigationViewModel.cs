using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Repository.Client;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;

namespace UI.MVVM;

/// <summary>
/// The navigation bar's view model: whether exactly one season is in progress, read at each show of the bar and
/// at each refresh of the visible screens; it does not watch the repository.
/// </summary>
public class NavigationViewModel : ViewModel
{
    private readonly UpdateUiToSceneAnimationDataAction _updateUiToSceneAnimationDataAction;
    private readonly IRepository<LiveOpSeason> _liveOpSeasonRepository;

    public NavigationViewModel(UpdateUiToSceneAnimationDataAction updateUiToSceneAnimationDataAction, IRepositoryFactory liveOpRepository)
    {
        ArgumentNullException.ThrowIfNull(liveOpRepository);
        _updateUiToSceneAnimationDataAction = updateUiToSceneAnimationDataAction
            ?? throw new ArgumentNullException(nameof(updateUiToSceneAnimationDataAction));
        _liveOpSeasonRepository = liveOpRepository.RepositoryOf<LiveOpSeason>();
    }

    /// <summary>True while exactly one season is in progress: the season-pass button can be pressed.</summary>
    public Bindable<bool> SeasonPassIsActive { get; } = new();

    /// <summary>Fails when more than one season is in progress; the value is then kept.</summary>
    public override async Task UpdateDataAsync()
    {
        var seasons = await _liveOpSeasonRepository.GetAsync(season => season.EventState == LiveOpBase.LiveOpState.InProgress);
        var inProgress = seasons.ToList();
        if (inProgress.Count > 1)
        {
            throw new InvalidOperationException(
                $"{inProgress.Count} seasons are in progress ({string.Join(", ", inProgress.Select(s => s.Id))}); at most one was expected.");
        }
        SeasonPassIsActive.SetPropertyValue(inProgress.Count == 1);
    }

    /// <summary>Clears the pending camera transition, so that none plays when the home feed opens.</summary>
    public Task ResetAnimationDataAsync() => _updateUiToSceneAnimationDataAction.ExecuteAsync(AnimationType.None);
}
