namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// The item of a <see cref="GroupedListView{TGroupKey, TData, TGroupHeader}"/>: one holder shows either a group's
/// header model or a record, and switches its own look between the two. Tiles format their header themselves.
/// </summary>
public abstract class TileViewHolder<TData, THeader> : ListItemViewHolder<TData>, IGroupedListItemViewHolder<THeader>
{
    /// <summary>Tiles print their header model in their own way, so the function is not kept.</summary>
    public virtual void ConfigureHeaderTextGenerator(Func<THeader, string>? headerTextGenerator)
    {
    }

    /// <summary>Shows a group's header model.</summary>
    public abstract void SetHeader(THeader header);
}
