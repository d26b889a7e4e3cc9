using Tidecall.Engine.Lists;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;
using ThemeStyle = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// The country picker's list: a clipped, vertically scrolling area whose rows are the country items. The screen
/// that places it sets its confirm button.
/// </summary>
internal sealed class SelectCountryListLayout : ComponentLayout<SelectCountryListView>
{
    public override string Key => "SelectCountryList";

    protected override void Build(LayoutBuilder ui, SelectCountryListView list)
    {
        ListLayouts.Scrolling(list, PlayerCardCountryViewHolderLayout.RowHeight, ThemeStyle.Spacing.XS);
        list._viewHolderTemplate = new PlayerCardCountryViewHolderLayout().Template(ui.Content);
    }
}

/// <summary>What every scrolling list's layout gives its root: the clip, the vertical scroll and the item metrics.</summary>
internal static class ListLayouts
{
    public static void Scrolling<THolder>(RecyclingListAdapter<THolder> list, float rowHeight, float spacing) where THolder : ItemHolder
    {
        list.AddComponent<RectMask>();
        var scroll = list.GetComponent<ScrollView>() ?? list.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = ScrollMovementType.Clamped;
        list.DefaultItemSize = rowHeight;
        list.Spacing = spacing;
        list.Padding = new RectOffset(0, 0, (int)spacing, (int)spacing);
    }
}
