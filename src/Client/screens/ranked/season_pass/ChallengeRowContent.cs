using System.Globalization;
using System.Text.Json.Nodes;
using Helpers.Challenges;
using Tidecall.Engine.UI.Text;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;

namespace UI.MVVM.SeasonPassScreen;

/// <summary>Which of the row's reward pictures a reward shows.</summary>
public enum ChallengeRewardSprite
{
    None,
    Lure,
    Coin,
    Gem,
    Token,
}

/// <summary>What a challenge row shows of its record: the description, the progress and the reward pictures.</summary>
public static class ChallengeRowContent
{
    /// <summary>The highlight colour of the step count and of the completed text.</summary>
    public const string HighlightColor = "#FFC961";

    /// <summary>
    /// Fills every "#KEY#" of the description from the task's settings, in property order, through the token
    /// handlers. What a handler returns is escaped, so a value from the backend cannot bring its own markup.
    /// A key without a handler fails with the replacer's error.
    /// </summary>
    public static string FillDescription(string description, JsonNode? taskSpecification, IChallengeDescriptionTokenReplacer replacer)
    {
        if (taskSpecification is not JsonObject properties)
        {
            return description;
        }
        foreach (var (key, node) in properties)
        {
            var value = node?.ToString() ?? string.Empty;
            var placeholder = "#" + key.ToUpperInvariant() + "#";
            if (description.Contains(placeholder, StringComparison.Ordinal))
            {
                description = description.Replace(placeholder, RichText.Escape(replacer.ReplaceToken(key, value)), StringComparison.Ordinal);
            }
        }
        return description;
    }

    /// <summary>The bar's fill: the steps done out of all; a challenge of no steps is empty, or full once complete.</summary>
    public static float Fill(ChallengeInfoData challenge)
    {
        var steps = challenge.Config?.StepsCount ?? 0;
        if (steps <= 0)
        {
            return challenge.CurrentState == ChallengeInfoData.ChallengeStatus.Active ? 0f : 1f;
        }
        return (float)challenge.CurrentStep / steps;
    }

    /// <summary>The step count of an active challenge, or the completed text, in the highlight colour.</summary>
    public static string ProgressText(ChallengeInfoData challenge, string completeText)
    {
        if (challenge.CurrentState != ChallengeInfoData.ChallengeStatus.Active)
        {
            return "<color=" + HighlightColor + ">" + completeText + "</color>";
        }
        return "<color=" + HighlightColor + ">" + challenge.CurrentStep.ToString(CultureInfo.InvariantCulture) + "</color>/"
            + (challenge.Config?.StepsCount ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public static ChallengeRewardSprite SpriteOf(VirtualItemBase item) => item switch
    {
        VirtualItemLurePack => ChallengeRewardSprite.Lure,
        VirtualItemCurrency { Id: "currency_coins" } => ChallengeRewardSprite.Coin,
        VirtualItemCurrency { Id: "currency_gems" } => ChallengeRewardSprite.Gem,
        VirtualItemSeasonPassToken => ChallengeRewardSprite.Token,
        _ => ChallengeRewardSprite.None,
    };

    /// <summary>A completed challenge shows only its collect button; the others their description, progress and bar.</summary>
    public static bool ShowsCollectButton(ChallengeInfoData challenge) => challenge.CurrentState == ChallengeInfoData.ChallengeStatus.Completed;
}
