using System.Numerics;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Tests.Menu;

using Theme = Tidecall.Client.Ui.Theme.Theme;

/// <summary>
/// A page that shows the energy bar as the tour screens will: a screen of its own the router refreshes after a
/// reload of the player's data, with the bar on a card between the menu's bars.
/// </summary>
public sealed class EnergyBarHostView : View<EnergyBarHostModel>
{
    protected override bool SendShowAndHideAnalyticEvents => false;

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }
}

public sealed class EnergyBarHostModel : ViewModel;

/// <summary>The host page's tree: a light page with a heading and the energy bar under it.</summary>
public sealed class EnergyBarHostLayout : ViewLayout<EnergyBarHostView>
{
    public override string Key => "EnergyBarHostPage";

    protected override void Build(LayoutBuilder ui, EnergyBarHostView view)
    {
        // The page brings the binding of its own model in its per-object context, so any container injects it.
        view.GetComponent<ObjectContext>()!.Installers.Add(new HostModelInstaller());
        var page = ui.Surface("Page", view, Theme.PopupPanel);
        page.Fill(0f, 180f, 0f, 220f);
        ui.Text("Heading", page, "Item_Energy_Name", Theme.Type.Title, Alignment.MiddleLeft, Theme.Colors.Ink)
            .Band(Alignment.UpperCenter, 110f, -Theme.Spacing.M, Theme.Spacing.M);
        ui.Place(new EnergyBarLayout(), page).Pin(Alignment.UpperCenter, new Vector2(1080f - 2 * Theme.Spacing.M, EnergyBarLayout.Height),
            new Vector2(0f, -Theme.Spacing.M - 130f));
    }

    private sealed class HostModelInstaller : Installer
    {
        public override void InstallBindings() => Container.Bind<EnergyBarHostModel>().To<EnergyBarHostModel>().AsSingle();
    }
}
