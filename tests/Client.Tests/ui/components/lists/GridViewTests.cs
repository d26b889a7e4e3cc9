/*
 * Feeds a grid from a bindable list and checks that its cells follow the list's changes. The
 * constructor builds the grid, binds the list to UpdateContent and then loads four rows, so the
 * rows reach the grid as a change. Each test alters the list or passes a change directly, and
 * Cells reads back what is shown while checking that holders and child objects agree. The nested
 * layouts supply the smallest grid and cell that this needs.
 */
using System.Numerics;
using System.Reflection;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

public sealed class GridViewTests : IDisposable
{
    private readonly ListFixture _fixture = new();
    private readonly GridView<Row> _grid;
    private readonly BindableList<Row> _bound = new();

    public GridViewTests()
    {
        _grid = _fixture.Add(new CellGridLayout());
        // Bound before the rows are loaded, so that loading them goes through UpdateContent like
        // later edits.
        _bound.BindTo(_grid.UpdateContent);
        _bound.UpdateList(ListTesting.Rows(4));
        _fixture.Host.Step();
    }

    public void Dispose() => _fixture.Dispose();

    private sealed class Cell : GridItemViewHolder<Row>
    {
        public Row? Shown { get; private set; }

        public bool Injected { get; private set; }

        /// <summary>
        /// Not called in this class; the flag it sets lets Cells prove that new cells had their
        /// services passed in.
        /// </summary>
        public void Construct(HolderServices services) => Injected = true;

        public override void SetData(Row data) => Shown = data;
    }

    private sealed class CellLayout : ComponentLayout<Cell>
    {
        public override string Key => "TestCell";

        protected override Vector2? RootSize => new Vector2(200f, 200f);

        protected override void Build(LayoutBuilder ui, Cell cell)
        {
        }
    }

    private sealed class CellGridLayout : ComponentLayout<GridView<Row>>
    {
        public override string Key => "TestGrid";

        protected override void Build(LayoutBuilder ui, GridView<Row> grid)
        {
            grid._content = ui.Node("Content", grid);
            grid._viewHolderTemplate = new CellLayout().Template(ui.Content);
        }
    }

    /// <summary>What each cell shows, in the order of the content's live children.</summary>
    private List<string> Cells()
    {
        var shown = _grid.ViewHolders.Select(cell => ((Cell)cell).Shown!.Id).ToList();
        // A removed cell stays a child until the end of the frame.
        var children = _grid._content!.Children
            .Select(child => child.GameObject.GetComponent<Cell>()!)
            .Where(cell => _grid.ViewHolders.Contains(cell))
            .Select(cell => cell.Shown!.Id);
        // Holder order and child order have to match, so a cell listed correctly but placed
        // wrongly among its siblings fails here.
        Assert.Equal(shown, children);
        Assert.All(_grid.ViewHolders, cell => Assert.True(((Cell)cell).Injected));
        return shown;
    }

    [Fact]
    public void Adds_removes_and_replaces_reach_the_cells_in_place()
    {
        _bound.Insert(1, new Row("new", 0));
        Assert.Equal(["r0", "new", "r1", "r2", "r3"], Cells());

        // Index 2 is r1. No frame is stepped before the next insert, so that insert has to find
        // its place while the removed cell may still be a child.
        _bound.RemoveAt(2);
        _bound.Insert(0, new Row("first", 0));
        Assert.Equal(["first", "r0", "new", "r2", "r3"], Cells());

        _bound[3] = new Row("other", 0);
        Assert.Equal(["first", "r0", "new", "other", "r3"], Cells());
        // The step lets the removed cells go; five children remain for five rows.
        _fixture.Host.Step();
        Assert.Equal(5, _grid._content!.ChildCount);
    }

    [Fact]
    public void A_move_or_a_reset_leaves_the_cells_as_they_are()
    {
        // The constructor is not public, so the change is made by reflection; a different
        // parameter list would make GetConstructor return null.
        var move = (CollectionChange<Row>)typeof(CollectionChange<Row>)
            .GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, [typeof(CollectionChangeKind), typeof(IReadOnlyList<Row>), typeof(IReadOnlyList<Row>), typeof(int), typeof(int)])!
            .Invoke([CollectionChangeKind.Move, new[] { _bound[0] }, new[] { _bound[0] }, 2, 0]);

        _grid.UpdateContent(move);
        // Empties the bound list but not the grid: its four cells and its four data rows stay.
        _bound.Clear();

        Assert.Equal(["r0", "r1", "r2", "r3"], Cells());
        Assert.Equal(4, _grid.Data.Count);
    }
}
