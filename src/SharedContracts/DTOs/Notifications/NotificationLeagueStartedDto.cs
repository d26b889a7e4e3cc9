/*
 * Adds a league id to the broadcast values; the inherited Id belongs to the notification, not to
 * the league.
 */
namespace SharedContracts.DTOs.Notifications;

/// <summary>A league began.</summary>
public class NotificationLeagueStartedDto : NotificationBroadcastDto
{
    public NotificationLeagueStartedDto(Guid id, DateTime time, int number, Guid leagueId)
        : base(id, time, number)
    {
        LeagueId = leagueId;
    }

    public Guid LeagueId { get; }
}
