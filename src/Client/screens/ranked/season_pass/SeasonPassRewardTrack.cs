using BackendAPI.Domain.Logging;
using Helpers.Audio;
using Kavel.Repository.Client;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services.Models;
using UI.MVVM;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>
/// The reward track: one row per tier of the running season and the bonus bank last, each row over its own view
/// model. Beside it the featured panel names the first unclaimed Champion reward beyond the row that came into
/// view last, and pressing it glides to that reward's row.
/// </summary>
public class SeasonPassRewardListView : ListView<SeasonPassRewardViewModel>, ISeasonPassRewardListView
{
    /// <summary>Seconds the glide to the featured reward's row takes.</summary>
    public const float FeaturedScrollSeconds = 0.3f;

    [Authored(Optional = true)]
    internal SeasonPassFeaturedRewardViewComponent? featuredRewardViewComponent;

    /// <summary>The pass purchase popup the rows' get-pass buttons open; handed to every row made.</summary>
    [Authored(Optional = true)]
    internal ISeasonPassProductInfoPopup? seasonPassRewardProductInfoPopup;

    private readonly List<SeasonPassRewardViewModel> _viewModels = [];
    private IRepository<LiveOpSeason> _seasons = null!;
    private IRepository<InventoryItemSeasonPassSubscription> _subscriptions = null!;
    /// <summary>The row view models in slot order.</summary>
    public IReadOnlyList<SeasonPassRewardViewModel> ViewModels => _viewModels;

    public void Construct(IRepository<LiveOpSeason> seasonRepository, IRepository<InventoryItemSeasonPassSubscription> subscriptionRepository)
    {
        _seasons = seasonRepository;
        _subscriptions = subscriptionRepository;
    }

    public void SetModels(IReadOnlyList<SeasonPassRewardViewModel> models)
    {
        ArgumentNullException.ThrowIfNull(models);
        _viewModels.Clear();
        _viewModels.AddRange(models);
        InsertItems(0, models.Count);
        ShowFeatured(GetFeaturedRewardIndex(0));
    }

    public void UpdateViewModels()
    {
        for (int k = 0; k < VisibleHolderCount; k++)
        {
            UpdateQuietlyAsync(_viewModels[GetVisibleHolder(k).ItemIndex]).Forget(GameObject.Runtime?.Log, "SeasonPassRewardListView.UpdateQuietlyAsync");
        }
    }

    public void ScrollToRow(int rowIndex) => ScrollTo(rowIndex, 0.5f, 0.5f);

    /// <summary>
    /// The first tier of the running season, in configuration order, beyond <paramref name="lastRowIndex"/>, for
    /// the Champion pass, not on screen and not claimed; -1 when there is none or no season runs.
    /// </summary>
    public int GetFeaturedRewardIndex(int lastRowIndex)
    {
        var season = RunningSeason();
        if (season?.Config is not LiveOpConfigSeason config)
        {
            return -1;
        }
        var subscription = _subscriptions.Get(s => string.Equals(s.SeasonEventId, season.Id, StringComparison.Ordinal)).SingleOrDefault();
        foreach (var tier in config.Tiers)
        {
            if (tier.TierIndex > lastRowIndex && tier.SeasonPassTypeRequired == SeasonPassType.Champion && !IsOnScreen(tier.TierIndex) &&
                !IsClaimed(subscription, tier.TierIndex))
            {
                return tier.TierIndex;
            }
        }
        return -1;
    }

    /// <summary>The pass tier <paramref name="rowIndex"/> asks for; Free for the bank row and without a running season.</summary>
    public SeasonPassType GetSeasonPassTypeRequired(int rowIndex) =>
        RunningSeason()?.Config is LiveOpConfigSeason config && rowIndex >= 0 && rowIndex < config.Tiers.Count
            ? config.Tiers[rowIndex].SeasonPassTypeRequired
            : SeasonPassType.Free;

    protected override void OnInitialized()
    {
        base.OnInitialized();
        if (featuredRewardViewComponent != null)
        {
            featuredRewardViewComponent.OnClick += OnFeaturedClicked;
        }
    }

    protected override void OnDestroy()
    {
        if (featuredRewardViewComponent != null)
        {
            featuredRewardViewComponent.OnClick -= OnFeaturedClicked;
        }
        base.OnDestroy();
    }

    protected override ListItemViewHolder<SeasonPassRewardViewModel> CreateViewsHolder(int itemIndex)
    {
        var holder = base.CreateViewsHolder(itemIndex);
        if (holder is SeasonPassRewardViewHolder row)
        {
            // A recycled row changes its widget, and so its height, all the time while scrolling; the rows are measured
            // again only when the row's height is not the one its item was measured with.
            row.OnItemHeightChanged(() =>
            {
                if (row.ItemIndex < 0 || row.ItemIndex >= ItemsCount || GetItemSize(row.ItemIndex) != row.PreferredHeight)
                {
                    RecomputeAllItemsSize();
                }
            });
            row.SetPurchasePopup(seasonPassRewardProductInfoPopup);
            row.SetActiveReward(_viewModels[itemIndex], GetSeasonPassTypeRequired(itemIndex), itemIndex);
        }
        return holder;
    }

    protected override void UpdateViewsHolder(ListItemViewHolder<SeasonPassRewardViewModel> holder)
    {
        if (holder is SeasonPassRewardViewHolder row)
        {
            row.SetActiveReward(_viewModels[row.ItemIndex], GetSeasonPassTypeRequired(row.ItemIndex), row.ItemIndex);
        }
        // A holder filled only to be measured never comes into view, so it says nothing about the panel.
        if (GetHolderIfVisible(holder.ItemIndex) == holder)
        {
            ShowFeatured(GetFeaturedRewardIndex(holder.ItemIndex));
        }
    }

    private void ShowFeatured(int tierIndex)
    {
        if (featuredRewardViewComponent == null)
        {
            return;
        }
        if (tierIndex < 0 || tierIndex >= _viewModels.Count)
        {
            featuredRewardViewComponent.GameObject.SetActive(false);
            return;
        }
        featuredRewardViewComponent.GameObject.SetActive(true);
        featuredRewardViewComponent.SetViewModel(_viewModels[tierIndex]);
    }

    private void OnFeaturedClicked(int tierNumber) =>
        SmoothScrollTo(tierNumber - 1, FeaturedScrollSeconds, 0.5f, 0.5f, overrideCurrentScrollingAnimation: true);

    private bool IsOnScreen(int itemIndex)
    {
        for (int k = 0; k < VisibleHolderCount; k++)
        {
            if (GetVisibleHolder(k).ItemIndex == itemIndex)
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsClaimed(InventoryItemSeasonPassSubscription? subscription, int tierIndex) =>
        subscription?.ClaimedRewards is { } claimed && tierIndex < claimed.Length && claimed[tierIndex];

    private LiveOpSeason? RunningSeason() => _seasons.Get(season => season.EventState == LiveOpBase.LiveOpState.InProgress).SingleOrDefault();

    private async Task UpdateQuietlyAsync(SeasonPassRewardViewModel viewModel)
    {
        try
        {
            await viewModel.UpdateDataAsync();
        }
        catch (Exception error)
        {
            GameObject.Runtime?.Log.Unhandled(error, $"[{nameof(SeasonPassRewardListView)}] Row {viewModel.SlotIndex} could not be refreshed");
        }
    }
}

/// <summary>
/// One row of the reward track: the regular widget for Free and Pro tiers, the Champion widget for Champion
/// tiers and the bank widget for the bonus bank; exactly one is active, and its height is the row's.
/// </summary>
public class SeasonPassRewardViewHolder : ListItemViewHolder<SeasonPassRewardViewModel>
{
    [Authored] internal SeasonPassRewardSubView? regularReward;
    [Authored] internal SeasonPassRewardSubView? championReward;
    [Authored] internal SeasonPassBankRewardSubView? bankReward;
    [Authored] internal LayoutElement? layoutElement;

    private ISeasonPassRewardService _rewardService = null!;

    /// <summary>The widget shown now.</summary>
    internal SeasonPassRewardSubView? ActiveWidget { get; private set; }

    /// <summary>The row's height: the active widget's.</summary>
    public float PreferredHeight => layoutElement?.PreferredHeight ?? 0f;

    public void Construct(ISeasonPassRewardService seasonPassRewardService) => _rewardService = seasonPassRewardService;

    /// <summary>Rows take their data through <see cref="SetActiveReward"/>.</summary>
    public override void SetData(SeasonPassRewardViewModel data)
    {
    }

    /// <summary>Hands the purchase popup to the row's widgets.</summary>
    internal void SetPurchasePopup(ISeasonPassProductInfoPopup? popup)
    {
        foreach (var widget in new SeasonPassRewardSubView?[] { regularReward, championReward, bankReward })
        {
            if (widget != null)
            {
                widget.seasonPassRewardProductInfoPopup = popup;
            }
        }
    }

    /// <summary>Shows the widget of the slot's kind over <paramref name="viewModel"/> and takes its height.</summary>
    public void SetActiveReward(SeasonPassRewardViewModel viewModel, SeasonPassType seasonPassTypeRequired, int index)
    {
        var widget = _rewardService.IsBonusBankReward(index) ? bankReward
            : seasonPassTypeRequired == SeasonPassType.Champion ? championReward
            : regularReward;
        foreach (var other in new SeasonPassRewardSubView?[] { regularReward, championReward, bankReward })
        {
            if (other != null && other != widget)
            {
                other.GameObject.SetActive(false);
            }
        }
        if (widget == null)
        {
            return;
        }
        widget.GameObject.SetActive(true);
        widget.UnbindDataBindings();
        widget.ViewModel = viewModel;
        widget.SetupDataBindings();
        widget.UpdateViewModel().Forget(GameObject.Runtime?.Log, "SeasonPassRewardViewHolder.UpdateViewModel");
        ActiveWidget = widget;
        if (layoutElement != null && layoutElement.PreferredHeight != widget.preferedHeight)
        {
            layoutElement.PreferredHeight = widget.preferedHeight;
            NotifyHeightChanged();
        }
    }
}

/// <summary>
/// One reward row widget: the tier number, the reward's picture and amount, the free or paid track, and its
/// state — locked, claimable (claim button), reached but above the player's pass (get-pass button), claimed
/// (check mark) — with the mark of the tier in progress. Recycled rows are rebound to their new view model.
/// </summary>
public class SeasonPassRewardSubView : Behaviour
{
    [Authored(Optional = true)] internal GameObject? lockIconGo;
    [Authored(Optional = true)] internal GameObject? checkMarkIconGo;
    [Authored(Optional = true)] internal GameObject? seasonPassTypeGo;
    [Authored(Optional = true)] internal GameObject? freeLabelGo;
    [Authored(Optional = true)] internal GameObject? statusGo;
    [Authored(Optional = true)] internal GameObject? currentTierImageGo;
    [Authored(Optional = true)] internal Image? rewardImage;
    [Authored(Optional = true)] internal TextLabel? rewardTierLabel;
    [Authored(Optional = true)] internal TextLabel? rewardAmountLabel;
    [Authored(Optional = true)] internal UIButton? rewardContentInfoButton;
    [Authored(Optional = true)] internal UIButton? claimButton;
    [Authored(Optional = true)] internal UIButton? getPassToClaimButton;

    /// <summary>The row height while this widget is the one shown.</summary>
    [Authored] internal int preferedHeight;

    internal ISeasonPassProductInfoPopup? seasonPassRewardProductInfoPopup;

    private IRewardScreenView _rewardScreen = null!;
    private ILogger _logger = null!;
    private ILurePackInfoViewComponent? _lurePackInfo;
    private SeasonPassRewardViewModel? _bound;
    private bool _buttonsWired;
    private string? _iconKey;

    /// <summary>The row view model; the holder sets it.</summary>
    public SeasonPassRewardViewModel? ViewModel { get; set; }

    public void Construct(IRewardScreenView rewardScreenView, ILogger logger)
    {
        _rewardScreen = rewardScreenView;
        _logger = logger;
    }

    protected override void Awake() => _lurePackInfo = GameObject.GetComponentInChildren<ILurePackInfoViewComponent>(includeInactive: true);

    protected override void OnEnable()
    {
        if (_buttonsWired)
        {
            return;
        }
        _buttonsWired = true;
        if (rewardContentInfoButton != null)
        {
            ButtonUtils.OnButtonPressed(rewardContentInfoButton, ShowLurePackInfoAsync);
        }
        if (claimButton != null)
        {
            ButtonUtils.OnButtonPressed(claimButton, ClaimAsync);
        }
        if (getPassToClaimButton != null)
        {
            ButtonUtils.OnButtonPressed(getPassToClaimButton, GetPassAsync);
        }
    }

    public virtual void SetupDataBindings()
    {
        if (ViewModel == null)
        {
            return;
        }
        var viewModel = ViewModel;
        viewModel.RewardDetails.BindTo(OnRewardDetailsChanged);
        viewModel.Tier.BindTo(OnTierChanged);
        viewModel.Amount.BindTo(OnAmountChanged);
        viewModel.SeasonPassTypeData.BindTo(OnSeasonPassTypeChanged);
        viewModel.RewardType.BindTo(OnRewardTypeChanged);
        viewModel.IconAddressableKey.BindTo(OnIconChanged);
        viewModel.LurePackInfoData.BindTo(OnLurePackInfoChanged);
        _bound = viewModel;
    }

    public virtual void UnbindDataBindings()
    {
        var viewModel = _bound;
        if (viewModel == null)
        {
            return;
        }
        viewModel.RewardDetails.Unbind(OnRewardDetailsChanged);
        viewModel.Tier.Unbind(OnTierChanged);
        viewModel.Amount.Unbind(OnAmountChanged);
        viewModel.SeasonPassTypeData.Unbind(OnSeasonPassTypeChanged);
        viewModel.RewardType.Unbind(OnRewardTypeChanged);
        viewModel.IconAddressableKey.Unbind(OnIconChanged);
        viewModel.LurePackInfoData.Unbind(OnLurePackInfoChanged);
        _bound = null;
    }

    /// <summary>Refreshes the row's view model; a failure is logged and the row keeps what it shows.</summary>
    public async Task UpdateViewModel()
    {
        if (ViewModel == null)
        {
            return;
        }
        try
        {
            await ViewModel.UpdateDataAsync();
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
    }

    /// <summary>The bound view model, for the bank widget's own bindings.</summary>
    protected SeasonPassRewardViewModel? BoundViewModel => _bound;

    private void OnRewardDetailsChanged(SeasonPassRewardDetails details)
    {
        var state = SeasonPassRewardRowState.Of(details);
        statusGo?.SetActive(state.Status);
        lockIconGo?.SetActive(state.Locked);
        claimButton?.GameObject.SetActive(state.Claim);
        checkMarkIconGo?.SetActive(state.Claimed);
        getPassToClaimButton?.GameObject.SetActive(state.GetPass);
        currentTierImageGo?.SetActive(state.CurrentTier);
    }

    private void OnTierChanged(int tier)
    {
        if (rewardTierLabel != null)
        {
            rewardTierLabel.Text = tier.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void OnAmountChanged(int amount)
    {
        if (rewardAmountLabel != null)
        {
            rewardAmountLabel.Text = SeasonPassRewardRowState.AmountText(amount);
        }
    }

    private void OnSeasonPassTypeChanged((SeasonPassType Required, SeasonPassType User) pass)
    {
        seasonPassTypeGo?.SetActive(pass.Required != SeasonPassType.Free);
        freeLabelGo?.SetActive(pass.Required == SeasonPassType.Free);
    }

    private void OnRewardTypeChanged(Type type) => rewardContentInfoButton?.GameObject.SetActive(type == typeof(VirtualItemLurePack));

    private void OnIconChanged(string key)
    {
        if (rewardImage != null && !string.IsNullOrEmpty(key) && key != _iconKey)
        {
            _iconKey = key;
            LoadIconAsync(key).Forget(_logger, "SeasonPassRewardSubView.LoadIconAsync");
        }
    }

    private async Task LoadIconAsync(string key)
    {
        var sprite = await SpriteLoader.LoadSizedSpriteAsync(key, SpriteSizes.M);
        if (sprite != null && !IsDestroyed && key == _iconKey)
        {
            rewardImage!.Sprite = sprite;
        }
    }

    private void OnLurePackInfoChanged(LurePackInfoData data) => _lurePackInfo?.SetGuaranteedLures(data);

    private Task ShowLurePackInfoAsync()
    {
        (_lurePackInfo as Displayable)?.Show();
        return Task.CompletedTask;
    }

    private async Task ClaimAsync()
    {
        var viewModel = ViewModel;
        if (viewModel == null)
        {
            return;
        }
        claimButton!.Interactable = false;
        try
        {
            var rewards = await viewModel.ClaimSeasonRewardAsync();
            await _rewardScreen.ShowAndAwaitRewardsCollectedAsync(rewards);
            UpdateViewModel().Forget(_logger, "SeasonPassRewardSubView.UpdateViewModel");
        }
        catch (TimeoutException error)
        {
            _logger.LogHandledException(error);
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
        finally
        {
            claimButton.Interactable = true;
        }
    }

    private async Task GetPassAsync()
    {
        if (ViewModel == null || seasonPassRewardProductInfoPopup == null)
        {
            return;
        }
        await seasonPassRewardProductInfoPopup.ShowAndAwaitPurchaseAsync(true);
        await UpdateViewModel();
    }
}

/// <summary>
/// The bonus bank's row: a reward row that also shows what a bank step pays for how many tokens, the most the
/// bank can hold and what it holds now.
/// </summary>
public class SeasonPassBankRewardSubView : SeasonPassRewardSubView
{
    [Authored(Optional = true)] internal TextLabel? maxAmountLabel;
    [Authored(Optional = true)] internal TextLabel? bankRewardAmountLabel;
    [Authored(Optional = true)] internal TextLabel? bankDescriptionLabel;

    public override void SetupDataBindings()
    {
        base.SetupDataBindings();
        BoundViewModel?.RewardDetails.BindTo(OnBankDetailsChanged);
    }

    public override void UnbindDataBindings()
    {
        BoundViewModel?.RewardDetails.Unbind(OnBankDetailsChanged);
        base.UnbindDataBindings();
    }

    private void OnBankDetailsChanged(SeasonPassRewardDetails details)
    {
        bankDescriptionLabel.ReplacePlaceholderValues(text => SeasonPassRewardRowState.BankDescription(text, details));
        if (maxAmountLabel != null)
        {
            maxAmountLabel.Text = details.MaxBonusBankReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (bankRewardAmountLabel != null)
        {
            bankRewardAmountLabel.Text = details.RewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>
/// The panel beside the track that names the next unclaimed Champion reward out of sight: its name, "x" with
/// its amount and its picture; pressing it raises <see cref="OnClick"/> with the reward's tier number.
/// </summary>
public class SeasonPassFeaturedRewardViewComponent : ViewComponent
{
    [Authored(Optional = true)] internal TextLabel? rewardNameLabel;
    [Authored(Optional = true)] internal TextLabel? rewardAmountLabel;
    [Authored(Optional = true)] internal Image? rewardIcon;
    [Authored] internal UIButton? scrollToButton;

    private SeasonPassRewardViewModel? _viewModel;
    private string? _iconKey;

    /// <summary>Raised with the tier number of the reward shown.</summary>
    public event Action<int>? OnClick;

    /// <summary>The row view model shown now.</summary>
    public SeasonPassRewardViewModel? ViewModel => _viewModel;

    public void SetViewModel(SeasonPassRewardViewModel viewModel)
    {
        ArgumentNullException.ThrowIfNull(viewModel);
        Unbind();
        _viewModel = viewModel;
        viewModel.NameLocalizationKey.BindTo(OnNameChanged);
        viewModel.Amount.BindTo(OnAmountChanged);
        viewModel.IconAddressableKey.BindTo(OnIconChanged);
        viewModel.Tier.BindTo(OnTierChanged);
        UpdateQuietlyAsync(viewModel).Forget(GameObject.Runtime?.Log, "SeasonPassFeaturedRewardViewComponent.UpdateQuietlyAsync");
    }

    protected override void Initialize() => _ = scrollToButton!.OnClickBehaviour;

    protected override void OnDisable()
    {
        Unbind();
        base.OnDisable();
    }

    private void Unbind()
    {
        if (_viewModel == null)
        {
            return;
        }
        _viewModel.NameLocalizationKey.Unbind(OnNameChanged);
        _viewModel.Amount.Unbind(OnAmountChanged);
        _viewModel.IconAddressableKey.Unbind(OnIconChanged);
        _viewModel.Tier.Unbind(OnTierChanged);
        _viewModel = null;
    }

    private void OnNameChanged(string key) => rewardNameLabel.SetLocalizationKey(key);

    private void OnAmountChanged(int amount)
    {
        if (rewardAmountLabel != null)
        {
            rewardAmountLabel.Text = "x" + amount.FormatNumberWithSpace();
        }
    }

    private void OnIconChanged(string key)
    {
        if (rewardIcon != null && !string.IsNullOrEmpty(key) && key != _iconKey)
        {
            _iconKey = key;
            LoadIconAsync(key).Forget(GameObject.Runtime?.Log, "SeasonPassFeaturedRewardViewComponent.LoadIconAsync");
        }
    }

    private async Task LoadIconAsync(string key)
    {
        var sprite = await SpriteLoader.LoadSizedSpriteAsync(key, SpriteSizes.S);
        if (sprite != null && !IsDestroyed && key == _iconKey)
        {
            rewardIcon!.Sprite = sprite;
        }
    }

    private void OnTierChanged(int tierNumber)
    {
        var click = scrollToButton!.OnClickBehaviour.Event;
        click.RemoveAllListeners();
        click.AddListener(() =>
        {
            AudioManager.Play(SoundEffect.ButtonClick);
            OnClick?.Invoke(tierNumber);
        });
    }

    private async Task UpdateQuietlyAsync(SeasonPassRewardViewModel viewModel)
    {
        try
        {
            await viewModel.UpdateDataAsync();
        }
        catch (Exception error)
        {
            GameObject.Runtime?.Log.Unhandled(error, $"[{nameof(SeasonPassFeaturedRewardViewComponent)}] Tier {viewModel.SlotIndex + 1} could not be refreshed");
        }
    }
}

/// <summary>What a reward row shows of its slot, from the slot's details (token values are totals).</summary>
public readonly record struct SeasonPassRewardRowState(bool Status, bool Locked, bool Claim, bool Claimed, bool GetPass, bool CurrentTier)
{
    public static SeasonPassRewardRowState Of(SeasonPassRewardDetails details)
    {
        ArgumentNullException.ThrowIfNull(details);
        var reached = details.UserTokens >= details.TokensRequired;
        return new SeasonPassRewardRowState(
            Status: details.UserSeasonPassType >= details.SeasonPassTypeRequired || !reached || details.SeasonPassTypeRequired == SeasonPassType.Free,
            Locked: !details.CanBeClaimed && !details.IsClaimed,
            Claim: details.CanBeClaimed && !details.IsClaimed,
            Claimed: details.IsClaimed,
            // Only a pass above the player's own is offered: the player's own pass has nothing more to sell for the tier.
            GetPass: details.SeasonPassTypeRequired != SeasonPassType.Free && details.UserSeasonPassType < details.SeasonPassTypeRequired && reached &&
                !details.IsClaimed,
            CurrentTier: details.RewardTierIndex == details.UserTierIndex);
    }

    /// <summary>"x" and the amount with its digit groups from 2 on; a single reward shows no amount.</summary>
    public static string AmountText(int amount) => amount >= 2 ? "x" + amount.FormatNumberWithSpace() : string.Empty;

    /// <summary>The bank's description with what a step pays (#VALUE1#) and the tokens a step takes (#VALUE2#).</summary>
    public static string BankDescription(string text, SeasonPassRewardDetails details)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(details);
        return text.Replace("#VALUE1#", details.RewardAmountPerBankStep.FormatNumberWithSpace(), StringComparison.Ordinal)
            .Replace("#VALUE2#", details.TokensRequiredPerBankStep.FormatNumberWithSpace(), StringComparison.Ordinal);
    }
}
