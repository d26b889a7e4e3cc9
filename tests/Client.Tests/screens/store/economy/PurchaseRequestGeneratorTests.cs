/*
 * Checks how each platform's generator turns a paid purchase into the request for the backend,
 * above all where it takes the transaction id and the token from. Paid builds the purchase with
 * ids that differ from those inside the receipts, so an assertion shows which source was used.
 * Initialized creates a generator and gives it the environment, whose bundle id ends up in the
 * request. Receipts that are malformed, empty or missing are covered along with the good ones.
 */
using System.Text.Json;
using BackendAPI.Infrastructure;
using Tidecall.Client.Screens.Store.Economy;

namespace Tidecall.Client.Tests.Screens.Store.Economy;

public sealed class PurchaseRequestGeneratorTests
{
    private static readonly EnvironmentConfiguration Environment = new() { AppBundleId = "org.tidecall.test" };

    /// <summary>A Play receipt as the platform service hands it over: two JSON documents nested as texts.</summary>
    private static string PlayReceipt(string transactionId, string orderId, params string[] skuDetails)
    {
        // The innermost document is serialised first and then placed as text in the payload, which
        // is itself placed as text in the receipt. A reader therefore has to parse three times:
        // receipt, payload, purchase. The purchase time exceeds the range of a 32-bit integer, so
        // it has to be read as a long.
        var purchase = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["orderId"] = orderId,
            ["packageName"] = "org.tidecall.test",
            ["productId"] = "gems",
            ["purchaseTime"] = 1700000000000L,
            ["purchaseState"] = 0,
            ["purchaseToken"] = "play-token",
            ["quantity"] = 1,
            ["acknowledged"] = false,
            ["developerPayload"] = "ignored",
        });
        // Each product detail is again a JSON text, so skuDetails is an array of strings; with no
        // arguments it is written as an empty array, not left out.
        var payload = JsonSerializer.Serialize(new Dictionary<string, object> { ["json"] = purchase, ["signature"] = "sig", ["skuDetails"] = skuDetails });
        return JsonSerializer.Serialize(new Dictionary<string, string> { ["Store"] = "GooglePlay", ["TransactionID"] = transactionId, ["Payload"] = payload });
    }

    /// <summary>
    /// The transaction id here matches none inside the receipts of the Play tests, so a generator
    /// that used it in place of the order id would be noticed.
    /// </summary>
    private static RealMoneyPurchaseResponse Paid(string receipt) => new()
    {
        EconomyApiProductId = "gems_small",
        StoreInAppProductId = "com.t.gems",
        PlatformSpecificId = "store.gems",
        TransactionId = "platform-transaction",
        PurchaseReceipt = receipt,
    };

    private static T Initialized<T>() where T : IPurchaseRequestGenerator, new()
    {
        var generator = new T();
        generator.Initialize(Environment);
        return generator;
    }

    [Fact]
    public void A_play_receipt_is_read_through_its_nested_documents_and_the_request_carries_the_order_id_not_the_transaction_id()
    {
        var sku = """{"productId":"gems","type":"inapp","title":"Gems","name":"Gems","price":"4,99 €","price_amount_micros":4990000,"price_currency_code":"EUR","description":"d","skuDetailsToken":"s"}""";
        var receipt = PlayReceipt("GPA.transaction", "GPA.order", sku);

        var parsed = PlayStorePurchaseReceipt.FromJson(receipt);
        var request = Initialized<PlayStorePurchaseRequestGenerator>().GeneratePurchaseRequest(Paid(receipt), "mainStore");

        Assert.Equal(("GooglePlay", "GPA.transaction", "sig"), (parsed.Store, parsed.TransactionId, parsed.PayloadData!.Signature));
        Assert.Equal((1700000000000L, 1L, false), (parsed.PayloadData.PurchaseDetails!.PurchaseTime, parsed.PayloadData.PurchaseDetails.Quantity,
            parsed.PayloadData.PurchaseDetails.Acknowledged));
        // The micros are millionths of the currency unit: 4990000 stands for the 4.99 of the price
        // text.
        Assert.Equal(4990000L, Assert.Single(parsed.PayloadData.SkuDetails).PriceAmountMicros);
        Assert.Equal("gems_small", request.ProductId);
        var sent = request.RealMoneyTransactionData!;
        // Of the three ids at hand, the order id "GPA.order" is sent, neither the receipt's
        // "GPA.transaction" nor the purchase's "platform-transaction".
        Assert.Equal(("org.tidecall.test", "store.gems", "GPA.order", "play-token"), (sent.BundleId, sent.ProductId, sent.TransactionId, sent.Token));
    }

    [Fact]
    public void A_play_receipt_with_no_product_details_parses_to_an_empty_list()
    {
        Assert.Empty(PlayStorePurchaseReceipt.FromJson(PlayReceipt("t", "o")).PayloadData!.SkuDetails);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"Store":"GooglePlay","TransactionID":"t"}""")]
    [InlineData("""{"Store":"GooglePlay","Payload":"{\"signature\":\"s\",\"skuDetails\":[]}"}""")]
    [InlineData("""{"Store":"GooglePlay","Payload":"{\"json\":\"{}\",\"signature\":\"s\"}"}""")]
    public void A_play_receipt_of_another_shape_builds_no_request(string receipt)
    {
        // Missing parts must raise the same JsonException as broken text: the rows go from an
        // empty receipt through one without a payload to payloads lacking the purchase or the
        // product details. An empty list of details is valid, an absent one is not.
        Assert.Throws<JsonException>(() => Initialized<PlayStorePurchaseRequestGenerator>().GeneratePurchaseRequest(Paid(receipt), null));
    }

    [Fact]
    public void The_app_store_token_is_the_payload_as_received_and_an_empty_receipt_is_refused()
    {
        var generator = Initialized<AppStorePurchaseRequestGenerator>();

        // The payload contains "+", "/" and "=", which decoding or escaping along the way could
        // alter. This receipt has no transaction id, so the one sent comes from the purchase.
        var sent = generator.GeneratePurchaseRequest(Paid("""{"Store":"AppleAppStore","Payload":"TUlJVDVnWUpL+/=="}"""), null).RealMoneyTransactionData!;
        var empty = Assert.Throws<ArgumentNullException>(() => generator.GeneratePurchaseRequest(Paid(""), null));

        Assert.Equal(("platform-transaction", "TUlJVDVnWUpL+/=="), (sent.TransactionId, sent.Token));
        Assert.Equal("PurchaseReceipt", empty.ParamName);
        Assert.StartsWith("Purchase receipt is null or empty", empty.Message);
    }

    [Fact]
    public void The_editor_sends_the_placeholder_token_and_the_desktop_the_signed_token_of_its_receipt()
    {
        // The editor generator accepts the empty receipt that the App Store one refuses, since its
        // token is a constant and not read from the receipt.
        var editor = Initialized<EditorPurchaseRequestGenerator>().GeneratePurchaseRequest(Paid(""), null).RealMoneyTransactionData!;
        var desktop = Initialized<DesktopPurchaseRequestGenerator>()
            .GeneratePurchaseRequest(Paid("""{"Store":"SimulatedStore","TransactionID":"platform-transaction","Payload":"signed"}"""), null).RealMoneyTransactionData!;

        Assert.Equal(("platform-transaction", "stub_receipt"), (editor.TransactionId, editor.Token));
        Assert.Equal(("org.tidecall.test", "store.gems", "platform-transaction", "signed"), (desktop.BundleId, desktop.ProductId, desktop.TransactionId, desktop.Token));
    }

    [Fact]
    public void Every_generator_refuses_a_missing_purchase_by_name()
    {
        IPurchaseRequestGenerator[] generators =
            [new PlayStorePurchaseRequestGenerator(), new AppStorePurchaseRequestGenerator(), new EditorPurchaseRequestGenerator(), new DesktopPurchaseRequestGenerator()];

        // The generators are not initialised here, so the check for a missing purchase has to come
        // before any use of the environment.
        Assert.All(generators, generator => Assert.Equal("purchaseInfo", Assert.Throws<ArgumentNullException>(() => generator.GeneratePurchaseRequest(null!, null)).ParamName));
    }
}
