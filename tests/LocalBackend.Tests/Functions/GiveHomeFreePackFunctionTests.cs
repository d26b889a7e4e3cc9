/*
 * Claims free packs from a running backend whose clock the test holds, so unlock stamps can be
 * compared to the exact millisecond. ClaimAsync takes a pack and SlotsAsync reads the stored
 * stamps back, while the expected slot count, pack and refill period come from the loaded game
 * data. A slot is ready once its stamp lies in the past, and a claim moves that stamp one refill
 * period ahead.
 */
using Microsoft.Extensions.Time.Testing;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.Functions;

/// <summary>The home free-pack slots: a new player's record, one claim per ready slot, and claims that race each other.</summary>
public sealed class GiveHomeFreePackFunctionTests : IAsyncLifetime
{
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Read from the game data and not written out here, so the tests follow a change to the number
    /// of slots, the pack or the period.
    /// </summary>
    private readonly HomeFreePackRules _rules =
        GameDataStore.Load(Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName)).HomeFreePack;
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync(clock: _clock);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// A claim with no ready slot is still answered normally, with no reward in it; the tests tell
    /// the outcomes apart by that null.
    /// </summary>
    private Task<GiveHomeFreePackResponse> ClaimAsync(string token) =>
        _backend.AskAsync<GiveHomeFreePackResponse>("GiveHomeFreePack", new GiveHomeFreePackRequest(), token);

    private async Task<List<long>> SlotsAsync(string token) =>
        (await _backend.AskAsync<LoadHomeFreePackResponse>("LoadHomeFreePack", new LoadHomeFreePackRequest(), token)).HomeFreePackDataDto.UnlockTimetampsDto;

    [Fact]
    public async Task A_new_player_has_every_slot_ready_and_each_claim_re_arms_one_slot_until_none_is_left()
    {
        var (player, token) = _backend.NewPlayer();
        var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();

        var fresh = await SlotsAsync(token);
        var claims = new List<GiveHomeFreePackResponse>();
        // Runs one time more than there are slots: with 3 slots it makes 4 claims, and the last
        // must come back empty.
        for (var i = 0; i <= _rules.Slots; i++)
        {
            claims.Add(await ClaimAsync(token));
        }
        // Time does not pass between the claims, so all the slots end up with this same stamp.
        var rearmed = now + (long)_rules.RefillPeriod.TotalMilliseconds;

        Assert.Equal(_rules.Slots, fresh.Count);
        Assert.All(fresh, stamp => Assert.True(stamp < now));
        Assert.All(claims.Take(_rules.Slots), claim =>
            Assert.Equal(_rules.Pack.VirtualItemId, Assert.Single(claim.ClaimedRewardDataDto!.Items).VirtualItemDefinitionId));
        Assert.Null(claims[^1].ClaimedRewardDataDto);
        Assert.All(claims[^1].HomeFreePackDataDto.UnlockTimetampsDto, stamp => Assert.Equal(rearmed, stamp));
        Assert.Equal(claims[^1].HomeFreePackDataDto.UnlockTimetampsDto, await SlotsAsync(token));

        // The extra millisecond puts the clock past the new stamps and not just level with them.
        _clock.Advance(_rules.RefillPeriod + TimeSpan.FromMilliseconds(1));
        // Issued after the jump in time, so the claim does not rest on the lifetime of the earlier
        // token.
        token = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));
        Assert.NotNull((await ClaimAsync(token)).ClaimedRewardDataDto);
    }

    [Fact]
    public async Task Concurrent_claims_of_the_last_ready_slot_grant_it_once()
    {
        var (_, token) = _backend.NewPlayer();
        // Starts at 1 to make one claim fewer than there are slots, which leaves exactly one
        // ready.
        for (var i = 1; i < _rules.Slots; i++)
        {
            await ClaimAsync(token);
        }

        // WhenAll starts all four claims before waiting for any, so they compete for the one slot.
        var racing = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => ClaimAsync(token)));

        // Passes only if exactly one claim was rewarded: none fails as well as two.
        Assert.Single(racing, claim => claim.ClaimedRewardDataDto != null);
    }
}
