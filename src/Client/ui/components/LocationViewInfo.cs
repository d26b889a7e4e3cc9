namespace UI.MVVM.Common.DTOs;

/// <summary>What a location header shows: the flag and background pictures, the names and the end of a running tour.</summary>
public class LocationViewInfo
{
    public LocationViewInfo(string flagAddressableKey, string backgroundAddressableKey, string locationNameLocalizationKey, int regionNumber,
        string regionNameLocalizationKey, DateTime? tourEndDate = null)
    {
        FlagAddressableKey = flagAddressableKey;
        BackgroundAddressableKey = backgroundAddressableKey;
        LocationNameLocalizationKey = locationNameLocalizationKey;
        RegionNumber = regionNumber;
        RegionNameLocalizationKey = regionNameLocalizationKey;
        TourEndDate = tourEndDate;
    }

    public string FlagAddressableKey { get; }

    public string BackgroundAddressableKey { get; }

    public string LocationNameLocalizationKey { get; }

    public int RegionNumber { get; }

    public string RegionNameLocalizationKey { get; }

    /// <summary>End of the tour at the location, in local time; none when no tour runs there.</summary>
    public DateTime? TourEndDate { get; }
}
