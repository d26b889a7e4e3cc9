using SharedContracts.DTOs;

namespace Tidecall.LocalBackend.GameData;

/// <summary>
/// The rules of a licence slot's draw: the currency a paid draw is charged in (its price is the licence
/// economy's spin price), the perks a drawn group carries and the whole-number factor ranges of those perks per
/// rarity of the slot's fish (common, rare, epic, legendary), both ends included.
/// </summary>
/// <param name="GemsItemId">The currency a paid draw costs.</param>
/// <param name="CoinsPerkConfigId">The perk configuration of a group's coins bonus.</param>
/// <param name="PointsPerkConfigId">The perk configuration of a group's points bonus.</param>
/// <param name="CoinsFactorPerRarity">The coins a group adds to each catch of the slot's fish.</param>
/// <param name="PointsFactorPerRarity">The points a group adds to each catch of the slot's fish.</param>
public sealed record LicenceDrawRules(
    string GemsItemId,
    string CoinsPerkConfigId,
    string PointsPerkConfigId,
    List<MinMaxDto> CoinsFactorPerRarity,
    List<MinMaxDto> PointsFactorPerRarity)
{
    /// <summary>The groups one draw offers.</summary>
    public const int GroupsPerDraw = 3;
}
