/*
 * Builds the environment the licence screens run in: in-memory licence, fish and store data, view
 * models bound as single instances, and a scripted backend and reload. The constructor first sets
 * up the screen host, then makes its main thread the test's synchronization context, and last
 * stores the data. Tests add a layout with Add, run work with OnMain and advance time with Step,
 * because work on the main thread progresses as frames are stepped. What the screens ask of the
 * router, the purchase runner and the level-up screen is recorded by the classes at the end, which
 * open nothing themselves.
 */
using Kavel.Actions;
using Tidecall.Client.App;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Screens.Home;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.Perks;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Inventory.License;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.ViewModels;
using UI.MVVM;
using UI.MVVM.Layout;
using UI.MVVM.LevelUp;


namespace Tidecall.Client.Tests.Screens.Locations.Licences;

/// <summary>
/// Licences over <see cref="HomeData"/>'s two regions: the meadow licence has four slots listed out of order
/// (3 cod Pro at 5, 0 perch Basic at 1, 2 pike Basic at 3, 1 roach Pro at 1) and 100, 200, 300 points per level;
/// the fjord licence has one Basic slot and 500 then 0 points; the isle (level 3) has no licence at all. The store
/// sells "upgrade_licensemeadow" for 1499.9 gems and no fjord licence.
/// </summary>
internal sealed class LicenceFixture : IDisposable
{
    public LicenceFixture()
    {
        // The callback passed to ScreenFixture assigns the router, so this null has to be written
        // before the fixture is built; written afterwards it could wipe the router out.
        Router = null!;
        Screen = new ScreenFixture(binder =>
        {
            binder.Bind<IRepositoryFactory>().FromInstance(Home.Factory);
            binder.Bind<IRepository<Region>>().FromInstance(Data.Regions);
            binder.Bind<IRepository<TidecallClient.Data.Meta.AssetMapping.AssetMapEntry>>().FromInstance(Data.AssetMap);
            binder.Bind<IRepository<InventoryItemLicense>>().FromInstance(Data.Licenses);
            binder.Bind<IRepository<VirtualItemLicense>>().FromInstance(Configs);
            binder.Bind<IRepository<VirtualItemFish>>().FromInstance(Data.Fish);
            binder.Bind<IRepository<TidecallClient.Data.Meta.Store>>().FromInstance(Stores);
            binder.Bind<IProcessPurchaseView>().FromInstance(Runner);
            // Journal and the models bound below read Screen, which is assigned once the
            // ScreenFixture constructor has returned. These bindings therefore have to run after
            // that, not during it.
            binder.Bind<IGameSceneManager>().FromInstance(new RecordingScenes(Journal));
            binder.Bind<TidecallClient.Ui.SubViews.ILureAndLocationLockedSubView>().FromInstance(new Home.Locations.RecordingLockedPopup(Journal));
            binder.Bind<ISceneObjectInstantiationService>().To<Home.Locations.ProjectWideInstantiation>().AsSingle();
            // A new tab model for each request, unlike the models below, which tests and screens
            // share.
            binder.Bind<UI.MVVM.LocationScreen.LicenseTab.LicenseSubViewModel>().To<UI.MVVM.LocationScreen.LicenseTab.LicenseSubViewModel>().AsTransient();
            binder.Bind<UpgradeLicenseViewModel>().FromInstance(Upgrade);
            binder.Bind<LicenseOverviewPopupViewModel>().FromInstance(Overview);
            binder.Bind<LicenseCollectionSubViewModel>().FromInstance(Collection);
            // The view receives the same instance a test reads through Draw, so what one changes
            // the other sees.
            binder.Bind<DrawLicenseViewModel>().FromInstance(Draw);
        }, fixture => Router = new LicenceRouter(fixture), bars: _bars, localization: Localization);
        // The bars are handed over before the journal exists, so they get it here.
        _bars.journal = Journal;
        Screen.Host.Runtime.Log.LineLogged += entry =>
        {
            // The list itself is the lock; a reader that can overlap with logging has to take it
            // as well.
            lock (EngineLines)
            {
                EngineLines.Add(entry.Level + " " + entry.Message);
            }
        };
        // Reads the localization from the host's content. It is separate from Localization, the
        // table filled by hand for the models, and Add gives it to the labels.
        Labels = new LocalizationManager(Screen.Host.Runtime.Content, Screen.Host.Runtime.Preferences, Screen.Host.Runtime.Log);
        // Registered before any layout is built, as Add builds its layouts from this same content.
        Tidecall.Client.Art.ArtContent.Register(Screen.Content);
        Screen.Host.Runtime.SetScreenSize(1080, 1920);
        Canvas = UIObject.Create("Canvas");
        Canvas.AddComponent<Canvas>();
        _testContext = SynchronizationContext.Current;
        // From here on, awaits in test code resume on the host's main thread. A blocking wait
        // therefore completes only if its task never needs that thread. The previous context is
        // kept for Dispose.
        SynchronizationContext.SetSynchronizationContext(Screen.Host.Runtime.MainThread);

        Data.Region("isle", 3, Data.Location("i1", 1, "perch"));
        foreach (var (fish, rarity) in new[] { ("perch", FishRarity.Common), ("roach", FishRarity.Rare), ("pike", FishRarity.Epic), ("cod", FishRarity.Legendary) })
        {
            Data.FishConfig(fish, rarity);
            Home.Entry(fish, "Fish_" + fish, "Fish_" + fish + "_Name");
            // The display name is the id with a capital first letter: "perch" becomes "Perch".
            Localization.Add("Fish_" + fish + "_Name", char.ToUpperInvariant(fish[0]) + fish[1..]);
        }
        // The slots arrive as 3, 0, 2, 1, so code that reads them by position and not by index
        // gives a different result.
        Meadow = Config("license_meadow", "meadow", [(3, "cod", 5, LicenseType.Pro), (0, "perch", 1, LicenseType.Basic),
            (2, "pike", 3, LicenseType.Basic), (1, "roach", 1, LicenseType.Pro)], 100, 200, 300);
        // The last step costs 0 points, which covers a licence with nothing more to collect.
        Config("license_fjord", "fjord", [(0, "cod", 1, LicenseType.Basic)], 500, 0);
        Home.Entry("region_tile_region_isle", "RegionTile_Isle_#VALUE#", "Region_Isle_Name");
        DataFixture.Store(Stores, new TidecallClient.Data.Meta.Store("mainStore", [Product("upgrade_licensemeadow", 1499.9), Product("coins_small", 20)]));
        DataFixture.Store(PlayMode, new global::Gameplay.Domain.Model.PlayModeInfoData { GameMode = GameMode.Casual, LocationId = "m1" });
        // 50 is the draw price that the draw tests expect to see.
        DataFixture.Store(Economy, new TidecallClient.Data.Meta.LicenseEconomyConfig("economy", [], 50));
        Localization.Add("GetProLicenseToUnlock", "Get the Pro licence to unlock").Add("ReachLicenseLevel", "Reach licence level").Add("And", "and");
    }

    /// <summary>
    /// The context the test started with, put back by Dispose.
    /// </summary>
    private readonly SynchronizationContext? _testContext;
    private readonly JournalBars _bars = new();

    /// <summary>
    /// Like the other initialised properties, created before the constructor body runs, so the
    /// bindings there can use it.
    /// </summary>
    public HomeData Home { get; } = new();

    public DataFixture Data => Home.Data;

    /// <summary>
    /// Config stores each licence config here and in the virtual items, so both lookups find the
    /// same object.
    /// </summary>
    public InMemoryRepository<VirtualItemLicense> Configs { get; } = new();

    public InMemoryRepository<TidecallClient.Data.Meta.Store> Stores { get; } = new();

    public InMemoryRepository<PerkConfig> Perks { get; } = new();

    public TableLocalizationManager Localization { get; } = new();

    public LocalizationManager Labels { get; }

    public ScreenFixture Screen { get; }

    public LicenceRouter Router { get; private set; }

    public RecordingRunner Runner { get; } = new();

    /// <summary>
    /// Readable once the constructor has assigned Screen; the same holds for Logs.
    /// </summary>
    public Journal Journal => Screen.Journal;

    public List<string> Logs => Screen.Logger.Lines;

    /// <summary>What the engine's log received: level and message.</summary>
    public List<string> EngineLines { get; } = [];

    public GameObject Canvas { get; }

    public VirtualItemLicense Meadow { get; }

    /// <summary>
    /// Built on first use, because it needs Screen's logger, and then cached so that a test and the
    /// bound screen work on one model.
    /// </summary>
    public UpgradeLicenseViewModel Upgrade => _upgrade ??= Constructed(new UpgradeLicenseViewModel(Configs, Data.Licenses, Screen.Logger, Data.AssetMap,
        Stores, Data.Regions));

    public LicenseOverviewPopupViewModel Overview => _overview ??= Constructed(new LicenseOverviewPopupViewModel(
        new LicenseOverviewItemViewModel.Factory(TileFactory, Configs), Data.Regions, Data.Licenses, Data.AssetMap, Configs, Stores, Screen.Logger));

    public LicenseCollectionSubViewModel Collection => _collection ??= Constructed(new LicenseCollectionSubViewModel(Data.AssetMap, Configs,
        Data.Licenses, Data.Regions, Screen.Logger));

    /// <summary>
    /// A new factory on each read, over the same repositories, so its tiles still see shared data.
    /// </summary>
    public LocationTileSubViewModel.Factory TileFactory => new(Data.Regions, Home.Progress, Data.AssetMap, Home.Tours, Home.TourRecords,
        new UpdatePlayModeInfoDataAction(Home.Factory));

    /// <summary>The backend the draw-licence screen calls, the reload it runs and what that reload brings.</summary>
    public Tidecall.Client.Tests.Actions.RecordingCloudFunctions DrawBackend { get; } = new();

    public List<string> DrawJournal { get; } = [];

    /// <summary>
    /// Cached because the model keeps the reload it was built with: a failure or script set by a
    /// test must land on that instance.
    /// </summary>
    public Tidecall.Client.Tests.Actions.ScriptedReload DrawReload => _drawReload ??= new Tidecall.Client.Tests.Actions.ScriptedReload(DrawJournal);

    /// <summary>The play mode the location screen wrote: casual at "m1" of the meadow.</summary>
    public InMemoryRepository<global::Gameplay.Domain.Model.PlayModeInfoData> PlayMode { get; } = new();

    public InMemoryRepository<TidecallClient.Data.Meta.LicenseEconomyConfig> Economy { get; } = new();

    public IRepositoryFactory DrawRepositories => _drawRepositories ??= new DrawFactory(this);

    /// <summary>
    /// The conversion service and the model use the same repositories, so a licence converted from
    /// a backend answer refers to the data the tests store.
    /// </summary>
    public DrawLicenseViewModel Draw => _draw ??= Constructed(new DrawLicenseViewModel(DrawReload, DrawBackend,
        new TidecallClient.Services.Implementations.DtoConversionService(DrawRepositories, null!, null!), DrawRepositories));

    private DrawLicenseViewModel? _draw;
    private Tidecall.Client.Tests.Actions.ScriptedReload? _drawReload;
    private IRepositoryFactory? _drawRepositories;

    /// <summary>
    /// Gives the draw model the fixture's own repositories where the tests fill or read them, and
    /// an empty one for any other type.
    /// </summary>
    private sealed class DrawFactory(LicenceFixture fixture) : IRepositoryFactory
    {
        /// <summary>
        /// Remembers the repositories made on demand, so a second request for a type gets the same
        /// one, with whatever was stored in it.
        /// </summary>
        private readonly Dictionary<Type, object> _others = [];

        /// <summary>
        /// Chosen by the type's simple name and then cast to the requested type, so an entry added
        /// here must pair the name with a repository of that very type.
        /// </summary>
        public IRepository<T> RepositoryOf<T>() where T : class, IItem => (IRepository<T>)(typeof(T).Name switch
        {
            nameof(InventoryItemLicense) => fixture.Data.Licenses,
            nameof(VirtualItemLicense) => fixture.Configs,
            nameof(VirtualItemFish) => fixture.Data.Fish,
            nameof(VirtualItemBase) => fixture.Data.VirtualItems,
            nameof(Region) => fixture.Data.Regions,
            nameof(PerkConfig) => fixture.Perks,
            nameof(global::Gameplay.Domain.Model.PlayModeInfoData) => fixture.PlayMode,
            nameof(TidecallClient.Data.Meta.LicenseEconomyConfig) => fixture.Economy,
            _ => _others.TryGetValue(typeof(T), out var repository) ? repository : _others[typeof(T)] = new InMemoryRepository<T>(),
        });
    }

    private UpgradeLicenseViewModel? _upgrade;
    private LicenseOverviewPopupViewModel? _overview;
    private LicenseCollectionSubViewModel? _collection;

    /// <summary>
    /// Slots keep the order given. The points become upgrades numbered from 1, so 100, 200, 300
    /// gives upgrade 1 at 100, 2 at 200 and 3 at 300.
    /// </summary>
    public VirtualItemLicense Config(string id, string regionId, (int Index, string Fish, int Level, LicenseType Type)[] slots, params int[] points)
    {
        var config = new VirtualItemLicense(id, regionId, slots.Select(slot => new VirtualItemLicense.PerkSlot(slot.Index, slot.Fish, slot.Level, slot.Type)).ToList(),
            points.Select((value, index) => new VirtualItemLicense.Upgrade(index + 1, value)).ToList(), Data.AssetMap);
        DataFixture.Store(Configs, config);
        // Owned licences look up their config among the virtual items, so storing it in Configs
        // alone would not be enough.
        DataFixture.Store(Data.VirtualItems, config);
        return config;
    }

    /// <summary>The player's licence; each slot given is owned with its coins and points factors (none: no perk of that kind).</summary>
    public InventoryItemLicense Own(string configId, int level, int points = 0, LicenseType type = LicenseType.Basic,
        params (int Index, float? Coins, float? Points)[] slots)
    {
        // Derived from the config, so Own("license_meadow", 2) stores "owned_license_meadow".
        string id = "owned_" + configId;
        // A slot given with neither factor is still owned, just with no perks in it.
        var owned = slots.Select(slot => new LicensePerkSlot(id, slot.Index, Perks_(slot.Coins, slot.Points))).ToList();
        var license = new InventoryItemLicense(Data.VirtualItems, id, "player", configId, level, points, type, owned);
        // Removes the licence with the same id, so calling this twice for one config replaces it,
        // while licences of other configs stay.
        Data.Licenses.DeleteAsync(candidate => candidate.Id == id).AsTask().Wait();
        DataFixture.Store(Data.Licenses, license);
        return license;
    }

    /// <summary>
    /// Yields none, one or two perks, coins before points. As an iterator it runs when the sequence
    /// is read.
    /// </summary>
    private IEnumerable<PerkBase> Perks_(float? coins, float? points)
    {
        if (coins.HasValue)
        {
            yield return new CatchCoinsAddPerk(Perks, "coins_add", coins);
        }
        if (points.HasValue)
        {
            yield return new CatchPointsAddPerk(Perks, "points_add", points);
        }
    }

    /// <summary>
    /// Sold for virtual currency, with the cost in gems, so 1499.9 is a price with a fraction that
    /// a screen has to present.
    /// </summary>
    public StoreProduct Product(string id, double cost) =>
        new(id, id, Data.AssetMap, new StoreProduct.CostInformationType(cost, "currency_gems"), [], null, StoreProduct.PaymentTypeType.VirtualCurrency, null);

    /// <summary>
    /// Hands over analytics and the logger before anyone uses the model. With the screen's logger,
    /// exceptions the model handles can be read from Screen.Logger.
    /// </summary>
    private T Constructed<T>(T model) where T : ViewModel
    {
        model.Construct(new Tidecall.Client.Tests.Fishing.Machine.RecordingAnalytics(), Screen.Logger);
        return model;
    }

    /// <summary>Builds a layout under the canvas with the game's English texts and lets it start.</summary>
    public T Add<T>(ViewLayout<T> layout) where T : Displayable, new()
    {
        var view = layout.Build(Screen.Content);
        // Inactive labels are included because panels hidden at first show their texts later. The
        // manager is set before the view joins the canvas, so labels have it when they start.
        foreach (var label in view.GameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true))
        {
            label.Manager = Labels;
        }
        view.Transform.SetParent(Canvas.Transform, worldPositionStays: false);
        // The canvas enters the scene with the first view; later views join the canvas already
        // there.
        if (Canvas.Scene == null)
        {
            Screen.Scene.Add(Canvas);
        }
        // Two frames let the new view start before a test touches it.
        Step(2);
        return view;
    }

    /// <summary>Runs <paramref name="work"/> on the main thread in a frame and steps until it is done.</summary>
    public void OnMain(Func<Task> work)
    {
        var done = Screen.Host.Runtime.RunOnMainThread(work);
        // Frames have to be stepped while waiting, because the work continues on the main thread;
        // simply blocking here would stop it from finishing.
        Screen.Host.RunUntil(() => done.IsCompleted, timeoutSeconds: 30);
        // Rethrows the work's own exception without an AggregateException, which tests that assert
        // on the type rely on. The frames below are then not stepped.
        done.GetAwaiter().GetResult();
        Step(3);
    }

    /// <summary>
    /// The block returns a task, so the call goes to the Func&lt;Task&gt; overload and not back to
    /// this one.
    /// </summary>
    public void OnMain(Action work) => OnMain(() =>
    {
        work();
        return Task.CompletedTask;
    });

    /// <summary>
    /// A frame is a sixtieth of a second, so 30 frames are half a second.
    /// </summary>
    public void Step(int frames = 1) => Screen.Host.Step(1f / 60f, frames);

    public void Dispose()
    {
        // Restored before the host is disposed, so the test thread is not left posting to a main
        // thread that has gone.
        SynchronizationContext.SetSynchronizationContext(_testContext);
        Screen.Dispose();
    }
}

/// <summary>The router as the licence screens use it: it journals each request and prepares a registered screen as the real one does.</summary>
internal sealed class LicenceRouter(ScreenFixture fixture) : ViewManager(fixture.Logger, new TableLocalizationManager(), fixture.Host.Runtime.Scenes, BackKey.Get(fixture.Host.Runtime))
{
    /// <summary>
    /// Filled through Provide alone; the router finds a view here by the type asked for.
    /// </summary>
    private readonly List<object> _registered = [];

    public override async Task<TView?> ExecuteThenShowAsync<TView>(BackstackRequestType type, Func<TView, Task>? preShowAction, bool hidePreviousView = true)
        where TView : class
    {
        // Journaled before the lookup, so the request is recorded even when no such view was
        // provided.
        fixture.Journal.Add($"prepare and show {typeof(TView).Name} {type} hide={hidePreviousView}");
        if (_registered.OfType<TView>().FirstOrDefault() is not { } view)
        {
            // A caller has to cope with null, the answer for each view type that was not provided.
            return null;
        }
        if (preShowAction != null)
        {
            // Awaited before the view is returned, so a failure while preparing it reaches the
            // caller. The view is then handed back without being shown.
            await preShowAction(view);
        }
        return view;
    }

    /// <summary>
    /// Does not call the base method, so no screen is closed and the journal line is the whole
    /// effect.
    /// </summary>
    public override void GoBack() => fixture.Journal.Add("go back");

    public override Task ShowLocalizedContextualMessageAsync(string localizationKey)
    {
        // Records the key and not a translated text, as in "message DrawLicense_TakeFailed".
        fixture.Journal.Add("message " + localizationKey);
        return Task.CompletedTask;
    }

    /// <summary>Makes a screen the router hands out; the screens under test register themselves too, but are not prepared by this.</summary>
    public void Provide(object view) => _registered.Add(view);
}

/// <summary>The purchase runner as a buying screen sees it: it journals each purchase and answers as told.</summary>
internal sealed class RecordingRunner : IProcessPurchaseView
{
    public List<string> Purchases { get; } = [];

    /// <summary>
    /// The result of a purchase while Pending is null; once Pending is set, its own result counts.
    /// </summary>
    public bool Answer { get; set; } = true;

    /// <summary>Completed by the test to let a purchase finish; a finished one by default.</summary>
    public TaskCompletionSource<bool>? Pending { get; set; }

    /// <summary>
    /// Throws, so a screen that takes the free-pack path by mistake fails its test.
    /// </summary>
    public Task ProcessFreePackAsync(StoreProduct product) => throw new NotSupportedException();

    public Task<bool> ProcessPaidPurchaseAsync(StoreProduct product, ProductType productType, bool showRewardScreen)
    {
        // Recorded before the result is awaited, so a test can see the purchase while it is still
        // pending.
        Purchases.Add($"{product.ProductId} {productType} reward={showRewardScreen}");
        // Pending is read at the moment of the call, so a test must set it before the purchase
        // starts.
        return Pending?.Task ?? Task.FromResult(Answer);
    }

    public ObjectContext? LocalContext => null;

    /// <summary>
    /// Stays false even after Show, since the calls that show and hide do nothing here.
    /// </summary>
    public bool IsVisible() => false;

    public void AddViewComponent(IViewComponent viewComponent)
    {
    }

    public void RemoveViewComponent(IViewComponent viewComponent)
    {
    }

    public void Show()
    {
    }

    public void Hide()
    {
    }

    public void InstantShow()
    {
    }

    public void InstantHide()
    {
    }

    public Task ShowAsync() => Task.CompletedTask;

    public Task HideAsync() => Task.CompletedTask;

    public void UpdateView()
    {
    }
}

/// <summary>The level-up screen as the licence purchase opens it: it journals what it was given.</summary>
internal sealed class RecordingLevelUp(Journal journal) : ILeveledUpView
{
    /// <summary>
    /// Null until the level-up screen has been given its data.
    /// </summary>
    public UpgradeData? Data { get; private set; }

    public Task SetLevelUpDataAsync(UpgradeData upgradeData, LeveledUpCalledFrom calledFrom)
    {
        // Kept before the region is read, so it can still be examined when the next line throws.
        Data = upgradeData;
        // A licence purchase must report exactly one region: none or several make Single throw,
        // and so does a missing list.
        var region = upgradeData.UnlockedRegions!.Single();
        journal.Add($"level up {calledFrom} {region.LicenseInfo.LicenseTypeLocalizationKey} {region.RegionImageAddressableKey}");
        return Task.CompletedTask;
    }

    public ObjectContext? LocalContext => null;

    /// <summary>
    /// Visibility is not tracked: what a test can check is the journal line and Data.
    /// </summary>
    public bool IsVisible() => false;

    public void AddViewComponent(IViewComponent viewComponent)
    {
    }

    public void RemoveViewComponent(IViewComponent viewComponent)
    {
    }

    public void Show()
    {
    }

    public void Hide()
    {
    }

    public void InstantShow()
    {
    }

    public void InstantHide()
    {
    }

    public Task ShowAsync() => Task.CompletedTask;

    public Task HideAsync() => Task.CompletedTask;

    public void UpdateView()
    {
    }
}
