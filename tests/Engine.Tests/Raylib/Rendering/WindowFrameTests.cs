/*
 * Checks what the window really draws by sampling pixels of captured frames: meshes, text, lines,
 * trails, particles, blend shapes, lighting and canvas effects. xUnit builds a new instance for
 * each test, so the constructor gives every test its own host, scene, camera and canvas, and
 * Dispose releases the host. A test fills the scene, runs frames, then compares pixels whose
 * positions follow from the camera's geometry or from the rects. The shared collection keeps these
 * tests from running in parallel with others that open a window.
 */
using System.Numerics;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.Raylib.Rendering;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.Raylib.Rendering;

/// <summary>Frames of the 3D scene and the canvases drawn by the window and read back pixel by pixel.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class WindowFrameTests : IDisposable
{
    private const int Width = 640, Height = 360;

    private readonly RaylibHost _host;
    private readonly Scene _scene;
    private readonly RectTransform _canvas;

    public WindowFrameTests()
    {
        // The random folder name keeps one test's data apart from that of another run.
        _host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
            Width = Width,
            Height = Height,
        });
        _scene = _host.Runtime.Scenes.CreateScene("Frame");
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 60f;
        // The sampled pixels depend on this distance. Half the view is 6 * tan 30° = 3.46 units
        // high, so at z = 0 one unit covers 180 / 3.46, or about 52 pixels. Moving the camera or
        // changing the field of view shifts the expected positions.
        camera.Transform.Position = new Vector3(0, 0, -6);
        _scene.Add(camera);
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        _scene.Add(canvas);
        _canvas = canvas.GetRectTransform();
    }

    public void Dispose() => _host.Dispose();

    private MeshRenderer Mesh(Mesh mesh, Vector3 position, Color colour, string shader)
    {
        var obj = new GameObject(mesh.Name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(shader) { Color = colour };
        _scene.Add(obj);
        return renderer;
    }

    /// <summary>A rect with its top-left corner at (x, y) screen pixels.</summary>
    private RectTransform Rect(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var rect = UIObject.Create(name, parent ?? _canvas).GetRectTransform();
        var parentRect = (RectTransform)(parent ?? _canvas);
        var origin = parentRect.WorldRect;
        // Turns top-left screen pixels into a bottom-left offset within the parent. A rect at (50,
        // 50) sized 200 inside a parent at (100, 100) sized 100 has its bottom at 360 - 50 - 200 =
        // 110, the parent's is at 160, and the offset becomes (-50, -50).
        rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero,
            new Vector2(x - origin.X, Height - y - height - origin.Y), new Vector2(width, height));
        return rect;
    }

    private FrameCapture Capture(string name)
    {
        var frame = _host.RunFrames(2);
        frame.SavePng(WindowTestOutput.PathOf(name));
        return frame;
    }

    /// <summary>
    /// Alpha takes no part in the comparison, and a channel may differ by exactly the tolerance.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) pixel, int r, int g, int b, int tolerance = 12) =>
        Math.Abs(pixel.R - r) <= tolerance && Math.Abs(pixel.G - g) <= tolerance && Math.Abs(pixel.B - b) <= tolerance;

    /// <summary>
    /// Takes x1 and y1 as exclusive bounds, so passing x and x + 1 tests a single column.
    /// </summary>
    private static int Count(FrameCapture frame, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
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

    [WindowFact]
    public void Meshes_appear_where_the_left_handed_camera_sees_them_under_a_canvas_panel_with_accented_text()
    {
        Mesh(ProceduralMeshes.Box(new Vector3(1.5f)), Vector3.Zero, new Color(0, 1, 0), SceneRenderer.UnlitShader);
        // +X is to the camera's right and +Y up in the engine's space; raylib's must agree on screen.
        Mesh(ProceduralMeshes.Box(new Vector3(0.8f)), new Vector3(3, 0, 0), new Color(1, 0, 0), SceneRenderer.UnlitShader);
        Mesh(ProceduralMeshes.Box(new Vector3(0.8f)), new Vector3(0, 1.8f, 0), new Color(0, 0, 1), SceneRenderer.UnlitShader);
        var panel = Rect("Panel", 10, 250, 300, 100).GameObject.AddComponent<Image>();
        panel.Color = new Color(0.1f, 0.1f, 0.45f);
        var label = Rect("Label", 20, 260, 280, 80, panel.Transform).GameObject.AddComponent<TextLabel>();
        label.FontSize = 40;
        label.Text = "Pêche <color=#FFFF00>Été</color>";

        var frame = Capture("frame-mesh-panel-text.png");

        Assert.True(Near(frame[320, 180], 0, 255, 0), $"Centre is {frame[320, 180]}.");
        Assert.True(Count(frame, 420, 160, 520, 200, p => Near(p, 255, 0, 0)) > 100, "The +X box is not on the right.");
        // This region lies left of the centre, where the red box would appear if the X axis were
        // mirrored: 3 units are about 156 pixels, which puts its centre near x = 164 instead of
        // 476.
        Assert.Equal(0, Count(frame, 100, 160, 220, 200, p => Near(p, 255, 0, 0)));
        Assert.True(Count(frame, 300, 40, 340, 110, p => Near(p, 0, 0, 255)) > 100, "The +Y box is not above.");
        // The sample lies inside the panel but past the label's right and bottom edges (300 and
        // 340), so text can't cover it. The panel's 0.1 and 0.45 become about 25 and 115.
        Assert.True(Near(frame[300, 345], 25, 25, 115, 4), $"Panel is {frame[300, 345]}.");
        Assert.True(Count(frame, 20, 260, 300, 340, p => p.R > 200 && p.G > 200 && p.B > 200) > 150, "No white text.");
        // Low blue separates the yellow run from the white text, whose pixels need blue above 200.
        Assert.True(Count(frame, 20, 260, 300, 340, p => p.R > 200 && p.G > 200 && p.B < 60) > 100, "No yellow run.");
        Assert.True(Near(frame[5, 5], 0, 0, 0), "Nothing is drawn outside the meshes and the panel.");
    }

    [WindowFact]
    public void Text_is_drawn_as_wide_as_the_layout_measured_it()
    {
        var label = Rect("Label", 10, 20, 620, 60).GameObject.AddComponent<TextLabel>();
        label.FontSize = 32;
        label.Text = "Mmmm Wwww éééé";
        float measured = label.Metrics.MeasureWidth(label.Text, 32, bold: false);

        var frame = Capture("frame-text-width.png");

        // Scans columns from left to right and keeps the last one holding a bright pixel. If no
        // text is drawn this stays 0, and the range check below fails.
        int rightmost = 0;
        for (int x = 0; x < Width; x++)
        {
            if (Count(frame, x, 20, x + 1, 80, p => p.R > 128) > 0)
            {
                rightmost = x;
            }
        }
        // The label starts at x = 10, so that is subtracted to get a width. For a measured width
        // of 200, a drawn width from 192 to 204 passes.
        Assert.InRange(rightmost - 10, measured * 0.96f, measured * 1.02f);
    }

    /// <summary>
    /// Moves a fixed 0.25 units per update, whatever the frame time, so the trail's length depends
    /// on the number of frames: 12 updates go from x = -2 to x = 1.
    /// </summary>
    private sealed class Slide : Behaviour
    {
        protected internal override void Update() => Transform.Position += new Vector3(0.25f, 0, 0);
    }

    [WindowFact]
    public void Lines_trails_and_particles_are_drawn_where_they_are()
    {
        var lineObject = new GameObject("Line");
        var line = lineObject.AddComponent<LineRenderer>();
        line.Width = 0.25f;
        line.Color = new Color(1, 0, 0);
        line.SharedMaterial = new Material(SceneRenderer.UnlitShader);
        line.SetPositions([new Vector3(-3, -1, 0), new Vector3(3, -1, 0)]);
        _scene.Add(lineObject);

        var trailObject = new GameObject("Trail");
        trailObject.Transform.Position = new Vector3(-2, 0.2f, 0);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Width = 0.25f;
        trail.Lifetime = 10f;
        trail.StartColor = trail.EndColor = new Color(0, 1, 1);
        trailObject.AddComponent<Slide>();
        _scene.Add(trailObject);

        var sparkObject = new GameObject("Sparks");
        sparkObject.Transform.Position = new Vector3(0, 1.2f, 0);
        var sparks = sparkObject.AddComponent<ParticleSystem>();
        // With no continuous emission and no speed, the particles emitted below stay at the
        // emitter, where the test looks for them.
        sparks.RateOverTime = 0;
        sparks.StartSpeed = 0;
        sparks.StartSize = 1f;
        sparks.StartColor = new Color(1, 1, 0);
        _scene.Add(sparkObject);
        sparks.Emit(3);

        // The trail needs several frames of movement to gain length, hence more frames than
        // Capture runs.
        var frame = _host.RunFrames(12);
        frame.SavePng(WindowTestOutput.PathOf("frame-line-trail-particles.png"));

        // The line at y = -1 lies about 52 pixels below the centre, near row 232, and is about 13
        // pixels thick.
        Assert.True(Count(frame, 180, 220, 460, 245, p => Near(p, 255, 0, 0, 30)) > 1000, "No red line below the centre.");
        Assert.True(Count(frame, 220, 160, 400, 180, p => p.G > 200 && p.B > 200 && p.R < 60) > 500, "No cyan trail behind the moving object.");
        Assert.True(Count(frame, 300, 100, 340, 130, p => p.R > 150 && p.G > 150 && p.B < 80) > 100, "No yellow particles above the centre.");
    }

    [WindowFact]
    public void A_blend_shape_weight_reshapes_the_drawn_mesh()
    {
        var mesh = ProceduralMeshes.Box(new Vector3(1f));
        // The shape needs one offset per vertex; giving them all the same one moves the whole box
        // instead of deforming it.
        mesh.AddBlendShape("Up", mesh.Vertices.Select(_ => new Vector3(0, 2f, 0)).ToList());
        var obj = new GameObject("Shaped");
        var renderer = obj.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = new Material(SceneRenderer.UnlitShader) { Color = new Color(0, 1, 0) };
        _scene.Add(obj);

        // The weight changes between single frames of the same host, so the test also shows that a
        // mesh already drawn picks up a new weight.
        var rest = _host.RunFrames(1);
        renderer.SetBlendShapeWeight(0, 100f);
        var raised = _host.RunFrames(1);
        renderer.SetBlendShapeWeight(0, 50f);
        var half = _host.RunFrames(1);

        Assert.True(Near(rest[320, 180], 0, 255, 0), "At rest the box sits at the centre.");
        // Two units are about 104 pixels, so the box leaves row 180 and covers row 76. Weights run
        // to 100, and 50 gives half the offset, around row 128.
        Assert.True(Near(raised[320, 180], 0, 0, 0) && Near(raised[320, 76], 0, 255, 0), "At full weight it is two units up.");
        Assert.True(Near(half[320, 128], 0, 255, 0) && Near(half[320, 200], 0, 0, 0), "At half weight it is one unit up.");
    }

    [WindowFact]
    public void A_lit_mesh_is_brighter_on_the_side_the_sun_shines_on()
    {
        Mesh(ProceduralMeshes.Sphere(1.5f, 32, 24), Vector3.Zero, Color.White, "Standard");

        var frame = Capture("frame-lit-sphere.png");

        // Both samples lie 60 pixels from the centre, one above and one below, so only their
        // shading should differ.
        var top = frame[320, 120];
        var bottom = frame[320, 240];
        Assert.True(top.R > bottom.R + 60, $"Top {top} is not brighter than bottom {bottom}.");
        Assert.True(bottom.R > 40, "The shadow side still gets ambient light.");
    }

    [WindowFact]
    public void Masks_clip_and_canvas_groups_fade_what_is_beneath_them()
    {
        var mask = Rect("Mask", 100, 100, 100, 100);
        mask.GameObject.AddComponent<RectMask>();
        Rect("Big", 50, 50, 200, 200, mask).GameObject.AddComponent<Image>().Color = new Color(1, 0, 0);
        var group = Rect("Faded", 400, 100, 100, 100);
        group.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Rect("White", 400, 100, 100, 100, group).GameObject.AddComponent<Image>().Color = Color.White;
        var gradient = Rect("Gradient", 250, 250, 100, 100).GameObject;
        gradient.AddComponent<Image>();
        gradient.AddComponent<GradientEffect>().Gradient = new Gradient(new Color(0, 0, 1), new Color(1, 1, 0));

        var frame = Capture("frame-mask-group-gradient.png");

        Assert.True(Near(frame[150, 150], 255, 0, 0));
        // Big spans 50 to 250 on both axes and the mask 100 to 200, so this pixel and the next are
        // inside Big but outside the mask. Without clipping they would be red.
        Assert.True(Near(frame[70, 150], 0, 0, 0), "The mask lets red out on the left.");
        Assert.True(Near(frame[150, 220], 0, 0, 0), "The mask lets red out below.");
        // White at alpha 0.5 over the black background gives 255 * 0.5, about 128.
        Assert.True(Near(frame[450, 150], 128, 128, 128, 6), $"Half-faded white is {frame[450, 150]}.");
        // Rows 345 and 255 are five pixels inside the bottom and top edges of the rect, which
        // spans 250 to 350.
        Assert.True(frame[300, 345].B > 200 && frame[300, 255].R > 200, "The gradient runs from blue at the bottom to yellow on top.");
    }
}
