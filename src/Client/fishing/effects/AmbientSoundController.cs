using Helpers.Audio;
using Tidecall.Client.Fishing.Effects;
using Tidecall.Engine;

namespace Audio;

/// <summary>Starts the ambient tracks of a location scene once it has loaded.</summary>
public class AmbientSoundController : Behaviour
{
    private const float AmbientFadeInSeconds = 4f;

    private readonly List<AmbientSoundScenes> _ambientSoundList = new();

    /// <summary>The first controller created; later ones do not replace it.</summary>
    public static AmbientSoundController? Instance { get; private set; }

    /// <summary>The ambient track lists, one per scene.</summary>
    public List<AmbientSoundScenes> AmbientSoundList => _ambientSoundList;

    protected override void Awake()
    {
        Instance ??= this;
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
                AudioManager.FadeInCategory(AudioCategory.AmbientSound, AmbientFadeInSeconds, true);
            }
        }
        catch (Exception error)
        {
            Runtime.Log.Error($"Error playing ambient sound for scene '{sceneName}': {error.Message}");
        }
    }
}
