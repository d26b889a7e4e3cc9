using System.Numerics;
using Gameplay.Domain.Model;
using Helpers.Audio;
using InGameMessages;
using InGameMessages.Messages;
using ParticleHelper;
using Tidecall.Client.Fishing.Fish;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Content;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Fishing.Rod;

/// <summary>
/// The player's rod: plays its cast, hook and end animations, aims the rod tip at the hooked fish with a
/// twitch, shake and lean while a fish is on, and runs the slow motion around the landing. The fishing states
/// call it every update; it never decides the course of an attempt. Main thread only.
/// </summary>
public sealed class FishingRodControl : Behaviour
{
    private const float _minRandomCastAngle = -2f;
    private const float _maxrandomCastAngle = 2f;
    private const float _minSpeedDuration = 0.9f;
    private const float _maxSpeedDuration = 1.3f;
    private const float _originalTimeScaleSpeed = 1.0f;
    private const float _aimWeightLerpSpeed = 10f;
    private const float _rotationLerpSpeed = 10f;
    private const float _positionLerpSpeed = 5f;
    private const float _ropeTargetLerpSpeed = 100f;
    private const float _pullTwitchWhenReelOnMin = -25f;
    private const float _pullTwitchWhenReelOnMax = 13f;
    private const float _pullTwitchWhenReelOffMin = 0f;
    private const float _pullTwitchWhenReelOffMax = 9f;
    private const float _lineTensionTresholdMin = 0.3f;
    private const float _lineTensionTresholdMax = 0.7f;
    private const float _lineTensionMinBorder = 0.2f;
    private const float _lineTensionMaxBorder = 0.8f;
    private const float _lineTensionShakeMaxIntensity = 0.4f;
    private const float _pullTimeMax = 0.7f;
    private const float _pullDurationShakeMaxIntensity = 0.3f;
    private const float _pullShakeIntensityLerpSpeed = 5f;
    private const float _pullShakeIntensity = 0.005f;
    private const float _aimWeight = 25f;
    private const float _aimWeightMaxLerp = 0.5f;
    private const float _rodLeftOffset = 1.2f;
    private const float ReelingSpeed = 1.5f;

    private static readonly Vector3 _rodPositionOffset = new(0.06f, -0.15f, -0.07f);
    private static readonly Vector3 _startDefaultRotation = new(5f, -180f, 0f);

    private Quaternion _defaultRotation = EngineMath.Euler(_startDefaultRotation);
    private float _currentAimWeight;
    private float _pullTwitch;
    private float _pullTime;
    private float _pullDurationShakeIntensity;
    private float _lineTensionShakeIntensity;
    private RodState _rodState;
    private Vector3 _startPosition;
    private Transform? _target;
    private float _lineTension;
    private float _lineTensionForReelSpeed;
    private AnimationType? _windAnimationType;
    private Transform? _lureParent;
    private GameObject? _fishingLinePosition;
    private bool _configured;

    // Ends the running slow-down or speed-up, so the two never step the time scale against each other.
    private CancellationTokenSource? _timeScaleChange;
    private Time? _scaledClock;

    /// <summary>The aim solver that turns the rod tip towards the fish.</summary>
    public AimSolver? AimIk { get; set; }

    /// <summary>The rod's animator; it raises the rod's animation events on this object.</summary>
    public Animator? Animator { get; set; }

    public ReelControl? ReelControl { get; set; }

    public FishingRodParent? FishingRodParent { get; set; }

    public SimpleLine? SimpleLine { get; set; }

    public FishingRodLureControl? LureControlSC { get; set; }

    /// <summary>The lure's transform.</summary>
    public Transform? Lure { get; set; }

    /// <summary>The transform the line's far end follows.</summary>
    public Transform? RopeTarget { get; set; }

    /// <summary>Lean angle by the fish's side of the play area plus 1.</summary>
    public AnimationCurve? LeftRightAngle { get; set; }

    public Transform? SwingParticleSpawnPos { get; set; }

    public string? SwingParticleName { get; set; }

    /// <summary>The trail renderer on the lure.</summary>
    public TrailRenderer? LureTrail { get; set; }

    /// <summary>Effect played where the lure lands in the water.</summary>
    public string? HookLandingEffect { get; set; }

    /// <summary>Effect played where the line meets the water when the fish bites.</summary>
    public string? HookOutEffect { get; set; }

    /// <summary>Time scale during the slow motion.</summary>
    public float SlowMotionTimeScaleSpeed { get; set; } = _originalTimeScaleSpeed;

    /// <summary>Time-scale change per scaled second.</summary>
    public float TimeScaleLerpSpeed { get; set; } = 1f;

    public RodState RodState => _rodState;

    public float CurrentAimWeight => _currentAimWeight;

    /// <summary>Degrees of the pull twitch about the rod's x axis.</summary>
    public float PullTwitchAngle => _pullTwitch;

    /// <summary>Seconds of continuous reeling.</summary>
    public float PullTime => _pullTime;

    public float PullDurationShakeIntensity => _pullDurationShakeIntensity;

    public float LineTensionShakeIntensity => _lineTensionShakeIntensity;

    /// <summary>How far the tension has left its comfortable band: 0 inside, 1 at either end.</summary>
    public float LineTension => _lineTension;

    /// <summary>Reel speed factor from the tension, 0.5 to 1.</summary>
    public float LineTensionForReelSpeed => _lineTensionForReelSpeed;

    /// <summary>The rod's world position at start, which it returns to.</summary>
    public Vector3 StartPosition => _startPosition;

    /// <summary>The fish's side of the play area, −1 to 1; written by the play area.</summary>
    public float LeftRightAngleWeight { get; set; }

    /// <summary>The fish's depth lean plus the tension share; written by the play area, not read by the rod.</summary>
    public float PullAnglesWeight { get; set; }

    /// <summary>Set by the reel state while the reel button is held.</summary>
    public bool IsReeling { get; set; }

    /// <summary>Written by the reel state; the rod does not read it.</summary>
    public float PullTwitchTarget { get; set; }

    /// <summary>Set by the reel state when the landing gets slow motion; cleared when the slow motion ends.</summary>
    public bool SlowMotionOn { get; set; }

    /// <summary>The point on the hooked fish the line attaches to.</summary>
    public GameObject? FishingLinePosition => _fishingLinePosition;

    /// <summary>Sets the tuning an editor would have set, here and on the reel and lure; without it the content is read at start.</summary>
    public void Configure(FishingRodSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        SlowMotionTimeScaleSpeed = settings.SlowMotionTimeScaleSpeed;
        TimeScaleLerpSpeed = settings.TimeScaleLerpSpeed;
        LeftRightAngle ??= settings.LeftRightAngle;
        if (ReelControl != null)
        {
            ReelControl.ReelPullSpeed = settings.ReelPullSpeed;
        }
        if (LureControlSC != null)
        {
            LureControlSC.FastSpeed = settings.LureFastSpeed;
        }
        _configured = true;
    }

    protected override void OnEnable() => MessageManager.Instance.RegisterListener<CastDurationMessage>(OnCastDuration);

    protected override void OnDisable() => MessageManager.Instance.UnregisterListener<CastDurationMessage>(OnCastDuration);

    protected override void Start()
    {
        if (!_configured && ConfigurationAsset.TryLoad<FishingRodSettings>(Runtime, FishingRodSettings.ContentName, out var settings))
        {
            Configure(settings);
        }
        _lureParent = Lure?.Parent;
        _pullTime = 0f;
        if (LureTrail != null)
        {
            LureTrail.Emitting = false;
        }
        _startPosition = Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (_rodState == RodState.Animation && RopeTarget != null && Lure != null)
        {
            RopeTarget.Position = EngineMath.Lerp(RopeTarget.Position, Lure.Position, Time.DeltaTime * _ropeTargetLerpSpeed);
        }
    }

    protected override void OnDestroy()
    {
        // A slow motion cut short by the scene going away must not leave the whole game slowed down.
        if (_timeScaleChange != null)
        {
            _timeScaleChange.Cancel();
            _timeScaleChange = null;
            if (_scaledClock != null)
            {
                _scaledClock.TimeScale = _originalTimeScaleSpeed;
            }
        }
    }

    private void OnCastDuration(CastDurationMessage message)
    {
        // A longer hold plays a slower cast: 1.3 for a tap down to 0.9 for a full hold.
        float duration = Math.Clamp(message.CastDuration, 0f, 1f);
        Animator?.SetFloat("CastSpeed", _maxSpeedDuration - (_maxSpeedDuration - _minSpeedDuration) * duration);
    }

    /// <summary>Starts the cast: a small random yaw, the reel's cast, the sound and the animation.</summary>
    public void PlayCast()
    {
        float yaw = Runtime.Random.Range(_minRandomCastAngle, _maxrandomCastAngle);
        _defaultRotation = EngineMath.Euler(_startDefaultRotation.X, yaw + _startDefaultRotation.Y, _startDefaultRotation.Z);
        ReelControl?.Cast();
        AudioManager.Play(SoundEffect.Cast);
        Animator?.SetBool("UseShortCast", false);
        Animator?.SetBool("IdleC", true);
        Animator?.SetBool("StartCast", true);
        _rodState = RodState.Animation;
    }

    /// <summary>While the animator moves the rod: settle on the default rotation and the start position, aim off.</summary>
    public void UpdateAnimation() => SettleInAnimation(_startPosition);

    /// <summary>As <see cref="UpdateAnimation"/>, settling a little lower and nearer for the landed fish.</summary>
    public void UpdateAnimationCatch() => SettleInAnimation(_startPosition + _rodPositionOffset);

    private void SettleInAnimation(Vector3 position)
    {
        if (_rodState != RodState.Animation)
        {
            return;
        }
        float dt = Time.DeltaTime;
        Transform.Rotation = EngineMath.Slerp(Transform.Rotation, _defaultRotation, dt * _rotationLerpSpeed);
        _currentAimWeight = EngineMath.Lerp(_currentAimWeight, 0f, dt * _aimWeightLerpSpeed);
        Transform.Position = EngineMath.Lerp(Transform.Position, position, dt * _positionLerpSpeed);
        ApplyAimWeight();
    }

    /// <summary>Follows the screens' transition: hide on wind-up, show on wind-down. A repeated value does nothing.</summary>
    public void SetStateBasedOnAnimationType(AnimationType animationType)
    {
        if (_windAnimationType == animationType)
        {
            return;
        }
        switch (animationType)
        {
            case AnimationType.None:
            case AnimationType.WindUp:
                _rodState = RodState.Transition;
                FishingRodParent?.HideFishingRod();
                break;
            case AnimationType.WindDown:
                FishingRodParent?.ShowFishingRod();
                break;
            case AnimationType.InstantWindDown:
                FishingRodParent?.ShowFishingRodInstant();
                _rodState = RodState.Transition;
                break;
        }
        _windAnimationType = animationType;
    }

    /// <summary>The fish the rod aims at.</summary>
    public void SetTarget(Transform? fishTarget)
    {
        _target = fishTarget;
        if (fishTarget != null)
        {
            _fishingLinePosition = fishTarget.GameObject.GetComponent<FishAttatchments>()?.FishingLinePosition;
        }
    }

    /// <summary>Spins the reel while the reel button is held before the bite.</summary>
    public void SetReelSpeed(bool reelOn)
    {
        ReelControl?.StartReel();
        ReelControl?.UpdateReelSpeedFixed(reelOn ? ReelingSpeed : 0f);
    }

    /// <summary>Flips the animator's reeling pose.</summary>
    public void ReelForControlC() => Animator?.SetBool("ReelC", !(Animator?.GetBool("ReelC") ?? false));

    /// <summary>The fish bites: the rod now aims at it.</summary>
    public void Hook()
    {
        ReelControl?.StartReel();
        Animator?.SetBool("Hook", true);
        Animator?.SetBool("ReelC", false);
        _rodState = RodState.IK;
        PlayEffectAt(HookOutEffect, SimpleLine?.IntersectionPoint() ?? Vector3.Zero);
        AudioManager.Play(SoundEffect.HookOut);
    }

    /// <summary>Back to the pre-cast pose after a time-out or an invalid action.</summary>
    public void ResetFishingRod()
    {
        if (Animator != null)
        {
            foreach (var flag in new[] { "StartCast", "EndFishingSucess", "EndFishingFail", "Hook", "UseShortCast", "IdleC", "ReelC" })
            {
                Animator.SetBool(flag, false);
            }
            Animator.SetFloat("Bend", 0f);
            if (Animator.HasState(0, "PreCastIdle"))
            {
                Animator.Play("PreCastIdle");
            }
        }
        if (AimIk != null)
        {
            AimIk.Weight = 0f;
        }
        if (Lure != null)
        {
            Lure.SetParent(_lureParent, worldPositionStays: false);
            Lure.LocalScale = Vector3.One;
            Lure.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>Aims the rod at the fish with the twitch, lean and shake; with <paramref name="useLinetensionReelSpeed"/> the reel spins by the tension.</summary>
    public void UpdateInverseKinematic(bool useLinetensionReelSpeed)
    {
        TwitchStep();
        if (_rodState == RodState.IK)
        {
            float dt = Time.DeltaTime;
            float lean = (LeftRightAngle?.Evaluate(LeftRightAngleWeight + 1f) ?? 0f) * _rodLeftOffset;
            var target = EngineMath.Euler(_startDefaultRotation) * EngineMath.Euler(0f, 0f, lean) * EngineMath.Euler(_pullTwitch, 0f, 0f);
            Transform.Rotation = EngineMath.Slerp(Transform.Rotation, target, dt * _rotationLerpSpeed);
            AimAtFishStep(dt);
            if (useLinetensionReelSpeed)
            {
                ReelControl?.UpdateReelSpeedFixed(_lineTensionForReelSpeed);
            }
        }
        ApplyAimWeight();
    }

    /// <summary>The pull tick: the reel at its pull speed, the rod back to its default rotation while still aimed at the fish.</summary>
    public void SetDefaultRodRotation()
    {
        ReelControl?.UpdateReelSpeedFixed(ReelControl.ReelPullSpeed);
        float dt = Time.DeltaTime;
        Transform.Rotation = EngineMath.Slerp(Transform.Rotation, _defaultRotation, dt * _rotationLerpSpeed);
        TwitchStep();
        if (_rodState == RodState.IK)
        {
            AimAtFishStep(dt);
        }
    }

    /// <summary>Turns the line tension into the rod's shake and the reel's speed factor.</summary>
    public void SetLineTension(float lineTension)
    {
        _lineTensionShakeIntensity = lineTension < _lineTensionMinBorder || lineTension > _lineTensionMaxBorder
            ? _lineTensionShakeMaxIntensity
            : 0f;
        if (lineTension < _lineTensionTresholdMin)
        {
            _lineTension = (_lineTensionTresholdMin - lineTension) / _lineTensionTresholdMin;
        }
        else if (lineTension > _lineTensionTresholdMax)
        {
            _lineTension = (lineTension - _lineTensionTresholdMax) / (1f - _lineTensionTresholdMax);
        }
        else
        {
            _lineTension = 0f;
        }
        // The reel spins slower the further the tension leaves the band.
        float inBand = 1f - _lineTension;
        _lineTensionForReelSpeed = inBand < 0f ? 0.5f : 0.5f + EngineMath.Clamp01(inBand) * 0.5f;
    }

    /// <summary>Clears the three tension values.</summary>
    public void ResetLineTension()
    {
        _lineTension = 0f;
        _lineTensionForReelSpeed = 0f;
        _lineTensionShakeIntensity = 0f;
    }

    public void SetControls(float x, float y)
    {
        LeftRightAngleWeight = x;
        PullAnglesWeight = y;
    }

    public void StartReel() => IsReeling = true;

    public void StopReel() => IsReeling = false;

    public void PullTwitch(float intesity) => PullTwitchTarget = intesity;

    public void SetIfSlowMotion() => SlowMotionOn = true;

    /// <summary>Moves the position the rod returns to (the development camera button keeps it level with the camera).</summary>
    public void SetStartPosition(Vector3 position) => _startPosition = position;

    /// <summary>The fish is landed: the rod plays its success animation.</summary>
    public void EndFishingSucess() => EndFishing("EndFishingSucess");

    /// <summary>The fish got away: the rod plays its fail animation.</summary>
    public void EndFishingFail() => EndFishing("EndFishingFail");

    private void EndFishing(string flag)
    {
        _defaultRotation = EngineMath.Euler(_startDefaultRotation);
        ReelControl?.ResetReel();
        Animator?.SetBool(flag, true);
        _rodState = RodState.Animation;
    }

    /// <summary>Ready for the next attempt.</summary>
    public void ResetFishing()
    {
        if (Animator != null)
        {
            foreach (var flag in new[] { "StartCast", "Hook", "EndFishingSucess", "EndFishingFail" })
            {
                Animator.SetBool(flag, false);
            }
        }
        PullAnglesWeight = 0f;
        LeftRightAngleWeight = 0f;
        _rodState = RodState.Animation;
    }

    /// <summary>Animation event at the end of the rod's show or hide animation.</summary>
    public void FishingRodShowOrHideAnimationEnded() => _rodState = RodState.Animation;

    private void TwitchStep()
    {
        float dt = Time.DeltaTime;
        if (IsReeling)
        {
            _pullTwitch = EngineMath.Lerp(_pullTwitch, _pullTwitchWhenReelOnMin, dt * _pullTwitchWhenReelOnMax);
            _pullTime += dt;
        }
        else
        {
            _pullTwitch = EngineMath.Lerp(_pullTwitch, _pullTwitchWhenReelOffMin, dt * _pullTwitchWhenReelOffMax);
            _pullTime = 0f;
        }
    }

    private void AimAtFishStep(float dt)
    {
        _currentAimWeight = EngineMath.Lerp(_currentAimWeight,
            _aimWeightMaxLerp + MathF.Abs(_pullTwitch) / _aimWeight * _aimWeightMaxLerp, dt * _aimWeightLerpSpeed);
        Transform.Position = _startPosition + RandomShake(dt);
        if (RopeTarget != null && _target is { IsDestroyed: false })
        {
            RopeTarget.Position = EngineMath.Lerp(RopeTarget.Position, _target.Position, dt * _ropeTargetLerpSpeed);
        }
    }

    private Vector3 RandomShake(float dt)
    {
        // Drawn from the shared generator as it stands: reseeding it from the clock every frame would repeat
        // the same shake within a frame's hundredth of a second and disturb every other user of the generator.
        var random = Runtime.Random;
        var direction = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
        float pullShake = _pullTime >= _pullTimeMax ? _pullDurationShakeMaxIntensity : 0f;
        _pullDurationShakeIntensity = EngineMath.Lerp(_pullDurationShakeIntensity, pullShake, dt * _pullShakeIntensityLerpSpeed);
        return direction * _pullShakeIntensity * (_pullDurationShakeIntensity + _lineTensionShakeIntensity);
    }

    private void ApplyAimWeight()
    {
        if (AimIk == null)
        {
            return;
        }
        AimIk.Weight = _currentAimWeight;
        if (_target is { IsDestroyed: false })
        {
            AimIk.TargetPosition = _target.Position;
        }
    }

    // Animation events of the rod's animations, called by name.

    private void SwingParticle_Animation_Event()
    {
        SpawnEffectUnder(SwingParticleName, SwingParticleSpawnPos);
    }

    private void LureTrail_Animation_Event()
    {
        if (LureTrail != null)
        {
            LureTrail.Emitting = !LureTrail.Emitting;
        }
    }

    private void DetachLure()
    {
        if (LureTrail == null)
        {
            return;
        }
        var carrier = LureTrail.Transform;
        carrier.SetParent(null, worldPositionStays: true);
        var at = carrier.Position;
        PlayEffectAt(HookLandingEffect, new Vector3(at.X, 0f, at.Z));
        AudioManager.Play(SoundEffect.LureHitWater);
    }

    private void SlowMotionOn_Animation_Event()
    {
        if (!SlowMotionOn)
        {
            return;
        }
        MessageManager.Instance.BroadcastMessage(GameplayMessages.SlowMotionStarted);
        ChangeTimeScale(SlowMotionTimeScaleSpeed, slowingDown: true).Forget(GameObject.Runtime?.Log, "FishingRodControl.ChangeTimeScale");
    }

    private void SlowMotionOff_Animation_Event()
    {
        if (!SlowMotionOn)
        {
            return;
        }
        MessageManager.Instance.BroadcastMessage(GameplayMessages.SlowMotionEnded);
        ChangeTimeScale(_originalTimeScaleSpeed, slowingDown: false).Forget(GameObject.Runtime?.Log, "FishingRodControl.ChangeTimeScale");
    }

    private async Task ChangeTimeScale(float target, bool slowingDown)
    {
        _timeScaleChange?.Cancel();
        var change = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _timeScaleChange = change;
        var time = Time;
        _scaledClock = time;
        try
        {
            while (slowingDown ? time.TimeScale > target : time.TimeScale < target)
            {
                time.TimeScale = EngineMath.MoveTowards(time.TimeScale, target, TimeScaleLerpSpeed * time.DeltaTime);
                await Runtime.Frames.NextFrame(change.Token);
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        time.TimeScale = target;
        if (!slowingDown)
        {
            SlowMotionOn = false;
        }
        if (ReferenceEquals(_timeScaleChange, change))
        {
            _timeScaleChange = null;
        }
        change.Dispose();
    }

    private GameObject? PlayEffectAt(string? effectName, Vector3 position)
    {
        if (string.IsNullOrEmpty(effectName))
        {
            return null;
        }
        try
        {
            return ParticleManager.Instance.PlayEffect(effectName, position);
        }
        catch (ContentNotFoundException)
        {
            // A scene naming an effect the content lacks loses the effect, not the rest of the hook or cast.
            Runtime.Log.Error($"[{nameof(FishingRodControl)}] Effect \"{effectName}\" not found.");
            return null;
        }
    }

    private void SpawnEffectUnder(string? effectName, Transform? parent)
    {
        if (parent == null || PlayEffectAt(effectName, parent.Position) is not { } effect)
        {
            return;
        }
        effect.Transform.SetParent(parent, worldPositionStays: true);
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.Transform.LocalRotation = Quaternion.Identity;
        effect.Transform.LocalScale = Vector3.One;
    }
}
