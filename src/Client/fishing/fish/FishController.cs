using System.Numerics;
using Helpers.Audio;
using InGameMessages;
using ParticleHelper;
using Tidecall.Client.Backend.Perks;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Fishing.Fish;

/// <summary>
/// Owns the spawned fish during one attempt: where it is placed, hooking it to the line, the distance model
/// while reeling, the pull to the boat, and the landing or despawning. The fishing states call it; it answers
/// through <see cref="OnMovementComplete"/>, <see cref="OnPullingComplete"/> and the fish distance on the bus.
/// </summary>
public sealed class FishController : Behaviour
{
    /// <summary>Delay, in seconds, of the out-of-water effect after landing.</summary>
    public const float InvokePlayParticleEffectOnEndTime = 0.1f;

    private const float _distanceFromFishOffset = 1.4f;
    private const float _startFishDistance = 15f;

    private readonly FishDistanceChangeMessage _fishDistanceMessage = new(0f, 0f, Vector3.Zero, Vector3.Zero);
    private IPerksAggregatorService? _perksAggregatorService;
    private GameObject? _spawnedObj;
    private bool _newRecord;
    private float _maxFishDistance;
    private float _currentFishDistance;
    private float _startTimeToReel;
    private FishControllerState[] _fishStates = [];
    private Vector3 _pointOnScreen;
    private Vector3 _viewportPoint;

    /// <summary>The lure's scene transform (moved by the rod).</summary>
    public Transform? FishingLure { get; set; }

    /// <summary>The rod's lure joint: home parent of the lure, and parent of the landed fish.</summary>
    public Transform? LureJNT { get; set; }

    /// <summary>The object whose direct children are the waypoints of the fish.</summary>
    public GameObject? MovementPathsRoot { get; set; }

    /// <summary>Length of the reel phase in seconds: as configured until spawn, after perks from then on.</summary>
    public float TimeToReel { get; set; } = 15f;

    /// <summary>The reel phase as configured, before perks.</summary>
    public float StartTimeToReel => _startTimeToReel;

    public float InitialFishDepth { get; set; } = -0.7f;

    public float InitialOffset { get; set; } = 2f;

    /// <summary>x and z of the spawn position.</summary>
    public Vector3 FishPosition { get; set; } = new(0f, 0f, -30f);

    /// <summary>Its y is the spawn height.</summary>
    public Transform? FishSpawnPos { get; set; }

    /// <summary>Offset of the out-of-water effect from the landed fish.</summary>
    public Vector3 FinalEffectOffset { get; set; }

    public FishMovementConfiguration? FishMovementConfig { get; set; }

    /// <summary>Content name of the splash when the fish bites.</summary>
    public string? FishHookedEffect { get; set; }

    /// <summary>Content name of the splash when the fish is landed.</summary>
    public string? OutOfWaterEffect { get; set; }

    public FishStates CurrentState { get; set; } = FishStates.Spawned;

    public GameObject? SpawnedObj => _spawnedObj;

    public bool NewRecord => _newRecord;

    /// <summary>The distance shown at the start of the reel phase.</summary>
    public float MaxFishDistance => _maxFishDistance;

    public float CurrentFishDistance => _currentFishDistance;

    public Action? OnMovementComplete { get; set; }

    public Action? OnPullingComplete { get; set; }

    /// <summary>The catch of the current attempt, set by the state machine.</summary>
    public CurrentCatch? CurrentCatch { get; set; }

    public void Construct(IPerksAggregatorService perksAggregatorService)
    {
        _perksAggregatorService = perksAggregatorService ?? throw new ArgumentNullException(nameof(perksAggregatorService));
    }

    protected override void Start()
    {
        var behaviour = new WaypointFishMovementBehavior(Runtime);
        var data = new FishMovementData(FishingLure, behaviour, InitialFishDepth, InitialOffset, MovementPathsRoot, FishMovementConfig);
        _fishStates = [new FishMovement(data, Runtime)];
        _startTimeToReel = TimeToReel;
    }

    private FishControllerState Movement =>
        _fishStates.Length > 0 ? _fishStates[0] : throw new InvalidOperationException("The fish controller has not started.");

    /// <summary>Places a newly built fish and starts the attempt's distance model.</summary>
    public void SpawnFish(GameObject fish, UserCatchRecord? catchRecord)
    {
        ArgumentNullException.ThrowIfNull(fish);
        _spawnedObj = fish;
        fish.Transform.LocalPosition = new Vector3(FishPosition.X, FishSpawnPos?.Position.Y ?? 0f, FishPosition.Z);
        foreach (var state in _fishStates)
        {
            state.Setup(fish);
        }
        _maxFishDistance = _startFishDistance;
        _newRecord = false;
        CurrentState = FishStates.Spawned;
        var perks = _perksAggregatorService
                    ?? throw new InvalidOperationException("The fish controller was not given the perks aggregator.");
        // From the configured time every spawn, so perks never pile up across attempts.
        TimeToReel = perks.ApplyReelingPerks(_startTimeToReel);
    }

    /// <summary>Hangs the lure on the fish and starts the movement.</summary>
    public void HookFish(Action? movementComplete)
    {
        AttachLure();
        if (Movement is FishMovement { FishAnimator: { } animator })
        {
            animator.Speed = 1f;
        }
        OnMovementComplete = movementComplete;
        CurrentState = FishStates.Moving;
    }

    /// <summary>As <see cref="HookFish"/>, without a callback and without touching the fish's animator.</summary>
    public void AutoHookFish()
    {
        AttachLure();
        CurrentState = FishStates.Moving;
    }

    private void AttachLure()
    {
        var point = _spawnedObj?.GetComponentInChildren<FishAttatchments>(includeInactive: true)?.FishingLinePosition;
        if (FishingLure == null || point == null)
        {
            return;
        }
        FishingLure.SetParent(point.Transform, worldPositionStays: true);
        FishingLure.LocalPosition = Vector3.Zero;
    }

    /// <summary>The splash of the bite, on the water above the fish.</summary>
    public void PlayHookEffect()
    {
        if (_spawnedObj == null || string.IsNullOrEmpty(FishHookedEffect))
        {
            return;
        }
        var fish = _spawnedObj.Transform.Position;
        ParticleManager.Instance.PlayEffect(FishHookedEffect, new Vector3(fish.X, 0f, fish.Z));
    }

    /// <summary>The fish follows the lure while the reel button is held before the bite.</summary>
    public void AutoPullFish() => Movement.AutoPullingFish(FishingLure);

    public void SkipFurtherMovementPoints() => Movement.SkipFurtherMovementPoints();

    public void FollowHook(float speed) => Movement.FollowHook(speed);

    public float GetRemainingDistance() => Movement.GetRemainingDistance();

    /// <summary>One reeling update, with the time since the reel state began.</summary>
    public void UpdateFish(float elapsedTime)
    {
        if (_spawnedObj != null)
        {
            if (Runtime.Graphics.MainCamera is { } camera)
            {
                var position = _spawnedObj.Transform.Position;
                _pointOnScreen = camera.WorldToScreenPoint(position);
                _viewportPoint = camera.WorldToViewportPoint(position);
            }
            _currentFishDistance = _maxFishDistance * (1f - elapsedTime / TimeToReel);
        }
        // The share of the reel phase still left: 1 at the start, 0 at its end, negative after.
        float normalized = _maxFishDistance == 0f ? 0f : _currentFishDistance / _maxFishDistance;
        bool done = CurrentState == FishStates.Moving && Movement.Update(elapsedTime, normalized);

        _fishDistanceMessage.NewHealth = MathF.Max(0f, GetRemainingDistance() * normalized * _distanceFromFishOffset);
        _fishDistanceMessage.CurrentPointOnScreen = _pointOnScreen;
        _fishDistanceMessage.CurrentViewPortPoint = _viewportPoint;
        MessageManager.Instance.BroadcastMessage(_fishDistanceMessage);

        if (done)
        {
            OnMovementComplete?.Invoke();
        }
    }

    /// <summary>One pull step towards the boat; calls <see cref="OnPullingComplete"/> on arrival.</summary>
    public void PullFish(bool instantCatch)
    {
        if (CurrentState != FishStates.Moving)
        {
            return;
        }
        if (Movement.PullingFish(instantCatch))
        {
            OnPullingComplete?.Invoke();
        }
    }

    public void PullFish(Action? pullingComplete)
    {
        OnPullingComplete = pullingComplete;
        CurrentState = FishStates.Moving;
    }

    /// <summary>Plays the landed animation and lets the player handle the fish.</summary>
    public void SetFishToIdle(bool newRecord)
    {
        _newRecord = newRecord;
        if (_spawnedObj == null)
        {
            return;
        }
        if (Movement is FishMovement { FishAnimator: { } animator })
        {
            animator.SetBool("NewRecord", newRecord);
            animator.SetTrigger("Caught");
            animator.ResetTrigger("Swim");
        }
        _spawnedObj.GetComponent<Fish>()?.EnableInteraction();
    }

    /// <summary>Hangs the landed fish from the lure joint and hides the lure.</summary>
    public void OnFishingEnd()
    {
        if (_spawnedObj != null)
        {
            var fish = _spawnedObj.Transform;
            fish.SetParent(LureJNT, worldPositionStays: true);
            fish.LocalPosition = Vector3.Zero;
            fish.LocalRotation = EngineMath.Euler(0f, -180f, 0f);
        }
        if (FishingLure != null)
        {
            FishingLure.LocalPosition = Vector3.Zero;
            FishingLure.Rotation = Quaternion.Identity;
            FishingLure.LocalScale = Vector3.One;
            foreach (var child in FishingLure.Children)
            {
                if (child.GameObject.GetComponent<Renderer>() is { } renderer)
                {
                    renderer.Enabled = false;
                }
            }
        }
        Invoke(PlayEndEffect, InvokePlayParticleEffectOnEndTime);
    }

    private void PlayEndEffect()
    {
        if (_spawnedObj != null && !string.IsNullOrEmpty(OutOfWaterEffect))
        {
            var fish = _spawnedObj.Transform.Position;
            ParticleManager.Instance.PlayEffect(OutOfWaterEffect,
                new Vector3(fish.X + FinalEffectOffset.X, FinalEffectOffset.Y, fish.Z + FinalEffectOffset.Z));
        }
        AudioManager.Play(SoundEffect.FishOutOfWater);
    }

    /// <summary>Removes the fish and takes the lure home.</summary>
    public void DespawnFish(bool fishCaught)
    {
        if (FishingLure != null)
        {
            FishingLure.SetParent(LureJNT, worldPositionStays: false);
            FishingLure.LocalScale = Vector3.One;
        }
        if (_spawnedObj != null)
        {
            _spawnedObj.Transform.SetParent(null);
            _spawnedObj.Destroy();
            _spawnedObj = null;
        }
    }

    public void ResetLure()
    {
        if (FishingLure == null)
        {
            return;
        }
        FishingLure.LocalPosition = Vector3.Zero;
        FishingLure.LocalRotation = Quaternion.Identity;
    }

    public void LockLure()
    {
        if (FishingLure != null)
        {
            FishingLure.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Removes the fish, restores the lure and shows all of its meshes again.</summary>
    public void Clear()
    {
        DespawnFish(false);
        ResetLure();
        if (FishingLure == null)
        {
            return;
        }
        foreach (var renderer in FishingLure.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.Enabled = true;
        }
    }
}
