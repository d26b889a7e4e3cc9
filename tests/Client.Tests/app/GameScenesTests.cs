/*
 * Checks the scenes the client registers, by building them in a headless engine and looking at the
 * objects inside. The constructor registers the art first and the scenes second on one runtime,
 * and the tests then reach a scene in one of two ways. Built loads a scene by name beside whatever
 * is loaded and hands it back without activating it. The last test goes through GameSceneManager
 * instead, with asset map rows in a recording repository, so that the path from location name to
 * open scene is covered too.
 */
using Audio;
using Tidecall.Client.App;
using Tidecall.Client.Art;
using Tidecall.Client.Fishing.Fish;
using Tidecall.Client.Fishing.Rod;
using Tidecall.Client.Screens.Home;
using Fishing;
using UI.MVVM.Gameplay.View;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.Scenes;
using UI.MVVM;

namespace Tidecall.Client.Tests.App;

public sealed class GameScenesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public GameScenesTests()
    {
        ArtContent.Register(_host.Runtime.Content);
        GameScenes.Register(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps the host until the load handle reports the scene as built. The additive load without
    /// activation lets one test build many scenes in turn without dropping the earlier ones or
    /// changing the active scene. The name must be registered, as the result is taken to be
    /// non-null.
    /// </summary>
    private Scene Built(string name)
    {
        var handle = _host.Runtime.Scenes.LoadSceneAsync(name, LoadSceneMode.Additive, activateOnLoad: false);
        _host.RunUntil(() => handle.Built.IsCompleted);
        return handle.Scene!;
    }

    [Fact]
    public void Every_sub_region_of_the_region_content_has_a_scene_with_its_water_and_every_scene_has_its_asset_map_row()
    {
        var names = GameScenes.LocationSceneNames(_host.Runtime.Content, _host.Runtime.Log);
        var assetMap = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "clientServerAssetMap.json"));

        Assert.Equal(12, names.Count);
        Assert.Contains("meadow_millpond", names);
        Assert.All(names, name => Assert.True(_host.Runtime.SceneCatalog.Contains(name)));
        // The row is matched as raw text, so its key order, four-space indent and bare line feed
        // count. Reformatting the JSON, or saving it with carriage returns, fails this check
        // though the data is the same.
        Assert.All(names, name => Assert.Contains($"\"ServerId\": \"scene_location_{name}\",\n    \"AddressableKey\": \"{name}\"", assetMap));
        var water = Built("fjord_harbour").RootObjects.Single().GetComponentsInChildren<MeshRenderer>()
            .Single(renderer => renderer.GameObject.Tag == GraphicsControllerService.WaterTag);
        Assert.Equal("Water", water.SharedMaterial!.Shader);
        // Building a scene per name proves that each can be built, not just that it is in the
        // catalog. Single also fails on a second root object or on two ambience entries under one
        // scene name.
        Assert.All(names, name =>
        {
            var ambience = Built(name).RootObjects.Single().GetComponentInChildren<AmbientSoundController>()!;
            Assert.Equal([SoundRecipes.AmbientWater], ambience.AmbientSoundList.Single(scene => scene.Name == name).SoundTracksNameList);
        });
    }

    [Fact]
    public void The_gameplay_scene_holds_the_fishing_machinery_and_the_menu_its_container_screens_and_modal_layer()
    {
        var gameLogic = Built(GameSceneManager.GameLogicSceneName);
        // Searches below each root, inactive objects included, and fails on none as well as on
        // two. The later assertions can therefore compare references without asking which instance
        // was found.
        T Single<T>() where T : Tidecall.Engine.Component =>
            Assert.Single(gameLogic.RootObjects.SelectMany(root => root.GetComponentsInChildren<T>(includeInactive: true)));
        Assert.Equal(Camera.MainCameraTag, Single<Camera>().GameObject.Tag);
        var controller = Single<FishingController>();
        Assert.Same(Single<FishingRodControl>().GameObject, controller.FishinRod);
        Assert.Same(Single<FishingArea>(), controller.FishingArea);
        Assert.NotNull(Single<FishController>().MovementPathsRoot);
        // The gameplay scene is opened beside a location scene that has its own water, so an
        // object tagged as water must not turn up here.
        Assert.DoesNotContain(gameLogic.RootObjects, root => root.GetComponentsInChildren<MeshRenderer>().Any(renderer => renderer.GameObject.Tag == GraphicsControllerService.WaterTag));

        var menu = Built(GameSceneManager.MenuSceneName);
        Assert.NotNull(menu.RootObjects[0].GetComponent<SceneContext>());
        var canvas = menu.RootObjects[1];
        // Taking the last child pins the sibling order: a screen appended behind the modal layer
        // would fail here.
        Assert.NotNull(canvas.Transform.GetChild(canvas.Transform.ChildCount - 1).GameObject.GetComponent<ModalPopupsView>());
        Assert.NotNull(canvas.GetComponentInChildren<HomeScreenView>(includeInactive: true));
        Assert.NotNull(canvas.GetComponentInChildren<InsufficientResourcesPopupView>(includeInactive: true));
        // The other screens come once the first one was drawn, or when they are asked for.
        Assert.Null(canvas.GetComponentInChildren<CasualGameplayView>(includeInactive: true));
        var later = menu.RootObjects[0].GetComponent<MenuScreensBuiltLater>()!;
        // BuildNextNow does the work in the condition and answers false when no part is left, so
        // the empty loop builds the remaining screens without stepping frames.
        while (later.BuildNextNow())
        {
        }
        Assert.NotNull(canvas.GetComponentInChildren<CasualGameplayView>(includeInactive: true));
        Assert.NotNull(canvas.GetComponentInChildren<UI.MVVM.Gameplay.Events.EventScreenView>(includeInactive: true));
        var ranked = canvas.GetComponentInChildren<UI.MVVM.RankedModeScreen.Views.RankedModeView>(includeInactive: true)!;
        // The ranked screen is built late yet must point at the popup built with the scene, not at
        // a second copy.
        Assert.Same(canvas.GetComponentInChildren<InsufficientResourcesPopupView>(includeInactive: true), ranked.insufficientResourcesPopup);
    }

    [Fact]
    public void The_ranked_background_is_its_own_camera_over_sky_and_calm_water()
    {
        var background = Built(UI.MVVM.RankedModeScreen.Views.RankedModeBackgroundScene.Key);

        var root = Assert.Single(background.RootObjects);
        Assert.Equal(Camera.MainCameraTag, Assert.Single(root.GetComponentsInChildren<Camera>()).GameObject.Tag);
        // Single requires exactly one tagged water renderer; the wave height is then compared with
        // the scene's own constant, so both move together when that constant changes.
        var water = root.GetComponentsInChildren<MeshRenderer>().Single(renderer => renderer.GameObject.Tag == GraphicsControllerService.WaterTag);
        Assert.Equal(UI.MVVM.RankedModeScreen.Views.RankedModeBackgroundScene.WaveHeight, water.SharedMaterial!.GetFloat("_WaveHeight"));
        Assert.Contains(root.GetComponentsInChildren<MeshRenderer>(), renderer => renderer.GameObject.Name == "Sky");
    }

    [Fact]
    public void Every_location_opens_its_own_scene_through_its_asset_map_row_with_the_gameplay_scene_beside_it()
    {
        var repositories = new RecordingRepositories();
        var rows = TidecallClient.Repository.ResourceRows.Read<TidecallClient.Data.Meta.AssetMapping.AssetMapEntry>(_host.Runtime.Content,
            "clientServerAssetMap", new System.Text.Json.JsonSerializerOptions { PropertyNameCaseInsensitive = true });
        // The manager finds a location through these rows, so they must be stored before the first
        // load.
        repositories.RepositoryOf<TidecallClient.Data.Meta.AssetMapping.AssetMapEntry>().CreateAsync(rows).AsTask().Wait();
        var logger = new Tidecall.Client.Tests.Backend.RecordingLogger();
        // The ambient sound callback is replaced by one that does nothing, which keeps playback
        // out of a test about scene loading.
        var scenes = new GameSceneManager(logger, repositories, _host.Runtime) { PlaySceneAmbientSound = _ => { } };
        // Cuts the prefix off each key: "scene_location_meadow_millpond" gives "meadow_millpond",
        // the name passed to the loader.
        var locations = rows.Where(row => row.Key.StartsWith("scene_location_", StringComparison.Ordinal))
            .Select(row => row.Key["scene_location_".Length..]).ToList();
        _host.Run(() => scenes.LoadSceneSingleAsync(GameSceneManager.MenuSceneName));

        var opened = new List<string>();
        foreach (var location in locations)
        {
            _host.Run(() => scenes.LoadLocationSceneAsync(location), timeoutSeconds: 30);
            var loaded = scenes.AllScenes().Select(scene => scene.Name).ToList();
            // The count must stay at three on each turn. A location left loaded from the turn
            // before would raise it to four.
            Assert.Equal(3, loaded.Count);
            Assert.Contains(GameSceneManager.GameLogicSceneName, loaded);
            opened.Add(scenes.GetActiveScene()!.Name);
        }

        Assert.Equal(12, locations.Count);
        // Both sides are sorted because the asset map and the region content may list locations in
        // different orders. Equal lists also rule out two locations opening the same scene.
        Assert.Equal(GameScenes.LocationSceneNames(_host.Runtime.Content, _host.Runtime.Log).Order(), opened.Order());
        Assert.Empty(logger.Lines);
    }
}
