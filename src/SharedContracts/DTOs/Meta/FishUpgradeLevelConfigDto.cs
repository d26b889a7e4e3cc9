using System.ComponentModel.DataAnnotations;

namespace SharedContracts.DTOs.Meta;

/// <summary>Costs and gains of one fish level, per rarity.</summary>
public class FishUpgradeLevelConfigDto
{
    public FishUpgradeLevelConfigDto(
        int level,
        FishUpgradeLevelConfigDto.CardUpgradeByRarity common,
        FishUpgradeLevelConfigDto.CardUpgradeByRarity rare,
        FishUpgradeLevelConfigDto.CardUpgradeByRarity epic,
        FishUpgradeLevelConfigDto.CardUpgradeByRarity legendary)
    {
        Level = level;
        Common = common;
        Rare = rare;
        Epic = epic;
        Legendary = legendary;
    }

    /// <summary>The fish level this row is for.</summary>
    [Range(1, int.MaxValue)]
    public int Level { get; }

    /// <summary>Values for common fish.</summary>
    [Required]
    public FishUpgradeLevelConfigDto.CardUpgradeByRarity Common { get; }

    /// <summary>Values for rare fish.</summary>
    [Required]
    public FishUpgradeLevelConfigDto.CardUpgradeByRarity Rare { get; }

    /// <summary>Values for epic fish.</summary>
    [Required]
    public FishUpgradeLevelConfigDto.CardUpgradeByRarity Epic { get; }

    /// <summary>Values for legendary fish.</summary>
    [Required]
    public FishUpgradeLevelConfigDto.CardUpgradeByRarity Legendary { get; }

    /// <summary>What a fish level needs and gives for one rarity.</summary>
    public class CardUpgradeByRarity
    {
        public CardUpgradeByRarity(int cards, int coins, int xp)
        {
            Cards = cards;
            Coins = coins;
            Xp = xp;
        }

        /// <summary>Cards the level needs.</summary>
        public int Cards { get; }

        /// <summary>Coins the level costs.</summary>
        public int Coins { get; }

        /// <summary>Experience the level gives.</summary>
        public int Xp { get; }
    }
}
