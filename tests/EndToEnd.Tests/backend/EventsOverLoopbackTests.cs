/*
 * Plays a player's weekend event through the real client parts: InitializeAsync starts the
 * backend, signs a player in, builds the repositories and binds the view model's outputs to
 * _published. The test then stores the configuration, reloads the player's state and updates the
 * view model, which reads from those repositories. To use up the fishing time it edits the state
 * inside the backend, so the client sees the change after its next reload. _clock is shared by the
 * backend, the host, the sign-in and the view model, which keeps them agreed on the running event.
 */
using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.Entities;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Services.Serialization;
using Microsoft.Extensions.Time.Testing;
using Repository;
using SharedContracts.DTOs;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Auth;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.LocalBackend;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.Perks;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.EndToEnd.Tests.Backend;

/// <summary>
/// The live event from the client's view model to the local backend's rules and back, on loopback, with the
/// backend's clock and the device's stopped on a Saturday inside a run of the weekend event: a level-7
/// player's progress is made at the start of the game, the view model shows the running event with its levels,
/// and once the fishing time is used up the refill buys it back and the reload shows it full.
/// </summary>
public sealed class EventsOverLoopbackTests : IAsyncLifetime
{
    /// <summary>
    /// No test code moves this clock. Another start time has to fall inside a run of the event too,
    /// or there is no running event to show.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 7, 12, 0, 0, TimeSpan.Zero));
    private readonly HeadlessHost _host;
    private readonly string _backendData = Path.Combine(Path.GetTempPath(), "tidecall-e2e", Guid.NewGuid().ToString("N"));
    private readonly RecordingLogger _logger = new();
    /// <summary>
    /// One text for each value the view model publishes, in order, with a word in front that tells
    /// which property it came from.
    /// </summary>
    private readonly List<string> _published = [];
    /// <summary>
    /// The fields set to null! are filled by InitializeAsync, which xUnit awaits before it runs the
    /// test.
    /// </summary>
    private LocalBackendHost _backend = null!;
    private InjectionContainer _container = null!;
    private Guid _player;
    private CountingViews _views = null!;
    private CloudFunctionService _client = null!;
    private IRepositoryFactory _factory = null!;
    private DtoConversionService _conversion = null!;
    private LoadAllUserDataAction _reload = null!;
    private EventsViewModel<DefaultFalseLifeCycleStatusResolver> _model = null!;

    public EventsOverLoopbackTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { TimeProvider = _clock });
        // The level rewards' pictures: the process-wide sprite cache would otherwise remember them as missing for the window tests beside.
        Tidecall.Client.Art.ArtContent.Register(_host.Runtime.Content);
    }

    /// <summary>
    /// Gives the key back as its own translation, so the conversions need no localization content.
    /// </summary>
    private sealed class Keys : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode) { }
    }

    /// <summary>The router whose refresh of the visible views refreshes the event view model, as its screen would.</summary>
    private sealed class CountingViews(EngineRuntime runtime) : ViewManager(new RecordingLogger(), new Keys(), runtime.Scenes, BackKey.Get(runtime))
    {
        /// <summary>
        /// Null until InitializeAsync has built the view model; a refresh before that does nothing.
        /// </summary>
        public Func<Task>? Refreshing { get; set; }

        /// <summary>
        /// The method returns void, so the update's task is dropped and a reload can finish before
        /// the view model has published. A test has to wait for the published values after a
        /// refresh.
        /// </summary>
        public override void UpdateActiveViews() => _ = Refreshing?.Invoke();
    }

    private sealed class Desktop : IClientInformationProvider
    {
        private readonly ClientInfo _info = new() { Platform = "Desktop", AppVersion = "1.0.0" };

        public ClientInfo GetClientInfo() => _info;
    }

    /// <summary>
    /// A store that starts without products and reports itself ready, so the reload and the
    /// conversions can run without a real shop.
    /// </summary>
    private sealed class NoStore : IStoreService
    {
        public bool IsInitialized => true;

        public Dictionary<string, StoreProduct> RealMoneyPurchases { get; } = [];

        public Dictionary<string, StoreProduct> AllProducts { get; } = [];

        public Dictionary<string, StoreProduct> VirtualCurrencyPurchases { get; } = [];

        public string StoreName => "mainStore";

        public IReadOnlyCollection<InAppPurchaseConfig> InAppPurchaseConfigs { get; } = [];

        public Task InitializeAsync() => Task.CompletedTask;

        /// <summary>
        /// TryAdd keeps the first product of an id and ignores later ones, so repeated reloads can
        /// add the same products without an exception.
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
        // The backend comes first because its address, function key, player and tokens go into the
        // client parts built below.
        _backend = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataFolder = _backendData, ContentFolder = _host.Runtime.Content.ContentRoot },
            configureServices: null, timeProvider: _clock);
        var runtime = _host.Runtime;
        var store = new NoStore();
        _views = new CountingViews(runtime);
        // A new device id makes a new player, so the expected gems and points start from a known
        // state.
        _player = _backend.Players.FindOrCreateByDeviceId("device-" + Guid.NewGuid().ToString("N")).PlayerId;
        // The level is set before the player's state is first loaded, because the event progress
        // made at that load depends on it.
        _backend.States.Update(_player, state => state.Level = 7);

        var environment = EnvironmentConfiguration.LoadConfiguration(runtime.Content);
        // The addresses come from the content; WithEnvironment then supplies this backend's
        // loopback address and function key for the current environment.
        var mapping = FunctionsAddressMapping.Load(runtime.Content, environment.FunctionsAddressMappingAssetName!)
            .WithEnvironment(environment.Environment, _backend.BaseAddress.ToString(), _backend.FunctionKey);
        var overrides = new AddressOverrideService(runtime.Preferences, _logger, runtime.Application);
        // The endpoint is passed as a function, so it is worked out from the mapping and the
        // overrides when the sign-in asks for it.
        var auth = new LocalAuthInstance(new HttpClient(), () => SignInEndpoint.Of(mapping, environment, overrides), runtime.Preferences, _clock);
        // The sign-in has to precede the player's calls, since AuthIdTokenHandler draws on this
        // same auth object.
        await auth.SignInWithCustomTokenAsync(_backend.Tokens.IssueCustomToken(_player));
        var clientInfo = new ClientInformationService(new Desktop());
        var context = new HostedFunctionContext(mapping, environment, new AuthIdTokenHandler(auth), _logger, clientInfo,
            new HttpClientWrapper(_logger, new HttpClient(), new SerializationService()), overrides);
        var state = new EngineApplicationStateService(_logger);
        // Three of ReloadGameManager's arguments are null, so this setup does not cover a forced
        // reload of the game.
        _client = new CloudFunctionService(context, _views, state, _logger, new ReloadGameManager(null!, null!, state, null!, runtime), runtime.Application);

        var binder = new Binder();
        binder.Bind<IPreferenceStore>().FromInstance(runtime.Preferences).AsSingle();
        binder.Bind<ISerializationService>().To<SerializationService>().AsSingle();
        binder.Bind<EngineLog>().FromInstance(runtime.Log).AsSingle();
        binder.Bind<ContentStore>().FromInstance(runtime.Content).AsSingle();
        binder.Bind<BackendAPI.Domain.Logging.ILogger>().FromInstance(_logger).AsSingle();
        binder.Bind<EngineRuntime>().FromInstance(runtime).AsSingle();
        binder.Bind<TimeProvider>().FromInstance(_clock).AsSingle();
        binder.Bind<BackendAPI.Services_Abstraction.CloudFunctions.ICloudFunctionService>().FromInstance(_client).AsSingle();
        // Built from the resolver when first asked for, because it needs the repository factory
        // and RepositoryInstaller has not run yet at this point.
        binder.Bind<IDtoConversionService>().FromMethod(resolver => new DtoConversionService(resolver.Resolve<IRepositoryFactory>(), new Keys(), store)).AsSingle();
        binder.Install(new RepositoryInstaller());
        _container = binder.Build();
        _factory = _container.Resolve<IRepositoryFactory>();
        // The concrete type is needed for the Convert overloads used in StoreConfigurationAsync.
        // AsSingle makes it the same object that the container hands to others.
        _conversion = (DtoConversionService)_container.Resolve<IDtoConversionService>();
        _reload = new LoadAllUserDataAction(_client, clientInfo, _factory, _logger, store, _views, _conversion);
        var liveOpsReload = new LoadLiveOpsAction(_client, clientInfo, _factory, _conversion, _views, runtime.Log);
        // The view model reads through the same factory that the reload writes to and takes the
        // time from the stopped clock, so its result follows from the stored data.
        _model = new EventsViewModel<DefaultFalseLifeCycleStatusResolver>(new DefaultFalseLifeCycleStatusResolver(), Of<UserEventProgress>(), Of<LiveOpEvent>(),
            Of<Region>(), Of<AssetMapEntry>(), Of<GameModeUnlockConfiguration>(), Of<UserProgress>(), _logger, new EventLevelProgressionService(),
            new GetLurePackProductInfoAction(_factory), new UpdatePlayModeInfoDataAction(_factory), new UpdateUiToSceneAnimationDataAction(_factory), _client,
            _reload, liveOpsReload, _clock);
        _model.UpcomingEventDisabled.BindTo(() => _published.Add("in progress"));
        // NextLevelPoints of each level are joined in list order, so three levels become, for
        // example, "next 45, 80, 125".
        _model.NextEventLevels.BindTo(levels => _published.Add("next " + string.Join(", ", levels.Select(level => level.NextLevelPoints))));
        _model.LastEventLevel.BindTo(level => _published.Add("last " + level.NextLevelPoints));
        _model.TimeToFishFull.BindTo(time => _published.Add("full " + time));
        _model.TimeToFishEmpty.BindTo(price => _published.Add("empty " + price));
        _model.MaintenanceModeEnabled.BindTo(() => _published.Add("maintenance"));
        // Connected last, so that no refresh can reach a view model whose outputs are not yet
        // bound.
        _views.Refreshing = _model.UpdateDataAsync;
    }

    /// <summary>
    /// The container was given objects of the host's runtime, so it is disposed before the host.
    /// The folder goes last, when the backend has let go of it.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        _container.Dispose();
        _host.Dispose();
        Directory.Delete(_backendData, recursive: true);
    }

    private IRepository<T> Of<T>() where T : class, IItem => _factory.RepositoryOf<T>();

    /// <summary>The configuration and live-ops as the start-up stores them, in the order the conversions need.</summary>
    private async Task StoreConfigurationAsync()
    {
        var data = await _client.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(
            CloudApiEndpoints.GetAnonymousData, new GetAnonymousDataRequest("Desktop", "1.0.0"));
        // Each list is awaited before the next is converted, because a conversion can look up what
        // is already stored. OfType narrows the type and drops conversions that gave null.
        await Of<FishUpgradeLevelConfig>().CreateAsync(data.FishUpgradeLevels.Select(_conversion.Convert).OfType<FishUpgradeLevelConfig>().ToList());
        await Of<PerkConfig>().CreateAsync(data.PerkConfigs.Select(_conversion.Convert).ToList());
        await Of<VirtualItemBase>().CreateAsync(data.VirtualItems.Select(_conversion.Convert).OfType<VirtualItemBase>().ToList());
        await Of<Region>().CreateAsync(data.Regions.Select(_conversion.Convert).OfType<Region>().ToList());
        // The live-op configurations go in before the live ops that are converted next.
        await Of<LiveOpConfigBase>().CreateAsync(data.LiveOpConfigs.Select(_conversion.Convert).OfType<LiveOpConfigBase>().ToList());
        await Of<LiveOpBase>().CreateAsync(data.LiveOps.Select(_conversion.Convert).OfType<LiveOpBase>().ToList());
    }

    /// <summary>
    /// Single makes the test fail if the gem entry is missing or stored twice, instead of reading a
    /// wrong amount.
    /// </summary>
    private long Gems() => _host.Run(async () => (await Of<InventoryItemCurrency>().GetAsync(item => item.ConfigId == "currency_gems")).Single().AmountOwned);

    [Fact]
    public void A_level_7_player_sees_the_running_event_and_buys_back_used_up_fishing_time()
    {
        // The configuration has to be in the repositories before the player's state is converted,
        // and both before the view model reads them.
        _host.Run(StoreConfigurationAsync);
        _host.Run(() => _reload.ExecuteAsync(false));

        _host.Run(_model.UpdateDataAsync);
        // Nothing was cleared before this, so the exact list also shows that the bindings and the
        // reload with false published nothing.
        Assert.Equal(["in progress", "next 45, 80, 125", "last 180", "full 00:20:00"], _published);
        Assert.Equal(20, Gems());

        // Replaces the progress inside the backend with a copy that differs only in its remaining
        // time, now zero. Single also checks that the first load had made exactly one progress.
        // The client's repositories keep the old value until the reload below.
        _backend.States.Update(_player, state =>
        {
            var used = state.EventProgresses.Single();
            state.EventProgresses[0] = new EventProgressDto(used.Id, used.UserId, used.EventId, used.LocationId, used.Points, TimeSpan.Zero);
            // The callback has to return a value; this one is not used.
            return 0;
        });
        _host.Run(() => _reload.ExecuteAsync(false));
        // Cleared after the reload, so that the next check sees only what this update publishes.
        _published.Clear();
        _host.Run(_model.UpdateDataAsync);
        // With no time left the view model publishes the price of a refill, 20, instead of the
        // full time.
        Assert.Contains("empty 20", _published);

        _published.Clear();
        // Buys at the price just published; the backend takes the gems, and the reload that
        // follows brings the new state to the client.
        _host.Run(_model.PurchaseFishingTimeAsync);
        // The reload refreshes the visible views, this view model among them, without waiting for them.
        _host.RunUntil(() => _published.Contains("full 00:20:00"), 10);

        // A second refresh would add its entries again, so the exact list also proves that the
        // views were refreshed once.
        Assert.Equal(["in progress", "next 45, 80, 125", "last 180", "full 00:20:00"], _published);
        // The player began with 20 gems and the refill cost 20, so 20 - 20 leaves 0.
        Assert.Equal(0, Gems());
        // Lines with these beginnings would mean that a lookup found nothing or that the live
        // event was reported on, even though the published values looked right.
        Assert.DoesNotContain(_logger.Lines, line => line.StartsWith("No ", StringComparison.Ordinal) || line.StartsWith("Live op event", StringComparison.Ordinal));
    }
}
