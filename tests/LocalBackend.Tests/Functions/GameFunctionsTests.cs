/*
 * Runs the game functions of a started local backend by name, as a client with a player's token
 * would, and checks both the answers and the state a later StartGame reports. xUnit makes a new
 * instance of the class for each test case and awaits InitializeAsync before it and DisposeAsync
 * after it, so no case sees another's players. The tests that stop the backend halfway start a
 * second one on the same data folder, and finish by putting a fresh backend in the field for
 * DisposeAsync. Coins reads the balance that several tests compare with the starting 500.
 */
using System.Net;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Enums;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Tests.Functions;

public sealed class GameFunctionsTests : IAsyncLifetime
{
    /// <summary>
    /// A place where a new player may cast at once; the refused casts below name other places.
    /// </summary>
    private const string Millpond = "meadow_millpond";
    /// <summary>
    /// Set by InitializeAsync before a test body runs, so the tests use it without a null check.
    /// </summary>
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Fact]
    public async Task StartGame_answers_a_new_player_with_every_list_present_and_new_only_the_first_time()
    {
        var (player, token) = _backend.NewPlayer();

        var first = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        // The same request and token again: the first call has stored the player, so only the flag
        // for a new player may change.
        var second = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);

        Assert.True(first.NewPlayerInfo.IsNewPlayer);
        Assert.False(second.NewPlayerInfo.IsNewPlayer);
        Assert.Equal(player, first.UserAccountInfo.UserId);
        Assert.Equal(1, first.UserProgress.CurrentLevel);
        Assert.NotNull(first.EventProgresses);
        Assert.NotNull(first.TourRecords);
        Assert.NotNull(first.UserRankModeAchievements);
        Assert.Empty(first.AllCatchRecords);
        Assert.Null(first.ActiveDuel);
        // The catch tests build on this starting balance: a landed catch must give 500 plus its
        // coins, a lost one must leave 500.
        Assert.Equal(500, Coins(first));
        Assert.Contains(first.UserInventory, item => item is InventoryItemEnergyDto { Amount: 30 });
        Assert.Contains(first.UserInventory, item => item is InventoryItemLicenseDto { ConfigId: "license_meadow", Level: 1 });
        // The same item ids in the same order show that the second call did not hand out the
        // starting items again.
        Assert.Equal(first.UserInventory.Select(item => item.Id), second.UserInventory.Select(item => item.Id));
    }

    [Fact]
    public async Task A_landed_catch_grants_its_rewards_once_and_a_second_end_grants_nothing()
    {
        var (_, token) = _backend.NewPlayer();
        var cast = await _backend.AskAsync<CastResponse>("Cast", new CastRequest(null, Millpond, GameMode.Casual, null), token);
        var decided = cast.CurrentCatchDto;
        // The rewards are already decided in the answer to the cast, so the amount can be noted
        // before the catch is ended. Single throws unless there is exactly one coin reward.
        var coins = decided.RewardDtos.Single(reward => reward.VirtualItemId == "currency_coins").Amount;

        var first = await _backend.AskAsync<EndFishingResponse>("EndFishing", new EndFishingRequest(decided.Id, true), token);
        // The repeated end is answered and not refused: it carries no reward, and the count of
        // successful catches stays at 1.
        var second = await _backend.AskAsync<EndFishingResponse>("EndFishing", new EndFishingRequest(decided.Id, true), token);
        var state = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);

        Assert.DoesNotContain(cast.ModifiedResourceDtos, item => item is InventoryItemEnergyDto);
        Assert.True(decided.FirstTimeCatch);
        // Compares pairs of id and amount in order, so a reward that is missing, added or moved
        // fails the test.
        Assert.Equal(decided.RewardDtos.Select(reward => (reward.VirtualItemId, reward.Amount)),
            first.ClaimedRewardDataDto!.Items.Select(item => (item.VirtualItemDefinitionId, item.Amount)));
        Assert.Null(second.ClaimedRewardDataDto);
        Assert.Equal(1, second.UserProgressDto.SuccessfulCatchCount);
        // Had the second end paid out as well, the balance would be 500 plus twice the coins.
        Assert.Equal(500 + coins, Coins(state));
        Assert.Equal(decided.BoostedCatchDto.Id, Assert.Single(state.AllCatchRecords).Id);
        Assert.Contains(state.UserInventory, item => item is InventoryItemFishDto fish && fish.ConfigId == decided.BaseCatchDto.CaughtFishConfigId);
        // The catch gives one card besides the fish itself; IdOf turns the fish's config id into
        // the id of its card currency.
        Assert.Contains(state.UserInventory, item => item is InventoryItemFishCurrencyDto { Amount: 1 } cards && cards.ConfigId == FishCards.IdOf(decided.BaseCatchDto.CaughtFishConfigId));
        Assert.Contains(state.UserLocationProgresses, progress => progress.LocationId == Millpond);
        Assert.True(state.UserProgress.CurrentExperience > 0);
        Assert.Contains(state.UserInventory, item => item is InventoryItemLicenseDto { ConfigId: "license_meadow", Points: > 0 });
        Assert.Equal(1, state.UserStatsProgress.TotalFishCaught);
    }

    [Fact]
    public async Task A_lost_catch_counts_as_lost_and_grants_nothing()
    {
        var (_, token) = _backend.NewPlayer();
        var cast = await _backend.AskAsync<CastResponse>("Cast", new CastRequest(null, Millpond, GameMode.Casual, null), token);

        var end = await _backend.AskAsync<EndFishingResponse>("EndFishing", new EndFishingRequest(cast.CurrentCatchDto.Id, false), token);
        var state = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);

        Assert.Null(end.ClaimedRewardDataDto);
        // The lost catch is still counted, so ending it with false differs from never ending it.
        Assert.Equal(1, end.UserProgressDto.FailedCatchCount);
        Assert.Equal(500, Coins(state));
        Assert.Empty(state.AllCatchRecords);
    }

    [Fact]
    public async Task An_equipped_power_up_is_spent_and_its_perk_boosts_the_catch()
    {
        var (_, token) = _backend.NewPlayer();

        // Asks for one power-up the player holds and one the player does not. The cast still
        // succeeds, and only the held one shows up among the changed resources.
        var cast = await _backend.AskAsync<CastResponse>("Cast",
            new CastRequest(["powerupweight", "powerup_not_held"], Millpond, GameMode.Casual, null), token);

        var powerUp = Assert.Single(cast.ModifiedResourceDtos.OfType<InventoryItemPowerUpDto>());
        // A new player starts with three of these, so one cast leaves 2.
        Assert.Equal(("powerupweight", 2L), (powerUp.ConfigId, powerUp.Amount));
        var decided = cast.CurrentCatchDto;
        // Only the held power-up may add a perk. It raises the weight by a tenth: a base of 2.00
        // should give about 2.20, and anything from 2.185 to 2.215 passes.
        Assert.Equal("perk_weight", Assert.Single(decided.AppliedPerkDtos).PerkConfigId);
        // Both weights are rounded to hundredths on their own, so the boosted one may be off by a rounding step.
        Assert.InRange(decided.BoostedCatchDto!.Weight, decided.BaseCatchDto.Weight * 1.1f - 0.015f, decided.BaseCatchDto.Weight * 1.1f + 0.015f);
    }

    /// <summary>
    /// Each row becomes a test case with its own new player. The request is typed as object so that
    /// casts and ends fit in one table. The last row uses a freshly made id, which no cast has
    /// handed out.
    /// </summary>
    public static TheoryData<string, object, HttpStatusCode> RefusedCalls => new()
    {
        { "Cast", new CastRequest(null, "nowhere", GameMode.Casual, null), HttpStatusCode.BadRequest },
        { "Cast", new CastRequest(null, "meadow_deep_lake", GameMode.Casual, null), HttpStatusCode.BadRequest },
        { "Cast", new CastRequest(null, "fjord_harbour", GameMode.Casual, null), HttpStatusCode.BadRequest },
        { "EndFishing", new EndFishingRequest(Guid.NewGuid(), true), HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public async Task Casts_where_the_player_cannot_fish_and_ends_of_unknown_catches_are_refused(string function, object request, HttpStatusCode status)
    {
        var (_, token) = _backend.NewPlayer();

        // AskAsync turns a refusal into an HttpRequestException that carries the status, so the
        // answer type does not matter here and object will do.
        var failure = await Assert.ThrowsAsync<HttpRequestException>(() => _backend.AskAsync<object>(function, request, token));

        Assert.Equal(status, failure.StatusCode);
    }

    [Fact]
    public async Task Only_tour_casts_spend_energy_and_a_tour_cast_without_energy_is_refused()
    {
        var (_, token) = _backend.NewPlayer();
        var first = await _backend.AskAsync<CastResponse>("Cast", new CastRequest(null, Millpond, GameMode.Tour, null), token);
        // Counts from 1 because the cast above has already spent one of the 30 energy; these 29
        // bring it down to 0.
        for (var cast = 1; cast < 30; cast++)
        {
            await _backend.AskAsync<CastResponse>("Cast", new CastRequest(null, Millpond, GameMode.Tour, null), token);
        }

        var refused = await Assert.ThrowsAsync<HttpRequestException>(() =>
            _backend.AskAsync<CastResponse>("Cast", new CastRequest(null, Millpond, GameMode.Tour, null), token));
        // Energy is at 0 from here on, so each of the 31 casts below, 30 casual and one ranked,
        // would be refused if its mode cost energy.
        var free = new List<CastResponse>();
        // Event casts are free of energy too, but need a running event of the player's (see the event functions' tests).
        foreach (var mode in Enumerable.Repeat(GameMode.Casual, 30).Append(GameMode.Ranked))
        {
            free.Add(await _backend.AskAsync<CastResponse>("Cast", new CastRequest(null, Millpond, mode, null), token));
        }
        var state = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);

        Assert.Contains(first.ModifiedResourceDtos, item => item is InventoryItemEnergyDto { Amount: 29 });
        // The failure's message names the server's exception, which tells lack of energy apart
        // from other refusals.
        Assert.Contains("InsufficientFundsException", refused.Message);
        Assert.All(free, cast => Assert.DoesNotContain(cast.ModifiedResourceDtos, item => item is InventoryItemEnergyDto));
        // Spent energy stays in the inventory as an item with amount 0; it is not removed.
        Assert.Contains(state.UserInventory, item => item is InventoryItemEnergyDto { Amount: 0 });
    }

    [Fact]
    public async Task A_restarted_backend_keeps_the_players_level_coins_and_catches()
    {
        var (player, token) = _backend.NewPlayer();
        StartGameResponse before = null!;
        // Twelve landed catches carry the player past level 1. The check on the level below makes
        // sure of that, since a player still at level 1 would look much like one who had lost all
        // progress.
        for (var attempt = 0; attempt < 12; attempt++)
        {
            var cast = await _backend.AskAsync<CastResponse>("Cast", new CastRequest(null, Millpond, GameMode.Casual, null), token);
            await _backend.AskAsync<EndFishingResponse>("EndFishing", new EndFishingRequest(cast.CurrentCatchDto.Id, true), token);
        }
        before = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        var folder = _backend.DataFolder;
        // Stops the host alone, so the data folder is still there for the second start.
        await _backend.Host.DisposeAsync();

        await using var restarted = await RunningBackend.StartAsync(dataFolder: folder);
        // The restarted host issues its own token for the same player id, and that id leads back
        // to the stored state.
        var after = await restarted.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), restarted.Host.Tokens.Issue(player, TimeSpan.FromHours(1)));

        Assert.True(before.UserProgress.CurrentLevel > 1);
        Assert.Equal(before.UserProgress.CurrentLevel, after.UserProgress.CurrentLevel);
        Assert.Equal(before.UserProgress.CurrentExperience, after.UserProgress.CurrentExperience);
        Assert.Equal(Coins(before), Coins(after));
        Assert.Equal(before.AllCatchRecords.Select(record => record.Id), after.AllCatchRecords.Select(record => record.Id));
        // DisposeAsync still runs after this test and the first host is already stopped, so a
        // running backend takes its place in the field.
        _backend = await RunningBackend.StartAsync();
    }

    /// <summary>
    /// With false only the main file is broken and the copy beside it is used, so the player is not
    /// new. With true both are broken and the player starts over.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_corrupt_state_file_is_kept_aside_and_reported_and_the_player_goes_on_from_its_copy_or_starts_afresh_without_one(bool copyToo)
    {
        var (player, token) = _backend.NewPlayer();
        await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        var folder = _backend.DataFolder;
        await _backend.Host.DisposeAsync();
        // The state file is named after the player id in the "N" form, 32 hex digits without
        // hyphens.
        var path = Path.Combine(folder, PlayerStates.FolderName, player.ToString("N") + ".json");
        // JSON that breaks off inside the object, so it cannot be parsed. It is written after the
        // host has stopped, so the running backend cannot write over it.
        File.WriteAllText(path, "{ \"Format\": 1, \"PlayerId\": ");
        if (copyToo)
        {
            File.WriteAllText(path + ".last-good", "{ \"Format\": 1, \"PlayerId\": ");
        }

        await using var restarted = await RunningBackend.StartAsync(dataFolder: folder);
        var state = await restarted.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), restarted.Host.Tokens.Issue(player, TimeSpan.FromHours(1)));

        // The flag doubles as the expected value: a new player is reported exactly when the copy
        // was broken too.
        Assert.Equal(copyToo, state.NewPlayerInfo.IsNewPlayer);
        // The pattern needs ".json" directly before ".unreadable-", so a name with ".last-good" in
        // between would not match. Single demands one such file in both cases.
        var aside = Directory.GetFiles(Path.GetDirectoryName(path)!, "*.json.unreadable-*").Single();
        Assert.Equal("{ \"Format\": 1, \"PlayerId\": ", File.ReadAllText(aside));
        // One log line must hold both the player id, here in its hyphenated form, and the name of
        // the file kept aside, so that the two can be matched up.
        Assert.Contains(restarted.LogLines, line => line.Contains(player.ToString()) && line.Contains(Path.GetFileName(aside)));
        _backend = await RunningBackend.StartAsync();
    }

    [Fact]
    public async Task Power_ups_stored_under_their_retired_ids_are_kept_under_the_ids_the_client_knows()
    {
        var (player, token) = _backend.NewPlayer();
        await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        var folder = _backend.DataFolder;
        await _backend.Host.DisposeAsync();
        var path = Path.Combine(folder, PlayerStates.FolderName, player.ToString("N") + ".json");
        // Puts the retired ids into the stored file in place of the current ones. The quotes in
        // the search text make it match whole JSON strings only.
        File.WriteAllText(path, File.ReadAllText(path)
            .Replace("\"powerupweight\"", "\"powerup_golden_hook\"", StringComparison.Ordinal)
            .Replace("\"powerupluckycatch\"", "\"powerup_lucky_lure\"", StringComparison.Ordinal));

        await using var restarted = await RunningBackend.StartAsync(dataFolder: folder);
        var state = await restarted.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), restarted.Host.Tokens.Issue(player, TimeSpan.FromHours(1)));

        // A new player also gets three of each power-up, so the amounts below could not by
        // themselves tell kept items from a fresh start; this check does.
        Assert.False(state.NewPlayerInfo.IsNewPlayer);
        // Order sorts the pairs by id first, so the test does not depend on the order of the
        // inventory.
        Assert.Equal([("powerupluckycatch", 3L), ("powerupweight", 3L)],
            state.UserInventory.OfType<InventoryItemPowerUpDto>().Select(item => (item.ConfigId, item.Amount)).Order());
        _backend = await RunningBackend.StartAsync();
    }

    [Fact]
    public async Task Deleting_the_player_deletes_the_game_state_with_the_account()
    {
        var (player, token) = _backend.NewPlayer();
        await _backend.AskAsync<CastResponse>("Cast", new CastRequest(null, Millpond, GameMode.Casual, null), token);
        var path = Path.Combine(_backend.DataFolder, PlayerStates.FolderName, player.ToString("N") + ".json");
        // Noted before the deletion and asserted after it: without this, a wrong path would make
        // the final check pass for a file that never existed.
        var kept = File.Exists(path);

        await _backend.AskAsync<DeletePlayerResponse>("DeletePlayer", new DeletePlayerRequest(), token);

        Assert.True(kept);
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Single throws if the inventory has no coin item or more than one, so a doubled stack fails
    /// the test and is not summed.
    /// </summary>
    private static long Coins(StartGameResponse state) =>
        state.UserInventory.OfType<InventoryItemCurrencyDto>()
            .Single(item => item.ConfigId == "currency_coins").Amount;
}
