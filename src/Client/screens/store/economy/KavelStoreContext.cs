/*
 * Loads the in-app purchase configs and the one store record matching StoreName, then sorts that
 * store's products into public dictionaries keyed by product id. InitializeAsync must succeed once
 * before the catalogue and InAppPurchaseConfigs are complete; after that, another call throws. The
 * dictionaries are open to callers, so entries can exist before the load, and the load overwrites
 * those with the same id. GetProductLocalizedPrice reads only the product passed in and, for real
 * money, the provider's current controller, so it doesn't depend on that load.
 */
using System.Globalization;
using BackendAPI.Domain.Exceptions;
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;

namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>
/// The catalogue of the store named at construction, taken from the configuration records. Virtual-currency
/// prices are the cost in groups of three digits; real-money prices are the platform store's text, empty
/// while no platform store answers.
/// </summary>
public sealed class KavelStoreContext : IStoreContext
{
    private readonly IRepository<TidecallClient.Data.Meta.Store> _storeRepository;
    private readonly IRepository<InAppPurchaseConfig> _inAppPurchaseConfigRepository;
    private readonly StoreInAppPurchaseProvider _purchaseProvider;
    /// <summary>
    /// Set only after the last product is stored, so a failed load can be tried again; entries it
    /// already wrote are then overwritten by key.
    /// </summary>
    private bool _isInitialized;

    public KavelStoreContext(string storeName, StoreInAppPurchaseProvider purchaseProvider, IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(storeName);
        ArgumentNullException.ThrowIfNull(purchaseProvider);
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        StoreName = storeName;
        _purchaseProvider = purchaseProvider;
        _storeRepository = repositoryFactory.RepositoryOf<TidecallClient.Data.Meta.Store>();
        _inAppPurchaseConfigRepository = repositoryFactory.RepositoryOf<InAppPurchaseConfig>();
    }

    public Dictionary<string, StoreProduct> RealMoneyPurchases { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, StoreProduct> AllProducts { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, StoreProduct> VirtualCurrencyPurchases { get; } = new(StringComparer.Ordinal);

    public string StoreName { get; }

    public IReadOnlyCollection<InAppPurchaseConfig>? InAppPurchaseConfigs { get; private set; }

    public async Task InitializeAsync()
    {
        if (_isInitialized)
        {
            throw new StoreAlreadyInitializedException();
        }
        // Runs before the store lookup, so an empty config list stops the load while the
        // dictionaries are still untouched.
        await InitializeInAppPurchasesAsync();
        var stores = (await _storeRepository.GetAsync(store => string.Equals(store.Name, StoreName, StringComparison.Ordinal))).ToList();
        if (stores.Count > 1)
        {
            throw new InvalidOperationException($"There are {stores.Count} stores with name:{StoreName}");
        }
        // No match arrives here as null and ends in StoreNotFoundException.
        InitializeStoreProducts(stores.FirstOrDefault());
    }

    public string GetProductLocalizedPrice(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        // A virtual cost loses its fraction in the cast, so 1234.9 shows as "1 234", and a product
        // without cost information shows "0". The platform price is looked up by the config's
        // ReferenceName, not by the game's ProductId; a missing config, controller or platform
        // product gives an empty string.
        return product.PaymentType switch
        {
            StoreProduct.PaymentTypeType.VirtualCurrency => FormatNumberWithSpace((int)(product.CostInformation?.Cost ?? 0d)),
            StoreProduct.PaymentTypeType.RealCurrency => product.InAppPurchaseConfig is { } config
                ? _purchaseProvider.StoreController?.WithId(config.ReferenceName)?.Metadata.LocalizedPriceString ?? string.Empty
                : string.Empty,
            _ => string.Empty,
        };
    }

    private static string FormatNumberWithSpace(int number)
    {
        // The invariant culture's own format is read-only, and setting its separator would throw,
        // hence the clone.
        var format = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        format.NumberGroupSeparator = " ";
        // The final 0 in the pattern keeps zero visible: 0 gives "0", 950 gives "950" and 1234567
        // gives "1 234 567".
        return number.ToString("#,0", format);
    }

    private async Task InitializeInAppPurchasesAsync()
    {
        var configs = (await _inAppPurchaseConfigRepository.GetAsync(_ => true)).ToList();
        if (configs.Count == 0)
        {
            throw new InvalidOperationException("inAppPurchaseConfigs can not be empty");
        }
        InAppPurchaseConfigs = configs.AsReadOnly();
    }

    private void InitializeStoreProducts(TidecallClient.Data.Meta.Store? store)
    {
        if (store == null)
        {
            throw new StoreNotFoundException("Could not find a store with name:" + StoreName);
        }
        // Ids of this store alone. The public dictionaries can't serve for the duplicate check,
        // because an entry registered earlier under the same id is allowed and gets replaced,
        // while the same id twice within store.Products is an error.
        var catalogueIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var product in store.Products)
        {
            if (!catalogueIds.Add(product.ProductId))
            {
                throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                    "An item with the same key has already been added. Key: {0} (a second product of the store \"{1}\")",
                    product.ProductId, StoreName));
            }
            // Chosen before either write, so a product with an unknown payment type throws without
            // entering any dictionary.
            var byPayment = product.PaymentType switch
            {
                StoreProduct.PaymentTypeType.RealCurrency => RealMoneyPurchases,
                StoreProduct.PaymentTypeType.VirtualCurrency => VirtualCurrencyPurchases,
                _ => throw new InvalidOperationException("The product needs to have a valid PaymentType"),
            };
            // An offer registered before the store's own catalogue may sell the same product: the catalogue's entry takes its place.
            byPayment[product.ProductId] = product;
            AllProducts[product.ProductId] = product;
        }
        _isInitialized = true;
    }
}
