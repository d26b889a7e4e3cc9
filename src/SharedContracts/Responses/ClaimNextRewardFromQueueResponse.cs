/*
 * Wraps a single claimed reward, set once by the constructor; the type admits null, so readers
 * must check before using it.
 */
using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>The next queued reward.</summary>
public class ClaimNextRewardFromQueueResponse
{
    public ClaimNextRewardFromQueueResponse(ClaimedRewardDataDto? claimedRewardDataDto)
    {
        ClaimedRewardDataDto = claimedRewardDataDto;
    }

    public ClaimedRewardDataDto? ClaimedRewardDataDto { get; }
}
