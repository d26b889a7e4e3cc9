namespace Tidecall.Engine;

/// <summary>
/// A runtime-wide service that takes part in the frame loop (the UI event system, audio, renderers).
/// Systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    public EngineRuntime Runtime { get; internal set; } = null!;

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
}

/// <summary>Injects services into the components of scene objects; the dependency-injection layer supplies it.</summary>
public interface ISceneObjectInjector
{
    /// <summary>Injects one component. Called parent before child, inactive objects included, before Awake.</summary>
    void Inject(Component component);
}
