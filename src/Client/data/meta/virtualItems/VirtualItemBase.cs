using Kavel.Repository.Client;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Data.Meta.VirtualItems;

/// <summary>
/// Base of the virtual-item configurations. Its localization and content keys come from the asset-map entry
/// whose id is the item's id; a missing entry fails with the repository's not-found error.
/// </summary>
public abstract class VirtualItemBase : Item, IMemoryItem
{
    protected readonly IRepository<AssetMapEntry>? _assetMapRepository;

    protected VirtualItemBase(IRepository<AssetMapEntry>? assetMapRepository)
    {
        _assetMapRepository = assetMapRepository;
    }

    /// <summary>Localization key of the item's name.</summary>
    public virtual string? LocalizationKey => AssetMap.Get(Id).LocalizationKey;

    /// <summary>Key of the item's content (picture, model).</summary>
    public virtual string ContentKey => AssetMap.Get(Id).AddressableKey;

    /// <summary>The asset map; a record built for JSON has none, and asking it for keys is a caller's error.</summary>
    protected IRepository<AssetMapEntry> AssetMap => _assetMapRepository
        ?? throw new InvalidOperationException($"{GetType().Name} \"{Id}\" was built without an asset-map repository.");
}
