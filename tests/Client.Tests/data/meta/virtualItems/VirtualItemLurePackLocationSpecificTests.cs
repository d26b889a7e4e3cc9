/*
 * Checks how lure packs whose id holds the _LOCATION_ tag are expanded into one pack per location.
 * The helpers build region and pack DTOs, the generator turns them into packs, and the tests
 * compare the ids, their order and the numbers carried over. Packs without the tag produce
 * nothing. The id replacement that gives each copy its name is also tested on its own.
 */
using SharedContracts.DTOs;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.VirtualItems;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using Kavel.Repository.Client;

namespace Tidecall.Client.Tests.Data.Meta.VirtualItems;

public class VirtualItemLurePackLocationSpecificTests
{
    private static RegionDto RegionOf(string id, params string[] locations) =>
        new(id, 1, locations.Select(location => new LocationDto(location, 1, new List<string> { "fish_a" })).ToList());

    /// <summary>
    /// The nine numbers all differ, so a value copied into the wrong field makes an assertion fail.
    /// </summary>
    private static VirtualItemLurePackDto Pack(string id) => new(id,
        new VirtualItemLurePackDto.PackCards(3, 1.5m, new VirtualItemLurePackDto.FactorLures(4, 5, 6), 2),
        new VirtualItemLurePackDto.PackCoins(new MinMaxDto(10, 20), 7));

    [Fact]
    public void Each_tagged_pack_gets_one_copy_per_location_pack_by_pack()
    {
        var assetMap = new InMemoryRepository<AssetMapEntry>();
        var packs = VirtualItemLurePackLocationSpecific.GenerateLocationSpecificItems(
            new[] { RegionOf("north", "lake", "river"), RegionOf("south", "sea", "bay") },
            new[] { Pack("pack_LOCATION_small"), Pack("pack_plain"), Pack("pack_LOCATION_big") },
            assetMap);

        // The comparison is ordered: packs form the outer loop and locations, region by region,
        // the inner one. Two tagged packs times four locations give eight results.
        Assert.Equal(
            new[]
            {
                "pack_lake_small", "pack_river_small", "pack_sea_small", "pack_bay_small",
                "pack_lake_big", "pack_river_big", "pack_sea_big", "pack_bay_big",
            },
            packs.Select(pack => pack.Id));
        var first = packs[0];
        // The copy keeps the tagged id as its base id, so it can be traced back to the pack it
        // came from.
        Assert.Equal(("pack_LOCATION_small", "lake"), (first.BaseLurePackId, first.LocationId));
        Assert.Equal((3, 1.5m, 2, 4, 5, 6), (first.Cards!.BaseValue, first.Cards.Increment, first.Cards.Slots,
            first.Cards.Factor!.Rare, first.Cards.Factor.Epic, first.Cards.Factor.Legendary));
        Assert.Equal((10, 20, 7), (first.Coins!.BaseValue!.Min, first.Coins.BaseValue.Max, first.Coins.Increment));
    }

    [Fact]
    public void Untagged_packs_and_packs_without_contents_are_handled()
    {
        var assetMap = new InMemoryRepository<AssetMapEntry>();
        var regions = new[] { RegionOf("north", "lake") };

        Assert.Empty(VirtualItemLurePackLocationSpecific.GenerateLocationSpecificItems(regions, new[] { Pack("pack_plain") }, assetMap));
        var empty = Assert.Single(VirtualItemLurePackLocationSpecific.GenerateLocationSpecificItems(
            regions, new[] { new VirtualItemLurePackDto("pack_LOCATION_", null!, null!) }, assetMap));
        // The tag includes both underscores and the replacement puts them back, which is why the
        // id ends in one.
        Assert.Equal("pack_lake_", empty.Id);
        Assert.Null(empty.Cards);
        Assert.Null(empty.Coins);

        // A pack whose numbers arrive without their nested parts still gets its copies.
        var partial = Assert.Single(VirtualItemLurePackLocationSpecific.GenerateLocationSpecificItems(regions, new[]
        {
            new VirtualItemLurePackDto("pack_LOCATION_", new VirtualItemLurePackDto.PackCards(1, 0m, null!, 1), new VirtualItemLurePackDto.PackCoins(null!, 2)),
        }, assetMap));
        // A missing nested part stays null in the copy; it is not replaced by zeros.
        Assert.Null(partial.Cards!.Factor);
        Assert.Null(partial.Coins!.BaseValue);
    }

    /// <summary>
    /// Two adjacent tags each become _x_, giving _x__x_. Matching is case-sensitive, so the
    /// lower-case id comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("pack_LOCATION_small", "lake", "pack_lake_small")]
    [InlineData("_LOCATION__LOCATION_", "x", "_x__x_")]
    [InlineData("pack_location_small", "lake", "pack_location_small")]
    public void Location_specific_id_replaces_every_tag(string baseId, string locationId, string id)
    {
        Assert.Equal(id, VirtualItemLurePack.GetLocationSpeicificId(baseId, locationId));
    }
}
