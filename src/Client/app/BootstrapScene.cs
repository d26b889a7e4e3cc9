using Cheats;
using Kavel.Localization.Runtime;
using Tidecall.Client.Backend.Connectivity;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Notifications;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;

namespace Tidecall.Client.App;

/// <summary>
/// The first scene of the game: its load builds the project-wide container (the root installer over the
/// platform's services), the notification controller, the development overlays in development builds and the
/// splash, which runs the start-up. A full reload loads it again, and with it everything anew.
/// </summary>
public static class BootstrapScene
{
    public const string SceneName = "Bootstrap";

    /// <summary>The canvas of the splash; kept across scene loads with it.</summary>
    public const string CanvasName = "SplashCanvas";

    /// <summary>
    /// Registers "Bootstrap" and the game's other scenes and makes the root installer the project-wide
    /// container's. <paramref name="beforeBoot"/> runs at the start of every load of "Bootstrap", before anything
    /// of it exists (the desktop program waits there for its embedded backend, starting it again when it failed).
    /// </summary>
    public static SceneObjectInjector Register(EngineRuntime runtime, ClientPlatform platform, Func<CancellationToken, Task>? beforeBoot = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(platform);
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime, platform)]);
        GameScenes.Register(runtime);
        if (runtime.Application.IsDevelopmentBuild)
        {
            DevOverlays.Register(runtime.Content);
        }
        // The overlays' texts are translated before any container exists.
        LocalizationManager.UseEngine(runtime);
        ServerNotAvailableOverlay.Register(runtime.Content);
        var splash = new SplashScreenLayout();
        splash.Register(runtime.Content);
        runtime.SceneCatalog.Register(SceneName, async (scene, cancellationToken) =>
        {
            if (beforeBoot != null)
            {
                await beforeBoot(cancellationToken);
            }
            // The touch detector runs from the start; it keeps itself across loads, and a later one gives way.
            TouchDetector.AddTo(scene);
            var notifications = new GameObject(nameof(NotificationController));
            notifications.AddComponent<NotificationController>();
            scene.Add(notifications);
            scene.Add(BuildCanvas(runtime.Content, splash));
            scene.Add(runtime.Content.Load<GameObject>(ServerNotAvailableOverlay.TemplateKey).Result);
            if (runtime.Application.IsDevelopmentBuild)
            {
                scene.Add(runtime.Content.Load<GameObject>(DevOverlays.TemplateKey).Result);
            }
        });
        return injector;
    }

    /// <summary>Loads "Bootstrap" alone, as the engine does at launch.</summary>
    public static Tidecall.Engine.Scenes.SceneLoadHandle Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Scenes.LoadSceneAsync(SceneName);
    }

    /// <summary>
    /// The splash's backdrop alone, drawn from the first frame while "Bootstrap" loads (which may wait for the
    /// backend), beneath the splash's canvas; it goes once "Bootstrap" is loaded and the splash is on display over
    /// the same colours, not before: the splash's canvas is there a few frames before the splash shows, and the
    /// window would be black in between.
    /// </summary>
    public static GameObject ShowLaunchBackdrop(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = UIObject.Create(LaunchBackdropName);
        root.AddComponent<Canvas>().SortOrder = 99;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        SplashScreenLayout.Backdrop(root.Transform);
        var lifetime = root.AddComponent<LaunchBackdropLifetime>();
        runtime.Scenes.KeepAcrossLoads(root);
        void OnLoaded(Tidecall.Engine.Scenes.Scene scene, Tidecall.Engine.Scenes.LoadSceneMode mode)
        {
            if (scene.Name != SceneName)
            {
                return;
            }
            runtime.Scenes.SceneLoaded -= OnLoaded;
            lifetime.BootstrapLoaded = true;
        }
        runtime.Scenes.SceneLoaded += OnLoaded;
        return root;
    }

    /// <summary>Removes the launch backdrop once "Bootstrap" is loaded and its splash is on display (or gone).</summary>
    private sealed class LaunchBackdropLifetime : Behaviour
    {
        public bool BootstrapLoaded { get; set; }

        protected override void LateUpdate()
        {
            if (!BootstrapLoaded)
            {
                return;
            }
            var splash = Runtime.FindFirstObjectByType<SplashScreenView>(includeInactive: true);
            if (splash == null || splash.IsDestroyed || splash.IsVisible())
            {
                GameObject.Destroy();
            }
        }
    }

    /// <summary>The name of the launch backdrop's object.</summary>
    public const string LaunchBackdropName = "LaunchBackdrop";

    private static GameObject BuildCanvas(ContentStore content, SplashScreenLayout splash)
    {
        var root = UIObject.Create(CanvasName);
        root.AddComponent<Canvas>().SortOrder = 100;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        scaler.KeepReferenceAspect = true;
        var view = splash.Build(content);
        view.GetComponent<ObjectContext>()!.Installers.Add(new AbsentBars.Installer());
        view.Transform.SetParent(root.Transform, worldPositionStays: false);
        return root;
    }
}
