/*
 * Plays out a lost attempt. Entering first reports the failed catch, which needs an inventory
 * lookup, then pulses the haptics, shakes the camera, ends the fishing on the rod and removes the
 * fish. The screens' closing message leads to the next state, and leaving resets the rod and the
 * shared CurrentCatch.
 */
using Helpers.Audio;
using InGameMessages;
using Tidecall.Client.Services.Analytics;
using Tidecall.Engine.Device;
using TidecallClient.Data.Runtime.Inventory;

namespace Fishing.States;

/// <summary>The line broke: the fish is gone, the rod shows it, and the screens' "FishingEnded" returns to idle.</summary>
public class FishingStateNoCatch : FishingState
{
    public FishingStateNoCatch(FishingStateMachine stateMachine) : base(stateMachine)
    {
    }

    public override void OnEnter() => EnterAsync().Forget(StateMachine.Logger, "FishingStateNoCatch.EnterAsync");

    private async Task EnterAsync()
    {
        try
        {
            await SendCatchFailEventAsync();
            StateMachine.Runtime.Haptics.Pulse(HapticStrength.Heavy);
            SetupState();
            InitializeFishController();
        }
        catch (Exception exception)
        {
            StateMachine.Logger.LogUnhandledException(exception);
        }
    }

    private async Task SendCatchFailEventAsync()
    {
        // Held in a local because OnExit clears the shared CurrentCatch, and the inventory lookup
        // below may finish later.
        var current = StateMachine.CurrentCatch;
        if (current == null)
        {
            // A missing catch skips just the report; EnterAsync still goes on to show the loss.
            StateMachine.Logger.LogWarning($"[{nameof(FishingStateNoCatch)}] No catch to report.");
            return;
        }
        var fish = current.CaughtFish;
        var owned = (await StateMachine.RepositoryFactory.RepositoryOf<InventoryItemFish>().GetAsync(item => item.ConfigId == fish.Id))
            .FirstOrDefault();
        // Level is that of the player's own fish with the same config id: an owned level 3 fish
        // reports 3, and one not in the inventory reports 1.
        FishingEvents.Send(StateMachine, powerUps => new CatchFailEvent(fish.Id, fish.Rarity, owned?.Level ?? 1, powerUps));
    }

    public override void OnExit()
    {
        MessageManager.Instance.UnregisterListener(GoToNextState, UIMessageNames.FishingEnded);
        StateMachine.FishingRodControl.ResetFishing();
        StateMachine.CurrentCatch = null;
    }

    public override void Update()
    {
        UpdateFishingRodControl();
        UpdateCameraController();
    }

    public override void GoToNextState() => StateMachine.SetState(new FishingStateIdle(StateMachine));

    protected virtual void InitializeFishController()
    {
        StateMachine.FishController.DespawnFish(false);
        StateMachine.FishController.LockLure();
    }

    protected virtual void SetupState()
    {
        StateMachine.CameraController?.CameraShake();
        StateMachine.FishingRodControl.EndFishingFail();
        AudioManager.Stop(SoundEffect.Reeling);
        // The method group binds to the virtual GoToNextState, so a ranked loss takes its own
        // route. OnExit must unregister the same pair.
        MessageManager.Instance.RegisterListener(GoToNextState, UIMessageNames.FishingEnded);
    }

    protected virtual void UpdateFishingRodControl() => StateMachine.FishingRodControl.UpdateAnimation();

    protected virtual void UpdateCameraController() => StateMachine.CameraController?.MoveCameraOnStartPosition();
}
