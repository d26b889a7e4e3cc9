namespace Tidecall.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>. Plain components have no lifecycle.</summary>
public abstract class Component
{
    private CancellationTokenSource? _destroyCancellation;
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? ThrowNotAttached();

    public Transform Transform => GameObject.Transform;

    /// <summary>The runtime of the object's scene; fails while the object is not in a scene.</summary>
    public EngineRuntime Runtime => GameObject.Runtime ?? ThrowNotInScene();

    public Time Time => Runtime.Time;

    // The failures of the getters above are raised out of line, so the getters stay small enough to be inlined into
    // the behaviours that read them every frame.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject ThrowNotAttached() =>
        throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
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

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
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

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public override string ToString() => $"{GetType().Name} ({(_gameObject?.Name ?? "detached")})";
}
