namespace SharedContracts.DTOs.Perks;

/// <summary>Multiplies the coins of a catch. The factor is null when the backend sends none.</summary>
public class CatchCoinsMulPerkDto : PerkBaseDto
{
    public CatchCoinsMulPerkDto(string perkConfigId, float? factor)
        : base(perkConfigId)
    {
        Factor = factor;
    }

    public float? Factor { get; }
}
