namespace SharedContracts.DTOs.Perks;

/// <summary>Multiplies the points of a catch. The factor is null when the backend sends none.</summary>
public class CatchPointsMulPerkDto : PerkBaseDto
{
    public CatchPointsMulPerkDto(string perkConfigId, float? factor)
        : base(perkConfigId)
    {
        Factor = factor;
    }

    public float? Factor { get; }
}
