/*
 * Moves the hooked fish in to the rod by calling PullFish each tick until the fish controller
 * reports completion through a callback, which leads to the catch state. An effect, created only
 * if a fish is spawned, is placed again each tick from the fish's position and the camera position
 * stored on entry. On exit the effect stops emitting at once but is destroyed after a delay that
 * outlives the state.
 */
using System.Numerics;
using Fishing.States;
using Tidecall.Client.Fishing.Fish;
using Tidecall.Engine;

namespace Fishing;

/// <summary>Lands the fish: it is pulled to the rod while the pull effect follows it on the water.</summary>
public class FishingStatePullFish : FishingState
{
    private const string _particleName = "FX_Fish_Pulling";
    private const float _fishOffsetPosZ = 1.7f;
    private const int _delayForParticleDestroy = 6000;

    private GameObject? _fishPullParticle;
    /// <summary>
    /// Read once on entry, so the effect's offset does not swing as the camera follows the fish;
    /// zero without a main camera.
    /// </summary>
    private Vector3 _camPos;

    public FishingStatePullFish(FishingStateMachine stateMachine) : base(stateMachine)
    {
    }

    public override void OnEnter() => SetupState();

    protected virtual void SetupState()
    {
        _camPos = StateMachine.Runtime.Graphics.MainCamera?.Transform.Position ?? Vector3.Zero;
        var fishController = StateMachine.FishController;
        // Must be set before the first PullFish tick, since this callback is the way out of the
        // state.
        fishController.OnPullingComplete = OnPullingComplete;
        fishController.CurrentState = FishStates.Moving;
        if (StateMachine.SpawnedFish is { } fish)
        {
            _fishPullParticle = SceneEffect.Play(StateMachine, _particleName, ParticlePosition(_camPos, fish.Transform.Position));
        }
    }

    /// <summary>On the water plane, 1.7 units from the fish towards where the camera stood.</summary>
    public static Vector3 ParticlePosition(Vector3 camera, Vector3 fish)
    {
        var towardsCamera = camera - fish;
        float distance = towardsCamera.Length();
        // Avoids dividing by zero when camera and fish coincide; the effect then sits at the
        // fish's X and Z.
        var direction = distance <= 1e-5f ? Vector3.Zero : towardsCamera / distance;
        // Height counts in the direction's length but is dropped from the result. With the camera
        // at (0, 3, 0) and the fish at (0, 0, 4), the distance is 5, direction Z is -0.8, and the
        // effect lands at Z = 4 - 1.36 = 2.64.
        return new Vector3(fish.X + _fishOffsetPosZ * direction.X, 0f, fish.Z + _fishOffsetPosZ * direction.Z);
    }

    public override void Update()
    {
        // Either object can be destroyed while the field still refers to it, so both are checked
        // before their transforms are touched.
        if (_fishPullParticle is { IsDestroyed: false } particle && StateMachine.SpawnedFish is { IsDestroyed: false } fish)
        {
            particle.Transform.Position = ParticlePosition(_camPos, fish.Transform.Position);
        }
        UpdateFishController();
        UpdateFishingRodControl();
        UpdateCameraController();
        UpdateFishingArea();
    }

    public override void OnExit()
    {
        if (_fishPullParticle is not { IsDestroyed: false } particle)
        {
            return;
        }
        SceneEffect.StopEmitting(particle);
        DestroyLater(particle).Forget(StateMachine.Logger, "FishingStatePullFish.DestroyLater");
    }

    private async Task DestroyLater(GameObject particle)
    {
        try
        {
            // Waits 6000 ms of real time, so particles already emitted can play out. If the
            // fishing controller is destroyed first, the wait is cancelled and the effect is left
            // alone.
            await StateMachine.Runtime.Frames.DelayRealtime(TimeSpan.FromMilliseconds(_delayForParticleDestroy),
                StateMachine.FishingController.DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        SceneEffect.Destroy(particle);
    }

    public override void GoToNextState() => StateMachine.SetState(new FishingStateCatch(StateMachine));

    protected virtual void UpdateFishingRodControl()
    {
        StateMachine.FishingRodControl.UpdateInverseKinematic(false);
        StateMachine.FishingRodControl.SetDefaultRodRotation();
    }

    protected virtual void UpdateCameraController() => StateMachine.CameraController?.FollowFish();

    protected virtual void UpdateFishingArea() => StateMachine.FishingArea.UpdateFishingArea();

    protected virtual void UpdateFishController() => StateMachine.FishController.PullFish(false);

    private void OnPullingComplete() => GoToNextState();
}
