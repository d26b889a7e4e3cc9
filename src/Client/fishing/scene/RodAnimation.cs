using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Client.Fishing.Scene;

/// <summary>
/// The rod's animations: waiting before the cast, the cast that throws the lure out onto the water, waiting for
/// the bite, reeling, lifting the landed fish until it hangs from the tip, and the jerk of a broken line.
/// The states carry the names and parameters the rod control and the fishing states use.
/// </summary>
public static class RodAnimation
{
    /// <summary>Where the cast lure lands on the water.</summary>
    public static readonly Vector3 LureLanding = new(1.0f, 0.02f, 10f);

    public const float CastSeconds = 1.1f;

    private const float LureLeavesAt = 0.45f;
    private const float LureLandsAt = 0.85f;

    public static void Build(Animator animator, Transform swing, Transform lure)
    {
        ArgumentNullException.ThrowIfNull(animator);
        foreach (var flag in new[] { "UseShortCast", "IdleC", "StartCast", "Hook", "ReelC", "EndFishingSucess", "EndFishingFail" })
        {
            animator.AddParameter(flag, AnimatorParameterType.Bool);
        }
        animator.AddParameter("CastSpeed", AnimatorParameterType.Float, 1f);
        animator.AddParameter("Bend", AnimatorParameterType.Float);

        var layer = animator.GetLayer(0);
        void Pitch(float degrees) => swing.LocalRotation = EngineMath.Euler(degrees, 0f, 0f);

        var idle = layer.AddState("PreCastIdle", 2.4f, loop: true);
        idle.Clip = new AnimationClip().AddTrack(Keys((0f, 0f), (1.2f, -3f), (2.4f, 0f)), Pitch);
        idle.AddTransition("Cast").When("StartCast");

        var cast = layer.AddState("Cast", CastSeconds);
        // A longer hold of the cast button plays a slower, fuller cast (the rod control sets the speed).
        cast.SpeedParameter = "CastSpeed";
        var launch = Vector3.Zero;
        var flight = AnimationCurve.Linear(0f, 0f, CastSeconds, CastSeconds);
        cast.Clip = new AnimationClip()
            .AddTrack(Keys((0f, 0f), (0.35f, -55f), (0.55f, 18f), (0.8f, 4f), (CastSeconds, 0f)), Pitch)
            .AddTrack(flight, seconds => ThrowLure(lure, seconds / CastSeconds, ref launch));
        cast.AddTransition("Waiting").WithExitTime(1f);

        var waiting = layer.AddState("Waiting", 3f, loop: true);
        waiting.Clip = new AnimationClip().AddTrack(Keys((0f, 0f), (1.5f, 1.5f), (3f, 0f)), Pitch);
        waiting.AddTransition("Reel").When("Hook");
        waiting.AddTransition("PreCastIdle").When("StartCast", AnimatorConditionMode.IfNot);

        var reel = layer.AddState("Reel", 0.6f, loop: true);
        reel.Clip = new AnimationClip().AddTrack(Keys((0f, -4f), (0.3f, -7f), (0.6f, -4f)), Pitch);
        reel.AddTransition("Landing").When("EndFishingSucess");
        reel.AddTransition("Broken").When("EndFishingFail");

        var landing = layer.AddState("Landing", 0.9f);
        landing.Clip = new AnimationClip().AddTrack(Keys((0f, -4f), (0.9f, -38f)), Pitch);
        landing.AddEvent(0.05f, "SlowMotionOn_Animation_Event");
        landing.AddEvent(0.8f, "SlowMotionOff_Animation_Event");
        landing.AddTransition("Hanging").WithExitTime(1f);

        var hanging = layer.AddState("Hanging", 2f, loop: true);
        hanging.Clip = new AnimationClip().AddTrack(Keys((0f, -38f), (1f, -36f), (2f, -38f)), Pitch);
        hanging.AddTransition("PreCastIdle").When("EndFishingSucess", AnimatorConditionMode.IfNot);

        var broken = layer.AddState("Broken", 0.8f);
        broken.Clip = new AnimationClip().AddTrack(Keys((0f, -4f), (0.15f, -30f), (0.8f, 6f)), Pitch);
        broken.AddTransition("PreCastIdle").When("EndFishingFail", AnimatorConditionMode.IfNot);

        layer.DefaultState = idle.Name;
    }

    // The lure stays on the tip while the rod swings back, flies out in an arc and settles on the water.
    private static void ThrowLure(Transform lure, float share, ref Vector3 launch)
    {
        if (share < LureLeavesAt)
        {
            return;
        }
        if (lure.Parent != null)
        {
            lure.SetParent(null, worldPositionStays: true);
            launch = lure.Position;
        }
        float t = Math.Clamp((share - LureLeavesAt) / (LureLandsAt - LureLeavesAt), 0f, 1f);
        var straight = Vector3.Lerp(launch, LureLanding, t);
        lure.Position = straight + new Vector3(0f, 4f * t * (1f - t) * 2.5f, 0f);
        lure.LocalRotation = Quaternion.Identity;
    }

    private static AnimationCurve Keys(params (float Time, float Value)[] keys) =>
        new(keys.Select(key => new Keyframe(key.Time, key.Value)).ToArray());
}
