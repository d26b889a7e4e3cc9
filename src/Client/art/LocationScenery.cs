using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Art;

/// <summary>Colours of one fishing place: sky, water, shore and far hills.</summary>
public sealed record LocationLook(Vector4 SkyTop, Vector4 SkyHorizon, Vector4 Water, Vector4 DeepWater, Vector4 Shore, Vector4 Beach, Vector4 Hills);

/// <summary>
/// The surroundings of a fishing place made in code: a sky dome with its gradient, the water surface
/// (drawn with the animated water shader), the bank the angler stands on and hills on the horizon.
/// The angler looks along +Z from <see cref="ViewPosition"/>; the water starts a few units ahead.
/// </summary>
public static class LocationScenery
{
    /// <summary>Prefix of scenery keys: "Location_" + the place's content key.</summary>
    public const string Prefix = "Location_";

    public static readonly Vector3 ViewPosition = new(0f, 2.4f, -8f);

    /// <summary>Euler angles (degrees) of the angler's view: a little down towards the water.</summary>
    public static readonly Vector3 ViewAngles = new(9f, 0f, 0f);

    public const float WaterLevel = 0f;

    /// <summary>The tag of the water surface, by which the graphics settings find it.</summary>
    public const string WaterTag = "Water";

    public static LocationLook LookOf(string locationKey)
    {
        var words = KeyWords.Split(locationKey);
        uint hash = Palette.StableHash(locationKey);
        float shift = (hash % 100) / 100f;
        if (KeyWords.Has(words, "tropic") || KeyWords.Has(words, "caribbean") || KeyWords.Has(words, "bay") || KeyWords.Has(words, "sea") || KeyWords.Has(words, "coast"))
        {
            return new LocationLook(Palette.Rgb(0x2C7BD6), Palette.Rgb(0xCDEBF5), Palette.Rgb(0x1FA5B5), Palette.Rgb(0x0B5E86),
                Palette.Rgb(0xE3CF96), Palette.Rgb(0xF0E2B6), Palette.Rgb(0x3F7F4A));
        }
        if (KeyWords.Has(words, "arctic") || KeyWords.Has(words, "fjord") || KeyWords.Has(words, "north") || KeyWords.Has(words, "ice"))
        {
            return new LocationLook(Palette.Rgb(0x4F79A8), Palette.Rgb(0xDCE6EE), Palette.Rgb(0x3B6F8A), Palette.Rgb(0x1C3F57),
                Palette.Rgb(0x7F8A86), Palette.Rgb(0xA7ADA8), Palette.Rgb(0x5E6F78));
        }
        // Lakes and rivers: green banks, a touch of variety per place.
        return new LocationLook(
            Palette.Hsv(0.58f + shift * 0.04f, 0.62f, 0.78f),
            Palette.Rgb(0xC9E6F0),
            Palette.Hsv(0.52f + shift * 0.04f, 0.7f, 0.55f),
            Palette.Rgb(0x0E3F5A),
            Palette.Hsv(0.27f + shift * 0.05f, 0.5f, 0.5f),
            Palette.Rgb(0xCDB98A),
            Palette.Hsv(0.33f + shift * 0.04f, 0.45f, 0.38f));
    }

    /// <summary>The scenery of a place: a root with "Sky", "Water", "Bank" and "Hills" children.</summary>
    public static GameObject Create(string locationKey)
    {
        var look = LookOf(locationKey);
        var root = new GameObject(Prefix + locationKey);
        Add(root, Sky(locationKey, look));
        Add(root, Water(look));
        Add(root, Bank(locationKey, look));
        Add(root, Hills(locationKey, look));
        return root;
    }

    private static void Add(GameObject root, GameObject child) => child.Transform.SetParent(root.Transform, worldPositionStays: false);

    private static Color C(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static GameObject Sky(string locationKey, LocationLook look)
    {
        var mesh = Models.Cached("Sky:" + locationKey, () =>
        {
            var sphere = ProceduralMeshes.Sphere(1f, 32, 16);
            var colours = sphere.Vertices.Select(v =>
            {
                float up = Math.Clamp(v.Y / 1f, -1f, 1f);
                var colour = up < 0 ? look.SkyHorizon : Vector4.Lerp(look.SkyHorizon, look.SkyTop, MathF.Pow(up, 0.6f));
                return C(colour);
            }).ToList();
            var sky = new Mesh("Sky");
            sky.SetGeometry(sphere.Vertices, sphere.Indices, sphere.Normals, colours);
            return sky;
        });
        var obj = Models.WithMesh("Sky", mesh, Color.White, "Sky");
        obj.Transform.LocalPosition = ViewPosition;
        obj.Transform.LocalScale = new Vector3(600f);
        return obj;
    }

    public static GameObject Water(LocationLook look)
    {
        var mesh = Models.Cached("Water", WaterSurface);
        var obj = Models.WithMesh("Water", mesh, C(look.Water), "Water");
        var material = obj.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.SetColor("_DeepColor", C(look.DeepWater));
        material.SetColor("_SkyColor", C(look.SkyHorizon));
        material.SetFloat("_WaveHeight", 0.07f);
        obj.Transform.LocalPosition = new Vector3(0, WaterLevel, 440f);
        obj.Tag = WaterTag;
        return obj;
    }

    /// <summary>
    /// The water's surface, 900 units square, its near edge just ahead of the angler: a grid that is fine where the
    /// angler looks down at the waves and grows coarser with distance and to the sides, where a cell covers a few
    /// pixels. An even grid spends most of its triangles on the far water, and every triangle costs a frame's time
    /// whether it covers a pixel or none.
    /// </summary>
    private static Mesh WaterSurface()
    {
        const float size = 900f, finest = 1.5f, growth = 0.08f;
        float nearEdge = -size / 2;
        var rows = Graded(size, finest, growth).Select(offset => nearEdge + offset).ToArray();
        var half = Graded(size / 2, finest, growth);
        var columns = half.Skip(1).Reverse().Select(offset => -offset).Concat(half).ToArray();
        var vertices = new List<Vector3>(rows.Length * columns.Length);
        var uv = new List<Vector2>(vertices.Capacity);
        foreach (float z in rows)
        {
            foreach (float x in columns)
            {
                vertices.Add(new Vector3(x, 0f, z));
                uv.Add(new Vector2(x / size + 0.5f, z / size + 0.5f));
            }
        }
        var indices = new List<int>((rows.Length - 1) * (columns.Length - 1) * 6);
        for (int j = 0; j + 1 < rows.Length; j++)
        {
            for (int i = 0; i + 1 < columns.Length; i++)
            {
                int a = j * columns.Length + i, b = a + 1, c = a + columns.Length, d = c + 1;
                indices.AddRange([a, c, b, b, c, d]);
            }
        }
        var water = new Mesh("Water");
        water.SetGeometry(vertices, indices, Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToList(), uv: uv);
        return water;
    }

    /// <summary>Offsets from 0 to <paramref name="length"/>, each step <paramref name="growth"/> of the offset longer than the finest.</summary>
    private static List<float> Graded(float length, float finest, float growth)
    {
        var offsets = new List<float> { 0f };
        for (float at = finest; at < length; at += finest + growth * at)
        {
            offsets.Add(at);
        }
        offsets.Add(length);
        return offsets;
    }

    /// <summary>The ground the angler stands on: grass falling to a strip of beach at the water's edge.</summary>
    public static GameObject Bank(string locationKey, LocationLook look)
    {
        var mesh = Models.Cached("Bank:" + locationKey, () =>
        {
            const int deep = 40;
            // Columns as fine as the bumps of the ground before the angler, coarser out to the sides.
            var half = Graded(60f, 0.75f, 0.08f);
            var columns = half.Skip(1).Reverse().Select(offset => -offset).Concat(half).ToArray();
            int across = columns.Length - 1;
            var vertices = new List<Vector3>();
            var colours = new List<Color>();
            var indices = new List<int>();
            uint hash = Palette.StableHash(locationKey);
            for (int j = 0; j <= deep; j++)
            {
                for (int i = 0; i <= across; i++)
                {
                    float x = columns[i];
                    float edge = -2.5f + 1.8f * MathF.Sin(x * 0.13f + hash % 11) + 0.8f * MathF.Sin(x * 0.41f);
                    // Rows crowd towards the water, where the bank turns to beach.
                    float z = edge - 30f * MathF.Pow(1 - j / (float)deep, 2f);
                    float toEdge = edge - z;
                    float height = toEdge < 3f ? -0.4f + toEdge * 0.25f : 0.35f + MathF.Min(toEdge - 3f, 20f) * 0.05f;
                    height += 0.12f * MathF.Sin(x * 1.7f + z * 1.3f);
                    vertices.Add(new Vector3(x, height, z));
                    var colour = toEdge < 3.2f ? look.Beach : Vector4.Lerp(look.Shore, Palette.Shade(look.Shore, 0.8f), 0.5f + 0.5f * MathF.Sin(x * 0.9f + z * 0.7f));
                    colours.Add(C(colour));
                }
            }
            for (int j = 0; j < deep; j++)
            {
                for (int i = 0; i < across; i++)
                {
                    int a = j * (across + 1) + i, b = a + 1, c = a + across + 1, d = c + 1;
                    indices.AddRange([a, c, b, b, c, d]);
                }
            }
            var bank = new Mesh("Bank");
            bank.SetGeometry(vertices, indices, colors: colours);
            bank.RecalculateNormals();
            return bank;
        });
        return Models.WithMesh("Bank", mesh, Color.White);
    }

    /// <summary>A ring of rolling hills far across the water.</summary>
    public static GameObject Hills(string locationKey, LocationLook look)
    {
        var mesh = Models.Cached("Hills:" + locationKey, () =>
        {
            var shape = new ShapeBuilder();
            uint hash = Palette.StableHash(locationKey);
            const int steps = 90;
            var top = new int[steps + 1];
            var bottom = new int[steps + 1];
            for (int i = 0; i <= steps; i++)
            {
                float angle = -1.3f + 2.6f * i / steps;
                float distance = 260f + 30f * MathF.Sin(angle * 3 + hash % 5);
                float height = 14f + 10f * MathF.Sin(angle * 5.3f + hash % 7) + 5f * MathF.Sin(angle * 13f);
                var foot = new Vector3(MathF.Sin(angle) * distance, -1f, MathF.Cos(angle) * distance);
                var normal = -Vector3.Normalize(foot with { Y = 0 });
                bottom[i] = shape.Vertex(foot, normal + Vector3.UnitY * 0.3f, look.Hills);
                top[i] = shape.Vertex(foot + new Vector3(0, height, 0) + normal * 25f, normal + Vector3.UnitY, Palette.Shade(look.Hills, 1.15f));
            }
            for (int i = 0; i < steps; i++)
            {
                shape.Triangle(bottom[i], top[i], bottom[i + 1]);
                shape.Triangle(bottom[i + 1], top[i], top[i + 1]);
            }
            // A line of conifers along the far shore, in clumps.
            var random = new Random((int)(hash & 0x7FFFFFFF));
            var tree = Palette.Shade(look.Hills, 0.7f);
            for (int i = 0; i < 140; i++)
            {
                float angle = -1.25f + 2.5f * (float)random.NextDouble();
                if (MathF.Sin(angle * 9f + hash % 3) < -0.2f)
                {
                    continue;
                }
                float distance = 250f + 30f * MathF.Sin(angle * 3 + hash % 5) - 4f - 6f * (float)random.NextDouble();
                var foot = new Vector3(MathF.Sin(angle) * distance, -0.5f, MathF.Cos(angle) * distance);
                float height = 7f + 6f * (float)random.NextDouble();
                shape.Cone(foot, height * 0.28f, height, 6, tree, Palette.Shade(tree, 1.2f));
            }
            return Models.ToMesh(shape, "Hills");
        });
        var hills = Models.WithMesh("Hills", mesh, Color.White);
        // Far hills fade a little into the haze of the horizon.
        var material = hills.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.SetFloat("_FogDistance", 420f);
        material.SetColor("_FogColor", C(look.SkyHorizon));
        return hills;
    }

    public static Quaternion ViewRotation => EngineMath.Euler(ViewAngles);
}
