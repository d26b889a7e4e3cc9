/*
 * Pins the arithmetic and claim rules of the season pass reward service without any screen. Each
 * test stores seasons and passes in the fixture, asks it for a service, and checks the tier data,
 * the details of one slot or the list of unclaimed rewards. Slots 0 to n - 1 are the tiers and
 * slot n is the bonus bank, which fills in steps once the last threshold is met. Calls without a
 * season id work on the season in progress, so a test stores at most one of those unless it wants
 * the lookup to fail.
 */
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.LiveOpEvents;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

public class SeasonPassRewardServiceTests
{
    /// <summary>
    /// Cumulative token totals, not the cost of each tier: tier 2 opens at 250 and takes 150 more
    /// than tier 1. The bank starts counting at 400 and has slot index 4.
    /// </summary>
    private static readonly int[] Track = { 0, 100, 250, 400 };

    /// <summary>
    /// xUnit creates the class anew for each case, so seasons do not pile up between cases. A
    /// second season in progress would make the lookup throw.
    /// </summary>
    private readonly SeasonPassFixture _fixture = new();

    private static int[] Thresholds(string list) => list.Split(',').Select(int.Parse).ToArray();

    /// <summary>
    /// The last three values are the tier index, the tokens inside that tier and its span. 180
    /// tokens lie between 100 and 250, which gives index 2 with 180 - 100 = 80 of 150. Past the
    /// last threshold the index goes on counting bank steps: 475 is 75 over 400, so one full step
    /// of 50 gives 4 + 1 = 5 with 25 of 50.
    /// </summary>
    [Theory]
    // Below the last threshold: the tier after the last one passed, a threshold met starts the next tier.
    [InlineData("0,100,250,400", 50, 0, 1, 0, 100)]
    [InlineData("0,100,250,400", 50, 60, 1, 60, 100)]
    [InlineData("0,100,250,400", 50, 100, 2, 0, 150)]
    [InlineData("0,100,250,400", 50, 180, 2, 80, 150)]
    [InlineData("0,100,250,400", 50, 399, 3, 149, 150)]
    // Every tier reached: the bank step and the tokens inside it, a full step at the cap.
    [InlineData("0,100,250,400", 50, 400, 4, 0, 50)]
    [InlineData("0,100,250,400", 50, 430, 4, 30, 50)]
    [InlineData("0,100,250,400", 50, 450, 5, 0, 50)]
    [InlineData("0,100,250,400", 50, 475, 5, 25, 50)]
    [InlineData("0,100,250,400", 50, 550, 7, 50, 50)]
    [InlineData("0,100,250,400", 50, 900, 7, 50, 50)]
    // Tokens short of a first threshold above 0: the first tier is in progress.
    [InlineData("30,100,250,400", 50, 0, 0, 0, 30)]
    [InlineData("30,100,250,400", 50, 10, 0, 10, 30)]
    [InlineData("30,100,250,400", 50, 30, 1, 0, 70)]
    // No tokens per step: no bank, a full bar once every tier is reached, nothing divides by zero.
    [InlineData("0,100,250,400", 0, 399, 3, 149, 150)]
    [InlineData("0,100,250,400", 0, 400, 4, 0, 0)]
    [InlineData("0,100,250,400", -5, 900, 4, 0, 0)]
    public void Tier_data_places_the_player_inside_the_tier_or_bank_step(
        string thresholds, int tokensPerStep, int tokens, int tier, int inTier, int span)
    {
        var season = _fixture.Season("s", Thresholds(thresholds), tokensPerStep: tokensPerStep);
        var data = _fixture.Service().CalculateTierData(season, _fixture.Pass("s", SeasonPassType.Free, tokens));

        // The bank stops after three steps here. 900 tokens would make ten steps past 400, yet the
        // index stays at 4 + 3 = 7 and the bar at 50 of 50.
        Assert.Equal((4, tier, inTier, span), (data.TotalTiers, data.UserCurrentTierIndex, data.UserTokens, data.TokensRequired));
    }

    /// <summary>
    /// 470 tokens are 70 past the last threshold, one full step of 50, which pays 20 on a Free pass
    /// and 60 on Pro or Champion. 600 tokens would be four steps, but the cap of three holds the
    /// amount at 60 or 180.
    /// </summary>
    [Theory]
    [InlineData(SeasonPassType.Free, 470, 1, 20, 60)]
    [InlineData(SeasonPassType.Pro, 470, 1, 60, 180)]
    [InlineData(SeasonPassType.Champion, 470, 1, 60, 180)]
    [InlineData(SeasonPassType.Free, 600, 3, 60, 60)]
    [InlineData(SeasonPassType.Pro, 600, 3, 180, 180)]
    [InlineData(SeasonPassType.Champion, 5000, 3, 180, 180)]
    [InlineData(SeasonPassType.Pro, 399, 0, 0, 180)]
    public void Bank_fills_by_step_at_the_free_or_premium_rate_up_to_its_cap(
        SeasonPassType pass, int tokens, int step, int amount, int max)
    {
        _fixture.Season("s", Track);
        _fixture.Pass("s", pass, tokens);

        var bank = _fixture.Service().GetRewardDetails(4)!;

        Assert.True(bank.IsBonusBank);
        Assert.Equal((amount, max, pass == SeasonPassType.Free ? 20 : 60, 50), (bank.RewardAmount, bank.MaxBonusBankReward, bank.RewardAmountPerBankStep, bank.TokensRequired));
        Assert.Equal((amount, "icon_gems", "Gems", typeof(VirtualItemCurrency)), (bank.Reward.Amount, bank.IconAddressableKey, bank.NameLocalizationKey, bank.RewardConfigType));
        // The index a slot reports is the player's, not the slot's own: 399 tokens are still
        // working on tier 3, while 470 give 4 + 1 = 5.
        Assert.Equal(tokens >= 400 ? 4 + step : 3, bank.UserTierIndex);
    }

    [Fact]
    public void An_amount_of_zero_per_step_makes_the_bank_full_from_the_last_threshold()
    {
        var season = _fixture.Season("s", Track, freePerStep: 0);
        var data = _fixture.Service().CalculateTierData(season, _fixture.Pass("s", SeasonPassType.Free, 460));

        // 460 tokens are one full step and 10 more, and the index does count that step: 4 + 1 = 5.
        // The bar reads 50 of 50 instead of 10, because a bank that can hold nothing is already at
        // its most.
        Assert.Equal((5, 50, 50), (data.UserCurrentTierIndex, data.UserTokens, data.TokensRequired));
        Assert.Equal((0, 0), (_fixture.Service().GetRewardDetails(4)!.RewardAmount, _fixture.Service().GetRewardDetails(4)!.MaxBonusBankReward));
    }

    [Fact]
    public void Without_a_running_season_nothing_is_claimable_and_no_slot_exists()
    {
        // The pass has tokens to spare, so it is the Finished state alone that leaves the service
        // without a season to answer for.
        _fixture.Season("past", Track, LiveOpBase.LiveOpState.Finished);
        _fixture.Pass("past", SeasonPassType.Champion, 1000);
        var service = _fixture.Service();

        Assert.False(service.IsRewardAtIndexClaimable(0));
        Assert.False(service.IsBonusBankReward(4));
        Assert.Null(service.GetRewardDetails(0));
        Assert.Null(service.GetAllUnclaimedRewards());
    }

    [Fact]
    public void Without_a_pass_exactly_the_tiers_needing_no_tokens_are_claimable_whatever_pass_they_ask_for()
    {
        // Two thresholds of 0 put tiers 0 and 1 within reach of a player with no tokens. Tier 1
        // asks for Champion to show that the pass requirement is not applied when there is no pass
        // at all.
        var season = _fixture.Season("s", new[] { 0, 0, 100, 250 },
            requires: new[] { SeasonPassType.Free, SeasonPassType.Champion, SeasonPassType.Free, SeasonPassType.Free });
        var service = _fixture.Service();

        Assert.Equal(new[] { true, true, false, false }, Enumerable.Range(0, 4).Select(service.IsRewardAtIndexClaimable));
        var data = service.CalculateTierData(season, null);
        // A null pass counts as 0 tokens. Both zero thresholds are met, so tier 2 is in progress
        // with 0 of 100, and tier 0 is the next to claim.
        Assert.Equal((2, 0, 100, 0), (data.UserCurrentTierIndex, data.UserTokens, data.TokensRequired, data.NextClaimableTierIndex));
        var tier = service.GetRewardDetails(1)!;
        Assert.Equal((false, SeasonPassType.Free, 0), (tier.IsClaimed, tier.UserSeasonPassType, tier.UserTokens));
        Assert.Equal(0, service.GetRewardDetails(4)!.RewardAmount);
        // Tiers 0 and 1 are claimable one by one, yet the list is null: without a pass it offers
        // nothing. Callers cannot treat the two answers as interchangeable.
        Assert.Null(service.GetAllUnclaimedRewards());
    }

    [Fact]
    public void A_last_tier_needing_no_tokens_puts_a_player_without_pass_on_the_bank()
    {
        var season = _fixture.Season("s", new[] { 0, 0 });

        var data = _fixture.Service().CalculateTierData(season, null);

        Assert.Equal((2, 0, 50), (data.UserCurrentTierIndex, data.UserTokens, data.TokensRequired));
    }

    /// <summary>
    /// 300 tokens reach tiers 0 to 2, and tier 3 also needs a Pro pass and 400 tokens. A claim
    /// array shorter than the track leaves the remaining tiers unclaimed. With nothing to claim,
    /// the next claimable index is the tier in progress, 3 at 300 tokens, or the bank slot, 4, at
    /// 450 tokens with every tier claimed.
    /// </summary>
    [Theory]
    [InlineData(SeasonPassType.Free, 300, new[] { false, false, false, false }, new[] { 0, 1, 2 }, 0)]
    [InlineData(SeasonPassType.Free, 300, new[] { true, true, false, false }, new[] { 2 }, 2)]
    [InlineData(SeasonPassType.Free, 300, new[] { true, true, true }, new int[0], 3)]
    [InlineData(SeasonPassType.Free, 450, new[] { true, false, true }, new[] { 1 }, 1)]
    [InlineData(SeasonPassType.Pro, 450, new[] { true, true, true }, new[] { 3 }, 3)]
    [InlineData(SeasonPassType.Champion, 450, new[] { true, true, true, true }, new int[0], 4)]
    public void Tiers_are_claimable_with_enough_tokens_the_pass_they_ask_for_and_no_claim_yet(
        SeasonPassType pass, int tokens, bool[] claimed, int[] claimable, int nextClaimable)
    {
        var season = _fixture.Season("s", Track,
            requires: new[] { SeasonPassType.Free, SeasonPassType.Free, SeasonPassType.Free, SeasonPassType.Pro });
        var subscription = _fixture.Pass("s", pass, tokens, claimed);
        var service = _fixture.Service();

        Assert.Equal(claimable, Enumerable.Range(0, 4).Where(service.IsRewardAtIndexClaimable));
        Assert.Equal(nextClaimable, service.CalculateTierData(season, subscription).NextClaimableTierIndex);
        Assert.Equal(claimable, Enumerable.Range(0, 4).Where(i => service.GetRewardDetails(i)!.CanBeClaimed));
        Assert.Equal(claimed.Select((c, i) => (c, i)).Where(x => x.c && x.i < 4).Select(x => x.i),
            Enumerable.Range(0, 4).Where(i => service.GetRewardDetails(i)!.IsClaimed));
    }

    [Fact]
    public void A_tier_slot_shows_its_first_reward_its_cumulative_threshold_and_the_tokens_total()
    {
        _fixture.Season("s", Track, requires: new[] { SeasonPassType.Free, SeasonPassType.Free, SeasonPassType.Pro, SeasonPassType.Free });
        _fixture.Pass("s", SeasonPassType.Champion, 180);

        var tier = _fixture.Service().GetRewardDetails(2)!;

        Assert.Equal((false, false, SeasonPassType.Pro, SeasonPassType.Champion), (tier.CanBeClaimed, tier.IsClaimed, tier.SeasonPassTypeRequired, tier.UserSeasonPassType));
        // A slot carries running totals, unlike the tier data: 180 of 250 here, where
        // CalculateTierData gives 80 of 150 for the same tokens.
        Assert.Equal((2, 2, 250, 180, 3), (tier.RewardTierIndex, tier.UserTierIndex, tier.TokensRequired, tier.UserTokens, tier.TierNumber));
        Assert.Equal((3, 3, "icon_coins", "Coins"), (tier.RewardAmount, tier.Reward.Amount, tier.IconAddressableKey, tier.NameLocalizationKey));
        // The bank figures are filled in on an ordinary tier too, at the paid rate of the player's
        // pass.
        Assert.Equal((false, 50, 60, 180), (tier.IsBonusBank, tier.TokensRequiredPerBankStep, tier.RewardAmountPerBankStep, tier.MaxBonusBankReward));
    }

    [Theory]
    // Working towards the last tier: the bank is not claimable yet.
    [InlineData(SeasonPassType.Pro, 399, false, 0, false, false)]
    // Every tier reached but nothing banked yet.
    [InlineData(SeasonPassType.Pro, 420, false, 0, false, false)]
    [InlineData(SeasonPassType.Pro, 460, false, 60, true, false)]
    [InlineData(SeasonPassType.Free, 560, false, 60, true, false)]
    // A claimed bank reads as claimed and is not offered again.
    [InlineData(SeasonPassType.Pro, 560, true, 180, false, true)]
    public void Bank_slot_is_claimable_once_every_tier_is_reached_while_it_holds_something_unclaimed(
        SeasonPassType pass, int tokens, bool bankClaimed, int amount, bool canBeClaimed, bool isClaimed)
    {
        // With all four tiers claimed, the unclaimed list can hold nothing but the bank. That is
        // what lets Single() below stand for "the bank is offered", with a null list meaning it is
        // not.
        _fixture.Season("s", Track);
        _fixture.Pass("s", pass, tokens, new[] { true, true, true, true }, bankClaimed);
        var service = _fixture.Service();

        var bank = service.GetRewardDetails(4)!;

        Assert.Equal((amount, canBeClaimed, isClaimed), (bank.RewardAmount, bank.CanBeClaimed, bank.IsClaimed));
        Assert.Equal(canBeClaimed, service.GetAllUnclaimedRewards()?.Single().IsBonusBank ?? false);
        Assert.True(service.IsBonusBankReward(4));
        Assert.False(service.IsBonusBankReward(3));
    }

    [Fact]
    public void A_bank_without_tokens_per_step_is_never_claimable()
    {
        // Tokens far past the last threshold and all tiers claimed leave the step size of 0 as the
        // reason for the empty bank. No division by that 0 may happen on the way.
        _fixture.Season("s", Track, tokensPerStep: 0);
        _fixture.Pass("s", SeasonPassType.Champion, 5000, new[] { true, true, true, true });

        var bank = _fixture.Service().GetRewardDetails(4)!;

        Assert.Equal((false, 0, 0), (bank.CanBeClaimed, bank.RewardAmount, bank.MaxBonusBankReward));
        Assert.Null(_fixture.Service().GetAllUnclaimedRewards());
    }

    [Fact]
    public void Unclaimed_rewards_list_the_claimable_tiers_in_order_then_the_bank()
    {
        _fixture.Season("s", Track);
        _fixture.Pass("s", SeasonPassType.Free, 500, new[] { false, true });

        var unclaimed = _fixture.Service().GetAllUnclaimedRewards()!;

        // The bank comes last under its slot index 4. Its 40 is two full steps, (500 - 400) / 50,
        // at the Free rate of 20; tier 1 is missing because it was claimed.
        Assert.Equal(new[] { 0, 2, 3, 4 }, unclaimed.Select(r => r.RewardTierIndex));
        Assert.Equal(new[] { 1, 3, 4, 40 }, unclaimed.Select(r => r.RewardAmount));
    }

    [Fact]
    public void A_past_season_by_id_is_counted_within_itself()
    {
        // 15 tokens reach thresholds 0 and 10, so tier 1 is left to claim and tier 2 is in
        // progress. The season now running has other thresholds and nothing to claim, so mixing
        // the two would change the result.
        _fixture.Season("past", new[] { 0, 10, 20 }, LiveOpBase.LiveOpState.Finished);
        _fixture.Pass("past", SeasonPassType.Free, 15, new[] { true });
        _fixture.Season("now", Track);
        _fixture.Pass("now", SeasonPassType.Free, 0, new[] { true });
        var service = _fixture.Service();

        var unclaimed = service.GetAllUnclaimedRewards("past")!;

        Assert.Equal(new[] { 1 }, unclaimed.Select(r => r.RewardTierIndex));
        Assert.Equal(2, unclaimed[0].UserTierIndex);
        // Nothing left to claim gives null, not an empty list, and so does an id that matches no
        // season.
        Assert.Null(service.GetAllUnclaimedRewards());
        Assert.Null(service.GetAllUnclaimedRewards("unknown"));
    }

    [Fact]
    public void Two_seasons_in_progress_fail_the_lookup()
    {
        _fixture.Season("a", Track);
        _fixture.Season("b", Track);

        Assert.Throws<InvalidOperationException>(() => _fixture.Service().IsRewardAtIndexClaimable(0));
    }
}
