using System.Collections.Concurrent;
using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Art;

/// <summary>
/// The 3D models made in code: fish per species, the rod and the lure. Meshes are built once per key
/// and shared; every call gives a fresh object tree with materials of its own.
/// </summary>
public static class Models
{
    /// <summary>Prefix of fish model keys: the fish of content key K is "P_" + K.</summary>
    public const string FishPrefix = "P_";

    public const string RodKey = "Rod";
    public const string LureKey = "Lure";
    public const string BobberKey = "Bobber";

    /// <summary>Name of the fish body's blend shape (the catch's shape value drives it).</summary>
    public const string FatterShape = "Fatter";

    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    /// <summary>A mesh built once per key.</summary>
    public static Mesh Cached(string key, Func<Mesh> build) => Meshes.GetOrAdd(key, _ => build());

    public static Mesh ToMesh(ShapeBuilder shape, string name, string? blendShape = null)
    {
        var mesh = new Mesh(name);
        mesh.SetGeometry(shape.Positions, shape.Triangles, shape.Normals,
            shape.Colours.Select(c => new Color(c.X, c.Y, c.Z, c.W)).ToList());
        if (blendShape != null)
        {
            mesh.AddBlendShape(blendShape, shape.ShapeDeltas);
        }
        return mesh;
    }

    /// <summary>
    /// The fish of a content key, one unit long with its nose along +Z: a root named after the model key
    /// with a "Body" child whose skinned renderer carries the species' mesh and its blend shape.
    /// </summary>
    public static GameObject Fish(string contentKey)
    {
        var key = FishPrefix + contentKey;
        var mesh = Cached(key, () => ToMesh(FishShapes.Build(FishLooks.For(contentKey)), key, FatterShape));
        var root = new GameObject(key);
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Material = new Material("Standard", key) { Color = Color.White };
        return root;
    }

    /// <summary>A rod along +Z from the butt (origin) to the tip, 2.6 units long, with cork grip and reel.</summary>
    public static GameObject Rod()
    {
        var mesh = Cached(RodKey, () =>
        {
            var shape = new ShapeBuilder();
            var blank = Palette.Rgb(0x2B2B33);
            var cork = Palette.Rgb(0xC49A6C);
            shape.Loft(Vector3.Zero, new Vector3(0, 0, 0.45f), 2, 10, _ => new Vector2(0.028f), (_, _) => cork);
            shape.Loft(new Vector3(0, 0, 0.45f), new Vector3(0, 0, 2.6f), 6, 8,
                s => new Vector2(0.018f * (1 - s) + 0.004f), (s, _) => s > 0.97f ? Palette.Rgb(0xE8553E) : blank);
            shape.Box(new Vector3(0, -0.06f, 0.3f), new Vector3(0.07f, 0.07f, 0.08f), Palette.Steel);
            shape.Box(new Vector3(0, -0.03f, 0.3f), new Vector3(0.015f, 0.04f, 0.015f), Palette.Steel);
            return ToMesh(shape, RodKey);
        });
        return WithMesh(RodKey, mesh, Color.White);
    }

    /// <summary>A lure with its hook, 0.12 units long, nose along +Z.</summary>
    public static GameObject Lure()
    {
        var mesh = Cached(LureKey, () =>
        {
            var shape = new ShapeBuilder();
            shape.Loft(new Vector3(0, 0, -0.05f), new Vector3(0, 0, 0.06f), 8, 10,
                s => new Vector2(0.022f, 0.03f) * MathF.Sin(MathF.PI * MathF.Max(0.08f, s)),
                (s, up) => up > 0 ? Palette.Lure : Palette.Rgb(0xF2E6D8));
            shape.Box(new Vector3(0, -0.04f, -0.06f), new Vector3(0.004f, 0.04f, 0.004f), Palette.Steel);
            shape.Box(new Vector3(0, -0.06f, -0.05f), new Vector3(0.004f, 0.004f, 0.025f), Palette.Steel);
            return ToMesh(shape, LureKey);
        });
        return WithMesh(LureKey, mesh, Color.White);
    }

    /// <summary>The float that shows where the line is: red on top, white below, 0.16 units high.</summary>
    public static GameObject Bobber()
    {
        var mesh = Cached(BobberKey, () =>
        {
            var shape = new ShapeBuilder();
            shape.Loft(new Vector3(0, 0, -0.08f), new Vector3(0, 0, 0.08f), 10, 14,
                s => new Vector2(0.06f * MathF.Sin(MathF.PI * MathF.Max(0.05f, s))),
                (s, _) => s > 0.5f ? Palette.Rgb(0xE53B2C) : Palette.White);
            // The loft runs along its own +Z; stand it up.
            var upright = shape.Positions.Select(p => new Vector3(p.X, p.Z, p.Y)).ToList();
            var normals = shape.Normals.Select(n => new Vector3(n.X, n.Z, n.Y)).ToList();
            shape.Positions.Clear();
            shape.Positions.AddRange(upright);
            shape.Normals.Clear();
            shape.Normals.AddRange(normals);
            shape.Box(new Vector3(0, 0.11f, 0), new Vector3(0.012f, 0.06f, 0.012f), Palette.Ink);
            return ToMesh(shape, BobberKey);
        });
        return WithMesh(BobberKey, mesh, Color.White);
    }

    public static GameObject WithMesh(string name, Mesh mesh, Color colour, string shader = "Standard")
    {
        var obj = new GameObject(name);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(shader, name) { Color = colour };
        return obj;
    }
}
