using System.Collections;
using Kavel.Repository.Client;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// One group of a grouped collection: its rank among the groups, its key, its header model and its elements in
/// the group's current order. Elements are found by <see cref="IItem.Id"/>, so a group holds each id once.
/// </summary>
public sealed class DataGroup<TData, TKey, THeader> : IList<TData> where TData : IItem
{
    private List<TData> _data = [];
    private IOrderedEnumerable<TData>? _dataOrderer;

    /// <summary>The group's rank among the groups of its collection, 0 for the first.</summary>
    public int Index { get; set; }

    public TKey Key { get; set; } = default!;

    /// <summary>The model the group's header row shows, made once when the group is created.</summary>
    public THeader Header { get; set; } = default!;

    public int Count => _data.Count;

    /// <summary>Always true: the group changes only through its own operations.</summary>
    public bool IsReadOnly => true;

    public TData this[int index]
    {
        get => _data[index];
        set => _data[index] = value;
    }

    /// <summary>The position of the element whose id is the id of <paramref name="item"/>; there must be exactly one.</summary>
    public int IndexOf(TData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        int found = -1;
        for (int i = 0; i < _data.Count; i++)
        {
            if (string.Equals(_data[i].Id, item.Id, StringComparison.Ordinal))
            {
                if (found >= 0)
                {
                    throw new InvalidOperationException($"The group holds more than one element with the id \"{item.Id}\".");
                }
                found = i;
            }
        }
        if (found < 0)
        {
            throw new InvalidOperationException($"The group holds no element with the id \"{item.Id}\".");
        }
        return found;
    }

    public void Insert(int index, TData item) => _data.Insert(index, item);

    public void RemoveAt(int index) => _data.RemoveAt(index);

    public void Add(TData item) => _data.Add(item);

    public void Clear() => _data.Clear();

    public bool Contains(TData item) => _data.Contains(item);

    public void CopyTo(TData[] array, int arrayIndex) => _data.CopyTo(array, arrayIndex);

    /// <summary>Removes the first element equal to <paramref name="item"/>.</summary>
    public bool Remove(TData item) => _data.Remove(item);

    public IEnumerator<TData> GetEnumerator() => _data.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Starts a pending ordering of the elements by <paramref name="keySelector"/>, replacing any pending one.</summary>
    public IOrderedEnumerable<TData> OrderBy(Func<TData, IComparable?> keySelector)
    {
        ArgumentNullException.ThrowIfNull(keySelector);
        // Absent keys sort first: the default comparer puts null before any value.
        _dataOrderer = _data.OrderBy(keySelector, Comparer<IComparable?>.Default);
        return _dataOrderer;
    }

    /// <summary>Adds a subordinate key to the pending ordering.</summary>
    public IOrderedEnumerable<TData> ThenBy(Func<TData, IComparable?> keySelector)
    {
        ArgumentNullException.ThrowIfNull(keySelector);
        if (_dataOrderer == null)
        {
            throw new InvalidOperationException(OrderedKeySelectors<TData>.ThenByBeforeOrderByMessage);
        }
        _dataOrderer = _dataOrderer.ThenBy(keySelector, Comparer<IComparable?>.Default);
        return _dataOrderer;
    }

    /// <summary>Puts the elements in the pending order (stable, ascending) and clears it.</summary>
    public DataGroup<TData, TKey, THeader> ExecuteOrdering()
    {
        if (_dataOrderer != null)
        {
            _data = _dataOrderer.ToList();
            _dataOrderer = null;
        }
        return this;
    }

    /// <summary>Sorts by every key of <paramref name="keySelectors"/>; without keys the order stays.</summary>
    internal void SortBy(OrderedKeySelectors<TData> keySelectors)
    {
        if (keySelectors.Count == 0)
        {
            return;
        }
        OrderBy(keySelectors[0]);
        for (int i = 1; i < keySelectors.Count; i++)
        {
            ThenBy(keySelectors[i]);
        }
        ExecuteOrdering();
    }

    /// <summary>The position of this very element, else of the first equal one; -1 when there is neither.</summary>
    internal int PositionOf(TData item)
    {
        for (int i = 0; i < _data.Count; i++)
        {
            if (ReferenceEquals(_data[i], item))
            {
                return i;
            }
        }
        return _data.IndexOf(item);
    }
}
