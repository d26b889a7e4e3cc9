/*
 * Hands back one claimed reward fixed at construction; the property is marked for validation but
 * not as required, and its type admits null.
 */
using SharedContracts.DTOs;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>A season-pass tier's reward.</summary>
public class ClaimSeasonPassRewardResponse
{
    public ClaimSeasonPassRewardResponse(ClaimedRewardDataDto? claimedRewardDataDto)
    {
        ClaimedRewardDataDto = claimedRewardDataDto;
    }

    /// <summary>The tier's reward.</summary>
    [ValidateObject]
    public ClaimedRewardDataDto? ClaimedRewardDataDto { get; }
}
