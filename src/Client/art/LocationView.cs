using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.Scenes;

namespace Tidecall.Client.Art;

/// <summary>
/// A place seen through the angler's eyes: the scenery of the place, the main camera on the bank, and the
/// rod held out over the water with its line down to the lure.
/// </summary>
public static class LocationView
{
    public const string CameraName = "Main Camera";

    /// <summary>Where the line meets the water, in world space.</summary>
    public static readonly Vector3 LurePosition = new(0.9f, LocationScenery.WaterLevel + 0.02f, 9f);

    public static GameObject Build(EngineRuntime runtime, Scene scene, string locationKey)
    {
        var scenery = runtime.Content.Load<GameObject>(LocationScenery.Prefix + locationKey).Task.GetAwaiter().GetResult();
        scene.Add(scenery);

        var cameraObject = new GameObject(CameraName) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 1500f;
        cameraObject.Transform.SetPositionAndRotation(LocationScenery.ViewPosition, LocationScenery.ViewRotation);
        scene.Add(cameraObject);

        var rod = runtime.Content.Load<GameObject>(Models.RodKey).Task.GetAwaiter().GetResult();
        // On a narrow portrait screen the rod is held closer to the middle so that it stays in view.
        bool portrait = runtime.Screen.IsPortrait;
        var butt = LocationScenery.ViewPosition + new Vector3(portrait ? 0.3f : 0.55f, -1.05f, 0.9f);
        rod.Transform.SetPositionAndRotation(butt, EngineMath.Euler(-28f, portrait ? 3f : 12f, 0f));
        scene.Add(rod);
        var tip = rod.Transform.TransformPoint(new Vector3(0, 0, 2.6f));

        var bobber = runtime.Content.Load<GameObject>(Models.BobberKey).Task.GetAwaiter().GetResult();
        bobber.Transform.Position = LurePosition;
        // Drawn larger than life so it reads from the bank.
        bobber.Transform.LocalScale = new Vector3(2.5f);
        scene.Add(bobber);

        var lineObject = new GameObject("Line");
        var line = lineObject.AddComponent<LineRenderer>();
        line.Width = 0.012f;
        line.Color = new Color(0.95f, 0.95f, 0.9f, 0.9f);
        line.SharedMaterial = new Material("Unlit", "Line");
        const int points = 12;
        line.PositionCount = points;
        for (int i = 0; i < points; i++)
        {
            float t = i / (float)(points - 1);
            // The line sags under its own weight between the tip and the water.
            var straight = Vector3.Lerp(tip, LurePosition, t);
            line.SetPosition(i, straight - new Vector3(0, 0.9f * t * (1 - t), 0));
        }
        scene.Add(lineObject);
        return cameraObject;
    }
}
