/*
 * Seeds in-memory repositories, either from the build's content or from a starting value set in
 * code. The region and language seeders read their JSON through SeederContent, which turns missing
 * or unreadable content into an error naming it, and then check its shape; the flag seeder loads
 * through FlagsAsset instead. Their lists are handed over in a single CreateAsync call, so content
 * that fails those checks leaves the repository unwritten. The store navigation and analytics
 * seeders read no content and create one record.
 */
using System.Text.Json;
using BackendAPI.Domain.Entities;
using Configs.Analytics;
using Configs.Flags;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Localization;
using Player;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;

namespace Actions.Initialize;

/// <summary>The regions of the build's content "RegionConfiguration", created in the order they are listed.</summary>
public class InitializeRegionConfigurationAction : InitializeAction<RegionConfiguration>
{
    public const string ContentKey = "RegionConfiguration";

    private readonly IRepositoryFactory _repositoryFactory;
    private readonly ContentStore _content;

    public InitializeRegionConfigurationAction(IRepositoryFactory repositoryFactory, ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        ArgumentNullException.ThrowIfNull(content);
        _repositoryFactory = repositoryFactory;
        _content = content;
    }

    protected override async Task InitializeRepositoryAsync()
    {
        var stored = SeederContent.Read<List<StoredRegion?>>(_content, ContentKey);
        // Rejects the whole content when a single region or sub-region is null or unnamed, or a
        // region has no sub-region list; the null-forgiving operators below rely on this. An empty
        // sub-region list passes.
        if (stored.Any(region => region?.RegionName == null || region.Subregions == null || region.Subregions.Any(subregion => subregion?.SubregionName == null)))
        {
            throw new InvalidDataException($"The content \"{ContentKey}\" holds a region without its name or its sub-regions.");
        }
        // Both queries are deferred: ToList below builds the regions in stored order, while
        // materials and colours are parsed when a region's sub-region sequence is enumerated. A
        // missing scene name falls back to the sub-region's name. The optimized material is passed
        // before the default one, the reverse of their order in StoredSubregion.
        var regions = stored.Select(region => new RegionConfiguration(
            region!.RegionNumber,
            region.RegionName!,
            region.Subregions!.Select(subregion => new SubregionConfiguration(
                subregion!.SubregionName!, subregion.SubregionSceneName ?? subregion.SubregionName!,
                ToMaterial(subregion.OptimizedWaterMaterial, subregion.SubregionName!), ToMaterial(subregion.DefaultWaterMaterial, subregion.SubregionName!)))));
        await _repositoryFactory.RepositoryOf<RegionConfiguration>().CreateAsync(regions.ToList());
    }

    /// <summary>A water material as the content describes it: its shader, main colour and named colours and floats.</summary>
    private static Material? ToMaterial(StoredMaterial? stored, string subregionName)
    {
        // Content may leave a water material out; the sub-region then gets null for it, not a
        // default material.
        if (stored == null)
        {
            return null;
        }
        // A missing or empty shader name becomes "Standard". The material is named after its
        // sub-region, so "Bay" gives "Bay_water" for both its default and its optimized material.
        var material = new Material(string.IsNullOrEmpty(stored.Shader) ? "Standard" : stored.Shader, subregionName + "_water");
        if (stored.Color != null)
        {
            material.Color = ParseColor(stored.Color, subregionName);
        }
        // A missing map of colours or floats counts as empty, so the material keeps what its
        // shader and main colour gave it.
        foreach (var (name, colour) in stored.Colors ?? new Dictionary<string, string>())
        {
            material.SetColor(name, ParseColor(colour, subregionName));
        }
        foreach (var (name, value) in stored.Floats ?? new Dictionary<string, float>())
        {
            material.SetFloat(name, value);
        }
        return material;
    }

    private static Color ParseColor(string text, string subregionName)
    {
        // Needs exactly seven characters, "#" and six hex digits, so "#FFF" and a form with alpha
        // both fail on length. AllowHexSpecifier also refuses signs and spaces among the digits.
        if (text.Length != 7 || text[0] != '#' ||
            !uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var rgb))
        {
            throw new InvalidDataException($"The content \"{ContentKey}\" gives the water of \"{subregionName}\" the colour \"{text}\", which is not #RRGGBB.");
        }
        // Each channel is one byte scaled to 0..1: "#FF8000" parses to 0xFF8000, giving red 255 /
        // 255 = 1, green 128 / 255 ≈ 0.502 and blue 0.
        return new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
    }

    /// <summary>
    /// The stored records mirror the JSON by property name, so renaming a member here stops it from
    /// being filled.
    /// </summary>
    private sealed record StoredMaterial(string? Shader, string? Color, Dictionary<string, string>? Colors, Dictionary<string, float>? Floats);

    private sealed record StoredSubregion(string? SubregionName, string? SubregionSceneName, StoredMaterial? DefaultWaterMaterial, StoredMaterial? OptimizedWaterMaterial);

    /// <summary>
    /// RegionNumber is not nullable: a region stored without it reads as number 0 and passes the
    /// seeder's check, unlike one without a name.
    /// </summary>
    private sealed record StoredRegion(int RegionNumber, string? RegionName, List<StoredSubregion?>? Subregions);
}

/// <summary>
/// The country flags of the build resource "Flag_Configuration_Data", each stored under its country code.
/// A flag's picture is the content of its sprite key; a flag whose picture is missing keeps none.
/// </summary>
public class InitializeFlagInfoRepository : InitializeAction<FlagInfo>
{
    public const string ResourceName = FlagsAsset.ResourceName;

    private readonly IRepositoryFactory _repositoryFactory;
    private readonly ContentStore _content;

    public InitializeFlagInfoRepository(IRepositoryFactory repositoryFactory, ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        ArgumentNullException.ThrowIfNull(content);
        _repositoryFactory = repositoryFactory;
        _content = content;
    }

    protected override async Task InitializeRepositoryAsync()
    {
        var asset = FlagsAsset.FromContent(_content);
        // The ids are written onto the loaded flags themselves, and those same flags go to the
        // repository, so this loop must stay ahead of CreateAsync.
        foreach (var flag in asset.Flags)
        {
            flag.Id = flag.CountryCode!;
        }
        await _repositoryFactory.RepositoryOf<FlagInfo>().CreateAsync(asset.Flags);
    }
}

/// <summary>The languages of the build content "SupportedLanguages", all created in one call.</summary>
public class InitializeSupportedLanguagesAction : InitializeAction<LanguageData>
{
    public const string ContentKey = "SupportedLanguages";

    private readonly IRepositoryFactory _repositoryFactory;
    private readonly ContentStore _content;

    public InitializeSupportedLanguagesAction(IRepositoryFactory repositoryFactory, ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        ArgumentNullException.ThrowIfNull(content);
        _repositoryFactory = repositoryFactory;
        _content = content;
    }

    protected override async Task InitializeRepositoryAsync()
    {
        var collection = SeederContent.Read<LanguageCollection>(_content, ContentKey);
        // One null entry rejects the whole list; an empty list passes and is handed on as it is.
        if (collection.Languages == null || collection.Languages.Any(language => language == null))
        {
            throw new InvalidDataException($"The content \"{ContentKey}\" holds no list of languages.");
        }
        await _repositoryFactory.RepositoryOf<LanguageData>().CreateAsync(collection.Languages);
    }
}

/// <summary>The store screen opens on its offers until something asks for another section.</summary>
public class InitializeStoreNavigationDataAction : InitializeAction<StoreNavigationData>
{
    private readonly IRepositoryFactory _repositoryFactory;

    public InitializeStoreNavigationDataAction(IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _repositoryFactory = repositoryFactory;
    }

    protected override async Task InitializeRepositoryAsync() =>
        await _repositoryFactory.RepositoryOf<StoreNavigationData>().CreateAsync(
            new StoreNavigationData { ActiveStoreContentSection = StoreContentSection.Offers });
}

/// <summary>The time matchmaking was last requested starts at the moment the seeding runs.</summary>
public class InitializeAnalyticEventLocalDataAction : InitializeAction<AnalyticEventLocalData>
{
    private readonly IRepositoryFactory _repositoryFactory;
    private readonly TimeProvider _timeProvider;

    public InitializeAnalyticEventLocalDataAction(IRepositoryFactory repositoryFactory, TimeProvider timeProvider)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        ArgumentNullException.ThrowIfNull(timeProvider);
        _repositoryFactory = repositoryFactory;
        _timeProvider = timeProvider;
    }

    /// <summary>
    /// The clock is read as UTC, so times compared with this one must be UTC too.
    /// </summary>
    protected override async Task InitializeRepositoryAsync() =>
        await _repositoryFactory.RepositoryOf<AnalyticEventLocalData>().CreateAsync(
            new AnalyticEventLocalData { MatchmakingRequested = _timeProvider.GetUtcNow().UtcDateTime });
}

/// <summary>Reads a seeder's content, failing with an error that names it when it is missing or unreadable.</summary>
internal static class SeederContent
{
    /// <summary>
    /// Matching ignores case, so "regionName" in the content fills RegionName.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    public static T Read<T>(ContentStore content, string name) where T : class
    {
        if (!content.TryLoadText(name, out var text))
        {
            throw new FileNotFoundException($"The content \"{name}\" is missing.", name);
        }
        try
        {
            // Content holding the JSON literal null deserializes to null and is reported as empty.
            // That exception is not a JsonException, so the catch below lets it through unchanged;
            // blank text does raise a JsonException and is reported as unreadable.
            return JsonSerializer.Deserialize<T>(text, Options)
                ?? throw new InvalidDataException($"The content \"{name}\" is empty.");
        }
        catch (JsonException error)
        {
            // Rethrown as InvalidDataException so the message names the content; the parser's
            // error is kept as the inner exception.
            throw new InvalidDataException($"The content \"{name}\" cannot be read: {error.Message}", error);
        }
    }
}
