using Tidecall.Client.Screens.Home;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Locations.Licences;

/// <summary>
/// The Basic/Pro badge: two pill-shaped gradient bands, the basic one in the water blues and the pro one in gold,
/// and the type's caption above them; the badge switches one band on for the type it shows.
/// </summary>
public static class LicenseTagLayout
{
    public static readonly Gradient BasicGradient = new(Theme.Colors.Accent, Theme.Colors.PanelHeader);
    public static readonly Gradient ProGradient = new(Theme.Roles.ProLight, Theme.Colors.Gold);

    /// <summary>Builds the badge filling <paramref name="parent"/>.</summary>
    public static LicenseTag Build(LayoutBuilder ui, Component parent, float fontSize = Theme.Type.Caption)
    {
        var root = ui.Node("LicenseTag", parent);
        root.Fill();
        var tag = root.AddComponent<LicenseTag>();
        tag._basicGradient = Band(ui, root, "BasicGradient", BasicGradient);
        tag._proGradient = Band(ui, root, "ProGradient", ProGradient);
        tag._proGradient.GameObject.SetActive(false);
        tag._licenseTypeLabel = ui.RuntimeText("Label", root, fontSize, Color.White);
        tag._licenseTypeLabel.WordWrap = false;
        tag._licenseTypeLabel.Fill();
        return tag;
    }

    private static GradientEffect Band(LayoutBuilder ui, Component parent, string name, Gradient gradient)
    {
        var band = ui.Pill(name, parent, Color.White).Fill();
        var effect = band.AddComponent<GradientEffect>();
        effect.Gradient = gradient.Clone();
        effect.Direction = GradientDirection.Vertical;
        return effect;
    }
}
