/*
 * Checks a list with one selected record and a confirm button: clicks, the highlight, and what
 * happens when the selected record moves, changes or disappears. The constructor binds the list,
 * registers the confirm callback and only then fills in twenty rows, so each test starts with rows
 * in place and nothing selected. Confirmed ids collect in one list, where their order and number
 * show which presses took effect.
 */
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

public sealed class SelectionListViewTests : IDisposable
{
    private readonly ListFixture _fixture = new();
    private readonly SelectionListView<Row> _list;
    private readonly BindableList<Row> _bound = new();
    private readonly List<string?> _confirmed = [];

    public SelectionListViewTests()
    {
        _list = _fixture.Add(new RowListLayout<SelectionListView<Row>>());
        _bound.BindTo(_list.UpdateContent);
        _list.OnConfirmSelection(row => _confirmed.Add(row?.Id));
        _bound.UpdateList(ListTesting.Rows(20));
        _fixture.Host.Step();
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Looks only at rows in sight, and returns item indexes rather than holder positions.
    /// </summary>
    private List<int> Highlighted() =>
        Enumerable.Range(0, _list.VisibleHolderCount).Select(_list.GetVisibleHolder)
            .Where(holder => ((RowHolder)holder).Selected).Select(holder => holder.ItemIndex).ToList();

    private void Confirm() => _list._confirmSelectionButton!.Raise(ButtonBehaviourType.PointerClick);

    [Fact]
    public void A_click_selects_its_item_and_a_second_click_keeps_it_selected()
    {
        _list.Holder(3).Click();
        Assert.Equal((3, "r3"), (_list.SelectedItemIndex, _list.SelectedItem!.Id));
        Assert.Equal([3], Highlighted());

        _list.Holder(5).Click();
        _list.Holder(5).Click();

        Assert.Equal([5], Highlighted());
        Assert.Equal(5, _list.SelectedItemIndex);
        // Each click sounds, including the second one on the row that is already selected.
        Assert.Equal(Enumerable.Repeat("click.wav", 3), _fixture.Sound.Started);

        // Row 5 leaves the view and returns, so the highlight must follow the item and not the
        // holder that happened to show it.
        _list.ScrollToItem(15);
        _list.ScrollToItem(0);
        Assert.Equal([5], Highlighted());
    }

    [Fact]
    public void The_confirm_takes_no_press_while_nothing_is_selected_and_a_record_that_is_gone_clears_the_selection()
    {
        Assert.False(_list._confirmSelectionButton!.Interactable);
        Confirm();
        _list.SelectItem(_bound[2]);
        Assert.True(_list._confirmSelectionButton.Interactable);
        Confirm();

        // This record is not in the list, so selecting it clears the earlier selection instead of
        // keeping r2.
        _list.SelectItem(new Row("filtered out", 0));
        Confirm();

        Assert.Equal(["r2"], _confirmed);
        Assert.False(_list._confirmSelectionButton.Interactable);
        Assert.Equal(-1, _list.SelectedItemIndex);
        Assert.Empty(Highlighted());
        // Of the three presses only the one with a selection sounds; the others meet a button that
        // is not interactable.
        Assert.Single(_fixture.Sound.Started);
    }

    [Fact]
    public void The_highlight_follows_the_selected_record_through_changes_of_the_bound_list()
    {
        _list.Holder(3).Click();

        // The selected index follows its record: removing row 0 moves it from 3 to 2, and two
        // insertions at the front move it to 4.
        _bound.RemoveAt(0);
        Assert.Equal((2, "r3"), (_list.SelectedItemIndex, _list.SelectedItem!.Id));
        Assert.Equal([2], Highlighted());
        _bound.Insert(0, new Row("first", 0));
        _bound.Insert(0, new Row("before", 0));
        Assert.Equal([4], Highlighted());

        // The new record has the same id but group 7, so the selection must carry over and return
        // the new data.
        _bound[4] = new Row("r3", 7, 7);
        Confirm();
        Assert.Equal(7, _list.SelectedItem!.Group);

        var selected = _bound[4];
        _bound.RemoveAt(4);
        Assert.Equal(-1, _list.SelectedItemIndex);
        Assert.Empty(Highlighted());
        Assert.False(_list._confirmSelectionButton!.Interactable);
        // The list still remembers the removed record, so putting it back at another index selects
        // it again without a click.
        _bound.Insert(1, selected);
        Assert.Equal([1], Highlighted());
        Confirm();

        Assert.Equal(["r3", "r3"], _confirmed);
    }

    [Fact]
    public void A_template_without_a_selectable_holder_fails_when_its_first_row_is_made()
    {
        var list = _fixture.Add(new RowListLayout<SelectionListView<Row>>(plainRows: true));

        // Building the list with this template raises no error; the holder's type is checked when
        // the first row is needed.
        var error = Assert.Throws<InvalidOperationException>(() => list.UpdateContent(CollectionChange<Row>.Added(new Row("a", 0), 0)));
        Assert.Contains("PlainRowHolder", error.Message);
    }
}
