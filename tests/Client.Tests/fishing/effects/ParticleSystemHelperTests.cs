/*
 * Tests where ParticleSystemHelper places splash effects and when it removes them. The constructor
 * gives the helper two templates, a short Splash and a long HookLanding, and runs one frame before
 * the test body starts. Time moves only through _host.Step, half a second per frame, so the
 * removal tests count frames. Untimed effects go when their particles stop, while a timed effect
 * sits in the single TimedEffect slot until its time is over.
 */
using System.Numerics;
using Tidecall.Client.Fishing.Effects;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Tests.Fishing.Effects;

public sealed class ParticleSystemHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameDelta = 0.5f });
    private readonly ParticleSystemHelper _helper;
    private readonly GameObject _fish;

    public ParticleSystemHelperTests()
    {
        var scene = _host.Runtime.Scenes.CreateScene("GameLogic");
        var obj = new GameObject("Splashes");
        _helper = obj.AddComponent<ParticleSystemHelper>();
        _helper.Splash = Template("Splash", duration: 1f);
        // Ten seconds outlast the two-second timer below, so a removal there comes from the timer
        // and not from the particles ending.
        _helper.HookLanding = Template("HookLanding", duration: 10f);
        scene.Add(obj);
        _fish = new GameObject("Fish") { Transform = { LocalPosition = new Vector3(5, 0, 0) } };
        scene.Add(_fish);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A splash whose particle system, on a child, emits one burst for <paramref name="duration"/> seconds.</summary>
    private static SceneObjectTemplate Template(string name, float duration) => new(name, root =>
    {
        var system = root.CreateChild("Particles").AddComponent<ParticleSystem>();
        // Nothing plays by itself, so IsPlaying in a test proves that the helper started the
        // system, which it has to find on a child.
        system.PlayOnAwake = false;
        system.Looping = false;
        system.Duration = duration;
        system.StartLifetime = 0.1f;
        system.RateOverTime = 0f;
        system.Bursts.Add(new ParticleBurst(0f, 4));
    });

    /// <summary>
    /// The fish is at (5, 0, 0). Without an offset the parented effect sits 0.5 above it; a given
    /// offset of 2 replaces that 0.5 instead of adding to it, giving 2 and not 2.5. A plain
    /// position gets no lift.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Placements => new()
    {
        { "parent", new Vector3(5, 0.5f, 0), true },
        { "parent+offset", new Vector3(5, 2, 0), true },
        { "position", new Vector3(1, 0, 1), false },
        { "position+offset", new Vector3(1, 2, 1), false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_placement_plays_the_effect_where_it_says(string placement, Vector3 expected, bool parented)
    {
        var at = new Vector3(1, 0, 1);
        var offset = new Vector3(0, 2, 0);
        var effect = placement switch
        {
            "parent" => _helper.PlayEffect(SplashEffects.Splash, _fish.Transform),
            "parent+offset" => _helper.PlayEffect(SplashEffects.Splash, _fish.Transform, offset),
            "position" => _helper.PlayEffect(at, SplashEffects.Splash),
            _ => _helper.PlayEffectWithOffset(at, offset, SplashEffects.Splash),
        };

        Assert.Equal(expected, effect.Transform.Position);
        Assert.Equal(parented, effect.Parent == _fish.Transform);
        Assert.True(effect.GetComponentInChildren<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void An_effect_is_removed_once_its_particles_have_stopped()
    {
        var effect = _helper.PlayEffect(Vector3.Zero, SplashEffects.Splash);
        _host.Step();
        Assert.Equal(1, _helper.ActiveEffectCount);

        // The burst system runs for 1 second and its particles live 0.1. After one frame (0.5 s)
        // the effect is still counted; after four (2 s) it is gone.
        _host.Step(3);

        Assert.Equal(0, _helper.ActiveEffectCount);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void A_timed_effect_goes_on_the_first_frame_past_its_time_and_blocks_a_second_one_meanwhile()
    {
        _helper.PlayEffectOnTimer(Vector3.Zero, 2f, SplashEffects.HookLanding);
        var timed = _helper.TimedEffect!;
        _host.Step();
        // The slot is taken, so this request is dropped and the first effect keeps its own timer.
        _helper.PlayEfectWithTimerAndOffset(Vector3.Zero, Vector3.UnitY, 2f, SplashEffects.Splash);
        Assert.Same(timed, _helper.TimedEffect);

        _host.Step(3);
        // Exactly two seconds have passed: the effect stays until more than that has.
        Assert.False(timed.IsDestroyed);
        // The fifth frame brings the total to 2.5 s, the first value above 2.
        _host.Step();

        Assert.True(timed.IsDestroyed);
        Assert.Null(_helper.TimedEffect);
    }

    [Fact]
    public void A_timed_effect_without_time_is_never_removed()
    {
        _helper.PlayEffectOnTimer(Vector3.Zero, 0f, SplashEffects.HookLanding);

        // Thirty frames are 15 seconds, longer than the 10 seconds of HookLanding, so even
        // finished particles do not remove an effect whose time is 0.
        _host.Step(30);

        Assert.False(_helper.TimedEffect!.IsDestroyed);
    }
}
