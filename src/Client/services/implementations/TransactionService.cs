/*
 * Ties the store, the platform purchase provider and the transaction context together.
 * InitializeAsync wires them up, and the purchase methods then forward to the context. No purchase
 * state is kept here; results and failures come from the context's own tasks.
 */
using BackendAPI.Infrastructure;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Economy;
using TidecallClient.Data.Meta;

namespace TidecallClient.Services.Implementations;

/// <summary>
/// Starts the platform purchase service and then the transaction context, and hands purchases to the
/// context. The store service must be initialised first: its in-app products exist only from then on.
/// </summary>
public sealed class TransactionService : ITransactionService
{
    private readonly ITransactionContext _transactionContext;
    private readonly IStoreService _storeService;
    private readonly StoreInAppPurchaseProvider _inAppPurchaseProvider;

    public TransactionService(StoreInAppPurchaseProvider inAppPurchaseProvider, ITransactionContext transactionContext, IStoreService storeService)
    {
        ArgumentNullException.ThrowIfNull(inAppPurchaseProvider);
        ArgumentNullException.ThrowIfNull(transactionContext);
        ArgumentNullException.ThrowIfNull(storeService);
        _inAppPurchaseProvider = inAppPurchaseProvider;
        _transactionContext = transactionContext;
        _storeService = storeService;
    }

    public async Task InitializeAsync(EnvironmentConfiguration environmentConfiguration)
    {
        // The provider gets this service as well as the store, so it holds a way back to the
        // purchase methods. It is awaited first: if it fails, the exception leaves here and the
        // context is not initialised.
        await _inAppPurchaseProvider.InitializeAsync(_storeService, this);
        _transactionContext.Initialize(_storeService, environmentConfiguration);
    }

    public Task<PurchaseProductResult> ExecutePurchaseTransactionAsync(StoreProduct product) =>
        _transactionContext.PurchaseItemAsync(product);

    /// <summary>
    /// Unlike the overload above, the caller picks the endpoint and the response type, which must
    /// be PurchaseProductResponse or derive from it.
    /// </summary>
    public Task<PurchaseProductResult> ExecutePurchaseTransactionAsync<T>(StoreProduct product, string apiEndpoint) where T : PurchaseProductResponse =>
        _transactionContext.PurchaseItemAsync<T>(product, apiEndpoint);

    public Task<IReadOnlyList<PurchaseProductResult>> FinalizePendingPurchasesAsync() => _transactionContext.FinalizeUnclaimedPurchasesAsync();
}
