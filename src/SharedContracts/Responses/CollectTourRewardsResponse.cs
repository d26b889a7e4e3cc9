/*
 * Delivers a tour's rewards as one object set at construction; it carries a validation mark
 * without a required one, so null remains a declared possibility.
 */
using SharedContracts.DTOs;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>A finished tour's rewards.</summary>
public class CollectTourRewardsResponse
{
    public CollectTourRewardsResponse(ClaimedRewardDataDto? claimedRewardDataDto)
    {
        ClaimedRewardDataDto = claimedRewardDataDto;
    }

    /// <summary>The tour's rewards.</summary>
    [ValidateObject]
    public ClaimedRewardDataDto? ClaimedRewardDataDto { get; }
}
