/*
 * Checks a purchase service that simulates a platform store: start, sale, cancel, pending
 * purchases and price list. Time is in the tests' hands, as the service waits on NextFrame and
 * Frame ends those waits, so its reports come when a test runs a frame. Started builds a service
 * and runs the frame in which it reports its start. The folder and the listener are shared by the
 * services of one test, so calling Started again acts as a restart that finds the earlier pending
 * purchases on disk.
 */
using System.Text.Json.Nodes;
using SharedContracts.Purchases;
using Tidecall.Client.Screens.Store.Economy;

namespace Tidecall.Client.Tests.Screens.Store.Economy;

public sealed class SimulatedPlatformPurchaseServiceTests : IDisposable
{
    private const string Bundle = "org.tidecall.test";
    private const string Gems = "com.t.gems";

    private static readonly byte[] Key = Enumerable.Range(1, 32).Select(value => (byte)value).ToArray();

    /// <summary>
    /// The random part gives each test its own folder, as xUnit builds a new instance of the class
    /// per test. Nothing is created here, which is why Dispose looks before it deletes.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidecall-simulated-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<TaskCompletionSource> _frames = [];
    private readonly Listener _listener = new();

    /// <summary>The products the payment sheet showed, and the answer it gives (Buy unless a test says otherwise).</summary>
    private readonly List<PlatformProduct> _sheetShown = [];
    private bool _sheetBuys = true;

    /// <summary>
    /// Answers with a completed task, so the player's choice costs no extra frame: one Frame after
    /// InitiatePurchase brings the purchase to its end.
    /// </summary>
    private Task<bool> Sheet(PlatformProduct product)
    {
        _sheetShown.Add(product);
        return Task.FromResult(_sheetBuys);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Notes every callback of the store.</summary>
    private sealed class Listener : IPlatformPurchaseListener
    {
        public List<string> Calls { get; } = [];

        public List<PlatformProduct> Paid { get; } = [];

        public IPlatformStoreController? Controller { get; private set; }

        public void OnInitialized(IPlatformStoreController controller)
        {
            Controller = controller;
            Calls.Add("initialized");
        }

        public void OnInitializeFailed(InitializationFailureReason reason, string? message) => Calls.Add("initialize failed " + reason);

        public PurchaseProcessingResult ProcessPurchase(PlatformProduct product)
        {
            Paid.Add(product);
            Calls.Add("paid " + product.Id);
            // Pending leaves the purchase open until a test calls ConfirmPendingPurchase, which
            // the restart test relies on.
            return PurchaseProcessingResult.Pending;
        }

        public void OnPurchaseFailed(PlatformProduct product, PurchaseFailureDescription failure) => Calls.Add($"failed {product.Id} {failure.Reason}");
    }

    private Task NextFrame()
    {
        // Continuations may run inside SetResult here, so the service's work after the wait is
        // done when Frame returns and a test can assert right away.
        var frame = new TaskCompletionSource();
        _frames.Add(frame);
        return frame.Task;
    }

    /// <summary>Runs one frame: every wait registered before it ends.</summary>
    private void Frame()
    {
        // The list is copied and emptied before a wait ends, because code that resumes inside
        // SetResult may call NextFrame again. That new wait then belongs to the following frame;
        // ending the waits straight from the list would change it during its own ForEach, which
        // throws.
        var due = _frames.ToList();
        _frames.Clear();
        due.ForEach(frame => frame.SetResult());
    }

    private SimulatedPlatformPurchaseService Started(byte[]? key = null)
    {
        // Gems alone has a price, while the catalogue below also lists com.t.unpriced; the tests
        // use that gap to see how a product without a price is treated.
        var prices = SimulatedPlatformPurchaseService.ReadPrices(
            $$"""[{ "ProductId": "{{Gems}}", "Price": 4.99, "Currency": "EUR", "Title": "Gems", "Description": "80 gems" }]""");
        var store = new SimulatedPlatformPurchaseService(prices, new SimulatedStoreKey(key ?? Key), Bundle, _folder, NextFrame, Sheet);
        var catalogue = new PlatformCatalogue()
            .AddProduct(Gems, PlatformProductType.Consumable, new Dictionary<string, string> { ["GooglePlay"] = Gems })
            .AddProduct("com.t.unpriced", PlatformProductType.Consumable, new Dictionary<string, string> { ["GooglePlay"] = "com.t.unpriced" });
        store.Initialize(_listener, catalogue);
        Frame();
        return store;
    }

    [Fact]
    public void The_store_starts_on_the_next_frame_with_its_price_texts_and_sells_only_priced_products()
    {
        var store = Started();

        Assert.Equal(["initialized"], _listener.Calls);
        var gems = store.WithId(Gems)!;
        // The price text is made of the amount and the currency: 4.99 and EUR give "4.99 EUR".
        Assert.Equal(("4.99 EUR", "EUR", 4.99m, "Gems"), (gems.Metadata.LocalizedPriceString, gems.Metadata.IsoCurrencyCode, gems.Metadata.LocalizedPrice,
            gems.Metadata.LocalizedTitle));
        Assert.Null(store.WithId("com.t.unpriced"));
    }

    [Fact]
    public void Without_the_installations_key_the_store_does_not_start()
    {
        var store = new SimulatedPlatformPurchaseService([], null, Bundle, _folder, NextFrame, Sheet);
        store.Initialize(_listener, new PlatformCatalogue());
        Frame();

        Assert.Equal(["initialize failed AppNotKnown"], _listener.Calls);
    }

    [Fact]
    public void A_purchase_is_paid_on_the_next_frame_with_a_token_the_backend_can_verify()
    {
        var store = Started();

        store.InitiatePurchase(Gems);
        Assert.DoesNotContain("paid " + Gems, _listener.Calls);
        Frame();

        var paid = Assert.Single(_listener.Paid);
        var receipt = JsonNode.Parse(paid.Receipt!)!;
        Assert.Equal(("SimulatedStore", paid.TransactionId), ((string?)receipt["Store"], (string?)receipt["TransactionID"]));
        Assert.True(SimulatedStoreToken.Verify(Key, Bundle, Gems, paid.TransactionId, (string?)receipt["Payload"]));
        // The token covers the transaction id: the same payload checked against another id is
        // refused.
        Assert.False(SimulatedStoreToken.Verify(Key, Bundle, Gems, "another-transaction", (string?)receipt["Payload"]));
        Assert.False(SimulatedStoreToken.Verify(new byte[32], Bundle, Gems, paid.TransactionId, (string?)receipt["Payload"]));
    }

    [Fact]
    public void A_purchase_shows_the_product_and_its_price_first_and_a_cancel_is_the_players_own_and_pays_nothing()
    {
        var store = Started();
        _sheetBuys = false;

        store.InitiatePurchase(Gems);
        Frame();

        var shown = Assert.Single(_sheetShown);
        Assert.Equal(("Gems", "80 gems", "4.99 EUR"), (shown.Metadata.LocalizedTitle, shown.Metadata.LocalizedDescription, shown.Metadata.LocalizedPriceString));
        Assert.Equal($"failed {Gems} UserCancelled", _listener.Calls.Last());
        Assert.Empty(_listener.Paid);
        Assert.False(File.Exists(Path.Combine(_folder, SimulatedPlatformPurchaseService.PendingFileName)));

        // A cancelled purchase leaves nothing pending: the next one is shown and paid.
        _sheetBuys = true;
        store.InitiatePurchase(Gems);
        Frame();
        Assert.Equal(2, _sheetShown.Count);
        Assert.Single(_listener.Paid);
    }

    [Fact]
    public void An_unconfirmed_purchase_blocks_the_next_of_its_product_is_reported_again_at_the_next_start_and_goes_once_confirmed()
    {
        var first = Started();
        // The listener answers Pending and nobody confirms, so this purchase stays open. The
        // second attempt is refused, and Paid still holds one entry.
        first.InitiatePurchase(Gems);
        Frame();
        first.InitiatePurchase(Gems);
        Frame();
        var paid = Assert.Single(_listener.Paid);
        Assert.Equal($"failed {Gems} ExistingPurchasePending", _listener.Calls.Last());
        var pendingFile = Path.Combine(_folder, SimulatedPlatformPurchaseService.PendingFileName);
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the file must be readable
        // and writable by its owner and closed to everyone else.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(pendingFile));
        }

        // The listener outlives the first service, so its list is emptied to make Assert.Single
        // count what the restart reports.
        _listener.Paid.Clear();
        var second = Started();
        var again = Assert.Single(_listener.Paid);
        Assert.Equal((paid.TransactionId, paid.Receipt), (again.TransactionId, again.Receipt));
        second.ConfirmPendingPurchase(again);

        _listener.Paid.Clear();
        // The confirmed purchase is no longer pending: this start reports nothing, and the product
        // can be bought again under a new transaction id.
        var third = Started();
        Assert.Empty(_listener.Paid);
        third.InitiatePurchase(Gems);
        Frame();
        Assert.NotEqual(paid.TransactionId, Assert.Single(_listener.Paid).TransactionId);
    }

    [Fact]
    public void A_damaged_pending_file_is_kept_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(_folder);
        // Written before the start, because the service reads its pending purchases while it
        // starts.
        File.WriteAllText(Path.Combine(_folder, SimulatedPlatformPurchaseService.PendingFileName), "{ not a list");

        Started();

        Assert.Equal(["initialized"], _listener.Calls);
        Assert.True(File.Exists(Path.Combine(_folder, SimulatedPlatformPurchaseService.PendingFileName + ".damaged")));
    }

    [Fact]
    public void An_unknown_product_fails_as_unavailable()
    {
        var store = Started();

        store.InitiatePurchase("com.t.unpriced");
        Frame();

        Assert.Equal("failed com.t.unpriced ProductUnavailable", _listener.Calls.Last());
    }

    /// <summary>
    /// The three lists are an object where an array belongs, an entry with an empty ProductId and
    /// an entry with the price -1.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""[{ "ProductId": "", "Price": 1, "Currency": "EUR", "Title": "", "Description": "" }]""")]
    [InlineData("""[{ "ProductId": "a", "Price": -1, "Currency": "EUR", "Title": "", "Description": "" }]""")]
    public void A_price_list_of_another_shape_is_refused_with_the_resources_name(string json)
    {
        Assert.Contains("SimulatedStore", Assert.Throws<InvalidDataException>(() => SimulatedPlatformPurchaseService.ReadPrices(json)).Message);
    }
}
