using Assets.Scripts.Helpers.Timers;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Services;
using TidecallClient.Services.Models;
using Tidecall.Client.Screens.Store;
using TidecallClient.Data.Meta;
using UI.MVVM;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>
/// The season pass screen: the header with the running season and the player's tier over two tabs, the reward
/// track (tab 0) and the season's challenges (tab 1). It is one of the navigation bar's screens.
/// </summary>
public class SeasonPassView : TabContainerView<SeasonPassViewModel>, ISeasonPassView
{
    private SeasonInfoSubView? _seasonInfoSubView;
    private IClaimPreviousSeasonRewardSubView? _claimPreviousSeasonRewardSubView;
    private IRewardScreenView _rewardScreenView = null!;

    public override int DefaultTabIndex => 0;

    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>The header found among the screen's sub-views.</summary>
    internal SeasonInfoSubView? SeasonInfo => _seasonInfoSubView;

    /// <summary>The reaction to the end of the season or to a finished season's open rewards running now, if any.</summary>
    internal Task SeasonEndReaction { get; private set; } = Task.CompletedTask;

    public void Construct(IRewardScreenView rewardScreenView) => _rewardScreenView = rewardScreenView;

    protected override void Initialize()
    {
        base.Initialize();
        _claimPreviousSeasonRewardSubView = GetSubViews<IClaimPreviousSeasonRewardSubView>().FirstOrDefault();
        _seasonInfoSubView = GetSubView<SeasonInfoSubView>();
        NavigationView.RegisterNavigationScreen(this);
    }

    protected override void ShowView()
    {
        base.ShowView();
        NavigationView.InstantShow();
        TopBarController.InstantShow();
        _seasonInfoSubView?.Show();
        ViewModel.TryClaimPreviousSeasonRewards();
    }

    protected override void OnHideEnded()
    {
        base.OnHideEnded();
        _claimPreviousSeasonRewardSubView?.InstantHide();
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.SeasonEnded.BindTo(OnSeasonEnded);
        ViewModel.UnclaimedRewardsSeasonId.BindTo(OnUnclaimedRewardsSeasonId);
    }

    private void OnSeasonEnded((bool HasUnclaimedRewards, string SeasonId) ended) => (SeasonEndReaction = RunLoggedAsync(() => SeasonEndedAsync(ended))).Forget(Logger, "SeasonPassView.SeasonEndedAsync");

    private void OnUnclaimedRewardsSeasonId(string seasonId) => (SeasonEndReaction = RunLoggedAsync(() => ClaimPreviousSeasonAsync(seasonId))).Forget(Logger, "SeasonPassView.ClaimPreviousSeasonAsync");

    /// <summary>
    /// The season ended: the player is told, offered what is still open in it and sent to the home feed. A claim
    /// that fails is logged and answered with the error popup, and the player still goes to the feed.
    /// </summary>
    private async Task SeasonEndedAsync((bool HasUnclaimedRewards, string SeasonId) ended)
    {
        await _rewardScreenView.AwaitRewardsCollectedAsync();
        await ViewManager.ConfirmWithPopupAsync("season_ended", "season_ended_message", "Ok", null, ConfirmPopupStyle.Default);
        if (ended.HasUnclaimedRewards)
        {
            try
            {
                await ClaimPreviousSeasonAsync(ended.SeasonId);
            }
            catch (Exception error)
            {
                Logger.LogUnhandledException(error);
                await ViewManager.ConfirmWithPopupAsync("Error", "Unknown_Error_Description", "Ok", null, ConfirmPopupStyle.Default);
            }
        }
        NavigationView.NavigateToFeedScreen();
    }

    private async Task ClaimPreviousSeasonAsync(string seasonId)
    {
        if (_claimPreviousSeasonRewardSubView == null)
        {
            return;
        }
        await _claimPreviousSeasonRewardSubView.ShowAndAwaitConfirmAsync(seasonId);
        var rewards = await ViewModel.ClaimPreviousSeasonPassRewardsAsync();
        await _rewardScreenView.ShowAndAwaitRewardsCollectedAsync(rewards);
    }

    private async Task RunLoggedAsync(Func<Task> reaction)
    {
        try
        {
            await reaction();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}

/// <summary>The popup that sells or upgrades the season pass, as the header, the reward rows and the store tile open it.</summary>
public interface ISeasonPassProductInfoPopup
{
    /// <summary>
    /// Shows the popup and completes once the player leaves it, with the product chosen and its type (none when
    /// closed without a choice); with <paramref name="runPurchase"/> it runs the purchase of that product itself.
    /// </summary>
    Task<(StoreProduct? Product, ProductType? Type)> ShowAndAwaitPurchaseAsync(bool runPurchase);

    /// <summary>Closes the popup at once, without animation.</summary>
    void InstantHide();
}

/// <summary>
/// The season pass's header: the season's number, the time left (updated each minute), the tier in progress
/// with its bar and "{0}/{1}" tokens, and the button that opens the pass purchase popup for every pass but
/// the Champion's.
/// </summary>
public class SeasonInfoSubView : SubView<SeasonPassSubViewModel>
{
    /// <summary>How often the time left is written again.</summary>
    public static readonly TimeSpan CountdownPeriod = TimeSpan.FromMinutes(1);

    [Authored]
    internal TextLabel? seasonNumberLabel;

    [Authored]
    internal TextLabel? endsInLabel;

    [Authored]
    internal Image? progressFillImage;

    [Authored]
    internal TextLabel? progressLabel;

    [Authored]
    internal TextLabel? tierNumberLabel;

    [Authored]
    internal UIButton? buySeasonPassButton;

    /// <summary>The purchase popup; while the game has none the buy button stays hidden rather than do nothing.</summary>
    [Authored(Optional = true)]
    internal ISeasonPassProductInfoPopup? seasonPassProductInfoPopup;

    private ITimerService _timerService = null!;
    private ICountdownTimer? _countdownTimer;

    /// <summary>The countdown held now.</summary>
    internal ICountdownTimer? CountdownTimer => _countdownTimer;

    public void Construct(ITimerService timerService) => _timerService = timerService;

    public override void Dispose()
    {
        DisposeCountdown();
        base.Dispose();
    }

    protected override void Initialize()
    {
    }

    protected override void ShowView() => _countdownTimer?.Start();

    protected override void HideView() => _countdownTimer?.Stop();

    protected override void SetupDataBindings()
    {
        ViewModel.EndDate.BindTo(OnEndDateChanged);
        ViewModel.SeasonPassSubscriptionType.BindTo(OnSubscriptionTypeChanged);
        ViewModel.SeasonPassNumber.BindTo(OnSeasonNumberChanged);
        ViewModel.TierDataInfo.BindTo(OnTierDataChanged);
        ViewModel.SeasonEnded.BindTo(OnSeasonEnded);
    }

    protected override void SetupActionCallbacks() => ButtonUtils.OnButtonPressed(buySeasonPassButton!, OnBuySeasonPassPressedAsync);

    protected override void OnDestroy()
    {
        DisposeCountdown();
        base.OnDestroy();
    }

    private void OnEndDateChanged(DateTimeOffset endDate)
    {
        DisposeCountdown();
        _countdownTimer = _timerService.CreateCountdown(endDate.UtcDateTime, CountdownPeriod, OnCountdownUpdate);
        _countdownTimer.Start();
    }

    private void OnCountdownUpdate(TimeSpan remaining)
    {
        if (endsInLabel == null)
        {
            return;
        }
        endsInLabel.ReplacePlaceholderValue("#TIME#", TimerHelper.FormatTime(remaining));
    }

    private void OnSubscriptionTypeChanged(SeasonPassType pass) =>
        buySeasonPassButton!.GameObject.SetActive(seasonPassProductInfoPopup != null && SeasonInfoContent.ShowsBuyButton(pass));

    private void OnSeasonNumberChanged(int number) => seasonNumberLabel.ReplacePlaceholderValue("#NUMBER#", number);

    private void OnTierDataChanged(TierData tier)
    {
        progressFillImage!.FillAmount = SeasonInfoContent.Fill(tier);
        progressLabel!.Text = SeasonInfoContent.ProgressText(tier);
        tierNumberLabel!.Text = SeasonInfoContent.TierNumber(tier);
    }

    private void OnSeasonEnded() => seasonPassProductInfoPopup?.InstantHide();

    private async Task OnBuySeasonPassPressedAsync()
    {
        if (seasonPassProductInfoPopup != null)
        {
            await seasonPassProductInfoPopup.ShowAndAwaitPurchaseAsync(true);
        }
    }

    private void DisposeCountdown()
    {
        _countdownTimer?.Dispose();
        _countdownTimer = null;
    }
}

/// <summary>The reward track's list as the rewards tab drives it: the rows' view models, their refresh and the scroll to a row.</summary>
public interface ISeasonPassRewardListView
{
    /// <summary>Loads one row per view model, in slot order.</summary>
    void SetModels(IReadOnlyList<SeasonPassRewardViewModel> models);

    /// <summary>Refreshes the view models of the rows on screen.</summary>
    void UpdateViewModels();

    /// <summary>Scrolls at once, without animation, so that the row's centre sits at the centre of the view.</summary>
    void ScrollToRow(int rowIndex);
}

/// <summary>
/// The rewards tab: one row per tier and the bonus bank last, built once from the first tier data; a change of
/// pass refreshes the rows on screen, and every tier data scrolls to the next claimable row.
/// </summary>
public class SeasonPassRewardsTabSubView : TabSubView<SeasonPassSubViewModel>
{
    [Authored(Optional = true)]
    internal ISeasonPassRewardListView? rewardListView;

    private SeasonPassRewardViewModel.Factory _rowFactory = null!;

    public override int TabIndex => 0;

    public void Construct(SeasonPassRewardViewModel.Factory rowFactory) => _rowFactory = rowFactory;

    protected override void SetupDataBindings()
    {
        ViewModel.TierDataInfo.BindTo(CreateRowsOnce);
        ViewModel.SeasonPassSubscriptionType.BindTo(OnSubscriptionTypeChanged);
        ViewModel.TierDataInfo.BindTo(ScrollToNextClaimable);
    }

    private void CreateRowsOnce(TierData tier)
    {
        ViewModel.TierDataInfo.Unbind(CreateRowsOnce);
        var rows = Enumerable.Range(0, tier.TotalTiers + 1).Select(_rowFactory.Create).ToList();
        rewardListView?.SetModels(rows);
    }

    private void OnSubscriptionTypeChanged(SeasonPassType _) => rewardListView?.UpdateViewModels();

    private void ScrollToNextClaimable(TierData tier) => rewardListView?.ScrollToRow(tier.NextClaimableTierIndex);
}
