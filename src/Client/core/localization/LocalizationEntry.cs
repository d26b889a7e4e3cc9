namespace Kavel.Localization.Shared;

/// <summary>One key of the localization resource with its text per language code.</summary>
public sealed class LocalizationEntry
{
    public LocalizationEntry(string key, IReadOnlyDictionary<string, string> translations)
    {
        Key = key;
        Translations = translations;
    }

    public string Key { get; }

    public IReadOnlyDictionary<string, string> Translations { get; }
}
