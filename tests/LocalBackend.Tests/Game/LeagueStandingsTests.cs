/*
 * Checks how a finished duel changes a player's league record, rating and statistics. Most tests
 * call the league functions directly on a hand-built record or state, and the last one goes
 * through StartGame on a running backend to see when a record is made. Table rows write a standing
 * as numbers separated by spaces, which Numbers parses, and rewards as "rank.position".
 * StepTrophies and ConfiguredReward look up the expected trophies and rewards in the loaded game
 * data.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs;
using SharedContracts.Enums;
using SharedContracts.Requests;
using SharedContracts.Serialization;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Functions;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;
using Tidecall.LocalBackend.Tests.Functions;
using static Tidecall.LocalBackend.Game.LeagueStandings;

namespace Tidecall.LocalBackend.Tests.Game;

/// <summary>
/// The league record's moves on the game data's ladder: five ranks of five steps each (trophies 0 to 24), every
/// step a reward point, a checkpoint every third win within ranks 1 to 4 and none within rank 5.
/// </summary>
public class LeagueStandingsTests
{
    /// <summary>
    /// Loaded once and shared by the tests of this class, so a test must not change it.
    /// </summary>
    private static readonly GameDataStore Data = GameDataStore.Load(Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName));

    private static PlayerState NewPlayer() => new PlayerProgression(Data).NewPlayer(Guid.NewGuid(), DuelFunctionsTests.InLeague);

    /// <summary>
    /// Rank and position are passed as 0, so the right values afterwards can only come from the
    /// trophies. Name, country and level are fixed text and numbers that a move has to replace with
    /// the player's own, and the 7 duels with 3 wins are the base for the counts checked later.
    /// </summary>
    private static LeagueRecordDto Standing(PlayerState state, int trophies, int checkpoint, int checkpointWins, int highestReached) =>
        new(Guid.NewGuid(), state.PlayerId, "ANGLER", "DE", 4, League, trophies, 0, 0, checkpointWins, 1, 1000, 7, 3, checkpoint, highestReached,
            false, []);

    /// <summary>
    /// With five steps to a rank, 7 trophies are one full rank and two steps more, which is rank 2,
    /// position 3. The third win since a checkpoint moves it to the current trophies and sets the
    /// wins back to 0, as in "6 5 2 6" becoming "7 7 0". Reaching a new rank does the same at once.
    /// </summary>
    public static TheoryData<string, string, string, bool, string, string> Moves => new()
    {
        // case; before: trophies, checkpoint, wins since it, highest reward point reached; the result; rank 2's achievement collected;
        // after: trophies, checkpoint, wins since it, rank, position; the rewards newly offered (rank.position, "a" for an achievement)
        { "first win", "0 0 0 0", "Win", false, "1 0 1 1 2", "1.2" },
        { "loss on the checkpoint", "5 5 0 5", "Loss", false, "5 5 0 2 1", "" },
        { "loss with no trophies", "0 0 0 0", "Loss", false, "0 0 0 1 1", "" },
        { "loss above the checkpoint", "3 0 2 3", "Loss", false, "2 0 2 1 3", "" },
        { "tie", "3 0 2 3", "Tie", false, "3 0 2 1 4", "" },
        { "win onto a rank's first step", "4 0 1 4", "Win", false, "5 5 0 2 1", "2.1 2.1a" },
        { "win onto a rank whose achievement was collected", "4 0 1 4", "Win", true, "5 5 0 2 1", "2.1" },
        { "third win since the checkpoint", "6 5 2 6", "Win", false, "7 7 0 2 3", "2.3" },
        { "win back onto a point reached before", "2 0 1 3", "Win", false, "3 0 2 1 4", "" },
        { "win onto a step never reached", "3 0 0 3", "Win", false, "4 0 1 1 5", "1.5" },
        { "third win in the top rank, which has no checkpoints", "22 20 2 22", "Win", false, "23 20 3 5 4", "5.4" },
        { "win on the top step", "24 20 0 24", "Win", false, "24 20 0 5 5", "" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_result_moves_the_record_on_the_ladder_and_offers_the_reward_points_newly_reached(string name, string standing, string outcome,
        bool achievementCollected, string expected, string offered)
    {
        var numbers = Numbers(standing);
        var (trophies, checkpoint, wins, highestReached) = (numbers[0], numbers[1], numbers[2], numbers[3]);
        var result = Enum.Parse<Result>(outcome);
        var state = NewPlayer();
        // Rank 2's achievement is there before the move in every row, so the closing check for a
        // single achievement shows that reaching rank 2 reuses it.
        state.RankModeAchievements.Add(new UserRankModeAchievementDto(Guid.NewGuid(), state.PlayerId, AchievementIdOf(2), achievementCollected));
        var before = Standing(state, trophies, checkpoint, wins, highestReached);
        // A reward still waiting from earlier. It must survive the move and stay first in the
        // list, ahead of those newly offered.
        var earlier = new CollectableRewardDto(Guid.NewGuid(), 1, 1, false, new VirtualItemReferenceDto(100, "currency_coins"));
        // Copies the standing field by field through the constructor, changing only the rewards to
        // collect.
        before = new LeagueRecordDto(before.Id, before.UserId, before.DisplayName, before.CountryCode, before.Level, before.League, before.Trophies,
            before.Rank, before.SoloRankPosition, before.SoloRankCheckpointWins, before.TrophyMultiplier, before.Rating, before.RatingDuels,
            before.RatingWins, before.SoloRankCheckpointTrophies, before.HighestReachedRewardPointTrophies, false, [earlier]);

        var after = Moved(Data, state, before, result);

        // Compared as one sequence so that a failure names the case and prints the five numbers
        // that came out.
        Assert.True(Numbers(expected).SequenceEqual([after.Trophies, after.SoloRankCheckpointTrophies, after.SoloRankCheckpointWins, after.Rank,
            after.SoloRankPosition]), $"{name}: {after.Trophies} {after.SoloRankCheckpointTrophies} {after.SoloRankCheckpointWins} {after.Rank} {after.SoloRankPosition}");
        Assert.Equal(earlier.Id, after.RewardsToCollect![0].Id);
        var added = after.RewardsToCollect.Skip(1).ToList();
        // Nothing offered joins to an empty string, which is what the rows without new rewards
        // expect. The order counts as well: the step's own reward comes before the achievement's.
        Assert.Equal(offered, string.Join(' ', added.Select(reward => $"{reward.Rank}.{reward.RewardPointPosition}{(reward.IsAchievementReward ? "a" : "")}")));
        Assert.All(added, reward => Assert.Equal(ConfiguredReward(reward), (reward.RewardDto!.Amount, reward.RewardDto.VirtualItemId)));
        // The mark rises only with newly offered steps. Winning from 6 to 7 offers 2.3, worth 7
        // trophies, so it goes from 6 to 7. Winning from 2 back to 3 offers nothing, so
        // DefaultIfEmpty gives 0 and the old 3 stands.
        Assert.Equal(Math.Max(highestReached, added.Select(reward => StepTrophies(reward.Rank, reward.RewardPointPosition)).DefaultIfEmpty(0).Max()),
            after.HighestReachedRewardPointTrophies);
        // Every result adds one to the 7 duels, but only a win adds to the 3 wins.
        Assert.Equal((before.Id, 8, result == Result.Win ? 4 : 3), (after.Id, after.RatingDuels, after.RatingWins));
        Assert.Equal((state.DisplayName, state.CountryCode, state.Level), (after.DisplayName, after.CountryCode, after.Level));
        Assert.Single(state.RankModeAchievements);
    }

    [Fact]
    public void A_rank_s_achievement_is_made_once_and_offered_in_every_run_that_reaches_the_rank_until_it_is_collected()
    {
        var state = NewPlayer();

        // Both runs go from 9 to 10 trophies, the first step of rank 3, on the same player state.
        // The first has to create the achievement and the second has to find it there.
        var firstRun = Moved(Data, state, Standing(state, 9, 5, 1, 9), Result.Win);
        var nextRun = Moved(Data, state, Standing(state, 9, 5, 1, 9), Result.Win);

        var achievement = Assert.Single(state.RankModeAchievements);
        Assert.Equal((AchievementIdOf(3), false, state.PlayerId), (achievement.AchievementId, achievement.CollectedAchievementReward, achievement.UserId));
        // Each run offers two rewards for rank 3, first the step's own and then the achievement's,
        // because the achievement has not been collected.
        Assert.All([firstRun, nextRun], record => Assert.Equal([false, true],
            record.RewardsToCollect!.Where(reward => reward.Rank == 3).Select(reward => reward.IsAchievementReward)));
        Assert.Equal((3, 1, 10), (firstRun.Rank, firstRun.SoloRankPosition, firstRun.SoloRankCheckpointTrophies));
    }

    /// <summary>
    /// Equal ratings give each side an expected score of one half. A win scores 1, half a factor
    /// more than expected, hence 16 up from 1000; a tie meets the expectation and a loss costs the
    /// same 16.
    /// </summary>
    [Theory]
    [InlineData("Win", 1016f)]
    [InlineData("Tie", 1000f)]
    [InlineData("Loss", 984f)]
    public void Against_an_opponent_of_equal_rating_a_result_moves_the_rating_by_half_the_factor(string result, float rating) =>
        Assert.Equal(rating, Rated(1000f, 1000f, Enum.Parse<Result>(result), Data.Duels.RatingFactor), 3);

    [Fact]
    public void The_statistics_count_every_finished_duel_and_keep_the_best_top_catches_while_the_league_counts_only_its_own()
    {
        var state = NewPlayer();
        var run = RunningLeague(Data, DuelFunctionsTests.InLeague)!;
        var end = DuelFunctionsTests.InLeague.UtcDateTime;
        // The results in order, each with the player's top catches, and whether the league it was started in still ran.
        (Result Result, int[] Top, bool InLeague)[] duels =
        [
            (Result.Win, [300, 200], true), (Result.Win, [100], true), (Result.Loss, [900, 10], true), (Result.Win, [50], true),
            (Result.Tie, [], true), (Result.Win, [40], false),
        ];

        foreach (var (result, top, inLeague) in duels)
        {
            end = end.AddMinutes(5);
            // Passing no league is how a duel counts for the player's statistics but not for the
            // record. That is why 6 duels with 4 wins in total stand beside 5 with 3 in the
            // league.
            Record(Data, state, Finished(state.PlayerId, result, top, end), inLeague ? run : null, opponentRating: 1000f);
        }

        var properties = Properties(state);
        Assert.Equal((6, 4, 1, 2), (properties.DuelsPlayed, properties.DuelsWon, properties.CurrentWinningStreak, properties.HighestWinningStreak));
        Assert.Equal([900, 10], properties.BestDuelCatchTopInfo!.Select(best => best.Points));
        // The third duel ends three steps of five minutes after the start.
        Assert.Equal(DuelFunctionsTests.InLeague.UtcDateTime.AddMinutes(15), state.BestDuelTime);
        var record = Listed(state)!;
        // The trophies go 1, 2, 1, 2, 2 over the five league duels.
        Assert.Equal((run.Id, 2, 5, 3), (state.LeagueRunId, record.Trophies, record.RatingDuels, record.RatingWins));
        Assert.Equal(record.Rating, (int)Math.Round(state.EloRating));
        // Guards the comparison above, which would also hold if neither rating had moved from its
        // start.
        Assert.NotEqual(1000, record.Rating);
        // The fourth duel climbs back to 2 trophies, a step already reached, so 1.3 is offered
        // only once.
        Assert.Equal(["1.2", "1.3"], record.RewardsToCollect!.Select(reward => $"{reward.Rank}.{reward.RewardPointPosition}"));
        // The state file keeps all of it.
        var reread = JsonSerializer.Deserialize<PlayerState>(JsonSerializer.SerializeToUtf8Bytes(state, WireJsonOptions.Shared), WireJsonOptions.Shared)!;
        Assert.Equal(Kept(state), Kept(reread));
        // If the reward position were left out when writing, both texts above would lack it and
        // still match, so its presence is checked separately.
        Assert.Contains("\"RewardPointPosition\":3", Kept(reread));
    }

    [Fact]
    public async Task StartGame_makes_the_league_record_at_the_first_start_of_a_league_run_and_lists_it_with_the_duel_statistics()
    {
        var clock = new FakeTimeProvider(DuelFunctionsTests.InLeague);
        await using var backend = await RunningBackend.StartAsync(clock: clock);
        var (player, token) = backend.NewPlayer();

        var first = await backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        var again = await backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        // A week later another league run is on, so the next start must make a new record with no
        // trophies. The two starts before it share one record.
        clock.Advance(TimeSpan.FromDays(7));
        // Issued after the clock has moved, so the request doesn't rely on a token that is already
        // a week old.
        var next = await backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1)));

        var record = first.LeagueRecord!;
        Assert.Equal((player, first.UserAccountInfo.DisplayName, first.UserAccountInfo.CountryCode, first.UserProgress.CurrentLevel),
            (record.UserId, record.DisplayName, record.CountryCode, record.Level));
        Assert.Equal((League, 0, 1, 1, 0, 1000, 0), (record.League, record.Trophies, record.Rank, record.SoloRankPosition,
            record.SoloRankCheckpointTrophies, record.Rating, record.RatingDuels));
        Assert.Empty(record.RewardsToCollect!);
        Assert.Equal(record.Id, again.LeagueRecord!.Id);
        Assert.NotEqual(record.Id, next.LeagueRecord!.Id);
        Assert.Equal(0, next.LeagueRecord.Trophies);
        Assert.Equal((0, 0, 0, (List<CatchTopInfoDataDto>?)null), (first.UserRankedModeProperties.DuelsPlayed,
            first.UserRankedModeProperties.DuelsWon, first.UserRankedModeProperties.HighestWinningStreak,
            first.UserRankedModeProperties.BestDuelCatchTopInfo));
        Assert.Empty(first.UserRankModeAchievements!);
        Assert.Null(first.UserStatsProgress.TimeForDuelBestCatchEver);
    }

    /// <summary>
    /// The result is told by the winner's id alone, with null for a tie. The opponent's list is
    /// empty, so even a lost duel shows more points for the player, and a result taken from the
    /// points would come out wrong.
    /// </summary>
    private static DuelDto Finished(Guid player, Result result, int[] top, DateTime end) => new(Guid.NewGuid(), player,
        RequestDuelFunction.SimulatedOpponent, 1000f, DuelDto.State.Finished,
        result switch { Result.Win => player, Result.Loss => RequestDuelFunction.SimulatedOpponent, _ => null }, true, true,
        end.AddMinutes(-3), end.AddMinutes(-3), end.AddMinutes(-3), end,
        new Dictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>>
        {
            [player] = [.. top.Select(points => new CatchTopInfoDataDto("fish_perch", points, FishRarity.Common))],
            [RequestDuelFunction.SimulatedOpponent] = [],
        },
        "meadow_millpond", new Dictionary<string, DuelDto.DuelDisplayInfoData>(), new Dictionary<string, DuelDto.DuelTotalRewardInfoData>());

    /// <summary>
    /// Turns the league and statistics part of the state into text, because objects holding lists
    /// would not compare by content after being read back.
    /// </summary>
    private static string Kept(PlayerState state) => JsonSerializer.Serialize(
        new object?[] { Listed(state), Properties(state), state.RankModeAchievements, state.BestDuelTime, state.LeagueRunId }, WireJsonOptions.Shared);

    /// <summary>
    /// Expects whole numbers with one space between them; an empty text or a double space makes
    /// int.Parse throw.
    /// </summary>
    private static int[] Numbers(string text) => [.. text.Split(' ').Select(int.Parse)];

    /// <summary>
    /// Adds up the steps of the ranks listed before this one. Rank 2, position 1 is 5 + 1 - 1 = 5
    /// trophies, and rank 3, position 1 is 10. A rank without positions counts as one step, and the
    /// ranks must be listed from lowest to highest.
    /// </summary>
    private static int StepTrophies(int rank, int position) =>
        Data.RankedMode.Ranks!.TakeWhile(configured => configured.Rank != rank).Sum(configured => Math.Max(configured.PositionsCount, 1)) + position - 1;

    private static (int, string) ConfiguredReward(CollectableRewardDto reward)
    {
        var point = Data.RankedMode.Ranks!.Single(rank => rank.Rank == reward.Rank).RewardPoints!.Single(at => at.Position == reward.RewardPointPosition);
        // A step's ordinary reward is taken from the first entry of its list, while an achievement
        // has a reward of its own on the same step.
        var configured = reward.IsAchievementReward ? point.AchievementReward! : point.Rewards![0];
        return (configured.Amount, configured.VirtualItemId);
    }
}
