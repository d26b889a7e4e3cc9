using SharedContracts.DTOs.Base;

namespace SharedContracts.DTOs;

/// <summary>The player's lifetime statistics.</summary>
public class UserStatsProgressDto : UserDataDto
{
    public UserStatsProgressDto(
        Guid id,
        Guid userId,
        int totalFishCaught,
        int totalPlayerXP,
        int totalGoldEarned,
        int powerUpsUsed,
        int maxStarFishCaught,
        int previousLeagueRanking,
        int duelPreviousPoints,
        long? timeForBestCatchEver,
        long? timeForDuelBestCatchEver,
        int leaderboardPlace,
        Guid? bestCatchRecordId)
        : base(id, userId)
    {
        TotalFishCaught = totalFishCaught;
        TotalPlayerXP = totalPlayerXP;
        TotalGoldEarned = totalGoldEarned;
        PowerUpsUsed = powerUpsUsed;
        MaxStarFishCaught = maxStarFishCaught;
        PreviousLeagueRanking = previousLeagueRanking;
        DuelPreviousPoints = duelPreviousPoints;
        TimeForBestCatchEver = timeForBestCatchEver;
        TimeForDuelBestCatchEver = timeForDuelBestCatchEver;
        LeaderboardPlace = leaderboardPlace;
        BestCatchRecordId = bestCatchRecordId;
    }

    /// <summary>Lifetime fish caught.</summary>
    public int TotalFishCaught { get; }

    /// <summary>Lifetime experience.</summary>
    public int TotalPlayerXP { get; }

    /// <summary>Lifetime coins earned.</summary>
    public int TotalGoldEarned { get; }

    /// <summary>Power-ups used.</summary>
    public int PowerUpsUsed { get; }

    /// <summary>Fish caught at the highest star level.</summary>
    public int MaxStarFishCaught { get; }

    /// <summary>Ranking in the previous league.</summary>
    public int PreviousLeagueRanking { get; }

    /// <summary>Points of the previous duel.</summary>
    public int DuelPreviousPoints { get; }

    /// <summary>Time of the best catch.</summary>
    public long? TimeForBestCatchEver { get; }

    /// <summary>Time of the best duel catch.</summary>
    public long? TimeForDuelBestCatchEver { get; }

    /// <summary>Leaderboard position.</summary>
    public int LeaderboardPlace { get; }

    /// <summary>The best catch's record id.</summary>
    public Guid? BestCatchRecordId { get; }
}
