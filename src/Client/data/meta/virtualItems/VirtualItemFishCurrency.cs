using Kavel.Repository.Client;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Data.Meta.VirtualItems;

/// <summary>The fish cards of one fish, which pay for its upgrades; shown with the fish's own name and picture.</summary>
public class VirtualItemFishCurrency : VirtualItemBase
{
    private readonly IRepository<VirtualItemFish>? _configRepository;

    public VirtualItemFishCurrency()
        : base(null)
    {
    }

    public VirtualItemFishCurrency(IRepository<VirtualItemFish> configRepository, string id, IRepository<AssetMapEntry> assetMapRepository)
        : base(assetMapRepository)
    {
        _configRepository = configRepository;
        Id = id;
    }

    /// <summary>The id of the fish these cards are for.</summary>
    public string FishConfigId => VirtualItemFish.FishCurrencyConfigIdToFishConfigId(Id);

    public VirtualItemFish FishConfig => (_configRepository
        ?? throw new InvalidOperationException($"Fish cards \"{Id}\" were built without a fish repository.")).Get(FishConfigId);

    public override string? LocalizationKey => AssetMap.Get(FishConfigId).LocalizationKey;

    public override string ContentKey => AssetMap.Get(FishConfigId).AddressableKey;

    public override object Clone() => this;
}
