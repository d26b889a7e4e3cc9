using Raylib_cs;
using Tidecall.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Engine.Raylib.Audio;

/// <summary>
/// The sound device behind the engine's audio toolkit. Clips are sound files found by name
/// (content/audio/NAME.wav or .ogg) or sounds made in code and added with <see cref="AddGenerated"/>;
/// each voice is an alias of its clip, so one clip can sound several times at once. Looping voices are
/// restarted by <see cref="Update"/>, which the host calls once per frame.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<string, Sound?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (Sound Sound, bool Loop)> _voices = new();
    private readonly string _audioFolder;
    private int _nextVoice;
    private bool _disposed;

    private RaylibAudioOutput(string audioFolder)
    {
        _audioFolder = audioFolder;
    }

    /// <summary>Where missing or unreadable sounds are reported; none until the host sets it.</summary>
    public EngineLog? Log { get; set; }

    /// <summary>
    /// Opens the sound device; a machine without one (a server, Xvfb) gets the silent output, and the
    /// game goes on without sound. Either way the sound library's own complaints stay off the console.
    /// </summary>
    public static IAudioOutput Open(string contentRoot)
    {
        if (!QuietAudioStart.InitAudioDevice())
        {
            return new SilentAudioOutput();
        }
        return new RaylibAudioOutput(Path.Combine(contentRoot, "audio"));
    }

    /// <summary>Number of voices sounding now.</summary>
    public int PlayingVoices => _voices.Count;

    /// <summary>Adds a sound made in code: mono samples in -1..1.</summary>
    public unsafe void AddGenerated(string clipName, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(clipName);
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            Replace(clipName, RL.LoadSoundFromWave(wave));
        }
    }

    private void Replace(string clipName, Sound? sound)
    {
        if (_clips.TryGetValue(clipName, out var old) && old is { } previous)
        {
            RL.UnloadSound(previous);
        }
        _clips[clipName] = sound;
    }

    public int Play(string clipName, float volume, bool loop)
    {
        int voice = ++_nextVoice;
        if (_disposed || Clip(clipName) is not { } clip)
        {
            return voice;
        }
        var alias = RL.LoadSoundAlias(clip);
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(alias);
        _voices[voice] = (alias, loop);
        return voice;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var playing))
        {
            RL.StopSound(playing.Sound);
            RL.UnloadSoundAlias(playing.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var playing))
        {
            RL.SetSoundVolume(playing.Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <summary>Restarts looping voices that reached their end and frees finished ones.</summary>
    public void Update()
    {
        foreach (var (voice, playing) in _voices.ToList())
        {
            if (RL.IsSoundPlaying(playing.Sound))
            {
                continue;
            }
            if (playing.Loop)
            {
                RL.PlaySound(playing.Sound);
            }
            else
            {
                Stop(voice);
            }
        }
    }

    private Sound? Clip(string clipName)
    {
        if (_clips.TryGetValue(clipName, out var known))
        {
            return known;
        }
        Sound? loaded = null;
        foreach (var extension in new[] { ".wav", ".ogg", ".mp3" })
        {
            var path = Path.Combine(_audioFolder, clipName + extension);
            if (!IsPlainName(clipName) || !File.Exists(path))
            {
                continue;
            }
            var sound = RL.LoadSound(path);
            if (RL.IsSoundValid(sound))
            {
                loaded = sound;
                break;
            }
            Log?.Warning($"[Audio] \"{path}\" is not a sound raylib can read.");
        }
        if (loaded == null)
        {
            Log?.Warning($"[Audio] No sound \"{clipName}\"; it plays silently.");
        }
        _clips[clipName] = loaded;
        return loaded;
    }

    private static bool IsPlainName(string name) =>
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains("..", StringComparison.Ordinal);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var voice in _voices.Keys.ToList())
        {
            Stop(voice);
        }
        foreach (var clip in _clips.Values)
        {
            if (clip is { } sound)
            {
                RL.UnloadSound(sound);
            }
        }
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}
