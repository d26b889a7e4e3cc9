using Kavel.Repository.Client;
using TidecallClient.Data.Common;

namespace TidecallClient.Data.Meta;

/// <summary>One row of the fish upgrade table: what an upgrade to <see cref="Level"/> costs and grants, per rarity.</summary>
public class FishUpgradeLevelConfig : Item, IMemoryItem
{
    public FishUpgradeLevelConfig()
        : this(0, new CardUpgradeByRarity(), new CardUpgradeByRarity(), new CardUpgradeByRarity(), new CardUpgradeByRarity())
    {
    }

    public FishUpgradeLevelConfig(int level, CardUpgradeByRarity common, CardUpgradeByRarity rare, CardUpgradeByRarity epic, CardUpgradeByRarity legendary)
    {
        Level = level;
        Common = common;
        Rare = rare;
        Epic = epic;
        Legendary = legendary;
    }

    /// <summary>The fish level this row describes.</summary>
    public int Level { get; }

    public CardUpgradeByRarity Common { get; }

    public CardUpgradeByRarity Rare { get; }

    public CardUpgradeByRarity Epic { get; }

    public CardUpgradeByRarity Legendary { get; }

    /// <summary>The entry of a rarity; a rarity without an entry is not implemented.</summary>
    internal CardUpgradeByRarity For(FishRarity rarity) => rarity switch
    {
        FishRarity.Common => Common,
        FishRarity.Rare => Rare,
        FishRarity.Epic => Epic,
        FishRarity.Legendary => Legendary,
        _ => throw new NotImplementedException($"The fish upgrade table has no entry for rarity {rarity}."),
    };

    public override object Clone() => this;

    /// <summary>The fish cards and coins an upgrade to the row's level costs, and the player experience it grants.</summary>
    public class CardUpgradeByRarity
    {
        public CardUpgradeByRarity()
        {
        }

        public CardUpgradeByRarity(int cards, int coins, int xp)
        {
            Cards = cards;
            Coins = coins;
            Xp = xp;
        }

        public int Cards { get; }

        public int Coins { get; }

        public int Xp { get; }
    }
}
