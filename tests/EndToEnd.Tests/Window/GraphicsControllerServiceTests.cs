/*
 * Loads one location through the game's scene manager and compares how its water is drawn under
 * graphics presets read from the backend content. The test first runs the start-up actions that
 * fill the shared Records, because the scene manager and the graphics service are both handed
 * them. Run drives asynchronous work by ticking the runtime, and WaterColours turns a captured
 * frame into a number that tells detailed water from flat. The presets are applied in a fixed
 * order, with the multisampled Ultra pass first.
 */
using System.Text.Json;
using Actions.Initialize;
using Configs.Region;
using Kavel.Repository.Client;
using TidecallClient.Repository;
using SharedContracts.DTOs.Meta;
using SharedContracts.Serialization;
using Tidecall.Client.App;
using Tidecall.Client.Art;
using Tidecall.EndToEnd.Tests.Backend;
using Tidecall.Engine;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using TidecallClient.Data.Meta.GameConfig;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>A location's scene loaded as the game loads it, drawn under the richest and the plainest graphics presets.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class GraphicsControllerServiceTests
{
    private const int Width = 540, Height = 960;
    private const float Dt = 1f / 60f;

    /// <summary>One in-memory repository per record type.</summary>
    private sealed class Records : IRepositoryFactory
    {
        private readonly Dictionary<Type, object> _repositories = new();

        public IRepository<T> RepositoryOf<T>() where T : class, IItem
        {
            // Creates a repository on the first request and hands out the same one afterwards, so
            // what the start-up actions store is found by the services that ask later. The key is
            // T itself, which is why the cast below holds.
            if (!_repositories.TryGetValue(typeof(T), out var repository))
            {
                _repositories[typeof(T)] = repository = new InMemoryRepository<T>();
            }
            return (IRepository<T>)repository;
        }
    }

    private static GraphicsConfiguration Preset(string name)
    {
        var presets = JsonSerializer.Deserialize<List<GraphicsConfigDto>>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "backend", "graphics.json")), WireJsonOptions.Shared)!;
        // Single throws when the name is missing or occurs twice, so a mistyped preset stops the
        // test here.
        var dto = presets.Single(preset => preset.GraphicConfigName == name);
        return new GraphicsConfiguration(name, dto.GraphicConfigName, dto.LocalizationKey, dto.CanvasScaleFactor, dto.TargetFPS, dto.ThresholdFPS,
            dto.DurationOfTesting, dto.Priority, dto.Multisampling);
    }

    private static void Run(RaylibHost host, Func<Task> work)
    {
        var task = host.Runtime.RunOnMainThread(work);
        // The work may need frames to go on, so the runtime is ticked until it is done, for at
        // most 600 ticks or ten seconds of game time. GetResult then rethrows a failure as it was,
        // not wrapped in an AggregateException.
        for (int frame = 0; frame < 600 && !task.IsCompleted; frame++)
        {
            host.Runtime.Tick(Dt);
        }
        task.GetAwaiter().GetResult();
    }

    private static FrameCapture Save(RaylibHost host, string name)
    {
        var frame = host.RunFrames(3);
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, $"{name} was not written.");
        return frame;
    }

    /// <summary>The distinct colours of a patch of open water, left of the rod: ripples, glints and depth give many, a flat surface few.</summary>
    private static int WaterColours(FrameCapture frame)
    {
        // Looks at 250 by 240 pixels, x from 20 to 269 and y from 360 to 599, and ignores alpha. A
        // set keeps one entry per colour, so a single flat colour gives 1 however large the patch.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = Height * 3 / 8; y < Height * 5 / 8; y++)
        {
            for (int x = 20; x < Width / 2; x++)
            {
                var (r, g, b, _) = frame[x, y];
                colours.Add((r, g, b));
            }
        }
        return colours.Count;
    }

    [WindowFact]
    public void Meadow_millpond_is_drawn_with_its_full_water_under_ultra_and_flat_and_coarser_under_low()
    {
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            FixedFrameDelta = Dt,
            RandomSeed = 3,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        GameScenes.Register(runtime);
        var records = new Records();
        var logger = new RecordingLogger();
        Run(host, () => new InitializeAssetMapsAction(records, runtime.Content).ExecuteAsync());
        Run(host, () => new InitializeRegionConfigurationAction(records, runtime.Content).ExecuteAsync());
        var scenes = new GameSceneManager(logger, records, runtime) { PlaySceneAmbientSound = _ => { } };
        var graphics = new GraphicsControllerService(records, runtime);
        var selection = new MapSelectionData { SelectedRegionNumber = 1, SelectedLocationPerRegion = new() { [1] = 0 } };

        Run(host, () => scenes.LoadLocationSceneAsync("meadow_millpond"));
        Assert.Equal(["meadow_millpond", GameSceneManager.GameLogicSceneName], scenes.AllScenes().Select(scene => scene.Name));
        Assert.NotNull(runtime.Graphics.MainCamera);

        // Over a multisampled pass the full water finds the ground behind it in the resolved copy of the scene: its
        // surface is drawn, not see-through. First, before any other pass has filled that copy.
        Run(host, () => graphics.SetGraphicQualityAsync(Preset("Ultra"), selection));
        runtime.Graphics.Settings.Multisampling = true;
        int multisampledWater = WaterColours(host.RunFrames(3));
        // Applies the preset afresh, so that the picture shows Ultra as configured and not as
        // altered by hand above.
        Run(host, () => graphics.SetGraphicQualityAsync(Preset("Ultra"), selection));
        var ultra = Save(host, "location-meadow-millpond-ultra.png");
        Assert.Equal("Water", runtime.FindWithTag("Water")!.GetComponent<Tidecall.Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Shader);

        Run(host, () => graphics.SetGraphicQualityAsync(Preset("Low"), selection));
        var low = Save(host, "location-meadow-millpond-low.png");
        Assert.Equal("Standard", runtime.FindWithTag("Water")!.GetComponent<Tidecall.Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Shader);

        // The water ripples and glints under Ultra and is one flat lit colour under Low.
        int ultraWater = WaterColours(ultra), lowWater = WaterColours(low);
        // A ratio spares the test exact counts: with 30 colours under Low, Ultra needs more than
        // 300.
        Assert.True(ultraWater > lowWater * 10, $"The Ultra water ({ultraWater} colours) should show far more detail than the Low water ({lowWater}).");
        Assert.True(multisampledWater > lowWater * 10, $"The multisampled Ultra water ({multisampledWater} colours) lost its detail.");

        // A scaled pass is stretched over the whole window, with multisampling (resolved off-screen) and without.
        Run(host, () => graphics.SetGraphicQualityAsync(Preset("Medium"), selection));
        foreach (bool multisampling in new[] { false, true })
        {
            runtime.Graphics.Settings.Multisampling = multisampling;
            var medium = host.RunFrames(3);
            // The probes lie 30 pixels from the right edge and 20 from the top: a pass drawn at
            // its smaller size and not stretched could leave such places uncovered.
            Assert.True(medium[Width - 30, Height / 2].B > medium[Width - 30, Height / 2].R + 30,
                $"No water at the right under Medium, multisampling {multisampling} ({medium[Width - 30, Height / 2]}).");
            Assert.True(medium[Width / 2, 20].B > 150, $"No sky at the top under Medium, multisampling {multisampling} ({medium[Width / 2, 20]}).");
        }
        // Covers the whole run: the scene manager, which holds this logger, must not have written
        // a single line.
        Assert.Empty(logger.Lines);
    }
}
