using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>What the menu scene's chrome consists of once built.</summary>
public sealed record MenuChrome(
    SceneContext Context,
    Canvas Canvas,
    ScreenScalerWithTreshholds Scaler,
    RectTransform SafeArea,
    RectTransform Screens,
    NavigationView NavigationBar,
    TopBarController TopBar);

/// <summary>
/// The chrome of the menu scene "MenuV3": its root canvas, scaled portrait first from the 1080 x 1920 reference
/// (matching width or height by aspect ratio, so a landscape window still fits), the safe area, the layer the
/// screens go in, and over it the top bar and the bottom navigation bar from their templates. The scene's
/// context binds the two bars as the <see cref="ITopBarController"/> and <see cref="INavigationView"/> every
/// screen receives; the modal layer lies over all of it.
/// </summary>
public static class MenuSceneChrome
{
    public const string CanvasName = "MenuCanvas";

    /// <summary>Registers the templates the menu scene holds by key.</summary>
    public static void RegisterTemplates(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        new NavigationLayout().Register(content);
        new TopBarLayout().Register(content);
    }

    /// <summary>Builds the chrome into <paramref name="scene"/>; the bars are found by their keys in <paramref name="content"/>.</summary>
    public static MenuChrome Build(Scene scene, ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        var contextObject = new GameObject("SceneContext");
        var context = contextObject.AddComponent<SceneContext>();

        var canvasObject = UIObject.Create(CanvasName);
        var canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<ScreenScalerWithTreshholds>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // A wide window shows the portrait layout as it is, centred at the window's full height.
        scaler.KeepReferenceAspect = true;
        var safeArea = UIObject.Create("SafeArea", canvasObject.Transform).GetRectTransform();
        safeArea.Stretch();
        scaler.safeArea = safeArea;
        var screens = UIObject.Create("Screens", safeArea).GetRectTransform();
        screens.Stretch();
        var topBar = Instantiate<TopBarController>(content, new TopBarLayout().Key, safeArea);
        var navigationBar = Instantiate<NavigationView>(content, new NavigationLayout().Key, safeArea);
        // The modal layer is the canvas's last child, drawn above every screen and both bars.
        new ModalPopupsLayout().Build(content).Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        context.Installers.Add(new MenuChromeInstaller(navigationBar, topBar));

        scene.Add(contextObject);
        scene.Add(canvasObject);
        return new MenuChrome(context, canvas, scaler, safeArea, screens, navigationBar, topBar);
    }

    private static T Instantiate<T>(ContentStore content, string key, RectTransform parent) where T : Component
    {
        var handle = content.Load<SceneObjectTemplate>(key);
        if (!handle.Task.IsCompletedSuccessfully)
        {
            throw new InvalidOperationException($"The template \"{key}\" is not in the content store.", handle.Failure);
        }
        var root = handle.Result.Build();
        root.Transform.SetParent(parent, worldPositionStays: false);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"The template \"{key}\" has no {typeof(T).Name} on its root.");
    }
}

/// <summary>The menu scene's own bindings: its two bars as the ones every screen receives.</summary>
public sealed class MenuChromeInstaller(NavigationView navigationBar, TopBarController topBar) : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<INavigationView>().FromInstance(navigationBar);
        Container.Bind<ITopBarController>().FromInstance(topBar);
    }
}
