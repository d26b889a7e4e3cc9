/*
 * Holds the names by which code can recognise the placeholders of a challenge description. Two
 * shapes stand side by side: Value is a complete marker with its signs, the others are bare names,
 * so code that uses them has to tell the two apart.
 */
namespace Localization;

/// <summary>The token names that challenge descriptions carry between two "#" signs.</summary>
public static class ChallengeDescriptionPlaceHolderTokens
{
    /// <summary>
    /// Already carries its signs, so it can be searched for as it stands; wrapping it again would
    /// give "##VALUE##".
    /// </summary>
    public static readonly string Value = "#VALUE#";
    /// <summary>
    /// The identifier itself is the token: this one is "FishName", written "#FishName#" in a text.
    /// Renaming such a field changes its token, and texts with the old name stop matching.
    /// </summary>
    public static readonly string FishName = nameof(FishName);
    public static readonly string Rarity = nameof(Rarity);
    public static readonly string Region = nameof(Region);
    public static readonly string Location = nameof(Location);
    public static readonly string PlayMode = nameof(PlayMode);
    public static readonly string CatchBonus = nameof(CatchBonus);
    public static readonly string ProLicense = nameof(ProLicense);
    public static readonly string ItemType = nameof(ItemType);
    public static readonly string RankedMatchWin = nameof(RankedMatchWin);
    public static readonly string Currency = nameof(Currency);
    public static readonly string PackName = nameof(PackName);
    public static readonly string CollectableType = nameof(CollectableType);
    public static readonly string PerkType = nameof(PerkType);
    public static readonly string PowerupType = nameof(PowerupType);
    public static readonly string FishAdvantage = nameof(FishAdvantage);
    public static readonly string PointsAdvantage = nameof(PointsAdvantage);
    public static readonly string Stars = nameof(Stars);
    public static readonly string Streak = nameof(Streak);
    public static readonly string SeasonPassToken = nameof(SeasonPassToken);
    public static readonly string LurePack = nameof(LurePack);
    public static readonly string Gems = nameof(Gems);
    public static readonly string Coins = nameof(Coins);
}
