namespace SharedContracts.DTOs.Perks;

/// <summary>Raises the weight of a caught fish.</summary>
public class CatchWeightPerkDto : PerkBaseDto
{
    public CatchWeightPerkDto(string perkConfigId)
        : base(perkConfigId)
    {
    }
}
