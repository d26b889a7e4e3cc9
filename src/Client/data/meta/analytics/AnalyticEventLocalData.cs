using System.Text.Json.Serialization;
using Kavel.Repository.Client;

namespace Configs.Analytics;

/// <summary>When the player last asked for a ranked match, for the matchmaking analytics.</summary>
public class AnalyticEventLocalData : Item, IMemoryItem
{
    [JsonPropertyName("matchmakingRequested")]
    public DateTime MatchmakingRequested { get; set; }

    public override object Clone() => new AnalyticEventLocalData { Id = Id, MatchmakingRequested = MatchmakingRequested };
}
