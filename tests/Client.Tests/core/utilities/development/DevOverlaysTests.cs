/*
 * Exercises the overlays inside a FishingScene stepped by hand. Overlays builds them once per test
 * from the registered template and steps a frame, after which tests look parts up by their path in
 * the hierarchy. Log tests write through the engine's log or straight to DebugMessageLogger, whose
 * text is static, and compare that text with what the label shows once a frame has run. The camera
 * tests build their own camera, button and rod instead of using the template.
 */
using System.Numerics;
using Cheats;
using FishingLogic;
using KavelUtility;
using Tidecall.Client.Art;
using Tidecall.Client.Fishing.Rod;
using Tidecall.Client.Tests.Fishing;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace Tidecall.Client.Tests.Core.Utilities.Development;

/// <summary>
/// The development overlays: the counter, the on-screen log (one per application, so this class alone touches
/// it and puts it back) and the camera button, and the template that lays them out.
/// </summary>
public sealed class DevOverlaysTests : IDisposable
{
    private readonly FishingScene _scene = new();
    private GameObject? _overlays;

    public DevOverlaysTests()
    {
        // The text is static and outlives a scene, so it is emptied before each test as well as
        // after it.
        DebugMessageLogger.Reset();
        ArtContent.Register(_scene.Runtime.Content);
        DevOverlays.Register(_scene.Runtime.Content);
    }

    public void Dispose()
    {
        DebugMessageLogger.Reset();
        _scene.Dispose();
    }

    /// <summary>
    /// Builds the overlays on the first call and reuses them later, but every call steps a frame of
    /// 1/60 second. A test that counts frames or sets its own frame length should therefore fetch
    /// its objects first.
    /// </summary>
    private GameObject Overlays()
    {
        _overlays ??= _scene.Runtime.Instantiate(DevOverlays.TemplateKey);
        _scene.Step(1f / 60f);
        return _overlays;
    }

    private TextLabel LogLabel() => Overlays().Transform.Find("DebugLog/Text")!.GameObject.GetComponent<TextLabel>()!;

    [Fact]
    public void The_template_puts_the_counter_top_left_the_log_over_the_lower_third_and_the_camera_button_top_right()
    {
        var root = Overlays();

        var counter = root.Transform.Find("FPSCounter")!.GameObject.GetRectTransform();
        var log = root.Transform.Find("DebugLog")!.GameObject.GetRectTransform();
        var button = root.Transform.Find("CameraButton")!.GameObject;
        Assert.Equal(new Vector2(0f, 1f), counter.AnchorMin);
        // Anchors run from 0 to 1 starting at the bottom left, so an upper corner of (1, 1/3) ends
        // the log a third of the way up at full width.
        Assert.Equal(new Vector2(1f, 1f / 3f), log.AnchorMax);
        Assert.True(log.GameObject.GetComponent<Image>()!.Color.A < 1f, "The log's panel is not translucent.");
        Assert.Equal(Vector2.One, button.GetRectTransform().AnchorMin);
        Assert.NotNull(button.GetComponent<UIButton>());
        Assert.Equal(0.8f, button.GetComponent<CameraCheatButton>()!.CameraConfiguration!.CameraPositionY);
        Assert.Equal(DevOverlays.CameraIconKey, button.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite!.Key);
        // Overlays has already run a frame, so the counter has a figure to show; the test leaves
        // the number open and checks only the unit.
        Assert.EndsWith(" FPS", counter.GameObject.GetComponentInChildren<TextLabel>()!.Text, StringComparison.Ordinal);
        // It stays when the scene it was placed in goes.
        Assert.True(root.Scene!.IsSurvivorScene);
    }

    /// <summary>
    /// The figure is whole: 0.016 seconds is about 62.5 frames and shows 62, 0.3 seconds is 3.33
    /// and shows 3. Lengths such as 1/144 are inexact as floats, yet must not slip to the number
    /// below.
    /// </summary>
    [Theory]
    [InlineData(1f / 50f, "50 FPS")]
    [InlineData(1f / 60f, "60 FPS")]
    [InlineData(0.016f, "62 FPS")]
    [InlineData(0.3f, "3 FPS")]
    [InlineData(1f / 144f, "144 FPS")]
    public void The_counter_shows_the_whole_frames_a_second_of_the_last_frame(float frame, string shown)
    {
        Assert.Equal(shown, FPSDisplay.FramesPerSecond(frame));
    }

    [Fact]
    public void The_counter_counts_real_time_also_in_slow_motion()
    {
        var label = Overlays().Transform.Find("FPSCounter/Text")!.GameObject.GetComponent<TextLabel>()!;
        // Scaled time would make the coming frame 0.02 × 0.25 = 0.005 seconds long and the counter
        // would read 200.
        _scene.Runtime.Time.TimeScale = 0.25f;

        _scene.Step(1f / 50f);

        Assert.Equal("50 FPS", label.Text);
    }

    [Fact]
    public void Errors_and_exceptions_of_the_engine_s_log_become_red_blocks_and_warnings_and_information_do_not()
    {
        var label = LogLabel();
        var log = _scene.Runtime.Log;
        Exception thrown;
        // An exception gets its stack trace only by being thrown, and the expected block contains
        // that trace.
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException error)
        {
            thrown = error;
        }

        log.Info("just saying");
        log.Warning("careful");
        // Checked before the errors are logged, so the empty text proves that the two milder
        // levels add nothing.
        Assert.Equal(string.Empty, DebugMessageLogger.LogText);
        log.Error("Lost <b>it</b>");
        log.Unhandled(thrown, "[Game] Failed");

        // Markup inside a message is escaped so that it shows as text instead of styling the
        // label. An exception's block joins the given context, the type name and the message, and
        // puts the stack trace on the lines below.
        Assert.Equal(
            "<color=red>[Error]: Lost &lt;b&gt;it&lt;/b&gt;\n</color>\n" +
            "<color=red>[Exception]: [Game] Failed: InvalidOperationException: boom\n" + thrown.StackTrace + "</color>\n",
            DebugMessageLogger.LogText);
        // Logged outside the frame loop: the label shows it from the next frame on.
        _scene.Step(1f / 60f);
        Assert.Equal(DebugMessageLogger.LogText, label.Text);
        // The stack trace names this test method, so finding the name in the visible text shows
        // that the trace really reaches the screen.
        Assert.Contains(nameof(Errors_and_exceptions_of_the_engine_s_log_become_red_blocks_and_warnings_and_information_do_not),
            label.VisibleText, StringComparison.Ordinal);
    }

    [Fact]
    public void Code_s_lines_are_appended_coloured_or_plain_and_a_line_not_for_the_screen_changes_nothing()
    {
        var label = LogLabel();

        DebugMessageLogger.Log("quiet", false);
        DebugMessageLogger.Log("quiet", Color.Red, false);
        Assert.Equal(string.Empty, DebugMessageLogger.LogText);

        // Logged inside a frame, the lines are on the label when that frame ends, with no further
        // step.
        _scene.InFrame(() =>
        {
            DebugMessageLogger.Log("Hello", Color.Red);
            DebugMessageLogger.Log("a < b");
        });

        // A colour passed in code is written as a hex value, unlike the named red of engine
        // errors. A plain line gets no tag, but its text is escaped all the same.
        Assert.Equal("<color=#FF0000>Hello</color>\na &lt; b\n", label.Text);
        // Channels are scaled to 255 and rounded: 0.5 gives 127.5, then 128 or 80 in hex; 0.2
        // gives 51 or 33. Alpha is left out.
        Assert.Equal("803300", DebugMessageLogger.HexRgb(new Color(0.5f, 0.2f, 0f, 0.1f)));

        _scene.InFrame(DebugMessageLogger.ClearLog);
        Assert.Equal(string.Empty, label.Text);
    }

    [Fact]
    public void The_log_keeps_its_newest_200_entries()
    {
        var label = LogLabel();

        _scene.InFrame(() =>
        {
            for (int i = 0; i < 250; i++)
            {
                DebugMessageLogger.Log("line " + i);
            }
        });

        // Each entry ends with a line break, so a plain split would leave an empty string at the
        // end and spoil the count.
        var lines = label.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(DebugMessageLogger.MaxEntries, lines.Length);
        Assert.Equal("line 50", lines[0]);
        Assert.Equal("line 249", lines[^1]);
    }

    [Fact]
    public async Task A_line_logged_on_a_worker_thread_reaches_the_label_in_the_next_frame_on_the_main_thread()
    {
        var label = LogLabel();

        await Task.Run(() => _scene.Runtime.Log.Error("from a worker"));
        // The worker's line must not touch the label from its own thread; the text changes only
        // when the next frame runs.
        Assert.Equal(string.Empty, label.Text);
        _scene.Step(1f / 60f);

        Assert.Contains("from a worker", label.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_player_s_build_has_no_on_screen_log()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { IsDevelopmentBuild = false });
        ArtContent.Register(host.Runtime.Content);
        // This second host has only the art registered, so the overlays are built directly from
        // their template instead of by key.
        var root = DevOverlays.Template(host.Runtime.Content).Build();
        host.Runtime.Scenes.CreateScene("Release").Add(root);
        host.Step();

        host.Runtime.Log.Error("nobody sees this");
        // Both ways into the log are tried, the engine's error and the direct call, and neither
        // may leave any text.
        DebugMessageLogger.Log("nor this");
        host.Step();

        Assert.Equal(string.Empty, DebugMessageLogger.LogText);
        Assert.Equal(string.Empty, root.Transform.Find("DebugLog/Text")!.GameObject.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_camera_button_lifts_the_camera_to_its_height_and_the_rod_with_it()
    {
        var cameraObject = _scene.Scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0.5f, 3f, 2f);
        var rod = _scene.Scene.CreateObject("Rod").AddComponent<FishingRodControl>();
        rod.Transform.Position = new Vector3(-0.4f, 1f, 1f);
        var button = _scene.Scene.CreateObject("CameraButton");
        var cheat = button.AddComponent<CameraCheatButton>();
        cheat.Button = button.AddComponent<UIButton>();
        cheat.CameraConfiguration = new CameraConfiguration { CameraPositionY = 5f };
        _scene.Step(1f / 60f);

        _scene.InFrame(() => cheat.Button.Raise(ButtonBehaviourType.PointerDown));

        // Only the height changes, from 3 to the configured 5; x and z stay as they were.
        Assert.Equal(new Vector3(0.5f, 5f, 2f), cameraObject.Transform.LocalPosition);
        // The rod is moved by the camera's lift of 5 − 3 = 2 and not to the configured height, so
        // its start goes from 1 to 3.
        Assert.Equal(new Vector3(-0.4f, 3f, 1f), rod.StartPosition);
    }

    [Fact]
    public void Without_a_rod_the_camera_button_moves_nothing()
    {
        var cameraObject = _scene.Scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>();
        var cheat = _scene.Scene.CreateObject("CameraButton").AddComponent<CameraCheatButton>();
        cheat.CameraConfiguration = new CameraConfiguration { CameraPositionY = 5f };

        // OnPress is called directly, so this test needs no UIButton.
        _scene.InFrame(cheat.OnPress);

        // A height of 5 is configured, yet the camera stays at the origin: with no rod to move
        // along, the press changes nothing at all.
        Assert.Equal(Vector3.Zero, cameraObject.Transform.Position);
    }
}
