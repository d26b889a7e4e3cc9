/*
 * Checks that rod and reel meshes are rebound, by bone name, from their own skeletons to a shared
 * one. The constructor starts collecting logged warnings before a test builds anything; the main
 * test then assembles three models and a combiner, adds them to the scene and steps one frame, in
 * which both the rebinding and the removal of the old skeletons take place. The second test calls
 * the bone holder directly with nulls.
 */
using Kavel.Utilities;
using Tidecall.Client.Tests.Fishing;
using Tidecall.Engine;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Tests.Core.Utilities.Rig;

/// <summary>The rod and reel models put on the one shared skeleton when the scene starts.</summary>
public sealed class ModelRigCombinerTests : IDisposable
{
    private readonly FishingScene _scene = new();
    private readonly List<string> _warnings = new();

    public ModelRigCombinerTests()
    {
        _scene.Runtime.Log.LineLogged += entry =>
        {
            // Other log levels are dropped, so an empty list means no warnings, not a silent log.
            if (entry.Level == LogLevel.Warning)
            {
                _warnings.Add(entry.Message);
            }
        };
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>A skeleton "Rig:Hips" → each named bone under it, and a skinned mesh bound to those bones.</summary>
    private static SkinnedMeshRenderer Model(GameObject parent, string meshName, params string[] boneNames)
    {
        var hips = parent.CreateChild(ModelRigCombiner.SkeletonRootName);
        var bones = boneNames.Select(name => hips.CreateChild(name).Transform).ToList();
        // The mesh object is a sibling of the skeleton root, not a child, so it survives when that
        // root is removed.
        var renderer = parent.CreateChild(meshName).AddComponent<SkinnedMeshRenderer>();
        // The root takes index 0 and the named bones follow from index 1 in the order given; the
        // assertions rely on these positions.
        renderer.Bones = [hips.Transform, .. bones];
        renderer.RootBone = hips.Transform;
        return renderer;
    }

    [Fact]
    public void Rod_and_reel_are_rebound_by_name_and_their_own_skeletons_are_gone_at_the_end_of_the_frame()
    {
        var shared = new GameObject("SharedRig");
        var sharedRenderer = Model(shared, "SharedMesh", "Rod_01", "Rod_02", "Reel_Handle");
        var holder = shared.AddComponent<BoneHolder>();
        holder.BoneHolderRenderer = sharedRenderer;

        var rodParent = new GameObject("RodParent");
        // The rod lists its two bones in the opposite order to the shared skeleton, so copying by
        // index instead of by name would fail the test.
        var rod = Model(rodParent, "RodMesh", "Rod_02", "Rod_01");
        var reelParent = new GameObject("ReelParent");
        var reel = Model(reelParent, "ReelMesh", "Reel_Handle", "Reel_Spool");
        var combiner = new GameObject("Combiner").AddComponent<ModelRigCombiner>();
        combiner.BoneHolder = holder;
        combiner.RodParent = rodParent.Transform;
        combiner.ReelParent = reelParent.Transform;
        foreach (var root in new[] { shared, rodParent, reelParent, combiner.GameObject })
        {
            _scene.Scene.Add(root);
        }

        _scene.Step(1f / 60f);

        // Single also demands that the name occurs exactly once among the shared bones.
        Transform Bone(string name) => sharedRenderer.Bones.Single(bone => bone!.GameObject.Name == name)!;
        Assert.Equal([Bone("Rig:Hips"), Bone("Rod_02"), Bone("Rod_01")], rod.Bones);
        Assert.Same(Bone("Rig:Hips"), rod.RootBone);
        Assert.Same(Bone("Reel_Handle"), reel.Bones[1]);
        // The spool is not in the shared skeleton: the reel keeps its own, and says so.
        Assert.Equal("Reel_Spool", reel.Bones[2]!.GameObject.Name);
        // The reel must have a bone list of its own; taking over the shared list would lose its
        // order and its unmatched spool.
        Assert.NotSame(sharedRenderer.Bones, reel.Bones);
        Assert.Contains(_warnings, line => line.Contains("\"Reel_Spool\"", StringComparison.Ordinal));
        Assert.Null(rodParent.Transform.Find(ModelRigCombiner.SkeletonRootName));
        Assert.Null(reelParent.Transform.Find(ModelRigCombiner.SkeletonRootName));
        // The shared skeleton has the same root name as the removed ones and has to stay.
        Assert.NotNull(shared.Transform.Find(ModelRigCombiner.SkeletonRootName));
    }

    [Fact]
    public void No_model_or_no_renderer_does_nothing()
    {
        var holder = _scene.Scene.CreateObject("Holder").AddComponent<BoneHolder>();

        holder.CopyBonesToRenderers(null);
        holder.CopyBonesToRenderer(null);

        Assert.Empty(_warnings);
    }
}
