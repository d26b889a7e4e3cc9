/*
 * Carries a licence's type, level and points from the code that works them out to the views that
 * show them; the values are set once in a constructor and are read-only afterwards.
 */
using TidecallClient.Data.Common;

namespace TidecallClient.Ui.Transit;

/// <summary>The summary of a licence: its type key, an optional context key, level and points.</summary>
public class LicenseInfoData
{
    public LicenseInfoData(string licenseTypeLocalizationKey, int licenseLevel, int points, int maxPoints, LicenseType licenseType)
        : this(licenseTypeLocalizationKey, null, licenseLevel, points, maxPoints, licenseType)
    {
    }

    /// <summary>
    /// Level, points and maximum are three neighbouring ints, so swapped arguments still compile;
    /// keep the order when calling. Values are stored as given, and the shorter constructor comes
    /// through here with a null context key.
    /// </summary>
    public LicenseInfoData(string licenseTypeLocalizationKey, string? contextLocalizationKey, int licenseLevel, int points, int maxPoints, LicenseType licenseType)
    {
        LicenseTypeLocalizationKey = licenseTypeLocalizationKey;
        ContextLocalizationKey = contextLocalizationKey;
        LicenseLevel = licenseLevel;
        Points = points;
        MaxPoints = maxPoints;
        LicenseType = licenseType;
    }

    /// <summary>"Basic_License" or "Pro_License".</summary>
    public string LicenseTypeLocalizationKey { get; }

    public string? ContextLocalizationKey { get; }

    public int Points { get; }

    public int MaxPoints { get; }

    public int LicenseLevel { get; }

    public LicenseType LicenseType { get; }
}
