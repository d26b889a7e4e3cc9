using System.Collections;
using Kavel.Repository.Client;

namespace UI.MVVM;

/// <summary>What happened to a <see cref="BindableList{T}"/>.</summary>
public enum CollectionChangeKind
{
    Add = 0,
    Remove = 1,
    Replace = 2,
    Move = 3,
    Reset = 4,
}

/// <summary>One change of a <see cref="BindableList{T}"/>: the items added or removed and where.</summary>
public sealed class CollectionChange<T>
{
    private static readonly IReadOnlyList<T> None = [];

    private CollectionChange(CollectionChangeKind kind, IReadOnlyList<T> newItems, IReadOnlyList<T> oldItems, int newIndex, int oldIndex)
    {
        Kind = kind;
        NewItems = newItems;
        OldItems = oldItems;
        NewIndex = newIndex;
        OldIndex = oldIndex;
    }

    public CollectionChangeKind Kind { get; }

    /// <summary>The added or replacing item; empty when none.</summary>
    public IReadOnlyList<T> NewItems { get; }

    /// <summary>The removed or replaced item; empty when none.</summary>
    public IReadOnlyList<T> OldItems { get; }

    /// <summary>Position of the added or replacing item; -1 when none.</summary>
    public int NewIndex { get; }

    /// <summary>Position of the removed or replaced item; -1 when none.</summary>
    public int OldIndex { get; }

    public static CollectionChange<T> Added(T item, int index) => new(CollectionChangeKind.Add, [item], None, index, -1);

    public static CollectionChange<T> Removed(T item, int index) => new(CollectionChangeKind.Remove, None, [item], -1, index);

    public static CollectionChange<T> Replaced(T newItem, T oldItem, int index) =>
        new(CollectionChangeKind.Replace, [newItem], [oldItem], index, index);

    public static CollectionChange<T> Reset() => new(CollectionChangeKind.Reset, None, None, -1, -1);

    public override string ToString() => Kind switch
    {
        CollectionChangeKind.Add => $"Add {NewItems[0]} at {NewIndex}",
        CollectionChangeKind.Remove => $"Remove {OldItems[0]} at {OldIndex}",
        CollectionChangeKind.Replace => $"Replace {OldItems[0]} by {NewItems[0]} at {NewIndex}",
        _ => Kind.ToString(),
    };
}

/// <summary>
/// An ordered list of records that passes each of its changes to the bound handlers as a change record, as
/// soon as the change is made. <see cref="UpdateList"/> merges a freshly read list position by position;
/// the list never reports a move.
/// </summary>
public sealed class BindableList<T> : IList<T>, IReadOnlyList<T>, IBindable<CollectionChange<T>>
    where T : class, IItem
{
    private readonly List<T> _items = [];
    private Action<CollectionChange<T>>? _itemChanged;

    public int Count => _items.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => _items[index];
        set
        {
            var old = _items[index];
            _items[index] = value;
            Raise(CollectionChange<T>.Replaced(value, old, index));
        }
    }

    /// <summary>Adds a handler of change records (no duplicate test).</summary>
    public void BindTo(Action<CollectionChange<T>> action)
    {
        if (action == null)
        {
            throw new MethodBindingException("Binding property to a null reference is not allowed");
        }
        _itemChanged += action;
    }

    public void Add(T item) => Insert(_items.Count, item);

    public void Insert(int index, T item)
    {
        _items.Insert(index, item);
        Raise(CollectionChange<T>.Added(item, index));
    }

    public void RemoveAt(int index)
    {
        var old = _items[index];
        _items.RemoveAt(index);
        Raise(CollectionChange<T>.Removed(old, index));
    }

    public bool Remove(T item)
    {
        int index = _items.IndexOf(item);
        if (index < 0)
        {
            return false;
        }
        RemoveAt(index);
        return true;
    }

    public void Clear()
    {
        _items.Clear();
        Raise(CollectionChange<T>.Reset());
    }

    public int IndexOf(T item) => _items.IndexOf(item);

    public bool Contains(T item) => _items.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    public IEnumerator<T> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Replaces the item with the same id, when it differs; an id the list does not hold fails.</summary>
    public void UpdateElement(T element)
    {
        ArgumentNullException.ThrowIfNull(element);
        int index = _items.FindIndex(item => string.Equals(item.Id, element.Id, StringComparison.Ordinal));
        if (index < 0)
        {
            throw new ArgumentException("Element with ID " + element.Id + " not found");
        }
        if (!_items[index].Equals(element))
        {
            this[index] = element;
        }
    }

    /// <summary>
    /// Merges <paramref name="newList"/> position by position: the same id at a position gives a replace when
    /// the records differ, a different id a remove and an insert there, extra records are appended and
    /// surplus ones removed from the end. No list clears the list (one reset, and only when it held items).
    /// Afterwards the list holds exactly the new records, in their order.
    /// </summary>
    public void UpdateList(IReadOnlyList<T>? newList)
    {
        if (newList == null)
        {
            if (_items.Count > 0)
            {
                Clear();
            }
            return;
        }
        for (int i = 0; i < newList.Count; i++)
        {
            var incoming = newList[i];
            if (i >= _items.Count)
            {
                Add(incoming);
            }
            else if (string.Equals(_items[i].Id, incoming.Id, StringComparison.Ordinal))
            {
                if (!incoming.Equals(_items[i]))
                {
                    this[i] = incoming;
                }
            }
            else
            {
                RemoveAt(i);
                Insert(i, incoming);
            }
        }
        while (_items.Count > newList.Count)
        {
            RemoveAt(_items.Count - 1);
        }
    }

    private void Raise(CollectionChange<T> change) => _itemChanged?.Invoke(change);
}
