using System.Globalization;
using Assets.Scripts.Helpers.Timers;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using UI.MVVM;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>
/// The view model of the season pass's store tile and of its purchase popup: active while a season runs and the
/// player's pass of it is not the Champion's. A season that starts activates it, a season removed deactivates it,
/// and every change of a pass weighs it again.
/// </summary>
public class SeasonPassProductSubViewModel : SeasonPassSubViewModel, IProductSubViewModel
{
    private readonly IRepository<InventoryItemSeasonPassSubscription> _subscriptions;
    private readonly IRepository<LiveOpSeason> _seasons;

    public SeasonPassProductSubViewModel(
        IRepository<InventoryItemSeasonPassSubscription> subscriptionRepository,
        IRepository<LiveOpSeason> seasonRepository,
        ISeasonPassRewardService seasonPassRewardService)
        : base(subscriptionRepository, seasonRepository, seasonPassRewardService)
    {
        _subscriptions = subscriptionRepository;
        _seasons = seasonRepository;
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(ShouldActivate());

    /// <summary>The pass changes take the place of the season-removed trigger of the header's view model.</summary>
    public override void SubscribeToDataChanges()
    {
        UnsubscribeFromDataChanges();
        _subscriptions.ItemAdded += OnSubscriptionChanged;
        _subscriptions.ItemsAdded += OnSubscriptionsChanged;
        _subscriptions.ItemChanged += OnSubscriptionChanged;
        _subscriptions.ItemsChanged += OnSubscriptionsChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        _subscriptions.ItemAdded -= OnSubscriptionChanged;
        _subscriptions.ItemsAdded -= OnSubscriptionsChanged;
        _subscriptions.ItemChanged -= OnSubscriptionChanged;
        _subscriptions.ItemsChanged -= OnSubscriptionsChanged;
    }

    /// <summary>While inactive: a season added or changed that is in progress may activate it.</summary>
    protected override void SubscribeActiveStatusListeners()
    {
        UnsubscribeActiveStatusListeners();
        _seasons.ItemAdded += OnSeasonAddedOrChanged;
        _seasons.ItemChanged += OnSeasonAddedOrChanged;
        _seasons.ItemsAdded += OnSeasonsAddedOrChanged;
        _seasons.ItemsChanged += OnSeasonsAddedOrChanged;
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
        _seasons.ItemAdded -= OnSeasonAddedOrChanged;
        _seasons.ItemChanged -= OnSeasonAddedOrChanged;
        _seasons.ItemsAdded -= OnSeasonsAddedOrChanged;
        _seasons.ItemsChanged -= OnSeasonsAddedOrChanged;
    }

    /// <summary>While active: any season removed deactivates it.</summary>
    protected override void SubscribeInactiveStatusListeners()
    {
        UnsubscribeInactiveStatusListeners();
        _seasons.ItemRemoved += OnSeasonRemoved;
        _seasons.ItemsRemoved += OnSeasonsRemoved;
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
        _seasons.ItemRemoved -= OnSeasonRemoved;
        _seasons.ItemsRemoved -= OnSeasonsRemoved;
    }

    private bool ShouldActivate()
    {
        var season = _seasons.Get(candidate => candidate.EventState == LiveOpBase.LiveOpState.InProgress).SingleOrDefault();
        if (season == null)
        {
            return false;
        }
        var subscription = _subscriptions.Get(s => string.Equals(s.SeasonEventId, season.Id, StringComparison.Ordinal)).SingleOrDefault();
        return subscription?.Config?.SeasonPassType != SeasonPassType.Champion;
    }

    // A reload writes every pass again (added, then changed) while the tile stays up: only a change of status is
    // passed on, or the store would be told twice per refresh that an active tile became active.
    private void Reevaluate()
    {
        if (ShouldActivate())
        {
            if (!IsActive)
            {
                Activate();
            }
        }
        else
        {
            Deactivate();
        }
    }

    private void OnSeasonAddedOrChanged(LiveOpSeason season)
    {
        if (season.EventState == LiveOpBase.LiveOpState.InProgress && ShouldActivate())
        {
            Activate();
        }
    }

    private void OnSeasonsAddedOrChanged(IEnumerable<LiveOpSeason> seasons)
    {
        if (seasons.Any(season => season.EventState == LiveOpBase.LiveOpState.InProgress) && ShouldActivate())
        {
            Activate();
        }
    }

    private void OnSeasonRemoved(LiveOpSeason season) => Deactivate();

    private void OnSeasonsRemoved(IEnumerable<LiveOpSeason> seasons) => Deactivate();

    private void OnSubscriptionChanged(InventoryItemSeasonPassSubscription subscription) => Reevaluate();

    private void OnSubscriptionsChanged(IEnumerable<InventoryItemSeasonPassSubscription> subscriptions) => Reevaluate();
}

/// <summary>
/// The season pass's tile in the store: the time left in the season, and a buy button that opens the purchase
/// popup; the product chosen there goes to the store's purchase handler, which buys it.
/// </summary>
public class SeasonPassProductSubView : ProductSubViewBase<SeasonPassProductSubViewModel>
{
    [Authored(Optional = true)]
    internal TextLabel? refreshesInLabel;

    [Authored(Optional = true)]
    internal ISeasonPassProductInfoPopup? seasonPassProductInfoPopup;

    private ITimerService _timerService = null!;
    private ICountdownTimer? _countdownTimer;

    /// <summary>The countdown held now.</summary>
    internal ICountdownTimer? CountdownTimer => _countdownTimer;

    public void Construct(ITimerService timerService) => _timerService = timerService;

    public override async Task OnProductClickedAsync()
    {
        if (seasonPassProductInfoPopup == null)
        {
            return;
        }
        var (product, type) = await seasonPassProductInfoPopup.ShowAndAwaitPurchaseAsync(false);
        if (product != null && _onPurchaseInitializedCallback is { } callback)
        {
            await callback(product, type ?? _productType);
        }
    }

    public override void Dispose()
    {
        DisposeCountdown();
        base.Dispose();
    }

    protected override void ShowView() => _countdownTimer?.Start();

    protected override void HideView()
    {
        seasonPassProductInfoPopup?.InstantHide();
        _countdownTimer?.Stop();
    }

    protected override void SetupDataBindings() => ViewModel.EndDate.BindTo(OnEndDateChanged);

    protected override void OnDestroy()
    {
        DisposeCountdown();
        base.OnDestroy();
    }

    private void OnEndDateChanged(DateTimeOffset endDate)
    {
        DisposeCountdown();
        _countdownTimer = _timerService.CreateCountdown(endDate.UtcDateTime, SeasonInfoSubView.CountdownPeriod, OnCountdownUpdate);
        _countdownTimer.Start();
    }

    private void OnCountdownUpdate(TimeSpan remaining)
    {
        if (refreshesInLabel != null)
        {
            refreshesInLabel.ReplacePlaceholderValue("#TIME#", TimerHelper.FormatTime(remaining));
        }
    }

    private void DisposeCountdown()
    {
        _countdownTimer?.Dispose();
        _countdownTimer = null;
    }
}

/// <summary>
/// The popup that sells the season pass: the Pro and the Champion offers to a Free player, only the upgrade to
/// Champion (in the wider layout) to a Pro player. It never buys by itself: it hands the chosen product back to
/// whoever opened it, or runs it through the purchase runner without the reward screen. Placed in the home feed,
/// its offers buy at once.
/// </summary>
public class SeasonPassProductInfoPopupSubView : SubView<SeasonPassProductSubViewModel>, IStoreProductInfoPopupSubView, ISeasonPassProductInfoPopup,
    IFeedTileSubView
{
    public const string ChampionProductId = "upgrade_season_pass_to_champion", ProToChampionProductId = "upgrade_season_pass_pro_to_champion";

    [Authored(Optional = true)] internal TextLabel? bonusCoinsLabel;
    [Authored(Optional = true)] internal TextLabel? bonusPointsLabel;
    [Authored(Optional = true)] internal GameObject? proPassHolder;
    [Authored(Optional = true)] internal RectTransform? championPassHolder;
    [Authored(Optional = true)] internal RectTransform? championElementsAnchor;
    [Authored(Optional = true)] internal Tidecall.Engine.UIKit.UIButton? passContentsButton;
    [Authored(Optional = true)] internal Tidecall.Engine.UIKit.UIButton? closeButton;
    [Authored] internal bool usedInFeedView;
    [Authored] internal float championDefaultWidth = 608f;
    [Authored] internal float championUpgradeWidth = 960f;
    [Authored] internal float anchorDefaultWidth = 580f;
    [Authored] internal float anchorUpgradeWidth = 755f;
    [Authored] internal IProductSubView? seasonPassProProductSubView;
    [Authored] internal IProductSubView? seasonPassChampionProductSubView;

    private IProcessPurchaseView? _processPurchaseView;
    private TaskCompletionSource<(StoreProduct?, ProductType?)>? _purchaseTcs;

    public ISubViewModel FeedTileViewModel => ViewModel;

    protected override bool SendShowAndHideAnalyticEvents => !usedInFeedView;

    public void Construct(IProcessPurchaseView processPurchaseView) => _processPurchaseView = processPurchaseView;

    public Transform GetMovableTransform() => Transform;

    public async Task<(StoreProduct? Product, ProductType? Type)> ShowAndAwaitPurchaseAsync(bool runPurchase)
    {
        (StoreProduct? Product, ProductType? Type) result = (null, null);
        await ViewManager.ShowModalPopupAsync(this, async () =>
        {
            Show();
            var request = new TaskCompletionSource<(StoreProduct?, ProductType?)>(TaskCreationOptions.RunContinuationsAsynchronously);
            _purchaseTcs = request;
            result = await request.Task;
            await HideAsync();
            return true;
        });
        if (result.Product != null && runPurchase && _processPurchaseView != null)
        {
            await _processPurchaseView.ProcessPaidPurchaseAsync(result.Product, result.Type ?? ProductType.SeasonPass, false);
        }
        return result;
    }

    public void SetupPurchaseCallback(Func<StoreProduct, ProductType, Task>? callback)
    {
        seasonPassProProductSubView?.SetPurchaseInitializedCallback(callback);
        seasonPassChampionProductSubView?.SetPurchaseInitializedCallback(callback);
    }

    /// <summary>The popup's offers are its own; the ids of a tile that opens it change nothing.</summary>
    public void SetProductIds(IList<string>? productIds)
    {
    }

    /// <summary>The purchase handler of the popup's own offers.</summary>
    internal Task OnPurchaseInitialized(StoreProduct product, ProductType productType)
    {
        if (usedInFeedView)
        {
            return _processPurchaseView?.ProcessPaidPurchaseAsync(product, productType, false) ?? Task.CompletedTask;
        }
        var request = _purchaseTcs;
        _purchaseTcs = null;
        request?.TrySetResult((product, productType));
        return Task.CompletedTask;
    }

    protected override void Initialize()
    {
        bonusCoinsLabel.ReplacePlaceholderValue("#VALUE#", "+200%");
        bonusPointsLabel.ReplacePlaceholderValue("#VALUE#", "+10%");
        SetupPurchaseCallback(OnPurchaseInitialized);
        if (closeButton != null)
        {
            Kavel.Utilities.UI.ButtonUtils.OnButtonPressed(closeButton, () =>
            {
                Hide();
                return Task.CompletedTask;
            });
        }
    }

    protected override void ShowView()
    {
        (seasonPassProProductSubView as Displayable)?.InstantShow();
        (seasonPassChampionProductSubView as Displayable)?.InstantShow();
    }

    protected override void HideView() => EndRequest();

    protected override void SetupDataBindings() => ViewModel.SeasonPassSubscriptionType.BindTo(OnSubscriptionTypeChanged);

    private void OnSubscriptionTypeChanged(SeasonPassType pass)
    {
        var free = pass == SeasonPassType.Free;
        seasonPassChampionProductSubView?.SetProductId(free ? ChampionProductId : ProToChampionProductId);
        championPassHolder?.SetSizeWithCurrentAnchors(0, free ? championDefaultWidth : championUpgradeWidth);
        championElementsAnchor?.SetSizeWithCurrentAnchors(0, free ? anchorDefaultWidth : anchorUpgradeWidth);
        proPassHolder?.SetActive(free);
        // The tile shows its product from its next data load: the new id is loaded now.
        (seasonPassChampionProductSubView as Displayable)?.UpdateView();
    }

    /// <summary>Closing the popup in any way ends the open request without a product.</summary>
    private void EndRequest()
    {
        var request = _purchaseTcs;
        _purchaseTcs = null;
        request?.TrySetResult((null, null));
    }
}

/// <summary>What a pass holds, in two optional lines: a Pro reward and a Champion reward, each a picture and an amount.</summary>
public class PassContentsElement : Behaviour
{
    [Authored(Optional = true)] internal GameObject? proHolder;
    [Authored(Optional = true)] internal Image? proIcon;
    [Authored(Optional = true)] internal TextLabel? proAmountLabel;
    [Authored(Optional = true)] internal GameObject? championHolder;
    [Authored(Optional = true)] internal Image? championIcon;
    [Authored(Optional = true)] internal TextLabel? championAmountLabel;
    [Authored(Optional = true)] internal CurrencyIconSprites? currencyIconSprites;

    public void SetData(VirtualItemReference? proReward, VirtualItemReference? championReward)
    {
        Line(proHolder, proIcon, proAmountLabel, proReward);
        Line(championHolder, championIcon, championAmountLabel, championReward);
    }

    private void Line(GameObject? holder, Image? icon, TextLabel? amount, VirtualItemReference? reward)
    {
        holder?.SetActive(reward != null);
        if (reward == null)
        {
            return;
        }
        if (icon != null)
        {
            icon.Sprite = currencyIconSprites?.GetIconSprite(reward.Config);
        }
        if (amount != null)
        {
            amount.Text = reward.Amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
