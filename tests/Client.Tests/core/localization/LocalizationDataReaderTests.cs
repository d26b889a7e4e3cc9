/*
 * Tests of LocalizationDataReader on real files in a temporary folder. It can read a file by path
 * or a named resource through the ContentStore, and the two differ in strictness: a faulty entry
 * makes the file read return null, while the resource read still returns data. Failures are
 * reported through the log, not thrown, so the tests check the result and the logged lines
 * together.
 */
using Kavel.Localization.Shared;
using Tidecall.Engine;
using Tidecall.Engine.Content;

namespace Tidecall.Client.Tests.Core.Localization;

public sealed class LocalizationDataReaderTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own folder, so tests neither see nor delete each other's
    /// files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidecall-l10n-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new();
    private readonly List<string> _errors = new();

    public LocalizationDataReaderTests()
    {
        Directory.CreateDirectory(_folder);
        // Lines are collected whatever their level, so an empty list means nothing was logged at
        // all.
        _log.LineLogged += entry => _errors.Add(entry.Message);
    }

    public void Dispose() => Directory.Delete(_folder, true);

    private LocalizationDataReader Reader() => new(new ContentStore(_folder), _log);

    [Fact]
    public void A_file_on_disk_is_read_into_entries_keyed_exactly()
    {
        var path = Path.Combine(_folder, "texts.json");
        File.WriteAllText(path, """[ { "Key": "Ok", "Translations": { "EN": "OK", "DE": "Gut" } } ]""");

        var data = Reader().ReadLocalizationData(path)!;

        Assert.Equal("Gut", data["Ok"].Translations["DE"]);
        // Keys are matched by exact case: "Ok" is found, "ok" is not.
        Assert.False(data.ContainsKey("ok"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_missing_file_gives_none_with_its_path_in_the_error_line()
    {
        var path = Path.Combine(_folder, "absent.json");

        Assert.Null(Reader().ReadLocalizationData(path));
        Assert.Equal(["Localization file not found at path: " + path], _errors);
    }

    [Fact]
    public void A_file_that_cannot_be_parsed_gives_none_and_logs_why()
    {
        var path = Path.Combine(_folder, "broken.json");
        File.WriteAllText(path, "[ { \"Key\": ");

        Assert.Null(Reader().ReadLocalizationData(path));
        // Just the prefix is compared, because the rest comes from the JSON parser.
        Assert.StartsWith("Error loading localization data: ", Assert.Single(_errors));
    }

    /// <summary>
    /// Indexes count from 0. A lower-case "key" does not count as "Key", and a repeated key is
    /// refused even when its two entries hold different languages.
    /// </summary>
    [Theory]
    [InlineData("""[ { "Key": "Ok", "Translations": { "EN": "OK" } }, { "Translations": { "EN": "Yes" } } ]""", "The entry at index 1 has no \"Key\".")]
    [InlineData("""[ { "key": "Ok", "Translations": { "EN": "OK" } } ]""", "The entry at index 0 has no \"Key\".")]
    [InlineData("""[ { "Key": "Ok", "Translations": { "EN": "OK" } }, { "Key": "Ok", "Translations": { "DE": "Gut" } } ]""", "The key \"Ok\" is given more than once.")]
    public void A_file_with_a_nameless_or_repeated_entry_gives_none_while_the_resource_keeps_what_it_can(string json, string why)
    {
        var path = Path.Combine(_folder, "texts.json");
        File.WriteAllText(path, json);
        // The same JSON is also stored as a resource, which is asked for below by its name without
        // the extension.
        File.WriteAllText(Path.Combine(_folder, "Resource.json"), json);

        Assert.Null(Reader().ReadLocalizationData(path));
        Assert.Equal(["Error loading localization data: " + why], _errors);

        // Read after the log was checked, as this read may add lines of its own. In the second
        // case no entry has a usable key, and the result is still not null.
        var fromResources = Reader().ReadLocalizationDataFromResources("Resource");
        Assert.NotNull(fromResources);
    }
}
