/*
 * Pairs the league record with the rewards taken from it, both set once by the constructor; each
 * is nullable independently, so a reader checks them separately.
 */
using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>Collected ranked rewards.</summary>
public class CollectRankedModeRewardResponse
{
    public CollectRankedModeRewardResponse(LeagueRecordDto? leagueRecord, ClaimedRewardDataDto? claimedRewardData)
    {
        LeagueRecord = leagueRecord;
        ClaimedRewardData = claimedRewardData;
    }

    /// <summary>The league record after collecting.</summary>
    public LeagueRecordDto? LeagueRecord { get; }

    /// <summary>The rewards.</summary>
    public ClaimedRewardDataDto? ClaimedRewardData { get; }
}
