/*
 * Supplies offers and related doubles for the offer tests at two levels of detail. OfferFixture
 * builds bare offers whose missing dependencies are null, enough for choosing between them by
 * priority and cost. OfferCatalog builds offers over shared in-memory repositories, so that
 * titles, art, contents and prices can be resolved. Its constructor stores the items first, and a
 * test then refers to them by id when it calls Offer.
 */
using System.Globalization;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Fishing.Machine;
using Tidecall.Client.Tests.Services;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Screens.Home.Offers;

/// <summary>Shop offers in memory, built from only what the offer views read: priority, cost and expiry.</summary>
internal static class OfferFixture
{
    /// <summary>
    /// A fixed moment, so that expiry times do not depend on when the tests run.
    /// </summary>
    public static readonly DateTimeOffset Now = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The null arguments mean that only plain values such as id, cost and contents can be read;
    /// anything that looks up text or art needs OfferCatalog.
    /// </summary>
    public static OfferProduct Product(string id, double cost, params VirtualItemReference[] contents) =>
        new(id, "product_" + id, null!, null!, null!, null!, null!, new StoreProduct.CostInformationType(cost, "currency_gems"), contents, null,
            StoreProduct.PaymentTypeType.VirtualCurrency, TimeSpan.FromHours(2), true, null);

    /// <summary>
    /// Expiry is counted from the fixed Now, so the default of 7,200 seconds is two hours and a
    /// negative value gives an offer that has already expired.
    /// </summary>
    public static ShopOffer Offer(string id, int priority, double cost, double secondsLeft = 7200) =>
        new(id, "player", Product(id, cost), Now.AddSeconds(secondsLeft), priority);
}

/// <summary>The lure-pack details a test sets, with every request kept.</summary>
internal sealed class RecordingLurePackInfoAction() : GetLurePackProductInfoAction(new MemoryRepositories())
{
    public List<VirtualItemLurePack> Requests { get; } = [];

    /// <summary>
    /// Replaceable per test, for instance with a pending or failed task to exercise slow or broken
    /// requests.
    /// </summary>
    public Func<VirtualItemLurePack, Task<LurePackInfoData>> Answer { get; set; } = _ => Task.FromResult(new LurePackInfoData(6, 3, 2, 1));

    public override Task<LurePackInfoData> ExecuteAsync(VirtualItemLurePack lurePackConfig)
    {
        // Recorded before Answer runs, so a request is kept even when the answer throws.
        Requests.Add(lurePackConfig);
        return Answer(lurePackConfig);
    }
}

/// <summary>
/// Offers with everything the card and the tile show: asset-map rows for titles, descriptions and art, and the
/// items an offer can hold (coins, a lure pack, an item bundle of power-ups), each priced by <see cref="PriceOf"/>.
/// </summary>
public sealed class OfferCatalog
{
    /// <summary>
    /// Items, references and offers are all created with these same repositories, so a row stored
    /// later can be found by objects made earlier.
    /// </summary>
    public InMemoryRepository<AssetMapEntry> AssetMap { get; } = new();

    public InMemoryRepository<VirtualItemBase> Items { get; } = new();

    internal TableLocalizationManager Texts { get; } = new TableLocalizationManager().Add("Offer_Title", "Spring catch");

    internal PricedStore Store { get; } = new();

    internal sealed class PricedStore : FakeStoreService
    {
        /// <summary>
        /// The invariant culture keeps the decimal point on every machine: a cost of 9.99 reads
        /// "$9.99". Without cost information the text is just "$".
        /// </summary>
        public override string GetPriceLocalized(StoreProduct storeProduct) => "$" + storeProduct.CostInformation?.Cost.ToString("0.00", CultureInfo.InvariantCulture);
    }

    public OfferCatalog()
    {
        Item(new VirtualItemCurrency(VirtualItemCurrency.ID_COINS, AssetMap), "icon_coin", "Coins");
        Item(new VirtualItemLurePack("pack_basic", null, null, AssetMap), "icon_card_pack", "Lure_Pack");
        Item(new VirtualItemLurePack("pack_premium", null, null, AssetMap), "icon_card_pack_premium", "Lure_Pack");
        Item(new VirtualItemPowerUp("powerup_reel", null, null, [], AssetMap), "icon_power_reel", "Powerup_Reel");
        Item(new VirtualItemPowerUp("powerup_luck", null, null, [], AssetMap), "icon_power_luck", "Powerup_Luck");
        // The bundle names its contents by id, so these ids must match the two power-ups stored
        // above.
        Item(new VirtualItemItemBundle("bundle_power", [Reference("powerup_reel", 3), Reference("powerup_luck", 2)], AssetMap), "icon_bundle", "Bundle");
    }

    /// <summary>
    /// Holds the item's id and the repository to find it in, so an id that was not stored is not
    /// rejected here.
    /// </summary>
    public VirtualItemReference Reference(string itemId, int amount) => new(Items, amount, itemId);

    public VirtualItemReference Coins(int amount) => Reference(VirtualItemCurrency.ID_COINS, amount);

    /// <summary>
    /// Stores the offer's asset-map row under the same id as the product, which ties the two
    /// together; id "a" gets the art key "offer_art_a_XL". The product receives the priced store,
    /// so its price text comes from GetPriceLocalized. Priority is 1 throughout, so offers made
    /// here do not differ by it.
    /// </summary>
    public ShopOffer Offer(string id, DateTimeOffset expires, int? discount = null, bool? badge = null, double cost = 9.99,
        params VirtualItemReference[] contents)
    {
        DataFixture.Store(AssetMap, new AssetMapEntry(id, "offer_art_" + id + "_XL", "Product_BundleStarterOffer_Name", "Offer_Title", discount, badge));
        var product = new OfferProduct(id, "product_" + id, AssetMap, new InMemoryRepository<LiveOpTour>(), new InMemoryRepository<UserTourRecord>(),
            new InMemoryRepository<Region>(), Texts, new StoreProduct.CostInformationType(cost, "currency_gems"), contents, null,
            StoreProduct.PaymentTypeType.RealCurrency, TimeSpan.FromHours(2), true, Store);
        return new ShopOffer(id, "player", product, expires, 1);
    }

    /// <summary>
    /// Writes the asset-map row and the item under one id, so that the item's icon and name can be
    /// looked up from it.
    /// </summary>
    private void Item(VirtualItemBase item, string contentKey, string localizationKey)
    {
        DataFixture.Store(AssetMap, new AssetMapEntry(item.Id, contentKey, localizationKey, null, null, null));
        DataFixture.Store(Items, item);
    }
}
