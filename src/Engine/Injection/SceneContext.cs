namespace Tidecall.Engine.Injection;

/// <summary>
/// A scene's own container, a child of the project-wide one. A scene declares it by carrying this
/// component on one of its root objects; objects of the scene are injected from it unless a per-object
/// context is nearer. The container is disposed when the scene unloads.
/// </summary>
public sealed class SceneContext : Context
{
    /// <summary>The scene context on a root object of the scene, if the scene declares one.</summary>
    public static SceneContext? Find(Scenes.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponent<SceneContext>() is { IsDestroyed: false } context)
            {
                return context;
            }
        }
        return null;
    }

    internal override IEnumerable<ContextBinding> FindComponentBindings()
    {
        var scene = GameObject.Scene;
        if (scene == null)
        {
            return [];
        }
        return scene.RootObjects
            .SelectMany(root => root.GetComponentsInChildren<ContextBinding>(includeInactive: true))
            .Where(binding => binding.TargetContext == this)
            .ToList();
    }
}
