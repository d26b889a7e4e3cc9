using System.Numerics;
using BackendAPI.Domain.Logging;
using Fishing;
using FishingLogic;
using Kavel.Repository.Client;
using Tidecall.Client.Art;
using Tidecall.Client.Backend.Perks;
using Tidecall.Client.Fishing.Fish;
using Tidecall.Client.Fishing.Rod;
using Tidecall.Client.Services.Analytics;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Client.Fishing.Scene;

/// <summary>The services the fishing scene's components are given before they start.</summary>
public sealed record FishingSceneServices(
    IRepositoryFactory RepositoryFactory, IAnalyticService AnalyticService, IPerksAggregatorService PerksAggregatorService, ILogger Logger);

/// <summary>The parts of a built fishing scene that its callers drive or look at.</summary>
public sealed record FishingSceneParts(
    FishingController Controller, FishingCameraRig CameraRig, FishingRodRig RodRig, FishController Fish, FishingArea Area)
{
    public CameraController Camera => CameraRig.Controller;

    public FishingRodControl Rod => RodRig.Control;

    public SimpleLine Line => RodRig.Line;
}

/// <summary>
/// Builds the fishing scene of a place in code, as an editor would have laid it out: the place's scenery (sky,
/// water, bank, hills), the camera rig, the rod rig with its reel, line and lure, the fish's swimming paths and
/// play area, and the fishing controller over them. The angler stands on the bank near z 0 and looks along −z,
/// the way the rod, the camera and the fish controller are tuned: the fish is hooked far out at z −30 and
/// brought in to just off the bank.
/// </summary>
public static class FishingSceneBuilder
{
    /// <summary>Where the angler's eyes are.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 2.4f, 1f);

    public const float FishSpawnDepth = -0.7f;

    // The scenery is laid out for a view along +z: it is turned half round and set so that its bank ends about
    // four units ahead of the angler, short of the point by the bank the fish is pulled to.
    private static readonly Vector3 SceneryPosition = new(0f, 0f, -5.5f);

    // The rod is held low and to the right of the eyes, a little forward.
    private static readonly Vector3 RodHand = CameraPosition + new Vector3(-0.55f, -1.05f, -0.9f);

    public static FishingSceneParts Build(EngineRuntime runtime, Tidecall.Engine.Scenes.Scene scene, string locationKey, FishingSceneServices services)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(services);

        scene.Add(CreateScenery(runtime, locationKey));
        return BuildGameLogic(runtime, scene, services);
    }

    /// <summary>
    /// The part of the fishing scene every place shares: the camera and rod rigs, the fish's paths, the play area
    /// and the fishing controller, without the scenery. Without <paramref name="services"/> the components receive
    /// theirs from the injection pass of the scene they are loaded in.
    /// </summary>
    public static FishingSceneParts BuildGameLogic(EngineRuntime runtime, Tidecall.Engine.Scenes.Scene scene, FishingSceneServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(scene);
        var (cameraRig, rodRig) = CreateRigs();
        scene.Add(cameraRig.Root);
        var fish = rodRig.Control.AddComponent<FishController>();
        fish.FishingLure = rodRig.Lure;
        fish.LureJNT = rodRig.LureJoint;
        fish.MovementPathsRoot = BuildPaths(scene);
        var spawn = new GameObject("FishSpawnPos");
        spawn.Transform.Position = new Vector3(fish.FishPosition.X, FishSpawnDepth, fish.FishPosition.Z);
        scene.Add(spawn);
        fish.FishSpawnPos = spawn.Transform;
        fish.InitialFishDepth = FishSpawnDepth;
        fish.FishMovementConfig = Load<FishMovementConfiguration>(runtime, "FishMovementConfiguration");
        if (services != null)
        {
            fish.Construct(services.PerksAggregatorService);
        }
        scene.Add(rodRig.Root);

        var area = BuildArea(scene);

        var controllerObject = new GameObject("FishingController");
        var controller = controllerObject.AddComponent<FishingController>();
        controller.FishinRod = rodRig.Control.GameObject;
        controller.FishingArea = area;
        controller.LineTensionConfiguration = Load<LineTensionConfiguration>(runtime, "LineTensionConfiguration");
        controller.ComboBarConfiguration = Load<ComboLineConfiguration>(runtime, "ComboLineConfiguration");
        controller.ComboBarBigHookConfiguration = Load<ComboLineConfiguration>(runtime, "ComboLineBigHookConfiguration");
        if (services != null)
        {
            controller.Construct(services.RepositoryFactory, services.AnalyticService, services.PerksAggregatorService, services.Logger);
        }
        scene.Add(controllerObject);
        return new FishingSceneParts(controller, cameraRig, rodRig, fish, area);
    }

    /// <summary>The place's scenery, set for the angler's view; its water is tagged "Water".</summary>
    public static GameObject CreateScenery(EngineRuntime runtime, string locationKey)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scenery = runtime.Content.Load<GameObject>(LocationScenery.Prefix + locationKey).Task.GetAwaiter().GetResult();
        scenery.Transform.SetPositionAndRotation(SceneryPosition, EngineMath.Euler(0f, 180f, 0f));
        return scenery;
    }

    /// <summary>The camera rig at the angler's eyes and the rod rig in the angler's hand, not yet in a scene.</summary>
    public static (FishingCameraRig Camera, FishingRodRig Rod) CreateRigs()
    {
        var cameraRig = FishingCameraRig.Create();
        cameraRig.Root.Transform.Position = CameraPosition;
        var rodRig = FishingRodRig.Create();
        rodRig.Root.Transform.Position = RodHand;
        return (cameraRig, rodRig);
    }

    private static T Load<T>(EngineRuntime runtime, string name) where T : class =>
        ConfigurationAsset.TryLoad<T>(runtime, name, out var configuration)
            ? configuration
            : throw new InvalidOperationException($"The fishing scene's tuning \"{name}\" could not be read.");

    // Waypoints over the water in front of the angler, from far out to a few units off the bank.
    private static GameObject BuildPaths(Tidecall.Engine.Scenes.Scene scene)
    {
        var root = new GameObject("FishPaths");
        var points = new[]
        {
            new Vector3(-5f, -0.6f, -26f), new Vector3(4f, -0.6f, -24f), new Vector3(-2f, -0.5f, -20f),
            new Vector3(6f, -0.5f, -17f), new Vector3(-6f, -0.5f, -14f), new Vector3(2f, -0.4f, -11f),
            new Vector3(-3f, -0.4f, -9f), new Vector3(4f, -0.3f, -7.5f), new Vector3(0f, -0.3f, -6.5f),
        };
        for (int i = 0; i < points.Length; i++)
        {
            root.CreateChild("Waypoint" + i).Transform.LocalPosition = points[i];
        }
        scene.Add(root);
        return root;
    }

    // The play area over the water: Min the near corner off the bank, Max the far corner out where the fish bites.
    private static FishingArea BuildArea(Tidecall.Engine.Scenes.Scene scene)
    {
        var root = new GameObject("FishingArea");
        var area = root.AddComponent<FishingArea>();
        area.Min = root.CreateChild("Min").Transform;
        area.Min.Position = new Vector3(-7f, 0f, -4f);
        area.Center = root.CreateChild("Center").Transform;
        area.Center.Position = new Vector3(0f, 0f, -15f);
        area.Max = root.CreateChild("Max").Transform;
        area.Max.Position = new Vector3(7f, 0f, -26f);
        scene.Add(root);
        return area;
    }
}
