/*
 * Tests of the static AudioManager: initialization from stored settings, playback, category
 * volumes and isolation. xUnit builds a new instance of the class for each test, so each gets its
 * own AudioFixture with a fresh host and isolated manager state. Most tests put settings in an
 * in-memory repository, initialize the manager from it and read the volumes the host's audio ends
 * up with. The last test instead runs two games on their own threads to show that their static
 * calls do not mix.
 */
using Tidecall.Client.Tests.Core;
using Tidecall.Engine.Hosting;
using Helpers.Audio;
using Tidecall.Engine.Audio;

namespace Tidecall.Client.Tests.Core.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private readonly AudioFixture _audio = new();

    public void Dispose() => _audio.Dispose();

    [Fact]
    public async Task Stored_volumes_and_statuses_set_the_categories_and_a_stored_change_applies_at_once()
    {
        // "Music" is missing from the stored settings, so this value shows whether initialization
        // leaves unlisted categories alone.
        _audio.Host.Runtime.Audio.SetCategoryVolume("Music", 0.3f);
        var (factory, repository) = AudioFixture.Store(AudioFixture.Settings(ambient: 0.6f, sound: 0.8f, soundOn: false, vibration: false));

        await AudioManager.InitializeAsync(factory);

        Assert.True(AudioManager.IsInitialized);
        Assert.Equal(0.6f, _audio.Volume("Ambient"));
        // A category switched off gets volume 0 although 0.8 is stored; the stored volume returns
        // once the status is on again.
        Assert.Equal(0f, _audio.Volume("Sound"));
        Assert.Equal(0.3f, _audio.Volume("Music"));
        Assert.False(_audio.Host.Runtime.Haptics.Enabled);

        // The record has the same Id, so it replaces the stored one. Nothing calls the manager
        // afterwards: it has to react to the repository's change by the time the update completes.
        await repository.UpdateAsync(AudioFixture.Settings(ambient: 0.6f, sound: 0.8f, soundOn: true, vibration: true));

        Assert.Equal(0.8f, _audio.Volume("Sound"));
        Assert.True(_audio.Host.Runtime.Haptics.Enabled);
    }

    [Fact]
    public void Sounds_play_stop_and_fade_before_initialization()
    {
        var audio = _audio.Host.Runtime.Audio;
        audio.RegisterSound(new SoundItem(SoundEffect.ButtonClick, "click.wav", AudioCategory.SoundEffects));
        audio.RegisterSound(new SoundItem("Waves", "waves.wav", AudioCategory.AmbientSound, Loop: true));

        AudioManager.Play(SoundEffect.ButtonClick);
        AudioManager.Play("Waves", 0.5f, 0f);
        AudioManager.FadeInCategory(AudioCategory.AmbientSound, 2f, true);
        // One frame of 0.5 s in a 2 s fade gives 0.25, times the 0.5 the sound was started with:
        // 0.125.
        _audio.Host.Step();

        Assert.False(AudioManager.IsInitialized);
        Assert.Equal(new[] { "click.wav", "waves.wav" }, _audio.Output.Started);
        // Half volume, a quarter into the fade-in.
        Assert.Equal(0.125f, _audio.Output.VolumeOf("waves.wav"));

        AudioManager.Stop("Waves");
        Assert.False(audio.IsPlaying("Waves"));
    }

    [Fact]
    public async Task A_second_initialization_fails_with_the_fixed_text_and_the_first_settings_stay()
    {
        await AudioManager.InitializeAsync(AudioFixture.Store(AudioFixture.Settings(sound: 0.4f)).Factory);

        // The second store holds 0.9, so the 0.4 checked below proves that the failing call
        // applied none of its settings.
        var error = await Assert.ThrowsAsync<AudioManagerInitializationException>(
            () => AudioManager.InitializeAsync(AudioFixture.Store(AudioFixture.Settings(sound: 0.9f)).Factory));

        Assert.Equal("Audio Manager already initialized, you can only call InitializeAsync once", error.Message);
        Assert.Equal(0.4f, _audio.Volume("Sound"));
    }

    [Fact]
    public async Task Initialization_needs_exactly_one_stored_record_and_may_be_tried_again()
    {
        var second = AudioFixture.Settings(sound: 0.2f);
        // Another Id than the default "device", so both records can be stored side by side below.
        second.Id = "other";

        // No record and two records both fail. Neither attempt may mark the manager as
        // initialized, or the last call would be refused as a second initialization.
        await Assert.ThrowsAsync<InvalidOperationException>(() => AudioManager.InitializeAsync(AudioFixture.Store().Factory));
        await Assert.ThrowsAsync<InvalidOperationException>(
            () => AudioManager.InitializeAsync(AudioFixture.Store(AudioFixture.Settings(), second).Factory));
        Assert.False(AudioManager.IsInitialized);
        Assert.Equal(1f, _audio.Volume("Sound"));

        await AudioManager.InitializeAsync(AudioFixture.Store(second).Factory);
        Assert.Equal(0.2f, _audio.Volume("Sound"));
    }

    [Fact]
    public async Task A_category_volume_is_the_stored_one_scaled_and_is_left_alone_when_unknown()
    {
        // Before initialization there is no stored volume to scale, so the call changes nothing
        // and the volume stays 1.
        AudioManager.SetCategoryVolume("Sound", 0.5f);
        Assert.Equal(1f, _audio.Volume("Sound"));
        await AudioManager.InitializeAsync(AudioFixture.Store(AudioFixture.Settings(sound: 0.8f)).Factory);

        // The argument is a factor on the stored volume: 0.8 × 0.5 = 0.4, compared to five
        // decimals because of float rounding. "Music" has no stored volume and keeps its 1.
        AudioManager.SetCategoryVolume("Sound", 0.5f);
        AudioManager.SetCategoryVolume("Music", 0.5f);

        Assert.Equal(0.4f, _audio.Volume("Sound"), 5);
        Assert.Equal(1f, _audio.Volume("Music"));
    }

    [Fact]
    public async Task An_isolated_facade_starts_uninitialized_and_the_outer_one_returns_when_it_ends()
    {
        await AudioManager.InitializeAsync(AudioFixture.Store(AudioFixture.Settings()).Factory);

        // This scope is nested in the fixture's own; disposing it must bring back the state
        // initialized above, not an empty one.
        using (AudioManager.UseIsolatedState())
        {
            Assert.False(AudioManager.IsInitialized);
        }

        Assert.True(AudioManager.IsInitialized);
    }

    [Fact]
    public void Games_side_by_side_each_sound_through_their_own_toolkit_and_keep_their_own_volumes()
    {
        // Both games make this many calls at the same time. One call reaching the other game's
        // toolkit would change the number or names of the started clips.
        const int Rounds = 300;
        var outputs = new[] { new RecordingAudioOutput(), new RecordingAudioOutput() };
        using var games = new GamesSideBySide(2, index => new HeadlessHostOptions { AudioOutput = outputs[index] });

        games.Run(
            (index, runtime) =>
            {
                // Both games use the same sound key but different clips, so the recorded name
                // tells which toolkit played it.
                runtime.Audio.RegisterSound(new SoundItem(SoundEffect.ButtonClick, $"click{index}.wav", AudioCategory.SoundEffects));
                // Both games have attached before either plays. If they shared one state, the
                // later Attach would redirect the other game's sounds.
                AudioManager.Attach(runtime.Audio, runtime.Haptics);
            },
            (index, runtime) =>
            {
                for (int round = 0; round < Rounds; round++)
                {
                    AudioManager.Play(SoundEffect.ButtonClick);
                    // A category the toolkit meets for the first time: what two games' start-ups once added to one toolkit at once.
                    AudioManager.FadeInCategory($"game{index}-{round}", 0f, true);
                }
                // Game 0 gets 0.25 and game 1 gets 0.5, so a volume set on the wrong game is
                // noticed.
                AudioManager.ConfigureAlCategoryVolumes(AudioFixture.Settings(ambient: 0.25f * (index + 1)));
            });

        for (int index = 0; index < 2; index++)
        {
            Assert.Equal(Enumerable.Repeat($"click{index}.wav", Rounds), outputs[index].Started);
            Assert.Equal(0.25f * (index + 1), games.Hosts[index].Runtime.Audio.GetCategoryVolume(AudioCategory.AmbientSound));
        }
    }
}
