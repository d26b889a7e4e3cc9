namespace TidecallClient.Ui.Transit;

/// <summary>A location chosen on one screen and handed to the location screen: where it is and what is open there.</summary>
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

    /// <summary>The region's 1-based number among all regions ordered by their unlock level.</summary>
    public int RegionNumber { get; }

    /// <summary>Whether the player's progress unlocks the location.</summary>
    public bool IsUnlocked { get; }

    /// <summary>The tour in progress in which the player holds a record at this location; null when there is none.</summary>
    public string? ActiveTourId { get; }
}
