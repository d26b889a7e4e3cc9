using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Notifications;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>The player's whole state at the start of play.</summary>
public class StartGameResponse
{
    public StartGameResponse(
        UserAccountInfoDto userAccountInfo,
        UserProgressDto userProgress,
        List<EventProgressDto>? eventProgresses,
        List<InventoryItemBaseDto> userInventory,
        List<CatchRecordDto> allCatchRecords,
        NewPlayerInfoDto newPlayerInfo,
        List<ShopOfferDto> shopOffers,
        DuelDto? activeDuel,
        List<NotificationBaseDto> notifications,
        UserRankedModePropertiesDto userRankedModeProperties,
        List<ChallengeInfoDataDto> userChallenges,
        LeagueRecordDto? leagueRecord,
        List<UserTourRecordDto>? tourRecords,
        List<UserRankModeAchievementDto>? userRankModeAchievements,
        UserStatsProgressDto userStatsProgress,
        List<UserLocationProgressDto> userLocationProgresses)
    {
        UserAccountInfo = userAccountInfo;
        UserProgress = userProgress;
        EventProgresses = eventProgresses;
        UserInventory = userInventory;
        AllCatchRecords = allCatchRecords;
        NewPlayerInfo = newPlayerInfo;
        ShopOffers = shopOffers;
        ActiveDuel = activeDuel;
        Notifications = notifications;
        UserRankedModeProperties = userRankedModeProperties;
        UserChallenges = userChallenges;
        LeagueRecord = leagueRecord;
        TourRecords = tourRecords;
        UserRankModeAchievements = userRankModeAchievements;
        UserStatsProgress = userStatsProgress;
        UserLocationProgresses = userLocationProgresses;
    }

    /// <summary>Account: id, display name, country, language.</summary>
    [Required]
    [ValidateObject]
    public UserAccountInfoDto UserAccountInfo { get; }

    /// <summary>Level, experience and catch counts.</summary>
    [Required]
    [ValidateObject]
    public UserProgressDto UserProgress { get; }

    /// <summary>Progress in each live event.</summary>
    [ValidateObject]
    public List<EventProgressDto>? EventProgresses { get; }

    /// <summary>Every inventory item of the player.</summary>
    [Required]
    [ValidateObject]
    public List<InventoryItemBaseDto> UserInventory { get; }

    /// <summary>The player's catch records.</summary>
    [Required]
    [ValidateObject]
    public List<CatchRecordDto> AllCatchRecords { get; }

    /// <summary>Whether the player is new.</summary>
    [Required]
    [ValidateObject]
    public NewPlayerInfoDto NewPlayerInfo { get; }

    /// <summary>The player's current shop offers.</summary>
    [Required]
    [ValidateObject]
    public List<ShopOfferDto> ShopOffers { get; }

    /// <summary>The running duel; null when none.</summary>
    [ValidateObject]
    public DuelDto? ActiveDuel { get; }

    /// <summary>Pending notifications.</summary>
    [Required]
    [ValidateObject]
    public List<NotificationBaseDto> Notifications { get; }

    /// <summary>Ranked rating and duel statistics.</summary>
    [Required]
    [ValidateObject]
    public UserRankedModePropertiesDto UserRankedModeProperties { get; }

    /// <summary>The player's challenges.</summary>
    [Required]
    [ValidateObject]
    public List<ChallengeInfoDataDto> UserChallenges { get; }

    /// <summary>The player's league standing; null when none.</summary>
    [ValidateObject]
    public LeagueRecordDto? LeagueRecord { get; }

    /// <summary>The player's tour records.</summary>
    [ValidateObject]
    public List<UserTourRecordDto>? TourRecords { get; }

    /// <summary>Ranked achievements and whether collected.</summary>
    [ValidateObject]
    public List<UserRankModeAchievementDto>? UserRankModeAchievements { get; }

    /// <summary>Lifetime statistics.</summary>
    [Required]
    [ValidateObject]
    public UserStatsProgressDto UserStatsProgress { get; }

    /// <summary>Per-location reward claims.</summary>
    [Required]
    [ValidateObject]
    public List<UserLocationProgressDto> UserLocationProgresses { get; }
}
