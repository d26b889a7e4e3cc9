using System.Text.Json;

namespace Tidecall.Engine.Device;

/// <summary>
/// Preferences kept as one JSON object of text entries in a file, written by atomic replace, with a last good
/// copy beside it (the same content, written after it). The entries hold the player's identity (the device id
/// that signs in), so a file that does not parse is logged, moved aside and recovered from the copy: the player
/// loses at most the write that was damaged. Only when the copy can't be read either are both moved aside and
/// the preferences start empty. Both files are readable by the current user only.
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

    /// <summary>The copy of the file as last saved, which a damaged file is recovered from.</summary>
    public string LastGoodPath => FilePath + ".last-good";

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
            KeepLastGood(json);
        }
    }

    /// <summary>Writes the last good copy; a copy that can't be written only weakens the recovery, so it is logged.</summary>
    private void KeepLastGood(byte[] json)
    {
        try
        {
            OwnerOnlyFile.WriteAtomically(LastGoodPath, json);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"[Preferences] The last good copy of the preference file could not be written: {error.Message}");
        }
    }

    private Dictionary<string, string> Load()
    {
        if (!File.Exists(FilePath))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        byte[] content;
        Dictionary<string, string> entries;
        try
        {
            content = File.ReadAllBytes(FilePath);
            entries = Parse(content);
        }
        catch (Exception error) when (IsUnreadable(error))
        {
            if (Recover() is { } recovered)
            {
                _log.Warning($"[Preferences] The preference file could not be read ({error.Message}); it was recovered from its last good copy.");
                var aside = SetAside(FilePath);
                if (aside != null)
                {
                    _log.Info($"[Preferences] The damaged preference file was kept as {Path.GetFileName(aside)}.");
                }
                try
                {
                    OwnerOnlyFile.WriteAtomically(FilePath, recovered.Content);
                }
                catch (Exception refused) when (refused is IOException or UnauthorizedAccessException)
                {
                    _log.Warning($"[Preferences] The preference file could not be put back from its copy; the recovered entries are kept in memory until the next save: {refused.Message}");
                }
                return recovered.Entries;
            }
            var movedTo = SetAside(FilePath);
            if (File.Exists(LastGoodPath))
            {
                SetAside(LastGoodPath);
            }
            _log.Error($"[Preferences] The preference file could not be read and was moved to {Path.GetFileName(movedTo ?? FilePath)}, " +
                       $"and it has no good copy: {error.Message}");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        if (!File.Exists(LastGoodPath))
        {
            // A file saved before the copies were kept gets its copy now.
            KeepLastGood(content);
        }
        return entries;
    }

    private static bool IsUnreadable(Exception error) =>
        error is JsonException or NotSupportedException or IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException;

    private static Dictionary<string, string> Parse(byte[] content)
    {
        var entries = JsonSerializer.Deserialize<Dictionary<string, string>>(content)
            ?? throw new JsonException("The preference file holds null.");
        return new Dictionary<string, string>(entries, StringComparer.Ordinal);
    }

    private (Dictionary<string, string> Entries, byte[] Content)? Recover()
    {
        try
        {
            if (!File.Exists(LastGoodPath))
            {
                return null;
            }
            var content = File.ReadAllBytes(LastGoodPath);
            return (Parse(content), content);
        }
        catch (Exception error) when (IsUnreadable(error))
        {
            return null;
        }
    }

    /// <summary>Moves an unreadable file out of the way under a name of its own; null when it can't be moved.</summary>
    private string? SetAside(string path)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
        try
        {
            File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _log.Error($"[Preferences] Could not move the unreadable file {Path.GetFileName(path)} aside: {moveError.Message}");
            return null;
        }
    }
}
