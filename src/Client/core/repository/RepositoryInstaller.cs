/*
 * Makes each record type of the client reachable through the container, so that RepositoryFactory
 * can answer a request for IRepository of that type. Two public lists name the record types by
 * where they are kept, and two private methods bind one closed generic repository per listed type,
 * in list order. InstallBindings runs first and sets the sequence: factory, reloads, device-stored
 * group, in-memory group, then the nested installer for the master repositories. Lists and
 * bindings are written out separately and neither is derived from the other, so a new record type
 * has to be entered in both, at the same position.
 */
using Actions;
using Actions.HomeFreePack;
using Kavel.Actions;
using Actions.Initialize;
using Assets.Scripts.Actions.Initialize;
using Assets.Scripts.Configs.LocalGameData;
using Assets.Scripts.LicenceModel.Domain.Model;
using BackendAPI.Domain.Entities;
using Configs.Analytics;
using Configs.Region;
using Domain.Player;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using LiveOps.Events;
using Player;
using Repository.Repositories;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Services.Notifications;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Injection;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.Perks;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Data.Runtime.Notifications;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Repository;
using TidecallClient.Services;
using UI.MVVM.AnglersCareerScreen;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.RankedModeScreen.DataModels;
using UI.MVVM.StoreScreen;
namespace Repository;

/// <summary>
/// Composes the record store: the repository factory, the reloads of the player's data and of the live
/// operations, the seeders, one repository per record type (kept on the device or in memory) and the master
/// repositories of the polymorphic families. Every registration is a single instance; a repository receives
/// the seeder of its type when one is bound.
/// </summary>
public class RepositoryInstaller : Installer
{
    /// <summary>The record types kept in the device's key-value store, in binding order.</summary>
    public static readonly IReadOnlyList<Type> DeviceStoredRecordTypes =
    [
        typeof(AudioSettings),
        typeof(EquippedPowerUp),
        typeof(LocalGameData),
        typeof(GraphicsSettings),
        typeof(MapSelectionData),
        typeof(ClientInfo),
        typeof(MetricSettings),
        typeof(LastPlayedGameData),
        typeof(MaintenanceTimerData),
        typeof(CasualCheckpointData),
        typeof(SessionInfo),
        typeof(LocalChallengeData),
    ];

    /// <summary>The record types kept in memory, in binding order.</summary>
    public static readonly IReadOnlyList<Type> InMemoryRecordTypes =
    [
        typeof(UserProgress),
        typeof(UserStatsProgress),
        typeof(UserRegionsProgress),
        typeof(EventTicketsTimer),
        typeof(UserAccountInfo),
        typeof(GraphicsConfiguration),
        typeof(UserCatchRecord),
        typeof(Store),
        typeof(UserRankedModeProperties),
        typeof(LicenseEconomyConfig),
        typeof(UserLeagueRecord),
        typeof(UserRankModeAchievement),
        typeof(LeagueHallOfFame),
        typeof(HallOfFame),
        typeof(RankedModeConfig),
        typeof(TourModeConfig),
        typeof(RewardScreenData),
        typeof(ClaimedEventRewards),
        typeof(CurrentCatch),
        typeof(UserEventProgress),
        typeof(VerifiedPurchasesResponse),
        typeof(ShopOffer),
        typeof(OffersDisplayConfiguration),
        typeof(RegionConfiguration),
        typeof(FlagInfo),
        typeof(LanguageData),
        typeof(CurrentLicenseDraw),
        typeof(StoreNavigationData),
        typeof(AnglersCareer),
        typeof(ChallengeInfoData),
        typeof(OfferProduct),
        typeof(UserShopFreePack),
        typeof(Duel),
        typeof(UserHomeFreePack),
        typeof(DuelEndedNotificationData),
        typeof(NotificationDuelFinished),
        typeof(PlayModeInfoData),
        typeof(UiToSceneTransitionData),
        typeof(StateTransitionData),
        typeof(NewPlayerInfo),
        typeof(AnalyticEventLocalData),
        typeof(LureCollectionFilter),
        typeof(EventProgressDelta),
        typeof(EventEnded),
        typeof(InAppPurchaseConfig),
        typeof(GameModeUnlockConfiguration),
        typeof(LiveOpEvent),
        typeof(LiveOpLeague),
        typeof(LiveOpSeason),
        typeof(LiveOpTour),
        typeof(InventoryItemCurrency),
        typeof(InventoryItemFish),
        typeof(InventoryItemPowerUp),
        typeof(InventoryItemFishCurrency),
        typeof(InventoryItemEnergy),
        typeof(InventoryItemLicense),
        typeof(InventoryItemSeasonPassSubscription),
        typeof(VirtualItemItemBundle),
        typeof(VirtualItemCurrency),
        typeof(VirtualItemEnergy),
        typeof(VirtualItemFish),
        typeof(VirtualItemFishCurrency),
        typeof(VirtualItemLicense),
        typeof(VirtualItemLurePack),
        typeof(VirtualItemLurePackLocationSpecific),
        typeof(VirtualItemPowerUp),
        typeof(VirtualItemSeasonPassProduct),
        typeof(VirtualItemSeasonPassToken),
        typeof(LiveOpConfigEvent),
        typeof(LiveOpConfigLeague),
        typeof(LiveOpConfigSeason),
        typeof(LiveOpConfigTour),
        typeof(PlayerLevelUpConfig),
        typeof(UserProgressRewardConfig),
        typeof(Region),
        typeof(UserTourRecord),
        typeof(UserLocationProgress),
        typeof(PerkConfig),
        typeof(FishUpgradeLevelConfig),
        typeof(AssetMapEntry),
    ];

    /// <summary>
    /// Only registers; this method resolves nothing itself. A record type with no binding therefore
    /// goes unnoticed here and shows up only when someone asks the factory for it, as an error from
    /// the container.
    /// </summary>
    public override void InstallBindings()
    {
        // The factory keeps nothing but the resolver and looks a repository up on each call, so it
        // needs no list of record types and can be bound ahead of the repositories it will later
        // hand out.
        Container.BindInterfacesAndSelfTo<RepositoryFactory>().AsSingle().Eager();
        // The two reloads are shared by every holder: one lock serialises all reloads of the player's data.
        Container.BindInterfacesAndSelfTo<LoadAllUserDataAction>().AsSingle();
        // Like the reload above it, this is bound without Eager, unlike the factory and the
        // repositories: it is not asked to exist at start, only to be the same instance for
        // whoever requests it.
        Container.BindInterfacesAndSelfTo<LoadLiveOpsAction>().AsSingle();
        // The two groups share no record type. Binding one type in both would register two
        // repositories behind the same IRepository interface, and holders could no longer count on
        // reading and writing the same records.
        BindDeviceStoreRepositories();
        // Whatever is bound here lives only as long as the process. Moving a type between this
        // group and the one before changes whether its records outlast a restart, and means moving
        // its entry between the two public lists as well.
        BindInMemoryRepositories();
        // The master repositories stand over families whose concrete types already have their own
        // repositories from the two calls above. They are composed in their own installer, so a
        // new member of a family needs its own binding here, and its place in the family has to be
        // checked there.
        Container.Install(new MasterSlaveRepositoryInstaller());
    }

    /// <summary>The ten device-stored seeders, then the device-stored repositories, each created at start and unloaded until first used.</summary>
    private void BindDeviceStoreRepositories()
    {
        // Seeders are bound under their interfaces as well as their own class, which lets a
        // repository find the seeder of its record type without naming the class. They carry no
        // Eager because they are wanted only as parts of the repositories that take them.
        Container.BindInterfacesAndSelfTo<InitializeAudioSettingsAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeLocalGameDataAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeGraphicsSettingsAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeMapSelectionDataAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeClientInfoDataAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeMetricSettingsAction>().AsSingle();
        // Seeder names do not always repeat the record name: this one says GameMode, while the
        // record type bound below is LastPlayedGameData. Go by the record type a seeder handles,
        // not by its name, when matching the two groups.
        Container.BindInterfacesAndSelfTo<InitializeLastPlayedGameModeDataAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeMaintenanceTimerDataAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeCasualCheckpointDataAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeSessionInfoDataAction>().AsSingle();
        // The order from here to the end of the method is that of DeviceStoredRecordTypes, twelve
        // entries in both. As an example of the path, RepositoryOf with AudioSettings resolves
        // IRepository of AudioSettings, which leads to the single instance bound on this line.
        Container.BindInterfacesAndSelfTo<DeviceStoreRepository<AudioSettings>>().AsSingle().Eager();
        // Ten seeders serve twelve repositories, and none of those bound above is named after
        // EquippedPowerUp. Code that reads this repository should be ready to find no record until
        // one has been written.
        Container.BindInterfacesAndSelfTo<DeviceStoreRepository<EquippedPowerUp>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<DeviceStoreRepository<LocalGameData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<DeviceStoreRepository<GraphicsSettings>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<DeviceStoreRepository<MapSelectionData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<DeviceStoreRepository<ClientInfo>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<DeviceStoreRepository<MetricSettings>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<DeviceStoreRepository<LastPlayedGameData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<DeviceStoreRepository<MaintenanceTimerData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<DeviceStoreRepository<CasualCheckpointData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<DeviceStoreRepository<SessionInfo>>().AsSingle().Eager();
        // None of the seeders above is named after LocalChallengeData either, so the same care
        // about an empty repository applies. This entry closes the group and matches the last one
        // in DeviceStoredRecordTypes.
        Container.BindInterfacesAndSelfTo<DeviceStoreRepository<LocalChallengeData>>().AsSingle().Eager();
    }

    /// <summary>The twelve in-memory seeders, then the in-memory repositories, each created at start.</summary>
    private void BindInMemoryRepositories()
    {
        // Twelve seeders stand against eighty repositories in this group, so having none is the
        // normal case: most of these repositories have no starting records from here and stay
        // empty until other code writes to them.
        Container.BindInterfacesAndSelfTo<InitializeRegionConfigurationAction>().AsSingle();
        // Despite the ending of its name this is one of the seeders, not a repository. The
        // repository for FlagInfo is bound further down, with the others of its kind.
        Container.BindInterfacesAndSelfTo<InitializeFlagInfoRepository>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeSupportedLanguagesAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeStoreNavigationDataAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeShopFreePackAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeHomeFreePackAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializePlayModeInfoDataAction>().AsSingle();
        // No record type in either list is called LocationInfoAnimationData, so the name alone
        // does not tell which repository this seeder feeds. Check the record type it is declared
        // for before removing or renaming it.
        Container.BindInterfacesAndSelfTo<InitializeLocationInfoAnimationDataAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeAnalyticEventLocalDataAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeLurecollectionFilterAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeAssetMapsAction>().AsSingle();
        Container.BindInterfacesAndSelfTo<InitializeGameModeUnlockConfigurationsAction>().AsSingle();
        // One instance per type matters most in this group, because the repository object is the
        // only holder of its records and of the handlers subscribed to its notices. With a second
        // instance, a handler added through Follow on one would miss records written to the other.
        // The order from here on is that of InMemoryRecordTypes, eighty entries in both.
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserProgress>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserStatsProgress>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserRegionsProgress>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<EventTicketsTimer>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserAccountInfo>>().AsSingle().Eager();
        // Not to be confused with GraphicsSettings, which is bound in the device-stored group. The
        // names are close, but these are separate types with separate repositories, and only the
        // other one is kept on the device.
        Container.BindInterfacesAndSelfTo<InMemoryRepository<GraphicsConfiguration>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserCatchRecord>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<Store>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserRankedModeProperties>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<LicenseEconomyConfig>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserLeagueRecord>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserRankModeAchievement>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<LeagueHallOfFame>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<HallOfFame>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<RankedModeConfig>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<TourModeConfig>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<RewardScreenData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<ClaimedEventRewards>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<CurrentCatch>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserEventProgress>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<VerifiedPurchasesResponse>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<ShopOffer>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<OffersDisplayConfiguration>>().AsSingle().Eager();
        // RegionConfiguration, Region and UserRegionsProgress are three record types, each with
        // its own repository in this method. A write to one raises no notice on the others.
        Container.BindInterfacesAndSelfTo<InMemoryRepository<RegionConfiguration>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<FlagInfo>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<LanguageData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<CurrentLicenseDraw>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<StoreNavigationData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<AnglersCareer>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<ChallengeInfoData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<OfferProduct>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserShopFreePack>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<Duel>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserHomeFreePack>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<DuelEndedNotificationData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<NotificationDuelFinished>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<PlayModeInfoData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UiToSceneTransitionData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<StateTransitionData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<NewPlayerInfo>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<AnalyticEventLocalData>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<LureCollectionFilter>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<EventProgressDelta>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<EventEnded>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<InAppPurchaseConfig>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<GameModeUnlockConfiguration>>().AsSingle().Eager();
        // The four LiveOp types here and the four LiveOpConfig types further down run in the same
        // order (event, league, season, tour) but are distinct records. Changing one set does not
        // touch the other.
        Container.BindInterfacesAndSelfTo<InMemoryRepository<LiveOpEvent>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<LiveOpLeague>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<LiveOpSeason>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<LiveOpTour>>().AsSingle().Eager();
        // Each concrete inventory type gets a repository of its own, so asking the factory for
        // InventoryItemFish yields fish records only. The seven bindings of this run cover
        // separate types, not views of one shared store.
        Container.BindInterfacesAndSelfTo<InMemoryRepository<InventoryItemCurrency>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<InventoryItemFish>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<InventoryItemPowerUp>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<InventoryItemFishCurrency>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<InventoryItemEnergy>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<InventoryItemLicense>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<InventoryItemSeasonPassSubscription>>().AsSingle().Eager();
        // The virtual items repeat several suffixes of the inventory items above, such as
        // Currency, Energy and Fish. The prefix decides which repository is meant, so a mistaken
        // one still compiles wherever both types are imported and reaches a different set of
        // records.
        Container.BindInterfacesAndSelfTo<InMemoryRepository<VirtualItemItemBundle>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<VirtualItemCurrency>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<VirtualItemEnergy>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<VirtualItemFish>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<VirtualItemFishCurrency>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<VirtualItemLicense>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<VirtualItemLurePack>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<VirtualItemLurePackLocationSpecific>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<VirtualItemPowerUp>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<VirtualItemSeasonPassProduct>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<VirtualItemSeasonPassToken>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<LiveOpConfigEvent>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<LiveOpConfigLeague>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<LiveOpConfigSeason>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<LiveOpConfigTour>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<PlayerLevelUpConfig>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserProgressRewardConfig>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<Region>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserTourRecord>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<UserLocationProgress>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<PerkConfig>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InMemoryRepository<FishUpgradeLevelConfig>>().AsSingle().Eager();
        // Last entry of InMemoryRecordTypes as well. A type appended after it belongs at the end
        // of that list too, so that the list keeps its promise of binding order.
        Container.BindInterfacesAndSelfTo<InMemoryRepository<AssetMapEntry>>().AsSingle().Eager();
    }
}
