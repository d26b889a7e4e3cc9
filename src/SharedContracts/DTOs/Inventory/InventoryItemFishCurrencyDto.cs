/*
 * Has the same shape as the plain currency item but is a sibling type, so a type test for one does
 * not match the other.
 */
namespace SharedContracts.DTOs.Inventory;

/// <summary>A balance of one fish's currency.</summary>
public class InventoryItemFishCurrencyDto : InventoryItemBaseDto
{
    public InventoryItemFishCurrencyDto(Guid id, Guid userId, string configId, long amount)
        : base(id, userId, configId)
    {
        Amount = amount;
    }

    public long Amount { get; }
}
