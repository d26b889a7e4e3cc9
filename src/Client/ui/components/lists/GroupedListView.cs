using Kavel.Repository.Client;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Lists;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// Grouped records as a scrolling list: each group is a header item followed by one item per record. The
/// adapter's items are exactly the rows of the grouped collection (item i shows row i), so each event of the
/// collection becomes one insertion, removal or refresh. One item template serves headers and records; its holder
/// also implements <see cref="IGroupedListItemViewHolder{THeader}"/>.
/// </summary>
public class GroupedListView<TGroupKey, TData, TGroupHeader> : RecyclingListAdapter<ListItemViewHolder<TData>>
    where TGroupKey : GroupKey, new()
    where TData : class, IItem
{
    [Authored]
    internal SceneObjectTemplate? _viewHolderTemplate;

    private readonly GroupedDataCollection<TGroupKey, TData, TGroupHeader> _dataCollection = new();
    private ISceneObjectInstantiationService? _instantiationService;

    public GroupedListView()
    {
        // Attached at once rather than at start, so that a list fed before its first frame keeps every item.
        _dataCollection.ItemAdded += OnCollectionItemAdded;
        _dataCollection.ItemRemoved += OnCollectionItemRemoved;
        _dataCollection.ItemUpdated += OnCollectionItemUpdated;
    }

    /// <summary>The grouped collection whose rows the items show.</summary>
    public GroupedDataCollection<TGroupKey, TData, TGroupHeader> DataCollection => _dataCollection;

    public void Construct(ISceneObjectInstantiationService instantiationService)
    {
        ArgumentNullException.ThrowIfNull(instantiationService);
        _instantiationService = instantiationService;
    }

    /// <summary>Sets the function that makes a group's header model from its first record.</summary>
    public void ConfigureHeaderGenerator(Func<TData, TGroupHeader> headerGenerator) => _dataCollection.ConfigureHeaderGenerator(headerGenerator);

    public void OrderGroupsBy(Func<TGroupHeader, IComparable?> groupOrderingKeySelector) =>
        _dataCollection.OrderGroupsBy(groupOrderingKeySelector);

    /// <summary>Makes this the primary order of each group's records; add subordinate keys with <c>ThenBy</c>.</summary>
    public OrderedKeySelectors<TData> OrderGroupElementsBy(Func<TData, IComparable?> elementOrderingKeySelector) =>
        _dataCollection.OrderGroupElementsBy(elementOrderingKeySelector);

    /// <summary>Groups the records by a new key: the list is emptied and rebuilt from the collection's events.</summary>
    public void GroupBy(Func<TData, TGroupKey> groupingKeySelector)
    {
        ArgumentNullException.ThrowIfNull(groupingKeySelector);
        ResetItems(0);
        try
        {
            _dataCollection.GroupBy(groupingKeySelector);
        }
        catch
        {
            // The collection refuses before it changes anything; the list shows what it still holds.
            ResetItems(_dataCollection.Count);
            throw;
        }
    }

    /// <summary>Feeds one change of the bound list to the collection; a move changes nothing.</summary>
    public void UpdateContent(CollectionChange<TData> change)
    {
        _dataCollection.ApplyChange(change, Clear);
    }

    /// <summary>Empties the collection (without events) and the list.</summary>
    public virtual void Clear()
    {
        _dataCollection.Clear();
        ResetItems(0);
    }

    /// <summary>Asks the list to measure all its items again (at the end of the frame).</summary>
    public void RecomputeAllItemsSize() => ScheduleRemeasure();

    /// <summary>A row was inserted into the collection: so is an item at its position.</summary>
    protected virtual void OnCollectionItemAdded(int position, GroupItemHolder<TData, TGroupHeader, TGroupKey> holder) =>
        InsertItems(position, 1);

    protected override ListItemViewHolder<TData> CreateViewsHolder(int itemIndex)
    {
        if (_instantiationService == null || _viewHolderTemplate == null)
        {
            throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no item template or was not injected.");
        }
        var holder = _instantiationService.Instantiate<ListItemViewHolder<TData>>(_viewHolderTemplate, Content);
        holder.Init(holder.GameObject.GetRectTransform(), Content, itemIndex);
        holder.OnItemHeightChanged(RecomputeAllItemsSize);
        return holder;
    }

    protected override void UpdateViewsHolder(ListItemViewHolder<TData> holder)
    {
        var row = _dataCollection[holder.ItemIndex];
        switch (row.Type)
        {
            case GroupItemHolder<TData, TGroupHeader, TGroupKey>.ItemType.Header:
                if (holder is not IGroupedListItemViewHolder<TGroupHeader> headerHolder)
                {
                    throw new InvalidOperationException(
                        $"The item template of {GetType().Name} makes a {holder.GetType().Name}, which can not show a header of {typeof(TGroupHeader).Name}.");
                }
                headerHolder.SetHeader(row.Header!);
                break;
            case GroupItemHolder<TData, TGroupHeader, TGroupKey>.ItemType.Data:
                holder.SetData(row.Data!);
                break;
        }
    }

    protected override void OnItemHeightChangedBeforeMeasure(ListItemViewHolder<TData> holder)
    {
        base.OnItemHeightChangedBeforeMeasure(holder);
        holder.DisableContentSizeFitting();
    }

    private void OnCollectionItemRemoved(int position, GroupItemHolder<TData, TGroupHeader, TGroupKey> holder) => RemoveItems(position, 1);

    private void OnCollectionItemUpdated(int position, GroupItemHolder<TData, TGroupHeader, TGroupKey> holder) => RefreshIfVisible(position);
}
