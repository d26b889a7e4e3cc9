using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Data.Meta.VirtualItems;

/// <summary>
/// A fish species: an item that levels up. Its next-level information, starting level and first region are
/// computed on first use and kept; they assume the regions and the upgrade table no longer change. The
/// caches may be filled from a worker thread while the main thread reads them, so each is published whole.
/// </summary>
public class VirtualItemFish : VirtualItemBase
{
    private const string FishPrefix = "fish_";
    private const string CardPrefix = "currency_";

    private readonly IRepository<Region>? _regionsRepository;
    private readonly IRepository<FishUpgradeLevelConfig>? _fishUpgradeConfigRepository;
    private readonly ConcurrentDictionary<int, FishItemLevelInfo> _nextLevelConfigsCache = new();
    private Region? _firstContainingRegionCache;
    private StrongBox<int>? _startingLevelCache;

    public VirtualItemFish()
        : base(null)
    {
    }

    public VirtualItemFish(
        IRepository<Region> regionsRepository,
        IRepository<FishUpgradeLevelConfig> fishUpgradeConfigRepository,
        string id,
        FishRarity rarity,
        int maxLevel,
        int unlocksAtLicenseLvl,
        float minWeight,
        float maxWeight,
        float minLength,
        float maxLength,
        IRepository<AssetMapEntry> assetMapRepository)
        : base(assetMapRepository)
    {
        _regionsRepository = regionsRepository;
        _fishUpgradeConfigRepository = fishUpgradeConfigRepository;
        Id = id;
        Rarity = rarity;
        MaxLevel = maxLevel;
        UnlocksAtLicenseLvl = unlocksAtLicenseLvl;
        MinWeight = minWeight;
        MaxWeight = maxWeight;
        MinLength = minLength;
        MaxLength = maxLength;
    }

    public FishRarity Rarity { get; }

    public int MaxLevel { get; }

    /// <summary>The licence level of a region's licence at which the fish can be caught.</summary>
    public int UnlocksAtLicenseLvl { get; }

    public float MinWeight { get; }

    public float MaxWeight { get; }

    public float MinLength { get; }

    public float MaxLength { get; }

    /// <summary>The id of this fish's cards.</summary>
    public string FishCurrencyConfigId => FishConfigIdToFishCurrencyConfigId(Id);

    /// <summary>Every location that lists the fish, regions in repository order; read anew on each walk.</summary>
    public IEnumerable<Location> Locations
    {
        get
        {
            foreach (var region in Regions.Get(region => Lists(region)))
            {
                foreach (var location in region.Locations)
                {
                    if (location.Fishes.Contains(Id))
                    {
                        yield return location;
                    }
                }
            }
        }
    }

    private IRepository<Region> Regions => _regionsRepository
        ?? throw new InvalidOperationException($"Fish \"{Id}\" was built without a region repository.");

    private IRepository<FishUpgradeLevelConfig> UpgradeTable => _fishUpgradeConfigRepository
        ?? throw new InvalidOperationException($"Fish \"{Id}\" was built without the fish upgrade table.");

    /// <summary>"currency_" followed by the fish id without its "fish_" prefix; the prefix is not checked.</summary>
    public static string FishConfigIdToFishCurrencyConfigId(string? id) => CardPrefix + id?.Substring(FishPrefix.Length);

    /// <summary>"fish_" followed by the card id without its "currency_" prefix; the prefix is not checked.</summary>
    public static string FishCurrencyConfigIdToFishConfigId(string? id) => FishPrefix + id?.Substring(CardPrefix.Length);

    /// <summary>
    /// The minimum size at <paramref name="level"/> and what the next level (clamped to 1..<see cref="MaxLevel"/>)
    /// costs, adds and grants; a fish at its highest level gets that level's row again and no increase.
    /// </summary>
    public FishItemLevelInfo GetNextLevelConfig(int level)
    {
        if (_nextLevelConfigsCache.TryGetValue(level, out var cached))
        {
            return cached;
        }
        // A maximum below 1 is a configuration error, reported by the clamp itself.
        var next = (int)Math.Clamp(level + 1L, 1L, MaxLevel);
        var entry = UpgradeTable.Get(row => row.Level == next).Single().For(Rarity);
        var t1 = Math.Clamp((float)level / MaxLevel, 0f, 1f);
        var t2 = Math.Clamp((float)next / MaxLevel, 0f, 1f);
        var currentMinWeight = MinWeight + (MaxWeight - MinWeight) * t1;
        var currentMinLength = MinLength + (MaxLength - MinLength) * t1;
        var info = new FishItemLevelInfo(
            currentMinWeight,
            currentMinLength,
            entry.Cards,
            entry.Coins,
            MinLength + (MaxLength - MinLength) * t2 - currentMinLength,
            MinWeight + (MaxWeight - MinWeight) * t2 - currentMinWeight,
            entry.Xp);
        return _nextLevelConfigsCache.GetOrAdd(level, info);
    }

    /// <summary>The lowest level of the table whose upgrade for this rarity costs at least one card; 1 when none does.</summary>
    public int GetStartingLevel()
    {
        var cached = Volatile.Read(ref _startingLevelCache);
        if (cached != null)
        {
            return cached.Value;
        }
        var level = UpgradeTable.Get(_ => true)
            .OrderBy(row => row.Level)
            .FirstOrDefault(row => row.For(Rarity).Cards >= 1)?.Level ?? 1;
        Volatile.Write(ref _startingLevelCache, new StrongBox<int>(level));
        return level;
    }

    /// <summary>Of the regions that list the fish, the one with the lowest region number (the first read among equals).</summary>
    public Region GetFirstContainingRegion()
    {
        var cached = Volatile.Read(ref _firstContainingRegionCache);
        if (cached != null)
        {
            return cached;
        }
        Region? first = null;
        var firstNumber = 0;
        foreach (var region in Regions.Get(region => Lists(region)))
        {
            var number = region.GetRegionNumber();
            if (first == null || number < firstNumber)
            {
                first = region;
                firstNumber = number;
            }
        }
        if (first == null)
        {
            throw new InvalidOperationException("No region found for this fish.");
        }
        Volatile.Write(ref _firstContainingRegionCache, first);
        return first;
    }

    public override object Clone() => this;

    private bool Lists(Region region) => region.Locations.Any(location => location.Fishes.Contains(Id));
}
