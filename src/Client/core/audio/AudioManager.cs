using Tidecall.Engine.Audio;
using Tidecall.Engine.Device;

namespace Helpers.Audio;

/// <summary>
/// The one static entry point through which the game makes sound: it plays and stops named sounds of the audio
/// toolkit, fades categories in, and keeps the category volumes and the vibration switch in step with the
/// player's stored audio settings. Main thread only.
/// </summary>
public static class AudioManager
{
    private static readonly AudioFacade _global = new();
    private static readonly AsyncLocal<AudioFacade?> _scoped = new();

    private static AudioFacade Current => _scoped.Value ?? _global;

    public static bool IsInitialized => Current.Initialized;

    /// <summary>
    /// Routes the facade to the toolkit and haptics that make the sound and the vibration. Until then the calls
    /// reach nothing.
    /// </summary>
    public static void Attach(IAudioToolkit toolkit, IHaptics haptics)
    {
        ArgumentNullException.ThrowIfNull(toolkit);
        ArgumentNullException.ThrowIfNull(haptics);
        Current.Toolkit = toolkit;
        Current.Haptics = haptics;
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

    /// <summary>Plays a named sound item from its start.</summary>
    public static void Play(string audioClipName) => Current.Toolkit?.Play(audioClipName);

    /// <summary>Plays a named sound item at a volume factor (0 to 1) after <paramref name="delay"/> seconds.</summary>
    public static void Play(string audioClipName, float volume, float delay) =>
        Current.Toolkit?.Play(audioClipName, volume, delay);

    public static void Stop(string audioClipName) => Current.Toolkit?.Stop(audioClipName);

    /// <summary>Fades a category in over <paramref name="fadeInTime"/> seconds, optionally cancelling a fade-out in progress.</summary>
    public static void FadeInCategory(string categoryName, float fadeInTime, bool stopCurrentFadeOut) =>
        Current.Toolkit?.FadeInCategory(categoryName, fadeInTime, stopCurrentFadeOut);

    private sealed class Restore(AudioFacade? previous) : IDisposable
    {
        public void Dispose() => _scoped.Value = previous;
    }

    private sealed class AudioFacade
    {
        public IAudioToolkit? Toolkit;
        public IHaptics? Haptics;
        public bool Initialized { get; set; }
    }
}
