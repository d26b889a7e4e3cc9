using Tidecall.Engine;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>One cell of a <see cref="GridView{TData}"/>.</summary>
public abstract class GridItemViewHolder<TData> : Behaviour
{
    /// <summary>The record index the cell was last filled for.</summary>
    public virtual int ItemIndex { get; set; }

    /// <summary>Shows a record.</summary>
    public abstract void SetData(TData data);
}
