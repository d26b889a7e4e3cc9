using BackendAPI.Domain.Economy;
using BackendAPI.Domain.Logging;
using TidecallClient.Services;

namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>
/// The game's only contact with the platform's in-app purchase service: it registers the catalogue's products,
/// starts purchases, turns the platform's reports into one awaitable result per purchase and completes a
/// purchase once the backend has validated it. Every reported purchase is kept pending with the platform
/// store until <see cref="ConfirmPurchaseWithStore"/>; one that no purchase waits for (paid in an earlier run)
/// is kept in <see cref="TakeUnclaimedPurchases"/> for the transaction context to finish.
/// </summary>
public class StoreInAppPurchaseProvider : IPlatformPurchaseListener
{
    /// <summary>The store names under which every product's platform id is registered.</summary>
    public static readonly IReadOnlyList<string> StoreNames = ["GooglePlay", "AppleAppStore"];

    private readonly IPlatformPurchaseService _platform;
    private readonly ILogger _logger;
    private readonly HashSet<string> _waitingProducts = new(StringComparer.Ordinal);
    private readonly List<RealMoneyPurchaseResponse> _unclaimed = new();
    private TaskCompletionSource<bool>? _initialization;
    private ITransactionService? _transactionService;

    public StoreInAppPurchaseProvider(IPlatformPurchaseService platform, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(logger);
        _platform = platform;
        _logger = logger;
    }

    /// <summary>The started platform store; none before it has initialised.</summary>
    public IPlatformStoreController? StoreController { get; private set; }

    /// <summary>Raised for every purchase the platform store reports as paid while a purchase of its product waits.</summary>
    public event Action<RealMoneyPurchaseResponse>? PurchaseSuccessful;

    /// <summary>Raised for every failed purchase.</summary>
    public event Action<RealMoneyPurchaseResponse, PurchaseFailureReason>? PurchaseFailed;

    /// <summary>Called once when the platform store has initialised.</summary>
    public Action? OnStoreInitializedEvent { get; set; }

    /// <summary>Registers the catalogue's products and completes when the platform store is ready.</summary>
    public virtual Task InitializeAsync(IStoreService storeService, ITransactionService transactionService)
    {
        ArgumentNullException.ThrowIfNull(storeService);
        ArgumentNullException.ThrowIfNull(transactionService);
        _initialization = new TaskCompletionSource<bool>();
        _transactionService = transactionService;
        _platform.Initialize(this, SetupProducts(storeService.InAppPurchaseConfigs));
        return _initialization.Task;
    }

    /// <summary>
    /// Buys a product in the platform store. Fails with <see cref="PurchaseFailedException"/> (the reason's name
    /// as message) or <see cref="DuplicateTransactionException"/>; a second purchase of a product whose first one
    /// still waits fails with "ExistingPurchasePending", since a report could not tell the two apart.
    /// </summary>
    public virtual async Task<RealMoneyPurchaseResponse> ExecutePurchaseAsync(string storeInAppProductId, string economyApiProductId)
    {
        ArgumentNullException.ThrowIfNull(storeInAppProductId);
        ArgumentNullException.ThrowIfNull(economyApiProductId);
        if (!_waitingProducts.Add(storeInAppProductId))
        {
            throw new PurchaseFailedException(
                new RealMoneyPurchaseResponse { StoreInAppProductId = storeInAppProductId, EconomyApiProductId = economyApiProductId },
                nameof(PurchaseFailureReason.ExistingPurchasePending));
        }
        try
        {
            var transaction = new RealMoneyTransaction(storeInAppProductId, economyApiProductId, this);
            transaction.InitiatePurchase();
            return await transaction.Task;
        }
        finally
        {
            _waitingProducts.Remove(storeInAppProductId);
        }
    }

    /// <summary>Completes the pending platform purchase the response was built from.</summary>
    public virtual void ConfirmPurchaseWithStore(RealMoneyPurchaseResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        var controller = StoreController ?? throw new InvalidOperationException("The platform store is not initialised.");
        controller.ConfirmPendingPurchase((PlatformProduct)response.OriginalProduct!);
    }

    /// <summary>The paid purchases no purchase waited for, in the order reported; each is handed out once.</summary>
    public virtual IReadOnlyList<RealMoneyPurchaseResponse> TakeUnclaimedPurchases()
    {
        var taken = _unclaimed.ToList();
        _unclaimed.Clear();
        return taken;
    }

    public void OnInitialized(IPlatformStoreController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        StoreController = controller;
        OnStoreInitializedEvent?.Invoke();
        _initialization?.TrySetResult(true);
    }

    public void OnInitializeFailed(InitializationFailureReason reason) => OnInitializeFailed(reason, null);

    public void OnInitializeFailed(InitializationFailureReason reason, string? message)
    {
        var text = "StoreInAppPurchaseProvider failed to initialize:" + reason + (message == null ? string.Empty : " with message:" + message);
        _initialization?.TrySetException(new InvalidOperationException(text));
    }

    public PurchaseProcessingResult ProcessPurchase(PlatformProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var response = RealMoneyPurchaseResponse.From(product);
        if (_waitingProducts.Contains(product.Id) && PurchaseSuccessful != null)
        {
            PurchaseSuccessful.Invoke(response);
        }
        else if (!_unclaimed.Any(kept => string.Equals(kept.TransactionId, response.TransactionId, StringComparison.Ordinal)))
        {
            // Nothing is bought on its behalf now; it is finished once the transaction context is ready.
            _unclaimed.Add(response);
        }
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(PlatformProduct product, PurchaseFailureReason reason)
    {
        ArgumentNullException.ThrowIfNull(product);
        PurchaseFailed?.Invoke(RealMoneyPurchaseResponse.From(product), reason);
    }

    public void OnPurchaseFailed(PlatformProduct product, PurchaseFailureDescription failure)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(failure);
        _logger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Purchase failed for product:{0} with reason:{1} with message:{2}", failure.ProductId, failure.Reason, failure.Message));
        PurchaseFailed?.Invoke(RealMoneyPurchaseResponse.From(product), failure.Reason);
    }

    private static PlatformCatalogue SetupProducts(IEnumerable<TidecallClient.Data.Meta.InAppPurchaseConfig> configs)
    {
        var catalogue = new PlatformCatalogue();
        foreach (var config in configs)
        {
            var storeIds = StoreNames.ToDictionary(name => name, _ => config.ProductId, StringComparer.Ordinal);
            catalogue.AddProduct(config.ReferenceName, Enum.Parse<PlatformProductType>(config.PurchaseType.ToString()), storeIds);
        }
        return catalogue;
    }
}
