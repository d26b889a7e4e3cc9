/*
 * Adds one modifier per fish rarity to the id kept by the base class, all get-only, so the
 * instance that the inherited Clone returns can be shared without a copy.
 */
namespace TidecallClient.Data.Meta.Perks;

/// <summary>A perk configuration that changes the chance of each fish rarity.</summary>
public class FishRarityChanceGainPerkConfig : PerkConfig
{
    /// <summary>
    /// Leaves all four modifiers at 0, and none can be set afterwards.
    /// </summary>
    public FishRarityChanceGainPerkConfig()
    {
    }

    public FishRarityChanceGainPerkConfig(string id, float commonGainModifier, float rareGainModifier, float epicGainModifier, float legendaryGainModifier)
        : base(id)
    {
        CommonGainModifier = commonGainModifier;
        RareGainModifier = rareGainModifier;
        EpicGainModifier = epicGainModifier;
        LegendaryGainModifier = legendaryGainModifier;
    }

    public float CommonGainModifier { get; }

    public float RareGainModifier { get; }

    public float EpicGainModifier { get; }

    public float LegendaryGainModifier { get; }
}
