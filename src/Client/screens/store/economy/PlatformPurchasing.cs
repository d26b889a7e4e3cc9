namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>How the platform store sells a product; the numbers are those of the game's purchase types.</summary>
public enum PlatformProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>Why the platform store refused or failed a purchase.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>Why the platform store could not start.</summary>
public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

/// <summary>The listener's answer to a reported purchase: finished, or kept pending until it is confirmed.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}

/// <summary>One product of the catalogue handed to the platform store.</summary>
/// <param name="Id">The id the game registers the product under.</param>
/// <param name="StoreSpecificIds">The product's id in each platform store, by store name.</param>
public sealed record PlatformProductDefinition(string Id, PlatformProductType Type, IReadOnlyDictionary<string, string> StoreSpecificIds);

/// <summary>The products the game registers with the platform store, in registration order.</summary>
public sealed class PlatformCatalogue
{
    private readonly List<PlatformProductDefinition> _products = new();

    public IReadOnlyList<PlatformProductDefinition> Products => _products;

    /// <summary>Registers a product; an id registered before is refused, since the platform store would keep only one.</summary>
    public PlatformCatalogue AddProduct(string id, PlatformProductType type, IReadOnlyDictionary<string, string> storeSpecificIds)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(storeSpecificIds);
        if (_products.Any(product => string.Equals(product.Id, id, StringComparison.Ordinal)))
        {
            throw new ArgumentException($"The product \"{id}\" is registered twice.", nameof(id));
        }
        _products.Add(new PlatformProductDefinition(id, type, storeSpecificIds));
        return this;
    }
}

/// <summary>The platform store's description of a product, in the player's currency.</summary>
public sealed record PlatformProductMetadata(string LocalizedPriceString, string LocalizedTitle, string LocalizedDescription,
    string IsoCurrencyCode, decimal LocalizedPrice);

/// <summary>
/// A product as the platform store knows it; after a purchase it also carries that purchase's transaction id
/// and receipt.
/// </summary>
/// <param name="StoreSpecificId">The product's id in the store that sold it.</param>
/// <param name="Receipt">The unified receipt of the purchase (a JSON object), or none outside a purchase.</param>
public sealed record PlatformProduct(string Id, string StoreSpecificId, PlatformProductMetadata Metadata, string? TransactionId = null, string? Receipt = null);

/// <summary>What the platform store says about a failed purchase.</summary>
public sealed record PurchaseFailureDescription(string ProductId, PurchaseFailureReason Reason, string Message);

/// <summary>What the platform store calls back; every call arrives on the main thread.</summary>
public interface IPlatformPurchaseListener
{
    void OnInitialized(IPlatformStoreController controller);

    void OnInitializeFailed(InitializationFailureReason reason, string? message);

    /// <summary>A paid purchase, new or reported again; answered <see cref="PurchaseProcessingResult.Pending"/> it stays with the store until confirmed.</summary>
    PurchaseProcessingResult ProcessPurchase(PlatformProduct product);

    void OnPurchaseFailed(PlatformProduct product, PurchaseFailureDescription failure);
}

/// <summary>The started platform store: its products, purchases and the completion of pending purchases.</summary>
public interface IPlatformStoreController
{
    /// <summary>The product registered under <paramref name="id"/>, or none when the store does not sell it.</summary>
    PlatformProduct? WithId(string id);

    /// <summary>Starts a purchase; its outcome arrives through the listener.</summary>
    void InitiatePurchase(string id);

    /// <summary>Finishes a purchase the listener kept pending; the store then forgets it.</summary>
    void ConfirmPendingPurchase(PlatformProduct product);
}

/// <summary>The platform's in-app purchase service: started once with a catalogue and a listener.</summary>
public interface IPlatformPurchaseService
{
    /// <summary>The platform store's name, as the catalogue names store-specific ids.</summary>
    string StoreName { get; }

    void Initialize(IPlatformPurchaseListener listener, PlatformCatalogue catalogue);
}
