/*
 * Carries region content as plain data: constructors store what they are given, and getters hand
 * it back unchanged. Apart from a region's Id, nothing can be reassigned after construction.
 */
using Kavel.Repository.Client;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Ui.Components;

/// <summary>The authored content of one region: its number, name and sub-regions with their water materials.</summary>
public class RegionConfiguration : IMemoryItem, IItem
{
    private readonly int _regionNumber;
    private readonly string _regionName;
    private readonly List<SubregionConfiguration> _subregions;

    public RegionConfiguration(int regionNumber, string regionName, IEnumerable<SubregionConfiguration> subregions)
    {
        _regionNumber = regionNumber;
        _regionName = regionName;
        // Copies the sequence, so later additions to or removals from the caller's collection do
        // not show here; the elements themselves are shared. A null sequence throws.
        _subregions = subregions.ToList();
    }

    /// <summary>
    /// Each new region gets a random Id, so two built from the same number and name still differ
    /// until one is assigned.
    /// </summary>
    public string Id { get; set; } = Guid.NewGuid().ToString();

    public int RegionNumber => _regionNumber;

    public string RegionName => _regionName;

    public IReadOnlyList<SubregionConfiguration> Subregions => _subregions;

    /// <summary>
    /// Returns this same instance, so an Id set through the result also changes here.
    /// </summary>
    public object Clone() => this;
}

/// <summary>One sub-region of a region: its scene and its two water materials.</summary>
public class SubregionConfiguration : ICloneable
{
    private readonly string _subregionName;
    private readonly string _subregionSceneName;
    private readonly Material? _opimizedWaterMaterial;
    private readonly Material? _defaultWaterMaterial;

    public SubregionConfiguration(string subregionName, string subregionSceneName, Material? opimizedWaterMaterial, Material? defaultWaterMaterial)
    {
        _subregionName = subregionName;
        _subregionSceneName = subregionSceneName;
        _opimizedWaterMaterial = opimizedWaterMaterial;
        _defaultWaterMaterial = defaultWaterMaterial;
    }

    public string SubregionName => _subregionName;

    public string SubregionSceneName => _subregionSceneName;

    public Material? DefaultWaterMaterial => _defaultWaterMaterial;

    /// <summary>
    /// Null when none was given; there is no fallback to the default material.
    /// </summary>
    public Material? OptimizedWaterMaterial => _opimizedWaterMaterial;

    /// <summary>
    /// Builds a separate object but passes the same materials on without cloning them.
    /// </summary>
    public object Clone() => new SubregionConfiguration(_subregionName, _subregionSceneName, _opimizedWaterMaterial, _defaultWaterMaterial);
}
