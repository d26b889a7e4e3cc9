namespace Kavel.Repository.Client;

/// <summary>
/// The typed store of one record type, keyed by <see cref="IItem.Id"/>. The content loads lazily on the
/// first count, read, update or delete; a create never loads. Reads hand out <see cref="ICloneable.Clone"/>
/// of the stored records; the stored objects are the very ones given to a create or an update.
/// Notifications are delegate properties raised synchronously on the changing thread, handlers in the
/// order they were added. The tokens are accepted and never observed.
/// </summary>
public interface IRepository<T> where T : class, IItem
{
    /// <summary>Raised once per replaced record, with the record given to the update.</summary>
    Action<T>? ItemChanged { get; set; }

    /// <summary>Raised once per update of a sequence, with the sequence as it was given.</summary>
    Action<IEnumerable<T>>? ItemsChanged { get; set; }

    /// <summary>Raised once per single create, with the stored record.</summary>
    Action<T>? ItemAdded { get; set; }

    /// <summary>Raised once per create of a sequence, with the list of stored records.</summary>
    Action<IEnumerable<T>>? ItemsAdded { get; set; }

    /// <summary>Raised once per removed record, with the record that was stored.</summary>
    Action<T>? ItemRemoved { get; set; }

    /// <summary>Raised once per delete of a sequence or by a predicate.</summary>
    Action<IEnumerable<T>>? ItemsRemoved { get; set; }

    ValueTask<int> CountAsync(CancellationToken cancellationToken = default);

    /// <summary>Stores the record; a record whose id is stored already fails the call itself.</summary>
    ValueTask<T> CreateAsync(T item, CancellationToken cancellationToken = default);

    /// <summary>Stores the records in order; a conflict stops there and keeps those stored before it.</summary>
    ValueTask<IReadOnlyList<T>> CreateAsync(IEnumerable<T> items, CancellationToken cancellationToken = default);

    ValueTask<T?> CreateIfNotNullAsync(T? item, CancellationToken cancellationToken = default);

    ValueTask<IReadOnlyList<T>?> CreateIfNotNullAsync(IEnumerable<T>? items, CancellationToken cancellationToken = default);

    ValueTask DeleteAsync(T item, CancellationToken cancellationToken = default);

    ValueTask DeleteAsync(IEnumerable<T> items, CancellationToken cancellationToken = default);

    ValueTask DeleteAsync(string id, CancellationToken cancellationToken = default);

    /// <summary>Removes every stored record that satisfies the predicate; no match is no failure.</summary>
    ValueTask DeleteAsync(Func<T, bool> predicate, CancellationToken cancellationToken = default);

    ValueTask<bool> ExistsAsync(string id, CancellationToken cancellationToken = default);

    /// <summary>
    /// Whether a record with this id is stored, after the load if one is needed. Unlike <see cref="ExistsAsync"/>
    /// it asks the map itself and raises nothing for an absent id, so code that sorts many records by
    /// whether they are stored pays no failure for each new one.
    /// </summary>
    ValueTask<bool> ContainsAsync(string id, CancellationToken cancellationToken = default);

    ValueTask<T> GetAsync(string id, CancellationToken cancellationToken = default);

    /// <summary>The clone of the stored record; blocks while the content loads.</summary>
    T Get(string id);

    /// <summary>The clone of the stored record, or none for an absent, missing or empty id.</summary>
    T? GetSingleOrDefault(string? id);

    /// <summary>The clone of the first stored record that satisfies the predicate, or none.</summary>
    T? GetSingleOrDefault(Func<T, bool> predicate);

    /// <summary>The clone of the only stored record that satisfies the predicate.</summary>
    T GetSingle(Func<T, bool> predicate);

    /// <summary>
    /// A lazy sequence over the records stored at the time of the call: each walk runs the predicate
    /// and clones each match as it is reached.
    /// </summary>
    ValueTask<IEnumerable<T>> GetAsync(Func<T, bool> predicate, CancellationToken cancellationToken = default);

    /// <inheritdoc cref="GetAsync(Func{T, bool}, CancellationToken)"/>
    IEnumerable<T> Get(Func<T, bool> predicate);

    ValueTask UpdateAsync(T item, CancellationToken cancellationToken = default);

    ValueTask UpdateAsync(IEnumerable<T> items, CancellationToken cancellationToken = default);
}
