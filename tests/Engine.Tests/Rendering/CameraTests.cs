using System.Numerics;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { ScreenWidth = 200, ScreenHeight = 100 });
    private readonly Tidecall.Engine.Scenes.Scene _scene;

    public CameraTests()
    {
        _scene = _host.Runtime.Scenes.CreateScene("Test");
    }

    public void Dispose() => _host.Dispose();

    private Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 90f, string tag = Camera.MainCameraTag)
    {
        var obj = new GameObject("camera") { Tag = tag };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        _scene.Add(obj);
        return camera;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // Screen 200 x 100 (aspect 2), vertical field of view 90 degrees: at depth d the screen spans
    // 2d vertically and 4d horizontally. Screen y grows downwards from the top edge.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Projections => new()
    {
        // camera position, camera Euler angles, world point, expected screen point (x, y, depth)
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(100, 50, 10) },
        { Vector3.Zero, Vector3.Zero, new Vector3(10, 0, 10), new Vector3(150, 50, 10) },
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 5, 10), new Vector3(100, 25, 10) },
        { Vector3.Zero, Vector3.Zero, new Vector3(-20, -10, 10), new Vector3(0, 100, 10) },
        { new Vector3(1, 2, 3), Vector3.Zero, new Vector3(1, 2, 13), new Vector3(100, 50, 10) },
        // Turned 90 degrees about Y the camera looks along +X and its right is -Z.
        { Vector3.Zero, new Vector3(0, 90, 0), new Vector3(10, 0, 0), new Vector3(100, 50, 10) },
        { Vector3.Zero, new Vector3(0, 90, 0), new Vector3(10, 0, -10), new Vector3(150, 50, 10) },
        // Pitched 45 degrees down from (0, 10, -10) it looks straight at the origin, 10 * sqrt 2 away.
        { new Vector3(0, 10, -10), new Vector3(45, 0, 0), Vector3.Zero, new Vector3(100, 50, 14.1421f) },
        // A point behind the camera has a negative depth.
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, -5), new Vector3(100, 50, -5) },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void World_points_project_to_hand_computed_screen_points(Vector3 position, Vector3 euler, Vector3 world, Vector3 expected)
    {
        var camera = MakeCamera(position, euler);

        Near(expected, camera.WorldToScreenPoint(world));
        Near(new Vector3(expected.X / 200f, expected.Y / 100f, expected.Z), camera.WorldToViewportPoint(world), 1e-4f);
        if (expected.Z > 0)
        {
            Near(world, camera.ScreenToWorldPoint(expected));
        }
    }

    [Fact]
    public void A_ray_through_the_screen_centre_meets_the_water_where_the_camera_looks()
    {
        var camera = MakeCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0), fov: 60f);
        var water = Ray.PlaneThrough(Vector3.UnitY, Vector3.Zero);

        var ray = camera.ScreenPointToRay(new Vector2(100, 50));
        Assert.True(ray.Intersects(water, out var distance));
        Near(Vector3.Zero, ray.GetPoint(distance));

        // A point in the top half of the screen lies farther away on the water.
        var upper = camera.ScreenPointToRay(new Vector2(100, 10));
        Assert.True(upper.Intersects(water, out var farther));
        Assert.True(upper.GetPoint(farther).Z > 0f);
    }

    [Fact]
    public void Main_camera_is_the_first_active_camera_with_the_main_tag()
    {
        var other = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Null(_host.Runtime.Graphics.MainCamera);

        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(first, _host.Runtime.Graphics.MainCamera);

        first.GameObject.SetActive(false);
        Assert.Same(second, _host.Runtime.Graphics.MainCamera);
        Assert.Equal(new[] { other, second }, _host.Runtime.Graphics.Cameras);
    }

    [Fact]
    public void Projection_follows_a_resized_screen()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        _host.Resize(100, 100);

        // Aspect 1: at depth 10 the screen spans 20 units across.
        Near(new Vector3(75, 50, 10), camera.WorldToScreenPoint(new Vector3(5, 0, 10)));
    }
}
