using Tidecall.Engine.Audio;

namespace Tidecall.Client.Tests.Core.Audio;

/// <summary>An audio output that remembers which clips were started and at what volume each voice now plays.</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, (string Clip, float Volume)> _voices = new();

    public List<string> Started { get; } = new();

    public int Play(string clipName, float volume, bool loop)
    {
        Started.Add(clipName);
        int voice = Started.Count;
        _voices[voice] = (clipName, volume);
        return voice;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume) => _voices[voice] = (_voices[voice].Clip, volume);

    /// <summary>The volume of the playing voice of <paramref name="clip"/>; none when it does not play.</summary>
    public float? VolumeOf(string clip) =>
        _voices.Values.Where(v => v.Clip == clip).Select(v => (float?)v.Volume).LastOrDefault();
}
