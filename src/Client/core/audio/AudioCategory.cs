namespace Helpers.Audio;

/// <summary>Names of the sound categories of the audio toolkit.</summary>
public static class AudioCategory
{
    public static readonly string AmbientSound = "Ambient";
    public static readonly string SoundEffects = "Sound";
    public static readonly string Music = "Music";
}
