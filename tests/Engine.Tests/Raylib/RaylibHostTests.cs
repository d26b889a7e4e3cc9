/*
 * Checks the window host as a whole: ticking and drawing, the log, failing layers and frames,
 * quitting, the single-window rule and sound. Each test opens its own small window over a
 * temporary data folder, adds layers and behaviours that record what happens to them, then drives
 * the host. RunFrames and Screenshot hand back the last picture, DrawFrames only draws, and Run
 * goes on until something quits. Pixels are compared with colours the test layers drew at known
 * places. The classes share the Window collection, so no two tests hold a window at once.
 */
using Tidecall.Engine.Audio;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Audio;
using Tidecall.Engine.Raylib.Capture;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Engine.Tests.Raylib;

[Trait("Category", "Window")]
[Collection("Window")]
public sealed class RaylibHostTests : IDisposable
{
    /// <summary>
    /// A folder per test instance, so nothing saved by one test is there when the next host starts.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only a missing folder is tolerated; another failure, such as a file still in use,
        // surfaces as a test error.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// Counts updates and can end the run itself. The equality test makes it quit exactly on the
    /// chosen update: with QuitAfter at 5, the fifth Update calls Quit, and the default leaves it
    /// running for as long as any test here lasts.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates;
        public int QuitAfter = int.MaxValue;

        protected internal override void Update()
        {
            if (++Updates == QuitAfter)
            {
                Runtime.Application.Quit();
            }
        }
    }

    /// <summary>
    /// Fills x 10 to 59 and y 10 to 39, so pixel (30, 20) is inside it. It does not implement
    /// PrepareFrame, so it never tells the host that its drawing is unchanged.
    /// </summary>
    private sealed class Square(RColor colour) : IWindowLayer
    {
        public void Draw(EngineRuntime runtime) => RL.DrawRectangle(10, 10, 50, 30, colour);
    }

    [WindowFact]
    public void Frames_tick_the_engine_and_the_last_one_is_read_back_and_written()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Sound = false, DataRoot = _root, Width = 320, Height = 240 });
        host.Layers.Add(new Square(new RColor(220, 40, 30, 255)));
        var scene = host.Runtime.Scenes.CreateScene("Test");
        var counter = scene.CreateObject("Counter").AddComponent<Counter>();

        var path = WindowTestOutput.PathOf("host-square.png");
        // Three frames must mean three engine ticks, which the counter confirms below.
        var frame = host.Screenshot(path, frames: 3);

        Assert.Equal(3, counter.Updates);
        Assert.Equal((320, 240), (frame.Width, frame.Height));
        Assert.Equal((220, 40, 30, 255), frame[30, 20]);
        // A point outside the square must be opaque black, which shows the background is cleared
        // and the alpha is full.
        Assert.Equal((0, 0, 0, 255), frame[200, 200]);
        Assert.True(new FileInfo(path).Length > 0);
        // Reading the file back proves that the PNG holds the right picture, not only that some
        // bytes were written. The image lives in raylib's own memory, so it is unloaded even when
        // an assertion fails.
        var written = RL.LoadImage(path);
        try
        {
            Assert.Equal(320, written.Width);
            Assert.Equal(new RColor(220, 40, 30, 255), RL.GetImageColor(written, 30, 20));
        }
        finally
        {
            RL.UnloadImage(written);
        }
    }

    [WindowFact]
    public void Raylibs_warnings_and_errors_reach_the_games_log_and_its_chatter_and_tall_glyph_notices_do_not()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Sound = false, DataRoot = _root, Width = 320, Height = 240 });
        var lines = new List<string>();
        // Subscribed after the host is built, so lines logged during start-up are not in the list.
        host.Runtime.Log.LineLogged += entry => lines.Add($"{entry.Level} {entry.Message}");

        // Of the four messages only the last two may pass: the first is mere information, and the
        // second, though a warning, is the notice about glyphs taller than the font size.
        RL.TraceLog(Raylib_cs.TraceLogLevel.Info, "TEXTURE: [ID 3] Texture loaded successfully");
        RL.TraceLog(Raylib_cs.TraceLogLevel.Warning, "FONT: Character [0x00000134] size is bigger than expected font size");
        RL.TraceLog(Raylib_cs.TraceLogLevel.Warning, "SHADER: [ID 4] Failed to link shader program");
        RL.TraceLog(Raylib_cs.TraceLogLevel.Error, "IMAGE: Failed to load image data");

        // Filtering on the tag keeps other engine lines from upsetting the comparison, while
        // order, level and wording are still checked exactly.
        Assert.Equal(["Warning [raylib] SHADER: [ID 4] Failed to link shader program", "Error [raylib] IMAGE: Failed to load image data"],
            lines.Where(line => line.Contains("[raylib]", StringComparison.Ordinal)));
    }

    /// <summary>Says its drawing changed in the frames listed, and the same as the last drawn frame's in every other.</summary>
    private sealed class Scripted(params int[] changedIn) : IWindowLayer
    {
        public List<int> DrawnIn { get; } = [];

        /// <summary>
        /// True means the picture on screen still holds. With changedIn set to 5, frames 1 to 4 and
        /// 6 onwards answer true and frame 5 answers false.
        /// </summary>
        public bool PrepareFrame(EngineRuntime runtime) => !changedIn.Contains(runtime.Time.FrameCount);

        public void Draw(EngineRuntime runtime)
        {
            DrawnIn.Add(runtime.Time.FrameCount);
            RL.DrawRectangle(10, 10, 50, 30, new RColor(0, 90, 200, 255));
        }
    }

    /// <summary>
    /// In the first row frames 1 and 2 are driven one by one and so are drawn, and of frames 3 to 8
    /// under Run only 5 reports a change, which gives 1, 2, 5. In the second row the added Square
    /// cannot report an unchanged picture, so all eight frames are drawn.
    /// </summary>
    [WindowTheory]
    [InlineData(false, new[] { 1, 2, 5 })]
    [InlineData(true, new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void While_playing_a_frame_whose_layers_are_unchanged_keeps_the_picture_and_frames_driven_one_by_one_always_draw(
        bool withLayerThatCanNotTell, int[] drawnIn)
    {
        using var host = new RaylibHost(new RaylibHostOptions { Sound = false, DataRoot = _root, Width = 160, Height = 120 });
        // However slowly this machine draws, no kept picture is old enough here to be drawn afresh.
        host.KeptPictureLimit = TimeSpan.MaxValue;
        host.Runtime.Application.TargetFrameRate = 240;
        var scripted = new Scripted(5);
        host.Layers.Add(scripted);
        if (withLayerThatCanNotTell)
        {
            host.Layers.Add(new Square(new RColor(0, 200, 0, 255)));
        }
        var counter = host.Runtime.Scenes.CreateScene("Test").CreateObject("Counter").AddComponent<Counter>();
        // The two frames driven by DrawFrames count too, so Run has six left before the counter
        // quits.
        counter.QuitAfter = 8;

        host.DrawFrames(2);
        host.Run();

        Assert.Equal(8, counter.Updates);
        Assert.Equal(drawnIn, scripted.DrawnIn);
        // Each frame is either drawn or kept, so the two totals must add up to 8: 3 and 5 in the
        // first row, 8 and 0 in the second.
        Assert.Equal((drawnIn.Length, 8 - drawnIn.Length), (host.FramesDrawn, host.FramesKept));
    }

    private sealed class Broken : IWindowLayer
    {
        public void Draw(EngineRuntime runtime) => throw new InvalidOperationException("broken on purpose");
    }

    [WindowFact]
    public void A_failing_layer_is_reported_once_and_the_layers_above_it_still_draw()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Sound = false, DataRoot = _root, Width = 120, Height = 120 });
        var failures = new List<string>();
        host.Runtime.Log.LineLogged += entry =>
        {
            // Only lines that carry an exception are failures; ordinary log lines are left out.
            if (entry.Exception != null)
            {
                failures.Add(entry.Message);
            }
        };
        // Layers are drawn in list order, so index 0 puts the broken one beneath the others and
        // its exception comes before the square's turn.
        host.Layers.Insert(0, new Broken());
        host.Layers.Add(new Square(new RColor(0, 200, 0, 255)));

        // The layer throws in each of the four frames, yet just one line is expected, named after
        // the layer's type.
        var frame = host.RunFrames(4);

        Assert.Equal(["Broken failed to draw"], failures);
        Assert.Equal((0, 200, 0, 255), frame[30, 20]);
    }

    private sealed class FailingFrames : Behaviour
    {
        public int FailuresLeft;

        protected internal override void Start() => StartRoutine(Wait());

        // A wait condition is asked outside every behaviour's own guard, so its failure ends the frame itself.
        private System.Collections.IEnumerator Wait()
        {
            // The count drops before it is tested. Starting from 3 it goes to 2, 1 and 0, throwing
            // each time, then to -1, where the wait ends: exactly three failures.
            yield return new Tidecall.Engine.Tasks.WaitUntil(() => --FailuresLeft < 0 ? true : throw new InvalidOperationException("frame broken on purpose"));
        }
    }

    [WindowFact]
    public void A_failing_frame_is_reported_once_and_the_frames_after_it_still_run()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Sound = false, DataRoot = _root, Width = 120, Height = 120 });
        var failures = new List<string>();
        host.Runtime.Log.LineLogged += entry =>
        {
            if (entry.Exception != null)
            {
                failures.Add($"{entry.Message}: {entry.Exception.Message}");
            }
        };
        var scene = host.Runtime.Scenes.CreateScene("Test");
        // Set right after the component is added and before the first frame, since Start and the
        // wait only run once frames do.
        scene.CreateObject("Failing").AddComponent<FailingFrames>().FailuresLeft = 3;
        var counter = scene.CreateObject("Counter").AddComponent<Counter>();
        host.Layers.Add(new Square(new RColor(0, 200, 0, 255)));

        var frame = host.RunFrames(6);

        // Three failures with the same message make one log line.
        Assert.Equal(["A frame failed: frame broken on purpose"], failures);
        // Behaviours are updated even in the frames that fail, so the count is the full six.
        Assert.Equal(6, counter.Updates);
        Assert.Equal((0, 200, 0, 255), frame[30, 20]);
    }

    [WindowFact]
    public void The_window_reports_its_size_and_a_quit_ends_the_run()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Sound = false, DataRoot = _root, Portrait = true });
        // No width or height is given, so the portrait option alone decides the size.
        Assert.Equal((RaylibHostOptions.PortraitWidth, RaylibHostOptions.PortraitHeight), (host.Runtime.Screen.Width, host.Runtime.Screen.Height));
        Assert.True(host.Runtime.Screen.IsPortrait);

        bool quitting = false;
        host.Runtime.Application.Quitting += () => quitting = true;
        host.Runtime.Application.TargetFrameRate = 240;
        var scene = host.Runtime.Scenes.CreateScene("Test");
        var counter = scene.CreateObject("Counter").AddComponent<Counter>();
        counter.QuitAfter = 5;

        host.Run();

        Assert.True(quitting);
        // The update that asks to quit is the last: Run starts no further frame after it.
        Assert.Equal(5, counter.Updates);
    }

    [WindowFact]
    public void Only_one_window_is_open_at_a_time()
    {
        using (var host = new RaylibHost(new RaylibHostOptions { Sound = false, DataRoot = _root, Width = 200, Height = 200 }))
        {
            // The second host must fail in its constructor, before it can disturb the window that
            // is open.
            var error = Assert.Throws<InvalidOperationException>(() => new RaylibHost(new RaylibHostOptions { Sound = false, DataRoot = _root }));
            Assert.Contains("already open", error.Message);
        }
        // Leaving the using block disposed of the first host, and that has to free the place for a
        // new one.
        using var again = new RaylibHost(new RaylibHostOptions { Sound = false, DataRoot = _root, Width = 200, Height = 200 });
        Assert.True(again.RunFrames(1).Width == 200);
    }

    [WindowFact]
    public void Sound_plays_through_the_device_or_silently_without_one_and_the_game_goes_on()
    {
        using var host = new RaylibHost(new RaylibHostOptions { DataRoot = _root, Width = 200, Height = 200 });
        // Without a working device the host has another kind of output, and the tone is then
        // skipped; the rest of the test runs the same either way.
        if (host.Audio is RaylibAudioOutput device)
        {
            // 4410 samples at 44100 a second last 0.1 seconds, the length given to the clip
            // registered below.
            device.AddGenerated("Tone", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 0.2f).ToArray(), 44100);
        }
        host.Runtime.Audio.RegisterClip(new AudioClip("Tone", 0.1f));
        host.Runtime.Audio.RegisterSound(new SoundItem("Beep", "Tone", "Effects"));
        // Names a clip that is never registered, so playing it takes the path for missing sound,
        // which must not stop the frames.
        host.Runtime.Audio.RegisterSound(new SoundItem("Missing", "NoSuchFile", "Effects"));

        host.Runtime.Audio.Play("Beep");
        host.Runtime.Audio.Play("Missing");
        var frame = host.RunFrames(3);

        Assert.Equal(200, frame.Width);
        Assert.Equal(3, host.FramesDrawn);
    }
}
