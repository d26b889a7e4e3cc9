using System.Collections;
using System.Numerics;
using FishingLogic;
using Gameplay.Domain.Model;
using InGameMessages;
using Tidecall.Client.Fishing;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Device;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using EngineCamera = Tidecall.Engine.Rendering.Camera;

namespace Fishing;

/// <summary>
/// Moves the fishing camera. It has no per-frame work of its own: the fishing states call one operation per
/// tick (finger look while idle, settling during the cast, following the fish, turning to the landed fish,
/// the loss shake) and the zoom and focus operations on their transitions. The rig is a root (also the pivot
/// that tilts with the fish, carrying the transition animator), a parent the finger turns, and the camera
/// with its own animator; this component sits on the root. Main thread only.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>Content name of the scene's camera tuning.</summary>
    public const string SettingsContentName = "FishingCameraSettings";

    private const float _cameraRotatioCatchFishSpeed = 5.0f;
    private const int _delayToTurnOffCameraAnimator = 700;
    private const float _nearPlane = 0.1f;
    private const float _farPlane = 300f;
    private const float FingerLookDegreesPerPixel = 0.035f;
    private const float LookTargetHeight = 5f;
    private const float ResetDepth = -0.18f;

    private float _cameraTargetOffsetRotationX;
    private float _cameraTargetOffsetRotationXSpeedUpFactor;
    private float _rotationSpeed;
    private float _rotationBackSpeed;
    private float _moveBackRotateSpeed;
    private float _offsetForClamp;
    private float _maxDistance;
    private float _minDistance;
    private float _maxHeight;
    private float _minHeight;
    private float _fovOffset;
    private float _fovInsideReelToHook;
    private float _fovSpeedInReelToHook;
    private float _fovZoomInSpeed;
    private float _fovZoomOutSpeed;
    private float _fovFocusSpeed;
    private float _shakeDuration;
    private float _magnitude;
    private float _leftOffsetToStartRotateCameraPivot;
    private float _rightOffsetToStartRotateCameraPivot;
    private float _cameraPivotRotationSpeed;
    private float _cameraPivotrotationMultiplier;
    private float _gyroRotateSpeed;
    private float _gyroClampOffset;
    private Vector2 _cameraMoveParentClampX;
    private Vector2 _cameraMoveParentClampY;
    private float _hookSpeedUp;
    private float _hookAngleX;
    private float _distFishAndCamera;
    private AnimationCurve _shakeCameraCurve = new();
    private AnimationCurve _focusCamera = new();
    private AnimationCurve _cameraOffsetCurve = new();
    private AnimationCurve _localPositionZFocus = new();
    private bool _configured;

    private EngineCamera? _cam;
    private Animator? _cameraAnimator;
    private Animator? _cameraParentAnimator;
    private Transform? _cameraParent;
    private Transform? _cameraRoot;
    private Transform? _cameraPivot;
    private Transform? _fishTransform;

    private Quaternion _cameraRotation = Quaternion.Identity;
    private Vector3 _startingCameraEuler;
    private Vector3 _startingCameraParentEuler;
    private Vector3 _moveToEulerAngle;
    private float _fovOutside;
    private float _fovInside;

    private float _cameraPivotAxisZToChange;
    private float _cameraPivotAxisZ;
    private float _targetOffsetRotation;
    private IGyroscope _gyro = DesktopGyroscope.Instance;
    private bool _gyroEnabled;
    private bool _hookFinished;
    private bool _fishIsCloseToCamera;
    private bool _canRotateCameraInFishingState;
    private bool _touchBeenPressed;
    private bool _canMoveCamera;
    private AnimationType _animationType = AnimationType.None;

    private readonly List<Routine> _timedSequences = new();

    /// <summary>The scene's three camera settings; no operation reads them.</summary>
    public CameraConfiguration? ConfigOne { get; set; }

    public CameraConfiguration? ConfigTwo { get; set; }

    public CameraConfiguration? ConfigThree { get; set; }

    /// <summary>The device's gyroscope, read by <see cref="GyroMovement"/>; desktop machines have none.</summary>
    public IGyroscope Gyroscope
    {
        get => _gyro;
        set => _gyro = value ?? DesktopGyroscope.Instance;
    }

    /// <summary>The rig's camera, found below this component at start.</summary>
    public EngineCamera? Camera => _cam;

    /// <summary>Sets the tuning an editor would have set; without it the content <see cref="SettingsContentName"/> is read at start.</summary>
    public void Configure(FishingCameraSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _cameraTargetOffsetRotationX = settings.CameraTargetOffsetRotationX;
        _cameraTargetOffsetRotationXSpeedUpFactor = settings.CameraTargetOffsetRotationXSpeedUpFactor;
        _rotationSpeed = settings.RotationSpeed;
        _rotationBackSpeed = settings.RotationBackSpeed;
        _moveBackRotateSpeed = settings.MoveBackRotateSpeed;
        _offsetForClamp = settings.OffsetForClamp;
        _maxDistance = settings.MaxDistance;
        _minDistance = settings.MinDistance;
        _maxHeight = settings.MaxHeight;
        _minHeight = settings.MinHeight;
        _fovOffset = settings.FovOffset;
        _fovInsideReelToHook = settings.FovInsideReelToHook;
        _fovSpeedInReelToHook = settings.FovSpeedInReelToHook;
        _fovZoomInSpeed = settings.FovZoomInSpeed;
        _fovZoomOutSpeed = settings.FovZoomOutSpeed;
        _fovFocusSpeed = settings.FovFocusSpeed;
        _shakeDuration = settings.ShakeDuration;
        _magnitude = settings.Magnitude;
        _leftOffsetToStartRotateCameraPivot = settings.LeftOffsetToStartRotateCameraPivot;
        _rightOffsetToStartRotateCameraPivot = settings.RightOffsetToStartRotateCameraPivot;
        _cameraPivotRotationSpeed = settings.CameraPivotRotationSpeed;
        _cameraPivotrotationMultiplier = settings.CameraPivotrotationMultiplier;
        _gyroRotateSpeed = settings.GyroRotateSpeed;
        _gyroClampOffset = settings.GyroClampOffset;
        _cameraMoveParentClampX = settings.CameraMoveParentClampX;
        _cameraMoveParentClampY = settings.CameraMoveParentClampY;
        _hookSpeedUp = settings.HookSpeedUp;
        _hookAngleX = settings.HookAngleX;
        _distFishAndCamera = settings.DistFishAndCamera;
        _shakeCameraCurve = settings.ShakeCameraCurve;
        _focusCamera = settings.FocusCamera;
        _cameraOffsetCurve = settings.CameraOffsetCurve;
        _localPositionZFocus = settings.LocalPositionZFocus;
        _configured = true;
        if (_cam != null)
        {
            _fovInside = _fovOutside - _fovOffset;
        }
    }

    protected override void Start()
    {
        if (!_configured && ConfigurationAsset.TryLoad<FishingCameraSettings>(Runtime, SettingsContentName, out var settings))
        {
            Configure(settings);
        }
        _hookFinished = false;
        _gyro.Enabled = _gyro.IsSupported;
        _gyroEnabled = _gyro.IsSupported;
        _cam = GameObject.GetComponentInChildren<EngineCamera>(includeInactive: true);
        if (_cam == null)
        {
            Runtime.Log.Error($"[{nameof(CameraController)}] No camera below \"{GameObject.Name}\".");
            return;
        }
        _cam.NearClipPlane = _nearPlane;
        _cam.FarClipPlane = _farPlane;
        _cameraAnimator = _cam.GetComponent<Animator>();
        _cameraParentAnimator = _cam.Transform.Root.GameObject.GetComponent<Animator>();
        _fovOutside = _cam.FieldOfView;
        _fovInside = _fovOutside - _fovOffset;
        _cameraRotation = _cam.Transform.LocalRotation;
        _cameraParent = _cam.Transform.Parent;
        _cameraRoot = _cam.Transform.Root;
        _cameraPivot = _cam.Transform.Root;
        if (_cameraParent != null)
        {
            _startingCameraEuler = _cameraParent.LocalEulerAngles;
            _startingCameraParentEuler = _cameraParent.LocalEulerAngles;
            _moveToEulerAngle = _cameraParent.LocalEulerAngles;
        }
        if (_cameraAnimator is { Enabled: true })
        {
            _cameraAnimator.Enabled = false;
        }
    }

    /// <summary>The spawned fish of the current catch.</summary>
    public void SetFish(Transform? fishTransform) => _fishTransform = fishTransform;

    /// <summary>Plays the screens' transition on the root animator; a repeated value does nothing.</summary>
    public void SetStateBasedOnAnimationType(AnimationType type)
    {
        if (type == _animationType)
        {
            return;
        }
        if (type is AnimationType.None or AnimationType.WindUp or AnimationType.WindDown or AnimationType.InstantWindDown)
        {
            if (_cameraParentAnimator != null)
            {
                _cameraParentAnimator.Enabled = true;
                foreach (var other in Enum.GetValues<AnimationType>())
                {
                    if (other != type)
                    {
                        _cameraParentAnimator.ResetTrigger(other.ToString());
                    }
                }
                _cameraParentAnimator.SetTrigger(type.ToString());
            }
        }
        _animationType = type;
    }

    /// <summary>The idle tick: back to the start position, finger look, camera animator off.</summary>
    public void Idle()
    {
        MoveCameraOnStartPosition();
        FingerLook();
        if (_cameraAnimator is { Enabled: true })
        {
            _cameraAnimator.Enabled = false;
        }
    }

    /// <summary>Turns the camera back to its start rotation and the root back to no rotation.</summary>
    public void MoveCameraOnStartPosition()
    {
        if (_cam == null || _cameraRoot == null)
        {
            return;
        }
        float dt = Time.DeltaTime;
        _cam.Transform.LocalRotation = EngineMath.RotateTowards(_cam.Transform.LocalRotation, _cameraRotation, _moveBackRotateSpeed * dt);
        _cameraRoot.Rotation = EngineMath.Slerp(_cameraRoot.Rotation, Quaternion.Identity, _moveBackRotateSpeed * dt);
    }

    /// <summary>Starts the camera's cast animation when its animator is off.</summary>
    public void CameraCastAnimation()
    {
        if (_cameraAnimator is { Enabled: false })
        {
            _cameraAnimator.Enabled = true;
            _cameraAnimator.SetTrigger("Cast");
        }
    }

    /// <summary>The cast tick: the root and the parent settle back to their start orientation.</summary>
    public void Cast()
    {
        if (_cameraRoot == null || _cameraParent == null)
        {
            return;
        }
        float dt = Time.DeltaTime;
        _cameraRoot.Rotation = EngineMath.Slerp(_cameraRoot.Rotation, Quaternion.Identity, 10f * dt);
        _cameraParent.LocalRotation = EngineMath.Slerp(_cameraParent.LocalRotation,
            EngineMath.Euler(_startingCameraParentEuler), _rotationBackSpeed * dt);
        _moveToEulerAngle = _startingCameraParentEuler;
    }

    /// <summary>Hands the camera from the transition animations to the code: the root animator stops, the camera's a little later.</summary>
    public void ReelToHook()
    {
        if (_cameraParentAnimator != null)
        {
            _cameraParentAnimator.Enabled = false;
        }
        TurnOffCameraAnimatorLater().Forget(GameObject.Runtime?.Log, "CameraController.TurnOffCameraAnimatorLater");
    }

    private async Task TurnOffCameraAnimatorLater()
    {
        try
        {
            await Runtime.Frames.DelayRealtime(TimeSpan.FromMilliseconds(_delayToTurnOffCameraAnimator), DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (_cameraAnimator is { Enabled: true })
        {
            _cameraAnimator.Enabled = false;
        }
    }

    /// <summary>Stops the running timed sequences; when <paramref name="zoom"/> starts the bite zoom.</summary>
    public void CameraFovChangedWhenReelToHook(bool zoom)
    {
        StopZoomSequences();
        if (zoom)
        {
            StartTimedSequence(FieldOfViewSequence(_fovInsideReelToHook, _fovSpeedInReelToHook, delay: null, tolerance: 0.1f));
        }
    }

    /// <summary>Runs the hook movement.</summary>
    public void CameraHookAnimation() => CameraHook();

    /// <summary>
    /// The hook movement: the camera pitches to the hook angle and back, one step per frame. It is not a
    /// timed sequence, so stopping those leaves it running.
    /// </summary>
    public void CameraHook() => CameraHookAsync().Forget(GameObject.Runtime?.Log, "CameraController.CameraHookAsync");

    private async Task CameraHookAsync()
    {
        if (_cam == null)
        {
            return;
        }
        _hookFinished = true;
        _fishIsCloseToCamera = false;
        _startingCameraEuler = _cam.Transform.LocalEulerAngles;
        float startPitch = _startingCameraEuler.X;
        try
        {
            await TurnPitch(_hookAngleX);
            await TurnPitch(startPitch);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        _hookFinished = false;
        _canRotateCameraInFishingState = true;
        _targetOffsetRotation = _cameraTargetOffsetRotationX;
    }

    private async Task TurnPitch(float target)
    {
        var cameraTransform = _cam!.Transform;
        while (true)
        {
            var euler = cameraTransform.LocalEulerAngles;
            float pitch = EngineMath.MoveTowardsAngle(euler.X, target, _hookSpeedUp * Time.DeltaTime);
            cameraTransform.LocalEulerAngles = euler with { X = pitch };
            if (MathF.Abs(EngineMath.DeltaAngle(pitch, target)) <= 1e-3f)
            {
                return;
            }
            await Runtime.Frames.NextFrame(DestroyCancellationToken);
        }
    }

    /// <summary>The reel and pull tick: the camera follows the fish's depth and side, the pivot tilts with it.</summary>
    public void FollowFish()
    {
        if (_cam == null || _fishTransform == null || _fishTransform.IsDestroyed)
        {
            return;
        }
        var cameraTransform = _cam.Transform;
        var fish = _fishTransform.Position;
        var lookTarget = fish + new Vector3(0f, LookTargetHeight, 0f);
        var wanted = EngineMath.ToEuler(EngineMath.LookRotation(EngineMath.DirectionTo(cameraTransform.Position, lookTarget)));
        if (_hookFinished)
        {
            return;
        }
        float dt = Time.DeltaTime;
        if (_canRotateCameraInFishingState)
        {
            _targetOffsetRotation = EngineMath.MoveTowards(_targetOffsetRotation, 0f, _cameraTargetOffsetRotationXSpeedUpFactor * dt);
            float span = _maxDistance - _minDistance;
            float n = span == 0f ? 1f : MathF.Min(MathF.Abs((fish.Z - _minDistance) / span), 1f);
            float k = EngineMath.Clamp01(_rotationSpeed * dt);
            var euler = cameraTransform.LocalEulerAngles;
            // Differences are taken the short way round: the angles read back in [0, 360), and a fish just left
            // of straight ahead (yaw 350) must turn the camera left, not most of the way round to the right.
            float pitchStep = EngineMath.DeltaAngle(euler.X, EngineMath.Lerp(_minHeight, _maxHeight, n) - _targetOffsetRotation);
            float yawStep = Math.Clamp(EngineMath.DeltaAngle(euler.Y, wanted.Y), -_offsetForClamp, _offsetForClamp);
            float rollStep = EngineMath.DeltaAngle(euler.Z, wanted.Z);
            cameraTransform.LocalEulerAngles = new Vector3(euler.X + pitchStep * k, euler.Y + yawStep * k, euler.Z + rollStep * k);
        }
        if (_cameraPivot == null)
        {
            return;
        }
        _cameraPivotAxisZToChange = fish.X <= -_rightOffsetToStartRotateCameraPivot || fish.X >= _leftOffsetToStartRotateCameraPivot
            ? fish.X * _cameraPivotrotationMultiplier
            : 0f;
        _cameraPivotAxisZ = EngineMath.Lerp(_cameraPivotAxisZ, _cameraPivotAxisZToChange, _cameraPivotRotationSpeed * dt);
        var pivotEuler = _cameraPivot.LocalEulerAngles;
        _cameraPivot.LocalEulerAngles = pivotEuler with { Z = _cameraPivotAxisZ };
    }

    /// <summary>Zooms in (entering the combo range) or out (leaving it), restarting from the current field of view.</summary>
    public void CameraFovChanged(bool zoom)
    {
        StopZoomSequences();
        StartTimedSequence(FieldOfViewSequence(zoom ? _fovInside : _fovOutside, _fovZoomInSpeed, delay: 0f, tolerance: 0.01f));
    }

    /// <summary>Frames the landed fish: field of view and depth by its scale, a second after the catch begins.</summary>
    public void FocusFov()
    {
        StopZoomSequences();
        if (_cameraAnimator != null)
        {
            _cameraAnimator.Enabled = false;
        }
        float scale = FishScale();
        StartTimedSequence(FieldOfViewSequence(_focusCamera.Evaluate(scale), _fovFocusSpeed, delay: 1f, tolerance: 0.01f));
        StartTimedSequence(DepthSequence(_localPositionZFocus.Evaluate(scale), _fovFocusSpeed, delay: 1f));
    }

    /// <summary>Turns to the landed fish and reports once per hook that it is in focus.</summary>
    public void CatchFish()
    {
        if (!TurnTowardsLandedFish())
        {
            return;
        }
        if (!_fishIsCloseToCamera && Vector3.Distance(_fishTransform!.Position, _cam!.Transform.Position) <= _distFishAndCamera)
        {
            _fishIsCloseToCamera = true;
            MessageManager.Instance.BroadcastMessage(GameplayMessages.FishInCameraFocus);
        }
    }

    /// <summary>Turns to the landed fish hanging from the rod.</summary>
    public void CatchFishHanging() => TurnTowardsLandedFish();

    private bool TurnTowardsLandedFish()
    {
        if (_cam == null || _fishTransform == null || _fishTransform.IsDestroyed)
        {
            return false;
        }
        var target = _fishTransform.Position - new Vector3(0f, _cameraOffsetCurve.Evaluate(FishScale()), 0f);
        var cameraTransform = _cam.Transform;
        var look = EngineMath.LookRotation(EngineMath.DirectionTo(cameraTransform.Position, target));
        cameraTransform.Rotation = EngineMath.Slerp(cameraTransform.Rotation, look, _cameraRotatioCatchFishSpeed * Time.DeltaTime);
        return true;
    }

    /// <summary>Back to the wide view after a catch.</summary>
    public void ResetFOV()
    {
        StopZoomSequences();
        StartTimedSequence(FieldOfViewSequence(_fovOutside, _fovZoomOutSpeed, delay: 0f, tolerance: 0.01f));
        StartTimedSequence(DepthSequence(ResetDepth, _fovZoomOutSpeed, delay: 0f));
    }

    /// <summary>The loss shake, one step per frame; not a timed sequence.</summary>
    public void CameraShake() => CameraShakeAsync().Forget(GameObject.Runtime?.Log, "CameraController.CameraShakeAsync");

    private async Task CameraShakeAsync()
    {
        if (_cam == null)
        {
            return;
        }
        var cameraTransform = _cam.Transform;
        var remembered = cameraTransform.LocalPosition;
        float elapsed = 0f;
        try
        {
            while (elapsed < _shakeDuration)
            {
                float raise = _shakeCameraCurve.Evaluate(elapsed / _shakeDuration) * _magnitude;
                cameraTransform.LocalPosition = remembered + new Vector3(0f, raise, 0f);
                await Runtime.Frames.NextFrame(DestroyCancellationToken);
                elapsed += Time.DeltaTime;
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        cameraTransform.LocalPosition = remembered;
    }

    /// <summary>Looks around with the device's tilt, within the gyroscope clamp of the start angles.</summary>
    public void GyroMovement()
    {
        if (!_gyroEnabled || _cameraParent == null)
        {
            return;
        }
        var rate = _gyro.RotationRateUnbiased;
        _cameraParent.Rotate(new Vector3(rate.X * _gyroRotateSpeed, -rate.Y * _gyroRotateSpeed, 0f));
        var euler = _cameraParent.LocalEulerAngles;
        float pitch = Math.Clamp(Signed(euler.X), Signed(_startingCameraEuler.X) - _gyroClampOffset, Signed(_startingCameraEuler.X) + _gyroClampOffset);
        float yaw = Math.Clamp(Signed(euler.Y), Signed(_startingCameraEuler.Y) - _gyroClampOffset, Signed(_startingCameraEuler.Y) + _gyroClampOffset);
        _cameraParent.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
    }

    /// <summary>Stops every running zoom and depth sequence; the hook and shake movements go on.</summary>
    public void StopZoomSequences()
    {
        foreach (var sequence in _timedSequences)
        {
            sequence.Stop();
        }
        _timedSequences.Clear();
    }

    private void FingerLook()
    {
        if (_cameraParent == null)
        {
            return;
        }
        var input = Runtime.Input;
        if (input.PointerDownThisFrame)
        {
            _touchBeenPressed = true;
            _canMoveCamera = !(Runtime.GetSystem<EventSystem>()?.IsPointerOverUI(input.PointerPosition) ?? false);
        }
        if (input.PointerUpThisFrame)
        {
            _touchBeenPressed = false;
            _canMoveCamera = false;
        }
        float dt = Time.DeltaTime;
        if (_canMoveCamera && _touchBeenPressed && input.PointerPressed)
        {
            // Pointer rows grow downwards; a finger moving up the screen is a positive vertical movement.
            var movement = new Vector2(input.PointerDelta.X, -input.PointerDelta.Y);
            _moveToEulerAngle.X = Math.Clamp(_moveToEulerAngle.X + FingerLookDegreesPerPixel * movement.Y,
                _startingCameraParentEuler.X - _cameraMoveParentClampY.X, _startingCameraParentEuler.X + _cameraMoveParentClampY.Y);
            _moveToEulerAngle.Y = Math.Clamp(_moveToEulerAngle.Y + FingerLookDegreesPerPixel * movement.X,
                _startingCameraParentEuler.Y - _cameraMoveParentClampX.X, _startingCameraParentEuler.Y + _cameraMoveParentClampX.Y);
            _cameraParent.LocalRotation = EngineMath.Slerp(_cameraParent.LocalRotation, EngineMath.Euler(_moveToEulerAngle), _rotationSpeed * dt);
        }
        else if (!_canMoveCamera)
        {
            _cameraParent.LocalRotation = EngineMath.Slerp(_cameraParent.LocalRotation,
                EngineMath.Euler(_startingCameraParentEuler), _rotationBackSpeed * dt);
            _moveToEulerAngle = _startingCameraParentEuler;
        }
    }

    private float FishScale() => _fishTransform is { IsDestroyed: false } fish ? fish.LossyScale.X : 1f;

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private void StartTimedSequence(IEnumerator body)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }
        _timedSequences.RemoveAll(static sequence => !sequence.IsRunning);
        var routine = StartRoutine(body);
        if (routine.IsRunning)
        {
            _timedSequences.Add(routine);
        }
    }

    private IEnumerator FieldOfViewSequence(float target, float speed, float? delay, float tolerance)
    {
        var camera = _cam;
        if (camera == null)
        {
            yield break;
        }
        if (delay is { } seconds)
        {
            yield return seconds > 0f ? new WaitForSeconds(seconds) : null;
        }
        while (true)
        {
            camera.FieldOfView = EngineMath.Lerp(camera.FieldOfView, target, speed * Time.DeltaTime);
            if (MathF.Abs(camera.FieldOfView - target) <= tolerance)
            {
                camera.FieldOfView = target;
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator DepthSequence(float target, float speed, float delay)
    {
        var camera = _cam;
        if (camera == null)
        {
            yield break;
        }
        yield return delay > 0f ? new WaitForSeconds(delay) : null;
        var cameraTransform = camera.Transform;
        while (true)
        {
            var position = cameraTransform.LocalPosition;
            float z = EngineMath.Lerp(position.Z, target, speed * Time.DeltaTime);
            bool arrived = MathF.Abs(z - target) <= 0.01f;
            cameraTransform.LocalPosition = position with { Z = arrived ? target : z };
            if (arrived)
            {
                yield break;
            }
            yield return null;
        }
    }
}
