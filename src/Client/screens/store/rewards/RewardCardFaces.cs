using System.Globalization;
using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using static BackendAPI.Domain.Entities.RewardScreenData;

namespace Tidecall.Client.Screens.Store.Rewards;

/// <summary>What the revealing card and the summary card show alike: the fill of a fish's card progress and its locked overlay.</summary>
internal static class RewardCardFaces
{
    /// <summary>
    /// The share of the next level's cards that <paramref name="cards"/> make; a fish at its top level needs no more
    /// cards (0 to the next level), and its bar shows full rather than dividing by nothing.
    /// </summary>
    public static float Fill(int cards, int cardsToNextLevel) => cardsToNextLevel <= 0 ? 1f : (float)cards / cardsToNextLevel;

    /// <summary>
    /// Shows the locked overlay for a fish the player's licence does not reach yet and of which cards were gained,
    /// naming the first region that holds it and the licence level it needs; hides it otherwise.
    /// </summary>
    public static void SetLockedOverlay(RewardScreenItem item, GameObject? overlay, TextLabel? text)
    {
        var fish = item.FishItem;
        bool locked = fish != null && !fish.Unlocked && item.GainedAmount >= 1;
        overlay?.SetActive(locked);
        if (!locked || fish!.Config is not { } config)
        {
            return;
        }
        text.ReplacePlaceholderValues(translation => translation
            .Replace("#VALUE1#", config.GetFirstContainingRegion().RegionNameLocalized, StringComparison.Ordinal)
            .Replace("#VALUE2#", config.UnlocksAtLicenseLvl.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    public static string Whole(int value) => value.ToString("F0", CultureInfo.InvariantCulture);
}
