using System.Collections;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>The key functions by which the elements of every group are sorted: the primary key first, then each subordinate one.</summary>
public sealed class OrderedKeySelectors<TData> : IEnumerable<Func<TData, IComparable?>>
{
    internal const string ThenByBeforeOrderByMessage = "You can't call ThenBy before calling OrderBy";

    private readonly List<Func<TData, IComparable?>> _orderedKeySelectors = [];

    public Func<TData, IComparable?> this[int index] => _orderedKeySelectors[index];

    public int Count => _orderedKeySelectors.Count;

    /// <summary>Makes <paramref name="keySelector"/> the only (primary) key.</summary>
    public OrderedKeySelectors<TData> OrderBy(Func<TData, IComparable?> keySelector)
    {
        ArgumentNullException.ThrowIfNull(keySelector);
        _orderedKeySelectors.Clear();
        _orderedKeySelectors.Add(keySelector);
        return this;
    }

    /// <summary>Appends a subordinate key; there must be a primary key already.</summary>
    public OrderedKeySelectors<TData> ThenBy(Func<TData, IComparable?> keySelector)
    {
        ArgumentNullException.ThrowIfNull(keySelector);
        if (_orderedKeySelectors.Count == 0)
        {
            throw new InvalidOperationException(ThenByBeforeOrderByMessage);
        }
        _orderedKeySelectors.Add(keySelector);
        return this;
    }

    public IEnumerator<Func<TData, IComparable?>> GetEnumerator() => _orderedKeySelectors.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
