/*
 * Builds the store's product tile in a headless scene, presses its buy button and compares what
 * follows with the expected effects. Tile seeds a product if needed, wires recording popups and a
 * purchase callback, then shows the tile and waits for its product; Press raises a click and waits
 * for the click's task. Popups and the purchase callback write to one shared journal, so its order
 * is the order of their effects, while confirmation questions are recorded separately by the
 * fixture. Two tests also drive the view model directly through UpdateDataAsync.
 */
using System.Globalization;
using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Store;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using UI.MVVM;

namespace Tidecall.Client.Tests.Screens.Store;

public sealed class ProductSubViewTests : IDisposable
{
    private readonly StoreFixture _store = new();
    private readonly List<string> _journal = [];
    private readonly Dictionary<string, RecordingPopup> _popups = [];

    public void Dispose() => _store.Dispose();

    /// <summary>A tile of the type on a product granting 25 000 coins for 150 gems, with the three popups of a store scene.</summary>
    private ProductSubView Tile(ProductType type, string? percentage = null, string productId = "coins_large")
    {
        // Seeds the product only when no store holds it, since a test may have added the id with
        // its own price, as the fractional price test does with "coins_odd". Adding the id again
        // would leave the main store with two products of it.
        if (!_store.Stores.Get(_ => true).Any(store => store.Products.Any(product => product.Id == productId)))
        {
            _store.Product(productId, "currency_coins", 25000, 150);
        }
        // Only the first id has a product behind it. The "_more" id lets the journal show that a
        // popup receives the whole list, while a purchase goes to the first.
        var tile = _store.Add(new ProductTileLayout(new StoreTile(type, [productId, productId + "_more"], "icon_gem_S", percentage)));
        tile._crateInfoPopupSubView = Popup("crate");
        tile._powerUpPackInfoPopup = Popup("pack");
        tile._poweUpProductInfoPopup = Popup("powerup");
        tile.SetPurchaseInitializedCallback((product, productType) =>
        {
            _journal.Add($"buy {product.Id} {productType}");
            return Task.CompletedTask;
        });
        // Show runs in one frame but the product arrives by a data load, so the tile is handed
        // back only once it is there. A press before that would take the path for a product that
        // has not loaded.
        _store.Run(tile.Show);
        _store.Until(() => tile._product != null);
        return tile;
    }

    /// <summary>
    /// Gives back the same popup for a repeated name, so a test can ask for "powerup" after Tile
    /// and reach the instance, with its callback, that the tile was given.
    /// </summary>
    private RecordingPopup Popup(string name) => _popups.TryGetValue(name, out var popup) ? popup : _popups[name] = new RecordingPopup(name, _journal);

    private void Press(ProductSubView tile)
    {
        _store.Run(() => tile._purchaseButton!.Raise(ButtonBehaviourType.PointerClick));
        // The click's work continues after the event returns, so waiting for its task lets the
        // assertions see the confirmation, popup and purchase that came of it.
        _store.Until(() => tile.LastClick is { IsCompleted: true });
    }

    /// <summary>
    /// An empty expectation means that the press leaves no trace. In these cases coins and energy
    /// ask before buying, season passes, power-ups and gems are bought at once, and the two pack
    /// types and the power-up popup open a popup instead.
    /// </summary>
    [Theory]
    [InlineData(ProductType.Offer, "")]
    [InlineData(ProductType.SeasonPass, "buy coins_large SeasonPass")]
    [InlineData(ProductType.LurePack, "crate ids coins_large,coins_large_more | crate show")]
    [InlineData(ProductType.PowerupPack, "pack ids coins_large,coins_large_more | pack show")]
    [InlineData(ProductType.Powerup, "buy coins_large Powerup")]
    [InlineData(ProductType.Coins, "confirm CoinIcon | buy coins_large Coins")]
    [InlineData(ProductType.Gems, "buy coins_large Gems")]
    [InlineData(ProductType.Energy, "confirm EnergyIcon | buy coins_large Energy")]
    [InlineData(ProductType.FreePack, "")]
    [InlineData(ProductType.PowerupPopup, "powerup ids coins_large,coins_large_more | powerup show")]
    [InlineData(ProductType.SeasonPassInfoPopup, "")]
    [InlineData(ProductType.License, "")]
    public void The_buy_button_does_what_the_tiles_type_asks(ProductType type, string expected)
    {
        var tile = Tile(type);
        _store.Confirmation.Asked.Clear();

        Press(tile);

        // The third argument of a confirmation is the icon of what is being bought. Questions live
        // in their own list, so they are placed before the journal here; the joined text fixes the
        // contents, not the timing between the two.
        var confirmations = _store.Confirmation.Asked.Select(asked => "confirm " + asked[2]);
        Assert.Equal(expected, string.Join(" | ", confirmations.Concat(_journal)));
    }

    [Fact]
    public void A_declined_confirmation_buys_nothing_and_a_tile_without_its_product_buys_nothing_with_a_warning()
    {
        var tile = Tile(ProductType.Energy);
        _store.Confirmation.Answer = false;
        Press(tile);
        Assert.Single(_store.Confirmation.Asked);
        Assert.Empty(_journal);

        // This tile's id is in no store, so Tile cannot build it: its wait for a product would not
        // be met. Gems are bought without a question, so an empty journal shows that the missing
        // product stopped the purchase.
        var missing = _store.Add(new ProductTileLayout(new StoreTile(ProductType.Gems, "gems_unknown")));
        missing.SetPurchaseInitializedCallback((product, _) =>
        {
            // The null-conditional access turns a purchase with a null product into a journal
            // entry, which fails the assertion below, rather than an exception inside the
            // callback.
            _journal.Add("buy " + product?.Id);
            return Task.CompletedTask;
        });
        _store.Run(missing.Show);
        _store.Step(5);
        Press(missing);

        Assert.Empty(_journal);
        Assert.Contains(_store.Logger.Lines, entry => entry.Contains("\"gems_unknown\" has not loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void The_coins_confirmation_shows_25_000_coins_at_150_gems_in_the_current_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture groups thousands with a comma, so the expected "25 000" cannot
            // come from its separator. The finally block restores the culture, which would
            // otherwise carry over to later tests on this thread.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            var tile = Tile(ProductType.Coins);
            Press(tile);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        // The six texts stand in the order of ConfirmAsync's parameters: name, picture, currency
        // icon, amount, cost icon, cost. Assert.Single also proves that the question was asked
        // once.
        Assert.Equal(["coins_large_Name", "Product_coins_large", "CoinIcon", "25 000", "GemsIcon", "150"], Assert.Single(_store.Confirmation.Asked));
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 20.75 is shown as 20, where rounding would give 21.
    /// </summary>
    [Theory]
    [InlineData(19.99, "19")]
    [InlineData(20.75, "20")]
    [InlineData(0.5, "0")]
    public void A_fractional_price_is_confirmed_at_the_whole_gems_the_store_charges(double gems, string shown)
    {
        _store.Product("coins_odd", "currency_coins", 500, gems);
        var tile = Tile(ProductType.Coins, productId: "coins_odd");
        _store.Confirmation.Asked.Clear();

        Press(tile);

        Assert.Equal(shown, Assert.Single(_store.Confirmation.Asked)[5]);
    }

    [Theory]
    [InlineData("25%", "+25%")]
    [InlineData("", "+#VALUE#")]
    public void The_discount_label_shows_the_percentage_text_in_its_placeholder_or_keeps_the_placeholder(string percentage, string shown)
    {
        // Must be set before the tile is shown; otherwise the translations return the key itself
        // and there is no placeholder text to fill.
        _store.Texts.Add(ProductTileLayout.DiscountKey, "+#VALUE#");

        var tile = Tile(ProductType.Coins, percentage);

        Assert.Equal(shown, tile._discountLabel!.Text);
    }

    [Fact]
    public void The_data_load_publishes_product_name_amount_price_and_picture_in_that_order_and_the_tile_shows_them()
    {
        var tile = Tile(ProductType.Coins);
        // A second view model over the same stores, bound before its load so that the publishing
        // order can be recorded. It publishes the plain number 25000; the tile turns that into "25
        // 000".
        var model = new ProductSubViewModel<DefaultTrueLifeCycleStatusResolver>(_store.Stores, new DefaultTrueLifeCycleStatusResolver());
        var published = new List<string>();
        model.StoreProduct.BindTo(product => published.Add("product " + product.Id));
        model.ProductLocalizationKey.BindTo(key => published.Add("name " + key));
        model.Amount.BindTo(amount => published.Add("amount " + amount));
        model.Price.BindTo(price => published.Add("price " + price));
        model.IconAddressableKey.BindTo(key => published.Add("icon " + key));
        model.SetProductId("coins_large");

        model.UpdateDataAsync().GetAwaiter().GetResult();

        Assert.Equal(["product coins_large", "name coins_large_Name", "amount 25000", "price ", "icon Product_coins_large"], published);
        Assert.Equal(("coins_large_Name", "25 000"), (tile._nameLabel!.GetComponent<LocalizedText>()!.LocalizationKey, tile._amountLabel!.Text));
        _store.Until(() => tile._icon!.Enabled);
    }

    [Fact]
    public void Two_stores_or_two_products_of_the_tiles_id_fail_the_data_load()
    {
        _store.Product("coins_large", "currency_coins", 25000, 150);
        var model = new ProductSubViewModel<DefaultTrueLifeCycleStatusResolver>(_store.Stores, new DefaultTrueLifeCycleStatusResolver());
        model.SetProductId("coins_large");
        var product = _store.Stores.Get(_ => true).Single().Products.Single();
        // Puts the same product in a second store, so the id is found twice. GetResult rethrows
        // the exception itself, not an AggregateException, which matters because Assert.Throws
        // wants the exact type.
        StoreFixture.Store(_store.Stores, new TidecallClient.Data.Meta.Store("second", [product]));

        Assert.Throws<InvalidOperationException>(() => model.UpdateDataAsync().GetAwaiter().GetResult());
    }

    [Fact]
    public void A_popup_opened_from_a_tile_hides_before_the_tiles_own_callback_buys()
    {
        var tile = Tile(ProductType.PowerupPopup);
        Press(tile);
        var product = _store.Stores.Get(_ => true).Single().Products.Single();

        // Plays the popup's own buy button. The type passed here, Powerup, is the one that reaches
        // the purchase, not the tile's PowerupPopup.
        Popup("powerup").Callback!(product, ProductType.Powerup).GetAwaiter().GetResult();

        Assert.Equal(["powerup ids coins_large,coins_large_more", "powerup show", "powerup hide", "buy coins_large Powerup"], _journal);
    }

    /// <summary>An information popup that journals what the tile asks of it.</summary>
    private sealed class RecordingPopup(string name, List<string> journal) : IStoreProductInfoPopupSubView
    {
        public Func<StoreProduct, ProductType, Task>? Callback { get; private set; }

        public void SetProductIds(IList<string>? productIds) => journal.Add($"{name} ids {string.Join(",", productIds ?? [])}");

        public void SetupPurchaseCallback(Func<StoreProduct, ProductType, Task>? callback) => Callback = callback;

        public Transform GetMovableTransform() => throw new NotImplementedException();

        public ObjectContext? ParentContext => null;

        public Action<ISubView>? Activated { get; set; }

        public Action<ISubView>? Deactivated { get; set; }

        public void DeactivateSubView()
        {
        }

        public Task EnableLifecycleEventsAsync() => Task.CompletedTask;

        public void InitializeSubView(IView parentView)
        {
        }

        public Task ActivateSubViewAsync() => Task.CompletedTask;

        public void SetSceneObjectActive(bool isActive)
        {
        }

        public bool IsVisible() => false;

        public ObjectContext? LocalContext => null;

        public void AddViewComponent(IViewComponent viewComponent)
        {
        }

        public void RemoveViewComponent(IViewComponent viewComponent)
        {
        }

        /// <summary>
        /// The journal takes the synchronous calls alone: a tile that used ShowAsync or HideAsync
        /// would leave no entry.
        /// </summary>
        public void Show() => journal.Add(name + " show");

        public void Hide() => journal.Add(name + " hide");

        public void InstantShow() => Show();

        public void InstantHide() => Hide();

        public Task ShowAsync() => Task.CompletedTask;

        public Task HideAsync() => Task.CompletedTask;

        public void UpdateView()
        {
        }
    }
}
