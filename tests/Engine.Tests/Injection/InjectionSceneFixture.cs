using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Scenes;

namespace Tidecall.Engine.Tests.Injection;

/// <summary>Records what happened, in order, across the scene objects of a test.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);
}

/// <summary>A project-wide service; counts its disposals.</summary>
public sealed class ProjectService : IDisposable
{
    public bool Disposed { get; private set; }

    public void Dispose() => Disposed = true;
}

/// <summary>A behaviour that records its injection and its wake-up.</summary>
public class Probe : Behaviour
{
    public Journal? Journal { get; private set; }

    public int Constructs { get; private set; }

    public void Construct(Journal journal)
    {
        Journal = journal;
        Constructs++;
        journal.Add($"{Name}.Construct");
    }

    protected internal override void Awake() => Journal?.Add($"{Name}.Awake");
}

/// <summary>An installer written inline by a test.</summary>
public sealed class InlineInstaller(Action<Binder> install) : Installer
{
    public override void InstallBindings() => install(Container);
}

/// <summary>A headless host whose runtime injects through the layer, with a project installer binding the journal.</summary>
public sealed class InjectionSceneFixture : IDisposable
{
    public InjectionSceneFixture(Action<Binder>? project = null)
    {
        Injector = SceneObjectInjector.Install(Host.Runtime, () =>
        {
            ProjectBuilds++;
            return [new InlineInstaller(binder =>
            {
                binder.Bind<Journal>().FromInstance(Journal);
                binder.Bind<ProjectService>().AsSingle();
                binder.BindInterfacesAndSelfTo<ContainerInstantiationService>().AsSingle();
                project?.Invoke(binder);
            })];
        });
    }

    public HeadlessHost Host { get; } = new();

    public Journal Journal { get; } = new();

    public SceneObjectInjector Injector { get; }

    public int ProjectBuilds { get; private set; }

    public EngineRuntime Runtime => Host.Runtime;

    public void Register(string name, Action<Scene> build) => Runtime.SceneCatalog.Register(name, build);

    public Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var handle = Runtime.Scenes.LoadSceneAsync(name, mode);
        Host.RunUntil(() => handle.IsDone, 5);
        Assert.True(handle.Status == SceneLoadStatus.Succeeded, handle.Failure?.ToString());
        return handle.Scene!;
    }

    /// <summary>Adds a root object carrying a scene context with one inline installer.</summary>
    public static SceneContext AddSceneContext(Scene scene, Action<Binder> install)
    {
        var context = scene.Add(new GameObject("SceneContext")).AddComponent<SceneContext>();
        context.Installers.Add(new InlineInstaller(install));
        return context;
    }

    public static T Child<T>(GameObject parent, string name, bool active = true) where T : Component, new()
    {
        var child = new GameObject(name);
        child.SetActive(active);
        var component = child.AddComponent<T>();
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return component;
    }

    public void Dispose() => Host.Dispose();
}
