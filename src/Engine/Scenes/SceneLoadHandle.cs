namespace Tidecall.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene; objects that survive scene loads stay.</summary>
    Single,

    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive,
}

public enum SceneLoadStatus
{
    Loading,

    /// <summary>Built and waiting for <see cref="SceneLoadHandle.Activate"/>.</summary>
    WaitingForActivation,
    Succeeded,
    Failed,
}

/// <summary>Follows one scene load; with delayed activation the scene goes live only on <see cref="Activate"/>.</summary>
public sealed class SceneLoadHandle
{
    private readonly TaskCompletionSource<Scene> _completion =
        new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _built = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoadHandle(string sceneName, LoadSceneMode mode, bool activateOnLoad)
    {
        SceneName = sceneName;
        Mode = mode;
        ActivationAllowed = activateOnLoad;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public SceneLoadStatus Status { get; private set; } = SceneLoadStatus.Loading;

    public Exception? Failure { get; private set; }

    /// <summary>The scene being loaded; set once it is built.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActivationAllowed { get; private set; }

    public bool IsDone => Status is SceneLoadStatus.Succeeded or SceneLoadStatus.Failed;

    /// <summary>Completes with the live scene, or fails with the load's error.</summary>
    public Task<Scene> Task => _completion.Task;

    /// <summary>Completes once the scene is built (activated or not).</summary>
    public Task Built => _built.Task;

    internal Action<SceneLoadHandle>? ActivationRequested { get; set; }

    /// <summary>The load was given up (<see cref="SceneManager.AbandonLoadAsync"/>); it ends cancelled.</summary>
    public bool IsAbandoned { get; private set; }

    internal void Abandon()
    {
        IsAbandoned = true;
        // A built scene waiting for activation is woken so that its load can stop.
        if (Status == SceneLoadStatus.WaitingForActivation)
        {
            ActivationRequested?.Invoke(this);
        }
    }

    internal void ThrowIfAbandoned()
    {
        if (IsAbandoned)
        {
            throw new OperationCanceledException();
        }
    }

    /// <summary>Allows a delayed load to go live; the scene activates on the main thread.</summary>
    public void Activate()
    {
        if (ActivationAllowed)
        {
            return;
        }
        ActivationAllowed = true;
        if (Status == SceneLoadStatus.WaitingForActivation)
        {
            ActivationRequested?.Invoke(this);
        }
    }

    internal void MarkBuilt()
    {
        Status = SceneLoadStatus.WaitingForActivation;
        _built.TrySetResult();
    }

    internal void Succeed(Scene scene)
    {
        Scene = scene;
        Status = SceneLoadStatus.Succeeded;
        _built.TrySetResult();
        _completion.TrySetResult(scene);
    }

    internal void Fail(Exception error)
    {
        Failure = error;
        Status = SceneLoadStatus.Failed;
        if (error is OperationCanceledException)
        {
            _built.TrySetCanceled();
            _completion.TrySetCanceled();
            return;
        }
        _built.TrySetException(error);
        _completion.TrySetException(error);
        // Nobody may be awaiting a failed load; observe it so it is not reported as unobserved.
        _ = _built.Task.Exception;
        _ = _completion.Task.Exception;
    }
}
