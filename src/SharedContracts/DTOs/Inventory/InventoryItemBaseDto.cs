/*
 * Holds the identity shared by the inventory items, set once through the protected constructor.
 * The validation attributes do not run there; they take effect only when a validator is applied to
 * the finished object.
 */
using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs.Inventory;

/// <summary>Base of the player's inventory items; the family travels with "_type".</summary>
[SerializableToChildren]
public abstract class InventoryItemBaseDto
{
    protected InventoryItemBaseDto(Guid id, Guid userId, string configId)
    {
        Id = id;
        UserId = userId;
        ConfigId = configId;
    }

    [RequiredGuid]
    public Guid Id { get; }

    [RequiredGuid]
    public Guid UserId { get; }

    [Required]
    public string ConfigId { get; }
}
