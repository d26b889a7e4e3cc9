using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Home.Locations;

/// <summary>The lures tab: the row of region tags at the top and the lure collection filling the page below it.</summary>
public sealed class LuresTabLayout : ViewLayout<LuresTabSubView>
{
    public override string Key => "LuresTab";

    protected override void Build(LayoutBuilder ui, LuresTabSubView view)
    {
        var backdrop = UIObject.Create<Image>("Backdrop", view.Transform).Fill();
        backdrop.Color = Theme.Colors.PanelHeader;
        backdrop.RaycastTarget = false;
        var filters = ui.Place(new LureCollectionFilterLayout(), view).Band(Alignment.UpperCenter, LureCollectionFilterLayout.Height);
        view._viewComponentsList.Add(filters);
        ui.Place(new LureCollectionLayout(), view).Fill(0f, LureCollectionFilterLayout.Height + Theme.Spacing.XS, 0f, 0f);
    }
}
