namespace SharedContracts.Requests;

/// <summary>Claims one of a location's progress rewards.</summary>
public class ClaimProgressRewardRequest
{
    public ClaimProgressRewardRequest(
        string? locationId,
        ClaimProgressRewardRequest.UserRegionProgressRewardType rewardType)
    {
        LocationId = locationId;
        RewardType = rewardType;
    }

    /// <summary>The location whose progress reward is claimed.</summary>
    public string? LocationId { get; }

    /// <summary>Which of the location's two rewards.</summary>
    public ClaimProgressRewardRequest.UserRegionProgressRewardType RewardType { get; }

    /// <summary>The two progress rewards of a location.</summary>
    public enum UserRegionProgressRewardType
    {
        UnlockedAllFish = 0,
        AllFishMaxLvl = 1,
    }
}
