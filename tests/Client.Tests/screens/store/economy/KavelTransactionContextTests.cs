/*
 * Follows a store purchase from the platform's payment through the backend's answer to the
 * confirmation, and checks what is logged, reported or left pending when a step fails. The real
 * provider and context run against a scripted platform, a fake store and a fixture backend;
 * platform and backend write to one shared journal, which is how the tests prove the order of
 * steps. Real-money tests call StartAsync first, then BuyGemsAsync, which starts the purchase and
 * lets the platform answer it. Virtual-currency purchases skip the platform, and payments left
 * from an earlier run go through FinalizeUnclaimedPurchasesAsync.
 */
using BackendAPI.Domain.Economy;
using BackendAPI.Infrastructure;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Store.Economy;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Fishing.Machine;
using Tidecall.Client.Tests.Services;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;

namespace Tidecall.Client.Tests.Screens.Store.Economy;

public sealed class KavelTransactionContextTests : IDisposable
{
    private const string Gems = "com.t.gems";

    private readonly ActionFixture _fixture = new();
    private readonly ScriptedPlatformStore _platform = new();
    private readonly RecordingLogger _logger = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly FakeStoreService _store = new();
    private readonly StoreInAppPurchaseProvider _provider;
    private readonly KavelTransactionContext _context;
    private readonly StoreProduct _gems;
    private readonly StoreProduct _coins;

    public KavelTransactionContextTests()
    {
        var upgrade = new FishUpgradeLevelConfigDto.CardUpgradeByRarity(1, 10, 5);
        _fixture.Put(_fixture.Conversion.Convert(new FishUpgradeLevelConfigDto(1, upgrade, upgrade, upgrade, upgrade))!);
        _fixture.Put(_fixture.Conversion.Convert(new VirtualItemCurrencyDto("currency_gems"))!);
        _provider = new StoreInAppPurchaseProvider(_platform, _logger);
        _context = new KavelTransactionContext(_provider, new DesktopPurchaseRequestGenerator(), _analytics, _fixture.Backend, _logger, _fixture.Conversion);
        var assetMap = _fixture.Of<AssetMapEntry>();
        _gems = new StoreProduct("gems_small", "gems_small", assetMap, null,
            [new VirtualItemReference(_fixture.Of<TidecallClient.Data.Meta.VirtualItems.VirtualItemBase>(), 80, "currency_gems")],
            new InAppPurchaseConfig(Gems, PurchaseType.Consumable, Gems), StoreProduct.PaymentTypeType.RealCurrency, null);
        _coins = new StoreProduct("coins_small", "coins_small", assetMap, new StoreProduct.CostInformationType(20, "currency_gems"), [], null,
            StoreProduct.PaymentTypeType.VirtualCurrency, null);
        // Only the gems are listed as a real-money product, under their product id; the coins are
        // paid in currency_gems and need no entry.
        _store.RealMoneyPurchases[_gems.ProductId] = _gems;
        // The default answer is not validated, which keeps analytics empty; the attribution test
        // calls Answer again to replace it.
        Answer(validated: false);
    }

    public void Dispose() => _fixture.Dispose();

    private void Answer(bool validated) => _fixture.Backend.Answer<PurchaseProductRequest>("PurchaseProduct", _ =>
    {
        // Written to the platform's own journal, so that "backend" and "confirm t-1" stand in one
        // list and their order can be asserted.
        _platform.Journal.Add("backend");
        return new PurchaseProductResponse(validated, new ClaimedRewardDataDto([new ClaimedRewardDataDto.RewardItemDto("currency_gems", 80, null)]));
    });

    private async Task StartAsync()
    {
        // The initialisation is started but not awaited until the scripted platform has been told
        // to start, and only then is the context given its store and environment. The context
        // comes last because it grants no earlier purchases before its Initialize.
        var start = _provider.InitializeAsync(_store, new ScriptedTransactions([]));
        _platform.Start(Gems);
        await start;
        _context.Initialize(_store, new EnvironmentConfiguration { AppBundleId = "org.tidecall.test" });
    }

    /// <summary>
    /// The doubled dollar sign keeps single braces as plain JSON, and only double braces insert the
    /// id. The payload is derived from the id, so "t-1" gives the token "token-t-1" and a request
    /// can be traced to its receipt.
    /// </summary>
    private static string Receipt(string transactionId) =>
        $$"""{"Store":"SimulatedStore","TransactionID":"{{transactionId}}","Payload":"token-{{transactionId}}"}""";

    /// <summary>
    /// The purchase has to be under way before the platform answers, so the task is kept, the
    /// answer is scripted, and only then is it awaited. A failure therefore surfaces at the await,
    /// where ThrowsAsync sees it.
    /// </summary>
    private async Task<Tidecall.Client.Screens.Store.PurchaseProductResult> BuyGemsAsync(Action<Task> platformAnswers)
    {
        var purchase = _context.PurchaseItemAsync<PurchaseProductResponse>(_gems, "PurchaseProduct");
        platformAnswers(purchase);
        return await purchase;
    }

    [Fact]
    public async Task A_real_money_purchase_sends_the_receipts_transaction_and_confirms_with_the_store_after_the_backends_answer()
    {
        await StartAsync();

        var result = await BuyGemsAsync(_ => _platform.Pay(Gems, "t-1", Receipt("t-1")));

        // Skip(1) drops the entry that StartAsync leaves in the journal. The rest must match in
        // order: confirming before the backend answered would let the store close a payment that
        // was never granted.
        Assert.Equal(["purchase " + Gems, "backend", "confirm t-1"], _platform.Journal.Skip(1));
        var request = (PurchaseProductRequest)Assert.Single(_fixture.Backend.Calls).Request;
        Assert.Equal("gems_small", request.ProductId);
        var sent = request.RealMoneyTransactionData!;
        // The product id sent here is the platform's own, "store." plus the in-app id, whereas the
        // request's ProductId is the game's "gems_small". The token is the receipt's payload, not
        // the whole receipt.
        Assert.Equal(("org.tidecall.test", "store." + Gems, "t-1", "token-t-1"), (sent.BundleId, sent.ProductId, sent.TransactionId, sent.Token));
        Assert.Same(_gems, result.Product);
        Assert.Equal(80, Assert.Single(result.ClaimedRewardData!.Items).Amount);
        Assert.Empty(_analytics.Sent);
        Assert.Equal(["Log Starting purchase for product gems_small of type RealCurrency", "Log Finalizing purchase for product gems_small. " + Gems],
            _logger.Lines);
    }

    [Fact]
    public async Task A_purchase_validated_against_production_is_reported_to_attribution_with_the_transaction_id_and_never_the_receipt()
    {
        Answer(validated: true);
        await StartAsync();

        await BuyGemsAsync(_ => _platform.Pay(Gems, "t-1", Receipt("t-1")));

        var (name, data, userProperties) = Assert.Single(_analytics.Sent);
        Assert.Equal(("af_purchase", true), (name, userProperties));
        Assert.Equal("t-1", data["receipt_id"]);
        Assert.Equal("t-1", data["af_order_id"]);
        Assert.Equal(("EUR", "80", "gems_small", Gems, "currency_gems", "bought"),
            (data["af_currency"], data["af_quantity"], data["af_product_name"], data["af_content_id"], data["product_type"], data["reason"]));
        // Searches each reported value for the token rather than checking one key, so a receipt
        // passed under any name would be caught.
        Assert.DoesNotContain(data.Values, value => value.Contains("token-t-1", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_duplicate_transaction_is_logged_as_handled_and_its_carried_purchase_finalised()
    {
        await StartAsync();

        // The failure is raised on the listener directly, because it must carry a product with its
        // own transaction and receipt. Although the platform reports a failure, the awaited
        // purchase returns a result: "t-old" goes to the backend and is then confirmed.
        var result = await BuyGemsAsync(_ => _platform.Listener!.OnPurchaseFailed(
            ScriptedPlatformStore.Product(Gems) with { TransactionId = "t-old", Receipt = Receipt("t-old") },
            new PurchaseFailureDescription(Gems, PurchaseFailureReason.DuplicateTransaction, "seen before")));

        Assert.IsType<DuplicateTransactionException>(Assert.Single(_logger.HandledExceptions));
        Assert.Equal("t-old", ((PurchaseProductRequest)Assert.Single(_fixture.Backend.Calls).Request).RealMoneyTransactionData!.TransactionId);
        Assert.Equal("confirm t-old", _platform.Journal.Last());
        Assert.Same(_gems, result.Product);
    }

    [Fact]
    public async Task A_refusal_of_the_backend_reaches_the_caller_unchanged_and_the_store_keeps_the_purchase_pending()
    {
        await StartAsync();
        _fixture.Backend.AnswerAsync<PurchaseProductRequest>("PurchaseProduct", _ => Task.FromException<object>(new InsufficientFundsException()));

        // ThrowsAsync accepts only the exact type, so an exception wrapped on its way to the
        // caller would fail here.
        await Assert.ThrowsAsync<InsufficientFundsException>(() => BuyGemsAsync(_ => _platform.Pay(Gems, "t-1", Receipt("t-1"))));

        // A missing confirmation is what keeps the payment pending, so that a later run can still
        // claim it.
        Assert.DoesNotContain(_platform.Journal, line => line.StartsWith("confirm", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_cancelled_payment_sends_nothing()
    {
        await StartAsync();

        var failure = await Assert.ThrowsAsync<PurchaseFailedException>(() => BuyGemsAsync(_ => _platform.Fail(Gems, PurchaseFailureReason.UserCancelled)));

        // The message is the name of the platform's failure reason, taken over as it is.
        Assert.Equal("UserCancelled", failure.Message);
        Assert.Empty(_fixture.Backend.Calls);
    }

    [Fact]
    public async Task A_virtual_currency_purchase_goes_to_PurchaseProduct_by_id_alone_without_the_platform_store()
    {
        // StartAsync is left out to show that this route needs neither the provider nor an
        // initialised context. The function name passed in has no effect: the call still goes to
        // PurchaseProduct.
        var result = await _context.PurchaseItemAsync<PurchaseProductResponse>(_coins, "SomeOtherFunction");

        var call = Assert.Single(_fixture.Backend.Calls);
        Assert.Equal("PurchaseProduct", call.Function);
        var request = (PurchaseProductRequest)call.Request;
        Assert.Equal(("coins_small", null), (request.ProductId, request.RealMoneyTransactionData));
        Assert.Same(_coins, result.Product);
        Assert.Equal(["backend"], _platform.Journal);
        Assert.Empty(_logger.Lines);
    }

    [Fact]
    public async Task A_product_of_an_unknown_payment_type_gives_no_result_and_sends_nothing()
    {
        // The cast yields an enum value that matches neither payment route, and the result is null
        // instead of an exception.
        var odd = new StoreProduct("odd", "odd", _fixture.Of<AssetMapEntry>(), null, [], null, (StoreProduct.PaymentTypeType)5, null);

        Assert.Null(await _context.PurchaseItemAsync(odd));
        Assert.Empty(_fixture.Backend.Calls);
    }

    [Fact]
    public async Task A_purchase_paid_in_an_earlier_run_waits_for_the_context_then_is_granted_and_confirmed_once()
    {
        var start = _provider.InitializeAsync(_store, new ScriptedTransactions([]));
        _platform.Start(Gems);
        await start;
        // The payment arrives with no purchase waiting for it and before the context is
        // initialised, as when the game was closed after paying.
        _platform.Pay(Gems, "t-old", Receipt("t-old"));

        // The early call returns an empty list but must not drop the payment, since the call after
        // Initialize still has to find it. The third call shows that a confirmed purchase is not
        // granted again.
        Assert.Empty(await _context.FinalizeUnclaimedPurchasesAsync());
        _context.Initialize(_store, new EnvironmentConfiguration { AppBundleId = "org.tidecall.test" });
        var granted = await _context.FinalizeUnclaimedPurchasesAsync();
        var again = await _context.FinalizeUnclaimedPurchasesAsync();

        Assert.Same(_gems, Assert.Single(granted).Product);
        Assert.Empty(again);
        Assert.Equal("gems_small", ((PurchaseProductRequest)Assert.Single(_fixture.Backend.Calls).Request).ProductId);
        // No "purchase" entry appears, because the payment was not started from here; only the
        // grant and its confirmation follow the start entry.
        Assert.Equal(["backend", "confirm t-old"], _platform.Journal.Skip(1));
    }

    [Fact]
    public async Task An_earlier_purchase_the_backend_refuses_is_logged_and_left_with_the_store()
    {
        await StartAsync();
        _fixture.Backend.AnswerAsync<PurchaseProductRequest>("PurchaseProduct", _ => Task.FromException<object>(new InvalidRequestException()));
        _platform.Pay(Gems, "t-old", Receipt("t-old"));

        // Unlike a purchase the player is waiting for, a refusal here does not throw: it is logged
        // as handled and the product is left out of the list.
        Assert.Empty(await _context.FinalizeUnclaimedPurchasesAsync());

        Assert.IsType<InvalidRequestException>(Assert.Single(_logger.HandledExceptions));
        Assert.DoesNotContain(_platform.Journal, line => line.StartsWith("confirm", StringComparison.Ordinal));
    }
}
