using Actions;
using Kavel.Actions;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Client.Ui.Components;
using TidecallClient.Ui.ViewModels;
using Tidecall.Engine.Injection;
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
        Container.BindInterfacesAndSelfTo<ViewManager>().AsSingle();
        Container.BindInterfacesAndSelfTo<NavigationViewModel>().AsSingle();
    }

    private void BindBadgeConditions()
    {
    }

    private void BindLifecycleResolvers()
    {
        Container.BindInterfacesAndSelfTo<DefaultTrueLifeCycleStatusResolver>().AsTransient();
        Container.BindInterfacesAndSelfTo<DefaultFalseLifeCycleStatusResolver>().AsTransient();
        Container.BindInterfacesAndSelfTo<TourTabViewLifecycleResolver>().AsTransient();
    }

    private void BindViewModels()
    {
        Container.BindInterfacesAndSelfTo<SplashScreenViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<ModalPopupsViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<TopBarViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<InsufficientResourcesPopupViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<CastSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<CasualHudSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<CatchSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<CasualGameplayViewModel>().AsSingle().Eager();
        // Every energy bar shares the one instance, so a value pushed for one reaches them all.
        Container.BindInterfacesAndSelfTo<EnergyBarSubViewModel>().AsSingle().Eager();
    }

    private void BindHomeScreen()
    {
        Container.BindInterfacesAndSelfTo<HomeScreenViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<FeedSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<LastPlayedTileSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<GameModesSubViewModel>().AsSingle().WhenInjectedInto<GameModesSubView>();
        Container.BindInterfacesAndSelfTo<RewardsFeedContainerSubViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<LeagueModeSubViewModel>().AsTransient();
        Container.BindInterfacesAndSelfTo<TourModeSubViewModel>().AsTransient();
        Container.BindInterfacesAndSelfTo<FeedContainerSubViewModel>().AsTransient();
        Container.BindInterfacesAndSelfTo<RegionSubViewModel>().AsTransient();
        Container.BindInterfacesAndSelfTo<TourEndedViewModel>().AsSingle();
    }

    private void BindLicenseScreen()
    {
        Container.BindInterfacesAndSelfTo<UI.MVVM.LocationScreen.LicenseTab.LicenseSubViewModel>().AsTransient();
        // One for the whole run: the location and tour survive between showings of the location screen.
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Locations.LocationInfoViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Locations.FishSpeciesTabViewModel>().AsTransient();
    }

    private void BindEvents()
    {
        // Every view that injects one owns its own instance, with its own remembered event.
        Container.BindInterfacesAndSelfTo<EventsViewModel<DefaultFalseLifeCycleStatusResolver>>().AsTransient();
        Container.BindInterfacesAndSelfTo<EventsViewModel<DefaultTrueLifeCycleStatusResolver>>().AsTransient();
    }

    private void BindLocationCardCasual()
    {
        Container.BindInterfacesAndSelfTo<LocationCardCasualSubViewModel>().AsSingle();
    }

    private void BindStoreScreen()
    {
        Container.BindInterfacesAndSelfTo<RewardScreenViewModel>().AsSingle();
    }

    private void BindSeasonPassScreen()
    {
        Container.BindInterfacesAndSelfTo<SeasonPassRewardService>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<ChallengesViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<SeasonPassViewModel>().AsTransient();
        Container.BindInterfacesAndSelfTo<SeasonPassSubViewModel>().AsTransient();
    }

    private void BindAnglersCareer()
    {
        Container.BindInterfacesAndSelfTo<AnglersCareerViewModel>().AsSingle();
    }

    private void BindPlayerCardScreen()
    {
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardAccountSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardAccountInfoSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardSelectCountrySubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardAccountSettingsSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardSettingsSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardSoundSettingsSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardSelectLanguageSubViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<UI.MVVM.PlayerCardScreen.PlayerCardSelectGraphicsConfigSubViewModel>().AsSingle();
    }

    private void BindLuresScreen()
    {
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Home.Locations.LuresTabSubViewModel>().AsSingle();
        // Every collection owns its cards: the lures tab and the fish tab each get their own.
        Container.BindInterfacesAndSelfTo<UI.MVVM.Common.LureCollection.LureCollectionSubViewModel>().AsTransient();
        Container.BindInterfacesAndSelfTo<UI.MVVM.LevelUp.LeveledUpViewModel>().AsSingle();
    }

    private void BindRankedModeScreen()
    {
        // Every ranked screen owns its instance; the eager one checks at start-up that the view model can be built.
        Container.BindInterfacesAndSelfTo<RankedModeViewModel>().AsTransient().Eager();
    }

    private void BindLocationTabs()
    {
    }

    private void BindActions()
    {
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
        Container.BindInterfacesAndSelfTo<GetEventProgressByEventIdAction>().AsTransient();
    }

    private void BindTabHeaders()
    {
        Container.BindInterfacesAndSelfTo<TabHeaderSubViewModel<DefaultTrueLifeCycleStatusResolver>>().AsTransient()
            .WhenInjectedInto<TabHeaderSubView>();
        Container.BindInterfacesAndSelfTo<TabHeaderSubViewModel<TourTabViewLifecycleResolver>>().AsTransient()
            .WhenInjectedInto<TourTabHeaderSubView>();
    }

    private void BindProcessPurchaseView()
    {
        Container.BindInterfacesAndSelfTo<ProcessPurchaseViewModel>().AsSingle();
    }

    private void BindLocationsView()
    {
        Container.BindInterfacesAndSelfTo<LocationsViewModel>().AsSingle();
        Container.BindInterfacesAndSelfTo<LocationTileSubViewModel>().AsTransient();
        Container.BindInterfacesAndSelfTo<LocationTileSubViewModel.Factory>().AsSingle();
        Container.BindInterfacesAndSelfTo<LureAndLocationLockedSubViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Locations.Licences.UpgradeLicenseViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<TidecallClient.Ui.SubViews.LicenseCollectionSubViewModel>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Locations.Licences.LicenseOverviewItemViewModel.Factory>().AsSingle();
        Container.BindInterfacesAndSelfTo<Tidecall.Client.Screens.Locations.Licences.LicenseOverviewPopupViewModel>().AsSingle().Eager();
    }
}
