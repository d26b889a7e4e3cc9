using BackendAPI.Infrastructure;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Store;
using TidecallClient.Data.Meta;
using TidecallClient.Services;

namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>Carries one purchase of a product from its start to the backend's answer.</summary>
public interface ITransactionContext
{
    /// <summary>Prepares the purchase requests for the environment and keeps the store service and its store name.</summary>
    void Initialize(IStoreService storeService, EnvironmentConfiguration environmentConfiguration);

    /// <summary>One purchase validated by "PurchaseProduct".</summary>
    Task<PurchaseProductResult> PurchaseItemAsync(StoreProduct product);

    /// <summary>One purchase whose real-money receipt is validated by the function named <paramref name="apiEndpoint"/>.</summary>
    Task<PurchaseProductResult> PurchaseItemAsync<T>(StoreProduct product, string apiEndpoint) where T : PurchaseProductResponse;

    /// <summary>
    /// Validates and confirms the paid purchases that no purchase waited for (paid in an earlier run); none before
    /// <see cref="Initialize"/>. One that fails is logged and stays with the platform store.
    /// </summary>
    Task<IReadOnlyList<PurchaseProductResult>> FinalizeUnclaimedPurchasesAsync();
}
