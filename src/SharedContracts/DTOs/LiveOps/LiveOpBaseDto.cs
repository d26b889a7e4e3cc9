/*
 * Gives the live operations a common id, configuration id, time window and phase. EventState is
 * passed in and not worked out from the dates, so an instance keeps its phase as time passes and
 * must be replaced to show a new one.
 */
using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs.LiveOps;

/// <summary>Base of the live operations (events, leagues, seasons, tours); the family travels with "_type".</summary>
[SerializableToChildren]
public abstract class LiveOpBaseDto
{
    protected LiveOpBaseDto(Guid id, string configId, DateTimeOffset startDate, DateTimeOffset endDate, DateTimeOffset? upcomingStartDate, State eventState)
    {
        Id = id;
        ConfigId = configId;
        StartDate = startDate;
        EndDate = endDate;
        UpcomingStartDate = upcomingStartDate;
        EventState = eventState;
    }

    [RequiredGuid]
    public Guid Id { get; }

    [Required]
    public string ConfigId { get; }

    public DateTimeOffset StartDate { get; }

    public DateTimeOffset EndDate { get; }

    /// <summary>
    /// Null when no upcoming start is given, so check it before comparing dates.
    /// </summary>
    public DateTimeOffset? UpcomingStartDate { get; }

    public State EventState { get; }

    /// <summary>Phase of a live operation.</summary>
    public enum State
    {
        Awaiting = 0,
        Upcoming = 1,
        InProgress = 2,
        Finished = 3,
    }
}
