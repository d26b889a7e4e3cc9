namespace Tidecall.Engine.Audio;

/// <summary>
/// Where sound ends up: the window host's sound device, or nothing. The toolkit decides what plays,
/// when and how loud; an output only starts, stops and re-levels voices.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip and returns a voice id for the calls below.</summary>
    int Play(string clipName, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);
}

/// <summary>The output of a machine without a sound device: voices are accepted and nothing is heard.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private int _nextVoice;

    public int Play(string clipName, float volume, bool loop) => ++_nextVoice;

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }
}

/// <summary>A sound file or generated sound the output knows by name, and how long it lasts.</summary>
public sealed record AudioClip(string Name, float LengthSeconds);

/// <summary>A named sound of the toolkit: which clip it plays, in which category, at what volume, looping or not.</summary>
public sealed record SoundItem(string Name, string ClipName, string Category, float Volume = 1f, bool Loop = false);
