/*
 * Gives each kind of countable item the player owns its amount on top of the ids and configuration
 * lookup of InventoryItemBase. The full constructors hand the repository and ids to the base and
 * keep the amounts in get-only properties, so a changed amount needs a new object. Config casts
 * what ConfigBase finds on each read. An object from a parameterless constructor has no
 * repository, so reading its Config throws.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta.VirtualItems;

namespace TidecallClient.Data.Runtime.Inventory;

/// <summary>An owned amount of a currency.</summary>
public class InventoryItemCurrency : InventoryItemBase
{
    public InventoryItemCurrency()
    {
    }

    public InventoryItemCurrency(IRepository<VirtualItemBase> configRepository, string id, string userId, string configId, int amountOwned)
        : base(configRepository, id, userId, configId)
    {
        AmountOwned = amountOwned;
        // Both figures start from the one amount passed in: 50 owned also gives 50 collected.
        TotalAmountCollected = amountOwned;
    }

    public int AmountOwned { get; }

    public int TotalAmountCollected { get; }

    /// <summary>
    /// The cast throws InvalidCastException when ConfigId names an item of another kind.
    /// </summary>
    public VirtualItemCurrency? Config => (VirtualItemCurrency?)ConfigBase;
}

/// <summary>The player's energy and when its current recharge began.</summary>
public class InventoryItemEnergy : InventoryItemBase
{
    public InventoryItemEnergy()
    {
        RechargeStartTime = DateTimeOffset.MinValue;
    }

    public InventoryItemEnergy(IRepository<VirtualItemBase> configRepository, string id, string userId, string configId, int amountOwned, DateTimeOffset rechargeStartTime)
        : base(configRepository, id, userId, configId)
    {
        AmountOwned = amountOwned;
        RechargeStartTime = rechargeStartTime;
    }

    public int AmountOwned { get; }

    public DateTimeOffset RechargeStartTime { get; }

    public VirtualItemEnergy? Config => (VirtualItemEnergy?)ConfigBase;
}

/// <summary>The fish cards of one fish that the player owns.</summary>
public class InventoryItemFishCurrency : InventoryItemBase
{
    public InventoryItemFishCurrency()
    {
    }

    public InventoryItemFishCurrency(IRepository<VirtualItemBase> configRepository, string id, string userId, string configId, int amountOwned)
        : base(configRepository, id, userId, configId)
    {
        AmountOwned = amountOwned;
        TotalAmountCollected = amountOwned;
    }

    public int AmountOwned { get; }

    public int TotalAmountCollected { get; }

    public VirtualItemFishCurrency? Config => (VirtualItemFishCurrency?)ConfigBase;
}

/// <summary>An owned amount of a power-up.</summary>
public class InventoryItemPowerUp : InventoryItemBase, IEquatable<InventoryItemPowerUp>
{
    public InventoryItemPowerUp()
    {
    }

    public InventoryItemPowerUp(IRepository<VirtualItemBase> configRepository, string id, string userId, string configId, int amountOwned)
        : base(configRepository, id, userId, configId)
    {
        AmountOwned = amountOwned;
        TotalAmountCollected = amountOwned;
    }

    public int AmountOwned { get; }

    public int TotalAmountCollected { get; }

    public VirtualItemPowerUp? Config => (VirtualItemPowerUp?)ConfigBase;

    /// <summary>Equal when the base equality holds and both amounts are equal.</summary>
    public bool Equals(InventoryItemPowerUp? other) =>
        base.Equals(other) && AmountOwned == other.AmountOwned && TotalAmountCollected == other.TotalAmountCollected;

    /// <summary>
    /// Keeps comparisons made through the base type in line with the typed one: two power-ups with
    /// equal ids but amounts 3 and 5 are unequal. Anything else, null included, goes to the base
    /// check of ids.
    /// </summary>
    public override bool Equals(InventoryItemBase? other) =>
        other is InventoryItemPowerUp powerUp ? Equals(powerUp) : base.Equals(other);

    /// <summary>
    /// Casting to the base type leads to the override above, which picks the comparison by the
    /// runtime type.
    /// </summary>
    public override bool Equals(object? obj) => Equals(obj as InventoryItemBase);

    /// <summary>
    /// Amounts are left out, which keeps the contract: equal power-ups have equal ids and so equal
    /// hashes.
    /// </summary>
    public override int GetHashCode() => base.GetHashCode();
}
