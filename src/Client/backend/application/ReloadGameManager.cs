using BackendAPI.Services_Abstraction;
using Tidecall.Engine;
using Tidecall.Engine.Scenes;

namespace BackendAPI.Services;

/// <summary>
/// Restarts the game in place: stops forwarding of the application state, waits one frame and loads the
/// first scene "Bootstrap" again in single mode, which replaces every scene and runs the start-up anew.
/// The teardown of the hub connection, the message bus, the container and the scene singletons joins this
/// sequence as those services arrive.
/// </summary>
public class ReloadGameManager
{
    public const string BootstrapSceneName = "Bootstrap";

    private readonly IApplicationStateService _appStateService;
    private readonly EngineRuntime _runtime;

    public ReloadGameManager(IApplicationStateService appStateService, EngineRuntime runtime)
    {
        _appStateService = appStateService;
        _runtime = runtime;
    }

    /// <summary>Completes once the load of "Bootstrap" has been requested.</summary>
    public virtual async Task MakeFullReloadAsync()
    {
        _appStateService.Reset();
        await _runtime.Frames.NextFrame();
        _runtime.Scenes.LoadSceneAsync(BootstrapSceneName, LoadSceneMode.Single);
    }
}
