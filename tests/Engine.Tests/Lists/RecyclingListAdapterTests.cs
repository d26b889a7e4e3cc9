/*
 * Tests a list that keeps holders for the rows in sight and rebinds them as the view moves.
 * RowList supplies the adapter's two hooks, creating a row and filling it from Data, while each
 * test changes the data or scrolls and then checks that what a holder shows matches its item
 * index. Layout is worked out from a viewport 300 wide and 500 high with rows 100 high and 10
 * apart, so positions below are multiples of 110.
 */
using System.Numerics;
using Tidecall.Engine.Lists;
using Tidecall.Engine.Tests.UI;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.Lists;

public sealed class RecyclingListAdapterTests : IDisposable
{
    private readonly UITestScene _ui = new();
    private readonly RowList _list;

    public RecyclingListAdapterTests()
    {
        var viewport = _ui.Image("list", 0, 0, 300, 500);
        _list = viewport.GameObject.AddComponent<RowList>();
        _list.DefaultItemSize = 100;
        _list.Spacing = 10;
        // One frame runs before any test fills the list, so the adapter is set up by then.
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Fills tells a holder that merely moved to another index from one that was bound again. A
    /// MeasuredHeight below zero means no height was given, and the row then keeps the size it has.
    /// </summary>
    private sealed class Row : ItemHolder
    {
        public string? Shown;
        public int Fills;
        public float MeasuredHeight = -1;

        public override void MarkForRebuild()
        {
            base.MarkForRebuild();
            if (MeasuredHeight >= 0)
            {
                Root.SizeDelta = new Vector2(Root.SizeDelta.X, MeasuredHeight);
            }
        }
    }

    private sealed class RowList : RecyclingListAdapter<Row>
    {
        public List<string> Data { get; } = new();

        public Func<int, float>? Heights;

        /// <summary>
        /// Holders are named by creation count, not by item, because one holder serves many items
        /// during its life.
        /// </summary>
        protected override Row CreateViewsHolder(int itemIndex)
        {
            var obj = UIObject.Create($"row{CreatedHolderCount}", Transform);
            var row = obj.AddComponent<Row>();
            row.Init(obj.GetRectTransform(), GameObject.GetRectTransform(), itemIndex);
            return row;
        }

        protected override void UpdateViewsHolder(Row holder)
        {
            holder.Shown = Data[holder.ItemIndex];
            holder.Fills++;
            holder.MeasuredHeight = Heights?.Invoke(holder.ItemIndex) ?? -1;
        }

        /// <summary>
        /// Data changes before the adapter is told, since UpdateViewsHolder reads Data by the new
        /// index and would otherwise show the wrong item or run past the end.
        /// </summary>
        public void Insert(int index, string item)
        {
            Data.Insert(index, item);
            InsertItems(index, 1);
        }

        public void Remove(int index)
        {
            Data.RemoveAt(index);
            RemoveItems(index, 1);
        }
    }

    private void Fill(int count)
    {
        _list.Data.AddRange(Enumerable.Range(0, count).Select(i => $"item{i}"));
        _list.ResetItems(count);
    }

    private void AssertVisibleBoundToTheirItems()
    {
        // Without this check the loop would pass on a list that shows nothing.
        Assert.NotEqual(0, _list.VisibleHolderCount);
        for (int k = 0; k < _list.VisibleHolderCount; k++)
        {
            var holder = _list.GetVisibleHolder(k);
            Assert.Equal(_list.Data[holder.ItemIndex], holder.Shown);
            Assert.True(holder.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Only_the_items_in_sight_get_holders_placed_one_under_the_other()
    {
        Fill(50);

        // 500 high, rows of 100 + 10: rows 0..4 are in sight (row 4 starts at 440).
        Assert.Equal(5, _list.VisibleHolderCount);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Enumerable.Range(0, 5).Select(k => _list.GetVisibleHolder(k).ItemIndex));
        var second = _list.GetHolderIfVisible(1)!;
        // Row 1 starts 110 below the top, so its lower edge is at 500 - 110 - 100 = 290, with y
        // counted upwards.
        RectTransformTests.AssertRect(new Rect(0, 290, 300, 100), second.Root.WorldRect);
        Assert.Null(_list.GetHolderIfVisible(5));
        Assert.Equal(50 * 110 - 10, _list.Content.Height);
        AssertVisibleBoundToTheirItems();
    }

    [Fact]
    public void Inserts_and_removes_keep_every_visible_holder_on_its_own_item()
    {
        Fill(20);
        var holderOfItem2 = _list.GetHolderIfVisible(2)!;

        _list.Insert(0, "new first");
        // Item 2 is now at index 3 and keeps its holder, still filled just once: an insert shifts
        // indices without rebinding.
        Assert.Same(holderOfItem2, _list.GetHolderIfVisible(3));
        Assert.Equal(1, holderOfItem2.Fills);
        AssertVisibleBoundToTheirItems();

        // Index 1 is removed twice, taking item0 and then item1. That leaves "new first", item2,
        // item3, so item3 is at index 2.
        _list.Remove(1);
        _list.Remove(1);
        AssertVisibleBoundToTheirItems();
        Assert.Equal("new first", _list.GetVisibleHolder(0).Shown);
        Assert.Equal("item3", _list.GetVisibleHolder(2).Shown);

        _list.Insert(_list.Data.Count, "last");
        _list.ScrollToItem(_list.Data.Count - 1);
        AssertVisibleBoundToTheirItems();
        Assert.Equal("last", _list.GetVisibleHolder(_list.VisibleHolderCount - 1).Shown);
        // Six is the most rows that can be partly in sight: scrolled by 99, row 0 still shows and
        // row 5 starts at 550, above the lower edge at 599.
        Assert.True(_list.CreatedHolderCount <= 6, $"{_list.CreatedHolderCount} holders");
    }

    [Fact]
    public void Refresh_if_visible_refills_only_a_holder_in_sight()
    {
        Fill(20);

        _list.Data[1] = "changed";
        _list.RefreshIfVisible(1);
        _list.Data[15] = "far";
        // Row 15 has no holder, so the call has nothing to refill; the new text appears when
        // scrolling binds the row.
        _list.RefreshIfVisible(15);

        Assert.Equal("changed", _list.GetHolderIfVisible(1)!.Shown);
        _list.ScrollToItem(15);
        Assert.Equal("far", _list.GetHolderIfVisible(15)!.Shown);
    }

    [Fact]
    public void Scrolling_a_long_list_reuses_a_constant_number_of_holders()
    {
        Fill(2000);
        var scroll = _list.ScrollView;
        var live = new HashSet<int>();

        for (int step = 0; step <= 200; step++)
        {
            // The position runs from 1 at the top to 0 at the end. Each step covers (219990 - 500)
            // / 200, about 1097 pixels, more than two viewports, so the rows in sight are replaced
            // completely each time.
            scroll.VerticalNormalizedPosition = 1f - step / 200f;
            _ui.Host.Step();
            // The first ten steps are left out so that the holder count can settle; after that the
            // set must hold a single value.
            if (step >= 10)
            {
                live.Add(_list.LiveHolderCount);
            }
            AssertVisibleBoundToTheirItems();
        }

        Assert.Equal(1999, _list.GetVisibleHolder(_list.VisibleHolderCount - 1).ItemIndex);
        Assert.Single(live);
        Assert.True(_list.CreatedHolderCount <= 6, $"{_list.CreatedHolderCount} holders");
    }

    [Fact]
    public void A_drag_fling_scrolls_the_list_and_binds_the_new_rows()
    {
        Fill(200);

        _ui.Host.PointerDown(_ui.ToScreen(150, 100));
        _ui.Host.Step();
        for (int i = 1; i <= 4; i++)
        {
            _ui.Host.PointerMove(_ui.ToScreen(150, 100 + 80 * i));
            _ui.Host.Step();
        }
        _ui.Host.PointerUp(_ui.ToScreen(150, 420));
        _ui.Host.StepSeconds(3);

        // The drag moves the list by 320 pixels, which leaves row 3 at the top at most, as it ends
        // at 430. An index above 3 therefore needs the glide after release.
        Assert.True(_list.GetVisibleHolder(0).ItemIndex > 3);
        AssertVisibleBoundToTheirItems();
    }

    [Fact]
    public void Wheel_steps_over_a_row_scroll_the_list_and_bind_the_rows_coming_into_sight()
    {
        Fill(200);

        // Three steps of 120 pixels: 360 down, rows 110 apart, so row 3 is the first in sight.
        _ui.Host.Scroll(_ui.ToScreen(150, 250), -3f);
        _ui.Host.Step();

        // The content's y position grows as the list scrolls down.
        Assert.Equal(360f, _list.Content.AnchoredPosition.Y, 2);
        Assert.Equal(3, _list.GetVisibleHolder(0).ItemIndex);
        AssertVisibleBoundToTheirItems();
    }

    [Fact]
    public void Remeasuring_measures_every_item_and_places_the_rows_by_their_heights()
    {
        _list.Heights = i => i % 2 == 0 ? 40 : 60;
        Fill(30);
        // Before remeasuring, rows are still laid out at the default size of 100, so five fit.
        Assert.Equal(5, _list.VisibleHolderCount);

        _list.ScheduleRemeasure();
        _ui.Host.Step();

        // Items out of sight are measured too, through one spare holder.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => i % 2 == 0 ? 40f : 60f), Enumerable.Range(0, 30).Select(_list.GetItemSize));
        Assert.Equal(15 * 100 + 29 * 10, _list.Content.Height);
        // A pair of rows takes 40 + 10 + 60 + 10 = 120, so row 8 starts at 480 and is in sight,
        // while row 9 starts at 530 and is not.
        Assert.Equal(9, _list.VisibleHolderCount);
        Assert.True(_list.CreatedHolderCount <= 10, $"{_list.CreatedHolderCount} holders");
        var fourth = _list.GetHolderIfVisible(3)!;
        Assert.Equal(60f, fourth.Root.Height);
        // Row 3 starts after 40 + 60 + 40 and three gaps, 170 below the top.
        RectTransformTests.AssertRect(new Rect(0, 500 - 170 - 60, 300, 60), fourth.Root.WorldRect);
        AssertVisibleBoundToTheirItems();

        _list.ScrollToItem(25);
        Assert.Equal(60f, _list.GetHolderIfVisible(25)!.Root.Height);
        AssertVisibleBoundToTheirItems();
    }

    [Fact]
    public void A_grid_places_cells_side_by_side_and_rows_under_each_other()
    {
        _list.ItemsPerRow = 3;
        Fill(10);

        var fifth = _list.GetHolderIfVisible(4)!;
        // Two gaps leave 280 for three cells. Item 4 is in the second column of the second row, so
        // x is 280/3 + 10 = 310/3.
        RectTransformTests.AssertRect(new Rect(310f / 3f, 290, 280f / 3f, 100), fifth.Root.WorldRect);
        // Ten items make four rows, 430 high in all, so the whole grid fits in the viewport.
        Assert.Equal(10, _list.VisibleHolderCount);
        Assert.Equal(4 * 110 - 10, _list.Content.Height);
    }
}
