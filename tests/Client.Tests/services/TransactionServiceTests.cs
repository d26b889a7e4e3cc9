/*
 * Checks that the transaction service starts its two collaborators in order and passes purchases
 * through to the context. A recording provider and a recording context write into one shared
 * journal, so a single list shows both which calls were made and their order across the two
 * objects. The failure test uses the real provider over a scripted platform store instead, to see
 * the provider's own error reach the caller.
 */
using BackendAPI.Infrastructure;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Economy;
using TidecallClient.Data.Meta;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Screens.Store.Economy;

namespace Tidecall.Client.Tests.Services;

public sealed class TransactionServiceTests
{
    /// <summary>
    /// Replaces only the start of the provider. The given task is returned as it is, so the test
    /// decides how the start ends.
    /// </summary>
    private sealed class RecordingProvider(List<string> journal, Task answer) : StoreInAppPurchaseProvider(new ScriptedPlatformStore(), new RecordingLogger())
    {
        public override Task InitializeAsync(IStoreService storeService, ITransactionService transactionService)
        {
            journal.Add($"provider {storeService.StoreName} {transactionService.GetType().Name}");
            return answer;
        }
    }

    private sealed class RecordingContext(List<string> journal) : ITransactionContext
    {
        /// <summary>
        /// Must be set before the non-generic purchase is called, since that method returns it with
        /// the null check suppressed.
        /// </summary>
        public PurchaseProductResult? Result { get; set; }

        public void Initialize(IStoreService storeService, EnvironmentConfiguration environmentConfiguration) =>
            journal.Add($"context {storeService.StoreName} {environmentConfiguration.Environment}");

        public Task<PurchaseProductResult> PurchaseItemAsync(StoreProduct product)
        {
            journal.Add($"purchase {product.ProductId}");
            return Task.FromResult(Result!);
        }

        /// <summary>
        /// Journals the call and then returns a faulted task instead of throwing directly, so the
        /// failure reaches the caller through the await.
        /// </summary>
        public Task<PurchaseProductResult> PurchaseItemAsync<T>(StoreProduct product, string apiEndpoint) where T : PurchaseProductResponse
        {
            journal.Add($"purchase {product.ProductId} {typeof(T).Name} {apiEndpoint}");
            return Task.FromException<PurchaseProductResult>(new OperationCanceledException("cancelled by the player"));
        }

        public Task<IReadOnlyList<PurchaseProductResult>> FinalizeUnclaimedPurchasesAsync()
        {
            journal.Add("finalize unclaimed");
            return Task.FromResult<IReadOnlyList<PurchaseProductResult>>([]);
        }
    }

    private readonly List<string> _journal = new();
    private readonly EnvironmentConfiguration _environment = new() { Environment = EnvironmentType.Local };

    [Fact]
    public async Task Start_up_starts_the_platform_store_before_the_transaction_context()
    {
        var service = new TransactionService(new RecordingProvider(_journal, Task.CompletedTask), new RecordingContext(_journal), new FakeStoreService());

        await service.InitializeAsync(_environment);

        // The type name shows that the service hands itself to the provider as the transaction
        // service.
        Assert.Equal(["provider mainStore TransactionService", "context mainStore Local"], _journal);
    }

    [Fact]
    public async Task A_platform_store_that_cannot_start_fails_the_start_and_leaves_the_context_alone()
    {
        var platform = new ScriptedPlatformStore();
        var service = new TransactionService(new StoreInAppPurchaseProvider(platform, new RecordingLogger()), new RecordingContext(_journal), new FakeStoreService());

        // Left unawaited, because the start stays pending until the platform store answers, which
        // the next line makes it do.
        var start = service.InitializeAsync(_environment);
        // The listener exists only because the call above has already run as far as registering
        // with the platform store.
        platform.Listener!.OnInitializeFailed(InitializationFailureReason.AppNotKnown, "no key");
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => start);

        Assert.Equal("StoreInAppPurchaseProvider failed to initialize:AppNotKnown with message:no key", error.Message);
        // Only the context writes to this journal here, so an empty one proves that the context
        // was not initialised after the failure.
        Assert.Empty(_journal);
    }

    [Fact]
    public async Task Purchases_go_to_the_transaction_context_and_its_failures_reach_the_caller_unchanged()
    {
        var context = new RecordingContext(_journal);
        var service = new TransactionService(new RecordingProvider(_journal, Task.CompletedTask), context, new FakeStoreService());
        var product = new StoreProduct("coins_small", "coins_small", new Kavel.Repository.Client.InMemoryRepository<TidecallClient.Data.Meta.AssetMapping.AssetMapEntry>(),
            new StoreProduct.CostInformationType(20, "currency_gems"), [], null, StoreProduct.PaymentTypeType.VirtualCurrency, null);
        // A result marked as unsuccessful, to show that it is handed back as the same object and
        // not turned into an exception.
        context.Result = new PurchaseProductResult(false, product, new TidecallClient.Data.Runtime.Transit.ClaimedRewardData([]));

        Assert.Same(context.Result, await service.ExecutePurchaseTransactionAsync(product));
        // ThrowsAsync wants this exact type, so a wrapped exception or a derived one would fail
        // the test.
        await Assert.ThrowsAsync<OperationCanceledException>(() => service.ExecutePurchaseTransactionAsync<PurchaseProductResponse>(product, "PurchaseProduct"));

        // The second entry shows that the response type and the endpoint arrive unchanged, and
        // that the failing call was made just once.
        Assert.Equal(["purchase coins_small", "purchase coins_small PurchaseProductResponse PurchaseProduct"], _journal);
    }
}
