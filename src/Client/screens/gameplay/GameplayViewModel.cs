using Gameplay.Domain.Model;
using InGameMessages;
using InGameMessages.Messages;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Events;
using TidecallClient.Data.Runtime;

namespace UI.MVVM.Gameplay;

/// <summary>
/// The base of every fishing screen's view model: it mirrors the scene's fishing state, relays the scene's
/// messages as bindables, casts, keeps one completion source per fishing attempt, decides the hook banners and
/// the slow-motion caption, and broadcasts the messages by which the screens steer the scene.
/// </summary>
public abstract class GameplayViewModel : ViewModel
{
    private readonly IRepository<CurrentCatch> _currentCatchRepository;
    private readonly IRepository<StateTransitionData> _stateTransitionDataRepository;
    private readonly IRepository<PlayModeInfoData> _playModeInfoDataRepository;
    private readonly UpdateLastPlayedGameModeDataAction _updateLastPlayedGameModeDataAction;
    private readonly UpdateUiToSceneAnimationDataAction _updateUiToSceneAnimationDataAction;
    private readonly ILocalizationManager _localizationManager;
    private readonly IReadOnlyList<string> _genericCatchLocalizationKeys;
    private TaskCompletionSource<EndFishingResult?>? _fishingEndedTaskCompletionSource;
    private CurrentCatch? _currentCatch;
    private string? _currentFishingState;

    // Where the current attempt's end-of-fishing call stands: ready (not made yet) from the cast or the screen's
    // start, then running and completed, completed also when it failed.
    private string _endFishingState = EndFishingReady;
    private const string EndFishingReady = "Ready";
    private const string EndFishingRunning = "Running";
    private const string EndFishingCompleted = "Completed";

    // The state last published since the screen was last shown: a refresh re-publishing it is not a new state.
    private string? _lastPublishedState;

    /// <summary>The screen's location.</summary>
    protected string? _locationId;

    /// <summary>The result of the current attempt's end-fishing call; none until a call of this attempt succeeded.</summary>
    protected EndFishingResult? _endFishingResult;

    protected GameplayViewModel(IRepositoryFactory repositoryFactory, ILocalizationManager localizationManager,
        UpdateUiToSceneAnimationDataAction updateUiToSceneAnimationDataAction, CastAction castAction,
        UpdateLastPlayedGameModeDataAction updateLastPlayedGameModeDataAction, EndFishingAction endFishingAction)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _localizationManager = localizationManager;
        _updateUiToSceneAnimationDataAction = updateUiToSceneAnimationDataAction;
        CastAction = castAction;
        _updateLastPlayedGameModeDataAction = updateLastPlayedGameModeDataAction;
        EndFishingAction = endFishingAction;
        _genericCatchLocalizationKeys = ["Legendary", "Great_Catch", "Awesome"];
        _currentCatchRepository = repositoryFactory.RepositoryOf<CurrentCatch>();
        _stateTransitionDataRepository = repositoryFactory.RepositoryOf<StateTransitionData>();
        _playModeInfoDataRepository = repositoryFactory.RepositoryOf<PlayModeInfoData>();
    }

    /// <summary>The name of the fishing state the scene has entered.</summary>
    public Bindable<string> CurrentFishingState { get; } = new();

    public Bindable<ReelingEndedMessage> ReelingEnded { get; } = new();

    /// <summary>The landed catch, once the camera has reached it.</summary>
    public Bindable<CurrentCatch?> CurrentCatch { get; } = new();

    /// <summary>A big-hook banner is due; only true is published.</summary>
    public Bindable<bool> ShowBigHookMessage { get; } = new();

    /// <summary>A lucky-hook banner is due; only true is published.</summary>
    public Bindable<bool> ShowLuckyHookMessage { get; } = new();

    /// <summary>The translated slow-motion caption.</summary>
    public Bindable<string> AnimatedTextMessage { get; } = new();

    /// <summary>The attempt's result as the player collects the catch (none when the end of fishing did not succeed).</summary>
    public Bindable<EndFishingResult?> CollectFish { get; } = new();

    /// <summary>Published by the screens that watch their connection.</summary>
    public Bindable<bool> ShowNoWifiSymbol { get; } = new();

    public Bindable<string> LocationId { get; } = new();

    protected CastAction CastAction { get; }

    protected EndFishingAction EndFishingAction { get; }

    /// <summary>Where the generic caption is drawn from; tests seed it.</summary>
    internal Random CaptionRandom { get; set; } = Random.Shared;

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var stored = (await _stateTransitionDataRepository.GetAsync(_ => true)).SingleOrDefault();
        if (stored != null)
        {
            SetStateTransitionData(stored);
        }
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        RegisterMessageListeners();
        _currentCatchRepository.ItemAdded += OnCurrentCatchAdded;
        _stateTransitionDataRepository.ItemAdded += OnStateTransitionDataChanged;
        _stateTransitionDataRepository.ItemChanged += OnStateTransitionDataChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        UnregisterMessageListeners();
        _currentCatchRepository.ItemAdded -= OnCurrentCatchAdded;
        _stateTransitionDataRepository.ItemAdded -= OnStateTransitionDataChanged;
        _stateTransitionDataRepository.ItemChanged -= OnStateTransitionDataChanged;
        // Showing the screen hides its panels, so the first state after the next show must go out again.
        _lastPublishedState = null;
    }

    public virtual void RegisterMessageListeners()
    {
        MessageManager.Instance.RegisterListener<ReelingEndedMessage>(OnReelingEndedMessageReceived, 0);
        MessageManager.Instance.RegisterListener(OnFishInCameraFocusMessageReceived, GameplayMessages.FishInCameraFocus, 0);
        MessageManager.Instance.RegisterListener(OnSlowMotionMessageReceived, GameplayMessages.SlowMotionStarted, 0);
    }

    public virtual void UnregisterMessageListeners()
    {
        MessageManager.Instance.UnregisterListener<ReelingEndedMessage>(OnReelingEndedMessageReceived);
        MessageManager.Instance.UnregisterListener(OnFishInCameraFocusMessageReceived, GameplayMessages.FishInCameraFocus);
        MessageManager.Instance.UnregisterListener(OnSlowMotionMessageReceived, GameplayMessages.SlowMotionStarted);
    }

    /// <summary>Ends the attempt at the backend with whether the fish was landed.</summary>
    public abstract Task EndFishingAsync(bool fishOnHook);

    /// <summary>Ends the attempt as <see cref="EndFishingAsync"/> does and notes that this attempt's call was made, whatever its outcome.</summary>
    public async Task RunEndFishingAsync(bool fishOnHook)
    {
        _endFishingState = EndFishingRunning;
        try
        {
            await EndFishingAsync(fishOnHook);
        }
        finally
        {
            _endFishingState = EndFishingCompleted;
        }
    }

    /// <summary>Opens a fishing attempt and casts; a failure completes the attempt with none and reaches the caller unchanged.</summary>
    public async Task CastAsync()
    {
        var attempt = new TaskCompletionSource<EndFishingResult?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _fishingEndedTaskCompletionSource = attempt;
        _endFishingResult = null;
        _endFishingState = EndFishingReady;
        try
        {
            var playMode = _playModeInfoDataRepository.Get(_ => true).SingleOrDefault()
                ?? throw new InvalidOperationException("No PlayModeInfoData record to cast from.");
            await CastAction.ExecuteAsync(playMode.LocationId, playMode.GameMode);
            await _updateLastPlayedGameModeDataAction.ExecuteAsync(playMode.GameMode, playMode.LocationId);
        }
        catch
        {
            attempt.TrySetResult(null);
            throw;
        }
    }

    /// <summary>The current attempt's result; completed with none before the first cast.</summary>
    public Task<EndFishingResult?> AwaitFishingEndedAsync() =>
        _fishingEndedTaskCompletionSource?.Task ?? Task.FromResult<EndFishingResult?>(null);

    public Task UpdateUiTransitionAnimationDataAsync(AnimationType animationType) =>
        _updateUiToSceneAnimationDataAction.ExecuteAsync(animationType);

    /// <summary>The scene's catch state resets the rod and returns to idle.</summary>
    public void BroadcastFishingFailedWithError() => MessageManager.Instance.BroadcastMessage(GameplayMessages.InvalidActionState);

    /// <summary>
    /// Publishes the result for the view's collect handling, then ends the attempt. Collecting before this attempt's
    /// end of fishing has finished (a catch panel the screen never ended, as after resuming into it) raises
    /// <see cref="ReadyStatusException"/>; the attempt is then over with no result.
    /// </summary>
    public void SetCollectFish()
    {
        if (_endFishingState != EndFishingCompleted)
        {
            _fishingEndedTaskCompletionSource?.TrySetResult(null);
            throw new ReadyStatusException(_endFishingState, EndFishingCompleted);
        }
        CollectFish.SetPropertyValue(_endFishingResult);
        BroadcastFishingEnded();
    }

    /// <summary>Tells the scene to return to idle, then completes the attempt with its result (once).</summary>
    public void BroadcastFishingEnded()
    {
        MessageManager.Instance.BroadcastMessage(UIMessageNames.FishingEnded);
        _fishingEndedTaskCompletionSource?.TrySetResult(_endFishingResult);
    }

    public void SetLocationId(string locationId)
    {
        _locationId = locationId;
        LocationId.SetPropertyValue(locationId);
    }

    /// <summary>The scene's waiting-for-bite state resets the rod and returns to idle.</summary>
    public void BroadcastError() => MessageManager.Instance.BroadcastMessage(GameplayMessages.RequestTimedOut);

    private void OnStateTransitionDataChanged(StateTransitionData stateTransitionData) => SetStateTransitionData(stateTransitionData);

    private void SetStateTransitionData(StateTransitionData stateTransitionData)
    {
        var state = stateTransitionData.CurrentState ?? string.Empty;
        // A refresh (focus regained, a full data reload) re-publishes the stored state; handling it twice
        // would start a second cast, so only a state that differs from the last one published goes out.
        if (string.Equals(state, _lastPublishedState, StringComparison.Ordinal))
        {
            return;
        }
        _lastPublishedState = state;
        _currentFishingState = state;
        CurrentFishingState.SetPropertyValue(state);
        SetShowBoostedHookMessage();
    }

    private void OnCurrentCatchAdded(CurrentCatch currentCatch)
    {
        _currentCatch = currentCatch;
        MessageManager.Instance.BroadcastMessage(new NewFishGeneratedMessage(currentCatch));
        SetShowBoostedHookMessage();
    }

    private void SetShowBoostedHookMessage()
    {
        int gain = _currentCatch is { BaseCatch: { } baseCatch, BoostedCatch: { } boosted } ? boosted.Level - baseCatch.Level : 0;
        bool reeling = _currentFishingState == StateTransitionMessageNames.FishingStateReel
            || _currentFishingState == StateTransitionMessageNames.FishingStateReelRanked;
        if (!reeling)
        {
            return;
        }
        if (gain >= 3)
        {
            ShowBigHookMessage.SetPropertyValue(true);
            MessageManager.Instance.BroadcastMessage(GameplayMessages.BigHook);
        }
        else if (gain >= 1)
        {
            ShowLuckyHookMessage.SetPropertyValue(true);
        }
    }

    private void OnFishInCameraFocusMessageReceived() => CurrentCatch.SetPropertyValue(_currentCatch);

    private void OnSlowMotionMessageReceived()
    {
        var key = _currentCatch is { FirstTimeCatch: true } first
            ? first.CaughtFish.LocalizationKey
            : _genericCatchLocalizationKeys[CaptionRandom.Next(_genericCatchLocalizationKeys.Count)];
        AnimatedTextMessage.SetPropertyValue(_localizationManager.GetTranslation(key ?? string.Empty));
    }

    private void OnReelingEndedMessageReceived(ReelingEndedMessage message) => ReelingEnded.SetPropertyValue(message);
}
