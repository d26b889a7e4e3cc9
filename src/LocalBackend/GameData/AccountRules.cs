using System.Text.Json;

namespace Tidecall.LocalBackend.GameData;

/// <summary>
/// What a player may set on the account: the country codes of the build's flag list and the language codes of its
/// language list, read once at start from the client's own content files, so both sides offer the same choices.
/// </summary>
public sealed class AccountRules
{
    public const int MinDisplayNameLength = 3;
    public const int MaxDisplayNameLength = 12;

    /// <summary>The language of a new player.</summary>
    public const string DefaultLanguageCode = "EN";

    /// <summary>The country of a new player: the flag that stands for no country in particular.</summary>
    public const string DefaultCountryCode = "Unknown";

    private AccountRules(IReadOnlySet<string> countryCodes, IReadOnlySet<string> languageCodes)
    {
        CountryCodes = countryCodes;
        LanguageCodes = languageCodes;
    }

    public IReadOnlySet<string> CountryCodes { get; }

    public IReadOnlySet<string> LanguageCodes { get; }

    /// <summary>Whether a display name has the allowed length (UTF-16 units) and only letters, digits, space, "-" and "_".</summary>
    public static bool IsValidDisplayName(string? name) =>
        name is { Length: >= MinDisplayNameLength and <= MaxDisplayNameLength } && name.All(IsDisplayNameCharacter);

    /// <summary>The characters a display name may hold.</summary>
    public static bool IsDisplayNameCharacter(char character) => char.IsLetterOrDigit(character) || character is ' ' or '-' or '_';

    /// <summary>Reads both lists from <paramref name="contentFolder"/>; a missing or malformed file fails with an error naming it.</summary>
    public static AccountRules Load(string contentFolder) => new(
        ReadCodes(contentFolder, "Flag_Configuration_Data", "Flags", "CountryCode"),
        ReadCodes(contentFolder, "SupportedLanguages", "Languages", "LanguageCode"));

    private static HashSet<string> ReadCodes(string folder, string name, string list, string field)
    {
        var path = Path.Combine(folder, name + ".json");
        try
        {
            using var stream = File.OpenRead(path);
            using var document = JsonDocument.Parse(stream);
            var codes = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.GetProperty(list).EnumerateArray())
            {
                codes.Add(entry.GetProperty(field).GetString() ?? throw new InvalidDataException($"An entry of \"{name}.json\" has no {field}."));
            }
            return codes;
        }
        catch (Exception failure) when (failure is JsonException or IOException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Account data: the file \"{name}.json\" could not be read: {failure.Message}", failure);
        }
    }
}
