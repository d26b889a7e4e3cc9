/*
 * Tests UIBlocker, the shield that stops touches through a canvas group, on a headless host. The
 * schedule test replays timed calls and checks in one sorted list and compares IsUIBlockerOn and
 * the group's two flags with what is expected at that time. The remaining tests look at which
 * blocker is registered for a runtime, and at the static Instance, which finds an engine's blocker
 * while that engine runs a frame.
 */
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components;

[Collection(Tidecall.Client.Tests.Screens.Gameplay.SceneSingletonsCollection.Name)]
public sealed class UIBlockerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private UIBlocker NewBlocker(out CanvasGroup group)
    {
        var obj = UIObject.Create("Blocker");
        group = obj.AddComponent<CanvasGroup>();
        var blocker = obj.AddComponent<UIBlocker>();
        // Set before the object joins a scene, since joining brings the blocker to life and it
        // puts its group into the lowered state at once.
        blocker._blockerCanvasGroup = group;
        _host.Runtime.Scenes.CreateScene("Menu").Add(obj);
        return blocker;
    }

    /// <summary>
    /// Steps the clock to each time of a schedule (seconds from the first raise), makes its call there, and
    /// reads whether the shield is up at each checked time.
    /// </summary>
    public static TheoryData<string, (float At, string Call)[], (float At, bool Up)[]> Schedules => new()
    {
        { "a raise lowers itself after five seconds", [(0f, "raise")], [(4.9f, true), (5.1f, false)] },
        { "a raise without release at 3 s keeps the shield up after 5 s", [(0f, "raise"), (3f, "raise-kept")], [(5.1f, true), (20f, true)] },
        { "a second raise at 4 s moves the release to 9 s", [(0f, "raise"), (4f, "raise")], [(5.1f, true), (8.9f, true), (9.1f, false)] },
        { "two raises and one release leave it down", [(0f, "raise"), (1f, "raise"), (2f, "release")], [(2.1f, false), (6f, false)] },
        { "a scheduled release comes after its delay", [(0f, "raise-kept"), (1f, "release-in-2")], [(2.9f, true), (3.1f, false)] },
    };

    /// <summary>
    /// The shield does not count raises. A raise at 0 s is due to fall at 5 s; a second at 4 s
    /// moves that to 4 + 5 = 9 s, one without release at 3 s cancels it, and a single release ends
    /// two raises.
    /// </summary>
    [Theory]
    [MemberData(nameof(Schedules))]
    public void The_shield_follows_its_last_call(string name, (float At, string Call)[] calls, (float At, bool Up)[] checks)
    {
        var blocker = NewBlocker(out var group);
        _host.Step();
        // Calls and checks become one list ordered by time. A check has a value in Check and a
        // call has null, so at equal times the call runs before the check.
        var events = calls.Select(call => (call.At, Action: call.Call, Check: (bool?)null))
            .Concat(checks.Select(check => (check.At, Action: "", Check: (bool?)check.Up)))
            .OrderBy(entry => entry.At).ThenBy(entry => entry.Check.HasValue ? 1 : 0);
        float now = 0f;
        foreach (var (at, action, check) in events)
        {
            // Steps by the difference alone: for calls at 0 and 4 s and a check at 5.1 s the clock
            // moves 4 s, then 1.1 s. An entry at the current time is handled without a step.
            if (at > now)
            {
                _host.StepSeconds(at - now);
                now = at;
            }
            switch (action)
            {
                case "raise": blocker.ActivateBlocker(); break;
                case "raise-kept": blocker.ActivateBlocker(false); break;
                case "release": blocker.DeactivateBlocker(); break;
                case "release-in-2": blocker.InvokeDeactivateBlocker(2f); break;
            }
            if (check is { } up)
            {
                // The message names the schedule and the time, because one row makes several
                // checks.
                Assert.True(up == blocker.IsUIBlockerOn, $"{name}: at {at} s the shield should be {(up ? "up" : "down")}.");
                // The group must agree with the property: raised, it catches touches; lowered, it
                // lets them through.
                Assert.Equal(up, group.BlocksRaycasts);
                Assert.Equal(up, group.Interactable);
            }
        }
    }

    [Fact]
    public void The_first_live_blocker_registers_and_starts_down_and_a_destroyed_one_gives_way()
    {
        var first = NewBlocker(out var group);
        var second = NewBlocker(out _);

        // No frame has passed yet, so registration happens as the blocker joins its scene, and the
        // second one does not replace the first.
        Assert.Same(first, UIBlocker.InstanceIn(_host.Runtime));
        Assert.False(first.IsUIBlockerOn);
        Assert.False(group.BlocksRaycasts);
        first.GameObject.Destroy();
        _host.Step();
        var third = NewBlocker(out _);
        // The place is free once the first blocker is gone. The newcomer takes it, not the second
        // blocker, which had already given way.
        Assert.Same(third, UIBlocker.InstanceIn(_host.Runtime));
        _ = second;
    }

    [Fact]
    public void Each_engine_reaches_its_own_blocker_in_its_frames_and_none_off_them()
    {
        var mine = NewBlocker(out _);
        using var other = new HeadlessHost();
        var obj = UIObject.Create("Blocker");
        var theirs = obj.AddComponent<UIBlocker>();
        other.Runtime.Scenes.CreateScene("Menu").Add(obj);

        // Instance takes no runtime, so it is read inside a callback run by the host; both hosts
        // are alive, and each returns its own blocker.
        Assert.Same(mine, _host.Run(() => Task.FromResult(UIBlocker.Instance)));
        Assert.Same(theirs, other.Run(() => Task.FromResult(UIBlocker.Instance)));
        // Outside a host's run there is no current engine to ask, and the answer is null instead
        // of some host's blocker.
        Assert.Null(UIBlocker.Instance);
    }
}
