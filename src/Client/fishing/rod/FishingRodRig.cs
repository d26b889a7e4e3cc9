using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Fishing.Rod;

/// <summary>
/// The rod rig of the fishing scene as an editor would have laid it out: the wind parent that shows and hides
/// the rod, the rod with its animator (pre-cast idle, a cast that swings back, throws the lure in an arc to the
/// water and drops it there, the bite pose, the strike, the fight, the landing with its slow motion, the hanging
/// fish, the loss), the reel, the aim joint with the tip, the lure with its float and trail and the line from the tip to
/// the line's far end. The rod rests facing the water along −z, as the rod control's default rotation has it.
/// </summary>
public sealed class FishingRodRig
{
    /// <summary>How far ahead of the rod the cast lands the lure, in world units.</summary>
    public const float CastDistance = 12f;

    /// <summary>How far below the shown pose the wound-up rod sits.</summary>
    public const float HiddenDrop = 1.6f;

    private const float RodLength = 2.6f;
    private const float BobberScale = 1.8f;

    // Pitches (degrees) of the rod at rest, and of its swing joint waiting to cast and holding the landed fish up.
    private const float RodTilt = 5f;
    private const float IdlePitch = -30f;
    private const float HangingPitch = -50f;
    private const float CastArcHeight = 3f;

    // Share of the cast at which the lure leaves the tip.
    private const float LureFlightStart = 0.5f;

    private FishingRodRig(GameObject root)
    {
        Root = root;
    }

    /// <summary>The wind parent; place it where the angler holds the rod.</summary>
    public GameObject Root { get; }

    public FishingRodParent Parent { get; private set; } = null!;

    public FishingRodControl Control { get; private set; } = null!;

    public ReelControl Reel { get; private set; } = null!;

    public AimSolver Aim { get; private set; } = null!;

    public SimpleLine Line { get; private set; } = null!;

    public FishingRodLureControl LureControl { get; private set; } = null!;

    /// <summary>The lure's home on the rod: where a reset puts it back and where the landed fish hangs.</summary>
    public Transform LureJoint { get; private set; } = null!;

    public Transform Lure { get; private set; } = null!;

    public Transform Tip { get; private set; } = null!;

    public Transform RopeTarget { get; private set; } = null!;

    /// <summary>Builds a detached rig; adding <see cref="Root"/> to a scene brings it to life.</summary>
    public static FishingRodRig Create()
    {
        var root = new GameObject("FishingRodParent");
        var rig = new FishingRodRig(root);
        var holder = root.CreateChild("RodHolder").Transform;

        var rod = holder.GameObject.CreateChild("FishingRod");
        rod.Transform.LocalRotation = EngineMath.Euler(RodTilt, -180f, 0f);
        var swing = rod.CreateChild("Swing").Transform;
        var joint = swing.GameObject.CreateChild("AimJoint").Transform;
        var model = Models.Rod();
        model.Transform.SetParent(joint, worldPositionStays: false);
        var tip = joint.GameObject.CreateChild("Tip").Transform;
        tip.LocalPosition = new Vector3(0f, 0f, RodLength);
        // The lure joint hangs below the tip and points straight down while the rod holds the landed fish up, so the
        // fish, turned round on it, hangs nose up from the line.
        var lureJoint = tip.GameObject.CreateChild("Lure_JNT").Transform;
        float hangingTip = RodTilt + HangingPitch;
        lureJoint.LocalRotation = EngineMath.Euler(90f - hangingTip, 0f, 0f);
        lureJoint.LocalPosition = EngineMath.Rotate(EngineMath.Euler(-hangingTip, 0f, 0f), new Vector3(0f, -0.3f, 0f));
        var lure = Models.Lure();
        lure.Transform.SetParent(lureJoint, worldPositionStays: false);
        // The float above the lure shows where the line is; drawn larger than life so it reads from the bank.
        var bobber = Models.Bobber();
        bobber.Transform.SetParent(lure.Transform, worldPositionStays: false);
        bobber.Transform.LocalScale = new Vector3(BobberScale);
        // Upright above the lure while the rod waits for the cast.
        var upright = EngineMath.Euler(-(RodTilt + IdlePitch + 90f - hangingTip), 0f, 0f);
        bobber.Transform.LocalRotation = upright;
        bobber.Transform.LocalPosition = EngineMath.Rotate(upright, new Vector3(0f, 0.12f, 0f));
        var trail = lure.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.6f;
        trail.Width = 0.03f;
        trail.Color = new Color(1f, 1f, 1f, 0.6f);
        var lureControl = lure.AddComponent<FishingRodLureControl>();
        var swingSpawn = tip.GameObject.CreateChild("SwingParticleSpawn").Transform;

        var reelObject = joint.GameObject.CreateChild("Reel");
        reelObject.Transform.LocalPosition = new Vector3(0f, -0.06f, 0.3f);
        var reelAnimator = reelObject.AddComponent<Animator>();
        BuildReelAnimator(reelAnimator);
        var reel = reelObject.AddComponent<ReelControl>();
        reel.ReelAnimator = reelAnimator;

        var ropeTarget = root.CreateChild("RopeTarget").Transform;
        var lineObject = root.CreateChild("Line");
        var lineRenderer = lineObject.AddComponent<LineRenderer>();
        lineRenderer.Width = 0.012f;
        lineRenderer.Color = new Color(0.95f, 0.95f, 0.9f, 0.9f);
        lineRenderer.SharedMaterial = new Material("Unlit", "Line");

        var aim = rod.AddComponent<AimSolver>();
        aim.AimTransform = joint;
        aim.Tip = tip;

        var rodAnimator = rod.AddComponent<Animator>();
        var control = rod.AddComponent<FishingRodControl>();
        BuildRodAnimator(rodAnimator, swing, lure.Transform, control);

        // After the aim and the rope target have moved in the frame's late update, so the line leaves from the tip
        // where it is drawn.
        var line = rod.AddComponent<SimpleLine>();
        line.LineRenderer = lineRenderer;
        line.LineTargetTransforms = [tip, ropeTarget];
        line.StartRayPosition = tip;
        line.EndRayPosition = lure.Transform;

        var windAnimator = root.AddComponent<Animator>();
        BuildWindAnimator(windAnimator, holder);
        var parent = root.AddComponent<FishingRodParent>();
        parent.ParentAnimator = windAnimator;

        control.AimIk = aim;
        control.Animator = rodAnimator;
        control.ReelControl = reel;
        control.FishingRodParent = parent;
        control.SimpleLine = line;
        control.LureControlSC = lureControl;
        control.Lure = lure.Transform;
        control.RopeTarget = ropeTarget;
        control.LureTrail = trail;
        control.SwingParticleSpawnPos = swingSpawn;
        // The spray of the water effects marks where the lure lands and where the line cuts the water on the strike.
        control.HookLandingEffect = EffectModels.ReelPullHookKey;
        control.HookOutEffect = EffectModels.ReelPullHookKey;

        rig.Parent = parent;
        rig.Control = control;
        rig.Reel = reel;
        rig.Aim = aim;
        rig.Line = line;
        rig.LureControl = lureControl;
        rig.LureJoint = lureJoint;
        rig.Lure = lure.Transform;
        rig.Tip = tip;
        rig.RopeTarget = ropeTarget;
        return rig;
    }

    private static void BuildRodAnimator(Animator animator, Transform swing, Transform lure, FishingRodControl control)
    {
        animator.AddParameter("CastSpeed", AnimatorParameterType.Float, 1f);
        animator.AddParameter("Bend", AnimatorParameterType.Float);
        foreach (var flag in new[] { "UseShortCast", "IdleC", "StartCast", "Hook", "ReelC", "EndFishingSucess", "EndFishingFail" })
        {
            animator.AddParameter(flag, AnimatorParameterType.Bool);
        }
        var layer = animator.GetLayer(0);

        // Pitches of the swing joint: negative lifts the tip. The cast swings back over the shoulder, throws,
        // and follows through low over the water.
        Pose(layer.AddState("PreCastIdle", 2f, loop: true), swing, new(0f, IdlePitch), new(1f, IdlePitch - 2f), new(2f, IdlePitch));

        var cast = layer.AddState("Cast", 1f);
        cast.SpeedParameter = "CastSpeed";
        cast.Clip = new AnimationClip()
            .AddTrack(new AnimationCurve(new Keyframe(0f, -30f), new Keyframe(0.35f, -75f), new Keyframe(0.55f, -5f), new Keyframe(1f, -15f)), pitch => SetPitch(swing, pitch))
            .AddTrack(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(LureFlightStart, 0f), new Keyframe(0.75f, 1f), new Keyframe(1f, 1f)), share => FlyLure(control, lure, share));
        // The trail lights as the lure leaves the tip (the flight track's first move), so it draws the flight and
        // not the swing before it.
        cast.AddEvent(LureFlightStart, "LureTrail_Animation_Event")
            .AddEvent(0.45f, "SwingParticle_Animation_Event")
            .AddEvent(0.8f, "DetachLure")
            .AddEvent(0.95f, "LureTrail_Animation_Event");

        Pose(layer.AddState("CastIdle", 2f, loop: true), swing, new(0f, -15f), new(1f, -16f), new(2f, -15f));
        Pose(layer.AddState("ReelC", 0.5f, loop: true), swing, new(0f, -24f), new(0.25f, -26f), new(0.5f, -24f));
        Pose(layer.AddState("Hook", 0.35f), swing, new(0f, -15f), new(0.35f, -45f));
        Pose(layer.AddState("Fight", 1f, loop: true), swing, new(0f, -40f), new(0.5f, -42f), new(1f, -40f));
        // The landed fish is lifted until it hangs from the tip at about the angler's eye height.
        var landing = layer.AddState("Landing", 1.5f);
        Pose(landing, swing, new(0f, -40f), new(1.5f, HangingPitch));
        landing.AddEvent(0.2f, "SlowMotionOn_Animation_Event").AddEvent(0.75f, "SlowMotionOff_Animation_Event");
        Pose(layer.AddState("Hanging", 2f, loop: true), swing, new(0f, HangingPitch), new(1f, HangingPitch + 2f), new(2f, HangingPitch));
        Pose(layer.AddState("Lost", 0.6f), swing, new(0f, -40f), new(0.2f, -10f), new(0.6f, -30f));
        layer.DefaultState = "PreCastIdle";

        layer.GetState("PreCastIdle")!.AddTransition("Cast").When("StartCast");
        cast.AddTransition("CastIdle").WithExitTime(1f);
        layer.GetState("CastIdle")!.AddTransition("Hook").When("Hook");
        layer.GetState("CastIdle")!.AddTransition("ReelC").When("ReelC").WithDuration(0.15f);
        layer.GetState("ReelC")!.AddTransition("Hook").When("Hook");
        layer.GetState("ReelC")!.AddTransition("CastIdle").When("ReelC", AnimatorConditionMode.IfNot).WithDuration(0.15f);
        layer.GetState("Hook")!.AddTransition("Fight").WithExitTime(1f);
        layer.GetState("Fight")!.AddTransition("Landing").When("EndFishingSucess");
        layer.GetState("Fight")!.AddTransition("Lost").When("EndFishingFail");
        // An attempt that ended while the strike was still playing cleared its end flags before the fight began;
        // with the hook gone too, the rod goes back to wait for the next cast.
        layer.GetState("Fight")!.AddTransition("PreCastIdle").When("Hook", AnimatorConditionMode.IfNot).WithDuration(0.2f);
        layer.GetState("Landing")!.AddTransition("Hanging").WithExitTime(1f);
        layer.GetState("Hanging")!.AddTransition("PreCastIdle").When("EndFishingSucess", AnimatorConditionMode.IfNot).WithDuration(0.3f);
        // Like the hanging fish, the loss is held until the attempt is over: a rod that went back on its own would cast
        // again while the cast and hook flags of the lost attempt are still set.
        layer.GetState("Lost")!.AddTransition("PreCastIdle").WithExitTime(1f).When("EndFishingFail", AnimatorConditionMode.IfNot).WithDuration(0.2f);
    }

    private static void BuildReelAnimator(Animator animator)
    {
        animator.AddParameter("ReelSpeed", AnimatorParameterType.Float);
        animator.AddParameter("FishingReel", AnimatorParameterType.Bool);
        animator.AddParameter("Cast", AnimatorParameterType.Bool);
        var layer = animator.GetLayer(0);
        var handle = animator.GameObject.CreateChild("Handle").Transform;
        var still = layer.AddState("Still", 1f, loop: true);
        var spin = layer.AddState("Spin", 0.5f, loop: true);
        spin.SpeedParameter = "ReelSpeed";
        spin.Clip = new AnimationClip().AddTrack(AnimationCurve.Linear(0f, 0f, 0.5f, 360f),
            angle => handle.LocalEulerAngles = new Vector3(0f, 0f, angle));
        layer.DefaultState = still.Name;
        still.AddTransition(spin.Name).When("FishingReel");
        spin.AddTransition(still.Name).When("FishingReel", AnimatorConditionMode.IfNot);
    }

    private static void BuildWindAnimator(Animator animator, Transform holder)
    {
        foreach (var trigger in new[] { FishingRodParent.WIND_UP, FishingRodParent.WIND_DOWN, FishingRodParent.INSTANT_WIND_DOWN })
        {
            animator.AddParameter(trigger, AnimatorParameterType.Trigger);
        }
        var layer = animator.GetLayer(0);
        Drop(layer.AddState("Shown", 1f, loop: true), holder, new(0f, 0f), new(1f, 0f));
        Drop(layer.AddState("Hidden", 1f, loop: true), holder, new(0f, -HiddenDrop), new(1f, -HiddenDrop));
        Drop(layer.AddState("WindingUp", 0.5f), holder, new(0f, 0f), new(0.5f, -HiddenDrop))
            .AddEvent(1f, nameof(FishingRodParent.FishingRodShowOrHideEndedAnimEvent));
        Drop(layer.AddState("WindingDown", 0.6f), holder, new(0f, -HiddenDrop), new(0.6f, 0f))
            .AddEvent(1f, nameof(FishingRodParent.FishingRodShowOrHideEndedAnimEvent));
        Drop(layer.AddState("InstantShown", 0.05f), holder, new(0f, 0f), new(0.05f, 0f))
            .AddEvent(1f, nameof(FishingRodParent.FishingRodShowOrHideEndedAnimEvent));
        layer.DefaultState = "Shown";
        layer.AddAnyStateTransition("WindingUp").When(FishingRodParent.WIND_UP);
        layer.AddAnyStateTransition("WindingDown").When(FishingRodParent.WIND_DOWN);
        layer.AddAnyStateTransition("InstantShown").When(FishingRodParent.INSTANT_WIND_DOWN);
        layer.GetState("WindingUp")!.AddTransition("Hidden").WithExitTime(1f);
        layer.GetState("WindingDown")!.AddTransition("Shown").WithExitTime(1f);
        layer.GetState("InstantShown")!.AddTransition("Shown").WithExitTime(1f);
    }

    // The lure flies from the tip along an arc to the water ahead of the rod; the drop event lets go of it as it
    // lands, and to the end of the cast it is held on the landing point whatever frame the drop came in.
    private static void FlyLure(FishingRodControl control, Transform lure, float share)
    {
        if (share <= 0f || control.IsDestroyed)
        {
            return;
        }
        var start = control.Transform.Position;
        var ahead = EngineMath.Rotate(control.Transform.Rotation, EngineMath.Forward);
        ahead = new Vector3(ahead.X, 0f, ahead.Z);
        ahead = ahead.LengthSquared() < 1e-6f ? -EngineMath.Forward : Vector3.Normalize(ahead);
        var landing = new Vector3(start.X, 0f, start.Z) + ahead * CastDistance;
        var from = control.SimpleLine?.StartRayPosition?.Position ?? start;
        var point = Vector3.Lerp(from, landing, share) + EngineMath.Up * (4f * share * (1f - share) * CastArcHeight);
        lure.Position = point;
    }

    private static AnimatorState Pose(AnimatorState state, Transform swing, params Keyframe[] keys)
    {
        state.Clip = new AnimationClip().AddTrack(new AnimationCurve(keys), pitch => SetPitch(swing, pitch));
        return state;
    }

    private static AnimatorState Drop(AnimatorState state, Transform holder, params Keyframe[] keys)
    {
        state.Clip = new AnimationClip().AddTrack(new AnimationCurve(keys), height => holder.LocalPosition = new Vector3(0f, height, 0f));
        return state;
    }

    private static void SetPitch(Transform swing, float pitch) => swing.LocalEulerAngles = new Vector3(pitch, 0f, 0f);

}
