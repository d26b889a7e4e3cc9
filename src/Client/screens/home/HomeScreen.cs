using BackendAPI.Domain.Entities;
using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.Screens.Store;
using UI.MVVM;

namespace Tidecall.Client.Screens.Home;

/// <summary>
/// The home screen, to which the player returns between outings: a tabbed screen with the feed (tab 0). Every
/// show also clears up after fishing: it unloads the location's scenes and resets the camera hand-over.
/// </summary>
public class HomeScreenView : TabContainerView<HomeScreenViewModel>, IHomeScreenView
{
    private IGameSceneManager _gameSceneManager = null!;
    private bool _storedRewardsChecked;

    public void Construct(IGameSceneManager gameSceneManager) => _gameSceneManager = gameSceneManager;

    protected override bool SendShowAndHideAnalyticEvents => true;

    public override int DefaultTabIndex => 0;

    public int FeedTabIndex => 0;

    public int LuresTabIndex => 1;

    protected override void Initialize()
    {
        base.Initialize();
        NavigationView.RegisterNavigationScreen(this);
    }

    protected override void ShowView()
    {
        base.ShowView();
        NavigationView.InstantShow();
        NavigationView.DisableSafeButton();
        TopBarController.InstantShow();
        // Neither is awaited: the feed shows while the scenes unload, and their failures stay with them.
        _gameSceneManager.UnloadLocationAndGameLogicScenesAsync().Forget(Logger, "HomeScreenView.UnloadLocationAndGameLogicScenesAsync");
        ViewModel.ResetUiToSceneAnimationDataAsync().Forget(Logger, "HomeScreenView.ResetUiToSceneAnimationDataAsync");
        if (!_storedRewardsChecked)
        {
            _storedRewardsChecked = true;
            PresentStoredRewardsAsync().Forget(Logger, "HomeScreenView.PresentStoredRewardsAsync");
        }
    }

    /// <summary>
    /// Rewards stored before the home screen first showed (a purchase paid in an earlier run and granted at
    /// start-up) are presented as soon as the player arrives, through the reward screen's own record path.
    /// </summary>
    private async Task PresentStoredRewardsAsync()
    {
        try
        {
            if (await ViewModel.HasStoredRewardsAsync())
            {
                await ViewManager.ShowAsync<IRewardScreenView>(BackstackRequestType.SingleInstance, hidePreviousView: true);
            }
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}

/// <summary>The home screen's view model; it has no data of its own.</summary>
public class HomeScreenViewModel : ViewModel
{
    private readonly UpdateUiToSceneAnimationDataAction _updateUiToSceneAnimationDataAction;
    private readonly IRepository<RewardScreenData>? _rewardScreenDataRepository;

    public HomeScreenViewModel(UpdateUiToSceneAnimationDataAction updateUiToSceneAnimationDataAction, IRepositoryFactory? repositoryFactory = null)
    {
        _updateUiToSceneAnimationDataAction = updateUiToSceneAnimationDataAction;
        _rewardScreenDataRepository = repositoryFactory?.RepositoryOf<RewardScreenData>();
    }

    /// <summary>Whether reward records wait to be presented.</summary>
    public async Task<bool> HasStoredRewardsAsync() =>
        _rewardScreenDataRepository != null && (await _rewardScreenDataRepository.GetAsync(_ => true)).Any();

    /// <summary>Tells the fishing scene that no camera transition is pending.</summary>
    public Task ResetUiToSceneAnimationDataAsync() => _updateUiToSceneAnimationDataAction.ExecuteAsync(AnimationType.None);
}

/// <summary>The feed tab: its children are the feed's containers and tiles.</summary>
public class FeedTabSubView : TabSubView<FeedSubViewModel>
{
    public override int TabIndex => 0;
}

/// <summary>The feed tab's view model: always there.</summary>
public class FeedSubViewModel : SubViewModel
{
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }
}

/// <summary>A request of the ranked screens for an error popup.</summary>
public class ErrorPopupData
{
    public bool ShowErrorPopup { get; set; }

    /// <summary>What caused it; may be none.</summary>
    public Exception? Exception { get; set; }
}
