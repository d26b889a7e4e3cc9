/*
 * Tests a list that shows grouped records as a flat run of items, a header item before the records
 * of its group. Records reach the list through a bound list or the sample component, the fixture's
 * host steps, and Shown reads the visible items back as text. The layouts at the end build the
 * list under test, with an item template that can show headers or one that can not.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components.Lists;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

public sealed class GroupedListViewTests : IDisposable
{
    private readonly ListFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>What the items in sight print, top to bottom; a changed title is marked with "*".</summary>
    private static List<string> Shown(GroupedListView<SampleGroupKey, ListItemModelSample, string> list) =>
        Enumerable.Range(0, list.VisibleHolderCount)
            .Select(k => (GroupedListItemViewHolderSample)list.GetVisibleHolder(k))
            .Select(item => item.ShowsChange ? item.Text + "*" : item.Text)
            .ToList();

    /// <summary>
    /// False sorts before true, so unlocked records come before locked ones in a group and titles
    /// decide within each part. Groups are sorted by their header text.
    /// </summary>
    private BasicGroupedListView ConfiguredList()
    {
        var list = _fixture.Add(new BasicListLayout());
        list.ConfigureHeaderGenerator(item => item.CategoryTitle);
        list.OrderGroupsBy(header => header);
        list.OrderGroupElementsBy(item => item.IsLocked).ThenBy(item => item.Title);
        list.GroupBy(item => new SampleGroupKey(item.CategoryTitle));
        return list;
    }

    [Fact]
    public void The_first_record_of_a_group_gives_two_items_and_its_last_record_takes_two_away()
    {
        var list = ConfiguredList();
        var bound = new BindableList<ListItemModelSample>();
        bound.BindTo(list.UpdateContent);

        bound.Add(new ListItemModelSample("Title 1", "Category 1", false));
        _fixture.Host.Step();
        Assert.Equal(["Category 1", "Title 1"], Shown(list));
        Assert.Equal(2, list.ItemsCount);

        // Category 0 sorts before Category 1, so the new header and record go in above the items
        // already shown.
        bound.Add(new ListItemModelSample("Title 2", "Category 0", false));
        _fixture.Host.Step();
        Assert.Equal(["Category 0", "Title 2", "Category 1", "Title 1"], Shown(list));

        // The index counts in the bound list, in order of adding, and not in the list on screen: 1
        // is "Title 2", shown near the top. It is the only record of Category 0, so the header
        // goes with it.
        bound.RemoveAt(1);
        _fixture.Host.Step();
        Assert.Equal(["Category 1", "Title 1"], Shown(list));
        Assert.Equal(list.DataCollection.Count, list.ItemsCount);
    }

    [Fact]
    public void The_sample_after_its_timed_changes_shows_each_moved_item_refreshed()
    {
        var sample = _fixture.Add(new GroupedListViewSampleLayout());
        var list = sample._groupedListView!;
        _fixture.Host.Step();
        Assert.Equal(
            ["Category 0", "Title 3", "Title 6", "Title 9", "Title 0", "Category 1", "Title 1", "Title 4", "Title 7",
             "Category 2", "Title 8", "Title 2", "Title 5"],
            Shown(list));

        // Unlocking "Title 0" moves it to the head of its group: every shifted item is filled again with another title.
        _fixture.Host.StepSeconds(GroupedListViewSample.StepSeconds);
        Assert.Equal(1, sample.ChangesMade);
        Assert.Equal(
            ["Category 0", "Title 0*", "Title 3*", "Title 6*", "Title 9*", "Category 1", "Title 1", "Title 4", "Title 7",
             "Category 2", "Title 8", "Title 2", "Title 5"],
            Shown(list));

        // "Title 5" moves to the head of Category 2 and pushes the other two down, so three items
        // are marked as changed. The header at index 9 stays as it was.
        _fixture.Host.StepSeconds(GroupedListViewSample.StepSeconds);
        Assert.Equal(["Category 2", "Title 5*", "Title 8*", "Title 2*"], Shown(list)[9..]);

        // "Title 33" is added. Titles compare as text, so it stands between "Title 1" and "Title
        // 4" and not after "Title 7".
        _fixture.Host.StepSeconds(GroupedListViewSample.StepSeconds);
        Assert.Equal(["Category 1", "Title 1", "Title 33", "Title 4", "Title 7"], Shown(list)[5..10]);

        // "Title 33" goes again, which leaves ten records and three headers, 13 items in all.
        _fixture.Host.StepSeconds(GroupedListViewSample.StepSeconds);
        Assert.Equal(4, sample.ChangesMade);
        Assert.Equal(["Category 1", "Title 1", "Title 4", "Title 7"], Shown(list)[5..9]);
        Assert.Equal(13, list.ItemsCount);
        Assert.Equal(10, sample.Items.Count);
    }

    [Fact]
    public void Grouping_again_resets_the_list_and_rebuilds_it_from_the_collection()
    {
        var list = ConfiguredList();
        var bound = new BindableList<ListItemModelSample>();
        bound.BindTo(list.UpdateContent);
        bound.UpdateList(GroupedListViewSample.GenerateItems());
        _fixture.Host.Step();

        // Locked and unlocked records now; each group's header comes from its record of the lowest index.
        list.GroupBy(item => new SampleGroupKey(item.IsLocked ? "locked" : "unlocked"));
        _fixture.Host.Step();

        Assert.Equal(list.DataCollection.Count, list.ItemsCount);
        // "Title 0" lies in Category 0 and "Title 1" in Category 1, so these names head the two
        // groups of five. Records in a group now agree on being locked, which leaves the title to
        // order them. The change marks are trimmed because only content and order matter here.
        Assert.Equal(
            ["Category 0", "Title 0", "Title 2", "Title 4", "Title 5", "Title 7", "Category 1", "Title 1", "Title 3", "Title 6", "Title 8", "Title 9"],
            Shown(list).Select(text => text.TrimEnd('*')));
    }

    [Fact]
    public void An_item_template_that_can_not_show_headers_fails_at_the_first_header()
    {
        var list = _fixture.Add(new BasicListLayout(plainItems: true));
        list.ConfigureHeaderGenerator(item => item.CategoryTitle);
        list.GroupBy(item => new SampleGroupKey(item.CategoryTitle));
        var bound = new BindableList<ListItemModelSample>();
        bound.BindTo(list.UpdateContent);

        // The error comes out of Add itself, without a host step, because the first record of a
        // group brings a header item with it.
        var error = Assert.Throws<InvalidOperationException>(() => bound.Add(new ListItemModelSample("Title 1", "Category 1", false)));
        Assert.Contains("can not show a header", error.Message);
    }

    private sealed class BasicListLayout(bool plainItems = false) : ComponentLayout<BasicGroupedListView>
    {
        public override string Key => "TestGroupedList";

        /// <summary>
        /// Shown reads only items in sight, so the root must be tall enough for the longest list
        /// expected from this layout, the twelve items after grouping again.
        /// </summary>
        protected override Vector2? RootSize => new Vector2(900f, 1800f);

        protected override void Build(LayoutBuilder ui, BasicGroupedListView list)
        {
            ListLayouts.Scrolling(list, GroupedListItemViewHolderSampleLayout.ItemHeight, 12f);
            list._viewHolderTemplate = plainItems ? new PlainItemLayout().Template(ui.Content) : new GroupedListItemViewHolderSampleLayout().Template(ui.Content);
        }
    }

    /// <summary>
    /// Accepts records but has no way to take a header text, which is what the failing test needs.
    /// SetData can stay empty since nothing reads what the item shows.
    /// </summary>
    private sealed class PlainItem : ListItemViewHolder<ListItemModelSample>
    {
        public override void SetData(ListItemModelSample data)
        {
        }
    }

    private sealed class PlainItemLayout : ComponentLayout<PlainItem>
    {
        public override string Key => "PlainGroupedItem";

        protected override void Build(LayoutBuilder ui, PlainItem item)
        {
        }
    }
}
