/*
 * Checks how a pointer press falls through from the UI to 3D colliders. The constructor adds a
 * main camera at z = -10, each test places unit spheres whose recorders share one journal, and a
 * tap sends press and release in separate frames. With the 1280 x 720 canvas, the point (640, 360)
 * looks straight along the z axis.
 */
using System.Numerics;
using Tidecall.Engine.Physics;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.UI.Events;

/// <summary>Presses that hit no graphic of the canvas reach the 3D collider under the pointer.</summary>
public sealed class ScenePointerTests : IDisposable
{
    private readonly UITestScene _ui = new();
    private readonly List<string> _journal = [];

    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Set by Ball right after the component is added; the callbacks rely on it being there.
        /// </summary>
        public List<string>? Journal { get; set; }

        public void OnPointerDown(PointerEventData eventData) => Journal!.Add("down " + Name);

        public void OnPointerUp(PointerEventData eventData) => Journal!.Add("up " + Name);
    }

    public ScenePointerTests()
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        _ui.Scene.Add(camera);
    }

    public void Dispose() => _ui.Dispose();

    private void Ball(string name, Vector3 position)
    {
        var ball = new GameObject(name);
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = 1f;
        ball.AddComponent<Recorder>().Journal = _journal;
        _ui.Scene.Add(ball);
    }

    private void Tap(float x, float y)
    {
        _ui.Host.PointerDown(_ui.ToScreen(x, y));
        _ui.Host.Step(1);
        _ui.Host.PointerUp(_ui.ToScreen(x, y));
        _ui.Host.Step(1);
    }

    [Fact]
    public void A_press_beside_the_canvas_graphics_goes_down_and_up_to_the_nearest_collider_under_the_pointer()
    {
        // Far and Near lie on the same ray. Near's surface is 9 units from the camera and Far's is
        // 14, so only Near may answer, even though Far was added first.
        Ball("Far", new Vector3(0f, 0f, 5f));
        Ball("Near", new Vector3(0f, 0f, 0f));
        Ball("Aside", new Vector3(6f, 0f, 0f));
        _ui.Host.Step(1);

        Tap(640f, 360f);
        // A press near the corner meets neither graphic nor sphere and must leave the journal
        // unchanged.
        Tap(20f, 20f);

        Assert.Equal(["down Near", "up Near"], _journal);
    }

    [Fact]
    public void A_graphic_in_front_takes_the_press_and_the_collider_hears_nothing()
    {
        Ball("Fish", Vector3.Zero);
        // Spans 540 to 740 by 260 to 460, so the centre tap hits it. It has no handler, yet it
        // still keeps the press from the sphere behind it.
        _ui.Image("Panel", 540f, 260f, 200f, 200f);
        _ui.Host.Step(1);

        Tap(640f, 360f);

        Assert.Empty(_journal);
    }
}
