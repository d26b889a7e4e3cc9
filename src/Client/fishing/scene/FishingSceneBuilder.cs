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
using Tidecall.Engine.Animation;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.Scenes;

namespace Tidecall.Client.Fishing.Scene;

/// <summary>The services the fishing scene's components are given before they start.</summary>
public sealed record FishingSceneServices(
    IRepositoryFactory RepositoryFactory, IAnalyticService AnalyticService, IPerksAggregatorService PerksAggregatorService, ILogger Logger);

/// <summary>The parts of a built fishing scene that its callers drive or look at.</summary>
public sealed record FishingSceneParts(
    FishingController Controller, CameraController Camera, FishingRodControl Rod, FishController Fish, FishingArea Area, SimpleLine Line);

/// <summary>
/// Builds the fishing scene of a place in code, as an editor would have laid it out: the scenery (sky, water,
/// bank, hills), the camera rig, the rod with its reel, line and lure, the fish's swimming paths and play area,
/// and the fishing controller over them. The angler looks along +Z; the fish is hooked far out and brought in
/// to just off the bank.
/// </summary>
public static class FishingSceneBuilder
{
    /// <summary>Where the angler's eyes are.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 2.4f, -14f);

    /// <summary>Where the fish of a catch is placed before it bites (x and z; its height is the spawn depth).</summary>
    public static readonly Vector3 FishSpawn = new(0f, 0f, 26f);

    public const float FishSpawnDepth = -0.7f;

    // The scenery is laid out around its own view point; it is moved so that its bank lies behind the pull point.
    private static readonly Vector3 SceneryOffset = CameraPosition - LocationScenery.ViewPosition;

    private static readonly Vector3 RodHand = CameraPosition + new Vector3(0.55f, -1.05f, 0.9f);

    public static FishingSceneParts Build(EngineRuntime runtime, Tidecall.Engine.Scenes.Scene scene, string locationKey, FishingSceneServices services)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(services);

        var scenery = runtime.Content.Load<GameObject>(LocationScenery.Prefix + locationKey).Task.GetAwaiter().GetResult();
        scenery.Transform.Position = SceneryOffset;
        // The fishing camera draws no further than 300 units: the sky is brought inside that.
        if (scenery.Transform.Find("Sky") is { } sky)
        {
            sky.LocalScale = new Vector3(280f);
        }
        scene.Add(scenery);

        var camera = BuildCameraRig(scene);
        var (rodObject, rod, line) = BuildRod(runtime, scene);
        var fish = rodObject.GetComponent<FishController>()!;
        fish.Construct(services.PerksAggregatorService);

        var area = BuildArea(scene);

        var controllerObject = new GameObject("FishingController");
        var controller = controllerObject.AddComponent<FishingController>();
        controller.FishinRod = rodObject;
        controller.FishingArea = area;
        controller.LineTensionConfiguration = Load<LineTensionConfiguration>(runtime, "LineTensionConfiguration");
        controller.ComboBarConfiguration = Load<ComboLineConfiguration>(runtime, "ComboLineConfiguration");
        controller.ComboBarBigHookConfiguration = Load<ComboLineConfiguration>(runtime, "ComboLineBigHookConfiguration");
        controller.Construct(services.RepositoryFactory, services.AnalyticService, services.PerksAggregatorService, services.Logger);
        scene.Add(controllerObject);
        return new FishingSceneParts(controller, camera, rod, fish, area, line);
    }

    private static T Load<T>(EngineRuntime runtime, string name) where T : class =>
        ConfigurationAsset.TryLoad<T>(runtime, name, out var configuration)
            ? configuration
            : throw new InvalidOperationException($"The fishing scene's tuning \"{name}\" could not be read.");

    // Root (pivot and the screens' transition animator) > parent > the main camera with its own cast animator.
    private static CameraController BuildCameraRig(Tidecall.Engine.Scenes.Scene scene)
    {
        var root = new GameObject("CameraRig");
        root.Transform.Position = CameraPosition;
        var transition = root.AddComponent<Animator>();
        foreach (var trigger in new[] { "None", "WindUp", "WindDown", "InstantWindDown" })
        {
            transition.AddParameter(trigger, AnimatorParameterType.Trigger);
        }
        transition.Enabled = false;
        var parent = root.CreateChild("CameraParent");
        var cameraObject = parent.CreateChild(LocationView.CameraName);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalEulerAngles = LocationScenery.ViewAngles;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        var castAnimator = cameraObject.AddComponent<Animator>();
        castAnimator.AddParameter("Cast", AnimatorParameterType.Trigger);
        var controller = root.AddComponent<CameraController>();
        scene.Add(root);
        return controller;
    }

    private static (GameObject Rod, FishingRodControl Control, SimpleLine Line) BuildRod(EngineRuntime runtime, Tidecall.Engine.Scenes.Scene scene)
    {
        var rodObject = new GameObject("FishingRod");
        rodObject.Transform.SetPositionAndRotation(RodHand, EngineMath.Euler(5f, -180f, 0f));

        // The rod control holds its object facing -Z; the rod itself is turned round to point out over the water.
        var pivot = rodObject.CreateChild("RodPivot");
        pivot.Transform.LocalRotation = EngineMath.Euler(0f, 180f, 0f) * EngineMath.Euler(-22f, -10f, 0f);
        // The aim turns the pivot; the rod's own animations swing the rod below it.
        var swing = pivot.CreateChild("Swing");
        var model = runtime.Content.Load<GameObject>(Models.RodKey).Task.GetAwaiter().GetResult();
        model.Transform.SetParent(swing.Transform, worldPositionStays: false);
        var tip = swing.CreateChild("Tip");
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 2.6f);
        // The lure (and later the landed fish) hangs on a short line below the tip.
        var joint = tip.CreateChild("LureJNT");
        joint.Transform.Position = tip.Transform.Position + new Vector3(0f, -0.45f, 0f);

        var reelObject = swing.CreateChild("Reel");
        reelObject.Transform.LocalPosition = new Vector3(0f, -0.06f, 0.3f);
        var reelAnimator = reelObject.AddComponent<Animator>();
        reelAnimator.AddParameter("FishingReel", AnimatorParameterType.Bool);
        reelAnimator.AddParameter("Cast", AnimatorParameterType.Bool);
        reelAnimator.AddParameter("ReelSpeed", AnimatorParameterType.Float);
        var reel = reelObject.AddComponent<ReelControl>();
        reel.ReelAnimator = reelAnimator;

        var lure = runtime.Content.Load<GameObject>(Models.LureKey).Task.GetAwaiter().GetResult();
        lure.Name = "Lure";
        lure.Transform.SetParent(joint.Transform, worldPositionStays: false);
        var bobber = runtime.Content.Load<GameObject>(Models.BobberKey).Task.GetAwaiter().GetResult();
        // Drawn larger than life so it reads from the bank.
        bobber.Transform.SetParent(lure.Transform, worldPositionStays: false);
        bobber.Transform.LocalScale = new Vector3(1.8f);
        bobber.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);

        var ropeTarget = new GameObject("RopeTarget");
        scene.Add(ropeTarget);

        var lineObject = new GameObject("Line");
        var lineRenderer = lineObject.AddComponent<LineRenderer>();
        lineRenderer.Width = 0.012f;
        lineRenderer.Color = new Color(0.95f, 0.95f, 0.9f, 0.95f);
        lineRenderer.SharedMaterial = new Material("Unlit", "Line");
        var line = lineObject.AddComponent<SimpleLine>();
        line.LineRenderer = lineRenderer;
        line.LineTargetTransforms = [tip.Transform, ropeTarget.Transform];
        line.StartRayPosition = tip.Transform;
        line.EndRayPosition = ropeTarget.Transform;
        scene.Add(lineObject);

        var aim = rodObject.AddComponent<AimSolver>();
        aim.AimTransform = pivot.Transform;
        aim.Tip = tip.Transform;

        var animator = rodObject.AddComponent<Animator>();
        RodAnimation.Build(animator, swing.Transform, lure.Transform);

        var control = rodObject.AddComponent<FishingRodControl>();
        control.Animator = animator;
        control.AimIk = aim;
        control.ReelControl = reel;
        control.SimpleLine = line;
        control.Lure = lure.Transform;
        control.RopeTarget = ropeTarget.Transform;
        control.LureControlSC = lure.AddComponent<FishingRodLureControl>();

        var paths = BuildPaths(scene);
        var spawn = new GameObject("FishSpawnPos");
        spawn.Transform.Position = new Vector3(FishSpawn.X, FishSpawnDepth, FishSpawn.Z);
        scene.Add(spawn);
        var fish = rodObject.AddComponent<FishController>();
        fish.FishingLure = lure.Transform;
        fish.LureJNT = joint.Transform;
        fish.MovementPathsRoot = paths;
        fish.FishPosition = FishSpawn;
        fish.FishSpawnPos = spawn.Transform;
        fish.InitialFishDepth = FishSpawnDepth;
        fish.FishMovementConfig = Load<FishMovementConfiguration>(runtime, "FishMovementConfiguration");

        scene.Add(rodObject);
        return (rodObject, control, line);
    }

    // Waypoints over the water in front of the angler, from far out to a few units off the bank.
    private static GameObject BuildPaths(Tidecall.Engine.Scenes.Scene scene)
    {
        var root = new GameObject("FishPaths");
        var points = new[]
        {
            new Vector3(-5f, -0.6f, 22f), new Vector3(4f, -0.6f, 20f), new Vector3(-2f, -0.5f, 16f),
            new Vector3(6f, -0.5f, 13f), new Vector3(-6f, -0.5f, 10f), new Vector3(2f, -0.4f, 7f),
            new Vector3(-3f, -0.4f, 4f), new Vector3(4f, -0.3f, 1f), new Vector3(0f, -0.3f, -2f),
        };
        for (int i = 0; i < points.Length; i++)
        {
            root.CreateChild("Waypoint" + i).Transform.LocalPosition = points[i];
        }
        scene.Add(root);
        return root;
    }

    private static FishingArea BuildArea(Tidecall.Engine.Scenes.Scene scene)
    {
        var root = new GameObject("FishingArea");
        var area = root.AddComponent<FishingArea>();
        area.Min = root.CreateChild("Min").Transform;
        area.Min.Position = new Vector3(-7f, 0f, -4f);
        area.Center = root.CreateChild("Center").Transform;
        area.Center.Position = new Vector3(0f, 0f, 9f);
        area.Max = root.CreateChild("Max").Transform;
        area.Max.Position = new Vector3(7f, 0f, 24f);
        scene.Add(root);
        return area;
    }
}
