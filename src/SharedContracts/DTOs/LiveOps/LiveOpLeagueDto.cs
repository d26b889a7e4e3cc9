/*
 * Adds no data to the base, so code tells a league from other live operations by its type.
 */
namespace SharedContracts.DTOs.LiveOps;

/// <summary>A league.</summary>
public class LiveOpLeagueDto : LiveOpBaseDto
{
    public LiveOpLeagueDto(Guid id, string configId, DateTimeOffset startDate, DateTimeOffset endDate, DateTimeOffset? upcomingStartDate, State eventState)
        : base(id, configId, startDate, endDate, upcomingStartDate, eventState)
    {
    }
}
