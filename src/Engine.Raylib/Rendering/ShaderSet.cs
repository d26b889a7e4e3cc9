/*
 * Compiles a vertex and a fragment source into one shader and draws engine meshes with it through
 * a raylib material. Eye, light, time and scene textures are set before the draws and stay in
 * place between them; Draw then sets what differs per material and issues the mesh. Uniforms are
 * found by name through a cache, and names the shader lacks are skipped, so the lit and the water
 * shader can share the same calls.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMaterial = Tidecall.Engine.Rendering.Material;

namespace Tidecall.Engine.Raylib.Rendering;

/// <summary>One compiled shader with the raylib material that carries it and its uniform locations.</summary>
internal sealed class ShaderSet : IDisposable
{
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    /// <summary>
    /// Holds -1 as well, for a uniform the shader lacks or the GLSL compiler dropped, so a missing
    /// name is looked up only once.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public ShaderSet(string vertex, string fragment)
    {
        _shader = RL.LoadShaderFromMemory(vertex, fragment);
        _material = RL.LoadMaterialDefault();
        // The struct is copied but its Locs pointer is shared, so locations written through
        // _shader later are the ones DrawMesh reads from the material.
        _material.Shader = _shader;
    }

    private int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int location))
        {
            location = RL.GetShaderLocation(_shader, name);
            _locations[name] = location;
        }
        return location;
    }

    /// <summary>
    /// For example, "fogDistance" gives -1 in the water shader, which does not declare it, and
    /// nothing is sent.
    /// </summary>
    private void Set(string name, float value)
    {
        int location = Location(name);
        if (location >= 0)
        {
            RL.SetShaderValue(_shader, location, value, ShaderUniformDataType.Float);
        }
    }

    private void Set(string name, Vector3 value)
    {
        int location = Location(name);
        if (location >= 0)
        {
            RL.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);
        }
    }

    private void Set(string name, Vector4 value)
    {
        int location = Location(name);
        if (location >= 0)
        {
            RL.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec4);
        }
    }

    private void Set(string name, Vector2 value)
    {
        int location = Location(name);
        if (location >= 0)
        {
            RL.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>
    /// The opaque scene's colour and depth for shaders that read them ("sceneColor", "sceneDepth"), the size of the
    /// pass they were drawn at and the camera's clip planes; none switches them off.
    /// </summary>
    public unsafe void SetSceneTextures(Texture2D? colour, Texture2D? depth, Vector2 viewportSize, float near, float far)
    {
        // DrawMesh binds the texture of each material map to the sampler at the matching location
        // index, so the metalness and normal slots serve here as carriers. Location and map index
        // must stay paired. An empty texture has id 0 and is not bound; the two use flags keep the
        // shader from sampling it.
        _shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Location("sceneColor");
        _shader.Locs[(int)ShaderLocationIndex.MapNormal] = Location("sceneDepth");
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = colour ?? default;
        _material.Maps[(int)MaterialMapIndex.Normal].Texture = depth ?? default;
        Set("useSceneColor", colour.HasValue ? 1f : 0f);
        Set("useSceneDepth", depth.HasValue ? 1f : 0f);
        Set("viewportSize", viewportSize);
        Set("clipPlanes", new Vector2(near, far));
    }

    /// <summary>Per-frame values: the eye and the light in raylib's space, and time for animated surfaces.</summary>
    public void SetCommon(Vector3 eye, Vector3 lightDirection, float time)
    {
        Set("viewPosition", eye);
        Set("lightDirection", lightDirection);
        Set("ambientColor", new Vector3(0.42f, 0.46f, 0.52f));
        Set("time", time);
    }

    /// <summary>
    /// Uniforms keep their value from one draw to the next, so each one here is written on every
    /// call, with a fallback where the material has no such property; otherwise a mesh would
    /// inherit the previous one's look.
    /// </summary>
    public unsafe void Draw(GpuMesh mesh, EngineMaterial material, Matrix4x4 model, bool unlit)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = material.Color.ToRaylib();
        Set("unlit", unlit ? 1f : 0f);
        Set("fogDistance", material.HasProperty("_FogDistance") ? material.GetFloat("_FogDistance") : 0f);
        Set("fogColor", Rgb(material.GetColor("_FogColor")));
        Set("waveHeight", material.HasProperty("_WaveHeight") ? material.GetFloat("_WaveHeight") : 0.06f);
        // Falling back to the material's own colour makes the shader's blend towards deepColor
        // change nothing.
        Set("deepColor", material.HasProperty("_DeepColor") ? material.GetColor("_DeepColor").ToVector4() : material.Color.ToVector4());
        Set("skyColor", Rgb(material.HasProperty("_SkyColor") ? material.GetColor("_SkyColor") : new Color(0.75f, 0.88f, 0.95f)));
        RL.DrawMesh(mesh.Mesh, _material, model);
    }

    private static Vector3 Rgb(Color colour) => new(colour.R, colour.G, colour.B);

    /// <summary>
    /// Nothing may be drawn or set afterwards: raylib frees the location array together with the
    /// shader.
    /// </summary>
    public void Dispose()
    {
        // The material's shader is ours; unloading the material would free the default texture as well.
        RL.UnloadShader(_shader);
    }
}
