/*
 * Passes its arguments straight to the base and adds none; the type itself marks a tour.
 */
namespace SharedContracts.DTOs.LiveOps;

/// <summary>A tour.</summary>
public class LiveOpTourDto : LiveOpBaseDto
{
    public LiveOpTourDto(Guid id, string configId, DateTimeOffset startDate, DateTimeOffset endDate, DateTimeOffset? upcomingStartDate, State eventState)
        : base(id, configId, startDate, endDate, upcomingStartDate, eventState)
    {
    }
}
