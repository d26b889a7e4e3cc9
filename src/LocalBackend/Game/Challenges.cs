using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using SharedContracts.DTOs;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Enums;
using SharedContracts.Exceptions;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// The players' daily challenges: each server (UTC) day a player is dealt a set from the catalogue, chosen from
/// the player's id and the date alone, so the same player gets the same set all day and the set changes at
/// midnight. Landed catches and won duels advance the active ones; a completed one is collected once.
/// </summary>
public sealed class Challenges
{
    private readonly GameDataStore _data;
    private readonly PlayerProgression _progression;

    public Challenges(GameDataStore data, PlayerProgression progression)
    {
        _data = data;
        _progression = progression;
    }

    /// <summary>The catalogue's challenges a player is dealt on a date, in the order of their draw.</summary>
    public IReadOnlyList<ChallengeDefinition> DailySet(Guid playerId, DateOnly date) =>
        _data.Challenges.Catalogue
            .OrderBy(challenge => Draw(playerId, date, challenge.Id))
            .ThenBy(challenge => challenge.Id, StringComparer.Ordinal)
            .Take(_data.Challenges.DailyCount)
            .ToList();

    /// <summary>The player's set for the day of <paramref name="now"/>, dealt anew once the last one's midnight has passed.</summary>
    public IReadOnlyList<PlayerChallenge> Current(PlayerState state, DateTimeOffset now)
    {
        var nowMilliseconds = now.ToUnixTimeMilliseconds();
        if (state.Challenges.Count == 0 || state.Challenges.Any(challenge => challenge.ResetTimestamp <= nowMilliseconds))
        {
            var date = DateOnly.FromDateTime(now.UtcDateTime);
            var reset = new DateTimeOffset(date.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
            state.Challenges = DailySet(state.PlayerId, date)
                .Select(challenge => new PlayerChallenge(Guid.NewGuid(), challenge.Id, 0, ChallengeStatus.Active, reset))
                .ToList();
        }
        return state.Challenges;
    }

    /// <summary>Advances every active challenge of the day that the landed catch meets.</summary>
    public void RecordLanded(PlayerState state, DecidedCatch decided, DateTimeOffset now)
    {
        var fish = _data.VirtualItems.OfType<VirtualItemFishDto>()
            .FirstOrDefault(item => item.Id == decided.Catch.BoostedCatchDto.CaughtFishConfigId);
        Advance(state, now, advance => advance.Kind == ChallengeAdvanceKind.Catch
            && (advance.MinimumRarity is not { } rarity || (fish != null && fish.Rarity >= rarity))
            && (advance.LocationId is not { } location || location == decided.LocationId)
            && (advance.GameMode is not { } mode || mode == decided.GameMode));
    }

    /// <summary>Advances every active duel challenge of the day; the end of a won duel calls it.</summary>
    public void RecordDuelWon(PlayerState state, DateTimeOffset now) =>
        Advance(state, now, advance => advance.Kind == ChallengeAdvanceKind.DuelWon);

    /// <summary>
    /// Grants a completed challenge's rewards and marks it collected. A challenge not in the day's set is a
    /// <see cref="ChallengeMissingException"/>; one not completed, or collected already, a
    /// <see cref="ChallengeNotCompletedException"/>, and nothing is granted.
    /// </summary>
    public (ChallengeInfoDataDto Challenge, ClaimedRewardDataDto Claimed) Collect(PlayerState state, string? challengeId, DateTimeOffset now)
    {
        Current(state, now);
        var index = state.Challenges.FindIndex(challenge => challenge.ChallengeId == challengeId);
        if (index < 0 || DefinitionOf(challengeId!) is not { } definition)
        {
            throw new ChallengeMissingException();
        }
        var challenge = state.Challenges[index];
        if (challenge.CurrentState != ChallengeStatus.Completed)
        {
            throw new ChallengeNotCompletedException();
        }
        var granted = new List<ClaimedRewardDataDto.RewardItemDto>();
        foreach (var reward in definition.Rewards)
        {
            _progression.Grant(state, reward.VirtualItemId, reward.Amount, now);
            granted.Add(new ClaimedRewardDataDto.RewardItemDto(reward.VirtualItemId, reward.Amount, null));
        }
        var collected = challenge with { CurrentState = ChallengeStatus.Collected };
        state.Challenges[index] = collected;
        return (Dto(state.PlayerId, collected)!, new ClaimedRewardDataDto(granted));
    }

    /// <summary>The day's challenges as the game receives them; one whose challenge left the catalogue is left out.</summary>
    public List<ChallengeInfoDataDto> Dtos(PlayerState state) =>
        state.Challenges.Select(challenge => Dto(state.PlayerId, challenge)).OfType<ChallengeInfoDataDto>().ToList();

    private ChallengeInfoDataDto? Dto(Guid playerId, PlayerChallenge challenge)
    {
        if (DefinitionOf(challenge.ChallengeId) is not { } definition)
        {
            return null;
        }
        var settings = (definition.TaskSpecification ?? [])
            .ToDictionary(entry => entry.Key, entry => (object?)entry.Value, StringComparer.Ordinal);
        return new ChallengeInfoDataDto(challenge.Id, playerId, challenge.ChallengeId, challenge.CurrentStep, challenge.CurrentState,
            challenge.ResetTimestamp, new ChallengeDataDto(definition.Id, definition.StepsCount, definition.Id, settings, [.. definition.Rewards]));
    }

    private void Advance(PlayerState state, DateTimeOffset now, Func<ChallengeAdvance, bool> counts)
    {
        Current(state, now);
        for (var index = 0; index < state.Challenges.Count; index++)
        {
            var challenge = state.Challenges[index];
            if (challenge.CurrentState != ChallengeStatus.Active || DefinitionOf(challenge.ChallengeId) is not { } definition || !counts(definition.Advance))
            {
                continue;
            }
            var step = Math.Min(challenge.CurrentStep + 1, definition.StepsCount);
            state.Challenges[index] = challenge with
            {
                CurrentStep = step,
                CurrentState = step >= definition.StepsCount ? ChallengeStatus.Completed : ChallengeStatus.Active,
            };
        }
    }

    private ChallengeDefinition? DefinitionOf(string challengeId) =>
        _data.Challenges.Catalogue.FirstOrDefault(challenge => challenge.Id == challengeId);

    /// <summary>A draw that depends on nothing but its inputs, so a restart of the backend deals the same set.</summary>
    private static ulong Draw(Guid playerId, DateOnly date, string challengeId)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(
            playerId.ToString("N") + "|" + date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + "|" + challengeId));
        return BitConverter.ToUInt64(hash, 0);
    }
}
