using System.Globalization;
using TidecallClient.Data.Common;
using TidecallClient.Services.Models;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>What the season pass's header shows of the player's tier and pass.</summary>
public static class SeasonInfoContent
{
    /// <summary>The bar's fill inside the tier or bank step; a step of no tokens (no bank) shows full.</summary>
    public static float Fill(TierData tier) =>
        tier.TokensRequired <= 0 ? 1f : Math.Clamp((float)tier.UserTokens / tier.TokensRequired, 0f, 1f);

    /// <summary>The tokens inside the step out of its size, as "{0}/{1}".</summary>
    public static string ProgressText(TierData tier) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", tier.UserTokens, tier.TokensRequired);

    /// <summary>The tier in progress counted from 1.</summary>
    public static string TierNumber(TierData tier) => (tier.UserCurrentTierIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>There is a higher pass to buy for every pass but the Champion's.</summary>
    public static bool ShowsBuyButton(SeasonPassType pass) => pass != SeasonPassType.Champion;
}
