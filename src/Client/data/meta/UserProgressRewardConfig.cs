using Kavel.Repository.Client;

namespace TidecallClient.Data.Meta;

/// <summary>The reward for having every fish of a location unlocked, or every fish of it at its highest level.</summary>
public class UserProgressRewardConfig : Item, IMemoryItem
{
    public UserProgressRewardConfig()
    {
        LocationId = string.Empty;
        Reward = new VirtualItemReference(null, 0, string.Empty);
    }

    public UserProgressRewardConfig(ProgressRewardType rewardType, string locationId, VirtualItemReference reward)
    {
        RewardType = rewardType;
        LocationId = locationId;
        Reward = reward;
    }

    public ProgressRewardType RewardType { get; }

    /// <summary>The location the reward is for.</summary>
    public string LocationId { get; }

    public VirtualItemReference Reward { get; }

    public override object Clone() => this;

    public enum ProgressRewardType
    {
        UnlockeAllFishes = 0,
        MaxLevelAllFishes = 1,
    }
}
