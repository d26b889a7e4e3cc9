using Tidecall.Engine.UI;

namespace Tidecall.Engine.Lists;

/// <summary>
/// The component on the root of one item view of a <see cref="RecyclingListAdapter{THolder}"/>. The adapter
/// binds it to an item index, moves it as the list scrolls, and reuses it for another item once it scrolls out.
/// </summary>
public abstract class ItemHolder : Behaviour
{
    /// <summary>The item the holder shows now; -1 while it is pooled.</summary>
    public int ItemIndex { get; set; } = -1;

    /// <summary>The rectangle the adapter places.</summary>
    public RectTransform Root { get; private set; } = null!;

    /// <summary>True while the adapter measures the holder.</summary>
    public bool IsMarkedForRebuild { get; private set; }

    /// <summary>Takes <paramref name="root"/> as the holder's rectangle under <paramref name="parent"/>, for an item.</summary>
    public void Init(RectTransform root, RectTransform parent, int itemIndex, bool activateRoot = true, bool callCollectViews = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(parent);
        Root = root;
        ItemIndex = itemIndex;
        if (root.Parent != parent)
        {
            root.SetParent(parent, worldPositionStays: false);
        }
        if (activateRoot)
        {
            root.GameObject.SetActive(true);
        }
        if (callCollectViews)
        {
            CollectViews();
        }
    }

    /// <summary>Finds the holder's views once, when it is handed to the adapter.</summary>
    public virtual void CollectViews()
    {
    }

    /// <summary>Called before the adapter measures the holder; subclasses enable what computes their size.</summary>
    public virtual void MarkForRebuild() => IsMarkedForRebuild = true;

    /// <summary>Called after the holder was measured.</summary>
    public virtual void UnmarkForRebuild() => IsMarkedForRebuild = false;

    /// <summary>Called before the holder is reused for <paramref name="newItemIndex"/> or pooled (-1).</summary>
    public virtual void OnBeforeRecycleOrDisable(int newItemIndex)
    {
    }
}
