using Kavel.Repository.Client;
using TidecallClient.Data.Meta.VirtualItems;

namespace TidecallClient.Data.Runtime.Inventory;

/// <summary>
/// One virtual item the player owns. Its configuration is looked up when it is read; a missing one fails
/// with the repository's not-found error. Never changed after construction.
/// </summary>
public abstract class InventoryItemBase : UserData, IEquatable<InventoryItemBase>
{
    private readonly IRepository<VirtualItemBase>? _configRepository;

    protected InventoryItemBase()
    {
        ConfigId = string.Empty;
    }

    protected InventoryItemBase(IRepository<VirtualItemBase> configRepository, string id, string userId, string configId)
    {
        _configRepository = configRepository;
        Id = id;
        UserId = userId;
        ConfigId = configId;
    }

    /// <summary>The id of the owned item's configuration.</summary>
    public string ConfigId { get; }

    public VirtualItemBase ConfigBase => (_configRepository
        ?? throw new InvalidOperationException($"{GetType().Name} \"{Id}\" was built without a virtual-item repository.")).Get(ConfigId);

    /// <summary>Equal when the id, the owner and the configuration id are equal.</summary>
    public virtual bool Equals(InventoryItemBase? other) =>
        other is not null
        && string.Equals(Id, other.Id, StringComparison.Ordinal)
        && string.Equals(UserId, other.UserId, StringComparison.Ordinal)
        && string.Equals(ConfigId, other.ConfigId, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as InventoryItemBase);

    public override int GetHashCode() => HashCode.Combine(Id, UserId, ConfigId);

    public override object Clone() => this;
}
