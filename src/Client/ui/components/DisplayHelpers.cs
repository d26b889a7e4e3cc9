using System.Globalization;

namespace Tidecall.Client.Ui.Components;

/// <summary>Metric to imperial, for the screens that show the player's units setting.</summary>
public static class MeasurementUtility
{
    public static float ConvertCmToInch(float value) => value * 0.39370078f;

    public static float ConvertKgToLbs(float value) => value * 2.2046225f;

    public static float ConvertMetersToFeet(float value) => value * 3.28084f;
}

/// <summary>Number texts of the screens.</summary>
public static class IntegerExtensions
{
    /// <summary>
    /// The number in groups of three digits with one space between them (1234567 gives "1 234 567"), no decimals;
    /// the sign follows the current culture's pattern.
    /// </summary>
    public static string FormatNumberWithSpace(this int number)
    {
        var format = (NumberFormatInfo)new CultureInfo(CultureInfo.CurrentCulture.Name).NumberFormat.Clone();
        format.NumberDecimalDigits = 0;
        format.NumberGroupSeparator = " ";
        format.NumberGroupSizes = [3];
        return number.ToString("N", format);
    }
}

/// <summary>Progression arithmetic of the player.</summary>
public static class PlayerDataHelper
{
    /// <summary>16 times the level squared, in single precision, truncated (level 10 needs 1600).</summary>
    public static int CalculateXPNeededForLevel(int level)
    {
        float value = level;
        return (int)(16f * (value * value));
    }
}

/// <summary>The tags of the game-mode widgets.</summary>
public static class ViewComponentTags
{
    public const string CasualMode = "CasualMode";
    public const string RankedMode = "RankedMode";
}

/// <summary>Names of the perk families and sub-families.</summary>
public static class VirtualItemIdentifiers
{
    public const string PerkFamilyAttribute = "Attribute";
    public const string PerkFamilyGameplay = "Gameplay";
    public const string PerkSubFamilyReeling = "Reeling";
}
