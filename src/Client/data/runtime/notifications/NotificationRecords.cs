using Kavel.Repository.Client;

namespace TidecallClient.Data.Runtime.Notifications;

/// <summary>
/// A server notification as the client handles it during one consumer run. Built only by the transfer
/// conversion; a clone is the same instance.
/// </summary>
public abstract class NotificationBase : Item, IMemoryItem
{
    protected NotificationBase(Guid id, DateTime time)
    {
        Id = id.ToString();
        Time = time;
    }

    /// <summary>Whether a personal notification has been confirmed to the backend.</summary>
    public enum DeliveryState
    {
        NotConfirmed = 0,
        Confirmed = 1,
    }

    public DateTime Time { get; }

    public override object Clone() => this;
}

/// <summary>A notification addressed to one player.</summary>
public abstract class NotificationPersonal : NotificationBase
{
    protected NotificationPersonal(Guid id, DateTime time, Guid receiver, DeliveryState currentDeliveryState)
        : base(id, time)
    {
        Receiver = receiver;
        CurrentDeliveryState = currentDeliveryState;
    }

    public Guid Receiver { get; }

    public DeliveryState CurrentDeliveryState { get; }
}

/// <summary>A notification sent to every player.</summary>
public abstract class NotificationBroadcast : NotificationBase
{
    protected NotificationBroadcast(Guid id, DateTime time, int number)
        : base(id, time)
    {
        Number = number;
    }

    public int Number { get; }
}

/// <summary>A duel of the player has finished.</summary>
public class NotificationDuelFinished : NotificationPersonal
{
    public NotificationDuelFinished()
        : this(Guid.Empty, DateTime.MinValue, Guid.Empty, DeliveryState.NotConfirmed, Guid.Empty)
    {
    }

    public NotificationDuelFinished(Guid id, DateTime time, Guid receiver, DeliveryState currentDeliveryState, Guid duelId)
        : base(id, time, receiver, currentDeliveryState)
    {
        DuelId = duelId;
    }

    public Guid DuelId { get; }
}

/// <summary>A live event has finished.</summary>
public class NotificationEventFinished(Guid id, DateTime time, int number, Guid eventId) : NotificationBroadcast(id, time, number)
{
    public Guid EventId { get; } = eventId;
}

/// <summary>A league has finished.</summary>
public class NotificationLeagueFinished(Guid id, DateTime time, int number, Guid leagueId) : NotificationBroadcast(id, time, number)
{
    public string LeagueId { get; } = leagueId.ToString();
}

/// <summary>A league has started.</summary>
public class NotificationLeagueStarted(Guid id, DateTime time, int number, Guid leagueId) : NotificationBroadcast(id, time, number)
{
    public string LeagueId { get; } = leagueId.ToString();
}

/// <summary>A season has finished.</summary>
public class NotificationSeasonFinished(Guid id, DateTime time, int number, Guid seasonId) : NotificationBroadcast(id, time, number)
{
    public string SeasonId { get; } = seasonId.ToString();
}

/// <summary>A season has started.</summary>
public class NotificationSeasonStarted(Guid id, DateTime time, int number, Guid seasonId) : NotificationBroadcast(id, time, number)
{
    public string SeasonId { get; } = seasonId.ToString();
}

/// <summary>A tour has finished.</summary>
public class NotificationTourFinished(Guid id, DateTime time, int number, Guid tourId) : NotificationBroadcast(id, time, number)
{
    public Guid TourId { get; } = tourId;
}
