using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>A collected challenge and its reward.</summary>
public class GiveChallengeRewardResponse
{
    public GiveChallengeRewardResponse(
        ChallengeInfoDataDto? challengeInfoDataDto,
        ClaimedRewardDataDto? claimedRewardDataDto)
    {
        ChallengeInfoDataDto = challengeInfoDataDto;
        ClaimedRewardDataDto = claimedRewardDataDto;
    }

    /// <summary>The challenge after collecting.</summary>
    public ChallengeInfoDataDto? ChallengeInfoDataDto { get; }

    /// <summary>Its reward.</summary>
    public ClaimedRewardDataDto? ClaimedRewardDataDto { get; }
}
