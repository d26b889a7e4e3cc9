/*
 * Describes energy by its cap, refill interval and refill amount as fixed configuration; no
 * current amount is kept here, so one instance can be shared through Clone.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Data.Meta.VirtualItems;

/// <summary>The energy that casts and duels spend, with its cap and refill.</summary>
public class VirtualItemEnergy : VirtualItemBase
{
    public const string DEFAULT_ID = "energy";

    /// <summary>
    /// Cap, refill time and refill amount all stay zero, and reading the asset-map keys throws.
    /// </summary>
    public VirtualItemEnergy()
        : base(null)
    {
    }

    public VirtualItemEnergy(string id, int maxEnergy, TimeSpan energyRefillTime, int energyRefillAmount, IRepository<AssetMapEntry> assetMapRepository)
        : base(assetMapRepository)
    {
        Id = id;
        MaxEnergy = maxEnergy;
        EnergyRefillTime = energyRefillTime;
        EnergyRefillAmount = energyRefillAmount;
    }

    public int MaxEnergy { get; }

    public TimeSpan EnergyRefillTime { get; }

    public int EnergyRefillAmount { get; }

    public override object Clone() => this;
}
