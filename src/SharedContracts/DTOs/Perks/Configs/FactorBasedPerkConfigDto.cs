namespace SharedContracts.DTOs.Perks.Configs;

/// <summary>A perk configured by one factor.</summary>
public class FactorBasedPerkConfigDto : PerkConfigBaseDto
{
    public FactorBasedPerkConfigDto(string id, float factor)
        : base(id)
    {
        Factor = factor;
    }

    public float Factor { get; }
}
