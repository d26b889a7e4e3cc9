using Kavel.Actions;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services.Models;
using SharedContracts.Enums;
using Tidecall.Client.Screens.Store;
using TidecallClient.Data.Meta.VirtualItems;
using BackendAPI.Domain.Entities;
using UI.MVVM;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>The running season's end, pass, number and the player's tier, as the season pass screen shows them.</summary>
internal sealed class SeasonProgressBindables
{
    private readonly IRepository<InventoryItemSeasonPassSubscription> _subscriptions;
    private readonly IRepository<LiveOpSeason> _seasons;
    private readonly ISeasonPassRewardService _rewardService;

    public SeasonProgressBindables(
        IRepository<InventoryItemSeasonPassSubscription> subscriptions, IRepository<LiveOpSeason> seasons, ISeasonPassRewardService rewardService)
    {
        _subscriptions = subscriptions;
        _seasons = seasons;
        _rewardService = rewardService;
    }

    public Bindable<DateTimeOffset> EndDate { get; } = new();

    public Bindable<SeasonPassType> SeasonPassSubscriptionType { get; } = new();

    public Bindable<int> SeasonPassNumber { get; } = new();

    public Bindable<TierData> TierDataInfo { get; } = new();

    public LiveOpSeason? ActiveSeason() =>
        _seasons.Get(season => season.EventState == LiveOpBase.LiveOpState.InProgress).SingleOrDefault();

    /// <summary>Publishes every value, changed or not; without a running season nothing is published.</summary>
    public void Update()
    {
        var season = ActiveSeason();
        if (season == null)
        {
            return;
        }
        var subscription = _subscriptions.Get(s => string.Equals(s.SeasonEventId, season.Id, StringComparison.Ordinal)).SingleOrDefault();
        SeasonPassSubscriptionType.SetPropertyValue(subscription?.Config?.SeasonPassType ?? SeasonPassType.Free);
        EndDate.SetPropertyValue(season.EndDate);
        SeasonPassNumber.SetPropertyValue(season.SeasonNumber);
        TierDataInfo.SetPropertyValue(_rewardService.CalculateTierData(season, subscription));
    }
}

/// <summary>The season pass screen's view model; the reward rows derive from it.</summary>
public class SeasonPassViewModel : ViewModel
{
    private readonly SeasonProgressBindables _progress;

    public SeasonPassViewModel(
        IRepository<InventoryItemSeasonPassSubscription> subscriptionRepository,
        IRepository<LiveOpSeason> seasonRepository,
        ISeasonPassRewardService seasonPassRewardService,
        ClaimSeasonPassRewardAction claimSeasonPassRewardAction)
    {
        _progress = new SeasonProgressBindables(subscriptionRepository, seasonRepository, seasonPassRewardService);
        SubscriptionRepository = subscriptionRepository;
        SeasonRepository = seasonRepository;
        SeasonPassRewardService = seasonPassRewardService;
        ClaimSeasonPassRewardAction = claimSeasonPassRewardAction;
    }

    public Bindable<DateTimeOffset> EndDate => _progress.EndDate;

    public Bindable<SeasonPassType> SeasonPassSubscriptionType => _progress.SeasonPassSubscriptionType;

    public Bindable<int> SeasonPassNumber => _progress.SeasonPassNumber;

    public Bindable<TierData> TierDataInfo => _progress.TierDataInfo;

    /// <summary>Whether the season ended and the id of the season it was.</summary>
    public Bindable<(bool, string)> SeasonEnded { get; } = new();

    /// <summary>The id of the finished season whose rewards are still unclaimed.</summary>
    public Bindable<string> UnclaimedRewardsSeasonId { get; } = new();

    protected IRepository<InventoryItemSeasonPassSubscription> SubscriptionRepository { get; }

    protected IRepository<LiveOpSeason> SeasonRepository { get; }

    protected ISeasonPassRewardService SeasonPassRewardService { get; }

    protected ClaimSeasonPassRewardAction ClaimSeasonPassRewardAction { get; }

    public override Task UpdateDataAsync()
    {
        _progress.Update();
        return Task.CompletedTask;
    }

    /// <summary>While the screen shows, a season that finishes and is the latest by number ends the season on screen.</summary>
    public override void SubscribeToDataChanges()
    {
        UnsubscribeFromDataChanges();
        SeasonRepository.ItemChanged += OnSeasonChanged;
        SeasonRepository.ItemsChanged += OnSeasonsChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        SeasonRepository.ItemChanged -= OnSeasonChanged;
        SeasonRepository.ItemsChanged -= OnSeasonsChanged;
    }

    /// <summary>Offers the rewards still open in the latest finished season, when it has any.</summary>
    public void TryClaimPreviousSeasonRewards()
    {
        var season = LatestFinishedSeason();
        if (season != null && SeasonPassRewardService.GetAllUnclaimedRewards(season.Id) is { Count: > 0 })
        {
            UnclaimedRewardsSeasonId.SetPropertyValue(season.Id);
        }
    }

    /// <summary>
    /// Claims everything still open in the latest finished season in one call and answers what the reward screen
    /// shows of it; without a finished season it fails before anything is sent.
    /// </summary>
    public Task<RewardScreenData?> ClaimPreviousSeasonPassRewardsAsync()
    {
        var season = LatestFinishedSeason() ?? throw new InvalidOperationException("There is no finished season to claim the rewards of.");
        return ClaimSeasonPassRewardAction.ExecuteAsync(0, SeasonActiveStatus.Previous, season.Id);
    }

    /// <summary>The finished season that ended last; the first in the repository's order among equal end dates.</summary>
    private LiveOpSeason? LatestFinishedSeason() =>
        First(SeasonRepository.Get(season => season.EventState == LiveOpBase.LiveOpState.Finished), season => season.EndDate);

    private void OnSeasonsChanged(IEnumerable<LiveOpSeason> seasons)
    {
        foreach (var season in seasons.ToList())
        {
            OnSeasonChanged(season);
        }
    }

    private void OnSeasonChanged(LiveOpSeason season)
    {
        if (season.EventState != LiveOpBase.LiveOpState.Finished)
        {
            return;
        }
        // The next season is announced before this one ends and already carries a higher number: only seasons that
        // have begun count, or a season would never be seen to end while its successor is announced.
        var latest = First(SeasonRepository.Get(candidate => candidate.EventState is LiveOpBase.LiveOpState.InProgress or LiveOpBase.LiveOpState.Finished),
            candidate => candidate.SeasonNumber);
        if (latest == null || !string.Equals(latest.Id, season.Id, StringComparison.Ordinal))
        {
            return;
        }
        var unclaimed = SeasonPassRewardService.GetAllUnclaimedRewards(season.Id);
        SeasonEnded.SetPropertyValue((unclaimed is { Count: > 0 }, season.Id));
    }

    /// <summary>The record with the highest key, the first of them when several share it.</summary>
    private static LiveOpSeason? First<TKey>(IEnumerable<LiveOpSeason> seasons, Func<LiveOpSeason, TKey> key) where TKey : IComparable<TKey>
    {
        LiveOpSeason? best = null;
        foreach (var season in seasons)
        {
            if (best == null || key(season).CompareTo(key(best)) > 0)
            {
                best = season;
            }
        }
        return best;
    }
}

/// <summary>
/// The view model of the season pass's header and of its rewards tab: active exactly while a season runs, and
/// a season record removed while it listens ends the season on screen.
/// </summary>
public class SeasonPassSubViewModel : SubViewModel
{
    private readonly SeasonProgressBindables _progress;
    private readonly IRepository<LiveOpSeason> _seasons;

    public SeasonPassSubViewModel(
        IRepository<InventoryItemSeasonPassSubscription> subscriptionRepository,
        IRepository<LiveOpSeason> seasonRepository,
        ISeasonPassRewardService seasonPassRewardService)
    {
        _progress = new SeasonProgressBindables(subscriptionRepository, seasonRepository, seasonPassRewardService);
        _seasons = seasonRepository;
        SeasonPassRewardService = seasonPassRewardService;
    }

    public Bindable<DateTimeOffset> EndDate => _progress.EndDate;

    public Bindable<SeasonPassType> SeasonPassSubscriptionType => _progress.SeasonPassSubscriptionType;

    public Bindable<int> SeasonPassNumber => _progress.SeasonPassNumber;

    public Bindable<TierData> TierDataInfo => _progress.TierDataInfo;

    public BindableTrigger SeasonEnded { get; } = new();

    protected ISeasonPassRewardService SeasonPassRewardService { get; }

    public override Task UpdateDataAsync()
    {
        _progress.Update();
        return Task.CompletedTask;
    }

    public override void SubscribeToDataChanges()
    {
        UnsubscribeFromDataChanges();
        _seasons.ItemRemoved += OnSeasonRemoved;
        _seasons.ItemsRemoved += OnSeasonsRemoved;
    }

    public override void UnsubscribeFromDataChanges()
    {
        _seasons.ItemRemoved -= OnSeasonRemoved;
        _seasons.ItemsRemoved -= OnSeasonsRemoved;
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(_progress.ActiveSeason() != null);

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

    private void OnSeasonRemoved(LiveOpSeason season) => SeasonEnded.Trigger();

    private void OnSeasonsRemoved(IEnumerable<LiveOpSeason> seasons) => SeasonEnded.Trigger();
}

/// <summary>
/// The view model of one row of the reward track: slot 0 to n, n being the bonus bank. It shares the screen's
/// bindables and update and adds what the row shows of its slot; each row has its own, made by <see cref="Factory"/>.
/// </summary>
public class SeasonPassRewardViewModel : SeasonPassViewModel
{
    private readonly GetLurePackProductInfoAction _lurePackInfoAction;

    public SeasonPassRewardViewModel(
        IRepository<InventoryItemSeasonPassSubscription> subscriptionRepository,
        IRepository<LiveOpSeason> seasonRepository,
        GetLurePackProductInfoAction getLurePackProductInfoAction,
        ClaimSeasonPassRewardAction claimSeasonPassRewardAction,
        ISeasonPassRewardService seasonPassRewardService,
        int slotIndex)
        : base(subscriptionRepository, seasonRepository, seasonPassRewardService, claimSeasonPassRewardAction)
    {
        _lurePackInfoAction = getLurePackProductInfoAction;
        SlotIndex = slotIndex;
    }

    /// <summary>The tier index of the row, or the tier count for the bonus bank.</summary>
    public int SlotIndex { get; }

    /// <summary>The tier number shown, from 1.</summary>
    public Bindable<int> Tier { get; } = new();

    public Bindable<int> Amount { get; } = new();

    public Bindable<string> IconAddressableKey { get; } = new();

    public Bindable<string> NameLocalizationKey { get; } = new();

    /// <summary>The pass the slot asks for and the pass the player owns.</summary>
    public Bindable<(SeasonPassType Required, SeasonPassType User)> SeasonPassTypeData { get; } = new();

    /// <summary>The cards of a lure-pack reward; set only for lure packs.</summary>
    public Bindable<LurePackInfoData> LurePackInfoData { get; } = new();

    /// <summary>The run-time type of the reward's item configuration.</summary>
    public Bindable<Type> RewardType { get; } = new();

    public Bindable<int> MaxBonusBankReward { get; } = new();

    public Bindable<SeasonPassRewardDetails> RewardDetails { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var details = SeasonPassRewardService.GetRewardDetails(SlotIndex);
        if (details == null)
        {
            return;
        }
        RewardDetails.SetPropertyValue(details);
        Tier.SetPropertyValue(details.TierNumber);
        Amount.SetPropertyValue(details.RewardAmount);
        IconAddressableKey.SetPropertyValue(details.IconAddressableKey);
        NameLocalizationKey.SetPropertyValue(details.NameLocalizationKey);
        SeasonPassTypeData.SetPropertyValue((details.SeasonPassTypeRequired, details.UserSeasonPassType));
        RewardType.SetPropertyValue(details.RewardConfigType);
        MaxBonusBankReward.SetPropertyValue(details.MaxBonusBankReward);
        if (details.Reward.Config is VirtualItemLurePack lurePack && await _lurePackInfoAction.ExecuteAsync(lurePack) is { } info)
        {
            LurePackInfoData.SetPropertyValue(info);
        }
    }

    /// <summary>
    /// Claims the slot in the running season (the bank as the slot after the last tier) and answers what the
    /// reward screen shows of it; without a running season it fails before anything is sent.
    /// </summary>
    public Task<RewardScreenData?> ClaimSeasonRewardAsync()
    {
        var season = SeasonRepository.Get(candidate => candidate.EventState == LiveOpBase.LiveOpState.InProgress).SingleOrDefault()
            ?? throw new InvalidOperationException($"Season-pass slot {SlotIndex} can not be claimed: no season is in progress.");
        return ClaimSeasonPassRewardAction.ExecuteAsync(SlotIndex, SeasonActiveStatus.Active, season.Id);
    }

    /// <summary>Makes the row view model of a slot.</summary>
    public class Factory
    {
        private readonly IRepository<InventoryItemSeasonPassSubscription> _subscriptions;
        private readonly IRepository<LiveOpSeason> _seasons;
        private readonly GetLurePackProductInfoAction _lurePackInfoAction;
        private readonly ClaimSeasonPassRewardAction _claimAction;
        private readonly ISeasonPassRewardService _rewardService;

        public Factory(
            IRepository<InventoryItemSeasonPassSubscription> subscriptionRepository,
            IRepository<LiveOpSeason> seasonRepository,
            GetLurePackProductInfoAction getLurePackProductInfoAction,
            ClaimSeasonPassRewardAction claimSeasonPassRewardAction,
            ISeasonPassRewardService seasonPassRewardService)
        {
            _subscriptions = subscriptionRepository;
            _seasons = seasonRepository;
            _lurePackInfoAction = getLurePackProductInfoAction;
            _claimAction = claimSeasonPassRewardAction;
            _rewardService = seasonPassRewardService;
        }

        public virtual SeasonPassRewardViewModel Create(int slotIndex) =>
            new(_subscriptions, _seasons, _lurePackInfoAction, _claimAction, _rewardService, slotIndex);
    }
}

/// <summary>
/// The view model of the popup that offers the unclaimed rewards of a finished season: the regular rewards as
/// (amount, picture) pairs, or the bank alone when the bank is among them. One for the whole game; the popup
/// shows only when asked, never by itself.
/// </summary>
public class ClaimPreviousSeasonRewardViewModel : SubViewModel
{
    private readonly ISeasonPassRewardService _rewardService;
    private string? _seasonId;

    public ClaimPreviousSeasonRewardViewModel(ISeasonPassRewardService seasonPassRewardService) => _rewardService = seasonPassRewardService;

    public Bindable<List<(int Amount, string IconAddressableKey)>> UnclaimedRegularRewards { get; } = new();

    public BindableTrigger UnclaimedBankReward { get; } = new();

    /// <summary>What the bank holds, set before <see cref="UnclaimedBankReward"/> fires.</summary>
    public int BankRewardAmount { get; private set; }

    public void SetSeasonId(string seasonId) => _seasonId = seasonId;

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        if (_seasonId == null)
        {
            throw new InvalidOperationException("Season ID must be set before updating data.");
        }
        var rewards = _rewardService.GetAllUnclaimedRewards(_seasonId);
        if (rewards == null)
        {
            return;
        }
        if (rewards.FirstOrDefault(reward => reward.IsBonusBank) is { } bank)
        {
            BankRewardAmount = bank.RewardAmount;
            UnclaimedBankReward.Trigger();
            return;
        }
        UnclaimedRegularRewards.SetPropertyValue(rewards.Select(reward => (reward.RewardAmount, reward.IconAddressableKey)).ToList());
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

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
