using Tidecall.Engine.Scenes;

namespace Tidecall.Engine.Injection;

/// <summary>
/// The engine's injection pass, run on this layer: each component's <c>Construct</c> methods get their
/// arguments from the nearest per-object context above it, else from its scene's container, else from
/// the project-wide container. The project-wide context is created the first time a scene needs a
/// container, on an object kept across scene loads, with the installers given at installation.
/// </summary>
public sealed class SceneObjectInjector : ISceneObjectInjector
{
    /// <summary>Name of the object that carries the project-wide context.</summary>
    public const string ProjectContextObjectName = "ProjectContext";

    private readonly EngineRuntime _runtime;
    private readonly Func<IEnumerable<Installer>> _projectInstallers;
    private ProjectContext? _project;
    private bool _creatingProject;

    private SceneObjectInjector(EngineRuntime runtime, Func<IEnumerable<Installer>> projectInstallers)
    {
        _runtime = runtime;
        _projectInstallers = projectInstallers;
        Registry = new SceneContainerRegistry(this);
    }

    /// <summary>
    /// Makes this layer the runtime's injector. <paramref name="projectInstallers"/> gives fresh installers
    /// of the project-wide container each time it is built (after a full reload too).
    /// </summary>
    public static SceneObjectInjector Install(EngineRuntime runtime, Func<IEnumerable<Installer>> projectInstallers)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(projectInstallers);
        var injector = new SceneObjectInjector(runtime, projectInstallers);
        runtime.Injector = injector;
        runtime.Scenes.SceneLoaded += injector.OnSceneLoaded;
        return injector;
    }

    /// <summary>The registry of scene containers, bound in the project-wide container.</summary>
    public ISceneContainerRegistry Registry { get; }

    /// <summary>The project-wide context while it exists.</summary>
    public ProjectContext? ProjectContext => _project is { IsDestroyed: false } ? _project : null;

    /// <summary>The project-wide container, created (installed and its eager instances built) when it does not exist.</summary>
    public InjectionContainer ProjectContainer
    {
        get
        {
            if (ProjectContext is { Container: { } container })
            {
                return container;
            }
            return CreateProjectContext();
        }
    }

    /// <summary>Destroys the project-wide context now, disposing its container and every single instance it built.</summary>
    public void DestroyProjectContext()
    {
        if (ProjectContext is { } project)
        {
            _project = null;
            _runtime.DestroyNow(project.GameObject);
        }
    }

    /// <summary>The container the object's components are injected from.</summary>
    public InjectionContainer ContainerFor(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return ContextLookup.ContainerFor(obj, SceneOrProjectContainer);
    }

    public void Inject(Component component)
    {
        if (ConstructMethods.Of(component.GetType()).Length == 0)
        {
            return;
        }
        ContainerFor(component.GameObject).InjectComponent(component);
    }

    private InjectionContainer SceneOrProjectContainer(Scene? scene) =>
        ContextLookup.SceneOrProject(scene, () => ProjectContainer);

    private InjectionContainer CreateProjectContext()
    {
        if (_creatingProject)
        {
            throw new InjectionException("The project-wide container was asked for while its bindings were installed.");
        }
        if (_project != null)
        {
            // A project context left without a container (its installation failed, or it was disposed) is replaced.
            var stale = _project;
            _project = null;
            if (!stale.IsDestroyed)
            {
                _runtime.DestroyNow(stale.GameObject);
            }
        }
        var obj = new GameObject(ProjectContextObjectName);
        var context = obj.AddComponent<ProjectContext>();
        context.Installers.AddRange(_projectInstallers());
        EngineRuntime.MarkInjected(obj);
        _runtime.Scenes.KeepAcrossLoads(obj);
        _project = context;
        _creatingProject = true;
        try
        {
            return context.GetContainer(() => null, binder =>
            {
                binder.BindInstance(_runtime, typeof(EngineRuntime));
                binder.BindInstance(Registry, typeof(ISceneContainerRegistry));
            });
        }
        catch
        {
            _project = null;
            _runtime.DestroyNow(obj);
            throw;
        }
        finally
        {
            _creatingProject = false;
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        try
        {
            SceneOrProjectContainer(scene);
        }
        catch (Exception error)
        {
            _runtime.Log.Unhandled(error, $"[Injection] The containers of scene \"{scene.Name}\" could not be built");
        }
    }
}

/// <summary>The project-wide registry of scene containers.</summary>
public interface ISceneContainerRegistry
{
    /// <summary>The container of a loaded scene that declares a <see cref="SceneContext"/>; fails otherwise.</summary>
    InjectionContainer GetContainerForScene(Scene scene);
}

internal sealed class SceneContainerRegistry(SceneObjectInjector injector) : ISceneContainerRegistry
{
    public InjectionContainer GetContainerForScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsValid)
        {
            throw new InjectionException($"Scene \"{scene.Name}\" was unloaded; it has no container.");
        }
        var context = SceneContext.Find(scene)
            ?? throw new InjectionException($"Scene \"{scene.Name}\" declares no scene context.");
        return context.GetContainer(() => injector.ProjectContainer);
    }
}
