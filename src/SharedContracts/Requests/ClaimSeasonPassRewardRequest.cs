using SharedContracts.Enums;

namespace SharedContracts.Requests;

/// <summary>Claims a season-pass tier.</summary>
public class ClaimSeasonPassRewardRequest
{
    public ClaimSeasonPassRewardRequest(int tierIndex, SeasonActiveStatus seasonStatus)
    {
        TierIndex = tierIndex;
        SeasonStatus = seasonStatus;
    }

    /// <summary>The season-pass tier.</summary>
    public int TierIndex { get; }

    /// <summary>Which season: the running one, or the last finished one (with tier index 0).</summary>
    public SeasonActiveStatus SeasonStatus { get; }
}
