using Helpers.Audio;
using Tidecall.Client.Fishing.Effects;
using Tidecall.Engine;

namespace Audio;

/// <summary>Starts the ambient tracks of a location scene once it has loaded.</summary>
public class AmbientSoundController : Behaviour
{
    private const float AmbientFadeInSeconds = 4f;

    private readonly List<AmbientSoundScenes> _ambientSoundList = new();

    // The tracks this controller started: they belong to its scene and end with it.
    private readonly List<string> _playing = new();

    // One per game: games side by side in one process (the tests run several) each play their own scene's tracks.
    private static readonly RuntimeLocal<AmbientSoundController> s_instances = new();

    /// <summary>The first live controller of the game whose frame runs on this thread; later ones do not replace it.</summary>
    public static AmbientSoundController? Instance => EngineRuntime.Current is { } runtime ? InstanceIn(runtime) : null;

    /// <summary>The first live controller of <paramref name="runtime"/>.</summary>
    public static AmbientSoundController? InstanceIn(EngineRuntime runtime) =>
        s_instances.In(runtime) is { IsDestroyed: false } controller ? controller : null;

    /// <summary>The ambient track lists, one per scene.</summary>
    public List<AmbientSoundScenes> AmbientSoundList => _ambientSoundList;

    protected override void Awake()
    {
        if (InstanceIn(Runtime) == null)
        {
            s_instances.Set(Runtime, this);
        }
    }

    /// <summary>
    /// Plays every track of the single entry named <paramref name="sceneName"/>, each followed by a fade-in of the
    /// ambient category. A missing or doubled entry, or a failure while playing, is logged; the scene goes on.
    /// </summary>
    public void PlaySceneAmbientSound(string sceneName)
    {
        try
        {
            var entry = _ambientSoundList.Single(scene => scene.Name == sceneName);
            foreach (var track in entry.SoundTracksNameList)
            {
                AudioManager.Play(track);
                _playing.Add(track);
                AudioManager.FadeInCategory(AudioCategory.AmbientSound, AmbientFadeInSeconds, true);
            }
        }
        catch (Exception error)
        {
            Runtime.Log.Error($"Error playing ambient sound for scene '{sceneName}': {error.Message}");
        }
    }

    /// <summary>Ends the tracks this controller started, so a location's ambience does not outlive its scene.</summary>
    protected override void OnDestroy()
    {
        foreach (var track in _playing)
        {
            AudioManager.Stop(track);
        }
        _playing.Clear();
    }
}
