/*
 * Holds the attempt at rest until the cast message arrives. Entering resets the shared time scale,
 * reeling flag and bonus, starts listening for the cast, then loads the one stored transition
 * record and follows its changes. Each tick passes that record's animation type to the camera and
 * then the rod, so a change shows on the next tick.
 */
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Repository.Client;

namespace Fishing.States;

/// <summary>Waits for the player's cast, keeping the camera and the rod in step with the screens' transition.</summary>
public class FishingStateIdle : FishingState
{
    private readonly IRepository<UiToSceneTransitionData> _uiToSceneTransitionRepository;
    /// <summary>
    /// Null until the stored record has loaded; both tick methods check it, because Update can run
    /// while the load is still pending.
    /// </summary>
    private UiToSceneTransitionData? _uiToSceneTransitionData;

    public FishingStateIdle(FishingStateMachine stateMachine) : base(stateMachine)
    {
        _uiToSceneTransitionRepository = stateMachine.RepositoryFactory.RepositoryOf<UiToSceneTransitionData>();
    }

    public override void OnEnter() => EnterAsync().Forget(StateMachine.Logger, "FishingStateIdle.EnterAsync");

    private async Task EnterAsync()
    {
        try
        {
            InitializeStateMachine();
            // Registered before the await, so a cast is heard while the record is still loading.
            // GoToNextState is virtual, so the ranked subclass receives the message in its own
            // override.
            MessageManager.Instance.RegisterListener(GoToNextState, UIMessageNames.Cast);
            // Single throws unless exactly one record exists; the exception is logged below and
            // the field stays null.
            _uiToSceneTransitionData = (await _uiToSceneTransitionRepository.GetAsync(_ => true)).Single();
            _uiToSceneTransitionRepository.ItemChanged += OnTransitionChanged;
        }
        catch (Exception exception)
        {
            StateMachine.Logger.LogUnhandledException(exception);
        }
    }

    public override void OnExit()
    {
        MessageManager.Instance.UnregisterListener(GoToNextState, UIMessageNames.Cast);
        _uiToSceneTransitionRepository.ItemChanged -= OnTransitionChanged;
    }

    public override void Update()
    {
        UpdateCameraController();
        UpdateFishingRodControl();
    }

    public override void GoToNextState() => StateMachine.SetState(new FishingStateCast(StateMachine));

    protected virtual void InitializeStateMachine()
    {
        // Time runs at normal speed again from here, whatever scale an earlier state left behind.
        StateMachine.Runtime.Time.TimeScale = 1f;
        StateMachine.IsReeling = false;
        StateMachine.BonusCalculator.Reset();
    }

    // Without a stored record (the screens write one before the scene starts) the idle tick leaves both alone.
    protected virtual void UpdateCameraController()
    {
        if (_uiToSceneTransitionData == null || StateMachine.CameraController is not { } camera)
        {
            return;
        }
        camera.SetStateBasedOnAnimationType(_uiToSceneTransitionData.AnimationType);
        camera.Idle();
    }

    protected virtual void UpdateFishingRodControl()
    {
        if (_uiToSceneTransitionData == null)
        {
            return;
        }
        StateMachine.FishingRodControl.SetStateBasedOnAnimationType(_uiToSceneTransitionData.AnimationType);
        StateMachine.FishingRodControl.UpdateAnimation();
    }

    private void OnTransitionChanged(UiToSceneTransitionData record) => _uiToSceneTransitionData = record;
}
