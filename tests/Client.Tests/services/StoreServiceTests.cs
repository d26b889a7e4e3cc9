/*
 * Checks how the store service loads its catalogue, takes in extra offers, reports failures and
 * formats prices. The repositories, the provider and the scripted platform store are fields, so a
 * test fills them first and then builds a service from Context. InitializedAsync does this for the
 * common case, while tests of failures or of early offers do the steps themselves. Products are
 * told apart by id and sorted by payment type into two dictionaries beside the one that holds them
 * all.
 */
using BackendAPI.Domain.Exceptions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store.Economy;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Services.Implementations;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Screens.Store.Economy;

namespace Tidecall.Client.Tests.Services;

public sealed class StoreServiceTests
{
    private readonly InMemoryRepository<AssetMapEntry> _assetMap = new();
    private readonly InMemoryRepository<Store> _stores = new();
    private readonly InMemoryRepository<InAppPurchaseConfig> _inAppConfigs = new();
    private readonly Tidecall.Client.Tests.Core.Repository.DictionaryResolver _resolver = new();
    private readonly ScriptedPlatformStore _platform = new();
    private readonly StoreInAppPurchaseProvider _provider;

    public StoreServiceTests()
    {
        // The store context gets its repositories through a factory over this resolver, so both
        // must be registered before a service is initialised.
        _resolver.Add<IRepository<Store>>(_stores).Add<IRepository<InAppPurchaseConfig>>(_inAppConfigs);
        _provider = new StoreInAppPurchaseProvider(_platform, new RecordingLogger());
    }

    /// <summary>
    /// A real-money product gets a purchase config whose platform id is the prefix plus its own id,
    /// so "sold" becomes "com.tidecall.sold". Other payment types, the invalid one included, get no
    /// config.
    /// </summary>
    private StoreProduct Product(string id, StoreProduct.PaymentTypeType paymentType, double cost = 0) => new(
        id, id, _assetMap, new StoreProduct.CostInformationType(cost, "currency_gems"), [],
        paymentType == StoreProduct.PaymentTypeType.RealCurrency ? new InAppPurchaseConfig(id, PurchaseType.Consumable, "com.tidecall." + id) : null,
        paymentType, null);

    /// <summary>
    /// Builds a new context per call over the shared repositories, so each service starts
    /// uninitialised yet sees the same stored data.
    /// </summary>
    private KavelStoreContext Context() => new("mainStore", _provider, new RepositoryFactory(_resolver));

    /// <summary>
    /// Stores one purchase config even when no products are passed, because initialisation fails on
    /// an empty config repository. Call it once per test, since it creates records with fixed ids.
    /// </summary>
    private async Task<StoreService> InitializedAsync(params StoreProduct[] products)
    {
        await _inAppConfigs.CreateAsync(new InAppPurchaseConfig("gems_small", PurchaseType.Consumable, "com.tidecall.gems_small"));
        await _stores.CreateAsync(new Store("mainStore", products));
        var service = new StoreService(Context());
        await service.InitializeAsync();
        return service;
    }

    [Fact]
    public async Task The_catalogue_is_the_named_stores_products_sorted_by_how_they_are_paid()
    {
        var service = await InitializedAsync(Product("gems_small", StoreProduct.PaymentTypeType.RealCurrency), Product("coins_small", StoreProduct.PaymentTypeType.VirtualCurrency, 20));

        Assert.True(service.IsInitialized);
        Assert.Equal("mainStore", service.StoreName);
        Assert.Equal(["gems_small"], service.RealMoneyPurchases.Keys);
        Assert.Equal(["coins_small"], service.VirtualCurrencyPurchases.Keys);
        // The combined list keeps the order of the catalogue, not an order by payment type.
        Assert.Equal(["gems_small", "coins_small"], service.AllProducts.Keys);
        Assert.Equal("com.tidecall.gems_small", Assert.Single(service.InAppPurchaseConfigs).ProductId);
    }

    [Fact]
    public async Task An_offer_added_on_every_reload_stays_one_entry_and_an_id_present_with_the_other_payment_is_not_moved()
    {
        var service = await InitializedAsync(Product("gems_small", StoreProduct.PaymentTypeType.RealCurrency));
        var offer = Product("offer_starter", StoreProduct.PaymentTypeType.RealCurrency);

        service.AddProducts([offer]);
        service.AddProducts([offer]);
        // The id is already taken by a real-money product, so this virtual one is dropped without
        // an error and appears in neither place.
        service.AddProduct(Product("gems_small", StoreProduct.PaymentTypeType.VirtualCurrency));

        Assert.Equal(["gems_small", "offer_starter"], service.RealMoneyPurchases.Keys);
        Assert.Empty(service.VirtualCurrencyPurchases);
        Assert.Equal(2, service.AllProducts.Count);
    }

    [Fact]
    public async Task An_offer_registered_before_the_catalogue_gives_way_to_the_stores_own_product_of_the_same_id()
    {
        await _inAppConfigs.CreateAsync(new InAppPurchaseConfig("gems_small", PurchaseType.Consumable, "com.tidecall.gems_small"));
        var own = Product("bundle_offer", StoreProduct.PaymentTypeType.RealCurrency);
        await _stores.CreateAsync(new Store("mainStore", [own]));
        var service = new StoreService(Context());
        // Added before initialisation, with the same id as the store's own product but as a
        // different object, which is how Assert.Same can tell which one won.
        service.AddProducts([Product("bundle_offer", StoreProduct.PaymentTypeType.RealCurrency)]);

        await service.InitializeAsync();

        Assert.True(service.IsInitialized);
        Assert.Same(own, Assert.Single(service.AllProducts).Value);
        Assert.Same(own, Assert.Single(service.RealMoneyPurchases).Value);
    }

    [Fact]
    public async Task A_second_catalogue_product_with_one_id_fails_naming_it_and_keeps_the_products_before_it()
    {
        await _inAppConfigs.CreateAsync(new InAppPurchaseConfig("gems_small", PurchaseType.Consumable, "com.tidecall.gems_small"));
        var first = Product("gems_small", StoreProduct.PaymentTypeType.RealCurrency);
        // The third product repeats the first one's id with another payment type. Loading stops
        // there: the first two stay, the repeated one replaces nothing, and coins_large is not
        // reached.
        await _stores.CreateAsync(new Store("mainStore", [
            first,
            Product("coins_small", StoreProduct.PaymentTypeType.VirtualCurrency, 20),
            Product("gems_small", StoreProduct.PaymentTypeType.VirtualCurrency, 5),
            Product("coins_large", StoreProduct.PaymentTypeType.VirtualCurrency, 90),
        ]));
        var service = new StoreService(Context());

        // Unlike AddProducts, which skips a known id, loading the catalogue treats a repeated id
        // as an error.
        var error = await Assert.ThrowsAsync<ArgumentException>(() => service.InitializeAsync());

        Assert.StartsWith("An item with the same key has already been added. Key: gems_small", error.Message);
        Assert.False(service.IsInitialized);
        Assert.Equal(["gems_small", "coins_small"], service.AllProducts.Keys);
        Assert.Same(first, service.RealMoneyPurchases["gems_small"]);
        Assert.Equal(["coins_small"], service.VirtualCurrencyPurchases.Keys);
    }

    [Fact]
    public async Task A_product_with_an_invalid_payment_type_stops_the_list_after_the_ones_before_it()
    {
        var service = await InitializedAsync();
        // The cast makes a payment type outside the valid ones. "a" and "b" are added before "c"
        // throws, and "d" is not reached, so the list is not added as a whole or not at all.
        var products = new[]
        {
            Product("a", StoreProduct.PaymentTypeType.VirtualCurrency),
            Product("b", StoreProduct.PaymentTypeType.RealCurrency),
            Product("c", (StoreProduct.PaymentTypeType)7),
            Product("d", StoreProduct.PaymentTypeType.VirtualCurrency),
        };

        var error = Assert.Throws<InvalidOperationException>(() => service.AddProducts(products));

        Assert.Equal("The product needs to have a valid PaymentType", error.Message);
        Assert.Equal(["a", "b"], service.AllProducts.Keys);
    }

    [Fact]
    public void Missing_products_are_refused_by_name()
    {
        var service = new StoreService(Context());

        // The parameter names are checked so that the error comes from the method's own null check
        // and not from a later use of the value.
        Assert.Equal("product", Assert.Throws<ArgumentNullException>(() => service.AddProduct(null!)).ParamName);
        Assert.Equal("products", Assert.Throws<ArgumentNullException>(() => service.AddProducts(null!)).ParamName);
    }

    /// <summary>
    /// The first column is more than a label: the test compares it to decide what to store.
    /// </summary>
    public static TheoryData<string, Type, string> InitializeFailures => new()
    {
        { "no in-app products", typeof(InvalidOperationException), "inAppPurchaseConfigs can not be empty" },
        { "no store of that name", typeof(StoreNotFoundException), "Could not find a store with name:mainStore" },
    };

    [Theory]
    [MemberData(nameof(InitializeFailures))]
    public async Task A_store_context_that_cannot_start_leaves_the_service_uninitialised(string situation, Type failure, string message)
    {
        // The other case leaves both repositories empty, so it fails on the missing configs. This
        // one needs a config to get past that check, and a store under a different name to fail on
        // the lookup.
        if (situation == "no store of that name")
        {
            await _inAppConfigs.CreateAsync(new InAppPurchaseConfig("gems_small", PurchaseType.Consumable, "com.tidecall.gems_small"));
            await _stores.CreateAsync(new Store("eventStore", []));
        }
        var service = new StoreService(Context());

        var error = await Assert.ThrowsAnyAsync<Exception>(() => service.InitializeAsync());

        // ThrowsAnyAsync accepts any exception type, so the exact type is checked here.
        Assert.IsType(failure, error);
        Assert.Equal(message, error.Message);
        Assert.False(service.IsInitialized);
    }

    [Fact]
    public async Task A_second_initialisation_fails_in_the_store_context_and_the_service_stays_initialised()
    {
        var service = await InitializedAsync();

        await Assert.ThrowsAsync<StoreAlreadyInitializedException>(() => service.InitializeAsync());

        // The failed second call must not reset the state reached by the first.
        Assert.True(service.IsInitialized);
    }

    /// <summary>
    /// The digits are grouped by three with a space, and the fraction is cut, not rounded: 99.9
    /// gives "99". The real-money row is empty despite its cost of 4.99, because the platform store
    /// has not been started.
    /// </summary>
    public static TheoryData<StoreProduct.PaymentTypeType, double, string> Prices => new()
    {
        { StoreProduct.PaymentTypeType.VirtualCurrency, 1234567, "1 234 567" },
        { StoreProduct.PaymentTypeType.VirtualCurrency, 1500, "1 500" },
        { StoreProduct.PaymentTypeType.VirtualCurrency, 99.9, "99" },
        { StoreProduct.PaymentTypeType.RealCurrency, 4.99, "" },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void A_virtual_price_is_its_cost_in_groups_of_three_and_a_real_money_price_waits_for_the_platform_store(
        StoreProduct.PaymentTypeType paymentType, double cost, string shown)
    {
        Assert.Equal(shown, new StoreService(Context()).GetPriceLocalized(Product("p", paymentType, cost)));
    }

    [Fact]
    public void A_real_money_price_is_the_platform_stores_text_and_empty_for_a_product_it_does_not_sell()
    {
        var service = new StoreService(Context());
        // Not awaited, because the platform store is started only by the next line. The service
        // and the provider must be connected before that start.
        _ = _provider.InitializeAsync(service, new Tidecall.Client.Tests.Actions.ScriptedTransactions([]));
        _platform.Start("com.tidecall.sold");

        Assert.Equal("com.tidecall.sold price", service.GetPriceLocalized(Product("sold", StoreProduct.PaymentTypeType.RealCurrency)));
        // Its platform id, "com.tidecall.unlisted", is not among those passed to Start, so no
        // price text exists for it.
        Assert.Equal("", service.GetPriceLocalized(Product("unlisted", StoreProduct.PaymentTypeType.RealCurrency)));
    }
}
