using Tidecall.Engine.Scenes;

namespace Tidecall.Client.App;

/// <summary>Loads and unloads the game's scenes by name, keeping the load handle of every scene it loaded.</summary>
public interface ISceneManager
{
    /// <summary>Loads the scene next to the loaded ones and activates it; completes once it is live.</summary>
    Task LoadSceneAdditiveAsync(string sceneName);

    /// <summary>
    /// Starts an additive load. With <paramref name="activateOnLoad"/> false the handle comes back as soon as the load
    /// has started; the caller activates the scene and may enter it with <see cref="RegisterSceneHandle"/>.
    /// </summary>
    Task<SceneLoadHandle> LoadSceneAdditiveAsync(string sceneName, bool activateOnLoad);

    /// <summary>Loads the scene next to the loaded ones and makes it the active scene.</summary>
    Task LoadSceneAdditiveAndActivateAsync(string sceneName);

    /// <summary>Loads the scene in place of every loaded scene.</summary>
    Task LoadSceneSingleAsync(string sceneName);

    Task UnloadSceneAsync(Scene scene);

    Task UnloadSceneAsync(string sceneName);

    Scene? GetActiveScene();

    /// <summary>The loaded scenes in load order, read while enumerating.</summary>
    IEnumerable<Scene> AllScenes();

    /// <summary>Keeps the handle of a scene loaded elsewhere, when both are valid, so that it can be unloaded through it.</summary>
    void RegisterSceneHandle(Scene scene, SceneLoadHandle handle);
}

/// <summary>The scene loader with the location scenes: the swap of the shown location next to "GameLogic".</summary>
public interface IGameSceneManager : ISceneManager
{
    /// <summary>Shows the location's scene in place of the last one, with "GameLogic" beside it and its ambient sound.</summary>
    Task LoadLocationSceneAsync(string locationId);

    /// <summary>Leaves gameplay: unloads the last location and "GameLogic" when both are loaded.</summary>
    Task UnloadLocationAndGameLogicScenesAsync();
}
