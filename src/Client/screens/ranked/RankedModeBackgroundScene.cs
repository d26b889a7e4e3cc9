using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.Scenes;

namespace UI.MVVM.RankedModeScreen.Views;

/// <summary>
/// The scene behind the ranked screen: an open evening sky over calm water, seen from just above the surface, with
/// its own camera. It is loaded next to the menu while the ranked screen is shown.
/// </summary>
public static class RankedModeBackgroundScene
{
    /// <summary>The colours of the ranked background: a deep evening sky, a warm horizon, dark calm water.</summary>
    public static readonly LocationLook Look = new(
        Palette.Rgb(0x1B3A6B), Palette.Rgb(0xF2C58A), Palette.Rgb(0x1D5C7A), Palette.Rgb(0x08283D),
        Palette.Rgb(0x2E4A3A), Palette.Rgb(0xCDB98A), Palette.Rgb(0x24384A));

    /// <summary>How high the waves rise here: a fraction of a fishing place's.</summary>
    public const float WaveHeight = 0.025f;

    public const string Key = "RankedModeBackground";

    /// <summary>Fills <paramref name="scene"/> with the camera, the sky and the water.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new GameObject(Key);
        var camera = root.CreateChild("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = LocationScenery.ViewPosition;
        camera.Transform.LocalRotation = EngineMath.Euler(new Vector3(4f, 0f, 0f));
        camera.AddComponent<Camera>().FieldOfView = 55f;
        LocationScenery.Sky(Key, Look).Transform.SetParent(root.Transform, worldPositionStays: false);
        var water = LocationScenery.Water(Look);
        water.GetComponent<MeshRenderer>()!.SharedMaterial!.SetFloat("_WaveHeight", WaveHeight);
        water.Transform.SetParent(root.Transform, worldPositionStays: false);
        LocationScenery.Hills(Key, Look).Transform.SetParent(root.Transform, worldPositionStays: false);
        scene.Add(root);
    }
}
