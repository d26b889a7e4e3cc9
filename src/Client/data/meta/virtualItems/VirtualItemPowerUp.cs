/*
 * Pairs a power-up's id with its optional effect and stat and the perks it carries; the values are
 * only stored here, and Clone shares the instance because no property can be reassigned.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Data.Meta.VirtualItems;

/// <summary>A power-up the player can equip for casts; its perks act on the catch or on reeling.</summary>
public class VirtualItemPowerUp : VirtualItemBase
{
    public const string ID_SPEED_REEL = "powerupspeedreel";
    public const string ID_LUCKY_CATCH = "powerupluckycatch";
    public const string ID_STEADY_HANDS = "powerupsteadyhands";
    public const string ID_BAIT = "powerupbait";
    public const string ID_WEIGHT = "powerupweight";
    public const string ID_LENGTH = "poweruplength";

    public VirtualItemPowerUp()
        : base(null)
    {
        // Perks starts as an empty list so that it can be enumerated without a null check; Effect
        // and Stat stay null.
        Perks = new List<PerkBase>();
    }

    public VirtualItemPowerUp(string id, string? effect, decimal? stat, IEnumerable<PerkBase> perks, IRepository<AssetMapEntry> assetMapRepository)
        : base(assetMapRepository)
    {
        Id = id;
        Effect = effect;
        Stat = stat;
        // A snapshot of the sequence; a null argument throws here, not at a later read.
        Perks = perks.ToList();
    }

    public string? Effect { get; }

    public decimal? Stat { get; }

    public IReadOnlyCollection<PerkBase> Perks { get; }

    public override object Clone() => this;
}
