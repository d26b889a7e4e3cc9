/*
 * Runs the client's cast and end-of-fishing actions against a real backend and compares the
 * repositories before and after. InitializeAsync signs a new player in and builds the client, the
 * container and the reload action; each test then stores the configuration and loads the player
 * before it casts. The cast leaves its decided catch in the CurrentCatch repository, and the end
 * of fishing asks the backend for the rewards and reloads the player. The actions share _client,
 * _factory and _conversion, so what one stores the next can read.
 */
using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Services.Serialization;
using Repository;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Auth;
using Tidecall.Client.Backend.Perks;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.LocalBackend;
using TidecallClient.Data.Common;
using TidecallClient.Implementations;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.Perks;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Backend;

/// <summary>
/// A fishing attempt from the client's actions to the local backend's rules and back, on loopback: the
/// player signs in, the configuration and the player state are stored, a cast stores the decided catch, the
/// end of fishing returns the rewards and the reload brings the granted state into the repositories.
/// </summary>
public sealed class FishingOverLoopbackTests : IAsyncLifetime
{
    /// <summary>
    /// Has to be a location of the region "meadow" in the content, since the first test looks it up
    /// there.
    /// </summary>
    private const string Millpond = "meadow_millpond";

    private readonly HeadlessHost _host = new();
    private readonly string _backendData = Path.Combine(Path.GetTempPath(), "tidecall-e2e", Guid.NewGuid().ToString("N"));
    private readonly Logger _logger = new();
    private LocalBackendHost _backend = null!;
    private InjectionContainer _container = null!;
    private CountingViews _views = null!;
    private CloudFunctionService _client = null!;
    private IRepositoryFactory _factory = null!;
    private DtoConversionService _conversion = null!;
    private LoadAllUserDataAction _reload = null!;

    /// <summary>
    /// Keeps the log lines for the tests to search. LogError alone puts "Error " in front, so
    /// checks for that beginning leave out warnings and logged exceptions.
    /// </summary>
    private sealed class Logger : ILogger
    {
        public List<string> Lines { get; } = [];

        public void Log(string message) => Add(message);

        public void LogWarning(string message) => Add(message);

        public void LogError(string message) => Add("Error " + message);

        public void LogHandledException(Exception exception) => Add(exception.ToString());

        public void LogUnhandledException(Exception exception) => Add(exception.ToString());

        private void Add(string line)
        {
            // Calls over HTTP may log from different threads, and a List can't take two additions
            // at once.
            lock (Lines)
            {
                Lines.Add(line);
            }
        }
    }

    /// <summary>
    /// Returns each key unchanged, so names in the converted data are their keys and no
    /// translations are loaded.
    /// </summary>
    private sealed class Keys : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode) { }
    }

    private sealed class CountingViews(EngineRuntime runtime) : ViewManager(new Logger(), new Keys(), runtime.Scenes, BackKey.Get(runtime))
    {
        /// <summary>
        /// Counts the refreshes asked for, which tells a test how many reloads ended in an update
        /// of the views.
        /// </summary>
        public int Refreshes { get; private set; }

        /// <summary>
        /// The base method is not called, so no real screens are needed.
        /// </summary>
        public override void UpdateActiveViews() => Refreshes++;
    }

    /// <summary>
    /// Gives the version 1.0.0, the same as the configuration request below states.
    /// </summary>
    private sealed class Desktop : IClientInformationProvider
    {
        private readonly ClientInfo _info = new() { Platform = "Desktop", AppVersion = "1.0.0" };

        public ClientInfo GetClientInfo() => _info;
    }

    /// <summary>
    /// Starts empty and fills as products are added; there are no real prices, so the localized
    /// price is an empty text.
    /// </summary>
    private sealed class Catalogue : IStoreService
    {
        public bool IsInitialized => true;

        public Dictionary<string, StoreProduct> RealMoneyPurchases { get; } = [];

        public Dictionary<string, StoreProduct> AllProducts { get; } = [];

        public Dictionary<string, StoreProduct> VirtualCurrencyPurchases { get; } = [];

        public string StoreName => "mainStore";

        public IReadOnlyCollection<InAppPurchaseConfig> InAppPurchaseConfigs { get; } = [];

        public Task InitializeAsync() => Task.CompletedTask;

        /// <summary>
        /// The first product of an id stays and a later one is ignored, which lets every reload add
        /// the same products again.
        /// </summary>
        public void AddProduct(StoreProduct product) => AllProducts.TryAdd(product.ProductId, product);

        public void AddProducts(IEnumerable<StoreProduct> products)
        {
            foreach (var product in products)
            {
                AddProduct(product);
            }
        }

        public string GetPriceLocalized(StoreProduct storeProduct) => string.Empty;
    }

    public async Task InitializeAsync()
    {
        // Started before the rest, since the player, the tokens, the address and the function key
        // come from it. Without a clock of its own it runs on the default, and the sign-in below
        // uses the system clock.
        _backend = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataFolder = _backendData, ContentFolder = _host.Runtime.Content.ContentRoot });
        var runtime = _host.Runtime;
        var store = new Catalogue();
        _views = new CountingViews(runtime);

        // The player signs in with a custom token for this device, as the sign-in service hands it out.
        var player = _backend.Players.FindOrCreateByDeviceId("device-" + Guid.NewGuid().ToString("N")).PlayerId;
        // The environment configuration names the asset that holds the function addresses; the
        // mapping then gets the loopback address and key of this backend.
        var environment = EnvironmentConfiguration.LoadConfiguration(runtime.Content);
        var mapping = FunctionsAddressMapping.Load(runtime.Content, environment.FunctionsAddressMappingAssetName!)
            .WithEnvironment(environment.Environment, _backend.BaseAddress.ToString(), _backend.FunctionKey);
        var overrides = new AddressOverrideService(runtime.Preferences, _logger, runtime.Application);
        var auth = new LocalAuthInstance(new HttpClient(), () => SignInEndpoint.Of(mapping, environment, overrides), runtime.Preferences, TimeProvider.System);
        // Awaited here so that the functions that need a player can be called as soon as a test
        // begins.
        await auth.SignInWithCustomTokenAsync(_backend.Tokens.IssueCustomToken(player));
        var clientInfo = new ClientInformationService(new Desktop());
        // Gathers what a call needs: the address, the player's token, the client's version and the
        // HTTP client.
        var context = new HostedFunctionContext(mapping, environment, new AuthIdTokenHandler(auth), _logger, clientInfo,
            new HttpClientWrapper(_logger, new HttpClient(), new SerializationService()), overrides);
        var state = new EngineApplicationStateService(_logger);
        // The null arguments leave ReloadGameManager incomplete, so these tests must stay on paths
        // that do not force the game to reload.
        _client = new CloudFunctionService(context, _views, state, _logger, new ReloadGameManager(null!, null!, state, null!, runtime), runtime.Application);

        // The record store's free-pack seeders load from this backend.
        var binder = new Binder();
        binder.Bind<IPreferenceStore>().FromInstance(runtime.Preferences).AsSingle();
        binder.Bind<ISerializationService>().To<SerializationService>().AsSingle();
        binder.Bind<EngineLog>().FromInstance(runtime.Log).AsSingle();
        binder.Bind<ContentStore>().FromInstance(runtime.Content).AsSingle();
        binder.Bind<ILogger>().FromInstance(_logger).AsSingle();
        binder.Bind<EngineRuntime>().FromInstance(runtime).AsSingle();
        binder.Bind<TimeProvider>().FromInstance(runtime.TimeProvider).AsSingle();
        binder.Bind<BackendAPI.Services_Abstraction.CloudFunctions.ICloudFunctionService>().FromInstance(_client).AsSingle();
        // A factory method delays the construction until the repository factory can be resolved,
        // which is after RepositoryInstaller has added its bindings.
        binder.Bind<IDtoConversionService>().FromMethod(resolver => new DtoConversionService(resolver.Resolve<IRepositoryFactory>(), new Keys(), store)).AsSingle();
        binder.Install(new RepositoryInstaller());
        // All bindings have to be made before Build; what is resolved afterwards comes from this
        // container.
        _container = binder.Build();
        _factory = _container.Resolve<IRepositoryFactory>();
        // Cast to the concrete class for its Convert overloads. The tests, the actions and the
        // reload share this one object.
        _conversion = (DtoConversionService)_container.Resolve<IDtoConversionService>();
        // The reload gets _views, so the refreshes it causes are counted there.
        _reload = new LoadAllUserDataAction(_client, clientInfo, _factory, _logger, store, _views, _conversion);
    }

    /// <summary>
    /// Ends the users of the data folder and of the runtime before those are removed: first the
    /// backend, then the container, then the host, then the folder.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        _container.Dispose();
        _host.Dispose();
        Directory.Delete(_backendData, recursive: true);
    }

    private IRepository<T> Of<T>() where T : class, IItem => _factory.RepositoryOf<T>();

    /// <summary>
    /// Reads a whole repository on the host and copies it into a list, so a test can query it
    /// without further awaits and later changes do not alter the list's length.
    /// </summary>
    private List<T> All<T>() where T : class, IItem => _host.Run(async () => (await Of<T>().GetAsync(_ => true)).ToList());

    /// <summary>The configuration as the start-up stores it, in the order the conversions need.</summary>
    private async Task StoreConfigurationAsync()
    {
        // Needs no player state, so it can be the first call of a test.
        var data = await _client.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(
            CloudApiEndpoints.GetAnonymousData, new GetAnonymousDataRequest("Desktop", "1.0.0"));
        // Upgrade levels and perks are stored before the items, and the items before the regions,
        // because a later conversion may look up earlier entries. OfType leaves out conversions
        // that gave null.
        await Of<FishUpgradeLevelConfig>().CreateAsync(data.FishUpgradeLevels.Select(_conversion.Convert).OfType<FishUpgradeLevelConfig>().ToList());
        await Of<PerkConfig>().CreateAsync(data.PerkConfigs.Select(_conversion.Convert).ToList());
        await Of<VirtualItemBase>().CreateAsync(data.VirtualItems.Select(_conversion.Convert).OfType<VirtualItemBase>().ToList());
        await Of<Region>().CreateAsync(data.Regions.Select(_conversion.Convert).OfType<Region>().ToList());
        await Of<LiveOpBase>().CreateAsync(data.LiveOps.Select(_conversion.Convert).OfType<LiveOpBase>().ToList());
    }

    /// <summary>
    /// A new action for each call, so nothing passes from a cast to the end of fishing through the
    /// action itself; the catch travels through the repositories and the backend.
    /// </summary>
    private CastAction Cast() => new(_client, _factory, new PerksAggregatorService(), new GetActiveEventByEventTypeAction(_factory), _conversion,
        new PowerUpService(Of<EquippedPowerUp>()));

    /// <summary>
    /// Gets the shared _reload, which is how the end of fishing brings the granted state into the
    /// repositories.
    /// </summary>
    private EndFishingAction End() => new(_client, _factory, _reload, _logger, new UpgradeCalculationService(_factory), _conversion);

    /// <summary>
    /// Fails on a missing or doubled coin entry, so a reload that duplicated the inventory would be
    /// noticed here as well.
    /// </summary>
    private long Coins() => All<InventoryItemCurrency>().Single(item => item.ConfigId == "currency_coins").AmountOwned;

    [Fact]
    public void A_cast_and_an_end_of_fishing_store_the_catch_return_the_rewards_and_reload_the_granted_state()
    {
        _host.Run(StoreConfigurationAsync);
        // With true the reload also refreshes the views, which is the first of the two refreshes
        // counted at the end.
        _host.Run(() => _reload.ExecuteAsync(true));
        // Coins and item ids are noted before the cast, so the checks below measure the change and
        // do not depend on the starting amounts.
        var coinsBefore = Coins();
        var inventoryBefore = All<InventoryItemBase>().Select(item => item.Id).ToHashSet();

        _host.Run(() => Cast().ExecuteAsync(Millpond, GameMode.Casual));
        // Read between the cast and the end of fishing, so the expected rewards are those decided
        // at the cast. Single requires exactly one current catch.
        var decided = All<CurrentCatch>().Single();
        // The argument order differs from the cast, which takes the location first and then the
        // mode.
        var result = _host.Run(() => End().ExecuteAsync(true, GameMode.Casual, Millpond));

        var region = All<Region>().Single(candidate => candidate.Id == "meadow");
        // The caught fish must be one that the region's configuration lists for this location.
        Assert.Contains(decided.BaseCatch!.CaughtFishConfigId, region.Locations.Single(location => location.Id == Millpond).Fishes);
        // A new player has no earlier catch, so the first one has to be a record.
        Assert.True(decided.NewRecord);
        var coinReward = decided.Rewards.Single(reward => reward.Config.Id == "currency_coins").Amount;
        Assert.NotNull(result.RewardScreenData);
        Assert.Equal(decided.Rewards.Count, result.RewardScreenData!.Rewards.Count);
        // If the player had 100 coins and the catch decided on 15, the reloaded inventory must
        // hold 115. Rewards granted twice or not at all would fail here.
        Assert.Equal(coinsBefore + coinReward, Coins());
        // The stored record carries the id of the boosted catch, while the inventory check below
        // goes by the fish of the base catch.
        Assert.Equal(decided.BoostedCatch!.Id, All<UserCatchRecord>().Single().Id);
        Assert.Equal(1, All<UserProgress>().Single().SuccessfulCatchCount);
        Assert.Equal(30, All<InventoryItemEnergy>().Single().AmountOwned);
        Assert.Contains(All<InventoryItemFish>(), fish => fish.ConfigId == decided.BaseCatch.CaughtFishConfigId);
        Assert.Contains(All<UserLocationProgress>(), progress => progress.LocationId == Millpond);
        // Every item id from before must still be there; new ones, such as the caught fish, are
        // allowed.
        Assert.Superset(inventoryBefore, All<InventoryItemBase>().Select(item => item.Id).ToHashSet());
        // One refresh comes from the reload at the start and one from the reload inside the end of
        // fishing.
        Assert.Equal(2, _views.Refreshes);
        Assert.DoesNotContain(_logger.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void Reloading_again_keeps_one_record_per_identity_in_every_player_store()
    {
        _host.Run(StoreConfigurationAsync);
        _host.Run(() => _reload.ExecuteAsync(false));
        _host.Run(() => Cast().ExecuteAsync(Millpond, GameMode.Casual));
        _host.Run(() => End().ExecuteAsync(true, GameMode.Casual, Millpond));
        // Joins the sizes of seven repositories into one text. As a local function it counts anew
        // at each call, so the same text before and after means that no size changed.
        string Counts() => string.Join(" ", All<UserAccountInfo>().Count, All<UserProgress>().Count, All<InventoryItemBase>().Count,
            All<UserCatchRecord>().Count, All<UserStatsProgress>().Count, All<UserLocationProgress>().Count, All<UserRankedModeProperties>().Count);
        // Taken after the end of fishing has already reloaded once, so the reload below meets
        // records that are all stored.
        var first = Counts();

        _host.Run(() => _reload.ExecuteAsync(false));

        Assert.Equal(first, Counts());
        // Equal counts alone would also pass if the entries had been doubled earlier, so two of
        // the sizes are checked against 1.
        Assert.Equal("1 1", string.Join(" ", All<UserProgress>().Count, All<UserLocationProgress>().Count));
    }

    [Fact]
    public void An_end_of_fishing_at_a_location_of_no_known_region_still_reloads_and_returns_the_rewards()
    {
        // Prepared as in the first test and cast at a real location, so that the unknown id given
        // to the end of fishing is the one thing out of order.
        _host.Run(StoreConfigurationAsync);
        _host.Run(() => _reload.ExecuteAsync(false));
        var coinsBefore = Coins();
        _host.Run(() => Cast().ExecuteAsync(Millpond, GameMode.Casual));
        // The amount comes from the decided catch and not from the result of the end of fishing,
        // so the two can be compared independently.
        var coinReward = All<CurrentCatch>().Single().Rewards.Single(reward => reward.Config.Id == "currency_coins").Amount;

        // The location id is in no region, so the lookup for the licence upgrade fails after the
        // backend has granted the rewards.
        var result = _host.Run(() => End().ExecuteAsync(true, GameMode.Casual, "a_location_no_region_lists"));

        Assert.NotNull(result.RewardScreenData);
        // The upgrade data is the part that is lost; the reward screen and the coins must still
        // arrive.
        Assert.Null(result.LicenseUpgradeData);
        Assert.Equal(coinsBefore + coinReward, Coins());
        // The failure is logged and not thrown. "Error " is added by the Logger above and the rest
        // is the action's own message; Single requires that it appears exactly once.
        Assert.Single(_logger.Lines, line => line.StartsWith("Error EndFishingAction failed: ", StringComparison.Ordinal));
    }
}
