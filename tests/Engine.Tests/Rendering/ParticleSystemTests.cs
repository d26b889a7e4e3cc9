/*
 * Checks when particle systems emit, stop and restart by stepping a headless host in fixed frames,
 * which makes each particle count predictable. xUnit creates a new instance of the class for each
 * test case and disposes it afterwards, so cases share no host or scene. A test sets up its
 * systems first and then adds their object to the scene, because joining the scene starts play
 * unless PlayOnAwake is off. After that it steps the host and reads the state between steps.
 */
using System.Numerics;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Rendering;

namespace Tidecall.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    // Frames of 0.25 s with 4 particles per second emit exactly one particle per frame.
    private const float Frame = 0.25f;
    private readonly HeadlessHost _host = new();
    private readonly Tidecall.Engine.Scenes.Scene _scene;

    public ParticleSystemTests()
    {
        _scene = _host.Runtime.Scenes.CreateScene("Test");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With these values a cycle lasts four frames and a particle lives for two. From the second
    /// frame on, a steadily emitting system therefore holds two particles: the one just emitted and
    /// the one from the frame before.
    /// </summary>
    private static ParticleSystem Configure(ParticleSystem system, bool looping)
    {
        system.Looping = looping;
        system.Duration = 1f;
        system.RateOverTime = 4f;
        system.StartLifetime = 0.5f;
        return system;
    }

    /// <summary>
    /// Both systems get the same settings, so any difference between parent and child in a test
    /// comes from the call under test and not from their timing.
    /// </summary>
    private (ParticleSystem Parent, ParticleSystem Child) MakePair(bool looping = true)
    {
        var obj = new GameObject("effect");
        var parent = Configure(obj.AddComponent<ParticleSystem>(), looping);
        var child = Configure(obj.CreateChild("sparks").AddComponent<ParticleSystem>(), looping);
        // Adding the object comes last: the systems start playing here and must already have their
        // rate, duration and lifetime.
        _scene.Add(obj);
        return (parent, child);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.None, true, false)]
    [InlineData(ParticleSystemStopAction.Disable, false, false)]
    [InlineData(ParticleSystemStopAction.Destroy, true, true)]
    public void The_stop_action_applies_once_the_system_has_played_out(ParticleSystemStopAction action, bool activeAfter, bool destroyedAfter)
    {
        var (system, _) = MakePair(looping: false);
        system.StopAction = action;

        // After five frames (1.25 s) emission is over, but the particle emitted at 1 s still
        // lives, so the action must not have run yet.
        _host.Step(Frame, 5);
        Assert.True(system.IsPlaying);
        Assert.True(system.GameObject.ActiveSelf);

        // The last particle dies in the sixth frame, at 1.5 s; by the end of the seventh the
        // action must have taken effect.
        _host.Step(Frame, 2);
        Assert.True(system.IsStopped);
        Assert.Equal(activeAfter, system.GameObject.ActiveSelf);
        Assert.Equal(destroyedAfter, system.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_non_looping_system_stops_emitting_after_its_duration_and_stops_once_its_last_particle_died()
    {
        var (system, _) = MakePair(looping: false);
        Assert.True(system.IsPlaying);

        _host.Step(Frame, 3);
        // The first particle died at 0.5 s; two are alive.
        Assert.Equal(2, system.ParticleCount);
        Assert.True(system.IsEmitting);

        // The fourth frame reaches the duration of 1 s. Emission ends, yet the particles from 0.75
        // s and 1 s keep the system playing.
        _host.Step(Frame);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        Assert.False(system.IsStopped);

        // At 1.25 s the particle from 0.75 s dies and one is left; the next frame, at 1.5 s,
        // removes that one and the system stops.
        _host.Step(Frame);
        Assert.Equal(1, system.ParticleCount);
        _host.Step(Frame);
        Assert.True(system.IsStopped);
        Assert.Equal(0, system.ParticleCount);
    }

    [Theory]
    // with children, behaviour, parent stopped at once, child still emitting, parent particles left
    [InlineData(true, ParticleSystemStopBehavior.StopEmitting, false, false, 2)]
    [InlineData(false, ParticleSystemStopBehavior.StopEmitting, false, true, 2)]
    [InlineData(true, ParticleSystemStopBehavior.StopEmittingAndClear, true, false, 0)]
    [InlineData(false, ParticleSystemStopBehavior.StopEmittingAndClear, true, true, 0)]
    public void Stop_ends_emission_of_the_system_and_optionally_its_children(
        bool withChildren, ParticleSystemStopBehavior behavior, bool stoppedAtOnce, bool childEmitting, int particlesLeft)
    {
        var (parent, child) = MakePair();
        // Two frames leave two particles in each system, aged 0.25 s and 0 s, so two further
        // frames are enough for both to run out.
        _host.Step(Frame, 2);

        parent.Stop(withChildren, behavior);

        Assert.False(parent.IsEmitting);
        Assert.Equal(stoppedAtOnce, parent.IsStopped);
        Assert.Equal(particlesLeft, parent.ParticleCount);
        Assert.Equal(childEmitting, child.IsEmitting);

        // Stopped systems emit nothing more and finish once their particles are gone.
        _host.Step(Frame, 2);
        Assert.True(parent.IsStopped);
        Assert.Equal(0, parent.ParticleCount);
        // A child left out of the stop loops on, while one included has finished by now under
        // either behaviour.
        Assert.Equal(childEmitting, child.IsPlaying);
    }

    [Fact]
    public void A_looping_system_plays_on_until_looping_and_emission_are_switched_off()
    {
        var (system, _) = MakePair();
        // Nine frames are 2.25 s, and the particles emitted at 2 s and 2.25 s are alive.
        _host.Step(Frame, 9);
        Assert.True(system.IsEmitting);
        Assert.Equal(2, system.ParticleCount);

        // Switched off a quarter into the third cycle: nothing new comes out, and the cycle ends at 3 s.
        system.Looping = false;
        system.EmissionEnabled = false;
        // Both particles are gone at 2.75 s, but the system still counts as playing because its
        // cycle has 0.25 s to run.
        _host.Step(Frame, 2);
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsPlaying);
        _host.Step(Frame);
        Assert.True(system.IsStopped);
    }

    [Fact]
    public void Bursts_fire_at_their_time_in_every_cycle_and_play_restarts_a_stopped_system()
    {
        var obj = new GameObject("splash");
        var system = Configure(obj.AddComponent<ParticleSystem>(), looping: true);
        // Without a steady rate, each particle counted below comes from the burst.
        system.RateOverTime = 0f;
        system.PlayOnAwake = false;
        system.Bursts.Add(new ParticleBurst(0f, 5));
        _scene.Add(obj);
        Assert.True(system.IsStopped);

        system.Play();
        // A burst at time 0 fires within Play itself, before any frame has run.
        Assert.Equal(5, system.ParticleCount);
        _host.Step(Frame, 2);
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsPlaying);
        _host.Step(Frame, 2);
        // The new cycle began at 1 s with another burst.
        Assert.Equal(5, system.ParticleCount);

        // Clearing first removes the five live particles, so the five counted after Play can only
        // come from a new burst.
        system.Stop(behavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        system.Play();
        Assert.Equal(5, system.ParticleCount);
    }

    [Fact]
    public void Particles_start_at_the_emitter_move_along_its_up_and_vanish_when_it_is_deactivated()
    {
        var obj = new GameObject("jet");
        obj.Transform.Position = new Vector3(3, 1, -2);
        obj.Transform.EulerAngles = new Vector3(0, 0, -90);
        var system = Configure(obj.AddComponent<ParticleSystem>(), looping: true);
        // A cone angle of 0 takes away the spread, which makes the direction exact enough to
        // compare positions.
        system.ConeAngle = 0f;
        system.StartSpeed = 2f;
        _scene.Add(obj);

        // The first particle comes out in frame one and moves for one frame: 2 units/s * 0.25 s =
        // 0.5, from x = 3 to 3.5. The second has just been emitted and is still at the emitter.
        _host.Step(Frame, 2);
        var particles = system.Particles;
        // Rolled -90 degrees about Z, the emitter's up points along +X.
        Assert.Equal(new Vector3(3, 1, -2), particles[1].Position);
        Assert.True(Vector3.Distance(new Vector3(3.5f, 1, -2), particles[0].Position) < 1e-4f, $"{particles[0].Position}");
        Assert.Same(system, Assert.Single(_host.Runtime.Graphics.ParticleSystems));

        // Deactivation takes effect without a frame step, and activation starts play again because
        // PlayOnAwake was left at its default.
        obj.SetActive(false);
        Assert.True(system.IsStopped);
        Assert.Empty(_host.Runtime.Graphics.ParticleSystems);
        obj.SetActive(true);
        Assert.True(system.IsEmitting);
    }
}
