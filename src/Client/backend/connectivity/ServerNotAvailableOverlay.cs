using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Backend.Connectivity;

/// <summary>
/// The template "ServerNotAvailableOverlay": its own canvas over every screen, a full-screen backdrop in the
/// theme's deep colour that takes every tap, and a centred panel saying that the server is not available and
/// asking the player to check the connection. It starts hidden; <see cref="ServerNotAvailablePopup"/> shows it.
/// </summary>
public static class ServerNotAvailableOverlay
{
    public const string TemplateKey = "ServerNotAvailableOverlay";

    public const string TitleKey = "Server_Not_Available";

    public const string MessageKey = "Check_Internet_Connection";

    /// <summary>Over the screens and their popups, under the development overlays.</summary>
    public const int SortOrder = 900;

    private const float PanelHeight = 560f;

    /// <summary>Registers the template in <paramref name="content"/>; its pictures come from the art of the same store.</summary>
    public static void Register(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Register<GameObject>(TemplateKey, () => Template(content).Build());
    }

    public static SceneObjectTemplate<ServerNotAvailablePopup> Template(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new SceneObjectTemplate<ServerNotAvailablePopup>(TemplateKey, root => Build(root, new LayoutBuilder(content)));
    }

    private static void Build(GameObject root, LayoutBuilder ui)
    {
        root.GetRectTransform();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        root.AddComponent<ServerNotAvailablePopup>()._serverNotAvailablePopup = group;

        var backdrop = UIObject.Create<Image>("Backdrop", root.Transform);
        backdrop.Color = Theme.Colors.PanelHeader;
        backdrop.RaycastTarget = true;
        backdrop.Fill();

        float inset = Theme.PopupPanel.Padding;
        var panel = ui.Surface("Panel", backdrop, Theme.PopupPanel)
            .Pin(Alignment.MiddleCenter, new Vector2(Theme.PopupWidth, PanelHeight));
        ui.Paragraph("Title", panel, TitleKey, Theme.Type.Title, Theme.Colors.Ink)
            .Band(Alignment.UpperCenter, 200f, -Theme.Spacing.L, inset);
        ui.Surface("Divider", panel, Theme.Card)
            .Band(Alignment.MiddleCenter, 6f, 0f, Theme.Spacing.XL);
        ui.Paragraph("Message", panel, MessageKey, Theme.Type.Body, Theme.Colors.InkSoft)
            .Band(Alignment.LowerCenter, 180f, Theme.Spacing.L, inset);
        AuthoredReferences.Check(root, TemplateKey);
    }
}
