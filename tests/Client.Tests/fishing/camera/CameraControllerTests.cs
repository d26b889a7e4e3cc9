/*
 * Drives CameraController frame by frame on a small rig and reads the result off transforms, field
 * of view, animators and messages. Most tests call BuildRig first, which fills the shared fields,
 * configures the controller and runs one frame so that it has started. Hook then plays the hook
 * movement, which must end before following changes the camera's pitch, and Follow runs the
 * per-frame following. Tests that need other settings or a gyroscope in place before the first
 * frame build their own rig.
 */
using System.Numerics;
using Fishing;
using Gameplay.Domain.Model;
using InGameMessages;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Mathematics;
using EngineCamera = Tidecall.Engine.Rendering.Camera;

namespace Tidecall.Client.Tests.Fishing;

public sealed class CameraControllerTests : IDisposable
{
    /// <summary>
    /// One frame at 60 a second. A blend speed of 6 therefore closes 6 / 60 = 0.1 of the remaining
    /// gap per frame, which the zoom tests rely on.
    /// </summary>
    private const float Dt = 1f / 60f;
    private const float StartFov = 60f;

    /// <summary>
    /// Created before the scene, so that listeners and messages in a test use this bus and counts
    /// do not mix between tests.
    /// </summary>
    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();
    private readonly FishingScene _scene = new();
    /// <summary>
    /// This and the fields below stay null until BuildRig runs; tests that build their own rig must
    /// not use them.
    /// </summary>
    private CameraController _controller = null!;
    private EngineCamera _camera = null!;
    private Animator _rootAnimator = null!;
    private Animator _cameraAnimator = null!;
    private Transform _parent = null!;
    private Transform _fish = null!;

    /// <summary>
    /// Reverse order of creation: the scene is torn down while the isolated bus is still in place.
    /// </summary>
    public void Dispose()
    {
        _scene.Dispose();
        _bus.Dispose();
    }

    /// <summary>Settings that make each behaviour easy to read off: instant blends unless a test slows one down.</summary>
    private static FishingCameraSettings Settings(
        float rotationSpeed = 1000f, float hookSpeedUp = 10000f, float offsetRotationX = 0f, float fovZoomInSpeed = 6f,
        float pivotSpeed = 1000f, float shakeDuration = 0.5f) => new()
    {
        GyroRotateSpeed = 2f,
        GyroClampOffset = 5f,
        CameraTargetOffsetRotationX = offsetRotationX,
        CameraTargetOffsetRotationXSpeedUpFactor = 4f,
        RotationSpeed = rotationSpeed,
        RotationBackSpeed = 2f,
        MoveBackRotateSpeed = 20f,
        OffsetForClamp = 10f,
        MinDistance = 5f,
        MaxDistance = 25f,
        MinHeight = 20f,
        MaxHeight = 8f,
        FovOffset = 10f,
        FovInsideReelToHook = 50f,
        FovSpeedInReelToHook = 6f,
        FovZoomInSpeed = fovZoomInSpeed,
        FovZoomOutSpeed = 6f,
        FovFocusSpeed = 6f,
        ShakeDuration = shakeDuration,
        Magnitude = 0.2f,
        LeftOffsetToStartRotateCameraPivot = 3f,
        RightOffsetToStartRotateCameraPivot = 2f,
        CameraPivotRotationSpeed = pivotSpeed,
        CameraPivotrotationMultiplier = 2f,
        CameraMoveParentClampX = new Vector2(10f, 15f),
        CameraMoveParentClampY = new Vector2(4f, 6f),
        HookSpeedUp = hookSpeedUp,
        HookAngleX = 2f,
        DistFishAndCamera = 3f,
        ShakeCameraCurve = AnimationCurve.Constant(0f, 1f, 1f),
        FocusCamera = AnimationCurve.Linear(0f, 20f, 2f, 40f),
        CameraOffsetCurve = AnimationCurve.Constant(0f, 2f, 0f),
        LocalPositionZFocus = AnimationCurve.Linear(0f, 0f, 2f, -1f),
    };

    /// <summary>Root (pivot, transition animator) > parent (finger look) > camera (own animator), looking along +z.</summary>
    private void BuildRig(FishingCameraSettings settings)
    {
        var root = _scene.Scene.CreateObject("CameraRig");
        _rootAnimator = root.AddComponent<Animator>();
        // The controller sets triggers by these names, so they must exist on the animator before a
        // transition is asked for.
        foreach (var trigger in new[] { "None", "WindUp", "WindDown", "InstantWindDown" })
        {
            _rootAnimator.AddParameter(trigger, AnimatorParameterType.Trigger);
        }
        // Starts disabled so that a test can tell whether a transition switched it on.
        _rootAnimator.Enabled = false;
        var parent = root.CreateChild("CameraParent");
        // The 10 degrees of pitch are the start angle that the finger look adds to and returns to.
        parent.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        _parent = parent.Transform;
        var cameraObject = parent.CreateChild("Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        _camera = cameraObject.AddComponent<EngineCamera>();
        _camera.FieldOfView = StartFov;
        _cameraAnimator = cameraObject.AddComponent<Animator>();
        _cameraAnimator.AddParameter("Cast", AnimatorParameterType.Trigger);
        _controller = root.AddComponent<CameraController>();
        // The settings go in before the first frame; the test without this call shows that the
        // controller otherwise takes its tuning from content.
        _controller.Configure(settings);
        _fish = _scene.Scene.CreateObject("Fish").Transform;
        // Depth 15 is the middle of the 5 to 25 range, so plain following gives a pitch of 14.
        _fish.Position = new Vector3(0f, 0f, 15f);
        _controller.SetFish(_fish);
        // The first frame lets the controller start; without it the tests would act on a
        // controller that has not been set up.
        _scene.Step(Dt);
    }

    /// <summary>
    /// Plays the hook movement to its end. At the default 10000 degrees a second the 2 degrees up
    /// and back fit easily in the five extra frames, after which FollowFish may steer the camera.
    /// </summary>
    private void Hook()
    {
        _scene.InFrame(_controller.CameraHook, Dt);
        _scene.Step(Dt, 5);
    }

    /// <summary>
    /// Runs FollowFish in each of the given frames, then clears the hook-up so that later steps
    /// leave the camera alone.
    /// </summary>
    private void Follow(int frames)
    {
        _scene.EachFrame = _controller.FollowFish;
        _scene.Step(Dt, frames);
        _scene.EachFrame = null;
    }

    /// <summary>
    /// Maps an angle to the range around zero, so 350 reads as -10 and can be compared by sign and
    /// size.
    /// </summary>
    private static float Signed(float degrees) => EngineMath.DeltaAngle(0f, degrees);

    [Fact]
    public void Start_sets_the_clip_planes_and_turns_the_camera_animator_off()
    {
        BuildRig(Settings());

        // BuildRig sets neither the clip planes nor the animator's enabled state, so these values
        // do not come from the rig.
        Assert.Equal(0.1f, _camera.NearClipPlane);
        Assert.Equal(300f, _camera.FarClipPlane);
        Assert.False(_cameraAnimator.Enabled);
    }

    /// <summary>
    /// Pitch goes from 20 at depth 5 to 8 at depth 25, or 0.6 degrees per unit. Depth 15 gives 20 -
    /// 10 × 0.6 = 14; depth 0 is 5 units from the near end and gives 20 - 5 × 0.6 = 17.
    /// </summary>
    [Theory]
    [InlineData(5f, 20f)]     // nearest end of the depth range
    [InlineData(25f, 8f)]     // farthest end
    [InlineData(15f, 14f)]    // half way
    [InlineData(40f, 8f)]     // beyond the far end the pitch stays at the far value
    [InlineData(0f, 17f)]     // nearer than the near end counts by its distance from it: a quarter of the range
    public void Following_maps_the_fish_depth_to_the_camera_pitch(float fishZ, float pitch)
    {
        BuildRig(Settings());
        // Without a finished hook movement the pitch would not follow, and each case would read
        // the resting angle.
        Hook();
        _fish.Position = new Vector3(0f, 0f, fishZ);

        Follow(1);

        Assert.Equal(pitch, Signed(_camera.Transform.LocalEulerAngles.X), 2);
    }

    [Fact]
    public void The_camera_does_not_follow_the_fish_until_the_first_hook_movement_has_ended()
    {
        BuildRig(Settings(hookSpeedUp: 60f));
        float before = _camera.Transform.LocalEulerAngles.X;

        // No hook has been played yet, so three frames of following must leave the pitch as it
        // was.
        Follow(3);
        Assert.Equal(before, _camera.Transform.LocalEulerAngles.X, 3);

        // Hooking from pitch 0 to 2 and back at 60 degrees a second takes a few frames; meanwhile nothing follows.
        _scene.InFrame(_controller.CameraHook, Dt);
        // At 60 degrees a second the hook moves 1 degree a frame, so it is still under way here. A
        // pitch near 14 would mean that following had cut in early.
        Follow(1);
        Assert.InRange(Signed(_camera.Transform.LocalEulerAngles.X), 0.5f, 2f);

        // Ten frames outlast the roughly four that the movement needs, so the next follow takes
        // effect.
        _scene.Step(Dt, 10);
        Follow(1);
        Assert.Equal(14f, Signed(_camera.Transform.LocalEulerAngles.X), 2);
    }

    [Fact]
    public void The_hook_offset_lifts_the_pitch_and_wears_off()
    {
        BuildRig(Settings(offsetRotationX: 6f));
        Hook();

        Follow(1);
        // The offset of 6 is subtracted from the plain pitch of 14, giving about 8. It already
        // starts to fade in this frame, hence the comparison in whole degrees below.
        float lifted = Signed(_camera.Transform.LocalEulerAngles.X);
        // Two seconds at a fade factor of 4 bring the offset close enough to zero for a
        // two-decimal match.
        Follow(120);
        float settled = Signed(_camera.Transform.LocalEulerAngles.X);

        Assert.Equal(14f - 6f, lifted, 0);
        Assert.Equal(14f, settled, 2);
    }

    [Theory]
    [InlineData(-3f)]   // fish left of straight ahead: yaw about 350 must turn left
    [InlineData(3f)]
    public void Following_turns_the_yaw_the_short_way_and_at_most_the_clamp_per_step(float fishX)
    {
        BuildRig(Settings());
        Hook();
        // The fish is about 7 degrees off to the side, which on the left is a yaw near 353.
        // Blending the raw numbers from 0 to 353 would swing the camera right, and the sign check
        // catches that.
        _fish.Position = new Vector3(fishX, 0f, 25f);

        Follow(1);
        float yaw = Signed(_camera.Transform.LocalEulerAngles.Y);

        Assert.Equal(MathF.Sign(fishX), MathF.Sign(yaw));
        // The upper bound is OffsetForClamp, 10 degrees, plus a little for rounding; the lower one
        // proves that the camera turned at all.
        Assert.InRange(MathF.Abs(yaw), 0.1f, 10f + 1e-3f);
    }

    /// <summary>
    /// Roll is the fish's x times the multiplier 2, so 3 gives 6 and -2 gives -4. Between the
    /// offsets the target is level, and both limits themselves count as reached.
    /// </summary>
    [Theory]
    [InlineData(3f, 6f)]      // exactly at the left offset: tilts
    [InlineData(2.9f, 0f)]    // just inside: no tilt
    [InlineData(-2f, -4f)]    // exactly at the right offset (x = -2): tilts
    [InlineData(-1.9f, 0f)]
    [InlineData(0f, 0f)]
    public void The_pivot_tilts_once_the_fish_reaches_an_offset(float fishX, float roll)
    {
        BuildRig(Settings());
        _fish.Position = new Vector3(fishX, 0f, 15f);

        // No hook is played first: the pivot tilts even while the camera's own following is held
        // back. The pivot speed of 1000 gets it to its target in this one frame.
        Follow(1);

        Assert.Equal(roll, Signed(_controller.Transform.LocalEulerAngles.Z), 3);
    }

    [Fact]
    public void A_fish_back_between_the_offsets_lets_the_pivot_return_towards_level()
    {
        BuildRig(Settings(pivotSpeed: 3f));
        // x = 5 asks for a roll of 5 × 2 = 10. At the slow speed of 3 a second of frames comes
        // close without quite arriving.
        _fish.Position = new Vector3(5f, 0f, 15f);
        Follow(60);
        float tilted = Signed(_controller.Transform.LocalEulerAngles.Z);

        _fish.Position = new Vector3(1f, 0f, 15f);
        Follow(10);
        float returning = Signed(_controller.Transform.LocalEulerAngles.Z);
        Follow(200);

        Assert.InRange(tilted, 8f, 10f);
        // The lower bound rules out a snap to level, the upper one a pivot that stays tilted.
        Assert.InRange(returning, 0.01f, tilted - 0.5f);
        Assert.Equal(0f, Signed(_controller.Transform.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void Leaving_and_entering_the_combo_range_within_a_frame_restarts_the_zoom_from_the_current_view()
    {
        BuildRig(Settings());
        _scene.InFrame(() => _controller.CameraFovChanged(true), Dt);
        _scene.Step(Dt, 10);
        float current = _camera.FieldOfView;
        // The zoom heads for 60 - FovOffset = 50 and must still be on its way, otherwise a restart
        // from the current view could not be told from a restart at either end.
        Assert.InRange(current, 50.5f, 59.5f);

        // Both calls fall in one frame, so the outward zoom must be dropped before it moves the
        // view.
        _scene.InFrame(() =>
        {
            _controller.CameraFovChanged(false);
            _controller.CameraFovChanged(true);
        }, Dt);
        // A zoom starts on the frame after it was asked for, even without a delay.
        Assert.Equal(current, _camera.FieldOfView);
        _scene.Step(Dt);
        // One frame closes a tenth of the gap that was left, measured from the current view and
        // not from 60.
        Assert.Equal(current + (50f - current) * 0.1f, _camera.FieldOfView, 3);

        _scene.StepSeconds(3f);
        // Compared without a tolerance: the zoom has to land on its target, not just approach it.
        Assert.Equal(50f, _camera.FieldOfView);
    }

    [Fact]
    public void The_bite_zoom_starts_at_once_and_ends_exactly_on_its_view()
    {
        BuildRig(Settings());

        _scene.InFrame(() => _controller.CameraFovChangedWhenReelToHook(true), Dt);
        // The first step happens in the very frame of the call, unlike the combo zoom: 60 + (50 -
        // 60) × 0.1 = 59.
        Assert.Equal(StartFov + (50f - StartFov) * 0.1f, _camera.FieldOfView, 3);

        _scene.StepSeconds(2f);
        Assert.Equal(50f, _camera.FieldOfView);
    }

    [Fact]
    public void Releasing_the_reel_in_the_bite_stops_the_zoom_where_it_is()
    {
        BuildRig(Settings());
        _scene.InFrame(() => _controller.CameraFovChangedWhenReelToHook(true), Dt);
        _scene.Step(Dt, 3);

        _scene.InFrame(() => _controller.CameraFovChangedWhenReelToHook(false), Dt);
        float stopped = _camera.FieldOfView;
        // A second of idle frames gives a zoom that was not stopped time to show itself.
        _scene.StepSeconds(1f);

        Assert.Equal(stopped, _camera.FieldOfView);
        // Strictly between 60 and 50, so the zoom was neither undone nor allowed to finish.
        Assert.InRange(stopped, 50.5f, 59.5f);
    }

    [Fact]
    public void Focus_waits_a_second_then_frames_the_fish_by_its_scale()
    {
        BuildRig(Settings());
        _fish.LocalScale = new Vector3(1f, 1f, 1f);
        _scene.InFrame(_controller.FocusFov, Dt);

        // With the frame of the call this is 55 frames, just short of the one-second wait.
        _scene.StepSeconds(0.9f);
        Assert.Equal(StartFov, _camera.FieldOfView);

        _scene.StepSeconds(2f);
        // Both curves are read at the fish's scale of 1, half way along their 0 to 2 span: 20 to
        // 40 gives 30, and 0 to -1 gives -0.5.
        Assert.Equal(30f, _camera.FieldOfView);
        Assert.Equal(-0.5f, _camera.Transform.LocalPosition.Z);
    }

    [Fact]
    public void Reset_returns_to_the_wide_view_and_the_resting_depth()
    {
        BuildRig(Settings());
        _scene.InFrame(_controller.FocusFov, Dt);
        // The focus must have changed both the view and the depth first, otherwise the reset would
        // have nothing to undo.
        _scene.StepSeconds(3f);

        _scene.InFrame(_controller.ResetFOV, Dt);
        _scene.StepSeconds(3f);

        Assert.Equal(StartFov, _camera.FieldOfView);
        // The rig puts the camera at local z 0, so -0.18 is a resting depth of the controller's
        // own, not the restored start position.
        Assert.Equal(-0.18f, _camera.Transform.LocalPosition.Z);
    }

    [Fact]
    public void The_landed_fish_is_reported_in_focus_once_per_hook()
    {
        BuildRig(Settings());
        int inFocus = 0;
        MessageManager.Instance.RegisterListener(() => inFocus++, GameplayMessages.FishInCameraFocus);
        // The focus distance is 3, so 2 units ahead is inside it and 10 units is outside.
        var near = _camera.Transform.Position + new Vector3(0f, 0f, 2f);
        var far = _camera.Transform.Position + new Vector3(0f, 0f, 10f);
        _scene.EachFrame = _controller.CatchFish;

        // The fish enters the range several times and also stays in it for two frames; only the
        // first entry may be reported.
        foreach (var position in new[] { far, near, far, near, near, far, near })
        {
            _fish.Position = position;
            _scene.Step(Dt);
        }
        Assert.Equal(1, inFocus);

        _scene.EachFrame = null;
        // A new hook arms the report again; the three near frames that follow add one to the
        // count, not three.
        Hook();
        _scene.EachFrame = _controller.CatchFish;
        _fish.Position = near;
        _scene.Step(Dt, 3);
        Assert.Equal(2, inFocus);
    }

    [Fact]
    public void The_hanging_fish_is_turned_to_without_a_focus_report()
    {
        BuildRig(Settings());
        int inFocus = 0;
        MessageManager.Instance.RegisterListener(() => inFocus++, GameplayMessages.FishInCameraFocus);
        // About 1.4 units away, well inside the focus distance, so CatchFish would report here;
        // the hanging variant must only turn the camera.
        _fish.Position = _camera.Transform.Position + new Vector3(1f, 0f, 1f);
        var before = _camera.Transform.Rotation;

        _scene.EachFrame = _controller.CatchFishHanging;
        _scene.Step(Dt, 5);

        Assert.Equal(0, inFocus);
        Assert.True(EngineMath.Angle(before, _camera.Transform.Rotation) > 1f);
    }

    [Fact]
    public void Stopping_the_timed_sequences_leaves_the_hook_and_the_shake_running()
    {
        // At 20 degrees a second the hook needs about 12 frames for 2 degrees up and back, and the
        // shake lasts 18. Both are still running when the checks after three more frames are made.
        BuildRig(Settings(hookSpeedUp: 20f, shakeDuration: 0.3f));
        var rest = _camera.Transform.LocalPosition;
        _scene.InFrame(() =>
        {
            _controller.CameraShake();
            _controller.CameraHook();
            _controller.CameraFovChanged(true);
            // Called last in the same frame, so the zoom is cancelled before its first step while
            // the two movements carry on.
            _controller.StopZoomSequences();
        }, Dt);

        _scene.Step(Dt, 3);
        // The shake curve is constantly 1, so the offset equals the full magnitude of 0.2.
        Assert.Equal(rest.Y + 0.2f, _camera.Transform.LocalPosition.Y, 4);
        Assert.Equal(StartFov, _camera.FieldOfView);
        Assert.InRange(Signed(_camera.Transform.LocalEulerAngles.X), 0.1f, 2f);

        _scene.StepSeconds(1f);
        Assert.Equal(rest, _camera.Transform.LocalPosition);
        // Following works again only if the hook movement reached its end, so a pitch of 14 shows
        // that it was not cut off.
        Follow(1);
        Assert.Equal(14f, Signed(_camera.Transform.LocalEulerAngles.X), 2);
    }

    [Fact]
    public void A_repeated_transition_is_played_once_and_the_first_none_not_at_all()
    {
        BuildRig(Settings());

        // None counts as the current state from the start, so asking for it is a repeat and leaves
        // the animator off.
        _controller.SetStateBasedOnAnimationType(AnimationType.None);
        Assert.False(_rootAnimator.Enabled);

        _controller.SetStateBasedOnAnimationType(AnimationType.WindDown);
        Assert.True(_rootAnimator.Enabled);
        Assert.True(_rootAnimator.GetBool("WindDown"));
        // Cleared by hand, because no frame runs here to consume it; if the repeated call set the
        // trigger again, the next check would see it.
        _rootAnimator.ResetTrigger("WindDown");

        _controller.SetStateBasedOnAnimationType(AnimationType.WindDown);
        Assert.False(_rootAnimator.GetBool("WindDown"));

        _controller.SetStateBasedOnAnimationType(AnimationType.WindUp);
        Assert.True(_rootAnimator.GetBool("WindUp"));
        Assert.False(_rootAnimator.GetBool("WindDown"));
    }

    [Fact]
    public void Handing_over_to_the_bite_stops_the_root_animator_at_once_and_the_camera_animator_after_700_ms()
    {
        BuildRig(Settings());
        // BuildRig leaves this animator off, so it is switched on to make the hand-over visible.
        _rootAnimator.Enabled = true;
        _controller.CameraCastAnimation();
        Assert.True(_cameraAnimator.Enabled);
        Assert.True(_cameraAnimator.GetBool("Cast"));

        _scene.InFrame(_controller.ReelToHook, Dt);
        Assert.False(_rootAnimator.Enabled);

        // With the frame of the hand-over about 0.62 s have passed, short of 0.7; the two steps
        // after that bring it to about 0.82.
        _scene.Step(0.1f, 6);
        Assert.True(_cameraAnimator.Enabled);
        _scene.Step(0.1f, 2);
        Assert.False(_cameraAnimator.Enabled);
    }

    [Fact]
    public void The_finger_look_turns_within_its_clamp_and_eases_back_on_release()
    {
        BuildRig(Settings(rotationSpeed: 1000f));
        _scene.EachFrame = _controller.Idle;
        var start = new Vector2(600f, 400f);
        _scene.Host.PointerDown(start);
        // The press gets a frame of its own, so that the next frame sees a move away from a known
        // start.
        _scene.Step(Dt);

        // 1000 pixels right is 35 degrees of yaw, clamped to the 15 allowed; 100 pixels up is 3.5 degrees of pitch.
        _scene.Host.PointerMove(start + new Vector2(1000f, -100f));
        _scene.Step(Dt);
        Assert.Equal(15f, Signed(_parent.LocalEulerAngles.Y), 2);
        // Screen y grows downwards, so -100 is an upward drag; its 3.5 degrees add to the parent's
        // start pitch of 10.
        Assert.Equal(13.5f, Signed(_parent.LocalEulerAngles.X), 2);

        _scene.Host.PointerUp(start + new Vector2(1000f, -100f));
        // Easing back runs at the slower RotationBackSpeed of 2, hence the long wait. The target
        // is the start angles, so pitch returns to 10 and not to 0.
        _scene.StepSeconds(8f);
        _scene.EachFrame = null;
        Assert.Equal(0f, Signed(_parent.LocalEulerAngles.Y), 2);
        Assert.Equal(10f, Signed(_parent.LocalEulerAngles.X), 2);
    }

    [Fact]
    public void Without_scene_settings_the_tuning_comes_from_content()
    {
        var errors = new List<string>();
        // Subscribed before the controller exists, so that a missing or unreadable asset reported
        // while it starts fails the test.
        _scene.Runtime.Log.LineLogged += entry =>
        {
            if (entry.Level >= LogLevel.Warning)
            {
                errors.Add(entry.Message);
            }
        };
        var root = _scene.Scene.CreateObject("CameraRig");
        // This rig has no animators, no fish and no Configure call; the controller has to start
        // without a warning all the same.
        var camera = root.CreateChild("CameraParent").CreateChild("Camera").AddComponent<EngineCamera>();
        camera.FieldOfView = 60f;
        var controller = root.AddComponent<CameraController>();
        _scene.Step(Dt);

        _scene.InFrame(() => controller.CameraFovChanged(true), Dt);
        _scene.StepSeconds(5f);
        // The finger look's clamp: 20 degrees of yaw to the right at most.
        _scene.EachFrame = controller.Idle;
        _scene.Host.PointerDown(new Vector2(100f, 300f));
        _scene.Step(Dt);
        _scene.Host.PointerMove(new Vector2(1100f, 300f));
        _scene.StepSeconds(4f);

        Assert.Empty(errors);
        // 52 is 8 below the starting view, where the settings built in this class would give 50,
        // so the value comes from content.
        Assert.Equal(52f, camera.FieldOfView);
        Assert.Equal(20f, Signed(camera.Transform.Parent!.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void The_device_tilt_turns_the_parent_within_its_clamp_of_the_start_angles()
    {
        var gyroscope = new TiltingGyroscope();
        var root = _scene.Scene.CreateObject("CameraRig");
        var parent = root.CreateChild("CameraParent").Transform;
        parent.GameObject.CreateChild("Camera").AddComponent<EngineCamera>();
        var controller = root.AddComponent<CameraController>();
        // Set before the first frame, which BuildRig would already have run; this is why the rig
        // is built by hand.
        controller.Gyroscope = gyroscope;
        controller.Configure(Settings());
        _scene.Step(Dt);
        Assert.True(gyroscope.Enabled);

        gyroscope.RotationRateUnbiased = new Vector3(0.5f, 1f, 0f);
        _scene.EachFrame = controller.GyroMovement;
        _scene.Step(Dt, 3);
        _scene.EachFrame = null;

        // Each frame turns 0.5 × 2 degrees of pitch and −1 × 2 of yaw; the clamp stops them at 5 from the start.
        Assert.Equal(3f, Signed(parent.LocalEulerAngles.X), 2);
        // Yaw would go -2, -4, -6 over the three frames and is held at -5, while pitch reaches 3
        // and stays inside the clamp.
        Assert.Equal(-5f, Signed(parent.LocalEulerAngles.Y), 2);
        Assert.Equal(0f, Signed(parent.LocalEulerAngles.Z), 2);
    }

    /// <summary>
    /// A gyroscope whose rate the test sets directly. Enabled starts out false, so finding it true
    /// means that the controller switched it on.
    /// </summary>
    private sealed class TiltingGyroscope : Tidecall.Engine.Device.IGyroscope
    {
        public bool IsSupported => true;

        public bool Enabled { get; set; }

        public Vector3 RotationRateUnbiased { get; set; }
    }
}
