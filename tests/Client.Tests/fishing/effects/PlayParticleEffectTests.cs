/*
 * Tests the splash pool that PlayParticleEffect keeps for things entering and leaving a trigger.
 * The constructor builds a water surface at the origin with only the enter template set, and a
 * lure three units above it. The tests call the trigger handlers directly instead of moving the
 * lure through the water. Frames last 0.25 s, which decides when a splash has finished and its
 * system can be used again.
 */
using System.Numerics;
using Tidecall.Client.Fishing.Effects;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Physics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Tests.Fishing.Effects;

public sealed class PlayParticleEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameDelta = 0.25f });
    private readonly PlayParticleEffect _water;
    private readonly Rigidbody _body;
    private readonly SphereCollider _lure;

    public PlayParticleEffectTests()
    {
        var scene = _host.Runtime.Scenes.CreateScene("Location");
        var water = new GameObject("WaterSurface");
        water.AddComponent<BoxCollider>().IsTrigger = true;
        _body = water.AddComponent<Rigidbody>();
        _water = water.AddComponent<PlayParticleEffect>();
        _water.OnEnterParticleSystemTemplate = new SceneObjectTemplate("Splash", root =>
        {
            var system = root.AddComponent<ParticleSystem>();
            system.PlayOnAwake = false;
            system.Looping = false;
            system.Duration = 1f;
            system.StartLifetime = 0.1f;
        });
        scene.Add(water);
        var lure = new GameObject("Lure") { Transform = { LocalPosition = new Vector3(0, 3, 0) } };
        _lure = lure.AddComponent<SphereCollider>();
        scene.Add(lure);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Entries_while_splashes_play_add_pooled_systems_and_a_later_entry_reuses_the_first()
    {
        Assert.True(_body.IsKinematic);
        // No frame passes between these entries, so the earlier systems are still busy and each
        // entry has to add one.
        for (int i = 0; i < 3; i++)
        {
            _water.OnTriggerEnter(_lure);
        }
        Assert.Equal(3, _water.OnEnterSystems.Count);
        Assert.All(_water.OnEnterSystems, system => Assert.True(system.IsPlaying));

        // Six frames are 1.5 seconds, past the 1 second duration plus the 0.1 second particle
        // lifetime, so all three systems are free again.
        _host.Step(6);
        Assert.All(_water.OnEnterSystems, system => Assert.False(system.IsPlaying));
        _water.OnTriggerEnter(_lure);

        Assert.Equal(3, _water.OnEnterSystems.Count);
        Assert.True(_water.OnEnterSystems[0].IsPlaying);
        // The water is at the origin, so the splash lands on the point of the lure's collider
        // nearest to the water's position.
        Assert.Equal(_lure.ClosestPoint(Vector3.Zero), _water.OnEnterSystems[0].Transform.Position);
    }

    [Fact]
    public void A_side_without_a_template_is_ignored()
    {
        _water.OnTriggerExit(_lure);

        Assert.Empty(_water.OnExitSystems);
        // Two roots, the water and the lure, satisfy this count; a spawned splash would make it
        // three.
        Assert.Equal(3, _host.Runtime.Scenes.ActiveScene!.RootObjects.Count + 1);
    }
}
