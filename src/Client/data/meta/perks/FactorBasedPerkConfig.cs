namespace TidecallClient.Data.Meta.Perks;

/// <summary>A perk configuration that works through one factor.</summary>
public class FactorBasedPerkConfig : PerkConfig
{
    public FactorBasedPerkConfig()
    {
    }

    public FactorBasedPerkConfig(string id, float factor)
        : base(id)
    {
        Factor = factor;
    }

    public float Factor { get; private set; }
}
