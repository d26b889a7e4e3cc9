/*
 * Checks how catch perks read their shared configuration from a repository by id. Each test runs
 * with two stored configurations of different kinds, coins_mul and luck, so a read can hit, meet
 * the wrong kind or find nothing.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta.Perks;
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Data.Common.Perks;

public class CatchPerksTests
{
    private readonly InMemoryRepository<PerkConfig> _configs = new();

    public CatchPerksTests()
    {
        DataFixture.Store<PerkConfig>(_configs, new FactorBasedPerkConfig("coins_mul", 1.5f), new FishRarityChanceGainPerkConfig("luck", 0.1f, 0.2f, 0.3f, 0.4f));
    }

    [Fact]
    public void Perk_carries_its_own_factor_beside_the_one_its_configuration_shares()
    {
        // The perk gets 2.5 while the stored configuration holds 1.5, so a mix-up shows.
        var perk = new CatchCoinsMulPerk(_configs, "coins_mul", 2.5f);

        Assert.Equal((2.5f, 1.5f), (perk.Factor, perk.FactorBasedConfig!.Factor));
    }

    [Fact]
    public void Typed_configuration_reads_fail_for_a_configuration_of_another_kind()
    {
        Assert.Equal(0.3f, new CatchFishRarityChanceGainPerk(_configs, "luck").Config!.EpicGainModifier);
        Assert.Throws<InvalidCastException>(() => new CatchFishRarityChanceGainPerk(_configs, "coins_mul").Config);
        Assert.Throws<InvalidCastException>(() => new CatchLengthPerk(_configs, "luck").FactorBasedConfig);
        // ThrowsAny also accepts a subclass of KeyNotFoundException, while the two cast checks
        // above want the exact type.
        Assert.ThrowsAny<KeyNotFoundException>(() => new CatchFishLevelPerk(_configs, "missing").FactorBasedConfig);
    }
}
