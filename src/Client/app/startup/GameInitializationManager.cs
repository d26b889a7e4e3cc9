/*
 * Gathers the services and repositories that a start-up run works with, and starts no work itself.
 * InternalInitializer.ExecuteAsync reads them through its manager reference and fixes their order
 * of use: tracking and attribution, sign-in, saving the answers, then the duel, clock, store and
 * scene. The constructor does not take the attribution, customer-support and graphics services;
 * ExecuteAsync throws InvalidOperationException at the step that finds one of them null.
 */
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.Authentication;
using BackendAPI.Services_Abstraction.CloudFunctions;
using BackendAPI.Services_Abstraction.CloudMessage;
using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Fishing.Effects;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Services.Notifications;
using TidecallClient.Data.Runtime;
using TidecallClient.Services;

namespace Tidecall.Client.App.Startup;

/// <summary>
/// The start-up of the client: loads the menu scene in the background, signs the player in, sends the three start
/// requests so that they overlap, stores the configuration and the player's records and joins the work started
/// beside it. One <see cref="InternalInitializer"/> holds the state of each run.
/// </summary>
public partial class GameInitializationManager
{
    private readonly IAnalyticService _analyticService;
    /// <summary>
    /// CheckDependencies starts early and is awaited just before sign-in, so it overlaps the
    /// anonymous-data request.
    /// </summary>
    private readonly IAuthPlatformService _authPlatformService;
    private readonly IRepositoryFactory _repositoryFactory;
    /// <summary>
    /// InitializeAsync comes before SignInAsync; when the user cancels the first sign-in, a second
    /// one runs with the DeviceId method.
    /// </summary>
    private readonly IAuthenticationService _authenticationService;
    /// <summary>
    /// CurrentUser is read after sign-in to give attribution its customer id; without a user that
    /// id is null.
    /// </summary>
    private readonly IUserService _userService;
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly ILogger _logger;
    private readonly IApplicationStateService _applicationStateService;
    private readonly IStoreService _storeService;
    private readonly ITransactionService _transactionService;
    private readonly ICloudMessageService _cloudMessageService;
    private readonly EnvironmentConfiguration _environmentConfiguration;
    private readonly AudioInitializer _audioInitializer;
    private readonly IServerNotificationConsumerService _notificationConsumerService;
    private readonly IGameSceneManager _gameSceneManager;
    /// <summary>
    /// The start time is stored before the anonymous request, and the update follows once the
    /// records and any active duel are saved.
    /// </summary>
    private readonly ILoadGameTimeService _loadGameTimeService;
    /// <summary>
    /// Runs when an active duel arrives while the stored mode is Casual: it selects Ranked with the
    /// duel's location.
    /// </summary>
    private readonly UpdatePlayModeInfoDataAction _updateSelectedGameModeAction;
    private readonly IClientInfoService _clientInfoService;
    /// <summary>
    /// Set to the answer's server time plus the time since its request left: 1,000,000 ms and 3,500
    /// ms elapsed give 1,003,500.
    /// </summary>
    private readonly ITimeSynchronizationService _serverTimeService;
    private readonly AttributionSettings _attributionSettings;
    private readonly ReloadGameManager _reloadGameManager;
    /// <summary>
    /// On the first session of the day, the stored LocalChallengeData records are all deleted,
    /// after the new data is saved.
    /// </summary>
    private readonly ISessionInfoService _sessionInfoService;
    private readonly IDtoConversionService _dtoConversionService;
    /// <summary>
    /// An active duel is updated if its id is stored, else created. The region step reads with
    /// SingleOrDefault, so two stored duels would throw there.
    /// </summary>
    private readonly IRepository<Duel> _duelRepository;
    /// <summary>
    /// Must hold exactly one record when an active duel is stored, because it is read with Single.
    /// </summary>
    private readonly IRepository<PlayModeInfoData> _selectedGameModeDataRepository;

    public GameInitializationManager(
        IAuthPlatformService authPlatformService,
        IAuthenticationService authenticationService,
        IUserService userService,
        ICloudFunctionService cloudFunctionService,
        IRepositoryFactory repositoryFactory,
        IAnalyticService analyticService,
        IApplicationStateService applicationStateService,
        IStoreService storeService,
        ITransactionService transactionService,
        EnvironmentConfiguration environmentConfiguration,
        ICloudMessageService cloudMessageService,
        AudioInitializer audioInitializer,
        IGameSceneManager gameSceneManager,
        ILogger logger,
        IServerNotificationConsumerService notificationConsumerService,
        ILoadGameTimeService loadGameTimeService,
        IClientInfoService clientInfoService,
        ITimeSynchronizationService serverTimeService,
        AttributionSettings attributionSettings,
        ReloadGameManager reloadGameManager,
        UpdatePlayModeInfoDataAction updateSelectedGameModeAction,
        ISessionInfoService sessionInfoService,
        IDtoConversionService dtoConversionService)
    {
        // Checked here because the constructor itself calls the factory; the other arguments are
        // only stored, so a null one surfaces at the step that uses it.
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _authPlatformService = authPlatformService;
        _authenticationService = authenticationService;
        _userService = userService;
        _cloudFunctionService = cloudFunctionService;
        _repositoryFactory = repositoryFactory;
        _analyticService = analyticService;
        _applicationStateService = applicationStateService;
        _storeService = storeService;
        _transactionService = transactionService;
        _environmentConfiguration = environmentConfiguration;
        _cloudMessageService = cloudMessageService;
        _audioInitializer = audioInitializer;
        _gameSceneManager = gameSceneManager;
        _logger = logger;
        _notificationConsumerService = notificationConsumerService;
        _loadGameTimeService = loadGameTimeService;
        _clientInfoService = clientInfoService;
        _serverTimeService = serverTimeService;
        _attributionSettings = attributionSettings;
        _reloadGameManager = reloadGameManager;
        _updateSelectedGameModeAction = updateSelectedGameModeAction;
        _sessionInfoService = sessionInfoService;
        _dtoConversionService = dtoConversionService;
        // These two repositories are resolved once, so the factory must be able to supply them at
        // construction; the sequence looks up the others when a step needs them.
        _duelRepository = repositoryFactory.RepositoryOf<Duel>();
        _selectedGameModeDataRepository = repositoryFactory.RepositoryOf<PlayModeInfoData>();
        // The engine's scene and content loads already hand their failures to the code that awaits them.
    }

    /// <summary>A request for the player's running duel; the start-up sends none.</summary>
    public sealed record GetActiveDuelRequest(string DuelId);
}
