/*
 * Times one instant show and hide of a small screen whose services do next to nothing, which
 * leaves the cost of the view framework itself. BuildScreen installs the bindings, builds
 * BenchScreen from its layout, adds it to a scene and steps a frame before the first show. The
 * layouts place the parts and widgets, Bindings supplies the view models and the silent services,
 * and the screen's ShowView and HideView pass the change on. Setup ends with the screen hidden,
 * and so does each run, so all runs start alike.
 */
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using BenchmarkDotNet.Attributes;
using Kavel.Localization.Runtime;
using Tidecall.Benchmarks.Client;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// An instant show then an instant hide of a headless screen with 10 sub-views and 20 widgets, built from
/// its layout and injected as the game does; every view model answers at once. The show evaluates each
/// sub-view's status, shows it and enables its view model; the hide disables them all.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ScreenShowHideBenchmark
{
    private HeadlessHost _host = null!;
    private BenchScreen _screen = null!;

    [GlobalSetup]
    public void BuildScreen()
    {
        _host = new HeadlessHost();
        // Installed before the layout is built, so the bindings are there when the screen and its
        // parts need their models and services.
        SceneObjectInjector.Install(_host.Runtime, () => [new Bindings(_host)]);
        _screen = new BenchScreenLayout().Build(_host.Runtime.Content);
        _host.Runtime.Scenes.CreateScene("MenuV3").Add(_screen.GameObject);
        _host.Step();
        _screen.InstantShow();
        // Ten is the number of parts BenchScreenLayout places, so a change there needs the same
        // change here. The check makes sure the benchmark does not time a screen that is only
        // partly shown.
        if (!_screen.IsInitialized || _screen.VisibleParts != 10)
        {
            throw new InvalidOperationException("The screen was not set up with its ten parts shown.");
        }
        _screen.InstantHide();
    }

    [GlobalCleanup]
    public void Close() => _host.Dispose();

    [Benchmark]
    public void InstantShowThenInstantHide()
    {
        // No frame is stepped between the two calls, so the figure holds just the work they do
        // directly.
        _screen.InstantShow();
        _screen.InstantHide();
    }

    /// <summary>
    /// Takes the host because the ViewManager is built from the runtime's scenes and back key.
    /// </summary>
    private sealed class Bindings(HeadlessHost host) : Installer
    {
        public override void InstallBindings()
        {
            var logger = new SilentLogger();
            Container.Bind<ILogger>().FromInstance(logger);
            Container.Bind<IAnalyticService>().FromInstance(new NoAnalytics());
            Container.Bind<ITopBarController>().FromInstance(new NoTopBar());
            Container.Bind<INavigationView>().FromInstance(new NoNavigation());
            Container.Bind<ViewManager>().FromInstance(new ViewManager(logger, new KeysOnly(), host.Runtime.Scenes, BackKey.Get(host.Runtime)));
            Container.Bind<ITimeSynchronizationService>().FromInstance(new NoClock());
            Container.Bind<ILocalizationManager>().FromInstance(new KeysOnly());
            // Transient, so a resolve makes a new model. For the ten parts this means ten separate
            // BenchPartModel instances with their own state.
            Container.Bind<BenchScreenModel>().To<BenchScreenModel>().AsTransient();
            Container.Bind<BenchPartModel>().To<BenchPartModel>().AsTransient();
        }
    }
}

public sealed class BenchScreenModel : ViewModel;

public sealed class BenchPartModel : SubViewModel
{
    /// <summary>
    /// One finished task shared by all parts: asking for the status allocates nothing, and an await
    /// on it goes on at once without yielding.
    /// </summary>
    private static readonly Task<bool> Active = Task.FromResult(true);

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Active;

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

/// <summary>Shows its widgets with it and hides its parts and widgets with it, as tab pages and panels do.</summary>
public sealed class BenchScreen : View<BenchScreenModel>
{
    /// <summary>
    /// Keeps show and hide events switched on. NoAnalytics is the bound service, and its SendEvent
    /// drops what it receives.
    /// </summary>
    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>
    /// Counted anew on each read, so it reflects the parts' state at that moment.
    /// </summary>
    public int VisibleParts => SubViews.Count(part => part.IsVisible());

    protected override void Initialize()
    {
    }

    /// <summary>
    /// Only the widgets are shown here. The sub-views are shown by the show sequence after their
    /// status has been evaluated, not by this method.
    /// </summary>
    protected override void ShowView()
    {
        foreach (var widget in ViewComponents)
        {
            widget.InstantShow();
        }
    }

    /// <summary>
    /// Unlike ShowView, this covers both kinds of children, parts first and then widgets.
    /// </summary>
    protected override void HideView()
    {
        foreach (var part in SubViews)
        {
            part.InstantHide();
        }
        foreach (var widget in ViewComponents)
        {
            widget.InstantHide();
        }
    }
}

public sealed class BenchPart : SubView<BenchPartModel>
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

public sealed class BenchWidget : ViewComponent
{
    protected override void Initialize()
    {
    }
}

/// <summary>
/// Puts 10 parts and 20 widgets straight under the screen. These counts set the size of the
/// measured work.
/// </summary>
internal sealed class BenchScreenLayout : ViewLayout<BenchScreen>
{
    public override string Key => "BenchScreen";

    protected override void Build(LayoutBuilder ui, BenchScreen view)
    {
        for (int i = 0; i < 10; i++)
        {
            // The index makes the name, which becomes the layout's Key, so the parts run from
            // Part0 to Part9 with no key used twice.
            ui.Place(new BenchPartLayout("Part" + i), view);
        }
        for (int i = 0; i < 20; i++)
        {
            ui.Widget<BenchWidget>("Widget" + i, view);
        }
    }
}

/// <summary>
/// Places no children: a part consists of its view and model alone.
/// </summary>
internal sealed class BenchPartLayout(string name) : ViewLayout<BenchPart>
{
    public override string Key => name;
}

internal sealed class NoAnalytics : IAnalyticService
{
    /// <summary>
    /// Throws rather than returning an empty service, so code that starts to read analytics data
    /// shows up as a failure and not as a silent change in the figure.
    /// </summary>
    public IAnalyticsDataService AnalyticsDataService => throw new NotSupportedException();

    public void SendEvent(AnalyticEvent eventToSend, bool sendUserProperties)
    {
    }
}

/// <summary>
/// Time stands still here: both properties return constants, InitializeTime ignores its argument,
/// and the class never calls the OnTimerTick handler it stores.
/// </summary>
internal sealed class NoClock : ITimeSynchronizationService
{
    public long CurrentTimeStamp => 0;

    public DateTime CurrentDateTimeUtc => DateTime.UnixEpoch;

    public Action<long>? OnTimerTick { get; set; }

    public void InitializeTime(long serverTime)
    {
    }
}

internal sealed class NoTopBar : ITopBarController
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

    /// <summary>
    /// Already finished, so a caller that awaits the bar goes on without waiting.
    /// </summary>
    public Task ShowAsync() => Task.CompletedTask;

    public Task HideAsync() => Task.CompletedTask;

    public void UpdateView()
    {
    }
}

/// <summary>
/// Accepts navigation calls without acting on them and keeps no state, so registered views and
/// added components are not remembered.
/// </summary>
internal sealed class NoNavigation : INavigationView
{
    public void NavigateToShop()
    {
    }

    public void EnableSafeButton()
    {
    }

    public void DisableSafeButton()
    {
    }

    public void DisableSafeButton(Type viewTypeToActivate)
    {
    }

    public void AnimatedHide()
    {
    }

    public void NavigateToFeedScreen()
    {
    }

    public void RegisterNavigationScreen(IView view)
    {
    }

    public ObjectContext? LocalContext => null;

    /// <summary>
    /// Stays true even after Hide or InstantHide, since those calls change nothing.
    /// </summary>
    public bool IsVisible() => true;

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
