namespace SharedContracts.DTOs.Perks;

/// <summary>Adds coins to a catch. The factor is null when the backend sends none.</summary>
public class CatchCoinsAddPerkDto : PerkBaseDto
{
    public CatchCoinsAddPerkDto(string perkConfigId, float? factor)
        : base(perkConfigId)
    {
        Factor = factor;
    }

    public float? Factor { get; }
}
