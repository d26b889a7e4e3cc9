using System.Collections;
using Kavel.Repository.Client;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// Turns an indexed list of records into the flat sequence of rows a grouped list or grid shows: a header row
/// per group followed by one row per record of the group, groups and records in their configured orders. Each
/// change is applied in place and reported as single-row events carrying the row's position at that moment,
/// so a view that applies them in order to its own rows stays equal to the sequence.
/// </summary>
/// <remarks>
/// Records are named by their original index, the caller's number for them (in practice their position in
/// the caller's list); it is kept in the record's row and never renumbered. Main thread only; a handler must
/// not change the collection.
/// </remarks>
public sealed class GroupedDataCollection<TGroupKey, TData, TGroupHeader> : IReadOnlyList<GroupItemHolder<TData, TGroupHeader, TGroupKey>>
    where TGroupKey : GroupKey, new()
    where TData : class, IItem
{
    internal const string NoHeaderGeneratorMessage =
        "You can't use collection without configuring header generator.\nPlease call ConfigureHeaderGenerator first";

    // The groups in order of creation; a key is matched by its equality, since every key hashes alike.
    private readonly List<DataGroup<TData, TGroupKey, TGroupHeader>> _dataGroups = [];
    private readonly List<GroupItemHolder<TData, TGroupHeader, TGroupKey>> _itemHolders = [];
    private readonly OrderedKeySelectors<TData> _elementOrderingKeySelectors = new();
    private Func<TData, TGroupKey>? _groupingKeySelector;
    private Func<TData, TGroupHeader>? _headerSelector;
    private Func<TGroupHeader, IComparable?>? _groupOrderingKeySelector;

    /// <summary>Raised after a row was removed, with the position it had.</summary>
    public Action<int, GroupItemHolder<TData, TGroupHeader, TGroupKey>>? ItemRemoved { get; set; }

    /// <summary>Raised after a row was inserted, with its position.</summary>
    public Action<int, GroupItemHolder<TData, TGroupHeader, TGroupKey>>? ItemAdded { get; set; }

    /// <summary>Raised after the row at a position got new content; the row object stays at its position.</summary>
    public Action<int, GroupItemHolder<TData, TGroupHeader, TGroupKey>>? ItemUpdated { get; set; }

    /// <summary>The number of rows, header rows included.</summary>
    public int Count => _itemHolders.Count;

    public GroupItemHolder<TData, TGroupHeader, TGroupKey> this[int index] => _itemHolders[index];

    /// <summary>The number of groups.</summary>
    public int GroupCount => _dataGroups.Count;

    /// <summary>Sets the key function and groups every record held again (none is lost, nothing changes when it fails).</summary>
    public void GroupBy(Func<TData, TGroupKey> groupingKeySelector)
    {
        ArgumentNullException.ThrowIfNull(groupingKeySelector);
        var rows = new List<(int OriginalIndex, TData Data)>();
        var seen = new HashSet<int>();
        foreach (var holder in _itemHolders)
        {
            if (holder.Type != GroupItemHolder<TData, TGroupHeader, TGroupKey>.ItemType.Data)
            {
                continue;
            }
            if (!seen.Add(holder.OriginalDataIndex))
            {
                throw new ArgumentException(
                    $"Two rows carry the original index {holder.OriginalDataIndex}; the records can not be grouped again.",
                    nameof(groupingKeySelector));
            }
            rows.Add((holder.OriginalDataIndex, holder.Data!));
        }
        // Every group is made anew, so without a header generator the first record would fail after the clear.
        if (rows.Count > 0 && _headerSelector == null)
        {
            throw new InvalidOperationException(NoHeaderGeneratorMessage);
        }
        _groupingKeySelector = groupingKeySelector;
        rows.Sort((a, b) => a.OriginalIndex.CompareTo(b.OriginalIndex));
        Clear();
        foreach (var (originalIndex, data) in rows)
        {
            InsertElement(originalIndex, data);
        }
    }

    /// <summary>Sets the function that makes a new group's header model from the group's first record.</summary>
    public void ConfigureHeaderGenerator(Func<TData, TGroupHeader> headerSelector)
    {
        ArgumentNullException.ThrowIfNull(headerSelector);
        _headerSelector = headerSelector;
    }

    /// <summary>Sets the order of groups created from now on; without one, groups come in order of creation.</summary>
    public void OrderGroupsBy(Func<TGroupHeader, IComparable?> groupOrderingKeySelector)
    {
        ArgumentNullException.ThrowIfNull(groupOrderingKeySelector);
        _groupOrderingKeySelector = groupOrderingKeySelector;
    }

    /// <summary>Makes this the only element key and returns the keys, to which subordinate ones are added with <c>ThenBy</c>.</summary>
    public OrderedKeySelectors<TData> OrderGroupElementsBy(Func<TData, IComparable?> elementOrderingKeySelector) =>
        _elementOrderingKeySelectors.OrderBy(elementOrderingKeySelector);

    /// <summary>Adds one record under its original index.</summary>
    public void InsertElement(int originalDataIndex, TData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var key = GroupKeyOf(data);
        var group = FindGroup(key) ?? CreateGroupWithHeader(key, data);
        group.Add(data);
        group.SortBy(_elementOrderingKeySelectors);
        int localIndex = group.PositionOf(data);
        var holder = new GroupItemHolder<TData, TGroupHeader, TGroupKey>();
        holder.SetData(originalDataIndex, data, group);
        InsertRow(CalculateGlobalHeaderIndex(group) + 1 + localIndex, holder);
    }

    /// <summary>Adds many records: each touched group is sorted once, and the rows come group by group.</summary>
    public void InsertElements(IEnumerable<(int OriginalDataIndex, TData Data)> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        var buckets = new List<Bucket>();
        foreach (var (originalIndex, data) in elements)
        {
            ArgumentNullException.ThrowIfNull(data, nameof(elements));
            var key = GroupKeyOf(data);
            var bucket = buckets.Find(b => b.Key.Equals(key));
            if (bucket == null)
            {
                bucket = new Bucket(key, FindGroup(key));
                buckets.Add(bucket);
            }
            bucket.Elements.Add((originalIndex, data));
        }
        var ordered = buckets.Where(b => b.Group != null).OrderBy(b => b.Group!.Index)
            .Concat(buckets.Where(b => b.Group == null))
            .ToList();
        foreach (var bucket in ordered)
        {
            InsertBucket(bucket);
        }
    }

    /// <summary>Adds many records, in the map's order.</summary>
    public void InsertElements(IReadOnlyDictionary<int, TData> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        InsertElements(elements.Select(pair => (pair.Key, pair.Value)));
    }

    /// <summary>Removes the record of an original index, and its group's header when the group is left empty.</summary>
    public void RemoveElement(int originalDataIndex)
    {
        int position = FindElementRow(originalDataIndex);
        var holder = _itemHolders[position];
        _itemHolders.RemoveAt(position);
        ItemRemoved?.Invoke(position, holder);
        var group = FindGroup(holder.ParentGroupKey!)!;
        int localIndex = group.PositionOf(holder.Data!);
        if (localIndex >= 0)
        {
            group.RemoveAt(localIndex);
        }
        if (group.Count == 0)
        {
            var header = _itemHolders[position - 1];
            _itemHolders.RemoveAt(position - 1);
            ItemRemoved?.Invoke(position - 1, header);
            RemoveGroup(group);
        }
    }

    /// <summary>
    /// Applies one change of a bound list: an addition, removal or replacement by its index; a reset calls
    /// <paramref name="reset"/> (the view's own clearing); a move changes nothing.
    /// </summary>
    public void ApplyChange(CollectionChange<TData> change, Action reset)
    {
        ArgumentNullException.ThrowIfNull(change);
        ArgumentNullException.ThrowIfNull(reset);
        switch (change.Kind)
        {
            case CollectionChangeKind.Add:
                InsertElement(change.NewIndex, change.NewItems[0]);
                break;
            case CollectionChangeKind.Remove:
                RemoveElement(change.OldIndex);
                break;
            case CollectionChangeKind.Replace:
                UpdateElement(change.OldIndex, change.NewItems[0]);
                break;
            case CollectionChangeKind.Reset:
                reset();
                break;
        }
    }

    /// <summary>
    /// Replaces the record of an original index by its new value (same id): in place, or moved within its
    /// group when its order changed, or moved to another group when its key changed.
    /// </summary>
    public void UpdateElement(int originalDataIndex, TData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int position = FindElementRow(originalDataIndex);
        var holder = _itemHolders[position];
        if (!GroupKeyOf(data).Equals(holder.ParentGroupKey))
        {
            RemoveElement(originalDataIndex);
            InsertElement(originalDataIndex, data);
            return;
        }
        var group = FindGroup(holder.ParentGroupKey!)!;
        int oldLocal = group.IndexOf(data);
        group[oldLocal] = data;
        group.SortBy(_elementOrderingKeySelectors);
        int newLocal = group.PositionOf(data);
        if (newLocal == oldLocal)
        {
            holder.SetData(originalDataIndex, data, group);
            ItemUpdated?.Invoke(position, holder);
            return;
        }
        UpdateGlobalElementIndex(group, oldLocal, newLocal, originalDataIndex, data);
    }

    /// <summary>Removes every group and row without an event; the configuration stays.</summary>
    public void Clear()
    {
        _dataGroups.Clear();
        _itemHolders.Clear();
    }

    /// <summary>The rows in flat order; a change of the collection fails the enumeration at its next step.</summary>
    public Enumerator GetEnumerator() => new(_itemHolders);

    IEnumerator<GroupItemHolder<TData, TGroupHeader, TGroupKey>> IEnumerable<GroupItemHolder<TData, TGroupHeader, TGroupKey>>.GetEnumerator() =>
        GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The rows in flat order; it can not be restarted.</summary>
    public struct Enumerator : IEnumerator<GroupItemHolder<TData, TGroupHeader, TGroupKey>>
    {
        private List<GroupItemHolder<TData, TGroupHeader, TGroupKey>>.Enumerator _rows;

        internal Enumerator(List<GroupItemHolder<TData, TGroupHeader, TGroupKey>> rows) => _rows = rows.GetEnumerator();

        public readonly GroupItemHolder<TData, TGroupHeader, TGroupKey> Current => _rows.Current;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => _rows.MoveNext();

        public readonly void Reset() => throw new NotSupportedException("The rows of a grouped collection can not be enumerated again; ask for a new enumerator.");

        public void Dispose() => _rows.Dispose();
    }

    private TGroupKey GroupKeyOf(TData data) => _groupingKeySelector?.Invoke(data) ?? new TGroupKey();

    private DataGroup<TData, TGroupKey, TGroupHeader>? FindGroup(TGroupKey key)
    {
        foreach (var group in _dataGroups)
        {
            if (group.Key.Equals(key))
            {
                return group;
            }
        }
        return null;
    }

    /// <summary>The position of a group's header: one row per record plus its header, for every group ranked before it.</summary>
    private int CalculateGlobalHeaderIndex(DataGroup<TData, TGroupKey, TGroupHeader> group)
    {
        int position = 0;
        foreach (var other in _dataGroups)
        {
            if (other.Index < group.Index)
            {
                position += other.Count + 1;
            }
        }
        return position;
    }

    private DataGroup<TData, TGroupKey, TGroupHeader> CreateGroupWithHeader(TGroupKey key, TData firstRecord)
    {
        if (_headerSelector == null)
        {
            throw new InvalidOperationException(NoHeaderGeneratorMessage);
        }
        var group = AddNewGroup(key, _headerSelector(firstRecord));
        var header = new GroupItemHolder<TData, TGroupHeader, TGroupKey>();
        header.SetHeader(group);
        InsertRow(CalculateGlobalHeaderIndex(group), header);
        return group;
    }

    private DataGroup<TData, TGroupKey, TGroupHeader> AddNewGroup(TGroupKey key, TGroupHeader header)
    {
        var group = new DataGroup<TData, TGroupKey, TGroupHeader> { Key = key, Header = header, Index = 0 };
        int rank = _dataGroups.Count;
        if (_groupOrderingKeySelector != null)
        {
            // The new group's place in a stable sort of all groups with the new one listed last: after every
            // group whose order key is not greater. Counting places it by its own entry, so a group whose header
            // model equals an earlier one's still comes after it.
            var comparer = Comparer<IComparable?>.Default;
            var newKey = _groupOrderingKeySelector(header);
            rank = 0;
            foreach (var other in _dataGroups)
            {
                if (comparer.Compare(_groupOrderingKeySelector(other.Header), newKey) <= 0)
                {
                    rank++;
                }
            }
            foreach (var other in _dataGroups)
            {
                if (other.Index >= rank)
                {
                    other.Index++;
                }
            }
        }
        group.Index = rank;
        _dataGroups.Add(group);
        return group;
    }

    private void RemoveGroup(DataGroup<TData, TGroupKey, TGroupHeader> group)
    {
        foreach (var other in _dataGroups)
        {
            if (other.Index > group.Index)
            {
                other.Index--;
            }
        }
        _dataGroups.Remove(group);
    }

    private void InsertBucket(Bucket bucket)
    {
        var group = bucket.Group ?? CreateGroupWithHeader(bucket.Key, bucket.Elements[0].Data);
        var originalIndices = new Dictionary<TData, int>(bucket.Elements.Count, ReferenceEqualityComparer.Instance);
        foreach (var (originalIndex, data) in bucket.Elements)
        {
            group.Add(data);
            originalIndices.TryAdd(data, originalIndex);
        }
        group.SortBy(_elementOrderingKeySelectors);
        int firstRow = CalculateGlobalHeaderIndex(group) + 1;
        for (int local = 0; local < group.Count; local++)
        {
            var data = group[local];
            if (originalIndices.Remove(data, out int originalIndex))
            {
                var holder = new GroupItemHolder<TData, TGroupHeader, TGroupKey>();
                holder.SetData(originalIndex, data, group);
                InsertRow(firstRow + local, holder);
            }
        }
    }

    private void InsertRow(int position, GroupItemHolder<TData, TGroupHeader, TGroupKey> holder)
    {
        _itemHolders.Insert(position, holder);
        ItemAdded?.Invoke(position, holder);
    }

    private int FindElementRow(int originalDataIndex)
    {
        int found = -1;
        for (int i = 0; i < _itemHolders.Count; i++)
        {
            var holder = _itemHolders[i];
            if (holder.Type == GroupItemHolder<TData, TGroupHeader, TGroupKey>.ItemType.Data && holder.OriginalDataIndex == originalDataIndex)
            {
                if (found >= 0)
                {
                    throw new InvalidOperationException($"More than one row carries the original index {originalDataIndex}.");
                }
                found = i;
            }
        }
        if (found < 0)
        {
            throw new InvalidOperationException($"No row carries the original index {originalDataIndex}.");
        }
        return found;
    }

    /// <summary>
    /// A record moved inside its group from one local index to another: the contents of the rows between the two
    /// places shift by one so the record lands at its new place, each row reported as it changes, in ascending order.
    /// </summary>
    private void UpdateGlobalElementIndex(DataGroup<TData, TGroupKey, TGroupHeader> group, int oldLocal, int newLocal,
        int originalDataIndex, TData data)
    {
        int first = CalculateGlobalHeaderIndex(group) + 1;
        int start = first + Math.Min(oldLocal, newLocal);
        int end = first + Math.Max(oldLocal, newLocal);
        if (newLocal < oldLocal)
        {
            var carried = (_itemHolders[start].Data!, _itemHolders[start].OriginalDataIndex);
            SetRow(start, data, originalDataIndex);
            for (int position = start + 1; position <= end; position++)
            {
                var next = (_itemHolders[position].Data!, _itemHolders[position].OriginalDataIndex);
                SetRow(position, carried.Item1, carried.Item2);
                carried = next;
            }
        }
        else
        {
            for (int position = start; position < end; position++)
            {
                SetRow(position, _itemHolders[position + 1].Data!, _itemHolders[position + 1].OriginalDataIndex);
            }
            SetRow(end, data, originalDataIndex);
        }
    }

    private void SetRow(int position, TData data, int originalDataIndex)
    {
        var holder = _itemHolders[position];
        holder.TakeContent(data, originalDataIndex);
        ItemUpdated?.Invoke(position, holder);
    }

    private sealed class Bucket(TGroupKey key, DataGroup<TData, TGroupKey, TGroupHeader>? group)
    {
        public TGroupKey Key { get; } = key;

        public DataGroup<TData, TGroupKey, TGroupHeader>? Group { get; } = group;

        public List<(int OriginalDataIndex, TData Data)> Elements { get; } = [];
    }
}
