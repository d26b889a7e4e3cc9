using SharedContracts.Sys;

namespace SharedContracts.DTOs.VirtualItems;

/// <summary>Base of the virtual-item configurations; the family travels with "_type".</summary>
[SerializableToChildren]
public class VirtualItemBaseDto
{
    public VirtualItemBaseDto(string id)
    {
        Id = id;
    }

    public string Id { get; }
}
