using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Looks = Tidecall.Client.Ui.Theme.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// The overlay of development builds that holds the error panel: a canvas above every screen with the panel
/// (hidden until the first report), its title, the report text (wrapping, clipped to the panel) and the clear
/// and close buttons. Registered under "DebugCanvas", the key the error-popup log provider loads.
/// </summary>
public static class DebugCanvasLayout
{
    public const string TemplateKey = "DebugCanvas";

    /// <summary>Above the screens, the modal layer and the development overlays.</summary>
    public const int SortOrder = 1100;

    public static void Register(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var template = Template(content);
        content.Register<GameObject>(TemplateKey, template.Build);
    }

    public static SceneObjectTemplate Template(ContentStore content) =>
        new(TemplateKey, root => Build(root, new LayoutBuilder(content)));

    private static void Build(GameObject root, LayoutBuilder ui)
    {
        root.GetRectTransform();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;

        var panelObject = UIObject.Create("ErrorPopup", root.Transform);
        panelObject.GetRectTransform().Stretch();
        var popup = panelObject.AddComponent<ErrorPopup>();
        var view = panelObject.AddComponent<CanvasGroup>();
        view.Alpha = 0f;
        view.BlocksRaycasts = false;
        view.Interactable = false;

        var panel = ui.Surface("Panel", panelObject.GetRectTransform(), Looks.Toast)
            .Fill(Looks.Spacing.M, Looks.Spacing.XL, Looks.Spacing.M, Looks.Spacing.XL);
        panel.RaycastTarget = true;
        ui.Text("Title", panel, "Unhandled_Exceptions", Looks.Type.Heading, Alignment.MiddleLeft, Looks.Colors.White)
            .Band(Alignment.UpperCenter, 110f, offsetY: -Looks.Spacing.S, inset: Looks.Spacing.M);

        var reports = ui.Node("Reports", panel);
        reports.GameObject.AddComponent<RectMask>();
        reports.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        reports.OffsetMin = new Vector2(Looks.Spacing.M, Looks.PrimaryButton.Height + 2f * Looks.Spacing.M);
        reports.OffsetMax = new Vector2(-Looks.Spacing.M, -(110f + 2f * Looks.Spacing.S));
        var text = ui.Label("ErrorText", reports, Looks.Type.Caption, Alignment.UpperLeft, Looks.Colors.White).Fill();
        text.WordWrap = true;

        const float buttonWidth = 360f;
        var clear = ui.Button("ClearLog", panel, Looks.SecondaryButton, "Clear_Log")
            .Pin(Alignment.LowerLeft, new Vector2(buttonWidth, Looks.SecondaryButton.Height), new Vector2(Looks.Spacing.M, Looks.Spacing.M));
        var close = ui.Button("Close", panel, Looks.PrimaryButton, "Close")
            .Pin(Alignment.LowerRight, new Vector2(buttonWidth, Looks.PrimaryButton.Height), new Vector2(-Looks.Spacing.M, Looks.Spacing.M));

        popup.SetReferences(view, close, clear, text);
        AuthoredReferences.Check(root, nameof(DebugCanvasLayout));
    }
}
