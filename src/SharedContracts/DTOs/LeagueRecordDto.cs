using SharedContracts.DTOs.Base;

namespace SharedContracts.DTOs;

/// <summary>A player's standing in the ranked league.</summary>
public class LeagueRecordDto : UserDataDto
{
    /// <summary>Stands for the display name of a player whose data is missing.</summary>
    public const string UNKNOWN_PLAYER_DISPLAY_NAME = "Unknown";

    /// <summary>Stands for the country of a player whose data is missing.</summary>
    public const string UNKNOWN_PLAYER_COUNTRY_CODE = "Unknown";

    /// <summary>Stands for the level of a player whose data is missing.</summary>
    public const int UNKNOWN_PLAYER_LEVEL = -1;

    public LeagueRecordDto(
        Guid id,
        Guid userId,
        string? displayName,
        string? countryCode,
        int level,
        int league,
        int trophies,
        int rank,
        int soloRankPosition,
        int soloRankCheckpointWins,
        int trophyMultiplier,
        int rating,
        int ratingDuels,
        int ratingWins,
        int soloRankCheckpointTrophies,
        int highestReachedRewardPointTrophies,
        bool isRatingRankReached,
        List<CollectableRewardDto>? rewardsToCollect)
        : base(id, userId)
    {
        DisplayName = displayName;
        CountryCode = countryCode;
        Level = level;
        League = league;
        Trophies = trophies;
        Rank = rank;
        SoloRankPosition = soloRankPosition;
        SoloRankCheckpointWins = soloRankCheckpointWins;
        TrophyMultiplier = trophyMultiplier;
        Rating = rating;
        RatingDuels = ratingDuels;
        RatingWins = ratingWins;
        SoloRankCheckpointTrophies = soloRankCheckpointTrophies;
        HighestReachedRewardPointTrophies = highestReachedRewardPointTrophies;
        IsRatingRankReached = isRatingRankReached;
        RewardsToCollect = rewardsToCollect;
    }

    /// <summary>The player's display name.</summary>
    public string? DisplayName { get; }

    /// <summary>Country.</summary>
    public string? CountryCode { get; }

    /// <summary>Player level.</summary>
    public int Level { get; }

    /// <summary>League number.</summary>
    public int League { get; }

    /// <summary>Trophies.</summary>
    public int Trophies { get; }

    /// <summary>Rank.</summary>
    public int Rank { get; }

    /// <summary>Position within the rank.</summary>
    public int SoloRankPosition { get; }

    /// <summary>Wins since the last checkpoint.</summary>
    public int SoloRankCheckpointWins { get; }

    /// <summary>Trophy multiplier.</summary>
    public int TrophyMultiplier { get; }

    /// <summary>Rating.</summary>
    public int Rating { get; }

    /// <summary>Duels counted in the rating.</summary>
    public int RatingDuels { get; }

    /// <summary>Wins counted in the rating.</summary>
    public int RatingWins { get; }

    /// <summary>Trophies at the last checkpoint.</summary>
    public int SoloRankCheckpointTrophies { get; }

    /// <summary>Trophies of the highest reward point reached.</summary>
    public int HighestReachedRewardPointTrophies { get; }

    /// <summary>The rating rank is reached.</summary>
    public bool IsRatingRankReached { get; }

    /// <summary>Rewards waiting to be collected.</summary>
    public List<CollectableRewardDto>? RewardsToCollect { get; }
}
