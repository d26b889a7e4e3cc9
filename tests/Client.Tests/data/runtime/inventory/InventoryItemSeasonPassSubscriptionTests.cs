/*
 * Checks which season pass rewards a player can claim and how claims already made are read. A
 * subscription resolves its product through the virtual items and its season through the season
 * repository, and the season leads on to the configuration with the tiers. The constructor stores
 * all of these under matching ids, and the Pass helper builds subscriptions that refer to them.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Data.Runtime.Inventory;

public class InventoryItemSeasonPassSubscriptionTests
{
    private readonly DataFixture _data = new();
    private readonly InMemoryRepository<LiveOpConfigBase> _liveOpConfigs = new();
    private readonly InMemoryRepository<LiveOpSeason> _seasons = new();

    public InventoryItemSeasonPassSubscriptionTests()
    {
        var noRewards = Array.Empty<VirtualItemReference>();
        // Each tier names its index, the lowest pass it needs and its token threshold. Thresholds
        // are totals and not added together: 40 tokens reach tier 1 even though tier 0 asks for
        // 10.
        DataFixture.Store<LiveOpConfigBase>(_liveOpConfigs, new LiveOpConfigSeason("season_config", TimeSpan.FromDays(30), TimeSpan.FromDays(2),
            new LiveOpConfigSeason.BonusBankConfigType(5, 10, 1, 2, new VirtualItemReference(_data.VirtualItems, 1, "currency_coins")),
            new[]
            {
                new LiveOpConfigSeason.SeasonTierConfig(0, SeasonPassType.Free, 10, noRewards),
                new LiveOpConfigSeason.SeasonTierConfig(1, SeasonPassType.Pro, 40, noRewards),
                new LiveOpConfigSeason.SeasonTierConfig(2, SeasonPassType.Champion, 40, noRewards),
            }));
        DataFixture.Store(_seasons, new LiveOpSeason(_liveOpConfigs, "season_7", "season_config", DateTimeOffset.UnixEpoch,
            DateTimeOffset.UnixEpoch.AddDays(30), null, LiveOpBase.LiveOpState.InProgress, 6));
        foreach (var pass in new[] { SeasonPassType.Free, SeasonPassType.Pro, SeasonPassType.Champion })
        {
            // The product id is built from the enum name, for example pass_Pro, and the Pass
            // helper builds the same string. Both must change together.
            DataFixture.Store(_data.VirtualItems, new VirtualItemSeasonPassProduct("pass_" + pass, pass, Array.Empty<TidecallClient.Data.Common.Perks.PerkBase>(), _data.AssetMap));
        }
    }

    private InventoryItemSeasonPassSubscription Pass(SeasonPassType pass, int tokens, params bool[] claimed) =>
        new(_data.VirtualItems, _seasons, "sub", "player", "pass_" + pass, "season_7", tokens, claimed, false);

    /// <summary>
    /// Each refusal isolates one condition: 39 tokens are one short, a Pro pass with 40 tokens is
    /// too low for tier 2, and a tier already claimed is refused despite 100 tokens. A higher pass
    /// also covers lower tiers, so Champion may claim the Pro tier.
    /// </summary>
    [Theory]
    [InlineData(SeasonPassType.Free, 100, 1, false, false)]
    [InlineData(SeasonPassType.Pro, 100, 1, false, true)]
    [InlineData(SeasonPassType.Champion, 40, 1, false, true)]
    [InlineData(SeasonPassType.Champion, 39, 1, false, false)]
    [InlineData(SeasonPassType.Pro, 40, 2, false, false)]
    [InlineData(SeasonPassType.Free, 10, 0, false, true)]
    [InlineData(SeasonPassType.Champion, 100, 0, true, false)]
    [InlineData(SeasonPassType.Champion, 100, 2, true, false)]
    public void Tier_is_claimable_with_enough_tokens_a_high_enough_pass_and_no_claim_yet(
        SeasonPassType pass, int tokens, int tier, bool alreadyClaimed, bool claimable)
    {
        var claimed = new bool[3];
        // Only the tier under test is flagged, so a claim on another tier cannot affect the
        // result.
        claimed[tier] = alreadyClaimed;

        Assert.Equal(claimable, Pass(pass, tokens, claimed).IsRewardAtIndexClaimable(tier));
    }

    /// <summary>
    /// Index 2 is the first one past a two-element array; it answers false and does not throw.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false }, 0, true)]
    [InlineData(new[] { true, false }, 1, false)]
    [InlineData(new[] { true, false }, 2, false)]
    [InlineData(new bool[0], 0, false)]
    public void Claimed_flags_beyond_the_array_count_as_not_claimed(bool[] claimed, int index, bool isClaimed)
    {
        Assert.Equal(isClaimed, Pass(SeasonPassType.Free, 0, claimed).IsRewardClaimed(index));
    }

    [Fact]
    public void Season_number_counts_from_one_and_a_tier_past_the_last_fails()
    {
        var pass = Pass(SeasonPassType.Champion, 100);

        // The season was built from 6 and reports 7.
        Assert.Equal(7, pass.SeasonPass.SeasonNumber);
        // Tiers run from 0 to 2, so 3 throws, unlike a missing claim flag, which simply reads as
        // false.
        Assert.Throws<ArgumentOutOfRangeException>(() => pass.IsRewardAtIndexClaimable(3));
        Assert.Equal("season_pass_basic", InventoryItemSeasonPassSubscription.DEFAULT_CONFIG_ID);
    }
}
