/*
 * Carries the user, store and product ids of one purchase from caller to handler; the constructor
 * stores each as given, null included, and none can be reassigned afterwards.
 */
namespace SharedContracts.Requests;

/// <summary>Buys a product with virtual currency.</summary>
public class PurchaseProductWithVirtualCurrencyRequest
{
    public PurchaseProductWithVirtualCurrencyRequest(
        string? userId,
        string? economyApiStoreId,
        string? economyApiProductId)
    {
        UserId = userId;
        EconomyApiStoreId = economyApiStoreId;
        EconomyApiProductId = economyApiProductId;
    }

    public string? UserId { get; }

    public string? EconomyApiStoreId { get; }

    public string? EconomyApiProductId { get; }
}
