namespace TidecallClient.Ui.Transit;

/// <summary>A tapped location, handed to the location screen.</summary>
public class LocationData
{
    public LocationData(string locationId, string regionId, int regionNumber, bool isUnlocked, string? activeTourId)
    {
        LocationId = locationId;
        RegionId = regionId;
        RegionNumber = regionNumber;
        IsUnlocked = isUnlocked;
        ActiveTourId = activeTourId;
    }

    public string LocationId { get; }

    /// <summary>The region whose location list holds the location.</summary>
    public string RegionId { get; }

    public int RegionNumber { get; }

    public bool IsUnlocked { get; }

    /// <summary>The tour in progress the player holds a record in at this location; none otherwise.</summary>
    public string? ActiveTourId { get; }
}
