namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>The demonstration's grouped list: records grouped by category, each header showing the category's title.</summary>
public sealed class BasicGroupedListView : GroupedListView<SampleGroupKey, ListItemModelSample, string>
{
}
