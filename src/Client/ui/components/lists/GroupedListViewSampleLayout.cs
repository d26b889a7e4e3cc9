/*
 * Builds the object tree of the grouped-list demonstration and hands the finished parts to the
 * components that use them. The list layout creates the list under the sample and gives it an item
 * template made by the item layout. The item layout builds a header look, a record look and one
 * label, which the holder switches and fills on each bind.
 */
using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;
using ThemeStyle = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>The grouped-list demonstration: its list fills the area it is placed in.</summary>
internal sealed class GroupedListViewSampleLayout : ComponentLayout<GroupedListViewSample>
{
    public override string Key => "GroupedListViewSample";

    protected override void Build(LayoutBuilder ui, GroupedListViewSample sample)
    {
        var list = UIObject.Create("GroupedList", sample.Transform).AddComponent<BasicGroupedListView>().Fill();
        // The same constant sizes the item template's root, so the list and its items agree on the
        // height.
        ListLayouts.Scrolling(list, GroupedListItemViewHolderSampleLayout.ItemHeight, ThemeStyle.Spacing.XS);
        // Must be set before the list makes its first holder, because CreateViewsHolder throws
        // while the template is null.
        list._viewHolderTemplate = new GroupedListItemViewHolderSampleLayout().Template(ui.Content);
        sample._groupedListView = list;
    }
}

/// <summary>One item of the demonstration: a header band with a rule beneath, or a card with the record's title.</summary>
internal sealed class GroupedListItemViewHolderSampleLayout : ComponentLayout<GroupedListItemViewHolderSample>
{
    /// <summary>The height of every item on the reference canvas.</summary>
    public const float ItemHeight = 100f;

    public override string Key => "GroupedListItemSample";

    protected override Vector2? RootSize => new Vector2(ThemeStyle.PopupWidth, ItemHeight);

    protected override void Build(LayoutBuilder ui, GroupedListItemViewHolderSample holder)
    {
        var header = ui.Node("HeaderLook", holder);
        header.Stretch();
        var rule = UIObject.Create<Image>("Rule", header).Band(Alignment.LowerCenter, 6f, ThemeStyle.Spacing.XS);
        rule.Color = ThemeStyle.Colors.Accent;
        rule.RaycastTarget = false;
        // Items start in the record look; ShowLook later activates exactly one of the two.
        header.GameObject.SetActive(false);
        holder._headerLook = header.GameObject;

        var card = ui.Surface("RecordLook", holder, ThemeStyle.Card).Fill(ThemeStyle.Spacing.M, 0f, ThemeStyle.Spacing.S, 0f);
        card.RaycastTarget = false;
        holder._recordLook = card.GameObject;

        // Parented to the holder, not to either look, so the text stays when ShowLook deactivates
        // one of them.
        holder._text = ui.Label("Text", holder, ThemeStyle.Type.Body, Alignment.MiddleLeft, Tidecall.Engine.Color.Black)
            .Fill(ThemeStyle.Spacing.M * 2f, 0f, ThemeStyle.Spacing.M, 0f);
    }
}
