namespace SharedContracts.Requests;

/// <summary>Buys an event's fishing time again.</summary>
public class EventReloadTimerRequest
{
    public EventReloadTimerRequest(Guid eventId)
    {
        EventId = eventId;
    }

    /// <summary>The event whose fishing time is bought again.</summary>
    public Guid EventId { get; }
}
