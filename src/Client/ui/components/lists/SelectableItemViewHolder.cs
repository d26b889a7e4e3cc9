using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>An item of a <see cref="SelectionListView{TData}"/>: a button over the whole item, and its selected look.</summary>
public abstract class SelectableItemViewHolder<TData> : ListItemViewHolder<TData>
{
    [Authored]
    internal UIButton? _itemButton;

    /// <summary>Shows the item as the selected one.</summary>
    public abstract void Select();

    /// <summary>Shows the item as not selected.</summary>
    public abstract void Deselect();

    /// <summary>A click on the item calls <paramref name="onClick"/> with the item index the holder shows at that moment.</summary>
    public void SetClickAction(Action<int> onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        var button = _itemButton ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no item button.");
        button.OnClickBehaviour.Event.AddListener(() => onClick(ItemIndex));
    }
}
