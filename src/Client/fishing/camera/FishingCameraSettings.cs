using System.Numerics;
using Tidecall.Engine.Animation;

namespace Fishing;

/// <summary>
/// Tuning of the fishing camera, authored with the scene (the game's values are the content
/// "FishingCameraSettings"). Angles are degrees, rates are the share of the remaining change made per second
/// unless stated, distances are world units.
/// </summary>
public sealed class FishingCameraSettings
{
    /// <summary>Pitch offset applied when the hook movement ends.</summary>
    public float CameraTargetOffsetRotationX { get; init; }

    /// <summary>Degrees per second at which the hook's pitch offset returns to 0.</summary>
    public float CameraTargetOffsetRotationXSpeedUpFactor { get; init; }

    /// <summary>Blend rate of the finger look and of the fish-follow angles.</summary>
    public float RotationSpeed { get; init; }

    /// <summary>Blend rate back to the start orientation.</summary>
    public float RotationBackSpeed { get; init; }

    /// <summary>Degrees per second (camera) and blend rate (root) when returning to the start position.</summary>
    public float MoveBackRotateSpeed { get; init; }

    /// <summary>How far the fish-follow yaw may move from the current yaw in one step.</summary>
    public float OffsetForClamp { get; init; }

    /// <summary>Fish depth (world z) mapped to <see cref="MaxHeight"/>.</summary>
    public float MaxDistance { get; init; }

    /// <summary>Fish depth (world z) mapped to <see cref="MinHeight"/>.</summary>
    public float MinDistance { get; init; }

    /// <summary>Camera pitch with the fish at <see cref="MaxDistance"/>.</summary>
    public float MaxHeight { get; init; }

    /// <summary>Camera pitch with the fish at <see cref="MinDistance"/>.</summary>
    public float MinHeight { get; init; }

    /// <summary>The in-range field of view is the start field of view minus this.</summary>
    public float FovOffset { get; init; }

    /// <summary>Field of view of the bite zoom.</summary>
    public float FovInsideReelToHook { get; init; }

    /// <summary>Blend rate of the bite zoom.</summary>
    public float FovSpeedInReelToHook { get; init; }

    public float FovZoomInSpeed { get; init; }

    public float FovZoomOutSpeed { get; init; }

    public float FovFocusSpeed { get; init; }

    /// <summary>Seconds of the loss shake.</summary>
    public float ShakeDuration { get; init; }

    /// <summary>Height of the loss shake, multiplied by <see cref="ShakeCameraCurve"/>.</summary>
    public float Magnitude { get; init; }

    /// <summary>Fish x at or beyond which the pivot tilts to the left.</summary>
    public float LeftOffsetToStartRotateCameraPivot { get; init; }

    /// <summary>Fish x at or below minus this the pivot tilts to the right.</summary>
    public float RightOffsetToStartRotateCameraPivot { get; init; }

    public float CameraPivotRotationSpeed { get; init; }

    /// <summary>Degrees of pivot roll per unit of fish x.</summary>
    public float CameraPivotrotationMultiplier { get; init; }

    public float GyroRotateSpeed { get; init; }

    public float GyroClampOffset { get; init; }

    /// <summary>How far below (X) and above (Y) the start yaw the finger look may turn.</summary>
    public Vector2 CameraMoveParentClampX { get; init; }

    /// <summary>How far below (X) and above (Y) the start pitch the finger look may turn.</summary>
    public Vector2 CameraMoveParentClampY { get; init; }

    /// <summary>Degrees per second of the hook movement.</summary>
    public float HookSpeedUp { get; init; }

    /// <summary>Pitch the hook movement turns to before it turns back.</summary>
    public float HookAngleX { get; init; }

    /// <summary>Distance at which the landed fish counts as in focus.</summary>
    public float DistFishAndCamera { get; init; }

    /// <summary>Shake offset over normalised time.</summary>
    public AnimationCurve ShakeCameraCurve { get; init; } = new();

    /// <summary>Field of view of the landed fish by its scale.</summary>
    public AnimationCurve FocusCamera { get; init; } = new();

    /// <summary>How far below the landed fish the camera looks, by its scale.</summary>
    public AnimationCurve CameraOffsetCurve { get; init; } = new();

    /// <summary>Camera depth for the landed fish by its scale.</summary>
    public AnimationCurve LocalPositionZFocus { get; init; } = new();
}
