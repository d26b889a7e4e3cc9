using TidecallClient.Data.Common;

namespace Translation;

/// <summary>Localization keys derived from game values.</summary>
public static class LocalizationUtility
{
    /// <summary>The key of a rarity's name; a value outside the four rarities has none.</summary>
    public static string GetRarityLocalizationKey(FishRarity rarity) => rarity switch
    {
        FishRarity.Common => TranslationKeys.CommonRarity,
        FishRarity.Rare => TranslationKeys.RareRarity,
        FishRarity.Epic => TranslationKeys.EpicRarity,
        FishRarity.Legendary => TranslationKeys.LegendaryRarity,
        _ => throw new KeyNotFoundException(string.Format("Can't find localization key for {0}", rarity)),
    };
}
