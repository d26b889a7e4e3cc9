using Helpers.Audio;
using Kavel.Repository.Client;
using Tidecall.Engine;

namespace Tidecall.Client.Fishing.Effects;

/// <summary>
/// The start-up step of the audio facade. Built once per container, it routes the facade to the engine's sound
/// and vibration, and starts it on the stored audio settings.
/// </summary>
public class AudioInitializer
{
    private readonly IRepositoryFactory _repositoryFactory;

    public AudioInitializer(IRepositoryFactory repositoryFactory, EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        ArgumentNullException.ThrowIfNull(runtime);
        _repositoryFactory = repositoryFactory;
        AudioManager.Attach(runtime.Audio, runtime.Haptics);
    }

    /// <summary>
    /// Initializes the facade the first time. After a soft reload the facade is already initialized; it then moves
    /// over to this container's settings repository, since the old container's is gone with the old screens.
    /// </summary>
    public Task InitAsync() =>
        AudioManager.IsInitialized
            ? AudioManager.FollowRepositoryAsync(_repositoryFactory)
            : AudioManager.InitializeAsync(_repositoryFactory);
}
