using System.Globalization;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure.HubCloudMessage.CloudMessageListneres;
using BackendAPI.Services_Abstraction.CloudMessage;
using Configs.Analytics;
using Gameplay.Domain.Model;
using InGameMessages;
using InGameMessages.Messages;
using Kavel.Actions;
using Kavel.Repository.Client;
using RetryManager;
using SharedContracts.Messaging;
using Tidecall.Client.App;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Services.Analytics;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Repository;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace UI.MVVM.RankedModeScreen.SubViewModels;

/// <summary>
/// The client side of ranked matchmaking: it asks the backend for a duel, answers the confirmation request,
/// follows the duel over the hub and, once the backend reports it in progress, stores it, loads its location
/// and reports <see cref="DuelStarted"/>. Each ranked screen owns its own instance, listening only while shown.
/// </summary>
public class RankedModeViewModel : ViewModel
{
    public const string BackgroundSceneName = "RankedModeBackground";
    internal const int RequestRetries = 3;
    internal const int ConfirmRetries = 10;
    internal const int ActiveDuelRetries = 10;

    private readonly ILogger _logger;
    private readonly ICloudMessageService _cloudMessageService;
    private readonly IGameSceneManager _gameSceneManager;
    private readonly CancelDuelAction _cancelDuelAction;
    private readonly GetActiveDuelAction _getActiveDuelAction;
    private readonly RequestDuelAction _requestDuelAction;
    private readonly ConfirmDuelAction _confirmDuelAction;
    private readonly UpdateUiToSceneAnimationDataAction _updateUiToSceneAnimationDataAction;
    private readonly UpdatePlayModeInfoDataAction _updatePlayModeInfoDataAction;
    private readonly TimeProvider _clock;
    private readonly IRepository<LiveOpLeague> _leagues;
    private readonly IRepository<AnalyticEventLocalData> _analyticData;
    private readonly IRepository<UserLeagueRecord> _leagueRecords;
    private readonly IRepository<Duel> _duels;
    private readonly IRepository<InventoryItemBase> _inventory;
    private readonly IRepository<RankedModeConfig> _rankedConfigs;
    private readonly RetryPolicy _requestDuelRetryPolicy;
    private readonly RetryPolicy _confirmDuelRetryPolicy;
    private readonly RetryPolicy _getActiveDuelRetryPolicy;
    private CancellationTokenSource _requestDuelCancelation = new();
    private ICloudMessageSubscription? _requestDuelSubscription;
    private ICloudMessageSubscription? _duelStateUpdatedConfirmation;

    public RankedModeViewModel(IRepositoryFactory repositoryFactory, ILogger logger, ICloudMessageService cloudMessageService,
        IGameSceneManager gameSceneManager, CancelDuelAction cancelDuelAction, GetActiveDuelAction getActiveDuelAction,
        RequestDuelAction requestDuelAction, ConfirmDuelAction confirmDuelAction,
        UpdateUiToSceneAnimationDataAction updateUiToSceneAnimationDataAction, UpdatePlayModeInfoDataAction updatePlayModeInfoDataAction,
        TimeProvider clock)
    {
        _logger = logger;
        _cloudMessageService = cloudMessageService;
        _gameSceneManager = gameSceneManager;
        _cancelDuelAction = cancelDuelAction;
        _getActiveDuelAction = getActiveDuelAction;
        _requestDuelAction = requestDuelAction;
        _confirmDuelAction = confirmDuelAction;
        _updateUiToSceneAnimationDataAction = updateUiToSceneAnimationDataAction;
        _updatePlayModeInfoDataAction = updatePlayModeInfoDataAction;
        _clock = clock;
        _leagues = repositoryFactory.RepositoryOf<LiveOpLeague>();
        _analyticData = repositoryFactory.RepositoryOf<AnalyticEventLocalData>();
        _leagueRecords = repositoryFactory.RepositoryOf<UserLeagueRecord>();
        _duels = repositoryFactory.RepositoryOf<Duel>();
        _inventory = repositoryFactory.RepositoryOf<InventoryItemBase>();
        _rankedConfigs = repositoryFactory.RepositoryOf<RankedModeConfig>();
        _requestDuelRetryPolicy = NewPolicy(RequestRetries);
        _confirmDuelRetryPolicy = NewPolicy(ConfirmRetries);
        _getActiveDuelRetryPolicy = NewPolicy(ActiveDuelRetries);
    }

    /// <summary>The league in progress, by the refresh and whenever such a league is added or changed.</summary>
    public Bindable<LiveOpLeague> LeagueLiveOpActive { get; } = new();

    /// <summary>True before every retry of a backend call; false when a cancel starts and when a confirmation's handling ends.</summary>
    public Bindable<bool> ShowNoWifiSymbol { get; } = new();

    /// <summary>The rank of the player's league record.</summary>
    public Bindable<int> PlayerRank { get; } = new();

    /// <summary>Set when the confirmation or the duel-state refresh runs out of retries.</summary>
    public Bindable<ErrorPopupData> ErrorPopupData { get; } = new();

    /// <summary>The backend asks the player to confirm the duel it found.</summary>
    public BindableTrigger DuelConfirmationRequested { get; } = new();

    /// <summary>The started duel's location id, once its scene is loaded.</summary>
    public Bindable<string> DuelStarted { get; } = new();

    /// <summary>No league is in progress any more.</summary>
    public BindableTrigger LeagueFinished { get; } = new();

    /// <summary>The matchmaking ended without a duel while the league goes on.</summary>
    public BindableTrigger DuelCanceled { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var league = (await _leagues.GetAsync(_ => true))
            .OrderBy(l => LeagueOrder(l.EventState))
            .ThenByDescending(l => l.StartDate)
            .FirstOrDefault();
        if (league is { EventState: LiveOpState.InProgress })
        {
            LeagueLiveOpActive.SetPropertyValue(league);
        }
        var record = (await _leagueRecords.GetAsync(_ => true)).SingleOrDefault();
        if (record != null)
        {
            PlayerRank.SetPropertyValue(record.Rank);
        }
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _leagues.Follow(OnLeagueActiveRepoChange, OnLeagueActiveRemoved);
        _leagueRecords.Follow(OnLeagueRecordItemAddedOrChanged);
        _duels.ItemAdded += OnDuelItemAdded;
        _requestDuelSubscription = _cloudMessageService.Subscribe<CloudMessageRequestDuelConfirmationMessage>(
            HubChannelNames.HubChannelRequestDuelConfirmation, message => OnRequestDuelConfirmationMessageReceived(message).Forget(_logger, "RankedModeViewModel.OnRequestDuelConfirmationMessageReceived"));
        _duelStateUpdatedConfirmation = _cloudMessageService.Subscribe<CloudMessageUserDuelStateUpdated>(
            HubChannelNames.HubChannelUserDuelStateUpdated, message => OnDuelStateUpdatedMessageReceived(message).Forget(_logger, "RankedModeViewModel.OnDuelStateUpdatedMessageReceived"));
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _leagues.Unfollow(OnLeagueActiveRepoChange, OnLeagueActiveRemoved);
        _leagueRecords.Unfollow(OnLeagueRecordItemAddedOrChanged);
        _duels.ItemAdded -= OnDuelItemAdded;
        _requestDuelSubscription?.Unsubscribe();
        _requestDuelSubscription = null;
        _duelStateUpdatedConfirmation?.Unsubscribe();
        _duelStateUpdatedConfirmation = null;
    }

    /// <summary>Whether the player owns the energy a duel costs; nothing is taken here, the backend charges it.</summary>
    public async Task<bool> IsEnoughEnergyToStartDuelAsync()
    {
        var energy = (await _inventory.GetAsync(item => item is InventoryItemEnergy)).Cast<InventoryItemEnergy>().First();
        var config = (await _rankedConfigs.GetAsync(_ => true)).First();
        return energy.AmountOwned >= config.DuelEnergyCost;
    }

    /// <summary>
    /// Enters matchmaking. Four timed-out attempts fail with <see cref="RetryPolicyFailedException"/> and any other
    /// failure arrives unchanged; a cancel during the retries ends it quietly before the next attempt.
    /// </summary>
    public async Task RequestDuelAsync()
    {
        var analytics = (await _analyticData.GetAsync(_ => true)).Single();
        analytics.MatchmakingRequested = _clock.GetUtcNow().UtcDateTime;
        await _analyticData.UpdateAsync(analytics);
        SendAnalyticEvent(new NoDataEvent(AnalyticEventNames.MatchmakingStart), true);
        MessageManager.Instance.BroadcastMessage(new DuelRequestedMessage(true));
        var cancelation = _requestDuelCancelation = new CancellationTokenSource();
        try
        {
            await _requestDuelRetryPolicy.ExecuteWithRetryAsync(_requestDuelAction.ExecuteAsync, cancelation);
        }
        catch (OperationCanceledException) when (cancelation.IsCancellationRequested)
        {
            // The player cancelled while the request was being retried: the matchmaking simply ends.
        }
    }

    /// <summary>
    /// Leaves matchmaking: stops the request's retries and asks the backend to cancel; the call's failure
    /// reaches the caller. A success reports <see cref="DuelCanceled"/>, or <see cref="LeagueFinished"/> when no league runs.
    /// </summary>
    public async Task CancelDuelAsync()
    {
        var analytics = (await _analyticData.GetAsync(_ => true)).Single();
        var waited = (_clock.GetUtcNow().UtcDateTime - analytics.MatchmakingRequested).TotalSeconds;
        SendAnalyticEvent(new MatchmakingCanceledEvent(waited), true);
        ShowNoWifiSymbol.SetPropertyValue(false);
        await _requestDuelCancelation.CancelAsync();
        if (!await _cancelDuelAction.ExecuteAsync())
        {
            _logger.Log("[RankedModeViewModel] Duel cancelation failed.");
            return;
        }
        _logger.Log("[RankedModeViewModel] Duel canceled successfully.");
        MessageManager.Instance.BroadcastMessage(new DuelRequestedMessage(false));
        if (await LeagueInProgressAsync() != null)
        {
            DuelCanceled.Trigger();
        }
        else
        {
            LeagueFinished.Trigger();
        }
    }

    /// <summary>Starts loading the ranked background scene next to the loaded ones, without waiting.</summary>
    public void LoadBackgroundScene() => LoggedAsync(() => _gameSceneManager.LoadSceneAdditiveAsync(BackgroundSceneName)).Forget(_logger, "RankedModeViewModel.LoadSceneAdditiveAsync");

    /// <summary>Starts unloading the ranked background scene when it is loaded, without waiting.</summary>
    public void UnloadBackgroundScene()
    {
        if (_gameSceneManager.AllScenes().Any(scene => scene.Name == BackgroundSceneName))
        {
            LoggedAsync(() => _gameSceneManager.UnloadSceneAsync(BackgroundSceneName)).Forget(_logger, "RankedModeViewModel.UnloadSceneAsync");
        }
    }

    internal async Task OnRequestDuelConfirmationMessageReceived(CloudMessageRequestDuelConfirmationMessage message)
    {
        try
        {
            DuelConfirmationRequested.Trigger();
            await _confirmDuelRetryPolicy.ExecuteWithRetryAsync(() => _confirmDuelAction.ExecuteAsync(message.DuelId));
        }
        catch (RetryPolicyFailedException error)
        {
            _logger.LogHandledException(error);
            ErrorPopupData.SetPropertyValue(new ErrorPopupData { ShowErrorPopup = true, Exception = error });
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
        finally
        {
            ShowNoWifiSymbol.SetPropertyValue(false);
        }
    }

    internal async Task OnDuelStateUpdatedMessageReceived(CloudMessageUserDuelStateUpdated message)
    {
        try
        {
            await _getActiveDuelRetryPolicy.ExecuteWithRetryAsync(_getActiveDuelAction.ExecuteAsync);
        }
        catch (RetryPolicyFailedException error)
        {
            _logger.LogHandledException(error);
            ErrorPopupData.SetPropertyValue(new ErrorPopupData { ShowErrorPopup = true, Exception = error });
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
    }

    /// <summary>The start of a duel whose record was just stored; nobody awaits it, so it handles its own failures.</summary>
    internal async Task SetDuelStarted()
    {
        try
        {
            if (await LeagueInProgressAsync() == null)
            {
                LeagueFinished.Trigger();
                // A duel kept without a league would make every later state notice ask for it by id, and a new
                // matchmaking could never store the next duel.
                await DeleteDuelsLoggedAsync();
                return;
            }
            var duel = (await _duels.GetAsync(_ => true)).SingleOrDefault();
            if (duel == null)
            {
                _logger.LogError("[RankedModeViewModel] No active duel found.");
                return;
            }
            await _updateUiToSceneAnimationDataAction.ExecuteAsync(AnimationType.InstantWindDown);
            await _updatePlayModeInfoDataAction.ExecuteAsync(GameMode.Ranked, duel.LocationId);
            await _gameSceneManager.LoadLocationSceneAsync(duel.LocationId);
            _logger.Log("[RankedModeViewModel] Starting a duel with id:" + duel.Id);
            DuelStarted.SetPropertyValue(duel.LocationId);
            SendAnalyticEvent(new DuelStartEvent(duel.Id), true);
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
            MessageManager.Instance.BroadcastMessage(new DuelRequestedMessage(false));
            DuelCanceled.Trigger();
            await DeleteDuelsLoggedAsync();
        }
    }

    internal async Task OnLeagueActiveRemovedAsync()
    {
        if (!_requestDuelCancelation.IsCancellationRequested)
        {
            try
            {
                await CancelDuelAsync();
            }
            catch (Exception error)
            {
                _logger.LogUnhandledException(error);
            }
        }
        LeagueFinished.Trigger();
    }

    private RetryPolicy NewPolicy(int maxRetries) => new RetryPolicy()
        .SetMaxRetryAttempts(maxRetries)
        .SetRetryIntervalProvider(null)
        .SetRetryCallback(ShowNoWifiSymbolOnRetry)
        .Handle<TimeoutException>();

    private void ShowNoWifiSymbolOnRetry() => ShowNoWifiSymbol.SetPropertyValue(true);

    private async Task<LiveOpLeague?> LeagueInProgressAsync() =>
        (await _leagues.GetAsync(league => league.EventState == LiveOpState.InProgress)).SingleOrDefault();

    private async Task DeleteDuelsLoggedAsync()
    {
        try
        {
            await _duels.DeleteAsync(_ => true);
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
    }

    private async Task LoggedAsync(Func<Task> operation)
    {
        try
        {
            await operation();
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
    }

    private void OnLeagueActiveRepoChange(LiveOpLeague league)
    {
        if (league is { EventState: LiveOpState.InProgress })
        {
            LeagueLiveOpActive.SetPropertyValue(league);
        }
    }

    private void OnLeagueActiveRemoved(LiveOpLeague league) => OnLeagueActiveRemovedAsync().Forget(_logger, "RankedModeViewModel.OnLeagueActiveRemovedAsync");

    private void OnLeagueRecordItemAddedOrChanged(UserLeagueRecord record)
    {
        if (record != null)
        {
            PlayerRank.SetPropertyValue(record.Rank);
        }
    }

    private void OnDuelItemAdded(Duel duel) => SetDuelStarted().Forget(_logger, "RankedModeViewModel.SetDuelStarted");

    private static int LeagueOrder(LiveOpState state) => state switch
    {
        LiveOpState.InProgress => 1,
        LiveOpState.Upcoming => 2,
        LiveOpState.Awaiting => 3,
        LiveOpState.Finished => 4,
        _ => 5,
    };
}
