using System.Security.Cryptography;
using SharedContracts.DTOs.LiveOps;

namespace Tidecall.LocalBackend.GameData;

/// <summary>
/// Turns the repeating live-operation schedules into the live operations of a given moment: the run in
/// progress or last finished, and the next run once it is within its announcement window. A season's runs
/// follow one another without a gap, so its last finished run is listed beside the running one: the player
/// can still claim what it holds.
/// </summary>
public static class LiveOpCalendar
{
    public static List<LiveOpBaseDto> At(IEnumerable<LiveOpSchedule> schedules, DateTimeOffset now)
    {
        var operations = new List<LiveOpBaseDto>();
        foreach (var schedule in schedules)
        {
            if (now < schedule.FirstStart - schedule.Upcoming)
            {
                continue;
            }
            var run = now < schedule.FirstStart ? -1 : (now - schedule.FirstStart).Ticks / schedule.Period.Ticks;
            if (schedule.Kind == LiveOpKind.Season && run >= 1 && now >= StartOf(schedule, run - 1) + schedule.Duration)
            {
                operations.Add(Run(schedule, run - 1, now));
            }
            if (run >= 0)
            {
                operations.Add(Run(schedule, run, now));
            }
            var next = run + 1;
            if (schedule.Upcoming > TimeSpan.Zero && now >= StartOf(schedule, next) - schedule.Upcoming)
            {
                operations.Add(Run(schedule, next, now));
            }
        }
        return operations;
    }

    /// <summary>Every finished run of the season schedules at that moment, the latest end first.</summary>
    public static IEnumerable<LiveOpSeasonDto> FinishedSeasonsNewestFirst(IEnumerable<LiveOpSchedule> schedules, DateTimeOffset now)
    {
        var finished = new List<LiveOpSeasonDto>();
        foreach (var schedule in schedules.Where(schedule => schedule.Kind == LiveOpKind.Season && now >= schedule.FirstStart))
        {
            for (var run = (now - schedule.FirstStart).Ticks / schedule.Period.Ticks; run >= 0; run--)
            {
                if (now >= StartOf(schedule, run) + schedule.Duration)
                {
                    finished.Add((LiveOpSeasonDto)Run(schedule, run, now));
                }
            }
        }
        return finished.OrderByDescending(season => season.EndDate);
    }

    private static DateTimeOffset StartOf(LiveOpSchedule schedule, long run) =>
        schedule.FirstStart + TimeSpan.FromTicks(schedule.Period.Ticks * run);

    private static LiveOpBaseDto Run(LiveOpSchedule schedule, long run, DateTimeOffset now)
    {
        var start = StartOf(schedule, run);
        var end = start + schedule.Duration;
        DateTimeOffset? upcomingStart = schedule.Upcoming > TimeSpan.Zero ? start - schedule.Upcoming : null;
        var state = now >= end ? LiveOpBaseDto.State.Finished
            : now >= start ? LiveOpBaseDto.State.InProgress
            : upcomingStart is { } announced && now >= announced ? LiveOpBaseDto.State.Upcoming
            : LiveOpBaseDto.State.Awaiting;
        var id = RunId(schedule.Id, run);
        return schedule.Kind switch
        {
            LiveOpKind.Tour => new LiveOpTourDto(id, schedule.ConfigId, start, end, upcomingStart, state),
            LiveOpKind.League => new LiveOpLeagueDto(id, schedule.ConfigId, start, end, upcomingStart, state),
            LiveOpKind.Event => new LiveOpEventDto(id, schedule.ConfigId, start, end, upcomingStart, state),
            LiveOpKind.Season => new LiveOpSeasonDto(id, schedule.ConfigId, start, end, upcomingStart, state, checked((int)run + 1)),
            _ => throw new InvalidDataException($"Unknown live-operation kind {schedule.Kind}."),
        };
    }

    /// <summary>A stable id per run, so that every call names the same run the same way.</summary>
    internal static Guid RunId(Guid seed, long run)
    {
        Span<byte> input = stackalloc byte[24];
        seed.TryWriteBytes(input);
        BitConverter.TryWriteBytes(input[16..], run);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(input, hash);
        hash[7] = (byte)((hash[7] & 0x0F) | 0x50);
        hash[8] = (byte)((hash[8] & 0x3F) | 0x80);
        return new Guid(hash[..16]);
    }
}
