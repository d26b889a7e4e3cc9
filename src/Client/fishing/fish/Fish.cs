using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Input;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Fishing.Fish;

/// <summary>
/// The component on every fish template. It scales and tints the fish for its catch; once the fish is landed
/// the player can spin it with a finger and tap it to make it flop. The primary pointer is finger 0.
/// </summary>
public sealed class Fish : Behaviour
{
    private Animator? _animator;
    private Camera? _mainCamera;
    private int _activeTouchId = -1;
    private Vector2 _touchStartPosition;
    private Vector2 _lastTouchPosition;
    private double _touchStartTime;
    private bool _isDragging;
    private bool _isInteractionEnabled;
    private Quaternion _targetRotation = Quaternion.Identity;
    private CancellationTokenSource? _enableInteraction;

    /// <summary>The length-to-scale curve of all fish.</summary>
    public GlobalFishScale? GlobalFishScale { get; set; }

    public SkinnedMeshRenderer? SkinnedMeshRenderer { get; set; }

    /// <summary>How far from the fish a touch may land, in percent of the screen width.</summary>
    public float ScreenPercentageRadius { get; set; } = 30f;

    /// <summary>Degrees of spin per pixel dragged.</summary>
    public float RotationSensitivity { get; set; } = 0.5f;

    public float SmoothRotationSpeed { get; set; } = 30f;

    public bool InvertRotation { get; set; }

    /// <summary>Longest touch, in seconds, that still counts as a tap.</summary>
    public float MaxTapDuration { get; set; } = 0.3f;

    /// <summary>Farthest a touch may move, in pixels, and still count as a tap; beyond it the touch drags.</summary>
    public float MaxTapMovement { get; set; } = 20f;

    public int NumberOfFlopAnimations { get; set; } = 5;

    public string FlopTriggerName { get; set; } = "Flop";

    public string FlopIndexName { get; set; } = "Floping";

    /// <summary>The fish accepts touches.</summary>
    public bool IsInteractionEnabled => _isInteractionEnabled;

    public bool IsDragging => _isDragging;

    /// <summary>Shapes the fish for the catch and disables interaction.</summary>
    public void Init(UserCatchRecord catchRecord)
    {
        ArgumentNullException.ThrowIfNull(catchRecord);
        ScaleFish(catchRecord.Length, catchRecord.MorphingFishValue);
        DisableInteraction();
    }

    private void ScaleFish(float length, float catchSize)
    {
        if (SkinnedMeshRenderer == null || GlobalFishScale == null)
        {
            GameObject.Runtime?.Log.Error("Required components missing on " + Name);
            return;
        }
        float factor = GlobalFishScale.GlobalScale.Evaluate(length);
        float scale = Math.Clamp(length / 100f * factor, 0.2f, 2.2f);
        Transform.LocalScale = new Vector3(scale);

        int shapes = SkinnedMeshRenderer.SharedMesh?.BlendShapeCount ?? 0;
        for (int i = 0; i < shapes; i++)
        {
            SkinnedMeshRenderer.SetBlendShapeWeight(i, catchSize * 100f);
        }

        // Every fish gets its own quality and hue on its own copy of the material.
        var random = Runtime.Random;
        var material = SkinnedMeshRenderer.Material;
        material.SetFloat("_QualityFloat", random.Range(0f, 1f));
        material.SetInt("_HueToggle", 1);
        material.SetFloat("_HueFloat", random.Range(0f, 1f));
    }

    /// <summary>Turns interaction on one second later; the caller does not wait.</summary>
    public void EnableInteraction()
    {
        _enableInteraction?.Cancel();
        _enableInteraction = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        EnableInteractionLaterAsync(_enableInteraction.Token).Forget(GameObject.Runtime?.Log, "Fish.EnableInteractionLaterAsync");
    }

    private async Task EnableInteractionLaterAsync(CancellationToken cancellationToken)
    {
        try
        {
            await Runtime.Frames.Delay(1f, cancellationToken: cancellationToken);
            _isInteractionEnabled = true;
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Turns interaction off at once and forgets any touch.</summary>
    public void DisableInteraction()
    {
        _enableInteraction?.Cancel();
        _enableInteraction = null;
        _isDragging = false;
        _isInteractionEnabled = false;
        _activeTouchId = -1;
        _targetRotation = Transform.Rotation;
    }

    protected override void Start()
    {
        _animator = GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        if (_animator == null)
        {
            Runtime.Log.Error("Animator component missing on " + Name);
        }
        _mainCamera = Runtime.Graphics.MainCamera;
        if (_mainCamera == null)
        {
            Runtime.Log.Error("Main camera not found!");
        }
        _targetRotation = Transform.Rotation;
    }

    // Finger events reach the fish only while it is enabled, as with a subscription made in OnEnable.
    protected override void Update()
    {
        foreach (var input in Runtime.Input.EventsThisFrame)
        {
            switch (input.Kind)
            {
                case InputEventKind.PointerDown:
                    OnFingerDown(0, input.Position);
                    break;
                case InputEventKind.PointerMove:
                    OnFingerMove(0, input.Position);
                    break;
                case InputEventKind.PointerUp:
                    OnFingerUp(0, input.Position);
                    break;
            }
        }
        if (_isInteractionEnabled && _isDragging)
        {
            SmoothRotation();
        }
    }

    private void OnFingerDown(int finger, Vector2 position)
    {
        if (!_isInteractionEnabled || _activeTouchId != -1 || !IsWithinRadius(position))
        {
            return;
        }
        _activeTouchId = finger;
        _touchStartPosition = position;
        _lastTouchPosition = position;
        _touchStartTime = Time.GameTime;
        _isDragging = false;
    }

    private bool IsWithinRadius(Vector2 position)
    {
        if (_mainCamera == null || _mainCamera.IsDestroyed)
        {
            return false;
        }
        var screen = _mainCamera.WorldToScreenPoint(Transform.Position);
        if (screen.Z < 0f)
        {
            return false;
        }
        float radius = ScreenPercentageRadius / 100f * Runtime.Screen.Width;
        return Vector2.Distance(position, new Vector2(screen.X, screen.Y)) <= radius;
    }

    private void OnFingerMove(int finger, Vector2 position)
    {
        if (finger != _activeTouchId)
        {
            return;
        }
        if (!_isDragging && Vector2.Distance(position, _touchStartPosition) > MaxTapMovement)
        {
            _isDragging = true;
        }
        if (_isDragging)
        {
            RotateBy(position.X - _lastTouchPosition.X);
        }
        _lastTouchPosition = position;
    }

    private void RotateBy(float dx)
    {
        float degrees = (InvertRotation ? 1f : -1f) * RotationSensitivity * dx;
        _targetRotation *= EngineMath.AngleAxis(degrees, Vector3.UnitZ);
    }

    private void OnFingerUp(int finger, Vector2 position)
    {
        if (finger != _activeTouchId)
        {
            return;
        }
        if (!_isDragging && Time.GameTime - _touchStartTime <= MaxTapDuration &&
            Vector2.Distance(position, _touchStartPosition) <= MaxTapMovement)
        {
            PlayRandomFlop();
        }
        _isDragging = false;
        _activeTouchId = -1;
    }

    private void PlayRandomFlop()
    {
        if (_animator == null)
        {
            Runtime.Log.Warning("Animator is null on " + Name + ", cannot play flop animation");
            return;
        }
        _animator.SetInteger(FlopIndexName, Runtime.Random.Range(0, NumberOfFlopAnimations));
        _animator.SetTrigger(FlopTriggerName);
    }

    private void SmoothRotation()
    {
        var current = Transform.Rotation;
        if (EngineMath.Angle(current, _targetRotation) <= 0.01f)
        {
            return;
        }
        var euler = Transform.EulerAngles;
        float targetZ = EngineMath.ToEuler(_targetRotation).Z;
        float delta = EngineMath.DeltaAngle(euler.Z, targetZ);
        if (MathF.Abs(delta) <= 0.01f)
        {
            return;
        }
        float step = SmoothRotationSpeed * Time.DeltaTime;
        _targetRotation = EngineMath.Euler(euler.X, euler.Y, euler.Z + delta * step);
        Transform.Rotation = EngineMath.Slerp(current, _targetRotation, step);
    }

    protected override void OnDestroy()
    {
        _enableInteraction?.Cancel();
        _enableInteraction = null;
    }
}
