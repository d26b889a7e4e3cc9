using System.Numerics;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.Core;

/// <summary>
/// World poses are kept between reads; every change of a pose or of the hierarchy above must show in the next read
/// of every transform beneath it, exactly as a fresh computation from the local poses.
/// </summary>
public sealed class TransformTests
{
    /// <summary>The world matrix built from the local poses up the chain, with nothing kept.</summary>
    private static Matrix4x4 Fresh(Transform transform)
    {
        var matrix = Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(transform.LocalRotation) *
            Matrix4x4.CreateTranslation(transform.LocalPosition);
        return transform.Parent == null ? matrix : matrix * Fresh(transform.Parent);
    }

    private static readonly string[] ChangeNames =
    [
        "root moves", "root turns", "root scales", "middle moves", "middle moves to the scene root",
        "leaf moves under another parent", "middle is detached and put back", "root takes a rect transform",
        "middle moves under another parent", "middle turns and grows, then back", "leaf is destroyed",
        "middle is destroyed",
    ];

    /// <summary>
    /// Each change after reading only the positions (which keeps the matrices of the parents, not the leaf's) and
    /// after reading every world matrix (which keeps them all, down to the leaf's).
    /// </summary>
    public static TheoryData<string, bool> Changes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var change in ChangeNames)
        {
            data.Add(change, false);
            data.Add(change, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_a_transform_shows_in_its_next_read(string change, bool everyMatrixKept)
    {
        var (root, middle, leaf) = TransformChain.Build();
        var other = new GameObject("other").Transform;
        other.LocalPosition = new Vector3(-3f, -3f, -3f);
        _ = leaf.Position;
        _ = other.Position;
        if (everyMatrixKept)
        {
            foreach (var transform in new[] { root, middle, leaf, other })
            {
                _ = transform.LocalToWorldMatrix;
            }
        }

        switch (change)
        {
            case "root moves":
                root.LocalPosition = new Vector3(20f, 1f, 0f);
                break;
            case "root turns":
                root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
                break;
            case "root scales":
                root.LocalScale = new Vector3(2f, 3f, 4f);
                break;
            case "middle moves":
                middle.LocalPosition = new Vector3(1f, 1f, 1f);
                break;
            case "middle moves to the scene root":
                middle.SetParent(null, worldPositionStays: false);
                break;
            case "leaf moves under another parent":
                leaf.SetParent(other, worldPositionStays: false);
                break;
            case "middle is detached and put back":
                middle.SetParent(null);
                _ = leaf.Position;
                middle.SetParent(root, worldPositionStays: false);
                break;
            case "middle moves under another parent":
                middle.SetParent(other, worldPositionStays: false);
                break;
            case "middle turns and grows, then back":
                middle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
                middle.LocalScale = new Vector3(2f, 2f, 2f);
                AssertFresh(root, middle, leaf, other);
                middle.LocalRotation = Quaternion.Identity;
                middle.LocalScale = Vector3.One;
                break;
            case "leaf is destroyed":
                leaf.GameObject.Destroy();
                break;
            case "middle is destroyed":
                middle.GameObject.Destroy();
                break;
            case "root takes a rect transform":
                root.GameObject.AddComponent<RectTransform>();
                root = root.GameObject.Transform;
                root.LocalPosition = new Vector3(7f, 7f, 7f);
                break;
        }

        AssertFresh(root, middle, leaf, other);

        // The matrices kept again by those reads are forgotten again by the next change at the top.
        root.LocalPosition += new Vector3(0f, 2f, 0f);
        other.LocalPosition += new Vector3(0f, 2f, 0f);
        AssertFresh(root, middle, leaf, other);
    }

    private static void AssertFresh(params Transform[] transforms)
    {
        foreach (var transform in transforms)
        {
            Assert.Equal(Fresh(transform), transform.LocalToWorldMatrix);
            Assert.Equal(Vector3.Transform(Vector3.Zero, Fresh(transform)), transform.Position, new Tolerance());
        }
    }

    [Fact]
    public void Keeping_the_world_pose_through_a_new_parent_lands_where_it_was()
    {
        var (root, _, leaf) = TransformChain.Build();
        var before = leaf.Position;
        var other = new GameObject("other").Transform;
        other.LocalPosition = new Vector3(4f, 4f, 4f);
        _ = other.Position;

        leaf.SetParent(other);
        Assert.Equal(before, leaf.Position, new Tolerance());
        other.LocalPosition = new Vector3(5f, 4f, 4f);
        Assert.Equal(before + Vector3.UnitX, leaf.Position, new Tolerance());
        root.LocalPosition = Vector3.Zero;
        Assert.Equal(before + Vector3.UnitX, leaf.Position, new Tolerance());
    }

    /// <summary>Rotations and scales of the root, the middle and the leaf of a chain, in degrees about Y and Z.</summary>
    public static TheoryData<float, float, float, float, float, float> TurnedAndScaledChains() => new()
    {
        { 0f, 1f, 0f, 1f, 0f, 1f },
        { 30f, 1f, 0f, 1f, 0f, 1f },
        { 0f, 2.5f, 0f, 1f, 0f, 1f },
        { 0f, 1f, -45f, 0.5f, 0f, 1f },
        { 90f, 3f, 17f, 0.25f, -60f, 2f },
        { 12.5f, -1f, 200f, 1.75f, 33f, 0.1f },
    };

    /// <summary>
    /// World matrices and positions under turned and scaled parents are exactly those of the plain matrix product, read
    /// before and after each of the chain's transforms moves, turns and grows, and whichever was read before the change.
    /// </summary>
    [Theory]
    [MemberData(nameof(TurnedAndScaledChains))]
    public void World_poses_under_turned_and_scaled_parents_are_the_plain_matrix_product(
        float rootTurn, float rootScale, float middleTurn, float middleScale, float leafTurn, float leafScale)
    {
        var (root, middle, leaf) = TransformChain.Build();
        root.LocalRotation = Quaternion.CreateFromYawPitchRoll(rootTurn * MathF.PI / 180f, 0f, rootTurn * MathF.PI / 360f);
        root.LocalScale = new Vector3(rootScale, rootScale * 0.5f, 1f);
        middle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, middleTurn * MathF.PI / 180f);
        middle.LocalScale = new Vector3(middleScale);
        leaf.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, leafTurn * MathF.PI / 180f);
        leaf.LocalScale = new Vector3(leafScale, 1f, leafScale);
        var sibling = new GameObject("sibling").Transform;
        sibling.SetParent(middle, worldPositionStays: false);
        sibling.LocalPosition = new Vector3(-2f, 0.5f, 3f);
        var chain = new[] { root, middle, leaf, sibling };
        AssertPlainProduct(chain);

        var step = 0;
        foreach (var changed in new[] { root, middle, leaf })
        {
            // Positions only (the parents' matrices are read), then every matrix, then nothing, between the changes.
            switch (step++ % 3)
            {
                case 0:
                    _ = leaf.Position;
                    _ = sibling.Position;
                    break;
                case 1:
                    foreach (var transform in chain)
                    {
                        _ = transform.LocalToWorldMatrix;
                    }
                    break;
            }
            changed.LocalPosition += new Vector3(1.5f, -0.25f, 4f);
            AssertPlainProduct(chain);
            changed.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0.3f);
            changed.LocalScale *= 1.5f;
            AssertPlainProduct(chain);
        }
    }

    private static void AssertPlainProduct(params Transform[] transforms)
    {
        foreach (var transform in transforms)
        {
            var parent = transform.Parent;
            var position = parent == null ? transform.LocalPosition : Vector3.Transform(transform.LocalPosition, Fresh(parent));
            Assert.Equal(position, transform.Position);
            Assert.Equal(Fresh(transform), transform.LocalToWorldMatrix);
        }
    }

    private sealed class Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector3 value) => 0;
    }
}
