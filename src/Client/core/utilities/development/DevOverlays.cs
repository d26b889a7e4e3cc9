/*
 * Builds the development overlay in code, as one tree of objects under a canvas. Register hands
 * the content store a factory; when that runs, Template passes a fresh root to Build, which adds
 * three sibling panels sharing one background sprite. Panel and Label create the pieces with
 * touches switched off, and Build then places them and attaches the behaviours that drive them.
 * Those behaviours find their label or button through the properties set here or, for the log, by
 * searching their children.
 */
using System.Numerics;
using FishingLogic;
using KavelUtility;
using Tidecall.Client.Fishing;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Cheats;

/// <summary>
/// The template "DevOverlays" of development builds: a frames-per-second counter in the top-left corner, the
/// on-screen log in a translucent panel over the lower third of the screen, and the camera button, a camera
/// icon in the top-right corner. Its canvas draws over every other one and lets touches through everywhere
/// but on the button.
/// </summary>
public static class DevOverlays
{
    public const string TemplateKey = "DevOverlays";

    /// <summary>The resource with the camera button's height, content/CameraConfiguration.json.</summary>
    public const string CameraConfigurationName = "CameraConfiguration";

    public const string CameraIconKey = "icon_camera";

    private const string PanelKey = "panel_rounded";
    private const float Margin = 24f;
    private static readonly Color PanelColour = new(0.04f, 0.09f, 0.14f, 0.78f);
    private static readonly Color TextColour = new(0.94f, 0.97f, 1f);

    /// <summary>Registers the template in <paramref name="content"/>; its pictures come from the art of the same store.</summary>
    public static void Register(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Building is deferred to the factory, so the sprites and the configuration need to be
        // loadable when it runs, not at registration.
        content.Register<GameObject>(TemplateKey, () => Template(content).Build());
    }

    public static SceneObjectTemplate Template(ContentStore content) => new(TemplateKey, root => Build(root, content));

    private static void Build(GameObject root, ContentStore content)
    {
        root.GetRectTransform();
        root.AddComponent<Canvas>().SortOrder = 1000;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        var panel = content.Load<Sprite>(PanelKey).Result;

        var counter = Panel("FPSCounter", root, panel);
        // Anchored and pivoted at the top-left corner, so the 220 by 76 panel starts 24 in from
        // the left and 24 down.
        counter.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(220f, 76f));
        var fps = Label("Text", counter, Theme.Type.DevCounter, Alignment.MiddleCenter);
        // Stands until the first frame with a positive duration, when FPSDisplay overwrites it.
        fps.Text = "-- FPS";
        counter.GameObject.AddComponent<FPSDisplay>().DisplayText = fps;

        var log = Panel("DebugLog", root, panel);
        // The size is relative to the anchored area: on a 1920 by 1080 canvas the panel is 1872
        // wide and 336 tall, from 24 up to 360, a third of the height.
        log.Set(Vector2.Zero, new Vector2(1f, 1f / 3f), new Vector2(0.5f, 0f), new Vector2(0f, Margin), new Vector2(-2f * Margin, -Margin));
        // Clips a log taller than the panel; with the text aligned to the bottom, the oldest lines
        // are cut and the newest stay visible.
        log.GameObject.AddComponent<RectMask>();
        var text = Label("Text", log, Theme.Type.Log, Alignment.LowerLeft);
        text.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-40f, -32f));
        text.WordWrap = true;
        // Added after its label, because the logger searches for one only once, in Awake.
        log.GameObject.AddComponent<DebugMessageLogger>();

        var button = Panel("CameraButton", root, panel);
        button.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-Margin, -Margin), new Vector2(112f, 112f));
        // Panel switches this off; without it the button would receive no press.
        button.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        var cheat = button.GameObject.AddComponent<CameraCheatButton>();
        // Must be set before Start, which subscribes to the button only once.
        cheat.Button = button.GameObject.AddComponent<UIButton>();
        // On failure the button is still built, and a press only logs a warning.
        if (ConfigurationAsset.TryLoad<CameraConfiguration>(content, CameraConfigurationName, out var configuration, out _))
        {
            cheat.CameraConfiguration = configuration;
        }
        var icon = UIObject.Create<Image>("Icon", button);
        icon.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20f, -20f));
        icon.Sprite = content.Load<Sprite>(CameraIconKey).Result;
        icon.PreserveAspect = true;
        // Touches pass through the icon to the button's own image.
        icon.RaycastTarget = false;
    }

    private static RectTransform Panel(string name, GameObject parent, Sprite sprite)
    {
        var image = UIObject.Create<Image>(name, parent.Transform);
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = PanelColour;
        image.RaycastTarget = false;
        return image.RectTransform;
    }

    /// <summary>
    /// Fills its parent; the caller may inset it afterwards, as the log does.
    /// </summary>
    private static TextLabel Label(string name, RectTransform parent, float size, Alignment alignment)
    {
        var label = UIObject.Create<TextLabel>(name, parent);
        label.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = TextColour;
        label.RaycastTarget = false;
        return label;
    }
}
