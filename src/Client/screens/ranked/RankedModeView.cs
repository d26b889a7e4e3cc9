using Tidecall.Client.App;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Ui.Views;
using InternetErrorViewComponent = UI.MVVM.GeneralPurpose.InternetErrorViewComponent;
using UI.MVVM.RankedModeScreen.Header;
using UI.MVVM.RankedModeScreen.Subviews;
using UI.MVVM.RankedModeScreen.SubViewModels;

namespace UI.MVVM.RankedModeScreen.Views;

/// <summary>
/// The ranked screen: the league's header over two tabs, the ladder with the duel button (tab 0) and the hall of
/// fame (tab 1), and the internet-error panel. Showing it puts the ranked background behind it and clears away the
/// scenes of the last fishing or duel; the duel button checks the energy and opens the opponent search.
/// </summary>
public class RankedModeView : TabContainerView<RankedModeViewModel>, IRankedModeView
{
    /// <summary>The popup the duel button opens when a duel's energy is missing; the menu scene hands it over.</summary>
    [Authored(Optional = true)]
    internal InsufficientResourcesPopupView? insufficientResourcesPopup;

    private IRankedModeHeaderViewComponent? _rankedModeHeaderViewComponent;
    private InternetErrorViewComponent? _internetErrorViewComponent;
    private IRankedModePlayTabSubView? _playModeTabContentView;
    private IRankedModeHallOfFameTabSubView? _hallOfFameTabContentView;
    private IGameSceneManager _gameSceneManager = null!;

    public override int DefaultTabIndex => 0;

    protected override bool SendShowAndHideAnalyticEvents => true;

    internal IRankedModeHeaderViewComponent? Header => _rankedModeHeaderViewComponent;

    internal InternetErrorViewComponent? InternetError => _internetErrorViewComponent;

    public void Construct(IGameSceneManager gameSceneManager) => _gameSceneManager = gameSceneManager;

    protected override void Start()
    {
        ViewManager.RegisterView<IRankedModeView>(this);
        if (!IsInitialized)
        {
            SetupView();
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        _rankedModeHeaderViewComponent = GetViewComponent<IRankedModeHeaderViewComponent>();
        _internetErrorViewComponent = GetViewComponent<InternetErrorViewComponent>();
        _playModeTabContentView = GetSubView<IRankedModePlayTabSubView>();
        _hallOfFameTabContentView = GetSubView<IRankedModeHallOfFameTabSubView>();
        _internetErrorViewComponent.InstantHide();
    }

    protected override void SetupDataBindings()
    {
        ViewModel.LeagueLiveOpActive.BindTo(OnLeagueActive);
        ViewModel.LeagueFinished.BindTo(NavigationView.NavigateToFeedScreen);
    }

    protected override void SetupActionCallbacks()
    {
        _playModeTabContentView!.SetActionCallbacks(() => OnDuelButtonClickedAsync().Forget(Logger, "RankedModeView.OnDuelButtonClickedAsync"));
        _hallOfFameTabContentView!.SetActionCallbacks(ShowInternetError);
    }

    protected override void ShowView()
    {
        base.ShowView();
        _rankedModeHeaderViewComponent!.InstantShow();
        UnloadFishingScenesAsync().Forget(Logger, "RankedModeView.UnloadFishingScenesAsync");
        ViewModel.LoadBackgroundScene();
        TopBarController.InstantShow();
        NavigationView.InstantShow();
    }

    protected override void HideView()
    {
        base.HideView();
        _rankedModeHeaderViewComponent!.InstantHide();
        ViewModel.UnloadBackgroundScene();
    }

    /// <summary>The duel button: enough energy opens the opponent search over this screen, too little the energy popup.</summary>
    internal async Task OnDuelButtonClickedAsync()
    {
        bool enough;
        try
        {
            enough = await ViewModel.IsEnoughEnergyToStartDuelAsync();
        }
        catch (Exception error)
        {
            // No energy record or no ranked configuration: there is nothing to offer.
            Logger.LogUnhandledException(error);
            return;
        }
        if (!enough)
        {
            if (insufficientResourcesPopup != null)
            {
                ShowEnergyPopupAsync(insufficientResourcesPopup).Forget(Logger, "RankedModeView.ShowEnergyPopupAsync");
            }
            return;
        }
        await ViewManager.ShowAsync<ISearchForOpponentView>(BackstackRequestType.SingleInstance, hidePreviousView: true);
    }

    private void OnLeagueActive(LiveOpLeague league) => _rankedModeHeaderViewComponent?.SetData(league);

    private void ShowInternetError(bool shown)
    {
        if (shown)
        {
            _internetErrorViewComponent!.Show();
        }
        else
        {
            _internetErrorViewComponent!.Hide();
        }
    }

    private async Task ShowEnergyPopupAsync(InsufficientResourcesPopupView popup)
    {
        try
        {
            await popup.ShowPopupAsync(InsufficientResourcesPopupViewModel.ResourceType.Energy);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    private async Task UnloadFishingScenesAsync()
    {
        try
        {
            await _gameSceneManager.UnloadLocationAndGameLogicScenesAsync();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}
