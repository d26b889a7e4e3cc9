using System.Collections;

namespace Tidecall.Engine;

/// <summary>
/// A read-only view of a list that a <c>foreach</c> walks without allocating: its enumerator is the list's own
/// struct enumerator. What is walked every frame (components of an object, children of a transform, an animator's
/// transitions and conditions) is handed out through it; seen as an <see cref="IReadOnlyList{T}"/> it behaves as one.
/// </summary>
public readonly struct ReadOnlyListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    public ReadOnlyListView(List<T> items) => _items = items;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
