using System.Numerics;

namespace Tidecall.Engine.Tests.Core;

/// <summary>A root, a middle and a leaf, each moved off its parent's origin along another axis.</summary>
internal static class TransformChain
{
    public static (Transform Root, Transform Middle, Transform Leaf) Build()
    {
        var root = new GameObject("root").Transform;
        var middle = new GameObject("middle").Transform;
        var leaf = new GameObject("leaf").Transform;
        middle.SetParent(root, worldPositionStays: false);
        leaf.SetParent(middle, worldPositionStays: false);
        root.LocalPosition = new Vector3(10f, 0f, 0f);
        middle.LocalPosition = new Vector3(0f, 5f, 0f);
        leaf.LocalPosition = new Vector3(0f, 0f, 1f);
        return (root, middle, leaf);
    }
}
