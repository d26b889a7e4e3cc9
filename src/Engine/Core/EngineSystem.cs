namespace Tidecall.Engine;

/// <summary>
/// A runtime-wide service that takes part in the frame loop (the UI event system, audio, renderers).
/// Systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, SystemPhases> PhasesByType = new();

    protected EngineSystem()
    {
        Phases = PhasesByType.GetOrAdd(GetType(), static type => PhasesOf(type));
    }

    public EngineRuntime Runtime { get; internal set; } = null!;

    /// <summary>Which frame phases this system's type overrides: the frame calls only those.</summary>
    internal SystemPhases Phases { get; }

    /// <summary>After input is applied and before pending Start calls.</summary>
    protected internal virtual void OnInput()
    {
    }

    /// <summary>After behaviours' Update and routines.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>After behaviours' LateUpdate.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>The render phase; headless hosts have nothing to draw.</summary>
    protected internal virtual void OnRender()
    {
    }

    /// <summary>When the runtime shuts down.</summary>
    protected internal virtual void OnShutdown()
    {
    }

    private static SystemPhases PhasesOf(Type type)
    {
        const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var phases = SystemPhases.None;
        Add(nameof(OnInput), SystemPhases.Input);
        Add(nameof(OnUpdate), SystemPhases.Update);
        Add(nameof(OnLateUpdate), SystemPhases.LateUpdate);
        Add(nameof(OnRender), SystemPhases.Render);
        return phases;

        void Add(string method, SystemPhases phase)
        {
            if (type.GetMethod(method, Flags, Type.EmptyTypes)?.DeclaringType != typeof(EngineSystem))
            {
                phases |= phase;
            }
        }
    }
}

/// <summary>The frame phases an engine system overrides.</summary>
[Flags]
internal enum SystemPhases
{
    None = 0,
    Input = 1,
    Update = 2,
    LateUpdate = 4,
    Render = 8,
}

/// <summary>Injects services into the components of scene objects; the dependency-injection layer supplies it.</summary>
public interface ISceneObjectInjector
{
    /// <summary>Injects one component. Called parent before child, inactive objects included, before Awake.</summary>
    void Inject(Component component);
}
