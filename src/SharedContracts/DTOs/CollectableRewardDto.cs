namespace SharedContracts.DTOs;

/// <summary>A ranked reward waiting to be collected.</summary>
public class CollectableRewardDto
{
    public CollectableRewardDto(
        Guid id,
        int rank,
        int rewardPointPosition,
        bool isAchievementReward,
        VirtualItemReferenceDto? rewardDto)
    {
        Id = id;
        Rank = rank;
        RewardPointPosition = rewardPointPosition;
        IsAchievementReward = isAchievementReward;
        RewardDto = rewardDto;
    }

    /// <summary>Reward id, named back when the reward is collected.</summary>
    public Guid Id { get; }

    /// <summary>Rank it belongs to.</summary>
    public int Rank { get; }

    /// <summary>Reward point it belongs to.</summary>
    public int RewardPointPosition { get; }

    /// <summary>An achievement reward.</summary>
    public bool IsAchievementReward { get; }

    /// <summary>The reward.</summary>
    public VirtualItemReferenceDto? RewardDto { get; }
}
