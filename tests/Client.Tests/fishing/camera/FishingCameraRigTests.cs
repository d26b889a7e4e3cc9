/*
 * Runs the rig that FishingCameraRig.Create builds, with its own tuning and animations, through
 * menu transitions and a whole fishing attempt. The constructor raises the root above the water,
 * adds it to the scene and steps one frame so that its components have started. The tests then
 * call the controller in the order of play, letting enough frames pass for each movement to
 * finish. This camera looks along -z, so fish in front of it have negative depths.
 */
using System.Numerics;
using Fishing;
using Gameplay.Domain.Model;
using InGameMessages;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Client.Tests.Fishing;

public sealed class FishingCameraRigTests : IDisposable
{
    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();
    private readonly FishingScene _scene = new();
    private readonly FishingCameraRig _rig = FishingCameraRig.Create();

    /// <summary>The rig with the game's camera tuning, the angler's eyes 2.5 units above the water.</summary>
    public FishingCameraRigTests()
    {
        _rig.Root.Transform.Position = new Vector3(0f, 2.5f, 0f);
        _scene.Scene.Add(_rig.Root);
        _scene.Step(1f / 60f);
    }

    public void Dispose()
    {
        _scene.Dispose();
        _bus.Dispose();
    }

    /// <summary>
    /// Calls the tick in each frame for the given time and then removes it, so that the next phase
    /// starts with no per-frame action left over.
    /// </summary>
    private void Run(Action tick, float seconds)
    {
        _scene.EachFrame = tick;
        _scene.StepSeconds(seconds);
        _scene.EachFrame = null;
    }

    [Fact]
    public void The_screens_transitions_move_the_view_between_the_menus_and_the_water()
    {
        var controller = _rig.Controller;
        var forward = EngineMath.Rotate(_rig.Camera.Transform.Rotation, EngineMath.Forward);
        Assert.True(forward.Z < -0.9f && forward.Y < 0f, $"the camera looks along {forward}");

        controller.SetStateBasedOnAnimationType(AnimationType.WindUp);
        _scene.StepSeconds(1f);
        Assert.Equal(FishingCameraRig.MenuOffset, _rig.Parent.LocalPosition);

        controller.SetStateBasedOnAnimationType(AnimationType.InstantWindDown);
        _scene.StepSeconds(0.1f);
        Assert.Equal(Vector3.Zero, _rig.Parent.LocalPosition);

        // Here None is a real change from InstantWindDown, so it is played and puts the view back
        // at the menu.
        controller.SetStateBasedOnAnimationType(AnimationType.None);
        _scene.StepSeconds(0.1f);
        Assert.Equal(FishingCameraRig.MenuOffset, _rig.Parent.LocalPosition);

        controller.SetStateBasedOnAnimationType(AnimationType.WindDown);
        _scene.StepSeconds(0.4f);
        // Part way down after 0.4 s: the gradual transition must neither jump like the instant one
        // nor wait.
        Assert.InRange(_rig.Parent.LocalPosition.Y, 0.1f, FishingCameraRig.MenuOffset.Y - 0.1f);
        _scene.StepSeconds(0.6f);
        Assert.Equal(Vector3.Zero, _rig.Parent.LocalPosition);
    }

    [Fact]
    public void Through_a_whole_attempt_the_camera_dips_with_the_cast_follows_the_fish_and_frames_the_catch()
    {
        var controller = _rig.Controller;
        var camera = _rig.Camera.Transform;
        var fish = _scene.Scene.CreateObject("Fish").Transform;
        fish.Position = new Vector3(2f, 0f, -15f);
        controller.SetFish(fish);
        int inFocus = 0;
        MessageManager.Instance.RegisterListener(() => inFocus++, GameplayMessages.FishInCameraFocus);

        _scene.InFrame(controller.CameraCastAnimation);
        // Starts above any pitch expected here, so the first frame's reading replaces it. The
        // minimum is tracked because the dip may be over by the last frame.
        float lowestPitch = 90f;
        _scene.EachFrame = () =>
        {
            controller.Cast();
            lowestPitch = MathF.Min(lowestPitch, EngineMath.DeltaAngle(0f, camera.LocalEulerAngles.X));
        };
        _scene.StepSeconds(0.6f);
        _scene.EachFrame = null;
        Assert.True(lowestPitch < FishingCameraRig.RestPitch - 1f);

        _scene.InFrame(controller.ReelToHook);
        _scene.InFrame(controller.CameraHook);
        // The first frames still belong to the hook movement; four seconds leave ample time for
        // following to settle afterwards.
        Run(controller.FollowFish, 4f);

        // Depth −15 in the range −4 .. −30 gives pitch 20 + (8 − 20) × 11 / 26; the yaw turns the short way to the fish.
        Assert.Equal(20f - 12f * 11f / 26f, EngineMath.DeltaAngle(0f, camera.LocalEulerAngles.X), 1);
        float wantedYaw = MathF.Atan2(fish.Position.X - camera.Position.X, fish.Position.Z - camera.Position.Z) * EngineMath.Rad2Deg;
        // DeltaAngle compares across the 360 degree wrap, so a yaw of -170 and one of 190 count as
        // equal.
        Assert.InRange(MathF.Abs(EngineMath.DeltaAngle(camera.LocalEulerAngles.Y, wantedYaw)), 0f, 1f);

        // Roughly 2.3 units from the camera, close enough for the catch to be reported in focus.
        fish.Position = camera.Position + new Vector3(0.5f, -1f, -2f);
        _scene.InFrame(controller.FocusFov);
        // Three seconds cover the one-second wait before the focus zoom as well as the zoom
        // itself.
        Run(controller.CatchFish, 3f);
        var towardsFish = Vector3.Normalize(fish.Position - camera.Position);
        // A dot product of 0.98 allows about 11 degrees between the view direction and the fish.
        Assert.True(Vector3.Dot(EngineMath.Rotate(camera.Rotation, EngineMath.Forward), towardsFish) > 0.98f);
        Assert.Equal(1, inFocus);
        Assert.NotEqual(FishingCameraRig.FieldOfView, _rig.Camera.FieldOfView);

        _scene.InFrame(controller.ResetFOV);
        _scene.StepSeconds(6f);
        Assert.Equal(FishingCameraRig.FieldOfView, _rig.Camera.FieldOfView);
    }
}
