using Tidecall.Engine.Tasks;

namespace Tidecall.Engine;

/// <summary>
/// A component with the engine's lifecycle: Awake, OnEnable, Start (once, before the first Update),
/// Update, LateUpdate, OnDisable and OnDestroy. Callbacks run only while the object is in a scene.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameHooks> HooksByType = new();

    private bool _enabled = true;
    private bool _enabledInRuntime;
    private bool _started;

    protected Behaviour()
    {
        Hooks = HooksByType.GetOrAdd(GetType(), static type => FrameHooksOf(type));
    }

    /// <summary>Which of the every-frame callbacks this behaviour's type overrides: the frame calls only those.</summary>
    internal FrameHooks Hooks { get; }

    /// <summary>A disabled behaviour gets no Update and no LateUpdate; toggling raises OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            DrawnState.Changed();
            RefreshGetsFrameHooks();
            GameObject.Runtime?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsEnabledInRuntime;

    internal bool IsEnabledInRuntime
    {
        get => _enabledInRuntime;
        set
        {
            _enabledInRuntime = value;
            RefreshGetsFrameHooks();
        }
    }

    internal bool Started
    {
        get => _started;
        set
        {
            _started = value;
            RefreshGetsFrameHooks();
        }
    }

    /// <summary>
    /// Started, enabled, on an object active in the hierarchy and not destroyed: what the frame asks of a behaviour
    /// before each Update and LateUpdate, kept as one flag that changes with any of them.
    /// </summary>
    internal bool GetsFrameHooks { get; private set; }

    private void RefreshGetsFrameHooks() => GetsFrameHooks = _started && _enabled && _enabledInRuntime && !IsDestroyed;

    private protected override void OnMarkedDestroyed() => RefreshGetsFrameHooks();

    internal bool StartQueued { get; set; }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Runs a routine on this behaviour; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine and delayed call of this behaviour.</summary>
    public void StopAllRoutines() => GameObject.Runtime?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of scaled time.</summary>
    public Routine Invoke(Action action, float delaySeconds) =>
        Runtime.Routines.Start(this, DelayedCall(action, delaySeconds, 0f));

    /// <summary>Calls <paramref name="action"/> after a delay, then every <paramref name="repeatSeconds"/>.</summary>
    public Routine InvokeRepeating(Action action, float delaySeconds, float repeatSeconds)
    {
        if (repeatSeconds <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(repeatSeconds), repeatSeconds, "Repeat interval must be positive.");
        }
        return Runtime.Routines.Start(this, DelayedCall(action, delaySeconds, repeatSeconds));
    }

    private static System.Collections.IEnumerator DelayedCall(Action action, float delay, float repeat)
    {
        yield return new WaitForSeconds(delay);
        action();
        while (repeat > 0f)
        {
            yield return new WaitForSeconds(repeat);
            action();
        }
    }

    private static FrameHooks FrameHooksOf(Type type)
    {
        const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var hooks = FrameHooks.None;
        if (type.GetMethod(nameof(Update), Flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour))
        {
            hooks |= FrameHooks.Update;
        }
        if (type.GetMethod(nameof(LateUpdate), Flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour))
        {
            hooks |= FrameHooks.LateUpdate;
        }
        return hooks;
    }
}

/// <summary>The every-frame callbacks a behaviour type overrides.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}
