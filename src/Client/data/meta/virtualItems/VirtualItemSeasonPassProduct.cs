/*
 * Binds a season pass type to the perks that come with it, while the base class resolves its
 * localization and content keys by id.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Data.Meta.VirtualItems;

/// <summary>A season pass the player can hold, with the perks it brings.</summary>
public class VirtualItemSeasonPassProduct : VirtualItemBase
{
    public VirtualItemSeasonPassProduct()
        : base(null)
    {
        // Gives an empty list, not null, while SeasonPassType keeps its default value.
        Perks = new List<PerkBase>();
    }

    public VirtualItemSeasonPassProduct(string id, SeasonPassType seasonPassType, IEnumerable<PerkBase> perks, IRepository<AssetMapEntry> assetMapRepository)
        : base(assetMapRepository)
    {
        Id = id;
        SeasonPassType = seasonPassType;
        // Enumerates the sequence once, so a lazy query is not run again on each read.
        Perks = perks.ToList();
    }

    public SeasonPassType SeasonPassType { get; }

    public IReadOnlyCollection<PerkBase> Perks { get; }

    public override object Clone() => this;
}
