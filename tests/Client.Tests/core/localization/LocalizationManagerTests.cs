/*
 * Tests of LocalizationManager, which loads its texts and the stored language when it is
 * constructed, and of the texts shipped with the game. StartHost prepares a headless host with the
 * fixture texts and, if wanted, a stored language; CreateManager then builds the manager on it.
 * Hosts in one test share a data folder, so a second host shows what survives a restart. A lookup
 * that misses gives "Error: " plus the key and logs a line, so many tests check both. The last two
 * tests load the shipped resource and compare it with the keys and placeholder tokens defined in
 * code.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Kavel.Localization.Runtime;
using Localization;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Translation;

namespace Tidecall.Client.Tests.Core.Localization;

public sealed class LocalizationManagerTests : IDisposable
{
    /// <summary>
    /// The gaps are deliberate test data: "OnlyEnglish" and others lack German, "Blank" has an
    /// empty text, which is not a missing one, and "Comment" is a member the reader has to ignore.
    /// </summary>
    private const string Fixture = """
        [
          { "Key": "Greeting", "Translations": { "EN": "Hello", "DE": "Hallo" } },
          { "Key": "OnlyEnglish", "Translations": { "EN": "Only in English" } },
          { "Key": "Blank", "Translations": { "EN": "" }, "Comment": "ignored" },
          { "Key": "Countdown", "Translations": { "EN": "Ends in #TIME#", "DE": "Endet in #TIME#" } },
          { "Key": "Region", "Translations": { "EN": "Region #NUMBER#" } },
          { "Key": "Points", "Translations": { "EN": "#VALUE# points" } },
          { "Key": "Requires", "Translations": { "EN": "Requires #VALUE1# level #VALUE2#" } }
        ]
        """;

    /// <summary>
    /// Unique for each test, and used as DataRoot by each host the test starts, so preferences
    /// written by one host are found by the next.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tidecall-localization-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _log = new();

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    /// <summary>
    /// Everything is set before the host is returned, because the manager reads texts and language
    /// in its constructor. The log is hooked up first so that no later line is missed.
    /// </summary>
    private HeadlessHost StartHost(string? resource = Fixture, string? storedLanguage = null)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = _root });
        host.Runtime.Log.LineLogged += _log.Add;
        if (resource != null)
        {
            host.Runtime.Content.RegisterText("Localization", resource);
        }
        if (storedLanguage != null)
        {
            host.Runtime.Preferences.SetString("LanguageCode", storedLanguage);
        }
        return host;
    }

    private static LocalizationManager CreateManager(HeadlessHost host) =>
        new(host.Runtime.Content, host.Runtime.Preferences, host.Runtime.Log);

    /// <summary>
    /// Evaluated anew at each use, so it reflects lines added, or cleared from _log, since the last
    /// look.
    /// </summary>
    private IEnumerable<string> Errors => _log.Where(entry => entry.Level == LogLevel.Error).Select(entry => entry.Message);

    [Fact]
    public void First_start_uses_english_and_stores_it_on_the_device()
    {
        // The block disposes of the first host before the second opens the same data folder.
        using (var host = StartHost())
        {
            var manager = CreateManager(host);

            Assert.Equal("EN", manager.CurrentLanguageCode);
            Assert.Equal("Hello", manager.GetTranslation("Greeting"));
        }

        // No manager is created on this host, so "EN" can only come from what was stored, not from
        // a default chosen at start.
        using var restarted = new HeadlessHost(new HeadlessHostOptions { DataRoot = _root });
        Assert.Equal("EN", restarted.Runtime.Preferences.GetString("LanguageCode"));
    }

    [Fact]
    public void A_stored_language_is_taken_up_at_creation()
    {
        using var host = StartHost(storedLanguage: "DE");

        var manager = CreateManager(host);

        Assert.Equal("DE", manager.CurrentLanguageCode);
        Assert.Equal("Hallo", manager.GetTranslation("Greeting"));
        // Asking for a given language reads it directly; the current language stays "DE".
        Assert.Equal("Hello", manager.GetTranslationForLanguage("Greeting", "EN"));
    }

    /// <summary>
    /// An empty text counts as found and logs nothing. Key and language must both match in case,
    /// and a text missing in German does not fall back to English.
    /// </summary>
    [Theory]
    [InlineData("Greeting", "EN", "Hello")]
    [InlineData("Blank", "EN", "")]
    [InlineData("Missing", "EN", "Error: Missing")]
    [InlineData("OnlyEnglish", "DE", "Error: OnlyEnglish")]
    [InlineData("Greeting", "FR", "Error: Greeting")]
    [InlineData("greeting", "EN", "Error: greeting")]
    [InlineData("Greeting", "en", "Error: Greeting")]
    public void Lookups_are_exact_and_a_miss_shows_the_error_text_without_fallback(string key, string language, string expected)
    {
        using var host = StartHost();
        var manager = CreateManager(host);
        // Drops the lines from start-up, so that the single error counted below belongs to the
        // lookup.
        _log.Clear();

        Assert.Equal(expected, manager.GetTranslationForLanguage(key, language));

        if (expected.StartsWith("Error: ", StringComparison.Ordinal))
        {
            var line = Assert.Single(Errors);
            // The line ends with the text of the underlying error, so only the part before it is
            // compared.
            Assert.StartsWith($"Error getting translation for key: {key} and language: {language}. Error: ", line);
        }
        else
        {
            Assert.Empty(Errors);
        }
    }

    [Fact]
    public void A_null_key_shows_the_bare_error_prefix()
    {
        using var host = StartHost();
        var manager = CreateManager(host);

        // There is no key to append, so the prefix stands alone, and the lookup does not throw.
        Assert.Equal("Error: ", manager.GetTranslation(null!));
    }

    /// <summary>
    /// The manager returns the token as it is stored; filling it is the caller's job, as in "Region
    /// #NUMBER#" becoming "Region 3".
    /// </summary>
    [Theory]
    [InlineData("Countdown", "#TIME#", "3m 20s", "Ends in 3m 20s")]
    [InlineData("Region", "#NUMBER#", "3", "Region 3")]
    [InlineData("Points", "#VALUE#", "120", "120 points")]
    public void Translations_keep_their_placeholder_tokens_for_the_caller_to_fill(string key, string token, string value, string expected)
    {
        using var host = StartHost();
        var text = CreateManager(host).GetTranslation(key);

        Assert.Contains(token, text, StringComparison.Ordinal);
        Assert.Equal(expected, text.Replace(token, value, StringComparison.Ordinal));
    }

    [Fact]
    public void The_numbered_value_tokens_are_distinct_from_the_plain_value_token()
    {
        using var host = StartHost();
        var text = CreateManager(host).GetTranslation("Requires");

        // "#VALUE#" does not occur inside "#VALUE1#", because a digit stands before the closing
        // sign. Each token can therefore be replaced without damaging the others, in any order.
        var filled = text
            .Replace(TranslationKeys.PlaceHolderTokens.Value1, "<b>Pro</b>", StringComparison.Ordinal)
            .Replace(TranslationKeys.PlaceHolderTokens.Value2, "4", StringComparison.Ordinal);

        Assert.Equal("Requires <b>Pro</b> level 4", filled);
        Assert.DoesNotContain(TranslationKeys.PlaceHolderTokens.AnyValue, text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_placeholder_token_table_holds_the_five_tokens()
    {
        // The resource texts contain these literals, so changing a constant alone would leave its
        // token unfilled in the texts.
        Assert.Equal(
            new[] { "#TIME#", "#NUMBER#", "#VALUE#", "#VALUE1#", "#VALUE2#" },
            new[]
            {
                TranslationKeys.PlaceHolderTokens.Time, TranslationKeys.PlaceHolderTokens.Number,
                TranslationKeys.PlaceHolderTokens.AnyValue, TranslationKeys.PlaceHolderTokens.Value1,
                TranslationKeys.PlaceHolderTokens.Value2,
            });
    }

    [Fact]
    public void Changing_the_language_announces_it_every_time_and_stores_it_at_once()
    {
        using (var host = StartHost())
        {
            var manager = CreateManager(host);
            var announced = new List<string>();
            // Reads the language while the event is being raised, which shows that the new code is
            // already set when listeners are called.
            manager.OnLanguageChanged += () => announced.Add(manager.CurrentLanguageCode);

            manager.ChangeLanguage("DE");
            // Choosing the current language again still raises the event, so listeners have to
            // cope with a change that changes nothing.
            manager.ChangeLanguage("DE");

            Assert.Equal(new[] { "DE", "DE" }, announced);
            Assert.Equal("Endet in #TIME#", manager.GetTranslation("Countdown"));
        }

        using var restarted = new HeadlessHost(new HeadlessHostOptions { DataRoot = _root });
        Assert.Equal("DE", restarted.Runtime.Preferences.GetString("LanguageCode"));
    }

    [Fact]
    public void A_listener_removed_from_the_event_is_no_longer_called()
    {
        using var host = StartHost();
        var manager = CreateManager(host);
        var calls = 0;
        void Listener() => calls++;
        manager.OnLanguageChanged += Listener;
        manager.ChangeLanguage("DE");

        // Removal works although the method is converted to a delegate a second time: delegates
        // with the same method and target are equal.
        manager.OnLanguageChanged -= Listener;
        manager.ChangeLanguage("EN");

        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_language_no_entry_has_turns_every_text_into_its_error_text()
    {
        using var host = StartHost();
        var manager = CreateManager(host);

        // The code is not checked against the texts; an unknown one is accepted and then each
        // lookup misses.
        manager.ChangeLanguage("XX");

        Assert.Equal("Error: Greeting", manager.GetTranslation("Greeting"));
        Assert.Equal("Error: Countdown", manager.GetTranslation("Countdown"));
    }

    [Fact]
    public void A_missing_resource_is_logged_once_and_every_key_shows_its_error_text()
    {
        // The content root names a folder that is never created, so the shipped texts are not
        // found either.
        using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = _root, ContentRoot = Path.Combine(_root, "empty") });
        host.Runtime.Log.LineLogged += _log.Add;

        var manager = CreateManager(host);

        // Checked before any lookup, because each miss logs an error line of its own.
        Assert.Equal(new[] { "Localization file not found at path: Localization" }, Errors);
        Assert.Equal("Error: Greeting", manager.GetTranslation("Greeting"));
    }

    /// <summary>
    /// The cases are an object where a list is expected, a trailing comma, plain text, and a JSON
    /// null, which is valid JSON but holds no entries. All end in the same kind of log line and a
    /// manager that still starts in English.
    /// </summary>
    [Theory]
    [InlineData("{ \"Key\": \"Greeting\" }")]
    [InlineData("[ { \"Key\": \"Greeting\", \"Translations\": { \"EN\": \"Hello\" } }, ]")]
    [InlineData("not json at all")]
    [InlineData("null")]
    public void A_resource_that_does_not_parse_is_logged_and_the_game_goes_on(string resource)
    {
        using var host = StartHost(resource);

        var manager = CreateManager(host);

        Assert.Contains(Errors, line => line.StartsWith("Error loading localization data: ", StringComparison.Ordinal));
        Assert.Equal("Error: Greeting", manager.GetTranslation("Greeting"));
        Assert.Equal("EN", manager.CurrentLanguageCode);
    }

    [Fact]
    public void Nameless_and_repeated_entries_are_logged_and_the_rest_stays_usable()
    {
        // Two entries are faulty, the nameless one and the second "Greeting", so two lines are
        // logged and the first "Greeting" wins. "Empty" has no translations: that is no loading
        // error, but looking it up misses.
        using var host = StartHost("""
            [
              { "Key": "Greeting", "Translations": { "EN": "Hello" } },
              { "Translations": { "EN": "no key" } },
              { "Key": "Greeting", "Translations": { "EN": "Second" } },
              { "Key": "Empty" }
            ]
            """);

        var manager = CreateManager(host);

        Assert.Equal(2, Errors.Count(line => line.StartsWith("Error loading localization data: ", StringComparison.Ordinal)));
        Assert.Equal("Hello", manager.GetTranslation("Greeting"));
        Assert.Equal("Error: Empty", manager.GetTranslation("Empty"));
    }

    public static TheoryData<string> ShippedLanguages => new() { "EN", "DE" };

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void The_shipped_resource_translates_every_key_code_uses(string language)
    {
        // No text is registered and no content root is given, so the manager loads the shipped
        // resource.
        using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = _root });
        host.Runtime.Log.LineLogged += _log.Add;
        var manager = CreateManager(host);
        // Finds the keys by reflection, so a new one is covered without being listed here. Members
        // of nested types such as PlaceHolderTokens are not returned by GetFields and do not count
        // as keys.
        var keys = typeof(TranslationKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(field => field.FieldType == typeof(string))
            .Select(field => (string)field.GetValue(null)!)
            .ToList();

        // A blank text counts as untranslated too, although the manager treats it as found and
        // logs nothing.
        var untranslated = keys.Where(key => string.IsNullOrWhiteSpace(manager.GetTranslationForLanguage(key, language))
            || manager.GetTranslationForLanguage(key, language) == "Error: " + key).ToList();

        // Adding or removing a key means changing this number. It also keeps the test from passing
        // with no keys, should the reflection find none.
        Assert.Equal(133, keys.Count);
        Assert.Empty(untranslated);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_shipped_resource_uses_only_the_known_placeholder_tokens()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = _root });
        // The raw text is searched instead of the parsed entries, so tokens are checked in each
        // language at once.
        Assert.True(host.Runtime.Content.TryLoadText("Localization", out var text));
        var known = new HashSet<string>(StringComparer.Ordinal)
        {
            TranslationKeys.PlaceHolderTokens.Time, TranslationKeys.PlaceHolderTokens.Number,
            TranslationKeys.PlaceHolderTokens.AnyValue, TranslationKeys.PlaceHolderTokens.Value1,
            TranslationKeys.PlaceHolderTokens.Value2,
        };
        // A challenge's description is filled from its task settings: "#" + the token type in upper case + "#".
        foreach (var field in typeof(ChallengeDescriptionPlaceHolderTokens).GetFields().Where(field => field.FieldType == typeof(string)))
        {
            // A value that already starts with "#" is taken unchanged; another, say "level",
            // becomes "#LEVEL#".
            var tokenType = (string)field.GetValue(null)!;
            known.Add(tokenType.StartsWith('#') ? tokenType : "#" + tokenType.ToUpperInvariant() + "#");
        }

        // The pattern also accepts lower-case letters, while the known tokens are compared by
        // exact case. A text with "#Time#" is therefore found and reported instead of being
        // overlooked.
        var unknown = Regex.Matches(text, "#[A-Za-z0-9_]*#").Select(match => match.Value).Where(token => !known.Contains(token));

        Assert.Empty(unknown);
    }
}
