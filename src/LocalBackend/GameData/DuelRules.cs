using SharedContracts.Enums;

namespace Tidecall.LocalBackend.GameData;

/// <summary>
/// How the backend runs a duel against its simulated opponent: the matchmaking delay, the confirmation
/// time, the duel's length, how many top catches count, the opponents' names, the opponent's catches,
/// the rewards of the result and how far a result moves the player's rating. Read from the "Duels" section of ranked_mode.json.
/// </summary>
public sealed record DuelRules(
    TimeSpan MatchmakingDelay,
    TimeSpan ConfirmationTime,
    TimeSpan Duration,
    int TopCatchCount,
    List<string> Opponents,
    TimeSpan OpponentCatchIntervalMin,
    TimeSpan OpponentCatchIntervalMax,
    List<OpponentCatchRule> OpponentCatches,
    DuelReward WinReward,
    DuelReward LossReward,
    DuelReward TieReward,
    double RatingFactor)
{
    /// <summary>Fails with a message that names the fault when the rules can't run a duel.</summary>
    internal void Check(Func<string, Exception> invalid)
    {
        if (MatchmakingDelay < TimeSpan.Zero || ConfirmationTime <= TimeSpan.Zero || Duration <= TimeSpan.Zero)
        {
            throw invalid($"The duel rules need a matchmaking delay of zero or more and a positive confirmation time and duration " +
                          $"(given {MatchmakingDelay}, {ConfirmationTime}, {Duration}).");
        }
        if (TopCatchCount < 1)
        {
            throw invalid($"The duel rules count {TopCatchCount} top catches; a duel needs at least one.");
        }
        if (Opponents is not { Count: > 0 } || Opponents.Any(string.IsNullOrWhiteSpace))
        {
            throw invalid("The duel rules need at least one opponent, each with a name.");
        }
        if (OpponentCatchIntervalMin <= TimeSpan.Zero || OpponentCatchIntervalMax < OpponentCatchIntervalMin)
        {
            throw invalid($"The opponent's catch interval {OpponentCatchIntervalMin} to {OpponentCatchIntervalMax} is not a positive range.");
        }
        if (OpponentCatches is not { Count: > 0 } || OpponentCatches.Any(rule => rule.Weight <= 0 || rule.MinPoints < 0 || rule.MaxPoints < rule.MinPoints))
        {
            throw invalid("The opponent's catches need at least one rarity, each with a positive weight and a points range from zero up.");
        }
        if (!(RatingFactor >= 0) || double.IsInfinity(RatingFactor))
        {
            throw invalid($"The duel rules move the rating by a factor of {RatingFactor}; it must be a number of zero or more.");
        }
        foreach (var (name, reward) in new[] { ("win", WinReward), ("loss", LossReward), ("tie", TieReward) })
        {
            if (reward is null || reward.Coins < 0 || reward.SeasonPassTokens < 0)
            {
                throw invalid($"The duel's {name} reward is missing or negative.");
            }
        }
    }
}

/// <summary>One rarity of the opponent's catches: how often it is drawn and the points it scores.</summary>
public sealed record OpponentCatchRule(FishRarity Rarity, double Weight, int MinPoints, int MaxPoints);

/// <summary>What the player earns with a duel's result.</summary>
public sealed record DuelReward(int Coins, int SeasonPassTokens);

/// <summary>A simulated angler listed in the running league: how they stand on the ladder and in rating.</summary>
public sealed record RankedAngler(Guid Id, string DisplayName, string CountryCode, int Level, int Rating, int Trophies);
