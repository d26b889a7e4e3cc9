/*
 * Immutable value holder: the constructor sets each property once and nothing is checked or
 * computed here, so the caller supplies figures that already fit the fish's level.
 */
namespace TidecallClient.Data.Meta;

/// <summary>A fish's minimum size at its level, and what the next level costs, adds and grants.</summary>
public class FishItemLevelInfo
{
    /// <summary>
    /// The current minimums come weight first, but the increases come length first. All four are
    /// floats, so swapped positional arguments would still compile; named arguments avoid that.
    /// </summary>
    public FishItemLevelInfo(
        float currentMinWeight,
        float currentMinLength,
        int cardsToNextLevel,
        int coinsToNextLevel,
        float nextLevelLengthIncrease,
        float nextLevelWeightIncrease,
        int xpGain)
    {
        CurrentMinWeight = currentMinWeight;
        CurrentMinLength = currentMinLength;
        CardsToNextLevel = cardsToNextLevel;
        CoinsToNextLevel = coinsToNextLevel;
        NextLevelLengthIncrease = nextLevelLengthIncrease;
        NextLevelWeightIncrease = nextLevelWeightIncrease;
        XPGain = xpGain;
    }

    public float CurrentMinWeight { get; }

    public float CurrentMinLength { get; }

    public int CardsToNextLevel { get; }

    public int CoinsToNextLevel { get; }

    public float NextLevelLengthIncrease { get; }

    public float NextLevelWeightIncrease { get; }

    public int XPGain { get; }
}
