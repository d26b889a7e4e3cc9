using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;

namespace Tidecall.Client.Ui.Theme;

/// <summary>The layout builder's parts in the theme's look: surfaces, scrims, buttons and texts.</summary>
public static class ThemeLayout
{
    /// <summary>A sliced surface in a style's picture and colour.</summary>
    public static Image Surface(this LayoutBuilder ui, string name, Component parent, Theme.SurfaceStyle style)
    {
        var image = ui.Image(name, parent, style.SpriteKey, style.Color);
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>The dimmed backdrop of a popup: it fills the parent and catches every tap meant for what lies beneath.</summary>
    public static Image Scrim(this LayoutBuilder ui, Component parent)
    {
        var scrim = UIObject.Create<Image>("Scrim", parent.Transform);
        scrim.Color = Theme.Colors.Scrim;
        scrim.RaycastTarget = true;
        return scrim.Fill();
    }

    /// <summary>A button in a style, with its caption label (found as the button's child "Label").</summary>
    public static UIButton Button(this LayoutBuilder ui, string name, Component parent, Theme.ButtonStyle style, string labelKey) =>
        ui.Button(name, parent, style, labelKey, out _);

    /// <summary>A button in a style, handing back its caption label too.</summary>
    public static UIButton Button(this LayoutBuilder ui, string name, Component parent, Theme.ButtonStyle style, string labelKey,
        out TextLabel caption)
    {
        var image = ui.Image(name, parent, style.SpriteKey, style.Fill);
        image.Type = ImageType.Sliced;
        var button = image.AddComponent<UIButton>();
        var label = ui.Text("Label", image, labelKey, style.FontSize, Alignment.MiddleCenter, style.Label);
        label.Fill(Theme.Spacing.S, 0f, Theme.Spacing.S, 0f);
        caption = label;
        return button;
    }

    /// <summary>A wrapping, translated text.</summary>
    public static TextLabel Paragraph(this LayoutBuilder ui, string name, Component parent, string localizationKey, float fontSize,
        Color color, Alignment alignment = Alignment.MiddleCenter)
    {
        var label = ui.Text(name, parent, localizationKey, fontSize, alignment, color);
        label.WordWrap = true;
        return label;
    }

    /// <summary>A wrapping text whose localization key the code sets at run time: it shows nothing until then.</summary>
    public static TextLabel RuntimeText(this LayoutBuilder ui, string name, Component parent, float fontSize, Color color,
        Alignment alignment = Alignment.MiddleCenter)
    {
        var label = ui.Label(name, parent, fontSize, alignment, color);
        label.WordWrap = true;
        label.AddComponent<Kavel.Localization.Runtime.LocalizedText>().InitializeAtRuntime = true;
        return label;
    }

    /// <summary>A centred popup panel of the theme's width and the given height, over a scrim.</summary>
    public static Image PopupPanel(this LayoutBuilder ui, Component parent, float height)
    {
        ui.Scrim(parent);
        return ui.Surface("Panel", parent, Theme.PopupPanel)
            .Pin(Alignment.MiddleCenter, new Vector2(Theme.PopupWidth, height));
    }
}
