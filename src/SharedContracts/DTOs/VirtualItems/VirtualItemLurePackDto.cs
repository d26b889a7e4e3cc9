/*
 * Groups the numbers that size a lure pack into a card part and a coin part; the class only stores
 * them, and the amounts are worked out by whoever reads it.
 */
namespace SharedContracts.DTOs.VirtualItems;

/// <summary>A lure pack: how many cards and coins it gives.</summary>
public class VirtualItemLurePackDto : VirtualItemBaseDto
{
    public VirtualItemLurePackDto(string id, PackCards cards, PackCoins coins)
        : base(id)
    {
        Cards = cards;
        Coins = coins;
    }

    public PackCards Cards { get; }

    public PackCoins Coins { get; }

    /// <summary>How many cards a pack gives.</summary>
    public class PackCards
    {
        public PackCards(int baseValue, decimal increment, FactorLures factor, int slots)
        {
            BaseValue = baseValue;
            Increment = increment;
            Factor = factor;
            Slots = slots;
        }

        public int BaseValue { get; }

        /// <summary>
        /// Decimal while BaseValue is int, so a sum of the two is decimal and needs rounding or a
        /// cast to become a whole card count.
        /// </summary>
        public decimal Increment { get; }

        public FactorLures Factor { get; }

        public int Slots { get; }
    }

    /// <summary>Card factors by rarity.</summary>
    public class FactorLures
    {
        /// <summary>
        /// Takes three ints in the order rare, epic, legendary; there is no factor for common.
        /// </summary>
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

    /// <summary>How many coins a pack gives.</summary>
    public class PackCoins
    {
        /// <summary>
        /// The base is a MinMaxDto and not a single number as in PackCards, while the increment is
        /// a whole number.
        /// </summary>
        public PackCoins(MinMaxDto baseValue, int increment)
        {
            BaseValue = baseValue;
            Increment = increment;
        }

        public MinMaxDto BaseValue { get; }

        public int Increment { get; }
    }
}
