using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tidecall.Engine;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.Raylib.Rendering;
using Tidecall.Engine.Rendering;
using Camera = Tidecall.Engine.Rendering.Camera;
using EngineColor = Tidecall.Engine.Color;
using EngineMesh = Tidecall.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Benchmarks.Window;

/// <summary>
/// The frame the game draws on a 3D screen, taken down once as plain data and drawn again in plain raylib calls with no
/// engine behind it: the same meshes on the graphics card, the same lit and water shaders with the same uniforms set the
/// same way, the same render scale (an off-screen pass of that size stretched over the window), the same copy of the
/// opaque scene for the water where the preset asks for it, the same lines and particles, and the canvas's own list of
/// quads, glyphs and clips of that frame on top with the same textures and glyph atlases. What it leaves out is the
/// engine: the tick, the walks over the scene's objects and components, the canvas's layout and the building of its
/// command list, and the renderer's choices and look-ups each frame; so the game's frame time over this one's is the
/// engine's overhead on that screen. Where things move (the fish, the line, the water's waves) it shows them where they
/// were when taken, with the water's time running on.
/// </summary>
internal sealed class BareScene : IDisposable
{
    private const float SkyFarPlane = 5000f;
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000, DepthBufferBit = 0x100;

    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new();
    private readonly List<GpuMesh> _shaped = [];
    private readonly Shader _litShader, _waterShader;
    private Raylib_cs.Material _lit, _water;
    private readonly ShaderLocations _litAt, _waterAt;
    private readonly Texture2D _particle;
    private readonly SceneTarget _frame = new(), _behind = new();

    private readonly List<MeshDraw> _sky = [], _opaque = [], _waterDraws = [];
    private readonly List<Cylinder> _cylinders = [];
    private readonly List<(Vector3 Position, float Size, Raylib_cs.Color Colour)> _particles = [];
    private readonly BareCanvas _canvas = new();
    private Camera3D _view;
    private float _near, _far, _time, _scale = 1f;
    private bool _sceneTextures, _opaqueTexture, _depthTexture;
    private TextureFilter _filter = TextureFilter.Bilinear;
    private int _filterWidth;

    /// <summary>What the shader needs of one mesh's material, as the renderer hands it over for each draw.</summary>
    private readonly record struct MeshDraw(GpuMesh Mesh, Raylib_cs.Color Albedo, Matrix4x4 Model, bool Unlit, float FogDistance,
        Vector3 FogColour, float WaveHeight, Vector4 DeepColour, Vector3 SkyColour);

    private readonly record struct Cylinder(Vector3 From, Vector3 To, float FromRadius, float ToRadius, Raylib_cs.Color Colour);

    private sealed class ShaderLocations(Shader shader)
    {
        public readonly int View = RL.GetShaderLocation(shader, "viewPosition"), Light = RL.GetShaderLocation(shader, "lightDirection"),
            Ambient = RL.GetShaderLocation(shader, "ambientColor"), Time = RL.GetShaderLocation(shader, "time"),
            Unlit = RL.GetShaderLocation(shader, "unlit"), FogDistance = RL.GetShaderLocation(shader, "fogDistance"),
            FogColour = RL.GetShaderLocation(shader, "fogColor"), WaveHeight = RL.GetShaderLocation(shader, "waveHeight"),
            DeepColour = RL.GetShaderLocation(shader, "deepColor"), SkyColour = RL.GetShaderLocation(shader, "skyColor"),
            SceneColour = RL.GetShaderLocation(shader, "sceneColor"), SceneDepth = RL.GetShaderLocation(shader, "sceneDepth"),
            UseSceneColour = RL.GetShaderLocation(shader, "useSceneColor"), UseSceneDepth = RL.GetShaderLocation(shader, "useSceneDepth"),
            ViewportSize = RL.GetShaderLocation(shader, "viewportSize"), ClipPlanes = RL.GetShaderLocation(shader, "clipPlanes");
    }

    [DllImport(RL.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public BareScene()
    {
        _litShader = RL.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _waterShader = RL.LoadShaderFromMemory(ShaderSources.WaterVertex, ShaderSources.WaterFragment);
        _lit = RL.LoadMaterialDefault();
        _lit.Shader = _litShader;
        _water = RL.LoadMaterialDefault();
        _water.Shader = _waterShader;
        _litAt = new ShaderLocations(_litShader);
        _waterAt = new ShaderLocations(_waterShader);
        var disc = RL.GenImageGradientRadial(32, 32, 0.1f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        _particle = RL.LoadTextureFromImage(disc);
        RL.UnloadImage(disc);
    }

    /// <summary>Number of meshes, line pieces, particles and canvas steps the bare frame draws.</summary>
    public int DrawCount => _sky.Count + _opaque.Count + _waterDraws.Count + _cylinders.Count + _particles.Count + _canvas.Count;

    /// <summary>
    /// Takes down the frame the game drew last (the 3D scene as it stands and the canvas's drawing of that frame) with the
    /// render settings in force.
    /// </summary>
    public void Take(RaylibHost host)
    {
        var runtime = host.Runtime;
        var world = runtime.Graphics;
        var camera = world.MainCamera ?? world.Cameras.FirstOrDefault(c => c.IsActiveAndEnabled)
            ?? throw new InvalidOperationException("The screen has no camera to draw a 3D scene through.");
        TakeScene(world, camera);
        _time = (float)runtime.Time.UnscaledTime;
        var settings = world.Settings;
        _scale = settings.RenderScale;
        _opaqueTexture = settings.RequireOpaqueTexture;
        _depthTexture = settings.RequireDepthTexture;
        if (settings.Multisampling)
        {
            throw new InvalidOperationException("The bare scene draws a pass without multisampling, as every preset sets it.");
        }
        _canvas.Take(host);
    }

    private void TakeScene(RenderWorld world, Camera camera)
    {
        _view = SceneRenderer.ToRaylibCamera(camera);
        _near = MathF.Max(0.01f, camera.NearClipPlane);
        _far = MathF.Max(camera.NearClipPlane + 0.1f, camera.FarClipPlane);
        _sky.Clear();
        _opaque.Clear();
        _waterDraws.Clear();
        _cylinders.Clear();
        _particles.Clear();
        foreach (var gpu in _shaped)
        {
            gpu.Dispose();
        }
        _shaped.Clear();
        foreach (var renderer in world.Renderers.Where(r => r.IsVisible))
        {
            string shader = renderer.SharedMaterial?.Shader ?? "Standard";
            switch (renderer)
            {
                case LineRenderer line:
                    TakeLine(line);
                    continue;
                case TrailRenderer trail:
                    TakeTrail(trail);
                    continue;
            }
            if (Upload(renderer) is not { } gpu)
            {
                continue;
            }
            var material = renderer.SharedMaterial ?? new Tidecall.Engine.Rendering.Material();
            var draw = new MeshDraw(gpu, material.Color.ToRaylib(), SpaceConversion.ModelMatrix(renderer.Transform.LocalToWorldMatrix),
                shader is SceneRenderer.SkyShader or SceneRenderer.UnlitShader,
                material.HasProperty("_FogDistance") ? material.GetFloat("_FogDistance") : 0f, Rgb(material.GetColor("_FogColor")),
                material.HasProperty("_WaveHeight") ? material.GetFloat("_WaveHeight") : 0.06f,
                material.HasProperty("_DeepColor") ? material.GetColor("_DeepColor").ToVector4() : material.Color.ToVector4(),
                Rgb(material.HasProperty("_SkyColor") ? material.GetColor("_SkyColor") : new EngineColor(0.75f, 0.88f, 0.95f)));
            (shader == SceneRenderer.SkyShader ? _sky : shader == SceneRenderer.WaterShader ? _waterDraws : _opaque).Add(draw);
        }
        foreach (var system in world.ParticleSystems.Where(s => s.IsActiveAndEnabled))
        {
            var tint = system.Material?.Color ?? EngineColor.White;
            foreach (var particle in system.Particles)
            {
                _particles.Add((SpaceConversion.ToRaylib(particle.Position), particle.Size, (particle.Color * tint).ToRaylib()));
            }
        }
    }

    private GpuMesh? Upload(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer { Mesh: { } mesh }:
                return Upload(mesh);
            case SkinnedMeshRenderer { SharedMesh: { } shared } skinned when shared.BlendShapeCount > 0:
                if (shared.VertexCount == 0 || shared.TriangleCount == 0)
                {
                    return null;
                }
                var gpu = GpuMesh.Upload(skinned.DeformedVertices.ToArray(), skinned.DeformedNormals.ToArray(), Colours(shared),
                    shared.Uv.ToArray(), shared.Indices.ToArray(), dynamic: true);
                _shaped.Add(gpu);
                return gpu;
            case SkinnedMeshRenderer { SharedMesh: { } shared }:
                return Upload(shared);
            default:
                return null;
        }
    }

    private GpuMesh? Upload(EngineMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
        {
            return null;
        }
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            var normals = mesh.Normals.Count == mesh.VertexCount ? mesh.Normals.ToArray() : Recalculated(mesh);
            _meshes[mesh] = gpu = GpuMesh.Upload(mesh.Vertices.ToArray(), normals, Colours(mesh), mesh.Uv.ToArray(), mesh.Indices.ToArray(), dynamic: false);
        }
        return gpu;
    }

    private static Vector3[] Recalculated(EngineMesh mesh)
    {
        var copy = mesh.Clone();
        copy.RecalculateNormals();
        return copy.Normals.ToArray();
    }

    private static Vector4[]? Colours(EngineMesh mesh) =>
        mesh.Colors.Count == mesh.VertexCount ? mesh.Colors.Select(c => c.ToVector4()).ToArray() : null;

    private static Vector3 Rgb(EngineColor colour) => new(colour.R, colour.G, colour.B);

    private void TakeLine(LineRenderer line)
    {
        int count = line.PositionCount;
        var colourFrom = line.SharedMaterial?.Color ?? EngineColor.White;
        for (int i = 0; i + 1 < count; i++)
        {
            float t0 = i / (float)(count - 1), t1 = (i + 1) / (float)(count - 1);
            var colour = EngineColor.Lerp(line.StartColor, line.EndColor, (t0 + t1) / 2) * colourFrom;
            _cylinders.Add(new Cylinder(SpaceConversion.ToRaylib(line.GetWorldPosition(i)), SpaceConversion.ToRaylib(line.GetWorldPosition(i + 1)),
                Lerp(line.StartWidth, line.EndWidth, t0) / 2, Lerp(line.StartWidth, line.EndWidth, t1) / 2, colour.ToRaylib()));
        }
    }

    private void TakeTrail(TrailRenderer trail)
    {
        var points = trail.Points;
        if (trail.Lifetime <= 0f)
        {
            return;
        }
        var tint = trail.SharedMaterial?.Color ?? EngineColor.White;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            float age0 = Math.Clamp(points[i].Age / trail.Lifetime, 0f, 1f), age1 = Math.Clamp(points[i + 1].Age / trail.Lifetime, 0f, 1f);
            var colour = EngineColor.Lerp(trail.StartColor, trail.EndColor, (age0 + age1) / 2) * tint;
            _cylinders.Add(new Cylinder(SpaceConversion.ToRaylib(points[i].Position), SpaceConversion.ToRaylib(points[i + 1].Position),
                Lerp(trail.StartWidth, trail.EndWidth, age0) / 2, Lerp(trail.StartWidth, trail.EndWidth, age1) / 2, colour.ToRaylib()));
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Which parts of the frame a split of its cost draws; all of them for the frame itself.</summary>
    [Flags]
    public enum Parts
    {
        None = 0,
        Scene = 1,
        Canvas = 2,
        Stretch = 4,
        All = Scene | Canvas | Stretch,
    }

    /// <summary>
    /// One frame: the 3D pass (off screen at the render scale, or where the water reads the opaque scene; else straight
    /// into the window), stretched over the window, and the canvas on top. <paramref name="parts"/> leaves parts out to
    /// split the cost; <paramref name="filter"/> is how the stretch samples the smaller pass.
    /// </summary>
    public void DrawFrame(Parts parts = Parts.All, TextureFilter filter = TextureFilter.Bilinear)
    {
        _time += 1f / 60f;
        Draw(parts, filter, read: false);
    }

    /// <summary>
    /// Share of the pixels of <paramref name="game"/>, the game's frame that was taken down, that the bare scene draws
    /// alike (each channel within one step) when it draws that frame at the same time: a bare scene that drew something
    /// else would measure something else.
    /// </summary>
    public double SamePixels(FrameCapture game) => BareCanvas.SamePixels(game, Draw(Parts.All, _filter, read: true)!);

    private unsafe FrameCapture? Draw(Parts parts, TextureFilter filter, bool read)
    {
        int screenWidth = RL.GetRenderWidth(), screenHeight = RL.GetRenderHeight();
        int width = Math.Max(1, (int)MathF.Round(screenWidth * _scale)), height = Math.Max(1, (int)MathF.Round(screenHeight * _scale));
        bool scaled = width != screenWidth || height != screenHeight;
        _sceneTextures = (_opaqueTexture || _depthTexture) && _behind.Ensure(width, height);
        bool offScreen = (scaled || _sceneTextures) && _frame.Ensure(width, height);
        if (_frame.Width != _filterWidth)
        {
            // A target made afresh samples as the renderer's does.
            _filterWidth = _frame.Width;
            _filter = TextureFilter.Bilinear;
        }
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        var sun = SpaceConversion.ToRaylib(SceneRenderer.SunDirection);
        SetCommon(_litShader, _litAt, sun);
        SetCommon(_waterShader, _waterAt, sun);
        if (offScreen)
        {
            RL.BeginTextureMode(_frame.Target);
            RL.ClearBackground(Raylib_cs.Color.Black);
        }
        if (parts.HasFlag(Parts.Scene))
        {
            DrawOpaque();
            if (_sceneTextures)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(ReadFramebuffer, _frame.Target.Id);
                Rlgl.BindFramebuffer(DrawFramebuffer, _behind.Target.Id);
                Blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit | DepthBufferBit);
                Rlgl.BindFramebuffer(Framebuffer, 0);
                Rlgl.EnableFramebuffer(_frame.Target.Id);
            }
            SetSceneTextures(width, height);
            DrawTransparent();
        }
        if (offScreen)
        {
            RL.EndTextureMode();
            if (parts.HasFlag(Parts.Stretch))
            {
                if (filter != _filter)
                {
                    RL.SetTextureFilter(_frame.Color, _filter = filter);
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                RL.DrawTexturePro(_frame.Color, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()),
                    Vector2.Zero, 0f, Raylib_cs.Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        }
        if (parts.HasFlag(Parts.Canvas))
        {
            _canvas.Draw();
        }
        var frame = read ? FrameCapture.FromScreen() : null;
        RL.EndDrawing();
        return frame;
    }

    private void SetCommon(Shader shader, ShaderLocations at, Vector3 sun)
    {
        RL.SetShaderValue(shader, at.View, _view.Position, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, at.Light, sun, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, at.Ambient, new Vector3(0.42f, 0.46f, 0.52f), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, at.Time, _time, ShaderUniformDataType.Float);
    }

    private unsafe void SetSceneTextures(int width, int height)
    {
        bool colour = _sceneTextures && _opaqueTexture, depth = _sceneTextures && _depthTexture;
        _waterShader.Locs[(int)ShaderLocationIndex.MapMetalness] = _waterAt.SceneColour;
        _waterShader.Locs[(int)ShaderLocationIndex.MapNormal] = _waterAt.SceneDepth;
        _water.Maps[(int)MaterialMapIndex.Metalness].Texture = colour ? _behind.Color : default;
        _water.Maps[(int)MaterialMapIndex.Normal].Texture = depth ? _behind.Depth : default;
        RL.SetShaderValue(_waterShader, _waterAt.UseSceneColour, colour ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(_waterShader, _waterAt.UseSceneDepth, depth ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(_waterShader, _waterAt.ViewportSize, new Vector2(width, height), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_waterShader, _waterAt.ClipPlanes, new Vector2(_near, _far), ShaderUniformDataType.Vec2);
    }

    private void DrawOpaque()
    {
        Rlgl.SetClipPlanes(_near, MathF.Max(_far, SkyFarPlane));
        RL.BeginMode3D(_view);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var draw in _sky)
        {
            DrawMesh(draw, _litShader, _lit, _litAt);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
        Rlgl.SetClipPlanes(_near, _far);
        RL.BeginMode3D(_view);
        Rlgl.DisableBackfaceCulling();
        foreach (var draw in _opaque)
        {
            DrawMesh(draw, _litShader, _lit, _litAt);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    private void DrawTransparent()
    {
        Rlgl.SetClipPlanes(_near, _far);
        RL.BeginMode3D(_view);
        Rlgl.DisableBackfaceCulling();
        foreach (var draw in _waterDraws)
        {
            DrawMesh(draw, _waterShader, _water, _waterAt);
        }
        foreach (var cylinder in _cylinders)
        {
            RL.DrawCylinderEx(cylinder.From, cylinder.To, cylinder.FromRadius, cylinder.ToRadius, 6, cylinder.Colour);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (position, size, colour) in _particles)
        {
            RL.DrawBillboard(_view, _particle, position, size, colour);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    private static unsafe void DrawMesh(in MeshDraw draw, Shader shader, Raylib_cs.Material material, ShaderLocations at)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = draw.Albedo;
        RL.SetShaderValue(shader, at.Unlit, draw.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, at.FogDistance, draw.FogDistance, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, at.FogColour, draw.FogColour, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, at.WaveHeight, draw.WaveHeight, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, at.DeepColour, draw.DeepColour, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, at.SkyColour, draw.SkyColour, ShaderUniformDataType.Vec3);
        RL.DrawMesh(draw.Mesh.Mesh, material, draw.Model);
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values.Concat(_shaped))
        {
            gpu.Dispose();
        }
        _meshes.Clear();
        _shaped.Clear();
        RL.UnloadTexture(_particle);
        RL.UnloadShader(_litShader);
        RL.UnloadShader(_waterShader);
        _frame.Dispose();
        _behind.Dispose();
    }
}
