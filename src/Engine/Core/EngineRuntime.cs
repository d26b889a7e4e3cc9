using Tidecall.Engine.Audio;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;
using Tidecall.Engine.Input;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Physics;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.Tasks;

namespace Tidecall.Engine;

/// <summary>
/// One running engine: the frame loop and every engine service. A host (the window or the headless
/// one) owns it and calls <see cref="Tick"/> once per frame. Each frame runs, in order: input,
/// pending Start calls, Update, routines, posted continuations, LateUpdate, render, end-of-frame
/// continuations, deferred destroys.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    // The enabled behaviours whose type overrides Update, and those that override LateUpdate, each in the order
    // they were enabled: a frame walks only the behaviours that have something to do in its phase.
    private readonly FrameHookList _updating = new();
    private readonly FrameHookList _lateUpdating = new();
    private readonly object _enabledGate = new();
    private int _enabledCount;
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<EngineSystem> _systems = new();
    // The systems that override each phase, so a frame calls no empty phase.
    private readonly List<EngineSystem> _inputSystems = new();
    private readonly List<EngineSystem> _updateSystems = new();
    private readonly List<EngineSystem> _lateUpdateSystems = new();
    private readonly List<EngineSystem> _renderSystems = new();
    private readonly long _startTimestamp;
    private bool _disposed;

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        TimeProvider = options.TimeProvider;
        _startTimestamp = TimeProvider.GetTimestamp();
        Log = new EngineLog();
        Time = new Time(() => TimeProvider.GetElapsedTime(_startTimestamp).TotalSeconds);
        MainThread = new MainThreadSynchronizationContext(Log) { Runtime = this };
        Frames = new FrameScheduler(this);
        Routines = new RoutineRunner(this);
        SceneCatalog = new SceneCatalog();
        Scenes = new SceneManager(this, SceneCatalog);
        DataPaths = new DataPaths(options.DataRoot ?? DataPaths.ResolveDefaultRoot());
        Content = new ContentStore(options.ContentRoot ?? ContentStore.DefaultContentRoot);
        Preferences = new JsonFilePreferenceStore(DataPaths.Preferences, Log);
        Notifications = new LocalNotifications(DataPaths.Folder("notifications"), Log);
        Application = new Application(options, Log);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight, options.ScreenDpi);
        Input = new InputState();
        Random = new EngineRandom(options.RandomSeed);
        Haptics = new DesktopHaptics();
        Physics = AddSystem(new PhysicsWorld());
        Graphics = AddSystem(new RenderWorld());
        Audio = AddSystem(new AudioToolkit(options.AudioOutput));
    }

    /// <summary>
    /// The runtime whose frame (or main-thread continuation) is running on this thread; none elsewhere. It lets the
    /// few static facades of the game reach the engine of the frame they are called from.
    /// </summary>
    public static EngineRuntime? Current =>
        SynchronizationContext.Current is MainThreadSynchronizationContext { IsMainThread: true } context ? context.Runtime : null;

    public EngineLog Log { get; }

    public Time Time { get; }

    public TimeProvider TimeProvider { get; }

    public MainThreadSynchronizationContext MainThread { get; }

    public FrameScheduler Frames { get; }

    public RoutineRunner Routines { get; }

    public SceneCatalog SceneCatalog { get; }

    public SceneManager Scenes { get; }

    public ContentStore Content { get; }

    public DataPaths DataPaths { get; }

    public IPreferenceStore Preferences { get; }

    public Application Application { get; }

    /// <summary>The device's local notifications.</summary>
    public LocalNotifications Notifications { get; }

    public Screen Screen { get; }

    public InputState Input { get; }

    /// <summary>The shared uniform random generator; tests put a seeded or scripted one in its place.</summary>
    public IRandomSource Random { get; set; }

    /// <summary>The device's vibration; a no-op on desktop machines.</summary>
    public IHaptics Haptics { get; set; }

    /// <summary>Colliders, rigid bodies and trigger overlaps.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>What the window host draws: cameras, renderers and particle systems.</summary>
    public RenderWorld Graphics { get; }

    /// <summary>Named sounds, categories and fades.</summary>
    public IAudioToolkit Audio { get; }

    /// <summary>Fills <c>Construct</c> methods before Awake; none until the injection layer is installed.</summary>
    public ISceneObjectInjector? Injector { get; set; }

    /// <summary>Number of behaviours that currently receive Update.</summary>
    public int EnabledBehaviourCount => Volatile.Read(ref _enabledCount);

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        _systems.Add(system);
        var phases = system.Phases;
        AddIf(_inputSystems, SystemPhases.Input);
        AddIf(_updateSystems, SystemPhases.Update);
        AddIf(_lateUpdateSystems, SystemPhases.LateUpdate);
        AddIf(_renderSystems, SystemPhases.Render);
        return system;

        void AddIf(List<EngineSystem> list, SystemPhases phase)
        {
            if ((phases & phase) != 0)
            {
                list.Add(system);
            }
        }
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        // Asked for every frame (the canvas renderer, say): a walk over the list, not a query that allocates.
        foreach (var system in _systems)
        {
            if (system is T found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> on the calling thread.</summary>
    public void Tick(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var scope = MainThread.Enter();
        Time.BeginFrame(deltaSeconds);
        MainThread.BeginFrame();

        Input.BeginFrame();
        RunPhase(_inputSystems, SystemPhases.Input);

        RunPendingStarts();

        RunFrameHook(_updating, FrameHooks.Update);
        Routines.Advance(endOfFrame: false);
        RunPhase(_updateSystems, SystemPhases.Update);

        Frames.CompleteDueWaiters();
        MainThread.Drain();

        RunFrameHook(_lateUpdating, FrameHooks.LateUpdate);
        RunPhase(_lateUpdateSystems, SystemPhases.LateUpdate);

        RunPhase(_renderSystems, SystemPhases.Render);

        Frames.CompleteEndOfFrameWaiters();
        Routines.Advance(endOfFrame: true);
        MainThread.Drain();

        ProcessDestroys();
    }

    /// <summary>Runs asynchronous game code on the main thread; it starts in the next frame's continuation phase.</summary>
    public Task RunOnMainThread(Func<Task> work)
    {
        var completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThread.Post(_ => CompleteWithAsync(work, completion).Forget(Log, "EngineRuntime.RunOnMainThread"), null);
        return completion.Task;
    }

    public Task<T> RunOnMainThread<T>(Func<Task<T>> work)
    {
        var completion = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThread.Post(_ => CompleteWithAsync(work, completion).Forget(Log, "EngineRuntime.RunOnMainThread"), null);
        return completion.Task;
    }

    // The work's outcome, whatever it is, goes to the caller's task.
    private static async Task CompleteWithAsync(Func<Task> work, TaskCompletionSource completion)
    {
        try
        {
            await work();
            completion.TrySetResult();
        }
        catch (OperationCanceledException cancelled)
        {
            completion.TrySetCanceled(cancelled.CancellationToken);
        }
        catch (Exception error)
        {
            completion.TrySetException(error);
        }
    }

    private static async Task CompleteWithAsync<T>(Func<Task<T>> work, TaskCompletionSource<T> completion)
    {
        try
        {
            completion.TrySetResult(await work());
        }
        catch (OperationCanceledException cancelled)
        {
            completion.TrySetCanceled(cancelled.CancellationToken);
        }
        catch (Exception error)
        {
            completion.TrySetException(error);
        }
    }

    /// <summary>Injects every component of the tree that was not injected yet, parent before child, inactive included.</summary>
    public void InjectTree(GameObject root, ISceneObjectInjector? injector = null)
    {
        injector ??= Injector;
        if (injector == null)
        {
            return;
        }
        foreach (var obj in root.SelfAndDescendants(includeInactive: true).ToList())
        {
            InjectComponents(obj, injector);
        }
    }

    /// <summary>Injects the components of one object that were not injected yet.</summary>
    internal static void InjectComponents(GameObject obj, ISceneObjectInjector injector)
    {
        foreach (var component in obj.Components.ToList())
        {
            if (component.Injected || component.IsDestroyed)
            {
                continue;
            }
            component.Injected = true;
            injector.Inject(component);
        }
    }

    /// <summary>Marks every component of a tree as injected so that the injection pass leaves it alone.</summary>
    public static void MarkInjected(GameObject root)
    {
        foreach (var obj in root.SelfAndDescendants(includeInactive: true))
        {
            foreach (var component in obj.Components)
            {
                component.Injected = true;
            }
        }
    }

    public T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class => Scenes.FindFirstObjectByType<T>(includeInactive);

    public List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in Scenes.AllLiveScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                result.AddRange(root.GetComponentsInChildren<T>(includeInactive));
            }
        }
        return result;
    }

    /// <summary>Active objects with the tag, across live scenes.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var scene in Scenes.AllLiveScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                result.AddRange(root.SelfAndDescendants(includeInactive: false).Where(o => o.Tag == tag));
            }
        }
        return result;
    }

    public GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    internal void BringToLife(GameObject root)
    {
        InjectTree(root);
        if (root.ActiveInHierarchy)
        {
            Activate(root);
        }
    }

    internal void OnActiveInHierarchyChanged(GameObject obj, bool active)
    {
        if (active)
        {
            Activate(obj);
        }
        else
        {
            Deactivate(obj);
        }
    }

    private void Activate(GameObject root)
    {
        foreach (var obj in root.SelfAndDescendants(includeInactive: false).ToList())
        {
            if (!obj.IsLive || !obj.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var component in obj.Components.ToList())
            {
                if (component is Behaviour behaviour && !behaviour.IsDestroyed)
                {
                    AwakeAndEnable(behaviour);
                }
            }
        }
    }

    private void AwakeAndEnable(Behaviour behaviour)
    {
        if (!behaviour.Awakened)
        {
            behaviour.Awakened = true;
            Call(behaviour, static b => b.Awake());
        }
        if (behaviour.Enabled && !behaviour.IsEnabledInRuntime && !behaviour.IsDestroyed &&
            behaviour.GameObject.ActiveInHierarchy)
        {
            behaviour.IsEnabledInRuntime = true;
            ChangeEnabled(behaviour, enable: true);
            if (!behaviour.Started && !behaviour.StartQueued)
            {
                behaviour.StartQueued = true;
                _startQueue.Add(behaviour);
            }
            Call(behaviour, static b => b.OnEnable());
        }
    }

    private void Deactivate(GameObject root)
    {
        foreach (var obj in root.SelfAndDescendants(includeInactive: true).ToList())
        {
            Routines.StopAllOn(obj);
            foreach (var component in obj.Components.ToList())
            {
                if (component is Behaviour { IsEnabledInRuntime: true } behaviour)
                {
                    Disable(behaviour);
                }
            }
        }
    }

    private void Disable(Behaviour behaviour)
    {
        behaviour.IsEnabledInRuntime = false;
        ChangeEnabled(behaviour, enable: false);
        Call(behaviour, static b => b.OnDisable());
    }

    internal void OnComponentAdded(Component component)
    {
        if (!component.Injected && Injector != null)
        {
            component.Injected = true;
            Injector.Inject(component);
        }
        if (component is Behaviour behaviour && component.GameObject.ActiveInHierarchy)
        {
            AwakeAndEnable(behaviour);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour behaviour)
    {
        if (!behaviour.GameObject.IsLive || !behaviour.GameObject.ActiveInHierarchy || behaviour.IsDestroyed)
        {
            return;
        }
        if (behaviour.Enabled)
        {
            AwakeAndEnable(behaviour);
        }
        else if (behaviour.IsEnabledInRuntime)
        {
            Disable(behaviour);
        }
    }

    internal void QueueDestroy(object target) => _destroyQueue.Add(target);

    private void ProcessDestroys()
    {
        // Destroying can queue more destroys (OnDestroy destroying others); they run in this pass too.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject obj:
                    DestroyNow(obj);
                    break;
                case Component component:
                    DestroyComponentNow(component);
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }
        var tree = root.SelfAndDescendants(includeInactive: true).ToList();
        foreach (var obj in tree)
        {
            Routines.StopAllOn(obj);
            foreach (var component in obj.Components.ToList())
            {
                if (component is Behaviour { IsEnabledInRuntime: true } behaviour)
                {
                    Disable(behaviour);
                }
            }
        }
        foreach (var obj in tree)
        {
            foreach (var component in obj.Components.ToList())
            {
                FinishDestroy(component);
            }
            obj.MarkDestroyed();
        }
        root.Transform.DetachFromParentSilently();
        root.Scene?.RemoveRoot(root);
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        if (component is Behaviour { IsEnabledInRuntime: true } behaviour)
        {
            Routines.StopAll(behaviour);
            Disable(behaviour);
        }
        FinishDestroy(component);
        component.GameObject.RemoveComponent(component);
    }

    private void FinishDestroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        if (component is Behaviour behaviour)
        {
            _startQueue.Remove(behaviour);
            if (behaviour.Awakened)
            {
                Call(behaviour, static b => b.OnDestroy());
            }
        }
        component.MarkDestroyed();
    }

    private void RunPendingStarts()
    {
        // Behaviours enabled by a Start still get their Start in this phase, before their first Update.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var behaviour = _startQueue[i];
            if (behaviour.Started || behaviour.IsDestroyed || !behaviour.IsActiveAndEnabled)
            {
                behaviour.StartQueued = false;
                continue;
            }
            behaviour.StartQueued = false;
            behaviour.Started = true;
            Call(behaviour, static b => b.Start());
        }
        _startQueue.Clear();
    }

    /// <summary>
    /// Starts now, in the order they would have started, the behaviours of <paramref name="root"/>'s tree that wait for
    /// their Start: a tree brought to life in the middle of a frame is then ready at once, as if a frame had passed
    /// (the start phase of the next frame leaves them alone). Behaviours elsewhere keep waiting.
    /// </summary>
    public void RunStartsNow(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // A Start may enable more of the tree; those start in this pass too.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var behaviour = _startQueue[i];
            if (behaviour.Started || !IsInTree(behaviour.GameObject, root))
            {
                continue;
            }
            if (behaviour.IsDestroyed || !behaviour.IsActiveAndEnabled)
            {
                continue;
            }
            behaviour.StartQueued = false;
            behaviour.Started = true;
            Call(behaviour, static b => b.Start());
        }

        static bool IsInTree(GameObject obj, GameObject root)
        {
            for (var at = obj; at != null; at = at.Parent?.GameObject)
            {
                if (ReferenceEquals(at, root))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Calls Update or LateUpdate on every behaviour of the list, as it was when the phase began, that is still started,
    /// active and enabled when its turn comes (only those whose type overrides the hook are in the list).
    /// One that throws is logged and the frame goes on with the next; the guard is entered once per failure, not
    /// once per call.
    /// </summary>
    private void RunFrameHook(FrameHookList list, FrameHooks hook)
    {
        // Read outside the lock: a list that another thread fills meanwhile is the same as one filled after this frame's walk.
        if (list.Count == 0 && !list.HoldsLeftItems)
        {
            return;
        }
        ArraySegment<Behaviour> walked;
        lock (_enabledGate)
        {
            walked = list.BeginWalk();
        }
        try
        {
            int i = 0;
            while (i < walked.Count)
            {
                try
                {
                    i = hook == FrameHooks.Update ? CallUpdates(walked, i) : CallLateUpdates(walked, i);
                }
                catch (Exception error)
                {
                    var behaviour = walked[_failedAt];
                    Log.Unhandled(error, $"{behaviour.GetType().Name} on \"{behaviour.GameObject.Name}\" failed");
                    i = _failedAt + 1;
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    // Where the hook that threw was in the walked list: the loops below keep it as they go. They are two loops, one per
    // hook, rather than one given the hook to call: each then calls its hook directly, in the frame's hottest code.
    private int _failedAt;

    private int CallUpdates(ReadOnlySpan<Behaviour> behaviours, int from)
    {
        for (int i = from; i < behaviours.Length; i++)
        {
            var behaviour = behaviours[i];
            _failedAt = i;
            if (behaviour.GetsFrameHooks)
            {
                behaviour.Update();
            }
        }
        return behaviours.Length;
    }

    private int CallLateUpdates(ReadOnlySpan<Behaviour> behaviours, int from)
    {
        for (int i = from; i < behaviours.Length; i++)
        {
            var behaviour = behaviours[i];
            _failedAt = i;
            if (behaviour.GetsFrameHooks)
            {
                behaviour.LateUpdate();
            }
        }
        return behaviours.Length;
    }

    private bool _reportedOffThreadChange;

    /// <summary>
    /// Adds a behaviour to the ones receiving Update, or takes it out. Game code is meant to do this on the main
    /// thread only; a change from another thread (game work resuming without the main-thread context) is still
    /// kept whole under the lock, so the frame never reads a torn list, and it is reported once so it can be found.
    /// </summary>
    private void ChangeEnabled(Behaviour behaviour, bool enable)
    {
        if (MainThread.IsAnotherThreadMain && !_reportedOffThreadChange)
        {
            _reportedOffThreadChange = true;
            Log.Warning($"[Engine] {behaviour.GetType().Name} on \"{behaviour.GameObject.Name}\" was {(enable ? "enabled" : "disabled")} off the main thread.");
        }
        var hooks = behaviour.Hooks;
        lock (_enabledGate)
        {
            if (enable)
            {
                _enabledCount++;
                if ((hooks & FrameHooks.Update) != 0)
                {
                    _updating.Add(behaviour);
                }
                if ((hooks & FrameHooks.LateUpdate) != 0)
                {
                    _lateUpdating.Add(behaviour);
                }
            }
            else
            {
                _enabledCount--;
                if ((hooks & FrameHooks.Update) != 0)
                {
                    _updating.Remove(behaviour);
                }
                if ((hooks & FrameHooks.LateUpdate) != 0)
                {
                    _lateUpdating.Remove(behaviour);
                }
            }
        }
    }

    private void Call(Behaviour behaviour, Action<Behaviour> callback)
    {
        try
        {
            callback(behaviour);
        }
        catch (Exception error)
        {
            Log.Unhandled(error, $"{behaviour.GetType().Name} on \"{behaviour.GameObject.Name}\" failed");
        }
    }

    /// <summary>Runs one phase on the systems that override it, in the order they were added; one that throws is logged.</summary>
    private void RunPhase(List<EngineSystem> systems, SystemPhases phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhases.Input:
                        system.OnInput();
                        break;
                    case SystemPhases.Update:
                        system.OnUpdate();
                        break;
                    case SystemPhases.LateUpdate:
                        system.OnLateUpdate();
                        break;
                    default:
                        system.OnRender();
                        break;
                }
            }
            catch (Exception error)
            {
                Log.Unhandled(error, $"{system.GetType().Name} failed");
            }
        }
    }

    /// <summary>Raises quit, unloads every scene and writes the preferences.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        using (MainThread.Enter())
        {
            Application.RaiseQuitting();
            Scenes.UnloadAll();
            MainThread.Drain();
            foreach (var system in _systems)
            {
                try
                {
                    system.OnShutdown();
                }
                catch (Exception error)
                {
                    Log.Unhandled(error, $"{system.GetType().Name} failed to shut down");
                }
            }
        }
        try
        {
            Preferences.Save();
        }
        catch (IOException error)
        {
            Log.Error($"[Preferences] Could not be written: {error.Message}");
        }
        Notifications.Flush();
        _disposed = true;
        MainThread.Close();
    }

    /// <summary>
    /// Called by hosts, on the thread that runs the frames, when the application is paused or resumed. The handlers
    /// run as the main thread, so work they start without awaiting resumes in a later frame, never on a worker.
    /// </summary>
    public void RaisePause(bool paused)
    {
        using var scope = MainThread.Enter();
        Application.RaisePause(paused);
    }

    /// <summary>Called by hosts, on the thread that runs the frames, when the window gains or loses focus; as <see cref="RaisePause"/>.</summary>
    public void RaiseFocus(bool focused)
    {
        using var scope = MainThread.Enter();
        Application.RaiseFocus(focused);
    }

    /// <summary>Called by hosts when the drawing surface changes size.</summary>
    public void SetScreenSize(int width, int height) => Screen.SetSize(width, height);
}
