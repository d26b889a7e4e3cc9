using System.Text.Json.Serialization;

namespace Tidecall.LocalBackend.GameData;

/// <summary>The kinds of live operation the calendar runs.</summary>
public enum LiveOpKind
{
    Tour,
    League,
    Event,
    Season,
}

/// <summary>
/// A live operation that repeats: one run of <paramref name="Duration"/> every <paramref name="Period"/> from
/// <paramref name="FirstStart"/>, announced <paramref name="Upcoming"/> before it starts.
/// </summary>
/// <param name="Id">Seed of the ids of its runs; each run gets an id of its own derived from it.</param>
/// <param name="ConfigId">The live-operation configuration the runs play.</param>
public sealed record LiveOpSchedule(
    Guid Id,
    string ConfigId,
    [property: JsonConverter(typeof(JsonStringEnumConverter<LiveOpKind>))] LiveOpKind Kind,
    DateTimeOffset FirstStart,
    TimeSpan Period,
    TimeSpan Duration,
    TimeSpan Upcoming);
