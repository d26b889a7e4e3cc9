/*
 * Sets up the scene in which the store's views are tested, with the store's view models and
 * actions bound over in-memory data and with doubles for purchases, confirmations, pack contents
 * and time. A test seeds data with Product, Item or Store, builds a view with Add, acts through
 * Run, and advances frames with Step or Until. The doubles are exposed as properties, so a test
 * sets their answers before acting and reads their records afterwards. Server time and device time
 * are two separate clocks that start at the same instant.
 */
using BackendAPI.Infrastructure;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Fishing.Machine;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM;

namespace Tidecall.Client.Tests.Screens.Store;

/// <summary>
/// The store's parts in a headless menu scene over in-memory repositories: a recording purchase runner, a recording
/// buy confirmation, a server clock the test moves and ticks, and a router that runs modal steps at once and
/// records the confirmation questions. Products are added with <see cref="Product"/>.
/// </summary>
internal sealed class StoreFixture : IDisposable
{
    /// <summary>
    /// One frame at 60 per second, so Step(3) advances the scene by 0.05 seconds.
    /// </summary>
    public const float Frame = 1f / 60f;

    public StoreFixture(Action<Binder>? bind = null)
    {
        // Property initialisers run before the constructor's body, so the repositories, doubles
        // and clocks used in these callbacks already exist. Router is the exception: it needs the
        // screen fixture and is set by the second callback.
        Screens = new ScreenFixture(binder =>
        {
            binder.Bind<IRepositoryFactory>().FromInstance(Repositories);
            // The type is written in full because the plain name Store means the enclosing
            // namespace here. The view models get the same repository that the Stores property
            // exposes, so they read what a test seeds.
            binder.Bind<IRepository<TidecallClient.Data.Meta.Store>>().FromInstance(Stores);
            binder.Bind<IRepository<InventoryItemPowerUp>>().FromInstance(Repositories.RepositoryOf<InventoryItemPowerUp>());
            binder.Bind<IProcessPurchaseView>().FromInstance(Runner);
            binder.Bind<IPurchaseConfirmationPopupViewComponent>().FromInstance(Confirmation);
            // Code that asks for a TimeProvider gets the device clock; server time comes from
            // Clock, handed to the screen fixture below.
            binder.Bind<TimeProvider>().FromInstance(DeviceClock);
            binder.Bind<DefaultTrueLifeCycleStatusResolver>().AsTransient();
            // Transient because the model holds one tile's product id. A shared instance would let
            // one tile's SetProductId change what another tile loads.
            binder.Bind<ProductSubViewModel<DefaultTrueLifeCycleStatusResolver>>().AsTransient();
            binder.Bind<GetLurePackProductInfoAction>().FromInstance(PackInfo);
            binder.Bind<ResetStoreNavigationDataAction>().AsTransient();
            binder.Bind<StoreViewModel>().AsSingle();
            binder.Bind<StoreFreePackSubViewModel>().AsSingle();
            binder.Bind<StoreOfferSubViewModel>().AsSingle();
            binder.Bind<CrateInfoPopupSubViewModel>().AsSingle();
            binder.Bind<StorePowerUpPackSubViewModel>().AsSingle();
            binder.Bind<PowerUpProductInfoPopupSubViewModel>().AsSingle();
            binder.Bind<OfferViewComponent.Factory>().AsSingle();
            // The season pass section's tile: no season runs unless a test adds one.
            binder.Bind<IRepository<InventoryItemSeasonPassSubscription>>().FromInstance(Repositories.RepositoryOf<InventoryItemSeasonPassSubscription>());
            binder.Bind<IRepository<TidecallClient.Data.Runtime.LiveOpEvents.LiveOpSeason>>()
                .FromInstance(Repositories.RepositoryOf<TidecallClient.Data.Runtime.LiveOpEvents.LiveOpSeason>());
            binder.Bind<Tidecall.Client.Screens.Ranked.SeasonPass.ISeasonPassRewardService>().FromMethod(_ => new Tidecall.Client.Screens.Ranked.SeasonPass.SeasonPassRewardService(
                Repositories.RepositoryOf<InventoryItemSeasonPassSubscription>(),
                Repositories.RepositoryOf<TidecallClient.Data.Runtime.LiveOpEvents.LiveOpSeason>(), Items)).AsSingle();
            binder.Bind<Tidecall.Client.Screens.Ranked.SeasonPass.SeasonPassProductSubViewModel>().AsTransient();
            binder.Bind<TidecallClient.Services.ITimerService>().FromInstance(new Tidecall.Client.Tests.Screens.Home.RecordingTimers(new Journal()));
            // Made by a method because it needs the Application of the EngineRuntime, which is
            // resolved from the container.
            binder.Bind<CrateInfoPage>().FromMethod(resolver => new CrateInfoPage(resolver.Resolve<EngineRuntime>().Application,
                new EnvironmentConfiguration { GameSiteAddress = "https://tidecall.example.org/" })).AsSingle();
            // Runs after the fixture's own bindings, so a test can add to them.
            bind?.Invoke(binder);
        }, fixture => Router = new StoreRouter(fixture), localization: Texts) { ServerTime = Clock };
        // Add builds layouts from this same content, so the art has to be registered before the
        // first of them.
        Tidecall.Client.Art.ArtContent.Register(Screens.Content);
        Screens.Host.Step();
    }

    public ScreenFixture Screens { get; }

    public MemoryRepositories Repositories { get; } = new();

    /// <summary>
    /// Looked up again on each access, which relies on RepositoryOf giving the same repository for
    /// the same type.
    /// </summary>
    public IRepository<TidecallClient.Data.Meta.Store> Stores => Repositories.RepositoryOf<TidecallClient.Data.Meta.Store>();

    public IRepository<AssetMapEntry> AssetMap => Repositories.RepositoryOf<AssetMapEntry>();

    public IRepository<VirtualItemBase> Items => Repositories.RepositoryOf<VirtualItemBase>();

    public RecordingRunner Runner { get; } = new();

    /// <summary>What every lure pack holds for the player, as the test sets it.</summary>
    public ScriptedPackInfo PackInfo { get; } = new();

    public RecordingConfirmation Confirmation { get; } = new();

    public ServerClock Clock { get; } = new();

    /// <summary>
    /// Starts level with the server clock, but Clock.Tick does not move it; a test that needs both
    /// to advance must move both.
    /// </summary>
    public FakeTimeProvider DeviceClock { get; } = new(DateTimeOffset.FromUnixTimeMilliseconds(ServerClock.Start));

    public Translations Texts { get; } = new();

    public StoreRouter Router { get; private set; } = null!;

    public RecordingLogger Logger => Screens.Logger;

    /// <summary>
    /// The products added so far, in order. The main store is rebuilt from this list after each
    /// addition.
    /// </summary>
    private readonly List<StoreProduct> _products = [];

    /// <summary>A product of the main store granting <paramref name="amount"/> of <paramref name="itemId"/>, for a cost in gems or for real money.</summary>
    public StoreProduct Product(string id, string itemId, int amount, double? gems = null, params (string ItemId, int Amount)[] more) =>
        Product(id, itemId, amount, gems, "currency_gems", more);

    /// <summary>A product of the main store granting <paramref name="amount"/> of <paramref name="itemId"/> for a cost in coins.</summary>
    public StoreProduct CoinProduct(string id, string itemId, int amount, double coins) => Product(id, itemId, amount, coins, "currency_coins", []);

    /// <summary>
    /// A null cost makes a product for real money without cost information; any other cost makes it
    /// a virtual-currency product. For example, "coins_large" granting 25000 "currency_coins" for
    /// 150 gets a cost of 150 "currency_gems", the picture key "Product_coins_large" and the name
    /// key "coins_large_Name".
    /// </summary>
    private StoreProduct Product(string id, string itemId, int amount, double? cost, string currency, (string ItemId, int Amount)[] more)
    {
        // Holds the cost in whichever currency was passed, so a coin price goes through it as
        // well.
        double? gems = cost;
        // The references below look items up in Items, so the items are created first. Item skips
        // an id it already knows, which lets several products grant the same one.
        Item(itemId);
        foreach (var (other, _) in more)
        {
            Item(other);
        }
        // Nothing here checks for a repeated id, as Item does, so give each product an id of its
        // own.
        Store(AssetMap, new AssetMapEntry(id, "Product_" + id, id + "_Name", null, null, null));
        // The main item comes first, followed by the extra ones in the order given.
        var references = new[] { new VirtualItemReference(Items, amount, itemId) }.Concat(more.Select(item => new VirtualItemReference(Items, item.Amount, item.ItemId)));
        var product = new StoreProduct(id, id, AssetMap, gems is { } price ? new StoreProduct.CostInformationType(price, currency) : null,
            references.ToList(), null, gems == null ? StoreProduct.PaymentTypeType.RealCurrency : StoreProduct.PaymentTypeType.VirtualCurrency, null);
        _products.Add(product);
        // Replaces the store instead of editing it. The loop runs over a copy because it deletes
        // from the repository it reads. It removes every store, so a test that wants a second one
        // must add it after its last product.
        foreach (var store in Stores.Get(_ => true).ToList())
        {
            Stores.DeleteAsync(store).AsTask().Wait();
        }
        // The store gets a copy of the list, so products added later do not appear in a store
        // object that was already handed out.
        Stores.CreateAsync(new TidecallClient.Data.Meta.Store("mainStore", _products.ToList())).AsTask().Wait();
        return product;
    }

    /// <summary>An item configuration: a lure pack for ids beginning "lurepack", a power-up for "powerup", else a currency.</summary>
    public void Item(string id)
    {
        // Makes the call repeatable: a known id leaves both the item and its asset entry as they
        // were.
        if (Items.Get(item => item.Id == id).Any())
        {
            return;
        }
        Store(AssetMap, new AssetMapEntry(id, "Item_" + id, id + "_Name", null, null, null));
        // The id's prefix picks the class, compared by ordinal value and case: "lurepack_basic"
        // becomes a lure pack and "currency_coins" a currency. An id with neither known prefix
        // also becomes a currency, so a misspelt prefix raises no error.
        VirtualItemBase item = id.StartsWith("lurepack", StringComparison.Ordinal) ? new VirtualItemLurePack(id, null, null, AssetMap)
            : id.StartsWith("powerup", StringComparison.Ordinal) ? new VirtualItemPowerUp(id, null, null, [], AssetMap)
            : new VirtualItemCurrency(id, AssetMap);
        Store(Items, item);
    }

    /// <summary>
    /// Blocks until the item is stored, so the next line of a test can rely on it.
    /// </summary>
    public static void Store<T>(IRepository<T> repository, T item) where T : class, IItem => repository.CreateAsync(item).AsTask().Wait();

    /// <summary>Builds the layout on a page of the reference canvas's size and brings it to life in the scene.</summary>
    public TView Add<TView>(UI.MVVM.Layout.ViewLayout<TView> layout) where TView : Displayable, new()
    {
        var page = UIObject.Create("Page");
        page.GetRectTransform().Set(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero,
            System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1080f, 1920f));
        var view = layout.Build(Screens.Content);
        // The view is attached before its page enters the scene, so both arrive together. Without
        // keeping the world position, the view keeps the layout's placement relative to the page.
        view.Transform.SetParent(page.Transform, worldPositionStays: false);
        Screens.Scene.Add(page);
        // Gives the view two frames to start up. Tests set popups, callbacks and factories on it
        // after this returns and before they show it.
        Step(2);
        return view;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame and hands back its task.</summary>
    public Task Run(Action action)
    {
        var task = Screens.Host.Runtime.RunOnMainThread(() =>
        {
            action();
            return Task.CompletedTask;
        });
        // The queued action needs a frame to run in, so one is stepped here. Work that the action
        // merely starts may take longer; wait for that with Until.
        Step();
        return task;
    }

    public void Until(Func<bool> condition, double seconds = 20) => Screens.Host.RunUntil(condition, seconds);

    public void Step(int frames = 1) => Screens.Host.Step(Frame, frames);

    public void Dispose() => Screens.Dispose();

    /// <summary>The server clock: it stands still until a test moves it, and ticks when asked.</summary>
    internal sealed class ServerClock : ITimeSynchronizationService
    {
        /// <summary>
        /// In milliseconds since the Unix epoch, as the conversion to a date below reads it.
        /// </summary>
        public const long Start = 1_800_000_000_000;

        /// <summary>
        /// Setting this, or calling InitializeTime, changes the time silently; listeners hear of a
        /// change through Tick.
        /// </summary>
        public long Now { get; set; } = Start;

        public void InitializeTime(long serverTime) => Now = serverTime;

        public long CurrentTimeStamp => Now;

        public DateTime CurrentDateTimeUtc => DateTimeOffset.FromUnixTimeMilliseconds(Now).UtcDateTime;

        public Action<long>? OnTimerTick { get; set; }

        public void Tick(long milliseconds)
        {
            // The time moves before the listener is called, so a listener that reads
            // CurrentTimeStamp sees the same value it was passed. It runs inside the test's own
            // call.
            Now += milliseconds;
            OnTimerTick?.Invoke(Now);
        }
    }

    /// <summary>Translations that are the keys themselves, except those a test sets.</summary>
    internal sealed class Translations : ILocalizationManager
    {
        private readonly Dictionary<string, string> _texts = [];

        public void Add(string key, string text) => _texts[key] = text;

        public string GetTranslationForLanguage(string localizationKey, string languageCode) => GetTranslation(localizationKey);

        /// <summary>
        /// Falling back to the key lets a test assert on keys such as "coins_large_Name" without
        /// setting up any text.
        /// </summary>
        public string GetTranslation(string localizationKey) => _texts.GetValueOrDefault(localizationKey, localizationKey);

        public void ChangeLanguage(string languageCode)
        {
        }
    }

    /// <summary>The router with the modal layer's queue reduced to running each step at once; it records the questions asked.</summary>
    internal sealed class StoreRouter(ScreenFixture fixture) : ViewManager(fixture.Logger, new Translations(), fixture.Host.Runtime.Scenes, BackKey.Get(fixture.Host.Runtime))
    {
        public List<string> Questions { get; } = [];

        /// <summary>
        /// False until set, so a question is declined by default. The purchase confirmation's
        /// double starts the other way round.
        /// </summary>
        public bool Answer { get; set; }

        /// <summary>
        /// Hands back the action's own task and ignores the popup, so its result or failure reaches
        /// the caller directly.
        /// </summary>
        public override Task<T> ShowModalPopupAsync<T>(IPopupViewComponent viewComponent, Func<Task<T>> action) => action();

        public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey, string? confirmButtonLocalizationKey = null,
            string? declineButtonLocalizationKey = null, ConfirmPopupStyle style = ConfirmPopupStyle.Default)
        {
            // A missing decline key is written as "-", while a missing confirm key leaves an empty
            // text between two spaces.
            Questions.Add($"{headerLocalizationKey} {bodyLocalizationKey} {confirmButtonLocalizationKey} {declineButtonLocalizationKey ?? "-"} {style}");
            return Task.FromResult(Answer);
        }
    }

    /// <summary>The lure-pack content the screens ask for: the test's answer, counted.</summary>
    internal sealed class ScriptedPackInfo() : GetLurePackProductInfoAction(new MemoryRepositories())
    {
        public LurePackInfoData Answer { get; set; } = new(10, 3, 1, 0);

        public int Asked { get; private set; }

        public override Task<LurePackInfoData> ExecuteAsync(VirtualItemLurePack lurePackConfig)
        {
            // The method is not async, so a null pack throws straight to the caller, before the
            // request is counted.
            ArgumentNullException.ThrowIfNull(lurePackConfig);
            Asked++;
            return Task.FromResult(Answer);
        }
    }

    /// <summary>The purchase runner: it records each call and completes when the test says so.</summary>
    internal sealed class RecordingRunner : IProcessPurchaseView
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Starts out completed, so a purchase ends at once unless the test has called HoldNext
        /// beforehand.
        /// </summary>
        public TaskCompletionSource Pending { get; private set; } = Completed();

        /// <summary>
        /// Purchases begun from now on wait until the test completes Pending. The option keeps the
        /// waiting code from resuming inside the test's SetResult call, so a test must then wait
        /// for the outcome with Until.
        /// </summary>
        public void HoldNext() => Pending = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        public async Task<bool> ProcessPaidPurchaseAsync(StoreProduct product, ProductType productType, bool showRewardScreen)
        {
            // Recorded before the wait, so a held purchase is already visible in Calls. Once
            // released normally it reports success.
            Calls.Add($"paid {product.Id} {productType} {showRewardScreen}");
            await Pending.Task;
            return true;
        }

        public async Task ProcessFreePackAsync(StoreProduct product)
        {
            Calls.Add($"free {product.Id}");
            await Pending.Task;
        }

        /// <summary>
        /// Static because the initialiser of Pending calls it, and an initialiser cannot use
        /// instance methods.
        /// </summary>
        private static TaskCompletionSource Completed()
        {
            var done = new TaskCompletionSource();
            done.SetResult();
            return done;
        }

        public bool IsVisible() => false;

        public ObjectContext? LocalContext => null;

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

    /// <summary>The buy confirmation: it records what it was asked to show and answers as the test says.</summary>
    internal sealed class RecordingConfirmation : IPurchaseConfirmationPopupViewComponent
    {
        private readonly Transform _root = new GameObject("Confirmation").Transform;

        public List<string[]> Asked { get; } = [];

        /// <summary>
        /// True until set, so a test reaches the purchase without further setup and has to opt in
        /// to a refusal.
        /// </summary>
        public bool Answer { get; set; } = true;

        public Task<bool> ConfirmAsync(string productNameLocalizationKey, string productImageAddressableKey, string productCurrencyIconAddressableKey,
            string productAmount, string productCurrencyCostIconAddressableKey, string productCurrencyCost)
        {
            // Kept in parameter order because tests read by position: index 2 is the currency
            // icon, 3 the amount and 5 the cost.
            Asked.Add([productNameLocalizationKey, productImageAddressableKey, productCurrencyIconAddressableKey, productAmount,
                productCurrencyCostIconAddressableKey, productCurrencyCost]);
            return Task.FromResult(Answer);
        }

        public Transform GetMovableTransform() => _root;

        public string? Tag => null;

        public void InitializeViewComponent()
        {
        }

        public bool IsVisible() => false;

        public void Dispose()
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
}
