/*
 * Serves the ranked mode's board and pays out its league rewards. The board request only reads: it
 * takes the standings of the league running at the clock's current time, narrows them, finds the
 * caller and cuts a page. The collect request does its checking, granting and record keeping
 * inside one state update, and refuses a bad request by throwing. Both work on the signed-in
 * player's id from the call, and both leave the league rules to shared helpers.
 */
using SharedContracts.DTOs;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// "GetRankedModeData": one page of the running league's board (<see cref="LeagueBoard"/>), with the caller's place
/// (from 1, −1 without a record of the run) and the caller's rank achievements.
/// </summary>
internal sealed class GetRankedModeDataFunction(GameDataStore data, PlayerStates states, TimeProvider clock)
    : CloudFunction<GetRankedModeDataRequest, GetRankedModeDataResponse>
{
    /// <summary>
    /// Largest page a request may ask for; a higher count is refused, not cut down to this.
    /// </summary>
    public const int MaxCount = 100;

    public override string Name => "GetRankedModeData";

    protected override Task<GetRankedModeDataResponse> ExecuteAsync(GetRankedModeDataRequest request, FunctionCall call, CancellationToken cancellation)
    {
        // A missing league passes, since comparing null with 0 is false, and then means no league
        // filter. A count of 0 also passes and gives an empty page with the place and achievements
        // still filled in.
        if (request.Offset < 0 || request.Count < 0 || request.Count > MaxCount || request.League < 0)
        {
            throw new InvalidRequestException();
        }
        var player = call.PlayerId!.Value;
        // The list is copied inside the read, so the answer does not hold the state's own list.
        var achievements = states.Read(player, state => state.RankModeAchievements.ToList());
        var standings = LeagueBoard.Standings(data, states, LeagueStandings.RunningLeague(data, clock.GetUtcNow())?.Id)
            .Where(record => request.League is not { } league || record.League == league)
            .ToList();
        // Searched after the league filter but before paging, so the place counts within the
        // chosen league whatever page is asked for: index 4 gives place 5 even when offset 20
        // skips that record.
        var place = standings.FindIndex(record => record.UserId == player);
        var page = standings.Skip(request.Offset).Take(request.Count).ToList();
        return Task.FromResult(new GetRankedModeDataResponse(page, place < 0 ? -1 : place + 1, achievements));
    }
}

/// <summary>
/// "CollectRankedModeReward": grants the named rewards waiting in the player's league record, all in one change or
/// none: each id must be waiting (one collected before is <see cref="LeagueRewardAlreadyCollectedException"/>, any
/// other an invalid request). Collected entries leave the record, an achievement reward marks its rank's
/// achievement collected, and the answer lists what was granted with the record after it.
/// </summary>
internal sealed class CollectRankedModeRewardFunction(PlayerStates states, StoreGrants grants, TimeProvider clock)
    : CloudFunction<CollectRankedModeRewardRequest, CollectRankedModeRewardResponse>
{
    public override string Name => "CollectRankedModeReward";

    protected override Task<CollectRankedModeRewardResponse> ExecuteAsync(CollectRankedModeRewardRequest request, FunctionCall call,
        CancellationToken cancellation)
    {
        var ids = request.RewardIds;
        // Repeated ids must be refused here: the lookup below does not use up entries, so the same
        // id twice would be granted twice.
        if (ids is not { Count: > 0 } || ids.Distinct().Count() != ids.Count)
        {
            throw new InvalidRequestException();
        }
        var now = clock.GetUtcNow();
        var response = states.Update(call.PlayerId!.Value, state =>
        {
            var record = state.LeagueRecord;
            var waiting = record?.RewardsToCollect ?? [];
            var collecting = new List<CollectableRewardDto>();
            // Every id is checked before the first grant, so one bad id throws while the state is
            // still untouched.
            foreach (var id in ids)
            {
                if (waiting.FirstOrDefault(entry => entry.Id == id) is { } entry)
                {
                    collecting.Add(entry);
                }
                else if (state.CollectedLeagueRewardIds.Contains(id))
                {
                    throw new LeagueRewardAlreadyCollectedException();
                }
                else
                {
                    throw new InvalidRequestException();
                }
            }
            var granted = new List<ClaimedRewardDataDto.RewardItemDto>();
            foreach (var entry in collecting)
            {
                // An entry without a reward is still collected; it just adds nothing to the
                // granted list.
                if (entry.RewardDto is { } reward)
                {
                    granted.Add(grants.Grant(state, reward, now));
                }
                if (entry.IsAchievementReward)
                {
                    MarkAchievementCollected(state, entry.Rank);
                }
                // Remembered so that a later request for this id is told it was already collected.
                state.CollectedLeagueRewardIds.Add(entry.Id);
            }
            var remaining = waiting.Where(entry => !ids.Contains(entry.Id)).ToList();
            // The record cannot be null here: without one nothing is waiting, and the first id has
            // already thrown. All values carry over except the waiting rewards; with A, B and C
            // waiting, collecting C and A leaves B.
            state.LeagueRecord = new LeagueRecordDto(record!.Id, record.UserId, record.DisplayName, record.CountryCode, record.Level, record.League,
                record.Trophies, record.Rank, record.SoloRankPosition, record.SoloRankCheckpointWins, record.TrophyMultiplier, record.Rating,
                record.RatingDuels, record.RatingWins, record.SoloRankCheckpointTrophies, record.HighestReachedRewardPointTrophies,
                record.IsRatingRankReached, remaining);
            // Must follow the replacement above, as it builds the answer's record from the state.
            return new CollectRankedModeRewardResponse(LeagueStandings.Listed(state), new ClaimedRewardDataDto(granted));
        });
        return Task.FromResult(response);
    }

    /// <summary>
    /// Replaces the rank's achievement in place under its existing id, or adds one with a new id if
    /// the player has none, so marking again creates no second entry.
    /// </summary>
    private static void MarkAchievementCollected(PlayerState state, int rank)
    {
        var id = LeagueStandings.AchievementIdOf(rank);
        var index = state.RankModeAchievements.FindIndex(achievement => achievement.AchievementId == id);
        var marked = new UserRankModeAchievementDto(index < 0 ? Guid.NewGuid() : state.RankModeAchievements[index].Id, state.PlayerId, id, true);
        if (index < 0)
        {
            state.RankModeAchievements.Add(marked);
        }
        else
        {
            state.RankModeAchievements[index] = marked;
        }
    }
}
