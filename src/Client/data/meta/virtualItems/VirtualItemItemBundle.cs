/*
 * Joins several item references under one id and takes its localization and content keys from the
 * asset-map entry of that id.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Data.Meta.VirtualItems;

/// <summary>A bundle of several virtual items.</summary>
public class VirtualItemItemBundle : VirtualItemBase
{
    public VirtualItemItemBundle()
        : base(null)
    {
        Items = new List<VirtualItemReference>();
    }

    public VirtualItemItemBundle(string id, IEnumerable<VirtualItemReference> items, IRepository<AssetMapEntry> assetMapRepository)
        : base(assetMapRepository)
    {
        Id = id;
        // Copies the list but not its elements, so the reference objects stay shared with the
        // caller.
        Items = items.ToList();
    }

    public IReadOnlyCollection<VirtualItemReference> Items { get; }

    public override object Clone() => this;
}
