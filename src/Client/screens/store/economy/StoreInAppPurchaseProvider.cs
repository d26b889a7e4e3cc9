using TidecallClient.Services;

namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>
/// The game's contact with the platform's in-app purchase service. This build has no platform purchase
/// service yet, so starting it fails with the reason, and the game goes on with virtual-currency purchases.
/// </summary>
public class StoreInAppPurchaseProvider
{
    public const string NoPlatformStoreReason = "No platform purchase service is available on this device.";

    private ITransactionService? _transactionService;

    /// <summary>Registers the catalogue's platform products and completes when the platform store is ready.</summary>
    public virtual Task InitializeAsync(IStoreService storeService, ITransactionService transactionService)
    {
        ArgumentNullException.ThrowIfNull(storeService);
        ArgumentNullException.ThrowIfNull(transactionService);
        _transactionService = transactionService;
        return Task.FromException(new InvalidOperationException(
            $"The in-app purchase service could not start ({storeService.InAppPurchaseConfigs.Count} products): {NoPlatformStoreReason}"));
    }
}
