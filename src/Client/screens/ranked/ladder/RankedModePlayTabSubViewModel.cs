/*
 * Turns stored ranked data into ladder rows and passes on the events its view binds to.
 * UpdateDataAsync picks one league; a running one leads through SetInProgressLiveOpLeague, which
 * loads the achievements, to SetPlayModeDataAsync, which loads the configuration and the league
 * record and has PublishLadder build and publish the rows. The achievements must be loaded before
 * a build, because the rank milestones read them from a field. While subscribed, it copies new
 * reward data and duel requests into bindable properties. Steps count from 1 across all ranks, so
 * a player with 4 trophies stands on step 5.
 */
using System.Globalization;
using System.Text;
using BackendAPI.Domain.Entities;
using InGameMessages;
using InGameMessages.Messages;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM.RankedModeScreen.DataModels;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;
using LadderItemType = UI.MVVM.RankedModeScreen.DataModels.RankedModeLadderItem.LadderItemType;

namespace UI.MVVM.RankedModeScreen.SubViewModels;

/// <summary>
/// The ranked screen's play tab: builds the player's ladder from the rank configuration and the league record,
/// from the lowest rank's first step at the bottom to the highest rank's last step at the top, publishes the
/// player's row one frame after the list so the list has laid out before it scrolls, and collects rewards.
/// </summary>
public class RankedModePlayTabSubViewModel : SubViewModel
{
    private const string AchievementIdPrefix = "rma_r";
    private const string AchievementIdSuffix = "_p1";

    private readonly List<RankedModeLadderItem> _ladderItems = new();
    private readonly StringBuilder _achievementId = new();
    private readonly IRepository<RankedModeConfig> _rankedModeConfigs;
    private readonly IRepository<UserLeagueRecord> _leagueRecords;
    private readonly IRepository<LiveOpLeague> _leagues;
    private readonly IRepository<RewardScreenData> _rewardScreenData;
    private readonly IRepository<UserRankModeAchievement> _achievementRecords;
    private readonly CollectRankedModeRewardAction _collectRankedModeRewardAction;
    private readonly FrameScheduler _frames;
    /// <summary>
    /// Snapshot that RankMilestone reads; until SetInProgressLiveOpLeague has filled it, no
    /// achievement counts as collected.
    /// </summary>
    private IReadOnlyList<UserRankModeAchievement> _achievements = [];

    public RankedModePlayTabSubViewModel(IRepositoryFactory repositoryFactory, CollectRankedModeRewardAction collectRankedModeRewardAction, FrameScheduler frames)
    {
        _rankedModeConfigs = repositoryFactory.RepositoryOf<RankedModeConfig>();
        _leagueRecords = repositoryFactory.RepositoryOf<UserLeagueRecord>();
        _leagues = repositoryFactory.RepositoryOf<LiveOpLeague>();
        _rewardScreenData = repositoryFactory.RepositoryOf<RewardScreenData>();
        _achievementRecords = repositoryFactory.RepositoryOf<UserRankModeAchievement>();
        _collectRankedModeRewardAction = collectRankedModeRewardAction;
        _frames = frames;
    }

    /// <summary>No league is running: the tab leaves the screen.</summary>
    public BindableTrigger NoActiveLiveOpLeague { get; } = new();

    /// <summary>The ladder, top step first.</summary>
    public BindableList<RankedModeLadderItem> RankedModeLadderItems { get; } = new();

    public BindableList<UserRankModeAchievement> UserRankModeAchievements { get; } = new();

    /// <summary>Rewards just collected, to present on the reward screen.</summary>
    public Bindable<RewardScreenData> RewardScreenData { get; } = new();

    /// <summary>Index of the player's row, one frame after each build.</summary>
    public Bindable<int> PlayerPosition { get; } = new();

    /// <summary>
    /// Follows the flag of the latest DuelRequestedMessage, false as well as true, while the
    /// message listener is registered.
    /// </summary>
    public Bindable<bool> RequestedDuel { get; } = new();

    public override async Task UpdateDataAsync()
    {
        // StateKey puts a running league before all others, and within one state the latest start
        // date wins. An upcoming league is therefore picked only when none is in progress.
        var league = (await _leagues.GetAsync(_ => true))
            .OrderBy(candidate => StateKey(candidate.EventState))
            .ThenByDescending(candidate => candidate.StartDate)
            .FirstOrDefault();
        // An Awaiting league matches no case, so the tab is neither told to leave nor given a new
        // ladder.
        switch (league?.EventState)
        {
            case null or LiveOpState.Upcoming or LiveOpState.Finished:
                NoActiveLiveOpLeague.Trigger();
                break;
            case LiveOpState.InProgress:
                await SetInProgressLiveOpLeague(league);
                break;
        }
    }

    /// <summary>
    /// The league is only checked for null; the rows come from the configuration and the league
    /// record. Achievements are loaded first because the build started below reads them.
    /// </summary>
    public async Task SetInProgressLiveOpLeague(LiveOpLeague league)
    {
        ArgumentNullException.ThrowIfNull(league);
        _achievements = (await _achievementRecords.GetAsync(_ => true)).ToList();
        // The bound list is given a separate copy, so changing it cannot alter the snapshot the
        // milestones are built from.
        UserRankModeAchievements.UpdateList(_achievements.ToList());
        await SetPlayModeDataAsync();
    }

    public async Task SetPlayModeDataAsync()
    {
        // SingleOrDefault itself throws when there is more than one configuration; the message
        // here covers only the empty case.
        var config = (await _rankedModeConfigs.GetAsync(_ => true)).SingleOrDefault()
            ?? throw new InvalidOperationException("The ranked configuration is missing.");
        // The record with the highest League value is used when several are stored.
        var record = (await _leagueRecords.GetAsync(_ => true)).OrderBy(candidate => candidate.League).LastOrDefault()
            ?? throw new InvalidOperationException("The player has no league record.");

        // A failed build throws here, before PlayerPosition is set, so the view gets no new
        // position to scroll to.
        var position = PublishLadder(config, record);
        await _frames.NextFrame();
        PlayerPosition.SetPropertyValue(position);
    }

    /// <summary>Builds the ladder, merges it into the bound list and answers the index of the player's row (0 without one).</summary>
    internal int PublishLadder(RankedModeConfig config, UserLeagueRecord record)
    {
        // Built into a fresh list first: a configuration fault leaves the working list and the shown ladder as they were.
        var rows = BuildLadder(config, record);
        _ladderItems.Clear();
        _ladderItems.AddRange(rows);
        RankedModeLadderItems.UpdateList(_ladderItems);
        // The type alone is not enough, since StepType also gives MyPosition to the checkpoint
        // step; the trophies comparison singles out the player's own. FindIndex answers -1 when no
        // row fits, which becomes 0, the top row.
        var playerRow = _ladderItems.FindIndex(row => row.Trophies == record.Trophies + 1 && row.ItemType == LadderItemType.MyPosition);
        return Math.Max(0, playerRow);
    }

    /// <summary>Errors reach the caller.</summary>
    public Task CollectRewardAsync(List<string> rewardIDs) => _collectRankedModeRewardAction.ExecuteAsync(rewardIDs);

    /// <summary>
    /// Only writes the record to the repository; the ladder on display stays as it is until
    /// SetPlayModeDataAsync runs again.
    /// </summary>
    public async Task UpdateDataFromExceptionPayloadAsync(UserLeagueRecord leagueRecord) => await _leagueRecords.UpdateAsync(leagueRecord);

    /// <summary>
    /// Removing the handlers first keeps a repeated call from handling each added reward twice.
    /// </summary>
    public override void SubscribeToDataChanges()
    {
        UnsubscribeFromDataChanges();
        _rewardScreenData.ItemAdded += OnRewardClaimed;
        MessageManager.Instance.RegisterListener<DuelRequestedMessage>(OnDuelRequested, 0);
    }

    public override void UnsubscribeFromDataChanges()
    {
        _rewardScreenData.ItemAdded -= OnRewardClaimed;
        MessageManager.Instance.UnregisterListener<DuelRequestedMessage>(OnDuelRequested);
    }

    /// <summary>
    /// Last link of a collection: reward data added to the repository arrives here, and setting the
    /// property lets the bound view open the reward screen.
    /// </summary>
    public void OnRewardClaimed(RewardScreenData rewardScreenData) => RewardScreenData.SetPropertyValue(rewardScreenData);

    /// <summary>
    /// Answers false without any lookup, and the four status listener hooks below are empty, so
    /// this tab does nothing of its own on a status change.
    /// </summary>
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

    private void OnDuelRequested(DuelRequestedMessage message) => RequestedDuel.SetPropertyValue(message.IsDuelRequested);

    private static int StateKey(LiveOpState state) => state switch
    {
        LiveOpState.InProgress => 1,
        LiveOpState.Upcoming => 2,
        LiveOpState.Awaiting => 3,
        LiveOpState.Finished => 4,
        _ => 5,
    };

    /// <summary>The ladder top step first; on a step with two rows the step row stands above the milestone.</summary>
    private List<RankedModeLadderItem> BuildLadder(RankedModeConfig config, UserLeagueRecord record)
    {
        // Relies on the configuration listing its ranks from lowest to highest, as nothing sorts
        // them here. Two ranks of 3 positions each take steps 1 to 3 and 4 to 6, so the second
        // rank's position 2 is step 3 + 2 = 5.
        var rows = new List<RankedModeLadderItem>();
        var rewardsToCollect = record.RewardsToCollect.ToList();
        var rankCount = config.Ranks.Count;
        var step = 0;
        foreach (var rank in config.Ranks)
        {
            var milestoneStep = step + 1;
            rows.Add(RankMilestone(rank, milestoneStep, record, rewardsToCollect));
            // The rank whose number equals the rank count gets no step row beside its milestone.
            // With ranks numbered 1 to 3, ranks 1 and 2 have both rows at their first position and
            // rank 3 has the milestone alone.
            if (rank.Rank < rankCount)
            {
                rows.Add(StepRow(rank.Rank, 1, milestoneStep, record));
            }
            // Starts at 2 because the milestone already covers position 1.
            for (var position = 2; position <= rank.PositionsCount; position++)
            {
                AddPositionRows(rows, rank, position, step + position, record, rewardsToCollect);
            }
            // A rank with a positions count of 0 still has its milestone, so it must use up one
            // step; otherwise the next rank's milestone would get the same step number.
            step += Math.Max(1, rank.PositionsCount);
        }
        // Rows were added from the bottom up, with the reward row before its step row, so one
        // reversal settles both the ladder's order and the order within a step.
        rows.Reverse();
        return rows;
    }

    /// <summary>
    /// Builds the row for a rank's first position. Unlike later positions, it must have exactly one
    /// reward point holding at least one reward, and a breach ends the whole build.
    /// </summary>
    private RankedModeLadderItem RankMilestone(RankedModeConfig.SoloRank rank, int step, UserLeagueRecord record,
        List<UserLeagueRecord.CollectableReward> rewardsToCollect)
    {
        var points = rank.RewardPoints.Where(point => point.Position == 1).ToList();
        if (points.Count != 1)
        {
            throw new InvalidOperationException($"Rank {rank.Rank} needs exactly one reward point at its first position, not {points.Count}.");
        }
        var point = points[0];
        if (point.Rewards.Count == 0)
        {
            throw new InvalidOperationException($"The first reward point of rank {rank.Rank} has no rewards.");
        }
        var achievementId = AchievementIdOf(rank.Rank);
        // Once the achievement reward is collected, the row is built without it and shows only the
        // regular reward.
        var achievementCollected = _achievements.Any(achievement =>
            string.Equals(achievement.AchievementId, achievementId, StringComparison.Ordinal) && achievement.CollectedAchievementReward);
        var achievementEntry = CollectableEntry(rewardsToCollect, rank.Rank, 1, isAchievementReward: true);
        var regularEntry = CollectableEntry(rewardsToCollect, rank.Rank, 1, isAchievementReward: false);
        // True when nothing is waiting to be collected, but also for a step the player has not
        // reached: with 2 trophies, step 4 gives 3 < 4. So true does not prove that the reward was
        // received.
        var collected = (achievementEntry is null && regularEntry is null) || record.Trophies + 1 < step;
        return Row(rank.Rank, step, 1, record, achievementCollected ? null : point.AchievementReward, point.Rewards[0],
            achievementEntry?.Id ?? string.Empty, regularEntry?.Id ?? string.Empty, collected, LadderItemType.RankReward);
    }

    /// <summary>
    /// Adds one plain step row, or a reward row followed by a step row when the position has a
    /// reward. More than one reward point at a position throws.
    /// </summary>
    private void AddPositionRows(List<RankedModeLadderItem> rows, RankedModeConfig.SoloRank rank, int position, int step, UserLeagueRecord record,
        List<UserLeagueRecord.CollectableReward> rewardsToCollect)
    {
        var points = rank.RewardPoints.Where(point => point.Position == position).ToList();
        if (points.Count > 1)
        {
            throw new InvalidOperationException($"Rank {rank.Rank} has {points.Count} reward points at position {position}.");
        }
        // A reward point with an empty reward list is treated like no point at all here, whereas a
        // rank's first position rejects it.
        var reward = points.Count == 1 ? points[0].Rewards.FirstOrDefault() : null;
        var entry = CollectableEntry(rewardsToCollect, rank.Rank, position, isAchievementReward: false);
        // A reward row stays RegularReward even on the player's own step; the step row added after
        // it then carries MyPosition.
        var itemType = reward is null ? StepType(step, record) : LadderItemType.RegularReward;
        var collected = entry is null || record.Trophies + 1 < step;
        // The regular reward id is null when there is no entry to collect, while milestones use an
        // empty string in that case.
        rows.Add(Row(rank.Rank, step, position, record, null, reward, string.Empty, entry?.Id, collected, itemType));
        if (reward is not null)
        {
            rows.Add(StepRow(rank.Rank, position, step, record));
        }
    }

    private static RankedModeLadderItem StepRow(int rank, int position, int step, UserLeagueRecord record) =>
        Row(rank, step, position, record, null, null, string.Empty, string.Empty, false, StepType(step, record));

    /// <summary>
    /// Two steps can be marked: with 6 trophies and a checkpoint of 4, steps 7 and 5 both become
    /// MyPosition.
    /// </summary>
    private static LadderItemType StepType(int step, UserLeagueRecord record) =>
        record.Trophies + 1 == step || record.SoloRankCheckpointTrophies + 1 == step ? LadderItemType.MyPosition : LadderItemType.Step;

    private static RankedModeLadderItem Row(int rank, int step, int position, UserLeagueRecord record, VirtualItemReference? achievementReward,
        VirtualItemReference? regularReward, string achievementRewardId, string? regularRewardId, bool collected, LadderItemType itemType) =>
        new(rank.ToString(CultureInfo.InvariantCulture), step, rank, position, record.Trophies, record.SoloRankCheckpointTrophies, achievementReward,
            regularReward, achievementRewardId, regularRewardId, collected, itemType);

    /// <summary>
    /// Finds the waiting reward for one position; the flag keeps an achievement reward apart from a
    /// regular one at the same place. No match gives null, and several throw rather than pick one.
    /// </summary>
    private static UserLeagueRecord.CollectableReward? CollectableEntry(List<UserLeagueRecord.CollectableReward> rewardsToCollect, int rank, int position,
        bool isAchievementReward)
    {
        var matches = rewardsToCollect.Where(entry =>
            entry.Rank == rank && entry.RewardPointPosition == position && entry.IsAchievementReward == isAchievementReward).ToList();
        return matches.Count switch
        {
            0 => null,
            1 => matches[0],
            _ => throw new InvalidOperationException($"{matches.Count} collectable rewards match rank {rank}, position {position}."),
        };
    }

    private string AchievementIdOf(int rank)
    {
        // The builder is shared between calls, so it must be emptied first. Rank 3 gives
        // "rma_r3_p1".
        _achievementId.Clear();
        _achievementId.Append(AchievementIdPrefix).Append(rank.ToString(CultureInfo.InvariantCulture)).Append(AchievementIdSuffix);
        return _achievementId.ToString();
    }
}
