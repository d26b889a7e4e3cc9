/*
 * Wraps the engine's scene loading and unloading with logging and a map from scene to load handle.
 * Loads that are awaited here pass through AwaitAndKeepAsync, which fills the map on success;
 * handles awaited elsewhere come in through RegisterSceneHandle. Unloads by name find the scene
 * first and then take the path of unloads by scene. Exceptions are logged and rethrown, while a
 * scene that is invalid or not loaded is only logged.
 */
using BackendAPI.Domain.Logging;
using Tidecall.Engine;
using Tidecall.Engine.Scenes;

namespace Tidecall.Client.App;

/// <summary>
/// Loads the scenes of the engine's catalog and keeps the load handle of each scene it loaded (or was given),
/// so that an unload goes through its handle. Loads take no priority; releasing a handle forgets it.
/// </summary>
public class ContentSceneLoader : ISceneManager, IDisposable
{
    private readonly Dictionary<Scene, SceneLoadHandle> _handles = new();

    public ContentSceneLoader(ILogger logger, EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(runtime);
        Logger = logger;
        Runtime = runtime;
    }

    protected ILogger Logger { get; }

    protected EngineRuntime Runtime { get; }

    /// <summary>The scenes whose handles are kept, for tests and the reload.</summary>
    public IReadOnlyCollection<Scene> ScenesWithHandles => _handles.Keys;

    public Task LoadSceneAdditiveAsync(string sceneName) => LoadSceneAdditiveAsync(sceneName, true);

    /// <summary>
    /// With activateOnLoad false the handle is returned at once, neither awaited nor kept, so a
    /// later load failure shows only on the handle; the caller can pass it to RegisterSceneHandle
    /// to have it tracked.
    /// </summary>
    public async Task<SceneLoadHandle> LoadSceneAdditiveAsync(string sceneName, bool activateOnLoad)
    {
        try
        {
            var handle = Runtime.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive, activateOnLoad);
            if (!activateOnLoad)
            {
                return handle;
            }
            await AwaitAndKeepAsync(sceneName, handle);
            return handle;
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
            throw;
        }
    }

    public async Task LoadSceneAdditiveAndActivateAsync(string sceneName)
    {
        try
        {
            var handle = Runtime.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
            // Activation needs the loaded scene, so it waits for the load; when that fails, the
            // active scene is not set here.
            var scene = await AwaitAndKeepAsync(sceneName, handle);
            Runtime.Scenes.SetActiveScene(scene);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
            throw;
        }
    }

    public async Task LoadSceneSingleAsync(string sceneName)
    {
        try
        {
            // The map is emptied before the load starts, so a failed load leaves it empty too;
            // scenes still loaded then unload through the LoadedScenes check.
            CleanupAllHandles();
            var handle = Runtime.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
            await AwaitAndKeepAsync(sceneName, handle);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
            throw;
        }
    }

    /// <summary>
    /// Stores the handle only after its task succeeds. A failure is rethrown as
    /// InvalidOperationException naming the scene, with the cause as its inner exception.
    /// </summary>
    private async Task<Scene> AwaitAndKeepAsync(string sceneName, SceneLoadHandle handle)
    {
        Scene scene;
        try
        {
            scene = await handle.Task;
        }
        catch (Exception failure)
        {
            Logger.LogError($"Failed to load scene {sceneName}: {failure.Message}");
            Release(handle);
            throw new InvalidOperationException("Failed to load scene " + sceneName, failure);
        }
        _handles[scene] = handle;
        return scene;
    }

    public async Task UnloadSceneAsync(Scene scene)
    {
        try
        {
            // A null scene fails this pattern too; the method then completes normally, so awaiting
            // it does not prove that anything was unloaded.
            if (scene is not { IsValid: true })
            {
                Logger.LogError("Attempted to unload an invalid scene");
                return;
            }
            if (_handles.ContainsKey(scene))
            {
                await Runtime.Scenes.UnloadSceneAsync(scene);
                // Removed only after the unload succeeds: if it throws, the entry stays and a
                // retry takes this branch again.
                _handles.Remove(scene);
                return;
            }
            if (!Runtime.Scenes.LoadedScenes.Contains(scene))
            {
                // The engine refuses to unload what it does not hold.
                Logger.LogError("Could not unload scene " + scene.Name);
                return;
            }
            await Runtime.Scenes.UnloadSceneAsync(scene);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
            throw;
        }
    }

    public async Task UnloadSceneAsync(string sceneName)
    {
        try
        {
            // Takes the first match, so of two loaded scenes with the same name one call unloads
            // one.
            var scene = AllScenes().FirstOrDefault(loaded => loaded.Name == sceneName);
            if (scene == null)
            {
                Logger.LogError("Scene '" + sceneName + "' is not currently loaded");
                return;
            }
            await UnloadSceneAsync(scene);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
            throw;
        }
    }

    public Scene? GetActiveScene() => Runtime.Scenes.ActiveScene;

    /// <summary>
    /// Runs lazily: LoadedScenes is read when the enumeration starts, not when this is called.
    /// </summary>
    public IEnumerable<Scene> AllScenes()
    {
        var scenes = Runtime.Scenes.LoadedScenes;
        for (int index = 0; index < scenes.Count; index++)
        {
            yield return scenes[index];
        }
    }

    public void RegisterSceneHandle(Scene scene, SceneLoadHandle handle)
    {
        // A handle still loading is accepted; a failed or abandoned one, or an invalid scene, is
        // ignored without a log entry.
        if (scene is { IsValid: true } && handle is { Status: not SceneLoadStatus.Failed, IsAbandoned: false })
        {
            _handles[scene] = handle;
        }
    }

    /// <summary>Forgets every kept handle.</summary>
    public void CleanupAllHandles() => _handles.Clear();

    // The engine's catalog scenes hold no content of their own to give back: releasing a handle forgets it.
    private void Release(SceneLoadHandle handle)
    {
        // ToList completes the search first, so the map is not changed while it is being
        // enumerated.
        foreach (var (scene, kept) in _handles.Where(pair => pair.Value == handle).ToList())
        {
            _handles.Remove(scene);
        }
    }

    /// <summary>
    /// Unloads no scene; only the map is cleared.
    /// </summary>
    public void Dispose()
    {
        CleanupAllHandles();
        GC.SuppressFinalize(this);
    }
}
