using System.Collections.Concurrent;
using System.Text.Json;
using Actions.Initialize;
using Kavel.Repository.Client;
using Kavel.Services.Serialization;
using Tidecall.Engine;
using Tidecall.Engine.Device;

namespace Repository.Repositories;

/// <summary>
/// A repository whose whole record set lives in the device's preference store, as one JSON object under
/// the record type's key that maps each record's id to the record. Every persisting change writes the
/// whole set and makes the store write it to the device at once.
/// An entry that cannot be read is kept under "&lt;key&gt;.corrupt", removed from its key and logged; the
/// repository then starts as if nothing were stored, so its seeder runs and the other keys stay untouched.
/// </summary>
public class DeviceStoreRepository<T> : Repository<T>
    where T : class, IItem, IDeviceStoreItem, new()
{
    /// <summary>Appended to a record type's key for the copy of an entry that could not be read.</summary>
    public const string CorruptSuffix = ".corrupt";

    private readonly IPreferenceStore _preferences;
    private readonly ISerializationService _serializationService;
    private readonly EngineLog _log;

    public DeviceStoreRepository(
        IPreferenceStore preferences,
        ISerializationService serializationService,
        EngineLog log,
        IInitializeAction<T>? initializeAction = null)
        : base(initializeAction)
    {
        _preferences = preferences;
        _serializationService = serializationService;
        _log = log;
    }

    // A record type's key is a constant of the type, read from a fresh record each time it is needed.
    private static string StoreKey => new T().DeviceStoreKey;

    public override async ValueTask<T> CreateAsync(T item, CancellationToken cancellationToken = default)
    {
        ReadStoredSetBeforeCreate();
        var created = await base.CreateAsync(item, cancellationToken);
        Save();
        return created;
    }

    public override async ValueTask<IReadOnlyList<T>> CreateAsync(IEnumerable<T> items, CancellationToken cancellationToken = default)
    {
        ReadStoredSetBeforeCreate();
        var created = await base.CreateAsync(items, cancellationToken);
        Save();
        return created;
    }

    public override ValueTask<T?> CreateIfNotNullAsync(T? item, CancellationToken cancellationToken = default)
    {
        ReadStoredSetBeforeCreate();
        return base.CreateIfNotNullAsync(item, cancellationToken);
    }

    public override ValueTask<IReadOnlyList<T>?> CreateIfNotNullAsync(IEnumerable<T>? items, CancellationToken cancellationToken = default)
    {
        ReadStoredSetBeforeCreate();
        return base.CreateIfNotNullAsync(items, cancellationToken);
    }

    public override async ValueTask DeleteAsync(string id, CancellationToken cancellationToken = default)
    {
        await base.DeleteAsync(id, cancellationToken);
        Save();
    }

    public override async ValueTask DeleteAsync(Func<T, bool> predicate, CancellationToken cancellationToken = default)
    {
        await base.DeleteAsync(predicate, cancellationToken);
        Save();
    }

    public override async ValueTask DeleteAsync(IEnumerable<T> items, CancellationToken cancellationToken = default)
    {
        await base.DeleteAsync(items, cancellationToken);
        Save();
    }

    public override async ValueTask UpdateAsync(T item, CancellationToken cancellationToken = default)
    {
        await base.UpdateAsync(item, cancellationToken);
        Save();
    }

    public override async ValueTask UpdateAsync(IEnumerable<T> items, CancellationToken cancellationToken = default)
    {
        await base.UpdateAsync(items, cancellationToken);
        Save();
    }

    /// <summary>
    /// Writes and reads a record set of <paramref name="sample"/> through the serializer the store's sets are written
    /// and read with, and drops it, so that the first real read (and write) finds the serializer's reader and writer
    /// for this type made, and for the nested values the sample has filled in (a fresh record leaves them empty). It
    /// touches neither the store nor the records, so any thread may call it; whatever fails here is left for the real
    /// read to meet and report.
    /// </summary>
    public void PrepareReaderAhead(T sample)
    {
        try
        {
            var text = _serializationService.Serialize<IDictionary<string, T>>(new Dictionary<string, T> { [string.Empty] = sample });
            _serializationService.Deserialize<Dictionary<string, T>>(text);
        }
        catch (Exception)
        {
            // The real read reports what is wrong.
        }
    }

    /// <summary>Writes the whole record set under the type's key and makes the store write it to the device.</summary>
    public void Save()
    {
        var items = _items;
        if (items is null)
        {
            // Nothing has been read yet: writing now would replace the stored set with nothing.
            return;
        }
        _preferences.SetString(StoreKey, _serializationService.Serialize<IDictionary<string, T>>(items));
        _preferences.Save();
    }

    protected override Task LoadOrInitializeRepozitoryAsync()
    {
        if (TryReadStoredSet())
        {
            return Task.CompletedTask;
        }
        if (InitializeAction is not null)
        {
            return InitializeAction.ExecuteAsync();
        }
        EnsureMap();
        return Task.CompletedTask;
    }

    // A create must not replace what is stored with a set that was never read, but it must not run the
    // seeder either: the seeder itself creates while the load that called it is still running.
    private void ReadStoredSetBeforeCreate()
    {
        if (_items is null)
        {
            TryReadStoredSet();
        }
    }

    /// <summary>Puts the stored set in place; false when nothing readable is stored.</summary>
    private bool TryReadStoredSet()
    {
        var key = StoreKey;
        var text = _preferences.GetString(key);
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        Dictionary<string, T>? stored;
        try
        {
            stored = _serializationService.Deserialize<Dictionary<string, T>>(text);
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            SetAside(key, text, error is JsonException json ? $"{error.GetType().Name} at {json.Path ?? "$"}" : error.GetType().Name);
            return false;
        }
        if (stored is null || stored.Values.Any(record => record is null))
        {
            SetAside(key, text, "no record set");
            return false;
        }
        Interlocked.CompareExchange(ref _items, new ConcurrentDictionary<string, T>(stored, StringComparer.Ordinal), null);
        return true;
    }

    private void SetAside(string key, string text, string reason)
    {
        _preferences.SetString(key + CorruptSuffix, text);
        _preferences.DeleteKey(key);
        _preferences.Save();
        // The entry's text may hold tokens or ids, so only where it failed is logged.
        _log.Error($"[DeviceStore] The stored {typeof(T).FullName} set under \"{key}\" could not be read ({reason}); " +
            $"it was kept under \"{key}{CorruptSuffix}\" and the repository starts anew.");
    }
}
