using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys;

namespace SharedContracts.DTOs.Perks.Configs;

/// <summary>Base of the perk configurations; the family travels with "_type".</summary>
[SerializableToChildren]
public abstract class PerkConfigBaseDto
{
    protected PerkConfigBaseDto(string id)
    {
        Id = id;
    }

    [Required]
    public string Id { get; }
}
