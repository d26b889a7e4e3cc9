/*
 * Checks how PerksAggregatorService turns a set of perks into a reeling time and a combo
 * multiplier. Each perk holds only an id and finds its factor through a configuration in the
 * shared in-memory repository, so the helper stores the configuration before it creates the perk.
 * Aggregated perks add up over calls until they are cleared.
 */
using Kavel.Repository.Client;
using Tidecall.Client.Backend.Perks;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta.Perks;

namespace Tidecall.Client.Tests.Backend.Perks;

public class PerksAggregatorServiceTests
{
    private readonly InMemoryRepository<PerkConfig> _configs = new();

    private PerkBase Perk(string kind, float factor)
    {
        // The random part keeps ids distinct, so two perks of the same kind and factor can stand
        // in one case.
        string id = $"{kind}_{Guid.NewGuid():N}";
        _configs.CreateAsync(new FactorBasedPerkConfig(id, factor)).AsTask().GetAwaiter().GetResult();
        return kind switch
        {
            "reeling" => new GameplayReelingPerk(_configs, id),
            "combo" => new GameplayComboBarPerk(_configs, id),
            _ => new CatchWeightPerk(_configs, id),
        };
    }

    /// <summary>
    /// Reeling factors multiply one after the other: 10 × 1.1 × 1.1 = 12.1, not 12, and 4 × 1.5 ×
    /// 0.5 = 3. Combo factors add their size to 1.1 whatever their sign: 0.2 and -0.3 give 1.1 +
    /// 0.2 + 0.3 = 1.6. Weight perks change neither result.
    /// </summary>
    public static TheoryData<string[], float, float, float> Cases => new()
    {
        // perks as "kind:factor", reeling time in, reeling time out, combo multiplier
        { [], 3f, 3f, 1.1f },
        { ["reeling:0.5", "reeling:-0.5"], 4f, 3f, 1.1f },
        { ["reeling:0.1", "reeling:0.1"], 10f, 12.1f, 1.1f },
        { ["reeling:0.2"], 15f, 18f, 1.1f },
        { ["reeling:0.2", "reeling:0.2"], 15f, 21.6f, 1.1f },
        { ["combo:0.2", "combo:-0.3"], 5f, 5f, 1.6f },
        { ["weight:0.7", "weight:-2"], 5f, 5f, 1.1f },
        { ["weight:0.7", "combo:0.4", "reeling:1"], 5f, 10f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reeling_time_compounds_and_combo_multiplier_starts_from_one_point_one(
        string[] perks, float reelingTime, float expectedTime, float expectedMultiplier)
    {
        var service = new PerksAggregatorService();
        service.AggregatePerks(perks.Select(p => Perk(p.Split(':')[0], float.Parse(p.Split(':')[1]))));

        Assert.Equal(expectedTime, service.ApplyReelingPerks(reelingTime), 4);
        Assert.Equal(expectedMultiplier, service.ApplyReelingPerksModifier(), 4);
    }

    [Fact]
    public void Perks_accumulate_until_cleared()
    {
        var service = new PerksAggregatorService();
        service.AggregatePerks([Perk("combo", 0.1f)]);
        service.AggregatePerks([Perk("combo", 0.2f)]);
        // The two calls add up: 1.1 + 0.1 + 0.2 = 1.4.
        Assert.Equal(1.4f, service.ApplyReelingPerksModifier(), 4);

        service.ClearAggregatedPerks();

        Assert.Equal(1.1f, service.ApplyReelingPerksModifier(), 4);
        Assert.Equal(7f, service.ApplyReelingPerks(7f));
    }

    [Fact]
    public void A_perk_whose_configuration_is_missing_fails_the_calculation_with_the_lookup_error()
    {
        var service = new PerksAggregatorService();
        // Neither creating nor aggregating the perk may throw; the unknown id comes to light only
        // when the multiplier is calculated.
        service.AggregatePerks([new GameplayComboBarPerk(_configs, "unknown")]);

        var error = Assert.ThrowsAny<Exception>(() => service.ApplyReelingPerksModifier());
        Assert.Contains("unknown", error.Message);
    }
}
