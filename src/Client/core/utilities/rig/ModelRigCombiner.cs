using Tidecall.Engine;

namespace Kavel.Utilities;

/// <summary>
/// Puts the rod model and the reel model on one skeleton: when the scene starts, each model's own copy of the
/// skeleton is destroyed and its skinned meshes are rebound, by bone name, to the bones the
/// <see cref="BoneHolder"/> knows.
/// </summary>
public sealed class ModelRigCombiner : Behaviour
{
    /// <summary>The root bone of a model's own skeleton, a direct child of the model's parent.</summary>
    public const string SkeletonRootName = "Rig:Hips";

    public BoneHolder? BoneHolder { get; set; }

    public Transform? RodParent { get; set; }

    public Transform? ReelParent { get; set; }

    // Start runs after every object of the scene has awoken, so the holder's names are known.
    protected override void Start()
    {
        foreach (var parent in new[] { RodParent, ReelParent })
        {
            if (parent == null)
            {
                continue;
            }
            DestroySkeleton(parent);
            BoneHolder?.CopyBonesToRenderers(parent.GameObject);
        }
    }

    // The copy goes at the end of the frame, so the meshes can still read their old bones' names right after.
    private static void DestroySkeleton(Transform parentTransform)
    {
        var skeleton = parentTransform.Children.FirstOrDefault(child => child.GameObject.Name == SkeletonRootName);
        skeleton?.GameObject.Destroy();
    }
}
