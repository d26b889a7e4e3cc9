using System.Numerics;
using InGameMessages;
using InGameMessages.Messages;
using Tidecall.Client.Fishing.Fish;
using Tidecall.Client.Fishing.Scene;
using Tidecall.Client.Tests.Fishing.Machine;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Tests.Fishing;

/// <summary>The built fishing scene of a lake: which way it faces, where its bank ends, and how the rod answers the reel.</summary>
public sealed class FishingSceneBuilderTests : IDisposable
{
    private readonly FishingAttempt _attempt = new();

    public void Dispose() => _attempt.Dispose();

    private Camera Camera => _attempt.Parts.CameraRig.Camera;

    [Fact]
    public void The_angler_looks_from_the_bank_along_minus_z_to_where_the_fish_is_hooked_and_pulled_in()
    {
        var eyes = Camera.Transform.Position;
        var forward = EngineMath.Rotate(Camera.Transform.Rotation, EngineMath.Forward);
        var rodForward = EngineMath.Rotate(_attempt.Parts.Rod.Transform.Rotation, EngineMath.Forward);
        Assert.True(forward.Z < -0.95f, $"the camera looks along {forward}");
        Assert.True(rodForward.Z < -0.95f, $"the rod points along {rodForward}");

        var spawn = _attempt.Parts.Fish.FishPosition;
        var pullPoint = new WaypointFishMovementBehavior(_attempt.Scene.Runtime).PointToPullFishTo;
        foreach (var point in new[] { spawn, pullPoint })
        {
            var viewport = Camera.WorldToViewportPoint(point);
            Assert.True(viewport.Z > 0f && viewport.X is > 0f and < 1f && viewport.Y is > 0f and < 1f, $"{point} is out of view ({viewport})");
        }

        // The bank's water edge straight ahead lies between the angler and the point the fish is pulled to.
        var bank = _attempt.Scene.Scene.RootObjects.Single(root => root.Name.StartsWith("Location_", StringComparison.Ordinal))
            .Transform.Find("Bank")!;
        var ahead = bank.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Vertices
            .Select(bank.TransformPoint)
            .Where(vertex => MathF.Abs(vertex.X) < 1f)
            .ToList();
        float edge = ahead.Min(vertex => vertex.Z);
        Assert.InRange(edge, pullPoint.Z + 1f, eyes.Z - 2f);
        Assert.True(ahead.Where(vertex => MathF.Abs(vertex.Z - eyes.Z) < 1f).All(vertex => vertex.Y < eyes.Y - 1.5f),
            "the angler's eyes are not above the bank");
    }

    // While reeling the rod is twitched up, and the aim, at full weight, turns the tip onto the hooked fish; let go,
    // the rod settles back down and the aim lets the tip rise halfway back to the rod's own pose.
    [Fact]
    public void Holding_the_reel_lifts_the_rod_and_aims_its_tip_at_the_fish_and_letting_go_lowers_it_again()
    {
        _attempt.Send(UIMessageNames.Cast);
        _attempt.RunUntil("FishingStateReelToHook", 5f);
        _attempt.Supply(_attempt.Catch());
        _attempt.RunUntil("FishingStateReel", 6f);
        _attempt.Parts.Fish.TimeToReel = float.MaxValue;
        var rig = _attempt.Parts.RodRig;
        // The rod's own pose is that of the aim joint's parent: the aim turns only the joint.
        var rod = rig.Aim.AimTransform!.Parent!;
        var fish = _attempt.Parts.Fish.SpawnedObj!.Transform;
        float RodPitchUp() => EngineMath.Rotate(rod.Rotation, EngineMath.Forward).Y;
        Assert.True(EngineMath.Rotate(rod.Rotation, EngineMath.Forward).Z < 0f, "the rod points away from the water");
        float TipOnFish() => Vector3.Dot(Vector3.Normalize(rig.Tip.Position - rig.Aim.AimTransform!.Position),
            Vector3.Normalize(fish.Position - rig.Aim.AimTransform.Position));

        _attempt.Scene.StepSeconds(0.4f);
        float slackPitch = RodPitchUp();
        _attempt.Send(UIMessageNames.ReelPressed);
        _attempt.Scene.StepSeconds(0.3f);
        float reelingPitch = RodPitchUp();
        float reelingAim = TipOnFish();
        _attempt.Send(UIMessageNames.ReelReleased);
        _attempt.Scene.StepSeconds(0.4f);

        Assert.Equal("FishingStateReel", _attempt.State);
        Assert.True(reelingPitch > slackPitch + 0.2f, $"the rod pitched from {slackPitch} to {reelingPitch} while reeling");
        Assert.True(reelingAim > 0.99f, $"the tip points {reelingAim} at the fish while reeling");
        Assert.True(RodPitchUp() < reelingPitch - 0.2f, $"the rod stayed at {RodPitchUp()} after letting go");
        Assert.True(TipOnFish() < reelingAim - 0.02f, "the tip stays on the fish after letting go");
    }
}
