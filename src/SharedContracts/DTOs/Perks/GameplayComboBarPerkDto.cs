namespace SharedContracts.DTOs.Perks;

/// <summary>Speeds up the combo bar.</summary>
public class GameplayComboBarPerkDto : PerkBaseDto
{
    public GameplayComboBarPerkDto(string perkConfigId)
        : base(perkConfigId)
    {
    }
}
