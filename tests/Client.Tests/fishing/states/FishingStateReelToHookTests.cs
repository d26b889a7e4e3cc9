/*
 * Checks the wait between bite and hook, and what pressing the reel does in the meantime. The
 * constructor puts a RecordingHaptics into the runtime so that pulses can be counted. Tests about
 * the wait start from BiteWithTheCatchKnown, where time alone decides when the fish is hooked; the
 * test about presses leaves the catch out.
 */
using Fishing;
using InGameMessages;
using Tidecall.Client.Tests.Fishing.Machine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Device;

namespace Tidecall.Client.Tests.Fishing.States;

/// <summary>Counts every pulse asked of the device.</summary>
internal sealed class RecordingHaptics : IHaptics
{
    public List<HapticStrength> Pulses { get; } = new();

    public bool Enabled { get; set; } = true;

    public void Pulse(HapticStrength strength) => Pulses.Add(strength);
}

public sealed class FishingStateReelToHookTests : IDisposable
{
    private readonly FishingAttempt _attempt = new();
    private readonly RecordingHaptics _haptics = new();

    public FishingStateReelToHookTests()
    {
        _attempt.Scene.Runtime.Haptics = _haptics;
    }

    public void Dispose() => _attempt.Dispose();

    // The catch is known during the cast, so from its first tick on only the bite wait holds the hook back.
    private FishingStateReelToHook BiteWithTheCatchKnown()
    {
        _attempt.Send(UIMessageNames.Cast);
        _attempt.Supply(_attempt.Catch());
        _attempt.RunUntil("FishingStateReelToHook", 5f);
        Assert.NotNull(_attempt.Machine.CurrentCatch);
        return Assert.IsType<FishingStateReelToHook>(_attempt.Machine.CurrentState);
    }

    [Fact]
    public void The_fish_is_hooked_only_once_more_than_the_bite_wait_has_passed()
    {
        var bite = BiteWithTheCatchKnown();
        Assert.InRange(bite.AutoCatchTime, 2f, 5f);

        // One single step of the whole wait lands the timer on the limit itself, which is not yet
        // enough; the extra millisecond then tips it over.
        _attempt.Scene.Step(bite.AutoCatchTime);
        Assert.Same(bite, _attempt.Machine.CurrentState);

        _attempt.Scene.Step(1e-3f);
        Assert.IsType<FishingStateReel>(_attempt.Machine.CurrentState);
    }

    [Fact]
    public void Leaving_the_bite_takes_the_bite_wait_off_the_time_left_to_reel()
    {
        var bite = BiteWithTheCatchKnown();
        // Read during the bite, before leaving it charges the wait: a wait of 3 s, for instance,
        // has to leave this value 3 s lower.
        float timeToReel = _attempt.Parts.Fish.TimeToReel;

        _attempt.RunUntil("FishingStateReel", 6f);

        Assert.Equal(timeToReel - bite.AutoCatchTime, _attempt.Parts.Fish.TimeToReel, 4);
    }

    [Fact]
    public void Only_the_first_press_of_a_bite_pulses_and_hands_the_camera_over_while_every_press_restarts_the_zoom()
    {
        // No catch is supplied, so the bite cannot turn into a reel while the presses are
        // compared.
        _attempt.Send(UIMessageNames.Cast);
        _attempt.RunUntil("FishingStateReelToHook", 5f);
        var cameraParent = _attempt.Parts.CameraRig.Root.GetComponent<Animator>()!;
        var camera = _attempt.Parts.CameraRig.Camera;
        float fieldOfView = camera.FieldOfView;

        _attempt.Send(UIMessageNames.ReelPressed);
        Assert.Equal([HapticStrength.Medium], _haptics.Pulses);
        Assert.False(cameraParent.Enabled);
        _attempt.Scene.StepSeconds(0.2f);
        float zoomed = camera.FieldOfView;
        Assert.True(zoomed < fieldOfView, "the first press does not zoom in");

        // Switched back on by hand so that a second press that disabled it again would show.
        cameraParent.Enabled = true;
        _attempt.Send(UIMessageNames.ReelReleased);
        _attempt.Scene.StepSeconds(0.2f);
        // Nothing moves the view during the release, so any further narrowing below has to come
        // from the second press.
        Assert.Equal(zoomed, camera.FieldOfView);
        _attempt.Send(UIMessageNames.ReelPressed);
        _attempt.Scene.StepSeconds(0.2f);

        Assert.Equal([HapticStrength.Medium], _haptics.Pulses);
        Assert.True(cameraParent.Enabled);
        Assert.True(camera.FieldOfView < zoomed, "a later press does not restart the zoom");
    }
}
