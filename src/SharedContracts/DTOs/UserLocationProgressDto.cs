using SharedContracts.DTOs.Base;

namespace SharedContracts.DTOs;

/// <summary>The player's reward claims at one location.</summary>
public class UserLocationProgressDto : UserDataDto
{
    public UserLocationProgressDto(
        Guid id,
        Guid userId,
        string? locationId,
        bool isRewardClaimedUnlockedAllFish,
        bool isRewardClaimedAllFishMaxLevel)
        : base(id, userId)
    {
        LocationId = locationId;
        IsRewardClaimedUnlockedAllFish = isRewardClaimedUnlockedAllFish;
        IsRewardClaimedAllFishMaxLevel = isRewardClaimedAllFishMaxLevel;
    }

    /// <summary>Location.</summary>
    public string? LocationId { get; }

    /// <summary>The all-fish-unlocked reward was claimed.</summary>
    public bool IsRewardClaimedUnlockedAllFish { get; }

    /// <summary>The all-fish-at-maximum-level reward was claimed.</summary>
    public bool IsRewardClaimedAllFishMaxLevel { get; }
}
