/*
 * Checks that a recycling list view keeps its rows in line with a bound list while records change
 * and the view scrolls. The constructor builds the list on the fixture's canvas and binds the
 * record list to its UpdateContent, so a change to the bound list travels to the view by itself.
 * Tests then step the host before reading rows, since layout work may wait for the next frame.
 */
using System.Reflection;
using Tidecall.Client.Ui.Components.Lists;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

public sealed class ListViewTests : IDisposable
{
    private readonly ListFixture _fixture = new();
    private readonly ListView<Row> _list;
    private readonly BindableList<Row> _bound = new();

    public ListViewTests()
    {
        _list = _fixture.Add(new RowListLayout<ListView<Row>>());
        _bound.BindTo(_list.UpdateContent);
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Builds a move change through the non-public constructor, found by its exact parameter types;
    /// if that signature changes, GetConstructor returns null and the call throws. The target index
    /// is passed before the source index, the reverse of this helper's own parameters.
    /// </summary>
    private static CollectionChange<Row> Moved(Row row, int from, int to) =>
        (CollectionChange<Row>)typeof(CollectionChange<Row>)
            .GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, [typeof(CollectionChangeKind), typeof(IReadOnlyList<Row>), typeof(IReadOnlyList<Row>), typeof(int), typeof(int)])!
            .Invoke([CollectionChangeKind.Move, new[] { row }, new[] { row }, to, from]);

    /// <summary>
    /// Pairs each kind of change with the ids expected after it, starting from r0, r1, r2. The move
    /// entry sends its change straight to the view and leaves the bound list's order alone, so the
    /// expected order stays the same.
    /// </summary>
    private static readonly Dictionary<string, (Action<BindableList<Row>, ListView<Row>> Change, string[] Shown)> Bindings = new()
    {
        ["add"] = ((bound, _) => bound.Insert(1, new Row("new", 0)), ["r0", "new", "r1", "r2"]),
        ["remove"] = ((bound, _) => bound.RemoveAt(0), ["r1", "r2"]),
        ["replace"] = ((bound, _) => bound[2] = new Row("other", 0), ["r0", "r1", "other"]),
        ["move"] = ((bound, list) => list.UpdateContent(Moved(bound[0], 0, 2)), ["r0", "r1", "r2"]),
        ["reset"] = ((bound, _) => bound.Clear(), []),
    };

    /// <summary>
    /// Passes only the names, and the test looks up the delegates by key.
    /// </summary>
    public static TheoryData<string> BindingNames => new(Bindings.Keys);

    [Theory]
    [MemberData(nameof(BindingNames))]
    public void Each_change_of_the_bound_list_reaches_the_rows(string kind)
    {
        foreach (var row in ListTesting.Rows(3))
        {
            _bound.Add(row);
        }
        _fixture.Host.Step();

        var (change, shown) = Bindings[kind];
        change(_bound, _list);
        _fixture.Host.Step();

        Assert.Equal(shown, _list.Shown());
        Assert.Equal(shown, _list.Data.Select(row => row.Id));
        Assert.Equal(shown.Length, _list.ItemsCount);
    }

    [Fact]
    public void A_replace_out_of_sight_shows_when_its_row_scrolls_in()
    {
        _bound.UpdateList(ListTesting.Rows(30));
        _fixture.Host.Step();

        // With rows 100 high and a view 1000 high, row 25 starts 2500 down, far below the rows in
        // sight, so it has no holder when the record changes.
        _bound[25] = new Row("replaced", 0);
        Assert.Null(_list.GetHolderIfVisible(25));
        Assert.DoesNotContain("replaced", _list.Shown());

        _list.ScrollToItem(25);
        Assert.Equal("replaced", _list.Holder(25).Shown!.Id);
    }

    [Fact]
    public void Holders_are_injected_from_the_menu_scene_and_recycled_while_scrolling()
    {
        _bound.UpdateList(ListTesting.Rows(2000));
        _fixture.Host.Step();

        for (int step = 0; step <= 100; step++)
        {
            // The 2000 rows are 200000 high, which leaves 199000 to scroll; each step moves about
            // 1990, nearly twenty rows, so every row in sight must be rebound.
            _list.ScrollView.VerticalNormalizedPosition = 1f - step / 100f;
            _fixture.Host.Step();
            Assert.All(Enumerable.Range(0, _list.VisibleHolderCount), k =>
                Assert.Equal(_list.Data[_list.GetVisibleHolder(k).ItemIndex], ((RowHolder)_list.GetVisibleHolder(k)).Shown));
        }

        Assert.Equal("r1999", _list.Shown()[^1]);
        // Ten rows fill the view; one more shows while a row is half scrolled out.
        Assert.InRange(_list.CreatedHolderCount, 10, 11);
        // One injection for each created holder: a reused holder is not injected again.
        Assert.Equal(_list.CreatedHolderCount, _fixture.Services.Injected);
        Assert.All(Enumerable.Range(0, _list.VisibleHolderCount), k => Assert.True(((RowHolder)_list.GetVisibleHolder(k)).Injected));
    }

    [Fact]
    public void A_reset_followed_by_additions_shows_exactly_the_added_records()
    {
        _bound.UpdateList(ListTesting.Rows(20));
        _fixture.Host.Step();

        // No step comes between the reset and the additions, so the view meets all three changes
        // within one frame.
        _bound.Clear();
        _bound.Add(new Row("x", 0));
        _bound.Add(new Row("y", 0));
        _fixture.Host.Step();

        Assert.Equal(["x", "y"], _list.Shown());
        Assert.Equal(2, _list.ItemsCount);
    }

    [Fact]
    public void A_height_change_measures_the_items_with_their_size_fitters_on_only_while_measured()
    {
        _bound.UpdateList(ListTesting.Rows(5));
        _fixture.Host.Step();
        var second = _list.Holder(1);
        second.MeasuredHeight = 240f;

        second.NotifyHeightChanged();
        // The notification only requests a measurement; the old size stands until the next step.
        Assert.Equal(100f, _list.GetItemSize(1));
        _fixture.Host.Step();

        Assert.Equal(240f, _list.GetItemSize(1));
        Assert.Equal(240f, second.Root.Height);
        Assert.True(second.FitterEnabledWhileMeasured);
        Assert.False(second._sizeFitter!.Enabled);
        // Row 2 starts below row 0 (100) and the grown row 1 (240), so its top is at -340.
        Assert.Equal(-100f - 240f, _list.Holder(2).Root.AnchoredPosition.Y);
    }
}
