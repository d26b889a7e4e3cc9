namespace Tidecall.Engine.Injection;

/// <summary>
/// A per-object context (a view's own): the components of its object and of every object beneath it
/// (down to the next per-object context) are injected from its container, a child of the nearest
/// context above it, else of the scene's, else of the project-wide container. The components that
/// <see cref="ContextBinding"/>s beneath it bind into it (a view's sub-views) are its members.
/// </summary>
public sealed class ObjectContext : Context
{
    /// <summary>The components bound into this context, in hierarchy order.</summary>
    public IReadOnlyList<Component> Members => FindComponentBindings().SelectMany(binding => binding.Components).ToList();

    internal override IEnumerable<ContextBinding> FindComponentBindings() =>
        GameObject.GetComponentsInChildren<ContextBinding>(includeInactive: true)
            .Where(binding => binding.TargetContext == this)
            .ToList();
}
