/*
 * Holds one gain modifier for each of four rarities, from common to legendary, beside the
 * configuration id kept by the base class.
 */
namespace SharedContracts.DTOs.Perks.Configs;

/// <summary>The gain of the chance of each fish rarity.</summary>
public class FishRarityChanceGainPerkConfigDto : PerkConfigBaseDto
{
    public FishRarityChanceGainPerkConfigDto(string id, float commonGainModifier, float rareGainModifier, float epicGainModifier, float legendaryGainModifier)
        : base(id)
    {
        CommonGainModifier = commonGainModifier;
        RareGainModifier = rareGainModifier;
        EpicGainModifier = epicGainModifier;
        LegendaryGainModifier = legendaryGainModifier;
    }

    /// <summary>
    /// The four modifiers have setters and can change after construction, while the inherited Id
    /// cannot.
    /// </summary>
    public float CommonGainModifier { get; set; }

    public float RareGainModifier { get; set; }

    public float EpicGainModifier { get; set; }

    public float LegendaryGainModifier { get; set; }
}
