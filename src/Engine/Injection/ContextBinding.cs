namespace Tidecall.Engine.Injection;

/// <summary>
/// Binds components of its object into a context, each as itself and its interfaces, as ready
/// instances: a sub-view binds itself into its view's context so that the view receives it.
/// </summary>
public sealed class ContextBinding : Component
{
    /// <summary>The components to bind.</summary>
    public List<Component> Components { get; } = new();

    /// <summary>The context to bind into; when unset, the nearest per-object context above this object, else the scene's.</summary>
    public Context? Context { get; set; }

    /// <summary>The context the components go to (see <see cref="Context"/>); none for an object outside any.</summary>
    public Context? TargetContext
    {
        get
        {
            if (Context != null)
            {
                return Context;
            }
            for (var parent = GameObject.Parent; parent != null; parent = parent.Parent)
            {
                if (parent.GameObject.GetComponent<ObjectContext>() is { } context)
                {
                    return context;
                }
            }
            return GameObject.Scene is { } scene ? SceneContext.Find(scene) : null;
        }
    }
}
