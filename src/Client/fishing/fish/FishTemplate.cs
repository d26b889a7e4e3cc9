using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Content;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Fishing.Fish;

/// <summary>
/// Turns a fish model (a root whose children carry a skinned mesh, one unit long with its nose along +Z) into
/// a fish template: the <see cref="Fish"/> component over its mesh and the length-to-scale curve, the animator
/// parameters the fishing scene drives, and the line point on its nose.
/// </summary>
public static class FishTemplate
{
    /// <summary>Where the line attaches, in the model's own units: the tip of the nose.</summary>
    public static readonly Vector3 LinePoint = new(0f, 0f, 0.5f);

    /// <summary>Name of the content that holds the length-to-scale curve of every fish.</summary>
    public const string GlobalFishScaleName = "GlobalFishScale";

    /// <summary>
    /// The fish template of a content key: the fish model made in code, dressed with the scale curve of
    /// <paramref name="content"/>. Without a readable curve the fish is left unscaled, which the fish logs when it
    /// is shaped for its catch.
    /// </summary>
    public static GameObject Create(ContentStore content, string contentKey)
    {
        ArgumentNullException.ThrowIfNull(content);
        ConfigurationAsset.TryLoad<GlobalFishScale>(content, GlobalFishScaleName, out var scale, out _);
        return Dress(Models.Fish(contentKey), scale);
    }

    public static GameObject Dress(GameObject model, GlobalFishScale? globalFishScale)
    {
        ArgumentNullException.ThrowIfNull(model);
        var animator = model.AddComponent<Animator>();
        animator.AddParameter("NewRecord", AnimatorParameterType.Bool);
        animator.AddParameter("Caught", AnimatorParameterType.Trigger);
        animator.AddParameter("Swim", AnimatorParameterType.Trigger);

        var fish = model.AddComponent<Fish>();
        fish.SkinnedMeshRenderer = model.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        fish.GlobalFishScale = globalFishScale;
        animator.AddParameter(fish.FlopTriggerName, AnimatorParameterType.Trigger);
        animator.AddParameter(fish.FlopIndexName, AnimatorParameterType.Int);

        var attachments = model.AddComponent<FishAttatchments>();
        var linePoint = model.CreateChild("FishingLinePosition");
        linePoint.Transform.LocalPosition = LinePoint;
        attachments.FishingLinePosition = linePoint;
        return model;
    }
}
