/*
 * Holds a read-only snapshot of a player's rating and duel counters, filled once by the
 * constructor and never recomputed here.
 */
using System.ComponentModel.DataAnnotations;

namespace SharedContracts.DTOs;

/// <summary>The player's ranked rating and duel statistics.</summary>
public class UserRankedModePropertiesDto
{
    /// <summary>
    /// Five of the arguments are numbers in a row, four of them int, so swapping two counters still
    /// compiles. Nothing relates them to each other: duelsWon above duelsPlayed, for example, is
    /// stored as given.
    /// </summary>
    public UserRankedModePropertiesDto(
        Guid userId,
        float eloRating,
        int duelsPlayed,
        int duelsWon,
        int highestWinningStreak,
        int currentWinningStreak,
        bool isMaxEloThresholdReached,
        List<CatchTopInfoDataDto>? bestDuelCatchTopInfo)
    {
        UserId = userId;
        EloRating = eloRating;
        DuelsPlayed = duelsPlayed;
        DuelsWon = duelsWon;
        HighestWinningStreak = highestWinningStreak;
        CurrentWinningStreak = currentWinningStreak;
        IsMaxEloThresholdReached = isMaxEloThresholdReached;
        // Keeps the caller's list itself, not a copy, so later changes to it show here; null stays
        // null.
        BestDuelCatchTopInfo = bestDuelCatchTopInfo;
    }

    /// <summary>The player.</summary>
    [Required]
    public Guid UserId { get; }

    /// <summary>Rating.</summary>
    public float EloRating { get; }

    /// <summary>Duels played.</summary>
    public int DuelsPlayed { get; }

    /// <summary>Duels won.</summary>
    public int DuelsWon { get; }

    /// <summary>Best streak.</summary>
    public int HighestWinningStreak { get; }

    /// <summary>Current streak.</summary>
    public int CurrentWinningStreak { get; }

    /// <summary>The rating ceiling is reached.</summary>
    public bool IsMaxEloThresholdReached { get; }

    /// <summary>Best duel catches.</summary>
    public List<CatchTopInfoDataDto>? BestDuelCatchTopInfo { get; }
}
