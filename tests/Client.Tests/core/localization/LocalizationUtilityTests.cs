/*
 * Checks that GetRarityLocalizationKey gives the four rarities their "Rarity_" keys and throws for
 * a number outside them.
 */
using TidecallClient.Data.Common;
using Translation;

namespace Tidecall.Client.Tests.Core.Localization;

public sealed class LocalizationUtilityTests
{
    [Theory]
    [InlineData(FishRarity.Common, "Rarity_Common")]
    [InlineData(FishRarity.Rare, "Rarity_Rare")]
    [InlineData(FishRarity.Epic, "Rarity_Epic")]
    [InlineData(FishRarity.Legendary, "Rarity_Legendary")]
    public void Each_rarity_has_its_name_key(FishRarity rarity, string key)
    {
        Assert.Equal(key, LocalizationUtility.GetRarityLocalizationKey(rarity));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_value_outside_the_rarities_has_no_key(int value)
    {
        // The cast accepts any int, so the lookup itself has to reject 4 and -1; an undefined enum
        // value prints as its number, hence "for 4".
        var error = Assert.Throws<KeyNotFoundException>(() => LocalizationUtility.GetRarityLocalizationKey((FishRarity)value));

        Assert.Equal($"Can't find localization key for {value}", error.Message);
    }
}
