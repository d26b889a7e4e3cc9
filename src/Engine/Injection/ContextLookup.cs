using Tidecall.Engine.Scenes;

namespace Tidecall.Engine.Injection;

/// <summary>Finds the container an object is injected from.</summary>
internal static class ContextLookup
{
    /// <summary>
    /// The container of the nearest per-object context on the object or above it; without one, the
    /// container <paramref name="outer"/> gives for the object's scene. A per-object context built now
    /// becomes a child of the container found the same way from its parent.
    /// </summary>
    public static InjectionContainer ContainerFor(GameObject obj, Func<Scene?, InjectionContainer> outer)
    {
        for (var current = obj; current != null; current = current.Parent?.GameObject)
        {
            if (current.GetComponent<ObjectContext>() is { } context)
            {
                var holder = current;
                return context.GetContainer(() => holder.Parent is { } parent
                    ? ContainerFor(parent.GameObject, outer)
                    : outer(holder.Scene));
            }
        }
        return outer(obj.Scene);
    }

    /// <summary>The container of the scene's <see cref="SceneContext"/> (built as a child of the project-wide one), else the project-wide one.</summary>
    public static InjectionContainer SceneOrProject(Scene? scene, Func<InjectionContainer> project) =>
        scene != null && SceneContext.Find(scene) is { } context
            ? context.GetContainer(project)
            : project();
}
