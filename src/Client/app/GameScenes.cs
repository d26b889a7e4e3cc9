using System.Numerics;
using System.Text.Json;
using Audio;
using Tidecall.Client.Fishing.Effects;
using Tidecall.Client.Fishing.Scene;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using UI.MVVM.Gameplay.View;
using Tidecall.Client.Screens.Home.Locations;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using TidecallClient.Ui.Views;
using UI.MVVM;

namespace Tidecall.Client.App;

/// <summary>
/// The game's scenes in the engine's catalog: "MenuV3" with its scene container and its chrome (the menu canvas, the
/// top bar, the bottom navigation bar and over them the modal layer) with the home, casual fishing, event, event fishing, season pass and ranked
/// screens and, over the bars, the licence, level-up, reward and purchase screens,
/// "GameLogic" with the camera and rod rigs, the fish's paths and the fishing controller, and one scene per location, named as the region content names its sub-regions' scenes, holding the place's
/// scenery and its water, and "RankedModeBackground", the sky and calm water behind the ranked screen.
/// </summary>
public static class GameScenes
{
    public const string RegionContentKey = "RegionConfiguration";

    /// <summary>The content listing the ambient tracks of each location scene.</summary>
    public const string AmbientSoundScenesContentKey = "AmbientSoundScenes";

    /// <summary>Registers every scene; a location list that cannot be read registers the others and is logged.</summary>
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var catalog = runtime.SceneCatalog;
        MenuSceneChrome.RegisterTemplates(runtime.Content);
        catalog.Register(GameSceneManager.MenuSceneName, async (scene, _) =>
        {
            // The scene goes live only once what the first screen needs is built; that build is cut between parts so
            // that the splash keeps drawing. The screens no first screen needs are built once it has been drawn.
            var slices = new FrameSlices(runtime.Frames, FrameSlices.FrameShare);
            var content = runtime.Content;
            // The feed's regions are read from the content on a worker while the chrome is built: reading them only
            // reads the region list, and what its JSON code costs the first time is then not paid on the main thread.
            var regionsRead = Task.Run(() => HomeScreenLayout.RegionIdsOf(content));
            var chrome = MenuSceneChrome.Build(scene, content);
            var parts = chrome.Context.GameObject.AddComponent<MenuScreensBuiltLater>();
            var regionIds = await regionsRead;
            // Other work may have come in this frame while the regions were read (a start-up step, say): home's layout
            // then waits for the next one.
            await slices.PauseIfSpentAsync();
            parts.Now(chrome.Screens, () =>
            {
                var homeScreen = new HomeScreenLayout(regionIds).Build(content);
                homeScreen.Transform.SetParent(chrome.Screens, worldPositionStays: false);
                // Development builds only: the button and the screen destroy themselves in a release build.
                new Tidecall.Client.Ui.Components.Debug.DebugToolButtonLayout().Build(content).Transform.SetParent(homeScreen.Transform, worldPositionStays: false);
            });
            await slices.PauseIfSpentAsync();
            parts.Later(chrome.Screens, () => new CasualGameplayLayout().Build(content));
            parts.Later(chrome.Screens, () => new UI.MVVM.Gameplay.Tour.TourGameplayLayout().Build(content));
            parts.Later(chrome.Screens, () => new UI.MVVM.Gameplay.SubViews.DuelGameplayLayout().Build(content));
            LocationScreens.Place(chrome, content, parts);
            await slices.PauseIfSpentAsync();
            StoreScreens.Place(chrome, content, parts);
            await slices.PauseIfSpentAsync();
            Tidecall.Client.Screens.Locations.Tours.TourScreens.Place(chrome, content, parts);
            await slices.PauseIfSpentAsync();
            parts.Later(chrome.Screens, () => new SearchForOpponentLayout().Build(content));
            parts.Later(chrome.Screens, () => new UI.MVVM.Gameplay.Events.EventScreenLayout().Build(content));
            parts.Later(chrome.Screens, () => new UI.MVVM.Gameplay.Events.EventGameplayLayout().Build(content));
            SeasonPassScreens.Place(chrome, content, parts);
            await slices.PauseIfSpentAsync();
            InsufficientResourcesPopupView? insufficientResources = null;
            parts.Later(chrome.Screens, () =>
            {
                var rankedScreen = new UI.MVVM.RankedModeScreen.Views.RankedModeLayout().Build(content);
                rankedScreen.insufficientResourcesPopup = insufficientResources;
                return rankedScreen;
            });
            parts.Later(chrome.Screens, () => new UI.MVVM.PlayerCardScreen.PlayerCardLayout().Build(content));
            Tidecall.Client.Screens.Locations.Licences.LicenseScreens.Place(chrome.SafeArea, content, parts);
            parts.Later(chrome.SafeArea, () => new UI.MVVM.AnglersCareerScreen.AnglersCareerLayout().Build(content));
            // Over both bars: while it is up nothing beneath it can be touched.
            parts.Later(chrome.SafeArea, () => new UI.MVVM.Common.LurePopup.LurePopupLayout().Build(content));
            parts.Later(chrome.SafeArea, () => new UI.MVVM.LevelUp.LeveledUpLayout().Build(content));
            // The popups below are bound into the scene's container, or opened by the start-up's own steps, before any
            // screen shows: they are built with the scene.
            // The reward screen covers the bars; the purchase runner, drawing nothing, lies over it for its popup.
            parts.Now(chrome.SafeArea, () =>
            {
                var rewardScreen = new RewardScreenLayout().Build(content);
                rewardScreen.Transform.SetParent(chrome.SafeArea, worldPositionStays: false);
                var purchaseRunner = new ProcessPurchaseLayout().Build(content);
                purchaseRunner.Transform.SetParent(chrome.SafeArea, worldPositionStays: false);
                chrome.Context.Installers.Add(new PurchaseScreensInstaller(purchaseRunner, rewardScreen));
            });
            await slices.PauseIfSpentAsync();
            parts.Now(chrome.SafeArea, () =>
            {
                var unlockedModePopup = new TidecallClient.Ui.Views.UnlockedGameModePopupLayout().Build(content);
                unlockedModePopup.Transform.SetParent(chrome.SafeArea, worldPositionStays: false);
                chrome.Context.Installers.Add(new UnlockedGameModePopupInstaller(unlockedModePopup));
                // Over both bars, as the screens that spend energy or gems open it.
                insufficientResources = new InsufficientResourcesPopupLayout().Build(content);
                insufficientResources.Transform.SetParent(chrome.SafeArea, worldPositionStays: false);
            });
            await slices.PauseIfSpentAsync();
            parts.Later(chrome.SafeArea, () => new Tidecall.Client.Ui.Components.Debug.DebugToolsLayout().Build(content));
            scene.Add(new GameObject(nameof(Tidecall.Client.Ui.Components.Debug.DebugLoadAllDataController)))
                .AddComponent<Tidecall.Client.Ui.Components.Debug.DebugLoadAllDataController>();
        });
        catalog.Register(UI.MVVM.RankedModeScreen.Views.RankedModeBackgroundScene.Key, UI.MVVM.RankedModeScreen.Views.RankedModeBackgroundScene.Build);
        catalog.Register(GameSceneManager.GameLogicSceneName, scene => FishingSceneBuilder.BuildGameLogic(runtime, scene));
        var ambience = AmbientSoundScenesOf(runtime);
        foreach (var sceneName in LocationSceneNames(runtime.Content, runtime.Log))
        {
            catalog.Register(sceneName, scene =>
            {
                var scenery = scene.Add(FishingSceneBuilder.CreateScenery(runtime, sceneName));
                var sound = new GameObject(nameof(AmbientSoundController));
                sound.Transform.SetParent(scenery.Transform, worldPositionStays: false);
                sound.AddComponent<AmbientSoundController>().AmbientSoundList.AddRange(ambience);
            });
        }
    }

    /// <summary>The content naming each location scene's ambient tracks; without it the scenes are silent, which is logged.</summary>
    private static IReadOnlyList<AmbientSoundScenes> AmbientSoundScenesOf(EngineRuntime runtime) =>
        Tidecall.Client.Fishing.ConfigurationAsset.TryLoad<List<StoredAmbience?>>(runtime, AmbientSoundScenesContentKey, out var scenes)
            ? scenes.Where(scene => scene is { Name: not null, SoundTracksNameList: not null })
                .Select(scene => new AmbientSoundScenes(scene!.Name!, scene.SoundTracksNameList!.Where(track => !string.IsNullOrEmpty(track)).Select(track => track!)))
                .ToList()
            : [];

    /// <summary>The scene names of every sub-region in the region content, each once.</summary>
    public static IReadOnlyList<string> LocationSceneNames(ContentStore content, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!content.TryLoadText(RegionContentKey, out var text))
        {
            log.Error($"[{nameof(GameScenes)}] The content \"{RegionContentKey}\" is missing; no location scene is registered.");
            return [];
        }
        try
        {
            var regions = JsonSerializer.Deserialize<List<StoredRegion?>>(text) ?? [];
            return regions
                .SelectMany(region => region?.Subregions ?? [])
                .Select(subregion => subregion?.SubregionSceneName ?? subregion?.SubregionName)
                .Where(name => !string.IsNullOrEmpty(name))
                .Select(name => name!)
                .Distinct(StringComparer.Ordinal)
                .ToList();
        }
        catch (JsonException error)
        {
            log.Error($"[{nameof(GameScenes)}] The content \"{RegionContentKey}\" could not be read; no location scene is registered: {error.Message}");
            return [];
        }
    }

    private sealed record StoredAmbience(string? Name, List<string?>? SoundTracksNameList);

    private sealed record StoredSubregion(string? SubregionName, string? SubregionSceneName);

    private sealed record StoredRegion(List<StoredSubregion?>? Subregions);
}

/// <summary>The menu scene's purchase runner and reward screen, as every buying and granting screen of the scene receives them.</summary>
public sealed class PurchaseScreensInstaller(ProcessPurchaseView purchaseRunner, RewardScreenView rewardScreen) : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<IProcessPurchaseView>().FromInstance(purchaseRunner);
        Container.Bind<IRewardScreenView>().FromInstance(rewardScreen);
    }
}

/// <summary>Hands the menu scene's unlocked game-mode popup to the screens that announce a new mode.</summary>
public sealed class UnlockedGameModePopupInstaller(TidecallClient.Ui.Views.UnlockedGameModePopupView popup) : Installer
{
    public override void InstallBindings() => Container.Bind<TidecallClient.Ui.Views.IUnlockedGameModePopupView>().FromInstance(popup);
}
