using Kavel.Repository.Client;
using TidecallClient.Data.Runtime;

namespace TidecallClient.Services;

/// <summary>A change of the player's progress in one event; it has a repository that nothing reads or writes.</summary>
public class EventProgressDelta : Item, IMemoryItem, IEquatable<EventProgressDelta>
{
    public EventProgressDelta()
    {
    }

    public EventProgressDelta(UserEventProgress eventProgress)
    {
        EventProgress = eventProgress;
    }

    public UserEventProgress? EventProgress { get; }

    public string? EventId => EventProgress?.EventId;

    public override object Clone() => new EventProgressDelta(EventProgress!) { Id = Id };

    public bool Equals(EventProgressDelta? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as EventProgressDelta);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);
}

/// <summary>The player's last known progress in an event and the changes seen since; it carries no behaviour.</summary>
public class EventProgressState
{
    public EventProgressState(UserEventProgress lastState, IEnumerable<EventProgressDelta> eventProgressDeltas)
    {
        LastState = lastState;
        EventProgressDeltas = eventProgressDeltas;
    }

    public UserEventProgress LastState { get; }

    public IEnumerable<EventProgressDelta> EventProgressDeltas { get; }
}
