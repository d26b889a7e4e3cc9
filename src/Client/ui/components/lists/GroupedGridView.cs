using Kavel.Repository.Client;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Lists;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// Grouped records as a scrolling grid: each group is a header row followed by data rows of up to
/// <see cref="CellsPerRow"/> cells. The rows are the adapter's items, so only rows in sight have holders. The grid
/// feeds its grouped collection from a bound record list and keeps its row model in step with the collection's
/// flat sequence: an inserted record pushes the following cells of its group one place on, the last cell of each
/// full row spilling into the next row, and a removed record pulls them back.
/// </summary>
/// <remarks>
/// After every operation: the adapter has one item per row and item r shows row r; the rows cover the
/// collection's positions in order (a header row its group's header, a data row as many records as it has
/// cells); a group's data rows follow its header, all full but the last, which holds at least one cell.
/// </remarks>
public class GroupedGridView<TGroupKey, TData, TGroupHeader> : RecyclingListAdapter<GroupedGridRowViewHolder<TData, TGroupHeader>>
    where TGroupKey : GroupKey, new()
    where TData : class, IItem
{
    /// <summary>Which way the player last dragged the grid, for grids that react to it; the grid itself never reads it.</summary>
    public enum ScrollDirection
    {
        None = 0,
        Up = 1,
        Down = 2,
    }

    [Authored]
    internal SceneObjectTemplate? _rowViewHolderTemplate;

    internal int _cellsPerRow = 4;

    private readonly GroupedDataCollection<TGroupKey, TData, TGroupHeader> _dataCollection = new();
    private readonly List<GridRow<TData, TGroupHeader>> _gridRows = [];
    private Func<TGroupHeader, string>? _configureHeaderText;
    private ISceneObjectInstantiationService? _instantiationService;

    public GroupedGridView()
    {
        // Attached at once rather than at start, so that a grid fed before its first frame keeps every row.
        _dataCollection.ItemAdded += OnCollectionItemAdded;
        _dataCollection.ItemRemoved += OnCollectionItemRemoved;
        _dataCollection.ItemUpdated += OnCollectionItemUpdated;
    }

    public ScrollDirection CurrentScrollDirection { get; set; } = ScrollDirection.None;

    /// <summary>Cells per data row.</summary>
    public int CellsPerRow => _cellsPerRow;

    /// <summary>The row model; adapter item r shows row r.</summary>
    public IReadOnlyList<GridRow<TData, TGroupHeader>> GridRows => _gridRows;

    /// <summary>The grouped collection the rows follow.</summary>
    public GroupedDataCollection<TGroupKey, TData, TGroupHeader> DataCollection => _dataCollection;

    public void Construct(ISceneObjectInstantiationService instantiationService)
    {
        ArgumentNullException.ThrowIfNull(instantiationService);
        _instantiationService = instantiationService;
    }

    /// <summary>Sets the function that makes a group's header model from its first record.</summary>
    public void ConfigureHeaderModelGenerator(Func<TData, TGroupHeader> headerGenerator) =>
        _dataCollection.ConfigureHeaderGenerator(headerGenerator);

    public void OrderGroupsBy(Func<TGroupHeader, IComparable?> groupOrderingKeySelector) =>
        _dataCollection.OrderGroupsBy(groupOrderingKeySelector);

    /// <summary>Makes this the primary order of each group's records; add subordinate keys with <c>ThenBy</c>.</summary>
    public OrderedKeySelectors<TData> OrderGroupElementsBy(Func<TData, IComparable?> elementOrderingKeySelector) =>
        _dataCollection.OrderGroupElementsBy(elementOrderingKeySelector);

    /// <summary>Groups the records by a new key: the rows are emptied and rebuilt from the collection's events.</summary>
    public void GroupBy(Func<TData, TGroupKey> groupingKeySelector)
    {
        ArgumentNullException.ThrowIfNull(groupingKeySelector);
        _gridRows.Clear();
        ResetItems(0);
        try
        {
            _dataCollection.GroupBy(groupingKeySelector);
        }
        catch
        {
            // The collection refuses before it changes anything; the rows are built again from what it still holds.
            _gridRows.Clear();
            ResetItems(0);
            for (int position = 0; position < _dataCollection.Count; position++)
            {
                OnCollectionItemAdded(position, _dataCollection[position]);
            }
            throw;
        }
    }

    /// <summary>Sets the header text function handed to each row holder made from now on.</summary>
    public void ConfigureHeaderTextGenerator(Func<TGroupHeader, string>? headerTextGenerator) => _configureHeaderText = headerTextGenerator;

    /// <summary>Feeds one change of the bound list to the collection; a move changes nothing.</summary>
    public void UpdateContent(CollectionChange<TData> change)
    {
        _dataCollection.ApplyChange(change, Clear);
    }

    /// <summary>Empties the collection (without events), the rows and the adapter.</summary>
    public void Clear()
    {
        _dataCollection.Clear();
        _gridRows.Clear();
        ResetItems(0);
    }

    /// <summary>Asks the grid to measure all rows again (at the end of the frame).</summary>
    public void RecomputeAllItemsSize() => ScheduleRemeasure();

    /// <summary>A row left the collection: a header row goes, a record's cell goes and the cells after it move back.</summary>
    protected virtual void OnCollectionItemRemoved(int position, GroupItemHolder<TData, TGroupHeader, TGroupKey> holder)
    {
        var (row, cell) = GetElementPosition(position);
        if (holder.Type == GroupItemHolder<TData, TGroupHeader, TGroupKey>.ItemType.Header)
        {
            _gridRows.RemoveAt(row);
            RemoveItems(row, 1);
            return;
        }
        RemoveElementFromRow(row, cell);
    }

    /// <summary>A record changed in place: its cell takes the new value, at once when its row is in sight.</summary>
    protected virtual void OnCollectionItemUpdated(int position, GroupItemHolder<TData, TGroupHeader, TGroupKey> holder)
    {
        var (row, cell) = GetElementPosition(position);
        var record = holder.Data!;
        _gridRows[row][cell] = record;
        GetHolderIfVisible(row)?.UpdateCell(cell, record);
    }

    protected override GroupedGridRowViewHolder<TData, TGroupHeader> CreateViewsHolder(int itemIndex)
    {
        if (_instantiationService == null || _rowViewHolderTemplate == null)
        {
            throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no row template or was not injected.");
        }
        var holder = _instantiationService.Instantiate<GroupedGridRowViewHolder<TData, TGroupHeader>>(_rowViewHolderTemplate, Content);
        holder.Init(holder.GameObject.GetRectTransform(), Content, itemIndex);
        holder.OnItemHeightChanged(RecomputeAllItemsSize);
        holder.ConfigureHeaderTextGenerator(_configureHeaderText);
        holder.SetCellCount(_cellsPerRow);
        return holder;
    }

    protected override void UpdateViewsHolder(GroupedGridRowViewHolder<TData, TGroupHeader> holder)
    {
        var row = _gridRows[holder.ItemIndex];
        switch (row.Type)
        {
            case GridRow<TData, TGroupHeader>.RowType.Header:
                holder.SetHeader(row.Header);
                break;
            case GridRow<TData, TGroupHeader>.RowType.Data:
                holder.SetData(row);
                break;
        }
    }

    protected override void OnItemHeightChangedBeforeMeasure(GroupedGridRowViewHolder<TData, TGroupHeader> holder)
    {
        base.OnItemHeightChangedBeforeMeasure(holder);
        holder.DisableContentSizeFitting();
    }

    private void OnCollectionItemAdded(int position, GroupItemHolder<TData, TGroupHeader, TGroupKey> holder)
    {
        var type = holder.Type;
        var (row, cell, newRow) = CalculateRowAndCellIndex(position, type);
        if (newRow)
        {
            InsertNewRow(row, holder);
        }
        else if (type == GroupItemHolder<TData, TGroupHeader, TGroupKey>.ItemType.Header)
        {
            InsertNewHeaderRow(row, holder.Header!);
        }
        else
        {
            InsertNewCellInExistingRow(row, cell, holder.Data!);
        }
    }

    /// <summary>Where a row of the collection at <paramref name="position"/> goes: which row, which cell, and whether a new row is needed.</summary>
    private (int Row, int Cell, bool NewRow) CalculateRowAndCellIndex(int position, GroupItemHolder<TData, TGroupHeader, TGroupKey>.ItemType type)
    {
        int start = 0;
        for (int r = 0; ; r++)
        {
            if (r >= _gridRows.Count)
            {
                return (r, 0, true);
            }
            var row = _gridRows[r];
            int end = row.Type switch
            {
                GridRow<TData, TGroupHeader>.RowType.Header => start,
                GridRow<TData, TGroupHeader>.RowType.Data => start + row.Count - 1,
                _ => throw WrongItemType(type),
            };
            switch (type)
            {
                case GroupItemHolder<TData, TGroupHeader, TGroupKey>.ItemType.Data:
                    if (row.Type == GridRow<TData, TGroupHeader>.RowType.Data)
                    {
                        if (position >= start && position <= end)
                        {
                            return (r, position - start, false);
                        }
                        if (r == _gridRows.Count - 1 && position > end && position < start + _cellsPerRow)
                        {
                            return (r, position - start, false);
                        }
                    }
                    else if (position == start)
                    {
                        // The record comes right before the next group's header, so it ends the group before.
                        var before = _gridRows[r - 1];
                        return before.Type == GridRow<TData, TGroupHeader>.RowType.Data && before.Count < _cellsPerRow
                            ? (r - 1, before.Count, false)
                            : (r, 0, true);
                    }
                    break;
                case GroupItemHolder<TData, TGroupHeader, TGroupKey>.ItemType.Header:
                    if (row.Type == GridRow<TData, TGroupHeader>.RowType.Header && position == start)
                    {
                        return (r, 0, true);
                    }
                    break;
                default:
                    throw WrongItemType(type);
            }
            start = end + 1;
        }
    }

    private void InsertNewRow(int row, GroupItemHolder<TData, TGroupHeader, TGroupKey> holder)
    {
        switch (holder.Type)
        {
            case GroupItemHolder<TData, TGroupHeader, TGroupKey>.ItemType.Data:
                InsertNewDataRow(row, holder.Data!);
                break;
            case GroupItemHolder<TData, TGroupHeader, TGroupKey>.ItemType.Header:
                InsertNewHeaderRow(row, holder.Header!);
                break;
            default:
                throw WrongItemType(holder.Type);
        }
    }

    private void InsertNewHeaderRow(int row, TGroupHeader header)
    {
        var gridRow = new GridRow<TData, TGroupHeader>(-1);
        gridRow.SetHeader(header);
        _gridRows.Insert(row, gridRow);
        InsertItems(row, 1);
    }

    private void InsertNewDataRow(int row, TData record)
    {
        var gridRow = new GridRow<TData, TGroupHeader>(_cellsPerRow);
        gridRow.SetData([record]);
        _gridRows.Insert(row, gridRow);
        InsertItems(row, 1);
    }

    /// <summary>Puts a record into a cell of a data row; each full row pushes its last cell on to the next one, or into a new row after the group's last.</summary>
    private void InsertNewCellInExistingRow(int row, int cell, TData record)
    {
        while (true)
        {
            var next = GetDataRow(row + 1);
            bool spilled = _gridRows[row].InsertAt(cell, record, out var overflow);
            RefreshIfVisible(row);
            if (!spilled)
            {
                return;
            }
            if (next == null)
            {
                InsertNewDataRow(row + 1, overflow);
                return;
            }
            row++;
            cell = 0;
            record = overflow;
        }
    }

    private GridRow<TData, TGroupHeader>? GetDataRow(int row) =>
        row < _gridRows.Count && _gridRows[row].Type == GridRow<TData, TGroupHeader>.RowType.Data ? _gridRows[row] : null;

    /// <summary>The row covering a collection position, and the cell of that position in it.</summary>
    private (int Row, int Cell) GetElementPosition(int position)
    {
        int start = 0;
        for (int r = 0; r < _gridRows.Count; r++)
        {
            int count = _gridRows[r].Count;
            if (start + count - 1 >= position)
            {
                return (r, position - start);
            }
            start += count;
        }
        throw new ArgumentOutOfRangeException(nameof(position), position, $"No row of the grid covers position {position} of {start}.");
    }

    /// <summary>Takes a cell out of a row; each following data row of the group gives its first cell to the row before it.</summary>
    private void RemoveElementFromRow(int row, int cell)
    {
        while (true)
        {
            var gridRow = _gridRows[row];
            gridRow.RemoveAt(cell);
            if (gridRow.Count == 0)
            {
                _gridRows.RemoveAt(row);
                RemoveItems(row, 1);
                return;
            }
            var next = GetDataRow(row + 1);
            if (next == null)
            {
                UpdateDataViewHolder(row);
                return;
            }
            gridRow.InsertAt(_cellsPerRow - 1, next[0], out _);
            UpdateDataViewHolder(row);
            row++;
            cell = 0;
        }
    }

    private void UpdateDataViewHolder(int row)
    {
        if (GetHolderIfVisible(row) is { } holder)
        {
            holder.SetData(_gridRows[row]);
        }
    }

    private static ArgumentException WrongItemType(GroupItemHolder<TData, TGroupHeader, TGroupKey>.ItemType type) =>
        new(string.Format(null, "Wrong item type: {0}", type));
}
