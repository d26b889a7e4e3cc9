/*
 * Adds a whole-number balance to the shared item identity; the constructor takes zero and negative
 * amounts alike.
 */
namespace SharedContracts.DTOs.Inventory;

/// <summary>A currency balance.</summary>
public class InventoryItemCurrencyDto : InventoryItemBaseDto
{
    public InventoryItemCurrencyDto(Guid id, Guid userId, string configId, long amount)
        : base(id, userId, configId)
    {
        Amount = amount;
    }

    public long Amount { get; }
}
