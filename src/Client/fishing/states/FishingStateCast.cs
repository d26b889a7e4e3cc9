using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Repository.Client;
using Tidecall.Client.Services.Analytics;

namespace Fishing.States;

/// <summary>
/// Plays the cast and reports it; the bite state follows once the rod's cast has nearly played out. A rod that
/// never reaches its cast gives up after <see cref="CastTimeOutSeconds"/> of frame time and returns to idle as a
/// timed-out cast does.
/// </summary>
public class FishingStateCast : FishingState
{
    private const float CastEndNormalizedTime = 0.9f;

    /// <summary>
    /// Frame time the rod has to reach the end of its cast. The slowest cast plays out in about a second and a rod
    /// still finishing the last attempt's animation needs well under one more.
    /// </summary>
    public const float CastTimeOutSeconds = 5f;

    private float _elapsedTime;

    private readonly IRepository<UiToSceneTransitionData> _uiToSceneTransitionRepository;

    public FishingStateCast(FishingStateMachine stateMachine) : base(stateMachine)
    {
        _uiToSceneTransitionRepository = stateMachine.RepositoryFactory.RepositoryOf<UiToSceneTransitionData>();
    }

    public override void OnEnter()
    {
        _uiToSceneTransitionRepository.ItemChanged += OnTransitionChanged;
        // A cast the backend refused at once can have its popup closed before the rod reaches the bite state.
        MessageManager.Instance.RegisterListener(OnCastTimedOut, GameplayMessages.RequestTimedOut);
        SetupFishingRodControl();
        SetupCameraController();
        SendCastStartEvent();
    }

    public override void OnExit()
    {
        _uiToSceneTransitionRepository.ItemChanged -= OnTransitionChanged;
        MessageManager.Instance.UnregisterListener(OnCastTimedOut, GameplayMessages.RequestTimedOut);
        ClearState();
    }

    public override void Update()
    {
        UpdateCameraController();
        CheckForStateTransition();
        UpdateFishingRodControl();
    }

    public override void GoToNextState() => StateMachine.SetState(new FishingStateReelToHook(StateMachine));

    protected virtual void SetupFishingRodControl() => StateMachine.FishingRodControl.PlayCast();

    protected virtual void SetupCameraController() => StateMachine.CameraController?.CameraCastAnimation();

    protected virtual void UpdateCameraController() => StateMachine.CameraController?.Cast();

    protected virtual void CheckForStateTransition()
    {
        if (StateMachine.FishingRodControl.Animator is not { } animator || animator.LayerCount == 0)
        {
            return;
        }
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (info.NormalizedTime >= CastEndNormalizedTime && (info.IsName("Cast") || info.IsName("ShortCast")))
        {
            GoToNextState();
            return;
        }
        _elapsedTime += StateMachine.Runtime.Time.DeltaTime;
        if (_elapsedTime > CastTimeOutSeconds)
        {
            StateMachine.Logger.LogWarning($"[{nameof(FishingStateCast)}] The rod did not play its cast within {CastTimeOutSeconds} s " +
                                           $"(it is in \"{info.Name}\"); the cast goes back to idle.");
            OnCastTimedOut();
        }
    }

    /// <summary>
    /// The end of a cast that never played: the rod goes back to its pre-cast pose, the fish built for the cast goes
    /// with it, and idle follows, as after a timed-out cast request.
    /// </summary>
    protected virtual void OnCastTimedOut()
    {
        StateMachine.FishingRodControl.ResetFishingRod();
        StateMachine.FishController.Clear();
        StateMachine.SpawnedFish = null;
        StateMachine.FishController.CurrentCatch = null;
        StateMachine.CurrentCatch = null;
        StateMachine.SetState(CreateIdleState());
    }

    /// <summary>The idle state a cast that never played returns to.</summary>
    protected virtual FishingState CreateIdleState() => new FishingStateIdle(StateMachine);

    protected virtual void ClearState() => StateMachine.CameraController?.ReelToHook();

    protected virtual void UpdateFishingRodControl() => StateMachine.FishingRodControl.UpdateAnimation();

    private void SendCastStartEvent()
    {
        var playMode = StateMachine.RepositoryFactory.RepositoryOf<PlayModeInfoData>().GetSingle(_ => true);
        var analytics = StateMachine.AnalyticService;
        analytics.SendEvent(new CastStartEvent(playMode.GameMode.ToString(), analytics.AnalyticsDataService.GetEquippedPowerUps()), true);
    }

    private void OnTransitionChanged(UiToSceneTransitionData record) =>
        StateMachine.CameraController?.SetStateBasedOnAnimationType(record.AnimationType);
}
