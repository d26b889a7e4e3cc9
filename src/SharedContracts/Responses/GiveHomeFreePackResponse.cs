using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>The home screen's free pack after claiming it.</summary>
public class GiveHomeFreePackResponse
{
    public GiveHomeFreePackResponse(HomeFreePackDataDto homeFreePackDataDto, ClaimedRewardDataDto? claimedRewardDataDto)
    {
        HomeFreePackDataDto = homeFreePackDataDto;
        ClaimedRewardDataDto = claimedRewardDataDto;
    }

    /// <summary>The home free-pack state after giving.</summary>
    [Required]
    [ValidateObject]
    public HomeFreePackDataDto HomeFreePackDataDto { get; }

    /// <summary>The pack's contents.</summary>
    [ValidateObject]
    public ClaimedRewardDataDto? ClaimedRewardDataDto { get; }
}
