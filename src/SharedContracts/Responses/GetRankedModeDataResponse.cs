using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>A page of league records.</summary>
public class GetRankedModeDataResponse
{
    public GetRankedModeDataResponse(
        List<LeagueRecordDto>? leagueRecords,
        int playerPosition,
        List<UserRankModeAchievementDto>? rankModeAchievements)
    {
        LeagueRecords = leagueRecords;
        PlayerPosition = playerPosition;
        RankModeAchievements = rankModeAchievements;
    }

    /// <summary>The page of league records.</summary>
    public List<LeagueRecordDto>? LeagueRecords { get; }

    /// <summary>The player's own position.</summary>
    public int PlayerPosition { get; }

    /// <summary>Ranked achievements.</summary>
    public List<UserRankModeAchievementDto>? RankModeAchievements { get; }
}
