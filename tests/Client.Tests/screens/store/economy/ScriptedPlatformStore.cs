using Tidecall.Client.Screens.Store.Economy;

namespace Tidecall.Client.Tests.Screens.Store.Economy;

/// <summary>
/// A platform store driven by the test: it notes what the game asks of it, and the test plays the platform's
/// callbacks through <see cref="Listener"/> (or lets <see cref="Start"/> and <see cref="Pay"/> do it).
/// </summary>
internal sealed class ScriptedPlatformStore : IPlatformPurchaseService, IPlatformStoreController
{
    public List<string> Journal { get; } = [];

    public Dictionary<string, PlatformProduct> Products { get; } = new(StringComparer.Ordinal);

    public IPlatformPurchaseListener? Listener { get; private set; }

    public PlatformCatalogue? Catalogue { get; private set; }

    public string StoreName => "Scripted";

    public void Initialize(IPlatformPurchaseListener listener, PlatformCatalogue catalogue)
    {
        Listener = listener;
        Catalogue = catalogue;
        Journal.Add("initialize " + string.Join(",", catalogue.Products.Select(product => product.Id)));
    }

    public PlatformProduct? WithId(string id) => Products.GetValueOrDefault(id);

    public void InitiatePurchase(string id) => Journal.Add("purchase " + id);

    public void ConfirmPendingPurchase(PlatformProduct product) => Journal.Add("confirm " + product.TransactionId);

    /// <summary>Sells the products with a price of "{id} price", and reports the store started.</summary>
    public void Start(params string[] productIds)
    {
        foreach (var id in productIds)
        {
            Products[id] = Product(id);
        }
        Listener!.OnInitialized(this);
    }

    /// <summary>Reports a paid purchase of <paramref name="id"/> with its transaction id and receipt.</summary>
    public PurchaseProcessingResult Pay(string id, string transactionId, string receipt = "{}") =>
        Listener!.ProcessPurchase(Product(id) with { TransactionId = transactionId, Receipt = receipt });

    public void Fail(string id, PurchaseFailureReason reason) =>
        Listener!.OnPurchaseFailed(Product(id), new PurchaseFailureDescription(id, reason, "scripted"));

    public static PlatformProduct Product(string id) =>
        new(id, "store." + id, new PlatformProductMetadata(id + " price", id + " title", id + " text", "EUR", 4.99m));
}
