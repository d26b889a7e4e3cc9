namespace SharedContracts.DTOs.Inventory;

/// <summary>A fish of the player's collection and its level.</summary>
public class InventoryItemFishDto : InventoryItemBaseDto
{
    public InventoryItemFishDto(Guid id, Guid userId, string configId, int level)
        : base(id, userId, configId)
    {
        Level = level;
    }

    public int Level { get; }
}
