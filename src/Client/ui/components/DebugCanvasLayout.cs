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

    private const float TitleHeight = 80f, ButtonHeight = 96f, ButtonWidth = 300f;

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
            .Band(Alignment.UpperCenter, TitleHeight, offsetY: -Looks.Spacing.S, inset: Looks.Spacing.M);

        // The newest report sits at the bottom, as in any log; older ones run off the top.
        var reports = ui.Node("Reports", panel);
        reports.GameObject.AddComponent<RectMask>();
        reports.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        reports.OffsetMin = new Vector2(Looks.Spacing.M, ButtonHeight + 2f * Looks.Spacing.S);
        reports.OffsetMax = new Vector2(-Looks.Spacing.M, -(TitleHeight + 2f * Looks.Spacing.S));
        var text = ui.Label("ErrorText", reports, Looks.Type.Log, Alignment.LowerLeft, Looks.Colors.White).Fill();
        text.WordWrap = true;

        var clear = ui.Button("ClearLog", panel, Looks.SecondaryButton with { Height = ButtonHeight, FontSize = Looks.Type.Caption }, "Clear_Log")
            .Pin(Alignment.LowerLeft, new Vector2(ButtonWidth, ButtonHeight), new Vector2(Looks.Spacing.M, Looks.Spacing.S));
        var close = ui.Button("Close", panel, Looks.PrimaryButton with { Height = ButtonHeight, FontSize = Looks.Type.Caption }, "Close")
            .Pin(Alignment.LowerRight, new Vector2(ButtonWidth, ButtonHeight), new Vector2(-Looks.Spacing.M, Looks.Spacing.S));

        popup.SetReferences(view, close, clear, text);
        AuthoredReferences.Check(root, nameof(DebugCanvasLayout));
    }
}
