using System.Globalization;
using SharedContracts.DTOs;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.Meta;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// The player's standing in the ranked league and their duel statistics. Each league run has a record of its
/// own, made at the player's first start of the game during the run: trophies, the rank and position they put
/// the player on, the checkpoint a loss can't go below, the rating and the rewards reached but not yet collected.
/// A finished duel moves it: a win one trophy up, a loss one down but never below the checkpoint, a tie nowhere.
/// </summary>
/// <remarks>
/// The ladder is the ranks in the order the data lists them, each taking one step per position (at least one).
/// A record with trophies T stands on step T + 1. Reaching the first step of a rank sets the checkpoint there,
/// and so does every "WinsPerCheckpoint"-th win within a rank. A reward point is reached once per league run,
/// the first time the player stands on or above its step; the first point of a rank also brings that rank's
/// achievement, whose reward is offered until it has been collected, in whichever run.
/// </remarks>
internal static class LeagueStandings
{
    /// <summary>Every player plays in the one league the backend runs; there is no promotion between leagues.</summary>
    public const int League = 1;

    /// <summary>The result of a finished duel for its player.</summary>
    public enum Result
    {
        Loss,
        Tie,
        Win,
    }

    /// <summary>The id of a rank's achievement: the first point of rank 3 is "rma_r3_p1".</summary>
    public static string AchievementIdOf(int rank) => string.Create(CultureInfo.InvariantCulture, $"rma_r{rank}_p1");

    /// <summary>The league run in progress at <paramref name="now"/> (the latest started), or none.</summary>
    public static LiveOpLeagueDto? RunningLeague(GameDataStore data, DateTimeOffset now) =>
        LiveOpCalendar.At(data.LiveOpSchedules, now).OfType<LiveOpLeagueDto>()
            .Where(league => league.EventState == LiveOpBaseDto.State.InProgress)
            .MaxBy(league => league.StartDate);

    /// <summary>
    /// The player's record of <paramref name="run"/>, made when the player has none of that run yet: no trophies,
    /// on the first step of the ladder, at the player's current rating. The record of an earlier run is kept as the
    /// previous one.
    /// </summary>
    public static LeagueRecordDto EnsureRecord(GameDataStore data, PlayerState state, LiveOpLeagueDto run)
    {
        if (state.LeagueRecord is { } held && state.LeagueRunId == run.Id)
        {
            return held;
        }
        if (state.LeagueRecord is { } earlier)
        {
            (state.PreviousLeagueRunId, state.PreviousLeagueRecord) = (state.LeagueRunId, earlier);
        }
        var (rank, position) = Ladder.Of(data.RankedMode).At(0);
        var record = new LeagueRecordDto(Guid.NewGuid(), state.PlayerId, state.DisplayName, state.CountryCode, state.Level, League,
            trophies: 0, rank, position, soloRankCheckpointWins: 0, trophyMultiplier: 1, RatingOf(state), ratingDuels: 0, ratingWins: 0,
            soloRankCheckpointTrophies: 0, highestReachedRewardPointTrophies: 0, isRatingRankReached: false, rewardsToCollect: []);
        state.LeagueRunId = run.Id;
        state.LeagueRecord = record;
        return record;
    }

    /// <summary>The player's latest league record as the answers list it: with the player's name, country and level of now.</summary>
    public static LeagueRecordDto? Listed(PlayerState state) => state.LeagueRecord is not { } record
        ? null
        : new LeagueRecordDto(record.Id, record.UserId, state.DisplayName, state.CountryCode, state.Level, record.League, record.Trophies,
            record.Rank, record.SoloRankPosition, record.SoloRankCheckpointWins, record.TrophyMultiplier, record.Rating, record.RatingDuels,
            record.RatingWins, record.SoloRankCheckpointTrophies, record.HighestReachedRewardPointTrophies, record.IsRatingRankReached,
            [.. record.RewardsToCollect ?? []]);

    /// <summary>The player's ranked statistics as the answers list them.</summary>
    public static UserRankedModePropertiesDto Properties(PlayerState state) => new(state.PlayerId, state.EloRating, state.DuelsPlayed,
        state.DuelsWon, state.HighestWinningStreak, state.CurrentWinningStreak, false, state.BestDuelCatchTop is { } best ? [.. best] : null);

    /// <summary>
    /// Counts a finished duel of the player against an opponent of <paramref name="opponentRating"/>: always in the
    /// statistics; in the league only when <paramref name="run"/> is the league run it was played in (none: the
    /// league ended meanwhile, and neither trophies nor rating move).
    /// </summary>
    public static void Record(GameDataStore data, PlayerState state, DuelDto finished, LiveOpLeagueDto? run, float opponentRating)
    {
        var player = finished.StarterUserId;
        var result = finished.WinnerUserId == player ? Result.Win : finished.WinnerUserId == null ? Result.Tie : Result.Loss;
        var top = finished.CatchTop.GetValueOrDefault(player) ?? [];
        state.DuelsPlayed++;
        if (result == Result.Win)
        {
            state.DuelsWon++;
            state.CurrentWinningStreak++;
            state.HighestWinningStreak = Math.Max(state.HighestWinningStreak, state.CurrentWinningStreak);
        }
        else
        {
            state.CurrentWinningStreak = 0;
        }
        if (state.BestDuelCatchTop is not { } best || top.Sum(Points) > best.Sum(Points))
        {
            state.BestDuelCatchTop = [.. top];
            state.BestDuelTime = finished.EndTime;
        }
        if (run == null)
        {
            return;
        }
        var record = EnsureRecord(data, state, run);
        state.EloRating = Rated(state.EloRating, opponentRating, result, data.Duels.RatingFactor);
        state.LeagueRecord = Moved(data, state, record, result);
    }

    /// <summary>
    /// The record after one more duel of <paramref name="result"/>: trophies, rank, position and checkpoint from
    /// the ladder, the rating counted, and the reward points newly reached added to the rewards to collect (with
    /// the rank's achievement, made here when the player has none).
    /// </summary>
    internal static LeagueRecordDto Moved(GameDataStore data, PlayerState state, LeagueRecordDto record, Result result)
    {
        var ladder = Ladder.Of(data.RankedMode);
        var trophies = record.Trophies;
        var checkpoint = record.SoloRankCheckpointTrophies;
        var checkpointWins = record.SoloRankCheckpointWins;
        if (result == Result.Win && trophies < ladder.TopTrophies)
        {
            trophies++;
            checkpointWins++;
            var (_, position) = ladder.At(trophies);
            if (position == 1 || ladder.RankAt(trophies).WinsPerCheckpoint is { } wins && wins > 0 && checkpointWins >= wins)
            {
                checkpoint = trophies;
                checkpointWins = 0;
            }
        }
        else if (result == Result.Loss)
        {
            trophies = Math.Max(trophies - 1, checkpoint);
        }
        var rewards = new List<CollectableRewardDto>(record.RewardsToCollect ?? []);
        var highestReached = record.HighestReachedRewardPointTrophies;
        foreach (var (rank, point, pointTrophies) in ladder.RewardPoints)
        {
            if (pointTrophies <= highestReached || pointTrophies > trophies)
            {
                continue;
            }
            highestReached = pointTrophies;
            rewards.Add(new CollectableRewardDto(Guid.NewGuid(), rank.Rank, point.Position, false, point.Rewards![0]));
            if (point.Position == 1 && point.AchievementReward is { } achievementReward && !AchievementCollected(state, rank.Rank))
            {
                rewards.Add(new CollectableRewardDto(Guid.NewGuid(), rank.Rank, point.Position, true, achievementReward));
            }
        }
        var (standingRank, standingPosition) = ladder.At(trophies);
        return new LeagueRecordDto(record.Id, record.UserId, state.DisplayName, state.CountryCode, state.Level, record.League, trophies,
            standingRank, standingPosition, checkpointWins, record.TrophyMultiplier, RatingOf(state), record.RatingDuels + 1,
            record.RatingWins + (result == Result.Win ? 1 : 0), checkpoint, highestReached, record.IsRatingRankReached, rewards);
    }

    /// <summary>Whether the rank's achievement reward was collected; a rank reached for the first time gets its achievement now.</summary>
    private static bool AchievementCollected(PlayerState state, int rank)
    {
        var id = AchievementIdOf(rank);
        if (state.RankModeAchievements.FirstOrDefault(achievement => achievement.AchievementId == id) is { } held)
        {
            return held.CollectedAchievementReward;
        }
        state.RankModeAchievements.Add(new UserRankModeAchievementDto(Guid.NewGuid(), state.PlayerId, id, false));
        return false;
    }

    /// <summary>
    /// The rating after a duel against an opponent of <paramref name="opponent"/> rating: the difference between
    /// the score (win 1, tie ½, loss 0) and the expected score, times <paramref name="factor"/>.
    /// </summary>
    internal static float Rated(float rating, float opponent, Result result, double factor)
    {
        var score = result switch { Result.Win => 1.0, Result.Tie => 0.5, _ => 0.0 };
        var expected = 1.0 / (1.0 + Math.Pow(10, (opponent - rating) / 400.0));
        return (float)(rating + factor * (score - expected));
    }

    private static int RatingOf(PlayerState state) => (int)Math.Round(state.EloRating, MidpointRounding.AwayFromZero);

    private static int Points(CatchTopInfoDataDto topCatch) => topCatch.Points;

    /// <summary>The steps of the ranks, in the data's order.</summary>
    internal sealed class Ladder
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<RankedModeConfigDto, Ladder> Built = new();

        // Per step from the bottom (index = trophies): the rank and the position within it.
        private readonly List<(RankedModeConfigDto.SoloRankDto Rank, int Position)> _steps = [];

        private Ladder(RankedModeConfigDto config)
        {
            var points = new List<(RankedModeConfigDto.SoloRankDto, RankedModeConfigDto.RewardPointDto, int)>();
            foreach (var rank in config.Ranks ?? [])
            {
                var first = _steps.Count;
                var positions = Math.Max(rank.PositionsCount, 1);
                for (var position = 1; position <= positions; position++)
                {
                    _steps.Add((rank, position));
                }
                // A point beyond the rank's positions stands on no step and is never reached.
                points.AddRange((rank.RewardPoints ?? []).Where(point => point.Position >= 1 && point.Position <= positions)
                    .Select(point => (rank, point, first + point.Position - 1)));
            }
            RewardPoints = [.. points.OrderBy(point => point.Item3)];
        }

        public static Ladder Of(RankedModeConfigDto config) => Built.GetValue(config, built => new Ladder(built));

        /// <summary>The most trophies a record can hold: those of the top step.</summary>
        public int TopTrophies => _steps.Count - 1;

        /// <summary>The reward points on the ladder, lowest first, with the trophies of their step.</summary>
        public IReadOnlyList<(RankedModeConfigDto.SoloRankDto Rank, RankedModeConfigDto.RewardPointDto Point, int Trophies)> RewardPoints { get; }

        /// <summary>The rank number and the position within the rank of a record with <paramref name="trophies"/>.</summary>
        public (int Rank, int Position) At(int trophies)
        {
            var (rank, position) = _steps[Math.Clamp(trophies, 0, TopTrophies)];
            return (rank.Rank, position);
        }

        public RankedModeConfigDto.SoloRankDto RankAt(int trophies) => _steps[Math.Clamp(trophies, 0, TopTrophies)].Rank;
    }
}
