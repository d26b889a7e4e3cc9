namespace SharedContracts.DTOs.Perks;

/// <summary>Adds points to a catch. The factor is null when the backend sends none.</summary>
public class CatchPointsAddPerkDto : PerkBaseDto
{
    public CatchPointsAddPerkDto(string perkConfigId, float? factor)
        : base(perkConfigId)
    {
        Factor = factor;
    }

    public float? Factor { get; }
}
