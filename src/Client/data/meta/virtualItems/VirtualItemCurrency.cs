/*
 * Gives a currency its id, by which the base class finds its localization and content keys in the
 * asset map.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Data.Meta.VirtualItems;

/// <summary>A soft or hard currency.</summary>
public class VirtualItemCurrency : VirtualItemBase
{
    public const string ID_COINS = "currency_coins";
    public const string ID_GEMS = "currency_gems";

    /// <summary>
    /// Without an asset map, reading either key throws InvalidOperationException.
    /// </summary>
    public VirtualItemCurrency()
        : base(null)
    {
    }

    public VirtualItemCurrency(string id, IRepository<AssetMapEntry> assetMapRepository)
        : base(assetMapRepository)
    {
        Id = id;
    }

    public override object Clone() => this;
}
