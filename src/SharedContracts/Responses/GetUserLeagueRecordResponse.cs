/*
 * Wraps one league record, set only at construction; its type admits null, so readers check before
 * use.
 */
using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>The player's league record.</summary>
public class GetUserLeagueRecordResponse
{
    public GetUserLeagueRecordResponse(LeagueRecordDto? leagueRecordDto)
    {
        LeagueRecordDto = leagueRecordDto;
    }

    public LeagueRecordDto? LeagueRecordDto { get; }
}
