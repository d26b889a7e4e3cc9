/*
 * Tests that an animation event on the rod reaches RodReelSound.PlayReeling and starts the short
 * reel sound. The event finds its method by name, so the component sits on the same object as the
 * Animator. The state loops, and the four frames stepped are expected to pass the event at 0.25
 * twice, hence two starts in the output.
 */
using Helpers.Audio;
using Tidecall.Client.Fishing.Effects;
using Tidecall.Client.Tests.Core.Audio;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Audio;

namespace Tidecall.Client.Tests.Fishing.Effects;

public sealed class RodReelSoundTests : IDisposable
{
    private readonly AudioFixture _audio = new();

    public void Dispose() => _audio.Dispose();

    [Fact]
    public void The_rod_animation_event_plays_the_short_reel_sound()
    {
        _audio.Host.Runtime.Audio.RegisterSound(new SoundItem(SoundEffect.ReelShort, "reel_short.wav", AudioCategory.SoundEffects));
        var rod = new GameObject("Rod");
        var animator = rod.AddComponent<Animator>();
        animator.GetLayer(0).AddState("Reel", duration: 1f, loop: true).AddEvent(0.25f, nameof(RodReelSound.PlayReeling));
        rod.AddComponent<RodReelSound>();
        _audio.Host.Runtime.Scenes.CreateScene("GameLogic").Add(rod);

        _audio.Host.Step(4);

        Assert.Equal(new[] { "reel_short.wav", "reel_short.wav" }, _audio.Output.Started);
    }
}
