using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// A plain grid: one cell per record of the bound list, created under the content rectangle (whose layout group
/// arranges them) through the instantiation service. Additions, removals and replacements are followed; a move
/// or a reset leaves the cells as they are.
/// </summary>
public class GridView<TData> : Behaviour
{
    [Authored]
    internal RectTransform? _content;

    [Authored]
    internal SceneObjectTemplate? _viewHolderTemplate;

    private readonly List<TData> _data = [];
    private readonly List<GridItemViewHolder<TData>> _viewHolders = [];
    private ISceneObjectInstantiationService? _instantiationService;

    /// <summary>The grid's copy of the bound records.</summary>
    public IReadOnlyList<TData> Data => _data;

    /// <summary>The cells; cell k shows record k.</summary>
    public IReadOnlyList<GridItemViewHolder<TData>> ViewHolders => _viewHolders;

    public void Construct(ISceneObjectInstantiationService instantiationService)
    {
        ArgumentNullException.ThrowIfNull(instantiationService);
        _instantiationService = instantiationService;
    }

    /// <summary>Applies one change of the bound list.</summary>
    public virtual void UpdateContent(CollectionChange<TData> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        switch (change.Kind)
        {
            case CollectionChangeKind.Add:
                _data.Insert(change.NewIndex, change.NewItems[0]);
                InsertViewHolder(change.NewIndex);
                break;
            case CollectionChangeKind.Remove:
                _data.RemoveAt(change.OldIndex);
                RemoveViewHolder(change.OldIndex);
                break;
            case CollectionChangeKind.Replace:
                _data[change.NewIndex] = change.NewItems[0];
                UpdateViewHolder(change.NewIndex);
                break;
        }
    }

    /// <summary>Fills a cell for its <see cref="GridItemViewHolder{TData}.ItemIndex"/>.</summary>
    protected virtual void UpdateViewsHolder(GridItemViewHolder<TData> holder) => holder.SetData(_data[holder.ItemIndex]);

    /// <summary>Makes a cell under the content rectangle.</summary>
    protected virtual GridItemViewHolder<TData> CreateViewsHolder()
    {
        if (_instantiationService == null || _viewHolderTemplate == null || _content == null)
        {
            throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no content, no item template or was not injected.");
        }
        return _instantiationService.Instantiate<GridItemViewHolder<TData>>(_viewHolderTemplate, _content);
    }

    public void InsertViewHolder(int index)
    {
        var holder = CreateViewsHolder();
        // Placed after the cell before it: a cell removed this frame is still a child until the frame ends.
        int sibling = index == 0 ? 0 : _viewHolders[index - 1].Transform.GetSiblingIndex() + 1;
        if (holder.Transform.GetSiblingIndex() != sibling)
        {
            holder.Transform.SetSiblingIndex(sibling);
        }
        holder.ItemIndex = index;
        _viewHolders.Insert(index, holder);
        UpdateViewsHolder(holder);
    }

    public void RemoveViewHolder(int index)
    {
        _viewHolders[index].GameObject.Destroy();
        _viewHolders.RemoveAt(index);
    }

    public void UpdateViewHolder(int index)
    {
        var holder = _viewHolders[index];
        holder.ItemIndex = index;
        UpdateViewsHolder(holder);
    }
}
