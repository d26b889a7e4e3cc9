using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>A location's progress after a reward claim.</summary>
public class ClaimProgressRewardResponse
{
    public ClaimProgressRewardResponse(UserLocationProgressDto userLocationProgress, ClaimedRewardDataDto reward)
    {
        UserLocationProgress = userLocationProgress;
        Reward = reward;
    }

    /// <summary>The location's progress after the claim.</summary>
    [Required]
    [ValidateObject]
    public UserLocationProgressDto UserLocationProgress { get; }

    /// <summary>The reward.</summary>
    [Required]
    [ValidateObject]
    public ClaimedRewardDataDto Reward { get; }
}
