using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using SharedContracts.Purchases;
using BackendAPI.Infrastructure;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;
using Tidecall.Engine.Tasks;

namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>The installation's purchase key, handed over by the program that started the local backend; never logged.</summary>
public sealed class SimulatedStoreKey
{
    public SimulatedStoreKey(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0)
        {
            throw new ArgumentException("The purchase key is empty.", nameof(key));
        }
        Key = key;
    }

    public byte[] Key { get; }

    public override string ToString() => nameof(SimulatedStoreKey);
}

/// <summary>One price of the simulated store, as content/SimulatedStore.json lists it.</summary>
public sealed record SimulatedStorePrice(string ProductId, decimal Price, string Currency, string Title, string Description)
{
    /// <summary>The price text a tile shows, such as "4.99 EUR".</summary>
    public string PriceText => Price.ToString("0.00", CultureInfo.InvariantCulture) + " " + Currency;
}

/// <summary>
/// The desktop's stand-in for a platform store. It never charges and never calls out: a purchase of a product
/// it has a price for first asks the player, as a platform's payment sheet does (product, price, Buy, Cancel); a
/// Cancel is reported as the platform's user-cancelled failure, a Buy as paid, with a new transaction id and a
/// token signed with the installation's purchase key, which the local backend checks. A paid purchase stays pending in an
/// owner-only file under the data root until it is confirmed, and is reported again at the next start.
/// Without a purchase key (a backend of someone else's) it does not start, and real-money purchases are off.
/// </summary>
public sealed class SimulatedPlatformPurchaseService : IPlatformPurchaseService, IPlatformStoreController
{
    /// <summary>The content resource that lists the simulated store's prices.</summary>
    public const string PricesResourceName = "SimulatedStore";

    /// <summary>The content key under which the program registers the <see cref="SimulatedStoreKey"/>.</summary>
    public const string KeyResourceName = "SimulatedStoreKey";

    /// <summary>The file, in the "purchases" folder of the data root, that keeps the purchases not yet confirmed.</summary>
    public const string PendingFileName = "pending_purchases.json";

    private readonly IReadOnlyDictionary<string, SimulatedStorePrice> _prices;
    private readonly SimulatedStoreKey? _key;
    private readonly string _bundleId;
    private readonly string _pendingFile;
    private readonly Func<Task> _nextFrame;
    private readonly Func<PlatformProduct, Task<bool>> _confirmPayment;
    private readonly Dictionary<string, PlatformProduct> _products = new(StringComparer.Ordinal);
    private readonly List<PendingPurchase> _pending = new();
    private readonly EngineLog _log;
    private IPlatformPurchaseListener? _listener;

    /// <param name="nextFrame">Completes on the main thread in the next frame; reports arrive there.</param>
    /// <param name="confirmPayment">Shows the product and its price and completes with whether the player bought it.</param>
    /// <param name="log">Where a report that fails is logged; without one, a log nobody reads.</param>
    public SimulatedPlatformPurchaseService(IEnumerable<SimulatedStorePrice> prices, SimulatedStoreKey? key, string? bundleId, string purchasesFolder,
        Func<Task> nextFrame, Func<PlatformProduct, Task<bool>> confirmPayment, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(confirmPayment);
        _confirmPayment = confirmPayment;
        ArgumentNullException.ThrowIfNull(prices);
        ArgumentException.ThrowIfNullOrEmpty(purchasesFolder);
        ArgumentNullException.ThrowIfNull(nextFrame);
        _prices = prices.GroupBy(price => price.ProductId, StringComparer.Ordinal).ToDictionary(group => group.Key, group => group.First(), StringComparer.Ordinal);
        _key = key;
        _bundleId = bundleId ?? string.Empty;
        _pendingFile = Path.Combine(purchasesFolder, PendingFileName);
        _nextFrame = nextFrame;
        _log = log ?? new EngineLog();
    }

    public string StoreName => SimulatedStoreToken.StoreName;

    /// <summary>
    /// The store of this installation: the prices of content, the key the program registered in content, the
    /// bundle id of the environment, the "purchases" folder of the data root and <paramref name="confirmPayment"/>,
    /// the payment sheet. A price list that can't be read leaves the store without products, so it does not start
    /// and the start-up logs why.
    /// </summary>
    public static SimulatedPlatformPurchaseService Create(ContentStore content, DataPaths dataPaths, EnvironmentConfiguration environment, FrameScheduler frames,
        Func<PlatformProduct, Task<bool>> confirmPayment, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(dataPaths);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(frames);
        IReadOnlyList<SimulatedStorePrice> prices = [];
        if (content.TryLoadText(PricesResourceName, out var json))
        {
            try
            {
                prices = ReadPrices(json);
            }
            catch (InvalidDataException)
            {
                prices = [];
            }
        }
        // Registered content is made synchronously, so the handle has its value (or its failure) already.
        var key = content.Contains(KeyResourceName) && content.Load<SimulatedStoreKey>(KeyResourceName).Task is { IsCompletedSuccessfully: true } loaded
            ? loaded.Result
            : null;
        return new SimulatedPlatformPurchaseService(prices, key, environment.AppBundleId, dataPaths.Folder("purchases"), () => frames.NextFrame(),
            confirmPayment, log);
    }

    /// <summary>Reads the price list; a missing or malformed one is an error that names the resource.</summary>
    public static IReadOnlyList<SimulatedStorePrice> ReadPrices(string json)
    {
        try
        {
            var prices = JsonSerializer.Deserialize<List<SimulatedStorePrice>>(json) ?? [];
            if (prices.Any(price => string.IsNullOrEmpty(price?.ProductId) || string.IsNullOrEmpty(price.Currency) || price.Price < 0))
            {
                throw new InvalidDataException($"\"{PricesResourceName}\" has a price without product id or currency, or below zero.");
            }
            return prices;
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"\"{PricesResourceName}\" is not a list of prices: {error.Message}", error);
        }
    }

    public void Initialize(IPlatformPurchaseListener listener, PlatformCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(catalogue);
        _listener = listener;
        InitializeOnNextFrameAsync(catalogue).Forget(_log, "SimulatedPlatformPurchaseService.InitializeOnNextFrameAsync");
    }

    public PlatformProduct? WithId(string id) => _products.GetValueOrDefault(id);

    public void InitiatePurchase(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        PurchaseOnNextFrameAsync(id).Forget(_log, "SimulatedPlatformPurchaseService.PurchaseOnNextFrameAsync");
    }

    public void ConfirmPendingPurchase(PlatformProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (_pending.RemoveAll(pending => string.Equals(pending.TransactionId, product.TransactionId, StringComparison.Ordinal)) > 0)
        {
            // A confirmation that can't be saved is reported again at the next start; the backend grants a transaction once.
            TrySavePending();
        }
    }

    private async Task InitializeOnNextFrameAsync(PlatformCatalogue catalogue)
    {
        await _nextFrame();
        if (_key == null)
        {
            _listener!.OnInitializeFailed(InitializationFailureReason.AppNotKnown, "this installation has no purchase key");
            return;
        }
        foreach (var definition in catalogue.Products)
        {
            var storeId = definition.StoreSpecificIds.Values.FirstOrDefault() ?? definition.Id;
            if (_prices.TryGetValue(storeId, out var price))
            {
                _products[definition.Id] = new PlatformProduct(definition.Id, storeId,
                    new PlatformProductMetadata(price.PriceText, price.Title, price.Description, price.Currency, price.Price));
            }
        }
        if (_products.Count == 0)
        {
            _listener!.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable, null);
            return;
        }
        var unreadable = !TryLoadPending();
        _listener!.OnInitialized(this);
        foreach (var pending in _pending.ToList())
        {
            if (_products.TryGetValue(pending.ProductId, out var product))
            {
                _listener.ProcessPurchase(Paid(product, pending));
            }
        }
        if (unreadable)
        {
            TrySavePending();
        }
    }

    private async Task PurchaseOnNextFrameAsync(string id)
    {
        await _nextFrame();
        if (!_products.TryGetValue(id, out var product))
        {
            var unknown = new PlatformProduct(id, id, new PlatformProductMetadata(string.Empty, string.Empty, string.Empty, string.Empty, 0m));
            _listener!.OnPurchaseFailed(unknown, new PurchaseFailureDescription(id, PurchaseFailureReason.ProductUnavailable, "the store does not sell this product"));
            return;
        }
        if (_pending.Any(pending => string.Equals(pending.ProductId, id, StringComparison.Ordinal)))
        {
            _listener!.OnPurchaseFailed(product, new PurchaseFailureDescription(id, PurchaseFailureReason.ExistingPurchasePending, "an earlier purchase of this product is not finished yet"));
            return;
        }
        if (!await _confirmPayment(product))
        {
            _listener!.OnPurchaseFailed(product, new PurchaseFailureDescription(id, PurchaseFailureReason.UserCancelled, "the player cancelled the payment"));
            return;
        }
        var transactionId = Guid.NewGuid().ToString("N");
        var purchase = new PendingPurchase(id, transactionId, SimulatedStoreToken.Compute(_key!.Key, _bundleId, product.StoreSpecificId, transactionId));
        _pending.Add(purchase);
        if (!TrySavePending())
        {
            // Nothing is reported paid that a stopped run could lose before the backend has granted it.
            _pending.Remove(purchase);
            _listener!.OnPurchaseFailed(product, new PurchaseFailureDescription(id, PurchaseFailureReason.PurchasingUnavailable, "the purchase could not be recorded"));
            return;
        }
        _listener!.ProcessPurchase(Paid(product, purchase));
    }

    private static PlatformProduct Paid(PlatformProduct product, PendingPurchase purchase)
    {
        var receipt = new JsonObject
        {
            ["Store"] = SimulatedStoreToken.StoreName,
            ["TransactionID"] = purchase.TransactionId,
            ["Payload"] = purchase.Token,
        };
        return product with { TransactionId = purchase.TransactionId, Receipt = receipt.ToJsonString() };
    }

    /// <summary>Reads the pending purchases; a damaged file is kept aside and read as empty.</summary>
    private bool TryLoadPending()
    {
        _pending.Clear();
        if (!File.Exists(_pendingFile))
        {
            return true;
        }
        try
        {
            var kept = JsonSerializer.Deserialize<List<PendingPurchase>>(File.ReadAllBytes(_pendingFile)) ?? [];
            _pending.AddRange(kept.Where(pending => !string.IsNullOrEmpty(pending?.ProductId) && !string.IsNullOrEmpty(pending.TransactionId) &&
                                                     !string.IsNullOrEmpty(pending.Token)));
            return true;
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Move(_pendingFile, _pendingFile + ".damaged", overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // The file stays where it is and is overwritten with what this run knows.
            }
            return false;
        }
    }

    private bool TrySavePending()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_pendingFile)!);
            OwnerOnlyFile.WriteAtomically(_pendingFile, JsonSerializer.SerializeToUtf8Bytes(_pending));
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A paid purchase not yet confirmed, as the pending file keeps it.</summary>
    public sealed record PendingPurchase(string ProductId, string TransactionId, string Token);
}
