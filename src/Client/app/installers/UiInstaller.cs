/*
 * Registers the client's user interface in the container: navigation, badge conditions, status
 * resolvers, view models, their factories and the actions. InstallBindings calls one private
 * method per area, and each of them only adds registrations; the factory lambdas run later, when
 * the container builds an instance. The choice of lifetime is the main decision on each line: a
 * single instance is shared and keeps its state between uses, while a transient one belongs to the
 * consumer that received it. Some registrations are also limited to named consumers, so a new view
 * may need its type added here before it can be given its view model.
 */
using Actions;
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Player;
using Tidecall.Client.Screens.Home.Badges;
using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Engine;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using Kavel.Actions;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Tours;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Client.Ui.Components;
using TidecallClient.Ui.ViewModels;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Tasks;
using UI.MVVM;
using UI.MVVM.AnglersCareerScreen;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Gameplay.Events;
using UI.MVVM.Gameplay.View;
using UI.MVVM.SeasonPassScreen;
using UI.MVVM.RankedModeScreen.SubViewModels;

namespace Tidecall.Client.App.Installers;

/// <summary>The router, the view models of the screens and sub-views, the status rules and the actions.</summary>
public sealed class UiInstaller : Installer
{
    public override void InstallBindings()
    {
        // The calls only fill the container, so a view model may depend on something registered by
        // a later call. Order does count among several registrations of one interface, as with the
        // badge conditions.
        BindViewManagerAndNavigation();
        BindBadgeConditions();
        BindLifecycleResolvers();
        BindViewModels();
        BindHomeScreen();
        BindLicenseScreen();
        BindEvents();
        BindLocationCardCasual();
        BindStoreScreen();
        BindSeasonPassScreen();
        BindAnglersCareer();
        BindPlayerCardScreen();
        BindLuresScreen();
        BindRankedModeScreen();
        BindLocationTabs();
        BindActions();
        BindTabHeaders();
        BindProcessPurchaseView();
        BindLocationsView();
    }

    private void BindViewManagerAndNavigation()
    {
        // BackKey is obtained from its own static Get with the engine's runtime and not
        // constructed by the container. AsSingle keeps that result, so the lambda is run once and
        // later requests receive the same object.
        Container.Bind<BackKey>().FromMethod(resolver => BackKey.Get(resolver.Resolve<EngineRuntime>())).AsSingle();
        Container.BindInterfacesAndSelfTo<ViewManager>().AsSingle();
        Container.BindInterfacesAndSelfTo<NavigationViewModel>().AsSingle();
    }

    /// <summary>
    /// The badge conditions, each a new instance per request, in the order a badge evaluates them; the badge's
    /// view model sits between the ninth and the tenth, as it is no condition.
    /// </summary>
    private void BindBadgeConditions()
    {
        // The conditions are built by hand because their constructors take repositories, which
        // Repo fetches from the repository factory. Since each lambda names the arguments itself,
        // a changed constructor has to be matched here, and a mismatch in number or type shows up
        // at compile time. The lambda runs again for each request, which gives every badge its own
        // condition.
        Container.BindInterfacesAndSelfTo<BadgeConditionAnyLureUpgrade>()
            .FromMethod(r => new BadgeConditionAnyLureUpgrade(Repo<InventoryItemFish>(r), Repo<InventoryItemFishCurrency>(r))).AsTransient();
        // Unlike the condition above, which needs only the fish and their currency, this one also
        // receives the play mode, the regions and both the owned licences and the licence
        // definitions, to narrow the check to one location.
        Container.BindInterfacesAndSelfTo<BadgeConditionSpecificLocationLureUpgrade>()
            .FromMethod(r => new BadgeConditionSpecificLocationLureUpgrade(Repo<InventoryItemFish>(r), Repo<InventoryItemFishCurrency>(r),
                Repo<PlayModeInfoData>(r), Repo<Region>(r), Repo<InventoryItemLicense>(r), Repo<VirtualItemLicense>(r))).AsTransient();
        Container.BindInterfacesAndSelfTo<BadgeConditionSeasonPassReward>()
            .FromMethod(r => new BadgeConditionSeasonPassReward(Repo<LiveOpSeason>(r), Repo<InventoryItemSeasonPassSubscription>(r))).AsTransient();
        Container.BindInterfacesAndSelfTo<BadgeConditionChallengeReward>()
            .FromMethod(r => new BadgeConditionChallengeReward(Repo<LiveOpSeason>(r), Repo<ChallengeInfoData>(r))).AsTransient();
        // The logger comes straight from the container while the three repositories go through
        // Repo; both kinds of dependency are resolved anew each time a condition is built.
        Container.BindInterfacesAndSelfTo<BadgeConditionNewChallenges>()
            .FromMethod(r => new BadgeConditionNewChallenges(Repo<LocalChallengeData>(r), Repo<LiveOpSeason>(r), Repo<ChallengeInfoData>(r),
                r.Resolve<ILogger>())).AsTransient();
        Container.BindInterfacesAndSelfTo<BadgeConditionRankedReward>()
            .FromMethod(r => new BadgeConditionRankedReward(Repo<LiveOpLeague>(r), Repo<UserLeagueRecord>(r), Repo<RankedModeConfig>(r))).AsTransient();
        Container.BindInterfacesAndSelfTo<BadgeConditionUnclaimedLicenseBonus>()
            .FromMethod(r => new BadgeConditionUnclaimedLicenseBonus(Repo<InventoryItemLicense>(r), Repo<PlayModeInfoData>(r), Repo<Region>(r),
                Repo<VirtualItemLicense>(r), Repo<UserProgress>(r))).AsTransient();
        // Besides its repository this condition takes the time synchronization service and the
        // frame scheduler, so both must be registered in the container by the time a badge asks
        // for its conditions.
        Container.BindInterfacesAndSelfTo<BadgeConditionShopFreePackReady>()
            .FromMethod(r => new BadgeConditionShopFreePackReady(Repo<UserShopFreePack>(r), r.Resolve<ITimeSynchronizationService>(), r.Resolve<ILogger>(),
                r.Resolve<FrameScheduler>())).AsTransient();
        Container.BindInterfacesAndSelfTo<BadgeConditionProgressReward>()
            .FromMethod(r => new BadgeConditionProgressReward(Repo<UserRegionsProgress>(r), r.Resolve<ILogger>())).AsTransient();
        // The container constructs this one itself, without a lambda. It is transient like the
        // conditions, so two badges on one screen do not share a view model.
        Container.BindInterfacesAndSelfTo<BadgeSubViewModel>().AsTransient();
        // This is the tenth condition and is evaluated last, because the order of registration is
        // the order of evaluation. Moving it or inserting another condition above it changes the
        // sequence for the badges.
        Container.BindInterfacesAndSelfTo<BadgeConditionSpecificRegionLureUpgrade>()
            .FromMethod(r => new BadgeConditionSpecificRegionLureUpgrade(Repo<InventoryItemFish>(r), Repo<InventoryItemFishCurrency>(r), Repo<Region>(r),
                Repo<InventoryItemLicense>(r), Repo<VirtualItemLicense>(r), Repo<UserProgress>(r), r.Resolve<ILogger>())).AsTransient();
    }

    /// <summary>
    /// Gets the repository for one item type by way of the factory: Repo&lt;Region&gt;(r) resolves
    /// IRepositoryFactory and returns its RepositoryOf&lt;Region&gt;(). It is called only inside
    /// the lambdas above, so the factory is looked up when a condition is built and not during
    /// installation. The constraint keeps out types that are not reference types implementing
    /// IItem.
    /// </summary>
    private static IRepository<T> Repo<T>(IResolver resolver) where T : class, IItem => resolver.Resolve<IRepositoryFactory>().RepositoryOf<T>();

    private void BindLifecycleResolvers()
    {
        // The resolvers also serve as type arguments of the generic view models below, which is
        // how a view model's status rule is chosen: the same EventsViewModel is registered once
        // with the true default and once with the false one. Each is transient, so two view models
        // do not share a resolver instance.
        Container.BindInterfacesAndSelfTo<DefaultTrueLifeCycleStatusResolver>().AsTransient();
        Container.BindInterfacesAndSelfTo<DefaultFalseLifeCycleStatusResolver>().AsTransient();
        Container.BindInterfacesAndSelfTo<TourTabViewLifecycleResolver>().AsTransient();
    }

    /// <summary>The screens' and sub-views' own view models, in the order the game binds them; the factory of the licence overview's rows among them.</summary>
    private void BindViewModels()
    {
        // A single view model lives as long as the container and not as long as its view, so
        // whatever it holds is still there when the screen is shown again. Code in these classes
        // must not count on a fresh instance per showing.
        Container.BindInterfacesAndSelfTo<HomeScreenViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<SplashScreenViewModel>().AsSingle();
        // Transient and Eager together mean that one instance is built at start-up, while each
        // consumer still receives its own. The start-up instance is not the one a view later gets.
        Container.BindInterfacesAndSelfTo<LeagueModeSubViewModel>().AsTransient().Eager();
        Container.BindInterfacesAndSelfTo<CasualHudSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<CatchSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.Gameplay.SubViews.DuelEndedSubViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<UI.MVVM.Gameplay.SubViews.DuelIntroSubViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<ModalPopupsViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<TopBarViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<RewardScreenViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<CastSubViewModel>().AsSingle();
        // The casual, duel and tour view models, and the event one further down, are each single
        // and eager: all the modes' view models exist from start-up, whichever mode is played
        // first.
        Container.BindInterfacesAndSelfTo<CasualGameplayViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<DuelGameplayViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<TourGameplayViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<UI.MVVM.Gameplay.Tour.TourLocationCardSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<EventCastSubViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<UI.MVVM.Gameplay.Events.EventGameplayViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<UI.MVVM.Gameplay.SubViews.DuelHudSubViewModel>().AsSingle();
        // Every product tile owns its view model.
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Store.ProductSubViewModel<DefaultTrueLifeCycleStatusResolver>>().AsTransient().Eager();
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Store.PowerUpProductInfoPopupSubViewModel>().AsSingle().Eager();
        // As with the league mode, the eager instance does not become a shared one: every consumer
        // is given a separate view model.
        Container.BindInterfacesAndSelfTo<TourModeSubViewModel>().AsTransient().Eager();
        Container.BindInterfacesAndSelfTo<LureAndLocationLockedSubViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Locations.Licences.UpgradeLicenseViewModel>().AsSingle().Eager();
        // Every energy bar shares the one instance, so a value pushed for one reaches them all.
        Container.BindInterfacesAndSelfTo<EnergyBarSubViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InsufficientResourcesPopupViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<TourCastSubViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Ui.Components.Debug.DebugToolsViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<RewardsFeedContainerSubViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<TidecallClient.Ui.SubViews.LicenseCollectionSubViewModel>().AsSingle().Eager();
        // Only the factory is registered, not LicenseOverviewItemViewModel itself, so rows are to
        // be obtained through the factory. One factory is enough for any number of rows.
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Locations.Licences.LicenseOverviewItemViewModel.Factory>().AsSingle();
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Locations.Licences.LicenseOverviewPopupViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<TidecallClient.Ui.ViewModels.UnlockedGameModePopupViewModel>().AsSingle().Eager();
    }

    private void BindHomeScreen()
    {
        // The feed is single while its container view model below is transient, so several
        // containers would share this one feed. It is also a named consumer in BindEvents, and
        // being single it keeps the one events view model it was given.
        Container.BindInterfacesAndSelfTo<FeedSubViewModel>().AsSingle();
        // Free pack tiles, offers and regions are transient because each can appear more than
        // once: two offers shown side by side need two view models, or the second would overwrite
        // the first.
        Container.BindInterfacesAndSelfTo<FreePackTileSubViewModel>().AsTransient();
        Container.BindInterfacesAndSelfTo<LastPlayedTileSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<OfferSubViewModel>().AsTransient();
        // One for the whole run: the location and tour survive between showings of the location screen.
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Locations.LocationInfoViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<RegionSubViewModel>().AsTransient();
        Container.BindInterfacesAndSelfTo<FeedContainerSubViewModel>().AsTransient();
        // The condition limits this registration to GameModesSubView. Another class that injects
        // the view model does not match it, so a second consumer has to be added here, and it
        // would then share the single instance.
        Container.BindInterfacesAndSelfTo<GameModesSubViewModel>().AsSingle().WhenInjectedInto<GameModesSubView>();
    }

    private void BindLicenseScreen()
    {
        Container.BindInterfacesAndSelfTo<UI.MVVM.LocationScreen.LicenseTab.LicenseSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Locations.Licences.DrawLicenseViewModel>().AsSingle();
    }

    /// <summary>
    /// Every view that injects one owns its own instance, with its own remembered event: the event screen and its
    /// popups take the variant that starts inactive, the tiles and the event's information the active one.
    /// </summary>
    private void BindEvents()
    {
        // The type argument picks the status rule, and the list names the consumers that may
        // receive this variant. A new event popup that should start inactive needs both the
        // matching type argument in its own code and its type in this list.
        Container.BindInterfacesAndSelfTo<EventsViewModel<DefaultFalseLifeCycleStatusResolver>>().AsTransient()
            .WhenInjectedInto(typeof(EventScreenView), typeof(EventWelcomeInfoSubView), typeof(PurchaseFishingTimePopupSubView));
        // FeedSubViewModel is the one view model among these consumers; the others are views. Each
        // receives its own instance, so an event remembered by a tile is not seen by the feed.
        Container.BindInterfacesAndSelfTo<EventsViewModel<DefaultTrueLifeCycleStatusResolver>>().AsTransient()
            .WhenInjectedInto(typeof(EventTileSubView), typeof(FeedSubViewModel), typeof(EventInfoSubView), typeof(EventTileGameplaySubView));
    }

    private void BindLocationCardCasual()
    {
        Container.BindInterfacesAndSelfTo<LocationCardCasualSubViewModel>().AsSingle();
    }

    private void BindStoreScreen()
    {
        // The store and its popup view models are single, so a tile that fills one of them and the
        // popup that shows it work on the same object. Making one transient would break that link
        // without a compile error.
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Store.StoreViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Store.CrateInfoPopupSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Store.StorePowerUpPackSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Store.StoreOfferSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Store.StoreFreePackSubViewModel>().AsSingle();
        // The page the crate popup shows, shared by the store's crate tiles and the popup.
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Store.CrateInfoPage>().AsSingle();
        // The factory alone is registered here; the offers' view model, OfferSubViewModel, is
        // registered with the home screen.
        Container.BindInterfacesAndSelfTo<OfferViewComponent.Factory>().AsSingle();
    }

    /// <summary>The season pass's view models, its rewards' factory, the challenges and the previous season's rewards.</summary>
    private void BindSeasonPassScreen()
    {
        // These three are transient, so the pass, its sub-view and its products do not share state
        // through a common view model: a second consumer starts with a new instance.
        Container.BindInterfacesAndSelfTo<SeasonPassViewModel>().AsTransient();
        Container.BindInterfacesAndSelfTo<SeasonPassSubViewModel>().AsTransient();
        Container.BindInterfacesAndSelfTo<SeasonPassProductSubViewModel>().AsTransient();
        // The rewards are reached through this one factory, since SeasonPassRewardViewModel has no
        // registration of its own here.
        Container.BindInterfacesAndSelfTo<SeasonPassRewardViewModel.Factory>().AsSingle();
        // The challenges differ from the pass's own view models: there is one instance for all
        // consumers, and it exists from start-up even if the season pass screen is not opened.
        Container.BindInterfacesAndSelfTo<ChallengesViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<ClaimPreviousSeasonRewardViewModel>().AsSingle();
    }

    private void BindAnglersCareer()
    {
        Container.BindInterfacesAndSelfTo<AnglersCareerViewModel>().AsSingle();
    }

    private void BindPlayerCardScreen()
    {
        // The card and its sub-pages are all single, so a page that is left and opened again finds
        // the same view model. None is marked Eager, so these lines alone do not build them at
        // start-up.
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardAccountSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardAccountSettingsSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardAccountInfoSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardStatsSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardRegionProgressSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardSelectCountrySubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardSettingsSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardSoundSettingsSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardSelectGraphicsConfigSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardSelectLanguageSubViewModel>().AsSingle();
    }

    private void BindLuresScreen()
    {
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Home.Locations.LuresTabSubViewModel>().AsSingle();
        // Every collection owns its cards: the lures tab and the fish tab each get their own.
        Container.BindInterfacesAndSelfTo<UI.MVVM.Common.LureCollection.LureCollectionSubViewModel>().AsTransient();
        // The popup is single although the collections above it are transient: the lures tab and
        // the fish tab have separate cards but use the same popup view model.
        Container.BindInterfacesAndSelfTo<UI.MVVM.Common.LurePopup.LurePopupViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.LevelUp.LeveledUpViewModel>().AsSingle();
    }

    private void BindRankedModeScreen()
    {
        // Every ranked screen owns its instance; the eager one checks at start-up that the view model can be built.
        Container.BindInterfacesAndSelfTo<RankedModeViewModel>().AsTransient().Eager();
        // The tabs are single while the ranked screen's own view model is transient. Two ranked
        // screens therefore have separate main view models but share the state of the hall of fame
        // and play tabs.
        Container.BindInterfacesAndSelfTo<RankedModeHallOfFameTabSubViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<RankedModePlayTabSubViewModel>().AsSingle().Eager();
    }

    private void BindLocationTabs()
    {
        // The fish tab and the tour page of the location screen each own one: they follow their own pages.
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Locations.FishSpeciesTabViewModel>().AsTransient();
        // The type argument gives the tour tab its own status rule in place of the true or false
        // default, and the condition reserves the registration for TourTabSubView.
        Container.BindInterfacesAndSelfTo<TourTabSubViewModel<TourTabViewLifecycleResolver>>().AsTransient().WhenInjectedInto<TourTabSubView>();
        Container.BindInterfacesAndSelfTo<TourHelpPopupSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<TourCongratsViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<TourEndedViewModel>().AsSingle();
    }

    private void BindActions()
    {
        // Every action is transient, so two consumers of one action do not share fields. Transient
        // governs creation and not lifetime: an action injected into a single view model is
        // created once for it and lives as long as it does, so state left in a field can carry
        // over between runs.
        Container.BindInterfacesAndSelfTo<AcceptTermsOfServiceAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<CancelDuelAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ClearCheckpointDataAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ClearDuelEndNotificationAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<GetActiveDuelAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<GiveHomeFreePackAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<GiveShopFreePackAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<RequestDuelAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ResetStoreNavigationDataAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ToggleAmbientSoundAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ToggleSoundEffectsAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ToggleVibrationAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ToggleUseImperialSystemAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<UpdateOrCreateCheckpointDataAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ChangeCountryCodeAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ChangeDisplayNameAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ChangeLanguageAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<CollectRankedModeRewardAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ConfirmDuelAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ConfirmNotificationsAction>().AsTransient();
        // Registered under the same rules as the others, though its name lacks the Action suffix;
        // a search by that suffix misses it.
        Container.BindInterfacesAndSelfTo<CreateEventProgressWithRandomRegion>().AsTransient();
        Container.BindInterfacesAndSelfTo<GetLurePackProductInfoAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<GiveChallengeRewardAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<SetLureCollectionFilterAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<UpdateGraphicsSettingsAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<UpdateRegionSelectionAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<UpdateUiToSceneAnimationDataAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<UpgradeFishItemAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<NavigateToStoreSectionAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<CastAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ClaimProgressRewardAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<GetHallOfFameDataAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<UpdateLastPlayedGameModeDataAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<UpdatePlayModeInfoDataAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<EndFishingAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<ClaimSeasonPassRewardAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<PurchaseProductAction>().AsTransient();
        Container.BindInterfacesAndSelfTo<GetActiveEventByEventTypeAction>().AsTransient();
        // A new action needs its own line in this method; the compiler does not report a missing
        // one, which shows only when a consumer is resolved.
        Container.BindInterfacesAndSelfTo<GetEventProgressByEventIdAction>().AsTransient();
    }

    private void BindTabHeaders()
    {
        // One generic header serves two kinds of tab. The plain header view gets the variant whose
        // status defaults to true, and each header has its own instance, so selecting one tab does
        // not alter another's view model.
        Container.BindInterfacesAndSelfTo<TabHeaderSubViewModel<DefaultTrueLifeCycleStatusResolver>>().AsTransient()
            .WhenInjectedInto<TabHeaderSubView>();
        // The tour header uses the same resolver type as the tour tab itself, so both follow the
        // same status rule. They do not share a resolver object, as the resolver is registered as
        // transient.
        Container.BindInterfacesAndSelfTo<TabHeaderSubViewModel<TourTabViewLifecycleResolver>>().AsTransient()
            .WhenInjectedInto<TourTabHeaderSubView>();
    }

    private void BindProcessPurchaseView()
    {
        // There is one purchase view model for the whole container, so the code that starts a
        // purchase and the view that shows its progress can reach the same instance.
        Container.BindInterfacesAndSelfTo<ProcessPurchaseViewModel>().AsSingle();
    }

    private void BindLocationsView()
    {
        Container.BindInterfacesAndSelfTo<LocationsViewModel>().AsSingle();
        // Both the tile and its factory are registered: a consumer that injects the tile gets a
        // new one, while the single factory serves code that creates tiles itself.
        Container.BindInterfacesAndSelfTo<LocationTileSubViewModel>().AsTransient();
        Container.BindInterfacesAndSelfTo<LocationTileSubViewModel.Factory>().AsSingle();
    }
}
