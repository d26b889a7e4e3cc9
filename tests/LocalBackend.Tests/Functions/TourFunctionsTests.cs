/*
 * Runs the tour endpoints against a real backend started for each test, with a fake clock that
 * stands on the Wednesday of one tour week. xUnit builds a new instance of the class per test, so
 * the clock, the data folder and the backend are not shared between tests. A test makes a player
 * at a chosen level, enters the tour through StartGame, and then casts, reads its bucket or claims
 * its prize through the small request helpers. StartGame has to come first, since it is the call
 * that puts the player into the tour. Level, catches and balance are set or read directly in the
 * host's stored state where going through requests would be long.
 */
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Enums;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Tests.Functions;

/// <summary>The weekly tour (Monday 00:00 to Sunday 00:00): entering it, counting its catches, its buckets and the claim of its prize.</summary>
public sealed class TourFunctionsTests : IAsyncLifetime
{
    /// <summary>Wednesday noon of the tour of 2 to 8 March 2026.</summary>
    private static readonly DateTimeOffset InATour = new(2026, 3, 4, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The first instant at which the tour is over: a prize can be claimed after it, and scores no
    /// longer move.
    /// </summary>
    private static readonly DateTimeOffset TourEnd = new(2026, 3, 8, 0, 0, 0, TimeSpan.Zero);

    private readonly FakeTimeProvider _clock = new(InATour);
    /// <summary>
    /// A new Guid in the path gives each instance its own folder, so stored players of one run
    /// cannot show up in another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tidecall-backend-tests", Guid.NewGuid().ToString("N"));
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync(clock: _clock, dataFolder: _data);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Writes the level straight into the stored state instead of earning it, so it must run before
    /// the StartGame whose level check is under test. The lambda returns 0 only because Update
    /// hands back a value.
    /// </summary>
    private (Guid Player, string Token) Player(int level)
    {
        var (player, token) = _backend.NewPlayer();
        _backend.Host.States.Update(player, state =>
        {
            state.Level = level;
            return 0;
        });
        return (player, token);
    }

    private Task<StartGameResponse> StartAsync(string token) => _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);

    /// <summary>
    /// Without a tour id the request asks for the tour the player is in now; with one it also
    /// reaches a tour that has ended.
    /// </summary>
    private Task<GetTourBucketResponse> BucketAsync(string token, Guid? tourId = null) =>
        _backend.AskAsync<GetTourBucketResponse>("GetTourBucket", new GetTourBucketRequest(tourId), token);

    private Task<CollectTourRewardsResponse> ClaimAsync(string token, Guid tourId) =>
        _backend.AskAsync<CollectTourRewardsResponse>("CollectTourRewards", new CollectTourRewardsRequest(tourId), token);

    /// <summary>A landed tour catch at the location, reported as the client does; answers its points.</summary>
    private async Task<(Guid Catch, int Points)> LandAsync(string token, string locationId)
    {
        // The cast already decides the fish and its points; EndFishing with true only reports it
        // as landed. That is why the points can be taken from the cast's answer.
        var cast = await _backend.AskAsync<CastResponse>("Cast", new CastRequest(null, locationId, GameMode.Tour, null), token);
        await _backend.AskAsync<EndFishingResponse>("EndFishing", new EndFishingRequest(cast.CurrentCatchDto.Id, true), token);
        return (cast.CurrentCatchDto.Id, cast.CurrentCatchDto.BoostedCatchDto.Points);
    }

    /// <summary>
    /// Moves the clock and swaps the token for one issued after the move, valid for an hour. Only
    /// this player's token is renewed, so a test with a second player must renew that one itself.
    /// The fake clock throws when it is set back, so calls must go forward in time.
    /// </summary>
    private void Advance(DateTimeOffset to, ref string token, Guid player)
    {
        _clock.SetUtcNow(to);
        token = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));
    }

    /// <summary>
    /// The exact type comparison keeps out items of types derived from the currency DTO, which
    /// OfType alone would let through. Single then fails the test if the coins are missing or held
    /// twice.
    /// </summary>
    private long Coins(Guid player) => _backend.Host.States.Read(player, state =>
        state.Inventory.OfType<InventoryItemCurrencyDto>().Single(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_coins").Amount);

    [Fact]
    public async Task The_first_start_at_the_unlock_level_enters_the_running_tour_once_and_a_player_below_it_never()
    {
        // Levels 4 and 3 stand on either side of the unlock level.
        var (_, token) = Player(4);
        var (_, below) = Player(3);

        var first = Assert.Single((await StartAsync(token)).TourRecords!);
        var again = Assert.Single((await StartAsync(token)).TourRecords!);
        var bucket = await BucketAsync(token);

        // The same record id after a second start shows that the player was not entered again.
        Assert.Equal(first.Id, again.Id);
        Assert.Equal((first.TourId, first.LocationId, first.BucketId), (bucket.TourId, bucket.LocationId, bucket.BucketId));
        Assert.Empty((await StartAsync(below)).TourRecords!);
        // The backend's exception arrives as a failed HTTP request, so its type can only be
        // recognised by its name in the message.
        var none = await Assert.ThrowsAsync<HttpRequestException>(() => BucketAsync(below));
        Assert.Contains("NoActiveTourException", none.Message);
    }

    [Fact]
    public async Task The_score_is_the_sum_of_the_best_four_catches_and_a_replayed_end_of_fishing_adds_nothing()
    {
        var (_, token) = Player(5);
        var record = Assert.Single((await StartAsync(token)).TourRecords!);
        var landed = new List<(Guid Catch, int Points)>();
        // Five catches are one more than the score counts, so the weakest has to drop out.
        for (int i = 0; i < 5; i++)
        {
            landed.Add(await LandAsync(token, record.LocationId));
        }
        // Reports the first catch a second time under the same id; counted twice, it could fill
        // two of the four places.
        await _backend.AskAsync<EndFishingResponse>("EndFishing", new EndFishingRequest(landed[0].Catch, true), token);
        // A casual catch at the same place is no tour catch.
        var casual = await _backend.AskAsync<CastResponse>("Cast", new CastRequest(null, record.LocationId, GameMode.Casual, null), token);
        await _backend.AskAsync<EndFishingResponse>("EndFishing", new EndFishingRequest(casual.CurrentCatchDto.Id, true), token);

        // The player's own entry is at index 0 whatever its score, so no search by user id is
        // needed.
        var own = (await BucketAsync(token)).Leaderboard[0];
        var counted = Assert.Single((await StartAsync(token)).TourRecords!).CatchRecord!;

        // With catches of 5, 9, 7, 3 and 8 points the score would be 9 + 8 + 7 + 5 = 29, and the 3
        // is left out.
        Assert.Equal(landed.Select(caught => caught.Points).OrderDescending().Take(4).Sum(), own.Score);
        Assert.Equal(4, counted.Count);
        // Sequence equality also fixes the order: the record lists the counted catches from best
        // to worst.
        Assert.Equal(landed.Select(caught => caught.Points).OrderDescending().Take(4), counted.Select(caught => caught.Points));
    }

    [Fact]
    public async Task A_bucket_holds_the_player_and_the_rivals_with_zero_scores_and_ties_and_freezes_at_the_tours_end()
    {
        var (player, token) = Player(4);
        var tourId = Assert.Single((await StartAsync(token)).TourRecords!).TourId;

        var midway = await BucketAsync(token);
        Advance(TourEnd, ref token, player);
        var atEnd = await BucketAsync(token, tourId);
        Advance(TourEnd + TimeSpan.FromDays(3), ref token, player);
        var later = await BucketAsync(token, tourId);

        Assert.Equal(_backend.Host.GameData.TourMode.BucketSize, midway.Leaderboard.Count);
        Assert.Equal(player, midway.Leaderboard[0].UserId);
        Assert.Equal(midway.Leaderboard.Count, midway.Leaderboard.Select(entry => entry.UserId).Distinct().Count());
        // Skip(1) leaves out the player, who has landed nothing and would otherwise count as a
        // zero.
        Assert.True(midway.Leaderboard.Skip(1).Count(entry => entry.Score == 0) >= 3);
        // Looks for a tie above zero, as the rivals without a score are level with one another
        // anyway.
        Assert.Contains(midway.Leaderboard.Skip(1).Where(entry => entry.Score > 0).GroupBy(entry => entry.Score), group => group.Count() > 1);
        // Pairs entries by position, so it relies on the rivals keeping their order between the
        // two answers.
        Assert.All(midway.Leaderboard.Zip(atEnd.Leaderboard), pair => Assert.True(pair.First.Score <= pair.Second.Score));
        Assert.Equal(atEnd.Leaderboard.Select(entry => (entry.UserId, entry.Score)), later.Leaderboard.Select(entry => (entry.UserId, entry.Score)));
        // The clock now shows Wednesday 11 March, in the next tour week, but the player has not
        // started the game since and so has no tour of their own for a request without an id.
        var noneRuns = await Assert.ThrowsAsync<HttpRequestException>(() => BucketAsync(token));
        Assert.Contains("NoActiveTourException", noneRuns.Message);
        var unknown = await Assert.ThrowsAsync<HttpRequestException>(() => BucketAsync(token, Guid.NewGuid()));
        Assert.Contains("InvalidRequestException", unknown.Message);
    }

    [Fact]
    public async Task The_prize_of_a_finished_tour_is_granted_once_by_place_and_refused_before_the_end_or_without_a_score()
    {
        var (player, token) = Player(4);
        var (idle, idleToken) = Player(4);
        var record = Assert.Single((await StartAsync(token)).TourRecords!);
        var tourId = record.TourId;
        // The idle player enters the tour too, so the later refusal is due to the missing score
        // and not to a missing entry.
        await StartAsync(idleToken);
        _backend.Host.States.Update(player, state =>
        {
            // A score well above every rival's: first place.
            state.Tours[0].Catches.Add(new TourCatch(Guid.NewGuid(), "fish_perch", 100_000));
            return 0;
        });

        // Must be sent before the clock moves, while the tour is still running.
        var early = await Assert.ThrowsAsync<HttpRequestException>(() => ClaimAsync(token, tourId));
        Advance(TourEnd + TimeSpan.FromHours(1), ref token, player);
        idleToken = _backend.Host.Tokens.Issue(idle, TimeSpan.FromHours(1));
        // Read after the tour's end but before the first claim, so that only claims can change the
        // difference.
        long before = Coins(player);
        var first = await ClaimAsync(token, tourId);
        var repeat = await ClaimAsync(token, tourId);
        var notPlaced = await Assert.ThrowsAsync<HttpRequestException>(() => ClaimAsync(idleToken, tourId));
        var notIn = await Assert.ThrowsAsync<HttpRequestException>(() => ClaimAsync(token, Guid.NewGuid()));

        Assert.Contains("InvalidRequestException", early.Message);
        var prize = _backend.Host.GameData.TourMode.Rewards.Single(reward => reward.Segment.Min == 1);
        Assert.Equal(prize.Items.Select(item => (item.VirtualItemId, item.Amount)),
            first.ClaimedRewardDataDto!.Items.Select(item => (item.VirtualItemDefinitionId, item.Amount)));
        // The balance is read after both claims. With 500 coins before and a prize of 200 it must
        // be 700; 900 would mean the repeat had paid again.
        Assert.Equal(before + prize.Items.Single(item => item.VirtualItemId == "currency_coins").Amount, Coins(player));
        // A repeated claim is not refused but answers with the same items as the first.
        Assert.Equal(first.ClaimedRewardDataDto.Items.Select(item => item.VirtualItemDefinitionId), repeat.ClaimedRewardDataDto!.Items.Select(item => item.VirtualItemDefinitionId));
        Assert.Contains("InvalidRequestException", notPlaced.Message);
        Assert.Contains("InvalidRequestException", notIn.Message);
    }
}
