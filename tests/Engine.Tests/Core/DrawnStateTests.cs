using System.Numerics;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.Core;

/// <summary>The count is one for the process: the cases that expect it to stand still run with no other test beside them.</summary>
[CollectionDefinition(nameof(DrawnStateTests), DisableParallelization = true)]
public sealed class DrawnStateCollection;

/// <summary>
/// The count of changes to what is drawn, as transforms move: a renderer draws its kept drawing again while the count
/// stands, so a change must move it whenever something it depends on was read, and may leave it where nothing was.
/// </summary>
[Collection(nameof(DrawnStateTests))]
public sealed class DrawnStateTests
{
    /// <summary>
    /// What was read of a chain, then what changes, and whether the count of changes to what is drawn moves: a change
    /// of anything that was read moves it, and a second change with nothing read in between does not.
    /// </summary>
    public static TheoryData<string, string, bool> ReadsAndChanges() => new()
    {
        { "nothing", "root moves", false },
        { "the leaf's position", "root moves", true },
        { "the leaf's position", "middle moves", true },
        { "the leaf's position", "root moves again", false },
        { "the leaf's position", "leaf moves", false },
        { "the leaf's position", "middle turns", true },
        { "the leaf's matrix", "root moves", true },
        { "the leaf's matrix", "leaf moves", true },
        { "the leaf's matrix", "root moves again", false },
        { "the middle's matrix", "leaf moves", false },
        { "the middle's matrix", "root grows", true },
        { "the root's position", "root moves", false },
        { "nothing", "middle moves under another parent", true },
        { "the leaf's position", "root takes a rect transform, then moves", true },
    };

    [Theory]
    [MemberData(nameof(ReadsAndChanges))]
    public void A_change_counts_as_a_change_of_what_is_drawn_when_what_it_changes_was_read(string read, string change, bool moves)
    {
        var (root, middle, leaf) = TransformChain.Build();
        var other = new GameObject("other").Transform;
        switch (read)
        {
            case "the leaf's position":
                _ = leaf.Position;
                break;
            case "the leaf's matrix":
                _ = leaf.LocalToWorldMatrix;
                break;
            case "the middle's matrix":
                _ = middle.LocalToWorldMatrix;
                break;
            case "the root's position":
                _ = root.Position;
                break;
        }
        if (change == "root moves again")
        {
            root.LocalPosition += Vector3.UnitX;
        }

        var before = DrawnState.Version;
        switch (change)
        {
            case "root moves":
            case "root moves again":
                root.LocalPosition += Vector3.UnitY;
                break;
            case "middle moves":
                middle.LocalPosition += Vector3.UnitY;
                break;
            case "leaf moves":
                leaf.LocalPosition += Vector3.UnitY;
                break;
            case "middle turns":
                middle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
                break;
            case "root grows":
                root.LocalScale = new Vector3(2f);
                break;
            case "middle moves under another parent":
                middle.SetParent(other, worldPositionStays: false);
                break;
            case "root takes a rect transform, then moves":
                root.GameObject.AddComponent<RectTransform>();
                before = DrawnState.Version;
                _ = leaf.Position;
                root.GameObject.Transform.LocalPosition += Vector3.UnitY;
                break;
        }

        Assert.Equal(moves, DrawnState.Version != before);
    }
}
