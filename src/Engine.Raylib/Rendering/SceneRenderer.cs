/*
 * Draw picks a camera, gathers the visible renderers and chooses where the pass goes: a
 * multisampled target, a plain texture or the window itself. Each route runs DrawOpaque and then
 * DrawTransparent, and before the water is drawn its shader receives the opaque scene's colour and
 * depth, or nulls. Meshes are uploaded when first drawn and cached with the version they were
 * built from. Drawing marks a cache entry as used, and SweepUnused regularly frees the unmarked
 * ones. The constructor, Draw and Dispose all make graphics calls, so raylib's window must be open
 * throughout.
 */
using System.Numerics;
using Raylib_cs;
using Tidecall.Engine.Rendering;
using Camera = Tidecall.Engine.Rendering.Camera;
using Material = Tidecall.Engine.Rendering.Material;
using Mesh = Tidecall.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Engine.Raylib.Rendering;

/// <summary>
/// Draws the 3D scene through the main camera: sky meshes first (behind everything), lit meshes with
/// their materials' colours and blend shapes, the water with its time-animated shader, then lines,
/// trails and particles. Shaders are chosen by the material's shader name: "Sky", "Unlit", "Water",
/// anything else is lit. The world's render settings choose the pass's scale (a smaller pass is stretched
/// over the window), its multisampling (the window's own; without it the pass goes to a plain texture) and
/// whether the water sees the opaque scene behind it and its depth.
/// </summary>
public sealed class SceneRenderer : IWindowLayer, IDisposable
{
    public const string SkyShader = "Sky";

    /// <summary>Far plane of the sky pass: far enough for any backdrop the scenery builds.</summary>
    private const float SkyFarPlane = 5000f;
    public const string UnlitShader = "Unlit";
    public const string WaterShader = "Water";

    /// <summary>Direction the sunlight travels, in the engine's space.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));

    /// <summary>
    /// Serves sky, unlit and lit meshes alike; the unlit argument of each draw tells them apart.
    /// </summary>
    private readonly ShaderSet _lit;
    private readonly ShaderSet _water;
    /// <summary>
    /// One buffer per mesh, shared by the renderers that show it. When Version differs from the
    /// mesh's own, the buffer is stale and Upload replaces it.
    /// </summary>
    private readonly Dictionary<Mesh, (GpuMesh Gpu, int Version)> _meshes = new();
    /// <summary>
    /// Keyed by renderer, because two renderers can give the same mesh different weights. Weights
    /// holds the values behind the positions now in the buffer.
    /// </summary>
    private readonly Dictionary<SkinnedMeshRenderer, (GpuMesh Gpu, float[] Weights, int Version)> _shaped = new();
    private readonly Texture2D _particle;
    /// <summary>
    /// Keys of both caches, meshes and skinned renderers, that were drawn since the last sweep.
    /// </summary>
    private readonly HashSet<object> _drawnThisSweep = new();
    /// <summary>
    /// The opaque scene's colour and depth, which the water shader reads.
    /// </summary>
    private readonly SceneTarget _behind = new();
    /// <summary>
    /// A single-sampled copy of the pass: drawn into directly by Pass.Texture, and used by the
    /// other two routes when a scaled pass has to be stretched over the window.
    /// </summary>
    private readonly SceneTarget _frame = new();
    private readonly MultisampleTarget _multisampled = new();
    /// <summary>
    /// Refilled by each Draw that has a camera; the list is reused, so its storage is not allocated
    /// anew per frame.
    /// </summary>
    private readonly List<Renderer> _visible = new();
    private int _framesSinceSweep;

    /// <summary>What a renderer without a material is drawn with: the default material, never changed here.</summary>
    private readonly Material _noMaterial = new();

    /// <summary>Frames after which buffers of meshes that were not drawn (their objects destroyed, say) are freed.</summary>
    private const int SweepFrames = 300;

    public SceneRenderer()
    {
        _lit = new ShaderSet(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _water = new ShaderSet(ShaderSources.WaterVertex, ShaderSources.WaterFragment);
        // A white disc that fades to transparent. The image in main memory is needed only until
        // the texture has been made from it.
        var disc = RL.GenImageGradientRadial(32, 32, 0.1f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        _particle = RL.LoadTextureFromImage(disc);
        RL.UnloadImage(disc);
    }

    /// <summary>
    /// True when the frame has no 3D scene, as the last drawn frame had none: a scene that is drawn is taken to change
    /// every frame (the water moves with the time).
    /// </summary>
    public bool PrepareFrame(EngineRuntime runtime) => !_drewScene && DrawnCamera(runtime.Graphics) == null;

    /// <summary>
    /// The main camera wins; without one, the first active and enabled camera in list order is
    /// taken. Null means there is no scene. PrepareFrame and Draw both ask here, so they agree on
    /// that.
    /// </summary>
    private static Camera? DrawnCamera(RenderWorld world)
    {
        if (world.MainCamera is { } main)
        {
            return main;
        }
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsActiveAndEnabled)
            {
                return cameras[i];
            }
        }
        return null;
    }

    /// <summary>
    /// Still true in the first frame after the camera has gone, so PrepareFrame returns false once
    /// more and the old scene is not left standing.
    /// </summary>
    private bool _drewScene;

    public void Draw(EngineRuntime runtime)
    {
        var world = runtime.Graphics;
        var camera = DrawnCamera(world);
        // Recorded before the early return, so that a frame without a camera resets it.
        _drewScene = camera != null;
        if (camera == null)
        {
            return;
        }
        var view = ToRaylibCamera(camera);
        float near = MathF.Max(0.01f, camera.NearClipPlane);
        // Keeps the far plane at least 0.1 beyond the camera's near plane: near 0.3 with far 0.2
        // gives 0.4. Equal planes would make the projection divide by zero.
        float far = MathF.Max(camera.NearClipPlane + 0.1f, camera.FarClipPlane);
        var eye = view.Position;
        var sun = SpaceConversion.ToRaylib(SunDirection);
        _lit.SetCommon(eye, sun, (float)runtime.Time.UnscaledTime);
        _water.SetCommon(eye, sun, (float)runtime.Time.UnscaledTime);
        var renderers = _visible;
        renderers.Clear();
        var all = world.Renderers;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsVisible)
            {
                renderers.Add(all[i]);
            }
        }

        var settings = world.Settings;
        int screenWidth = RL.GetRenderWidth(), screenHeight = RL.GetRenderHeight();
        // A 1920 x 1080 window at scale 0.75 gives 1440 x 810. The minimum of one pixel keeps a
        // scale of 0 from asking for an empty target.
        int width = Math.Max(1, (int)MathF.Round(screenWidth * settings.RenderScale));
        int height = Math.Max(1, (int)MathF.Round(screenHeight * settings.RenderScale));
        // Compares the rounded sizes, so a scale of 0.9999 at 1920 x 1080 still counts as full
        // size.
        bool scaled = width != screenWidth || height != screenHeight;
        // If Ensure returns false the frame goes on without scene textures, and the water shader
        // is given nulls.
        bool sceneTextures = (settings.RequireOpaqueTexture || settings.RequireDepthTexture) && _behind.Ensure(width, height);
        // The order of the tests matters. When multisampling is available but its target could not
        // be made, the second test fails as well, and the pass falls through to the texture or the
        // window. A full-size pass that needs no scene textures goes straight to the window.
        var pass = settings.Multisampling && _multisampled.Ensure(width, height) ? Pass.Multisampled
            : settings.Multisampling && !MultisampleTarget.IsAvailable ? Pass.Window
            : (scaled || sceneTextures) && _frame.Ensure(width, height) ? Pass.Texture
            : Pass.Window;
        switch (pass)
        {
            case Pass.Multisampled:
                RL.BeginTextureMode(_multisampled.Target);
                RL.ClearBackground(Raylib_cs.Color.Black);
                DrawOpaque(view, renderers, near, far);
                if (sceneTextures)
                {
                    // The water reads the opaque scene as it stands: a copy of it, not a second drawing of it.
                    _multisampled.ResolveInto(_behind, depth: true);
                    // The resolve ends with the window's framebuffer bound, so the target must be
                    // bound again or the water would be drawn into the window. This call only
                    // binds; the viewport set by BeginTextureMode still holds.
                    Rlgl.EnableFramebuffer(_multisampled.Target.Id);
                }
                // Called even without scene textures, so that nulls replace whatever the shader
                // was given in an earlier frame.
                SetSceneTextures(settings, sceneTextures, width, height, near, far);
                DrawTransparent(view, world, renderers, near, far);
                RL.EndTextureMode();
                // OpenGL cannot resize while it resolves multisampled pixels. A full-size pass is
                // resolved straight into the window; a scaled one is first resolved at its own
                // size into _frame and then stretched.
                if (!scaled)
                {
                    _multisampled.ResolveIntoWindow();
                }
                else if (_frame.Ensure(width, height))
                {
                    _multisampled.ResolveInto(_frame, depth: false);
                    _frame.DrawToScreen(RL.GetScreenWidth(), RL.GetScreenHeight());
                }
                break;
            case Pass.Texture:
                RL.BeginTextureMode(_frame.Target);
                RL.ClearBackground(Raylib_cs.Color.Black);
                DrawOpaque(view, renderers, near, far);
                if (sceneTextures)
                {
                    _behind.CopyFrom(_frame);
                    // The transparent pass must continue in the target that already holds the
                    // opaque scene, so it is bound again after the copy.
                    Rlgl.EnableFramebuffer(_frame.Target.Id);
                }
                SetSceneTextures(settings, sceneTextures, width, height, near, far);
                DrawTransparent(view, world, renderers, near, far);
                RL.EndTextureMode();
                // The screen size is given, not the render size: raylib's 2D drawing works in
                // logical units, which can differ from pixels on a high-DPI display.
                _frame.DrawToScreen(RL.GetScreenWidth(), RL.GetScreenHeight());
                break;
            default:
                // Straight into the window: a plain full-size pass, or the window's own multisampling where no
                // multisampled target can be made (a smaller pass is then drawn in its corner and stretched).
                if (sceneTextures)
                {
                    // A shader cannot sample the window's own frame, so on this route the opaque
                    // scene is drawn twice: here for the water to read, and again below for the
                    // window.
                    RL.BeginTextureMode(_behind.Target);
                    RL.ClearBackground(Raylib_cs.Color.Black);
                    DrawOpaque(view, renderers, near, far);
                    RL.EndTextureMode();
                }
                SetSceneTextures(settings, sceneTextures, width, height, near, far);
                // Confines the pass to the lower-left width x height pixels. The full viewport is
                // put back afterwards, before anything is stretched over the window.
                Rlgl.Viewport(0, 0, width, height);
                DrawOpaque(view, renderers, near, far);
                DrawTransparent(view, world, renderers, near, far);
                Rlgl.Viewport(0, 0, screenWidth, screenHeight);
                if (scaled && _frame.Ensure(width, height))
                {
                    // The small picture has to be copied out of the corner before the clear wipes
                    // it.
                    _frame.CopyColourFromScreen();
                    RL.ClearBackground(Raylib_cs.Color.Black);
                    _frame.DrawToScreen(RL.GetScreenWidth(), RL.GetScreenHeight());
                }
                break;
        }
        // Not reached without a camera, so only frames with a scene count towards the sweep, and a
        // spell without a camera does not empty the caches.
        SweepUnused();
    }

    /// <summary>
    /// Where the frame's 3D pass is drawn; chosen anew in each Draw, so changed settings apply at
    /// the next frame.
    /// </summary>
    private enum Pass
    {
        Multisampled,
        Texture,
        Window,
    }

    /// <summary>
    /// Colour and depth are decided separately: with only depth required, the colour argument is
    /// null. Call it once _behind has been filled and before the water is drawn.
    /// </summary>
    private void SetSceneTextures(RenderSettings settings, bool sceneTextures, int width, int height, float near, float far) =>
        _water.SetSceneTextures(
            sceneTextures && settings.RequireOpaqueTexture ? _behind.Color : null,
            sceneTextures && settings.RequireDepthTexture ? _behind.Depth : null,
            new Vector2(width, height), near, far);

    /// <summary>The sky, then every opaque mesh.</summary>
    private void DrawOpaque(Camera3D view, List<Renderer> renderers, float near, float far)
    {
        // The sky is the backdrop: drawn first, without depth, and never cut by the camera's far plane.
        Rlgl.SetClipPlanes(near, MathF.Max(far, SkyFarPlane));
        // BeginMode3D builds the projection from the clip planes set just before it. New planes
        // need a new begin and end pair, which is why the sky has a block of its own.
        RL.BeginMode3D(view);
        // Without culling, triangles show from both sides, so their winding order does not matter.
        Rlgl.DisableBackfaceCulling();
        // The sky leaves the cleared depth untouched, so a mesh drawn later covers it even when it
        // lies farther away.
        Rlgl.DisableDepthMask();
        foreach (var renderer in renderers)
        {
            if (ShaderOf(renderer) == SkyShader)
            {
                DrawMeshRenderer(renderer, _lit, unlit: true);
            }
        }
        // Sends out whatever raylib still holds in its batch while the depth mask is off; later it
        // would be drawn with the changed state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        RL.EndMode3D();

        Rlgl.SetClipPlanes(near, far);
        RL.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        foreach (var renderer in renderers)
        {
            var shader = ShaderOf(renderer);
            // Line and trail renderers can come through here too; DrawMeshRenderer finds no mesh
            // on them and returns.
            if (shader is not (SkyShader or WaterShader))
            {
                DrawMeshRenderer(renderer, _lit, unlit: shader == UnlitShader);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    /// <summary>The water, lines, trails and particles over the opaque scene.</summary>
    private void DrawTransparent(Camera3D view, RenderWorld world, List<Renderer> renderers, float near, float far)
    {
        Rlgl.SetClipPlanes(near, far);
        RL.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        foreach (var renderer in renderers)
        {
            if (ShaderOf(renderer) == WaterShader)
            {
                DrawMeshRenderer(renderer, _water, unlit: false);
            }
        }
        foreach (var renderer in renderers)
        {
            // Lines and trails are picked by their type, whatever shader their material names.
            switch (renderer)
            {
                case LineRenderer line:
                    DrawLine(line);
                    break;
                case TrailRenderer trail:
                    DrawTrail(trail);
                    break;
            }
        }
        // Lines and trails may still wait in raylib's batch. They are flushed before the mask goes
        // off, so that they write depth.
        Rlgl.DrawRenderBatchActive();
        // Particles are tested against the scene's depth but write none, so the transparent edge
        // of one billboard cannot cut into another.
        Rlgl.DisableDepthMask();
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i].IsActiveAndEnabled)
            {
                DrawParticles(view, systems[i]);
            }
        }
        // The billboards are batched, so they must be flushed before depth writes come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    /// <summary>
    /// Frees the buffers whose key was not marked since the last sweep. A mesh last drawn in frame
    /// 1 of a round is still marked at the sweep in frame 300 and goes at frame 600, so an unused
    /// buffer lasts 300 to 599 drawn frames.
    /// </summary>
    private void SweepUnused()
    {
        if (++_framesSinceSweep < SweepFrames)
        {
            return;
        }
        _framesSinceSweep = 0;
        // Entries can be taken out of a dictionary while it is walked: nothing is listed to free them.
        foreach (var (mesh, entry) in _meshes)
        {
            if (!_drawnThisSweep.Contains(mesh))
            {
                _meshes.Remove(mesh);
                entry.Gpu.Dispose();
            }
        }
        foreach (var (renderer, entry) in _shaped)
        {
            if (!_drawnThisSweep.Contains(renderer))
            {
                _shaped.Remove(renderer);
                entry.Gpu.Dispose();
            }
        }
        // Starts a new round: an entry must be drawn again before the next sweep to be kept.
        _drawnThisSweep.Clear();
    }

    /// <summary>Buffers on the graphics card: shared meshes plus one per renderer with blend shapes.</summary>
    public int UploadedMeshCount => _meshes.Count + _shaped.Count;

    /// <summary>The engine camera as raylib's: the one place positions and directions change handedness.</summary>
    public static Camera3D ToRaylibCamera(Camera camera)
    {
        // Raylib wants a point to look at, not a direction, so the target lies one unit ahead: an
        // unrotated camera at the origin looks at (0, 0, 1) before conversion. The up vector is a
        // direction and is converted without the position.
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var forward = Tidecall.Engine.Mathematics.EngineMath.Rotate(rotation, Vector3.UnitZ);
        var up = Tidecall.Engine.Mathematics.EngineMath.Rotate(rotation, Vector3.UnitY);
        return new Camera3D(
            SpaceConversion.ToRaylib(position),
            SpaceConversion.ToRaylib(position + forward),
            SpaceConversion.ToRaylib(up),
            camera.FieldOfView,
            CameraProjection.Perspective);
    }

    /// <summary>
    /// A renderer without a material counts as "Standard", which matches none of the special names
    /// and is therefore lit.
    /// </summary>
    private static string ShaderOf(Renderer renderer) => renderer.SharedMaterial?.Shader ?? "Standard";

    private void DrawMeshRenderer(Renderer renderer, ShaderSet shader, bool unlit)
    {
        // A renderer with no mesh, or of a kind that has none, yields null and is skipped.
        GpuMesh? gpu = renderer switch
        {
            MeshRenderer { Mesh: { } mesh } => Upload(mesh),
            SkinnedMeshRenderer skinned when skinned.SharedMesh != null => Upload(skinned),
            _ => null,
        };
        if (gpu == null)
        {
            return;
        }
        var material = renderer.SharedMaterial ?? _noMaterial;
        shader.Draw(gpu, material, SpaceConversion.ModelMatrix(renderer.Transform.LocalToWorldMatrix), unlit);
    }

    /// <summary>
    /// Returns the cached buffer while the mesh's version is unchanged and builds a new one
    /// otherwise. A mesh without vertices or triangles gives null and is not marked, so a buffer
    /// left from before is freed by a later sweep.
    /// </summary>
    private GpuMesh? Upload(Mesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
        {
            return null;
        }
        _drawnThisSweep.Add(mesh);
        if (_meshes.TryGetValue(mesh, out var cached) && cached.Version == mesh.Version)
        {
            return cached.Gpu;
        }
        // When the key was missing, cached holds its default and Gpu is null; otherwise this is
        // the outdated buffer, released before its replacement is stored.
        cached.Gpu?.Dispose();
        var gpu = GpuMesh.Upload(mesh.Vertices.ToArray(), Normals(mesh), Colours(mesh), mesh.Uv.ToArray(), mesh.Indices.ToArray(), dynamic: false);
        _meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    /// <summary>Meshes with blend shapes get a buffer of their own per renderer, refreshed when a weight changes.</summary>
    private GpuMesh? Upload(SkinnedMeshRenderer skinned)
    {
        var mesh = skinned.SharedMesh!;
        // Without blend shapes nothing differs between renderers, so the buffer shared by mesh is
        // enough.
        if (mesh.BlendShapeCount == 0)
        {
            return Upload(mesh);
        }
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
        {
            return null;
        }
        _drawnThisSweep.Add(skinned);
        // The number of shapes must match as well, because the weights are compared index by index
        // below.
        if (_shaped.TryGetValue(skinned, out var cached) && cached.Version == mesh.Version && cached.Weights.Length == mesh.BlendShapeCount)
        {
            // The weights uploaded last are kept in place: a frame whose weights did not move copies nothing.
            bool moved = false;
            for (int i = 0; i < cached.Weights.Length; i++)
            {
                float weight = skinned.GetBlendShapeWeight(i);
                // Comparing bits makes a NaN weight equal to itself; with a plain float comparison
                // it would count as moved in every frame.
                if (BitConverter.SingleToInt32Bits(weight) != BitConverter.SingleToInt32Bits(cached.Weights[i]))
                {
                    // The tuple is a copy, but its array is the one in the dictionary, so this
                    // write lasts without storing the entry again.
                    cached.Weights[i] = weight;
                    moved = true;
                }
            }
            if (moved)
            {
                cached.Gpu.UpdatePositions(skinned.DeformedVertices);
            }
            return cached.Gpu;
        }
        cached.Gpu?.Dispose();
        // Records the weights this upload is built from, for the next frame to compare against.
        var weights = new float[mesh.BlendShapeCount];
        for (int i = 0; i < weights.Length; i++)
        {
            weights[i] = skinned.GetBlendShapeWeight(i);
        }
        // Uploaded as dynamic because UpdatePositions rewrites this buffer when a weight moves.
        var gpu = GpuMesh.Upload(skinned.DeformedVertices.ToArray(), skinned.DeformedNormals.ToArray(), Colours(mesh),
            mesh.Uv.ToArray(), mesh.Indices.ToArray(), dynamic: true);
        _shaped[skinned] = (gpu, weights, mesh.Version);
        return gpu;
    }

    private static Vector3[] Normals(Mesh mesh)
    {
        // Stored normals count only when there is one per vertex. Otherwise they are computed on a
        // clone, so drawing does not alter the mesh itself.
        if (mesh.Normals.Count == mesh.VertexCount)
        {
            return mesh.Normals.ToArray();
        }
        var copy = mesh.Clone();
        copy.RecalculateNormals();
        return copy.Normals.ToArray();
    }

    /// <summary>
    /// An incomplete colour list is dropped whole; the null makes GpuMesh.Upload use white for each
    /// vertex.
    /// </summary>
    private static Vector4[]? Colours(Mesh mesh) =>
        mesh.Colors.Count == mesh.VertexCount ? mesh.Colors.Select(c => c.ToVector4()).ToArray() : null;

    private static void DrawLine(LineRenderer line)
    {
        int count = line.PositionCount;
        // One point makes no segment, and count - 1 would be a zero divisor below.
        if (count < 2)
        {
            return;
        }
        var colourFrom = line.SharedMaterial?.Color ?? Color.White;
        for (int i = 0; i + 1 < count; i++)
        {
            // With three points the first segment runs from 0 to 0.5 and takes its one colour from
            // the middle, 0.25. The widths use the segment's ends, so neighbours meet at the same
            // thickness.
            float t0 = i / (float)(count - 1), t1 = (i + 1) / (float)(count - 1);
            var colour = Color.Lerp(line.StartColor, line.EndColor, (t0 + t1) / 2) * colourFrom;
            // The cylinder takes radii, hence the halved widths; 6 is its number of sides.
            RL.DrawCylinderEx(
                SpaceConversion.ToRaylib(line.GetWorldPosition(i)),
                SpaceConversion.ToRaylib(line.GetWorldPosition(i + 1)),
                Lerp(line.StartWidth, line.EndWidth, t0) / 2,
                Lerp(line.StartWidth, line.EndWidth, t1) / 2,
                6,
                colour.ToRaylib());
        }
    }

    private static void DrawTrail(TrailRenderer trail)
    {
        int count = trail.PositionCount;
        // The ages are divided by the lifetime below, so a lifetime of zero or less draws nothing.
        if (count < 2 || trail.Lifetime <= 0f)
        {
            return;
        }
        var tint = trail.SharedMaterial?.Color ?? Color.White;
        var from = trail.GetPoint(0);
        for (int i = 0; i + 1 < count; i++)
        {
            var to = trail.GetPoint(i + 1);
            // Colour and width follow a point's age, not its place along the trail: with a
            // lifetime of 2, ages 0.5 and 1.5 give 0.25 and 0.75, and the segment's colour is
            // taken at 0.5.
            float age0 = Math.Clamp(from.Age / trail.Lifetime, 0f, 1f);
            float age1 = Math.Clamp(to.Age / trail.Lifetime, 0f, 1f);
            var colour = Color.Lerp(trail.StartColor, trail.EndColor, (age0 + age1) / 2) * tint;
            RL.DrawCylinderEx(
                SpaceConversion.ToRaylib(from.Position),
                SpaceConversion.ToRaylib(to.Position),
                Lerp(trail.StartWidth, trail.EndWidth, age0) / 2,
                Lerp(trail.StartWidth, trail.EndWidth, age1) / 2,
                6,
                colour.ToRaylib());
            // The end of this segment starts the next, so each point is fetched once.
            from = to;
        }
    }

    private void DrawParticles(Camera3D view, ParticleSystem system)
    {
        var tint = system.Material?.Color ?? Color.White;
        var particles = system.Particles;
        for (int i = 0; i < particles.Count; i++)
        {
            var particle = particles[i];
            // Drawn in list order, without sorting by distance. The disc texture is square, so
            // Size is both the width and the height of the billboard.
            RL.DrawBillboard(view, _particle, SpaceConversion.ToRaylib(particle.Position), particle.Size,
                (particle.Color * tint).ToRaylib());
        }
    }

    /// <summary>
    /// Does not clamp t; the callers here pass values from 0 to 1.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Must run before the window is closed, because releasing buffers, textures and shaders needs
    /// the OpenGL context.
    /// </summary>
    public void Dispose()
    {
        foreach (var (gpu, _) in _meshes.Values)
        {
            gpu.Dispose();
        }
        foreach (var (gpu, _, _) in _shaped.Values)
        {
            gpu.Dispose();
        }
        // Drops the entries, whose buffers are now released, so that none can be looked up again.
        _meshes.Clear();
        _shaped.Clear();
        RL.UnloadTexture(_particle);
        _lit.Dispose();
        _water.Dispose();
        _behind.Dispose();
        _frame.Dispose();
        _multisampled.Dispose();
    }
}
