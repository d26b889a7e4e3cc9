/*
 * Passes catalogue reads through to the store context and lets callers add products to the maps
 * that the context hands out. InitializeAsync runs the context's own start and then raises
 * IsInitialized. Without a context, reads give empty results and initialisation throws.
 */
using Tidecall.Client.Screens.Store.Economy;
using TidecallClient.Data.Meta;

namespace TidecallClient.Services.Implementations;

/// <summary>The store service over the store context; it adds the player's offer products to the catalogue.</summary>
public sealed class StoreService : IStoreService
{
    private readonly IStoreContext? _storeContext;
    private bool _isInitialized;

    public StoreService(IStoreContext storeContext)
    {
        _storeContext = storeContext;
    }

    public bool IsInitialized => _isInitialized;

    public Dictionary<string, StoreProduct> RealMoneyPurchases => _storeContext?.RealMoneyPurchases ?? new Dictionary<string, StoreProduct>();

    public Dictionary<string, StoreProduct> AllProducts => _storeContext?.AllProducts ?? new Dictionary<string, StoreProduct>();

    public Dictionary<string, StoreProduct> VirtualCurrencyPurchases => _storeContext?.VirtualCurrencyPurchases ?? new Dictionary<string, StoreProduct>();

    public string StoreName => _storeContext?.StoreName ?? string.Empty;

    public IReadOnlyCollection<InAppPurchaseConfig> InAppPurchaseConfigs =>
        _storeContext?.InAppPurchaseConfigs ?? Array.Empty<InAppPurchaseConfig>();

    public async Task InitializeAsync()
    {
        if (_storeContext == null)
        {
            throw new InvalidOperationException("The store service has no store context.");
        }
        // The flag is set after the await, so a failed start leaves IsInitialized as it was.
        await _storeContext.InitializeAsync();
        _isInitialized = true;
    }

    /// <summary>
    /// The first product with a given id wins: a second one is ignored without an error, even if
    /// its payment type or other data differ.
    /// </summary>
    public void AddProduct(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var allProducts = AllProducts;
        if (allProducts.ContainsKey(product.ProductId))
        {
            return;
        }
        // The map is chosen before anything is added, so an invalid payment type throws with both
        // maps unchanged.
        var byPayment = product.PaymentType switch
        {
            StoreProduct.PaymentTypeType.RealCurrency => RealMoneyPurchases,
            StoreProduct.PaymentTypeType.VirtualCurrency => VirtualCurrencyPurchases,
            _ => throw new InvalidOperationException("The product needs to have a valid PaymentType"),
        };
        // This map goes first: if it already holds the id, Add throws and the full catalogue stays
        // untouched.
        byPayment.Add(product.ProductId, product);
        allProducts.Add(product.ProductId, product);
    }

    /// <summary>
    /// Products are added one by one; if one throws, those before it stay added and those after it
    /// are not reached.
    /// </summary>
    public void AddProducts(IEnumerable<StoreProduct> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        foreach (var product in products)
        {
            AddProduct(product);
        }
    }

    public string GetPriceLocalized(StoreProduct storeProduct) => _storeContext?.GetProductLocalizedPrice(storeProduct) ?? string.Empty;
}
