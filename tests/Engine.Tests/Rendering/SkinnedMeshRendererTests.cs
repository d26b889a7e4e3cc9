/*
 * Checks that a skinned mesh renderer deforms its mesh by weighted blend shapes without changing
 * the mesh itself. The tests share a one-triangle mesh whose two shapes move different vertices,
 * so each weight can be read off one coordinate. They also cover later changes to weights and
 * geometry, baking, and the conditions a blend shape must meet.
 */
using System.Numerics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Engine.Tests.Rendering;

public sealed class SkinnedMeshRendererTests
{
    private static Mesh Triangle()
    {
        var mesh = ProceduralMeshes.FromVertices("fin",
            [new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0)], [0, 1, 2]);
        // At full weight "wide" moves vertex 2 by 1 along x and "tall" moves vertex 0 by 2 along
        // y; vertex 1 never moves. Only "tall" has normal offsets, and they affect vertex 2 alone.
        mesh.AddBlendShape("wide", [new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 0, 0)]);
        mesh.AddBlendShape("tall", [new Vector3(0, 2, 0), new Vector3(0, 0, 0), new Vector3(0, 0, 0)],
            [new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(1, -1, 0)]);
        return mesh;
    }

    [Theory]
    // weight of "wide", weight of "tall", x of vertex 2, y of vertex 0
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(35f, 35f, 1.35f, 0.7f)]
    [InlineData(100f, 50f, 2f, 1f)]
    [InlineData(0f, 100f, 1f, 2f)]
    public void Blend_shapes_add_their_offsets_scaled_by_weight_over_100(float wide, float tall, float x2, float y0)
    {
        var renderer = new GameObject("fish").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = Triangle();
        renderer.SetBlendShapeWeight(0, wide);
        renderer.SetBlendShapeWeight(1, tall);

        var vertices = renderer.DeformedVertices;
        // With both weights at 35, x is 1 + 0.35 * 1 = 1.35 and y is 0.35 * 2 = 0.7.
        Assert.Equal(x2, vertices[2].X, 4);
        Assert.Equal(y0, vertices[0].Y, 4);
        Assert.Equal(new Vector3(0, 0, 1), vertices[1]);
        Assert.Equal(tall, renderer.GetBlendShapeWeight(1));
        // Normals follow the normal offsets and stay unit length.
        Assert.Equal(1f, renderer.DeformedNormals[2].Length(), 4);
        // The normal of vertex 2 starts as (0, 1, 0). At weight 50 the offset makes it (0.5, 0.5,
        // 0), which is too short until it is normalized.
        Assert.Equal(tall > 0f, renderer.DeformedNormals[2].X > 0f);
        // The mesh itself is untouched.
        Assert.Equal(new Vector3(1, 0, 0), renderer.SharedMesh.Vertices[2]);
    }

    [Fact]
    public void Deformation_follows_later_weight_and_mesh_changes_and_bakes_into_a_plain_mesh()
    {
        var renderer = new GameObject("fish").AddComponent<SkinnedMeshRenderer>();
        var mesh = Triangle();
        renderer.SharedMesh = mesh;
        renderer.SetBlendShapeWeight(0, 50f);
        Assert.Equal(1.5f, renderer.DeformedVertices[2].X, 4);

        // The vertex count stays at three, so the blend shapes still fit and the weight of 50
        // carries over: 3 + 0.5 = 3.5.
        mesh.SetGeometry([new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(3, 0, 0)], [0, 1, 2]);
        Assert.Equal(3.5f, renderer.DeformedVertices[2].X, 4);

        // The baked mesh holds the deformed positions as its plain vertices and has no shapes left
        // to apply.
        var baked = renderer.BakeMesh();
        Assert.Equal(0, baked.BlendShapeCount);
        Assert.Equal(3.5f, baked.Vertices[2].X, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetBlendShapeWeight(2, 10f));
    }

    [Fact]
    public void Blend_shapes_must_match_the_vertices_and_have_unique_names()
    {
        var mesh = Triangle();
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("short", [Vector3.One]));
        // The offset count is right here, so only the repeated name can cause the refusal.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("wide", [Vector3.One, Vector3.One, Vector3.One]));
        // Four vertices would no longer match shapes made for three.
        Assert.Throws<ArgumentException>(() => mesh.SetGeometry([Vector3.Zero, Vector3.One, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]));
        Assert.Equal(1, mesh.GetBlendShapeIndex("tall"));
        Assert.Equal(-1, mesh.GetBlendShapeIndex("none"));
    }
}
