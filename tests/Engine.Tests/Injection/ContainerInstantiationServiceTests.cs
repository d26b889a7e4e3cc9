/*
 * Checks which container injects a copy made by ContainerInstantiationService, and when. Three
 * containers bind IPlace under different names: the project container ("project"), the menu scene
 * ("menu") and an ObjectContext on a view in the lake scene ("view"). A copied Tile keeps the name
 * it was given, so its Place shows which container answered. LoadScenes sets up the two scenes and
 * returns the parent for copies, and the fixture's journal records the order of Construct and
 * Awake calls.
 */
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Scenes;
using static Tidecall.Engine.Tests.Injection.InjectionSceneFixture;

namespace Tidecall.Engine.Tests.Injection;

public sealed class ContainerInstantiationServiceTests : IDisposable
{
    private readonly InjectionSceneFixture _fixture = new(binder =>
        binder.Bind<IPlace>().FromInstance(new Place("project")));

    public void Dispose() => _fixture.Dispose();

    public interface IPlace
    {
        string Name { get; }
    }

    public sealed record Place(string Name) : IPlace;

    /// <summary>An item holder that records where its services came from.</summary>
    public sealed class Tile : Probe
    {
        public string? Place { get; private set; }

        public void Construct(IPlace place) => Place = place.Name;
    }

    /// <summary>
    /// Passes each lookup on to the real registry and counts it, so a test can tell a kept
    /// container from one fetched again.
    /// </summary>
    private sealed class CountingRegistry(ISceneContainerRegistry inner) : ISceneContainerRegistry
    {
        public int Lookups { get; private set; }

        public InjectionContainer GetContainerForScene(Scene scene)
        {
            Lookups++;
            return inner.GetContainerForScene(scene);
        }
    }

    /// <summary>
    /// The child matters as much as the root: its Probe shows whether injection reaches the whole
    /// copy and not just the root.
    /// </summary>
    private static SceneObjectTemplate<Tile> TileTemplate(bool autoInject = false) => new("Tile", root =>
    {
        root.AddComponent<Tile>();
        if (autoInject)
        {
            root.AddComponent<AutoInjectMarker>();
        }
        Child<Probe>(root, "Badge");
    });

    /// <summary>The menu scene with its own place, and a lake scene holding a view with a place of its own.</summary>
    private Transform LoadScenes()
    {
        _fixture.Register("MenuV3", scene =>
            AddSceneContext(scene, binder => binder.Bind<IPlace>().FromInstance(new Place("menu"))));
        _fixture.Load("MenuV3");
        var lake = _fixture.Runtime.Scenes.CreateScene("Lake");
        var view = new GameObject("View");
        view.AddComponent<ObjectContext>().Installers.Add(
            new InlineInstaller(binder => binder.Bind<IPlace>().FromInstance(new Place("view"))));
        // The list has no context of its own, so the nearest one above a copy placed in it is the
        // view's.
        var list = new GameObject("List");
        list.Transform.SetParent(view.Transform, false);
        lake.Add(view);
        return list.Transform;
    }

    /// <summary>
    /// Without a registry the service comes from the project container as the game would get it,
    /// and the cast opens ContainerSourceOption to the tests. With one, it is built by hand around
    /// that registry.
    /// </summary>
    private ContainerInstantiationService Service(ISceneContainerRegistry? registry = null) =>
        registry == null
            ? (ContainerInstantiationService)_fixture.Injector.ProjectContainer.Resolve<ISceneObjectInstantiationService>()
            : new(_fixture.Injector.ProjectContainer, _fixture.Runtime, registry);

    [Theory]
    [InlineData(ContainerSource.MenuScene, "menu")]
    [InlineData(ContainerSource.ProjectWide, "project")]
    [InlineData(ContainerSource.NearestContext, "view")]
    public void A_copy_is_injected_whole_from_the_chosen_container_before_it_wakes(ContainerSource source, string place)
    {
        var parent = LoadScenes();
        var service = Service();
        service.ContainerSourceOption = source;
        // Loading the scenes may write to the journal as well; clearing it leaves just the lines
        // of the copy to compare.
        _fixture.Journal.Lines.Clear();

        var tile = service.Instantiate(TileTemplate(), parent);

        Assert.Equal(place, tile.Place);
        Assert.Same(parent, tile.Transform.Parent);
        // Both Construct calls precede both Awake calls, so an Awake may use injected services of
        // any object in the copy.
        Assert.Equal(new[] { "Tile.Construct", "Badge.Construct", "Tile.Awake", "Badge.Awake" }, _fixture.Journal.Lines);
    }

    [Fact]
    public void A_template_with_the_auto_inject_marker_is_injected_once_from_its_own_context()
    {
        var parent = LoadScenes();

        // The source option is left alone, which gives "menu" for a template without the marker;
        // here the marker makes the view's context answer instead.
        var tile = Service().Instantiate(TileTemplate(autoInject: true), parent);

        Assert.Equal(1, tile.Constructs);
        Assert.Equal("view", tile.Place);
        Assert.Equal(1, tile.Transform.GetChild(0).GameObject.GetComponent<Probe>()!.Constructs);
    }

    [Fact]
    public void The_menu_container_is_looked_up_once_and_kept()
    {
        var parent = LoadScenes();
        var registry = new CountingRegistry(_fixture.Injector.Registry);
        var service = Service(registry);

        // ToList makes the three copies here. Select alone is lazy, and Lookups would still be 0
        // when it is read below.
        var tiles = Enumerable.Range(0, 3).Select(_ => service.Instantiate(TileTemplate(), parent)).ToList();

        Assert.Equal(1, registry.Lookups);
        Assert.All(tiles, tile => Assert.Equal("menu", tile.Place));
    }

    [Fact]
    public void Templates_registered_by_key_are_copied_into_the_active_scene_when_no_parent_is_given()
    {
        LoadScenes();
        _fixture.Runtime.Content.Register<SceneObjectTemplate>("TileTemplate", () => TileTemplate());
        var template = _fixture.Runtime.Content.Load<SceneObjectTemplate>("TileTemplate").Result;
        var service = Service();

        var tile = service.Instantiate<Tile>(template);
        // The untyped call returns the root object itself, while Instantiate<Tile> returns a
        // component of it and fails when the component is missing, as the ObjectContext request
        // below shows.
        var root = service.Instantiate(template);

        Assert.Same(_fixture.Runtime.Scenes.ActiveScene, tile.GameObject.Scene);
        Assert.Contains(tile.GameObject, _fixture.Runtime.Scenes.ActiveScene!.RootObjects);
        Assert.Equal("menu", root.GetComponent<Tile>()!.Place);
        var missing = Assert.Throws<InvalidOperationException>(() => service.Instantiate<ObjectContext>(template));
        Assert.Contains("ObjectContext", missing.Message);
    }

    [Fact]
    public void Instantiating_before_the_menu_scene_is_loaded_fails_naming_it_and_leaves_nothing_behind()
    {
        var lake = _fixture.Runtime.Scenes.CreateScene("Lake");
        var parent = lake.CreateObject("List");
        var service = Service();

        var error = Assert.Throws<InjectionException>(() => service.Instantiate(TileTemplate(), parent.Transform));

        Assert.Contains("MenuV3", error.Message);
        Assert.Equal(0, parent.Transform.ChildCount);
        // An empty journal means that the failure came before any Construct or Awake ran, so no
        // half-injected copy was ever active.
        Assert.Empty(_fixture.Journal.Lines);
    }
}
