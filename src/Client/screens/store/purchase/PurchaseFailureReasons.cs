using BackendAPI.Domain.Economy;
using Tidecall.Client.Screens.Store.Economy;

namespace Tidecall.Client.Screens.Store.Purchase;

/// <summary>
/// The line the failed purchase popup shows under "Purchase failed": a player's text for why the purchase did not go
/// through, chosen from what the store or the backend reported. A cancellation by the player needs no reason.
/// </summary>
public static class PurchaseFailureReasons
{
    public const string PendingKey = "Purchase_Pending", ConnectionKey = "Check_Internet_Connection", UnknownKey = "Unknown_Error_Description";

    /// <summary>The localization key of the reason, or none when the player needs none.</summary>
    public static string? KeyOf(Exception failure) => failure switch
    {
        PurchaseFailedException store when Enum.TryParse<PurchaseFailureReason>(store.Message, out var reason) => reason switch
        {
            PurchaseFailureReason.UserCancelled => null,
            PurchaseFailureReason.ExistingPurchasePending => PendingKey,
            _ => UnknownKey,
        },
        TimeoutException or HttpRequestException => ConnectionKey,
        _ => UnknownKey,
    };
}
