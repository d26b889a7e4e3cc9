/*
 * Follows the challenges list through the end of a day: the countdown to server midnight, the
 * reload when it finishes, the retry after a failure and the countdown to the next midnight.
 * Adding the layout in the constructor already starts the first countdown. Tests tick and finish
 * the timers by hand, set the server clock, and compare the timer lines in the fixture's journal.
 */
using Assets.Scripts.Helpers.Timers;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using UI.MVVM.SeasonPassScreen;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

public sealed class ChallengesListViewTests : IDisposable
{
    private static readonly DateTime Midnight = new(2026, 3, 11, 0, 0, 0, DateTimeKind.Utc);
    private readonly SeasonPassScreenFixture _fixture = new();
    private readonly ChallengesListView _list;

    public ChallengesListViewTests() => _list = _fixture.Add(new ChallengesTabLayout()).challengesListView!;

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Take empties the journal, so each call returns only the timer lines since the last one.
    /// Tests that call it first discard the countdown started by the constructor.
    /// </summary>
    private List<string> Countdowns() => _fixture.Journal.Take().Where(line => line.StartsWith("countdown", StringComparison.Ordinal)).ToList();

    [Fact]
    public void At_server_midnight_the_label_waits_for_the_reload_and_a_countdown_to_the_next_midnight_starts()
    {
        Assert.Equal([$"countdown to {Midnight:O} every 1s", "countdown start"], Countdowns());
        _fixture.Timers.Made[^1].Tick(TimeSpan.FromSeconds(59));
        var counting = _list.refreshTimerLabel!.Text;
        var reloading = new TaskCompletionSource();
        _fixture.Reload.Brings = () => reloading.Task;

        // The clock has to pass midnight before Finish, so that the next target lies a day later.
        _fixture.ServerClock.Now = Midnight.AddSeconds(1);
        _fixture.OnMain(() =>
        {
            // Finish returns while the reload is still held open, which leaves a moment to read
            // the waiting label.
            _fixture.Timers.Made[^1].Finish();
            return Task.CompletedTask;
        });
        var waiting = _list.refreshTimerLabel.Text;
        reloading.SetResult();
        _fixture.Step(3);

        Assert.Equal("New challenges in " + TimerHelper.FormatTime(TimeSpan.FromSeconds(59)), counting);
        Assert.Equal("Getting data...", waiting);
        Assert.Equal(["reload True"], _fixture.Reloads);
        Assert.Equal(["countdown dispose", $"countdown to {Midnight.AddDays(1):O} every 1s", "countdown start"], Countdowns());
        // The new countdown has not ticked yet, so the text still shows its bare placeholder.
        Assert.Equal("New challenges in #TIME#", _list.refreshTimerLabel.Text);
    }

    [Fact]
    public void A_failed_midnight_reload_is_logged_and_tried_again_after_five_seconds_before_the_next_countdown()
    {
        Countdowns();
        _fixture.Reload.Failure = new TimeoutException("StartGame");
        _fixture.ServerClock.Now = Midnight;

        _fixture.OnMain(() =>
        {
            _fixture.Timers.Made[^1].Finish();
            return Task.CompletedTask;
        });
        // 240 frames make 4 seconds, short of the 5 second wait; 62 more bring it to about 5.03.
        // No timer line appears before the retry, because the old countdown is disposed only after
        // the reload that succeeds.
        _fixture.Screen.Host.Step(1f / 60f, 4 * 60);
        var beforeRetry = (_fixture.Reloads.Count, Countdowns().Count, _list.refreshTimerLabel!.Text);
        _fixture.Reload.Failure = null;
        _fixture.Screen.Host.Step(1f / 60f, 62);

        Assert.Equal((1, 0, "Getting data..."), beforeRetry);
        Assert.Equal(["reload True", "reload True"], _fixture.Reloads);
        Assert.IsType<TimeoutException>(Assert.Single(_fixture.Screen.Logger.HandledExceptions));
        Assert.Equal(["countdown dispose", $"countdown to {Midnight.AddDays(1):O} every 1s", "countdown start"], Countdowns());
    }

    [Fact]
    public void The_countdown_rests_while_the_list_is_disabled_and_ends_with_it()
    {
        Countdowns();

        _list.GameObject.SetActive(false);
        _list.GameObject.SetActive(true);
        _list.GameObject.Destroy();
        // Gives the destruction two frames to take effect; it must stop the running countdown
        // before disposing of it.
        _fixture.Step(2);

        Assert.Equal(["countdown stop", "countdown start", "countdown stop", "countdown dispose"], Countdowns());
    }
}
