/*
 * Runs colliders, triggers, rigid bodies and ray queries in a headless runtime, without a window.
 * Tests build objects through Make or Add, change their transforms, and then either step the host
 * or call SyncTransforms, because overlap queries work from the last synchronised poses. Trigger
 * callbacks write short strings into one shared list, so a single comparison covers which events
 * came, to whom and in what order. Default shapes matter to the numbers: a box has side 1, a
 * sphere radius 0.5, and a capsule radius 0.5 and height 2.
 */
using System.Numerics;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Physics;

namespace Tidecall.Engine.Tests.Physics;

/// <summary>
/// xUnit creates a new instance for each test case, so the host, scene and event list start fresh
/// and Dispose ends the host afterwards.
/// </summary>
public sealed class PhysicsWorldTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Tidecall.Engine.Scenes.Scene _scene;
    /// <summary>
    /// All recorders of a test append here, which makes the order between objects visible.
    /// </summary>
    private readonly List<string> _events = new();

    public PhysicsWorldTests()
    {
        _scene = _host.Runtime.Scenes.CreateScene("Test");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes "self+other" on entering and "self-other" on leaving, where other is the collider
    /// that was met. Events has to be assigned before a step delivers the first callback.
    /// </summary>
    private sealed class TriggerRecorder : Behaviour, ITriggerHandler
    {
        public List<string> Events = null!;
        public bool Throw;

        public void OnTriggerEnter(Collider other)
        {
            Events.Add($"{Name}+{other.Name}");
            // The event is recorded before the throw, so a failing handler still shows up in the
            // list.
            if (Throw)
            {
                throw new InvalidOperationException("handler failed");
            }
        }

        public void OnTriggerExit(Collider other) => Events.Add($"{Name}-{other.Name}");
    }

    /// <summary>
    /// Creates an object with one collider and a recorder. The order of calls matters to the
    /// trigger tests, because events follow the order in which colliders became active.
    /// </summary>
    private T Make<T>(string name, Vector3 position, bool trigger = false, GameObject? parent = null) where T : Collider, new()
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        var collider = obj.AddComponent<T>();
        collider.IsTrigger = trigger;
        obj.AddComponent<TriggerRecorder>().Events = _events;
        if (parent != null)
        {
            // A child is not added to the scene itself; it belongs there through its parent, which
            // the caller adds beforehand. Its world position stays as given.
            obj.Transform.SetParent(parent.Transform, worldPositionStays: true);
        }
        else
        {
            _scene.Add(obj);
        }
        return collider;
    }

    /// <summary>
    /// Points inside a volume are their own closest point. For the capsule query (2,5,0), the
    /// offset from the cap centre (0,1.5,0) is (2,3.5,0) with length 4.031; scaled to the radius
    /// 0.5 it gives (0.248, 1.934, 0).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPoints => new()
    {
        // shape, query point, expected closest point
        { "sphere", new Vector3(3, 0, 0), new Vector3(1, 0, 0) },
        { "sphere", new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0) },
        // A 2 x 2 x 2 box turned 45 degrees about Y has a corner sqrt 2 along +X.
        { "box", new Vector3(5, 0, 0), new Vector3(1.41421f, 0, 0) },
        { "box", new Vector3(0, 5, 0), new Vector3(0, 1, 0) },
        { "box", new Vector3(0.2f, -0.3f, 0.1f), new Vector3(0.2f, -0.3f, 0.1f) },
        // A capsule 4 tall with radius 0.5 has its cap centres at y = +-1.5.
        { "capsule", new Vector3(3, 0, 0), new Vector3(0.5f, 0, 0) },
        { "capsule", new Vector3(2, 5, 0), new Vector3(0.24807f, 1.93412f, 0) },
        { "capsule", new Vector3(0, -10, 0), new Vector3(0, -2, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void Closest_point_lies_on_the_scaled_and_turned_volume(string shape, Vector3 query, Vector3 expected)
    {
        Collider collider = shape switch
        {
            "sphere" => Make<SphereCollider>("s", Vector3.Zero),
            "box" => Make<BoxCollider>("b", Vector3.Zero),
            _ => Make<CapsuleCollider>("c", Vector3.Zero),
        };
        switch (collider)
        {
            // The scale is uneven, yet the sphere stays round: (0.5,0.5,0) is 0.707 from the
            // centre and must count as inside radius 1, which an ellipsoid squeezed in Y would not
            // allow.
            case SphereCollider sphere:
                // Radius 0.5 at scale 2.
                sphere.Transform.LocalScale = new Vector3(2, 1, 1);
                break;
            case BoxCollider box:
                box.Size = new Vector3(2, 2, 2);
                box.Transform.EulerAngles = new Vector3(0, 45, 0);
                break;
            case CapsuleCollider capsule:
                capsule.Height = 4f;
                break;
        }

        // No step or SyncTransforms comes before this, so ClosestPoint has to use the current
        // transform and shape values.
        var closest = collider.ClosestPoint(query);
        Assert.True(Vector3.Distance(expected, closest) < 1e-3f, $"expected {expected}, got {closest}");
    }

    [Fact]
    public void Closest_point_follows_the_centre_offset_and_the_capsule_axis()
    {
        var capsule = Make<CapsuleCollider>("c", new Vector3(10, 0, 0));
        capsule.Direction = CapsuleDirection.X;
        // The offset lifts the capsule's centre to (10,1,0), so its upper side lies at y = 1 +
        // 0.5.
        capsule.Center = new Vector3(0, 1, 0);

        Assert.True(Vector3.Distance(new Vector3(10, 1.5f, 0), capsule.ClosestPoint(new Vector3(10, 3, 0))) < 1e-4f);
        // Height 2 along X: the tips lie at x = 9 and 11.
        Assert.True(Vector3.Distance(new Vector3(11, 1, 0), capsule.ClosestPoint(new Vector3(20, 1, 0))) < 1e-4f);
    }

    [Theory]
    // second shape, its x position, overlapping the first (a unit box turned 45 degrees about Y, corner at x = 0.7071)
    [InlineData("box", 1.15f, true)]
    [InlineData("box", 1.25f, false)]
    [InlineData("sphere", 1.2f, true)]
    [InlineData("sphere", 1.22f, false)]
    // A capsule lying along Z (radius 0.5) reaches the corner from 1.2 away only just.
    [InlineData("capsule", 1.2f, true)]
    [InlineData("capsule", 1.3f, false)]
    public void Overlap_tests_respect_the_turned_box_and_not_just_its_bounds(string shape, float x, bool overlapping)
    {
        // The corner at 0.7071 plus the other shape's reach of 0.5 puts the limit at x = 1.2071.
        // Unturned, the box would reach only 0.5 and the limit would be 1.0, so the hits at 1.15
        // and 1.2 depend on the turn.
        var box = Make<BoxCollider>("box", Vector3.Zero);
        box.Transform.EulerAngles = new Vector3(0, 45, 0);
        Collider other = shape switch
        {
            "box" => Make<BoxCollider>("other", new Vector3(x, 0, 0)),
            "sphere" => Make<SphereCollider>("other", new Vector3(x, 0, 0)),
            _ => Make<CapsuleCollider>("other", new Vector3(x, 0, 0)),
        };
        if (other is CapsuleCollider capsule)
        {
            capsule.Direction = CapsuleDirection.Z;
        }
        // The turn and the capsule direction were set after the objects joined the scene, and
        // overlap queries see such changes only after a sync.
        _host.Runtime.Physics.SyncTransforms();

        Assert.Equal(overlapping, _host.Runtime.Physics.AreOverlapping(box, other));
        // The answer must not depend on the argument order, although the two shapes may differ in
        // kind.
        Assert.Equal(overlapping, _host.Runtime.Physics.AreOverlapping(other, box));
    }

    [Fact]
    public void Triggers_report_exits_before_enters_in_activation_order_to_both_objects()
    {
        var water = Make<BoxCollider>("water", Vector3.Zero, trigger: true);
        water.Size = new Vector3(4, 1, 4);
        var fish = Make<SphereCollider>("fish", new Vector3(10, 0, 0));
        var lure = Make<CapsuleCollider>("lure", new Vector3(-10, 0, 0));
        var rock = Make<SphereCollider>("rock", new Vector3(0, 0, 10));
        _host.Step();
        Assert.Empty(_events);

        // Lure is moved first, yet the fish events are expected first: order follows activation,
        // not movement. Within a pair, the collider activated earlier is told first.
        lure.Transform.Position = new Vector3(-0.3f, 0, 0);
        fish.Transform.Position = new Vector3(0.3f, 0, 0);
        _host.Step();
        // Fish and lure overlap each other too, but neither is a trigger.
        Assert.Equal(new[] { "water+fish", "fish+water", "water+lure", "lure+water" }, _events);

        _events.Clear();
        fish.Transform.Position = new Vector3(10, 0, 0);
        // Rock enters and fish leaves in the same update, and the exit is reported first. Lure
        // stays in the water and adds no event.
        rock.Transform.Position = new Vector3(0, 0, 1.5f);
        _host.Step(3);
        Assert.Equal(new[] { "water-fish", "fish-water", "water+rock", "rock+water" }, _events);
    }

    [Fact]
    public void Trigger_events_reach_the_rigid_body_object_and_survive_a_failing_handler()
    {
        // The body has no collider of its own. The hull is its child, so a hull overlap is
        // reported to the hull and then to the boat, while splash is given the hull as the other
        // collider.
        var body = new GameObject("boat");
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent<TriggerRecorder>().Events = _events;
        _scene.Add(body);
        var hull = Make<SphereCollider>("hull", Vector3.Zero, trigger: true, parent: body);
        var splash = Make<SphereCollider>("splash", new Vector3(0.5f, 0, 0));
        splash.GetComponent<TriggerRecorder>()!.Throw = true;
        var logged = new List<string>();
        // Subscribed before the step, since the handler's exception does not escape Step but
        // arrives as a log entry.
        _host.Runtime.Log.LineLogged += entry => logged.Add(entry.Exception?.Message ?? entry.Message);

        _host.Step();

        Assert.Equal(new[] { "hull+splash", "boat+splash", "splash+hull" }, _events);
        Assert.Contains(logged, line => line.Contains("handler failed"));
        Assert.NotNull(hull);
    }

    [Fact]
    public void A_disabled_collider_drops_its_overlap_silently_and_enters_again_when_enabled()
    {
        var net = Make<SphereCollider>("net", Vector3.Zero, trigger: true);
        Make<SphereCollider>("fish", new Vector3(0.5f, 0, 0));
        _host.Step();
        _events.Clear();

        // Disabling forgets the overlap without an exit event, so a handler that counts enters and
        // exits cannot rely on them pairing up here.
        net.Enabled = false;
        _host.Step();
        Assert.Empty(_events);
        Assert.Equal(0, _host.Runtime.Physics.OverlapCount);

        net.Enabled = true;
        _host.Step();
        // Enabling again places net behind fish in activation order, so fish is now told first.
        Assert.Equal(new[] { "fish+net", "net+fish" }, _events);
    }

    [Fact]
    public void Kinematic_bodies_move_only_when_told_and_dynamic_ones_fall()
    {
        var dynamicBody = Make<SphereCollider>("stone", Vector3.Zero).AddComponent<Rigidbody>();
        var kinematic = Make<SphereCollider>("buoy", new Vector3(5, 0, 0)).AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;

        kinematic.MovePosition(new Vector3(5, 2, 0));
        kinematic.MoveRotation(EngineMath.Euler(0, 90, 0));
        // MovePosition and MoveRotation only store a request; the transform stays put until the
        // next step applies it.
        Assert.Equal(new Vector3(5, 0, 0), kinematic.Transform.Position);
        _host.Step(0.5f);

        Assert.Equal(new Vector3(5, 2, 0), kinematic.Transform.Position);
        Assert.Equal(new Vector3(5, 2, 0), kinematic.Position);
        Assert.True(EngineMath.Angle(EngineMath.Euler(0, 90, 0), kinematic.Rotation) < 0.01f);
        // One step of 0.5 s: v = -9.81 * 0.5, y = v * 0.5.
        Assert.Equal(-2.4525f, dynamicBody.Transform.Position.Y, 3);
        // Velocity is updated before position, which is why the stone already falls in its first
        // step; the other order would leave it at 0.
        Assert.Equal(-4.905f, dynamicBody.Velocity.Y, 3);
        _host.Step(0.5f);
        // With no new request the kinematic body keeps its place, and gravity does not touch it.
        Assert.Equal(new Vector3(5, 2, 0), kinematic.Transform.Position);
    }

    [Fact]
    public void SyncTransforms_makes_a_move_visible_to_queries_before_the_next_step()
    {
        var pier = Make<BoxCollider>("pier", Vector3.Zero);
        var boat = Make<SphereCollider>("boat", new Vector3(5, 0, 0));
        var body = boat.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        _host.Step();
        var physics = _host.Runtime.Physics;

        // At x = 0.9 the boat reaches back to 0.4, inside the pier's edge at 0.5, but the queries
        // still use the pose from the last step.
        boat.Transform.Position = new Vector3(0.9f, 0, 0);
        Assert.False(physics.AreOverlapping(pier, boat));
        Assert.DoesNotContain(boat, physics.OverlapSphere(new Vector3(0.45f, 0, 0), 0.1f));

        physics.SyncTransforms();
        Assert.True(physics.AreOverlapping(pier, boat));
        // Results come in activation order, pier before boat.
        Assert.Equal(new Collider[] { pier, boat }, physics.OverlapSphere(new Vector3(0.45f, 0, 0), 0.1f));
        Assert.Equal(new Vector3(0.9f, 0, 0), body.Position);
    }
}

public sealed class PhysicsRaycastTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Needs an active scene, so a test has to call CreateScene before its first Add.
    /// </summary>
    private T Add<T>(string name, Vector3 position) where T : Collider, new()
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        var collider = obj.AddComponent<T>();
        _host.Runtime.Scenes.ActiveScene!.Add(obj);
        return collider;
    }

    [Fact]
    public void A_ray_meets_the_nearest_volume_at_its_surface_and_misses_what_lies_aside_or_beyond_its_reach()
    {
        _host.Runtime.Scenes.CreateScene("Physics");
        Add<BoxCollider>("Box", new Vector3(0f, 0f, 6f));
        var sphere = Add<SphereCollider>("Sphere", new Vector3(0f, 0f, 3f));
        Add<CapsuleCollider>("Capsule", new Vector3(4f, 0f, 0f));

        // The box lies on the same ray but further off, and was added first, so the answer must
        // come from distance and not from order. The sphere's surface is at 3 - 0.5 = 2.5.
        var hit = _host.Runtime.Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0f, 0f, 1f)), out float distance);

        Assert.Same(sphere, hit);
        Assert.Equal(2.5f, distance, 2);
        Assert.Null(_host.Runtime.Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0f, 1f, 0f)), out _));
        // The nearest surface is 2.5 away, beyond a reach of 2, so the same ray now returns null.
        Assert.Null(_host.Runtime.Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0f, 0f, 1f)), out _, maxDistance: 2f));
    }
}
