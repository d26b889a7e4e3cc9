/*
 * Measures the event screen's instant show followed at once by its instant hide, on a
 * HeadlessHost. BuildScreen registers content and scenes, installs the injector, builds the screen
 * under the menu chrome, and only then stores the event through the project container's
 * repositories. It plays one show and hide to warm the caches and checks the points text before
 * any timing starts. The benchmark repeats the same ShowThenHide on the same screen and records,
 * inside the host's Run.
 */
using BenchmarkDotNet.Attributes;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Meta;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// The event screen's show sequence headless for a running event of six levels, with the rewards' pictures already
/// cached: the navigation bar's safe button, the refresh of the screen's view model and of its time-left panel, the
/// bar, rewards, grand prize, fishing time and play button bound, the play mode written and the location asked for
/// (loaded once, then already there); then the instant hide. Composed by the game's own installers in the menu scene.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EventScreenShowBenchmark
{
    private HeadlessHost _host = null!;
    private EventScreenView _screen = null!;
    /// <summary>
    /// Kept for setup's check alone: its points text shows whether the event's data reached the
    /// screen.
    /// </summary>
    private EventBarViewComponent _bar = null!;

    [GlobalSetup]
    public void BuildScreen()
    {
        _host = new HeadlessHost();
        var runtime = _host.Runtime;
        ArtContent.Register(runtime.Content);
        GameScenes.Register(runtime);
        // Installed before the scene, chrome and screen are built, so that their components can be
        // injected from the game's own bindings.
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime)]);
        var scene = runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        var chrome = MenuSceneChrome.Build(scene, runtime.Content);
        _screen = new EventScreenLayout().Build(runtime.Content);
        _screen.Transform.SetParent(chrome.Screens, worldPositionStays: false);
        // One frame runs with the screen in the scene before the container is used and the records
        // are written.
        _host.Step();
        // The records must go into the repositories of this container, since the screen's own
        // dependencies come from it. Data stored in a separate factory would not reach the screen.
        var container = injector.ProjectContainer;
        _host.Run(() => StoreRunningEventAsync(container.Resolve<IRepositoryFactory>(), container.Resolve<IDtoConversionService>(),
            runtime.TimeProvider.GetUtcNow()));
        // Single throws when the screen holds no bar or more than one, so a changed layout fails
        // here and not in the check below.
        _bar = _screen._viewComponentsList.OfType<EventBarViewComponent>().Single();
        // The first show fills the picture cache and loads the location behind the screen.
        runtime.MainThread.Post(_ => ShowThenHide(), null);
        // Post only queues the show; it runs during this step. The half-second step after it gives
        // work the show began time to finish before the check.
        _host.Step();
        _host.Step(0.5f);
        // An uninitialized screen or an empty points text stops the run, because the benchmark
        // would otherwise time a show without an event.
        if (!_screen.IsInitialized || _bar._pointsText!.Text.Length == 0)
        {
            throw new InvalidOperationException("The event screen did not show the running event.");
        }
    }

    [GlobalCleanup]
    public void Close()
    {
        SpriteLoader.ResetForTests();
        _host.Dispose();
    }

    /// <summary>
    /// Run expects a task, but the body is synchronous, so it hands back a completed one. The time
    /// measured is that of the two calls and the host's Run around them.
    /// </summary>
    [Benchmark]
    public void InstantShowThenInstantHide() => _host.Run(() =>
    {
        ShowThenHide();
        return Task.CompletedTask;
    });

    /// <summary>
    /// The hide does not wait for anything the show started. Setup and benchmark share this method,
    /// so the warm-up takes the same path as the timed runs.
    /// </summary>
    private void ShowThenHide()
    {
        _screen.InstantShow();
        _screen.InstantHide();
    }

    private static async Task StoreRunningEventAsync(IRepositoryFactory factory, IDtoConversionService conversion, DateTimeOffset now)
    {
        var items = factory.RepositoryOf<VirtualItemBase>();
        var assetMap = factory.RepositoryOf<AssetMapEntry>();
        await assetMap.CreateAsync([
            new AssetMapEntry("currency_coins", "icon_coin", "Coins", null, null, null),
            new AssetMapEntry("scene_location_fjord_harbour", "fjord_harbour", null, null, null, null),
        ]);
        await items.CreateAsync([new VirtualItemCurrency(VirtualItemCurrency.ID_COINS, assetMap), new VirtualItemCurrency(VirtualItemCurrency.ID_GEMS, assetMap)]);
        await factory.RepositoryOf<Region>().CreateAsync([conversion.Convert(new RegionDto("fjord", 6, [new LocationDto("fjord_harbour", 1, [])]))!]);
        await factory.RepositoryOf<UserProgress>().CreateAsync([conversion.Convert(new UserProgressDto(Guid.NewGuid(), Guid.NewGuid(), 0, 9, 100, 0, 0))!]);
        // Rewards grow by 500 coins a level, from 500 at 2000 points to 3000 at 18000. The
        // player's 1250 points, stored last, are below the first threshold, so no level is reached
        // yet.
        var levels = new[] { 2000, 4500, 8000, 12500, 15000, 18000 }.Select((points, index) =>
            new LiveOpConfigEvent.EventLevelDefinition(index + 1, points, new VirtualItemReference(items, 500 * (index + 1), VirtualItemCurrency.ID_COINS)));
        var configs = factory.RepositoryOf<LiveOpConfigBase>();
        await configs.CreateAsync([new LiveOpConfigEvent("event_bench", TimeSpan.FromMinutes(20), new VirtualItemReference(items, 20, VirtualItemCurrency.ID_GEMS), levels)]);
        var liveOpEvent = new LiveOpEvent(configs, Guid.NewGuid().ToString(), "event_bench", now - TimeSpan.FromHours(1), now + TimeSpan.FromDays(1), null,
            LiveOpBase.LiveOpState.InProgress);
        // The progress record below refers to this event by its Id and to the location by the id
        // given to the region above, so these values must stay in step.
        await factory.RepositoryOf<LiveOpBase>().CreateAsync([liveOpEvent]);
        await factory.RepositoryOf<UserEventProgress>().CreateAsync([new UserEventProgress(Guid.NewGuid().ToString(), "player", liveOpEvent.Id, "fjord_harbour",
            1250, TimeSpan.FromMinutes(12))]);
    }
}
