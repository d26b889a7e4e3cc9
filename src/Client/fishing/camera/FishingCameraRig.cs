using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;
using EngineCamera = Tidecall.Engine.Rendering.Camera;

namespace Fishing;

/// <summary>
/// The fishing camera rig as an editor would have laid it out: the root with the <see cref="CameraController"/>
/// and the transition animator, the parent the finger turns, and the main camera with its cast animator. The
/// camera looks at the water along −z, a little downwards; the root and the parent stay unturned at rest, as the
/// controller returns them to no rotation and its fish-follow angles are the camera's own.
/// </summary>
public sealed class FishingCameraRig
{
    /// <summary>Camera pitch at rest, degrees (downwards).</summary>
    public const float RestPitch = 12f;

    public const float FieldOfView = 55f;

    /// <summary>Where the transitions put the parent while the screens cover the scene: up and back from the angler.</summary>
    public static readonly Vector3 MenuOffset = new(0f, 1.2f, 2.5f);

    private FishingCameraRig(GameObject root, CameraController controller, EngineCamera camera, Transform parent)
    {
        Root = root;
        Controller = controller;
        Camera = camera;
        Parent = parent;
    }

    /// <summary>The rig's root; place it where the angler's eyes are.</summary>
    public GameObject Root { get; }

    public CameraController Controller { get; }

    public EngineCamera Camera { get; }

    /// <summary>The object the finger look turns and the transitions move.</summary>
    public Transform Parent { get; }

    /// <summary>Builds a detached rig; adding <see cref="Root"/> to a scene brings it to life.</summary>
    public static FishingCameraRig Create()
    {
        var root = new GameObject("CameraRig");
        var parent = root.CreateChild("CameraParent").Transform;
        var cameraObject = parent.GameObject.CreateChild("Main Camera");
        cameraObject.Tag = EngineCamera.MainCameraTag;
        cameraObject.Transform.LocalRotation = EngineMath.Euler(RestPitch, 180f, 0f);
        var camera = cameraObject.AddComponent<EngineCamera>();
        camera.FieldOfView = FieldOfView;

        var cameraAnimator = cameraObject.AddComponent<Animator>();
        cameraAnimator.AddParameter("Cast", AnimatorParameterType.Trigger);
        var cameraLayer = cameraAnimator.GetLayer(0);
        cameraLayer.AddState("Still", 1f, loop: true);
        // The view dips after the lure as it flies out and settles a little lower than at rest.
        var cast = cameraLayer.AddState("Cast", 1.4f);
        cast.Clip = new AnimationClip().AddTrack(
            new AnimationCurve(new Keyframe(0f, RestPitch), new Keyframe(0.5f, RestPitch - 3f), new Keyframe(1.0f, RestPitch + 4f), new Keyframe(1.4f, RestPitch + 2f)),
            pitch => cameraObject.Transform.LocalRotation = EngineMath.Euler(pitch, 180f, 0f));
        cameraLayer.AddState("Watching", 1f, loop: true);
        cameraLayer.DefaultState = "Still";
        cameraLayer.AddAnyStateTransition("Cast").When("Cast");
        cast.AddTransition("Watching").WithExitTime(1f);

        var rootAnimator = root.AddComponent<Animator>();
        foreach (var trigger in new[] { "None", "WindUp", "WindDown", "InstantWindDown" })
        {
            rootAnimator.AddParameter(trigger, AnimatorParameterType.Trigger);
        }
        var layer = rootAnimator.GetLayer(0);
        Move(layer.AddState("Fishing", 1f, loop: true), parent, new(0f, 0f), new(1f, 0f));
        Move(layer.AddState("Menu", 1f, loop: true), parent, new(0f, 1f), new(1f, 1f));
        Move(layer.AddState("WindingUp", 0.8f), parent, new(0f, 0f), new(0.8f, 1f));
        Move(layer.AddState("WindingDown", 0.8f), parent, new(0f, 1f), new(0.8f, 0f));
        layer.DefaultState = "Fishing";
        layer.AddAnyStateTransition("Menu").When("None");
        layer.AddAnyStateTransition("WindingUp").When("WindUp");
        layer.AddAnyStateTransition("WindingDown").When("WindDown");
        layer.AddAnyStateTransition("Fishing").When("InstantWindDown");
        layer.GetState("WindingUp")!.AddTransition("Menu").WithExitTime(1f);
        layer.GetState("WindingDown")!.AddTransition("Fishing").WithExitTime(1f);

        var controller = root.AddComponent<CameraController>();
        return new FishingCameraRig(root, controller, camera, parent);
    }

    // Share 0 is the fishing view, 1 the menu view.
    private static void Move(AnimatorState state, Transform parent, params Keyframe[] keys) =>
        state.Clip = new AnimationClip().AddTrack(new AnimationCurve(keys), share => parent.LocalPosition = MenuOffset * share);

}
