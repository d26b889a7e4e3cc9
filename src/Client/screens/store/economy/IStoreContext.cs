using TidecallClient.Data.Meta;

namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>The catalogue of purchasable products of one store, sorted by how they are paid.</summary>
public interface IStoreContext
{
    /// <summary>Fills the catalogue from the configuration; a second call fails.</summary>
    Task InitializeAsync();

    Dictionary<string, StoreProduct> RealMoneyPurchases { get; }

    Dictionary<string, StoreProduct> AllProducts { get; }

    Dictionary<string, StoreProduct> VirtualCurrencyPurchases { get; }

    string StoreName { get; }

    /// <summary>The price text a product tile shows.</summary>
    string GetProductLocalizedPrice(StoreProduct product);

    /// <summary>The platform store products of the catalogue; absent until initialisation.</summary>
    IReadOnlyCollection<InAppPurchaseConfig>? InAppPurchaseConfigs { get; }
}
