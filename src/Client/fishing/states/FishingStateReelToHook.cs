using Fishing.States;
using InGameMessages;
using Tidecall.Engine;
using Tidecall.Engine.Device;

namespace Fishing;

/// <summary>
/// The bite: waits a random time of 2 to 5 seconds, lets the player reel early, and hooks the fish once the
/// backend's catch is known and its fish exists. A timed-out cast returns to idle.
/// </summary>
public class FishingStateReelToHook : FishingState
{
    private const string _particleName = "FX_Fish_Reel_Pull_Hook";
    private const float _hapticTime = 0.5f;
    private const float _autoCatchMin = 2.0f;
    private const float _autoCatchMax = 5.0f;

    private float _autoCatchTime = 4.0f;
    private float _elapsedTime;
    private float _hapticTimer;
    private bool _isReeling;
    private bool _startedReeling;
    private GameObject? _fishMoveParticle;

    public FishingStateReelToHook(FishingStateMachine stateMachine) : base(stateMachine)
    {
    }

    /// <summary>The bite wait of this visit, in seconds.</summary>
    public float AutoCatchTime => _autoCatchTime;

    /// <summary>Whether the player is reeling during the bite.</summary>
    public bool IsReeling => _isReeling;

    public override void OnEnter()
    {
        _autoCatchTime = _autoCatchMin + (_autoCatchMax - _autoCatchMin) * DrawBiteShare();
        _isReeling = false;
        MessageManager.Instance.RegisterListener(StartReeling, UIMessageNames.ReelPressed);
        MessageManager.Instance.RegisterListener(StopReeling, UIMessageNames.ReelReleased);
        MessageManager.Instance.RegisterListener(OnRequestTimedOut, GameplayMessages.RequestTimedOut);
        SetupState();
    }

    // A normal sample around 0.5 (Box-Muller), drawn again from a fresh source until it lies within [0, 1].
    private static float DrawBiteShare()
    {
        while (true)
        {
            var random = new Random();
            double u1 = random.NextDouble();
            double u2 = random.NextDouble();
            double g = 0.5 + 0.2 * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Sin(2.0 * Math.PI * u2);
            if (g is >= 0.0 and <= 1.0)
            {
                return (float)g;
            }
        }
    }

    public override void OnExit()
    {
        MessageManager.Instance.UnregisterListener(StartReeling, UIMessageNames.ReelPressed);
        MessageManager.Instance.UnregisterListener(StopReeling, UIMessageNames.ReelReleased);
        MessageManager.Instance.UnregisterListener(OnRequestTimedOut, GameplayMessages.RequestTimedOut);
        SceneEffect.Destroy(_fishMoveParticle);
        _fishMoveParticle = null;
        // Without a fish (a cast that timed out) there is no path to skip.
        if (StateMachine.FishController is { IsDestroyed: false, SpawnedObj: not null } fishController)
        {
            fishController.SkipFurtherMovementPoints();
            fishController.TimeToReel -= _autoCatchTime;
        }
    }

    public override void Update()
    {
        var rod = StateMachine.FishingRodControl;
        rod.SetReelSpeed(_isReeling);
        if (_fishMoveParticle is { IsDestroyed: false } particle && rod.SimpleLine != null)
        {
            particle.Transform.Position = rod.SimpleLine.IntersectionPoint();
        }
        CheckIfReeling();
        _elapsedTime += StateMachine.Runtime.Time.DeltaTime;
        if (StateMachine.CurrentCatch != null && _elapsedTime > _autoCatchTime)
        {
            HookFish();
        }
        if (_isReeling)
        {
            _hapticTimer += StateMachine.Runtime.Time.DeltaTime;
            if (_hapticTimer >= _hapticTime)
            {
                _hapticTimer = 0f;
                StateMachine.Runtime.Haptics.Pulse(HapticStrength.Medium);
            }
        }
    }

    public override void GoToNextState() => StateMachine.SetState(new FishingStateReel(StateMachine));

    protected virtual void SetupState()
    {
        _elapsedTime = 0f;
        _hapticTimer = 0f;
        SetupReelViewController();
        var line = StateMachine.FishingRodControl.SimpleLine;
        if (line != null)
        {
            _fishMoveParticle = SceneEffect.Play(StateMachine, _particleName, line.IntersectionPoint());
        }
    }

    protected virtual void SetupReelViewController()
    {
    }

    protected virtual void OnRequestTimedOut()
    {
        StateMachine.FishingRodControl.ResetFishingRod();
        StateMachine.SetState(new FishingStateIdle(StateMachine));
    }

    protected virtual void CheckIfReeling()
    {
        if (!_isReeling)
        {
            return;
        }
        StateMachine.FishingRodControl.UpdateAnimation();
        StateMachine.FishController.AutoPullFish();
        StateMachine.FishingRodControl.LureControlSC?.Move();
    }

    protected virtual void CheckReelingOnEnd() => StateMachine.IsReeling = _isReeling;

    private void HookFish()
    {
        StateMachine.CameraController?.CameraHook();
        StateMachine.FishingRodControl.Hook();
        StateMachine.FishController.PlayHookEffect();
        StateMachine.CameraController?.StopZoomSequences();
        CheckReelingOnEnd();
        GoToNextState();
    }

    // The button may already be held when the bite begins (pressed during the cast), so a press sets the flag
    // and a release clears it: flipping on both would invert reeling for the rest of the visit.
    private void StartReeling()
    {
        StateMachine.FishingRodControl.ReelForControlC();
        _isReeling = true;
        StateMachine.CameraController?.CameraFovChangedWhenReelToHook(true);
        if (!_startedReeling)
        {
            StateMachine.Runtime.Haptics.Pulse(HapticStrength.Medium);
            _startedReeling = true;
            StateMachine.CameraController?.ReelToHook();
        }
    }

    private void StopReeling()
    {
        StateMachine.FishingRodControl.ReelForControlC();
        _isReeling = false;
        StateMachine.CameraController?.StopZoomSequences();
    }
}
