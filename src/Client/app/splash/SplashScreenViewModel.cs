using Actions;
using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Services;
using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.App.Startup;
using Tidecall.Client.Services.Analytics;
using Tidecall.Engine;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using UI.MVVM;

namespace Tidecall.Client.App;

/// <summary>What the splash publishes about the start-up: whether it succeeded, and where a stored duel is.</summary>
public sealed record GameInitializedData(bool GameInitialized, string? DuelLocationId = null);

/// <summary>Where the splash's one start-up stands.</summary>
public enum SplashRunState
{
    NotStarted,
    Running,
    Succeeded,
    Failed,
}

/// <summary>
/// The splash's view model: it waits frame by frame for the terms of service, runs the one start-up of this
/// boot, and chooses where the game resumes. Only its first data load asks for a start-up: a refresh while
/// one runs, or after it succeeded, starts nothing.
/// </summary>
public class SplashScreenViewModel : ViewModel
{
    /// <summary>How long after closing the game a checkpoint still resumes its location.</summary>
    public static readonly TimeSpan ResumeWindow = TimeSpan.FromMinutes(30);

    private readonly IRepository<LocalGameData> _localGameDataRepository;
    private readonly IRepository<Duel> _duelRepository;
    private readonly IRepository<CasualCheckpointData> _checkpointRepository;
    private readonly IGameSceneManager _gameSceneManager;
    private readonly GameInitializationManager _gameInitializationManager;
    private readonly AcceptTermsOfServiceAction _acceptTermsOfServiceAction;
    private readonly UpdateUiToSceneAnimationDataAction _updateUiToSceneAnimationDataAction;
    private readonly UpdatePlayModeInfoDataAction _updatePlayModeInfoDataAction;
    private readonly GetEventProgressByEventIdAction _getEventProgressByEventIdAction;
    private readonly EngineRuntime _runtime;
    private LocalGameData? _localGameData;
    private bool _termsOfServiceRequested;

    public SplashScreenViewModel(
        IRepositoryFactory repositoryFactory,
        IGameSceneManager gameSceneManager,
        GameInitializationManager gameInitializationManager,
        AcceptTermsOfServiceAction acceptTermsOfServiceAction,
        UpdateUiToSceneAnimationDataAction updateUiToSceneAnimationDataAction,
        UpdatePlayModeInfoDataAction updatePlayModeInfoDataAction,
        GetEventProgressByEventIdAction getEventProgressByEventIdAction,
        EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _localGameDataRepository = repositoryFactory.RepositoryOf<LocalGameData>();
        _duelRepository = repositoryFactory.RepositoryOf<Duel>();
        _checkpointRepository = repositoryFactory.RepositoryOf<CasualCheckpointData>();
        _gameSceneManager = gameSceneManager;
        _gameInitializationManager = gameInitializationManager;
        _acceptTermsOfServiceAction = acceptTermsOfServiceAction;
        _updateUiToSceneAnimationDataAction = updateUiToSceneAnimationDataAction;
        _updatePlayModeInfoDataAction = updatePlayModeInfoDataAction;
        _getEventProgressByEventIdAction = getEventProgressByEventIdAction;
        _runtime = runtime;
    }

    public Bindable<GameInitializedData> GameInitialized { get; } = new();

    public Bindable<LocalGameData> LocalGameData { get; } = new();

    public SplashRunState RunState { get; private set; } = SplashRunState.NotStarted;

    /// <summary>Whether this run waited for the player to accept the terms.</summary>
    public bool TermsOfServiceRequested => _termsOfServiceRequested;

    /// <summary>Reads the installation record and, the first time only, asks for the start-up.</summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        _localGameData = (await _localGameDataRepository.GetAsync(_ => true)).First();
        LocalGameData.SetPropertyValue(_localGameData);
        if (RunState == SplashRunState.NotStarted)
        {
            GameInitialized.SetPropertyValue(new GameInitializedData(false));
        }
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _localGameDataRepository.ItemChanged -= OnLocalGameDataChanged;
        _localGameDataRepository.ItemChanged += OnLocalGameDataChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _localGameDataRepository.ItemChanged -= OnLocalGameDataChanged;
    }

    private void OnLocalGameDataChanged(LocalGameData record)
    {
        _localGameData = record;
        LocalGameData.SetPropertyValue(record);
    }

    /// <summary>
    /// Waits until the terms are accepted, then runs the start-up; on success the application state starts
    /// reaching its observers, the loading events go out and the result is published. Runs once per boot: a
    /// second call while one runs or after it ended does nothing.
    /// </summary>
    public async Task InitializeGameAsync()
    {
        if (RunState is SplashRunState.Running or SplashRunState.Succeeded)
        {
            return;
        }
        RunState = SplashRunState.Running;
        _termsOfServiceRequested = false;
        try
        {
            while (_localGameData is not { TermsOfServiceAccepted: true })
            {
                if (!_termsOfServiceRequested)
                {
                    Logger.Log($"[{nameof(SplashScreenViewModel)}] Waiting for the terms of service to be accepted");
                }
                _termsOfServiceRequested = true;
                await _runtime.Frames.NextFrame();
            }
            await _gameInitializationManager.InitializeGameAsync();
        }
        catch
        {
            RunState = SplashRunState.Failed;
            throw;
        }
        _gameInitializationManager.InitializeApplicationStateService();
        if (_termsOfServiceRequested)
        {
            SendAnalyticEvent(new NoDataEvent(AnalyticEventNames.TermsOfService), false);
        }
        SendAnalyticEvent(new NoDataEvent(AnalyticEventNames.LoadingComplete), false);
        var duel = (await _duelRepository.GetAsync(_ => true)).SingleOrDefault();
        RunState = SplashRunState.Succeeded;
        GameInitialized.SetPropertyValue(new GameInitializedData(true, duel?.LocationId));
    }

    public Task AcceptTermsOfService() => _acceptTermsOfServiceAction.ExecuteAsync();

    public Task ReloadGameAsync() => _gameInitializationManager.MakeFullReloadAsync();

    /// <summary>
    /// The resume rule: a checkpoint left less than 30 minutes ago resumes its event (while the player's progress
    /// of that event is there) or its casual location, loading its scene first; anything else opens with
    /// <see cref="GameMode.None"/>.
    /// </summary>
    public async Task TryLoadLastPlayedCasualOrEventScene(Func<GameMode, string?, Task> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        var checkpoint = (await _checkpointRepository.GetAsync(_ => true)).SingleOrDefault();
        if (checkpoint == null || _runtime.TimeProvider.GetUtcNow().UtcDateTime - checkpoint.GameClosedTime >= ResumeWindow)
        {
            await open(GameMode.None, null);
            return;
        }
        var progress = await _getEventProgressByEventIdAction.ExecuteAsync(checkpoint.ActiveEventId!);
        if (progress != null && progress.EventId == checkpoint.ActiveEventId)
        {
            await LoadSceneAsync(GameMode.Event, checkpoint.LocationId);
            await open(GameMode.Event, checkpoint.LocationId);
            return;
        }
        if (!string.IsNullOrEmpty(checkpoint.ActiveEventId))
        {
            await open(GameMode.None, null);
            return;
        }
        await LoadSceneAsync(GameMode.Casual, checkpoint.LocationId);
        await open(GameMode.Casual, checkpoint.LocationId);
    }

    /// <summary>Forgets the checkpoint, so that the next start opens the home screen.</summary>
    public async Task ClearCheckpointAsync() => await _checkpointRepository.DeleteAsync(_ => true);

    /// <summary>Sets the play mode and the instant camera move, then shows the location's scene.</summary>
    public async Task LoadSceneAsync(GameMode gameMode, string locationId)
    {
        await _updatePlayModeInfoDataAction.ExecuteAsync(gameMode, locationId);
        await _updateUiToSceneAnimationDataAction.ExecuteAsync(AnimationType.InstantWindDown);
        await _gameSceneManager.LoadLocationSceneAsync(locationId);
    }

    public Task UpdateUiToSceneAnimationDataAsync(AnimationType animationType) =>
        _updateUiToSceneAnimationDataAction.ExecuteAsync(animationType);

    /// <summary>Opens the game's page in the store.</summary>
    public void OnForcedUpdateOkClick() => _runtime.Application.OpenUrl(CloudFunctionService.StorePageAddress);

    public void OnMaintenanceOkClicked() => QuitGame();

    public void QuitGame() => _runtime.Application.Quit();
}
