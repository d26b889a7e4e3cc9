/*
 * Draws the development overlays over the lake scene in a real window and checks them by counting
 * pixels of an expected colour in the part of the frame where each belongs. The scene and the
 * overlay template are registered and built first, then an error, a caught exception and a
 * coloured message are logged, and the next frames are captured. The message log is static state
 * shared by the whole process, so it is reset around each test.
 */
using Cheats;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Client.Art;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The development overlays over the fishing scene, as a development build of the program shows them.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class DevOverlaysTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Entries left by another test would otherwise add to the text and the red pixels checked
    /// here.
    /// </summary>
    public DevOverlaysTests() => DebugMessageLogger.Reset();

    public void Dispose() => DebugMessageLogger.Reset();

    /// <summary>
    /// Counts matching pixels in a rectangle clipped to the frame; the right and bottom edges are
    /// exclusive, so x1 = 1280 ends at column 1279.
    /// </summary>
    private static int Count(FrameCapture frame, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(frame.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(frame.Width, x1); x++)
            {
                if (match(frame[x, y]))
                {
                    count++;
                }
            }
        }
        return count;
    }

    [WindowFact]
    public void The_counter_the_log_with_an_error_and_an_exception_and_the_camera_button_are_drawn_over_the_fishing()
    {
        // Never advanced here, so time read from this provider stands still while the frames go on
        // by Dt.
        var clock = new FakeTimeProvider();
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            TimeProvider = clock,
            FixedFrameDelta = Dt,
            RandomSeed = 7,
            IsDevelopmentBuild = true,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        LocationView.Build(runtime, runtime.Scenes.CreateScene("Location"), "lake");
        DevOverlays.Register(runtime.Content);
        runtime.Instantiate(DevOverlays.TemplateKey);
        host.RunFrames(3);

        runtime.Log.Error("[HubMessageService] The connection closed: the server went away");
        try
        {
            // Really thrown, so that it carries a stack trace; the angle brackets in its message
            // are there for the escaping checked at the end.
            throw new InvalidOperationException("The catch <CurrentCatch> was already collected");
        }
        catch (InvalidOperationException error)
        {
            runtime.Log.Unhandled(error, "[CatchPanel] Collect failed");
        }
        DebugMessageLogger.Log("Cast reported in 42 ms", new Color(0.55f, 0.9f, 0.55f));

        var frame = host.RunFrames(3);
        var path = WindowTestOutput.PathOf("dev-overlays.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "dev-overlays.png was not written.");

        static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;
        static bool Red((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G < 90 && p.B < 90;
        Assert.True(Count(frame, 0, 0, 200, 70, Light) > 150, "No counter text in the top-left corner.");
        // The lower third only, from row 480 of 720, so red elsewhere in the scene does not count.
        Assert.True(Count(frame, 0, Height * 2 / 3, Width, Height, Red) > 400, "No red error text in the log's panel.");
        // Looks at the 110 by 110 pixel square in the corner, from column 1170.
        Assert.True(Count(frame, Width - 110, 0, Width, 110, p => p.B > 150 && p.R > 150 && p.G > 150) > 300,
            "No camera button in the top-right corner.");
        // The panel darkens the scene behind it without hiding it.
        var behind = frame[Width / 2, Height - 30];
        Assert.True(behind.R < 150 && behind.G < 150, $"The log's panel is not drawn: {behind}.");
        // The brackets must be escaped in the log text, or the name between them could be taken
        // for a markup tag and vanish.
        Assert.Contains("&lt;CurrentCatch&gt;", DebugMessageLogger.LogText, StringComparison.Ordinal);
    }
}
