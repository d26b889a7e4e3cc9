namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// One row of a <see cref="GroupedGridView{TGroupKey, TData, TGroupHeader}"/>: a group's header, or up to a
/// fixed number of the group's records as cells. A data row that takes one cell too many hands its last cell back,
/// so the grid can push it on to the next row.
/// </summary>
public sealed class GridRow<TData, THeader>
{
    /// <summary>What a row shows.</summary>
    public enum RowType
    {
        Undefined = 0,
        Data = 1,
        Header = 2,
    }

    private readonly int _elementsPerRow;
    private List<TData> _rowElements = [];
    private THeader? _header;

    /// <param name="elementsPerRow">The cells a data row holds at most; -1 for a header row.</param>
    public GridRow(int elementsPerRow) => _elementsPerRow = elementsPerRow;

    public RowType Type { get; private set; }

    /// <summary>The cells of a data row, 1 for a header row, -1 for a row that is neither yet.</summary>
    public int Count => Type switch
    {
        RowType.Data => _rowElements.Count,
        RowType.Header => 1,
        _ => -1,
    };

    /// <summary>The header model of a header row.</summary>
    public THeader Header => Type == RowType.Header
        ? _header!
        : throw new InvalidOperationException(string.Format(null, "You cant use {0} value on row of type {1}", "Header", Type));

    /// <summary>Cell <paramref name="index"/> of a data row.</summary>
    public TData this[int index]
    {
        get
        {
            EnsureData();
            return _rowElements[index];
        }
        set
        {
            EnsureData();
            _rowElements[index] = value;
        }
    }

    /// <summary>Makes this a header row showing <paramref name="header"/>.</summary>
    public void SetHeader(THeader header)
    {
        _header = header;
        Type = RowType.Header;
    }

    /// <summary>Makes this a data row holding <paramref name="data"/> itself (the list is adopted, not copied).</summary>
    public void SetData(List<TData> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Count > _elementsPerRow)
        {
            throw new ArgumentException(
                string.Format(null, "Data count of {0} exceeds max elements per row: {1}", data.Count, _elementsPerRow));
        }
        _rowElements = data;
        Type = RowType.Data;
    }

    /// <summary>
    /// Puts a record at cell <paramref name="index"/> (at the end when past it); when the row is then over its
    /// capacity, its last cell is taken out and returned as the overflow.
    /// </summary>
    public bool InsertAt(int index, TData record, out TData overflow)
    {
        EnsureDataFor(nameof(InsertAt));
        if (index >= _rowElements.Count)
        {
            _rowElements.Add(record);
        }
        else
        {
            _rowElements.Insert(index, record);
        }
        if (_rowElements.Count > _elementsPerRow)
        {
            overflow = _rowElements[_elementsPerRow];
            _rowElements.RemoveAt(_elementsPerRow);
            return true;
        }
        overflow = default!;
        return false;
    }

    /// <summary>Takes cell <paramref name="index"/> out of a data row.</summary>
    public void RemoveAt(int index)
    {
        EnsureDataFor(nameof(RemoveAt));
        if (index > _rowElements.Count - 1)
        {
            throw new InvalidOperationException(
                string.Format(null, "Index {0} is greater then last Data index {1}", index, _rowElements.Count - 1));
        }
        _rowElements.RemoveAt(index);
    }

    public override string ToString() => Type switch
    {
        RowType.Header => $"[{_header}]",
        RowType.Data => "(" + string.Join(", ", _rowElements) + ")",
        _ => "undefined",
    };

    private void EnsureData()
    {
        if (Type != RowType.Data)
        {
            throw new InvalidOperationException(string.Format(null, "You cant access Data elements on row of type {0}", Type));
        }
    }

    private void EnsureDataFor(string operation)
    {
        if (Type != RowType.Data)
        {
            throw new InvalidOperationException(string.Format(null,
                "You cant call {0} on row of type {1}, call {2} to change it to {3}", operation, Type, nameof(SetData), nameof(RowType.Data)));
        }
    }
}
