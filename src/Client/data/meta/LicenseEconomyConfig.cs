using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.Nested;

namespace TidecallClient.Data.Meta;

/// <summary>The licence economy: coin and licence-point ranges per licence type and fish rarity, and the draw price.</summary>
public class LicenseEconomyConfig : Item, IMemoryItem
{
    public LicenseEconomyConfig()
    {
        Id = string.Empty;
        PointsAndCoinsPerFishRarity = new List<PointsAndCoinsPerFishRarityType>();
    }

    public LicenseEconomyConfig(string id, IEnumerable<PointsAndCoinsPerFishRarityType> pointsAndCoinsPerFishRarity, int spinSlotPrice)
    {
        Id = id;
        PointsAndCoinsPerFishRarity = pointsAndCoinsPerFishRarity.ToList();
        SpinSlotPrice = spinSlotPrice;
    }

    public IReadOnlyCollection<PointsAndCoinsPerFishRarityType> PointsAndCoinsPerFishRarity { get; }

    /// <summary>The price of one spin of the licence screen's perk draw.</summary>
    public int SpinSlotPrice { get; }

    public override object Clone() => this;

    /// <summary>The coin range and the licence-point range of one licence type and fish rarity.</summary>
    public class PointsAndCoinsPerFishRarityType
    {
        public PointsAndCoinsPerFishRarityType(LicenseType licenseType, FishRarity fishRarity, MinMax coins, MinMax points)
        {
            LicenseType = licenseType;
            FishRarity = fishRarity;
            Coins = coins;
            Points = points;
        }

        public LicenseType LicenseType { get; }

        public FishRarity FishRarity { get; }

        public MinMax Coins { get; }

        public MinMax Points { get; }
    }
}
