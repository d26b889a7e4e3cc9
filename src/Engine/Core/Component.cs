namespace Tidecall.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>. Plain components have no lifecycle.</summary>
public abstract class Component
{
    private CancellationTokenSource? _destroyCancellation;
    private GameObject? _gameObject;

    // The object's transform and its scene's runtime, kept here by the object while this component is one of its
    // components (a rect transform taking the plain one's place, the object moving to another scene update them), so
    // the behaviours that read them every frame reach them in one step. Either is the object's own or none; with none,
    // the getters ask the object.
    private Transform? _transform;
    private EngineRuntime? _runtime;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? ThrowNotAttached();

    public Transform Transform => _transform ?? (_gameObject ?? ThrowNotAttached()).Transform;

    /// <summary>The runtime of the object's scene; fails while the object is not in a scene.</summary>
    public EngineRuntime Runtime => _runtime ?? (_gameObject ?? ThrowNotAttached()).Scene?.Runtime ?? ThrowNotInScene();

    public Time Time => Runtime.Time;

    // The getters above fall back on the object's fields, not its getters, and raise their failures through methods
    // that only throw: the compiler inlines them whole into the behaviours that read them every frame, cold paths
    // included, and finds no call there that returns, so what the caller holds across a read stays in registers.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private GameObject ThrowNotAttached() =>
        throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private EngineRuntime ThrowNotInScene() =>
        throw new InvalidOperationException($"{GetType().Name} on \"{GameObject.Name}\" is not in a loaded scene.");

    public string Name => GameObject.Name;

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Cancelled when this component is destroyed.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed)
            {
                return new CancellationToken(canceled: true);
            }
            _destroyCancellation ??= new CancellationTokenSource();
            return _destroyCancellation.Token;
        }
    }

    internal bool Awakened { get; set; }

    internal bool Injected { get; set; }

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        _transform = owner.Transform;
        _runtime = owner.Runtime;
    }

    /// <summary>Called by the object, on each of its components, when its transform is replaced.</summary>
    internal void TransformReplaced(Transform transform) => _transform = transform;

    /// <summary>Called by the object, on each of its components, when it moves to another scene or out of every one.</summary>
    internal void SceneChanged(EngineRuntime? runtime) => _runtime = runtime;

    /// <summary>Called when the object no longer lists this component: from now on the getters ask the object.</summary>
    internal void LeftObject()
    {
        _transform = null;
        _runtime = null;
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        DrawnState.Changed();
        OnMarkedDestroyed();
        if (_destroyCancellation != null)
        {
            try
            {
                _destroyCancellation.Cancel();
            }
            finally
            {
                _destroyCancellation.Dispose();
            }
        }
    }

    /// <summary>Called once the component is marked destroyed, before its destroy token is cancelled.</summary>
    private protected virtual void OnMarkedDestroyed()
    {
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public override string ToString() => $"{GetType().Name} ({(_gameObject?.Name ?? "detached")})";
}
