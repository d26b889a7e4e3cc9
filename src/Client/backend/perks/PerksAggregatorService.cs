using TidecallClient.Data.Common.Perks;

namespace Tidecall.Client.Backend.Perks;

/// <summary>The perks in force for the current fishing attempt, turned into the two numbers the fishing rules need.</summary>
public interface IPerksAggregatorService
{
    /// <summary>Appends the perks, in their order, to the held ones.</summary>
    void AggregatePerks(IEnumerable<PerkBase> perks);

    void ClearAggregatedPerks();

    /// <summary>The reeling time after every held reeling perk, each adding its factor of the running value.</summary>
    float ApplyReelingPerks(float reelingTime);

    /// <summary>The combo-bar multiplier: 1.1 plus the absolute factor of every held combo-bar perk.</summary>
    float ApplyReelingPerksModifier();
}

/// <summary>
/// Holds the perks of the equipped power-ups from one cast to the next; the cast action clears and refills
/// it. Perks of other kinds are held but change neither number. Main thread only.
/// </summary>
public sealed class PerksAggregatorService : IPerksAggregatorService
{
    private const float BaseComboBarMultiplier = 1.1f;

    private readonly List<PerkBase> _aggregatedPerks = new();

    public void AggregatePerks(IEnumerable<PerkBase> perks)
    {
        ArgumentNullException.ThrowIfNull(perks);
        _aggregatedPerks.AddRange(perks);
    }

    public void ClearAggregatedPerks() => _aggregatedPerks.Clear();

    public float ApplyReelingPerks(float reelingTime)
    {
        foreach (var perk in _aggregatedPerks)
        {
            if (perk is GameplayReelingPerk reeling)
            {
                reelingTime += reelingTime * FactorOf(reeling);
            }
        }
        return reelingTime;
    }

    public float ApplyReelingPerksModifier()
    {
        float multiplier = BaseComboBarMultiplier;
        foreach (var perk in _aggregatedPerks)
        {
            if (perk is GameplayComboBarPerk comboBar)
            {
                multiplier += MathF.Abs(FactorOf(comboBar));
            }
        }
        return multiplier;
    }

    // A missing configuration fails with the lookup's own error; a perk whose configuration exists but is
    // not factor-based is an authoring fault and fails with the cast error.
    private static float FactorOf(FactorBasedPerkBase perk) =>
        (perk.FactorBasedConfig ?? throw new InvalidOperationException(
            $"Perk configuration \"{perk.PerkConfigId}\" of {perk.GetType().Name} is missing.")).Factor;
}
