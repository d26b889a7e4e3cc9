using System.Text.Json;
using Tidecall.Engine;
using Tidecall.Engine.Content;

namespace Kavel.Localization.Shared;

/// <summary>
/// Reads the localization resource: a JSON array of objects with "Key" and "Translations"
/// (language code to text), names matched exactly.
/// </summary>
public sealed class LocalizationDataReader
{
    private readonly ContentStore _content;
    private readonly EngineLog _log;

    public LocalizationDataReader(ContentStore content, EngineLog log)
    {
        _content = content ?? throw new ArgumentNullException(nameof(content));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Reads a text resource of the build; none when it is missing or cannot be read.</summary>
    public IReadOnlyDictionary<string, LocalizationEntry>? ReadLocalizationDataFromResources(string resourcePath)
    {
        if (!_content.TryLoadText(resourcePath, out var text))
        {
            _log.Error("Localization file not found at path: " + resourcePath);
            return null;
        }
        return Parse(text);
    }

    /// <summary>
    /// Reads a localization file from disk; none when it is missing or cannot be read, or when an entry has no
    /// "Key" or a key is given twice: a file is taken whole or not at all.
    /// </summary>
    public IReadOnlyDictionary<string, LocalizationEntry>? ReadLocalizationData(string filePath)
    {
        try
        {
            if (!File.Exists(filePath))
            {
                _log.Error("Localization file not found at path: " + filePath);
                return null;
            }
            var entries = JsonSerializer.Deserialize<List<LocalizationEntry?>>(File.ReadAllText(filePath))
                          ?? throw new InvalidDataException("The file holds no list of entries.");
            var map = new Dictionary<string, LocalizationEntry>(entries.Count, StringComparer.Ordinal);
            for (var index = 0; index < entries.Count; index++)
            {
                var entry = entries[index];
                if (entry?.Key == null)
                {
                    throw new InvalidDataException($"The entry at index {index} has no \"Key\".");
                }
                if (!map.TryAdd(entry.Key, Normalize(entry)))
                {
                    throw new InvalidDataException($"The key \"{entry.Key}\" is given more than once.");
                }
            }
            return map;
        }
        catch (Exception error)
        {
            _log.Error("Error loading localization data: " + error.Message);
            return null;
        }
    }

    // A broken resource must not stop the game from starting: the document as a whole is dropped
    // when it does not parse, a nameless entry is skipped and a repeated key keeps its first entry,
    // each with an error line.
    private IReadOnlyDictionary<string, LocalizationEntry>? Parse(string text)
    {
        List<LocalizationEntry?>? entries;
        try
        {
            entries = JsonSerializer.Deserialize<List<LocalizationEntry?>>(text);
        }
        catch (JsonException error)
        {
            _log.Error("Error loading localization data: " + error.Message);
            return null;
        }
        if (entries == null)
        {
            _log.Error("Error loading localization data: the resource holds no list of entries.");
            return null;
        }

        var map = new Dictionary<string, LocalizationEntry>(entries.Count, StringComparer.Ordinal);
        for (var index = 0; index < entries.Count; index++)
        {
            var entry = entries[index];
            if (entry?.Key == null)
            {
                _log.Error($"Error loading localization data: the entry at index {index} has no key.");
                continue;
            }
            if (!map.TryAdd(entry.Key, Normalize(entry)))
            {
                _log.Error($"Error loading localization data: the key \"{entry.Key}\" is given more than once.");
            }
        }
        return map;
    }

    private static LocalizationEntry Normalize(LocalizationEntry entry) =>
        entry.Translations != null
            ? entry
            : new LocalizationEntry(entry.Key, new Dictionary<string, string>(StringComparer.Ordinal));
}
