using Kavel.Repository.Client;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.Nested;

namespace TidecallClient.Data.Meta.VirtualItems;

/// <summary>A lure pack: the fish cards and coins it gives. A pack whose id carries the location tag exists once per location.</summary>
public class VirtualItemLurePack : VirtualItemBase
{
    public const string TAG_LOCATION = "_LOCATION_";

    public VirtualItemLurePack()
        : base(null)
    {
    }

    public VirtualItemLurePack(string id, PackCards? cards, PackCoins? coins, IRepository<AssetMapEntry> assetMapRepository)
        : base(assetMapRepository)
    {
        Id = id;
        Cards = cards;
        Coins = coins;
    }

    public PackCards? Cards { get; }

    public PackCoins? Coins { get; }

    /// <summary>The base id with every location tag replaced by "_" + location id + "_".</summary>
    public static string GetLocationSpeicificId(string baseId, string locationId) =>
        baseId.Replace(TAG_LOCATION, "_" + locationId + "_", StringComparison.Ordinal);

    public override object Clone() => this;

    /// <summary>Card factors by rarity.</summary>
    public class FactorLures
    {
        public FactorLures(int rare, int epic, int legendary)
        {
            Rare = rare;
            Epic = epic;
            Legendary = legendary;
        }

        public int Rare { get; }

        public int Epic { get; }

        public int Legendary { get; }
    }

    /// <summary>How many cards a pack gives.</summary>
    public class PackCards
    {
        public PackCards(int baseValue, decimal increment, FactorLures? factor, int slots)
        {
            BaseValue = baseValue;
            Increment = increment;
            Factor = factor;
            Slots = slots;
        }

        public int BaseValue { get; }

        public decimal Increment { get; }

        public FactorLures? Factor { get; }

        public int Slots { get; }
    }

    /// <summary>How many coins a pack gives.</summary>
    public class PackCoins
    {
        public PackCoins(MinMax? baseValue, int increment)
        {
            BaseValue = baseValue;
            Increment = increment;
        }

        public MinMax? BaseValue { get; }

        public int Increment { get; }
    }
}
