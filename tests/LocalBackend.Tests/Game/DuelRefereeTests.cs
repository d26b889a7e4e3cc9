/*
 * Plays duels against the simulated opponent on a fake clock. Some tests call the referee directly
 * with hand-built duels and player states; others send requests to a running backend that
 * InitializeAsync starts before the test. Playing builds the duel, Angler the player and
 * PlayerCatches the player's side, so a whole duel can be worked out without waiting for it.
 * Request-level tests go through PlayingDuelAsync first and then move the shared clock, because
 * the duel's catches and its finish fall due by that clock. Random sources are seeded where a test
 * judges a share of wins or a run of duels.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Notifications;
using SharedContracts.Enums;
using SharedContracts.Messaging;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Functions;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.Players;
using Tidecall.LocalBackend.Realtime;
using Tidecall.LocalBackend.Tests.Functions;

namespace Tidecall.LocalBackend.Tests.Game;

/// <summary>A duel being played against the simulated opponent and its finish, on the backend's fake clock.</summary>
public sealed class DuelRefereeTests : IAsyncLifetime
{
    /// <summary>
    /// Kept outside the backend so that a restarted host goes on from the same moment. It starts at
    /// a time when a league is running, which the tests that build a league record depend on.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(DuelFunctionsTests.InLeague);
    /// <summary>
    /// Registered in place of the real channel, so a test can count what the backend sends to a
    /// player. The same instance is passed to the restarted host.
    /// </summary>
    private readonly Channel _channel = new();
    /// <summary>
    /// Null only until InitializeAsync has run. The restart test puts a second backend here, so the
    /// helpers below look it up on each use and don't hold on to a host.
    /// </summary>
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() =>
        _backend = await RunningBackend.StartAsync(services => services.AddSingleton<IPlayerChannel>(_channel), _clock);

    /// <summary>
    /// Stops whichever backend the field holds at the end, which in the restart test is the second
    /// one.
    /// </summary>
    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private DuelReferee Referee => _backend.Host.DuelReferee;

    private TimeSpan Duration => _backend.Host.GameData.Duels.Duration;

    /// <summary>
    /// An in-progress duel with no winner, no end time and an empty catch list for both sides. The
    /// id matters: the opponent's catches follow from it, so pass one to repeat an opponent and
    /// leave it out to get a different one.
    /// </summary>
    private static DuelDto Playing(Guid player, DateTime started, Guid? id = null) => new(id ?? Guid.NewGuid(), player,
        RequestDuelFunction.SimulatedOpponent, 1000f, DuelDto.State.InProgress, null, true, true, started, started, started, null,
        new Dictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>> { [player] = [], [RequestDuelFunction.SimulatedOpponent] = [] },
        "meadow_millpond", new Dictionary<string, DuelDto.DuelDisplayInfoData>(), new Dictionary<string, DuelDto.DuelTotalRewardInfoData>());

    /// <summary>
    /// The exact type check keeps out currency items of derived types, which OfType would let
    /// through. Amounts are summed, so coins spread over several items count in full.
    /// </summary>
    private long Coins(PlayerState state) => state.Inventory.OfType<InventoryItemCurrencyDto>()
        .Where(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == _backend.Host.GameData.Catch.CoinsItemId).Sum(item => item.Amount);

    /// <summary>
    /// Takes a new player through the requests up to a confirmed duel. The clock has to pass the
    /// matchmaking delay between the request and the read, or there would be no opponent to confirm
    /// yet. It then stands still, so the duel's start equals the clock's time when this returns.
    /// </summary>
    private async Task<(Guid Player, string Token, Guid Duel)> PlayingDuelAsync()
    {
        var (player, token) = _backend.NewPlayer();
        await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);
        _clock.Advance(_backend.Host.GameData.Duels.MatchmakingDelay);
        var duel = (await _backend.AskAsync<GetActiveDuelResponse>("GetActiveDuel", new GetActiveDuelRequest(), token)).Duel!;
        await _backend.AskAsync<ConfirmDuelResponse>("ConfirmDuel", new ConfirmDuelRequest(duel.Id), token);
        return (player, token, duel.Id);
    }

    [Fact]
    public void The_opponent_s_catches_are_the_same_for_one_duel_id_and_stay_within_the_duel_whatever_the_player_does_meanwhile()
    {
        var started = DuelFunctionsTests.InLeague.UtcDateTime;
        var end = started + Duration;
        var state = Angler(LicenseType.Basic, fishLevel: 1);
        var pending = Playing(state.PlayerId, started);
        // Starts out pending so that Advance, called at the end of the matchmaking delay, is what
        // brings the opponent in. That happens while the player still has level 1 fish.
        pending = DuelFunctions.With(pending, DuelDto.State.Pending, false, false);
        state.Duels.Add(pending);
        Referee.Advance(state, new DateTimeOffset(started + _backend.Host.GameData.Duels.MatchmakingDelay, TimeSpan.Zero));
        // Puts the start back to the chosen moment, so that this duel and the ones built by
        // Playing share one time window.
        var duel = DuelFunctions.With(state.Duels.Single(), DuelDto.State.InProgress, true, true, started: started);

        var first = Referee.OpponentCatches(state, duel, started, end);
        // Shares only the id, player and start with the first duel and carries nothing that
        // Advance stored, so equal catches here must have been worked out again from the id and
        // the player's state.
        var again = Referee.OpponentCatches(state, Playing(state.PlayerId, started, duel.Id), started, end);
        var other = Referee.OpponentCatches(state, Playing(state.PlayerId, started), started, end);
        // The player's fish grow mid-duel: the opponent joined for the player as they were.
        var grown = Angler(LicenseType.Pro, fishLevel: 10, state);
        var afterGrowing = Referee.OpponentCatches(grown, duel, started, end);

        // Tuples compare by value, so two lists are equal only if time, fish, points and rarity
        // agree catch by catch.
        static IEnumerable<(DateTime, string, int, FishRarity)> Seen(List<(DateTime At, CatchTopInfoDataDto Catch)> catches) =>
            catches.Select(c => (c.At, c.Catch.ContentKey, c.Catch.Points, c.Catch.CatchRarity));
        Assert.NotEmpty(first);
        Assert.Equal(Seen(first), Seen(again));
        Assert.Equal(Seen(first), Seen(afterGrowing));
        // Compares the points alone, as a mere difference in catch times would not show that
        // another id leads to other catches.
        Assert.NotEqual(first.Select(c => c.Catch.Points), other.Select(c => c.Catch.Points));
        Assert.All(first, c => Assert.InRange(c.At, started, end));
        var fishHere = FishAt(duel.LocationId!).ToHashSet();
        Assert.All(first, c => Assert.Contains(c.Catch.ContentKey, fishHere));
    }

    [Fact]
    public void The_opponent_is_an_angler_of_the_roster_rated_near_the_player_above_or_below_and_at_the_player_s_levels_give_or_take_one()
    {
        var data = _backend.Host.GameData;
        var state = Angler(LicenseType.Pro, fishLevel: 5);
        state.EloRating = 1234f;
        // Each duel gets a fresh id and so its own draw. 400 of them give the later checks for a
        // higher rating, a lower rating and a second country plenty of chances to be met.
        var drawn = Enumerable.Range(0, 400).Select(_ => Referee.DrawOpponent(state, Playing(state.PlayerId, DateTime.UtcNow))).ToList();

        Assert.All(drawn, opponent =>
        {
            Assert.Contains(data.Roster, angler => (angler.DisplayName, angler.CountryCode) == (opponent.DisplayName, opponent.CountryCode));
            Assert.NotEqual(state.EloRating, opponent.Rating);
            // The opponent is at least one point away and at most the configured spread, in either
            // direction: for 1234, never between 1233 and 1235 exclusive.
            Assert.InRange(Math.Abs(opponent.Rating - state.EloRating), 1, data.Duels.OpponentRatingSpread);
            Assert.Equal(LicenseType.Pro, opponent.LicenceType);
            // The player's fish are at level 5, so one level either way gives 4 to 6.
            Assert.All(opponent.FishLevels.Values, level => Assert.InRange(level, 4, 6));
        });
        Assert.Contains(drawn, opponent => opponent.Rating > state.EloRating);
        Assert.Contains(drawn, opponent => opponent.Rating < state.EloRating);
        Assert.True(drawn.Select(opponent => opponent.CountryCode).Distinct().Count() > 1);
        // Level 1 can't stray downwards, so it doesn't stray upwards either: a new player meets an opponent of their own levels.
        var newcomer = Referee.DrawOpponent(Angler(LicenseType.Basic, fishLevel: 1), Playing(Guid.NewGuid(), DateTime.UtcNow));
        Assert.Equal((1, 1), (newcomer.PlayerLevel, newcomer.LicenceLevel));
        Assert.All(newcomer.FishLevels.Values, level => Assert.Equal(1, level));
    }

    /// <summary>
    /// The uneven rows mirror each other: four fish levels ahead must win at least 0.65 of the
    /// duels and four behind at most 0.35; a Pro licence against a Basic one gives 0.75 and 0.25.
    /// The bands are wide, so game data can be tuned a little without breaking them.
    /// </summary>
    public static TheoryData<LicenseType, int, LicenseType, int, double, double> WinRates => new()
    {
        // the player's licence and fish level, the licence and fish level the opponent was drawn for, the player's win rate from and to
        { LicenseType.Basic, 1, LicenseType.Basic, 1, 0.40, 0.60 },
        { LicenseType.Pro, 10, LicenseType.Pro, 10, 0.40, 0.60 },
        { LicenseType.Basic, 5, LicenseType.Basic, 1, 0.65, 1.00 },
        { LicenseType.Pro, 1, LicenseType.Basic, 1, 0.75, 1.00 },
        { LicenseType.Basic, 1, LicenseType.Basic, 5, 0.00, 0.35 },
        { LicenseType.Basic, 1, LicenseType.Pro, 1, 0.00, 0.25 },
    };

    [Theory]
    [MemberData(nameof(WinRates))]
    public void An_even_player_wins_about_half_the_duels_and_more_or_fewer_as_their_licence_and_fish_are_above_or_below(
        LicenseType licence, int fishLevel, LicenseType drawnForLicence, int drawnForFishLevel, double from, double to)
    {
        var player = Angler(licence, fishLevel);
        var drawnFor = Angler(drawnForLicence, drawnForFishLevel);
        // The seed fixes the duel ids, the number of the player's catches and the random source
        // given to the catch decider.
        var random = new Random(74);
        // With an even chance, the share of wins over 1500 duels has a standard deviation of about
        // 0.013, so the band from 0.40 to 0.60 leaves more than seven deviations on either side.
        const int duels = 1500;

        var won = Enumerable.Range(0, duels).Count(_ =>
        {
            var (mine, theirs) = SimulatedDuel(player, drawnFor, random);
            // A tie is not a win, so evenly matched sides can land slightly below one half.
            return mine > theirs;
        });

        Assert.InRange(won / (double)duels, from, to);
    }

    [Fact]
    public void A_new_player_climbs_the_first_steps_of_the_ladder_and_their_rating_moves_with_wins_and_losses()
    {
        var data = _backend.Host.GameData;
        var started = DuelFunctionsTests.InLeague.UtcDateTime;
        var state = new PlayerProgression(data).NewPlayer(Guid.NewGuid(), _clock.GetUtcNow());
        // Has to come before the first duel: the loop reads the trophies from the league record,
        // which this call creates.
        LeagueStandings.EnsureRecord(data, state, LeagueStandings.RunningLeague(data, DuelFunctionsTests.InLeague)!);
        var random = new Random(1974);
        var highest = 0;
        var ratings = new List<float>();

        for (var played = 0; played < 20; played++)
        {
            var duel = Playing(state.PlayerId, started, NewId(random));
            // The player lands about as many fish as the opponent would, so the outcome turns on
            // the catches and not on how fast each side fishes.
            var mine = PlayerCatches(state, duel.LocationId!, random, OpponentCatchCount(random));
            // Only the current duel stays in the state, so Advance has a single duel to finish in
            // each round.
            state.Duels.Clear();
            state.Duels.Add(DuelReferee.WithCatchTop(duel, state.PlayerId, DuelReferee.TopCatches(mine, data.Duels.TopCatchCount)));
            var before = state.EloRating;
            // Every duel starts at the same moment and is advanced straight to its end. The
            // opponent's catches are worked out inside this call, while the player's were put in
            // above.
            Referee.Advance(state, new DateTimeOffset(started + Duration, TimeSpan.Zero));
            ratings.Add(state.EloRating - before);
            // The peak is kept because later losses can take trophies away again.
            highest = Math.Max(highest, state.LeagueRecord!.Trophies);
        }

        Assert.InRange(state.DuelsWon, 5, 15);
        Assert.True(highest >= 3, $"The best standing of a new player after 20 duels was {highest} trophies.");
        Assert.Contains(ratings, change => change > 0);
        Assert.Contains(ratings, change => change < 0);
        // An opponent rated as the player would move the rating by exactly half the factor every time.
        Assert.DoesNotContain(ratings, change => Math.Abs(Math.Abs(change) - data.Duels.RatingFactor / 2) < 1e-3);
    }

    /// <summary>
    /// The margins of 1, 0 and -1 pin down the comparison: one point more wins, equal sums tie and
    /// one point less loses. The row with standing "5 5" loses while on its checkpoint and so keeps
    /// its 5 trophies, where "2 0" drops to 1.
    /// </summary>
    public static TheoryData<string, int, string, DuelDto.State, string, int> Results => new()
    {
        // when the duel started, the player's points beyond the opponent's, the expected winner, the final state,
        // the league record's trophies and checkpoint before, its trophies after
        { "2026-12-27T12:00:00Z", 1, "player", DuelDto.State.Finished, "2 0", 3 },
        { "2026-12-27T12:00:00Z", 0, "none", DuelDto.State.Finished, "2 0", 2 },
        { "2026-12-27T12:00:00Z", -1, "opponent", DuelDto.State.Finished, "2 0", 1 },
        { "2026-12-27T12:00:00Z", -1, "opponent", DuelDto.State.Finished, "5 5", 5 },
        // The league of its start ended at midnight, while it was played.
        { "2026-12-20T23:59:00Z", 1, "player", DuelDto.State.FinishedWithoutLeague, "2 0", 2 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_finished_duel_goes_to_the_higher_top_catch_sum_and_grants_the_result_s_reward_and_trophies(string startedAt, int beyond,
        string winner, DuelDto.State finished, string standing, int trophies)
    {
        // UtcDateTime gives a time of kind Utc, which the DateTimeOffset constructor accepts with
        // a zero offset on a machine in any time zone.
        var started = DateTimeOffset.Parse(startedAt, System.Globalization.CultureInfo.InvariantCulture).UtcDateTime;
        var player = Guid.NewGuid();
        var data = _backend.Host.GameData;
        var state = new PlayerProgression(data).NewPlayer(player, _clock.GetUtcNow());
        var before = standing.Split(' ').Select(int.Parse).ToArray();
        var record = LeagueStandings.EnsureRecord(data, state, LeagueStandings.RunningLeague(data, new DateTimeOffset(started, TimeSpan.Zero))!);
        // Only the standing is replaced. The id stays that of the record made for the running
        // league, and the assertions below check that the finish moved this same record. Duels,
        // rating wins and checkpoint wins start at 0.
        state.LeagueRecord = new LeagueRecordDto(record.Id, player, record.DisplayName, record.CountryCode, record.Level, record.League, before[0],
            record.Rank, record.SoloRankPosition, 0, 1, 1000, 0, 0, before[1], before[0], false, []);
        var duel = Playing(player, started);
        var rules = data.Duels;
        // The opponent's catches are fixed by the duel, so their sum can be worked out before the
        // finish and will be the same when Advance compares the sides.
        var opponentSum = DuelReferee.TopCatches(Referee.OpponentCatches(state, duel, started, started + Duration).Select(c => c.Catch), rules.TopCatchCount)
            .Sum(c => c.Points);
        // One catch carries the player's whole sum. If the opponent's best add up to 500, a margin
        // of -1 makes it 499 and the duel is lost by a point.
        state.Duels.Add(DuelReferee.WithCatchTop(duel, player, [new CatchTopInfoDataDto("fish_perch", opponentSum + beyond, FishRarity.Common)]));
        var coins = Coins(state);

        var step = Referee.Advance(state, new DateTimeOffset(started + Duration + TimeSpan.FromSeconds(5), TimeSpan.Zero));
        // The second call must find nothing left to finish. The coins, tokens and counts below are
        // read after both calls, so a reward granted twice would show.
        var again = Referee.Advance(state, new DateTimeOffset(started + Duration + TimeSpan.FromSeconds(6), TimeSpan.Zero));

        var result = state.Duels.Single();
        var reward = winner switch { "player" => rules.WinReward, "none" => rules.TieReward, _ => rules.LossReward };
        Assert.Equal(finished, result.CurrentState);
        Assert.Equal(winner switch { "player" => player, "none" => (Guid?)null, _ => RequestDuelFunction.SimulatedOpponent }, result.WinnerUserId);
        // The end is the start plus the duration, not the moment five seconds later at which the
        // finish was noticed.
        Assert.Equal(started + Duration, result.EndTime);
        Assert.Equal(coins + reward.Coins, Coins(state));
        Assert.Equal(reward.SeasonPassTokens, state.Inventory.OfType<InventoryItemSeasonPassSubscriptionDto>().Sum(pass => pass.Tokens));
        Assert.Equal((reward.Coins, reward.SeasonPassTokens),
            (result.TotalRewardInfoData[player.ToString()].Coins, result.TotalRewardInfoData[player.ToString()].SeasonPassTokens));
        Assert.Equal((result.Id, (Guid?)null), (step.Finished, again.Finished));
        Assert.Equal((record.Id, trophies), (state.LeagueRecord!.Id, state.LeagueRecord.Trophies));
        Assert.Equal((1, winner == "player" ? 1 : 0), (state.DuelsPlayed, state.DuelsWon));
        // Without its league the duel still counts in the player's statistics, but the league
        // record's own count stays at 0.
        Assert.Equal(finished == DuelDto.State.Finished ? 1 : 0, state.LeagueRecord.RatingDuels);
    }

    [Fact]
    public async Task The_opponent_s_catches_arrive_while_the_duel_is_played_each_with_a_state_notice()
    {
        var (player, token, id) = await PlayingDuelAsync();
        var playing = await DuelAsync(token, id);
        // The clock has not moved since the duel was confirmed, so its current time is the duel's
        // start. Element 0 is then the first catch the opponent will land.
        var firstCatch = _backend.Host.States.Read(player, state =>
            Referee.OpponentCatches(state, playing, _clock.GetUtcNow().UtcDateTime, _clock.GetUtcNow().UtcDateTime + Duration)[0]);
        // Taken as a baseline, since requesting and confirming the duel may already have sent
        // notices.
        var notices = _channel.Count(player, HubChannels.UserDuelStateUpdated);

        // Stops exactly at the first catch. It has to count as landed at that instant, while the
        // later ones must still be missing from both answers.
        _clock.Advance(firstCatch.At - _clock.GetUtcNow().UtcDateTime);
        var duel = await DuelAsync(token, id);
        var started = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);

        Assert.Equal([firstCatch.Catch.Points], duel.CatchTop[RequestDuelFunction.SimulatedOpponent].Select(c => c.Points));
        Assert.Equal([firstCatch.Catch.Points], started.ActiveDuel!.CatchTop[RequestDuelFunction.SimulatedOpponent].Select(c => c.Points));
        // Both answers name the end the game counts down to.
        Assert.Equal((duel.StartedTime + Duration, duel.StartedTime + Duration), (duel.EndTime, started.ActiveDuel.EndTime));
        // One more notice, not one per request: two requests have asked about the duel since the
        // catch fell due.
        Assert.Equal(notices + 1, _channel.Count(player, HubChannels.UserDuelStateUpdated));
    }

    [Fact]
    public async Task A_duel_whose_time_is_up_is_finished_once_when_the_timer_and_a_read_race()
    {
        var (player, token, id) = await PlayingDuelAsync();
        var coins = _backend.Host.States.Read(player, Coins);

        _clock.Advance(Duration + TimeSpan.FromSeconds(1));
        // ToList starts all four reads now. A lazy sequence would start them only in WhenAll,
        // after the tick had completed, and nothing would race.
        var reads = Enumerable.Range(0, 4).Select(_ => DuelAsync(token, id)).ToList();
        await Referee.TickAsync(_clock.GetUtcNow());
        var finished = await Task.WhenAll(reads);

        // A read may be answered just before or just after the finish, so both states are valid
        // here. The read below comes after the tick and must see the duel finished.
        Assert.All(finished, duel => Assert.True(duel.CurrentState is DuelDto.State.Finished or DuelDto.State.InProgress));
        var duelNow = await DuelAsync(token, id);
        Assert.Equal(DuelDto.State.Finished, duelNow.CurrentState);
        var notifications = _backend.Host.Notifications.Pending(player).OfType<NotificationDuelFinishedDto>().ToList();
        // Exactly one notification and, below, one reward show that a single caller finished the
        // duel, whoever got there first.
        Assert.Equal(id, Assert.Single(notifications).DuelId);
        Assert.Equal(coins + duelNow.TotalRewardInfoData[player.ToString()].Coins, _backend.Host.States.Read(player, Coins));
        // A finished duel has to leave the referee's watch, or later ticks would keep visiting it.
        Assert.Equal(0, Referee.Watched);
        var listed = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        Assert.Equal(1, listed.UserRankedModeProperties.DuelsPlayed);
        Assert.Equal(1, listed.LeagueRecord!.RatingDuels);
        Assert.Null(listed.ActiveDuel);
    }

    [Fact]
    public async Task A_backend_restarted_mid_duel_keeps_the_duel_and_still_finishes_it_on_its_timer()
    {
        var (player, token, id) = await PlayingDuelAsync();
        // Fetched before the stop so that its id can be compared after the restart.
        var record = (await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token)).LeagueRecord!;
        var folder = _backend.DataFolder;
        // The host alone stops: its data folder stays for the restart.
        await _backend.Host.DisposeAsync();
        // The same folder brings back the saved players and duels, and the same clock keeps the
        // duel at the moment where it was left.
        _backend = await RunningBackend.StartAsync(services => services.AddSingleton<IPlayerChannel>(_channel), _clock, folder);

        // The restarted timer finds the running duel by itself, before anyone asks for it.
        Assert.True(SpinWait.SpinUntil(() => Referee.Watched == 1, TimeSpan.FromSeconds(10)));
        // Issued by the new host, so the test doesn't depend on a token from the stopped one.
        token = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));
        var kept = await DuelAsync(token, id);
        // The clock stood at the duel's start until now, so this lands exactly on its end, the
        // earliest moment at which it may finish.
        _clock.Advance(Duration);
        await Referee.TickAsync(_clock.GetUtcNow());
        var listed = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);

        Assert.Equal(DuelDto.State.InProgress, kept.CurrentState);
        Assert.Equal(DuelDto.State.Finished, _backend.Host.States.Read(player, state => state.Duels.Single(duel => duel.Id == id).CurrentState));
        Assert.Single(_backend.Host.Notifications.Pending(player).OfType<NotificationDuelFinishedDto>());
        // The league record made before the restart is the one the finish moved.
        Assert.Equal((record.Id, 1), (listed.LeagueRecord!.Id, listed.LeagueRecord.RatingDuels));
        Assert.Equal(1, listed.UserRankedModeProperties.DuelsPlayed);
    }

    /// <summary>
    /// Must name the same place as the duel built by Playing, or Angler would set the levels of
    /// fish the duel doesn't use.
    /// </summary>
    private const string Location = "meadow_millpond";

    /// <summary>
    /// Takes the id from the given random source, where Guid.NewGuid would give the simulated duels
    /// other opponents on each run.
    /// </summary>
    private static Guid NewId(Random random)
    {
        var bytes = new byte[16];
        random.NextBytes(bytes);
        return new Guid(bytes);
    }

    /// <summary>
    /// Single throws when no location, or more than one, has this id, so a mistake in the game data
    /// shows up here.
    /// </summary>
    private IEnumerable<string> FishAt(string locationId) =>
        _backend.Host.GameData.Regions.SelectMany(region => region.Locations!).Single(location => location.Id == locationId).Fishes!;

    /// <summary>A new player of the duel's location whose licence there is of <paramref name="licence"/> and whose fish there all stand at <paramref name="fishLevel"/>.</summary>
    private PlayerState Angler(LicenseType licence, int fishLevel, PlayerState? from = null)
    {
        var data = _backend.Host.GameData;
        // Given another player, it works on a copy that keeps the player id and everything not
        // replaced below. The original keeps its levels, which the mid-duel growth test needs.
        var state = from?.Copy() ?? new PlayerProgression(data).NewPlayer(Guid.NewGuid(), _clock.GetUtcNow());
        var region = data.Regions.Single(candidate => candidate.Locations!.Any(location => location.Id == Location));
        var config = data.VirtualItems.OfType<SharedContracts.DTOs.VirtualItems.VirtualItemLicenseDto>().Single(item => item.RegionId == region.Id);
        // The old licence is removed before the new one goes in, so that the region has just one
        // and its type is not in doubt. The fish below are replaced in the same way.
        state.Inventory.RemoveAll(item => item is InventoryItemLicenseDto && item.ConfigId == config.Id);
        state.Inventory.Add(new InventoryItemLicenseDto(Guid.NewGuid(), state.PlayerId, config.Id, 1, 0, licence, []));
        foreach (var fish in FishAt(Location))
        {
            state.Inventory.RemoveAll(item => item is InventoryItemFishDto && item.ConfigId == fish);
            state.Inventory.Add(new InventoryItemFishDto(Guid.NewGuid(), state.PlayerId, fish, fishLevel));
        }
        return state;
    }

    // As many catches as the opponent lands in a duel: the same time between catches.
    private int OpponentCatchCount(Random random)
    {
        var rules = _backend.Host.GameData.Duels;
        var (at, count) = (TimeSpan.Zero, 0);
        // Each gap is drawn between the configured minimum and maximum, and a catch counts only if
        // it falls before the end. With gaps of 20 seconds in a 60 second duel, those at 20 and 40
        // count and the one at 60 doesn't, giving 2. The gaps must be above zero for the loop to
        // end.
        while ((at += rules.OpponentCatchIntervalMin + (rules.OpponentCatchIntervalMax - rules.OpponentCatchIntervalMin) * random.NextDouble()) < rules.Duration)
        {
            count++;
        }
        return count;
    }

    private List<CatchTopInfoDataDto> PlayerCatches(PlayerState state, string locationId, Random random, int count)
    {
        var data = _backend.Host.GameData;
        var decider = new CatchDecider(data);
        var region = data.Regions.Single(candidate => candidate.Locations!.Any(location => location.Id == locationId));
        var location = region.Locations!.Single(candidate => candidate.Id == locationId);
        return Enumerable.Range(0, count).Select(_ =>
        {
            // Uses the game's own catch rules for a ranked game, so licence and fish levels affect
            // the points as they would in play. The rarity is set to Common below because only
            // points are summed.
            var landed = decider.Decide(state, region, location, GameMode.Ranked, [], random, Guid.NewGuid()).Catch.BoostedCatchDto;
            return new CatchTopInfoDataDto(landed.CaughtFishConfigId, landed.Points, FishRarity.Common);
        }).ToList();
    }

    /// <summary>One duel played to its end: the top-catch sums of the player and of the opponent drawn for <paramref name="drawnFor"/>.</summary>
    private (int Mine, int Theirs) SimulatedDuel(PlayerState player, PlayerState drawnFor, Random random)
    {
        var rules = _backend.Host.GameData.Duels;
        var started = DuelFunctionsTests.InLeague.UtcDateTime;
        // The duel belongs to the player the opponent is drawn for, who may be stronger or weaker
        // than the one fishing. That is how the uneven win rates come about.
        var duel = Playing(drawnFor.PlayerId, started, NewId(random));
        var theirs = Referee.OpponentCatches(drawnFor, duel, started, started + Duration).Select(c => c.Catch);
        var mine = PlayerCatches(player, Location, random, OpponentCatchCount(random));
        return (DuelReferee.TopCatches(mine, rules.TopCatchCount).Sum(c => c.Points), DuelReferee.TopCatches(theirs, rules.TopCatchCount).Sum(c => c.Points));
    }

    /// <summary>
    /// Asks by request, as the game would, so what comes back is the duel as the backend answers it
    /// at the clock's current time.
    /// </summary>
    private async Task<DuelDto> DuelAsync(string token, Guid id) =>
        (await _backend.AskAsync<GetDuelByIdResponse>("GetDuelById", new GetDuelByIdRequest(id), token)).Duel!;

    /// <summary>
    /// Stands in for the live connection: it notes who was sent something on which channel, drops
    /// the message and reports success at once.
    /// </summary>
    private sealed class Channel : IPlayerChannel
    {
        /// <summary>
        /// Locked on every access, since timer work and requests can send from different threads
        /// while a test is counting.
        /// </summary>
        private readonly List<(Guid Player, string Channel)> _sent = [];

        public int Count(Guid player, string channel)
        {
            lock (_sent)
            {
                return _sent.Count(sent => sent == (player, channel));
            }
        }

        public Task SendAsync(Guid playerId, string channel, CloudMessageBase message, CancellationToken cancellation)
        {
            lock (_sent)
            {
                _sent.Add((playerId, channel));
            }
            return Task.CompletedTask;
        }
    }
}
