using System.Runtime.CompilerServices;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Data.Meta;

/// <summary>
/// A region of the world map with its fishing locations. Shared by every reader and never changed after
/// construction. Its number and fish count are computed on first use and kept; the caches may be filled
/// from a worker thread while the main thread reads them, so each is published whole.
/// </summary>
public class Region : Item, IMemoryItem
{
    private readonly IRepository<Region>? _regionRepository;
    private readonly IRepository<AssetMapEntry>? _assetMapRepository;
    private readonly ILocalizationManager? _localizationManager;

    // 0 while unknown: a region the repository does not hold yet must be numbered again once it is added.
    private int _regionNumberCache;
    private StrongBox<int>? _totalFishCountCache;

    public Region()
    {
        Id = string.Empty;
        Locations = new List<Location>();
    }

    public Region(
        IRepository<Region> regionRepository,
        IRepository<AssetMapEntry> assetMapRepository,
        ILocalizationManager localizationManager,
        string id,
        int unlocksAtPlayerLevel,
        IEnumerable<Location> locations)
    {
        _regionRepository = regionRepository;
        _assetMapRepository = assetMapRepository;
        _localizationManager = localizationManager;
        Id = id;
        UnlocksAtPlayerLevel = unlocksAtPlayerLevel;
        Locations = locations;
    }

    /// <summary>Player level at which the region opens.</summary>
    public int UnlocksAtPlayerLevel { get; }

    /// <summary>The region's fishing locations, in the order the backend sent them.</summary>
    public IEnumerable<Location> Locations { get; }

    /// <summary>
    /// The translated name from the asset-map entry "region_" + id; the region's own id whenever there is no
    /// entry, no key, no translation or any failure on the way.
    /// </summary>
    public string RegionNameLocalized
    {
        get
        {
            if (_assetMapRepository == null)
            {
                return Id;
            }
            try
            {
                var key = _assetMapRepository.Get("region_" + Id).LocalizationKey;
                if (string.IsNullOrEmpty(key) || _localizationManager == null)
                {
                    return Id;
                }
                var translation = _localizationManager.GetTranslation(key);
                return string.IsNullOrEmpty(translation) ? Id : translation;
            }
            catch (Exception)
            {
                return Id;
            }
        }
    }

    /// <summary>The number of distinct fish ids over all locations.</summary>
    public int GetTotalFishCount()
    {
        var cached = Volatile.Read(ref _totalFishCountCache);
        if (cached != null)
        {
            return cached.Value;
        }
        var count = Locations.SelectMany(location => location.Fishes).Distinct(StringComparer.Ordinal).Count();
        Volatile.Write(ref _totalFishCountCache, new StrongBox<int>(count));
        return count;
    }

    /// <summary>The first location with the given id, or none.</summary>
    public Location? GetLocationById(string locationId) =>
        Locations.FirstOrDefault(location => string.Equals(location.Id, locationId, StringComparison.Ordinal));

    /// <summary>
    /// The region's 1-based position among all regions ordered by unlock level (ties keep the repository's
    /// order); 0 while the repository does not hold the region. Only a real number is kept.
    /// </summary>
    public int GetRegionNumber()
    {
        var cached = Volatile.Read(ref _regionNumberCache);
        if (cached != 0 || _regionRepository == null)
        {
            return cached;
        }
        var number = 0;
        var position = 0;
        foreach (var region in _regionRepository.Get(_ => true).OrderBy(region => region.UnlocksAtPlayerLevel))
        {
            position++;
            if (string.Equals(region.Id, Id, StringComparison.Ordinal))
            {
                number = position;
                break;
            }
        }
        Volatile.Write(ref _regionNumberCache, number);
        return number;
    }

    public override object Clone() => this;
}
