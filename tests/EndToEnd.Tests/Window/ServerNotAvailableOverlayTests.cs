/*
 * Shows the server-not-available overlay by making a real connectivity probe fail, then judges the
 * drawn frame by its pixels. A loopback page lends the probe its address and is stopped before the
 * probe runs. The lake is drawn first without the overlay, which gives the frame that the covered
 * window is compared with.
 */
using Tidecall.Client.Art;
using Tidecall.Client.Backend.Connectivity;
using Tidecall.Engine;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.EndToEnd.Tests.Backend;
using BackendAPI.Infrastructure;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The server-not-available overlay in a portrait window over the lake, shown by a probe of a stopped page.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class ServerNotAvailableOverlayTests
{
    private const int Width = 540, Height = 960;

    /// <summary>
    /// Counts the matching pixels with x0 and y0 included and x1 and y1 left out. The rectangle is
    /// cut to the frame, so one that reaches outside counts only its inner part.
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
    public void The_overlay_covers_the_window_with_a_centred_panel_and_both_texts()
    {
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            FixedFrameDelta = 1f / 60f,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        var scene = runtime.Scenes.CreateScene("MenuV3");
        LocationView.Build(runtime, scene, "lake");
        using var http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        var probe = new ConnectivityProbe(http, TimeProvider.System);
        using var page = LoopbackPage.Start(204);
        probe.SetCheckInternetAddress(new EnvironmentConfiguration { ConnectivityProbeAddress = page.Address.ToString() }, "http://127.0.0.1:1");
        // The address had to be read while the page was running; stopping it now leaves the probe
        // nothing to reach.
        page.Stop();
        var overlay = ServerNotAvailablePopupTests.BuildOverlay(runtime, probe);
        scene.Add(overlay.GameObject);
        // Taken before the probe fails, to compare the corners with later.
        var lake = host.RunFrames(3);

        var probing = runtime.RunOnMainThread(() => probe.CheckForInternet());
        // Frames go on being drawn while the probe runs. The limit of 1800 frames is 30 seconds of
        // game time at 1/60 of a second each.
        for (int frames = 0; !probing.IsCompleted && frames < 1800; frames++)
        {
            host.RunFrames(1);
        }
        Assert.False(probing.Result);
        var frame = host.RunFrames(3);
        var path = WindowTestOutput.PathOf("server-not-available.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "server-not-available.png was not written.");

        Assert.True(overlay.IsShown);
        static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 225 && p.G > 225 && p.B > 225;
        static bool Dark((byte R, byte G, byte B, byte A) p) => p.R < 90 && p.G < 90 && p.B < 120;
        // The lake is gone behind the backdrop, in every corner.
        foreach (var (x, y) in new[] { (10, 10), (Width - 10, 10), (10, Height - 10), (Width - 10, Height - 10) })
        {
            // Differing from the lake is not enough: the corner must also be more blue than red,
            // as the backdrop is.
            Assert.True(frame[x, y].B > frame[x, y].R && frame[x, y] != lake[x, y], $"The backdrop does not cover ({x}, {y}): {frame[x, y]}.");
        }
        Assert.True(Light(frame[Width / 2, Height / 2]), $"The panel's middle is {frame[Width / 2, Height / 2]}.");
        // Inside the panel (x 45 to 495, y 340 to 620 of the window): the title above the divider, the message below.
        Assert.True(Count(frame, 60, 350, Width - 60, 470, Dark) > 300, "No title on the panel.");
        // The message is matched with a looser limit than the title, up to 160 in red and green
        // with any blue.
        Assert.True(Count(frame, 60, 490, Width - 60, 610, p => p.R < 160 && p.G < 160) > 300, "No message on the panel.");
    }
}
