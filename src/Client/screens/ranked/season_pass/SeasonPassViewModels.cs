using Kavel.Actions;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services.Models;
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
/// bindables and update; each row has its own, made by <see cref="Factory"/>.
/// </summary>
public class SeasonPassRewardViewModel : SeasonPassViewModel
{
    public SeasonPassRewardViewModel(
        IRepository<InventoryItemSeasonPassSubscription> subscriptionRepository,
        IRepository<LiveOpSeason> seasonRepository,
        ISeasonPassRewardService seasonPassRewardService,
        ClaimSeasonPassRewardAction claimSeasonPassRewardAction,
        int slotIndex)
        : base(subscriptionRepository, seasonRepository, seasonPassRewardService, claimSeasonPassRewardAction) =>
        SlotIndex = slotIndex;

    /// <summary>The tier index of the row, or the tier count for the bonus bank.</summary>
    public int SlotIndex { get; }

    /// <summary>Makes the row view model of a slot.</summary>
    public class Factory
    {
        private readonly IRepository<InventoryItemSeasonPassSubscription> _subscriptions;
        private readonly IRepository<LiveOpSeason> _seasons;
        private readonly ISeasonPassRewardService _rewardService;
        private readonly ClaimSeasonPassRewardAction _claimAction;

        public Factory(
            IRepository<InventoryItemSeasonPassSubscription> subscriptionRepository,
            IRepository<LiveOpSeason> seasonRepository,
            ISeasonPassRewardService seasonPassRewardService,
            ClaimSeasonPassRewardAction claimSeasonPassRewardAction)
        {
            _subscriptions = subscriptionRepository;
            _seasons = seasonRepository;
            _rewardService = seasonPassRewardService;
            _claimAction = claimSeasonPassRewardAction;
        }

        public virtual SeasonPassRewardViewModel Create(int slotIndex) =>
            new(_subscriptions, _seasons, _rewardService, _claimAction, slotIndex);
    }
}
