using BackendAPI.Infrastructure;
using SharedContracts.Responses;
using TidecallClient.Data.Meta;
using TidecallClient.Services;

namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>A purchase asked for while this build has no way to buy: it names the product and why.</summary>
public sealed class PurchasesUnavailableException(string productId)
    : InvalidOperationException($"The product \"{productId}\" can't be bought: this version of the game has no purchases yet.")
{
    public string ProductId { get; } = productId;
}

/// <summary>
/// The transaction context of a build without purchases: the start-up initialises it like any other, and every
/// purchase fails with <see cref="PurchasesUnavailableException"/>, so nothing is charged or granted by mistake.
/// </summary>
public sealed class UnavailableTransactionContext : ITransactionContext
{
    public bool IsInitialized { get; private set; }

    public void Initialize(IStoreService storeService, EnvironmentConfiguration environmentConfiguration)
    {
        ArgumentNullException.ThrowIfNull(storeService);
        ArgumentNullException.ThrowIfNull(environmentConfiguration);
        IsInitialized = true;
    }

    public Task<PurchaseProductResult> PurchaseItemAsync(StoreProduct product) =>
        Task.FromException<PurchaseProductResult>(new PurchasesUnavailableException(product?.Id ?? ""));

    public Task<PurchaseProductResult> PurchaseItemAsync<T>(StoreProduct product, string apiEndpoint) where T : PurchaseProductResponse =>
        PurchaseItemAsync(product);
}
