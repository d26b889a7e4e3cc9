/*
 * Checks what the player ends up owning, and what the store still holds as unfinished, after
 * purchases, restarts and interrupted payments. Each test has its own temporary folder, device id
 * and backend; a GameRun stands for one launch of the game, and its constructor brings it to the
 * point where the player can buy. Runs within a test share the player and the purchases folder, so
 * disposing one and creating another plays a restart, with unfinished purchases carried over in
 * the pending file. Tests act through Buy or the Purchase action, then compare rewards, currency
 * totals or the pending file.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Infrastructure;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Services.Serialization;
using Repository;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.App.Startup;
using Tidecall.Client.Screens.Store.Economy;
using Tidecall.Client.Services.Analytics;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.LocalBackend;
using Tidecall.LocalBackend.GameData;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.Perks;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;
using UI.MVVM;
using UI.MVVM.StoreScreen;
using BackendLogger = BackendAPI.Domain.Logging.ILogger;

namespace Tidecall.EndToEnd.Tests.Backend;

/// <summary>
/// Purchases from the client's purchase action to the local backend and back, on loopback: the store steps of
/// the start-up, the simulated store paying on the next frame, the backend validating its signed receipt and
/// granting, the platform purchase confirmed, and the reload bringing the grant into the repositories.
/// </summary>
public sealed class PurchasesOverLoopbackTests : IAsyncLifetime
{
    /// <summary>
    /// Limit in seconds passed to each Host.Run and RunUntil call in this class.
    /// </summary>
    private const double HangGuardSeconds = 30;

    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so this folder
    /// and the device id below are fresh every time, yet stay the same for all runs within one
    /// test.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tidecall-e2e-purchases", Guid.NewGuid().ToString("N"));
    private readonly string _device = "device-" + Guid.NewGuid().ToString("N");
    private LocalBackendHost _backend = null!;

    private string BackendFolder => Path.Combine(_root, "backend");

    private string PurchasesFolder => Path.Combine(_root, "purchases");

    private string PendingFile => Path.Combine(PurchasesFolder, SimulatedPlatformPurchaseService.PendingFileName);

    public async Task InitializeAsync() => _backend = await StartBackendAsync();

    public async Task DisposeAsync()
    {
        // The backend goes first, because its data folder lies under the root that is deleted
        // next. A test that restarts the backend stores the new one in the field, so this stops
        // the latest one.
        await _backend.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Uses the same data folder on each call, so a backend started again within a test finds the
    /// players and grants of the one before it.
    /// </summary>
    private Task<LocalBackendHost> StartBackendAsync() =>
        LocalBackendHost.StartAsync(new LocalBackendOptions { DataFolder = BackendFolder, ContentFolder = ContentStore.DefaultContentRoot });

    private sealed class Keys : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode) { }
    }

    private sealed class Desktop : IClientInformationProvider
    {
        private readonly ClientInfo _info = new() { Platform = "Desktop", AppVersion = "1.0.0" };

        public ClientInfo GetClientInfo() => _info;
    }

    /// <summary>
    /// Drops events, but throws when the data service is asked for, so a purchase path that starts
    /// to depend on it shows up in the tests.
    /// </summary>
    private sealed class NoAnalytics : IAnalyticService
    {
        public IAnalyticsDataService AnalyticsDataService => throw new NotSupportedException();

        public void SendEvent(AnalyticEvent eventToSend, bool sendUserProperties) { }
    }

    /// <summary>
    /// One run of the game on its own headless host: signed in, its data stored, the store started as the
    /// start-up's store step starts it, and the purchase action over the real purchase stack.
    /// </summary>
    private sealed class GameRun : IDisposable
    {
        private readonly InjectionContainer _container;

        /// <summary>
        /// Wires the purchase stack by hand, then signs in and loads data before returning, so a
        /// constructed run is ready to use. With startStore false the store is left uninitialised,
        /// and the caller has to start it before buying.
        /// </summary>
        public GameRun(LocalBackendHost backend, string purchasesFolder, string device, bool startStore = true)
        {
            var runtime = Host.Runtime;
            var environment = EnvironmentConfiguration.LoadConfiguration(runtime.Content);
            // The step list is created here and not kept, so popups and reloads requested by the
            // function service go unchecked in these tests.
            Client = new LoopbackClient(Host, backend, Logger, new EngineApplicationStateService(Logger), []);
            // Simulated receipts are signed with the running backend's purchase key, so a run must
            // be given the backend it will buy from. The purchases folder comes from the test,
            // which lets a later run find what an earlier one left pending.
            var platform = new SimulatedPlatformPurchaseService(
                SimulatedPlatformPurchaseService.ReadPrices(runtime.Content.LoadText(SimulatedPlatformPurchaseService.PricesResourceName)!),
                new SimulatedStoreKey(backend.PurchaseKey), environment.AppBundleId, purchasesFolder, () => runtime.Frames.NextFrame(),
                _ => Task.FromResult(true));
            // This one provider goes to the store context, the transaction context and the
            // transaction service, so prices and payments come from the same simulated platform.
            var provider = new StoreInAppPurchaseProvider(platform, Logger);
            var binder = new Binder();
            binder.Bind<IPreferenceStore>().FromInstance(runtime.Preferences).AsSingle();
            binder.Bind<ISerializationService>().To<SerializationService>().AsSingle();
            binder.Bind<EngineLog>().FromInstance(runtime.Log).AsSingle();
            binder.Bind<ContentStore>().FromInstance(runtime.Content).AsSingle();
            binder.Bind<BackendLogger>().FromInstance(Logger).AsSingle();
            binder.Bind<EngineRuntime>().FromInstance(runtime).AsSingle();
            binder.Bind<TimeProvider>().FromInstance(runtime.TimeProvider).AsSingle();
            binder.Bind<BackendAPI.Services_Abstraction.CloudFunctions.ICloudFunctionService>().FromInstance(Client.Functions).AsSingle();
            // The factory methods resolve their dependencies from the container: the conversion
            // service needs the store service, which needs this context, which needs the
            // repository factory. A dependency from the store back to the conversion would close a
            // circle.
            binder.Bind<IStoreContext>().FromMethod(resolver => new KavelStoreContext("mainStore", provider, resolver.Resolve<IRepositoryFactory>())).AsSingle();
            binder.Bind<StoreService>().FromMethod(resolver => new StoreService(resolver.Resolve<IStoreContext>())).AsSingle();
            binder.Bind<IDtoConversionService>().FromMethod(resolver =>
                new DtoConversionService(resolver.Resolve<IRepositoryFactory>(), new Keys(), resolver.Resolve<StoreService>())).AsSingle();
            binder.Install(new RepositoryInstaller());
            _container = binder.Build();
            Factory = _container.Resolve<IRepositoryFactory>();
            var store = _container.Resolve<StoreService>();
            Store = store;
            // The cast holds because the binding above creates exactly this type; change the two
            // together.
            Conversion = (DtoConversionService)_container.Resolve<IDtoConversionService>();
            var clientInfo = new ClientInformationService(new Desktop());
            var context = new KavelTransactionContext(provider, new DesktopPurchaseRequestGenerator(), new NoAnalytics(), Client.Functions, Logger, Conversion);
            var transactions = new TransactionService(provider, context, store);
            Reload = new LoadAllUserDataAction(Client.Functions, clientInfo, Factory, Logger, store, new ViewManager(Logger, new Keys(), runtime.Scenes, BackKey.Get(runtime)), Conversion);
            Purchase = new PurchaseProductAction(transactions, Factory, Reload, Logger);
            // The manager exists only for its store step. That step must not touch the arguments
            // given as null!, so a new dependency in it has to be supplied here too.
            var manager = new GameInitializationManager(null!, null!, null!, Client.Functions, Factory, null!, null!, store, transactions, environment,
                null!, null!, null!, Logger, null!, null!, clientInfo, null!, null!, null!, null!, null!, Conversion);

            // The order matters: signing in gives the calls a player, the configuration is stored
            // before the player's data is loaded, and the store starts last, once its products are
            // in the repositories.
            Host.Run(async () =>
            {
                await Client.SignInAsync(device);
                await StoreConfigurationAsync();
                await Reload.ExecuteAsync(false);
                if (startStore)
                {
                    await new GameInitializationManager.InternalInitializer(manager, _ => { }, _ => { }, clientInfo).StoreInitSubStepAsync();
                }
            }, HangGuardSeconds);
        }

        public HeadlessHost Host { get; } = new();

        public RecordingLogger Logger { get; } = new();

        public LoopbackClient Client { get; }

        public IRepositoryFactory Factory { get; }

        public StoreService Store { get; }

        public DtoConversionService Conversion { get; }

        public LoadAllUserDataAction Reload { get; }

        public PurchaseProductAction Purchase { get; }

        public StoreProduct Product(string id) => Store.AllProducts[id];

        public VerifiedPurchasesResponse? Buy(string productId) =>
            Host.Run(() => Purchase.ExecuteAsync(Product(productId), VerifiedPurchasesResponse.PurchaseSource.Store, true), HangGuardSeconds);

        /// <summary>
        /// Adds up the entries of exactly this type and id; subclasses are left out by the type
        /// comparison. A player without such an entry gets 0, the same as one whose entry is used
        /// up.
        /// </summary>
        public long Currency(string id) => Host.Run(async () =>
            (await Factory.RepositoryOf<InventoryItemBase>().GetAsync(item => item.GetType() == typeof(InventoryItemCurrency) && item.ConfigId == id))
                .Cast<InventoryItemCurrency>().Sum(item => (long)item.AmountOwned),
            HangGuardSeconds);

        public void Dispose()
        {
            // The container goes before the host, because its singletons were built on the host's
            // runtime.
            _container.Dispose();
            Host.Dispose();
        }

        /// <summary>
        /// Fills the repositories with the game's configuration as the backend serves it, so a
        /// price changed in the backend's content reaches the client here. The conversion service
        /// holds the same repository factory, so keep the order: entries stored early are there for
        /// later conversions to look up, and the store, which refers to products, comes last.
        /// </summary>
        private async Task StoreConfigurationAsync()
        {
            var data = await Client.Functions.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(
                CloudApiEndpoints.GetAnonymousData, new GetAnonymousDataRequest("Desktop", "1.0.0"));
            // OfType drops entries whose conversion gives null or another type, here and in the
            // similar lines below.
            await Factory.RepositoryOf<FishUpgradeLevelConfig>().CreateAsync(data.FishUpgradeLevels.Select(Conversion.Convert).OfType<FishUpgradeLevelConfig>().ToList());
            await Factory.RepositoryOf<PerkConfig>().CreateAsync(data.PerkConfigs.Select(Conversion.Convert).ToList());
            await Factory.RepositoryOf<VirtualItemBase>().CreateAsync(data.VirtualItems.Select(Conversion.Convert).OfType<VirtualItemBase>().ToList());
            await Factory.RepositoryOf<Region>().CreateAsync(data.Regions.Select(Conversion.Convert).OfType<Region>().ToList());
            await Factory.RepositoryOf<InAppPurchaseConfig>().CreateAsync(data.InAppPurchaseConfigs.Select(dto => Conversion.Convert(dto)!).ToList());
            await Factory.RepositoryOf<Store>().CreateAsync(Conversion.Convert(data.MainStore)!);
        }
    }

    /// <summary>
    /// A missing file counts as nothing pending, so the check also works when no purchase was ever
    /// written.
    /// </summary>
    private static List<SimulatedPlatformPurchaseService.PendingPurchase> Pending(string file) =>
        File.Exists(file) ? System.Text.Json.JsonSerializer.Deserialize<List<SimulatedPlatformPurchaseService.PendingPurchase>>(File.ReadAllText(file))! : [];

    /// <summary>
    /// Buys once with real money and once with gems, in one run. A new player has 20 gems and 500
    /// coins; the first purchase adds 80 gems, and the second takes 20 gems and adds 1000 coins,
    /// which leaves 80 gems and 1500 coins. A double grant would break these totals.
    /// </summary>
    [Fact]
    public void A_real_money_and_a_virtual_currency_product_are_bought_and_each_granted_once()
    {
        using var run = new GameRun(_backend, PurchasesFolder, _device);
        Assert.Equal("0.99 EUR", run.Product("gems_small").PriceLocalized);

        var gems = run.Buy("gems_small");
        var coins = run.Buy("coins_small");

        Assert.Equal(80, Assert.Single(gems!.PurchasedProductResult!.ClaimedRewardData!.Items).Amount);
        Assert.Equal(1000, Assert.Single(coins!.PurchasedProductResult!.ClaimedRewardData!.Items).Amount);
        Assert.Equal((20L + 80 - 20, 500L + 1000), (run.Currency("currency_gems"), run.Currency("currency_coins")));
        Assert.Empty(Pending(PendingFile));
        // One reward screen entry is expected for each of the two purchases.
        Assert.Equal(2, run.Host.Run(async () => (await run.Factory.RepositoryOf<RewardScreenData>().GetAsync(_ => true)).Count(), HangGuardSeconds));
        // The logger writes an exception as its type name alone, so a line with this ending means
        // that one was logged, even if the purchase went through.
        Assert.DoesNotContain(run.Logger.Lines, line => line.EndsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Gems_bought_through_the_simulated_store_survive_a_backend_restart_with_nothing_left_pending()
    {
        // The block disposes the first run before the backend is stopped, so no client is left
        // talking to it.
        using (var run = new GameRun(_backend, PurchasesFolder, _device))
        {
            run.Buy("gems_medium");
        }
        await _backend.DisposeAsync();
        _backend = await StartBackendAsync();

        using var next = new GameRun(_backend, PurchasesFolder, _device);

        // 20 gems at the start plus 500 bought make 520, loaded by the new run from the restarted
        // backend.
        Assert.Equal(20 + 500, next.Currency("currency_gems"));
        Assert.Empty(Pending(PendingFile));
    }

    /// <summary>
    /// Uses three runs: one that pays and stops, one that finalises the purchase, and one that
    /// proves nothing is left to grant.
    /// </summary>
    [Fact]
    public void A_purchase_paid_by_a_run_that_stopped_before_the_grant_is_granted_once_at_the_next_start()
    {
        // Without the store step, the test can start the store on a provider of its own and stop
        // right after the payment.
        using (var stopped = new GameRun(_backend, PurchasesFolder, _device, startStore: false))
        {
            // The run is paid by the store and ends before anything finalises the purchase.
            var paid = new SimulatedPlatformPurchaseService(
                SimulatedPlatformPurchaseService.ReadPrices(stopped.Host.Runtime.Content.LoadText(SimulatedPlatformPurchaseService.PricesResourceName)!),
                new SimulatedStoreKey(_backend.PurchaseKey), "org.tidecall.desktop", PurchasesFolder, () => stopped.Host.Runtime.Frames.NextFrame(),
                _ => Task.FromResult(true));
            var provider = new StoreInAppPurchaseProvider(paid, stopped.Logger);
            // The products have to be loaded first, because the provider is initialised with this
            // store on the next step but one.
            stopped.Host.Run(() => stopped.Store.InitializeAsync(), HangGuardSeconds);
            var context = new KavelTransactionContext(provider, new DesktopPurchaseRequestGenerator(), new NoAnalytics(), stopped.Client.Functions, stopped.Logger,
                stopped.Conversion);
            stopped.Host.Run(() => provider.InitializeAsync(stopped.Store, new TransactionService(provider, context, stopped.Store)), HangGuardSeconds);
            // Calls the provider directly instead of the purchase action, so no receipt is sent to
            // the backend and the payment isn't confirmed. The task is started outside the host
            // and completes only as RunUntil advances it, since the store pays on a later frame.
            var purchase = provider.ExecutePurchaseAsync("com.tidecall.desktop.gems_small", "gems_small");
            stopped.Host.RunUntil(() => purchase.IsCompleted, HangGuardSeconds);
        }
        // IsCompleted is also true for a failed task, so this entry is what shows that the payment
        // was really made.
        Assert.Single(Pending(PendingFile));

        using (var next = new GameRun(_backend, PurchasesFolder, _device))
        {
            // Exactly one result, marked as Pending, shows that the start itself had not already
            // granted the purchase; the total is then 20 + 80 = 100 gems.
            var granted = next.Host.Run(() => next.Purchase.FinalizePendingPurchasesAsync(), HangGuardSeconds);

            Assert.Equal(VerifiedPurchasesResponse.PurchaseSource.Pending, Assert.Single(granted).Source);
            Assert.Equal(20 + 80, next.Currency("currency_gems"));
        }
        Assert.Empty(Pending(PendingFile));

        using var later = new GameRun(_backend, PurchasesFolder, _device);
        // With the purchase confirmed, a further start finds nothing to finalise and the total
        // stays at 100 gems.
        Assert.Empty(later.Host.Run(() => later.Purchase.FinalizePendingPurchasesAsync(), HangGuardSeconds));
        Assert.Equal(20 + 80, later.Currency("currency_gems"));
    }

    /// <summary>
    /// The fraction is cut off, not rounded, both in the shown price and in the charge. A cost of
    /// 20.75 shows as "20" and can be paid with the 20 starting gems, leaving 0; rounded to 21 it
    /// would be out of reach. A cost of 0.5 shows as "0" and leaves all 20.
    /// </summary>
    [Theory]
    [InlineData(19.99, "19", 1)]
    [InlineData(20.75, "20", 0)]
    [InlineData(12.5, "12", 8)]
    [InlineData(0.5, "0", 20)]
    public async Task A_fractional_price_is_charged_as_the_store_shows_it(double cost, string shown, long gemsLeft)
    {
        // A backend of its own, whose game data prices the small coin pack at a fraction of gems.
        var content = Path.Combine(_root, "content");
        // The content is copied under the test's root, so the edit below leaves the shipped files
        // alone and the copy is deleted with the rest.
        Directory.CreateDirectory(Path.Combine(content, GameDataStore.FolderName));
        foreach (var file in Directory.GetFiles(Path.Combine(ContentStore.DefaultContentRoot, GameDataStore.FolderName)))
        {
            File.Copy(file, Path.Combine(content, GameDataStore.FolderName, Path.GetFileName(file)));
        }
        // These files lie directly in the content root, outside the game data folder copied above.
        foreach (var name in new[] { "Flag_Configuration_Data.json", "SupportedLanguages.json", GameDataStore.GameModeUnlocksResource + ".json" })
        {
            File.Copy(Path.Combine(ContentStore.DefaultContentRoot, name), Path.Combine(content, name));
        }
        var store = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(content, GameDataStore.FolderName, "store.json")))!;
        // Single throws if the pack is missing or listed twice, so a change in the game data can't
        // leave the price silently unedited.
        var product = store["Products"]!.AsArray().Single(node => (string?)node!["Id"] == "coins_small")!;
        product["CostInformation"]!["Cost"] = cost;
        File.WriteAllText(Path.Combine(content, GameDataStore.FolderName, "store.json"), store.ToJsonString());
        // The backend from InitializeAsync is stopped first, because its replacement uses the same
        // data folder.
        await _backend.DisposeAsync();
        _backend = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataFolder = BackendFolder, ContentFolder = content });
        using var run = new GameRun(_backend, PurchasesFolder, _device);

        var price = run.Store.GetPriceLocalized(run.Product("coins_small"));
        var bought = run.Buy("coins_small");

        Assert.Equal(shown, price);
        Assert.Equal(1000, Assert.Single(bought!.PurchasedProductResult!.ClaimedRewardData!.Items).Amount);
        Assert.Equal(gemsLeft, run.Currency("currency_gems"));
        // Ties the two expected values of the row together: the gems spent must equal the number
        // shown, as in 20 - 19 = 1.
        Assert.Equal(20 - long.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), gemsLeft);
    }

    [Fact]
    public void A_lure_pack_grants_the_cards_the_client_works_out_for_it()
    {
        using var run = new GameRun(_backend, PurchasesFolder, _device);
        // Raises the player's coins from 500 to 1500 before the pack is bought.
        run.Buy("coins_small");
        var pack = run.Host.Run(async () => (VirtualItemLurePack)(await run.Factory.RepositoryOf<VirtualItemBase>().GetAsync(item => item.Id == "lurepack_basic")).Single(),
            HangGuardSeconds);
        // Worked out before the pack is opened, because the action reads the repositories and the
        // purchase changes what they hold.
        var expected = run.Host.Run(() => new GetLurePackProductInfoAction(run.Factory).ExecuteAsync(pack), HangGuardSeconds);

        var opened = Assert.Single(run.Buy("lurepack_basic_offer")!.PurchasedProductResult!.ClaimedRewardData!.Items);

        var fish = run.Host.Run(async () => (await run.Factory.RepositoryOf<VirtualItemBase>().GetAsync(item => item is VirtualItemFishCurrency))
            .Cast<VirtualItemFishCurrency>().ToDictionary(cards => cards.Id), HangGuardSeconds);
        // Keeps only the sub-items whose id is a fish card, so other contents of the pack don't
        // count towards the totals.
        var cards = opened.SubItems!.Where(item => fish.ContainsKey(item.VirtualItemId)).ToList();
        Assert.Equal(expected.TotalCards, cards.Sum(item => item.Amount));
        // The total must match exactly, but the guarantees are minimums: cards beyond the
        // guaranteed ones may also be of these rarities, so each check uses at least.
        Assert.True(cards.Where(item => fish[item.VirtualItemId].FishConfig.Rarity == TidecallClient.Data.Common.FishRarity.Rare).Sum(item => item.Amount) >= expected.GuaranteedRare);
        Assert.True(cards.Where(item => fish[item.VirtualItemId].FishConfig.Rarity == TidecallClient.Data.Common.FishRarity.Epic).Sum(item => item.Amount) >= expected.GuaranteedEpic);
        Assert.True(cards.Where(item => fish[item.VirtualItemId].FishConfig.Rarity == TidecallClient.Data.Common.FishRarity.Legendary).Sum(item => item.Amount) >= expected.GuaranteedLegendary);
    }
}
