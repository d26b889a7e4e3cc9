/*
 * Extends the shared live-operation data with a season number, the one value this constructor
 * stores itself.
 */
using System.ComponentModel.DataAnnotations;

namespace SharedContracts.DTOs.LiveOps;

/// <summary>A season of the season pass.</summary>
public class LiveOpSeasonDto : LiveOpBaseDto
{
    public LiveOpSeasonDto(Guid id, string configId, DateTimeOffset startDate, DateTimeOffset endDate, DateTimeOffset? upcomingStartDate, State eventState, int seasonNumber)
        : base(id, configId, startDate, endDate, upcomingStartDate, eventState)
    {
        SeasonNumber = seasonNumber;
    }

    /// <summary>
    /// Numbering starts at 1; validation rejects 0 and below.
    /// </summary>
    [Range(1, int.MaxValue)]
    public int SeasonNumber { get; }
}
