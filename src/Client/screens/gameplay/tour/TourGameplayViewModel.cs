using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using Tidecall.Client.Screens.Locations;
using TidecallClient.Data.Runtime.LiveOpEvents;

namespace UI.MVVM.Gameplay.View;

/// <summary>
/// Tour fishing: the location of the player's record of the tour, the end of an attempt in game mode Tour, and
/// the watch on the tour on screen that opens its end screen once it finishes, held back by a gate while a
/// fishing attempt is under way.
/// </summary>
public class TourGameplayViewModel : GameplayViewModel
{
    private readonly IRepository<UserAccountInfo> userAccountRepository;
    private readonly IRepository<UserTourRecord> userTourRecordRepository;
    private readonly IRepository<LiveOpTour> tourRepository;
    private readonly ViewManager viewManager;

    // The tours whose end screen has been asked for: a finished tour changes again (a reload) and must not
    // open its end screen a second time.
    private readonly HashSet<string> _endedToursShown = new(StringComparer.Ordinal);
    private TaskCompletionSource<bool> popupShowReadyTCS;
    private string? _tourId;

    public TourGameplayViewModel(IRepositoryFactory repositoryFactory, ILocalizationManager localizationManager,
        UpdateUiToSceneAnimationDataAction updateUiToSceneAnimationDataAction, CastAction castAction,
        UpdateLastPlayedGameModeDataAction updateLastPlayedGameModeDataAction, EndFishingAction endFishingAction, ViewManager viewManager)
        : base(repositoryFactory, localizationManager, updateUiToSceneAnimationDataAction, castAction, updateLastPlayedGameModeDataAction,
            endFishingAction)
    {
        popupShowReadyTCS = CreateCompletedTCS();
        userAccountRepository = repositoryFactory.RepositoryOf<UserAccountInfo>();
        userTourRecordRepository = repositoryFactory.RepositoryOf<UserTourRecord>();
        tourRepository = repositoryFactory.RepositoryOf<LiveOpTour>();
        this.viewManager = viewManager;
    }

    /// <summary>Whether a finished tour may open its end screen at once (no fishing attempt holds it back).</summary>
    public bool IsShowPopupReady => popupShowReadyTCS.Task.IsCompleted;

    /// <summary>A new source already completed with true: the open gate.</summary>
    public static TaskCompletionSource<bool> CreateCompletedTCS()
    {
        var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        source.SetResult(true);
        return source;
    }

    /// <summary>
    /// Takes the tour on screen and its location from the player's record of it. The old location is forgotten
    /// first, so that a selection that fails never ends fishing at another location.
    /// </summary>
    public async Task SetLiveOpTour(string tourId)
    {
        _tourId = tourId;
        _locationId = null;
        var account = (await userAccountRepository.GetAsync(_ => true)).First();
        var record = userTourRecordRepository.Get(tour => tour.TourId == tourId && tour.UserId == account.UserId).First();
        SetLocationId(record.LocationId);
    }

    /// <summary>A fishing attempt starts: a tour that finishes meanwhile waits for the gate.</summary>
    public void SetShowPopupAwaiting() =>
        popupShowReadyTCS = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Opens the gate; an open gate stays as it is.</summary>
    public void SetShowPopupReady() => popupShowReadyTCS.TrySetResult(true);

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        tourRepository.ItemChanged += OnLiveOpTourChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        tourRepository.ItemChanged -= OnLiveOpTourChanged;
    }

    /// <summary>Ends the attempt in game mode Tour, which keeps the result's rewards, and keeps the result.</summary>
    public override async Task EndFishingAsync(bool fishOnHook)
    {
        if (string.IsNullOrEmpty(_locationId))
        {
            throw new InvalidOperationException("Location ID must be set before ending fishing.");
        }
        _endFishingResult = await EndFishingAction.ExecuteAsync(fishOnHook, GameMode.Tour, _locationId);
    }

    private void OnLiveOpTourChanged(LiveOpTour tour) => OnLiveOpTourChangedAsync(tour).Forget(Logger, "TourGameplayViewModel.OnLiveOpTourChanged");


    private async Task OnLiveOpTourChangedAsync(LiveOpTour tour)
    {
        if (tour.EventState != LiveOpBase.LiveOpState.Finished || tour.Id != _tourId || !_endedToursShown.Add(tour.Id))
        {
            return;
        }
        try
        {
            await popupShowReadyTCS.Task;
            await viewManager.ExecuteThenShowAsync<TourEndedView>(BackstackRequestType.SingleInstance, view =>
            {
                view.SetLiveOpTourId(tour.Id);
                return Task.CompletedTask;
            }, hidePreviousView: false);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}
