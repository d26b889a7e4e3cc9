/*
 * Checks how the 3D scene looks in the window and what drawing it costs. Tests place meshes,
 * lines, trails and particles in front of the inherited camera, run some frames and look for
 * colours in regions where the projection should put them. Unlit materials are used where an exact
 * colour matters, since light would change it. Other tests follow resources instead: bytes
 * allocated per frame, and mesh buffers freed after their object is gone. Frame counts matter,
 * because trails, waves and the buffer sweep only advance as frames run.
 */
using System.Numerics;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.Raylib.Rendering;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.Raylib.Rendering;

/// <summary>The 3D scene as the window draws it.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class SceneRendererTests : WindowFrameTest
{
    /// <summary>
    /// Moves a fixed step per update whatever the frame time: from x -2, twelve frames end at x 1,
    /// which makes the trail's length predictable.
    /// </summary>
    private sealed class Slide : Behaviour
    {
        protected internal override void Update() => Transform.Position += new Vector3(0.25f, 0, 0);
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
        // The mirror image of the region above must hold no red at all; if the x axis were
        // flipped, the box would turn up here.
        Assert.Equal(0, Count(frame, 100, 160, 220, 200, p => Near(p, 255, 0, 0)));
        Assert.True(Count(frame, 300, 40, 340, 110, p => Near(p, 0, 0, 255)) > 100, "The +Y box is not above.");
        // 0.1 and 0.45 of 255 are 25.5 and 114.75, within the tolerance of 4. The point is below
        // the label's rectangle, so no glyph can cover it.
        Assert.True(Near(frame[300, 345], 25, 25, 115, 4), $"Panel is {frame[300, 345]}.");
        Assert.True(Count(frame, 20, 260, 300, 340, p => p.R > 200 && p.G > 200 && p.B > 200) > 150, "No white text.");
        // Low blue is what tells the tagged yellow word from the white one, so this shows that the
        // colour markup took effect.
        Assert.True(Count(frame, 20, 260, 300, 340, p => p.R > 200 && p.G > 200 && p.B < 60) > 100, "No yellow run.");
        Assert.True(Near(frame[5, 5], 0, 0, 0), "Nothing is drawn outside the meshes and the panel.");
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
        Stage.Add(lineObject);

        var trailObject = new GameObject("Trail");
        trailObject.Transform.Position = new Vector3(-2, 0.2f, 0);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Width = 0.25f;
        trail.Lifetime = 10f;
        // One colour at both ends, so the whole trail can be counted with a single test for cyan.
        trail.StartColor = trail.EndColor = new Color(0, 1, 1);
        trailObject.AddComponent<Slide>();
        Stage.Add(trailObject);

        var sparkObject = new GameObject("Sparks");
        sparkObject.Transform.Position = new Vector3(0, 1.2f, 0);
        var sparks = sparkObject.AddComponent<ParticleSystem>();
        // No steady emission and no speed: the only particles are the three emitted below, and
        // they stay where they appear.
        sparks.RateOverTime = 0;
        sparks.StartSpeed = 0;
        sparks.StartSize = 1f;
        sparks.StartColor = new Color(1, 1, 0);
        Stage.Add(sparkObject);
        sparks.Emit(3);

        // Enough frames for the slide to draw out about three units of trail behind the object.
        var frame = Host.RunFrames(12);
        frame.SavePng(WindowTestOutput.PathOf("frame-line-trail-particles.png"));

        Assert.True(Count(frame, 180, 220, 460, 245, p => Near(p, 255, 0, 0, 30)) > 1000, "No red line below the centre.");
        Assert.True(Count(frame, 220, 160, 400, 180, p => p.G > 200 && p.B > 200 && p.R < 60) > 500, "No cyan trail behind the moving object.");
        Assert.True(Count(frame, 300, 100, 340, 130, p => p.R > 150 && p.G > 150 && p.B < 80) > 100, "No yellow particles above the centre.");
    }
    [WindowFact]
    public void A_blend_shape_weight_reshapes_the_drawn_mesh()
    {
        var mesh = ProceduralMeshes.Box(new Vector3(1f));
        // One offset for each vertex, all the same, so the shape lifts the whole box by two units
        // without deforming it.
        mesh.AddBlendShape("Up", mesh.Vertices.Select(_ => new Vector3(0, 2f, 0)).ToList());
        var obj = new GameObject("Shaped");
        var renderer = obj.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = new Material(SceneRenderer.UnlitShader) { Color = new Color(0, 1, 0) };
        Stage.Add(obj);

        var rest = Host.RunFrames(1);
        // Weights run to 100, which applies the full offset; the drawn mesh must follow on the
        // very next frame.
        renderer.SetBlendShapeWeight(0, 100f);
        var raised = Host.RunFrames(1);
        renderer.SetBlendShapeWeight(0, 50f);
        var half = Host.RunFrames(1);

        Assert.True(Near(rest[320, 180], 0, 255, 0), "At rest the box sits at the centre.");
        // Two units up is pixel row 76, or 104 rows above the centre, so a unit is about 52 rows
        // here.
        Assert.True(Near(raised[320, 180], 0, 0, 0) && Near(raised[320, 76], 0, 255, 0), "At full weight it is two units up.");
        // At half weight the centre is 52 rows up, at 128. Row 200 would be inside the box at rest
        // but lies below it now.
        Assert.True(Near(half[320, 128], 0, 255, 0) && Near(half[320, 200], 0, 0, 0), "At half weight it is one unit up.");
    }
    /// <summary>
    /// Swings between 0 and 100, the full range of the weight, so the mesh has to be reshaped for
    /// nearly every frame.
    /// </summary>
    private sealed class Breathe : Behaviour
    {
        protected internal override void Update() =>
            GetComponent<SkinnedMeshRenderer>()!.SetBlendShapeWeight(0, 50f + 50f * MathF.Sin(Time.FrameCount * 0.3f));
    }

    /// <summary>
    /// Swings between x -2 and 2 and keeps y and z, so the trail behind it always has new positions
    /// to add.
    /// </summary>
    private sealed class Drift : Behaviour
    {
        protected internal override void Update() =>
            Transform.Position = new Vector3(MathF.Sin(Time.FrameCount * 0.1f) * 2f, Transform.Position.Y, Transform.Position.Z);
    }

    /// <summary>
    /// Moves between x 10 and 30. The cast needs an object whose transform is a RectTransform, as
    /// the canvas image's is.
    /// </summary>
    private sealed class Sway : Behaviour
    {
        protected internal override void Update() =>
            ((RectTransform)Transform).AnchoredPosition = new Vector2(20 + 10 * MathF.Sin(Time.FrameCount * 0.2f), -20);
    }

    [WindowFact]
    public void A_scene_that_moves_every_frame_under_a_canvas_that_moves_too_is_drawn_frame_after_frame_without_allocating()
    {
        // One of everything the scene renderer draws, each changing every frame: a sky, lit, unlit and water meshes, one
        // without a material, a mesh whose blend shape breathes, a line, a trail behind a drifting object, particles,
        // and an image on the canvas that sways, so that the canvas is worked out again each frame.
        Mesh(ProceduralMeshes.Sphere(40f, 16, 12), Vector3.Zero, new Color(0.5f, 0.7f, 1f), SceneRenderer.SkyShader);
        Mesh(ProceduralMeshes.Box(Vector3.One), new Vector3(-2, 0, 0), Color.White, "Standard");
        Mesh(ProceduralMeshes.Box(Vector3.One), new Vector3(2, 0, 0), new Color(1, 0, 0), SceneRenderer.UnlitShader);
        Mesh(ProceduralMeshes.Plane(8f, 8f, 8, 8), new Vector3(0, -1.5f, 0), new Color(0, 0.3f, 0.6f), SceneRenderer.WaterShader);
        var bare = new GameObject("Bare");
        // Gets no material on purpose, so the path for a mesh without one is measured too.
        bare.AddComponent<MeshRenderer>().Mesh = ProceduralMeshes.Box(new Vector3(0.5f));
        Stage.Add(bare);
        var shapedMesh = ProceduralMeshes.Box(new Vector3(0.6f));
        shapedMesh.AddBlendShape("Up", shapedMesh.Vertices.Select(_ => new Vector3(0, 0.5f, 0)).ToList());
        var shaped = new GameObject("Shaped");
        var skinned = shaped.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = shapedMesh;
        skinned.SharedMaterial = new Material("Standard") { Color = new Color(0, 1, 0) };
        shaped.AddComponent<Breathe>();
        Stage.Add(shaped);
        var lineObject = new GameObject("Line");
        var line = lineObject.AddComponent<LineRenderer>();
        line.Width = 0.1f;
        line.SetPositions([new Vector3(-3, 1, 0), new Vector3(0, 1.5f, 0), new Vector3(3, 1, 0)]);
        Stage.Add(lineObject);
        var trailObject = new GameObject("Trail");
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Width = 0.1f;
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.01f;
        trailObject.AddComponent<Drift>();
        Stage.Add(trailObject);
        var sparkObject = new GameObject("Sparks");
        var sparks = sparkObject.AddComponent<ParticleSystem>();
        sparks.RateOverTime = 60;
        sparks.StartLifetime = 0.5f;
        sparks.StartSize = 0.2f;
        Stage.Add(sparkObject);
        Rect("Badge", 20, 20, 80, 40).GameObject.AddComponent<Image>().Color = new Color(1, 1, 0);
        CanvasRoot.Find("Badge")!.GameObject.AddComponent<Sway>();

        // Long enough for the trail and the particles to reach the number they keep, and for the buffers' sweep to run.
        Host.Runtime.Application.TargetFrameRate = 2000;
        // Allocations made while things warm up are allowed and fall before the first reading.
        // DrawFrames is used because RunFrames would also hand back a picture.
        Host.DrawFrames(400);
        // Counts this thread only, so work on other threads neither fails the test nor is covered
        // by it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.DrawFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes would mean little if the trail or the particles had been empty all along.
        Assert.True(trail.PositionCount > 2 && sparks.Particles.Count > 0, "The trail and the particles were drawn.");
    }

    [WindowFact]
    public void A_lit_mesh_is_brighter_on_the_side_the_sun_shines_on()
    {
        Mesh(ProceduralMeshes.Sphere(1.5f, 32, 24), Vector3.Zero, Color.White, "Standard");

        var frame = Capture("frame-lit-sphere.png");

        // Both points are 60 rows from the centre and on the sphere, one on its upper side and one
        // on its lower.
        var top = frame[320, 120];
        var bottom = frame[320, 240];
        Assert.True(top.R > bottom.R + 60, $"Top {top} is not brighter than bottom {bottom}.");
        // Being darker is not enough: black would mean that the side turned away gets no light at
        // all.
        Assert.True(bottom.R > 40, "The shadow side still gets ambient light.");
    }

    [WindowFact]
    public void Buffers_of_meshes_no_longer_drawn_are_freed()
    {
        var renderer = Host.Layers.OfType<SceneRenderer>().Single();
        var kept = Mesh(ProceduralMeshes.Box(Vector3.One), Vector3.Zero, Color.White, "Standard");
        var dropped = Mesh(ProceduralMeshes.Sphere(), new Vector3(2, 0, 0), Color.White, "Standard");
        Host.RunFrames(1);
        // Two different meshes were drawn, so each has its own buffers on the graphics card.
        Assert.Equal(2, renderer.UploadedMeshCount);

        dropped.GameObject.Destroy();
        Host.Runtime.Application.TargetFrameRate = 2000;
        // Buffers are not freed at once but by a sweep that runs now and then, so enough frames
        // must pass for it to come round.
        Host.RunFrames(700);

        Assert.Equal(1, renderer.UploadedMeshCount);
        // The sweep must spare the mesh that is still in the scene.
        Assert.True(kept.IsVisible);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scaled_pass_shows_a_see_through_surface_as_the_full_size_pass_does(bool multisampling)
    {
        Mesh(ProceduralMeshes.Box(new Vector3(3f)), new Vector3(0, 0, 2), new Color(1, 1, 1), SceneRenderer.UnlitShader);
        // Stands between the camera, which looks from negative z, and the white box, so the white
        // is seen through it.
        Mesh(ProceduralMeshes.Box(new Vector3(1.5f)), new Vector3(0, 0, -1), new Color(1, 0, 0, 0.5f), SceneRenderer.UnlitShader);
        var settings = Host.Runtime.Graphics.Settings;
        settings.Multisampling = multisampling;

        settings.RenderScale = 1f;
        // The full-size result is the reference for the scaled one, so it has to be taken before
        // the scale changes.
        var full = Host.RunFrames(2)[Width / 2, Height / 2];
        settings.RenderScale = 0.5f;
        // The file name carries the row's setting, so the two rows do not overwrite each other's
        // picture.
        var scaled = Capture($"frame-scaled-see-through-{(multisampling ? "multisampled" : "plain")}.png")[Width / 2, Height / 2];

        // White seen through both faces of a half-red box is a quarter white: the stretched pass must show the same
        // colour, not darken it by the alpha the box's blending left in the pass.
        Assert.True(Near(full, 255, 64, 64, 16), $"The full-size pass shows {full}.");
        Assert.True(Near(scaled, full.R, full.G, full.B, 6), $"The scaled pass shows {scaled}, the full-size one {full}.");
    }

    [WindowFact]
    public void Water_moves_with_time_and_sky_meshes_stay_behind_everything()
    {
        var water = Mesh(ProceduralMeshes.Plane(60, 60, 60, 60), new Vector3(0, -1.5f, 20), new Color(0.1f, 0.5f, 0.6f), SceneRenderer.WaterShader);
        // Gives the waves a height, so that passing time shows as moving pixels.
        water.SharedMaterial!.SetFloat("_WaveHeight", 0.3f);
        // A sky sphere much nearer than the box must still be drawn behind it.
        Mesh(ProceduralMeshes.Sphere(3f), new Vector3(0, 0, -6), new Color(0.6f, 0.8f, 1f), "Sky");
        Mesh(ProceduralMeshes.Box(new Vector3(1f)), new Vector3(0, 0.5f, 0), new Color(1, 0, 0), SceneRenderer.UnlitShader);

        var before = Host.RunFrames(2);
        // Twenty frames at 30 a second let about two thirds of a second pass between the two
        // pictures.
        Host.Runtime.Application.TargetFrameRate = 30;
        var after = Host.RunFrames(20);
        after.SavePng(WindowTestOutput.PathOf("frame-water-sky.png"));

        int changed = 0;
        // Samples every second pixel of every second row in the lower part, where the water is; a
        // quarter of the pixels is plenty for the count.
        for (int y = 250; y < Height; y += 2)
        {
            for (int x = 0; x < Width; x += 2)
            {
                var (a, b) = (before[x, y], after[x, y]);
                // Adds up the differences of the three channels and passes over those of 6 or
                // less, so slight shifts in shade do not count as movement.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 6)
                {
                    changed++;
                }
            }
        }
        Assert.True(changed > 200, $"Only {changed} water pixels changed in two thirds of a second.");
        Assert.True(Near(after[320, 160], 255, 0, 0), "The box is drawn in front of the sky.");
        // 0.6, 0.8 and 1 of 255 are 153, 204 and 255, so the sky keeps its plain colour,
        // unaffected by light.
        Assert.True(Near(after[40, 40], 153, 204, 255, 10), $"The sky fills the background: {after[40, 40]}.");
    }
}
