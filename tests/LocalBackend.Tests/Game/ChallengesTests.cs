/*
 * Checks the daily challenges from the deal to the reward. Some tests call the challenge logic
 * directly on a player state made in memory, while others go through a running backend with a fake
 * clock to see what StartGame deals and what GiveChallengeReward pays. Both sides read the same
 * game data, which lets a test work out a player's set itself and compare it with the backend's
 * answer. Tests of progress replace the dealt set with the whole catalogue, so that the challenge
 * they look at is certain to be there. Catches of a given rarity are found by trying seeds in
 * order.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Enums;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Tests.Game;

public class ChallengesTests
{
    private static readonly GameDataStore Data = GameDataStore.Load(Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName));
    /// <summary>
    /// Noon in UTC, twelve hours before the next deal. A season must be running at this moment,
    /// because the balances below look up its pass.
    /// </summary>
    private static readonly DateTimeOffset InSeason = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);
    private readonly PlayerProgression _progression = new(Data);
    private readonly Challenges _challenges;

    /// <summary>
    /// The field initialiser of the progression runs before this body, so it is ready to be passed
    /// on.
    /// </summary>
    public ChallengesTests() => _challenges = new Challenges(Data, _progression);

    [Fact]
    public async Task The_daily_set_is_the_same_all_day_and_dealt_anew_at_server_midnight()
    {
        var clock = new FakeTimeProvider(InSeason);
        await using var backend = await RunningBackend.StartAsync(clock: clock);
        var (player, token) = backend.NewPlayer();

        var morning = await backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        // From noon, 11 hours and 59 minutes lead to 23:59, the last minute of the same day; the
        // one minute added later lands exactly on midnight.
        clock.Advance(TimeSpan.FromHours(11) + TimeSpan.FromMinutes(59));
        // Hours have passed on the clock, so each later request uses a token issued just before
        // it.
        var lateEvening = await backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1)));
        clock.Advance(TimeSpan.FromMinutes(1));
        var nextDay = await backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1)));

        // Worked out by this test's own instance rather than the backend's, from nothing but the
        // player's id and the date. If the two agree, the draw does not depend on when or where it
        // is made.
        var today = _challenges.DailySet(player, DateOnly.FromDateTime(InSeason.UtcDateTime)).Select(challenge => challenge.Id).ToList();
        var tomorrow = _challenges.DailySet(player, DateOnly.FromDateTime(InSeason.UtcDateTime).AddDays(1)).Select(challenge => challenge.Id).ToList();
        Assert.Equal(Data.Challenges.DailyCount, today.Count);
        Assert.Equal(today, morning.UserChallenges.Select(challenge => challenge.ChallengeID));
        // Compares the ids of the dealt entries, not of the catalogue challenges: the evening
        // start must return the stored set, not an equal one dealt again.
        Assert.Equal(morning.UserChallenges.Select(challenge => challenge.Id), lateEvening.UserChallenges.Select(challenge => challenge.Id));
        // The reset time is the coming midnight in Unix milliseconds, the same for the whole set.
        var midnight = new DateTimeOffset(2026, 3, 11, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        Assert.All(morning.UserChallenges, challenge => Assert.Equal((midnight, ChallengeStatus.Active, 0), (challenge.ResetTimestamp, challenge.CurrentState, challenge.CurrentStep)));
        Assert.Equal(tomorrow, nextDay.UserChallenges.Select(challenge => challenge.ChallengeID));
        // The new day's entries must have new ids. Whether a catalogue challenge may return the
        // next day is not tested.
        Assert.DoesNotContain(nextDay.UserChallenges, challenge => morning.UserChallenges.Any(earlier => earlier.Id == challenge.Id));
        Assert.All(nextDay.UserChallenges, challenge => Assert.Equal(midnight + (long)TimeSpan.FromDays(1).TotalMilliseconds, challenge.ResetTimestamp));
    }

    [Fact]
    public void The_draw_depends_on_the_player_and_the_date_alone()
    {
        var day = new DateOnly(2026, 3, 10);
        // Fixed ids that differ only in their first field, 1 to 12, so the sets compared below are
        // the same on each run.
        var players = Enumerable.Range(1, 12).Select(n => new Guid(n, 0, 0, [0, 0, 0, 0, 0, 0, 0, 0])).ToList();

        var sets = players.Select(player => string.Join(",", _challenges.DailySet(player, day).Select(challenge => challenge.Id))).ToList();
        // A new instance for each player shows that the draw does not rest on anything an earlier
        // call left behind.
        var again = players.Select(player => string.Join(",", new Challenges(Data, _progression).DailySet(player, day).Select(challenge => challenge.Id))).ToList();

        Assert.Equal(sets, again);
        // It is enough that two of the twelve sets differ; two players may well be dealt the same
        // one.
        Assert.True(sets.Distinct().Count() > 1, "Every player was dealt the same set: " + sets[0]);
        // No challenge may come up twice in one set, so the distinct ids must still number the
        // daily count.
        Assert.All(players, player => Assert.Equal(Data.Challenges.DailyCount,
            _challenges.DailySet(player, day).Select(challenge => challenge.Id).Distinct().Count()));
    }

    [Fact]
    public void A_landed_catch_advances_the_challenges_whose_rarity_location_and_mode_it_meets()
    {
        var region = Data.Regions[0];
        var millpond = region.Locations!.First(location => location.Id == "meadow_millpond");
        var decider = new CatchDecider(Data);
        var common = FirstCatch(decider, region, millpond, rarity => rarity == FishRarity.Common);
        var rare = FirstCatch(decider, region, millpond, rarity => rarity == FishRarity.Rare);
        // Takes the first fish that comes, whatever its rarity, as only the place matters; the
        // expected steps for it are therefore worked out from its rarity.
        var elsewhere = FirstCatch(decider, region, region.Locations!.First(location => location.Id != millpond.Id), _ => true);

        // Each catch is recorded on a player of its own, so the steps of one do not add to those
        // of another. The result maps the catch's name to the steps by challenge id.
        var steps = new[] { ("common", common), ("rare", rare), ("elsewhere", elsewhere) }.ToDictionary(pair => pair.Item1, pair =>
        {
            var state = WithWholeCatalogue(_progression.NewPlayer(Guid.NewGuid(), InSeason));
            _challenges.RecordLanded(state, pair.Item2, InSeason);
            return state.Challenges.ToDictionary(challenge => challenge.ChallengeId, challenge => challenge.CurrentStep);
        });

        // challenge: steps after a common catch at the millpond, a rare one there, and one at another location (all casual).
        var expected = new Dictionary<string, (int Common, int Rare, int Elsewhere)>
        {
            // Rarity challenges ask for at least their rarity. If the fish caught elsewhere is
            // epic, it counts 1 for the rare challenge and 1 for the epic one; if it is common,
            // both stay at 0.
            ["challenge_land_fish"] = (1, 1, 1),
            ["challenge_land_rare"] = (0, 1, elsewhere.Catch.BoostedCatchDto.CaughtFishConfigId is var id && RarityOf(id) >= FishRarity.Rare ? 1 : 0),
            ["challenge_land_epic"] = (0, 0, RarityOf(elsewhere.Catch.BoostedCatchDto.CaughtFishConfigId) >= FishRarity.Epic ? 1 : 0),
            ["challenge_casual_catches"] = (1, 1, 1),
            ["challenge_millpond_catches"] = (1, 1, 0),
            ["challenge_tour_catches"] = (0, 0, 0),
            ["challenge_win_duels"] = (0, 0, 0),
        };
        // The table must name the whole catalogue, so a challenge added to the game data fails
        // here until it has a row of its own.
        Assert.Equal(expected.Keys.Order(), steps["common"].Keys.Order());
        Assert.All(expected, row => Assert.Equal(row.Value, (steps["common"][row.Key], steps["rare"][row.Key], steps["elsewhere"][row.Key])));
    }

    [Fact]
    public void A_challenge_completes_at_its_last_step_and_counts_no_further()
    {
        var state = WithWholeCatalogue(_progression.NewPlayer(Guid.NewGuid(), InSeason));
        var duels = Data.Challenges.Catalogue.Single(challenge => challenge.Id == "challenge_win_duels");

        var seen = new List<(int, ChallengeStatus)>();
        // Wins one duel more than the challenge needs, to see what happens after completion.
        for (var won = 0; won < duels.StepsCount + 1; won++)
        {
            _challenges.RecordDuelWon(state, InSeason);
            var challenge = state.Challenges.Single(candidate => candidate.ChallengeId == duels.Id);
            seen.Add((challenge.CurrentStep, challenge.CurrentState));
        }

        // Holds for a challenge of two steps: the second win completes it and the third leaves it
        // at 2. A different step count in the data would need a different list here.
        Assert.Equal([(1, ChallengeStatus.Active), (2, ChallengeStatus.Completed), (2, ChallengeStatus.Completed)], seen);
        // A won duel must leave the other challenges untouched.
        Assert.All(state.Challenges.Where(challenge => challenge.ChallengeId != duels.Id), challenge => Assert.Equal(0, challenge.CurrentStep));
    }

    [Fact]
    public async Task GiveChallengeReward_grants_a_completed_challenge_once_and_refuses_the_rest()
    {
        var clock = new FakeTimeProvider(InSeason);
        await using var backend = await RunningBackend.StartAsync(clock: clock);
        var (player, token) = backend.NewPlayer();
        // Must come before the state is edited, as this start deals the set whose first entry is
        // then marked as completed.
        var started = await backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        var dealt = started.UserChallenges.Select(challenge => challenge.ChallengeID!).ToList();
        // The answer lists the challenges in stored order, so the first id here belongs to the
        // entry at index 0 of the state.
        var completed = Data.Challenges.Catalogue.Single(challenge => challenge.Id == dealt[0]);
        backend.Host.States.Update(player, state =>
        {
            // Puts a changed copy in the entry's place; the step count is set along with the
            // status, so the entry looks like one that was played to its end.
            state.Challenges[0] = state.Challenges[0] with { CurrentStep = completed.StepsCount, CurrentState = ChallengeStatus.Completed };
            return 0;
        });
        // Needs a catalogue larger than the daily set; otherwise First finds nothing and throws.
        var notDealt = Data.Challenges.Catalogue.First(challenge => !dealt.Contains(challenge.Id)).Id;

        // (challenge id, what answers): "granted" or the exception's type.
        var rows = new (string? Id, string Answer)[]
        {
            (notDealt, nameof(SharedContracts.Exceptions.ChallengeMissingException)),
            ("no_such_challenge", nameof(SharedContracts.Exceptions.ChallengeMissingException)),
            (null, nameof(SharedContracts.Exceptions.ChallengeMissingException)),
            (dealt[1], nameof(SharedContracts.Exceptions.ChallengeNotCompletedException)),
            (dealt[0], "granted"),
            (dealt[0], nameof(SharedContracts.Exceptions.ChallengeNotCompletedException)),
        };
        // Taken from the answer given before any claim, as the starting point for what the reward
        // added.
        var before = Balances(started);
        GiveChallengeRewardResponse? granted = null;
        // The rows run in order and share one player: the second claim of the first challenge is
        // refused only because the row before it was granted.
        foreach (var (id, answer) in rows)
        {
            if (answer == "granted")
            {
                granted = await backend.AskAsync<GiveChallengeRewardResponse>("GiveChallengeReward", new GiveChallengeRewardRequest(id), token);
                continue;
            }
            // A refusal must be a 400 whose message names the exception's type.
            var refused = await Assert.ThrowsAsync<HttpRequestException>(() =>
                backend.AskAsync<GiveChallengeRewardResponse>("GiveChallengeReward", new GiveChallengeRewardRequest(id), token));
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
            Assert.Contains(answer, refused.Message, StringComparison.Ordinal);
        }
        // Read after all the rows, so a payment made by a refused or repeated claim would show in
        // the balances as well.
        var after = await backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);

        Assert.Equal((dealt[0], ChallengeStatus.Collected), (granted!.ChallengeInfoDataDto!.ChallengeID, granted.ChallengeInfoDataDto.CurrentState));
        Assert.Equal(completed.Rewards.Select(reward => (reward.VirtualItemId, reward.Amount)),
            granted.ClaimedRewardDataDto!.Items.Select(item => (item.VirtualItemDefinitionId, item.Amount)));
        Assert.Equal(ChallengeStatus.Collected, after.UserChallenges.Single(challenge => challenge.ChallengeID == dealt[0]).CurrentState);
        var gained = Balances(after);
        // Compares only the rewards whose item has a balance; other kinds of item are skipped here
        // and covered by the comparison of the answer's items above.
        foreach (var reward in completed.Rewards.Where(reward => before.ContainsKey(reward.VirtualItemId)))
        {
            Assert.Equal(before[reward.VirtualItemId] + reward.Amount, gained[reward.VirtualItemId]);
        }
    }

    /// <summary>The currencies and the running pass's tokens of an answer, by item id.</summary>
    private static Dictionary<string, long> Balances(StartGameResponse answer)
    {
        // The exact type comparison leaves out items of types derived from the currency DTO. A
        // currency held in two entries would make ToDictionary throw.
        var balances = answer.UserInventory.OfType<InventoryItemCurrencyDto>().Where(item => item.GetType() == typeof(InventoryItemCurrencyDto))
            .ToDictionary(item => item.ConfigId!, item => item.Amount);
        // The pass's tokens are kept in the pass item, not as a currency; under this key they can
        // be looked up by a reward's item id like the rest.
        balances["season_token"] = answer.UserInventory.OfType<InventoryItemSeasonPassSubscriptionDto>()
            .Single(pass => pass.SeasonEventId == SeasonPasses.RunningSeason(Data, InSeason)!.Id).Tokens;
        return balances;
    }

    /// <summary>
    /// Changes the state it is given and returns the same object. The reset lies a day after the
    /// moment at which the tests record progress, so the entries are still valid then.
    /// </summary>
    private static PlayerState WithWholeCatalogue(PlayerState state)
    {
        var reset = InSeason.AddDays(1).ToUnixTimeMilliseconds();
        state.Challenges = Data.Challenges.Catalogue
            .Select(challenge => new PlayerChallenge(Guid.NewGuid(), challenge.Id, 0, ChallengeStatus.Active, reset)).ToList();
        return state;
    }

    /// <summary>
    /// Single throws for an id that is unknown or listed twice, so a wrong id cannot pass as some
    /// rarity.
    /// </summary>
    private static FishRarity RarityOf(string fishId) => Data.VirtualItems.OfType<VirtualItemFishDto>().Single(fish => fish.Id == fishId).Rarity;

    /// <summary>
    /// Tries the seeds 0 to 499, each with a new player and a new generator, and returns the first
    /// catch whose rarity is wanted. Earlier attempts leave nothing behind in the state.
    /// </summary>
    private DecidedCatch FirstCatch(CatchDecider decider, SharedContracts.DTOs.Meta.RegionDto region, SharedContracts.DTOs.Meta.LocationDto location,
        Func<FishRarity, bool> wanted)
    {
        for (var seed = 0; seed < 500; seed++)
        {
            var state = _progression.NewPlayer(Guid.NewGuid(), InSeason);
            var decided = decider.Decide(state, region, location, GameMode.Casual, [], new Random(seed), Guid.NewGuid());
            if (wanted(RarityOf(decided.Catch.BoostedCatchDto.CaughtFishConfigId)))
            {
                return decided;
            }
        }
        // Fails with the location's name when the rarity does not turn up, instead of returning a
        // catch that would make the later comparison misleading.
        throw new InvalidOperationException($"No catch of the wanted rarity at {location.Id} in 500 draws.");
    }
}
