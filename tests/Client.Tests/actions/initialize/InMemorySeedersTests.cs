/*
 * Checks the seeders of records that live only in memory: screen state defaults, and flags,
 * languages and regions read from the content store. A test builds a seeder on the fixture's
 * factory, wraps it in a memory repository and reads, which brings the seeding's result or its
 * exception. Tests of broken input replace a content text before that read, so the order of
 * registering and reading matters. Expected languages and regions are taken from the JSON files
 * beside the test build, not repeated here, so the tests follow changes to that content.
 */
using System.Text.Json.Nodes;
using Actions;
using Actions.Initialize;
using BackendAPI.Domain.Entities;
using Configs.Analytics;
using Configs.Region;
using Gameplay.Domain.Model;
using Player;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Store;
using TidecallClient.Data.Common;

namespace Tidecall.Client.Tests.Actions.Initialize;

public sealed class InMemorySeedersTests : IDisposable
{
    private readonly SeedingFixture _fixture = new();

    public InMemorySeedersTests()
    {
        // Done before any test body runs, because the flag test expects each flag to come with its
        // picture from this content store.
        ArtContent.Register(_fixture.Host.Runtime.Content);
    }

    public void Dispose() => _fixture.Dispose();

    private Tidecall.Engine.Content.ContentStore Content => _fixture.Host.Runtime.Content;

    [Fact]
    public void The_screen_state_records_start_with_their_defaults_and_fresh_ids()
    {
        var navigation = Assert.Single(_fixture.Memory(new InitializeStoreNavigationDataAction(_fixture.Factory)).Get(_ => true));
        var playMode = Assert.Single(_fixture.Memory(new InitializePlayModeInfoDataAction(_fixture.Factory)).Get(_ => true));
        var transition = Assert.Single(_fixture.Memory(new InitializeLocationInfoAnimationDataAction(_fixture.Factory)).Get(_ => true));
        // This seeder also takes the clock, which lets the request time below be compared exactly
        // with the fixture's fixed Now.
        var analytics = Assert.Single(_fixture.Memory(new InitializeAnalyticEventLocalDataAction(_fixture.Factory, _fixture.Time)).Get(_ => true));

        Assert.Equal(StoreContentSection.Offers, navigation.ActiveStoreContentSection);
        Assert.Equal((GameMode.Casual, ""), (playMode.GameMode, playMode.LocationId));
        Assert.Equal(AnimationType.None, transition.AnimationType);
        Assert.Equal(SeedingFixture.Now.UtcDateTime, analytics.MatchmakingRequested);
        Assert.Equal(DateTimeKind.Utc, analytics.MatchmakingRequested.Kind);
        // Duplicates are dropped first and only then are valid GUIDs counted, so 4 proves both
        // points: two equal ids, or one that is no GUID, would give 3.
        Assert.Equal(4, new[] { navigation.Id, playMode.Id, transition.Id, analytics.Id }.Distinct().Count(id => Guid.TryParse(id, out _)));
    }

    [Fact]
    public void Flags_are_stored_under_their_country_codes_with_their_pictures_and_an_unknown_flag()
    {
        var flags = _fixture.Memory(new InitializeFlagInfoRepository(_fixture.Factory, Content)).Get(_ => true).ToList();

        Assert.All(flags, flag => Assert.Equal(flag.CountryCode, flag.Id));
        Assert.All(flags, flag => Assert.NotNull(flag.FlagSprite));
        var france = Assert.Single(flags, flag => flag.CountryCode == "FR");
        Assert.Equal("France", france.FlagName);
        Assert.Equal("Flag_FR", france.FlagSprite!.Key);
        Assert.Single(flags, flag => flag.CountryCode == "Unknown");
    }

    [Fact]
    public void Two_flags_with_one_country_code_keep_the_first_and_fail_the_seeding_for_good()
    {
        // Replaces the flag text with two entries that share the code ES. As the code serves as
        // the record id, the second entry clashes with the first.
        Content.RegisterText(InitializeFlagInfoRepository.ResourceName,
            """{"Flags":[{"FlagName":"Spain","FlagSprite":"Flag_ES","CountryCode":"ES"},{"FlagName":"Espana","FlagSprite":"Flag_ES","CountryCode":"ES"}]}""");
        var seeder = new InitializeFlagInfoRepository(_fixture.Factory, Content);
        var flags = _fixture.Memory(seeder);

        // ThrowsAny also accepts types derived from ArgumentException, so the test does not depend
        // on which of them reports the clash.
        Assert.ThrowsAny<ArgumentException>(() => flags.Get(_ => true).ToList());

        // Spain was added before the clash and stays. This read does not throw, which shows the
        // content is not loaded again: another pass would clash with the Spain already present.
        Assert.Equal("Spain", Assert.Single(flags.Get(_ => true)).FlagName);
    }

    /// <summary>
    /// The rows break the content in different ways: a null list, text that is not JSON, an object
    /// lacking the list, and a region without its subregions.
    /// </summary>
    public static TheoryData<string, string> BrokenContent => new()
    {
        { InitializeFlagInfoRepository.ResourceName, "{\"Flags\":null}" },
        { InitializeFlagInfoRepository.ResourceName, "[not json" },
        { InitializeSupportedLanguagesAction.ContentKey, "{}" },
        { InitializeRegionConfigurationAction.ContentKey, "[{\"RegionNumber\":1,\"RegionName\":\"meadow\"}]" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Content_without_its_list_fails_the_seeding_and_the_next_read_tries_again(string name, string text)
    {
        Content.RegisterText(name, text);
        // The record types differ, so each repository is hidden behind a function returning a
        // count, and one test body serves them all.
        Func<int> read = name switch
        {
            InitializeFlagInfoRepository.ResourceName => Repeated(_fixture.Memory(new InitializeFlagInfoRepository(_fixture.Factory, Content))),
            InitializeSupportedLanguagesAction.ContentKey => Repeated(_fixture.Memory(new InitializeSupportedLanguagesAction(_fixture.Factory, Content))),
            _ => Repeated(_fixture.Memory(new InitializeRegionConfigurationAction(_fixture.Factory, Content))),
        };

        // Throws accepts exactly this type, so a JsonException let through from the unparsable row
        // would fail the test.
        Assert.Throws<InvalidDataException>(() => read());

        // Puts the shipped text back under the same name. The next call reads the same repository
        // with the same seeder, so a positive count means the seeding really ran again.
        Content.RegisterText(name, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", name + ".json")));
        Assert.True(read() > 0);
    }

    /// <summary>
    /// The query runs anew on each call of the returned function; a count taken once here would
    /// hide the second attempt.
    /// </summary>
    private static Func<int> Repeated<T>(Kavel.Repository.Client.IRepository<T> repository) where T : class, Kavel.Repository.Client.IItem =>
        () => repository.Get(_ => true).Count();

    [Fact]
    public void The_supported_languages_are_the_languages_of_the_translations()
    {
        var languages = _fixture.Memory(new InitializeSupportedLanguagesAction(_fixture.Factory, Content)).Get(_ => true).ToList();

        // Gathers the language codes over all entries into a set, so a language translated in just
        // one entry still has to be supported.
        var translated = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Localization.json")))!.AsArray()
            .SelectMany(entry => entry!["Translations"]!.AsObject().Select(pair => pair.Key))
            .ToHashSet();
        // Both sides are sorted because order is not part of the rule. A language seeded twice
        // still fails, since the expected side is a set.
        Assert.Equal(translated.Order(), languages.Select(language => language.LanguageCode!).Order());
        Assert.All(languages, language => Assert.False(string.IsNullOrWhiteSpace(language.LanguageName)));
    }

    [Fact]
    public async Task Regions_follow_the_local_backends_regions_and_two_early_reads_see_the_same_records()
    {
        var repository = _fixture.Memory(new InitializeRegionConfigurationAction(_fixture.Factory, Content));

        // Both reads are started before either is awaited, so the second can arrive while the
        // first one's seeding is still under way.
        var first = repository.GetAsync(_ => true).AsTask();
        var second = repository.GetAsync(_ => true).AsTask();
        var regions = (await first).OrderBy(region => region.RegionNumber).ToList();

        Assert.Equal(regions, (await second).OrderBy(region => region.RegionNumber).ToList());
        var served = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "backend", "regions.json")))!.AsArray();
        Assert.Equal(served.Select(region => (string)region!["Id"]!), regions.Select(region => region.RegionName));
        // Region numbers start at 1 and follow the order of the backend file: the entry at index 0
        // must become region 1. An added or missing region breaks the sequence.
        Assert.Equal(Enumerable.Range(1, served.Count), regions.Select(region => region.RegionNumber));
        for (var index = 0; index < served.Count; index++)
        {
            // Neither side is sorted, so subregions must also keep the order of the backend's
            // locations.
            Assert.Equal(served[index]!["Locations"]!.AsArray().Select(location => (string)location!["Id"]!),
                regions[index].Subregions.Select(subregion => subregion.SubregionName));
        }
    }
}
