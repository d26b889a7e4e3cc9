/*
 * Adds no data to its base; the type itself says which perk it is.
 */
namespace SharedContracts.DTOs.Perks;

/// <summary>Lengthens the reeling time.</summary>
public class GameplayReelingPerkDto : PerkBaseDto
{
    public GameplayReelingPerkDto(string perkConfigId)
        : base(perkConfigId)
    {
    }
}
