using Assets.Scripts.Helpers.Timers;
using BackendAPI.Services_Abstraction;
using Helpers.Challenges;
using Helpers.Challenges.Handlers;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Screens.Gameplay;
using Tidecall.Client.Tests.Screens.Home;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Services;
using UI.MVVM;
using UI.MVVM.Layout;
using UI.MVVM.SeasonPassScreen;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

/// <summary>A server clock the test moves by hand.</summary>
internal sealed class SteppedServerClock(DateTime now) : ITimeSynchronizationService
{
    public DateTime Now { get; set; } = now;

    /// <summary>
    /// Ignored on purpose of the test clock: time changes through Now alone, and the timestamp and
    /// the UTC date are both read from it, so they agree.
    /// </summary>
    public void InitializeTime(long serverTime)
    {
    }

    public long CurrentTimeStamp => TimerHelper.ToTimestamp(Now);

    public DateTime CurrentDateTimeUtc => Now;

    public Action<long>? OnTimerTick { get; set; }
}

/// <summary>The reward track as the rewards tab drives it, journalled.</summary>
internal sealed class RecordingRewardList(Journal journal) : ISeasonPassRewardListView
{
    /// <summary>
    /// Writes the slot indices rather than a count, so a test sees the order of the rows and
    /// whether the bank row is among them.
    /// </summary>
    public void SetModels(IReadOnlyList<SeasonPassRewardViewModel> models) =>
        journal.Add("rows " + string.Join(",", models.Select(model => model.SlotIndex)));

    public void UpdateViewModels() => journal.Add("refresh rows");

    public void ScrollToRow(int rowIndex) => journal.Add("scroll to " + rowIndex);
}

/// <summary>The pass purchase popup as the header opens and closes it, journalled.</summary>
internal sealed class RecordingPurchasePopup(Journal journal) : ISeasonPassProductInfoPopup
{
    /// <summary>
    /// Completes at once with neither product nor type, so the caller carries on without a wait.
    /// Whatever a purchase should have changed must be in the records beforehand.
    /// </summary>
    public Task<(TidecallClient.Data.Meta.StoreProduct? Product, Tidecall.Client.Screens.Store.ProductType? Type)> ShowAndAwaitPurchaseAsync(bool runPurchase)
    {
        journal.Add("purchase popup run=" + runPurchase);
        return Task.FromResult<(TidecallClient.Data.Meta.StoreProduct?, Tidecall.Client.Screens.Store.ProductType?)>((null, null));
    }

    public void InstantHide() => journal.Add("purchase popup hidden");
}

/// <summary>The router of the season pass: confirmations are journalled and answered yes, modal popups run their action at once.</summary>
internal sealed class SeasonPassRouter(ScreenFixture screens, ILocalizationManager localization) : TileRouter(screens, localization)
{
    private readonly Journal _journal = screens.Journal;

    public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey, string? confirmButtonLocalizationKey = null,
        string? declineButtonLocalizationKey = null, ConfirmPopupStyle style = ConfirmPopupStyle.Default)
    {
        // A missing decline key is written as "-", which keeps a popup with one button apart from
        // one with two in the journal.
        _journal.Add($"popup {headerLocalizationKey}/{bodyLocalizationKey}/{confirmButtonLocalizationKey}/{declineButtonLocalizationKey ?? "-"}");
        return Task.FromResult(true);
    }

    /// <summary>
    /// The popup is not shown; its action's task is handed back as it is, so its result or
    /// exception reaches the caller. The sub view must be a Component, as its name is what gets
    /// journalled.
    /// </summary>
    public override Task<T> ShowModalPopupAsync<T>(IPopupSubView subView, Func<Task<T>> action)
    {
        _journal.Add("modal " + ((Component)subView).Name);
        return action();
    }
}

/// <summary>
/// The reward screen, journalled: "reward screen N" for a presentation of N rewards (none for no record); a test
/// may hold the presentation open with <see cref="Holding"/>.
/// </summary>
internal sealed class RecordingRewardScreen(Journal journal) : Tidecall.Client.Screens.Store.IRewardScreenView
{
    /// <summary>
    /// Null lets a presentation finish at once. Set it before the screen opens, then complete it to
    /// let the waiting caller go on.
    /// </summary>
    public TaskCompletionSource? Holding { get; set; }

    public Tidecall.Engine.Injection.ObjectContext? LocalContext => null;

    public bool IsVisible() => false;

    public Task AwaitRewardsCollectedAsync()
    {
        journal.Add("await reward screen");
        return Holding?.Task ?? Task.CompletedTask;
    }

    public void CancelRewardSequence()
    {
    }

    public async Task ShowAndAwaitRewardsCollectedAsync(BackendAPI.Domain.Entities.RewardScreenData? rewardScreenData)
    {
        // Journalled before the wait, so a test holding the screen open can already see that it
        // was opened and with how many rewards.
        journal.Add("reward screen " + (rewardScreenData?.Rewards.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"));
        if (Holding != null)
        {
            await Holding.Task;
        }
    }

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

/// <summary>
/// The season pass's views over <see cref="SeasonPassFixture"/>'s records and an action fixture's store: the
/// journalling router, bars and countdowns, a server clock at 23:59 UTC, the game's own English texts, and the
/// header's and the challenges' view models as instances the tests drive.
/// </summary>
internal sealed class SeasonPassScreenFixture : IDisposable
{
    /// <summary>
    /// One minute before midnight UTC, so moving the clock on by more than 60 seconds crosses into
    /// the next day.
    /// </summary>
    public static readonly DateTime Now = new(2026, 3, 10, 23, 59, 0, DateTimeKind.Utc);

    /// <summary>
    /// Field initialisers run before the constructor body, so this catches the context in force
    /// before the constructor replaces it. Dispose puts it back.
    /// </summary>
    private readonly SynchronizationContext? _testContext = SynchronizationContext.Current;
    private readonly GameObject _canvas;

    public SeasonPassScreenFixture()
    {
        // Reload comes first because the claim and challenge actions below are handed it. Season,
        // Actions and Reloads have initialisers and so exist already.
        Reload = new ScriptedReload(Reloads);
        Header = new SeasonPassSubViewModel(Season.Subscriptions, Season.Seasons, Season.Service());
        Header.Construct(new NoAnalytics(), new RecordingLogger());
        ScreenModel = new SeasonPassViewModel(Season.Subscriptions, Season.Seasons, Season.Service(),
            new ClaimSeasonPassRewardAction(Actions.Backend, Actions.Factory, Reload, Actions.Conversion));
        ScreenModel.Construct(new NoAnalytics(), new RecordingLogger());
        Rows = new SeasonPassRewardViewModel.Factory(Season.Subscriptions, Season.Seasons, new GetLurePackProductInfoAction(Actions.Factory),
            new ClaimSeasonPassRewardAction(Actions.Backend, Actions.Factory, Reload, Actions.Conversion), Season.Service());
        ClaimPopupModel = new ClaimPreviousSeasonRewardViewModel(Season.Service());
        ClaimPopupModel.Construct(new NoAnalytics(), new RecordingLogger());
        Challenges = new ChallengesViewModel(Actions.Factory,
            new GiveChallengeRewardAction(Actions.Backend, Actions.Factory, Reload, Actions.Conversion), Reload, Replacer);
        Challenges.Construct(new NoAnalytics(), new RecordingLogger());
        // The screen needs the bars and the bars need the screen's journal, so they are created
        // without one and given it right after the screen exists.
        var bars = new JournalBars();
        // The bindings read Timers, RewardScreen and Purchases, which reach the journal through
        // Screen. This callback therefore depends on Screen being assigned by the time it runs.
        Screen = new ScreenFixture(binder =>
        {
            binder.Bind<ITimerService>().FromInstance(Timers);
            binder.BindInterfacesAndSelfTo<Tidecall.Engine.Injection.ContainerInstantiationService>().AsSingle();
            // Bound as instances, so a value a test sets on Header or Challenges reaches the views
            // that were injected with them. The transient bindings below give each resolve its own
            // object instead.
            binder.Bind<SeasonPassSubViewModel>().FromInstance(Header);
            binder.Bind<SeasonPassViewModel>().FromInstance(ScreenModel);
            binder.Bind<DefaultTrueLifeCycleStatusResolver>().To<DefaultTrueLifeCycleStatusResolver>().AsTransient();
            binder.Bind<TabHeaderSubViewModel<DefaultTrueLifeCycleStatusResolver>>().To<TabHeaderSubViewModel<DefaultTrueLifeCycleStatusResolver>>()
                .AsTransient();
            binder.Bind<ChallengesViewModel>().FromInstance(Challenges);
            binder.Bind<IChallengeDescriptionTokenReplacer>().FromInstance(Replacer);
            binder.Bind<SeasonPassRewardViewModel.Factory>().FromInstance(Rows);
            binder.Bind<IRepository<TidecallClient.Data.Runtime.LiveOpEvents.LiveOpSeason>>().FromInstance(Season.Seasons);
            binder.Bind<IRepository<TidecallClient.Data.Runtime.Inventory.InventoryItemSeasonPassSubscription>>().FromInstance(Season.Subscriptions);
            binder.Bind<ISeasonPassRewardService>().FromInstance(Season.Service());
            binder.Bind<Tidecall.Client.Screens.Store.IRewardScreenView>().FromInstance(RewardScreen);
            binder.Bind<ClaimPreviousSeasonRewardViewModel>().FromInstance(ClaimPopupModel);
            binder.Bind<SeasonPassProductSubViewModel>().To<SeasonPassProductSubViewModel>().AsTransient();
            binder.Bind<Tidecall.Client.Screens.Store.Purchase.IProcessPurchaseView>().FromInstance(Purchases);
            binder.Bind<IRepository<TidecallClient.Data.Meta.Store>>().FromInstance(Actions.Of<TidecallClient.Data.Meta.Store>());
            binder.Bind<Tidecall.Client.Screens.Store.ProductSubViewModel<DefaultTrueLifeCycleStatusResolver>>()
                .To<Tidecall.Client.Screens.Store.ProductSubViewModel<DefaultTrueLifeCycleStatusResolver>>().AsTransient();
            // Built when first asked for, because the layout needs the screen's content; AsSingle
            // then keeps that one popup for later requests.
            binder.Bind<Tidecall.Client.Screens.Store.Purchase.IPurchaseConfirmationPopupViewComponent>()
                .FromMethod(_ => new Tidecall.Client.Screens.Store.Purchase.PurchaseConfirmationPopupLayout().Build(Screen!.Content)).AsSingle();
        }, fixture => new SeasonPassRouter(fixture, new Data.TableLocalizationManager()), bars: bars) { ServerTime = ServerClock };
        bars.journal = Journal;
        // The labels need the host's content, preferences and log, so they come after the screen.
        // The rarity handler was already handed to the replacer and gets its texts here, before
        // any view is added.
        Labels = new LocalizationManager(Screen.Host.Runtime.Content, Screen.Host.Runtime.Preferences, Screen.Host.Runtime.Log);
        RarityHandler.Construct(Labels);
        Tidecall.Client.Art.ArtContent.Register(Screen.Content);
        Screen.Host.Runtime.SetScreenSize(1080, 1920);
        // The rows are made through the menu scene's container, as in the game.
        Screen.Scene.Add(new GameObject("SceneContext")).AddComponent<Tidecall.Engine.Injection.SceneContext>();
        _canvas = UIObject.Create("Canvas");
        _canvas.AddComponent<Canvas>();
        // Done last, so that a test's awaits from here on resume on the runtime's main thread.
        // They then need stepped frames to continue.
        SynchronizationContext.SetSynchronizationContext(Screen.Host.Runtime.MainThread);
    }

    public SeasonPassFixture Season { get; } = new();

    public ActionFixture Actions { get; } = new();

    public ScriptedReload Reload { get; }

    /// <summary>The full reloads asked for, as "reload {updateViews}".</summary>
    public List<string> Reloads { get; } = [];

    public SteppedServerClock ServerClock { get; } = new(Now);

    /// <summary>
    /// Created on first use, since the journal belongs to the screen and an initialiser would run
    /// before there is one. The same holds for Purchases and RewardScreen.
    /// </summary>
    public RecordingTimers Timers => _timers ??= new RecordingTimers(Journal);

    public SeasonPassSubViewModel Header { get; }

    /// <summary>The factory of the reward track's row view models, over the fixture's records and backend.</summary>
    public SeasonPassRewardViewModel.Factory Rows { get; }

    public ClaimPreviousSeasonRewardViewModel ClaimPopupModel { get; }

    /// <summary>The purchase runner: journals "buy {product} {type} rewards={shown}" and succeeds.</summary>
    public RecordingPurchases Purchases => _purchases ??= new RecordingPurchases(Journal);

    private RecordingPurchases? _purchases;

    public RecordingRewardScreen RewardScreen => _rewardScreen ??= new RecordingRewardScreen(Journal);

    private RecordingRewardScreen? _rewardScreen;

    public SeasonPassViewModel ScreenModel { get; }

    public ChallengesViewModel Challenges { get; }

    public RarityHandler RarityHandler { get; } = new();

    public ChallengeDescriptionTokenReplacer Replacer => _replacer ??= new ChallengeDescriptionTokenReplacer([RarityHandler]);

    /// <summary>The game's texts as the labels show them, in English.</summary>
    public LocalizationManager Labels { get; }

    public ScreenFixture Screen { get; }

    public Journal Journal => Screen.Journal;

    private RecordingTimers? _timers;
    private ChallengeDescriptionTokenReplacer? _replacer;

    /// <summary>Builds the layout under the canvas, with the game's texts, and brings it to life.</summary>
    public TView Add<TView>(ViewLayout<TView> layout, Action<TView>? beforeAdding = null) where TView : Displayable, new()
    {
        // The order matters: texts and the caller's replacements are put in place while the view
        // is still outside the scene, so it starts with them. Parts that a view creates later are
        // not covered and need another call to Translate.
        var view = layout.Build(Screen.Content);
        Translate(view.GameObject);
        beforeAdding?.Invoke(view);
        view.Transform.SetParent(_canvas.Transform, worldPositionStays: false);
        // The canvas joins the scene with the first view; later views find it there and just
        // become its children.
        if (_canvas.Scene == null)
        {
            Screen.Scene.Add(_canvas);
        }
        Step(2);
        return view;
    }

    /// <summary>Hands every label under <paramref name="root"/> the game's texts.</summary>
    public void Translate(GameObject root)
    {
        // Inactive labels are included, so that a part hidden now has its texts when it is shown
        // later.
        foreach (var label in root.GetComponentsInChildren<LocalizedText>(includeInactive: true))
        {
            label.Manager = Labels;
        }
    }

    /// <summary>Runs <paramref name="work"/> in a frame on the main thread and steps until it is done.</summary>
    public void OnMain(Func<Task> work)
    {
        var done = Screen.Host.Runtime.RunOnMainThread(work);
        Screen.Host.RunUntil(() => done.IsCompleted, timeoutSeconds: 30);
        // Rethrows a failure from the work as its own exception type, not wrapped in an
        // AggregateException, so it fails the test directly. The three extra frames let the views
        // react before the test reads them.
        done.GetAwaiter().GetResult();
        Step(3);
    }

    /// <summary>
    /// A frame is a fixed 1/60 s, which makes animations repeatable: 12 frames pass 0.2 s whatever
    /// the real time taken.
    /// </summary>
    public void Step(int frames = 1) => Screen.Host.Step(1f / 60f, frames);

    public void Dispose()
    {
        // The test's own context is restored before the screen goes, so that later awaits are not
        // posted to a main thread that has stopped.
        SynchronizationContext.SetSynchronizationContext(_testContext);
        Screen.Dispose();
        Actions.Dispose();
    }
}
