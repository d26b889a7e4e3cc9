using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.Perks;
using SharedContracts.DTOs.Perks.Configs;
using SharedContracts.DTOs.VirtualItems;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.Perks;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Data.Runtime.Transit;

namespace TidecallClient.Services;

/// <summary>
/// Turns the backend's transfer records into the client's records. An absent transfer record yields no
/// record unless said otherwise; nested sequences are mostly converted each time they are walked.
/// </summary>
public partial interface IDtoConversionService
{
    /// <summary>A live operation of the concrete kind of the transfer record.</summary>
    LiveOpBase? Convert(LiveOpBaseDto? dto);

    /// <summary>An owned item of the concrete kind of the transfer record.</summary>
    InventoryItemBase? Convert(InventoryItemBaseDto? dto);

    ClaimedRewardData? Convert(ClaimedRewardDataDto? dto);

    ClaimedRewardData.RewardItem? Convert(ClaimedRewardDataDto.RewardItemDto? dto);

    /// <summary>A reference whose item id has the player's tour location put in for "LOCATION".</summary>
    VirtualItemReference? Convert(VirtualItemReferenceDto? dto);

    RankedModeConfig? Convert(RankedModeConfigDto? dto);

    TourModeConfig? Convert(TourModeConfigDto? dto);

    Region? Convert(RegionDto? dto);

    Location? Convert(LocationDto? dto);

    StoreProduct? Convert(StoreProductDto? dto);

    StoreProduct.CostInformationType? Convert(CostInformationDto? dto);

    Store? Convert(StoreDto? dto);

    LicenseEconomyConfig? Convert(LicenseEconomyConfigDto? dto);

    OffersDisplayConfiguration? Convert(OffersDisplayConfigurationDto? dto);

    InAppPurchaseConfig? Convert(InAppPurchaseConfigDto? dto);

    GraphicsConfiguration? Convert(GraphicsConfigDto? dto);

    PlayerLevelUpConfig? Convert(PlayerLevelUpConfigDto? dto);

    UserProgressRewardConfig? Convert(UserProgressRewardConfigDto? dto);

    /// <summary>A perk of the concrete kind of the transfer record.</summary>
    PerkBase? Convert(PerkBaseDto? dto);

    RankedModeConfig.SoloRank? Convert(RankedModeConfigDto.SoloRankDto? dto);

    RankedModeConfig.RewardPoint? Convert(RankedModeConfigDto.RewardPointDto? dto);

    LicenseEconomyConfig.PointsAndCoinsPerFishRarityType? Convert(LicenseEconomyConfigDto.PointsAndCoinsPerFishRarity? dto);

    /// <summary>
    /// A virtual-item configuration of the concrete kind of the transfer record. Every item reads the
    /// highest level of the stored fish upgrade table, which must therefore be stored first.
    /// </summary>
    VirtualItemBase? Convert(VirtualItemBaseDto? dto);

    /// <summary>A perk configuration; an absent or unknown transfer record fails.</summary>
    PerkConfig Convert(PerkConfigBaseDto? dto);

    /// <summary>A live-operation configuration; an absent or unknown transfer record fails.</summary>
    LiveOpConfigBase Convert(LiveOpConfigBaseDto? dto);

    FishUpgradeLevelConfig? Convert(FishUpgradeLevelConfigDto? dto);
}
