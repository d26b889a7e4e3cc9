/*
 * Adds a nullable achievement id and a collected flag to the id and user id that go to
 * UserDataDto; all are set at construction, so a changed flag needs a new object.
 */
using SharedContracts.DTOs.Base;

namespace SharedContracts.DTOs;

/// <summary>A ranked achievement of the player.</summary>
public class UserRankModeAchievementDto : UserDataDto
{
    public UserRankModeAchievementDto(Guid id, Guid userId, string? achievementId, bool collectedAchievementReward)
        : base(id, userId)
    {
        AchievementId = achievementId;
        CollectedAchievementReward = collectedAchievementReward;
    }

    /// <summary>Achievement.</summary>
    public string? AchievementId { get; }

    /// <summary>Its reward was collected.</summary>
    public bool CollectedAchievementReward { get; }
}
