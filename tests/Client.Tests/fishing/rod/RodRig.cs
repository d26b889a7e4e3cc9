/*
 * Builds a rod by hand for tests and exposes its main parts as properties. The constructor does
 * all the work: it creates the objects from the parent down to the lure, adds the control after
 * the parts it needs, hands it the references, configures it, sets the target and steps one frame.
 * The scene comes from the caller, and the rig does not dispose it.
 */
using System.Numerics;
using Tidecall.Client.Fishing.Rod;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Tests.Fishing;

/// <summary>
/// A rod rig as the scene lays it out: the parent with its wind animator, the rod with its animator (the
/// parameters and states the rod drives, a landing with the slow-motion events), the reel, the aim joint with
/// the tip, the lure with its trail under a holder, the line's far end, and a fish to aim at.
/// </summary>
internal sealed class RodRig
{
    /// <summary>
    /// The constructor registers each name as a bool parameter, so a flag added here exists on the
    /// rod's animator without further change.
    /// </summary>
    public static readonly string[] RodBools = ["UseShortCast", "IdleC", "StartCast", "Hook", "ReelC", "EndFishingSucess", "EndFishingFail"];

    /// <summary>
    /// The last two arguments place the slow-motion events within the `Landing` state, so a test
    /// can move or shorten the slow stretch. Passed `settings` replace the default set as a whole;
    /// nothing is merged.
    /// </summary>
    public RodRig(FishingScene scene, FishingRodSettings? settings = null, float slowMotionOn = 0.1f, float slowMotionOff = 0.9f)
    {
        var parent = scene.Scene.CreateObject("RodParent");
        ParentAnimator = parent.AddComponent<Animator>();
        foreach (var trigger in new[] { FishingRodParent.WIND_UP, FishingRodParent.WIND_DOWN, FishingRodParent.INSTANT_WIND_DOWN })
        {
            ParentAnimator.AddParameter(trigger, AnimatorParameterType.Trigger);
        }
        Parent = parent.AddComponent<FishingRodParent>();
        Parent.ParentAnimator = ParentAnimator;

        var rod = parent.CreateChild("Rod");
        rod.Transform.Position = new Vector3(0f, 1.5f, -2f);
        Animator = rod.AddComponent<Animator>();
        Animator.AddParameter("CastSpeed", AnimatorParameterType.Float, 1f);
        Animator.AddParameter("Bend", AnimatorParameterType.Float);
        foreach (var flag in RodBools)
        {
            Animator.AddParameter(flag, AnimatorParameterType.Bool);
        }
        var layer = Animator.GetLayer(0);
        layer.AddState("PreCastIdle", 1f, loop: true);
        layer.AddState("Landing", 1f)
            .AddEvent(slowMotionOn, "SlowMotionOn_Animation_Event")
            .AddEvent(slowMotionOff, "SlowMotionOff_Animation_Event");
        // The trail event at 0.2 and the swing particle at 0.3 both come before the lure is
        // detached at 0.5.
        layer.AddState("Cast", 1f)
            .AddEvent(0.2f, "LureTrail_Animation_Event")
            .AddEvent(0.3f, "SwingParticle_Animation_Event")
            .AddEvent(0.5f, "DetachLure");
        layer.DefaultState = "PreCastIdle";

        var reel = rod.CreateChild("Reel");
        ReelAnimator = reel.AddComponent<Animator>();
        ReelAnimator.AddParameter("ReelSpeed", AnimatorParameterType.Float);
        ReelAnimator.AddParameter("FishingReel", AnimatorParameterType.Bool);
        ReelAnimator.AddParameter("Cast", AnimatorParameterType.Bool);
        Reel = reel.AddComponent<ReelControl>();
        Reel.ReelAnimator = ReelAnimator;

        var joint = rod.CreateChild("AimJoint");
        var tip = joint.CreateChild("Tip");
        // The tip sits 2 units along +z from the joint, which gives the joint a definite direction
        // to aim with.
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        Aim = rod.AddComponent<AimSolver>();
        Aim.AimTransform = joint.Transform;
        Aim.Tip = tip.Transform;

        // Holder and lure hang under the tip, so they move with it for as long as the lure keeps
        // this parent.
        LureHolder = tip.CreateChild("LureHolder").Transform;
        var lure = LureHolder.GameObject.CreateChild("Lure");
        lure.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        Lure = lure.Transform;
        Trail = lure.AddComponent<TrailRenderer>();
        LureControl = lure.AddComponent<FishingRodLureControl>();
        // Lies at the top of the scene rather than under the rod, so turning the rod does not
        // carry it along.
        RopeTarget = scene.Scene.CreateObject("RopeTarget").Transform;
        // Gets just its two ray ends; no renderer or line points are set in this rig.
        Line = rod.AddComponent<SimpleLine>();
        Line.StartRayPosition = tip.Transform;
        Line.EndRayPosition = lure.Transform;

        Fish = scene.Scene.CreateObject("Fish").Transform;
        // With the rod at height 1.5 and z −2, the fish is 14 units ahead along +z and 2 units
        // lower.
        Fish.Position = new Vector3(0f, -0.5f, 12f);

        Control = rod.AddComponent<FishingRodControl>();
        Control.AimIk = Aim;
        Control.Animator = Animator;
        Control.ReelControl = Reel;
        Control.FishingRodParent = Parent;
        Control.SimpleLine = Line;
        Control.LureControlSC = LureControl;
        Control.Lure = Lure;
        Control.RopeTarget = RopeTarget;
        Control.LureTrail = Trail;
        SwingSpawn = rod.CreateChild("SwingSpawn").Transform;
        SwingSpawn.LocalPosition = new Vector3(0f, 0.5f, 1f);
        Control.SwingParticleSpawnPos = SwingSpawn;
        // The left-right curve rises in a straight line from −12 at 0 to 12 at 2, so it reads 0 at
        // 1.
        Control.Configure(settings ?? new FishingRodSettings
        {
            SlowMotionTimeScaleSpeed = 0.25f,
            TimeScaleLerpSpeed = 3f,
            LeftRightAngle = AnimationCurve.Linear(0f, -12f, 2f, 12f),
            ReelPullSpeed = 1.2f,
            LureFastSpeed = 4f,
        });
        Control.SetTarget(Fish);
        scene.Step(1f / 60f);
    }

    public Animator ParentAnimator { get; }

    public FishingRodParent Parent { get; }

    public Animator Animator { get; }

    public Animator ReelAnimator { get; }

    public ReelControl Reel { get; }

    public AimSolver Aim { get; }

    public Transform LureHolder { get; }

    public Transform Lure { get; }

    public TrailRenderer Trail { get; }

    public FishingRodLureControl LureControl { get; }

    public Transform RopeTarget { get; }

    public SimpleLine Line { get; }

    public Transform Fish { get; }

    public Transform SwingSpawn { get; }

    public FishingRodControl Control { get; }
}
