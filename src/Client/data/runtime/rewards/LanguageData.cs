/*
 * Describes a selectable language by code and name, read from JSON into public fields and compared
 * by those two values.
 */
using System.Text.Json.Serialization;
using Kavel.Repository.Client;

namespace BackendAPI.Domain.Entities;

/// <summary>A language the player can choose.</summary>
public class LanguageData : Item, IMemoryItem, IEquatable<LanguageData>
{
    /// <summary>
    /// System.Text.Json skips fields by default; without JsonInclude the code would stay null after
    /// reading.
    /// </summary>
    [JsonPropertyName("LanguageCode")]
    [JsonInclude]
    public string? LanguageCode;

    [JsonPropertyName("LanguageName")]
    [JsonInclude]
    public string? LanguageName;

    /// <summary>
    /// Id plays no part: entries with different ids but the same code and name are equal.
    /// </summary>
    public bool Equals(LanguageData? other) =>
        other is not null
        && string.Equals(LanguageCode, other.LanguageCode, StringComparison.Ordinal)
        && string.Equals(LanguageName, other.LanguageName, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as LanguageData);

    /// <summary>
    /// Accepts null fields, but changing either field while the object is a key in a hash set or
    /// dictionary makes it unfindable.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(LanguageCode, LanguageName);

    public override object Clone() => new LanguageData { Id = Id, LanguageCode = LanguageCode, LanguageName = LanguageName };
}
