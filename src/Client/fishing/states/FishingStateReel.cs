using Fishing.States;
using InGameMessages;
using InGameMessages.Messages;
using Tidecall.Client.Fishing.Fish;
using Tidecall.Engine;
using Tidecall.Engine.Device;
using TidecallClient.Data.Common;

namespace Fishing;

/// <summary>
/// The skill game: the player holds the reel to raise the line tension and releases it to let it fall. The
/// tension must stay in its band; while it stays in the combo range the bonus fills. The fish comes in along
/// its path; when it arrives the pull follows, and when the tension has been out of band too long the line breaks.
/// </summary>
public class FishingStateReel : FishingState
{
    private const string _particleName = "FX_Fish_Moving";
    private const float _maxTensionTime = 0.5f;
    private const float _hapticTime = 0.5f;
    private const int _maxBonusValue = 100;

    /// <summary>The tension band the line must stay in; outside it for too long, the fish is lost.</summary>
    public static (float Min, float Max) TensionLimits { get; } = (0.05f, 0.95f);

    private readonly (float Min, float Max) _tensionInterval = TensionLimits;
    private readonly FishRarity _caughtFishRarity;
    private readonly BonusChangedMessage _bonusMessage = new(0f, string.Empty);
    private bool _isReelingFish;
    private float _currentTensionTime;
    private float _hapticTimer;
    private GameObject? _fishMoveParticle;
    private bool _hapticOn;
    private bool _hasReachedMaxBonusValue;
    private bool _left;

    public FishingStateReel(FishingStateMachine stateMachine) : base(stateMachine)
    {
        _caughtFishRarity = (stateMachine.CurrentCatch
                             ?? throw new InvalidOperationException("The reel state needs the catch of the cast.")).CaughtFish.Rarity;
    }

    /// <summary>Seconds since the state was set up.</summary>
    public float ElapsedTime { get; protected set; }

    /// <summary>The line tension of the last tick, 0 to 1; 0.5 until the start delay has passed.</summary>
    public float CurrentLineTension { get; protected set; } = 0.5f;

    /// <summary>The tension is inside the combo range.</summary>
    public bool InBonus { get; protected set; }

    /// <summary>Whether the start delay has passed and the tension model runs.</summary>
    public bool StartCalculatingLineTension { get; protected set; }

    /// <summary>Milliseconds of real time during which the tension is held at 0.5.</summary>
    public int TensionBarCalucateTensionDelay { get; protected set; } = 200;

    /// <summary>The player is holding the reel button.</summary>
    public bool IsReelingFish => _isReelingFish;

    /// <summary>Seconds the tension has spent out of band, less the time back in band.</summary>
    public float CurrentTensionTime => _currentTensionTime;

    public override void OnEnter()
    {
        _isReelingFish = false;
        MessageManager.Instance.RegisterListener(StartReeling, UIMessageNames.ReelPressed);
        MessageManager.Instance.RegisterListener(StopReeling, UIMessageNames.ReelReleased);
        SetupState();
        StartTensionAfterDelay().Forget(StateMachine.Logger, "FishingStateReel.StartTensionAfterDelay");
    }

    private async Task StartTensionAfterDelay()
    {
        try
        {
            await StateMachine.Runtime.Frames.DelayRealtime(TimeSpan.FromMilliseconds(TensionBarCalucateTensionDelay),
                StateMachine.FishingController.DestroyCancellationToken);
            StartCalculatingLineTension = true;
        }
        catch (OperationCanceledException)
        {
        }
    }

    protected virtual void SetupState()
    {
        _hapticOn = true;
        StartCalculatingLineTension = false;
        _isReelingFish = StateMachine.IsReeling;
        StateMachine.FishController.HookFish(OnMovementComplete);
        ElapsedTime = 0f;
        if (StateMachine.FishingRodControl.SimpleLine is { } line)
        {
            _fishMoveParticle = SceneEffect.Play(StateMachine, _particleName, line.IntersectionPoint());
        }
    }

    public override void Update()
    {
        if (_fishMoveParticle is { IsDestroyed: false } particle && StateMachine.FishingRodControl.SimpleLine is { } line)
        {
            particle.Transform.Position = line.IntersectionPoint();
        }
        TickElapsedTime();
        UpdateCameraController();
        CalculateLineTension();
        CheckLineTension();
        // A broken line has already removed the fish: the rest of this tick has nothing left to move.
        if (_left)
        {
            return;
        }
        UpdateBonus();
        UpdateFishingArea();
        UpdateFishingRodControl();
        UpdateFishController();
        UpdateHaptics();
    }

    public override void OnExit()
    {
        _left = true;
        MessageManager.Instance.UnregisterListener(StartReeling, UIMessageNames.ReelPressed);
        MessageManager.Instance.UnregisterListener(StopReeling, UIMessageNames.ReelReleased);
        SceneEffect.Destroy(_fishMoveParticle);
        _fishMoveParticle = null;
        StateMachine.FishController.TimeToReel = StateMachine.FishController.StartTimeToReel;
        StateMachine.LineTensionGenerator.ResetParameters();
        StateMachine.FishingRodControl.IsReeling = false;
    }

    public override void GoToNextState() => StateMachine.SetState(new FishingStatePullFish(StateMachine));

    protected virtual void UpdateCameraController() => StateMachine.CameraController?.FollowFish();

    protected virtual void UpdateFishingRodControl()
    {
        StateMachine.FishingRodControl.UpdateInverseKinematic(true);
        StateMachine.FishingRodControl.SetLineTension(CurrentLineTension);
    }

    protected virtual void UpdateFishController() => StateMachine.FishController.UpdateFish(ElapsedTime);

    protected virtual void UpdateFishingArea()
    {
        StateMachine.FishingArea.UpdateFishingArea();
        StateMachine.FishingArea.SetLineTension(CurrentLineTension);
    }

    protected virtual void CalculateLineTension()
    {
        if (StartCalculatingLineTension)
        {
            CurrentLineTension = StateMachine.LineTensionGenerator.GetLineTension(_isReelingFish ? 1f : -1f, ElapsedTime);
        }
        // One message, sent every frame: the listeners read it while it is sent and keep nothing of it.
        _tensionMessage.CurrentLineTension = CurrentLineTension;
        MessageManager.Instance.BroadcastMessage(_tensionMessage);
    }

    private readonly TensionChangedMessage _tensionMessage = new(0f);

    protected virtual void TickElapsedTime() => ElapsedTime += StateMachine.Runtime.Time.DeltaTime;

    protected virtual void CheckLineTension()
    {
        float dt = StateMachine.Runtime.Time.DeltaTime;
        bool inBand = CurrentLineTension >= _tensionInterval.Min && CurrentLineTension <= _tensionInterval.Max;
        _currentTensionTime += inBand ? -dt : dt;
        if (_currentTensionTime < 0f)
        {
            _currentTensionTime = 0f;
        }
        else if (_currentTensionTime > _maxTensionTime)
        {
            GoToFishFailedState();
        }
    }

    protected virtual void GoToFishFailedState()
    {
        MessageManager.Instance.BroadcastMessage(new ReelingEndedMessage(false));
        StateMachine.SetState(new FishingStateNoCatch(StateMachine));
    }

    private void UpdateBonus()
    {
        var bonus = StateMachine.BonusCalculator.CalculateBonus(CurrentLineTension);
        if (bonus.IsInBonusRange != bonus.CurrentIsInBonusRange)
        {
            InBonus = bonus.IsInBonusRange;
            bonus.CurrentIsInBonusRange = bonus.IsInBonusRange;
            StateMachine.CameraController?.CameraFovChanged(bonus.IsInBonusRange);
        }
        if (bonus.IsInBonusRange && !_hasReachedMaxBonusValue)
        {
            if (bonus.Bonus >= _maxBonusValue)
            {
                _hasReachedMaxBonusValue = true;
            }
            _bonusMessage.BonusValue = bonus.Bonus;
            _bonusMessage.BonusText = bonus.BonusText;
            MessageManager.Instance.BroadcastMessage(_bonusMessage);
        }
    }

    private void UpdateHaptics()
    {
        var runtime = StateMachine.Runtime;
        if (_hapticOn && runtime.Input.TouchCount == 0)
        {
            _hapticOn = false;
        }
        if (!_isReelingFish && !_hapticOn)
        {
            return;
        }
        _hapticTimer += runtime.Time.DeltaTime;
        if (_hapticTimer >= _hapticTime)
        {
            _hapticTimer = 0f;
            runtime.Haptics.Pulse(HapticStrength.Medium);
        }
    }

    private void StartReeling()
    {
        _isReelingFish = true;
        StateMachine.LineTensionGenerator.Init();
        StateMachine.FishingRodControl.PullTwitchTarget = -10f;
        StateMachine.FishingRodControl.IsReeling = true;
    }

    private void StopReeling()
    {
        _isReelingFish = false;
        StateMachine.FishingRodControl.IsReeling = false;
    }

    /// <summary>The fish has arrived: a first-time or legendary catch lands in slow motion.</summary>
    protected void OnMovementComplete()
    {
        if (StateMachine.CurrentCatch?.FirstTimeCatch == true || _caughtFishRarity == FishRarity.Legendary)
        {
            StateMachine.FishingRodControl.SlowMotionOn = true;
        }
        MessageManager.Instance.BroadcastMessage(new ReelingEndedMessage(true));
        GoToNextState();
    }
}
