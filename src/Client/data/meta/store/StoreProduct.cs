using Kavel.Repository.Client;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Services;

namespace TidecallClient.Data.Meta;

/// <summary>
/// Something the store sells, for real money through the platform's store or for a virtual currency; a
/// purchase grants the referenced items. Never changed after construction.
/// </summary>
public class StoreProduct : Item, IMemoryItem
{
    protected readonly IRepository<AssetMapEntry> _assetMapRepository;
    protected readonly IStoreService? _storeService;

    public StoreProduct(
        string id,
        string productId,
        IRepository<AssetMapEntry> assetMapRepository,
        CostInformationType? costInformation,
        IEnumerable<VirtualItemReference> virtualItemReferences,
        InAppPurchaseConfig? inAppPurchaseConfig,
        PaymentTypeType paymentType,
        IStoreService? storeService)
    {
        Id = id;
        ProductId = productId;
        _assetMapRepository = assetMapRepository;
        CostInformation = costInformation;
        VirtualItemReferences = virtualItemReferences;
        InAppPurchaseConfig = inAppPurchaseConfig;
        PaymentType = paymentType;
        _storeService = storeService;
    }

    public string ProductId { get; }

    public CostInformationType? CostInformation { get; }

    /// <summary>What a purchase grants.</summary>
    public IEnumerable<VirtualItemReference> VirtualItemReferences { get; }

    /// <summary>The platform-store product; none for products paid in virtual currency.</summary>
    public InAppPurchaseConfig? InAppPurchaseConfig { get; }

    public PaymentTypeType PaymentType { get; }

    /// <summary>The first of the granted items, or none.</summary>
    public VirtualItemReference? VirtualItemReference => VirtualItemReferences.FirstOrDefault();

    /// <summary>The price as the store service shows it; empty without a store service or an answer.</summary>
    public string PriceLocalized => _storeService?.GetPriceLocalized(this) ?? string.Empty;

    /// <summary>The localization key of the product's asset-map entry.</summary>
    public string? LocalizationKey => _assetMapRepository.Get(Id).LocalizationKey;

    /// <summary>The content key of the product's asset-map entry.</summary>
    public virtual string ContentKey => _assetMapRepository.Get(Id).AddressableKey;

    public override object Clone() => this;

    /// <summary>A price in a virtual currency.</summary>
    public class CostInformationType
    {
        public CostInformationType(double cost, string virtualCurrencyConfigId)
        {
            Cost = cost;
            VirtualCurrencyConfigId = virtualCurrencyConfigId;
        }

        public double Cost { get; }

        /// <summary>The id of the currency item the price is in, for example "currency_gems".</summary>
        public string VirtualCurrencyConfigId { get; }
    }

    public enum PaymentTypeType
    {
        RealCurrency = 0,
        VirtualCurrency = 1,
    }
}
