using SharedContracts.DTOs;

namespace Tidecall.LocalBackend.GameData;

/// <summary>
/// The rules of a fishing attempt as numbers: which energy a cast draws on, which fish bite where, how a catch is sized,
/// scored and rewarded. Every list "per rarity" is indexed by the fish rarity (common, rare, epic, legendary).
/// The coin and point ranges per licence kind and rarity and the size spread per rarity are the licence
/// economy's; the energy cap and refill are the energy item's.
/// </summary>
/// <param name="EnergyItemId">The energy item a tour cast spends (the tour mode sets how much).</param>
/// <param name="CoinsItemId">The currency the coins of a catch are paid in.</param>
/// <param name="StartingItems">Currencies a new player holds.</param>
/// <param name="StartingPowerUps">Power-ups a new player holds.</param>
/// <param name="RarityWeights">Relative chance of each rarity at a location without weights of its own.</param>
/// <param name="RarityWeightsByLocation">Locations whose rarity chances differ.</param>
/// <param name="RarityGainPerPlayerLevel">A rarity's weight grows by this share for each player level above 1.</param>
/// <param name="ProLicenceRarityFactors">A pro licence multiplies each rarity's weight by this.</param>
/// <param name="PointsGainPerFishLevel">Points grow by this share for each card level above 1.</param>
/// <param name="CoinsGainPerFishLevel">Coins grow by this share for each card level above 1.</param>
/// <param name="ExperiencePerRarity">Experience a landed fish of each rarity gives.</param>
/// <param name="LicencePointsPerRarity">Points a landed fish of each rarity adds to the region's licence.</param>
/// <param name="EventPointsPerRarity">Points a landed fish of each rarity adds to the player's progress in a live event.</param>
/// <param name="FishCardsPerCatch">Cards of the fish a landed catch gives.</param>
/// <param name="WeightDecimals">Decimals a catch's weight is rounded to.</param>
/// <param name="LengthDecimals">Decimals a catch's length is rounded to.</param>
/// <param name="KeptCatches">Decided catches a player's state remembers, newest first.</param>
public sealed record CatchRules(
    string EnergyItemId,
    string CoinsItemId,
    List<VirtualItemReferenceDto> StartingItems,
    List<VirtualItemReferenceDto> StartingPowerUps,
    double[] RarityWeights,
    Dictionary<string, double[]> RarityWeightsByLocation,
    double[] RarityGainPerPlayerLevel,
    double[] ProLicenceRarityFactors,
    double PointsGainPerFishLevel,
    double CoinsGainPerFishLevel,
    int[] ExperiencePerRarity,
    int[] LicencePointsPerRarity,
    int[] EventPointsPerRarity,
    int FishCardsPerCatch,
    int WeightDecimals,
    int LengthDecimals,
    int KeptCatches)
{
    /// <summary>The number of fish rarities every per-rarity list covers.</summary>
    public const int RarityCount = 4;

    /// <summary>The rarity weights of a location.</summary>
    public double[] WeightsAt(string locationId) =>
        RarityWeightsByLocation.TryGetValue(locationId, out var weights) ? weights : RarityWeights;
}
