using System.Text.Json;
using System.Text.Json.Serialization;
using SharedContracts.DTOs;
using SharedContracts.Enums;

namespace Tidecall.LocalBackend.GameData;

/// <summary>The challenges a player may be dealt, and how many make up a day's set.</summary>
/// <param name="DailyCount">The challenges of one player's day.</param>
public sealed record ChallengeCatalogue(int DailyCount, IReadOnlyList<ChallengeDefinition> Catalogue);

/// <summary>
/// One challenge: its steps, the task settings the game fills its description from, its rewards and what
/// advances it by one step.
/// </summary>
public sealed record ChallengeDefinition(
    string Id,
    int StepsCount,
    Dictionary<string, JsonElement>? TaskSpecification,
    IReadOnlyList<VirtualItemReferenceDto> Rewards,
    ChallengeAdvance Advance);

/// <summary>What a challenge counts.</summary>
public enum ChallengeAdvanceKind
{
    /// <summary>A landed catch that meets every condition given.</summary>
    Catch,

    /// <summary>A won duel.</summary>
    DuelWon,
}

/// <summary>
/// What advances a challenge: a won duel, or a landed catch of at least <paramref name="MinimumRarity"/>, at
/// <paramref name="LocationId"/>, in <paramref name="GameMode"/> (each only when given).
/// </summary>
public sealed record ChallengeAdvance(
    [property: JsonConverter(typeof(JsonStringEnumConverter<ChallengeAdvanceKind>))] ChallengeAdvanceKind Kind,
    [property: JsonConverter(typeof(JsonStringEnumConverter<FishRarity>))] FishRarity? MinimumRarity = null,
    string? LocationId = null,
    [property: JsonConverter(typeof(JsonStringEnumConverter<GameMode>))] GameMode? GameMode = null);
