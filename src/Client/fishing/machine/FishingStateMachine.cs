using BackendAPI.Domain.Logging;
using Fishing.States;
using Fishing.StateToMessageMapping;
using FishingLogic;
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Repository.Client;
using Tidecall.Client.Fishing.Fish;
using Tidecall.Client.Fishing.Rod;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;

namespace Fishing;

/// <summary>
/// Holds the current fishing state, the scene parts every state drives and the catch of the current cast, and
/// publishes the current state's name in the single <see cref="StateTransitionData"/> record. Main thread only.
/// </summary>
public class FishingStateMachine : IDisposable
{
    private readonly IRepository<StateTransitionData> _stateTransitionRepository;
    private FishingState? _state;
    private CameraController? _cameraController;
    private bool _listening;

    // The fish of a cast could not be built while no bite state was there to hear about it: it is told on entry.
    private bool _fishCreationFailed;

    public FishingStateMachine(GameObject fishingRod, LineTensionGenerator lineTensionGenerator, BonusCalculator bonusCalculator,
        FishingArea fishingArea, FishingController fishingController, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(fishingRod);
        FishingController = fishingController ?? throw new ArgumentNullException(nameof(fishingController));
        LineTensionGenerator = lineTensionGenerator ?? throw new ArgumentNullException(nameof(lineTensionGenerator));
        BonusCalculator = bonusCalculator ?? throw new ArgumentNullException(nameof(bonusCalculator));
        FishingArea = fishingArea ?? throw new ArgumentNullException(nameof(fishingArea));
        Logger = logger ?? throw new ArgumentNullException(nameof(logger));
        FishingRodControl = fishingRod.GetComponent<FishingRodControl>()
            ?? throw new ArgumentException($"\"{fishingRod.Name}\" carries no {nameof(Tidecall.Client.Fishing.Rod.FishingRodControl)}.", nameof(fishingRod));
        FishController = fishingRod.GetComponent<FishController>()
            ?? throw new ArgumentException($"\"{fishingRod.Name}\" carries no {nameof(Tidecall.Client.Fishing.Fish.FishController)}.", nameof(fishingRod));
        FishingArea.SetFishingRod(FishingRodControl);
        FishCreatorUtility = new FishCreatorUtility(fishingController.Runtime);
        RepositoryFactory = fishingController.RepositoryFactory;
        AnalyticService = fishingController.AnalyticService;
        _stateTransitionRepository = RepositoryFactory.RepositoryOf<StateTransitionData>();
        TapCounter = new TapCounter();
    }

    /// <summary>The current state; none before the first one is entered.</summary>
    public FishingState? CurrentState => _state;

    /// <summary>The scene's camera controller, found by type and found again once the cached one is destroyed.</summary>
    public CameraController? CameraController
    {
        get
        {
            if (_cameraController == null || _cameraController.IsDestroyed)
            {
                _cameraController = Runtime.FindFirstObjectByType<CameraController>();
            }
            return _cameraController;
        }
    }

    public LineTensionGenerator LineTensionGenerator { get; }

    /// <summary>The combo model; replaced on "BigHook" and "FishingEnded".</summary>
    public BonusCalculator BonusCalculator { get; set; }

    public FishController FishController { get; }

    public FishingRodControl FishingRodControl { get; }

    public FishingArea FishingArea { get; }

    public FishingController FishingController { get; }

    public FishCreatorUtility FishCreatorUtility { get; }

    public ILogger Logger { get; }

    /// <summary>The fish built for the current catch.</summary>
    public GameObject? SpawnedFish { get; set; }

    /// <summary>The catch of the current cast; set once its fish exists, cleared when the catch or no-catch state is left.</summary>
    public CurrentCatch? CurrentCatch { get; set; }

    /// <summary>Whether the reel button was held when the bite state ended; the reel state starts from it.</summary>
    public bool IsReeling { get; set; }

    public IAnalyticService AnalyticService { get; }

    /// <summary>The reel presses since the last cast; it lives as long as this machine.</summary>
    public TapCounter TapCounter { get; }

    public IRepositoryFactory RepositoryFactory { get; }

    /// <summary>The engine the scene runs in.</summary>
    public EngineRuntime Runtime => FishingController.Runtime;

    /// <summary>Enters the first state: ranked idle in a ranked duel, plain idle otherwise.</summary>
    public async Task InitializeAsync()
    {
        var playMode = (await RepositoryFactory.RepositoryOf<PlayModeInfoData>().GetAsync(_ => true)).Single();
        _state = playMode.GameMode == GameMode.Ranked ? new FishingStateIdleRanked(this) : new FishingStateIdle(this);
        _state.OnEnter();

        var name = StateToStateMessageMapper.Instance.ResolveStateMaping(_state);
        await _stateTransitionRepository.DeleteAsync(_ => true);
        await _stateTransitionRepository.CreateAsync(new StateTransitionData { CurrentState = name });

        MessageManager.Instance.RegisterListener<NewFishGeneratedMessage>(OnNewFishGeneratedMessage);
        _listening = true;
        Logger.Log("Initial State: " + _state.GetType().Name);
    }

    /// <summary>Leaves the current state for <paramref name="state"/>; the published record follows without being awaited.</summary>
    public void SetState(FishingState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Logger.Log("Transition from " + (_state?.GetType().Name ?? string.Empty) + " to " + state.GetType().Name);
        _state?.OnExit();
        _state = state;
        state.OnEnter();
        PublishAsync(state).Forget(Logger, "FishingStateMachine.PublishAsync");
        if (state is FishingStateIdle)
        {
            _fishCreationFailed = false;
        }
        else if (state is FishingStateReelToHook && _fishCreationFailed)
        {
            _fishCreationFailed = false;
            TimeOutBiteAsync(state).Forget(Logger, "FishingStateMachine.TimeOutBiteAsync");
        }
    }

    // From the next frame on, once the bite state has been published, as the screens would time the cast out.
    private async Task TimeOutBiteAsync(FishingState bite)
    {
        try
        {
            await Runtime.Frames.NextFrame(FishingController.DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (_state == bite)
        {
            MessageManager.Instance.BroadcastMessage(GameplayMessages.RequestTimedOut);
        }
    }

    private async Task PublishAsync(FishingState state)
    {
        try
        {
            var name = StateToStateMessageMapper.Instance.ResolveStateMaping(state);
            var record = (await _stateTransitionRepository.GetAsync(_ => true)).Single();
            record.CurrentState = name;
            await _stateTransitionRepository.UpdateAsync(record);
        }
        catch (Exception exception)
        {
            Logger.LogUnhandledException(exception);
        }
    }

    /// <summary>Builds and places the fish of a new catch; only then is the catch the machine's.</summary>
    public void OnNewFishGeneratedMessage(NewFishGeneratedMessage message) => OnNewFishGeneratedMessageAsync(message).Forget(Logger, "FishingStateMachine.OnNewFishGeneratedMessage");

    private async Task OnNewFishGeneratedMessageAsync(NewFishGeneratedMessage message)
    {
        var record = message.CurrentCatch.BoostedCatch ?? message.CurrentCatch.BaseCatch;
        GameObject? placed = null;
        try
        {
            var fish = await FishCreatorUtility.CreateFishAsync(record)
                       ?? throw new InvalidOperationException($"No fish could be built for the catch \"{message.CurrentCatch.Id}\".");
            placed = fish.GameObject;
            SpawnedFish = placed;
            FishController.SpawnFish(SpawnedFish, record);
            FishingArea.SetFish(SpawnedFish);
            FishingRodControl.SetTarget(fish.Transform);
            CameraController?.SetFish(SpawnedFish.Transform);
            FishController.CurrentCatch = message.CurrentCatch;
            CurrentCatch = message.CurrentCatch;
        }
        catch (Exception exception)
        {
            Logger.LogUnhandledException(exception);
            OnFishCreationFailed(placed);
        }
    }

    // Without its fish the bite never comes: the half-built fish goes, and the bite state is sent back to idle
    // as a timed-out cast would be, now or as soon as it is entered.
    private void OnFishCreationFailed(GameObject? placed)
    {
        if (placed != null)
        {
            if (FishController.SpawnedObj == placed)
            {
                FishController.DespawnFish(false);
            }
            else if (!placed.IsDestroyed)
            {
                placed.Destroy();
            }
            if (SpawnedFish == placed)
            {
                SpawnedFish = null;
            }
        }
        if (_state is FishingStateReelToHook)
        {
            MessageManager.Instance.BroadcastMessage(GameplayMessages.RequestTimedOut);
        }
        else
        {
            _fishCreationFailed = true;
        }
    }

    /// <summary>
    /// Leaves the current state, withdraws its published record, stops listening for new catches and removes the
    /// spawned fish. The record must not outlive the machine: the next fishing screen would read the old state
    /// (a duel's closing idle sends the duel screen straight back) before the next machine publishes its first.
    /// </summary>
    public virtual void Dispose()
    {
        _state?.OnExit();
        _stateTransitionRepository.DeleteAsync(_ => true).AsTask().Forget(Logger, "FishingStateMachine.Dispose");
        TapCounter.Dispose();
        if (_listening)
        {
            MessageManager.Instance.UnregisterListener<NewFishGeneratedMessage>(OnNewFishGeneratedMessage);
            _listening = false;
        }
        if (SpawnedFish != null)
        {
            if (!SpawnedFish.IsDestroyed)
            {
                SpawnedFish.Destroy();
            }
            SpawnedFish = null;
        }
        GC.SuppressFinalize(this);
    }
}
