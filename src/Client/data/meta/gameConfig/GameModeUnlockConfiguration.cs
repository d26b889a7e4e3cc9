/*
 * Ties a game mode to the player level that opens it, with the id derived from the mode so that
 * the two cannot disagree at construction.
 */
using System.Text.Json.Serialization;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;

namespace TidecallClient.Data.Meta.GameConfig;

/// <summary>The player level at which a game mode opens; its id is the mode's name.</summary>
public class GameModeUnlockConfiguration : Item, IMemoryItem
{
    public GameModeUnlockConfiguration()
    {
        Id = string.Empty;
    }

    /// <summary>
    /// The properties have no setters, so the JSON deserializer must pass their values through this
    /// constructor, matching parameters to properties by name.
    /// </summary>
    [JsonConstructor]
    public GameModeUnlockConfiguration(GameMode gameMode, int unlocksAtPlayerLevel)
    {
        GameMode = gameMode;
        UnlocksAtPlayerLevel = unlocksAtPlayerLevel;
        Id = gameMode.ToString();
    }

    [JsonPropertyName("GameMode")]
    public GameMode GameMode { get; }

    [JsonPropertyName("UnlocksAtPlayerLevel")]
    public int UnlocksAtPlayerLevel { get; }

    public override object Clone() => this;
}
