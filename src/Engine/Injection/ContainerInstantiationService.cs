using Tidecall.Engine.Content;
using Tidecall.Engine.Scenes;

namespace Tidecall.Engine.Injection;

/// <summary>Creates scene objects from templates, injected from a container.</summary>
public interface ISceneObjectInstantiationService
{
    /// <summary>A new copy of the template in the active scene; returns its root's component <typeparamref name="T"/>.</summary>
    T Instantiate<T>(SceneObjectTemplate template) where T : class;

    /// <summary>A new copy under <paramref name="parent"/>; the template is the one whose root carries <typeparamref name="T"/>.</summary>
    T Instantiate<T>(SceneObjectTemplate<T> template, Transform parent) where T : Component;

    /// <summary>A new copy under <paramref name="parent"/>; returns its root's component <typeparamref name="T"/>.</summary>
    T Instantiate<T>(SceneObjectTemplate template, Transform parent) where T : class;
}

/// <summary>Which container injects the objects <see cref="ContainerInstantiationService"/> creates.</summary>
public enum ContainerSource
{
    /// <summary>The menu scene's container.</summary>
    MenuScene = 0,

    /// <summary>The project-wide container.</summary>
    ProjectWide = 1,

    /// <summary>The nearest context on the new object's parent chain, else the menu scene's container.</summary>
    NearestContext = 2,
}

/// <summary>
/// Builds a template detached, injects the whole copy (every component, parent before child) from the
/// chosen container, then puts it under its parent, where it wakes up. A template whose root carries
/// <see cref="AutoInjectMarker"/> is not injected here: the engine's pass injects it on joining the scene.
/// The menu scene's container is looked up once and kept.
/// </summary>
public sealed class ContainerInstantiationService : ISceneObjectInstantiationService
{
    /// <summary>The scene whose container injects new objects by default.</summary>
    public const string MenuSceneName = "MenuV3";

    private readonly InjectionContainer _container;
    private readonly EngineRuntime _runtime;
    private readonly ISceneContainerRegistry _registry;
    private Scene? _menuScene;
    private InjectionContainer? _menuContainer;

    public ContainerInstantiationService(InjectionContainer container, EngineRuntime runtime, ISceneContainerRegistry registry)
    {
        _container = container;
        _runtime = runtime;
        _registry = registry;
        _menuScene = runtime.Scenes.GetSceneByName(MenuSceneName);
    }

    public ContainerSource ContainerSourceOption { get; set; } = ContainerSource.MenuScene;

    /// <summary>A new copy of the template in the active scene; returns its root object.</summary>
    public GameObject Instantiate(SceneObjectTemplate template) => Create(template, parent: null);

    public T Instantiate<T>(SceneObjectTemplate template) where T : class => ComponentOf<T>(Create(template, null), template);

    public T Instantiate<T>(SceneObjectTemplate<T> template, Transform parent) where T : Component =>
        ComponentOf<T>(Create(template, parent ?? throw new ArgumentNullException(nameof(parent))), template);

    public T Instantiate<T>(SceneObjectTemplate template, Transform parent) where T : class =>
        ComponentOf<T>(Create(template, parent ?? throw new ArgumentNullException(nameof(parent))), template);

    private GameObject Create(SceneObjectTemplate template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = template.Build();
        try
        {
            if (root.GetComponent<AutoInjectMarker>() == null)
            {
                FindContainer(parent).InjectGameObject(root);
            }
            if (parent != null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }
            else
            {
                var scene = _runtime.Scenes.ActiveScene
                    ?? throw new InvalidOperationException($"No scene is loaded to hold a copy of \"{template.Name}\".");
                scene.Add(root);
            }
        }
        catch
        {
            if (!root.IsDestroyed && root.Scene == null && root.Parent == null)
            {
                root.DestroyDetached();
            }
            throw;
        }
        return root;
    }

    private InjectionContainer FindContainer(Transform? parent)
    {
        switch (ContainerSourceOption)
        {
            case ContainerSource.ProjectWide:
                return _container.Root;
            case ContainerSource.NearestContext:
                for (var current = parent; current != null; current = current.Parent)
                {
                    if (current.GameObject.GetComponent<ObjectContext>() != null)
                    {
                        return ContextLookup.ContainerFor(current.GameObject, SceneOrProject);
                    }
                    if (current.GameObject.GetComponent<SceneContext>() is { } sceneContext)
                    {
                        return sceneContext.GetContainer(() => _container.Root);
                    }
                }
                return MenuContainer();
            default:
                return MenuContainer();
        }
    }

    private InjectionContainer SceneOrProject(Scene? scene) => ContextLookup.SceneOrProject(scene, () => _container.Root);

    private InjectionContainer MenuContainer()
    {
        if (_menuScene is not { IsValid: true })
        {
            _menuScene = _runtime.Scenes.GetSceneByName(MenuSceneName);
        }
        // A kept container that was disposed (its scene was unloaded and loaded again) is looked up anew.
        if (_menuContainer is { IsDisposed: false })
        {
            return _menuContainer;
        }
        if (_menuScene == null)
        {
            throw new InjectionException($"Scene \"{MenuSceneName}\" is not loaded; its container can not inject new objects.");
        }
        _menuContainer = _registry.GetContainerForScene(_menuScene);
        return _menuContainer;
    }

    private static T ComponentOf<T>(GameObject root, SceneObjectTemplate template) where T : class =>
        root.GetComponent<T>() ?? throw new InvalidOperationException(
            $"The root of template \"{template.Name}\" carries no {TypeNames.Of(typeof(T))}.");
}
