using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Kavel.Repository.Client;

namespace Domain.Player;

/// <summary>A player's timer, keyed like a stored record.</summary>
public class Timer : IItem
{
    [JsonPropertyName("id")]
    public string Id { get; set; } = string.Empty;

    [JsonPropertyName("userId")]
    public string? UserId { get; set; }

    public virtual object Clone() => new Timer { Id = Id, UserId = UserId };
}

/// <summary>The timer that gives event tickets when it ends.</summary>
public class EventTicketsTimer : Timer
{
    [JsonPropertyName("payload")]
    public JsonObject? Payload { get; set; }

    [JsonPropertyName("endDate")]
    public long EndDate { get; set; }

    public override object Clone() => new EventTicketsTimer
    {
        Id = Id,
        UserId = UserId,
        Payload = (JsonObject?)Payload?.DeepClone(),
        EndDate = EndDate,
    };
}
