/*
 * Pairs an energy amount with the time its refill began. The amount stays as constructed however
 * much time passes, since no refill is computed here.
 */
namespace SharedContracts.DTOs.Inventory;

/// <summary>Energy held and the start of the running refill.</summary>
public class InventoryItemEnergyDto : InventoryItemBaseDto
{
    public InventoryItemEnergyDto(Guid id, Guid userId, string configId, long amount, DateTimeOffset rechargeStartTime)
        : base(id, userId, configId)
    {
        Amount = amount;
        RechargeStartTime = rechargeStartTime;
    }

    public long Amount { get; }

    public DateTimeOffset RechargeStartTime { get; }
}
