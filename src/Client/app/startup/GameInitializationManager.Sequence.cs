using System.Diagnostics;
using System.Globalization;
using BackendAPI.Domain.HttpClientWrapper;
using Configs.Region;
using Kavel.Actions;
using Kavel.Repository.Client;
using AuthenticationMethod = SharedContracts.Enums.AuthenticationMethod;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Ui.Components.Notifications;
using Repository.Repositories;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using TidecallClient.Repository;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;
using static BackendAPI.Services_Abstraction.Authentication.IAuthenticationService;

namespace Tidecall.Client.App.Startup;

public partial class GameInitializationManager
{
    /// <summary>The frame-time seconds the start-up waits for the hub to announce the connection.</summary>
    public const float HubConnectionTimeoutSeconds = 8f;

    /// <summary>The frame rate the game runs at once started.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>The preset stored when none valid is.</summary>
    public const string DefaultGraphicsPreset = GraphicsControllerService.UltraConfigName;

    public sealed partial class InternalInitializer
    {
        /// <summary>
        /// The start-up sequence: the menu scene in the background, attribution and the start events, the three start
        /// requests (each sent once the one before has left), sign-in, the records, the duel, the server clock, the
        /// joined sub-steps, offers, reminders, customer support, the hub's connection, the pending server
        /// notifications, a running duel's scene and the graphics preset.
        /// </summary>
        public async Task ExecuteAsync()
        {
            var manager = _manager;
            var runtime = manager.Runtime;
            lastGeneralPerformanceLoggingTime = DateTime.Now;
            var stopwatch = Stopwatch.StartNew();
            WritePerformanceLogGeneral("Initialization Started");
            _finilizerAdder(AwaitMenuLoad);

            await StartMenuSceneLoadAsync();
            var dependencies = manager._authPlatformService.CheckDependencies();

            Milestone("start_tracking_load_game_time_step");
            await manager._loadGameTimeService.SetStartLoadGameTimeAsync(NowInUnixMilliseconds());

            Milestone("analytics_init");
            var attribution = manager._attributionPlatform
                ?? throw new InvalidOperationException("The start-up was built without its attribution service.");
            attribution.SetIsDebug(manager._attributionSettings.IsDebug);
            attribution.InitSDK(manager._attributionSettings.DevKey, manager._attributionSettings.AppId);
            attribution.StartSDK();
            manager._analyticService.SendEvent(new NoDataEvent(AnalyticEventNames.GameStarted), false);
            manager._analyticService.SendEvent(new NoDataEvent(AnalyticEventNames.LoadingStart), false);
            var anonymousAwaiter = new HttpRequestAwaiter();
            // The server's time in that answer ages through the rest of the start-up: the clock is set to it plus what
            // passed since the request left, else every countdown would show the start-up's length too much. The
            // server read its time after the request left; the answer reaches this sequence only when the main thread
            // gets to it, which a slow frame can put off by seconds, so the moment it left is the nearer mark.
            var anonymousLeft = (anonymousAwaiter.RequestSentTcs?.Task ?? Task.CompletedTask).ContinueWith(_ => runtime.TimeProvider.GetTimestamp(),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            var anonymousData = AnonymousDataTaskRunner(anonymousAwaiter);
            await WaitUntilSentAsync(anonymousAwaiter, anonymousData);

            Milestone("auth_platform_dependencies");
            await dependencies;

            Milestone("authentication");
            await manager._authenticationService.InitializeAsync();
            try
            {
                await manager._authenticationService.SignInAsync(null);
            }
            catch (AuthenticationCancledByUserException)
            {
                await manager._authenticationService.SignInAsync(AuthenticationMethod.DeviceId, null);
            }
            attribution.SetCustomerUserId(manager._userService.CurrentUser?.UserId);
            var hubAwaiter = new HttpRequestAwaiter();
            var hub = CloudMessageServiceInitSubStep(hubAwaiter);
            await WaitUntilSentAsync(hubAwaiter, hub);
            var startGameAwaiter = new HttpRequestAwaiter();
            var startGame = GameStartResultTaskRunner(startGameAwaiter);
            await WaitUntilSentAsync(startGameAwaiter, startGame);
            ReadContentAhead(runtime, manager._repositoryFactory);

            Milestone("anonymous_data");
            var anonymousResponse = await anonymousData;

            Milestone("game_start");
            var startGameResponse = await startGame;

            await PauseIfSpentAsync();
            Milestone("anonymous_response_processing");
            var configuration = ConvertConfigurationData(anonymousResponse);

            await PauseIfSpentAsync();
            Milestone("start_game_response_processing");
            var player = ConvertPlayerData(startGameResponse);

            await PauseIfSpentAsync();
            Milestone("saving_data_to_repositories");
            await SaveDataToRepositoriesAsync(configuration, player);
            if (await manager._sessionInfoService.FirstSessionOfTheDayAsync())
            {
                await manager._repositoryFactory.RepositoryOf<LocalChallengeData>().DeleteAsync(_ => true);
            }

            await PauseIfSpentAsync();
            Milestone("duel_rejoin");
            if (player.ActiveDuel is { } activeDuel)
            {
                await StoreActiveDuelAsync(activeDuel);
            }

            await PauseIfSpentAsync();
            Milestone("end_tracking_load_game_time_step");
            await manager._loadGameTimeService.UpdateLoadGameTimeAsync(NowInUnixMilliseconds());

            await PauseIfSpentAsync();
            Milestone("gameplay");
            runtime.Application.TargetFrameRate = TargetFrameRate;
            runtime.Screen.KeepAwake = true;
            manager._serverTimeService.InitializeTime(
                configuration.ServerTime + (long)runtime.TimeProvider.GetElapsedTime(await anonymousLeft).TotalMilliseconds);
            // The sub-steps start together, in their order, in a slice of their own.
            await PauseIfSpentAsync();
            await JoinInOrderAsync(AwaitMenuLoad(), StoreInitSubStepAsync(), hub, AudioInitSubStep());
            await FinishEarlierPurchasesAsync();
            var offers = manager._repositoryFactory.RepositoryOf<ShopOffer>().Get(_ => true);
            manager._storeService.AddProducts(offers.Select(offer => offer.OfferProduct).OfType<StoreProduct>());
            StartLocalNotifications();

            Milestone("support_desk_init");
            var supportDesk = manager._supportDesk
                ?? throw new InvalidOperationException("The start-up was built without its customer-support service.");
            supportDesk.Install(manager._environmentConfiguration.SupportDeskPlatformId ?? string.Empty,
                manager._environmentConfiguration.SupportDeskDomain ?? string.Empty,
                new Dictionary<string, object> { ["enableLogging"] = true });

            Milestone("connection_validation");
            await runtime.Frames.Timeout(manager._cloudMessageService.ConnectionInfoTask, HubConnectionTimeoutSeconds);

            Milestone("server_notification_consumer");
            await manager._notificationConsumerService.InitializeAsync(player.Notifications);

            Milestone("region_load");
            var duel = (await manager._duelRepository.GetAsync(_ => true)).SingleOrDefault();
            if (duel is { CurrentState: Duel.State.InProgress })
            {
                await manager._gameSceneManager.LoadLocationSceneAsync(duel.LocationId);
            }
            await StoreAndApplyGraphicsPresetAsync();

            stopwatch.Stop();
            WritePerformanceLogGeneral(string.Format(CultureInfo.InvariantCulture, "Initialization Finished {0}", stopwatch.ElapsedMilliseconds));
        }

        /// <summary>
        /// Purchases paid in an earlier run but never confirmed (the game closed in between) are granted now, once the
        /// store and the player are ready; a failure is logged and the start-up goes on, the purchase staying pending.
        /// </summary>
        private async Task FinishEarlierPurchasesAsync()
        {
            if (_manager._earlierPurchases is not { } purchases)
            {
                return;
            }
            try
            {
                await purchases.Value.FinalizePendingPurchasesAsync();
            }
            catch (Exception error)
            {
                _manager._logger.LogUnhandledException(error);
            }
        }

        /// <summary>
        /// Writes "{name} delta: {ms} frame: {frame}" to the engine console, the milliseconds counted from
        /// <paramref name="referenceTime"/> or, without one, from the last general line (and this line becomes that).
        /// </summary>
        public DateTime WritePerformanceLog(string name, DateTime? referenceTime = null)
        {
            var now = DateTime.Now;
            var reference = referenceTime ?? lastGeneralPerformanceLoggingTime;
            var runtime = _manager.Runtime;
            runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} delta: {1} frame: {2}", name,
                (now - reference).TotalMilliseconds, runtime.Time.FrameCount));
            if (referenceTime == null)
            {
                lastGeneralPerformanceLoggingTime = now;
            }
            return now;
        }

        public void WritePerformanceLogGeneral(string name) => WritePerformanceLog(name);

        /// <summary>
        /// Waits until the request has left, or until its runner has ended: a runner that fails before its request
        /// reaches the backend client ends the run here instead of leaving it waiting for a sending that never comes.
        /// </summary>
        private static async Task WaitUntilSentAsync(HttpRequestAwaiter awaiter, Task runner)
        {
            var sent = awaiter.RequestSentTcs?.Task ?? Task.FromResult(true);
            if (await Task.WhenAny(sent, runner) == sent)
            {
                await sent;
                return;
            }
            if (!runner.IsCompletedSuccessfully)
            {
                await runner;
            }
        }

        /// <summary>Waits for every task; then fails with the failure of the first failed one in the given order.</summary>
        private static async Task JoinInOrderAsync(params Task[] tasks)
        {
            try
            {
                await Task.WhenAll(tasks);
            }
            catch (Exception)
            {
                // The order below decides which failure ends the run.
            }
            foreach (var task in tasks)
            {
                await task;
            }
        }

        private async Task StoreActiveDuelAsync(Duel activeDuel)
        {
            var manager = _manager;
            if (await manager._duelRepository.ExistsAsync(activeDuel.Id))
            {
                await manager._duelRepository.UpdateAsync(activeDuel);
            }
            else
            {
                await manager._duelRepository.CreateAsync(activeDuel);
            }
            var playMode = (await manager._selectedGameModeDataRepository.GetAsync(_ => true)).Single();
            if (playMode.GameMode == GameMode.Casual)
            {
                await manager._updateSelectedGameModeAction.ExecuteAsync(GameMode.Ranked, activeDuel.LocationId);
            }
        }

        /// <summary>
        /// The types whose asynchronous methods the start-up's steps from the menu scene's activation on and the first
        /// screen's show run for the first time, on the main thread, in frames that have their share without that
        /// compiling; in the order they are first met, so that what the worker has prepared when they come is what comes
        /// first.
        /// </summary>
        private static readonly Type[] AsyncCodeOfTheWayHome =
        [
            // The store's and the audio's start, begun with the menu scene's activation.
            typeof(global::TidecallClient.Services.Implementations.StoreService),
            typeof(global::Tidecall.Client.Screens.Store.Economy.KavelStoreContext),
            typeof(global::TidecallClient.Services.Implementations.TransactionService),
            typeof(global::Tidecall.Client.Screens.Store.Economy.SimulatedPlatformPurchaseService),
            typeof(global::Helpers.Audio.AudioManager),
            // The steps once the menu scene is live, in the order they come.
            typeof(global::Tidecall.Client.Screens.Store.Economy.KavelTransactionContext),
            typeof(global::Kavel.Actions.PurchaseProductAction),
            typeof(global::Tidecall.Client.Ui.Components.Notifications.NotificationController),
            typeof(global::Tidecall.Client.Services.Notifications.ServerNotificationConsumerService),
            typeof(global::Tidecall.Client.App.GraphicsControllerService),
            typeof(global::Tidecall.Engine.Tasks.FrameScheduler),
            typeof(global::Tidecall.Client.App.Startup.GameInitializationManager),
            typeof(global::Tidecall.Client.App.SplashScreenViewModel),
            typeof(global::Tidecall.Client.App.SplashScreenView),
            // The first screen's show: the router and the screen framework, then home's parts and the data they load.
            typeof(global::UI.MVVM.ViewManager),
            typeof(global::UI.MVVM.View<>),
            typeof(global::UI.MVVM.SubViewModel),
            typeof(global::Utility.ConcurrentTaskGuard),
            typeof(global::Kavel.Repository.Client.Repository<>),
            typeof(global::Tidecall.Client.Screens.Home.Badges.BadgeSubViewModel),
            typeof(global::Tidecall.Client.Screens.Home.Badges.BadgeConditionShopFreePackReady),
            typeof(global::Kavel.Actions.InitializeShopFreePackAction),
            typeof(global::Tidecall.Client.Screens.Home.Badges.BadgeConditionProgressReward),
            typeof(global::Tidecall.Client.Ui.Components.TopBarController),
            typeof(global::Tidecall.Client.Ui.Components.TopBarViewModel),
            typeof(global::Tidecall.Client.App.GameSceneManager),
            typeof(global::Kavel.Actions.UpdateUiToSceneAnimationDataAction),
            typeof(global::Actions.InitializeLocationInfoAnimationDataAction),
            typeof(global::Tidecall.Client.Screens.Home.HomeScreenView),
            typeof(global::Tidecall.Client.Screens.Home.HomeScreenViewModel),
            typeof(global::Tidecall.Client.Screens.Home.Badges.BadgeConditionAnyLureUpgrade),
            typeof(global::UI.MVVM.TabContainerView<>),
            typeof(global::UI.MVVM.Displayable),
            typeof(global::UI.MVVM.NavigationViewModel),
            typeof(global::Tidecall.Client.Screens.Home.FeedContainerSubViewModel),
            typeof(global::Tidecall.Client.Screens.Home.Offers.OfferSubViewModel),
            typeof(global::Tidecall.Client.Screens.Home.Offers.OfferTileSubView),
            typeof(global::TidecallClient.Repository.InitializeAssetMapsAction),
            typeof(global::Tidecall.Client.Screens.Home.Offers.OfferContentSlotViewComponent),
            typeof(global::Tidecall.Client.Ui.Components.SpriteLoader),
            typeof(global::Tidecall.Client.Screens.Home.Offers.FreePackTileSubViewModel),
            typeof(global::Actions.HomeFreePack.InitializeHomeFreePackAction),
            typeof(global::Tidecall.Client.Screens.Home.FishingTileViewComponent),
            typeof(global::Tidecall.Client.Screens.Home.LeagueModeSubViewModel),
            typeof(global::TidecallClient.Repository.InitializeGameModeUnlockConfigurationsAction),
            typeof(global::Tidecall.Client.Screens.Home.RankedModeTileSubView),
            typeof(global::UI.MVVM.Gameplay.Events.EventsViewModel<>),
            typeof(global::Tidecall.Client.Screens.Home.GameModesSubViewModel),
            typeof(global::Tidecall.Client.Screens.Home.RewardsFeedContainerSubViewModel),
            typeof(global::Tidecall.Client.Screens.Home.Badges.BadgeConditionUnclaimedLicenseBonus),
            typeof(global::TidecallClient.Ui.SubViews.RegionTileSubView),
        ];

        /// <summary>
        /// While the answers are on their way, a worker reads what later steps and the first screen read first on the
        /// main thread (the reminders' items and the game modes' unlock levels from content, a sample of the graphics
        /// preset step's two stored record types through the store's serializer) and drops it: the readers are then made
        /// when those steps come. It then has the runtime compile the builder code of the asynchronous methods of
        /// <see cref="AsyncCodeOfTheWayHome"/> (<see cref="AsyncCodeAhead"/>), which runs none of them. The steps still
        /// read everything themselves, where and when they did, and report any fault as before; the worker reports
        /// nothing and touches neither the store nor a repository's records.
        /// </summary>
        private static void ReadContentAhead(EngineRuntime runtime, IRepositoryFactory repositories)
        {
            var content = runtime.Content;
            // Looked up here: the container is the main thread's.
            var graphicsSettings = repositories.RepositoryOf<GraphicsSettings>() as DeviceStoreRepository<GraphicsSettings>;
            var mapSelection = repositories.RepositoryOf<MapSelectionData>() as DeviceStoreRepository<MapSelectionData>;
            Task.Run(() =>
            {
                NotificationController.ReadItemsAhead(content);
                InitializeGameModeUnlockConfigurationsAction.ReadRowsAhead(content);
                // With their nested values, as a stored set holds them.
                graphicsSettings?.PrepareReaderAhead(new GraphicsSettings { CurrentConfig = new GraphicsConfiguration() });
                mapSelection?.PrepareReaderAhead(new MapSelectionData { SelectedLocationPerRegion = new Dictionary<int, int> { [1] = 0 } });
                AsyncCodeAhead.Prepare(AsyncCodeOfTheWayHome);
            }).Forget(runtime.Log, "GameInitializationManager.ReadContentAhead");
        }

        private void StartLocalNotifications()
        {
            if (NotificationController.InstanceIn(_manager.Runtime) is { } notifications)
            {
                notifications.Init();
            }
            else
            {
                _manager._logger.LogWarning($"[{nameof(GameInitializationManager)}] No notification controller is in the scene; no reminder is scheduled.");
            }
        }

        /// <summary>
        /// Keeps the player's preset when it is one the backend still sends, else stores "Ultra" (a handled warning,
        /// and the settings left as they are, when the backend sends no single "Ultra"); then applies the stored one.
        /// </summary>
        private async Task StoreAndApplyGraphicsPresetAsync()
        {
            var manager = _manager;
            var repositories = manager._repositoryFactory;
            var configurations = await repositories.RepositoryOf<GraphicsConfiguration>().GetAsync(_ => true);
            var settingsRepository = repositories.RepositoryOf<GraphicsSettings>();
            var settings = (await settingsRepository.GetAsync(_ => true)).Single();
            var stored = settings.CurrentConfig is { } current
                ? configurations.FirstOrDefault(config => config.GraphicConfigName == current.GraphicConfigName)
                : null;
            if (stored == null)
            {
                var ultra = configurations.Where(config => config.GraphicConfigName == DefaultGraphicsPreset).ToList();
                if (ultra.Count != 1)
                {
                    manager._logger.LogHandledException(new InvalidOperationException(
                        $"The backend sent {ultra.Count} graphics presets named \"{DefaultGraphicsPreset}\" where one was expected; the graphics settings stay as they are."));
                    return;
                }
                stored = ultra[0];
                settings.CurrentConfig = stored;
                await settingsRepository.UpdateAsync(settings);
            }
            var graphics = manager._graphicsControllerService
                ?? throw new InvalidOperationException("The start-up was built without its graphics service.");
            var selection = (await repositories.RepositoryOf<MapSelectionData>().GetAsync(_ => true)).SingleOrDefault() ?? new MapSelectionData();
            await graphics.SetGraphicQualityAsync(stored, selection);
        }

        private long NowInUnixMilliseconds() => _manager.Runtime.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds();
    }
}
