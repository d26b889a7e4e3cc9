/*
 * Tests a card grid that shows grouped records as rows: a header row for a group, then data rows
 * of up to a fixed number of cells. A typical test builds the grid with Grid, sends collection
 * changes through Add, Remove and Replace, lets the fixture's host step, and compares the rows as
 * text. AssertInvariants then checks rows, collection and visible holders against each other. Grid
 * must run before the other helpers, which share the grid and the record of held cards. The last
 * tests work on single rows without a grid.
 */
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Tests.Lists;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

public sealed class GroupedGridViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the fixture, the held cards
    /// and the grid are not carried from one test to the next.
    /// </summary>
    private readonly ListFixture _fixture = new();
    /// <summary>
    /// Cards now in the grid by original index. A removal or replacement has to name the old card,
    /// and this is where it is looked up. Indices may have gaps, as after Remove(1) in the worked
    /// example.
    /// </summary>
    private readonly Dictionary<int, Card> _held = [];
    private CardGridView _grid = null!;

    public void Dispose() => _fixture.Dispose();

    private CardGridView Grid(int cellsPerRow = 4)
    {
        _grid = _fixture.Add(new CardGridLayout(cellsPerRow));
        _grid.Configure();
        return _grid;
    }

    /// <summary>
    /// The index must be free: Dictionary.Add throws on one still held. An index may be used again
    /// once Remove has let it go, as the worked example does with 7 and 8.
    /// </summary>
    private void Add(int originalIndex, Card card)
    {
        _held.Add(originalIndex, card);
        _grid.UpdateContent(CollectionChange<Card>.Added(card, originalIndex));
    }

    /// <summary>
    /// The change is built from the held card, so the entry may be dropped only after the grid has
    /// been told.
    /// </summary>
    private void Remove(int originalIndex)
    {
        _grid.UpdateContent(CollectionChange<Card>.Removed(_held[originalIndex], originalIndex));
        _held.Remove(originalIndex);
    }

    /// <summary>
    /// The new card goes first and the old one second. The old one is read before the entry is
    /// overwritten, otherwise both arguments would be the same card.
    /// </summary>
    private void Replace(int originalIndex, Card card)
    {
        _grid.UpdateContent(CollectionChange<Card>.Replaced(card, _held[originalIndex], originalIndex));
        _held[originalIndex] = card;
    }

    /// <summary>The rows as "[Group n]" for headers and "(id, id)" for data rows.</summary>
    private List<string> Rows() => _grid.GridRows.Select(row => row.ToString()).ToList();

    /// <summary>
    /// The adapter has one item per row; the rows cover the collection's positions in order with its very records;
    /// every header row is followed by a data row, every data row of a group but its last is full and none is empty;
    /// and each row in sight shows its row.
    /// </summary>
    private static void AssertInvariants(CardGridView grid)
    {
        var rows = grid.GridRows;
        var collection = grid.DataCollection;
        Assert.Equal(rows.Count, grid.ItemsCount);
        // Index in the collection of the first item the current row covers. A header row moves it
        // by one and a data row by its cell count: with "[Group 0]", "(a1, a2, a3, a4)", "(a5)"
        // the rows start at 0, 1 and 5, and the next header is expected at 6.
        int position = 0;
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            // False for the last row, so a header at the very end fails below, while a data row at
            // the end may be partly filled.
            bool nextIsData = r + 1 < rows.Count && rows[r + 1].Type == GridRow<Card, CardHeader>.RowType.Data;
            switch (row.Type)
            {
                case GridRow<Card, CardHeader>.RowType.Header:
                    Assert.Equal(GroupItemHolder<Card, CardHeader, CardGroup>.ItemType.Header, collection[position].Type);
                    Assert.Same(collection[position].Header, row.Header);
                    Assert.True(nextIsData, $"Header row {r} has no data row after it.");
                    position++;
                    break;
                case GridRow<Card, CardHeader>.RowType.Data:
                    Assert.InRange(row.Count, 1, grid.CellsPerRow);
                    Assert.True(r > 0, "The grid begins with a data row.");
                    // Two data rows in succession belong to one group, as a header would stand
                    // between them otherwise. Only the last row of a group may therefore have free
                    // cells.
                    if (nextIsData)
                    {
                        Assert.Equal(grid.CellsPerRow, row.Count);
                    }
                    for (int k = 0; k < row.Count; k++)
                    {
                        Assert.Same(collection[position + k].Data, row[k]);
                    }
                    position += row.Count;
                    break;
                default:
                    Assert.Fail($"Row {r} is undefined.");
                    break;
            }
        }
        // The loop looks only at items that some row covers. This catches items left over behind
        // the last row.
        Assert.Equal(collection.Count, position);
        for (int k = 0; k < grid.VisibleHolderCount; k++)
        {
            var holder = (CardRow)grid.GetVisibleHolder(k);
            // A holder that kept the index of a row since removed fails here, either by an index
            // out of range or by the wrong content below.
            var row = rows[holder.ItemIndex];
            if (row.Type == GridRow<Card, CardHeader>.RowType.Header)
            {
                Assert.Equal(GridViewHolderType.Header, holder.CurrentViewHolderType);
                Assert.Equal(row.Header.Title, holder.HeaderText);
            }
            else
            {
                Assert.Equal(GridViewHolderType.DataRow, holder.CurrentViewHolderType);
                Assert.Equal(Enumerable.Range(0, row.Count).Select(i => row[i].Id), holder.ShownIds());
            }
        }
    }

    /// <summary>
    /// Rows are compared before the invariants, so a failure first shows the wrong layout as
    /// readable text.
    /// </summary>
    private void Step(params string[] expectedRows)
    {
        _fixture.Host.Step();
        Assert.Equal(expectedRows, Rows());
        AssertInvariants(_grid);
    }

    [Fact]
    public void The_worked_example_moves_cells_across_rows_and_rows_in_and_out()
    {
        Grid();
        // Original indices follow the order of this list: a1 to a5 get 0 to 4, b1 and b2 get 5 and
        // 6. The Remove calls below rely on these numbers.
        int index = 0;
        foreach (var card in new[] { ("a1", 0, 10), ("a2", 0, 20), ("a3", 0, 30), ("a4", 0, 40), ("a5", 0, 50), ("b1", 1, 10), ("b2", 1, 20) })
        {
            Add(index++, new Card(card.Item1, card.Item2, card.Item3));
        }
        Step("[Group 0]", "(a1, a2, a3, a4)", "(a5)", "[Group 1]", "(b1, b2)");

        // A record inserted as A's second: row 1 takes it at cell 1 and its last cell spills into row 2.
        Add(7, new Card("x", 0, 15));
        Step("[Group 0]", "(a1, x, a2, a3)", "(a4, a5)", "[Group 1]", "(b1, b2)");
        Remove(7);
        Step("[Group 0]", "(a1, a2, a3, a4)", "(a5)", "[Group 1]", "(b1, b2)");

        // A record appended to A lands where B's header is; row 2 has room, so it takes it.
        Add(8, new Card("y", 0, 60));
        Step("[Group 0]", "(a1, a2, a3, a4)", "(a5, y)", "[Group 1]", "(b1, b2)");
        Remove(8);

        // A's second removed: row 1 takes A5 from row 2, which is left empty and goes.
        Remove(1);
        Step("[Group 0]", "(a1, a3, a4, a5)", "[Group 1]", "(b1, b2)");

        // Appended to A with row 1 full: a new data row before B's header.
        Add(8, new Card("y", 0, 60));
        Step("[Group 0]", "(a1, a3, a4, a5)", "(y)", "[Group 1]", "(b1, b2)");
        // Order 15 puts x between a1 (10) and a3 (30). Row 1 is full, so a5 spills over and
        // becomes the first cell of the row that held only y.
        Add(7, new Card("x", 0, 15));
        Step("[Group 0]", "(a1, x, a3, a4)", "(a5, y)", "[Group 1]", "(b1, b2)");

        // B's two records removed: the second empties B's data row, then the header row goes.
        Remove(5);
        Step("[Group 0]", "(a1, x, a3, a4)", "(a5, y)", "[Group 1]", "(b2)");
        Remove(6);
        Step("[Group 0]", "(a1, x, a3, a4)", "(a5, y)");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    [InlineData(1)]
    public void The_rows_stay_in_step_with_the_collection_through_a_seeded_run_of_changes(int cellsPerRow)
    {
        Grid(cellsPerRow);
        // A fixed seed makes a failing run repeatable, and adding the cell count gives the three
        // cases different sequences.
        var random = new Random(37 + cellsPerRow);
        int nextIndex = 0;
        bool halved = false;
        for (int step = 0; step < 400; step++)
        {
            int choice = random.Next(100);
            // With fewer than three cards held the step always adds, so the other branches have a
            // card to pick. Otherwise 0 to 44 adds, 45 to 69 removes, 70 to 96 replaces and 97 to
            // 99 groups again.
            if (_held.Count < 3 || choice < 45)
            {
                Add(nextIndex, new Card("c" + nextIndex, random.Next(5), random.Next(12)));
                nextIndex++;
            }
            else if (choice < 70)
            {
                Remove(_held.Keys.ElementAt(random.Next(_held.Count)));
            }
            else if (choice < 97)
            {
                var (originalIndex, card) = _held.ElementAt(random.Next(_held.Count));
                // Mostly a new order inside the group (in place or moved), sometimes another group.
                Replace(originalIndex, random.Next(4) == 0 ? card.With(group: random.Next(5)) : card.With(order: random.Next(12)));
            }
            else
            {
                // Switches between two groupings. Integer division maps the groups 0 to 4 to 0, 0,
                // 1, 1 and 2, so five groups merge into three and split again at the next switch.
                halved = !halved;
                _grid.GroupBy(halved ? card => new CardGroup(card.Group / 2) : card => new CardGroup(card.Group));
            }
            // Scrolling to a random place every 25 steps, 16 times in the run, brings other rows
            // into sight, so the holder checks are not confined to the top of the grid.
            if (step % 25 == 0)
            {
                _grid.ScrollView.VerticalNormalizedPosition = (float)random.NextDouble();
            }
            _fixture.Host.Step();
            AssertInvariants(_grid);
        }
        // Guards the test itself: on a nearly empty grid the invariants would hold without proving
        // much.
        Assert.True(_grid.GridRows.Count > 10, $"The run ended with only {_grid.GridRows.Count} rows.");
    }

    [Fact]
    public void One_cell_per_row_gives_a_data_row_for_every_record()
    {
        Grid(cellsPerRow: 1);
        // The order values are 2 and 1, so b comes before a although it was added later.
        Add(0, new Card("a", 0, 2));
        Add(1, new Card("b", 0, 1));
        Add(2, new Card("c", 1, 1));

        Step("[Group 0]", "(b)", "(a)", "[Group 1]", "(c)");
    }

    [Fact]
    public void The_first_record_gives_a_header_row_and_a_data_row_of_one_cell_shown_at_once()
    {
        Grid();
        Add(0, new Card("a", 0, 1));

        Step("[Group 0]", "(a)");
        var header = (CardRow)_grid.GetHolderIfVisible(0)!;
        Assert.Equal("Group 0", header.HeaderText);
        // The header row is measured at its own height once the grid has measured its rows again.
        Assert.Equal(CardGridLayout.HeaderHeight, _grid.GetItemSize(0));
        Assert.Equal(CardGridLayout.DataRowHeight, _grid.GetItemSize(1));
    }

    [Fact]
    public void A_grid_at_rest_measures_its_rows_and_then_leaves_them_alone()
    {
        // Sixty cards in three groups make 20 per group, which is a header and five full rows
        // each. The headers are thus rows 0, 6 and 12, and row 12 is the one checked at the end.
        Grid();
        for (int i = 0; i < 60; i++)
        {
            Add(i, new Card("c" + i, i % 3, i));
        }
        _fixture.Host.Step(3);
        // Sums the data fills over the children of the content, in sight or not. A child without a
        // CardRow counts as zero.
        int Fills() => _grid.Content.Children.Select(child => child.GameObject.GetComponent<CardRow>()).Sum(row => row?.DataFills ?? 0);
        int fills = Fills();

        // Filling rows to measure them switches rows between header and data, which must not ask for yet another measurement.
        _fixture.Host.Step(5);

        Assert.Equal(fills, Fills());
        // The last group's header, out of sight, was measured at its own height too.
        Assert.Equal(GridRow<Card, CardHeader>.RowType.Header, _grid.GridRows[12].Type);
        Assert.Null(_grid.GetHolderIfVisible(12));
        Assert.Equal(CardGridLayout.HeaderHeight, _grid.GetItemSize(12));
    }

    [Fact]
    public void An_update_in_place_changes_one_cell_of_the_row_in_sight()
    {
        // Six cards in one group give the header, (c0, c1, c2, c3) and (c4, c5). The card with
        // index 5 is therefore cell 1 of row 2.
        Grid();
        for (int i = 0; i < 6; i++)
        {
            Add(i, new Card("c" + i, 0, i));
        }
        _fixture.Host.Step();
        var row = (CardRow)_grid.GetHolderIfVisible(2)!;
        int fills = row.DataFills;

        // The host does not step after this, so the new title must reach the cell during the
        // update itself. The unchanged fill count shows that the row was not filled again as a
        // whole.
        Replace(5, _held[5].With(title: "renamed"));

        Assert.Equal("renamed", ((CardCell)row.RowCells[1]).Shown!.Title);
        Assert.Equal(fills, row.DataFills);
        AssertInvariants(_grid);
    }

    [Fact]
    public void A_reset_of_the_bound_list_empties_the_grid()
    {
        Grid();
        var bound = new BindableList<Card>();
        bound.BindTo(_grid.UpdateContent);
        // Five cards fall into group 0 and four into group 1. That makes two data rows and one,
        // which with two headers gives the five rows expected.
        bound.UpdateList(Enumerable.Range(0, 9).Select(i => new Card("c" + i, i % 2, i)).ToList());
        _fixture.Host.Step();
        Assert.Equal(5, _grid.GridRows.Count);

        bound.UpdateList(null);
        _fixture.Host.Step();

        Assert.Empty(_grid.GridRows);
        Assert.Equal(0, _grid.ItemsCount);
        Assert.Empty(_grid.DataCollection);
        Assert.Equal(0, _grid.VisibleHolderCount);
    }

    [Fact]
    public void Grouping_an_initialised_grid_again_rebuilds_its_rows_from_the_collection()
    {
        Grid();
        for (int i = 0; i < 8; i++)
        {
            Add(i, new Card("c" + i, i % 4, i));
        }
        Step("[Group 0]", "(c0, c4)", "[Group 1]", "(c1, c5)", "[Group 2]", "(c2, c6)", "[Group 3]", "(c3, c7)");

        // Groups 2 and 3 merge under the key 1, yet the header expected is "Group 2": its text
        // comes from a card and not from the key.
        _grid.GroupBy(card => new CardGroup(card.Group / 2));

        Step("[Group 0]", "(c0, c1, c4, c5)", "[Group 2]", "(c2, c3, c6, c7)");
    }

    /// <summary>
    /// The misuse is wrapped in an action, so the row is built and misused only when Assert.Throws
    /// runs it. A new row is Undefined until SetData or SetHeader gives it a type, which the cases
    /// use to reach the different messages.
    /// </summary>
    public static TheoryData<string, Action, Type, string> Errors => new()
    {
        { "Header of a data row", () => _ = DataRow(1).Header, typeof(InvalidOperationException), "You cant use Header value on row of type Data" },
        { "Header of an undefined row", () => _ = new GridRow<Card, CardHeader>(4).Header, typeof(InvalidOperationException), "You cant use Header value on row of type Undefined" },
        { "cell read of a header row", () => _ = HeaderRow()[0], typeof(InvalidOperationException), "You cant access Data elements on row of type Header" },
        { "cell write of an undefined row", () => new GridRow<Card, CardHeader>(4)[0] = new Card("x", 0, 0), typeof(InvalidOperationException), "You cant access Data elements on row of type Undefined" },
        { "SetData over the capacity", () => new GridRow<Card, CardHeader>(4).SetData(Cards(5)), typeof(ArgumentException), "Data count of 5 exceeds max elements per row: 4" },
        { "InsertAt on a header row", () => HeaderRow().InsertAt(0, new Card("x", 0, 0), out _), typeof(InvalidOperationException), "You cant call InsertAt on row of type Header, call SetData to change it to Data" },
        { "RemoveAt on an undefined row", () => new GridRow<Card, CardHeader>(4).RemoveAt(0), typeof(InvalidOperationException), "You cant call RemoveAt on row of type Undefined, call SetData to change it to Data" },
        { "RemoveAt past the last cell", () => DataRow(2).RemoveAt(4), typeof(InvalidOperationException), "Index 4 is greater then last Data index 1" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Misuse_of_a_row_fails_with_its_text(string situation, Action misuse, Type errorType, string message)
    {
        // Assert.Throws accepts the exact type only, not a derived one. The text is compared
        // through Assert.True so that a failure names the situation.
        var error = Assert.Throws(errorType, misuse);
        Assert.True(error.Message == message, $"{situation}: \"{error.Message}\"");
    }

    [Fact]
    public void A_row_of_undefined_type_met_while_adding_fails_with_the_holders_type()
    {
        Grid();
        // Calls the collection's handler directly with a holder that was given no type. The grid
        // must throw before it adds a row, which the empty row list confirms.
        var error = Assert.Throws<ArgumentException>(() =>
            _grid.DataCollection.ItemAdded!(0, new GroupItemHolder<Card, CardHeader, CardGroup>()));
        Assert.Equal("Wrong item type: Undefined", error.Message);
        Assert.Empty(_grid.GridRows);
    }

    [Fact]
    public void A_full_row_hands_its_last_cell_back_as_the_overflow()
    {
        var row = DataRow(4);
        Assert.True(row.InsertAt(1, new Card("x", 0, 0), out var overflow));
        Assert.Equal("c3", overflow.Id);
        Assert.Equal("(c0, x, c1, c2)", row.ToString());

        // With c0 gone the row has three cells and room for one more, so nothing overflows and
        // InsertAt returns false. Index 9 lies past the end, and the card is appended.
        row.RemoveAt(0);
        Assert.False(row.InsertAt(9, new Card("y", 0, 0), out _));
        Assert.Equal("(x, c1, c2, y)", row.ToString());
    }

    private static List<Card> Cards(int count) => Enumerable.Range(0, count).Select(i => new Card("c" + i, 0, i)).ToList();

    /// <summary>
    /// The capacity is 4, so a count above 4 makes SetData throw.
    /// </summary>
    private static GridRow<Card, CardHeader> DataRow(int count)
    {
        var row = new GridRow<Card, CardHeader>(4);
        row.SetData(Cards(count));
        return row;
    }

    private static GridRow<Card, CardHeader> HeaderRow()
    {
        var row = new GridRow<Card, CardHeader>(-1);
        row.SetHeader(new CardHeader(0, "Group 0"));
        return row;
    }
}
