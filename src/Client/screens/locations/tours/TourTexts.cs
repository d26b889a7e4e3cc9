using System.Globalization;
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using UI.MVVM.Common.DTOs;

namespace Tidecall.Client.Screens.Locations.Tours;

/// <summary>The texts of a tour's results: the reached place and the tour's period.</summary>
public static class TourTexts
{
    /// <summary>The localization keys of the months, January first.</summary>
    public static readonly IReadOnlyList<string> MonthKeys =
    [
        "January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December",
    ];

    /// <summary>The place with its English ordinal suffix when the language is exactly "EN", else the number alone.</summary>
    public static string FormatPosition(int position, string languageCode)
    {
        string number = position.ToString(CultureInfo.InvariantCulture);
        if (!string.Equals(languageCode, "EN", StringComparison.Ordinal))
        {
            return number;
        }
        int lastTwo = Math.Abs(position % 100);
        int last = lastTwo % 10;
        string suffix = last == 1 && lastTwo != 11 ? "st"
            : last == 2 && lastTwo != 12 ? "nd"
            : last == 3 && lastTwo != 13 ? "rd"
            : "th";
        return number + suffix;
    }

    /// <summary>
    /// "March 3-9, 2025" within a month, "March 28-April 3, 2025" within a year and "December 28, 2024-January 3, 2025"
    /// across a year's end; <paramref name="monthName"/> translates a month's key.
    /// </summary>
    public static string FormatPeriod(DateTime start, DateTime end, Func<string, string> monthName)
    {
        ArgumentNullException.ThrowIfNull(monthName);
        string startMonth = monthName(MonthKeys[start.Month - 1]);
        string endMonth = monthName(MonthKeys[end.Month - 1]);
        var invariant = CultureInfo.InvariantCulture;
        if (start.Year == end.Year && start.Month == end.Month)
        {
            return string.Format(invariant, "{0} {1}-{2}, {3}", startMonth, start.Day, end.Day, start.Year);
        }
        string first = start.Year == end.Year
            ? string.Format(invariant, "{0} {1}", startMonth, start.Day)
            : string.Format(invariant, "{0} {1}, {2}", startMonth, start.Day, start.Year);
        return first + string.Format(invariant, "-{0} {1}, {2}", endMonth, end.Day, end.Year);
    }
}

/// <summary>The header of a location as the location screen and the tour results show it.</summary>
public static class LocationHeaders
{
    /// <summary>
    /// The location's name and pictures from its asset-map entries, its region numbered by unlock level and the
    /// region's name; a missing entry or region fails.
    /// </summary>
    public static LocationViewInfo Build(IRepository<AssetMapEntry> assetMap, IRepository<Region> regions, string locationId, DateTime? tourEndDate)
    {
        ArgumentNullException.ThrowIfNull(assetMap);
        ArgumentNullException.ThrowIfNull(regions);
        var location = assetMap.Get("location_" + locationId);
        var flag = assetMap.Get("location_flag_" + locationId);
        var ordered = regions.Get(_ => true).OrderBy(region => region.UnlocksAtPlayerLevel).ToList();
        int index = ordered.FindIndex(region => region.Locations.Any(candidate => candidate.Id == locationId));
        if (index < 0)
        {
            throw new KeyNotFoundException($"No region lists the location \"{locationId}\".");
        }
        var regionEntry = assetMap.Get("region_" + ordered[index].Id);
        return new LocationViewInfo(flag.AddressableKey ?? string.Empty, location.AddressableKey ?? string.Empty,
            location.LocalizationKey ?? locationId, index + 1, regionEntry.LocalizationKey ?? ordered[index].Id, tourEndDate);
    }
}
