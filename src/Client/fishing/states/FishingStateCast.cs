using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Tidecall.Client.Services.Analytics;

namespace Fishing.States;

/// <summary>Plays the cast and reports it; the bite state follows once the rod's cast has nearly played out.</summary>
public class FishingStateCast : FishingState
{
    private const float CastEndNormalizedTime = 0.9f;

    private readonly IRepository<UiToSceneTransitionData> _uiToSceneTransitionRepository;

    public FishingStateCast(FishingStateMachine stateMachine) : base(stateMachine)
    {
        _uiToSceneTransitionRepository = stateMachine.RepositoryFactory.RepositoryOf<UiToSceneTransitionData>();
    }

    public override void OnEnter()
    {
        _uiToSceneTransitionRepository.ItemChanged += OnTransitionChanged;
        SetupFishingRodControl();
        SetupCameraController();
        SendCastStartEvent();
    }

    public override void OnExit()
    {
        _uiToSceneTransitionRepository.ItemChanged -= OnTransitionChanged;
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
        }
    }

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
