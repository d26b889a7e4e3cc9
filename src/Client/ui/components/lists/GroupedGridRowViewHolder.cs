using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// One row of a grouped grid: either its header part (for a group's header row) or its cell row with one cell
/// per record of a data row. Cells are made the first time they are needed and kept; places the row leaves
/// empty have their cells deactivated. Every change between header and data, and every header fill, tells the
/// grid that the row's height changed.
/// </summary>
public class GroupedGridRowViewHolder<TData, THeader> : ListItemViewHolder<GridRow<TData, THeader>>, IGroupedListItemViewHolder<THeader>
{
    [Authored]
    internal GameObject? _header;

    [Authored]
    internal GameObject? _cellRow;

    [Authored]
    internal SceneObjectTemplate? _cellTemplate;

    /// <summary>The gap between two cells of the row, in canvas units.</summary>
    internal float _cellSpacing;

    private readonly List<GridCellViewHolder<TData>> _rowCells = [];
    private GridViewHolderType _currentViewHolderType = GridViewHolderType.Undefined;
    private int _cellCount = -1;

    /// <summary>For derived rows; the grid does not use it.</summary>
    public int ElementCount { get; set; }

    /// <summary>What the row shows now.</summary>
    public GridViewHolderType CurrentViewHolderType => _currentViewHolderType;

    /// <summary>The cells made so far, in their places.</summary>
    public IReadOnlyList<GridCellViewHolder<TData>> RowCells => _rowCells;

    /// <summary>The number of cell places of the row.</summary>
    public int CellCount => _cellCount;

    /// <summary>Turns a header model into text, for derived rows that print it; none until the grid sets one.</summary>
    protected Func<THeader, string>? HeaderTextGenerator { get; private set; }

    /// <summary>Shows a data row: each place up to the row's count gets its record, the places after it are hidden.</summary>
    public override void SetData(GridRow<TData, THeader> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        UpdateType(GridViewHolderType.DataRow);
        int count = data.Count;
        for (int k = 0; k < _cellCount; k++)
        {
            var cell = GetCellAtIndex(k);
            cell.OnBeforeRecycleOrDisable(k);
            if (k < count)
            {
                cell.GameObject.SetActive(true);
                cell.SetData(data[k]);
            }
            else
            {
                cell.GameObject.SetActive(false);
            }
        }
    }

    void IGroupedListItemViewHolder<THeader>.SetHeader(THeader header) => SetHeader(header);

    void IGroupedListItemViewHolder<THeader>.ConfigureHeaderTextGenerator(Func<THeader, string>? headerTextGenerator) =>
        ConfigureHeaderTextGenerator(headerTextGenerator);

    /// <summary>Stores the function derived rows print the header with.</summary>
    public virtual void ConfigureHeaderTextGenerator(Func<THeader, string>? headerTextGenerator) => HeaderTextGenerator = headerTextGenerator;

    /// <summary>Shows the header part; derived rows call this and then print the header's text.</summary>
    public virtual void SetHeader(THeader header)
    {
        NotifyHeightChanged();
        UpdateType(GridViewHolderType.Header);
    }

    /// <summary>Makes a new cell under the cell row.</summary>
    protected virtual GridCellViewHolder<TData> CreateCell()
    {
        var template = _cellTemplate ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no cell template.");
        var cell = template.Build();
        cell.Transform.SetParent(_cellRow!.Transform, worldPositionStays: false);
        return cell.GetComponent<GridCellViewHolder<TData>>()
            ?? throw new InvalidOperationException($"The cell template \"{template.Name}\" carries no cell of {typeof(TData).Name}.");
    }

    /// <summary>Sets the number of cell places (the grid's cells per row).</summary>
    public void SetCellCount(int cellCount) => _cellCount = cellCount;

    /// <summary>Shows <paramref name="record"/> in cell <paramref name="index"/>.</summary>
    public void UpdateCell(int index, TData record) => GetCellAtIndex(index).SetData(record);

    /// <summary>The cell of a place, made (and placed in its column) when the row has none there yet.</summary>
    public GridCellViewHolder<TData> GetCellAtIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (_rowCells.Count <= index)
        {
            var cell = CreateCell();
            PlaceInColumn(cell.GameObject.GetRectTransform(), _rowCells.Count);
            _rowCells.Add(cell);
        }
        return _rowCells[index];
    }

    /// <summary>Shows the header part or the cell row; a change reports a height change.</summary>
    public void UpdateType(GridViewHolderType type)
    {
        if (_currentViewHolderType == type)
        {
            return;
        }
        _currentViewHolderType = type;
        _cellRow!.SetActive(type == GridViewHolderType.DataRow);
        _header!.SetActive(type == GridViewHolderType.Header);
        NotifyHeightChanged();
    }

    /// <summary>Each place takes an equal share of the row's width, so a part-filled row keeps its cells in their columns.</summary>
    private void PlaceInColumn(RectTransform cell, int column)
    {
        float columns = Math.Max(1, _cellCount);
        float gap = Math.Max(0f, _cellSpacing);
        cell.Set(new Vector2(column / columns, 0f), new Vector2((column + 1) / columns, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        cell.OffsetMin = new Vector2(gap / 2f, 0f);
        cell.OffsetMax = new Vector2(-gap / 2f, 0f);
    }
}
