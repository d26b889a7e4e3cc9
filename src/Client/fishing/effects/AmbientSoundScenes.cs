namespace Tidecall.Client.Fishing.Effects;

/// <summary>The ambient tracks of one scene; the asset is named after the scene it belongs to.</summary>
public class AmbientSoundScenes
{
    private readonly List<string> _soundTracksNameList;

    public AmbientSoundScenes(string name, IEnumerable<string> soundTracksNameList)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(soundTracksNameList);
        Name = name;
        _soundTracksNameList = soundTracksNameList.ToList();
    }

    /// <summary>The asset's name: the name of its scene.</summary>
    public string Name { get; }

    public IReadOnlyList<string> SoundTracksNameList => _soundTracksNameList;
}
