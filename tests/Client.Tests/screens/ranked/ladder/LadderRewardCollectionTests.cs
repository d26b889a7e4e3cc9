/*
 * Checks the order of side effects around collecting ladder rewards, for success and for three
 * kinds of failure. The collection under test is given delegates for the request, the reload, the
 * input blocker and the no-connection notice, each of which writes to one journal. Every outcome
 * must begin with the blocker on and end with it off.
 */
using SharedContracts.Exceptions;
using Tidecall.Client.Tests.Backend;
using UI.MVVM.RankedModeScreen.PlayModeTab;

namespace Tidecall.Client.Tests.Screens.Ranked.Ladder;

public sealed class LadderRewardCollectionTests
{
    private readonly List<string> _journal = [];
    private readonly RecordingLogger _logger = new();

    /// <summary>
    /// The failure is returned as a faulted task, not thrown by the delegate. The invariant culture
    /// keeps 2.2 from becoming 2,2 on some machines.
    /// </summary>
    private LadderRewardCollection Collection(Exception? failure) => new(ids =>
        {
            _journal.Add("collect " + string.Join(",", ids));
            return failure is null ? Task.CompletedTask : Task.FromException(failure);
        },
        () =>
        {
            _journal.Add("reload");
            return Task.CompletedTask;
        },
        _logger, on => _journal.Add(on ? "blocker on" : "blocker off"), seconds => _journal.Add("no connection " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The two numbers are the handled and unhandled exceptions logged.
    /// </summary>
    public static TheoryData<string, Exception?, string[], int, int> Outcomes => new()
    {
        { "granted", null, ["blocker on", "collect a,b", "blocker off"], 0, 0 },
        { "time-out", new TimeoutException("CollectRankedModeReward"), ["blocker on", "collect a,b", "no connection 2.2", "blocker off"], 1, 0 },
        // Collected already: the reload shows the backend's ladder instead of a button that can never succeed.
        { "collected already", new LeagueRewardAlreadyCollectedException(), ["blocker on", "collect a,b", "reload", "blocker off"], 1, 0 },
        { "refused", new InvalidRequestException(), ["blocker on", "collect a,b", "blocker off"], 0, 1 },
    };

    /// <summary>
    /// CollectAsync is awaited bare, so a failure that escaped it would fail the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task A_collect_runs_behind_the_blocker_and_each_failure_ends_its_own_way(string name, Exception? failure, string[] journal,
        int handled, int unhandled)
    {
        await Collection(failure).CollectAsync(["a", "b"]);

        Assert.True(journal.SequenceEqual(_journal), $"{name}: {string.Join(" | ", _journal)}");
        Assert.Equal((handled, unhandled), (_logger.HandledExceptions.Count, _logger.UnhandledExceptions.Count));
    }
}
