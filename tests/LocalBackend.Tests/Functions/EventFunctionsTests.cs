/*
 * Checks a player's part in a weekend event: joining it, casting in it, landing or losing a catch,
 * and buying fishing time back. A fake clock starts inside a run and is moved to use up time or to
 * let the run end. Player, SetProgress and Worth write straight into the stored state, so a test
 * can start just short of a limit, while the actions themselves go through the HTTP functions.
 * StartGame creates the progress, so it has to come before SetProgress, and Worth has to come
 * between a cast and its end.
 */
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.Enums;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.Functions;

/// <summary>
/// The players' progress in the weekend event (runs from Friday 00:00 for three days): fishing in it, its points,
/// its level rewards and its fishing time, and the refill of that time.
/// </summary>
public sealed class EventFunctionsTests : IAsyncLifetime
{
    /// <summary>Saturday noon: the run that started on Friday is in progress.</summary>
    private static readonly DateTimeOffset InARun = new(2026, 3, 7, 12, 0, 0, TimeSpan.Zero);

    private readonly FakeTimeProvider _clock = new(InARun);
    /// <summary>
    /// Kept in a field so that the restart test can start a second backend on the same data.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tidecall-backend-tests", Guid.NewGuid().ToString("N"));
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync(clock: _clock, dataFolder: _data);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Asks the calendar for InARun and not for the clock's time, so it names the same run after a
    /// test has moved past its end. Single throws unless exactly one event is in progress then.
    /// </summary>
    private Guid RunningEvent => LiveOpCalendar.At(_backend.Host.GameData.LiveOpSchedules, InARun).OfType<LiveOpEventDto>()
        .Single(run => run.EventState == LiveOpBaseDto.State.InProgress).Id;

    /// <summary>
    /// Creates a player and writes the level and gems into the state before the game is first
    /// started. The default of 20 gems is exactly the price of one refill.
    /// </summary>
    private (Guid Player, string Token) Player(int level, long gems = 20)
    {
        var (player, token) = _backend.NewPlayer();
        _backend.Host.States.Update(player, state =>
        {
            state.Level = level;
            // Compares the exact type, which an "is" test would not do: it would also accept types
            // derived from the currency item. Without a match the index is -1 and the next line
            // throws.
            var index = state.Inventory.FindIndex(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_gems");
            var held = (InventoryItemCurrencyDto)state.Inventory[index];
            state.Inventory[index] = new InventoryItemCurrencyDto(held.Id, held.UserId, held.ConfigId, gems);
            return 0;
        });
        return (player, token);
    }

    private Task<StartGameResponse> StartAsync(string token) => _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);

    /// <summary>
    /// A zero budget is what a refill requires and what an event cast refuses.
    /// </summary>
    private void UseUpTime(Guid player) => SetProgress(player, points: null, TimeSpan.Zero);

    /// <summary>Sets the player's points (kept when none) and fishing time in the run.</summary>
    private void SetProgress(Guid player, int? points, TimeSpan fishingTime) => _backend.Host.States.Update(player, state =>
    {
        // Throws unless the player has exactly one progress, so StartGame must have run first. The
        // entry is replaced with its IDs and location kept.
        var progress = state.EventProgresses.Single();
        state.EventProgresses[0] = new EventProgressDto(progress.Id, progress.UserId, progress.EventId, progress.LocationId, points ?? progress.Points, fishingTime);
        return 0;
    });

    private const string EventLocation = "fjord_harbour";

    /// <summary>
    /// By default an event cast at the event's location that names no run, which leaves the backend
    /// to find the one in progress. One power-up goes with the cast, and the refusal test counts it
    /// to see whether anything was spent.
    /// </summary>
    private Task<CastResponse> CastAsync(string token, string location = EventLocation, GameMode mode = GameMode.Event, Guid? eventId = null) =>
        _backend.AskAsync<CastResponse>("Cast", new CastRequest(["powerupweight"], location, mode, eventId), token);

    private Task<EndFishingResponse> EndAsync(string token, CastResponse cast, bool landed) =>
        _backend.AskAsync<EndFishingResponse>("EndFishing", new EndFishingRequest(cast.CurrentCatchDto.Id, landed), token);

    /// <summary>Makes the decided catch worth <paramref name="points"/> event points, whatever fish it is.</summary>
    private void Worth(Guid player, int points) => _backend.Host.States.Update(player, state =>
    {
        // Relies on the latest catch being first in the list, so call this after the cast and
        // before EndFishing.
        state.Catches[0].EventPoints = points;
        return 0;
    });

    /// <summary>
    /// Adds up the items with this ID and gives 0 when there are none. The first arm takes only the
    /// exact currency type, so derived types go on to their own arms or count as 0.
    /// </summary>
    private static long Amount(StartGameResponse answer, string itemId) =>
        answer.UserInventory.Where(item => item.ConfigId == itemId).Sum(item => item switch
        {
            InventoryItemCurrencyDto currency when currency.GetType() == typeof(InventoryItemCurrencyDto) => currency.Amount,
            InventoryItemPowerUpDto powerUp => powerUp.Amount,
            InventoryItemEnergyDto energy => energy.Amount,
            _ => 0L,
        });

    /// <summary>
    /// Stricter than Amount: a missing or doubled gems item throws instead of giving 0 or a sum.
    /// </summary>
    private static long Gems(StartGameResponse answer) =>
        answer.UserInventory.OfType<InventoryItemCurrencyDto>().Single(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_gems").Amount;

    [Fact]
    public async Task A_player_at_the_unlock_level_joins_a_running_event_once_and_keeps_the_progress_across_a_restart()
    {
        // Level 7 just reaches the unlock level and level 6 just misses it.
        var (_, token) = Player(7);
        var (_, below) = Player(6);

        var first = Assert.Single((await StartAsync(token)).EventProgresses!);
        var again = Assert.Single((await StartAsync(token)).EventProgresses!);
        // Stopped without clearing its folder, then started again on it.
        await _backend.Host.DisposeAsync();
        _backend = await RunningBackend.StartAsync(clock: _clock, dataFolder: _data);
        // Uses the token from before the restart, so the restarted backend has to accept it as
        // well as find the progress.
        var afterRestart = Assert.Single((await StartAsync(token)).EventProgresses!);

        // A new progress has no points and the whole budget of 20 minutes.
        Assert.Equal((RunningEvent, "fjord_harbour", 0, TimeSpan.FromMinutes(20)), (first.EventId, first.LocationId, first.Points, first.FishingTime));
        // The same ID twice more shows that neither another start nor the restart created a second
        // progress.
        Assert.Equal([first.Id, first.Id], new[] { again.Id, afterRestart.Id });
        Assert.Empty((await StartAsync(below)).EventProgresses!);
    }

    [Fact]
    public async Task Outside_a_run_no_progress_is_made()
    {
        // Tuesday noon, since the run from Friday 00:00 ended on Monday 00:00. The clock moves
        // before the player is created, so the token is issued at the new time.
        _clock.SetUtcNow(InARun + TimeSpan.FromDays(3));
        var (_, token) = Player(9);

        Assert.Empty((await StartAsync(token)).EventProgresses!);
    }

    /// <summary>
    /// The first text chooses the setup in the test below and must match its comparisons letter for
    /// letter; the second is the error the answer must name.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "an unknown run", "EventIsInactiveException" },
        { "a run no longer in progress", "EventIsInactiveException" },
        { "no progress in the run", "InvalidRequestException" },
        { "fishing time left", "InvalidRequestException" },
        { "too few gems", "InsufficientFundsException" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task EventReloadTimer_refuses_what_it_can_not_refill_and_charges_nothing(string situation, string refusal)
    {
        // 19 gems are one short of the price, while 20 would pay for it, so only that row can fail
        // for lack of money.
        var (player, token) = Player(7, gems: situation == "too few gems" ? 19 : 20);
        // The first start is what creates the progress, so leaving it out gives a player without
        // one.
        if (situation != "no progress in the run")
        {
            await StartAsync(token);
        }
        // The other rows need an empty budget, or the refill would be refused for the time left
        // and not for the reason under test.
        if (situation != "fishing time left" && situation != "no progress in the run")
        {
            UseUpTime(player);
        }
        if (situation == "a run no longer in progress")
        {
            // Three days take the run past its end and are far longer than the one-hour token
            // lasts, hence a new token.
            _clock.Advance(TimeSpan.FromDays(3));
            token = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));
        }
        // A random ID belongs to no run. The other rows name the real run, including the one where
        // it has already ended.
        var eventId = situation == "an unknown run" ? Guid.NewGuid() : RunningEvent;

        var error = await Assert.ThrowsAsync<HttpRequestException>(() =>
            _backend.AskAsync<object>("EventReloadTimer", new EventReloadTimerRequest(eventId), token));

        Assert.Contains(refusal, error.Message);
        Assert.Equal(situation == "too few gems" ? 19 : 20, Gems(await StartAsync(token)));
    }

    [Fact]
    public async Task A_refill_takes_the_price_and_gives_the_whole_budget_back_and_a_replay_charges_nothing()
    {
        // Enough for two refills, so the replay can only be refused because the budget is full
        // again.
        var (player, token) = Player(7, gems: 45);
        await StartAsync(token);
        UseUpTime(player);

        await _backend.AskAsync<object>("EventReloadTimer", new EventReloadTimerRequest(RunningEvent), token);
        var replay = await Assert.ThrowsAsync<HttpRequestException>(() =>
            _backend.AskAsync<object>("EventReloadTimer", new EventReloadTimerRequest(RunningEvent), token));
        var answer = await StartAsync(token);

        Assert.Contains("InvalidRequestException", replay.Message);
        // One price has gone, 45 - 20 = 25, and the budget rose from zero to the full 20 minutes.
        Assert.Equal((25L, TimeSpan.FromMinutes(20)), (Gems(answer), Assert.Single(answer.EventProgresses!).FishingTime));
    }

    /// <summary>
    /// Situations and expected errors, matched by their text as in the refill table. An empty time
    /// budget counts as insufficient funds here, whereas a wrong location is a matter of access.
    /// </summary>
    public static TheoryData<string, string> CastRefusals => new()
    {
        { "no run in progress", "EventIsInactiveException" },
        { "a run that is not in progress named", "EventIsInactiveException" },
        { "another location", "AccessDeniedException" },
        { "no fishing time left", "InsufficientFundsException" },
    };

    [Theory]
    [MemberData(nameof(CastRefusals))]
    public async Task An_event_cast_needs_a_run_in_progress_the_players_event_location_and_fishing_time_and_a_refusal_spends_nothing(
        string situation, string refusal)
    {
        var (player, token) = Player(7);
        var before = await StartAsync(token);
        var location = EventLocation;
        switch (situation)
        {
            case "no run in progress":
                _clock.Advance(TimeSpan.FromDays(3));
                token = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));
                break;
            case "another location":
                // Open to the player, and where casual fishing is allowed.
                location = "meadow_millpond";
                // This cast has to succeed, which shows that the location is open to the player
                // and only the event mode is wrong there. It may use up a power-up, so the amounts
                // are read again afterwards.
                await CastAsync(token, location, GameMode.Casual);
                before = await StartAsync(token);
                break;
            case "no fishing time left":
                UseUpTime(player);
                break;
        }

        // Only this row names a run, and a random one; in the others the field stays null and the
        // refusal comes from the setup above.
        var named = situation == "a run that is not in progress named" ? Guid.NewGuid() : (Guid?)null;
        var error = await Assert.ThrowsAsync<HttpRequestException>(() => CastAsync(token, location, eventId: named));

        Assert.Contains(refusal, error.Message);
        var after = await StartAsync(token);
        // The refused cast named this power-up, so an unchanged amount shows that it was checked
        // before anything was taken.
        Assert.Equal(Amount(before, "powerupweight"), Amount(after, "powerupweight"));
    }

    [Fact]
    public async Task A_landed_event_catch_spends_the_time_since_its_cast_adds_its_points_and_grants_each_level_reached_once_after_its_coins_and_cards()
    {
        var (player, token) = Player(7);
        var energy = Amount(await StartAsync(token), "energy");
        // Just below the first level (20 points); the catch reaches the second (45) and the third (80) as well.
        SetProgress(player, 19, TimeSpan.FromMinutes(20));
        // Named as the client names it: the running event of its live-ops.
        var cast = await CastAsync(token, eventId: RunningEvent);
        // 19 + 70 = 89 points, past the levels at 20, 45 and 80 in one catch.
        Worth(player, 70);
        var before = await StartAsync(token);
        // The 90 seconds between cast and end are charged to the budget, which leaves 18 minutes
        // 30 seconds.
        _clock.Advance(TimeSpan.FromSeconds(90));

        var end = await EndAsync(token, cast, landed: true);
        // Ends the same catch once more; the answer must carry no rewards.
        var replay = await EndAsync(token, cast, landed: true);
        var after = await StartAsync(token);

        var fishId = cast.CurrentCatchDto.BoostedCatchDto.CaughtFishConfigId;
        // The coins depend on the fish that was drawn, so the expected amount comes from the
        // cast's own answer.
        var coins = cast.CurrentCatchDto.RewardDtos.Single(reward => reward.VirtualItemId == "currency_coins").Amount;
        // The order counts: the catch's coins, one card of the fish, then the levels from lowest
        // to highest. The card's ID swaps the fish prefix for the currency one, so an ID like
        // "fish_x" gives "currency_x".
        Assert.Equal(
            [("currency_coins", coins), ("currency_" + fishId["fish_".Length..], 1), ("currency_coins", 500), ("currency_coins", 1000), ("currency_coins", 1500)],
            end.ClaimedRewardDataDto!.Items.Select(item => (item.VirtualItemDefinitionId, item.Amount)));
        Assert.Equal([500, 1000, 1500], end.EventRewardsToDisplayDto!.Select(reward => reward.Amount));
        Assert.Equal((89, TimeSpan.FromSeconds(20 * 60 - 90)), (end.EventProgressDto!.Points, end.EventProgressDto.FishingTime));
        Assert.Null(replay.ClaimedRewardDataDto);
        var progress = Assert.Single(after.EventProgresses!);
        Assert.Equal((89, TimeSpan.FromSeconds(20 * 60 - 90)), (progress.Points, progress.FishingTime));
        // The three levels add 500 + 1000 + 1500 = 3000 to the catch's coins, once only despite
        // the replay.
        Assert.Equal(Amount(before, "currency_coins") + coins + 3000, Amount(after, "currency_coins"));
        // The event's time gates its casts, not the energy.
        Assert.Equal(energy, Amount(after, "energy"));
    }

    /// <summary>
    /// 19 + 1 and 44 + 1 land exactly on a level and earn it. 20 + 25 = 45 earns only the second,
    /// as the first was reached before; 20 + 24 = 44 earns none; 0 + 80 earns all three.
    /// </summary>
    public static TheoryData<int, int, int[]> LevelEdges => new()
    {
        // points before, the catch's points, level rewards (levels at 20, 45 and 80 points)
        { 19, 1, [500] },
        { 44, 1, [1000] },
        { 20, 25, [1000] },
        { 20, 24, [] },
        { 0, 80, [500, 1000, 1500] },
    };

    [Theory]
    [MemberData(nameof(LevelEdges))]
    public async Task A_total_that_lands_exactly_on_a_level_earns_it_and_a_level_reached_before_is_not_earned_again(int before, int worth, int[] rewards)
    {
        var (player, token) = Player(7);
        await StartAsync(token);
        // Gives the full time budget, so that only the points decide the result.
        SetProgress(player, before, TimeSpan.FromMinutes(20));
        var cast = await CastAsync(token, eventId: RunningEvent);
        Worth(player, worth);

        var end = await EndAsync(token, cast, landed: true);

        Assert.Equal(before + worth, end.EventProgressDto!.Points);
        // A missing list counts as an empty one, for the row in which no level is reached.
        Assert.Equal(rewards, (end.EventRewardsToDisplayDto ?? []).Select(reward => (int)reward.Amount));
    }

    /// <summary>
    /// An attempt of 90 seconds leaves 1110 of 1200. With 30 seconds left, an attempt of 120 ends
    /// at 0 and not at -90, whether or not the fish is landed.
    /// </summary>
    public static TheoryData<bool, int, int, int> TimeAndPoints => new()
    {
        // landed, seconds left, seconds from cast to end, seconds left after
        { false, 20 * 60, 90, 20 * 60 - 90 },
        { false, 30, 120, 0 },
        { true, 30, 120, 0 },
    };

    [Theory]
    [MemberData(nameof(TimeAndPoints))]
    public async Task The_time_an_attempt_spends_is_capped_at_what_is_left_and_only_a_landed_fish_counts_points(
        bool landed, int secondsLeft, int secondsUsed, int secondsAfter)
    {
        var (player, token) = Player(7);
        await StartAsync(token);
        SetProgress(player, 5, TimeSpan.FromSeconds(secondsLeft));
        // Names no run, yet the attempt must still be charged to the one in progress.
        var cast = await CastAsync(token);
        Worth(player, 3);
        _clock.Advance(TimeSpan.FromSeconds(secondsUsed));

        var end = await EndAsync(token, cast, landed);

        // The player starts at 5 points and a landed fish adds 3. The total of 8 stays below the
        // first level at 20, so no level reward mixes in.
        Assert.Equal((landed ? 8 : 5, TimeSpan.FromSeconds(secondsAfter)), (end.EventProgressDto!.Points, end.EventProgressDto.FishingTime));
        // A landed fish brings two items, its coins and its card; a lost one brings none, whether
        // the answer has an empty list or no data at all.
        Assert.Equal(landed ? 2 : 0, end.ClaimedRewardDataDto?.Items.Count ?? 0);
        if (secondsAfter == 0)
        {
            // The attempt that used up the time could still be ended, but the next cast is
            // refused.
            var refused = await Assert.ThrowsAsync<HttpRequestException>(() => CastAsync(token));
            Assert.Contains("InsufficientFundsException", refused.Message);
        }
    }

    [Fact]
    public async Task A_catch_whose_run_finished_meanwhile_is_refused_grants_nothing_and_counts_as_ended()
    {
        var (player, token) = Player(7);
        await StartAsync(token);
        SetProgress(player, 19, TimeSpan.FromMinutes(20));
        var cast = await CastAsync(token);
        // 19 + 18 = 37 would pass the level at 20, so a catch counted by mistake would show in
        // both points and coins.
        Worth(player, 18);
        var before = await StartAsync(token);
        // The run ends between the cast and its end; the old token would not last that long
        // either.
        _clock.Advance(TimeSpan.FromDays(3));
        token = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));

        var error = await Assert.ThrowsAsync<HttpRequestException>(() => EndAsync(token, cast, landed: true));
        // The refused call has already closed the catch, so the second one answers like a replay,
        // without an error and without rewards.
        var late = await EndAsync(token, cast, landed: true);

        Assert.Contains("EventIsInactiveException", error.Message);
        Assert.Null(late.ClaimedRewardDataDto);
        var after = await StartAsync(token);
        Assert.Equal(Amount(before, "currency_coins"), Amount(after, "currency_coins"));
        // Points and fishing time are both as before the cast, although three days have passed
        // since.
        Assert.Equal((19, TimeSpan.FromMinutes(20)), (after.EventProgresses!.Single().Points, after.EventProgresses!.Single().FishingTime));
        // The refused catch does not count among the player's successful catches either.
        Assert.Equal(before.UserProgress.SuccessfulCatchCount, after.UserProgress.SuccessfulCatchCount);
    }
}
