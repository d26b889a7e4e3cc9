/*
 * Adds no data to the base and forwards its arguments in order; the type itself marks a live
 * event.
 */
namespace SharedContracts.DTOs.LiveOps;

/// <summary>A live event.</summary>
public class LiveOpEventDto : LiveOpBaseDto
{
    public LiveOpEventDto(Guid id, string configId, DateTimeOffset startDate, DateTimeOffset endDate, DateTimeOffset? upcomingStartDate, State eventState)
        : base(id, configId, startDate, endDate, upcomingStartDate, eventState)
    {
    }
}
