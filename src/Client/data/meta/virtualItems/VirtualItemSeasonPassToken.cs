/*
 * Represents the season-pass token as an item of its own, with nothing beyond an id and the
 * asset-map keys found by it.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Data.Meta.VirtualItems;

/// <summary>The token that season-pass tiers require.</summary>
public class VirtualItemSeasonPassToken : VirtualItemBase
{
    public const string ID_DEFAULT = "seasonpasstoken";

    /// <summary>
    /// Leaves the asset map null, so asking for those keys throws.
    /// </summary>
    public VirtualItemSeasonPassToken()
        : base(null)
    {
    }

    public VirtualItemSeasonPassToken(string id, IRepository<AssetMapEntry> assetMapRepository)
        : base(assetMapRepository)
    {
        Id = id;
    }

    public override object Clone() => this;
}
