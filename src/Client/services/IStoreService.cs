using TidecallClient.Data.Meta;

namespace TidecallClient.Services;

/// <summary>
/// The game's view of the product catalogue: the products by payment type, the platform store products, and
/// the price a product shows. The collections are the store context's own and change with it.
/// </summary>
public interface IStoreService
{
    /// <summary>Initialises the store context, then marks the service initialised.</summary>
    Task InitializeAsync();

    bool IsInitialized { get; }

    Dictionary<string, StoreProduct> RealMoneyPurchases { get; }

    Dictionary<string, StoreProduct> AllProducts { get; }

    Dictionary<string, StoreProduct> VirtualCurrencyPurchases { get; }

    string StoreName { get; }

    IReadOnlyCollection<InAppPurchaseConfig> InAppPurchaseConfigs { get; }

    /// <summary>Adds a product once; a product id already in the catalogue is ignored.</summary>
    void AddProduct(StoreProduct product);

    void AddProducts(IEnumerable<StoreProduct> products);

    /// <summary>The price of a product as shown to the player.</summary>
    string GetPriceLocalized(StoreProduct storeProduct);
}
