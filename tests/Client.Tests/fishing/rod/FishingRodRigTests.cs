/*
 * Drives a complete rod rig through casts, hooks, catches, losses and wind-ups in a simulated
 * scene, and checks the resulting animator states, positions and time scale. The constructor
 * places the rig and a fish and steps one frame. The tests then call the rod's control, either
 * directly, once inside a frame, or frame after frame through the scene's `EachFrame` callback,
 * and read the outcome from the rig. Where a test hooks a fish, it first plays the cast for two
 * seconds.
 */
using System.Numerics;
using Gameplay.Domain.Model;
using Helpers.Audio;
using InGameMessages;
using InGameMessages.Messages;
using Tidecall.Client.Fishing.Rod;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Client.Tests.Fishing;

public sealed class FishingRodRigTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the bus and the audio state are isolated
    /// before the scene and the rig are built. `Dispose` releases them in reverse.
    /// </summary>
    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();
    private readonly IDisposable _audio = AudioManager.UseIsolatedState();
    private readonly FishingScene _scene = new();
    private readonly FishingRodRig _rig = FishingRodRig.Create();
    private readonly Tidecall.Engine.Transform _fish;

    /// <summary>The rig held 1.5 units above the water at z 0, facing the water along −z; a fish 10 units out.</summary>
    public FishingRodRigTests()
    {
        _rig.Root.Transform.Position = new Vector3(0f, 1.5f, 0f);
        _scene.Scene.Add(_rig.Root);
        _fish = _scene.Scene.CreateObject("Fish").Transform;
        _fish.Position = new Vector3(1f, -0.5f, -10f);
        _rig.Control.SetTarget(_fish);
        _scene.Step(1f / 60f);
    }

    public void Dispose()
    {
        _scene.Dispose();
        _audio.Dispose();
        _bus.Dispose();
    }

    /// <summary>
    /// Makes `tick` the scene's frame callback for the given time, then clears it so that later
    /// frames do not go on calling it. It replaces an earlier callback, so updates needed in the
    /// same frames must share one lambda.
    /// </summary>
    private void Run(Action tick, float seconds)
    {
        _scene.EachFrame = tick;
        _scene.StepSeconds(seconds);
        _scene.EachFrame = null;
    }

    private string RodAnimatorState() => _rig.Control.Animator!.GetCurrentAnimatorStateInfo(0).Name;

    [Fact]
    public void A_full_cast_throws_the_lure_ahead_onto_the_water_and_the_line_follows_it()
    {
        var control = _rig.Control;
        MessageManager.Instance.BroadcastMessage(new CastDurationMessage(0.5f));
        _scene.Runtime.Random = new ScriptedRandom([0f]);

        _scene.InFrame(control.PlayCast);
        Run(control.UpdateAnimation, 2f);

        Assert.Equal("CastIdle", RodAnimatorState());
        Assert.Null(_rig.Lure.Parent);
        var lure = _rig.Lure.Position;
        Assert.Equal(0f, lure.Y, 1);
        // The rig stands at z 0 and faces −z, so the length of the cast can be read straight from
        // the lure's z.
        Assert.InRange(lure.Z, -FishingRodRig.CastDistance - 0.5f, -FishingRodRig.CastDistance + 0.5f);
        Assert.True(Vector3.Distance(lure, _rig.RopeTarget.Position) < 1e-3f);
        Assert.False(_rig.Control.LureTrail!.Emitting);
        // The water point lies on the water, between the rod and the lure.
        var water = _rig.Line.IntersectionPoint();
        Assert.Equal(0f, water.Y, 3);
        Assert.InRange(water.Z, lure.Z - 0.01f, 0f);

        // Reeling before the bite brings the lure in along +z.
        Run(_rig.LureControl.Move, 0.5f);
        // Half a second of reeling must gain more than 1.5 units, an average of over 3 units a
        // second.
        Assert.True(_rig.Lure.Position.Z > lure.Z + 1.5f);
    }

    [Fact]
    public void The_hooked_rod_aims_at_the_fish_then_lands_it_in_slow_motion_and_hangs_it()
    {
        var control = _rig.Control;
        _scene.Runtime.Random = new ScriptedRandom(Enumerable.Repeat(0f, 2000));
        _scene.InFrame(control.PlayCast);
        Run(control.UpdateAnimation, 2f);

        _scene.InFrame(control.Hook);
        control.IsReeling = true;
        Run(() =>
        {
            control.UpdateInverseKinematic(true);
            control.SetLineTension(0.5f);
        }, 1.5f);
        Assert.Equal("Fight", RodAnimatorState());
        var tipDirection = Vector3.Normalize(_rig.Tip.Position - _rig.Aim.AimTransform!.Position);
        var fishDirection = Vector3.Normalize(_fish.Position - _rig.Aim.AimTransform.Position);
        // Both directions are unit vectors from the aim joint, so a dot product above 0.95 means
        // the tip is less than about 18 degrees off the fish.
        Assert.True(Vector3.Dot(tipDirection, fishDirection) > 0.95f, "the tip does not point at the fish");
        Assert.True(Vector3.Distance(_fish.Position, _rig.RopeTarget.Position) < 1e-3f);

        control.IsReeling = false;
        control.SlowMotionOn = true;
        control.EndFishingSucess();
        // Keeps the smallest time scale seen after a catch update. The scale is back at 1 by the
        // end, so the slow motion only shows when it is sampled frame by frame.
        float lowest = 1f;
        _scene.EachFrame = () =>
        {
            control.UpdateAnimationCatch();
            lowest = MathF.Min(lowest, _scene.Runtime.Time.TimeScale);
        };
        _scene.StepSeconds(8f);

        Assert.Equal("Hanging", RodAnimatorState());
        Assert.True(lowest < 0.5f);
        Assert.Equal(1f, _scene.Runtime.Time.TimeScale);
        Assert.False(control.SlowMotionOn);

        // The catch update has to stop before the resets, or it would run on through the next
        // second of frames.
        _scene.EachFrame = null;
        control.ResetFishing();
        control.ResetFishingRod();
        _scene.StepSeconds(1f);
        Assert.Equal("PreCastIdle", RodAnimatorState());
        Assert.Same(_rig.LureJoint, _rig.Lure.Parent);
    }

    [Fact]
    public void The_lure_trail_draws_the_flight_of_the_lure_and_nothing_of_the_swing_before_it()
    {
        var control = _rig.Control;
        var trail = control.LureTrail!;
        var animator = control.Animator!;
        _scene.Runtime.Random = new ScriptedRandom([0f]);
        _scene.InFrame(control.PlayCast);
        int points = 0, drawn = 0;

        for (int frame = 0; frame < 120; frame++)
        {
            _scene.InFrame(control.UpdateAnimation);
            if (trail.PositionCount > points)
            {
                var info = animator.GetCurrentAnimatorStateInfo(0);
                Assert.False(info.IsName("Cast") && info.NormalizedTime <= 0.5f,
                    $"The trail took a point at {info.NormalizedTime:0.00} of the cast, before the lure left the tip.");
                drawn++;
            }
            // Stored even when the count falls, so growth is measured against the previous frame.
            // With counts of 4, 3 and 4, the last frame still counts as drawn.
            points = trail.PositionCount;
        }

        Assert.True(drawn > 5, "The flight left no trail.");
    }

    [Fact]
    public void A_lost_fish_holds_the_rod_in_its_loss_until_the_attempt_ends_and_the_next_cast_plays()
    {
        var control = _rig.Control;
        _scene.Runtime.Random = new ScriptedRandom(Enumerable.Repeat(0f, 2000));
        _scene.InFrame(control.PlayCast);
        Run(control.UpdateAnimation, 2f);
        _scene.InFrame(control.Hook);
        Run(() => control.UpdateInverseKinematic(true), 1f);

        // `Lost` has to outlast five seconds of updates; the rod returns to `PreCastIdle` only
        // after `ResetFishing`, and from there a new cast can start.
        control.EndFishingFail();
        Run(control.UpdateAnimation, 5f);
        Assert.Equal("Lost", RodAnimatorState());

        control.ResetFishing();
        Run(control.UpdateAnimation, 0.5f);
        Assert.Equal("PreCastIdle", RodAnimatorState());
        _scene.InFrame(control.PlayCast);
        _scene.Step(1f / 60f);
        Assert.Equal("Cast", RodAnimatorState());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_attempt_ended_while_the_strike_still_plays_brings_the_rod_back_to_wait_for_the_cast(bool caught)
    {
        var control = _rig.Control;
        _scene.Runtime.Random = new ScriptedRandom(Enumerable.Repeat(0f, 2000));
        _scene.InFrame(control.PlayCast);
        Run(control.UpdateAnimation, 2f);
        _scene.InFrame(control.Hook);
        Assert.Equal("Hook", RodAnimatorState());

        // No frame is stepped between the strike, the end and the reset, so the rod is still in
        // `Hook` when both calls arrive.
        if (caught)
        {
            control.EndFishingSucess();
        }
        else
        {
            control.EndFishingFail();
        }
        control.ResetFishing();
        Run(control.UpdateAnimation, 1f);

        Assert.Equal("PreCastIdle", RodAnimatorState());
    }

    [Fact]
    public void Winding_up_hides_the_rod_below_view_and_winding_down_brings_it_back_to_its_animator()
    {
        var control = _rig.Control;
        var holder = _rig.Root.Transform.GetChild(0);

        // The state is `Transition` as soon as the call returns, before a frame is stepped, and
        // `Animation` again once the holder has dropped. The instant wind-down below gets 0.2
        // seconds to finish instead of a full second.
        control.SetStateBasedOnAnimationType(AnimationType.WindUp);
        Assert.Equal(RodState.Transition, control.RodState);
        _scene.StepSeconds(1f);
        Assert.Equal(-FishingRodRig.HiddenDrop, holder.LocalPosition.Y, 3);
        Assert.Equal(RodState.Animation, control.RodState);

        control.SetStateBasedOnAnimationType(AnimationType.WindDown);
        _scene.StepSeconds(1f);
        Assert.Equal(0f, holder.LocalPosition.Y, 3);

        control.SetStateBasedOnAnimationType(AnimationType.WindUp);
        _scene.StepSeconds(1f);
        control.SetStateBasedOnAnimationType(AnimationType.InstantWindDown);
        Assert.Equal(RodState.Transition, control.RodState);
        _scene.StepSeconds(0.2f);
        Assert.Equal(0f, holder.LocalPosition.Y, 3);
        Assert.Equal(RodState.Animation, control.RodState);
    }

    [Fact]
    public void The_reel_spins_only_while_reeling_and_as_fast_as_its_speed_says()
    {
        var handle = _rig.Reel.GameObject.Transform.Find("Handle")!;
        _rig.Control.SetReelSpeed(true);
        _scene.StepSeconds(0.1f);
        float spun = handle.LocalEulerAngles.Z;

        _rig.Reel.ResetReel();
        _scene.StepSeconds(0.1f);
        // The resting angle is sampled a tenth of a second after the reset and must then stay
        // exactly equal for another half second.
        float stopped = handle.LocalEulerAngles.Z;
        _scene.StepSeconds(0.5f);

        Assert.True(spun > 10f);
        Assert.Equal(stopped, handle.LocalEulerAngles.Z);
    }

    [Fact]
    public void The_rig_faces_the_water_at_rest()
    {
        var forward = EngineMath.Rotate(_rig.Control.Transform.Rotation, EngineMath.Forward);

        // A forward z below −0.99 means the rig is less than about 8 degrees off −z.
        Assert.True(forward.Z < -0.99f);
        Assert.True(_rig.Tip.Position.Z < _rig.Control.Transform.Position.Z - 2f);
    }
}
