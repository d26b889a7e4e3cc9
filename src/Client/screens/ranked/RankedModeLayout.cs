using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.SubViews;
using UI.MVVM.GeneralPurpose;
using UI.MVVM.Layout;
using UI.MVVM.RankedModeScreen.HallOfFameTab;
using UI.MVVM.RankedModeScreen.Header;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.RankedModeScreen.Views;

/// <summary>
/// The ranked screen between the top bar and the navigation bar, over the ranked background dimmed by a veil: the
/// league header, the tab row (ladder, hall of fame) and the pages; the internet-error panel lies over all of it.
/// </summary>
public sealed class RankedModeLayout : ViewLayout<RankedModeView>
{
    public const string TemplateKey = "RankedModeScreen";

    public const float TabHeaderHeight = 96f;

    /// <summary>The veil over the background scene, dark enough for white text, light enough to see the water.</summary>
    public static readonly Color VeilColor = new(0.02f, 0.07f, 0.12f, 0.55f);

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, RankedModeView view)
    {
        var veil = UIObject.Create<Image>("Veil", view.Transform);
        veil.Color = VeilColor;
        veil.RaycastTarget = true;
        veil.Fill();
        var inside = ui.Node("Inside", view).Fill(0f, TopBarLayout.Height, 0f, NavigationLayout.Height);
        var header = ui.Place(new RankedModeHeaderLayout(), inside);
        view._viewComponentsList.Add(header);

        var tabs = ui.Node("Tabs", inside).Fill(0f, RankedModeHeaderLayout.Height + Theme.Spacing.S, 0f, 0f);
        var strip = ui.TabStrip(view, tabs, TabHeaderHeight);
        ui.Place(new TabHeaderLayout<TabHeaderSubView>("RankedModePlayTabHeader", "Ranked_Ladder", 0), strip.HeaderRow);
        ui.Place(new TabHeaderLayout<TabHeaderSubView>("RankedModeHallOfFameTabHeader", "Hall_Of_Fame", 1), strip.HeaderRow);
        strip.PlacePage(ui.Place(new RankedModePlayTabLayout(), strip.Pages));
        strip.PlacePage(ui.Place(new RankedModeHallOfFameTabLayout(), strip.Pages));
        // Drawn after the header so that the tooltip lies over the tab row.
        header.Transform.SetAsLastSibling();

        var error = ui.Place(new InternetErrorLayout(), view);
        view._viewComponentsList.Add(error);
    }
}
