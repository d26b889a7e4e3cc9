namespace Tidecall.Engine.Injection;

/// <summary>
/// Holds the project-wide container. <see cref="SceneObjectInjector"/> creates it on an object kept
/// across scene loads the first time a scene needs a container; destroying that object (a full reload)
/// disposes the container and every single instance it built, and the next scene load builds anew.
/// </summary>
public sealed class ProjectContext : Context
{
    internal override IEnumerable<ContextBinding> FindComponentBindings() => [];
}
