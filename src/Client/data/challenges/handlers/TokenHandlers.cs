using Localization;

namespace Helpers.Challenges.Handlers;

/// <summary>A fish id: its translated name.</summary>
public class FishNameHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.FishName;

    public override string HandleToken(string value)
    {
        try
        {
            return Translate(value);
        }
        catch (Exception)
        {
            return "can't find name for " + value;
        }
    }
}

/// <summary>A rarity: the translation of "Rarity_" + value.</summary>
public class RarityHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.Rarity;

    public override string HandleToken(string value) => TranslateWithTokenType(value);
}

/// <summary>A region key: its translation.</summary>
public class RegionHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.Region;

    public override string HandleToken(string value) => Translate(value);
}

/// <summary>A location: shown as it is.</summary>
public class LocationHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.Location;

    public override string HandleToken(string value) => value;
}

/// <summary>A play mode: the translation of "PlayMode_" + value.</summary>
public class PlayModeHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.PlayMode;

    public override string HandleToken(string value) => TranslateWithTokenType(value);
}

/// <summary>A catch bonus: the translation of the two known bonuses, a fixed untranslated text for any other.</summary>
public class CatchBonusHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.CatchBonus;

    public override string HandleToken(string value) => value switch
    {
        LuckyHook => Translate(LuckyHook),
        BigHook => Translate(BigHook),
        _ => "There's no entry for " + value + " catch bonus",
    };
}

/// <summary>The pro licence: the translation of "License", whatever the value.</summary>
public class ProLicenseHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.ProLicense;

    public override string HandleToken(string value) => Translate("License");
}

/// <summary>An item type: the translation of "ItemType_" + value.</summary>
public class ItemTypeHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.ItemType;

    public override string HandleToken(string value) => TranslateWithTokenType(value);
}

/// <summary>Whether a ranked match must be won: the "win" text for true, the "play" text for false.</summary>
public class RankedMatchHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.RankedMatchWin;

    public override string HandleToken(string value) => Translate(bool.Parse(value) ? RanekdMatchWin : RanekdMatchPlay);
}

/// <summary>A currency key: its translation.</summary>
public class CurrencyHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.Currency;

    public override string HandleToken(string value) => Translate(value);
}

/// <summary>A pack name: the translation of "PackName_" + value.</summary>
public class PackNameHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.PackName;

    public override string HandleToken(string value) => TranslateWithTokenType(value);
}

/// <summary>A collectable type: the translation of "CollectableType_" + value.</summary>
public class CollectableTypeHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.CollectableType;

    public override string HandleToken(string value) => TranslateWithTokenType(value);
}

/// <summary>A perk type: the translation of "PerkType_" + value.</summary>
public class PerkTypeHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.PerkType;

    public override string HandleToken(string value) => TranslateWithTokenType(value);
}

/// <summary>A power-up key: its translation joined into one line.</summary>
public class PowerupTypeHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.PowerupType;

    // Power-up names are translated for two-line buttons; a description shows them on one line.
    public override string HandleToken(string value) => Translate(value).Replace("\n ", string.Empty, StringComparison.Ordinal);
}

/// <summary>A fish advantage: shown as it is.</summary>
public class FishAdvantageHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.FishAdvantage;

    public override string HandleToken(string value) => value;
}

/// <summary>A points advantage: shown as it is.</summary>
public class PointsAdvantageHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.PointsAdvantage;

    public override string HandleToken(string value) => value;
}

/// <summary>A number of stars: shown as it is.</summary>
public class StarsHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.Stars;

    public override string HandleToken(string value) => value;
}

/// <summary>Whether the catches must be in a row: the "streak" text for true, nothing for false.</summary>
public class StreakHandler : ChallengeDescriptionTokensHandler
{
    public override string TokenTypeToHandle => ChallengeDescriptionPlaceHolderTokens.Streak;

    public override string HandleToken(string value) => bool.Parse(value) ? Translate(ChallengeDescriptionPlaceHolderTokens.Streak) : string.Empty;
}
