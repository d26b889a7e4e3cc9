/*
 * Checks how scene objects get their dependencies, running a headless host through
 * InjectionSceneFixture. Tests either register a scene as a build callback and load it, or build
 * objects by hand in a created scene, then read the outcome from the shared journal, from injected
 * properties or from the containers. A project container sits above the containers of scenes and
 * single objects, so a lookup that fails locally can be met from a parent. Tests that need extra
 * project bindings make a local fixture, whose callback runs inside the project installer.
 */
using Tidecall.Engine.Injection;
using Tidecall.Engine.Scenes;
using static Tidecall.Engine.Tests.Injection.InjectionSceneFixture;

namespace Tidecall.Engine.Tests.Injection;

public sealed class SceneObjectInjectorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each starts with its own host,
    /// an empty journal and no project context.
    /// </summary>
    private readonly InjectionSceneFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The journal holds construct and wake-up lines in one sequence, so a single comparison proves
    /// both the hierarchy order and that the whole scene is injected before the first Awake.
    /// </summary>
    [Fact]
    public void A_loading_scene_is_injected_whole_parent_before_child_inactive_included_before_anything_wakes()
    {
        _fixture.Register("Bootstrap", scene =>
        {
            var first = scene.Add(new GameObject("first"));
            first.AddComponent<Probe>();
            Child<Probe>(first, "hidden", active: false);
            Child<Probe>(first, "shown");
            scene.Add(new GameObject("second")).AddComponent<Probe>();
        });

        _fixture.Load("Bootstrap");

        // Four objects are constructed but three wake: "hidden" is inactive, so it is injected in
        // its place between parent and sibling yet writes no Awake line.
        Assert.Equal(new[]
        {
            "first.Construct", "hidden.Construct", "shown.Construct", "second.Construct",
            "first.Awake", "shown.Awake", "second.Awake",
        }, _fixture.Journal.Lines);
    }

    /// <summary>
    /// The optional menu parameter lets the same behaviour be injected where no MenuService is
    /// bound; Menu then stays null, which tells a test which bindings were in reach.
    /// </summary>
    public sealed class ServiceUser : Behaviour
    {
        public ProjectService? Service { get; private set; }

        public MenuService? Menu { get; private set; }

        public void Construct(ProjectService service, MenuService? menu = null)
        {
            Service = service;
            Menu = menu;
        }
    }

    /// <summary>
    /// Bound in a scene container but dependent on a project-wide service, so resolving it shows
    /// whether the child container looks to its parent. Its Disposed flag shows when the scene
    /// container lets go of it.
    /// </summary>
    public sealed class MenuService(ProjectService project) : IDisposable
    {
        public ProjectService Project { get; } = project;

        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void The_project_container_is_made_on_the_first_scene_load_and_outlives_scene_loads()
    {
        foreach (var name in new[] { "Bootstrap", "Lake" })
        {
            _fixture.Register(name, scene => scene.Add(new GameObject(name)).AddComponent<ServiceUser>());
        }
        // Registering scenes stores the build callbacks without making the project context; the
        // first load below does that.
        Assert.Null(_fixture.Injector.ProjectContext);

        _fixture.Load("Bootstrap");
        var project = _fixture.Injector.ProjectContext!;
        // The service is read before the next load because that load replaces this scene, after
        // which the search finds the user in "Lake" instead.
        var first = _fixture.Runtime.FindFirstObjectByType<ServiceUser>()!.Service;
        _fixture.Load("Lake");
        var second = _fixture.Runtime.FindFirstObjectByType<ServiceUser>()!.Service;

        // The context object lives in the survivor scene, which is why a Single load that unloads
        // the other scenes leaves it in place.
        Assert.Same(_fixture.Runtime.Scenes.SurvivorScene, project.GameObject.Scene);
        Assert.Same(project, _fixture.Injector.ProjectContext);
        Assert.NotNull(first);
        Assert.Same(first, second);
        // ProjectBuilds goes up each time the injector asks for the project installers, so 1 after
        // two loads means the container was reused.
        Assert.Equal(1, _fixture.ProjectBuilds);
    }

    [Fact]
    public void A_scene_declaring_a_context_gets_a_child_container_that_goes_with_the_scene()
    {
        _fixture.Register("MenuV3", scene =>
        {
            // MenuService is bound in this scene alone. "Lake" declares no context, so its user is
            // served by the project container.
            AddSceneContext(scene, binder => binder.Bind<MenuService>().AsSingle());
            scene.Add(new GameObject("menuUser")).AddComponent<ServiceUser>();
        });
        _fixture.Register("Lake", scene => scene.Add(new GameObject("lakeUser")).AddComponent<ServiceUser>());

        var menu = _fixture.Load("MenuV3");
        var menuUser = _fixture.Runtime.FindFirstObjectByType<ServiceUser>()!;
        // The user and the container are captured while "MenuV3" is loaded. After "Lake" replaces
        // it, neither the object search nor the registry would give them, and the checks below
        // need them to look at the state left behind.
        var registered = _fixture.Injector.Registry.GetContainerForScene(menu);
        _fixture.Load("Lake");
        var lakeUser = _fixture.Runtime.FindFirstObjectByType<ServiceUser>()!;

        // The menu service was built in the scene container, yet holds the same ProjectService as
        // the behaviour, so the parent's single was used and no second one was made.
        Assert.Same(menuUser.Service, menuUser.Menu!.Project);
        Assert.Same(_fixture.Injector.ProjectContainer, registered.Parent);
        Assert.True(menuUser.Menu.Disposed);
        Assert.True(registered.IsDisposed);
        Assert.Null(lakeUser.Menu);
        Assert.Same(menuUser.Service, lakeUser.Service);
        // Asking for the container of an unloaded scene throws and names the scene, rather than
        // falling back to the project container.
        var unloaded = Assert.Throws<InjectionException>(() => _fixture.Injector.Registry.GetContainerForScene(menu));
        Assert.Contains("MenuV3", unloaded.Message);
    }

    [Fact]
    public void A_project_installation_that_fails_fails_the_scene_load_and_the_next_load_tries_again()
    {
        // The installer callback captures this variable, so clearing it later makes the same
        // fixture's next installation succeed.
        bool broken = true;
        using var fixture = new InjectionSceneFixture(_ =>
        {
            if (broken)
            {
                throw new ArgumentException("The attribution settings failed to load: attribution_settings");
            }
        });
        var errors = new List<LogEntry>();
        fixture.Runtime.Log.LineLogged += errors.Add;
        fixture.Register("Lake", scene => scene.Add(new GameObject("water")));
        fixture.Register("Bootstrap", scene => scene.Add(new GameObject("user")).AddComponent<ServiceUser>());
        // Load asserts success, so this shows that a scene whose object carries no added component
        // still loads while the project installation throws. The failure appears in the log
        // instead.
        fixture.Load("Lake");
        Assert.Contains(errors, e => e.Exception?.Message.Contains("attribution_settings") == true);

        // Started directly because the fixture's Load asserts success, and this load must fail:
        // ServiceUser needs the project container.
        var handle = fixture.Runtime.Scenes.LoadSceneAsync("Bootstrap");
        fixture.Host.RunUntil(() => handle.IsDone, 5);

        Assert.Equal(SceneLoadStatus.Failed, handle.Status);
        Assert.Contains("attribution_settings", handle.Failure!.Message);
        // A failed installation leaves no half-built context and no stray root in the survivor
        // scene, and the scene loaded before stays. That clean state is what lets the later load
        // start over.
        Assert.Null(fixture.Injector.ProjectContext);
        Assert.Empty(fixture.Runtime.Scenes.SurvivorScene.RootObjects);
        Assert.Equal(new[] { "Lake" }, fixture.Runtime.Scenes.LoadedScenes.Select(s => s.Name));

        broken = false;
        fixture.Load("Bootstrap");
        Assert.NotNull(fixture.Runtime.FindFirstObjectByType<ServiceUser>()!.Service);
        Assert.Equal(new[] { "Bootstrap" }, fixture.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
    }

    /// <summary>
    /// Writes to the journal from its constructor, so each build of the object leaves one countable
    /// line.
    /// </summary>
    public sealed class EagerGreeter
    {
        public EagerGreeter(Journal journal) => journal.Add("EagerGreeter built");
    }

    /// <summary>
    /// Keeps the service it was given, so a test can tell which project container injected it.
    /// </summary>
    public sealed class StateProxy : Behaviour
    {
        public ProjectService? Service { get; private set; }

        public void Construct(ProjectService service) => Service = service;
    }

    [Fact]
    public void Destroying_the_project_context_disposes_its_singles_and_the_next_load_builds_everything_anew()
    {
        using var fixture = new InjectionSceneFixture(binder =>
        {
            // Nothing in the test resolves EagerGreeter, so its journal lines can come only from
            // the container building it unasked.
            binder.Bind<EagerGreeter>().AsSingle().Eager();
            binder.AddSceneObject<StateProxy>("ApplicationStateProxy");
        });
        fixture.Register("Bootstrap", scene => scene.Add(new GameObject("user")).AddComponent<ServiceUser>());
        fixture.Load("Bootstrap");
        var firstService = fixture.Runtime.FindFirstObjectByType<ServiceUser>()!.Service!;
        var firstProxy = fixture.Runtime.FindFirstObjectByType<StateProxy>()!;
        // The fixture binds one Journal instance into each project container it builds, so lines
        // from before and after the destruction gather in the same list.
        var journal = fixture.Journal;

        fixture.Injector.DestroyProjectContext();
        Assert.True(firstService.Disposed);
        Assert.True(firstProxy.IsDestroyed);
        fixture.Load("Bootstrap");

        var secondService = fixture.Runtime.FindFirstObjectByType<ServiceUser>()!.Service!;
        var secondProxy = fixture.Runtime.FindFirstObjectByType<StateProxy>()!;
        Assert.Equal(2, fixture.ProjectBuilds);
        Assert.NotSame(firstService, secondService);
        Assert.False(secondService.Disposed);
        // The new proxy holds the new service, so no reference to the disposed one was carried
        // over.
        Assert.Same(secondService, secondProxy.Service);
        Assert.Equal(new[] { "EagerGreeter built", "EagerGreeter built" }, journal.Lines);
        // Objects added through AddSceneObject hang under the project context's object, which is
        // why destroying the context destroyed the first proxy too.
        Assert.Same(fixture.Injector.ProjectContext!.GameObject, secondProxy.GameObject.Parent!.GameObject);
    }

    public sealed class FailsToDispose : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("socket already closed");
    }

    [Fact]
    public void A_single_that_fails_to_dispose_is_logged_and_the_others_are_still_disposed()
    {
        using var fixture = new InjectionSceneFixture(binder => binder.Bind<FailsToDispose>().AsSingle());
        var errors = new List<LogEntry>();
        fixture.Runtime.Log.LineLogged += errors.Add;
        // Resolving this first fixes the disposal order: the throwing single goes first, so a
        // disposed service proves that the failure did not stop the rest.
        var service = fixture.Injector.ProjectContainer.Resolve<ProjectService>();
        // Built last, so disposed first.
        fixture.Injector.ProjectContainer.Resolve<FailsToDispose>();

        fixture.Injector.DestroyProjectContext();

        Assert.True(service.Disposed);
        // The whole exception text is searched, so the message is found even if it sits in an
        // inner exception.
        Assert.Contains(errors, e => e.Level == LogLevel.Exception && e.Exception!.ToString().Contains("socket already closed"));
    }

    // Stand-ins for a screen made of sub-views, each with its own per-object context.
    public interface ISubView
    {
        ObjectContext? ParentContext { get; }
    }

    /// <summary>
    /// Has no content because the test compares identity: two views share state when they hold the
    /// same instance.
    /// </summary>
    public sealed class ScreenState
    {
    }

    /// <summary>Keeps the injected sub-views whose parent context is its own context, as screens do.</summary>
    public class ViewStandIn : Behaviour
    {
        public List<ISubView> SubViews { get; } = new();

        public ScreenState? State { get; private set; }

        public ObjectContext? LocalContext => GetComponent<ObjectContext>();

        /// <summary>
        /// Narrows the injected list to direct sub-views, dropping the view itself and those bound
        /// into another context. "Screen" keeps "Feed" and "Bar" but not "Tile", whose parent
        /// context is the one on "Feed".
        /// </summary>
        public void Construct(List<ISubView> subViews, ScreenState state)
        {
            State = state;
            SubViews.AddRange(subViews.Where(s => !ReferenceEquals(s, this) && s.ParentContext == LocalContext));
        }
    }

    public sealed class SubViewStandIn : ViewStandIn, ISubView
    {
        /// <summary>
        /// Gives null when the object has no ContextBinding or when the target is not an
        /// ObjectContext.
        /// </summary>
        public ObjectContext? ParentContext => GetComponent<ContextBinding>()?.TargetContext as ObjectContext;
    }

    /// <summary>
    /// Gives the view an object context of its own. A sub-view is also listed in a ContextBinding,
    /// which makes it a member of the enclosing context, so "Feed" has its own container yet is
    /// bound into the one on "Screen".
    /// </summary>
    private static T AddView<T>(GameObject obj) where T : ViewStandIn, new()
    {
        obj.AddComponent<ObjectContext>();
        var view = obj.AddComponent<T>();
        if (view is ISubView)
        {
            obj.AddComponent<ContextBinding>().Components.Add(view);
        }
        return view;
    }

    [Fact]
    public void A_view_receives_the_sub_views_bound_into_its_own_context_in_hierarchy_order()
    {
        var scene = _fixture.Runtime.Scenes.CreateScene("MenuV3");
        var screenObject = new GameObject("Screen");
        var screen = AddView<ViewStandIn>(screenObject);
        // The installer must be in place before the tree joins the scene, since the context is
        // installed then.
        screenObject.GetComponent<ObjectContext>()!.Installers.Add(
            new InlineInstaller(binder => binder.Bind<ScreenState>().AsSingle()));
        var feedObject = new GameObject("Feed");
        feedObject.Transform.SetParent(screenObject.Transform, false);
        var feed = AddView<SubViewStandIn>(feedObject);
        var tileObject = new GameObject("Tile");
        tileObject.SetActive(false);
        tileObject.Transform.SetParent(feedObject.Transform, false);
        var tile = AddView<SubViewStandIn>(tileObject);
        var barObject = new GameObject("Bar");
        barObject.Transform.SetParent(screenObject.Transform, false);
        var bar = AddView<SubViewStandIn>(barObject);
        var outsider = scene.Add(new GameObject("Outsider")).AddComponent<ServiceUser>();

        // The tree is built detached and added in one go, so contexts, bindings and the inactive
        // "Tile" are complete when injection begins.
        scene.Add(screenObject);

        Assert.Equal(new ISubView[] { feed, bar }, screen.SubViews);
        Assert.Equal(new ISubView[] { tile }, feed.SubViews);
        Assert.Empty(tile.SubViews);
        Assert.Equal(new Component[] { feed, bar }, screen.LocalContext!.Members);
        // ScreenState is bound on "Screen" alone; "Tile", two contexts further down, reaches the
        // same instance through the parent containers.
        Assert.Same(screen.State, tile.State);
        Assert.NotNull(outsider.Service);
        // The binding is visible downwards only: an object beside the screen cannot resolve it.
        Assert.Throws<MissingBindingException>(() => _fixture.Injector.ContainerFor(outsider.GameObject).Resolve<ScreenState>());
        Assert.Same(screen.LocalContext.Container, _fixture.Injector.ContainerFor(feedObject).Parent);
    }

    [Fact]
    public void A_component_added_to_a_live_object_is_injected_from_that_object_s_context()
    {
        var scene = _fixture.Runtime.Scenes.CreateScene("Lake");
        var obj = scene.CreateObject("late");

        // Both steps finish before AddComponent returns. Construct has to come first, because
        // Probe's Awake writes nothing while its Journal is null.
        var probe = obj.AddComponent<Probe>();

        Assert.Equal(new[] { "late.Construct", "late.Awake" }, _fixture.Journal.Lines);
        Assert.Same(_fixture.Journal, probe.Journal);
    }
}
