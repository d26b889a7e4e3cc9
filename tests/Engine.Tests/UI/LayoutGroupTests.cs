/*
 * Checks the sizes and positions that layout groups, layout elements and content size fitters give
 * to nested rectangles. Each test builds a small tree, runs layout either with a host step or with
 * a forced rebuild, and compares world rectangles worked out by hand. World y grows upwards while
 * a vertical group stacks its children downwards, so later rows have smaller y values. The
 * rectangle comparison is borrowed from RectTransformTests.
 */
using System.Numerics;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly UITestScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Nested_groups_stack_rows_in_a_fitted_column_with_padding_and_spacing()
    {
        var column = _ui.Rect("column", 0, 0, 300, 10);
        // Anchored and pivoted at the top left, the column keeps its top edge at 720 - 20 = 700
        // and grows downwards when the fitter changes its height.
        column.AnchorMin = column.AnchorMax = new Vector2(0, 1);
        column.Pivot = new Vector2(0, 1);
        column.AnchoredPosition = new Vector2(20, -20);
        var vertical = column.GameObject.AddComponent<VerticalLayoutGroup>();
        vertical.Padding = new RectOffset(5, 5, 10, 10);
        vertical.Spacing = 4;
        vertical.ControlChildHeight = true;
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            // The row starts with no height. The column sets it from the row's preferred height,
            // which in turn comes from its cells. The width of 290 is not controlled and stays.
            var row = _ui.Rect($"row{i}", 0, 0, 290, 0, column);
            var horizontal = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            horizontal.Spacing = 2;
            horizontal.ControlChildHeight = true;
            horizontal.ControlChildWidth = true;
            for (int j = 0; j < 2; j++)
            {
                var cell = _ui.Rect($"cell{i}{j}", 0, 0, 10, 10, row);
                var element = cell.GameObject.AddComponent<LayoutElement>();
                // Cells are 40 and 50 wide. Their height depends on the row: 20, 30 and 40.
                element.PreferredWidth = 40 + j * 10;
                element.PreferredHeight = 20 + i * 10;
            }
            rows.Add(row);
        }
        // Switched off before the first layout; it must also take its spacing with it, so only one
        // gap of 4 remains.
        rows[1].GameObject.SetActive(false);

        _ui.Host.Step();

        // Rows: 20 and 40 high (the inactive one takes no room); column = 10 + 20 + 4 + 40 + 10.
        Assert.Equal(84f, column.Height);
        RectTransformTests.AssertRect(new Rect(20, 616, 300, 84), column.WorldRect);
        // The top padding puts the first row at 700 - 10 - 20 = 670. The next visible row then
        // starts at 670 - 4 - 40 = 626, and the left padding moves both to x = 25.
        RectTransformTests.AssertRect(new Rect(25, 670, 290, 20), rows[0].WorldRect);
        RectTransformTests.AssertRect(new Rect(25, 626, 290, 40), rows[2].WorldRect);
        var secondCell = (RectTransform)rows[2].GetChild(1);
        // The second cell starts after the first cell and the gap: 25 + 40 + 2 = 67.
        RectTransformTests.AssertRect(new Rect(67, 626, 50, 40), secondCell.WorldRect);
    }

    /// <summary>
    /// The children and the gap take 30 + 10 + 50 = 90 of 200, which leaves 55 on each side, so the
    /// second child starts at 55 + 30 + 10 = 95. Widths are not controlled and stay as given, while
    /// the height of 5 is stretched to the full 100.
    /// </summary>
    [Fact]
    public void Alignment_centres_the_children_and_force_expand_fills_the_cross_axis()
    {
        var row = _ui.Rect("row", 0, 0, 200, 100);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = Alignment.MiddleCenter;
        group.ControlChildHeight = true;
        group.ForceExpandChildHeight = true;
        group.Spacing = 10;
        var a = _ui.Rect("a", 0, 0, 30, 5, row);
        var b = _ui.Rect("b", 0, 0, 50, 5, row);

        _ui.Host.Step();

        RectTransformTests.AssertRect(new Rect(55, 0, 30, 100), a.WorldRect);
        RectTransformTests.AssertRect(new Rect(95, 0, 50, 100), b.WorldRect);
    }

    [Fact]
    public void A_changed_label_relays_out_its_group_by_the_next_frame_and_a_forced_rebuild_does_it_at_once()
    {
        var column = _ui.Rect("column", 0, 0, 200, 10);
        column.GameObject.AddComponent<VerticalLayoutGroup>().ControlChildHeight = true;
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = _ui.Rect("label", 0, 0, 200, 10, column).GameObject.AddComponent<TextLabel>();
        label.Metrics = new FixedFontMetrics();
        label.FontSize = 20;
        label.Text = "short";
        _ui.Host.Step();
        Assert.Equal(20f, column.Height);

        // 29 characters need 290 in a width of 200, so the text wraps to two lines and the column
        // grows to 40.
        label.Text = "a much longer text that wraps";
        _ui.Host.Step();
        Assert.Equal(40f, column.Height);

        label.Text = "x";
        // No step lies between the new text and the check, so the rebuild itself has to pick up
        // the change.
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        Assert.Equal(20f, column.Height);
    }

    [Fact]
    public void A_tree_of_nested_groups_and_a_fitter_laid_out_again_allocates_nothing_and_stays_where_it_was()
    {
        var column = _ui.Rect("column", 0, 0, 200, 10);
        var vertical = column.GameObject.AddComponent<VerticalLayoutGroup>();
        vertical.ControlChildHeight = true;
        vertical.Spacing = 3;
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
        {
            var row = _ui.Rect($"row{i}", 0, 0, 200, 0, column);
            var horizontal = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            horizontal.ControlChildWidth = horizontal.ControlChildHeight = true;
            for (int j = 0; j < 3; j++)
            {
                var element = _ui.Rect($"cell{i}{j}", 0, 0, 10, 10, row).GameObject.AddComponent<LayoutElement>();
                element.PreferredWidth = 30;
                element.PreferredHeight = 10 + i * 5;
            }
        }
        // These passes run before the measurement, so that one-time allocations such as growing
        // buffers are not counted in it.
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        // The counter covers the current thread only, so allocations made by tests on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Rows of 10, 15 and 20 with two gaps of 3.
        Assert.Equal(51f, column.Height);
        // The last row lies at the bottom of the column, at y = 0, and its third cell follows two
        // cells of 30 without spacing.
        RectTransformTests.AssertRect(new Rect(60, 0, 30, 20), ((RectTransform)column.GetChild(2).GetChild(2)).WorldRect);
    }
}
