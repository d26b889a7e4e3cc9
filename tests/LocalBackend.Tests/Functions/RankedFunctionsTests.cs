/*
 * Tests the league page, the collection of league rewards and the places shown in a player's
 * statistics. A test gives each player a hand-made record in the league running at the fake
 * clock's time, then calls GetRankedModeData, CollectRankedModeReward or StartGame. Players are
 * ranked together with the roster from the game data, so expected counts and places are worked out
 * from the roster's size. The last test moves the clock a week to reach the next run, where a
 * player's StartGame makes the new record and keeps the old one.
 */
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;

namespace Tidecall.LocalBackend.Tests.Functions;

/// <summary>The league's standings page and the collection of league rewards.</summary>
public sealed class RankedFunctionsTests : IAsyncLifetime
{
    /// <summary>
    /// The clock must start inside a league run, because Player relies on RunningLeague finding
    /// one.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(DuelFunctionsTests.InLeague);
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync(clock: _clock);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private int RosterCount => _backend.Host.GameData.Roster.Count;

    /// <summary>A player in the running league with the given rating and trophies and the rewards waiting.</summary>
    private (Guid Player, string Token) Player(int rating, int trophies = 3, params CollectableRewardDto[] waiting)
    {
        var (player, token) = _backend.NewPlayer();
        _backend.Host.States.Update(player, state =>
        {
            // EnsureRecord supplies a record of the running league. Its id and league are kept in
            // the replacement, so the ranking counts the player in this run.
            var record = LeagueStandings.EnsureRecord(_backend.Host.GameData, state, LeagueStandings.RunningLeague(_backend.Host.GameData, _clock.GetUtcNow())!);
            state.LeagueRecord = new LeagueRecordDto(record.Id, player, "P" + rating, "SE", 10, record.League, trophies, 1, trophies + 1, 0, 1, rating, 0, 0, 0, 0,
                false, [.. waiting]);
            return 0;
        });
        return (player, token);
    }

    private static CollectableRewardDto Waiting(int rank, int position, bool achievement, int amount, string item = "currency_coins") =>
        new(Guid.NewGuid(), rank, position, achievement, new VirtualItemReferenceDto(amount, item));

    private Task<GetRankedModeDataResponse> PageAsync(string token, int offset, int count, int? league = null) =>
        _backend.AskAsync<GetRankedModeDataResponse>("GetRankedModeData", new GetRankedModeDataRequest(offset, count, league), token);

    private Task<CollectRankedModeRewardResponse> CollectAsync(string token, params Guid[] ids) =>
        _backend.AskAsync<CollectRankedModeRewardResponse>("CollectRankedModeReward", new CollectRankedModeRewardRequest([.. ids]), token);

    /// <summary>
    /// Adds up the matching currency items, so a player who holds none of that currency has 0.
    /// </summary>
    private long Held(Guid player, string currency) => _backend.Host.States.Read(player, state =>
        state.Inventory.OfType<InventoryItemCurrencyDto>().Where(item => item.ConfigId == currency).Sum(item => item.Amount));

    [Fact]
    public async Task The_page_lists_players_and_roster_by_rating_then_trophies_with_the_callers_place()
    {
        // Rating 5000 is meant to lie above the whole roster and rating 1 below it, which fixes
        // the first place and the last two. The players with rating 1 differ only in trophies, so
        // trophies decide between them.
        var (top, topToken) = Player(rating: 5000);
        var (tieFewer, _) = Player(rating: 1, trophies: 1);
        var (tieMore, tieToken) = Player(rating: 1, trophies: 2);

        // A count of 100 is the largest allowed, so the roster and the three players must fit into
        // it for this page to show everyone.
        var all = await PageAsync(topToken, 0, 100);
        var second = await PageAsync(tieToken, 1, 2);

        Assert.Equal(RosterCount + 3, all.LeagueRecords!.Count);
        Assert.Equal(top, all.LeagueRecords[0].UserId);
        Assert.Equal([tieMore, tieFewer], all.LeagueRecords.TakeLast(2).Select(record => record.UserId));
        // Compares each record with its successor, which shows that ratings never rise down the
        // page.
        Assert.True(all.LeagueRecords.Zip(all.LeagueRecords.Skip(1)).All(pair => pair.First.Rating >= pair.Second.Rating));
        Assert.Equal(1, all.PlayerPosition);
        Assert.Equal(all.LeagueRecords.Skip(1).Take(2).Select(record => record.UserId), second.LeagueRecords!.Select(record => record.UserId));
        // Places start at 1 and count the whole ranking, not the page: the top player, then the
        // roster, then this player, so a roster of 20 gives place 22.
        Assert.Equal(RosterCount + 2, second.PlayerPosition);
        Assert.Contains(all.LeagueRecords, record => record.DisplayName == _backend.Host.GameData.Roster[0].DisplayName);
    }

    [Fact]
    public async Task A_player_without_a_record_of_the_run_has_no_place_and_sees_their_achievements()
    {
        // No league record is written for this player, so the page holds roster entries only and
        // the place is -1.
        var (player, token) = _backend.NewPlayer();
        _backend.Host.States.Update(player, state =>
        {
            state.RankModeAchievements.Add(new UserRankModeAchievementDto(Guid.NewGuid(), player, "rma_r1_p1", true));
            return 0;
        });

        var page = await PageAsync(token, 0, 10);

        Assert.Equal(-1, page.PlayerPosition);
        Assert.Equal(Math.Min(10, RosterCount), page.LeagueRecords!.Count);
        Assert.Equal("rma_r1_p1", Assert.Single(page.RankModeAchievements!).AchievementId);
        // Asking for league 2 gives an empty list, not a refusal; even the roster does not appear
        // there.
        Assert.Empty((await PageAsync(token, 0, 10, league: 2)).LeagueRecords!);
    }

    [Theory]
    [InlineData(-1, 10, null)]
    [InlineData(0, -1, null)]
    [InlineData(0, 101, null)]
    [InlineData(0, 10, -1)]
    public async Task A_page_out_of_bounds_is_an_invalid_request(int offset, int count, int? league)
    {
        var (_, token) = Player(rating: 1000);

        var refused = await Assert.ThrowsAsync<HttpRequestException>(() => PageAsync(token, offset, count, league));

        Assert.Contains("InvalidRequestException", refused.Message);
    }

    [Fact]
    public async Task Collecting_grants_all_named_rewards_once_removes_them_and_marks_the_achievement()
    {
        var coins = Waiting(1, 1, false, 100);
        // An achievement reward of rank 1, position 1, which matches the achievement id rma_r1_p1
        // checked below.
        var gems = Waiting(1, 1, true, 5, "currency_gems");
        var later = Waiting(1, 3, false, 300);
        var (player, token) = Player(1000, 3, coins, gems, later);
        var (coinsBefore, gemsBefore) = (Held(player, "currency_coins"), Held(player, "currency_gems"));

        // The ids are sent in the opposite order to the waiting list, and the rewards must be
        // answered in the order asked for.
        var answer = await CollectAsync(token, gems.Id, coins.Id);

        Assert.Equal([("currency_gems", 5), ("currency_coins", 100)],
            answer.ClaimedRewardData!.Items.Select(item => (item.VirtualItemDefinitionId, item.Amount)));
        Assert.Equal((coinsBefore + 100, gemsBefore + 5), (Held(player, "currency_coins"), Held(player, "currency_gems")));
        Assert.Equal([later.Id], answer.LeagueRecord!.RewardsToCollect!.Select(entry => entry.Id));
        Assert.True(_backend.Host.States.Read(player, state => state.RankModeAchievements.Single(a => a.AchievementId == "rma_r1_p1").CollectedAchievementReward));

        // The reward has left the waiting list, yet its id is still known as collected: the error
        // differs from the one for an unknown id.
        var replay = await Assert.ThrowsAsync<HttpRequestException>(() => CollectAsync(token, coins.Id));
        Assert.Contains("LeagueRewardAlreadyCollectedException", replay.Message);
        Assert.Equal(coinsBefore + 100, Held(player, "currency_coins"));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "unknown", "InvalidRequestException" },
        { "collected", "LeagueRewardAlreadyCollectedException" },
        { "twice", "InvalidRequestException" },
        { "none", "InvalidRequestException" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_id_grants_nothing_of_the_whole_request(string fault, string error)
    {
        var first = Waiting(1, 1, false, 100);
        var second = Waiting(1, 3, false, 300);
        var (player, token) = Player(1000, 3, first, second);
        // Collected before the balance is read, so these 100 coins do not count as granted by the
        // refused request.
        if (fault == "collected")
        {
            await CollectAsync(token, first.Id);
        }
        var before = Held(player, "currency_coins");
        // Except in the empty request, a valid id comes first, so a backend that granted rewards
        // one by one would pay 300 coins before meeting the bad one.
        Guid[] ids = fault switch
        {
            "unknown" => [second.Id, Guid.NewGuid()],
            "collected" => [second.Id, first.Id],
            "twice" => [second.Id, second.Id],
            _ => [],
        };

        var refused = await Assert.ThrowsAsync<HttpRequestException>(() => CollectAsync(token, ids));

        Assert.Contains(error, refused.Message);
        Assert.Equal(before, Held(player, "currency_coins"));
        // The valid reward must still be waiting, so the refused request has neither paid it nor
        // used it up.
        Assert.Contains(_backend.Host.States.Read(player, state => state.LeagueRecord!.RewardsToCollect!), entry => entry.Id == second.Id);
    }

    [Fact]
    public async Task The_statistics_give_the_place_the_page_ranks_and_after_the_run_ends_the_place_it_ended_on()
    {
        var (top, topToken) = Player(rating: 5000);
        var (low, lowToken) = Player(rating: 1, trophies: 1);
        // The place comes from the page although the page holds a single record, and it serves as
        // the expected value for the statistics.
        var ranked = (await PageAsync(lowToken, 0, 1)).PlayerPosition;

        async Task<(int Place, int Previous)> PlacesAsync(string token)
        {
            var stats = (await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token)).UserStatsProgress;
            return (stats.LeaderboardPlace, stats.PreviousLeagueRanking);
        }

        // The previous ranking is 0 while the player has no earlier run.
        Assert.Equal((1, 0), await PlacesAsync(topToken));
        Assert.Equal((ranked, 0), await PlacesAsync(lowToken));

        // The next weekly run: each player's first start makes a new record and keeps the old one's place.
        _clock.Advance(TimeSpan.FromDays(7));
        (topToken, lowToken) = (_backend.Host.Tokens.Issue(top, TimeSpan.FromHours(1)), _backend.Host.Tokens.Issue(low, TimeSpan.FromHours(1)));
        // This player starts first in the new run, while the top player's state still holds only
        // the old record; the previous place must come out as it was ranked then.
        var (place, previous) = await PlacesAsync(lowToken);
        Assert.Equal(ranked, previous);
        Assert.Equal((await PageAsync(lowToken, 0, 1)).PlayerPosition, place);
        // The top player starts after the other has moved on to the new run, and must still be
        // given the first place of the old one.
        Assert.Equal(1, (await PlacesAsync(topToken)).Previous);
        Assert.NotNull(_backend.Host.States.Read(low, state => state.PreviousLeagueRecord));
    }
}
