using System.ComponentModel.DataAnnotations;

namespace SharedContracts.DTOs;

/// <summary>The player's level, experience and catch counts.</summary>
public class UserProgressDto
{
    public UserProgressDto(
        Guid id,
        Guid userId,
        int currentExperience,
        int currentLevel,
        int experienceToNextLevel,
        int successfulCatchCount,
        int failedCatchCount)
    {
        Id = id;
        UserId = userId;
        CurrentExperience = currentExperience;
        CurrentLevel = currentLevel;
        ExperienceToNextLevel = experienceToNextLevel;
        SuccessfulCatchCount = successfulCatchCount;
        FailedCatchCount = failedCatchCount;
    }

    /// <summary>Record id.</summary>
    public Guid Id { get; }

    /// <summary>The player.</summary>
    public Guid UserId { get; }

    /// <summary>Experience within the current level.</summary>
    [Range(0, int.MaxValue)]
    public int CurrentExperience { get; }

    /// <summary>Player level.</summary>
    [Range(1, int.MaxValue)]
    public int CurrentLevel { get; }

    /// <summary>Experience the next level needs.</summary>
    [Range(1, int.MaxValue)]
    public int ExperienceToNextLevel { get; }

    /// <summary>Fish landed.</summary>
    [Range(0, int.MaxValue)]
    public int SuccessfulCatchCount { get; }

    /// <summary>Fish lost.</summary>
    [Range(0, int.MaxValue)]
    public int FailedCatchCount { get; }
}
