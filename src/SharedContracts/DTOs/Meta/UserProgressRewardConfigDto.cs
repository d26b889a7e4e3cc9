using SharedContracts.DTOs;

namespace SharedContracts.DTOs.Meta;

/// <summary>A progress reward of a location.</summary>
public class UserProgressRewardConfigDto
{
    public UserProgressRewardConfigDto(
        UserProgressRewardConfigDto.ProgressRewardType rewardType,
        string? locationId,
        VirtualItemReferenceDto? reward)
    {
        RewardType = rewardType;
        LocationId = locationId;
        Reward = reward;
    }

    /// <summary>Which progress reward.</summary>
    public UserProgressRewardConfigDto.ProgressRewardType RewardType { get; }

    /// <summary>The location.</summary>
    public string? LocationId { get; }

    /// <summary>The reward.</summary>
    public VirtualItemReferenceDto? Reward { get; }

    /// <summary>The two progress rewards of a location.</summary>
    public enum ProgressRewardType
    {
        UnlockeAllFishes = 0,
        MaxLevelAllFishes = 1,
    }
}
