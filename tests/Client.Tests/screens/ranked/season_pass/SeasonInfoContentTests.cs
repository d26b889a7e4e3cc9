/*
 * Pins the pure functions behind the season header, which turn tier data into a fill, a progress
 * text and a tier number, and a pass into the choice to show the buy button.
 */
using Tidecall.Client.Screens.Ranked.SeasonPass;
using TidecallClient.Data.Common;
using TidecallClient.Services.Models;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

public class SeasonInfoContentTests
{
    /// <summary>
    /// A tier of 30 tokens out of 150 fills 0.2, and index 2 reads as tier 3. The last row requires
    /// 0 tokens and must give a full bar rather than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 150, 0f, "0/150", "1")]
    [InlineData(2, 30, 150, 0.2f, "30/150", "3")]
    [InlineData(7, 50, 50, 1f, "50/50", "8")]
    [InlineData(4, 0, 0, 1f, "0/0", "5")]
    public void Header_shows_the_fill_the_tokens_of_the_step_and_the_tier_from_one(
        int tierIndex, int tokens, int required, float fill, string progress, string tierNumber)
    {
        var tier = new TierData(4, tierIndex, tokens, required, 0);

        Assert.Equal(fill, SeasonInfoContent.Fill(tier), 5);
        Assert.Equal(progress, SeasonInfoContent.ProgressText(tier));
        Assert.Equal(tierNumber, SeasonInfoContent.TierNumber(tier));
    }

    [Theory]
    [InlineData(SeasonPassType.Free, true)]
    [InlineData(SeasonPassType.Pro, true)]
    [InlineData(SeasonPassType.Champion, false)]
    public void Only_a_champion_is_offered_no_pass_to_buy(SeasonPassType pass, bool shown)
    {
        Assert.Equal(shown, SeasonInfoContent.ShowsBuyButton(pass));
    }
}
