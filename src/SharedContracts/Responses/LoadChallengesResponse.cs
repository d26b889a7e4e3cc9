using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>The player's challenges.</summary>
public class LoadChallengesResponse
{
    public LoadChallengesResponse(List<ChallengeInfoDataDto>? userChallenges)
    {
        this.userChallenges = userChallenges;
    }

    /// <summary>The challenges; the name starts with a lower-case letter on the wire.</summary>
    public List<ChallengeInfoDataDto>? userChallenges { get; }
}
