using System.Numerics;
using Tidecall.Client.Fishing.Fish;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Tests.Fishing;

/// <summary>Small fish models registered by key, a main camera looking down the water, and a linear scale curve.</summary>
internal static class FishModels
{
    /// <summary>A scale curve of 1 at every length, so a model's scale is its length / 100 before the clamps.</summary>
    public static GlobalFishScale UnitScale { get; } = new() { GlobalScale = AnimationCurve.Constant(0f, 1000f, 1f) };

    public static GameObject Model(string name, int blendShapes = 2)
    {
        var mesh = new Mesh(name);
        var vertices = new[] { new Vector3(0f, 0f, -0.5f), new Vector3(0f, 0.2f, 0f), new Vector3(0f, 0f, 0.5f) };
        mesh.SetGeometry(vertices, [0, 1, 2]);
        for (int i = 0; i < blendShapes; i++)
        {
            mesh.AddBlendShape($"Shape{i}", [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX]);
        }
        var root = new GameObject(name);
        root.CreateChild("Body").AddComponent<SkinnedMeshRenderer>().SharedMesh = mesh;
        return root;
    }

    /// <summary>Registers "P_" + <paramref name="contentKey"/> as a dressed fish template.</summary>
    public static void RegisterFish(EngineRuntime runtime, string contentKey, GlobalFishScale? scale = null) =>
        runtime.Content.Register(FishCreatorUtility.FishPrefix + contentKey,
            () => FishTemplate.Dress(Model(FishCreatorUtility.FishPrefix + contentKey), scale ?? UnitScale));

    /// <summary>A main camera at the boat (the origin) looking down -z, over the whole screen.</summary>
    public static Camera MainCamera(FishingScene scene)
    {
        var obj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Rotation = EngineMath.Euler(0f, 180f, 0f);
        var camera = obj.AddComponent<Camera>();
        scene.Scene.Add(obj);
        return camera;
    }
}
