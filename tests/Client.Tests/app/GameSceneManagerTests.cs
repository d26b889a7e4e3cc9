/*
 * Tests loading, swapping and unloading of scenes through GameSceneManager on a headless host. The
 * constructor registers small named scenes that count their builds, and fills the asset map that
 * leads from a location to its scene. Each test then drives the manager through the host and
 * compares the loaded scenes, the kept handles, the ambient sound calls and the logged lines. The
 * manager finds locations through the asset map repository, so that is filled before the manager
 * is created.
 */
using Tidecall.Client.App;
using Tidecall.Client.Tests.Backend;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Scenes;
using TidecallClient.Data.Meta.AssetMapping;

namespace Tidecall.Client.Tests.App;

public sealed class GameSceneManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingLogger _logger = new();
    private readonly RecordingRepositories _repositories = new();
    private readonly GameSceneManager _scenes;
    private readonly List<string> _ambient = [];
    /// <summary>
    /// Counts how often each scene was built, which tells a scene that stayed loaded from one that
    /// was unloaded and loaded again.
    /// </summary>
    private readonly Dictionary<string, int> _builds = new();

    public GameSceneManagerTests()
    {
        // "MenuCellar" is a location whose name merely begins with Menu; it exists for the test of
        // exact name matching.
        foreach (var name in new[] { GameSceneManager.MenuSceneName, GameSceneManager.GameLogicSceneName, "lake_scene", "harbour_scene", "MenuCellar" })
        {
            _host.Runtime.SceneCatalog.Register(name, scene =>
            {
                _builds[name] = _builds.GetValueOrDefault(name) + 1;
                scene.CreateObject(name + "_root");
            });
        }
        var assetMap = _repositories.RepositoryOf<AssetMapEntry>();
        // The key is "scene_location_" plus the location id, so LoadLocationSceneAsync("lake")
        // ends up at "lake_scene".
        assetMap.CreateAsync(new AssetMapEntry("scene_location_lake", "lake_scene", null, null, null, null)).AsTask().Wait();
        assetMap.CreateAsync(new AssetMapEntry("scene_location_harbour", "harbour_scene", null, null, null, null)).AsTask().Wait();
        assetMap.CreateAsync(new AssetMapEntry("scene_location_cellar", "MenuCellar", null, null, null, null)).AsTask().Wait();
        // Ambient sound is replaced by a list that notes the scene names, so a test can see which
        // loads asked for sound and in what order.
        _scenes = new GameSceneManager(_logger, _repositories, _host.Runtime) { PlaySceneAmbientSound = _ambient.Add };
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Evaluated again at each use, so it shows the scenes loaded at that moment.
    /// </summary>
    private IEnumerable<string> Loaded => _scenes.AllScenes().Select(scene => scene.Name);

    private void Run(Func<Task> work) => _host.Run(work);

    [Fact]
    public void A_delayed_load_comes_back_at_once_and_stays_out_of_the_map_until_its_handle_is_registered()
    {
        // Passing false holds back activation, so the call returns a handle whose scene is not
        // finished yet.
        var handle = _host.Run(() => _scenes.LoadSceneAdditiveAsync(GameSceneManager.MenuSceneName, false));

        Assert.False(handle.IsDone);
        _host.RunUntil(() => handle.Built.IsCompleted);
        // Activation is requested only once the scene is built; the load completes after that,
        // when the host has run on.
        handle.Activate();
        _host.RunUntil(() => handle.Task.IsCompleted);
        Assert.Contains(GameSceneManager.MenuSceneName, Loaded);
        // The scene is already loaded here, yet its handle is not kept: a caller who delays
        // activation has to register it, as the next step does.
        Assert.Empty(_scenes.ScenesWithHandles);

        _scenes.RegisterSceneHandle(handle.Scene!, handle);

        Assert.Equal([handle.Scene!], _scenes.ScenesWithHandles);
    }

    [Fact]
    public void A_location_swap_keeps_the_menu_and_unloads_the_last_location_and_game_logic_is_loaded_once_and_leaves_with_the_location()
    {
        Run(() => _scenes.LoadSceneSingleAsync(GameSceneManager.MenuSceneName));

        Run(() => _scenes.LoadLocationSceneAsync("lake"));
        // The order counts: the location is loaded before game logic. After the swap below, game
        // logic stands before the harbour because it stayed loaded while the lake was removed.
        Assert.Equal([GameSceneManager.MenuSceneName, "lake_scene", GameSceneManager.GameLogicSceneName], Loaded);
        Assert.Equal("lake_scene", _scenes.GetActiveScene()!.Name);

        Run(() => _scenes.LoadLocationSceneAsync("harbour"));
        Assert.Equal([GameSceneManager.MenuSceneName, GameSceneManager.GameLogicSceneName, "harbour_scene"], Loaded);
        // Still 1 after two location loads, so game logic was kept and not rebuilt.
        Assert.Equal(1, _builds[GameSceneManager.GameLogicSceneName]);
        Assert.Equal(["lake_scene", "harbour_scene"], _ambient);

        Run(_scenes.UnloadLocationAndGameLogicScenesAsync);
        Assert.Equal([GameSceneManager.MenuSceneName], Loaded);
        // The name of the last location survives its unloading, so it must not be read as proof
        // that the scene is still loaded.
        Assert.Equal("harbour_scene", _scenes.CurrentLoadedSceneName);
        // A second leave finds nothing to unload; it must neither touch the menu nor log an error,
        // as the last check confirms.
        Run(_scenes.UnloadLocationAndGameLogicScenesAsync);
        Assert.Equal([GameSceneManager.MenuSceneName], Loaded);
        Assert.Empty(_logger.Lines);
    }

    [Fact]
    public void Only_the_scene_named_exactly_as_the_menu_stays_under_a_location()
    {
        Run(() => _scenes.LoadSceneSingleAsync(GameSceneManager.MenuSceneName));
        Run(() => _scenes.LoadLocationSceneAsync("cellar"));

        Run(() => _scenes.LoadLocationSceneAsync("lake"));

        // A match on only the beginning of the name, such as Menu, could keep this scene loaded
        // beside the lake.
        Assert.DoesNotContain("MenuCellar", Loaded);
        Assert.Contains(GameSceneManager.MenuSceneName, Loaded);
    }

    [Fact]
    public void Loading_the_location_already_shown_changes_nothing_and_starts_no_ambient_sound()
    {
        Run(() => _scenes.LoadSceneSingleAsync(GameSceneManager.MenuSceneName));
        Run(() => _scenes.LoadLocationSceneAsync("lake"));
        // Copied into a list because AllScenes reads the loaded scenes during enumeration; without
        // the copy, both sides of the comparison would show the later state.
        var before = _scenes.AllScenes().ToList();

        Run(() => _scenes.LoadLocationSceneAsync("lake"));

        Assert.Equal(before, _scenes.AllScenes().ToList());
        Assert.Equal(1, _builds["lake_scene"]);
        Assert.Equal(["lake_scene"], _ambient);
    }

    [Fact]
    public void Leaving_gameplay_before_any_location_unloads_nothing()
    {
        Run(() => _scenes.LoadSceneSingleAsync(GameSceneManager.MenuSceneName));
        // Game logic is loaded directly, without a location, so the manager has no current
        // location when it is told to leave.
        Run(() => _scenes.LoadSceneAdditiveAsync(GameSceneManager.GameLogicSceneName));

        Run(_scenes.UnloadLocationAndGameLogicScenesAsync);

        Assert.Equal([GameSceneManager.MenuSceneName, GameSceneManager.GameLogicSceneName], Loaded);
    }

    [Fact]
    public void A_failed_load_is_logged_as_an_error_line_and_as_an_unhandled_failure_and_keeps_no_handle()
    {
        // No asset map entry or scene exists for "nowhere", so the load fails and the exception
        // comes back through the host's Run.
        var failure = Assert.Throws<InvalidOperationException>(() => Run(() => _scenes.LoadLocationSceneAsync("nowhere")));

        Assert.Equal("Failed to load scene ", failure.Message);
        Assert.IsType<SceneNotFoundException>(failure.InnerException);
        var line = Assert.Single(_logger.Lines);
        Assert.StartsWith("Error Failed to load scene : ", line);
        // The very exception the caller receives must also be reported as unhandled, not a copy or
        // its inner cause.
        Assert.Same(failure, Assert.Single(_logger.UnhandledExceptions));
        Assert.Empty(_scenes.ScenesWithHandles);
    }

    [Fact]
    public void Unloading_what_is_not_loaded_logs_an_error_and_fails_nothing_and_a_single_load_forgets_the_kept_handles()
    {
        Run(() => _scenes.LoadSceneAdditiveAsync("lake_scene"));
        var lake = _scenes.AllScenes().Single();
        Run(() => _scenes.UnloadSceneAsync("harbour_scene"));
        // The first unload of the lake succeeds silently. The second gets the same, now unloaded,
        // scene object, so three unload calls leave only two error lines.
        Run(() => _scenes.UnloadSceneAsync(lake));
        Run(() => _scenes.UnloadSceneAsync(lake));

        Assert.Equal(["Error Scene 'harbour_scene' is not currently loaded", "Error Attempted to unload an invalid scene"], _logger.Lines);

        Run(() => _scenes.LoadSceneAdditiveAsync("harbour_scene"));
        Run(() => _scenes.LoadSceneSingleAsync(GameSceneManager.MenuSceneName));
        // The single load replaces the harbour, and its handle must go with it; otherwise the list
        // would still name a scene that is gone.
        Assert.Equal([GameSceneManager.MenuSceneName], _scenes.ScenesWithHandles.Select(scene => scene.Name));
    }

    [Fact]
    public void The_loaded_scenes_are_read_while_enumerating_and_cannot_be_restarted()
    {
        // Taken while nothing is loaded; the lake still appears below because the sequence looks
        // at the scenes only when it is enumerated.
        var scenes = _scenes.AllScenes();
        Run(() => _scenes.LoadSceneAdditiveAsync("lake_scene"));

        using var enumerator = scenes.GetEnumerator();
        Assert.True(enumerator.MoveNext());
        Assert.Equal("lake_scene", enumerator.Current.Name);
        // Reading the scenes again takes a new enumerator, since this one cannot be rewound.
        Assert.Throws<NotSupportedException>(enumerator.Reset);
    }
}
