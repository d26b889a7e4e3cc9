using Kavel.Repository.Client;
using TidecallClient.Data.Meta.VirtualItems;

namespace TidecallClient.Data.Meta;

/// <summary>
/// An amount of one virtual item: every reward, price and pack content. The item is looked up when it is read,
/// so a reference to an unknown item fails only then, with the repository's not-found error.
/// </summary>
public class VirtualItemReference : ICloneable
{
    private readonly IRepository<VirtualItemBase>? _configRepository;
    private readonly string _virtualItemId;

    public VirtualItemReference(IRepository<VirtualItemBase>? configRepository, int amount, string virtualItemId)
    {
        _configRepository = configRepository;
        Amount = amount;
        _virtualItemId = virtualItemId;
    }

    public int Amount { get; set; }

    /// <summary>The id of the referenced item's configuration.</summary>
    public string VirtualItemId => _virtualItemId;

    /// <summary>The referenced virtual item.</summary>
    public VirtualItemBase Config => (_configRepository
        ?? throw new InvalidOperationException($"The reference to \"{_virtualItemId}\" was built without a virtual-item repository."))
        .Get(_virtualItemId);

    public string ContentKey => Config.ContentKey;

    public string? LocalizationKey => Config.LocalizationKey;

    public object Clone() => this;
}
