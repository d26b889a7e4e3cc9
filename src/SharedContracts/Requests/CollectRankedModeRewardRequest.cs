namespace SharedContracts.Requests;

/// <summary>Collects ranked rewards.</summary>
public class CollectRankedModeRewardRequest
{
    public CollectRankedModeRewardRequest(List<Guid>? rewardIds)
    {
        RewardIds = rewardIds;
    }

    /// <summary>Ids of the collectable rewards.</summary>
    public List<Guid>? RewardIds { get; }
}
