using System.Text.Json.Serialization;

namespace Kavel.Repository.Client;

/// <summary>A record owned by one player.</summary>
public abstract class UserData : Item
{
    /// <summary>The player who owns the record; none by default.</summary>
    [JsonPropertyName("userId")]
    public string? UserId { get; set; }
}
