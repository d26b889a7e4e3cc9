using BackendAPI.Infrastructure;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Economy;
using TidecallClient.Data.Meta;

namespace TidecallClient.Services;

/// <summary>Starts the platform purchase service and the transaction context, and runs purchases.</summary>
public interface ITransactionService
{
    Task InitializeAsync(EnvironmentConfiguration environmentConfiguration);

    Task<PurchaseProductResult> ExecutePurchaseTransactionAsync(StoreProduct product);

    /// <summary>A purchase validated by the function <paramref name="apiEndpoint"/>, which answers with <typeparamref name="T"/>.</summary>
    Task<PurchaseProductResult> ExecutePurchaseTransactionAsync<T>(StoreProduct product, string apiEndpoint) where T : PurchaseProductResponse;

    /// <summary>Grants and confirms the purchases paid in an earlier run that the platform store reported again.</summary>
    Task<IReadOnlyList<PurchaseProductResult>> FinalizePendingPurchasesAsync();
}
