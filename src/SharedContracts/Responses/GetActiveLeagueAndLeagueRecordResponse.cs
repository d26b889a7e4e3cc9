/*
 * Joins a league record and a live operation, each nullable by itself; the latter is exposed as
 * LiveOpBaseDto, so only that type's members are directly reachable.
 */
using SharedContracts.DTOs;
using SharedContracts.DTOs.LiveOps;

namespace SharedContracts.Responses;

/// <summary>A league and the player's record in it.</summary>
public class GetActiveLeagueAndLeagueRecordResponse
{
    public GetActiveLeagueAndLeagueRecordResponse(LeagueRecordDto? leagueRecordDto, LiveOpBaseDto? liveOpActiveDto)
    {
        LeagueRecordDto = leagueRecordDto;
        LiveOpActiveDto = liveOpActiveDto;
    }

    public LeagueRecordDto? LeagueRecordDto { get; }

    public LiveOpBaseDto? LiveOpActiveDto { get; }
}
