using Kavel.Repository.Client;

namespace TidecallClient.Data.Meta;

/// <summary>A fishing location of a region; lives only inside its region and never changes.</summary>
public class Location : Item
{
    private readonly IRepository<Region>? _regions;

    public Location()
    {
        Fishes = new List<string>();
    }

    public Location(IRepository<Region> regions, string id, int unlocksAtLicenseLevel, IEnumerable<string> fishes)
    {
        _regions = regions;
        Id = id;
        UnlocksAtLicenseLevel = unlocksAtLicenseLevel;
        Fishes = fishes;
    }

    /// <summary>The level of the region's licence at which the location opens.</summary>
    public int UnlocksAtLicenseLevel { get; }

    /// <summary>The configuration ids of the fish that can be caught here.</summary>
    public IEnumerable<string> Fishes { get; }

    /// <summary>The one region that lists this location; none or several is a configuration error.</summary>
    public Region Region => (_regions ?? throw new InvalidOperationException($"Location \"{Id}\" was built without a region repository."))
        .Get(region => region.Locations.Any(location => string.Equals(location.Id, Id, StringComparison.Ordinal)))
        .Single();

    public override object Clone() => this;
}
