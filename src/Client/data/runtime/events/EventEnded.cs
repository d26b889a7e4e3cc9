using Kavel.Repository.Client;

namespace LiveOps.Events;

/// <summary>That a live event ended; the event gameplay screen shows its popup when one is added.</summary>
public class EventEnded : Item
{
    public string? EventId { get; set; }

    public string? EventName { get; set; }

    public override object Clone() => new EventEnded { Id = Id, EventId = EventId, EventName = EventName };
}
