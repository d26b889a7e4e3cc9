/*
 * Checks when a player receives the free season pass and where won season tokens go. The first
 * test goes through a running backend with a clock it can move, asking for StartGame twice in one
 * season and once in the next. The other two call PlayerProgression and SeasonPasses directly on a
 * state in memory, during a season and before the first one.
 */
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.Game;

public class SeasonPassesTests
{
    private static readonly GameDataStore Data = GameDataStore.Load(Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName));
    private static readonly DateTimeOffset InSeason = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task Every_season_run_gives_one_free_pass_at_its_first_start_and_keeps_the_earlier_ones()
    {
        var clock = new FakeTimeProvider(InSeason);
        await using var backend = await RunningBackend.StartAsync(clock: clock);
        var (player, token) = backend.NewPlayer();

        var first = await backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        var again = await backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        // 28 days take the clock into the next season run. The request after it uses a token newly
        // issued for the same player, so both passes belong to one inventory.
        clock.Advance(TimeSpan.FromDays(28));
        var next = await backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1)));

        var pass = Assert.Single(first.UserInventory.OfType<InventoryItemSeasonPassSubscriptionDto>());
        // A new pass has no tokens but already 20 entries in ClaimedRewards, so the array's length
        // doesn't tell how many rewards were taken.
        Assert.Equal((SeasonPasses.FreePassId, 0, 20, false), (pass.ConfigId, pass.Tokens, pass.ClaimedRewards.Length, pass.IsBonusBankRewardClaimed));
        Assert.Equal(SeasonPasses.RunningSeason(Data, InSeason)!.Id, pass.SeasonEventId);
        // The same id on the second start shows that the pass was found again, not replaced by a
        // new one.
        Assert.Equal(pass.Id, Assert.Single(again.UserInventory.OfType<InventoryItemSeasonPassSubscriptionDto>()).Id);
        var passes = next.UserInventory.OfType<InventoryItemSeasonPassSubscriptionDto>().ToList();
        Assert.Equal(2, passes.Count);
        Assert.Contains(passes, held => held.Id == pass.Id);
        Assert.Contains(passes, held => held.SeasonEventId == SeasonPasses.RunningSeason(Data, clock.GetUtcNow())!.Id);
    }

    [Theory]
    [InlineData(new[] { 40 }, 40)]
    [InlineData(new[] { 40, 25 }, 65)]
    [InlineData(new[] { 0, -5 }, 0)]
    public void Won_season_tokens_add_to_the_pass_of_the_running_season(int[] grants, int tokens)
    {
        var progression = new PlayerProgression(Data);
        var state = progression.NewPlayer(Guid.NewGuid(), InSeason);

        foreach (var amount in grants)
        {
            // Grants of zero or less leave the tokens as they are: 0 and then -5 still end at 0,
            // while 40 and 25 add up to 65.
            progression.Grant(state, "season_token", amount, InSeason);
        }

        // Returns the pass the grants went to. The Single check below would fail if this call or a
        // grant had added another one for the same season.
        var pass = SeasonPasses.EnsureFreePass(Data, state, InSeason)!;
        Assert.Equal(tokens, pass.Tokens);
        Assert.Single(state.Inventory.OfType<InventoryItemSeasonPassSubscriptionDto>());
    }

    [Fact]
    public void Before_the_first_season_there_is_no_pass_and_tokens_are_lost()
    {
        var progression = new PlayerProgression(Data);
        var before = new DateTimeOffset(2025, 12, 1, 0, 0, 0, TimeSpan.Zero);
        var state = progression.NewPlayer(Guid.NewGuid(), before);

        // With no season running there is no pass to hold the tokens; the grant must neither throw
        // nor create one.
        progression.Grant(state, "season_token", 40, before);

        Assert.Null(SeasonPasses.RunningSeason(Data, before));
        Assert.Empty(state.Inventory.OfType<InventoryItemSeasonPassSubscriptionDto>());
    }
}
