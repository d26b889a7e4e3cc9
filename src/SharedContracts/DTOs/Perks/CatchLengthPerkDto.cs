namespace SharedContracts.DTOs.Perks;

/// <summary>Raises the length of a caught fish.</summary>
public class CatchLengthPerkDto : PerkBaseDto
{
    public CatchLengthPerkDto(string perkConfigId)
        : base(perkConfigId)
    {
    }
}
