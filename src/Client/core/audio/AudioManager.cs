using Kavel.Repository.Client;
using Player;
using Tidecall.Engine;
using Tidecall.Engine.Audio;
using Tidecall.Engine.Device;

namespace Helpers.Audio;

/// <summary>
/// The one static entry point through which the game makes sound: it plays and stops named sounds of the audio
/// toolkit, fades categories in, and keeps the category volumes and the vibration switch in step with the
/// player's stored <see cref="AudioSettings"/>. Main thread only.
/// </summary>
/// <remarks>
/// Each engine runtime has a facade of its own, reached from its frames: games running side by side in one
/// process (the end-to-end tests) never play through, or set the volumes of, each other's toolkit, whose frames
/// run on other threads. Calls made outside every frame reach one process-wide facade.
/// </remarks>
public static class AudioManager
{
    private const string AlreadyInitializedMessage = "Audio Manager already initialized, you can only call InitializeAsync once";

    private static readonly AudioFacade _global = new();
    private static readonly AsyncLocal<AudioFacade?> _scoped = new();
    private static readonly RuntimeLocal<AudioFacade> _perEngine = new();

    private static AudioFacade Current =>
        _scoped.Value ?? (EngineRuntime.Current is { } runtime ? _perEngine.GetOrCreate(runtime, static _ => new AudioFacade()) : _global);

    public static bool IsInitialized => Current.Initialized;

    /// <summary>
    /// Routes the facade to the toolkit and haptics that make the sound and the vibration; until then the calls
    /// reach nothing. The audio initializer does it when the container is built.
    /// </summary>
    public static void Attach(IAudioToolkit toolkit, IHaptics haptics)
    {
        ArgumentNullException.ThrowIfNull(toolkit);
        ArgumentNullException.ThrowIfNull(haptics);
        var facade = Current;
        facade.Toolkit = toolkit;
        facade.Haptics = haptics;
    }

    /// <summary>
    /// Gives the current asynchronous flow a facade of its own (nothing attached, not initialized) until the scope
    /// is disposed, so that tests running side by side do not share one.
    /// </summary>
    public static IDisposable UseIsolatedState()
    {
        var previous = _scoped.Value;
        _scoped.Value = new AudioFacade();
        return new Restore(previous);
    }

    /// <summary>
    /// Takes the single stored <see cref="AudioSettings"/> record, applies its volumes and vibration switch and follows
    /// its changes. Runs once per game; a failure leaves the facade uninitialized, so it may be tried again.
    /// </summary>
    public static async Task InitializeAsync(IRepositoryFactory repositoryFactory)
    {
        var facade = Current;
        if (facade.Initialized)
        {
            throw new AudioManagerInitializationException(AlreadyInitializedMessage);
        }
        await facade.FollowAsync(repositoryFactory);
        facade.Initialized = true;
    }

    /// <summary>
    /// Moves an initialized facade over to the settings repository of a rebuilt container (after a soft reload),
    /// letting go of the old one, whose changes nobody makes any more.
    /// </summary>
    internal static Task FollowRepositoryAsync(IRepositoryFactory repositoryFactory) => Current.FollowAsync(repositoryFactory);

    /// <summary>Plays a named sound item from its start.</summary>
    public static void Play(string audioClipName) => Current.Toolkit?.Play(audioClipName);

    /// <summary>Plays a named sound item at a volume factor (0 to 1) after <paramref name="delay"/> seconds.</summary>
    public static void Play(string audioClipName, float volume, float delay) =>
        Current.Toolkit?.Play(audioClipName, volume, delay);

    public static void Stop(string audioClipName) => Current.Toolkit?.Stop(audioClipName);

    /// <summary>
    /// Sets a category's toolkit volume to its stored volume times <paramref name="volume"/>. Before initialization,
    /// or for a category the settings do not hold, it does nothing.
    /// </summary>
    public static void SetCategoryVolume(string categoryName, float volume)
    {
        var facade = Current;
        if (facade.Toolkit is not { } toolkit || facade.Settings is not { } settings ||
            settings.CategoryVolumes?.ContainsKey(categoryName) != true || settings.CategoryStatus?.ContainsKey(categoryName) != true)
        {
            return;
        }
        toolkit.SetCategoryVolume(categoryName, settings[categoryName] * volume);
    }

    /// <summary>Fades a category in over <paramref name="fadeInTime"/> seconds, optionally cancelling a fade-out in progress.</summary>
    public static void FadeInCategory(string categoryName, float fadeInTime, bool stopCurrentFadeOut) =>
        Current.Toolkit?.FadeInCategory(categoryName, fadeInTime, stopCurrentFadeOut);

    /// <summary>Follows a stored change of the settings: volumes and vibration take effect at once.</summary>
    public static void OnAudioSettingsChanged(AudioSettings audioSettings) => Current.Apply(audioSettings);

    /// <summary>Pushes the stored volumes of "Ambient" and "Sound" into the toolkit; "Music" keeps the toolkit's own.</summary>
    public static void ConfigureAlCategoryVolumes(AudioSettings audioSettings) => Current.ConfigureVolumes(audioSettings);

    private sealed class Restore(AudioFacade? previous) : IDisposable
    {
        public void Dispose() => _scoped.Value = previous;
    }

    private sealed class AudioFacade
    {
        private IRepository<AudioSettings>? _repository;
        private Action<AudioSettings>? _handler;

        public IAudioToolkit? Toolkit { get; set; }

        public IHaptics? Haptics { get; set; }

        public bool Initialized { get; set; }

        public AudioSettings? Settings { get; private set; }

        public async Task FollowAsync(IRepositoryFactory repositoryFactory)
        {
            ArgumentNullException.ThrowIfNull(repositoryFactory);
            var repository = repositoryFactory.RepositoryOf<AudioSettings>();
            var settings = (await repository.GetAsync(_ => true)).Single();
            Apply(settings);
            if (ReferenceEquals(repository, _repository))
            {
                return;
            }
            if (_repository != null)
            {
                _repository.ItemChanged -= _handler;
            }
            // The handler closes over this facade, so a change stored from any flow reaches the facade that follows it.
            _handler ??= Apply;
            repository.ItemChanged += _handler;
            _repository = repository;
        }

        public void Apply(AudioSettings settings)
        {
            ArgumentNullException.ThrowIfNull(settings);
            Settings = settings;
            ConfigureVolumes(settings);
            if (Haptics != null)
            {
                Haptics.Enabled = settings.VibrationOn;
            }
        }

        public void ConfigureVolumes(AudioSettings settings)
        {
            if (Toolkit is not { } toolkit)
            {
                return;
            }
            foreach (var category in new[] { AudioCategory.AmbientSound, AudioCategory.SoundEffects })
            {
                toolkit.SetCategoryVolume(category, settings[category]);
            }
        }
    }
}
