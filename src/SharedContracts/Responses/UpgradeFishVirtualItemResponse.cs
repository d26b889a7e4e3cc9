using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>What a fish upgrade granted.</summary>
public class UpgradeFishVirtualItemResponse
{
    public UpgradeFishVirtualItemResponse(ClaimedRewardDataDto? claimedRewardDataDto)
    {
        ClaimedRewardDataDto = claimedRewardDataDto;
    }

    /// <summary>What the upgrade granted.</summary>
    public ClaimedRewardDataDto? ClaimedRewardDataDto { get; }
}
