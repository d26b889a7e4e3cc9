using BenchmarkDotNet.Attributes;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Tests.Menu;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// One headless frame of the menu scene's chrome, composed by the game's installers: the top bar, the navigation
/// bar and a three-tab screen between them whose underline and strip are always animating (a new tab is asked
/// for every sixth frame, before the 0.13 s animation ends).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MenuChromeFrameBenchmark
{
    private HeadlessHost _host = null!;
    private SampleTabbedScreen _screen = null!;
    private int _frame;
    private int _target;

    [GlobalSetup]
    public void BuildMenu()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var runtime = _host.Runtime;
        // This thread steps the frames: what the screens start resumes on it, in frame order, as in the game.
        SynchronizationContext.SetSynchronizationContext(runtime.MainThread);
        ArtContent.Register(runtime.Content);
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime), new SampleScreenInstaller()]);
        var scene = runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        MenuSceneChrome.RegisterTemplates(runtime.Content);
        var chrome = MenuSceneChrome.Build(scene, runtime.Content);
        _screen = new SampleTabbedLayout().Build(runtime.Content);
        _screen.Transform.SetParent(chrome.Screens, worldPositionStays: false);
        _host.Step(3);
        _screen.InstantShow();
        chrome.TopBar.InstantShow();
        chrome.NavigationBar.InstantShow();
        _host.Step(10);
        SampleValues.Show(injector.ProjectContainer.Resolve<TopBarViewModel>());
        if (_screen.GetActiveTabIndex() != 0 || !chrome.NavigationBar.IsVisible())
        {
            throw new InvalidOperationException("The menu chrome did not come up with its first tab current.");
        }
    }

    [GlobalCleanup]
    public void Close() => _host.Dispose();

    [Benchmark]
    public void OneFrameWhileTheUnderlineMoves()
    {
        if (_frame++ % 6 == 0)
        {
            _target = _target == 0 ? 2 : 0;
            _screen.ScrollToTab(_target);
        }
        _host.Step();
    }
}
