/*
 * Adds only a held amount to the shared item identity, kept exactly as passed in.
 */
namespace SharedContracts.DTOs.Inventory;

/// <summary>Power-ups held.</summary>
public class InventoryItemPowerUpDto : InventoryItemBaseDto
{
    public InventoryItemPowerUpDto(Guid id, Guid userId, string configId, long amount)
        : base(id, userId, configId)
    {
        Amount = amount;
    }

    public long Amount { get; }
}
