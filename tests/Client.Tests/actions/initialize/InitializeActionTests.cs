/*
 * Pins how the seeder base class shares one task among its callers. A running, completed or
 * cancelled seeding is handed out again, while a faulted one is replaced by the next call. The
 * scripted seeder leaves the end of each run to the test, so no outcome depends on timing.
 */
using Actions.Initialize;
using Tidecall.Client.Tests.Core.Repository;

namespace Tidecall.Client.Tests.Actions.Initialize;

public sealed class InitializeActionTests
{
    private sealed class ScriptedSeeder : InitializeAction<Note>
    {
        public readonly List<TaskCompletionSource> Runs = new();

        protected override Task InitializeRepositoryAsync()
        {
            // Left unfinished until the test ends it; the length of Runs is therefore the number
            // of times a seeding was started.
            var run = new TaskCompletionSource();
            Runs.Add(run);
            return run.Task;
        }
    }

    [Fact]
    public void Callers_share_the_running_seeding_and_a_finished_one_never_runs_again()
    {
        var seeder = new ScriptedSeeder();

        var first = seeder.ExecuteAsync();
        var second = seeder.ExecuteAsync();
        seeder.Runs[0].SetResult();

        Assert.Same(first, second);
        Assert.Same(first, seeder.ExecuteAsync());
        Assert.Single(seeder.Runs);
    }

    public static TheoryData<string, bool> Endings => new()
    {
        { "faulted", true },
        { "cancelled", false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Only_a_faulted_seeding_is_started_anew_by_the_next_call(string ending, bool runsAgain)
    {
        var seeder = new ScriptedSeeder();
        var first = seeder.ExecuteAsync();
        if (ending == "faulted")
        {
            seeder.Runs[0].SetException(new IOException("content missing"));
        }
        else
        {
            seeder.Runs[0].SetCanceled();
        }

        var next = seeder.ExecuteAsync();

        // Cancelled gives the same task and 1 run; faulted gives a new task and 2 runs.
        Assert.Equal(runsAgain, !ReferenceEquals(first, next));
        Assert.Equal(runsAgain ? 2 : 1, seeder.Runs.Count);
        // After a fault the second run is still open here, so it must be shared just as the first
        // was.
        Assert.Same(next, seeder.ExecuteAsync());
    }
}
