using Tidecall.Client.App;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using TidecallClient.Ui.Transit;

namespace UI.MVVM.Gameplay.Events;

/// <summary>
/// The lobby of a running live event: the level bar, the rewards of the next levels and the grand prize, the
/// player's fishing time and the play button, which enters the event's fishing or, with the time used up, offers
/// the refill. The event's location scene loads behind it while it is shown; when the event ends it says so and
/// returns to the home feed.
/// </summary>
public class EventScreenView : View<EventsViewModel<DefaultFalseLifeCycleStatusResolver>>, IEventScreenView
{
    /// <summary>The tag the grand prize widget is registered with.</summary>
    public const string GrandPrizeTag = "grand_prize_regular";

    [Authored]
    internal EventEndedPopupViewComponent? _eventEndedPopupViewComponent;

    [Authored]
    internal PurchaseFishingTimePopupSubView? _purchaseFishingTimePopupSubView;

    private IGameSceneManager _gameSceneManager = null!;
    private IEventBarViewComponent _eventBar = null!;
    private IEventScreenGrandPrizeViewComponent _grandPrize = null!;
    private IReadOnlyList<IEventScreenRewardLockedViewComponent> _rewards = [];
    private ILurePackInfoViewComponent _lurePackInfo = null!;
    private ITimeToFishTimerViewComponent _timeToFishTimer = null!;
    private ITimeToFishButtonViewComponent _playButton = null!;
    private Task? _fishingPrepared;

    public void Construct(IGameSceneManager gameSceneManager) => _gameSceneManager = gameSceneManager;

    protected override bool SendShowAndHideAnalyticEvents => true;

    protected override void Initialize()
    {
        _eventBar = GetViewComponent<IEventBarViewComponent>();
        _grandPrize = GetViewComponent<IEventScreenGrandPrizeViewComponent>(GrandPrizeTag);
        _rewards = GetViewComponents<IEventScreenRewardLockedViewComponent>();
        _lurePackInfo = GetViewComponent<ILurePackInfoViewComponent>();
        _timeToFishTimer = GetViewComponent<ITimeToFishTimerViewComponent>();
        _playButton = GetViewComponent<ITimeToFishButtonViewComponent>();
        _grandPrize.SetOnInfoButtonClick(ViewModel.OnGrandPrizeSelected);
    }

    protected override void SetupDataBindings()
    {
        ViewModel.LevelProgression.BindTo(progression => _eventBar.SetEventProgressAsync(progression, false).Forget(Logger, "EventScreenView.SetEventProgressAsync"));
        ViewModel.NextEventLevels.BindTo(ShowNextLevels);
        ViewModel.LastEventLevel.BindTo(level => _grandPrize.SetReward(level.RewardSprite, level.RewardAmount, level.RewardLocalizationKey));
        ViewModel.GrandPrizeInfoSelected.BindTo(ShowGrandPrizeInfo);
        ViewModel.EventEntered.BindTo(locationId => EnterEventAsync(locationId).Forget(Logger, "EventScreenView.EnterEventAsync"));
        ViewModel.TimeToFishFull.BindTo(time =>
        {
            ShowTime(time, warning: false);
            _playButton.EnableFullTimeState();
            _playButton.SetButtonPressedCallback(ViewModel.OnEnterEvent);
        });
        ViewModel.TimeToFishRemaining.BindTo(time =>
        {
            ShowTime(time, warning: false);
            _playButton.EnableDefaultState();
            _playButton.SetButtonPressedCallback(ViewModel.OnEnterEvent);
        });
        ViewModel.TimeToFishWarning.BindTo(time =>
        {
            ShowTime(time, warning: true);
            _playButton.EnableWarningState();
            _playButton.SetButtonPressedCallback(ViewModel.OnEnterEvent);
        });
        ViewModel.TimeToFishEmpty.BindTo(price =>
        {
            ShowTime(TimeSpan.Zero, warning: true);
            _playButton.EnableReEnterState(price);
            _playButton.SetButtonPressedCallback(() => _purchaseFishingTimePopupSubView!.ShowAndAwaitPurchaseAsync());
        });
        ViewModel.EventEnded.BindTo(() => OnEventEndedAsync().Forget(Logger, "EventScreenView.OnEventEndedAsync"));
        ViewModel.EventEndReached.BindTo(reached =>
        {
            _playButton.SetEventEndReachedState(reached);
            _eventBar.SetEventEndReachedState(reached);
        });
    }

    protected override void ShowView() => NavigationView.EnableSafeButton();

    protected override void HideView()
    {
        _fishingPrepared = null;
        foreach (var subView in SubViews)
        {
            subView.Hide();
        }
    }

    protected override void OnShowEnded()
    {
        ViewModel.UpdateAnimationData();
        if (PrepareFishing() is { } preparing)
        {
            preparing.Forget(Logger, "EventScreenView.LoadLocationSceneAsync");
        }
    }

    /// <summary>
    /// Writes the event's play mode and loads its location's scene behind the screen, once per showing: from the end
    /// of the show, or when the player enters the event before the show has ended. No location (logged by the view
    /// model): nothing to write for the fishing scene and no scene to load.
    /// </summary>
    private Task? PrepareFishing()
    {
        if (_fishingPrepared != null || ViewModel.CurrentEventLocationId is not { } locationId)
        {
            return _fishingPrepared;
        }
        ViewModel.UpdateGameModeData();
        return _fishingPrepared = _gameSceneManager.LoadLocationSceneAsync(locationId);
    }

    private void ShowNextLevels(List<EventLevelProgress> levels)
    {
        for (int i = 0; i < _rewards.Count; i++)
        {
            var widget = _rewards[i];
            bool used = i < levels.Count;
            // A widget with no level of its own is hidden, so it never shows a reward left from before.
            (widget as Component)?.GameObject.SetActive(used);
            if (used)
            {
                var level = levels[i];
                widget.SetReward(level.RewardSprite, level.RewardAmount, level.LockedStatus);
            }
        }
    }

    private void ShowGrandPrizeInfo(LurePackInfoData contents)
    {
        if (_lurePackInfo is Displayable widget)
        {
            widget.Show();
        }
        _lurePackInfo.SetGuaranteedLures(contents);
    }

    private void ShowTime(TimeSpan time, bool warning)
    {
        _timeToFishTimer.SetTimeToFish(time);
        if (warning)
        {
            _timeToFishTimer.SetWarningBackgroundColor();
        }
        else
        {
            _timeToFishTimer.SetDefaultBackgroundColor();
        }
    }

    private async Task EnterEventAsync(string? locationId)
    {
        if (locationId == null)
        {
            // Without a location there is no fishing to open: the player is told and stays here.
            Logger.LogError("The event cannot be entered: it has no location for the player.");
            await ViewManager.ConfirmWithPopupAsync("Error", "Unknown_Error_Description", "Ok");
            return;
        }
        // The fishing opens on its own scene: a play pressed while the scene still loads, or before the screen's show
        // has ended, waits for it rather than fishing over the menu or a half-built scene.
        if (PrepareFishing() is { } preparing)
        {
            await preparing;
        }
        await ViewManager.ExecuteThenShowAsync<IEventGameplayView>(BackstackRequestType.SingleInstance, view =>
        {
            view.SetLocationId(locationId);
            return Task.CompletedTask;
        });
    }

    private async Task OnEventEndedAsync()
    {
        await _eventEndedPopupViewComponent!.ShowAndAwaitConfirmAsync();
        await ViewManager.ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0);
    }
}
