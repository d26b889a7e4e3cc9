using Tidecall.Engine;
using Tidecall.Engine.Rendering;

namespace Kavel.Utilities;

/// <summary>
/// Knows the bones of the shared skeleton by name, and points the skinned meshes of other models at them: a
/// model that arrives with its own copy of the skeleton is rebound bone by bone, by name.
/// </summary>
public sealed class BoneHolder : Behaviour
{
    private SkinnedMeshRenderer? _boneHolderRenderer;
    private readonly Dictionary<string, Transform> _bonesDictionary = new(StringComparer.Ordinal);

    /// <summary>The renderer whose bones are the shared skeleton (set before the object comes to life).</summary>
    public SkinnedMeshRenderer? BoneHolderRenderer
    {
        get => _boneHolderRenderer;
        set => _boneHolderRenderer = value;
    }

    protected override void Awake()
    {
        _bonesDictionary.Clear();
        if (_boneHolderRenderer == null)
        {
            return;
        }
        foreach (var bone in _boneHolderRenderer.Bones)
        {
            // A skeleton that names two bones alike keeps the first: lookups by name can reach only one.
            if (bone != null)
            {
                _bonesDictionary.TryAdd(bone.GameObject.Name, bone);
            }
        }
    }

    /// <summary>Rebinds every active skinned mesh on <paramref name="modelObject"/> or below it; none does nothing.</summary>
    public void CopyBonesToRenderers(GameObject? modelObject)
    {
        if (modelObject == null)
        {
            return;
        }
        foreach (var renderer in modelObject.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: false))
        {
            if (renderer.Enabled)
            {
                CopyBonesToRenderer(renderer);
            }
        }
    }

    /// <summary>
    /// Points each bone of <paramref name="renderer"/>, and its root bone, at the shared bone of the same name.
    /// A bone the shared skeleton lacks stays the renderer's own, with a warning. None does nothing.
    /// </summary>
    public void CopyBonesToRenderer(SkinnedMeshRenderer? renderer)
    {
        if (renderer == null)
        {
            return;
        }
        var bones = renderer.Bones;
        var rebound = new Transform?[bones.Count];
        for (int i = 0; i < bones.Count; i++)
        {
            rebound[i] = Shared(bones[i], renderer);
        }
        renderer.Bones = rebound;
        renderer.RootBone = Shared(renderer.RootBone, renderer);
    }

    private Transform? Shared(Transform? own, SkinnedMeshRenderer renderer)
    {
        if (own == null)
        {
            return null;
        }
        if (_bonesDictionary.TryGetValue(own.GameObject.Name, out var shared))
        {
            return shared;
        }
        Runtime.Log.Warning($"[{nameof(BoneHolder)}] The shared skeleton has no bone \"{own.GameObject.Name}\"; " +
                            $"\"{renderer.GameObject.Name}\" keeps its own.");
        return own;
    }
}
