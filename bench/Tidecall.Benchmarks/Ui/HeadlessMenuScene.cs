using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// A headless game with the game's own installers and its menu scene loaded as the game loads it, so that the
/// scene's context binds what its screens need: the starting point of the screen benchmarks.
/// </summary>
internal static class HeadlessMenuScene
{
    public static (HeadlessHost Host, InjectionContainer Container) Boot()
    {
        var host = new HeadlessHost();
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime)]);
        GameScenes.Register(runtime);
        var load = runtime.Scenes.LoadSceneAsync(ContainerInstantiationService.MenuSceneName);
        host.RunUntil(() => load.IsDone, timeoutSeconds: 30);
        // No screen is shown here: the screens the scene builds after its first one are built now.
        host.Run(() =>
        {
            var later = runtime.FindFirstObjectByType<MenuScreensBuiltLater>()!;
            while (later.BuildNextNow())
            {
            }
            return Task.CompletedTask;
        });
        host.Step();
        return (host, injector.ProjectContainer);
    }
}
