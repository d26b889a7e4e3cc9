/*
 * Runs the end of a won attempt. Entering turns the camera, ends the fishing on the fish and rod
 * controllers, registers the two message listeners and reports the win; each tick then moves the
 * camera according to whether the rod's animator has reached its hanging state. Either message
 * leads through GoToNextState, which a ranked subclass overrides, and leaving removes both
 * listeners and clears the fish, the rod and the shared CurrentCatch.
 */
using Gameplay.Domain.Model;
using Helpers.Audio;
using InGameMessages;
using Tidecall.Client.Services.Analytics;

namespace Fishing.States;

/// <summary>The landed fish hangs from the rod and the camera turns to it; the catch panel's closing ends the attempt.</summary>
public class FishingStateCatch : FishingState
{
    private const string HangingState = "Hanging";
    private const string CoinsId = "currency_coins";
    private const string SeasonTokensId = "seasonpasstoken";

    private bool _isHanging;

    public FishingStateCatch(FishingStateMachine stateMachine) : base(stateMachine)
    {
    }

    public override void OnEnter()
    {
        SetupCamera();
        SetupStateMachine();
        SetupState();
        SendCatchWinEvent();
    }

    public override void OnExit()
    {
        MessageManager.Instance.UnregisterListener(GoToNextState, UIMessageNames.FishingEnded);
        MessageManager.Instance.UnregisterListener(OnInvalidActionState, GameplayMessages.InvalidActionState);
        StateMachine.FishController.Clear();
        StateMachine.FishingRodControl.ResetFishing();
        // CurrentCatch belongs to the state machine, so it is dropped here to keep this fish out
        // of the next attempt.
        StateMachine.CurrentCatch = null;
        _isHanging = false;
        StateMachine.CameraController?.ResetFOV();
    }

    public override void Update()
    {
        CatchFish();
        UpdateFishingRodControl();
    }

    public override void GoToNextState() => StateMachine.SetState(new FishingStateIdle(StateMachine));

    protected virtual void SetupState()
    {
        MessageManager.Instance.RegisterListener(GoToNextState, UIMessageNames.FishingEnded);
        MessageManager.Instance.RegisterListener(OnInvalidActionState, GameplayMessages.InvalidActionState);
    }

    protected virtual void SetupCamera() => StateMachine.CameraController?.FocusFov();

    protected virtual void SetupStateMachine()
    {
        StateMachine.FishController.SetFishToIdle(false);
        StateMachine.FishController.OnFishingEnd();
        StateMachine.FishingRodControl.EndFishingSucess();
        AudioManager.Stop(SoundEffect.Reeling);
    }

    protected virtual void UpdateFishingRodControl() => StateMachine.FishingRodControl.UpdateAnimationCatch();

    protected virtual void CatchFish()
    {
        // A missing animator or one without layers counts as not hanging, so layer 0 is queried
        // only when it exists.
        bool hanging = StateMachine.FishingRodControl.Animator is { LayerCount: > 0 } animator
                       && animator.GetCurrentAnimatorStateInfo(0).IsName(HangingState);
        if (!hanging)
        {
            StateMachine.CameraController?.CatchFish();
        }
        else if (!_isHanging)
        {
            // The _isHanging flag limits this sync to the first tick on which the animator reports
            // the hanging state.
            StateMachine.Runtime.Physics.SyncTransforms();
            _isHanging = true;
        }
        // Once hanging has been seen, the hanging camera keeps running even if the animator leaves
        // that state; CatchFish above then runs in the same tick as well.
        if (hanging || _isHanging)
        {
            StateMachine.CameraController?.CatchFishHanging();
        }
    }

    protected virtual void SendCatchWinEvent()
    {
        var current = StateMachine.CurrentCatch;
        if (current == null)
        {
            StateMachine.Logger.LogWarning($"[{nameof(FishingStateCatch)}] No catch to report.");
            return;
        }
        // The event is built inside Send's try block, so a failed repository read or a null in the
        // catch data is logged there and the catch goes on.
        FishingEvents.Send(StateMachine, powerUps =>
        {
            var fish = current.CaughtFish;
            var gameMode = StateMachine.RepositoryFactory.RepositoryOf<PlayModeInfoData>().GetSingle(_ => true).GameMode;
            // A catch without a coin reward is reported as -1 coins, which keeps it apart from a
            // reward of 0; missing season tokens are reported as 0.
            var coins = current.Rewards.FirstOrDefault(reward => reward.Config.Id == CoinsId);
            var tokens = current.Rewards.FirstOrDefault(reward => reward.Config.Id == SeasonTokensId);
            // A catch without a boosted record reports its base level as its stars.
            int stars = (current.BoostedCatch ?? current.BaseCatch)?.Level ?? 0;
            return new CatchWinEvent(gameMode, fish.Id, fish.Rarity, current.Level, stars, current.NewRecord,
                current.Weight, current.Length, powerUps, coins?.Amount ?? -1f, current.Points, tokens?.Amount ?? 0);
        });
    }

    private void OnInvalidActionState()
    {
        StateMachine.FishingRodControl.ResetFishingRod();
        GoToNextState();
    }
}
