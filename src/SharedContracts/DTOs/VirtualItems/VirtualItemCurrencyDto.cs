/*
 * Adds no data to the id; type tests for it also match VirtualItemFishCurrencyDto.
 */
namespace SharedContracts.DTOs.VirtualItems;

/// <summary>A currency.</summary>
public class VirtualItemCurrencyDto : VirtualItemBaseDto
{
    public VirtualItemCurrencyDto(string id)
        : base(id)
    {
    }
}
