using BackendAPI.Domain.Logging;
using Kavel.Repository.Client;
using Audio;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using TidecallClient.Data.Meta.AssetMapping;

namespace Tidecall.Client.App;

/// <summary>
/// The scene loader of the game: a location's scene is found through the asset map ("scene_location_" + the
/// location id), swapped for the last location shown, with "GameLogic" loaded beside it once.
/// </summary>
public class GameSceneManager : ContentSceneLoader, IGameSceneManager
{
    public const string MenuSceneName = ContainerInstantiationService.MenuSceneName;
    public const string GameLogicSceneName = "GameLogic";
    public const string LocationScenePrefix = "scene_location_";

    private readonly IRepository<AssetMapEntry> _assetMapRepository;
    private string currentLoadedSceneName = string.Empty;

    public GameSceneManager(ILogger logger, IRepositoryFactory repositoryFactory, EngineRuntime runtime) : base(logger, runtime)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _assetMapRepository = repositoryFactory.RepositoryOf<AssetMapEntry>();
    }

    /// <summary>Starts a location's ambient sound: the scene's ambient sound controller's by default.</summary>
    public Action<string> PlaySceneAmbientSound { get; set; } = sceneName => AmbientSoundController.Instance?.PlaySceneAmbientSound(sceneName);

    /// <summary>The scene of the last location loaded; kept after the location is left.</summary>
    public string CurrentLoadedSceneName => currentLoadedSceneName;

    public async Task LoadLocationSceneAsync(string locationId)
    {
        var active = GetActiveScene();
        var key = LocationScenePrefix + locationId;
        var sceneName = _assetMapRepository.Get(entry => entry.Id == key).FirstOrDefault()?.AddressableKey ?? string.Empty;
        if (active != null && active.Name == sceneName)
        {
            return;
        }
        var work = new List<Task>(2);
        // Only the menu stays under a location; anything else shown there is the location before.
        if (active != null && active.Name != MenuSceneName)
        {
            work.Add(UnloadSceneAsync(active));
        }
        work.Add(LoadSceneAdditiveAndActivateAsync(sceneName));
        await Task.WhenAll(work);
        currentLoadedSceneName = sceneName;
        if (!IsLoaded(GameLogicSceneName))
        {
            await LoadSceneAdditiveAsync(GameLogicSceneName);
        }
        PlaySceneAmbientSound(sceneName);
    }

    public async Task UnloadLocationAndGameLogicScenesAsync()
    {
        if (currentLoadedSceneName.Length == 0 || !IsLoaded(GameLogicSceneName) || !IsLoaded(currentLoadedSceneName))
        {
            return;
        }
        await Task.WhenAll(UnloadSceneAsync(GameLogicSceneName), UnloadSceneAsync(currentLoadedSceneName));
    }

    private bool IsLoaded(string sceneName) => AllScenes().Any(scene => scene.Name == sceneName);
}
