namespace SharedContracts.DTOs.Perks;

/// <summary>Raises the level of a caught fish.</summary>
public class CatchFishLevelPerkDto : PerkBaseDto
{
    public CatchFishLevelPerkDto(string perkConfigId)
        : base(perkConfigId)
    {
    }
}
