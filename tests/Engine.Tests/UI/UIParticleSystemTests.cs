/*
 * Runs UIParticleSystem frame by frame in the headless host and checks its bursts, motion, ending
 * and look. Burst sets up a short effect and places it under the canvas, after which the tests
 * either let it start by itself or call Play and Stop. Frames are a sixtieth of a second, so step
 * counts can be read against the duration and lifetime.
 */
using System.Numerics;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.UI;

public sealed class UIParticleSystemTests : IDisposable
{
    private readonly UITestScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The effect emits for 0.1 s and its particles live 0.5 s, so the 60 frames the tests step to
    /// reach its end leave ample room. The fixed seed makes each run repeat the same particles.
    /// </summary>
    private UIParticleSystem Burst(int count, ParticleSystemStopAction stopAction, bool playOnAwake = true)
    {
        // Set up detached, as a template builds it, then placed under the canvas.
        var obj = UIObject.Create("Sparks");
        var system = obj.AddComponent<UIParticleSystem>();
        system.PlayOnAwake = playOnAwake;
        system.Duration = 0.1f;
        system.Bursts.Add(new ParticleBurst(0f, count));
        system.StartLifetime = 0.5f;
        system.StartSpeed = 300f;
        system.Gravity = 400f;
        system.StopAction = stopAction;
        system.Seed = 3;
        obj.Transform.SetParent(_ui.Root, worldPositionStays: false);
        return system;
    }

    [Fact]
    public void A_burst_flies_out_from_the_centre_falls_and_ends_with_its_stop_action()
    {
        var system = Burst(12, ParticleSystemStopAction.Destroy);
        _ui.Host.Step(1f / 60f, 2);

        Assert.True(system.IsPlaying);
        Assert.Equal(12, system.ParticleCount);
        Assert.All(system.Particles, particle => Assert.True(particle.Position.Length() > 0f));
        // Copied into a list now, because a lazy query would read the velocities only after the
        // next steps.
        var before = system.Particles.Select(particle => particle.Velocity.Y).ToList();
        _ui.Host.Step(1f / 60f, 6);
        // Pairs particles by position in the list. That holds because only 8 frames, about 0.13 s,
        // have passed, so none has reached the end of its life.
        Assert.All(system.Particles.Zip(before), pair => Assert.True(pair.First.Velocity.Y < pair.Second));

        _ui.Host.Step(1f / 60f, 60);
        Assert.True(system.IsDestroyed);
    }

    [Fact]
    public void An_effect_that_waits_for_its_owner_plays_on_command_and_stays_for_the_next_play()
    {
        var system = Burst(8, ParticleSystemStopAction.None, playOnAwake: false);
        _ui.Host.Step(1f / 60f, 3);
        // Several frames have passed, so this shows that the effect truly waits and is not merely
        // late.
        Assert.Equal(0, system.ParticleCount);

        system.Play();
        // No Step in between: a burst at time 0 is emitted within Play itself.
        Assert.Equal(8, system.ParticleCount);
        _ui.Host.Step(1f / 60f, 60);
        Assert.True(system.IsStopped);
        // With the stop action None the finished system stays, which the second Play relies on.
        Assert.False(system.IsDestroyed);

        system.Play();
        Assert.Equal(8, system.ParticleCount);
        system.Stop(clear: true);
        Assert.Equal((0, true), (system.ParticleCount, system.IsStopped));
    }

    [Fact]
    public void Particles_shrink_and_fade_over_their_life_and_never_catch_the_pointer()
    {
        var system = Burst(4, ParticleSystemStopAction.None);
        system.EndSizeFactor = 0.5f;
        system.EndAlpha = 0f;
        _ui.Host.Step(1f / 60f);
        // A copy at half its lifetime; the system's own particle keeps its age.
        var particle = system.Particles[0] with { Age = system.Particles[0].Lifetime / 2f };

        var (size, color) = system.Look(particle);

        // Halfway from full size to a factor of 0.5 is 0.75, and halfway from full alpha to 0 is
        // 0.5.
        Assert.Equal(particle.Size * 0.75f, size, 3);
        Assert.Equal(particle.Color.A * 0.5f, color.A, 3);
        // The point is the middle of the 1280x720 screen.
        Assert.False(system.Raycast(new Vector2(640f, 360f)));
    }
}
