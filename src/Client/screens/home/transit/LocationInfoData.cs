namespace TidecallClient.Ui.Transit;

/// <summary>
/// The display keys of one location. The flag-named key carries the location's picture and the image-named
/// key its flag; the level-up screen reads them crosswise, so each reaches its right image.
/// </summary>
public class LocationInfoData
{
    public LocationInfoData(string locationNameLocalizationKey, string locationFlagAddressableKey, string locationImageAddressableKey)
    {
        LocationNameLocalizationKey = locationNameLocalizationKey;
        LocationFlagAddressableKey = locationFlagAddressableKey;
        LocationImageAddressableKey = locationImageAddressableKey;
    }

    public string LocationNameLocalizationKey { get; }

    /// <summary>The content key of the location's picture.</summary>
    public string LocationFlagAddressableKey { get; }

    /// <summary>The content key of the location's flag.</summary>
    public string LocationImageAddressableKey { get; }
}
