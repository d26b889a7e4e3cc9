/*
 * Carries the same values as the league start notification, so only the type tells the two apart.
 */
namespace SharedContracts.DTOs.Notifications;

/// <summary>A league ended.</summary>
public class NotificationLeagueFinishedDto : NotificationBroadcastDto
{
    public NotificationLeagueFinishedDto(Guid id, DateTime time, int number, Guid leagueId)
        : base(id, time, number)
    {
        LeagueId = leagueId;
    }

    public Guid LeagueId { get; }
}
