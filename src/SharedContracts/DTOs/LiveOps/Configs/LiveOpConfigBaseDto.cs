using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys;

namespace SharedContracts.DTOs.LiveOps.Configs;

/// <summary>Base of the live-operation configurations; the family travels with "_type".</summary>
[SerializableToChildren]
public abstract class LiveOpConfigBaseDto
{
    protected LiveOpConfigBaseDto(string id)
    {
        Id = id;
    }

    [Required]
    public string Id { get; }
}
