/*
 * Checks how the in-app purchase provider matches a platform's callbacks to the purchases the game
 * waits for. InitializeAsync registers the provider's listener with the platform, and the test
 * then plays the platform: Start reports it ready, Pay and Fail report how a purchase ended. A
 * task from ExecutePurchaseAsync therefore stays open until the test reports on its product. The
 * order is InitializeAsync, then Start, then purchases, except where a test breaks it on purpose.
 */
using BackendAPI.Domain.Economy;
using Tidecall.Client.Screens.Store.Economy;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Services;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;

namespace Tidecall.Client.Tests.Screens.Store.Economy;

public sealed class StoreInAppPurchaseProviderTests
{
    private readonly ScriptedPlatformStore _platform = new();
    private readonly RecordingLogger _logger = new();
    private readonly StoreInAppPurchaseProvider _provider;

    public StoreInAppPurchaseProviderTests()
    {
        _provider = new StoreInAppPurchaseProvider(_platform, _logger);
    }

    /// <summary>
    /// InitializeAsync comes first because Start calls the listener that it registers. Its task is
    /// returned, not awaited, since it ends when the platform reports its start. Products a and b
    /// are on sale whatever the configs say.
    /// </summary>
    private Task StartAsync(params InAppPurchaseConfig[] configs)
    {
        var start = _provider.InitializeAsync(new CatalogueStoreService(configs), new ScriptedTransactions([]));
        _platform.Start("a", "b");
        return start;
    }

    /// <summary>A store service whose platform products the test gives.</summary>
    private sealed class CatalogueStoreService(InAppPurchaseConfig[] configs) : TidecallClient.Services.IStoreService
    {
        private readonly FakeStoreService _inner = new();

        public bool IsInitialized => true;

        public Dictionary<string, StoreProduct> RealMoneyPurchases => _inner.RealMoneyPurchases;

        public Dictionary<string, StoreProduct> AllProducts => _inner.AllProducts;

        public Dictionary<string, StoreProduct> VirtualCurrencyPurchases => _inner.VirtualCurrencyPurchases;

        public string StoreName => _inner.StoreName;

        public IReadOnlyCollection<InAppPurchaseConfig> InAppPurchaseConfigs => configs;

        public Task InitializeAsync() => Task.CompletedTask;

        public void AddProduct(StoreProduct product) => _inner.AddProduct(product);

        public void AddProducts(IEnumerable<StoreProduct> products) => _inner.AddProducts(products);

        public string GetPriceLocalized(StoreProduct storeProduct) => string.Empty;
    }

    [Fact]
    public async Task Each_platform_product_is_registered_once_under_its_id_for_both_stores_and_the_start_waits_for_the_platform()
    {
        var start = _provider.InitializeAsync(
            new CatalogueStoreService([new InAppPurchaseConfig("gems", PurchaseType.Consumable, "com.t.gems"), new InAppPurchaseConfig("pass", PurchaseType.NonConsumable, "com.t.pass")]),
            new ScriptedTransactions([]));
        var started = 0;
        _provider.OnStoreInitializedEvent = () => started++;

        // The platform has been asked to initialize but has not answered, so the task is open and
        // there is no controller yet.
        Assert.False(start.IsCompleted);
        Assert.Null(_provider.StoreController);
        _platform.Start();
        await start;

        Assert.Equal(1, started);
        Assert.Same(_platform, _provider.StoreController);
        Assert.Equal(["com.t.gems", "com.t.pass"], _platform.Catalogue!.Products.Select(product => product.Id));
        Assert.Equal([PlatformProductType.Consumable, PlatformProductType.NonConsumable], _platform.Catalogue.Products.Select(product => product.Type));
        // One platform id serves both stores: com.t.gems is listed for GooglePlay and for
        // AppleAppStore, in that order.
        Assert.All(_platform.Catalogue.Products, product =>
            Assert.Equal([("GooglePlay", product.Id), ("AppleAppStore", product.Id)], product.StoreSpecificIds.Select(pair => (pair.Key, pair.Value))));
    }

    /// <summary>
    /// Without a message the text ends after the reason; with one, " with message:" and the message
    /// follow.
    /// </summary>
    [Theory]
    [InlineData(null, "StoreInAppPurchaseProvider failed to initialize:NoProductsAvailable")]
    [InlineData("none sold", "StoreInAppPurchaseProvider failed to initialize:NoProductsAvailable with message:none sold")]
    public async Task A_platform_that_cannot_start_fails_the_start_with_the_reason(string? message, string expected)
    {
        var start = _provider.InitializeAsync(new CatalogueStoreService([]), new ScriptedTransactions([]));

        _platform.Listener!.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable, message);

        Assert.Equal(expected, (await Assert.ThrowsAsync<InvalidOperationException>(() => start)).Message);
    }

    [Fact]
    public async Task A_report_for_another_product_leaves_the_purchase_waiting_and_is_kept_for_later()
    {
        await StartAsync();
        var purchase = _provider.ExecutePurchaseAsync("a", "gems_a");

        // The payment for b matches no waiting purchase, so it is set aside, and the purchase of a
        // stays open until its own report arrives.
        Assert.Equal(PurchaseProcessingResult.Pending, _platform.Pay("b", "t-b"));
        Assert.False(purchase.IsCompleted);
        Assert.Equal(PurchaseProcessingResult.Pending, _platform.Pay("a", "t-a"));
        var paid = await purchase;

        // The journal's first line is the initialize call, so it is skipped; what remains is the
        // single request to buy a.
        Assert.Equal(["purchase a"], _platform.Journal.Skip(1));
        Assert.Equal(("gems_a", "a", "store.a", "t-a", "a price"), (paid.EconomyApiProductId, paid.StoreInAppProductId, paid.PlatformSpecificId, paid.TransactionId,
            paid.ProductMetadata!.LocalizedPriceString));
        // Taking the unclaimed purchases also empties the list, so a payment is handed out once.
        // The payment t-a is absent because the waiting purchase claimed it.
        Assert.Equal("t-b", Assert.Single(_provider.TakeUnclaimedPurchases()).TransactionId);
        Assert.Empty(_provider.TakeUnclaimedPurchases());
    }

    [Fact]
    public async Task After_its_report_a_transaction_is_detached_and_a_second_report_completes_nothing()
    {
        await StartAsync();
        var purchase = _provider.ExecutePurchaseAsync("a", "gems_a");
        _platform.Pay("a", "t-1");
        await purchase;

        // The first purchase is over, so t-2 finds nobody waiting and becomes unclaimed. The
        // failure after it finds nobody either and must not throw.
        Assert.Equal(PurchaseProcessingResult.Pending, _platform.Pay("a", "t-2"));
        _platform.Fail("a", PurchaseFailureReason.UserCancelled);

        Assert.Equal("t-2", Assert.Single(_provider.TakeUnclaimedPurchases()).TransactionId);
        // A new purchase waits for a report of its own and is not ended by the earlier ones.
        var next = _provider.ExecutePurchaseAsync("a", "gems_a");
        Assert.False(next.IsCompleted);
    }

    [Theory]
    [InlineData(PurchaseFailureReason.UserCancelled, typeof(PurchaseFailedException))]
    [InlineData(PurchaseFailureReason.PaymentDeclined, typeof(PurchaseFailedException))]
    [InlineData(PurchaseFailureReason.DuplicateTransaction, typeof(DuplicateTransactionException))]
    public async Task A_failure_carries_the_reason_name_as_its_whole_message_and_the_platforms_response(PurchaseFailureReason reason, Type expected)
    {
        await StartAsync();
        var purchase = _provider.ExecutePurchaseAsync("a", "gems_a");

        _platform.Fail("a", reason);
        // ThrowsAnyAsync also accepts derived types, as DuplicateTransactionException is a
        // PurchaseFailedException; IsType then demands the exact type of the row.
        var failure = await Assert.ThrowsAnyAsync<PurchaseFailedException>(() => purchase);

        Assert.IsType(expected, failure);
        Assert.Equal(reason.ToString(), failure.Message);
        Assert.Equal(("gems_a", "a"), (failure.PurchaseResponse!.EconomyApiProductId, failure.PurchaseResponse.StoreInAppProductId));
        // The platform's own text, "scripted", goes to the log and stays out of the exception's
        // message.
        Assert.Equal($"Log Purchase failed for product:a with reason:{reason} with message:scripted", Assert.Single(_logger.Lines));
    }

    [Fact]
    public async Task A_second_purchase_of_a_product_whose_first_still_waits_fails_as_pending_and_leaves_the_first_waiting()
    {
        await StartAsync();
        var first = _provider.ExecutePurchaseAsync("a", "gems_a");

        // The second attempt fails without a report from the platform, and the first keeps its
        // claim on the payment that follows. The journal holds one request, so the second never
        // reached the platform.
        var second = await Assert.ThrowsAsync<PurchaseFailedException>(() => _provider.ExecutePurchaseAsync("a", "gems_a"));
        _platform.Pay("a", "t-1");

        Assert.Equal("ExistingPurchasePending", second.Message);
        Assert.Equal("t-1", (await first).TransactionId);
        Assert.Single(_platform.Journal, line => line == "purchase a");
    }

    [Fact]
    public async Task A_purchase_before_the_platform_has_started_fails_at_once_and_can_be_tried_again()
    {
        _ = _provider.InitializeAsync(new CatalogueStoreService([]), new ScriptedTransactions([]));

        await Assert.ThrowsAsync<InvalidOperationException>(() => _provider.ExecutePurchaseAsync("a", "gems_a"));
        _platform.Start("a");
        // The failed attempt left nothing waiting; otherwise this one would be refused with
        // ExistingPurchasePending.
        var again = _provider.ExecutePurchaseAsync("a", "gems_a");
        _platform.Pay("a", "t-1");

        Assert.Equal("t-1", (await again).TransactionId);
    }

    [Fact]
    public async Task Confirming_hands_the_platform_its_own_product_and_anything_else_is_a_cast_error()
    {
        await StartAsync();
        var purchase = _provider.ExecutePurchaseAsync("a", "gems_a");
        _platform.Pay("a", "t-1");

        _provider.ConfirmPurchaseWithStore(await purchase);

        Assert.Equal("confirm t-1", _platform.Journal.Last());
        // OriginalProduct can hold a string, so the compiler does not catch a foreign product; the
        // provider's cast does, with InvalidCastException.
        Assert.Throws<InvalidCastException>(() => _provider.ConfirmPurchaseWithStore(new RealMoneyPurchaseResponse { OriginalProduct = "other" }));
    }
}
