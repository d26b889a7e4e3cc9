namespace Helpers.Audio;

/// <summary>Misuse of the audio facade's start-up.</summary>
public sealed class AudioManagerInitializationException(string message) : Exception(message);
