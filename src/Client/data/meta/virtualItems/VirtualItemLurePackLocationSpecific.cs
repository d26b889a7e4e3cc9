/*
 * Expands lure packs whose id carries the location tag into one concrete pack per location.
 * GenerateLocationSpecificItems flattens the regions into locations, keeps the tagged packs,
 * builds each id with the base class's tag replacement, and converts the transfer objects' cards
 * and coins into the client's own types. Each result remembers the tagged pack and the location it
 * came from.
 */
using Kavel.Repository.Client;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.VirtualItems;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.Nested;

namespace TidecallClient.Data.Meta.VirtualItems;

/// <summary>The copy of a location-tagged lure pack for one location.</summary>
public class VirtualItemLurePackLocationSpecific : VirtualItemLurePack
{
    public VirtualItemLurePackLocationSpecific()
    {
        BaseLurePackId = string.Empty;
        LocationId = string.Empty;
    }

    public VirtualItemLurePackLocationSpecific(
        string id,
        string baseLurePackId,
        string locationId,
        PackCards? cards,
        PackCoins? coins,
        IRepository<AssetMapEntry> assetMapRepository)
        : base(id, cards, coins, assetMapRepository)
    {
        BaseLurePackId = baseLurePackId;
        LocationId = locationId;
    }

    /// <summary>The id of the tagged pack this one was made from.</summary>
    public string BaseLurePackId { get; }

    public string LocationId { get; }

    /// <summary>
    /// One pack per location-tagged pack and location of the given regions: pack by pack, locations in region
    /// order and location order within a region.
    /// </summary>
    public static VirtualItemLurePackLocationSpecific[] GenerateLocationSpecificItems(
        IEnumerable<RegionDto> regions,
        IEnumerable<VirtualItemLurePackDto> lurePacks,
        IRepository<AssetMapEntry> assetMapRepository)
    {
        // A region with null Locations adds nothing. The list is built once because it is walked
        // again for each tagged pack.
        var locations = regions.SelectMany(region => region.Locations ?? Enumerable.Empty<LocationDto>()).ToList();
        // Two tagged packs and three locations give six items; untagged packs are skipped. For
        // example, "pack_LOCATION_1" at location "lake" becomes "pack_lake_1".
        return lurePacks
            .Where(pack => pack.Id.Contains(TAG_LOCATION, StringComparison.Ordinal))
            .SelectMany(pack => locations.Select(location => new VirtualItemLurePackLocationSpecific(
                GetLocationSpeicificId(pack.Id, location.Id),
                pack.Id,
                location.Id,
                ConvertCards(pack.Cards),
                ConvertCoins(pack.Coins),
                assetMapRepository)))
            .ToArray();
    }

    /// <summary>
    /// Null cards or a null factor stay null instead of becoming zero values.
    /// </summary>
    internal static PackCards? ConvertCards(VirtualItemLurePackDto.PackCards? cards) => cards == null
        ? null
        : new PackCards(
            cards.BaseValue,
            cards.Increment,
            cards.Factor == null ? null : new FactorLures(cards.Factor.Rare, cards.Factor.Epic, cards.Factor.Legendary),
            cards.Slots);

    /// <summary>
    /// A null base value stays null, apart from the increment, which is still kept.
    /// </summary>
    internal static PackCoins? ConvertCoins(VirtualItemLurePackDto.PackCoins? coins) => coins == null
        ? null
        : new PackCoins(coins.BaseValue == null ? null : new MinMax(coins.BaseValue.Min, coins.BaseValue.Max), coins.Increment);
}
