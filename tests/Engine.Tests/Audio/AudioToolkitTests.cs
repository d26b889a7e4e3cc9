/*
 * Tests the audio toolkit against a recording output, so that what reaches the output can be told
 * apart from what the toolkit tracks itself. Sounds are registered with a clip and a category;
 * playing one hands the output a clip name and a final volume and gets back a voice number. Steps
 * of the host then move delays, clip ends and fades along. Voices are numbered from 1 in the order
 * they start, which is how the tests refer to them.
 */
using Tidecall.Engine.Audio;
using Tidecall.Engine.Hosting;

namespace Tidecall.Engine.Tests.Audio;

public sealed class AudioToolkitTests : IDisposable
{
    // Frames of 0.5 s of real time; audio runs on unscaled time.
    private const float Frame = 0.5f;
    private readonly RecordingOutput _output = new();
    private readonly HeadlessHost _host;
    private readonly AudioToolkit _audio;

    public AudioToolkitTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { AudioOutput = _output });
        _audio = (AudioToolkit)_host.Runtime.Audio;
        _audio.RegisterClip(new AudioClip("click.wav", 0.4f));
        _audio.RegisterClip(new AudioClip("waves.ogg", 30f));
        _audio.RegisterSound(new SoundItem("ButtonClick", "click.wav", "Sound", Volume: 0.5f));
        _audio.RegisterSound(new SoundItem("Waves", "waves.ogg", "Ambient", Loop: true));
        _audio.RegisterSound(new SoundItem("Gulls", "waves.ogg", "Ambient", Loop: true));
    }

    public void Dispose() => _host.Dispose();

    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        public readonly Dictionary<int, float> Volumes = new();
        private int _next;

        public int Play(string clipName, float volume, bool loop)
        {
            int id = ++_next;
            Volumes[id] = volume;
            // Rounded to three decimals, so a product such as 0.5 x 0.5 x 0.8 prints as 0.2
            // without float noise.
            Calls.Add($"play {id} {clipName} {volume:0.###}{(loop ? " loop" : "")}");
            return id;
        }

        public void Stop(int voice)
        {
            // A stopped voice loses its volume, so reading it afterwards throws; one whose clip
            // ended by itself keeps its last entry.
            Volumes.Remove(voice);
            Calls.Add($"stop {voice}");
        }

        /// <summary>
        /// Volume changes are kept out of Calls, so tests that compare the whole list see only
        /// plays and stops.
        /// </summary>
        public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
    }

    [Fact]
    public void A_delayed_sound_starts_after_its_delay_in_real_time_at_item_times_play_times_category_volume()
    {
        _audio.SetCategoryVolume("Sound", 0.8f);
        _host.Runtime.Time.TimeScale = 0f;

        _audio.Play("ButtonClick", 0.5f, 1f);
        _host.Step(Frame);
        Assert.Empty(_output.Calls);
        Assert.False(_audio.IsPlaying("ButtonClick"));

        _host.Step(Frame);
        // 0.5 (item) x 0.5 (play) x 0.8 (category)
        Assert.Equal(new[] { "play 1 click.wav 0.2" }, _output.Calls);
        Assert.True(_audio.IsPlaying("ButtonClick"));

        // The 0.4 s clip has ended by itself: the toolkit forgets it without stopping it.
        _host.Step(Frame);
        Assert.False(_audio.IsPlaying("ButtonClick"));
        Assert.Equal(0, _audio.VoiceCount);
        Assert.Single(_output.Calls);
    }

    [Fact]
    public void Category_volume_changes_reach_playing_voices_and_stop_ends_waiting_ones_too()
    {
        _audio.Play("Waves");
        _audio.Play("Waves", 1f, 5f);
        _audio.SetCategoryVolume("Ambient", 0.25f);
        Assert.Equal(0.25f, _output.Volumes[1]);
        // The second sound is still waiting out its 5 s delay, yet it counts as a voice.
        Assert.Equal(2, _audio.VoiceCount);

        _audio.Stop("Waves");
        Assert.Equal(new[] { "play 1 waves.ogg 1 loop", "stop 1" }, _output.Calls);
        Assert.Equal(0, _audio.VoiceCount);
        // 6 s pass the 5 s delay: the waiting sound was dropped before it reached the output, so
        // it neither starts nor needs a stop.
        _host.Step(Frame, 12);
        Assert.Equal(2, _output.Calls.Count);
    }

    [Theory]
    // seconds elapsed in a 4 s fade-in, expected level
    [InlineData(1, 0.125f)]
    [InlineData(4, 0.5f)]
    [InlineData(8, 1f)]
    [InlineData(12, 1f)]
    public void A_fade_in_raises_the_category_from_silence_to_its_volume(int frames, float level)
    {
        _audio.Play("Waves");
        _audio.FadeInCategory("Ambient", 4f, stopCurrentFadeOut: true);
        // Starting the fade silences the playing voice at once, before a frame has passed.
        Assert.Equal(0f, _output.Volumes[1]);

        // The first number of each case counts 0.5 s frames: 1 gives 0.5 / 4 = 0.125, 4 give 0.5,
        // 8 reach 1 and 12 stay there.
        _host.Step(Frame, frames);

        Assert.Equal(level, _output.Volumes[1], 4);
        Assert.Equal(level, _audio.GetCategoryFadeLevel("Ambient"), 4);
    }

    [Fact]
    public void A_fade_out_silences_then_stops_the_category_and_later_sounds_play_at_full_level()
    {
        _audio.Play("Waves");
        _audio.Play("ButtonClick");
        _audio.FadeOutCategory("Ambient", 2f, stopCurrentFadeIn: true);

        _host.Step(Frame, 2);
        Assert.Equal(0.5f, _output.Volumes[1], 4);
        _host.Step(Frame, 2);
        Assert.Contains("stop 1", _output.Calls);
        Assert.False(_audio.IsPlaying("Waves"));
        // Voice 2 is the click: it belongs to another category, and its 0.4 s clip ends by itself
        // without a stop.
        Assert.DoesNotContain("stop 2", _output.Calls);

        // The finished fade leaves the category at full level again, so a new voice does not start
        // at 0.
        _audio.Play("Gulls");
        Assert.Equal(1f, _output.Volumes[3]);
    }

    [Theory]
    // A fade-in that cancels the fade-out keeps the sound; one that does not lets the fade-out stop it.
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_fade_in_during_a_fade_out_cancels_it_only_when_asked(bool stopCurrentFadeOut, bool stillPlaying)
    {
        _audio.Play("Waves");
        _audio.FadeOutCategory("Ambient", 2f, stopCurrentFadeIn: false);
        _host.Step(Frame);

        _audio.FadeInCategory("Ambient", 1f, stopCurrentFadeOut);
        // 3 s outlast both the 1.5 s left of the fade-out and the 1 s fade-in.
        _host.Step(Frame, 6);

        Assert.Equal(stillPlaying, _audio.IsPlaying("Waves"));
        if (stillPlaying)
        {
            Assert.Equal(1f, _output.Volumes[1], 4);
        }
    }

    [Fact]
    public void Cancelling_fades_restores_the_full_level_and_unknown_sounds_are_only_logged()
    {
        var warnings = new List<string>();
        _host.Runtime.Log.LineLogged += entry => warnings.Add(entry.Message);
        _audio.Play("Waves");
        _audio.FadeInCategory("Ambient", 10f, stopCurrentFadeOut: false);
        _host.Step(Frame);

        // Only 0.5 s of the 10 s fade is done, a level of 0.05; cancelling jumps to 1 without a
        // step.
        _audio.CancelFades("Ambient");
        Assert.Equal(1f, _output.Volumes[1]);

        _audio.Play("NoSuchSound");
        _audio.Play("NoSuchSound");
        _audio.Play("NoOtherSound");
        _audio.Play("NoSuchSound");
        // Once per name, however often it is asked for.
        Assert.Equal(["[Audio] No sound is named \"NoSuchSound\".", "[Audio] No sound is named \"NoOtherSound\"."],
            warnings.Where(line => line.StartsWith("[Audio] No sound", StringComparison.Ordinal)));
        Assert.Equal(1f, _audio.GetCategoryVolume("Music"));
    }

    [Fact]
    public void The_runtime_plays_silently_unless_a_host_gives_it_an_output()
    {
        using var silentHost = new HeadlessHost();
        var audio = silentHost.Runtime.Audio;
        audio.RegisterClip(new AudioClip("reel.wav", 1f));
        audio.RegisterSound(new SoundItem("ReelShort", "reel.wav", "Sound"));

        audio.Play("ReelShort");
        Assert.True(audio.IsPlaying("ReelShort"));
        Assert.IsType<SilentAudioOutput>(((AudioToolkit)audio).Output);
        // Two frames are exactly the clip's 1 s, and the sound already counts as ended at that
        // point, though no device played it.
        silentHost.Step(Frame, 2);
        Assert.False(audio.IsPlaying("ReelShort"));
    }
}
