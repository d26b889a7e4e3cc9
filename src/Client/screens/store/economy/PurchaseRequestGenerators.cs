using BackendAPI.Infrastructure;
using SharedContracts.Requests;

namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>Turns a paid platform purchase into the request with which the backend finds and validates it.</summary>
public interface IPurchaseRequestGenerator
{
    void Initialize(EnvironmentConfiguration environmentConfiguration);

    /// <param name="storeId">The store's name; no generator needs it.</param>
    PurchaseProductRequest GeneratePurchaseRequest(RealMoneyPurchaseResponse purchaseInfo, string? storeId);
}

/// <summary>Keeps the environment, of which the generators read the bundle id.</summary>
public abstract class BasePurchaseRequestGenerator : IPurchaseRequestGenerator
{
    protected EnvironmentConfiguration? EnvironmentConfiguration { get; private set; }

    protected string? BundleId => EnvironmentConfiguration?.AppBundleId;

    public void Initialize(EnvironmentConfiguration environmentConfiguration) => EnvironmentConfiguration = environmentConfiguration;

    public PurchaseProductRequest GeneratePurchaseRequest(RealMoneyPurchaseResponse purchaseInfo, string? storeId)
    {
        ArgumentNullException.ThrowIfNull(purchaseInfo);
        return new PurchaseProductRequest(purchaseInfo.EconomyApiProductId, Transaction(purchaseInfo));
    }

    /// <summary>The store purchase the backend validates.</summary>
    protected abstract PurchaseProductRequest.RealMoneyTransaction Transaction(RealMoneyPurchaseResponse purchaseInfo);
}

/// <summary>Google Play: the order id and purchase token of the Play purchase data.</summary>
public sealed class PlayStorePurchaseRequestGenerator : BasePurchaseRequestGenerator
{
    protected override PurchaseProductRequest.RealMoneyTransaction Transaction(RealMoneyPurchaseResponse purchaseInfo)
    {
        var details = PlayStorePurchaseReceipt.FromJson(purchaseInfo.PurchaseReceipt).PayloadData!.PurchaseDetails!;
        return new PurchaseProductRequest.RealMoneyTransaction(BundleId, purchaseInfo.PlatformSpecificId, details.OrderId, details.PurchaseToken);
    }
}

/// <summary>The App Store: the platform's transaction id and the app receipt as received, still Base64-encoded.</summary>
public sealed class AppStorePurchaseRequestGenerator : BasePurchaseRequestGenerator
{
    protected override PurchaseProductRequest.RealMoneyTransaction Transaction(RealMoneyPurchaseResponse purchaseInfo)
    {
        if (string.IsNullOrEmpty(purchaseInfo.PurchaseReceipt))
        {
            throw new ArgumentNullException("PurchaseReceipt", "Purchase receipt is null or empty");
        }
        var receipt = AppStorePurchaseResponse.FromJson(purchaseInfo.PurchaseReceipt);
        return new PurchaseProductRequest.RealMoneyTransaction(BundleId, purchaseInfo.PlatformSpecificId, purchaseInfo.TransactionId, receipt.PayloadEncodedBase64);
    }
}

/// <summary>The development editor, which has no store receipt: a placeholder token the backend refuses.</summary>
public sealed class EditorPurchaseRequestGenerator : BasePurchaseRequestGenerator
{
    public const string PlaceholderToken = "stub_receipt";

    protected override PurchaseProductRequest.RealMoneyTransaction Transaction(RealMoneyPurchaseResponse purchaseInfo) =>
        new(BundleId, purchaseInfo.PlatformSpecificId, purchaseInfo.TransactionId, PlaceholderToken);
}

/// <summary>The desktop's simulated store: the platform's transaction id and the signed token its receipt carries.</summary>
public sealed class DesktopPurchaseRequestGenerator : BasePurchaseRequestGenerator
{
    protected override PurchaseProductRequest.RealMoneyTransaction Transaction(RealMoneyPurchaseResponse purchaseInfo)
    {
        var receipt = SimulatedStoreReceipt.FromJson(purchaseInfo.PurchaseReceipt);
        return new PurchaseProductRequest.RealMoneyTransaction(BundleId, purchaseInfo.PlatformSpecificId, purchaseInfo.TransactionId, receipt.Token);
    }
}
