using TidecallClient.Data.Meta;
using TidecallClient.Services;

namespace Tidecall.Client.Tests.Services;

/// <summary>A store service of the store "mainStore" with an empty catalogue, whose prices the test decides.</summary>
internal class FakeStoreService : IStoreService
{
    public bool IsInitialized => true;

    public Dictionary<string, StoreProduct> RealMoneyPurchases { get; } = new();

    public Dictionary<string, StoreProduct> AllProducts { get; } = new();

    public Dictionary<string, StoreProduct> VirtualCurrencyPurchases { get; } = new();

    public string StoreName => "mainStore";

    public IReadOnlyCollection<InAppPurchaseConfig> InAppPurchaseConfigs { get; } = [];

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>Keeps the first product of an id, as the store service does.</summary>
    public void AddProduct(StoreProduct product) => AllProducts.TryAdd(product.ProductId, product);

    public void AddProducts(IEnumerable<StoreProduct> products)
    {
        foreach (var product in products)
        {
            AddProduct(product);
        }
    }

    public virtual string GetPriceLocalized(StoreProduct storeProduct) => string.Empty;
}
