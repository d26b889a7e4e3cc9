/*
 * Checks routines, which are iterators advanced by the host's frames, and the delayed calls a
 * Behaviour can start. Runner's Counting notes each stage in Steps, so a test can step the host
 * and read how far the routine has come. It passes through a one-frame wait, a timed wait and a
 * nested routine, and the later tests cut it short by destroying or deactivating its object.
 */
using System.Collections;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Tasks;

namespace Tidecall.Engine.Tests.Tasks;

public sealed class RoutineRunnerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = new();

        public IEnumerator Counting()
        {
            Steps.Add("begin");
            yield return null;
            Steps.Add("frame");
            yield return new WaitForSeconds(0.5f);
            Steps.Add("half-second");
            // Yielding another iterator holds this one until the nested one ends, so "nested"
            // comes before "end".
            yield return Nested();
            Steps.Add("end");
        }

        private IEnumerator Nested()
        {
            yield return WaitForEndOfFrame.Instance;
            Steps.Add("nested");
        }
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_follows_its_waits()
    {
        var runner = _host.Runtime.Scenes.CreateScene("Test").Add(new GameObject("r")).AddComponent<Runner>();
        runner.StartRoutine(runner.Counting());
        Assert.Equal(new[] { "begin" }, runner.Steps);

        // This frame ends the null wait and begins the half second. Four more steps make 0.4 and
        // change nothing; the fifth makes 0.5.
        _host.Step(0.1f);
        Assert.Equal(new[] { "begin", "frame" }, runner.Steps);
        _host.Step(0.1f, 4);
        Assert.Equal(2, runner.Steps.Count);
        _host.Step(0.1f);
        // The nested end-of-frame wait resumes in the same frame's end-of-frame phase.
        Assert.Equal(new[] { "begin", "frame", "half-second", "nested", "end" }, runner.Steps);
    }

    [Fact]
    public void Destroying_the_object_stops_its_routines_and_cancels_its_token()
    {
        var obj = _host.Runtime.Scenes.CreateScene("Test").Add(new GameObject("r"));
        var runner = obj.AddComponent<Runner>();
        var routine = runner.StartRoutine(runner.Counting());
        var token = runner.DestroyCancellationToken;
        bool called = false;
        runner.Invoke(() => called = true, 0.2f);

        obj.Destroy();
        _host.Step(0.1f);
        Assert.True(token.IsCancellationRequested);
        // These 1.5 seconds would be enough for both the half-second wait and the 0.2 call, so
        // their absence shows that they were stopped. "frame" is still expected, as the routine
        // advances once more in the step after Destroy.
        _host.Step(0.5f, 3);

        Assert.False(routine.IsRunning);
        Assert.False(called);
        Assert.Equal(new[] { "begin", "frame" }, runner.Steps);
    }

    [Fact]
    public void Deactivating_stops_routines_and_a_delayed_call_can_be_cancelled()
    {
        var obj = _host.Runtime.Scenes.CreateScene("Test").Add(new GameObject("r"));
        var runner = obj.AddComponent<Runner>();
        var routine = runner.StartRoutine(runner.Counting());
        int calls = 0;
        var repeating = runner.InvokeRepeating(() => calls++, 0.1f, 0.1f);

        _host.Step(0.1f, 3);
        // First delay and period are both 0.1, so three steps give three calls. Without Stop, the
        // five steps below would add more.
        Assert.Equal(3, calls);
        repeating.Stop();
        obj.SetActive(false);
        _host.Step(0.1f, 5);

        Assert.Equal(3, calls);
        Assert.False(routine.IsRunning);
    }
}
