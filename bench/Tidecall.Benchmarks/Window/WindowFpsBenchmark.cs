using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Actions.Initialize;
using BackendAPI.Domain.Logging;
using Configs.Region;
using Kavel.Repository.Client;
using SharedContracts.DTOs.Meta;
using SharedContracts.Serialization;
using Tidecall.Client.App;
using Tidecall.Client.Art;
using Tidecall.Engine;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Repository;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Benchmarks.Window;

/// <summary>
/// Frames per second of the home screen, of the casual screen while reeling and of the fishing place in the window under
/// each graphics preset, frame cap lifted, each beside a bare raylib scene drawn in the same window in the same run: the
/// very frame the game drew under that preset, taken down and drawn again in plain raylib calls without the engine. On
/// the home screen that is the canvas's own quads, glyphs and clips of the frame (<see cref="HomeScreenWindow"/>); on
/// the two 3D screens the same meshes, shaders and uniforms, the same render scale and copies, and the canvas's steps
/// on top (<see cref="BareScene"/>). So the ratio of a preset to its bare scene is what the engine adds to that frame,
/// not what the screen's content costs; each bare scene is checked against the game's frame read back under every
/// preset, and the run stops where one draws another picture. At the fishing place the bare scene's cost is also split for the presets that draw a
/// smaller pass: without the 3D scene (the clear of the off-screen target, its stretch and the canvas), without the
/// stretch, and stretched with the nearest texel instead of a blend of four. The variants take turns round after round
/// (each preset, then its bare scene), so a machine whose load changes slows them alike, and the medians and the ratios
/// to the bare scene are printed. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Tidecall.Benchmarks -- --window-fps</c>.
/// Options: <c>--rounds N</c> (5), <c>--frames N</c> per measurement (240), <c>--size WxH</c> (540x960).
/// </summary>
public static class WindowFpsBenchmark
{
    public const string Switch = "--window-fps";

    private const string Location = "meadow_millpond";
    private const float Dt = 1f / 60f;
    private const int WarmUpFrames = 30;

    /// <summary>The first location of the first region: the place every screen here is measured at.</summary>
    private static MapSelectionData Selection => new() { SelectedRegionNumber = 1, SelectedLocationPerRegion = new() { [1] = 0 } };

    private sealed record Sample(double Fps, double TickMs, double DrawMs, double PresentMs, double CpuMs, double BytesPerFrame = 0);

    public static int Run(string[] args)
    {
        int rounds = IntOption(args, "--rounds", 5), frames = IntOption(args, "--frames", 240);
        var (width, height) = SizeOption(args);
        if (!DisplayProbe.CanOpenWindow())
        {
            Console.Error.WriteLine("No display to open the window on: run under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 2;
        }
        var presets = Presets();
        // The casual screen's presses and the scene hear each other on one bus, whichever side of a frame they are made on,
        // as in the window tests.
        using (InGameMessages.MessageManager.UseIsolatedBus())
        using (var window = HomeScreenWindow.Boot(width, height))
        {
            var home = MeasureHome(window, presets, rounds, frames);
            Print("Home screen of a new player", home, width, height, rounds, frames);
            var reeling = MeasureReeling(window, presets, rounds, frames);
            Print($"The casual screen ({Location}) while reeling", reeling, width, height, rounds, frames);
        }
        var fishing = MeasureFishingPlace(presets, rounds, frames, width, height);
        Print($"The fishing place ({Location}) with a hint line", fishing, width, height, rounds, frames);
        return 0;
    }

    private static Dictionary<string, List<Sample>> NewSamples(List<GraphicsConfiguration> presets)
    {
        var samples = new Dictionary<string, List<Sample>>();
        foreach (var preset in presets)
        {
            samples[preset.GraphicConfigName] = new();
            samples[BareOf(preset)] = new();
        }
        return samples;
    }

    /// <summary>The bare scene of a preset's frame.</summary>
    private static string BareOf(GraphicsConfiguration preset) => $"{preset.GraphicConfigName} bare";

    /// <summary>
    /// Parts of the bare frame of a smaller pass measured on their own: the clear, stretch and canvas without the scene; the
    /// scene and canvas without the stretch; the whole frame stretched with the nearest texel.
    /// </summary>
    private static readonly (string Name, BareScene.Parts Parts, Raylib_cs.TextureFilter Filter)[] Splits =
    [
        ("no 3D", BareScene.Parts.Canvas | BareScene.Parts.Stretch, Raylib_cs.TextureFilter.Bilinear),
        ("no stretch", BareScene.Parts.Scene | BareScene.Parts.Canvas, Raylib_cs.TextureFilter.Bilinear),
        ("nearest", BareScene.Parts.All, Raylib_cs.TextureFilter.Point),
    ];

    /// <summary>
    /// The home screen under each preset, each followed by the bare layout of the frame it drew last, taking turns round
    /// after round.
    /// </summary>
    private static Dictionary<string, List<Sample>> MeasureHome(HomeScreenWindow window, List<GraphicsConfiguration> presets, int rounds, int frames)
    {
        var host = window.Host;
        var graphics = new GraphicsControllerService(new Records(), host.Runtime);
        var samples = NewSamples(presets);
        for (int round = 0; round < rounds; round++)
        {
            foreach (var preset in presets)
            {
                Await(host, () => graphics.SetGraphicQualityAsync(preset, Selection));
                host.Runtime.Application.TargetFrameRate = -1;
                samples[preset.GraphicConfigName].Add(Measure(host, frames));
                window.TakeBareLayout();
                RL.SetTargetFPS(0);
                samples[BareOf(preset)].Add(MeasureFrames(frames, window.DrawBareFrame));
                if (round == 0)
                {
                    ReportSame("home screen", preset, host, () =>
                    {
                        var game = host.RunFrames(1);
                        window.TakeBareLayout();
                        return (window.SamePixels(game), window.BareStepCount);
                    });
                }
            }
        }
        ReportLit("home screen", host);
        return samples;
    }

    /// <summary>
    /// The casual screen, opened from the home screen, while a fish is reeled in, under each preset; its bare scene is
    /// the place's bare 3D scene under the reeling screen's own graphics in plain calls. A reel lasts a few seconds, so
    /// each attempt takes the next few measurements in turn; one the landing cut short is taken again in the next reel.
    /// </summary>
    private static Dictionary<string, List<Sample>> MeasureReeling(HomeScreenWindow window, List<GraphicsConfiguration> presets, int rounds, int frames)
    {
        var host = window.Host;
        using var reeling = CasualReeling.Open(window, Location);
        var graphics = new GraphicsControllerService(window.Injector.ProjectContainer.Resolve<IRepositoryFactory>(), host.Runtime);
        reeling.StartReel();
        // The reel's own panels come in before the layout is read.
        for (int i = 0; i < 60; i++)
        {
            reeling.KeepReeling();
            host.DrawFrames(1);
        }
        using var bare = new BareScene();
        var samples = NewSamples(presets);
        var turns = Enumerable.Range(0, rounds).SelectMany(_ => presets).ToList();
        bool freshReel = true;
        for (int turn = 0; turn < turns.Count;)
        {
            if (!reeling.IsReeling)
            {
                reeling.StartReel();
                freshReel = true;
            }
            var preset = turns[turn];
            var applied = host.Runtime.RunOnMainThread(() => graphics.SetGraphicQualityAsync(preset, Selection));
            window.TickUntil(() => applied.IsCompleted, "the preset", reeling.KeepReeling);
            applied.GetAwaiter().GetResult();
            host.Runtime.Application.TargetFrameRate = -1;
            var sample = Measure(host, frames, reeling.KeepReeling);
            if (reeling.IsReeling)
            {
                samples[preset.GraphicConfigName].Add(sample);
                samples[BareOf(preset)].Add(MeasureBare(host, bare, frames));
                if (turn < presets.Count)
                {
                    ReportSame("reeling screen", preset, host, bare);
                }
                turn++;
                freshReel = false;
            }
            else if (freshReel)
            {
                throw new InvalidOperationException($"A whole reel is shorter than {WarmUpFrames + frames} frames: measure fewer with --frames.");
            }
        }
        ReportLit("reeling screen", host);
        return samples;
    }

    private static Dictionary<string, List<Sample>> MeasureFishingPlace(List<GraphicsConfiguration> presets, int rounds, int frames, int width, int height)
    {
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = width,
            Height = height,
            FixedFrameDelta = Dt,
            RandomSeed = 3,
            DefaultFrameRate = 0,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-fps", Guid.NewGuid().ToString("N")),
        });
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        GameScenes.Register(runtime);
        var records = new Records();
        var logger = new ConsoleLogger();
        Await(host, () => new InitializeAssetMapsAction(records, runtime.Content).ExecuteAsync());
        Await(host, () => new InitializeRegionConfigurationAction(records, runtime.Content).ExecuteAsync());
        var scenes = new GameSceneManager(logger, records, runtime) { PlaySceneAmbientSound = _ => { } };
        Await(host, () => scenes.LoadLocationSceneAsync(Location));
        AddHint(runtime);
        var graphics = new GraphicsControllerService(records, runtime);

        using var bare = new BareScene();
        var samples = NewSamples(presets);
        for (int round = 0; round < rounds; round++)
        {
            foreach (var preset in presets)
            {
                Await(host, () => graphics.SetGraphicQualityAsync(preset, Selection));
                // The preset's own frame rate is a cap; the measurement is of what the window can draw.
                runtime.Application.TargetFrameRate = -1;
                samples[preset.GraphicConfigName].Add(Measure(host, frames));
                samples[BareOf(preset)].Add(MeasureBare(host, bare, frames));
                if (round == 0)
                {
                    ReportSame("fishing place", preset, host, bare);
                }
                if (preset.CanvasScaleFactor < 1f)
                {
                    foreach (var (name, parts, filter) in Splits)
                    {
                        var key = $"{BareOf(preset)} {name}";
                        samples.TryAdd(key, []);
                        samples[key].Add(MeasureFrames(frames, () => bare.DrawFrame(parts, filter)));
                    }
                }
            }
        }
        ReportLit("fishing place", host);
        return samples;
    }

    /// <summary>How much of a frame read back is not black: a window that draws nothing would give figures of nothing.</summary>
    private static void ReportLit(string what, RaylibHost host)
    {
        var frame = host.RunFrames(1);
        long lit = 0;
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                var (r, g, b, _) = frame[x, y];
                lit += r + g + b > 24 ? 1 : 0;
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The {what}'s last frame: {100.0 * lit / ((long)frame.Width * frame.Height):0} % of the window drawn."));
    }

    /// <summary>Frames per second of a frame drawn in plain calls, after as many frames of warming up as a preset gets.</summary>
    private static Sample MeasureFrames(int frames, Action frame)
    {
        for (int i = 0; i < WarmUpFrames; i++)
        {
            frame();
        }
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }
        return new Sample(frames / Stopwatch.GetElapsedTime(started).TotalSeconds, 0, 0, 0, 0);
    }

    /// <summary>The game's own frames, drawn one after another; what a player does comes before each when it is given.</summary>
    private static Sample Measure(RaylibHost host, int frames, Action? eachFrame = null)
    {
        // The game's frames allocate on this thread alone; what the player's stand-in does between them is not counted.
        long allocated = 0;
        void Draw(int count)
        {
            if (eachFrame == null)
            {
                long start = GC.GetAllocatedBytesForCurrentThread();
                host.DrawFrames(count);
                allocated += GC.GetAllocatedBytesForCurrentThread() - start;
                return;
            }
            for (int i = 0; i < count; i++)
            {
                eachFrame();
                long start = GC.GetAllocatedBytesForCurrentThread();
                host.DrawFrames(1);
                allocated += GC.GetAllocatedBytesForCurrentThread() - start;
            }
        }
        Draw(WarmUpFrames);
        allocated = 0;
        var before = host.Times;
        long started = Stopwatch.GetTimestamp();
        Draw(frames);
        var elapsed = Stopwatch.GetElapsedTime(started);
        var after = host.Times;
        return new Sample(frames / elapsed.TotalSeconds, (after.Tick - before.Tick).TotalMilliseconds / frames,
            (after.Draw - before.Draw).TotalMilliseconds / frames, (after.Present - before.Present).TotalMilliseconds / frames,
            (after.TickAndDrawCpu - before.TickAndDrawCpu).TotalMilliseconds / frames, (double)allocated / frames);
    }

    /// <summary>The frame the game drew last, taken down and drawn again in plain calls.</summary>
    private static Sample MeasureBare(RaylibHost host, BareScene bare, int frames)
    {
        bare.Take(host);
        RL.SetTargetFPS(0);
        return MeasureFrames(frames, () => bare.DrawFrame());
    }

    /// <summary>
    /// How much of the game's frame the bare scene draws alike, drawn at the same moment; a bare scene that draws another
    /// picture than the game's stops the run, as its figures would compare the engine with something else.
    /// </summary>
    private static void ReportSame(string what, GraphicsConfiguration preset, RaylibHost host, BareScene bare) =>
        ReportSame(what, preset, host, () =>
        {
            var game = host.RunFrames(1);
            bare.Take(host);
            return (bare.SamePixels(game), bare.DrawCount);
        });

    /// <summary>
    /// <paramref name="compare"/> draws a frame of the game, takes it down, draws its bare scene at the same moment and
    /// tells how much of the game's frame it drew alike, with the number of draws of the bare scene.
    /// </summary>
    private static void ReportSame(string what, GraphicsConfiguration preset, RaylibHost host, Func<(double Same, int Draws)> compare)
    {
        var (same, draws) = compare();
        var line = string.Create(CultureInfo.InvariantCulture,
            $"The {what} under {preset.GraphicConfigName}: its bare scene draws {100.0 * same:0.0} % of the pixels of the game's frame alike ({draws} draws).");
        Console.WriteLine(line);
        if (same < 0.999)
        {
            throw new InvalidOperationException(line + " It no longer draws what the game draws.");
        }
    }

    private static void Print(string what, Dictionary<string, List<Sample>> samples, int width, int height, int rounds, int frames)
    {
        static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        }
        var c = CultureInfo.InvariantCulture;
        // Each measurement over the bare scene's of the same round, taken one after the other: a load that changes
        // between rounds changes both.
        double OverBare(string name, List<Sample> list)
        {
            var bare = samples[name.Split(' ')[0] + " bare"];
            return Median(list.Select((sample, round) => sample.Fps / bare[round].Fps));
        }
        Console.WriteLine(what);
        Console.WriteLine(string.Create(c, $"Window {width}x{height}, frame cap lifted, {rounds} rounds of {frames} frames; load average {LoadAverage()}"));
        Console.WriteLine(string.Create(c, $"{"variant",-22} {"fps (median)",12} {"frame ms",9} {"min",7} {"max",7} {"x bare",7} {"tick ms",8} {"draw ms",8} {"engine ms",10} {"present ms",11} {"cpu ms",7} {"B/frame",8}"));
        foreach (var (name, list) in samples)
        {
            double fps = Median(list.Select(s => s.Fps));
            double tick = Median(list.Select(s => s.TickMs)), draw = Median(list.Select(s => s.DrawMs));
            Console.WriteLine(string.Create(c,
                $"{name,-22} {fps,12:0.0} {1000.0 / fps,9:0.000} {list.Min(s => s.Fps),7:0.0} {list.Max(s => s.Fps),7:0.0} {OverBare(name, list),7:0.00} {tick,8:0.00} {draw,8:0.00} {Median(list.Select(s => s.TickMs + s.DrawMs)),10:0.00} {Median(list.Select(s => s.PresentMs)),11:0.00} {Median(list.Select(s => s.CpuMs)),7:0.00} {Median(list.Select(s => s.BytesPerFrame)),8:0}"));
        }
        Console.WriteLine("x bare: median over the rounds of the frames per second over those of the bare scene of the same preset's");
        Console.WriteLine("frame in the same round;");
        Console.WriteLine("engine ms: wall time of the tick and the drawing, waits for the driver included; cpu ms: processor time of the");
        Console.WriteLine("game's thread in them (the driver's vertex work on that thread included, its waits and its rasterising threads not);");
        Console.WriteLine("B/frame: bytes the game's frames allocated on its thread, per frame (none counted for a bare scene).");
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static List<GraphicsConfiguration> Presets()
    {
        var dtos = JsonSerializer.Deserialize<List<GraphicsConfigDto>>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "backend", "graphics.json")), WireJsonOptions.Shared)!;
        return dtos.OrderBy(dto => dto.Priority)
            .Select(dto => new GraphicsConfiguration(dto.GraphicConfigName, dto.GraphicConfigName, dto.LocalizationKey, dto.CanvasScaleFactor,
                dto.TargetFPS, dto.ThresholdFPS, dto.DurationOfTesting, dto.Priority, dto.Multisampling))
            .ToList();
    }

    /// <summary>A line of text at the bottom, as the fishing window shows its help, so the canvas is drawn too.</summary>
    private static void AddHint(EngineRuntime runtime)
    {
        var scene = runtime.Scenes.CreateScene("Hint");
        var canvas = UIObject.Create("HintCanvas");
        canvas.AddComponent<Canvas>();
        scene.Add(canvas);
        var rect = UIObject.Create("Hint", canvas.Transform).GetRectTransform();
        rect.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(-80f, 60f));
        var label = rect.GameObject.AddComponent<TextLabel>();
        label.FontSize = 26;
        label.Alignment = Alignment.MiddleCenter;
        label.Color = new Color(1f, 1f, 1f, 0.95f);
        label.Text = "Hold SPACE or the left mouse button, then let go to cast";
    }

    private static void Await(RaylibHost host, Func<Task> work)
    {
        var task = host.Runtime.RunOnMainThread(work);
        for (int frame = 0; frame < 600 && !task.IsCompleted; frame++)
        {
            host.Runtime.Tick(Dt);
        }
        task.GetAwaiter().GetResult();
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;
    }

    private static (int Width, int Height) SizeOption(string[] args)
    {
        int at = Array.IndexOf(args, "--size");
        var parts = at >= 0 && at + 1 < args.Length ? args[at + 1].Split('x') : [];
        return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h)
            ? (w, h)
            : (540, 960);
    }

    private sealed class Records : IRepositoryFactory
    {
        private readonly Dictionary<Type, object> _repositories = new();

        public IRepository<T> RepositoryOf<T>() where T : class, IItem
        {
            if (!_repositories.TryGetValue(typeof(T), out var repository))
            {
                _repositories[typeof(T)] = repository = new InMemoryRepository<T>();
            }
            return (IRepository<T>)repository;
        }
    }

    /// <summary>Whatever goes wrong while the place loads is printed: a figure of a broken scene would mislead.</summary>
    private sealed class ConsoleLogger : ILogger
    {
        public void Log(string message)
        {
        }

        public void LogWarning(string message) => Console.Error.WriteLine(message);

        public void LogError(string message) => Console.Error.WriteLine(message);

        public void LogHandledException(Exception exception) => Console.Error.WriteLine(exception);

        public void LogUnhandledException(Exception exception) => Console.Error.WriteLine(exception);
    }
}
