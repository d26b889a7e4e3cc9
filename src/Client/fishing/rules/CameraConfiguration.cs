namespace FishingLogic;

/// <summary>Height and field of view of one fishing-camera setting, authored with the scene. No code defaults.</summary>
public sealed class CameraConfiguration
{
    public float CameraPositionY { get; init; }

    public float FieldOfView { get; init; }
}
