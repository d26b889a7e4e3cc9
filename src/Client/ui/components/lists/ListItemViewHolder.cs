using Tidecall.Engine.Lists;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// The base of every item of a <see cref="ListView{TData}"/>: it shows one record, and tells its list when its
/// height changed so the list measures its items again. Its size fitter, when it has one, runs only while the
/// list measures it.
/// </summary>
public abstract class ListItemViewHolder<TData> : ItemHolder
{
    [Authored(Optional = true)]
    internal ContentSizeFitter? _sizeFitter;

    private Action? _onItemHeightChanged;

    /// <summary>Marks the holder for measuring and lets its size fitter compute its size.</summary>
    public override void MarkForRebuild()
    {
        base.MarkForRebuild();
        if (_sizeFitter != null)
        {
            _sizeFitter.Enabled = true;
        }
    }

    /// <summary>Shows a record.</summary>
    public abstract void SetData(TData data);

    /// <summary>Replaces what runs when the item's height changed.</summary>
    public void OnItemHeightChanged(Action? onItemHeightChanged) => _onItemHeightChanged = onItemHeightChanged;

    /// <summary>Stops the size fitter, so the item does not lay itself out every frame.</summary>
    public void DisableContentSizeFitting()
    {
        if (_sizeFitter != null)
        {
            _sizeFitter.Enabled = false;
        }
    }

    /// <summary>Called by the item when its content changed its height.</summary>
    public void NotifyHeightChanged() => _onItemHeightChanged?.Invoke();
}
