/*
 * Registers the game's services in the container and keeps no state of its own beyond the name of
 * the main store. InstallBindings first registers the general services, then calls three private
 * methods for the store, the transactions and the server notifications. Each service is single, so
 * its consumers share one instance, and those marked Eager are built at start-up without waiting
 * for a consumer. RootInstaller runs this after the root dependencies and the repositories and
 * before the user interface and the gameplay.
 */
using BackendAPI.Domain.Support;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.HubCloudMessage;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction.CloudMessage;
using Tidecall.Client.Backend.Perks;
using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Client.Screens.Store.Economy;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Services.Notifications;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;
using Tidecall.Engine.Injection;
using TidecallClient.Services;
using TidecallClient.Implementations;
using TidecallClient.Services.Implementations;
using TidecallClient.Services.Timers.Implementations;

namespace Tidecall.Client.App.Installers;

/// <summary>The game's services, all single and built with the container unless marked lazy; then the store, the purchases and the server notifications.</summary>
public sealed class ServiceInstaller : Installer
{
    /// <summary>The name of the store the store context keeps its products under.</summary>
    public const string MainStoreName = "mainStore";

    public override void InstallBindings()
    {
        // Two forms of registration are mixed here. BindInterfacesAndSelfTo lets a consumer ask
        // for the class or for an interface it implements, while Bind followed by To registers the
        // named interface alone, so code that needs HubMessageService must ask for
        // ICloudMessageService.
        Container.BindInterfacesAndSelfTo<DtoConversionService>().AsSingle().Eager();
        Container.Bind<ICloudMessageService>().To<HubMessageService>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<PerksAggregatorService>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<GraphicsControllerService>().AsSingle().Eager();
        // Without Eager, this registration does not by itself cause the desk to be built at
        // start-up, unlike the support service on the next line.
        Container.Bind<ISupportDesk>().To<WebSupportDesk>().AsSingle();
        Container.BindInterfacesAndSelfTo<SupportDeskService>().AsSingle().Eager();
        Container.Bind<IAttributionPlatform>().To<DesktopAttributionPlatform>().AsSingle();
        Container.BindInterfacesAndSelfTo<LoadGameTimeService>().AsSingle();
        Container.BindInterfacesAndSelfTo<OfferTimerService>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<ContainerInstantiationService>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<ReloadGameManager>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<SessionInfoService>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<TimerService>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<SeasonPassRewardService>().AsSingle().Eager();
        Container.Bind<IGameSceneManager>().To<GameSceneManager>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<UpgradeCalculationService>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<EventLevelProgressionService>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<DeviceInfoService>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<AnalyticsDataService>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<FlagInfoService>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<PowerUpService>().AsSingle().Eager();
        BindStoreService();
        BindTransactionService();
        BindServerNotificationService();
    }

    /// <summary>
    /// The chain runs from the platform's purchases through the in-app provider and the store
    /// context to StoreService. Only the provider is marked Eager, so the other three are built
    /// when something first asks for them.
    /// </summary>
    private void BindStoreService()
    {
        // The desktop has no platform store: the simulated one stands in for it and never charges.
        Container.Bind<IPlatformPurchaseService>().FromMethod(resolver =>
        {
            // The factory runs when the service is first requested, not while the bindings are
            // installed. The engine is resolved once here because the frames, the confirmation
            // sheet and the log below are all taken from the same runtime.
            var runtime = resolver.Resolve<EngineRuntime>();
            // The confirmation is handed over as a callback, so the purchase service asks for
            // consent through a delegate and needs no knowledge of the sheet. The lambda captures
            // the runtime, and the service supplies only the product.
            return SimulatedPlatformPurchaseService.Create(resolver.Resolve<ContentStore>(), resolver.Resolve<DataPaths>(),
                resolver.Resolve<EnvironmentConfiguration>(), runtime.Frames, product => SimulatedStoreSheet.ConfirmAsync(runtime, product), runtime.Log);
        }).AsSingle();
        Container.BindInterfacesAndSelfTo<StoreInAppPurchaseProvider>().AsSingle().Eager();
        // The store's name is a plain string with no binding of its own here, so it is passed to
        // the context explicitly as a constructor argument.
        Container.BindInterfacesAndSelfTo<KavelStoreContext>().AsSingle().WithArguments(MainStoreName);
        Container.BindInterfacesAndSelfTo<StoreService>().AsSingle();
    }

    /// <summary>The desktop's receipts come from the simulated store, so its generator takes the place of the Play Store's.</summary>
    private void BindTransactionService()
    {
        Container.Bind<IPurchaseRequestGenerator>().To<DesktopPurchaseRequestGenerator>().AsSingle().Eager();
        Container.Bind<ITransactionContext>().To<KavelTransactionContext>().AsSingle().Eager();
        Container.Bind<ITransactionService>().To<TransactionService>().AsSingle().Eager();
    }

    private void BindServerNotificationService()
    {
        // The consumer and its handlers are registered separately: a new kind of notification is
        // added by a handler line below, without a change to this one.
        Container.Bind<IServerNotificationConsumerService>().To<ServerNotificationConsumerService>().AsSingle().Eager();
        // Seven handlers share this one interface, so they are to be requested together as a
        // collection and not as one IServerNotificationConsumerHandler. AsSingle counts per
        // handler class: each of the seven has its own single instance.
        Container.Bind<IServerNotificationConsumerHandler>().To<DuelFinishedNotificationHandler>().AsSingle().Eager();
        Container.Bind<IServerNotificationConsumerHandler>().To<LeagueStartedNotificationHandler>().AsSingle().Eager();
        Container.Bind<IServerNotificationConsumerHandler>().To<LeagueFinishedNotificationHandler>().AsSingle().Eager();
        Container.Bind<IServerNotificationConsumerHandler>().To<SeasonStartedNotificationHandler>().AsSingle().Eager();
        Container.Bind<IServerNotificationConsumerHandler>().To<SeasonFinishedNotificationHandler>().AsSingle().Eager();
        Container.Bind<IServerNotificationConsumerHandler>().To<TourFinishedNotificationHandler>().AsSingle().Eager();
        Container.Bind<IServerNotificationConsumerHandler>().To<EventFinishedNotificationHandler>().AsSingle().Eager();
    }
}
