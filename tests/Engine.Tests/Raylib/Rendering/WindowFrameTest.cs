/*
 * Holds the set-up and pixel checks that tests of drawn frames inherit. The constructor opens a
 * host, then gives Stage a camera six units before the origin and a canvas. A test adds its
 * content through Mesh and Rect, renders it with Capture, and judges the pixels with Near and
 * Count. Content has to be in the scene before Capture runs the frames, and Dispose releases the
 * host afterwards.
 */
using System.Numerics;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.Raylib.Rendering;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.Raylib.Rendering;

/// <summary>A small window with a main camera and a root canvas, whose frames are read back pixel by pixel.</summary>
public abstract class WindowFrameTest : IDisposable
{
    protected const int Width = 640, Height = 360;

    protected readonly RaylibHost Host;
    protected readonly Scene Stage;
    protected readonly RectTransform CanvasRoot;

    protected WindowFrameTest()
    {
        Host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
            Width = Width,
            Height = Height,
        });
        Stage = Host.Runtime.Scenes.CreateScene("Frame");
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0, 0, -6);
        Stage.Add(camera);
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        Stage.Add(canvas);
        CanvasRoot = canvas.GetRectTransform();
    }

    public void Dispose() => Host.Dispose();

    protected MeshRenderer Mesh(Mesh mesh, Vector3 position, Color colour, string shader)
    {
        var obj = new GameObject(mesh.Name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(shader) { Color = colour };
        Stage.Add(obj);
        return renderer;
    }

    /// <summary>A rect with its top-left corner at (x, y) screen pixels.</summary>
    protected RectTransform Rect(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var rect = UIObject.Create(name, parent ?? CanvasRoot).GetRectTransform();
        var parentRect = (RectTransform)(parent ?? CanvasRoot);
        var origin = parentRect.WorldRect;
        // Screen y grows downwards while canvas y grows upwards, so the rect's bottom edge is
        // Height - y - height, taken relative to the parent's origin. With y = 250 and height =
        // 100 under a parent at 0, the bottom lies at 360 - 250 - 100 = 10.
        rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero,
            new Vector2(x - origin.X, Height - y - height - origin.Y), new Vector2(width, height));
        return rect;
    }

    protected FrameCapture Capture(string name)
    {
        var frame = Host.RunFrames(2);
        frame.SavePng(WindowTestOutput.PathOf(name));
        return frame;
    }

    /// <summary>
    /// Compares red, green and blue separately, with the tolerance itself still accepted; alpha is
    /// ignored.
    /// </summary>
    protected static bool Near((byte R, byte G, byte B, byte A) pixel, int r, int g, int b, int tolerance = 12) =>
        Math.Abs(pixel.R - r) <= tolerance && Math.Abs(pixel.G - g) <= tolerance && Math.Abs(pixel.B - b) <= tolerance;

    /// <summary>
    /// The region is half-open: x1 and y1 are excluded, so a region with x0 equal to x1 counts
    /// nothing.
    /// </summary>
    protected static int Count(FrameCapture frame, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (match(frame[x, y]))
                {
                    count++;
                }
            }
        }
        return count;
    }
}
