using FishingLogic;
using Tidecall.Client.Fishing.Rod;
using Tidecall.Engine;
using Tidecall.Engine.UIKit;

namespace Cheats;

/// <summary>
/// A development button that lifts the fishing camera to its configured height, and the rod with it, keeping
/// the rod as far below the camera as it was; the rod then returns to its new place.
/// </summary>
public sealed class CameraCheatButton : Behaviour
{
    public UIButton? Button { get; set; }

    public CameraConfiguration? CameraConfiguration { get; set; }

    protected override void Start() => Button?.OnPointerDownBehaviour.Event.AddListener(OnPress);

    /// <summary>What a press does; nothing without a main camera, a rod or a configuration.</summary>
    public void OnPress()
    {
        var camera = Runtime.Graphics.MainCamera;
        var rod = Runtime.FindFirstObjectByType<FishingRodControl>();
        if (camera == null || rod == null || CameraConfiguration == null)
        {
            Runtime.Log.Warning($"[{nameof(CameraCheatButton)}] Needs a main camera, a fishing rod and a camera configuration.");
            return;
        }
        float height = CameraConfiguration.CameraPositionY;
        var cameraTransform = camera.Transform;
        float below = cameraTransform.Position.Y - rod.Transform.Position.Y;
        cameraTransform.LocalPosition = cameraTransform.LocalPosition with { Y = height };
        rod.Transform.Position = rod.Transform.Position with { Y = height - below };
        rod.SetStartPosition(rod.Transform.Position);
    }
}
