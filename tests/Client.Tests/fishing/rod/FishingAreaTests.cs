using System.Numerics;
using Tidecall.Client.Fishing.Rod;
using Tidecall.Engine;

namespace Tidecall.Client.Tests.Fishing;

public sealed class FishingAreaTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly IDisposable _bus = InGameMessages.MessageManager.UseIsolatedBus();
    private readonly FishingScene _scene = new();
    private readonly FishingArea _area;
    private readonly FishingRodControl _rod;
    private readonly GameObject _fish;

    /// <summary>A play area from x −4 to 6 and z 2 to 12 around a centre at (0, 0, 6).</summary>
    public FishingAreaTests()
    {
        var areaObject = _scene.Scene.CreateObject("FishingArea");
        _area = areaObject.AddComponent<FishingArea>();
        _area.Min = Marker(new Vector3(-4f, 0f, 2f));
        _area.Center = Marker(new Vector3(0f, 0f, 6f));
        _area.Max = Marker(new Vector3(6f, 0f, 12f));
        _rod = _scene.Scene.CreateObject("Rod").AddComponent<FishingRodControl>();
        _fish = _scene.Scene.CreateObject("Fish");
        _area.SetFishingRod(_rod);
        _scene.Step(Dt);
    }

    public void Dispose()
    {
        _scene.Dispose();
        _bus.Dispose();
    }

    private Transform Marker(Vector3 position)
    {
        var marker = _scene.Scene.CreateObject("Marker").Transform;
        marker.Position = position;
        return marker;
    }

    [Theory]
    [InlineData(0f, 6f, 0f, 0f)]           // the centre: no lean either way
    [InlineData(-4f, 2f, -1f, 0.75f)]      // the left and near corner
    [InlineData(6f, 12f, 1f, -0.75f)]      // the right and far corner
    [InlineData(-2f, 6f, -0.5f, 0f)]       // half way to the left edge
    [InlineData(3f, 9f, 0.5f, -0.375f)]    // half way to the right and far edges
    [InlineData(20f, -10f, 1f, 0.75f)]     // beyond the edges the ratio stays at 1
    public void The_fish_place_becomes_the_rod_lean(float x, float z, float lean, float depth)
    {
        _area.SmoothVelocity = 1e-4f;
        _area.SetFish(_fish);
        _fish.Transform.Position = new Vector3(x, 0f, z);

        _scene.InFrame(_area.UpdateFishingArea, Dt);

        Assert.Equal(lean, _area.FishInputSmooth.X, 3);
        Assert.Equal(depth, _area.FishInputSmooth.Y, 3);
        Assert.Equal(lean, _rod.LeftRightAngleWeight, 3);
    }

    [Fact]
    public void The_lean_follows_the_fish_smoothly()
    {
        _area.SmoothVelocity = 0.3f;
        _area.SetFish(_fish);
        _fish.Transform.Position = new Vector3(6f, 0f, 6f);
        var leans = new List<float>();
        _scene.EachFrame = () =>
        {
            _area.UpdateFishingArea();
            leans.Add(_rod.LeftRightAngleWeight);
        };

        _scene.StepSeconds(2f);

        Assert.InRange(leans[0], 0.001f, 0.2f);
        Assert.True(leans.Zip(leans.Skip(1)).All(pair => pair.Second >= pair.First - 1e-6f));
        Assert.Equal(1f, leans[^1], 2);
    }

    [Theory]
    [InlineData(0.1f, 2f, 0.4f)]     // near side: |0.1 − 0.5| × 2 = 0.8, half of it
    [InlineData(0.9f, 10f, -0.4f)]   // far side: the depth input is below 0, so the share turns negative
    [InlineData(0.5f, 10f, 0f)]      // tension in the middle adds nothing
    public void The_tension_share_rides_on_the_depth_lean(float tension, float z, float share)
    {
        _area.SmoothVelocity = 1e-4f;
        _area.SetFish(_fish);
        _fish.Transform.Position = new Vector3(0f, 0f, z);
        _area.SetLineTension(tension);
        _scene.EachFrame = _area.UpdateFishingArea;

        _scene.StepSeconds(3f);

        Assert.Equal(share, _area.LineCurrentTension, 3);
        Assert.Equal(_area.FishInputSmooth.Y + _area.LineCurrentTension, _rod.PullAnglesWeight, 4);
    }

    [Fact]
    public void Without_a_fish_the_rod_lean_is_left_alone()
    {
        _rod.SetControls(0.3f, -0.2f);

        _scene.InFrame(_area.UpdateFishingArea, Dt);

        Assert.Equal(0.3f, _rod.LeftRightAngleWeight);
        Assert.Equal(-0.2f, _rod.PullAnglesWeight);
    }
}
