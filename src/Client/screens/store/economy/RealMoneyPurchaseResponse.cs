namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>What the client knows of one platform purchase.</summary>
public sealed class RealMoneyPurchaseResponse
{
    /// <summary>The game's product id; filled in by the transaction, not by the platform.</summary>
    public string EconomyApiProductId { get; set; } = string.Empty;

    /// <summary>The id the product is registered under with the platform service.</summary>
    public string StoreInAppProductId { get; set; } = string.Empty;

    /// <summary>The product's id in the store that sold it.</summary>
    public string PlatformSpecificId { get; set; } = string.Empty;

    public string TransactionId { get; set; } = string.Empty;

    public ProductMetadata? ProductMetadata { get; set; }

    /// <summary>The platform service's unified receipt (JSON text); never logged.</summary>
    public string PurchaseReceipt { get; set; } = string.Empty;

    /// <summary>The platform's own product object, kept to complete the purchase later.</summary>
    public object? OriginalProduct { get; set; }

    internal static RealMoneyPurchaseResponse From(PlatformProduct product) => new()
    {
        StoreInAppProductId = product.Id,
        PlatformSpecificId = product.StoreSpecificId,
        TransactionId = product.TransactionId ?? string.Empty,
        ProductMetadata = new ProductMetadata(product.Metadata),
        PurchaseReceipt = product.Receipt ?? string.Empty,
        OriginalProduct = product,
    };
}

/// <summary>The platform store's description of a purchased product.</summary>
public sealed class ProductMetadata
{
    public ProductMetadata()
    {
    }

    public ProductMetadata(PlatformProductMetadata metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        LocalizedPriceString = metadata.LocalizedPriceString;
        LocalizedTitle = metadata.LocalizedTitle;
        LocalizedDescription = metadata.LocalizedDescription;
        IsoCurrencyCode = metadata.IsoCurrencyCode;
        LocalizedPrice = metadata.LocalizedPrice;
    }

    public string LocalizedPriceString { get; set; } = string.Empty;

    public string LocalizedTitle { get; set; } = string.Empty;

    public string LocalizedDescription { get; set; } = string.Empty;

    public string IsoCurrencyCode { get; set; } = string.Empty;

    public decimal LocalizedPrice { get; set; }
}
