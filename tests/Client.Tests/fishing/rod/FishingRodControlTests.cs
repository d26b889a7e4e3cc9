/*
 * Checks the rod control together with what it drives: the rod, reel and parent animators, the aim
 * solver, lure, line, sounds, effects and the time scale. A test builds a RodRig, or takes
 * HookedRig when the rod has to be aimed, calls the control inside a frame and compares once the
 * easing has had time to settle. The aimed rod draws its shake from the runtime's generator, so
 * those tests script the draws first. Messages and audio go through shared managers, which are
 * swapped for isolated ones during each test.
 */
using System.Numerics;
using Gameplay.Domain.Model;
using Helpers.Audio;
using InGameMessages;
using InGameMessages.Messages;
using Tidecall.Client.Fishing.Rod;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Client.Tests.Fishing;

public sealed class FishingRodControlTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();
    private readonly IDisposable _audio = AudioManager.UseIsolatedState();
    private readonly FishingScene _scene = new();

    public void Dispose()
    {
        // Taken down in the reverse order of creation, so that the scene's parts still meet the
        // isolated bus and audio state while they are removed.
        _scene.Dispose();
        _audio.Dispose();
        _bus.Dispose();
    }

    /// <summary>A generator lined up with one shake direction for each of <paramref name="frames"/> aimed frames.</summary>
    private ScriptedRandom ShakeDraws(int frames, float x = 1f, float y = 1f, float z = 1f)
    {
        // The draws are one flat list read in the order x, y, z, so 2 frames line up 6 values.
        var random = new ScriptedRandom(Enumerable.Range(0, frames).SelectMany(_ => new[] { x, y, z }));
        _scene.Runtime.Random = random;
        return random;
    }

    private RodRig HookedRig()
    {
        var rig = new RodRig(_scene);
        // Hooking puts the rod into RodState.IK, the state in which UpdateInverseKinematic shakes
        // the rod and drives the reel.
        _scene.InFrame(rig.Control.Hook, Dt);
        return rig;
    }

    /// <summary>
    /// The speed falls in a straight line, 1.3 − 0.4 × duration, with the duration kept within
    /// 0..1: 0.5 gives 1.1, and 1.5 counts as 1 and gives 0.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.3f)]
    [InlineData(0.5f, 1.1f)]
    [InlineData(1f, 0.9f)]
    [InlineData(-0.5f, 1.3f)]
    [InlineData(1.5f, 0.9f)]
    public void A_longer_cast_hold_plays_a_slower_cast(float duration, float castSpeed)
    {
        var rig = new RodRig(_scene);

        MessageManager.Instance.BroadcastMessage(new CastDurationMessage(duration));

        Assert.Equal(castSpeed, rig.Animator.GetFloat("CastSpeed"), 4);
    }

    [Fact]
    public void A_disabled_rod_no_longer_hears_the_cast_duration()
    {
        var rig = new RodRig(_scene);
        rig.Control.Enabled = false;

        MessageManager.Instance.BroadcastMessage(new CastDurationMessage(1f));

        // A rod that still listened would have set 0.9 for a duration of 1, so 1 means the message
        // did not arrive.
        Assert.Equal(1f, rig.Animator.GetFloat("CastSpeed"));
    }

    /// <summary>
    /// The band runs from 0.3 to 0.7. Outside it the distance is divided by 0.3, and the reel
    /// factor is 1 minus half of that, never below 0.5. For 0.1: 0.2 / 0.3 = 0.6667, and 1 − 0.3333
    /// = 0.6667. The shake is a plain switch to 0.4 beyond 0.2 and 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 1f)]
    [InlineData(0.3f, 0f, 0f, 1f)]
    [InlineData(0.7f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0f, 0.1667f, 0.9167f)]
    [InlineData(0.2f, 0f, 0.3333f, 0.8333f)]   // on the border: no shake yet
    [InlineData(0.8f, 0f, 0.3333f, 0.8333f)]
    [InlineData(0.1f, 0.4f, 0.6667f, 0.6667f)]
    [InlineData(0.9f, 0.4f, 0.6667f, 0.6667f)]
    [InlineData(0f, 0.4f, 1f, 0.5f)]
    [InlineData(1f, 0.4f, 1f, 0.5f)]
    [InlineData(-0.5f, 0.4f, 2.6667f, 0.5f)]   // out of range below: the reel factor bottoms out at 0.5
    public void Line_tension_sets_the_shake_the_distance_from_the_band_and_the_reel_factor(
        float tension, float shake, float outOfBand, float reelFactor)
    {
        var rig = new RodRig(_scene);

        rig.Control.SetLineTension(tension);

        Assert.Equal(shake, rig.Control.LineTensionShakeIntensity, 4);
        Assert.Equal(outOfBand, rig.Control.LineTension, 3);
        Assert.Equal(reelFactor, rig.Control.LineTensionForReelSpeed, 3);
    }

    [Fact]
    public void The_reel_spins_by_the_tension_while_the_fish_is_reeled_and_at_its_pull_speed_while_pulled()
    {
        var rig = HookedRig();
        ShakeDraws(2);

        _scene.InFrame(() =>
        {
            rig.Control.SetLineTension(0.1f);
            rig.Control.UpdateInverseKinematic(true);
        }, Dt);
        // Tension 0.1 gives a reel factor of 0.6667. The speed goes in squared and times 1.6,
        // which makes about 0.711.
        Assert.Equal(0.6667f * 0.6667f * 1.6f, rig.ReelAnimator.GetFloat("ReelSpeed"), 3);

        _scene.InFrame(() =>
        {
            rig.Control.UpdateInverseKinematic(false);
            rig.Control.SetDefaultRodRotation();
        }, Dt);
        // The tension is still 0.1, but with the fish pulling it no longer counts: the pull speed
        // of 1.2 gives 1.2 × 1.2 × 1.6 = 2.304.
        Assert.Equal(1.2f * 1.2f * 1.6f, rig.ReelAnimator.GetFloat("ReelSpeed"), 3);
    }

    [Fact]
    public void The_shake_draws_from_the_shared_generator_without_ever_reseeding_it()
    {
        var rig = HookedRig();
        // Three different values, one of them negative, so that swapped axes or a lost sign would
        // show in the position.
        var random = ShakeDraws(30, 0.5f, -1f, 0.25f);
        _scene.EachFrame = () =>
        {
            rig.Control.SetLineTension(0.1f);
            rig.Control.UpdateInverseKinematic(false);
        };

        _scene.Step(Dt, 30);

        // The generator is shared by the whole runtime, so seeding it for the shake would also
        // change what everything else draws.
        Assert.Empty(random.Seeds);
        // Tension outside the border shakes by 0.4 × 0.005 along the drawn direction.
        var expected = rig.Control.StartPosition + new Vector3(0.5f, -1f, 0.25f) * 0.005f * 0.4f;
        // The offset is taken from StartPosition each frame and does not pile up: after 30 equal
        // draws it is still (0.001, −0.002, 0.0005).
        Assert.Equal(expected.X, rig.Control.Transform.Position.X, 5);
        Assert.Equal(expected.Y, rig.Control.Transform.Position.Y, 5);
        Assert.Equal(expected.Z, rig.Control.Transform.Position.Z, 5);
    }

    [Fact]
    public void Continuous_reeling_builds_the_pull_shake_after_0_7_seconds_and_releasing_resets_it()
    {
        var rig = HookedRig();
        ShakeDraws(120);
        rig.Control.IsReeling = true;
        var shakes = new List<float>();
        _scene.EachFrame = () =>
        {
            rig.Control.UpdateInverseKinematic(false);
            shakes.Add(rig.Control.PullDurationShakeIntensity);
        };

        // Stops just short of the 0.7 seconds, where the shake must still be exactly zero and the
        // rod must not have moved.
        _scene.StepSeconds(0.65f);
        Assert.All(shakes, shake => Assert.Equal(0f, shake));
        Assert.Equal(rig.Control.StartPosition, rig.Control.Transform.Position);

        _scene.StepSeconds(0.6f);
        // The two runs add up to 1.25 seconds, and PullTime counts all of them, not just the part
        // after the threshold.
        Assert.InRange(rig.Control.PullTime, 1.2f, 1.3f);
        Assert.InRange(shakes[^1], 0.15f, 0.3f);
        Assert.True(shakes.Zip(shakes.Skip(1)).All(pair => pair.Second >= pair.First));

        rig.Control.IsReeling = false;
        _scene.Step(Dt);
        // Letting go clears the time within one frame, while the shake is only asked to be smaller
        // than the frame before.
        Assert.Equal(0f, rig.Control.PullTime);
        Assert.True(shakes[^1] < shakes[^2]);
    }

    [Fact]
    public void Reeling_twitches_the_rod_up_and_raises_the_aim_weight()
    {
        var rig = HookedRig();
        ShakeDraws(200);
        rig.Control.IsReeling = true;
        _scene.EachFrame = () => rig.Control.UpdateInverseKinematic(false);

        _scene.StepSeconds(1.5f);
        // The twitch has eased to its full −25 degrees, and the aim weight below follows from its
        // size.
        Assert.Equal(-25f, rig.Control.PullTwitchAngle, 1);
        // 0.5 + |−25| / 25 × 0.5
        Assert.Equal(1f, rig.Control.CurrentAimWeight, 2);
        Assert.Equal(1f, rig.Aim.Weight, 2);
        Assert.Equal(rig.Fish.Position, rig.Aim.TargetPosition);

        rig.Control.IsReeling = false;
        _scene.StepSeconds(1.5f);
        Assert.Equal(0f, rig.Control.PullTwitchAngle, 1);
        // With the twitch back at 0 only the base weight of 0.5 is left.
        Assert.Equal(0.5f, rig.Control.CurrentAimWeight, 2);
    }

    [Fact]
    public void The_rod_leans_towards_the_fish_side_and_the_line_end_follows_the_fish()
    {
        var rig = HookedRig();
        ShakeDraws(120);
        // Set by hand, so the lean comes from this weight alone and not from where the fish is.
        rig.Control.LeftRightAngleWeight = 1f;
        _scene.EachFrame = () => rig.Control.UpdateInverseKinematic(false);

        _scene.StepSeconds(2f);

        // Curve value 12 at weight + 1 = 2, times 1.2, as roll on the default pose.
        var leaned = EngineMath.Euler(5f, -180f, 0f) * EngineMath.Euler(0f, 0f, 14.4f);
        // Compared by the angle between them, because a quaternion and its negative are the same
        // rotation and a check by components could fail.
        Assert.True(EngineMath.Angle(leaned, rig.Control.Transform.Rotation) < 0.1f);
        Assert.True(Vector3.Distance(rig.Fish.Position, rig.RopeTarget.Position) < 1e-3f);
    }

    [Fact]
    public void Outside_the_aimed_state_the_rod_neither_shakes_nor_reels_but_still_hands_its_weight_to_the_solver()
    {
        var rig = new RodRig(_scene);
        // No draws are lined up, as a rod that is not aimed has no shake to ask for.
        _scene.Runtime.Random = new ScriptedRandom();
        // A value the reel formulas would replace, so finding 7 again shows that nothing was
        // written.
        rig.ReelAnimator.SetFloat("ReelSpeed", 7f);

        _scene.InFrame(() => rig.Control.UpdateInverseKinematic(true), Dt);

        Assert.Equal(RodState.Animation, rig.Control.RodState);
        Assert.Equal(7f, rig.ReelAnimator.GetFloat("ReelSpeed"));
        // The solver is given the fish as its target even while the rod is left to its animator.
        Assert.Equal(rig.Fish.Position, rig.Aim.TargetPosition);
    }

    [Fact]
    public void A_cast_picks_a_random_yaw_the_rod_settles_on()
    {
        var rig = new RodRig(_scene);
        // The single draw is the yaw added to the default pose: −180 + 1.5 = −178.5, the angle
        // expected below.
        var random = new ScriptedRandom([1.5f]);
        _scene.Runtime.Random = random;

        rig.Control.PlayCast();
        _scene.EachFrame = rig.Control.UpdateAnimation;
        _scene.StepSeconds(3f);

        Assert.True(EngineMath.Angle(EngineMath.Euler(5f, -178.5f, 0f), rig.Control.Transform.Rotation) < 0.05f);
        Assert.True(rig.Animator.GetBool("StartCast"));
        Assert.True(rig.Animator.GetBool("IdleC"));
        Assert.False(rig.Animator.GetBool("UseShortCast"));
        Assert.True(rig.ReelAnimator.GetBool("Cast"));
        // The solver must have no say during a cast, or it would pull the rod away from its
        // animation.
        Assert.Equal(0f, rig.Aim.Weight, 3);
    }

    [Fact]
    public void The_catch_pose_settles_lower_and_nearer_than_the_start()
    {
        var rig = new RodRig(_scene);
        _scene.EachFrame = rig.Control.UpdateAnimationCatch;

        // The pose is eased in, so four seconds are played before comparing to three decimals.
        _scene.StepSeconds(4f);

        var offset = rig.Control.Transform.Position - rig.Control.StartPosition;
        Assert.Equal(0.06f, offset.X, 3);
        Assert.Equal(-0.15f, offset.Y, 3);
        Assert.Equal(-0.07f, offset.Z, 3);
    }

    /// <summary>
    /// None behaves like WindUp. Only WindDown leaves the rod to its animator at once; the others
    /// stay in Transition until the end of the animation is reported.
    /// </summary>
    [Theory]
    [InlineData(AnimationType.None, RodState.Transition, FishingRodParent.WIND_UP)]
    [InlineData(AnimationType.WindUp, RodState.Transition, FishingRodParent.WIND_UP)]
    [InlineData(AnimationType.WindDown, RodState.Animation, FishingRodParent.WIND_DOWN)]
    [InlineData(AnimationType.InstantWindDown, RodState.Transition, FishingRodParent.INSTANT_WIND_DOWN)]
    public void A_transition_shows_or_hides_the_rod_once(AnimationType type, RodState state, string trigger)
    {
        var rig = new RodRig(_scene);

        rig.Control.SetStateBasedOnAnimationType(type);
        Assert.Equal(state, rig.Control.RodState);
        Assert.True(rig.ParentAnimator.GetBool(trigger));

        // Cleared by hand, because a trigger still set from the first call would hide whether the
        // second call sets it again.
        rig.ParentAnimator.ResetTrigger(trigger);
        rig.Control.FishingRodShowOrHideAnimationEnded();
        // Asking for the same type again must neither restart the animation nor put the rod back
        // into Transition.
        rig.Control.SetStateBasedOnAnimationType(type);
        Assert.False(rig.ParentAnimator.GetBool(trigger));
        Assert.Equal(RodState.Animation, rig.Control.RodState);
    }

    [Fact]
    public void The_end_of_the_parent_show_or_hide_animation_hands_the_rod_back_to_its_animator()
    {
        var rig = new RodRig(_scene);
        rig.Control.SetStateBasedOnAnimationType(AnimationType.WindUp);

        // Goes in through the parent, as its animation event does, to check that the parent passes
        // the end on to the control.
        rig.Parent.FishingRodShowOrHideEndedAnimEvent();

        Assert.Equal(RodState.Animation, rig.Control.RodState);
    }

    [Fact]
    public void Hooking_aims_the_rod_and_ending_or_resetting_returns_it_to_the_pre_cast_pose()
    {
        var rig = HookedRig();
        Assert.Equal(RodState.IK, rig.Control.RodState);
        Assert.True(rig.Animator.GetBool("Hook"));
        Assert.True(rig.ReelAnimator.GetBool("FishingReel"));

        rig.Control.EndFishingSucess();
        Assert.Equal(RodState.Animation, rig.Control.RodState);
        Assert.True(rig.Animator.GetBool("EndFishingSucess"));
        Assert.False(rig.ReelAnimator.GetBool("FishingReel"));

        // Hangs the lure on the fish at its present place, so that the reset has a parent, a
        // position and a scale to put right.
        rig.Lure.SetParent(rig.Fish, worldPositionStays: true);
        rig.Control.ResetFishingRod();
        Assert.All(RodRig.RodBools, flag => Assert.False(rig.Animator.GetBool(flag)));
        Assert.Equal(0f, rig.Aim.Weight);
        Assert.Same(rig.LureHolder, rig.Lure.Parent);
        Assert.Equal(Vector3.Zero, rig.Lure.LocalPosition);
        Assert.Equal(Vector3.One, rig.Lure.LocalScale);
        // Clearing the flags is not enough: the animator must already be in the idle pose, with no
        // step in between to move it there.
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("PreCastIdle"));
    }

    [Fact]
    public void Reeling_before_the_bite_spins_the_reel_and_flips_the_reeling_pose()
    {
        var rig = new RodRig(_scene);

        rig.Control.SetReelSpeed(true);
        // The speed before the bite is 1.5, squared and times 1.6 like the other reel speeds: 3.6.
        Assert.Equal(1.5f * 1.5f * 1.6f, rig.ReelAnimator.GetFloat("ReelSpeed"), 4);
        Assert.True(rig.ReelAnimator.GetBool("FishingReel"));
        rig.Control.SetReelSpeed(false);
        Assert.Equal(0f, rig.ReelAnimator.GetFloat("ReelSpeed"));

        // This call flips the pose and takes no value, so calls must come in pairs to end where
        // they began.
        rig.Control.ReelForControlC();
        Assert.True(rig.Animator.GetBool("ReelC"));
        rig.Control.ReelForControlC();
        Assert.False(rig.Animator.GetBool("ReelC"));
    }

    [Fact]
    public void Before_the_hook_the_line_end_follows_the_lure()
    {
        var rig = new RodRig(_scene);
        // Moved away from its holder, so that a line end staying at the rod or going to the fish
        // would be noticed.
        rig.Lure.Position = new Vector3(1f, 0f, 8f);

        _scene.Step(Dt, 2);

        Assert.True(Vector3.Distance(rig.Lure.Position, rig.RopeTarget.Position) < 1e-4f);
    }

    [Fact]
    public void The_cast_animation_lights_the_lure_trail_and_drops_the_lure_in_the_water_with_the_rod_sounds()
    {
        var audio = _scene.Runtime.Audio;
        // Each sound is registered under its own name, so that IsPlaying can tell them apart.
        foreach (var sound in new[] { SoundEffect.Cast, SoundEffect.LureHitWater, SoundEffect.HookOut })
        {
            audio.RegisterSound(new Tidecall.Engine.Audio.SoundItem(sound, sound, "Sound"));
        }
        AudioManager.Attach(audio, _scene.Runtime.Haptics);
        var rig = new RodRig(_scene);
        // A draw of 0 adds no yaw to the cast.
        _scene.Runtime.Random = new ScriptedRandom([0f]);
        Assert.False(rig.Trail.Emitting);

        rig.Control.PlayCast();
        // This sound belongs to PlayCast itself and is there before any animation event has run.
        Assert.True(audio.IsPlaying(SoundEffect.Cast));
        // Puts the animator straight into the cast clip, whose events then come in order: the
        // trail is lit by 0.3 seconds and the lure is let go by 0.6.
        rig.Animator.Play("Cast");
        _scene.StepSeconds(0.3f);
        Assert.True(rig.Trail.Emitting);
        Assert.Same(rig.LureHolder, rig.Lure.Parent);

        _scene.StepSeconds(0.3f);
        // No parent means the lure lies free in the scene and no longer moves with the rod.
        Assert.Null(rig.Lure.Parent);
        Assert.True(audio.IsPlaying(SoundEffect.LureHitWater));

        // Before the bite the lure runs along +z at its configured 4 units a second.
        var before = rig.Lure.Position;
        _scene.InFrame(rig.LureControl.Move, 0.5f);
        Assert.Equal(before + new Vector3(0f, 0f, 2f), rig.Lure.Position);

        _scene.InFrame(rig.Control.Hook, 1f / 60f);
        Assert.True(audio.IsPlaying(SoundEffect.HookOut));
    }

    [Fact]
    public void Effects_play_where_the_line_meets_the_water_where_the_lure_lands_and_on_the_swing_point()
    {
        foreach (var effect in new[] { "FX_HookOut", "FX_Landing", "FX_Swing" })
        {
            // Each effect is an empty object named after its key, so the spawned ones can be found
            // by name.
            _scene.Runtime.Content.Register(effect, () => new Tidecall.Engine.GameObject(effect));
        }
        var rig = new RodRig(_scene);
        rig.Control.HookOutEffect = "FX_HookOut";
        rig.Control.HookLandingEffect = "FX_Landing";
        rig.Control.SwingParticleName = "FX_Swing";
        _scene.Runtime.Random = new ScriptedRandom([0f]);
        rig.Lure.Position = new Vector3(0.5f, 1f, 3f);

        rig.Control.PlayCast();
        rig.Animator.Play("Cast");
        _scene.StepSeconds(0.6f);
        // The swing effect is a child of its spawn point and moves with it, while the other two
        // are looked up at the root of the scene.
        var swing = rig.SwingSpawn.Children.Single(child => child.Name == "FX_Swing");
        Assert.Equal(Vector3.Zero, swing.LocalPosition);
        Assert.Equal(Vector3.One, swing.LocalScale);
        var landing = Spawned("FX_Landing");
        // The effect takes x and z from the lure but lies at height 0, whatever the lure's own
        // height is.
        Assert.Equal(new Vector3(rig.Lure.Position.X, 0f, rig.Lure.Position.Z), landing.Position);

        // Read before the hook, because from then on the line end follows the fish and the line
        // would meet the water elsewhere.
        var waterPoint = rig.Line.IntersectionPoint();
        _scene.InFrame(rig.Control.Hook, Dt);
        Assert.Equal(waterPoint, Spawned("FX_HookOut").Position);
    }

    [Fact]
    public void An_effect_missing_from_content_is_logged_and_the_hook_goes_on()
    {
        var errors = new List<string>();
        _scene.Runtime.Log.LineLogged += entry =>
        {
            if (entry.Level >= Tidecall.Engine.LogLevel.Error)
            {
                errors.Add(entry.Message);
            }
        };
        var rig = new RodRig(_scene);
        rig.Control.HookOutEffect = "FX_Nowhere";

        _scene.InFrame(rig.Control.Hook, Dt);

        // The missing effect costs only a log line: the rod must still reach its aimed state, or
        // the fish could not be played.
        Assert.Equal(RodState.IK, rig.Control.RodState);
        Assert.Contains(errors, line => line.Contains("FX_Nowhere"));
    }

    /// <summary>
    /// Looks only at the root of the active scene. Single throws when there is none or more than
    /// one, so the lookup also checks that the effect was spawned exactly once.
    /// </summary>
    private Tidecall.Engine.Transform Spawned(string name) =>
        _scene.Runtime.Scenes.ActiveScene!.RootObjects.Single(root => root.Name == name).Transform;

    [Fact]
    public void The_landing_slows_the_game_down_and_brings_it_back_to_full_speed()
    {
        var rig = new RodRig(_scene);
        var messages = new List<string>();
        MessageManager.Instance.RegisterListener(() => messages.Add("started"), GameplayMessages.SlowMotionStarted);
        MessageManager.Instance.RegisterListener(() => messages.Add("ended"), GameplayMessages.SlowMotionEnded);
        rig.Control.SlowMotionOn = true;
        rig.Animator.Play("Landing");
        float lowest = 1f;

        // At most 600 frames, about 10 seconds, so a message that never comes fails the check
        // below instead of hanging the run.
        for (int frame = 0; frame < 600 && messages.Count < 2; frame++)
        {
            _scene.Step(Dt);
            lowest = MathF.Min(lowest, _scene.Runtime.Time.TimeScale);
        }
        // The end message comes before the time scale is back at 1, so the climb gets time to
        // finish.
        _scene.StepSeconds(2f);

        Assert.Equal(new[] { "started", "ended" }, messages);
        // Compared exactly: the slow-down has to land on 0.25 and neither stop short nor go below
        // it.
        Assert.Equal(0.25f, lowest);
        Assert.Equal(1f, _scene.Runtime.Time.TimeScale);
        // The request holds for one landing only; the next one has to ask again.
        Assert.False(rig.Control.SlowMotionOn);
    }

    [Fact]
    public void A_slow_motion_end_during_the_slow_down_wins_without_a_tug_of_war()
    {
        // The off event comes a tenth of a second after the on event, long before the slow-down reaches 0.25.
        var rig = new RodRig(_scene, new FishingRodSettings { SlowMotionTimeScaleSpeed = 0.25f, TimeScaleLerpSpeed = 0.5f },
            slowMotionOn: 0.1f, slowMotionOff: 0.2f);
        bool ended = false;
        MessageManager.Instance.RegisterListener(() => ended = true, GameplayMessages.SlowMotionEnded);
        rig.Control.SlowMotionOn = true;
        rig.Animator.Play("Landing");
        while (!ended)
        {
            _scene.Step(Dt);
        }
        // Sampling begins only after the end message, since the scale may still fall until then.
        var scales = new List<float>();

        for (int frame = 0; frame < 300; frame++)
        {
            _scene.Step(Dt);
            scales.Add(_scene.Runtime.Time.TimeScale);
        }

        // If the slow-down went on beside the speed-up, the two would pull the scale both ways and
        // some frame would be lower than the one before.
        Assert.True(scales.Zip(scales.Skip(1)).All(pair => pair.Second >= pair.First), "the time scale went down again");
        Assert.Equal(1f, scales[^1]);
        Assert.False(rig.Control.SlowMotionOn);
    }

    [Fact]
    public void Slow_motion_events_do_nothing_unless_the_landing_asked_for_slow_motion()
    {
        var rig = new RodRig(_scene);
        bool started = false;
        MessageManager.Instance.RegisterListener(() => started = true, GameplayMessages.SlowMotionStarted);
        // The same clip and events as above, but SlowMotionOn is left unset, so the events alone
        // must not touch the time scale.
        rig.Animator.Play("Landing");

        _scene.StepSeconds(2f);

        Assert.False(started);
        Assert.Equal(1f, _scene.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_rod_removed_in_slow_motion_gives_the_game_its_full_speed_back()
    {
        var rig = new RodRig(_scene);
        rig.Control.SlowMotionOn = true;
        rig.Animator.Play("Landing");
        _scene.StepSeconds(0.3f);
        // Makes sure slow motion is really running, as otherwise the full speed found at the end
        // would prove nothing.
        Assert.True(_scene.Runtime.Time.TimeScale < 1f);

        // The time scale belongs to the whole runtime and outlives the rod, so the rod has to give
        // it back when it goes.
        rig.Control.GameObject.Destroy();
        _scene.Step(Dt, 2);

        Assert.Equal(1f, _scene.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Without_scene_settings_the_rig_reads_its_tuning_from_content()
    {
        var problems = new List<string>();
        _scene.Runtime.Log.LineLogged += entry =>
        {
            // Warnings count as well as errors, so a tuning asset that could not be read and was
            // only warned about would fail the test.
            if (entry.Level >= Tidecall.Engine.LogLevel.Warning)
            {
                problems.Add(entry.Message);
            }
        };
        // Built by hand rather than with RodRig, so that no settings are handed over and each
        // component has to fetch its own.
        var rod = _scene.Scene.CreateObject("Rod");
        var reel = rod.AddComponent<ReelControl>();
        var lure = rod.CreateChild("Lure").AddComponent<FishingRodLureControl>();
        var control = rod.AddComponent<FishingRodControl>();
        control.ReelControl = reel;
        control.LureControlSC = lure;
        var area = rod.AddComponent<FishingArea>();

        // One step is enough: the tuning must be in place after the first frame.
        _scene.Step(Dt);

        Assert.Empty(problems);
        Assert.Equal(0.25f, control.SlowMotionTimeScaleSpeed);
        Assert.Equal(3f, control.TimeScaleLerpSpeed);
        // The same point of the curve that gives the lean of 12 × 1.2 = 14.4 degrees in the lean
        // test.
        Assert.Equal(12f, control.LeftRightAngle!.Evaluate(2f));
        Assert.Equal(1.2f, reel.ReelPullSpeed);
        Assert.Equal(4f, lure.FastSpeed);
        Assert.Equal(0.35f, area.SmoothVelocity);
    }
}
