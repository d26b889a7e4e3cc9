/*
 * Hangs a wire between two post tops over the lake scene and checks its sag in the drawn picture.
 * The wire component fills the line renderer's points while frames run, so the points are read
 * only afterwards. They are projected through the main camera to pixels, and the captured frame is
 * searched for dark pixels there: some at the wire's middle, none at the middle of the straight
 * line between its ends.
 */
using System.Numerics;
using KavelUtility;
using Tidecall.Client.Art;
using Tidecall.Engine;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.Rendering;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>A wire hung between two posts of different heights over the lake, as the window draws it.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class CatenaryParallelTests
{
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// The wire's colour of 0.08, 0.08, 0.1 is about 20, 20, 26 out of 255, well under this limit.
    /// </summary>
    private static bool Dark((byte R, byte G, byte B, byte A) p) => p.R < 70 && p.G < 70 && p.B < 70;

    private static GameObject Post(string name, Vector3 foot, float height)
    {
        var post = new GameObject(name);
        var renderer = post.AddComponent<MeshRenderer>();
        renderer.Mesh = ProceduralMeshes.Cylinder(0.12f, height);
        renderer.Material = new Material("Standard", name) { Color = new Color(0.45f, 0.32f, 0.2f) };
        // The position is the post's middle, half its height above the foot. For the high post
        // that is -0.5 + 1.8 = 1.3, which puts its top at 3.1.
        post.Transform.Position = foot + new Vector3(0f, height / 2f, 0f);
        return post;
    }

    [WindowFact]
    public void A_wire_between_a_high_and_a_low_post_sags_below_the_straight_line()
    {
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        var scene = runtime.Scenes.CreateScene("Location");
        LocationView.Build(runtime, scene, "lake");

        var high = Post("HighPost", new Vector3(-3.2f, -0.5f, 1f), 3.6f);
        var low = Post("LowPost", new Vector3(3.4f, -0.5f, 4f), 2f);
        scene.Add(high);
        scene.Add(low);
        var highTop = scene.CreateObject("HighTop").Transform;
        // The wire's ends sit on the post tops: -0.5 + 3.6 = 3.1 here and -0.5 + 2 = 1.5 for the
        // low one. Change a post's foot or height and these must follow.
        highTop.Position = new Vector3(-3.2f, 3.1f, 1f);
        var lowTop = scene.CreateObject("LowTop").Transform;
        lowTop.Position = new Vector3(3.4f, 1.5f, 4f);

        var wireObject = new GameObject("Wire");
        var line = wireObject.AddComponent<LineRenderer>();
        line.Width = 0.035f;
        line.Color = new Color(0.08f, 0.08f, 0.1f);
        line.SharedMaterial = new Material("Unlit", "Wire");
        var wire = wireObject.AddComponent<CatenaryParallel>();
        wire.WireCatenary = 3.5f;
        wire.StartPosition = highTop;
        wire.EndPosition = lowTop;
        scene.Add(wireObject);

        var frame = host.RunFrames(5);
        var path = WindowTestOutput.PathOf("catenary.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "catenary.png was not written.");

        var camera = runtime.Graphics.MainCamera!;
        int middle = line.PositionCount / 2;
        var sagging = camera.WorldToScreenPoint(line.GetPosition(middle));
        // Halfway between the ends, about (0.1, 2.3, 2.5) when the last point lies on the low
        // post's top.
        var straight = camera.WorldToScreenPoint(Vector3.Lerp(highTop.Position, line.GetPosition(line.PositionCount - 1), 0.5f));
        // Screen Y grows downwards, so hanging lower means a larger Y, here by more than 20
        // pixels.
        Assert.True(sagging.Y > straight.Y + 20f, $"The middle of the wire at {sagging} does not hang below {straight} on screen.");
        Assert.True(DarkAround(frame, sagging, 3) > 3, $"No wire drawn around its middle at {sagging}.");
        // Radius 2 is a square of 5 by 5 pixels. None may be dark, which also needs a light enough
        // background at this spot.
        Assert.Equal(0, DarkAround(frame, straight, 2));
        foreach (var end in new[] { 0, line.PositionCount - 1 })
        {
            var at = camera.WorldToScreenPoint(line.GetPosition(end));
            Assert.InRange(at.X, 0f, Width);
            Assert.InRange(at.Y, 0f, Height);
        }
    }

    private static int DarkAround(FrameCapture frame, Vector3 at, int radius)
    {
        int count = 0;
        for (int y = (int)at.Y - radius; y <= (int)at.Y + radius; y++)
        {
            for (int x = (int)at.X - radius; x <= (int)at.X + radius; x++)
            {
                // Pixels beyond the frame's edge are skipped, so a point well outside it gives
                // zero instead of failing.
                if (x >= 0 && y >= 0 && x < frame.Width && y < frame.Height && Dark(frame[x, y]))
                {
                    count++;
                }
            }
        }
        return count;
    }
}
