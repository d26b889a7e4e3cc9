/*
 * Setup composes the menu scene, stores the state the screen reads and shows the screen once, so
 * the measured calls work on a screen that is already initialised. Showing and hiding share one
 * helper, which setup posts to the main thread and the benchmark runs through the host. The helper
 * throws if the card is not visible straight after the show.
 */
using BenchmarkDotNet.Attributes;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using TidecallClient.Data.Common;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Gameplay.View;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// The casual fishing screen shown headless up to its idle layout (the stored state read, the checkpoint written,
/// the card filled, the cast panel and the card shown), then hidden; composed by the game's own installers in the
/// menu scene with its bars.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CasualScreenShowBenchmark
{
    private HeadlessHost _host = null!;
    private CasualGameplayView _screen = null!;
    private LocationCardCasualSubView _card = null!;

    [GlobalSetup]
    public void BuildScreen()
    {
        _host = new HeadlessHost();
        var runtime = _host.Runtime;
        ArtContent.Register(runtime.Content);
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime)]);
        var scene = runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        MenuSceneChrome.RegisterTemplates(runtime.Content);
        var chrome = MenuSceneChrome.Build(scene, runtime.Content);
        _screen = new CasualGameplayLayout().Build(runtime.Content);
        _screen.Transform.SetParent(chrome.Screens, worldPositionStays: false);
        _host.Step();
        var factory = injector.ProjectContainer.Resolve<IRepositoryFactory>();
        // The play mode record already exists and is updated, while the state record is created
        // here. Both must be stored before the first show.
        _host.Run(async () =>
        {
            var playMode = (await factory.RepositoryOf<PlayModeInfoData>().GetAsync(_ => true)).Single();
            playMode.GameMode = GameMode.Casual;
            playMode.LocationId = "meadow_millpond";
            await factory.RepositoryOf<PlayModeInfoData>().UpdateAsync(playMode);
            await factory.RepositoryOf<StateTransitionData>().CreateAsync(new StateTransitionData { CurrentState = "FishingStateIdle" });
        });
        _card = _screen.GameObject.GetComponentInChildren<LocationCardCasualSubView>(includeInactive: true)!;
        // The first show runs inside a stepped frame, which keeps one-time set-up work out of the
        // measurement; the check below confirms that it took place.
        runtime.MainThread.Post(_ => ShowThenHide(), null);
        _host.Step();
        if (!_screen.IsInitialized)
        {
            throw new InvalidOperationException("The casual screen was not set up.");
        }
    }

    [GlobalCleanup]
    public void Close() => _host.Dispose();

    [Benchmark]
    public void InstantShowToIdleThenInstantHide() => _host.Run(() =>
    {
        ShowThenHide();
        return Task.CompletedTask;
    });

    private void ShowThenHide()
    {
        // The location is set before the show and matches the id stored in the play mode.
        _screen.SetLocationId("meadow_millpond");
        _screen.InstantShow();
        // No frame passes between show and hide, so the layout has to be complete when the show
        // returns.
        if (!_card.IsVisible())
        {
            throw new InvalidOperationException("The idle layout did not come up at once.");
        }
        _screen.InstantHide();
    }
}
