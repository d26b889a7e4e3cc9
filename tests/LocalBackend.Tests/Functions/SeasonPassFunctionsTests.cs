/*
 * Checks how season pass rewards are claimed, how a pass adds points to catches and how a purchase
 * raises the pass held, by sending requests to a running backend. Every test first calls Player,
 * which writes a pass with chosen tokens and claimed tiers straight into the player's state, then
 * sends requests with a token of that player; Passes and Coins read the state back. A refusal
 * arrives as an HttpRequestException whose message names the backend's exception. One fake clock
 * drives both the backend and the helpers, so a test finishes a season by moving the clock, and
 * then issues a new token before it claims.
 */
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Enums;
using SharedContracts.Purchases;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;
using SeasonPassType = SharedContracts.DTOs.LiveOps.Configs.LiveOpConfigSeasonDto.SeasonPassType;

namespace Tidecall.LocalBackend.Tests.Functions;

/// <summary>
/// The game data's season: twenty tiers 150 tokens apart from 0, odd tiers for Pro, tiers 4, 9, 14 and 19 for
/// Champion; the bank opens at 2850 with steps of 100 tokens paying 50 coins (150 with a paid pass), five at most. A
/// paid pass triples the coins of a tier.
/// </summary>
public sealed class SeasonPassFunctionsTests : IAsyncLifetime
{
    private const string Bundle = "org.tidecall.desktop";
    private static readonly DateTimeOffset InSeason = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Handed to the backend at start, so advancing it changes which season the server treats as
    /// running or finished.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(InSeason);
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body. xUnit builds a new instance
    /// of the class for each test case, so each case starts its own backend and can reuse a
    /// transaction id such as "t-1".
    /// </summary>
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync(clock: _clock);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Creates a player and swaps the free pass for one of the given kind. The new item keeps the
    /// id, user and season of the free pass and takes its place in the list, so the player still
    /// holds one pass. Without a claimed array the flags of the free pass stay, and the bank starts
    /// unclaimed.
    /// </summary>
    private (Guid Player, string Token) Player(SeasonPassType pass, int tokens, bool[]? claimed = null)
    {
        var (player, token) = _backend.NewPlayer();
        _backend.Host.States.Update(player, state =>
        {
            // The pass belongs to the season running on the fake clock now, so a test that moves
            // the clock before calling Player gets a pass of a later season.
            var held = SeasonPasses.EnsureFreePass(_backend.Host.GameData, state, _clock.GetUtcNow())!;
            var config = pass switch { SeasonPassType.Pro => "seasonpass_pro", SeasonPassType.Champion => "seasonpass_champion", _ => SeasonPasses.FreePassId };
            // IndexOf has to find the free pass in the inventory; with an index of -1 the
            // assignment would throw.
            state.Inventory[state.Inventory.IndexOf(held)] = new InventoryItemSeasonPassSubscriptionDto(held.Id, held.UserId, config, held.SeasonEventId, tokens,
                claimed ?? held.ClaimedRewards, false);
            // Update hands back what its callback returns, and no caller needs a value here.
            return 0;
        });
        return (player, token);
    }

    private Task<ClaimSeasonPassRewardResponse> ClaimAsync(string token, int tier, SeasonActiveStatus status = SeasonActiveStatus.Active) =>
        _backend.AskAsync<ClaimSeasonPassRewardResponse>("ClaimSeasonPassReward", new ClaimSeasonPassRewardRequest(tier, status), token);

    /// <summary>
    /// Reads through Update with a callback that changes nothing. ToList runs the query inside the
    /// callback rather than later, when the state may have moved on.
    /// </summary>
    private List<InventoryItemSeasonPassSubscriptionDto> Passes(Guid player) =>
        _backend.Host.States.Update(player, state => state.Inventory.OfType<InventoryItemSeasonPassSubscriptionDto>().ToList());

    /// <summary>
    /// OfType also lets derived classes through, so the exact type check keeps only plain currency
    /// items. The sum is 0 when the player holds none.
    /// </summary>
    private long Coins(Guid player) => _backend.Host.States.Update(player, state =>
        state.Inventory.OfType<InventoryItemCurrencyDto>().Where(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_coins")
            .Sum(item => item.Amount));

    /// <summary>
    /// Slots 0 to 19 are tiers and slot 20 is the bank. Tier 2 needs 2 * 150 = 300 tokens, so 299
    /// is one short. The bank pays whole steps only: 2930 is 80 past 2850 and pays nothing, 3050 is
    /// 200 past and pays 2 * 50 = 100, and 9000 would give 61 steps but stops at five, 5 * 150 =
    /// 750 at the paid rate.
    /// </summary>
    public static TheoryData<string, SeasonPassType, int, int, string> ActiveClaims => new()
    {
        // case, pass, tokens, slot, what it grants ("" when refused)
        { "the first tier, open to every pass at 0 tokens", SeasonPassType.Free, 0, 0, "currency_coins 250" },
        { "the first tier's coins for a Pro pass, tripled", SeasonPassType.Pro, 0, 0, "currency_coins 750" },
        { "the first tier's coins for a Champion pass, tripled", SeasonPassType.Champion, 0, 0, "currency_coins 750" },
        { "a tier not reached", SeasonPassType.Free, 299, 2, "" },
        { "a Pro tier for a Free pass", SeasonPassType.Free, 200, 1, "" },
        { "a Pro tier for a Pro pass", SeasonPassType.Pro, 200, 1, "currency_gems 10" },
        { "a Champion tier for a Pro pass", SeasonPassType.Pro, 700, 4, "" },
        { "a Champion tier for a Champion pass", SeasonPassType.Champion, 700, 4, "lurepack_premium 1" },
        { "the bank before the last tier", SeasonPassType.Free, 2849, 20, "" },
        { "the bank reached with nothing in it yet", SeasonPassType.Free, 2930, 20, "" },
        { "the bank at two free steps", SeasonPassType.Free, 3050, 20, "currency_coins 100" },
        { "the bank full at the paid rate", SeasonPassType.Pro, 9000, 20, "currency_coins 750" },
        { "a slot after the bank", SeasonPassType.Champion, 9000, 21, "" },
        { "a slot before the first", SeasonPassType.Champion, 9000, -1, "" },
    };

    [Theory]
    [MemberData(nameof(ActiveClaims))]
    public async Task An_active_claim_grants_a_reached_slot_of_the_pass_once_and_refuses_the_rest(string @case, SeasonPassType pass, int tokens, int slot,
        string grants)
    {
        var (player, token) = Player(pass, tokens);
        var before = Passes(player).Single();

        if (grants.Length == 0)
        {
            var refused = await Assert.ThrowsAsync<HttpRequestException>(() => ClaimAsync(token, slot));
            Assert.Contains("InvalidRequestException", refused.Message);
            // A refusal must leave both records of claims as they were: the flags of the tiers and
            // the separate flag of the bank.
            Assert.Equal((before.ClaimedRewards, false), (Passes(player).Single().ClaimedRewards, Passes(player).Single().IsBonusBankRewardClaimed));
            return;
        }
        var answer = await ClaimAsync(token, slot);
        // Read between the claim and its replay, so that the comparison below shows whether the
        // replay paid coins a second time.
        var coins = Coins(player);
        var replay = await Assert.ThrowsAsync<HttpRequestException>(() => ClaimAsync(token, slot));

        var reward = Assert.Single(answer.ClaimedRewardDataDto!.Items);
        Assert.Equal(grants, $"{reward.VirtualItemDefinitionId} {reward.Amount}");
        Assert.Contains("InvalidRequestException", replay.Message);
        Assert.Equal(coins, Coins(player));
        var after = Passes(player).Single();
        Assert.Equal(slot == 20, after.IsBonusBankRewardClaimed);
        // Collects the indexes of the claimed tiers. A claim of slot 4 must give exactly [4],
        // while the bank's slot 20 must give an empty list, because the bank is recorded only in
        // its own flag.
        Assert.Equal(slot < 20 ? [slot] : [], after.ClaimedRewards.Select((claimed, index) => (claimed, index)).Where(t => t.claimed).Select(t => t.index));
        Assert.Equal(20, after.ClaimedRewards.Length);
        // The text labels the row in the test run; no other check depends on it.
        Assert.NotNull(@case);
    }

    /// <summary>
    /// The shares are compared with the perk's factor by exact equality, so a row has to hold the
    /// very value the game data gives.
    /// </summary>
    public static TheoryData<SeasonPassType, float> CatchBonuses => new()
    {
        // the pass held, the share its perks add to the points of a catch
        { SeasonPassType.Free, 0f },
        { SeasonPassType.Pro, 0.1f },
        { SeasonPassType.Champion, 0.25f },
    };

    [Theory]
    [MemberData(nameof(CatchBonuses))]
    public async Task A_paid_pass_adds_its_points_bonus_to_every_catch_and_the_free_pass_adds_none(SeasonPassType pass, float bonus)
    {
        var (_, token) = Player(pass, 0);

        // Five casts check the bonus on several catches rather than on a single one.
        for (var cast = 0; cast < 5; cast++)
        {
            var decided = (await _backend.AskAsync<CastResponse>("Cast", new CastRequest(null, "meadow_millpond", GameMode.Casual, null), token)).CurrentCatchDto;

            // Both points are rounded on their own, so the boosted ones may be off by a rounding step.
            Assert.InRange(decided.BoostedCatchDto.Points, decided.BaseCatchDto.Points * (1 + bonus) - 1, decided.BaseCatchDto.Points * (1 + bonus) + 1);
            // The range above still allows a difference of one point at a bonus of 0, so the free
            // pass is also held to equal points and to no applied perks.
            if (bonus == 0)
            {
                Assert.Equal(decided.BaseCatchDto.Points, decided.BoostedCatchDto.Points);
                Assert.Empty(decided.AppliedPerkDtos);
            }
            else
            {
                Assert.Contains(decided.AppliedPerkDtos, perk => perk is SharedContracts.DTOs.Perks.CatchPointsMulPerkDto { Factor: var factor } && factor == bonus);
            }
        }
    }

    [Fact]
    public async Task An_upcoming_season_has_nothing_to_claim()
    {
        // A Champion pass with 9000 tokens could claim tier 0 in the active season, so the refusal
        // can only come from the Upcoming status.
        var (_, token) = Player(SeasonPassType.Champion, 9000);

        var refused = await Assert.ThrowsAsync<HttpRequestException>(() => ClaimAsync(token, 0, SeasonActiveStatus.Upcoming));

        Assert.Contains("InvalidRequestException", refused.Message);
    }

    [Fact]
    public async Task A_previous_claim_grants_everything_open_in_the_finished_season_at_once_the_bank_last_and_a_replay_grants_nothing()
    {
        // Tiers 0 to 4 reached on a Pro pass, tier 0 claimed already: tiers 1, 2 and 3 are open (tier 2's coins
        // tripled for the paid pass), Champion tier 4 is not.
        var claimed = new bool[20];
        claimed[0] = true;
        var (player, _) = Player(SeasonPassType.Pro, 700, claimed);
        // Taken before the clock moves, because the player may hold a pass of the next season as
        // well afterwards and the old one is then found by this id.
        var finished = Passes(player).Single().SeasonEventId;
        // Goes from 10 March to 7 April, by which time the season of the pass is over and counts
        // as the previous one.
        _clock.Advance(TimeSpan.FromDays(28));
        var token = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));

        // The slot does not choose the reward for a finished season: tier 7 would need 1050 tokens
        // and the pass has 700, yet all open tiers are granted. The replay sends slot 0 and is
        // refused because nothing open is left.
        var answer = await ClaimAsync(token, 7, SeasonActiveStatus.Previous);
        var replay = await Assert.ThrowsAsync<HttpRequestException>(() => ClaimAsync(token, 0, SeasonActiveStatus.Previous));

        // The order matters: the rewards come by rising tier, 1, 2 and 3.
        Assert.Equal(["currency_gems 10", "currency_coins 750", "currency_gems 10"],
            answer.ClaimedRewardDataDto!.Items.Select(item => $"{item.VirtualItemDefinitionId} {item.Amount}"));
        Assert.Contains("InvalidRequestException", replay.Message);
        var old = Passes(player).Single(pass => pass.SeasonEventId == finished);
        Assert.Equal([0, 1, 2, 3], old.ClaimedRewards.Select((done, index) => (done, index)).Where(t => t.done).Select(t => t.index));

        // This player is created after the clock moved, so the pass belongs to the season running
        // on 7 April and needs a second advance to finish. With all twenty tiers claimed only the
        // bank is open, and 200 tokens past 2850 pay 2 * 50 = 100 coins.
        var (banker, _) = Player(SeasonPassType.Free, 3050, Enumerable.Repeat(true, 20).ToArray());
        _clock.Advance(TimeSpan.FromDays(28));
        var bankToken = _backend.Host.Tokens.Issue(banker, TimeSpan.FromHours(1));
        var bank = await ClaimAsync(bankToken, 0, SeasonActiveStatus.Previous);
        Assert.Equal("currency_coins 100", $"{Assert.Single(bank.ClaimedRewardDataDto!.Items).VirtualItemDefinitionId} {bank.ClaimedRewardDataDto.Items[0].Amount}");
        // The pass is picked by its 3050 tokens, since its season id was not kept.
        Assert.True(Passes(banker).Single(pass => pass.Tokens == 3050).IsBonusBankRewardClaimed);
    }

    [Fact]
    public async Task A_player_without_a_finished_season_has_no_previous_rewards()
    {
        // The same pass and tokens do pay out once their season is over, but here the clock stays
        // put, so the only season held is still running.
        var (_, token) = Player(SeasonPassType.Pro, 700);

        var refused = await Assert.ThrowsAsync<HttpRequestException>(() => ClaimAsync(token, 0, SeasonActiveStatus.Previous));

        Assert.Contains("InvalidRequestException", refused.Message);
    }

    /// <summary>
    /// Builds a receipt whose token is computed with the backend's own purchase key over the
    /// bundle, platform product and transaction, so the values sent and the values computed over
    /// have to stay the same.
    /// </summary>
    private PurchaseProductRequest.RealMoneyTransaction Receipt(string productId, string transactionId)
    {
        var platformId = "com.tidecall.desktop." + productId;
        return new(Bundle, platformId, transactionId, SimulatedStoreToken.Compute(_backend.Host.PurchaseKey, Bundle, platformId, transactionId));
    }

    /// <summary>
    /// The store's product id and the platform's can differ: "seasonpass_pro_offer" is paid for
    /// with a receipt for "seasonpass_pro".
    /// </summary>
    private Task<PurchaseProductResponse> BuyAsync(string token, string product, string platformProduct, string transactionId) =>
        _backend.AskAsync<PurchaseProductResponse>("PurchaseProduct", new PurchaseProductRequest(product, Receipt(platformProduct, transactionId)), token);

    /// <summary>
    /// A null in the last column means a refusal: an upgrade from Pro needs a Pro pass, and a pass
    /// of the same kind can't be bought again.
    /// </summary>
    public static TheoryData<SeasonPassType, string, string, SeasonPassType?> PassPurchases => new()
    {
        // pass held, store product, its platform product, pass after (none: refused)
        { SeasonPassType.Free, "seasonpass_pro_offer", "seasonpass_pro", SeasonPassType.Pro },
        { SeasonPassType.Free, "upgrade_season_pass_to_champion", "upgrade_season_pass_to_champion", SeasonPassType.Champion },
        { SeasonPassType.Pro, "upgrade_season_pass_pro_to_champion", "upgrade_season_pass_pro_to_champion", SeasonPassType.Champion },
        { SeasonPassType.Free, "upgrade_season_pass_pro_to_champion", "upgrade_season_pass_pro_to_champion", null },
        { SeasonPassType.Pro, "seasonpass_pro_offer", "seasonpass_pro", null },
        { SeasonPassType.Champion, "upgrade_season_pass_to_champion", "upgrade_season_pass_to_champion", null },
    };

    [Theory]
    [MemberData(nameof(PassPurchases))]
    public async Task A_bought_pass_raises_the_running_seasons_pass_once_per_receipt(SeasonPassType held, string product, string platformProduct,
        SeasonPassType? after)
    {
        var (player, token) = Player(held, 200);
        var data = _backend.Host.GameData;

        if (after is not { } raised)
        {
            var refused = await Assert.ThrowsAsync<HttpRequestException>(() => BuyAsync(token, product, platformProduct, "t-1"));
            Assert.Contains("InvalidRequestException", refused.Message);
            Assert.Equal(held, SeasonPasses.PassOf(data, Passes(player).Single()));
            return;
        }
        var bought = await BuyAsync(token, product, platformProduct, "t-1");
        // Sending the same receipt again is answered with the same grant instead of an error, and
        // the checks below make sure that it adds no second pass.
        var replay = await BuyAsync(token, product, platformProduct, "t-1");

        Assert.Equal("seasonpass_" + raised.ToString().ToLowerInvariant(), Assert.Single(bought.ClaimedRewardDataDto!.Items).VirtualItemDefinitionId);
        Assert.Equal(bought.ClaimedRewardDataDto.Items[0].VirtualItemDefinitionId, Assert.Single(replay.ClaimedRewardDataDto!.Items).VirtualItemDefinitionId);
        var pass = Assert.Single(Passes(player));
        // The purchase raises the existing pass in place: still one pass, with its 200 tokens
        // kept.
        Assert.Equal((raised, 200), (SeasonPasses.PassOf(data, pass), pass.Tokens));
    }
}
