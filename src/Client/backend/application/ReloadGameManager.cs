using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.CloudMessage;
using InGameMessages;
using Kavel.Actions;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Scenes;

namespace BackendAPI.Services;

/// <summary>
/// Restarts the game in place (<see cref="MakeFullReloadAsync"/>): tears down the hub connection, the message
/// bus, the container with every single instance and the scene singletons of this run, and loads the first
/// scene "Bootstrap" again in single mode, whose splash runs the whole start-up anew. As a focus observer it
/// also reloads the player's data whenever the game regains focus, and reports focus loss to analytics.
/// </summary>
/// <remarks>
/// The reload action and the hub service are taken lazily: both call the backend through the cloud-function
/// service, which itself restarts the game through this manager.
/// </remarks>
public class ReloadGameManager : IApplicationFocusObserver, IDisposable
{
    public const string BootstrapSceneName = "Bootstrap";

    private readonly Lazy<LoadAllUserDataAction> _loadAllDataAction;
    private readonly IAnalyticService _analyticService;
    private readonly IApplicationStateService _appStateService;
    private readonly Lazy<ICloudMessageService> _cloudMessageService;
    private readonly EngineRuntime _runtime;
    private Task? _runningReload;

    public ReloadGameManager(
        Lazy<LoadAllUserDataAction> loadAllDataAction,
        IAnalyticService analyticService,
        IApplicationStateService appStateService,
        Lazy<ICloudMessageService> cloudMessageService,
        EngineRuntime runtime)
    {
        _loadAllDataAction = loadAllDataAction;
        _analyticService = analyticService;
        _appStateService = appStateService;
        _cloudMessageService = cloudMessageService;
        _runtime = runtime;
        _appStateService.AddApplicationFocusObserver(this);
    }

    public void Dispose() => _appStateService.RemoveApplicationFocusObserver(this);

    /// <summary>
    /// Focus lost: "on_application_pause" goes to analytics. Focus regained: every player record is reloaded
    /// and the visible screens refresh, then the input blocker is lowered; a failure of that reload lowers it
    /// too and ends the returned task faulted.
    /// </summary>
    public Task OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            _analyticService.SendEvent(new NoDataEvent(AnalyticEventNames.OnApplicationPause), false);
            return Task.CompletedTask;
        }
        return FocusReload = ReloadOnFocusAsync();
    }

    /// <summary>The reload the latest regained focus started; completed when none has run.</summary>
    public Task FocusReload { get; private set; } = Task.CompletedTask;

    private async Task ReloadOnFocusAsync()
    {
        try
        {
            await _loadAllDataAction.Value.ExecuteAsync(true);
        }
        finally
        {
            // Also after a failed reload: a shield left up would leave the player with a screen that takes no taps.
            UIBlocker.InstanceIn(_runtime)?.DeactivateBlocker();
        }
    }

    /// <summary>
    /// Completes once the load of "Bootstrap" has been requested. A reload asked for while one is running joins
    /// it instead of starting another (several failing calls restart the game once); a failed step ends the
    /// task faulted and leaves the later steps undone.
    /// </summary>
    public virtual Task MakeFullReloadAsync()
    {
        if (_runningReload is { IsCompleted: false } running)
        {
            return running;
        }
        return _runningReload = ReloadAsync();
    }

    private async Task ReloadAsync()
    {
        _appStateService.Reset();
        await _cloudMessageService.Value.DisposeAsync();
        MessageManager.Reset();
        (_runtime.Injector as SceneObjectInjector)?.DestroyProjectContext();
        // Every object kept across loads belongs to this run (the splash, the scene singletons): the start-up
        // from "Bootstrap" makes them anew.
        DestroyObjectsKeptAcrossLoads();
        await UnloadPendingScenesAndBootstrapAsync();
        await _runtime.Frames.NextFrame();
        // What was kept across loads during that frame goes too (the touch detector, in the order of the teardown).
        DestroyObjectsKeptAcrossLoads();
        _runtime.Scenes.LoadSceneAsync(BootstrapSceneName, LoadSceneMode.Single);
    }

    /// <summary>
    /// Loads not done yet are given up, and a loaded "Bootstrap" is unloaded, all at once; other loaded scenes
    /// stay until the single-mode load of "Bootstrap" replaces them.
    /// </summary>
    private Task UnloadPendingScenesAndBootstrapAsync()
    {
        var scenes = _runtime.Scenes;
        var unloads = scenes.PendingLoads.Select(scenes.AbandonLoadAsync).ToList();
        unloads.AddRange(scenes.LoadedScenes.Where(scene => scene.Name == BootstrapSceneName).ToList().Select(scenes.UnloadSceneAsync));
        return Task.WhenAll(unloads);
    }

    private void DestroyObjectsKeptAcrossLoads()
    {
        foreach (var root in _runtime.Scenes.SurvivorScene.RootObjects.ToList())
        {
            root.Destroy();
        }
    }
}
