using System.Text.Json;
using Looks = Tidecall.Client.Ui.Theme.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// Puts the display tables into a content store under their keys: the rarity looks (the palette's rarity colours,
/// common as the default entry), the item icons, the lure and power-up pictures, the event pictures (from the resource
/// "EventsImagesAsset") and the language table (from "SupportedLanguages"). Pictures are the art of the same store.
/// </summary>
public static class DisplayAssets
{
    public const string EventsImagesResource = EventsImagesAsset.ContentKey;
    public const string LanguagesResource = "SupportedLanguages";

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>Registers the tables; each is built at its first load and the same table is answered after that.</summary>
    public static void Register(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Once(content, RarityColorData.ContentKey, () => Rarities(content));
        Once(content, CurrencyIconSprites.ContentKey, () => new CurrencyIconSprites(
            Picture(content, "icon_gem"), Picture(content, "icon_coin"), Picture(content, "icon_energy"), Picture(content, "icon_lure"),
            Picture(content, "icon_season_token"), Picture(content, "icon_power_up"), Picture(content, "icon_xp")));
        // The lures' pictures come from their own content table; its faults go to the log of the engine that asks.
        Once(content, LuresImageData.ContentKey, () => LuresImageData.Load(content, EngineRuntime.Current?.Log ?? new EngineLog()));
        Once(content, PowerUpsImageData.ContentKey, () => PowerUpsImageData.Load(content, EngineRuntime.Current?.Log ?? new EngineLog()));
        Once(content, EventsImagesAsset.ContentKey, () => Events(content));
        Once(content, LanguageAsset.ContentKey, () => Languages(content));
    }

    private static void Once<T>(ContentStore content, string key, Func<T> build) where T : class
    {
        var table = new Lazy<T>(build, LazyThreadSafetyMode.ExecutionAndPublication);
        content.Register(key, () => table.Value);
    }

    private static RarityColorData Rarities(ContentStore content) => new(
        Enum.GetValues<FishRarity>().Select(rarity =>
        {
            var (light, dark) = Looks.Colors.Rarity((int)rarity);
            var overlay = new GameObject("RarityOverlay").AddComponent<GradientEffect>();
            overlay.Gradient = new Gradient(light.WithAlpha(0.6f), dark.WithAlpha(0f));
            return new RarityGradientColorInfo(rarity, new Gradient(light, dark), new Gradient(light, dark.WithAlpha(0.85f)),
                new Gradient(light, dark), overlay, light, Picture(content, "rarity_" + rarity.ToString().ToLowerInvariant()),
                isDefault: rarity == FishRarity.Common);
        }));

    private static EventsImagesAsset Events(ContentStore content)
    {
        var stored = Read<StoredEvents>(content, EventsImagesResource);
        return new EventsImagesAsset((stored.Events ?? []).OfType<StoredEvent>()
            .Where(entry => !string.IsNullOrEmpty(entry.EventName))
            .Select(entry => new EventsImages(entry.EventName!, Picture(content, entry.BackgroundSprite), Picture(content, entry.ForegroundSprite),
                Picture(content, entry.IconSprite), Picture(content, entry.LogoIconSprite))));
    }

    private static LanguageAsset Languages(ContentStore content)
    {
        var stored = Read<StoredLanguages>(content, LanguagesResource);
        return new LanguageAsset((stored.Languages ?? []).OfType<StoredLanguage>()
            .Where(language => language.LanguageName != null && language.LanguageCode != null)
            .Select(language => new LanguageParameters(language.LanguageName!, language.LanguageCode!)));
    }

    /// <summary>The picture of a content key; none for no key or a key without a picture.</summary>
    internal static Sprite? Picture(ContentStore content, string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }
        var handle = content.Load<Sprite>(key);
        return handle.Task.IsCompletedSuccessfully ? handle.Result : null;
    }

    private static T Read<T>(ContentStore content, string name)
    {
        if (!content.TryLoadText(name, out var text))
        {
            throw new FileNotFoundException($"The content \"{name}\" is missing.", name);
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options) ?? throw new InvalidDataException($"The content \"{name}\" is empty.");
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"The content \"{name}\" cannot be read: {error.Message}", error);
        }
    }

    private sealed record StoredEvent(string? EventName, string? BackgroundSprite, string? ForegroundSprite, string? IconSprite,
        string? LogoIconSprite);

    private sealed record StoredEvents(List<StoredEvent?>? Events);

    private sealed record StoredLanguage(string? LanguageName, string? LanguageCode);

    private sealed record StoredLanguages(List<StoredLanguage?>? Languages);
}
