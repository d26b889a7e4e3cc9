namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// One cell of a grouped grid's data row. The row calls its before-recycle hook with the cell's place before
/// each refill, then <see cref="ListItemViewHolder{TData}.SetData"/> when the place holds a record.
/// </summary>
public abstract class GridCellViewHolder<TData> : ListItemViewHolder<TData>
{
}
