/*
 * Lists its contents as references, each an item id with an amount, rather than embedding the
 * items' configurations.
 */
namespace SharedContracts.DTOs.VirtualItems;

/// <summary>A bundle of other virtual items.</summary>
public class VirtualItemItemBundleDto : VirtualItemBaseDto
{
    public VirtualItemItemBundleDto(string id, List<VirtualItemReferenceDto> items)
        : base(id)
    {
        Items = items;
    }

    public List<VirtualItemReferenceDto> Items { get; }
}
