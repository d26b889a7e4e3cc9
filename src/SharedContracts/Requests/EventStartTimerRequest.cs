namespace SharedContracts.Requests;

/// <summary>Starts an event's fishing time.</summary>
public class EventStartTimerRequest
{
    public EventStartTimerRequest(Guid eventId)
    {
        EventId = eventId;
    }

    public Guid EventId { get; }
}
