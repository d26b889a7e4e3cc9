/*
 * Checks where content spawned through the runtime ends up: at a given pose, at the pose it was
 * built with, or under a parent. The constructor makes the scene that spawned objects join and
 * registers a factory, which the runtime finds by key and calls to build the object.
 */
using System.Numerics;
using Tidecall.Engine.Content;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Rendering;

namespace Tidecall.Engine.Tests.Content;

public sealed class ContentInstantiationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ContentInstantiationTests()
    {
        _host.Runtime.Scenes.CreateScene("Location");
        _host.Runtime.Content.Register("FX_Splash", () =>
        {
            var obj = new GameObject("FX_Splash");
            obj.Transform.LocalScale = new Vector3(2, 2, 2);
            var system = obj.AddComponent<ParticleSystem>();
            system.RateOverTime = 0f;
            system.Bursts.Add(new ParticleBurst(0f, 3));
            return obj;
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_effect_spawned_at_a_position_is_live_there_before_it_plays()
    {
        var effect = _host.Runtime.Instantiate("FX_Splash", new Vector3(1, 0, -4));

        Assert.Same(_host.Runtime.Scenes.ActiveScene, effect.Scene);
        Assert.Equal(new Vector3(1, 0, -4), effect.Transform.Position);
        var system = effect.GetComponent<ParticleSystem>()!;
        Assert.True(system.IsPlaying);
        // The burst is due at time 0, so a particle born before the pose was set would sit at the
        // origin rather than at the spawn point.
        Assert.All(system.Particles, p => Assert.Equal(new Vector3(1, 0, -4), p.Position));
    }

    [Fact]
    public void An_effect_spawned_without_a_pose_keeps_the_one_it_was_built_with()
    {
        // No position is passed to Instantiate, so the one set by the factory has to survive
        // joining the scene.
        _host.Runtime.Content.Register("FX_Raised", () => new GameObject("FX_Raised") { Transform = { LocalPosition = new Vector3(0, 3, 0) } });

        var effect = _host.Runtime.Instantiate("FX_Raised");

        Assert.Same(_host.Runtime.Scenes.ActiveScene, effect.Scene);
        Assert.Equal(new Vector3(0, 3, 0), effect.Transform.Position);
    }

    [Fact]
    public void An_effect_spawned_under_a_parent_takes_its_pose_relative_to_the_parent_or_in_the_world()
    {
        var panel = _host.Runtime.Scenes.ActiveScene!.CreateObject("panel");
        panel.Transform.Position = new Vector3(10, 0, 0);

        // The built position 0 is read relative to the panel, which puts the effect at x = 10 in
        // the world.
        var local = _host.Runtime.Instantiate("FX_Splash", panel.Transform);
        // Here the world position 0 is kept, so the local one becomes 0 - 10 = -10.
        var world = _host.Runtime.Instantiate("FX_Splash", panel.Transform, worldPositionStays: true);

        Assert.Same(panel.Transform, local.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), local.Transform.Position);
        Assert.Equal(new Vector3(-10, 0, 0), world.Transform.LocalPosition);
        Assert.True(local.IsLive);
        Assert.Throws<ContentNotFoundException>(() => _host.Runtime.Instantiate("FX_Missing", Vector3.Zero));
    }

    [Fact]
    public void Loading_asynchronously_places_the_item_once_it_is_built()
    {
        // Run is given the function that starts the load and returns the finished object, so the
        // checks need no steps of their own.
        var fish = _host.Run(() => _host.Runtime.InstantiateAsync("FX_Splash", new Vector3(0, -0.7f, -30), Quaternion.Identity));

        Assert.Equal(new Vector3(0, -0.7f, -30), fish.Transform.Position);
        Assert.True(fish.IsLive);
    }
}
