namespace SharedContracts.Requests;

/// <summary>Collects a challenge's reward.</summary>
public class GiveChallengeRewardRequest
{
    public GiveChallengeRewardRequest(string? challengeId)
    {
        ChallengeId = challengeId;
    }

    /// <summary>The challenge whose reward is collected.</summary>
    public string? ChallengeId { get; }
}
