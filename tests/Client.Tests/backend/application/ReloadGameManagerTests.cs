using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Backend.Application;

public sealed class ReloadGameManagerTests
{
    private sealed class State : IApplicationStateService
    {
        public bool IsInitialized { get; private set; } = true;

        public List<string> Calls { get; } = [];

        public void AddApplicationPauseObserver(IApplicationPauseObserver observer) => Calls.Add("add pause");

        public void RemoveApplicationPauseObserver(IApplicationPauseObserver observer) => Calls.Add("remove pause");

        public void AddApplicationFocusObserver(IApplicationFocusObserver observer) => Calls.Add("add focus");

        public void RemoveApplicationFocusObserver(IApplicationFocusObserver observer) => Calls.Add("remove focus");

        public void AddApplicationQuitObserver(IApplicationQuitObserver observer) => Calls.Add("add quit");

        public void RemoveApplicationQuitObserver(IApplicationQuitObserver observer) => Calls.Add("remove quit");

        public Task NotifyOnApplicationPauseAsync(bool pauseStatus) => Task.CompletedTask;

        public Task NotifyOnApplicationFocusAsync(bool hasFocus) => Task.CompletedTask;

        public Task NotifyOnApplicationQuitAsync() => Task.CompletedTask;

        public void Initialize() => IsInitialized = true;

        public void Reset()
        {
            IsInitialized = false;
            Calls.Add("reset");
        }
    }

    [Fact]
    public void The_reload_stops_forwarding_then_loads_bootstrap_alone_a_frame_later()
    {
        using var host = new HeadlessHost();
        var builds = 0;
        host.Runtime.SceneCatalog.Register(ReloadGameManager.BootstrapSceneName, _ => builds++);
        host.Runtime.SceneCatalog.Register("MenuV3", _ => { });
        host.Run(async () => await host.Runtime.Scenes.LoadSceneAsync("MenuV3").Task);
        var state = new State();

        host.Run(() => new ReloadGameManager(state, host.Runtime).MakeFullReloadAsync());
        host.Step(2);

        Assert.Equal(["reset"], state.Calls);
        Assert.False(state.IsInitialized);
        Assert.Equal(1, builds);
        Assert.Equal([ReloadGameManager.BootstrapSceneName], host.Runtime.Scenes.LoadedScenes.Where(scene => !scene.IsSurvivorScene).Select(scene => scene.Name));
    }
}
