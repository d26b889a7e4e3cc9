using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Home.Badges;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Ui.Framework;

/// <summary>What the screens, view models and fakes of a test did, in order.</summary>
internal sealed class Journal
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);

    /// <summary>The lines since the last call.</summary>
    public List<string> Take()
    {
        var lines = Lines.ToList();
        Lines.Clear();
        return lines;
    }
}

/// <summary>
/// A headless host whose scenes are injected with the screens' services: a recording logger, analytics that
/// journal the screen events, a top bar that journals its refresh, a navigation bar, the real router, and
/// the view models of these tests; a screen's own tests add their bindings through <paramref name="bind"/>.
/// </summary>
internal sealed class ScreenFixture : IDisposable
{
    private readonly Action<Binder>? _bind;

    // Bars a screen's own tests record in place of the journaling ones (one object that is both).
    private readonly object? _bars;
    private readonly ILocalizationManager? _localization;
    private Scene? _scene;

    public ScreenFixture(Action<Binder>? bind = null, Func<ScreenFixture, ViewManager>? router = null, HeadlessHostOptions? options = null,
        object? bars = null, ILocalizationManager? localization = null)
    {
        _bind = bind;
        _bars = bars;
        _localization = localization;
        Host = new HeadlessHost(options);
        Router = router?.Invoke(this) ?? new ViewManager(Logger, new Keys(), Host.Runtime.Scenes, BackKey.Get(Host.Runtime));
        TopBar = new TopBar(Journal);
        SceneObjectInjector.Install(Host.Runtime, () => [new Bindings(this)]);
    }

    public HeadlessHost Host { get; }

    /// <summary>The server clock the views read; one fixed at the epoch when none is given.</summary>
    public ITimeSynchronizationService? ServerTime { get; init; }

    public Journal Journal { get; } = new();

    public RecordingLogger Logger { get; } = new();

    public ViewManager Router { get; }

    public TopBar TopBar { get; }

    public ContentStore Content => Host.Runtime.Content;

    /// <summary>What the screens' server clock reads; it stands still unless a test moves it.</summary>
    public DateTime ServerNow { get; set; } = DateTime.UnixEpoch;

    public Scene Scene => _scene ??= Host.Runtime.Scenes.CreateScene("MenuV3");

    /// <summary>Builds the layout and brings it to life in the scene (injected, awake, enabled; started at the next frame).</summary>
    public TView Add<TView>(ViewLayout<TView> layout, Action<TView>? beforeAdding = null) where TView : Displayable, new()
    {
        var view = layout.Build(Content);
        beforeAdding?.Invoke(view);
        Scene.Add(view.GameObject);
        return view;
    }

    public void Dispose() => Host.Dispose();

    private sealed class Bindings(ScreenFixture fixture) : Installer
    {
        public override void InstallBindings()
        {
            Container.Bind<ILogger>().FromInstance(fixture.Logger);
            Container.Bind<IAnalyticService>().FromInstance(new JournalAnalytics(fixture.Journal));
            Container.Bind<ITopBarController>().FromInstance(fixture._bars as ITopBarController ?? fixture.TopBar);
            Container.Bind<INavigationView>().FromInstance(fixture._bars as INavigationView ?? new NavigationBar(fixture.Journal));
            Container.Bind<ViewManager>().FromInstance(fixture.Router);
            Container.Bind<ITimeSynchronizationService>().FromInstance(fixture.ServerTime ?? new ServerClock(fixture));
            Container.Bind<ILocalizationManager>().FromInstance(fixture._localization ?? new Keys());
            Container.Bind<ScreenModel>().To<ScreenModel>().AsTransient();
            Container.Bind<PartModel>().To<PartModel>().AsTransient();
            Container.Bind<BadgeSubViewModel>().To<BadgeModel>().AsTransient();
            Container.Bind<Journal>().FromInstance(fixture.Journal);
            fixture._bind?.Invoke(Container);
        }
    }

    private sealed class Keys : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode)
        {
        }
    }

    private sealed class ServerClock(ScreenFixture fixture) : ITimeSynchronizationService
    {
        public void InitializeTime(long serverTime)
        {
        }

        public long CurrentTimeStamp => new DateTimeOffset(fixture.ServerNow).ToUnixTimeMilliseconds();

        public DateTime CurrentDateTimeUtc => fixture.ServerNow;

        public Action<long>? OnTimerTick { get; set; }
    }

    private sealed class JournalAnalytics(Journal journal) : IAnalyticService
    {
        public IAnalyticsDataService AnalyticsDataService => throw new NotSupportedException();

        // A screen event is journalled with its screen's name, any other with its data.
        public void SendEvent(AnalyticEvent eventToSend, bool sendUserProperties)
        {
            var data = eventToSend.GetEventData();
            var shown = data.TryGetValue("screen_name", out var screen) ? screen : string.Join(",", data.Select(entry => $"{entry.Key}={entry.Value}"));
            journal.Add($"{eventToSend.EventName} {shown} {sendUserProperties}");
        }
    }

    /// <summary>The bar screens drive: it journals what they ask of it.</summary>
    private sealed class NavigationBar(Journal journal) : INavigationView
    {
        public void NavigateToShop() => journal.Add("navigation NavigateToShop");

        public void EnableSafeButton() => journal.Add("navigation EnableSafeButton");

        public void DisableSafeButton() => journal.Add("navigation DisableSafeButton");

        public void DisableSafeButton(Type viewTypeToActivate) => journal.Add("navigation DisableSafeButton " + viewTypeToActivate.Name);

        public void AnimatedHide() => journal.Add("navigation AnimatedHide");

        public void NavigateToFeedScreen() => journal.Add("navigation NavigateToFeedScreen");

        public void RegisterNavigationScreen(IView view) => journal.Add("navigation RegisterNavigationScreen");

        public bool IsVisible() => true;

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
}

internal sealed class TopBar(Journal journal) : ITopBarController
{
    public void AnimatedHide()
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

    public void UpdateView() => journal.Add("top bar refreshed");
}

/// <summary>A screen's view model whose data load the test controls.</summary>
internal sealed class ScreenModel(Journal journal) : ViewModel
{
    /// <summary>The data load; completes at once when none is set.</summary>
    public Func<Task>? Load { get; set; }

    public override Task UpdateDataAsync()
    {
        journal.Add("load");
        return Load?.Invoke() ?? Task.CompletedTask;
    }

    public override void SubscribeToDataChanges() => journal.Add("subscribe");

    public override void UnsubscribeFromDataChanges() => journal.Add("unsubscribe");
}

/// <summary>A sub-view model with a status the test sets and listeners it journals under its name.</summary>
internal class PartModel(Journal journal) : SubViewModel
{
    public string Name { get; set; } = "part";

    public bool Status { get; set; } = true;

    public Exception? StatusFailure { get; set; }

    public override Task<bool> GetCurrentLifecycleStatusAsync()
    {
        journal.Add($"{Name} status");
        return StatusFailure != null ? Task.FromException<bool>(StatusFailure) : Task.FromResult(Status);
    }

    public override Task UpdateDataAsync()
    {
        journal.Add($"{Name} load");
        return Task.CompletedTask;
    }

    public void BecomeActive() => Activate();

    public void BecomeInactive() => Deactivate();

    protected override void SubscribeActiveStatusListeners() => journal.Add($"{Name} +active listeners");

    protected override void SubscribeInactiveStatusListeners() => journal.Add($"{Name} +inactive listeners");

    protected override void UnsubscribeActiveStatusListeners() => journal.Add($"{Name} -active listeners");

    protected override void UnsubscribeInactiveStatusListeners() => journal.Add($"{Name} -inactive listeners");
}

internal sealed class BadgeModel(Journal journal) : BadgeSubViewModel
{
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

    public override Task UpdateDataAsync()
    {
        journal.Add("badge load");
        return Task.CompletedTask;
    }

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }
}

/// <summary>A screen that journals its own steps; a step can be made to fail once.</summary>
internal sealed class Screen : View<ScreenModel>
{
    private Journal? _journal;

    [Authored]
    internal TextLabel? _title;

    public ScreenModel Model => ViewModel;

    public IReadOnlyList<ISubView> Parts => SubViews;

    public IReadOnlyList<IViewComponent> Widgets => ViewComponents;

    /// <summary>The name of a step ("Initialize", "SetupDataBindings", ...) that throws the next time it runs.</summary>
    public string? FailOnce { get; set; }

    public bool SendsScreenEvents { get; set; } = true;

    protected override bool SendShowAndHideAnalyticEvents => SendsScreenEvents;

    public void Construct(Journal journal) => _journal = journal;

    public T Widget<T>(string? tag = null) where T : class => GetViewComponent<T>(tag);

    public T Part<T>() where T : class => GetSubView<T>();

    public void DeactivateReported(ISubView subView) => OnSubViewDeactivated(subView);

    protected override void Initialize() => Step("Initialize");

    protected override void SetupDataBindings() => Step("SetupDataBindings");

    protected override void SetupActionCallbacks() => Step("SetupActionCallbacks");

    protected override void ShowView() => Step("ShowView");

    protected override void HideView() => Step("HideView");

    private void Step(string name)
    {
        _journal?.Add(name);
        if (FailOnce == name)
        {
            FailOnce = null;
            throw new InvalidOperationException(name + " failed");
        }
    }
}

/// <summary>A sub-view that journals its show and hide under its view model's name.</summary>
internal sealed class Part : SubView<PartModel>
{
    private Journal? _journal;

    public PartModel Model => ViewModel;

    public IReadOnlyList<IViewComponent> Widgets => ViewComponents;

    public bool SendsScreenEvents { get; set; }

    protected override bool SendShowAndHideAnalyticEvents => SendsScreenEvents;

    public void Construct(Journal journal)
    {
        _journal = journal;
        ViewModel.Name = Name;
    }

    protected override void Initialize() => _journal?.Add($"{Model.Name} Initialize");

    protected override void ShowView() => _journal?.Add($"{Model.Name} ShowView");

    protected override void HideView() => _journal?.Add($"{Model.Name} HideView");

    public override void UpdateView()
    {
        _journal?.Add($"{Model.Name} refreshed");
        base.UpdateView();
    }
}

/// <summary>A badge marker: its refresh runs even while it is hidden.</summary>
internal sealed class Badge : SubView<BadgeSubViewModel>
{
    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }
}

/// <summary>A widget that journals its set-up and its show and hide commands and ends.</summary>
internal class Widget : ViewComponent
{
    private Journal? _journal;

    public void Construct(Journal journal) => _journal = journal;

    protected override void Initialize() => _journal?.Add($"{Name} Initialize");

    protected override void ShowComponent() => _journal?.Add($"{Name} ShowComponent");

    protected override void HideComponent() => _journal?.Add($"{Name} HideComponent");

    protected override void OnShowEnded() => _journal?.Add($"{Name} show ended");

    protected override void OnHideEnded() => _journal?.Add($"{Name} hide ended");
}

internal sealed class OtherWidget : Widget;

/// <summary>
/// The screen of these tests as a layout: a title, two sub-views and a badge, widgets on the screen (two
/// untagged of one type, a tagged one) and a widget beneath the first sub-view; the screen starts hidden.
/// </summary>
internal sealed class ScreenLayout(int parts = 2, bool badge = false, bool widgets = true, bool assignTitle = true) : ViewLayout<Screen>
{
    public override string Key => "TestScreen";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.5f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.5f);

    protected override void Build(LayoutBuilder ui, Screen view)
    {
        var title = ui.Label("Title", view, 64f).Band(Tidecall.Engine.UI.Alignment.UpperCenter, 120f);
        if (assignTitle)
        {
            view._title = title;
        }
        for (int i = 0; i < parts; i++)
        {
            ui.Place(new PartLayout("Part" + i, withWidget: i == 0), view);
        }
        if (badge)
        {
            ui.Place(new BadgeLayout(), view);
        }
        if (!widgets)
        {
            return;
        }
        view._viewComponentsList.Add(ui.Widget<Widget>("WidgetA", view));
        view._viewComponentsList.Add(ui.Widget<OtherWidget>("Other", view));
        view._viewComponentsList.Add(ui.Widget<OtherWidget>("OtherTagged", view, tag: "close"));
    }
}

internal sealed class PartLayout(string name, bool withWidget) : ViewLayout<Part>
{
    public override string Key => name;

    protected override void Build(LayoutBuilder ui, Part view)
    {
        if (withWidget)
        {
            ui.Widget<Widget>(name + "Widget", view);
        }
    }
}

internal sealed class BadgeLayout : ViewLayout<Badge>
{
    public override string Key => "Badge";

    protected override void Build(LayoutBuilder ui, Badge view)
    {
    }
}
