namespace Tidecall.LocalBackend.GameData;

/// <summary>
/// How the backend runs a duel against its simulated opponent: the matchmaking delay, the confirmation
/// time, the duel's length, how many top catches count, how often the opponent lands a catch, the rewards of the
/// result, how far a result moves the player's rating, and how far the opponent drawn for a player strays from
/// them: its rating by up to <see cref="OpponentRatingSpread"/> either way, its player, licence and fish levels by
/// up to <see cref="OpponentLevelSpread"/>. The opponent's catches follow the catch rules of the player's own; its
/// name and country come from the roster. Read from the "Duels" section of ranked_mode.json.
/// </summary>
public sealed record DuelRules(
    TimeSpan MatchmakingDelay,
    TimeSpan ConfirmationTime,
    TimeSpan Duration,
    int TopCatchCount,
    TimeSpan OpponentCatchIntervalMin,
    TimeSpan OpponentCatchIntervalMax,
    DuelReward WinReward,
    DuelReward LossReward,
    DuelReward TieReward,
    double RatingFactor,
    double OpponentRatingSpread,
    int OpponentLevelSpread)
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
        if (OpponentCatchIntervalMin <= TimeSpan.Zero || OpponentCatchIntervalMax < OpponentCatchIntervalMin)
        {
            throw invalid($"The opponent's catch interval {OpponentCatchIntervalMin} to {OpponentCatchIntervalMax} is not a positive range.");
        }
        if (!(OpponentRatingSpread >= 1) || double.IsInfinity(OpponentRatingSpread) || OpponentLevelSpread < 0)
        {
            throw invalid($"The opponent's rating spread {OpponentRatingSpread} must be a number of 1 or more and its level spread " +
                          $"{OpponentLevelSpread} zero or more.");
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

/// <summary>What the player earns with a duel's result.</summary>
public sealed record DuelReward(int Coins, int SeasonPassTokens);

/// <summary>A simulated angler listed in the running league: how they stand on the ladder and in rating.</summary>
public sealed record RankedAngler(Guid Id, string DisplayName, string CountryCode, int Level, int Rating, int Trophies);
