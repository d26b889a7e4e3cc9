using Kavel.Repository.Client;

namespace TidecallClient.Data.Runtime;

/// <summary>Which rewards of one location the player has claimed.</summary>
public class UserLocationProgress : UserData
{
    public UserLocationProgress()
    {
        UserId = string.Empty;
        LocationId = string.Empty;
    }

    public UserLocationProgress(string userId, string locationId, bool isRewardClaimedUnlockedAllFish, bool isRewardClaimedAllFishMaxLevel)
    {
        UserId = userId;
        LocationId = locationId;
        IsRewardClaimedUnlockedAllFish = isRewardClaimedUnlockedAllFish;
        IsRewardClaimedAllFishMaxLevel = isRewardClaimedAllFishMaxLevel;
    }

    public string LocationId { get; }

    /// <summary>Whether the reward for unlocking every fish of the location was claimed.</summary>
    public bool IsRewardClaimedUnlockedAllFish { get; }

    /// <summary>Whether the reward for raising every fish of the location to its highest level was claimed.</summary>
    public bool IsRewardClaimedAllFishMaxLevel { get; }

    public override object Clone() => this;
}
