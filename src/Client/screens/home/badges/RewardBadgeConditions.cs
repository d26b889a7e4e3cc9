/*
 * Decides whether home-screen badges for seasons, challenges, leagues, region progress and the
 * shop's free pack should show. Each evaluation reads the repositories afresh and treats missing
 * records as nothing to claim. The conditions for new challenges, progress rewards and the free
 * pack also subscribe to a repository in their constructor, so they must be disposed to end the
 * subscription. Their change signal carries no answer: a listener has to call IsConditionMetAsync
 * again. The free pack signals after a wait for its unlock time, the other two at once through
 * BadgeSignals.
 */
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using Player;
using Tidecall.Engine.Tasks;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using static TidecallClient.Data.Runtime.ChallengeInfoData;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Screens.Home.Badges;

/// <summary>A tier of the running season pass can be claimed.</summary>
public class BadgeConditionSeasonPassReward : BadgeConditionBase
{
    private readonly IRepository<LiveOpSeason> _seasonRepository;
    private readonly IRepository<InventoryItemSeasonPassSubscription> _subscriptionRepository;

    public BadgeConditionSeasonPassReward(IRepository<LiveOpSeason> seasonRepository, IRepository<InventoryItemSeasonPassSubscription> subscriptionRepository)
    {
        _seasonRepository = seasonRepository;
        _subscriptionRepository = subscriptionRepository;
    }

    /// <summary>Without a subscription a free first tier counts; the bonus bank after the last tier does not.</summary>
    public override Task<bool> IsConditionMetAsync()
    {
        var season = _seasonRepository.GetSingleOrDefault(candidate => candidate.EventState == LiveOpState.InProgress);
        if (season == null)
        {
            return Task.FromResult(false);
        }
        // Two records are enough to tell none, one and several apart, so the rest need not be
        // listed.
        var subscriptions = _subscriptionRepository.Get(candidate => candidate.SeasonEventId == season.Id).Take(2).ToList();
        if (subscriptions.Count > 1)
        {
            throw new InvalidOperationException($"Season \"{season.Id}\" has more than one pass subscription.");
        }
        // A season without configuration gets an empty list, which makes both branches below
        // answer false.
        var tiers = season.Config?.Tiers ?? [];
        if (subscriptions.Count == 0)
        {
            // A first tier that needs 0 tokens lights the badge, one that needs 10 does not; later
            // tiers are not examined.
            return Task.FromResult(tiers.Count > 0 && tiers[0].TokensRequired == 0);
        }
        var subscription = subscriptions[0];
        // Asks the subscription about each tier by position: 30 tiers mean indexes 0 to 29, and
        // index 30 is not asked.
        return Task.FromResult(Enumerable.Range(0, tiers.Count).Any(subscription.IsRewardAtIndexClaimable));
    }
}

/// <summary>A challenge of the running season is completed and its reward waits.</summary>
public class BadgeConditionChallengeReward : BadgeConditionBase
{
    private readonly IRepository<LiveOpSeason> _seasonRepository;
    private readonly IRepository<ChallengeInfoData> _challengeRepository;

    public BadgeConditionChallengeReward(IRepository<LiveOpSeason> seasonRepository, IRepository<ChallengeInfoData> challengeRepository)
    {
        _seasonRepository = seasonRepository;
        _challengeRepository = challengeRepository;
    }

    public override async Task<bool> IsConditionMetAsync()
    {
        // The running season is a gate: without one, the challenges are not queried. Once it is
        // passed, challenges are judged by their state alone, with no comparison to the season's
        // id.
        if (!(await _seasonRepository.GetAsync(season => season.EventState == LiveOpState.InProgress)).Any())
        {
            return false;
        }
        return (await _challengeRepository.GetAsync(_ => true)).Any(challenge => challenge.CurrentState == ChallengeStatus.Completed);
    }
}

/// <summary>An active challenge of the running season has not been seen yet; it follows the seen marks as they are added.</summary>
public class BadgeConditionNewChallenges : BadgeConditionBase
{
    /// <summary>
    /// A record stored under a challenge's id is the mark that the challenge was seen; its content
    /// is not read here.
    /// </summary>
    private readonly IRepository<LocalChallengeData> _localChallengeRepository;
    private readonly IRepository<LiveOpSeason> _seasonRepository;
    private readonly IRepository<ChallengeInfoData> _challengeRepository;
    private readonly ILogger _logger;

    public BadgeConditionNewChallenges(IRepository<LocalChallengeData> localChallengeRepository, IRepository<LiveOpSeason> seasonRepository,
        IRepository<ChallengeInfoData> challengeRepository, ILogger logger)
    {
        _localChallengeRepository = localChallengeRepository;
        _seasonRepository = seasonRepository;
        _challengeRepository = challengeRepository;
        _logger = logger;
        // Lasts until Dispose removes the same handler.
        _localChallengeRepository.ItemsAdded += OnItemsAdded;
    }

    public override async Task<bool> IsConditionMetAsync()
    {
        if (!(await _seasonRepository.GetAsync(season => season.EventState == LiveOpState.InProgress)).Any())
        {
            return false;
        }
        // Stops at the first active challenge without a seen mark. With three active and two
        // marked the answer is true; with all marked, or none active, it is false.
        foreach (var challenge in await _challengeRepository.GetAsync(candidate => candidate.CurrentState == ChallengeStatus.Active))
        {
            if (!await _localChallengeRepository.ContainsAsync(challenge.Id))
            {
                return true;
            }
        }
        return false;
    }

    public override void Dispose()
    {
        _localChallengeRepository.ItemsAdded -= OnItemsAdded;
        base.Dispose();
    }

    /// <summary>
    /// The added items are not inspected, so any new mark raises the signal, even if the answer
    /// stays the same. Changes to seasons or challenges do not raise it.
    /// </summary>
    internal void OnItemsAdded(IEnumerable<LocalChallengeData> items) => BadgeSignals.Raise(OnConditionChanged, _logger);
}

/// <summary>A league reward of the running league waits at its point.</summary>
public class BadgeConditionRankedReward : BadgeConditionBase
{
    private readonly IRepository<LiveOpLeague> _leagueRepository;
    private readonly IRepository<UserLeagueRecord> _leagueRecordRepository;
    private readonly IRepository<RankedModeConfig> _rankedConfigRepository;

    public BadgeConditionRankedReward(IRepository<LiveOpLeague> leagueRepository, IRepository<UserLeagueRecord> leagueRecordRepository,
        IRepository<RankedModeConfig> rankedConfigRepository)
    {
        _leagueRepository = leagueRepository;
        _leagueRecordRepository = leagueRecordRepository;
        _rankedConfigRepository = rankedConfigRepository;
    }

    /// <summary>
    /// Running league, league record and ranked configuration are checked in turn, and the first
    /// one missing answers false without querying the next. Of several records or configurations,
    /// the first is used.
    /// </summary>
    public override async Task<bool> IsConditionMetAsync()
    {
        if (!(await _leagueRepository.GetAsync(league => league.EventState == LiveOpState.InProgress)).Any())
        {
            return false;
        }
        var record = (await _leagueRecordRepository.GetAsync(_ => true)).FirstOrDefault();
        if (record == null)
        {
            return false;
        }
        var config = (await _rankedConfigRepository.GetAsync(_ => true)).FirstOrDefault();
        if (config == null)
        {
            return false;
        }
        var ranks = config.Ranks.Select(rank => rank.Rank).ToHashSet();
        // Both tests must hold for the same reward: one at position 1 whose rank is not configured
        // does not count, nor does one at position 2 with a configured rank.
        return record.RewardsToCollect.Any(reward => reward.RewardPointPosition == 1 && ranks.Contains(reward.Rank));
    }
}

/// <summary>A location progress reward has been reached and not claimed; it follows changes of the progress record.</summary>
public class BadgeConditionProgressReward : BadgeConditionBase
{
    private readonly IRepository<UserRegionsProgress> _regionsProgressRepository;
    private readonly ILogger _logger;

    public BadgeConditionProgressReward(IRepository<UserRegionsProgress> regionsProgressRepository, ILogger logger)
    {
        _regionsProgressRepository = regionsProgressRepository;
        _logger = logger;
        _regionsProgressRepository.ItemChanged += OnRegionProgressChanged;
    }

    public override async Task<bool> IsConditionMetAsync()
    {
        var progress = (await _regionsProgressRepository.GetAsync(_ => true)).FirstOrDefault();
        // Either kind of progress in any region is enough. The comparison with true turns the null
        // from a missing record or missing statistics into false.
        return progress?.RegionStats?.Any(stats => IsClaimable(stats.UnlockedFishProgress) || IsClaimable(stats.UnlockedMaxFishLvlProgress)) == true;
    }

    public override void Dispose()
    {
        _regionsProgressRepository.ItemChanged -= OnRegionProgressChanged;
        base.Dispose();
    }

    /// <summary>
    /// The changed record is not used; the next evaluation reads the repository again.
    /// </summary>
    internal void OnRegionProgressChanged(UserRegionsProgress userRegionsProgress) => BadgeSignals.Raise(OnConditionChanged, _logger);

    /// <summary>
    /// Reaching the target is enough: 5 of 5 unclaimed is claimable, 4 of 5 is not, and a claimed
    /// reward no longer counts whatever the progress.
    /// </summary>
    private static bool IsClaimable(RegionProgress? progress) =>
        progress != null && progress.CurrentProgress >= progress.TargetProgress && !progress.RewardClaimed;
}

/// <summary>The shop's free pack is ready; after each change of the pack it waits, frame by frame, for the new unlock time.</summary>
public class BadgeConditionShopFreePackReady : BadgeConditionBase
{
    private readonly IRepository<UserShopFreePack> _shopFreePackRepository;
    private readonly ITimeSynchronizationService _timeService;
    private readonly ILogger _logger;
    /// <summary>
    /// May be left out for a condition that is merely evaluated; a pack change needs it, and
    /// without it the handler logs an error instead of waiting.
    /// </summary>
    private readonly FrameScheduler? _frames;
    /// <summary>
    /// Belongs to the newest wait, which is how an older one can tell that it was replaced.
    /// </summary>
    private CancellationTokenSource? _cts;

    public BadgeConditionShopFreePackReady(IRepository<UserShopFreePack> shopFreePackRepository, ITimeSynchronizationService timeService, ILogger logger,
        FrameScheduler? frames = null)
    {
        _shopFreePackRepository = shopFreePackRepository;
        _timeService = timeService;
        _logger = logger;
        _frames = frames;
        _shopFreePackRepository.ItemChanged += OnItemChanged;
    }

    /// <summary>Whether a wait for an unlock is running.</summary>
    internal bool IsWaiting => _cts != null;

    public override async Task<bool> IsConditionMetAsync()
    {
        var packs = (await _shopFreePackRepository.GetAsync(_ => true)).Take(2).ToList();
        if (packs.Count > 1)
        {
            throw new InvalidOperationException("More than one shop free pack is stored.");
        }
        return packs.Count == 1 && IsUnlocked(packs[0]);
    }

    /// <summary>
    /// The comparison is strict: a pack that unlocks at 100 is still locked at 100 and open at 101.
    /// </summary>
    public bool IsUnlocked(UserShopFreePack data) => data.UnlockTimetamp < _timeService.CurrentTimeStamp;

    public override void Dispose()
    {
        // Unsubscribing comes first, so that no later change starts a new wait after the running
        // one is released.
        _shopFreePackRepository.ItemChanged -= OnItemChanged;
        ReleaseWait();
        base.Dispose();
    }

    internal async Task OnFreePackItemChangedAsync(UserShopFreePack data)
    {
        // Cancels the previous wait first, so an outdated unlock time does not go on being polled
        // beside the new one.
        ReleaseWait();
        var source = new CancellationTokenSource();
        _cts = source;
        try
        {
            var frames = _frames ?? throw new InvalidOperationException("The free-pack badge waits on the frame loop, which it was not given.");
            // Polls the record that came with the change, not the repository; a later change
            // arrives as its own call with its own record.
            await frames.WaitUntil(() => IsUnlocked(data), source.Token);
            // The field is cleared just when it still holds this wait's source. If a newer change
            // has replaced it, clearing would leave that newer wait with nothing to cancel it by,
            // and this source was already disposed by ReleaseWait.
            if (ReferenceEquals(_cts, source))
            {
                _cts = null;
                source.Dispose();
            }
            // Raised inside the try, so a failing listener is logged here and does not escape.
            OnConditionChanged?.Invoke();
        }
        catch (OperationCanceledException)
        {
            // Replaced by a newer change or ended with the condition.
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
    }

    private void OnItemChanged(UserShopFreePack data) => OnFreePackItemChangedAsync(data).Forget(_logger, "BadgeConditionShopFreePackReady.OnFreePackItemChangedAsync");

    private void ReleaseWait()
    {
        if (_cts is { } running)
        {
            // Cleared before Cancel, because cancelling can run callbacks at once, and they must
            // not find the old source still in place. It also makes a second release do nothing.
            _cts = null;
            running.Cancel();
            running.Dispose();
        }
    }
}

/// <summary>How a condition raises its change signal from a notification: a failing listener is logged, never thrown back.</summary>
internal static class BadgeSignals
{
    public static void Raise(Action? onConditionChanged, ILogger logger)
    {
        try
        {
            // No listener means nothing happens. An exception stops here, so it does not travel
            // back into the repository notification that led to this call.
            onConditionChanged?.Invoke();
        }
        catch (Exception error)
        {
            logger.LogUnhandledException(error);
        }
    }
}
