/*
 * Turns DTOs into the client's own records: live-op events, inventory items, regions, store
 * products, game settings, perks and virtual items. The Convert overloads call one another for
 * nested parts, and families with subtypes choose the record by the DTO's runtime type, throwing
 * on a type they don't know. A null DTO gives null, except for perk and live-op configurations,
 * which throw. Many records are handed a repository along with ids rather than the objects the ids
 * stand for. One order matters: the fish upgrade levels must be stored before a virtual item is
 * converted.
 */
using System.Runtime.CompilerServices;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.Perks;
using SharedContracts.DTOs.Perks.Configs;
using SharedContracts.DTOs.VirtualItems;
using TidecallClient.Data.Common;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.Nested;
using TidecallClient.Data.Meta.Perks;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Data.Runtime.Transit;
using LicensePerkSlot = TidecallClient.Data.Runtime.Inventory.License.LicensePerkSlot;

namespace TidecallClient.Services.Implementations;

public partial class DtoConversionService
{
    /// <summary>The failure of a virtual-item conversion made before the fish upgrade table was stored.</summary>
    public const string FishUpgradeTableMissing = "The fish upgrade table must be stored before any virtual item is converted.";

    /// <summary>
    /// Id, configuration repository and state are worked out once, ahead of the switch, because the
    /// four kinds share them; only a season adds something of its own, its number. A new kind of
    /// live-op needs a case here and one in the LiveOpConfigBaseDto overload for its configuration.
    /// </summary>
    public LiveOpBase? Convert(LiveOpBaseDto? dto)
    {
        if (dto == null)
        {
            return null;
        }
        var configs = RepositoryOf<LiveOpConfigBase>();
        var id = dto.Id.ToString();
        var state = MapRange<LiveOpBase.LiveOpState>((int)dto.EventState, 3);
        return dto switch
        {
            LiveOpEventDto => new LiveOpEvent(configs, id, dto.ConfigId, dto.StartDate, dto.EndDate, dto.UpcomingStartDate, state),
            LiveOpSeasonDto season => new LiveOpSeason(configs, id, dto.ConfigId, dto.StartDate, dto.EndDate, dto.UpcomingStartDate, state, season.SeasonNumber),
            LiveOpLeagueDto => new LiveOpLeague(configs, id, dto.ConfigId, dto.StartDate, dto.EndDate, dto.UpcomingStartDate, state),
            LiveOpTourDto => new LiveOpTour(configs, id, dto.ConfigId, dto.StartDate, dto.EndDate, dto.UpcomingStartDate, state),
            _ => throw new NotImplementedException($"Unknown LiveOpBaseDto type: {dto.GetType().Name}"),
        };
    }

    /// <summary>
    /// The type patterns are tried from top to bottom, so a case for a derived DTO has to stand
    /// above the case for its base. Amounts go through the clamping helper: 3,000,000,000 cards
    /// become 2,147,483,647, where a plain cast would give -1,294,967,296. A licence's perk slots
    /// get the licence item's own id and are built into lists at once, so a bad perk fails during
    /// this call.
    /// </summary>
    public InventoryItemBase? Convert(InventoryItemBaseDto? dto)
    {
        if (dto == null)
        {
            return null;
        }
        var items = RepositoryOf<VirtualItemBase>();
        var id = dto.Id.ToString();
        var userId = OwnerText(dto.UserId);
        return dto switch
        {
            InventoryItemLicenseDto license => new InventoryItemLicense(items, id, userId, dto.ConfigId, license.Level, license.Points,
                Map(license.LicenseType),
                license.PerkSlots.Select(slot => new LicensePerkSlot(id, slot.SlotIndex, slot.Perks.Select(Convert).ToList()!)).ToList()),
            InventoryItemFishCurrencyDto cards => new InventoryItemFishCurrency(items, id, userId, dto.ConfigId, Amount(cards.Amount)),
            InventoryItemEnergyDto energy => new InventoryItemEnergy(items, id, userId, dto.ConfigId, Amount(energy.Amount), energy.RechargeStartTime),
            InventoryItemCurrencyDto currency => new InventoryItemCurrency(items, id, userId, dto.ConfigId, Amount(currency.Amount)),
            InventoryItemFishDto fish => new InventoryItemFish(items, RepositoryOf<InventoryItemLicense>(),
                RepositoryOf<Region>(), id, userId, dto.ConfigId, fish.Level),
            InventoryItemPowerUpDto powerUp => new InventoryItemPowerUp(items, id, userId, dto.ConfigId, Amount(powerUp.Amount)),
            InventoryItemSeasonPassSubscriptionDto pass => new InventoryItemSeasonPassSubscription(items, RepositoryOf<LiveOpSeason>(),
                id, userId, dto.ConfigId, pass.SeasonEventId.ToString(), pass.Tokens, pass.ClaimedRewards, pass.IsBonusBankRewardClaimed),
            _ => throw new NotImplementedException($"Unknown InventoryItemBaseDto type: {dto.GetType().Name}"),
        };
    }

    /// <summary>
    /// Select is lazy: each reward item is converted when the sequence is enumerated, and
    /// enumerating it twice would make two sets of objects.
    /// </summary>
    public ClaimedRewardData? Convert(ClaimedRewardDataDto? dto) =>
        dto == null ? null : new ClaimedRewardData(dto.Items.Select(Convert)!);

    /// <summary>
    /// Recursive: sub-items are reward items themselves and come back through this overload. An
    /// absent sub-item list stays null rather than becoming an empty one, so the two remain
    /// distinguishable.
    /// </summary>
    public ClaimedRewardData.RewardItem? Convert(ClaimedRewardDataDto.RewardItemDto? dto) =>
        dto == null
            ? null
            : new ClaimedRewardData.RewardItem(RepositoryOf<VirtualItemBase>(), ReplaceIdPlaceholder(dto.VirtualItemDefinitionId),
                dto.Amount, dto.SubItems?.Select(Convert)!);

    /// <summary>
    /// Amount comes before the id here, while the claimed reward item above takes the id first.
    /// </summary>
    public VirtualItemReference? Convert(VirtualItemReferenceDto? dto) =>
        dto == null
            ? null
            : new VirtualItemReference(RepositoryOf<VirtualItemBase>(), dto.Amount, ReplaceIdPlaceholder(dto.VirtualItemId));

    /// <summary>
    /// The DTO's values are joined by a newly generated id, so converting the same DTO twice gives
    /// two records with different ids. The ranks are put in a list at once, so a failure in a
    /// nested rank shows here.
    /// </summary>
    public RankedModeConfig? Convert(RankedModeConfigDto? dto) =>
        dto == null ? null : new RankedModeConfig(FreshId(), OrEmpty(dto.Ranks).Select(Convert).ToList()!, dto.DuelEnergyCost);

    public TourModeConfig? Convert(TourModeConfigDto? dto)
    {
        if (dto == null)
        {
            return null;
        }
        // This only describes the work: segments and reward items are converted when the sequence
        // is enumerated, so an error in one of them surfaces at that point and not on this line.
        var rewards = dto.Rewards.Select(reward => new TourModeConfig.Reward(ConvertMinMax(reward.Segment)!, reward.Items.Select(Convert)!));
        return new TourModeConfig(rewards, dto.CastEnergyCost, dto.BucketSize);
    }

    /// <summary>
    /// The region keeps the id it was sent with, and its locations are converted lazily from the
    /// nested DTOs. The region repository is passed to the region and also to each of its
    /// locations.
    /// </summary>
    public Region? Convert(RegionDto? dto) =>
        dto == null
            ? null
            : new Region(RepositoryOf<Region>(), RepositoryOf<AssetMapEntry>(), _localizationManager,
                dto.Id, dto.UnlocksAtPlayerLevel, OrEmpty(dto.Locations).Select(Convert)!);

    public Location? Convert(LocationDto? dto) =>
        dto == null
            ? null
            : new Location(RepositoryOf<Region>(), dto.Id, dto.UnlocksAtLicenseLevel, OrEmpty(dto.Fishes));

    public StoreProduct? Convert(StoreProductDto? dto)
    {
        if (dto == null)
        {
            return null;
        }
        // Converted ahead of the product because the result is used twice: as the product's
        // purchase data and to choose the payment type. With no purchase configuration it is null
        // and the product is paid in virtual currency; otherwise it counts as real currency, even
        // if cost information is present too.
        var purchase = Convert(dto.InAppPurchaseConfig);
        return new StoreProduct(dto.Id, dto.Id, RepositoryOf<AssetMapEntry>(), Convert(dto.CostInformation),
            OrEmpty(dto.VirtualItemReference).Select(Convert)!, purchase,
            purchase == null ? StoreProduct.PaymentTypeType.VirtualCurrency : StoreProduct.PaymentTypeType.RealCurrency, _storeService);
    }

    /// <summary>
    /// The null-forgiving mark does nothing at run time, so a missing currency type reaches the
    /// record as null.
    /// </summary>
    public StoreProduct.CostInformationType? Convert(CostInformationDto? dto) =>
        dto == null ? null : new StoreProduct.CostInformationType((double)dto.Cost, dto.VirtualCurrencyType!);

    public Store? Convert(StoreDto? dto) =>
        dto == null ? null : new Store(dto.Name, dto.Products.Select(Convert)!);

    /// <summary>
    /// Like the ranked mode settings, this gets a generated id and an already built list, here with
    /// one entry per DTO entry.
    /// </summary>
    public LicenseEconomyConfig? Convert(LicenseEconomyConfigDto? dto) =>
        dto == null
            ? null
            : new LicenseEconomyConfig(FreshId(), OrEmpty(dto.PointsAndCoinsPerFishRarityData).Select(Convert).ToList()!, dto.SpinSlotPrice);

    public OffersDisplayConfiguration? Convert(OffersDisplayConfigurationDto? dto) =>
        dto == null ? null : new OffersDisplayConfiguration(FreshId(), dto.MaximumPopupsPerSession, dto.MaximumOffersInShop);

    /// <summary>
    /// The product id fills both the first and the last argument, so the two values of the record
    /// are equal after conversion.
    /// </summary>
    public InAppPurchaseConfig? Convert(InAppPurchaseConfigDto? dto) =>
        dto == null ? null : new InAppPurchaseConfig(dto.ProductId, Map(dto.PurchaseType), dto.ProductId);

    public GraphicsConfiguration? Convert(GraphicsConfigDto? dto) =>
        dto == null
            ? null
            : new GraphicsConfiguration(FreshId(), dto.GraphicConfigName, dto.LocalizationKey, dto.CanvasScaleFactor, dto.TargetFPS, dto.ThresholdFPS,
                dto.DurationOfTesting, dto.Priority, dto.Multisampling);

    /// <summary>
    /// The level itself is passed as the first argument, with no generated id; the rewards are
    /// converted lazily.
    /// </summary>
    public PlayerLevelUpConfig? Convert(PlayerLevelUpConfigDto? dto) =>
        dto == null ? null : new PlayerLevelUpConfig(dto.Level, OrEmpty(dto.Rewards).Select(Convert)!);

    public UserProgressRewardConfig? Convert(UserProgressRewardConfigDto? dto)
    {
        if (dto == null)
        {
            return null;
        }
        // Casting a number to an enum never checks it, so values outside the first and last known
        // reward types are refused before the cast below. That cast goes by number, so the two
        // enums must keep the same values: reordering one alone would silently turn one reward
        // type into another.
        if (dto.RewardType is < UserProgressRewardConfigDto.ProgressRewardType.UnlockeAllFishes
            or > UserProgressRewardConfigDto.ProgressRewardType.MaxLevelAllFishes)
        {
            throw new InvalidDataException($"Unknown ProgressRewardType: {dto.RewardType}");
        }
        return new UserProgressRewardConfig((UserProgressRewardConfig.ProgressRewardType)(int)dto.RewardType, dto.LocationId!, Convert(dto.Reward)!);
    }

    /// <summary>
    /// Only the four perks that add or multiply coins or points carry a factor of their own; the
    /// others get just the configuration id. That id is not looked up here, because PerkBase reads
    /// its configuration on demand. Perks can therefore be converted before their configurations
    /// are stored, and an unknown id shows only when Config is read.
    /// </summary>
    public PerkBase? Convert(PerkBaseDto? dto)
    {
        if (dto == null)
        {
            return null;
        }
        var configs = RepositoryOf<PerkConfig>();
        var configId = dto.PerkConfigId;
        return dto switch
        {
            CatchLengthPerkDto => new CatchLengthPerk(configs, configId),
            CatchWeightPerkDto => new CatchWeightPerk(configs, configId),
            CatchCoinsAddPerkDto perk => new CatchCoinsAddPerk(configs, configId, perk.Factor),
            CatchCoinsMulPerkDto perk => new CatchCoinsMulPerk(configs, configId, perk.Factor),
            CatchFishLevelPerkDto => new CatchFishLevelPerk(configs, configId),
            CatchFishRarityChanceGainPerkDto => new CatchFishRarityChanceGainPerk(configs, configId),
            GameplayComboBarPerkDto => new GameplayComboBarPerk(configs, configId),
            CatchPointsAddPerkDto perk => new CatchPointsAddPerk(configs, configId, perk.Factor),
            CatchPointsMulPerkDto perk => new CatchPointsMulPerk(configs, configId, perk.Factor),
            GameplayReelingPerkDto => new GameplayReelingPerk(configs, configId),
            _ => throw new InvalidOperationException($"Unknown perk type: {dto.GetType().Name}"),
        };
    }

    /// <summary>
    /// Nested step of the ranked mode conversion; the reward points are built into a list at once,
    /// though the rewards inside each point stay lazy.
    /// </summary>
    public RankedModeConfig.SoloRank? Convert(RankedModeConfigDto.SoloRankDto? dto) =>
        dto == null
            ? null
            : new RankedModeConfig.SoloRank(dto.Rank, dto.PositionsCount, dto.WinsPerCheckpoint, dto.TrophyMultiplierForNextLeague,
                OrEmpty(dto.RewardPoints).Select(Convert).ToList()!);

    public RankedModeConfig.RewardPoint? Convert(RankedModeConfigDto.RewardPointDto? dto) =>
        dto == null
            ? null
            : new RankedModeConfig.RewardPoint(dto.Position, OrEmpty(dto.Rewards).Select(Convert)!, Convert(dto.AchievementReward));

    /// <summary>
    /// Coins come before points. Both are MinMax values, so swapping them would still compile and
    /// would exchange the two ranges unnoticed.
    /// </summary>
    public LicenseEconomyConfig.PointsAndCoinsPerFishRarityType? Convert(LicenseEconomyConfigDto.PointsAndCoinsPerFishRarity? dto) =>
        dto == null
            ? null
            : new LicenseEconomyConfig.PointsAndCoinsPerFishRarityType(Map(dto.LicenseType), Map(dto.FishRarity),
                new MinMax(dto.Coins.Min, dto.Coins.Max), new MinMax(dto.Points.Min, dto.Points.Max));

    public VirtualItemBase? Convert(VirtualItemBaseDto? dto)
    {
        if (dto == null)
        {
            return null;
        }
        var regions = RepositoryOf<Region>();
        var assetMap = RepositoryOf<AssetMapEntry>();
        // Used twice: passed to fish items as a repository, and read now for its highest level.
        // With levels 1, 2 and 3 stored the maximum is 3. The cast to a nullable int makes Max
        // return null for an empty table instead of throwing, which lets the clearer error be
        // raised.
        var upgradeTable = RepositoryOf<FishUpgradeLevelConfig>();
        // Every item reads the table, whatever its kind, so the table must be stored first; converting
        // before that is refused with a text that says so rather than a bare empty-sequence error.
        var fishMaxLevel = upgradeTable.Get(_ => true).Select(level => (int?)level.Level).Max()
            ?? throw new InvalidOperationException(FishUpgradeTableMissing);
        // Only the fish case uses the maximum level, and it receives a plain number, so levels
        // stored later do not change the value already passed. For season pass products the bound
        // 2 equals Champion, the highest SeasonPassType; a new pass level means raising it here
        // and in the season tiers of the live-op configuration.
        return dto switch
        {
            VirtualItemFishDto fish => new VirtualItemFish(regions, upgradeTable, dto.Id, Map(fish.Rarity), fishMaxLevel, fish.UnlocksAtLicenseLvl,
                fish.MinWeight, fish.MaxWeight, fish.MinLength, fish.MaxLength, assetMap),
            VirtualItemFishCurrencyDto => new VirtualItemFishCurrency(RepositoryOf<VirtualItemFish>(), dto.Id, assetMap),
            VirtualItemLicenseDto license => new VirtualItemLicense(dto.Id, license.RegionId,
                license.PerkSlots.Select(slot => new VirtualItemLicense.PerkSlot(slot.SlotIndex, slot.FishConfigId, slot.RequiredLicenseLevel,
                    Map(slot.RequiredLicenseType))),
                license.Upgrades.Select(upgrade => new VirtualItemLicense.Upgrade(upgrade.Level, upgrade.Points)),
                assetMap),
            VirtualItemItemBundleDto bundle => new VirtualItemItemBundle(dto.Id, bundle.Items.Select(Convert)!, assetMap),
            VirtualItemEnergyDto energy => new VirtualItemEnergy(dto.Id, energy.MaxEnergy, energy.EnergyRefillTime, energy.EnergyRefillAmount, assetMap),
            VirtualItemCurrencyDto => new VirtualItemCurrency(dto.Id, assetMap),
            VirtualItemLurePackDto pack => new VirtualItemLurePack(dto.Id, VirtualItemLurePackLocationSpecific.ConvertCards(pack.Cards),
                VirtualItemLurePackLocationSpecific.ConvertCoins(pack.Coins), assetMap),
            VirtualItemPowerUpDto powerUp => new VirtualItemPowerUp(dto.Id, powerUp.Effect, powerUp.Stat, powerUp.Perks.Select(Convert)!, assetMap),
            VirtualItemSeasonPassProductDto pass => new VirtualItemSeasonPassProduct(dto.Id,
                MapRange<SeasonPassType>((int)pass.SeasonPassType, 2), pass.Perks.Select(Convert)!, assetMap),
            VirtualItemSeasonPassTokenDto => new VirtualItemSeasonPassToken(dto.Id, assetMap),
            _ => throw new NotImplementedException($"Unknown VirtualItemBase type: {dto.GetType().Name}"),
        };
    }

    /// <summary>
    /// Null matches neither type pattern and ends in the throwing case, with an empty type name in
    /// the message. The id kept here is the one a perk's PerkConfigId is looked up by.
    /// </summary>
    public PerkConfig Convert(PerkConfigBaseDto? dto) => dto switch
    {
        FactorBasedPerkConfigDto factor => new FactorBasedPerkConfig(factor.Id, factor.Factor),
        FishRarityChanceGainPerkConfigDto gain => new FishRarityChanceGainPerkConfig(gain.Id, gain.CommonGainModifier, gain.RareGainModifier,
            gain.EpicGainModifier, gain.LegendaryGainModifier),
        _ => throw new NotImplementedException($"Unknown PerkConfigBaseDto type: {dto?.GetType().Name}"),
    };

    /// <summary>
    /// Null and unknown kinds both end in a SwitchExpressionException that carries the unmatched
    /// value. Event levels and season tiers are lazy sequences, so their rewards are converted on
    /// enumeration, whereas the bonus bank and its reward are converted straight away.
    /// </summary>
    public LiveOpConfigBase Convert(LiveOpConfigBaseDto? dto) => dto switch
    {
        LiveOpConfigEventDto liveEvent => new LiveOpConfigEvent(liveEvent.Id, liveEvent.DurationTimeToFish, Convert(liveEvent.TimeToFishReloadPrice)!,
            liveEvent.Levels.Select(level => new LiveOpConfigEvent.EventLevelDefinition(level.Level, level.RequiredPoints, Convert(level.Reward)!))),
        LiveOpConfigLeagueDto league => new LiveOpConfigLeague(league.Id),
        LiveOpConfigSeasonDto season => new LiveOpConfigSeason(season.Id, season.Duration, season.UpcomingDuration,
            new LiveOpConfigSeason.BonusBankConfigType(season.BonusBankConfig.MaxSteps, season.BonusBankConfig.TokensPerStep, season.BonusBankConfig.FreeRewardAmountPerStep,
                season.BonusBankConfig.PremiumRewardAmountPerStep, Convert(season.BonusBankConfig.Reward)!),
            season.Tiers.Select(tier => new LiveOpConfigSeason.SeasonTierConfig(tier.TierIndex, MapRange<SeasonPassType>((int)tier.SeasonPassTypeRequired, 2),
                tier.TokensRequired, tier.Rewards.Select(Convert)!))),
        LiveOpConfigTourDto tour => new LiveOpConfigTour(tour.Id),
        _ => throw new SwitchExpressionException(dto),
    };

    /// <summary>
    /// The rarities are passed by position, from common to legendary; as all four have the same
    /// type, the compiler would not notice a swap. The stored levels also supply the maximum fish
    /// level for virtual items.
    /// </summary>
    public FishUpgradeLevelConfig? Convert(FishUpgradeLevelConfigDto? dto) =>
        dto == null
            ? null
            : new FishUpgradeLevelConfig(dto.Level, Upgrade(dto.Common), Upgrade(dto.Rare), Upgrade(dto.Epic), Upgrade(dto.Legendary));

    private static FishUpgradeLevelConfig.CardUpgradeByRarity Upgrade(FishUpgradeLevelConfigDto.CardUpgradeByRarity entry) =>
        new(entry.Cards, entry.Coins, entry.Xp);

    /// <summary>
    /// A 64-bit wire amount as the record's 32-bit amount. Amounts beyond the 32-bit range are held at its
    /// ends instead of wrapping round to a small or negative number.
    /// </summary>
    private static int Amount(long amount) => (int)Math.Clamp(amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// A random id for settings built without one from their DTO. It differs on each call, so it
    /// can't be used to recognise the same settings after another conversion.
    /// </summary>
    private static string FreshId() => Guid.NewGuid().ToString();
}
