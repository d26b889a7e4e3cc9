/*
 * Checks what a store product derives from the things it is built with: the item it grants, its
 * price text and its asset keys. The price is asked from a store service, which a recording fake
 * replaces here, and the keys are looked up in the asset map by product id. The store itself and
 * the in-app purchase config are checked briefly at the end.
 */
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Services;
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Data.Meta.Store;

public class StoreProductTests
{
    /// <summary>
    /// Answers with a fixed price and records the products it was asked about, so a test can see
    /// which product was passed on.
    /// </summary>
    private sealed class RecordingStoreService(string? price) : Tidecall.Client.Tests.Services.FakeStoreService
    {
        public List<StoreProduct> Asked { get; } = new();

        public override string GetPriceLocalized(StoreProduct storeProduct)
        {
            Asked.Add(storeProduct);
            // The null-forgiving mark lets the fake return null despite the non-null signature, to
            // test how the product handles it.
            return price!;
        }
    }

    private readonly DataFixture _data = new();

    /// <summary>
    /// Uses one id for both leading arguments, and leaves the service nullable so that products can
    /// be built without a store.
    /// </summary>
    private StoreProduct Product(string id, IStoreService? storeService, params VirtualItemReference[] grants) => new(
        id, id, _data.AssetMap, new StoreProduct.CostInformationType(1200, "currency_gems"), grants,
        null, StoreProduct.PaymentTypeType.VirtualCurrency, storeService);

    [Fact]
    public void Product_grants_its_first_reference_or_none()
    {
        var coins = new VirtualItemReference(_data.VirtualItems, 500, "currency_coins");
        var gems = new VirtualItemReference(_data.VirtualItems, 5, "currency_gems");

        // Reference order matters: coins come first in the bundle, so gems are not returned. With
        // no references the result is null rather than an error.
        Assert.Same(coins, Product("bundle", null, coins, gems).VirtualItemReference);
        Assert.Null(Product("empty", null).VirtualItemReference);
    }

    [Theory]
    [InlineData("1 200", "1 200")]
    [InlineData(null, "")]
    public void Price_comes_from_the_store_service_for_this_product(string? answer, string shown)
    {
        var service = new RecordingStoreService(answer);
        var product = Product("gems_pack", service);

        Assert.Equal(shown, product.PriceLocalized);
        // Assert.Single also proves that reading the price once leads to exactly one call to the
        // service.
        Assert.Same(product, Assert.Single(service.Asked));
        Assert.Equal(string.Empty, Product("gems_pack", null).PriceLocalized);
    }

    [Fact]
    public void Keys_come_from_the_asset_entry_of_the_product_and_a_missing_entry_fails()
    {
        DataFixture.Store(_data.AssetMap, new AssetMapEntry("gems_pack", "P_gems", "gems_pack_name", null, null, null));

        var product = Product("gems_pack", null);
        Assert.Equal(("P_gems", "gems_pack_name"), (product.ContentKey, product.LocalizationKey));

        var unmapped = Product("coins_pack", null);
        // Building an unmapped product succeeds; the error comes only when a key is read.
        Assert.ThrowsAny<KeyNotFoundException>(() => unmapped.ContentKey);
        Assert.ThrowsAny<KeyNotFoundException>(() => unmapped.LocalizationKey);
    }

    [Fact]
    public void Store_keeps_its_products_and_purchase_config_names_the_platform_product()
    {
        var products = new List<StoreProduct> { Product("a", null), Product("b", null) };
        var store = new TidecallClient.Data.Meta.Store("mainStore", products);
        // Emptying the source list after construction shows that the store holds its own copy, as
        // the two products must still be there.
        products.Clear();

        Assert.Equal(new[] { "a", "b" }, store.Products.Select(product => product.ProductId));
        Assert.Equal("com.game.gems", new InAppPurchaseConfig("gems", TidecallClient.Data.Common.PurchaseType.Consumable, "com.game.gems").ReferenceName);
    }
}
