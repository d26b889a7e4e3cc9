namespace SharedContracts.DTOs.Perks;

/// <summary>Raises the chance of rarer fish.</summary>
public class CatchFishRarityChanceGainPerkDto : PerkBaseDto
{
    public CatchFishRarityChanceGainPerkDto(string perkConfigId)
        : base(perkConfigId)
    {
    }
}
