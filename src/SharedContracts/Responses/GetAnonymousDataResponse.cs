using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.Perks.Configs;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>The game's configuration, served before the player's own data.</summary>
public class GetAnonymousDataResponse
{
    public GetAnonymousDataResponse(
        List<GraphicsConfigDto> graphicConfigs,
        List<LiveOpBaseDto> liveOps,
        StoreDto mainStore,
        OffersDisplayConfigurationDto offersDisplayConfiguration,
        long serverTime,
        LicenseEconomyConfigDto licenceEconomyConfig,
        RankedModeConfigDto rankedModeConfig,
        TourModeConfigDto tourModeConfig,
        List<PlayerLevelUpConfigDto> playerLevelUpConfig,
        List<RegionDto> regions,
        List<InAppPurchaseConfigDto> inAppPurchaseConfigs,
        List<LiveOpConfigBaseDto> liveOpConfigs,
        List<PerkConfigBaseDto> perkConfigs,
        List<VirtualItemBaseDto> virtualItems,
        List<FishUpgradeLevelConfigDto> fishUpgradeLevels,
        List<UserProgressRewardConfigDto> userProgressRewardConfigs)
    {
        GraphicConfigs = graphicConfigs;
        LiveOps = liveOps;
        MainStore = mainStore;
        OffersDisplayConfiguration = offersDisplayConfiguration;
        ServerTime = serverTime;
        LicenceEconomyConfig = licenceEconomyConfig;
        RankedModeConfig = rankedModeConfig;
        TourModeConfig = tourModeConfig;
        PlayerLevelUpConfig = playerLevelUpConfig;
        Regions = regions;
        InAppPurchaseConfigs = inAppPurchaseConfigs;
        LiveOpConfigs = liveOpConfigs;
        PerkConfigs = perkConfigs;
        VirtualItems = virtualItems;
        FishUpgradeLevels = fishUpgradeLevels;
        UserProgressRewardConfigs = userProgressRewardConfigs;
    }

    /// <summary>Graphics presets.</summary>
    [Required]
    [ValidateObject]
    public List<GraphicsConfigDto> GraphicConfigs { get; }

    /// <summary>Live operations with their dates and states.</summary>
    [Required]
    [ValidateObject]
    public List<LiveOpBaseDto> LiveOps { get; }

    /// <summary>The store and its products.</summary>
    [Required]
    [ValidateObject]
    public StoreDto MainStore { get; }

    /// <summary>Limits for showing offers.</summary>
    [Required]
    [ValidateObject]
    public OffersDisplayConfigurationDto OffersDisplayConfiguration { get; }

    /// <summary>The server's current time in milliseconds since 1970-01-01 UTC.</summary>
    public long ServerTime { get; }

    /// <summary>Licence points and coins by rarity.</summary>
    [Required]
    [ValidateObject]
    public LicenseEconomyConfigDto LicenceEconomyConfig { get; }

    /// <summary>Ranks and rewards of the ranked mode.</summary>
    [Required]
    [ValidateObject]
    public RankedModeConfigDto RankedModeConfig { get; }

    /// <summary>Tour rewards, cast cost and bucket size.</summary>
    [Required]
    [ValidateObject]
    public TourModeConfigDto TourModeConfig { get; }

    /// <summary>Rewards per player level.</summary>
    [Required]
    [ValidateObject]
    public List<PlayerLevelUpConfigDto> PlayerLevelUpConfig { get; }

    /// <summary>Regions with their locations and fish.</summary>
    [Required]
    [ValidateObject]
    public List<RegionDto> Regions { get; }

    /// <summary>Store product ids and kinds.</summary>
    [Required]
    [ValidateObject]
    [MinLength(1)]
    public List<InAppPurchaseConfigDto> InAppPurchaseConfigs { get; }

    /// <summary>Configurations of the live operations.</summary>
    [Required]
    [ValidateObject]
    [MinLength(1)]
    public List<LiveOpConfigBaseDto> LiveOpConfigs { get; }

    /// <summary>Perk configurations.</summary>
    [Required]
    [ValidateObject]
    [MinLength(1)]
    public List<PerkConfigBaseDto> PerkConfigs { get; }

    /// <summary>Every virtual-item configuration.</summary>
    [Required]
    [ValidateObject]
    [MinLength(1)]
    public List<VirtualItemBaseDto> VirtualItems { get; }

    /// <summary>Fish level-up costs and gains.</summary>
    [Required]
    [ValidateObject]
    [MinLength(1)]
    public List<FishUpgradeLevelConfigDto> FishUpgradeLevels { get; }

    /// <summary>Per-location progress rewards.</summary>
    [Required]
    [ValidateObject]
    [MinLength(1)]
    public List<UserProgressRewardConfigDto> UserProgressRewardConfigs { get; }
}
