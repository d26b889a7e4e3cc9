using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Home;

/// <summary>
/// The energy bar on a card of its own: the bolt, the bar with "energy/maximum" on it, and under the bar the
/// refill line ("+1 in 04:59") or that the energy is full.
/// </summary>
public sealed class EnergyBarLayout : ViewLayout<EnergyBarSubView>
{
    public const float Height = 200f;

    private const float Bolt = 120f, BarHeight = 72f;

    public override string Key => "EnergyBar";

    protected override void Build(LayoutBuilder ui, EnergyBarSubView view)
    {
        var card = ui.Surface("Card", view, Theme.Card);
        card.Fill();
        card.RaycastTarget = false;
        float inset = Theme.Spacing.S;
        var bolt = ui.Image("Bolt", card, "icon_energy_M").Pin(Alignment.MiddleLeft, new Vector2(Bolt), new Vector2(inset, 0f));
        bolt.PreserveAspect = true;
        bolt.RaycastTarget = false;

        float left = inset + Bolt + Theme.Spacing.S;
        var bar = ui.ProgressBar("EnergyProgress", card, ProgressBar.Style.XOutOfY, 10, Theme.Colors.Energy);
        bar.Fill(left, Theme.Spacing.S, inset, Height - Theme.Spacing.S - BarHeight);
        view.energyBar = bar;

        view.energyRefillTimer = ui.Text("RefillTimer", card, "EnergyRefillTimer", Theme.Type.Detail, Alignment.MiddleLeft, Theme.Colors.Ink)
            .Fill(left, Theme.Spacing.S + BarHeight + Theme.Spacing.XS, inset, Theme.Spacing.S);
    }
}
