/*
 * Checks the key built from a reward's range of places: equal bounds give one number, so 1 and 1
 * end in "_1", while 2 and 5 end in "_2_5".
 */
using Translation;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.Nested;

namespace Tidecall.Client.Tests.Core.Localization;

public sealed class TranslationKeysTests
{
    [Theory]
    [InlineData(1, 1, "TourPrizeDescription_1")]
    [InlineData(2, 5, "TourPrizeDescription_2_5")]
    [InlineData(11, 100, "TourPrizeDescription_11_100")]
    public void A_tour_prize_key_names_its_places(int min, int max, string expected)
    {
        var reward = new TourModeConfig.Reward(new MinMax(min, max), []);

        Assert.Equal(expected, TranslationKeys.BuildTourPrizeDescriptionKey(reward));
    }
}
