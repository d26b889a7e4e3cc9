/*
 * Ties an item id to a product id and purchase type that are fixed at construction, which is why
 * Clone can return the instance itself.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Common;

namespace TidecallClient.Data.Meta;

/// <summary>A product of the platform's store.</summary>
public class InAppPurchaseConfig : Item, IMemoryItem
{
    /// <summary>
    /// PurchaseType is not assigned here and keeps its type's default value.
    /// </summary>
    public InAppPurchaseConfig()
    {
        Id = string.Empty;
        ProductId = string.Empty;
    }

    public InAppPurchaseConfig(string id, PurchaseType purchaseType, string productId)
    {
        Id = id;
        PurchaseType = purchaseType;
        ProductId = productId;
    }

    public PurchaseType PurchaseType { get; }

    /// <summary>The product id in the platform's store.</summary>
    public string ProductId { get; }

    public string ReferenceName => ProductId;

    public override object Clone() => this;
}
