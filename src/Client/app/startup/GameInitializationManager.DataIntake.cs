/*
 * Turns the two start-up replies into client records and stores them in the repositories.
 * ConvertConfigurationData and ConvertPlayerData build the two record bundles first; their lists
 * are deferred LINQ queries over the replies, so the bundles hold work still to be done rather
 * than finished objects. SaveDataToRepositoriesAsync then takes both bundles and enumerates those
 * queries write by write, giving frames a chance in between. The replies must therefore stay
 * unchanged until the save has ended, and enumerating a list a second time would convert it again
 * into new objects.
 */
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.DTOs.Notifications;
using SharedContracts.Responses;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.Perks;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Data.Runtime.Transit;

namespace Tidecall.Client.App.Startup;

public partial class GameInitializationManager
{
    /// <summary>The game's configuration from "GetAnonymousData": single records converted, lists converted while they are written.</summary>
    public sealed record ConfigurationRecords(
        IEnumerable<GraphicsConfiguration> GraphicsConfigurations,
        IEnumerable<LiveOpBase> LiveOps,
        IEnumerable<InAppPurchaseConfig> InAppPurchaseConfigs,
        Store MainStore,
        OffersDisplayConfiguration OffersDisplayConfiguration,
        LicenseEconomyConfig LicenseEconomyConfig,
        IEnumerable<FishUpgradeLevelConfig> FishUpgradeLevels,
        RankedModeConfig RankedModeConfig,
        TourModeConfig TourModeConfig,
        IEnumerable<PlayerLevelUpConfig> PlayerLevelUpConfigs,
        IEnumerable<UserProgressRewardConfig> UserProgressRewardConfigs,
        IEnumerable<Region> Regions,
        IEnumerable<PerkConfig> PerkConfigs,
        IEnumerable<VirtualItemBase> VirtualItems,
        IEnumerable<LiveOpConfigBase> LiveOpConfigs,
        long ServerTime);

    /// <summary>The player's state from "StartGame": absent optional parts are none; the notifications stay as they came.</summary>
    public sealed record PlayerRecords(
        UserAccountInfo UserAccountInfo,
        UserProgress UserProgress,
        IEnumerable<UserEventProgress>? EventProgresses,
        IEnumerable<InventoryItemBase> UserInventory,
        IEnumerable<UserCatchRecord> CatchRecords,
        NewPlayerInfo NewPlayerInfo,
        IEnumerable<ShopOffer> ShopOffers,
        Duel? ActiveDuel,
        List<NotificationBaseDto>? Notifications,
        UserRankedModeProperties UserRankedModeProperties,
        IEnumerable<ChallengeInfoData> UserChallenges,
        UserLeagueRecord? LeagueRecord,
        IEnumerable<UserTourRecord>? TourRecords,
        IEnumerable<UserRankModeAchievement>? UserRankModeAchievements,
        UserStatsProgress UserStatsProgress,
        IEnumerable<UserLocationProgress> UserLocationProgresses);

    public sealed partial class InternalInitializer
    {
        /// <summary>
        /// Converts the configuration part of the reply. The virtual items are followed by one location-specific pack per
        /// lure pack and location. A missing list fails here; the items of a list fail when they are written.
        /// </summary>
        internal ConfigurationRecords ConvertConfigurationData(GetAnonymousDataResponse response)
        {
            ArgumentNullException.ThrowIfNull(response);
            var conversion = _manager._dtoConversionService;
            // Only the repository is fetched here; it is handed to the pack generator when the
            // virtual items are written. SaveDataToRepositoriesAsync does not write AssetMapEntry
            // itself, so the entries the packs need have to be there before the save reaches the
            // virtual items.
            var assetMap = _manager._repositoryFactory.RepositoryOf<AssetMapEntry>();
            // Required runs at once while Select waits for the write, so a missing list stops the
            // start-up before anything is stored, whereas an empty one simply gives an empty
            // sequence. The exclamation mark checks nothing at run time: a null returned by
            // Convert would travel on to the repository.
            var graphics = Required(response.GraphicConfigs, nameof(response.GraphicConfigs)).Select(dto => conversion.Convert(dto)!);
            var liveOps = Required(response.LiveOps, nameof(response.LiveOps)).Select(dto => conversion.Convert(dto)!);
            var purchases = Required(response.InAppPurchaseConfigs, nameof(response.InAppPurchaseConfigs)).Select(dto => conversion.Convert(dto)!);
            // Single records are converted on the spot, unlike the lists, so an exception from one
            // of them leaves this method before the first write. They do not go through Required:
            // an absent record reaches Convert as null.
            var store = conversion.Convert(response.MainStore)!;
            var offersDisplay = conversion.Convert(response.OffersDisplayConfiguration)!;
            var licenceEconomy = conversion.Convert(response.LicenceEconomyConfig)!;
            var upgradeLevels = Required(response.FishUpgradeLevels, nameof(response.FishUpgradeLevels)).Select(dto => conversion.Convert(dto)!);
            var ranked = conversion.Convert(response.RankedModeConfig)!;
            var tours = conversion.Convert(response.TourModeConfig)!;
            var levelUps = Required(response.PlayerLevelUpConfig, nameof(response.PlayerLevelUpConfig)).Select(dto => conversion.Convert(dto)!);
            var progressRewards = Required(response.UserProgressRewardConfigs, nameof(response.UserProgressRewardConfigs)).Select(dto => conversion.Convert(dto)!);
            // Kept in a local because the list is used twice, once for the Region records and once
            // as the source of the location-specific packs. Both uses read the reply's own
            // objects, not the converted regions.
            var regionDtos = Required(response.Regions, nameof(response.Regions));
            var regions = regionDtos.Select(dto => conversion.Convert(dto)!);
            var perks = Required(response.PerkConfigs, nameof(response.PerkConfigs)).Select(conversion.Convert);
            var virtualItemDtos = Required(response.VirtualItems, nameof(response.VirtualItems));
            // The lure packs play two parts: they are converted as ordinary items, and they also
            // serve as source for the generated packs. With 12 items of which 2 are lure packs,
            // the sequence gives 12 converted items first and then whatever the generator makes
            // from those 2.
            var virtualItems = virtualItemDtos.Select(dto => conversion.Convert(dto)!)
                .Concat(LocationSpecificLurePacks(regionDtos, virtualItemDtos, assetMap));
            var liveOpConfigs = Required(response.LiveOpConfigs, nameof(response.LiveOpConfigs)).Select(conversion.Convert);
            // The server time is passed through unconverted, and the save does not store it;
            // whoever needs it has to read it from the returned record.
            return new ConfigurationRecords(graphics, liveOps, purchases, store, offersDisplay, licenceEconomy, upgradeLevels, ranked, tours,
                levelUps, progressRewards, regions, perks, virtualItems, liveOpConfigs, response.ServerTime);
        }

        // Generated when the virtual items are written, after the converted ones, like every list of the reply.
        private static IEnumerable<VirtualItemBase> LocationSpecificLurePacks(
            List<RegionDto> regions, List<VirtualItemBaseDto> virtualItems, IRepository<AssetMapEntry> assetMap)
        {
            // Yielding the packs one by one is what delays the generator: handing its result
            // straight to Concat would call it while the records are still being built. OfType
            // skips items of other kinds, so a reply without lure packs gives the generator an
            // empty source.
            foreach (var pack in VirtualItemLurePackLocationSpecific.GenerateLocationSpecificItems(regions, virtualItems.OfType<VirtualItemLurePackDto>(), assetMap))
            {
                yield return pack;
            }
        }

        /// <summary>
        /// Converts the player part of the reply. Catch records carry the new-record flag; event progress, tour records and
        /// ranked achievements may be absent and are then not written; every other list must be there.
        /// </summary>
        internal PlayerRecords ConvertPlayerData(StartGameResponse response)
        {
            ArgumentNullException.ThrowIfNull(response);
            var conversion = _manager._dtoConversionService;
            // Arguments are evaluated from top to bottom, so with both UserInventory and
            // ShopOffers missing the exception names UserInventory. The parts read with a question
            // mark stay null when absent, which the save tells apart from an empty list.
            // ActiveDuel and Notifications are only carried along: the save does not write them,
            // so the caller has to pick them up from the record.
            return new PlayerRecords(
                conversion.Convert(response.UserAccountInfo)!,
                conversion.Convert(response.UserProgress)!,
                response.EventProgresses?.Select(dto => conversion.Convert(dto)!),
                Required(response.UserInventory, nameof(response.UserInventory)).Select(dto => conversion.Convert(dto)!),
                Required(response.AllCatchRecords, nameof(response.AllCatchRecords)).Select(dto => conversion.Convert(dto, true)!),
                conversion.Convert(response.NewPlayerInfo)!,
                Required(response.ShopOffers, nameof(response.ShopOffers)).Select(dto => conversion.Convert(dto)!),
                conversion.Convert(response.ActiveDuel),
                response.Notifications,
                conversion.Convert(response.UserRankedModeProperties)!,
                Required(response.UserChallenges, nameof(response.UserChallenges)).Select(dto => conversion.Convert(dto)!),
                conversion.Convert(response.LeagueRecord),
                response.TourRecords?.Select(dto => conversion.Convert(dto)!),
                response.UserRankModeAchievements?.Select(dto => conversion.Convert(dto)!),
                conversion.Convert(response.UserStatsProgress)!,
                Required(response.UserLocationProgresses, nameof(response.UserLocationProgresses)).Select(dto =>
                {
                    // The backend's id is kept, as the reload of the player's data keeps it: with a fresh id every later
                    // reload would store a second progress record of the same location.
                    var progress = conversion.Convert(dto)!;
                    // Set inside the deferred selector, so the id is in place before the
                    // repository receives the item. Assigning it in a separate pass over the
                    // sequence would change objects that the next enumeration replaces with fresh
                    // ones.
                    progress.Id = dto.Id.ToString();
                    return progress;
                }));
        }

        /// <summary>
        /// Writes the converted records, each write awaited before the next, in the fixed order of the start-up. The
        /// writes (and the conversions of the lists, which run as they are written) are cut between two writes into slices
        /// of about a frame, so that the splash keeps drawing; the next step of the start-up begins after the last write.
        /// </summary>
        internal async Task SaveDataToRepositoriesAsync(ConfigurationRecords configuration, PlayerRecords player)
        {
            // As the method is async, a null argument faults the returned task instead of throwing
            // at the call; it shows once the task is awaited.
            ArgumentNullException.ThrowIfNull(configuration);
            ArgumentNullException.ThrowIfNull(player);
            var repositories = _manager._repositoryFactory;
            // The array holds delegates, not tasks, so building it starts nothing. With tasks in
            // it the writes would all begin here, and neither their order nor the pauses between
            // them would hold. Parts that may be null go through CreateIfNotNullAsync, and a new
            // optional part needs the same. A field added to one of the two records is stored only
            // if it also gets an entry here.
            Func<Task>[] writes =
            [
                () => repositories.RepositoryOf<FishUpgradeLevelConfig>().CreateAsync(configuration.FishUpgradeLevels).AsTask(),
                () => repositories.RepositoryOf<GraphicsConfiguration>().CreateAsync(configuration.GraphicsConfigurations).AsTask(),
                () => repositories.RepositoryOf<LiveOpBase>().CreateAsync(configuration.LiveOps).AsTask(),
                () => repositories.RepositoryOf<Store>().CreateAsync(configuration.MainStore).AsTask(),
                () => repositories.RepositoryOf<OffersDisplayConfiguration>().CreateAsync(configuration.OffersDisplayConfiguration).AsTask(),
                () => repositories.RepositoryOf<InAppPurchaseConfig>().CreateAsync(configuration.InAppPurchaseConfigs).AsTask(),
                () => repositories.RepositoryOf<LicenseEconomyConfig>().CreateAsync(configuration.LicenseEconomyConfig).AsTask(),
                () => repositories.RepositoryOf<RankedModeConfig>().CreateAsync(configuration.RankedModeConfig).AsTask(),
                () => repositories.RepositoryOf<TourModeConfig>().CreateAsync(configuration.TourModeConfig).AsTask(),
                () => repositories.RepositoryOf<PlayerLevelUpConfig>().CreateAsync(configuration.PlayerLevelUpConfigs).AsTask(),
                () => repositories.RepositoryOf<UserProgressRewardConfig>().CreateAsync(configuration.UserProgressRewardConfigs).AsTask(),
                () => repositories.RepositoryOf<Region>().CreateAsync(configuration.Regions).AsTask(),
                () => repositories.RepositoryOf<PerkConfig>().CreateAsync(configuration.PerkConfigs).AsTask(),
                () => repositories.RepositoryOf<VirtualItemBase>().CreateAsync(configuration.VirtualItems).AsTask(),
                () => repositories.RepositoryOf<LiveOpConfigBase>().CreateAsync(configuration.LiveOpConfigs).AsTask(),
                () => repositories.RepositoryOf<UserAccountInfo>().CreateAsync(player.UserAccountInfo).AsTask(),
                () => repositories.RepositoryOf<UserProgress>().CreateAsync(player.UserProgress).AsTask(),
                () => repositories.RepositoryOf<UserEventProgress>().CreateIfNotNullAsync(player.EventProgresses).AsTask(),
                () => repositories.RepositoryOf<InventoryItemBase>().CreateAsync(player.UserInventory).AsTask(),
                () => repositories.RepositoryOf<UserCatchRecord>().CreateAsync(player.CatchRecords).AsTask(),
                () => repositories.RepositoryOf<NewPlayerInfo>().CreateAsync(player.NewPlayerInfo).AsTask(),
                () => repositories.RepositoryOf<ShopOffer>().CreateAsync(player.ShopOffers).AsTask(),
                () => repositories.RepositoryOf<ChallengeInfoData>().CreateAsync(player.UserChallenges).AsTask(),
                () => repositories.RepositoryOf<UserRankedModeProperties>().CreateAsync(player.UserRankedModeProperties).AsTask(),
                () => repositories.RepositoryOf<UserLeagueRecord>().CreateIfNotNullAsync(player.LeagueRecord).AsTask(),
                () => repositories.RepositoryOf<UserTourRecord>().CreateIfNotNullAsync(player.TourRecords).AsTask(),
                () => repositories.RepositoryOf<UserRankModeAchievement>().CreateIfNotNullAsync(player.UserRankModeAchievements).AsTask(),
                () => repositories.RepositoryOf<UserStatsProgress>().CreateAsync(player.UserStatsProgress).AsTask(),
                () => repositories.RepositoryOf<UserLocationProgress>().CreateAsync(player.UserLocationProgresses).AsTask(),
            ];
            // The first failing write ends the loop, and this method does not undo the earlier
            // ones. If a perk fails to convert, the 12 writes before PerkConfig have been made and
            // the 16 after it are not started.
            foreach (var write in writes)
            {
                // The check stands between writes, so it does not divide a single long list. Its
                // result is not needed: the loop goes on whether or not a frame was let through,
                // and without an engine the call returns at once.
                await PauseIfSpentAsync();
                await write();
            }
        }

        /// <summary>
        /// Returns the list itself, so the check can wrap the property where it is used. Without it
        /// Select would also throw on null, but would name its own parameter instead of the missing
        /// part; here a null PerkConfigs gives "The start-up reply arrived without its
        /// PerkConfigs."
        /// </summary>
        private static T Required<T>(T? list, string name) where T : class =>
            list ?? throw new ArgumentNullException(name, $"The start-up reply arrived without its {name}.");
    }
}
