/*
 * Checks how LiveOpCalendar turns a repeating schedule and a moment into the runs to show, with
 * their states, dates, numbers and ids. Moments are given as days after FirstStart, so the
 * expected runs can be worked out by hand. A weekly tour covers runs with a pause between them,
 * and a 28-day season covers runs that follow one another directly.
 */
using SharedContracts.DTOs.LiveOps;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.GameData;

public sealed class LiveOpCalendarTests
{
    private static readonly DateTimeOffset FirstStart = new(2026, 1, 5, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// A run starts every 7 days, lasts 5 and is announced 1 day ahead, which leaves a day after
    /// the finish when nothing else is listed.
    /// </summary>
    private static readonly LiveOpSchedule Tour = new(Guid.Parse("11111111-2222-3333-4444-555555555555"), "tour_weekly", LiveOpKind.Tour,
        FirstStart, TimeSpan.FromDays(7), TimeSpan.FromDays(5), TimeSpan.FromDays(1));

    /// <summary>
    /// At day 6.5, run 0 ended on day 5 but is still listed, and run 1, starting on day 7, has been
    /// upcoming since day 6. By day 7.25 the finished tour run has dropped out. An empty text means
    /// that nothing is listed.
    /// </summary>
    public static TheoryData<double, string> Moments => new()
    {
        { -2, "" },
        { -0.5, "0:Upcoming" },
        { 0, "0:InProgress" },
        { 4.9, "0:InProgress" },
        { 5.5, "0:Finished" },
        { 6.5, "0:Finished 1:Upcoming" },
        { 7.25, "1:InProgress" },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_repeating_run_is_upcoming_then_in_progress_then_finished(double daysAfterFirstStart, string expected)
    {
        var operations = LiveOpCalendar.At([Tour], FirstStart + TimeSpan.FromDays(daysAfterFirstStart));

        var described = operations.Select(operation =>
        {
            // The run's number, counted from 0, is worked back from its start date. It must be the
            // number RunId was given, or the ids would not match.
            var run = (int)Math.Round((operation.StartDate - FirstStart).TotalDays / 7);
            Assert.Equal(LiveOpCalendar.RunId(Tour.Id, run), operation.Id);
            Assert.Equal(operation.StartDate + TimeSpan.FromDays(5), operation.EndDate);
            Assert.Equal(operation.StartDate - TimeSpan.FromDays(1), operation.UpcomingStartDate);
            return $"{run}:{operation.EventState}";
        });
        Assert.Equal(expected, string.Join(" ", described));
        Assert.All(operations, operation => Assert.IsType<LiveOpTourDto>(operation));
    }

    [Fact]
    public void Seasons_are_numbered_from_one_and_each_run_has_its_own_stable_id()
    {
        var season = new LiveOpSchedule(Guid.NewGuid(), "season_pass", LiveOpKind.Season, FirstStart,
            TimeSpan.FromDays(28), TimeSpan.FromDays(28), TimeSpan.FromDays(2));

        LiveOpSeasonDto Running(double days) =>
            LiveOpCalendar.At([season], FirstStart + TimeSpan.FromDays(days)).OfType<LiveOpSeasonDto>().Single(run => run.EventState == LiveOpBaseDto.State.InProgress);
        // Runs start on days 0, 28 and 56, so days 60 and 61 fall in the third and day 30 in the
        // second.
        var third = Running(60);

        Assert.Equal(3, third.SeasonNumber);
        Assert.Equal(third.Id, Running(61).Id);
        Assert.NotEqual(third.Id, Running(30).Id);
    }

    [Theory]
    [InlineData(10, "1:InProgress")]
    [InlineData(28, "1:Finished 2:InProgress")]
    [InlineData(60, "2:Finished 3:InProgress")]
    public void A_season_lists_its_last_finished_run_beside_the_running_one(double daysAfterFirstStart, string expected)
    {
        var season = new LiveOpSchedule(Guid.NewGuid(), "season_pass", LiveOpKind.Season, FirstStart,
            TimeSpan.FromDays(28), TimeSpan.FromDays(28), TimeSpan.FromDays(2));
        var now = FirstStart + TimeSpan.FromDays(daysAfterFirstStart);

        // On day 28 one run ends at the very moment the next begins: the first already counts as
        // finished and the second as in progress. Unlike the tour, a season keeps its finished run
        // listed beside the running one.
        var runs = LiveOpCalendar.At([season], now).Cast<LiveOpSeasonDto>();

        Assert.Equal(expected, string.Join(" ", runs.Select(run => $"{run.SeasonNumber}:{run.EventState}")));
        // The finished run shown has to be the newest in the separate history. On day 10 both
        // sides are empty.
        Assert.Equal(runs.Where(run => run.EventState == LiveOpBaseDto.State.Finished).Select(run => run.Id),
            LiveOpCalendar.FinishedSeasonsNewestFirst([season], now).Take(1).Select(run => run.Id));
    }
}
