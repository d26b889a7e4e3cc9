/*
 * Drives the heads-up display through the message bus, with no fishing scene behind it. Setup
 * isolates the bus, starts a host on a fake clock, binds the services the widgets need, then
 * builds and shows HudLayout inside the bare HudHost screen. Frame changes three long-lived
 * messages, broadcasts them, advances the clock and steps the host. Setup calls it once to prove
 * that the distance label listens, and ReelingFrame repeats it, with _frame carrying the motion on
 * from call to call.
 */
using System.Numerics;
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using BenchmarkDotNet.Attributes;
using InGameMessages;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Microsoft.Extensions.Time.Testing;
using Player;
using Tidecall.Benchmarks.Client;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// One headless frame while a fish is reeled in, as the heads-up display sees it: the reel state's tension, its
/// one reused bonus message and the fish's distance reach the three widgets that listen (tension bar with its
/// combo area, bonus bar, distance label), then the frame runs (the display's animators and layout).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HudFrameBenchmark
{
    private const float Dt = 1f / 60f;

    private readonly FakeTimeProvider _clock = new();
    /// <summary>
    /// The three messages are created once and changed in place, so broadcasting adds no message
    /// allocation to a frame.
    /// </summary>
    private readonly BonusChangedMessage _bonus = new(0f, string.Empty);
    private readonly TensionChangedMessage _tension = new(0.5f);
    private readonly FishDistanceChangeMessage _distance = new(0f, 20f, new Vector3(270f, 400f, 0f), new Vector3(0.5f, 0.4f, 0f));
    private HeadlessHost _host = null!;
    private IDisposable _bus = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        // The isolated bus comes first, so that widgets built later register on the same bus that
        // Frame broadcasts to.
        _bus = MessageManager.UseIsolatedBus();
        _host = new HeadlessHost(new HeadlessHostOptions { TimeProvider = _clock });
        ArtContent.Register(_host.Runtime.Content);
        LocalizationManager.UseEngine(_host.Runtime);
        var records = new Records();
        // Stored before the display is built, because the widgets get this same records factory
        // through the bindings.
        records.RepositoryOf<MetricSettings>().CreateAsync(new MetricSettings()).AsTask().Wait();
        SceneObjectInjector.Install(_host.Runtime, () => [new Bindings(_host, records)]);
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        // Filled by the callback that HudHostLayout runs while it builds, so it may be read only
        // after Build has returned.
        CasualHudSubView hud = null!;
        var host = new HudHostLayout((ui, view) => hud = ui.Place(new HudLayout(), view)).Build(_host.Runtime.Content);
        host.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        _host.Runtime.Scenes.CreateScene("MenuV3").Add(canvas);
        _host.Step(Dt);
        host.InstantShow();
        hud.Show();
        Frame();
        // The first frame sets the distance to 20 - 0.01 = 19.99, which one decimal shows as 20.0.
        // The check therefore belongs right after a single Frame call; after ten, the distance
        // would be 19.9. All is also true for an empty set, so a display without labels fails too.
        if (hud.GameObject.GetComponentsInChildren<TextLabel>().All(label => label.Text != "20.0 m"))
        {
            throw new InvalidOperationException("The distance label did not follow the fish: the display is not listening.");
        }
    }

    [GlobalCleanup]
    public void Close()
    {
        // The host goes first, so the display is gone before its bus is disposed.
        _host.Dispose();
        _bus.Dispose();
    }

    [Benchmark]
    public void ReelingFrame() => Frame();

    private void Frame()
    {
        _frame++;
        // A line swinging through the band, a bonus creeping up and a fish coming closer, as while reeling.
        _tension.CurrentLineTension = 0.5f + 0.3f * MathF.Sin(_frame * 0.05f);
        MessageManager.Instance.BroadcastMessage(_tension);
        // Multiplication and remainder run left to right: frame 500 gives 50, and the value falls
        // back to 0 at about frame 990.
        _bonus.BonusValue = _frame * 0.1f % 99f;
        MessageManager.Instance.BroadcastMessage(_bonus);
        // The distance falls from 20 to just above 1 over some 1,900 frames and then jumps back to
        // 20, so it never reaches zero however long the benchmark runs.
        _distance.NewHealth = 20f - _frame * 0.01f % 19f;
        MessageManager.Instance.BroadcastMessage(_distance);
        // The clock and the step move by the same amount, so code that reads the time provider and
        // code that uses the frame's delta agree.
        _clock.Advance(TimeSpan.FromSeconds(Dt));
        _host.Step(Dt);
    }

    private sealed class Bindings(HeadlessHost host, IRepositoryFactory records) : Installer
    {
        public override void InstallBindings()
        {
            var logger = new SilentLogger();
            Container.Bind<ILogger>().FromInstance(logger);
            Container.Bind<IAnalyticService>().FromInstance(new NoAnalytics());
            Container.Bind<ITopBarController>().FromInstance(new NoTopBar());
            Container.Bind<INavigationView>().FromInstance(new NoNavigation());
            // The view manager is built by hand from the host's scenes and back key, which is why
            // the installer takes the host.
            Container.Bind<ViewManager>().FromInstance(new ViewManager(logger, new KeysOnly(), host.Runtime.Scenes, BackKey.Get(host.Runtime)));
            Container.Bind<ITimeSynchronizationService>().FromInstance(new NoClock());
            Container.Bind<ILocalizationManager>().FromInstance(new KeysOnly());
            Container.Bind<IRepositoryFactory>().FromInstance(records);
            Container.Bind<BenchScreenModel>().To<BenchScreenModel>().AsSingle();
            Container.Bind<CasualHudSubViewModel>().To<CasualHudSubViewModel>().AsSingle();
        }
    }

    private sealed class Records : IRepositoryFactory
    {
        private readonly Dictionary<Type, object> _repositories = new();

        /// <summary>
        /// The first request for a type creates its repository and later ones return that same
        /// instance, so records written in setup are seen by whoever asks for the type afterwards.
        /// </summary>
        public IRepository<T> RepositoryOf<T>() where T : class, IItem
        {
            if (!_repositories.TryGetValue(typeof(T), out var repository))
            {
                repository = new InMemoryRepository<T>();
                _repositories.Add(typeof(T), repository);
            }
            return (IRepository<T>)repository;
        }
    }
}

/// <summary>A bare screen holding the heads-up display, as a fishing screen would.</summary>
public sealed class HudHost : View<BenchScreenModel>
{
    /// <summary>
    /// The screen is only a holder: it reports no show or hide events and its overrides are empty,
    /// so it adds little to the frame.
    /// </summary>
    protected override bool SendShowAndHideAnalyticEvents => false;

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

/// <summary>
/// Hands the builder and the view to the caller's delegate, which lets Setup place the display and
/// keep a reference to it.
/// </summary>
internal sealed class HudHostLayout(Action<LayoutBuilder, HudHost> place) : ViewLayout<HudHost>
{
    public override string Key => "HudBenchHost";

    protected override void Build(LayoutBuilder ui, HudHost view) => place(ui, view);
}
