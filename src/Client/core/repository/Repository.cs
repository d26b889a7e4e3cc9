using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Actions.Initialize;
using Tidecall.Engine.Tasks;

namespace Kavel.Repository.Client;

/// <summary>
/// The common repository: a concurrent map of records by id that is filled by the kind's load on first
/// need, or put in place empty by the first create. Operations call one another through the overridable
/// members, so a subclass that overrides one changes every path through it.
/// </summary>
public abstract class Repository<T> : IRepository<T> where T : class, IItem
{
    /// <summary>The stored records by id; absent until loaded or created into, never removed afterwards.</summary>
    protected ConcurrentDictionary<string, T>? _items;

    protected Repository(IInitializeAction<T>? initializeAction = null)
    {
        InitializeAction = initializeAction;
    }

    public Action<T>? ItemChanged { get; set; }

    public Action<IEnumerable<T>>? ItemsChanged { get; set; }

    public Action<T>? ItemAdded { get; set; }

    public Action<IEnumerable<T>>? ItemsAdded { get; set; }

    public Action<T>? ItemRemoved { get; set; }

    public Action<IEnumerable<T>>? ItemsRemoved { get; set; }

    /// <summary>The seeder given at construction, if any.</summary>
    protected IInitializeAction<T>? InitializeAction { get; }

    public virtual async ValueTask<int> CountAsync(CancellationToken cancellationToken = default)
    {
        await EnsureLoadedAsync();
        return _items?.Count ?? 0;
    }

    public virtual ValueTask<bool> ContainsAsync(string id, CancellationToken cancellationToken = default)
    {
        if (id is null)
        {
            return ValueTask.FromException<bool>(new ArgumentNullException(nameof(id)));
        }
        return _items != null ? new ValueTask<bool>(_items.ContainsKey(id)) : LoadThenContains(id);
    }

    public virtual ValueTask<T> CreateAsync(T item, CancellationToken cancellationToken = default)
    {
        EnsureMap();
        if (item is null)
        {
            return new ValueTask<T>(item!);
        }
        CreateItem(item);
        ItemAdded?.Invoke(item);
        return new ValueTask<T>(item);
    }

    public virtual ValueTask<IReadOnlyList<T>> CreateAsync(IEnumerable<T> items, CancellationToken cancellationToken = default)
    {
        var count = 0;
        var counted = items != null && items.TryGetNonEnumeratedCount(out count);
        var map = EnsureMap(counted ? count : 0);
        ArgumentNullException.ThrowIfNull(items);
        var created = counted ? new List<T>(count) : new List<T>();
        foreach (var item in items)
        {
            if (item is null)
            {
                throw new ArgumentException($"Cannot create a missing {typeof(T).FullName}.", nameof(items));
            }
            created.Add(CreateItem(item, map));
        }
        ItemsAdded?.Invoke(created);
        return new ValueTask<IReadOnlyList<T>>(created);
    }

    public virtual ValueTask<T?> CreateIfNotNullAsync(T? item, CancellationToken cancellationToken = default)
    {
        EnsureMap();
        if (item is null)
        {
            return new ValueTask<T?>((T?)null);
        }
        var created = CreateAsync(item, cancellationToken);
        return created.IsCompletedSuccessfully ? new ValueTask<T?>(created.Result) : AwaitNullable(created);

        static async ValueTask<T?> AwaitNullable(ValueTask<T> pending) => await pending;
    }

    public virtual ValueTask<IReadOnlyList<T>?> CreateIfNotNullAsync(IEnumerable<T>? items, CancellationToken cancellationToken = default)
    {
        EnsureMap();
        if (items is null)
        {
            return new ValueTask<IReadOnlyList<T>?>((IReadOnlyList<T>?)null);
        }
        var created = CreateAsync(items, cancellationToken);
        return created.IsCompletedSuccessfully
            ? new ValueTask<IReadOnlyList<T>?>(created.Result)
            : AwaitNullable(created);

        static async ValueTask<IReadOnlyList<T>?> AwaitNullable(ValueTask<IReadOnlyList<T>> pending) => await pending;
    }

    public virtual ValueTask DeleteAsync(T item, CancellationToken cancellationToken = default)
    {
        if (item is null)
        {
            return ValueTask.FromException(new ArgumentNullException(nameof(item)));
        }
        return DeleteAsync(item.Id, cancellationToken);
    }

    public virtual async ValueTask DeleteAsync(string id, CancellationToken cancellationToken = default)
    {
        await EnsureLoadedAsync();
        ArgumentNullException.ThrowIfNull(id);
        var map = _items;
        if (map != null && map.TryRemove(id, out var removed))
        {
            ItemRemoved?.Invoke(removed);
            return;
        }
        NotFound(id);
    }

    public virtual async ValueTask DeleteAsync(Func<T, bool> predicate, CancellationToken cancellationToken = default)
    {
        await EnsureLoadedAsync();
        ArgumentNullException.ThrowIfNull(predicate);
        var map = _items;
        if (map == null)
        {
            return;
        }
        var matches = StoredRecords().Where(predicate).ToList();
        foreach (var match in matches)
        {
            if (map.TryRemove(match.Id, out var removed))
            {
                ItemRemoved?.Invoke(removed);
            }
        }
        if (matches.Count > 0)
        {
            ItemsRemoved?.Invoke(matches);
        }
    }

    public virtual async ValueTask DeleteAsync(IEnumerable<T> items, CancellationToken cancellationToken = default)
    {
        await EnsureLoadedAsync();
        ArgumentNullException.ThrowIfNull(items);
        var map = _items;
        foreach (var item in items)
        {
            if (map != null && map.TryRemove(item.Id, out var removed))
            {
                ItemRemoved?.Invoke(removed);
            }
            else
            {
                NotFound(item.Id);
            }
        }
        ItemsRemoved?.Invoke(items);
    }

    public virtual async ValueTask<bool> ExistsAsync(string id, CancellationToken cancellationToken = default)
    {
        try
        {
            await GetAsync(id);
            return true;
        }
        catch (ItemNotFoundException)
        {
            return false;
        }
    }

    public virtual async ValueTask<T> GetAsync(string id, CancellationToken cancellationToken = default)
    {
        await EnsureLoadedAsync();
        return Get(id);
    }

    public virtual T Get(string id)
    {
        EnsureLoadedBlocking();
        ArgumentNullException.ThrowIfNull(id);
        if (_items != null && _items.TryGetValue(id, out var item))
        {
            return CloneOf(item);
        }
        NotFound(id);
        return default;
    }

    public virtual T? GetSingleOrDefault(string? id)
    {
        EnsureLoadedBlocking();
        if (string.IsNullOrEmpty(id) || _items == null || !_items.TryGetValue(id, out var item))
        {
            return null;
        }
        return CloneOf(item);
    }

    public virtual T? GetSingleOrDefault(Func<T, bool> predicate)
    {
        EnsureLoadedBlocking();
        ArgumentNullException.ThrowIfNull(predicate);
        var match = StoredRecords().FirstOrDefault(predicate);
        return match == null ? null : CloneOf(match);
    }

    public virtual T GetSingle(Func<T, bool> predicate)
    {
        EnsureLoadedBlocking();
        ArgumentNullException.ThrowIfNull(predicate);
        var match = StoredRecords().SingleOrDefault(predicate);
        if (match == null)
        {
            NotFound("No item found matching the predicate.");
        }
        return CloneOf(match);
    }

    public virtual async ValueTask<IEnumerable<T>> GetAsync(Func<T, bool> predicate, CancellationToken cancellationToken = default)
    {
        await EnsureLoadedAsync();
        return Get(predicate);
    }

    public virtual IEnumerable<T> Get(Func<T, bool> predicate)
    {
        EnsureLoadedBlocking();
        ArgumentNullException.ThrowIfNull(predicate);
        // The values collection of a concurrent map is a copy: later changes do not show in the result.
        IEnumerable<T> snapshot = _items?.Values ?? (IEnumerable<T>)Array.Empty<T>();
        return snapshot.Where(predicate).Select(CloneOf);
    }

    public virtual async ValueTask UpdateAsync(T item, CancellationToken cancellationToken = default)
    {
        await EnsureLoadedAsync();
        if (item is null)
        {
            throw new ArgumentNullException(nameof(item), "Item cannot be null");
        }
        Replace(item);
    }

    public virtual async ValueTask UpdateAsync(IEnumerable<T> items, CancellationToken cancellationToken = default)
    {
        await EnsureLoadedAsync();
        if (items is null)
        {
            throw new ArgumentNullException(nameof(items), "Items cannot be null");
        }
        foreach (var item in items)
        {
            Replace(item);
        }
        ItemsChanged?.Invoke(items);
    }

    /// <summary>
    /// Loads the content of this kind of repository. When it succeeds, the map is in place, unless a
    /// seeder finished without creating anything.
    /// </summary>
    protected abstract Task LoadOrInitializeRepozitoryAsync();

    /// <summary>Stores a record under its id, which must not be stored yet.</summary>
    protected T CreateItem(T item) => CreateItem(item, EnsureMap());

    /// <summary>Raises the not-found error of this repository's record type.</summary>
    [DoesNotReturn]
    protected static void NotFound(string id) =>
        throw new ItemNotFoundException(string.Format(CultureInfo.InvariantCulture,
            "{0} with Id: {1} not found in repository!", typeof(T).FullName, id));

    /// <summary>Raises the error of a create whose id is stored already.</summary>
    [DoesNotReturn]
    protected static void Conflict(string id) =>
        throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
            "Trying to create {0} while the item with same Id: {1} already exists in repository!", typeof(T).FullName, id));

    /// <summary>Puts an empty map in place when there is none; from then on the repository counts as loaded.</summary>
    protected ConcurrentDictionary<string, T> EnsureMap() => EnsureMap(0);

    /// <summary>
    /// As <see cref="EnsureMap()"/>, with room for <paramref name="capacity"/> records when the map is new: a
    /// first create of thousands of records would otherwise grow the map, and rehash it, a dozen times.
    /// </summary>
    private ConcurrentDictionary<string, T> EnsureMap(int capacity)
    {
        var map = _items;
        if (map != null)
        {
            return map;
        }
        var created = capacity > 0
            ? new ConcurrentDictionary<string, T>(Environment.ProcessorCount, capacity, StringComparer.Ordinal)
            : new ConcurrentDictionary<string, T>(StringComparer.Ordinal);
        Interlocked.CompareExchange(ref _items, created, null);
        return _items;
    }

    private static T CloneOf(T item) => (T)item.Clone();

    /// <summary>The stored records, walked without taking the map's locks or copying it.</summary>
    private IEnumerable<T> StoredRecords() => _items?.Select(static pair => pair.Value) ?? Enumerable.Empty<T>();

    private T CreateItem(T item, ConcurrentDictionary<string, T> map)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Id is null)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "Cannot create {0} without an Id.", typeof(T).FullName), nameof(item));
        }
        if (!map.TryAdd(item.Id, item))
        {
            Conflict(item.Id);
        }
        return item;
    }

    private void Replace(T item)
    {
        var map = _items;
        if (map == null || !map.ContainsKey(item.Id))
        {
            NotFound(item.Id);
        }
        map[item.Id] = item;
        ItemChanged?.Invoke(item);
    }

    private async ValueTask<bool> LoadThenContains(string id)
    {
        await EnsureLoadedAsync();
        return _items?.ContainsKey(id) ?? false;
    }

    private ValueTask EnsureLoadedAsync() =>
        _items != null ? ValueTask.CompletedTask : new ValueTask(LoadOrInitializeRepozitoryAsync());

    /// <summary>
    /// Waits for the load on the calling thread. A seeder may resume on the main thread (content loads,
    /// backend calls), so a wait inside a frame keeps running the work posted to the main thread.
    /// </summary>
    private void EnsureLoadedBlocking()
    {
        if (_items != null)
        {
            return;
        }
        var load = LoadOrInitializeRepozitoryAsync();
        if (!load.IsCompleted && SynchronizationContext.Current is MainThreadSynchronizationContext mainThread)
        {
            mainThread.WaitPumping(load);
        }
        load.GetAwaiter().GetResult();
    }
}
