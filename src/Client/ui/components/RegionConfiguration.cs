using System.Text.Json.Serialization;
using Kavel.Repository.Client;

namespace Configs.Region;

/// <summary>
/// A region as the build describes it: its number, its name and one sub-region per location, in the
/// region's location order. Read from the build's content; never changed, so it clones to itself.
/// </summary>
public sealed class RegionConfiguration : Item, IMemoryItem
{
    [JsonConstructor]
    public RegionConfiguration(int regionNumber, string regionName, IReadOnlyList<SubregionConfiguration> subregions)
    {
        RegionNumber = regionNumber;
        RegionName = regionName;
        Subregions = subregions;
    }

    public int RegionNumber { get; }

    public string RegionName { get; }

    public IReadOnlyList<SubregionConfiguration> Subregions { get; }

    public override object Clone() => this;
}

/// <summary>One location of a region: its name and the name of its scene.</summary>
public sealed class SubregionConfiguration : ICloneable
{
    [JsonConstructor]
    public SubregionConfiguration(string subregionName, string subregionSceneName)
    {
        SubregionName = subregionName;
        SubregionSceneName = subregionSceneName;
    }

    public string SubregionName { get; }

    public string SubregionSceneName { get; }

    public object Clone() => new SubregionConfiguration(SubregionName, SubregionSceneName);
}
