using System.Text.Json;

namespace Tidecall.Engine.Device;

/// <summary>
/// Preferences kept as one JSON object of text entries in a file, written by atomic replace.
/// A file that does not parse is logged, moved aside and treated as empty; nothing else is lost. The file is
/// readable by the current user only.
/// </summary>
public sealed class JsonFilePreferenceStore : IPreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _entries;
    private readonly EngineLog _log;
    private bool _dirty;

    public JsonFilePreferenceStore(string folder, EngineLog log)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        _log = log;
        _entries = Load();
    }

    public string FilePath { get; }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _entries.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var existing) && existing == value)
            {
                return;
            }
            _entries[key] = value;
            _dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _entries.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            _dirty |= _entries.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _entries.Count > 0;
            _entries.Clear();
        }
    }

    public void Save()
    {
        lock (_gate)
        {
            if (!_dirty && File.Exists(FilePath))
            {
                return;
            }
            var json = JsonSerializer.SerializeToUtf8Bytes(
                new SortedDictionary<string, string>(_entries, StringComparer.Ordinal),
                new JsonSerializerOptions { WriteIndented = true });
            // The entries include sign-in credentials (the device id), so only the current user may read the file.
            OwnerOnlyFile.WriteAtomically(FilePath, json);
            _dirty = false;
        }
    }

    private Dictionary<string, string> Load()
    {
        if (!File.Exists(FilePath))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        try
        {
            var text = File.ReadAllText(FilePath);
            var entries = JsonSerializer.Deserialize<Dictionary<string, string>>(text)
                ?? throw new JsonException("The preference file holds null.");
            return new Dictionary<string, string>(entries, StringComparer.Ordinal);
        }
        catch (Exception error) when (error is JsonException or NotSupportedException or IOException or System.Text.DecoderFallbackException)
        {
            var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (IOException moveError)
            {
                _log.Error($"[Preferences] Could not move the unreadable preference file aside: {moveError.Message}");
            }
            _log.Error($"[Preferences] The preference file could not be read and was moved to {Path.GetFileName(aside)}: {error.Message}");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }
}
