using SharedContracts.Sys;

namespace SharedContracts.DTOs.Perks;

/// <summary>Base of the perks; the family travels with "_type".</summary>
[SerializableToChildren]
public class PerkBaseDto
{
    public PerkBaseDto(string perkConfigId)
    {
        PerkConfigId = perkConfigId;
    }

    public string PerkConfigId { get; }
}
