using Tidecall.Engine.Tasks;

namespace Tidecall.Engine.Scenes;

/// <summary>Loads and unloads the catalog's scenes, single or additive, with delayed activation.</summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds objects kept across scene loads.</summary>
    public const string SurvivorSceneName = "KeptAcrossLoads";

    private readonly EngineRuntime _runtime;
    private readonly SceneCatalog _catalog;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadHandle> _pending = new();

    /// <summary>The injection work of a scene built ahead done between two frames before the next one is let through.</summary>
    internal TimeSpan InjectionSlice { get; set; } = FrameSlices.FrameShare;

    internal SceneManager(EngineRuntime runtime, SceneCatalog catalog)
    {
        _runtime = runtime;
        _catalog = catalog;
        SurvivorScene = new Scene(runtime, SurvivorSceneName, isSurvivorScene: true) { IsLive = true };
    }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene SurvivorScene { get; }

    /// <summary>Live scenes in load order (the survivor scene is not among them).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>The scene new objects go to by default: the last loaded in single mode, or as set.</summary>
    public Scene? ActiveScene { get; private set; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Loads started and not yet done (still building, or built and waiting for activation), in start order.</summary>
    public IReadOnlyList<SceneLoadHandle> PendingLoads
    {
        get
        {
            lock (_pending)
            {
                return _pending.ToArray();
            }
        }
    }

    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(scene => scene.Name == name);

    public void SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene))
        {
            throw new InvalidOperationException($"Scene \"{scene.Name}\" is not loaded.");
        }
        ActiveScene = scene;
    }

    /// <summary>Every live scene, the survivor scene included.</summary>
    internal IEnumerable<Scene> AllLiveScenes()
    {
        yield return SurvivorScene;
        foreach (var scene in _loaded)
        {
            yield return scene;
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the live scenes, the survivor scene first, root by root.</summary>
    public T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in AllLiveScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var match = root.GetComponentInChildren<T>(includeInactive);
                if (match != null)
                {
                    return match;
                }
            }
        }
        return null;
    }

    /// <summary>Creates an empty live scene in code (for tests and tools).</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(_runtime, name) { IsLive = true };
        _loaded.Add(scene);
        ActiveScene ??= scene;
        return scene;
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public void KeepAcrossLoads(GameObject root)
    {
        if (root.Parent != null)
        {
            throw new InvalidOperationException($"Only a root object can be kept across loads; \"{root.Name}\" has a parent.");
        }
        if (root.Scene == null)
        {
            SurvivorScene.Add(root);
            return;
        }
        if (!root.Scene.IsLive)
        {
            throw new InvalidOperationException($"\"{root.Name}\" is in scene \"{root.Scene.Name}\", which is not live.");
        }
        SurvivorScene.Adopt(root);
    }

    /// <summary>
    /// Starts loading a scene of the catalog. The scene is built on the main thread at the earliest on
    /// the next frame; with <paramref name="activateOnLoad"/> false it waits for <see cref="SceneLoadHandle.Activate"/>.
    /// </summary>
    public SceneLoadHandle LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true)
    {
        var handle = new SceneLoadHandle(name, mode, activateOnLoad);
        lock (_pending)
        {
            _pending.Add(handle);
        }
        _runtime.MainThread.Post(_ => RunLoad(handle), null);
        return handle;
    }

    private void RunLoad(SceneLoadHandle handle) => RunLoadAsync(handle).Forget(_runtime.Log, "SceneManager.RunLoad");


    private async Task RunLoadAsync(SceneLoadHandle handle)
    {
        Scene? scene = null;
        try
        {
            await _runtime.Frames.NextFrame();
            handle.ThrowIfAbandoned();
            if (!_catalog.TryGet(handle.SceneName, out var builder))
            {
                throw new SceneNotFoundException(handle.SceneName);
            }
            scene = new Scene(_runtime, handle.SceneName);
            handle.Scene = scene;
            await builder(scene, CancellationToken.None);
            handle.ThrowIfAbandoned();
            if (!handle.ActivationAllowed)
            {
                var activation = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                handle.ActivationRequested = _ => _runtime.MainThread.Post(_ => activation.TrySetResult(), null);
                handle.MarkBuilt();
                await activation.Task;
                handle.ThrowIfAbandoned();
                await InjectAheadAsync(scene, handle);
            }
            RemovePending(handle);
            Activate(scene, handle.Mode);
            handle.Succeed(scene);
            SceneLoaded?.Invoke(scene, handle.Mode);
        }
        catch (Exception error)
        {
            if (scene is { IsLive: false })
            {
                foreach (var root in scene.RootObjects.ToList())
                {
                    root.DestroyDetached();
                }
                scene.IsUnloaded = true;
            }
            RemovePending(handle);
            if (handle.IsAbandoned)
            {
                handle.Fail(new OperationCanceledException($"The load of scene \"{handle.SceneName}\" was abandoned."));
                return;
            }
            _runtime.Log.Error($"[SceneManager] Loading scene \"{handle.SceneName}\" failed: {error.Message}");
            handle.Fail(error);
        }
    }

    /// <summary>
    /// Gives up a load that is not done: the scene never goes live, whatever it built is destroyed, and the
    /// handle ends cancelled once the load has stopped, on this frame or the next. The returned task completes
    /// then. A load that is already done is left as it is.
    /// </summary>
    public Task AbandonLoadAsync(SceneLoadHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.IsDone)
        {
            return Task.CompletedTask;
        }
        handle.Abandon();
        return handle.Task.ContinueWith(static _ => { }, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void RemovePending(SceneLoadHandle handle)
    {
        lock (_pending)
        {
            _pending.Remove(handle);
        }
    }

    private void Activate(Scene scene, LoadSceneMode mode)
    {
        // The whole scene is injected before any of its objects wakes up, so an Awake may use any object
        // of it; and before the scenes it replaces go, so a failed injection leaves them as they were.
        var roots = scene.RootObjects.ToList();
        foreach (var root in roots)
        {
            _runtime.InjectTree(root);
        }
        if (mode == LoadSceneMode.Single)
        {
            foreach (var other in _loaded.ToList())
            {
                UnloadNow(other);
            }
        }
        _loaded.Add(scene);
        scene.IsLive = true;
        if (mode == LoadSceneMode.Single || ActiveScene == null)
        {
            ActiveScene = scene;
        }
        foreach (var root in roots)
        {
            _runtime.BringToLife(root);
        }
    }

    /// <summary>
    /// Injects a scene that was built ahead and is let go, object by object in the order of its activation, letting a
    /// frame be drawn whenever a slice of <see cref="InjectionSlice"/> has gone (a big scene's injection takes several
    /// frames' worth): the scene is not live meanwhile, so nothing meets it half injected, and it wakes on the frame
    /// after the last slice.
    /// </summary>
    private async Task InjectAheadAsync(Scene scene, SceneLoadHandle handle)
    {
        if (_runtime.Injector is not { } injector)
        {
            return;
        }
        var slices = new FrameSlices(_runtime.Frames, InjectionSlice);
        foreach (var root in scene.RootObjects.ToList())
        {
            foreach (var obj in root.SelfAndDescendants(includeInactive: true).ToList())
            {
                EngineRuntime.InjectComponents(obj, injector);
                if (await slices.PauseIfSpentAsync())
                {
                    handle.ThrowIfAbandoned();
                }
            }
        }
        // The scene wakes, and its load's owner goes on with it live, in a frame of their own: the waking and what
        // follows it cost a slice of their own, and after the last slice of injection that frame would hold both.
        await _runtime.Frames.NextFrame();
        handle.ThrowIfAbandoned();
    }

    /// <summary>Unloads a loaded scene: its objects get OnDisable and OnDestroy at once.</summary>
    public Task UnloadSceneAsync(Scene scene)
    {
        if (!_loaded.Contains(scene))
        {
            return Task.FromException(new InvalidOperationException($"Scene \"{scene.Name}\" is not loaded."));
        }
        UnloadNow(scene);
        return Task.CompletedTask;
    }

    public Task UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        return scene == null
            ? Task.FromException(new InvalidOperationException($"Scene \"{name}\" is not loaded."))
            : UnloadSceneAsync(scene);
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToList())
        {
            _runtime.DestroyNow(root);
        }
        scene.IsLive = false;
        scene.IsUnloaded = true;
        _loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = _loaded.LastOrDefault();
        }
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Unloads everything, the survivor scene included (used when a runtime shuts down).</summary>
    internal void UnloadAll()
    {
        // A load still on its way never goes live: once the main thread has closed, what is left of it runs on a
        // worker, and it would inject and wake a scene (its services opening files under the data root, say) in a
        // runtime that is gone.
        foreach (var handle in PendingLoads)
        {
            handle.Abandon();
        }
        foreach (var scene in _loaded.ToList())
        {
            UnloadNow(scene);
        }
        foreach (var root in SurvivorScene.RootObjects.ToList())
        {
            _runtime.DestroyNow(root);
        }
    }
}

/// <summary>A scene name that the catalog does not know.</summary>
public sealed class SceneNotFoundException(string sceneName)
    : Exception($"Scene \"{sceneName}\" is not registered in the scene catalog.")
{
    public string SceneName { get; } = sceneName;
}
