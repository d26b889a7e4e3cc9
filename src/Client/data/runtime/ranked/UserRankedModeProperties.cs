/*
 * Holds one player's ranked rating, duel counts, streaks and the top catches of the best duel, all
 * fixed at construction. Because the values cannot be replaced through the properties declared
 * here, Clone returns the same instance.
 */
using Kavel.Repository.Client;

namespace TidecallClient.Data.Runtime;

/// <summary>The player's ranked statistics.</summary>
public class UserRankedModeProperties : UserData
{
    public UserRankedModeProperties()
    {
        BestDuelId = string.Empty;
    }

    public UserRankedModeProperties(
        string userId,
        float eloRating,
        int duelsPlayed,
        int duelsWon,
        int highestWinningStreak,
        int currentWinningStreak,
        bool isMaxEloThresholdReached,
        IEnumerable<Duel.CatchTopInfoData>? bestDuelCatchTopInfo)
    {
        // The user id doubles as the record's id, so two instances built for one user share an id.
        Id = userId;
        UserId = userId;
        EloRating = eloRating;
        DuelsPlayed = duelsPlayed;
        DuelsWon = duelsWon;
        HighestWinningStreak = highestWinningStreak;
        CurrentWinningStreak = currentWinningStreak;
        IsMaxEloThresholdReached = isMaxEloThresholdReached;
        BestDuelId = string.Empty;
        // Copies the sequence at once, so later changes to the caller's collection do not reach
        // this record; null stays null and an empty sequence becomes an empty list, which keeps
        // the two cases apart.
        BestDuelCatchTopInfo = bestDuelCatchTopInfo?.ToList();
    }

    public float EloRating { get; }

    public int DuelsPlayed { get; }

    public int DuelsWon { get; }

    public int HighestWinningStreak { get; }

    public int CurrentWinningStreak { get; }

    public bool IsMaxEloThresholdReached { get; }

    /// <summary>Never set by the backend's data; kept empty.</summary>
    public string BestDuelId { get; }

    /// <summary>The top catches of the player's best duel; none when the backend sent none.</summary>
    public IReadOnlyList<Duel.CatchTopInfoData>? BestDuelCatchTopInfo { get; }

    public override object Clone() => this;
}
