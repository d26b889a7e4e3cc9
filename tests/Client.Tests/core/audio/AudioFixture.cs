/*
 * Setup shared by audio tests: it isolates the static AudioManager, then attaches it to the sound
 * and haptics of a new headless host. Tests act through AudioManager and check the result on the
 * host's category volumes or on the recorded output. Dispose must run to end the isolation.
 */
using Helpers.Audio;
using Kavel.Repository.Client;
using Player;
using Tidecall.Client.Tests.Core.Repository;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Core.Audio;

/// <summary>
/// A headless engine whose sound is recorded, with an audio facade of this test's own attached to it, and
/// factories over audio-settings repositories.
/// </summary>
internal sealed class AudioFixture : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the isolated state is in place when
    /// Attach writes to it.
    /// </summary>
    private readonly IDisposable _isolation = AudioManager.UseIsolatedState();

    public AudioFixture()
    {
        // Each stepped frame lasts half a second, which gives fades exact values: one step is a
        // quarter of a two-second fade.
        Host = new HeadlessHost(new HeadlessHostOptions { AudioOutput = Output, FrameDelta = 0.5f });
        AudioManager.Attach(Host.Runtime.Audio, Host.Runtime.Haptics);
    }

    public RecordingAudioOutput Output { get; } = new();

    public HeadlessHost Host { get; }

    /// <summary>
    /// There is no "Music" entry, so tests can use that category as one the settings don't know.
    /// The Id is fixed, so a second record needs another one.
    /// </summary>
    public static AudioSettings Settings(float ambient = 1f, bool ambientOn = true, float sound = 1f, bool soundOn = true, bool vibration = true) =>
        new()
        {
            Id = "device",
            VibrationOn = vibration,
            CategoryVolumes = new Dictionary<string, float> { ["Ambient"] = ambient, ["Sound"] = sound },
            CategoryStatus = new Dictionary<string, bool> { ["Ambient"] = ambientOn, ["Sound"] = soundOn },
        };

    /// <summary>A factory whose audio-settings repository holds <paramref name="records"/>.</summary>
    public static (IRepositoryFactory Factory, IRepository<AudioSettings> Repository) Store(params AudioSettings[] records)
    {
        var repository = new InMemoryRepository<AudioSettings>();
        repository.CreateAsync(records).AsTask().GetAwaiter().GetResult();
        var factory = new RepositoryFactory(new DictionaryResolver().Add<IRepository<AudioSettings>>(repository));
        return (factory, repository);
    }

    public float Volume(string category) => Host.Runtime.Audio.GetCategoryVolume(category);

    public void Dispose()
    {
        Host.Dispose();
        _isolation.Dispose();
    }
}
