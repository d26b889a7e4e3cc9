/*
 * Checks how a region works out its number, fish count, display name and location lookup from the
 * repositories it was built with. The tests build regions and locations through a shared kind of
 * fixture, which also supplies the asset map and localization that a display name needs. Numbers
 * depend on the other stored regions, so a test stores the whole set before it reads any number.
 * The link from a location back to its region is checked too, including the cases where there is
 * no single answer.
 */
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Data.Meta;

public class RegionTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so regions stored by one case
    /// don't shift the numbers seen by another.
    /// </summary>
    private readonly DataFixture _data = new();

    [Theory]
    [InlineData(new[] { 5, 1, 10 }, new[] { 2, 1, 3 })]
    [InlineData(new[] { 3 }, new[] { 1 })]
    [InlineData(new[] { 20, 2, 7, 4 }, new[] { 4, 1, 3, 2 })]
    public void Regions_are_numbered_from_one_by_unlock_level(int[] unlockLevels, int[] numbers)
    {
        // ToList stores the whole set before the first number is read; a lazy sequence would
        // number a region while later ones were still missing. With levels 5, 1, 10 the sorted
        // order is 1, 5, 10, which gives the numbers 2, 1, 3.
        var regions = unlockLevels.Select((level, index) => _data.Region("region" + index, level)).ToList();

        // Asked twice on purpose: the second reading must repeat the first, whether the number is
        // computed again or remembered.
        Assert.Equal(numbers, regions.Select(region => region.GetRegionNumber()));
        Assert.Equal(numbers, regions.Select(region => region.GetRegionNumber()));
    }

    [Fact]
    public void Regions_of_the_same_unlock_level_get_distinct_consecutive_numbers()
    {
        var first = _data.Region("north", 1);
        var second = _data.Region("south", 1);
        var later = _data.Region("east", 5);

        // Sorted before comparing because the test leaves open which of the two tied regions comes
        // first; it only requires that they take 1 and 2, so the next level gets 3.
        Assert.Equal(new[] { 1, 2 }, new[] { first.GetRegionNumber(), second.GetRegionNumber() }.Order());
        Assert.Equal(3, later.GetRegionNumber());
    }

    [Fact]
    public void Region_missing_from_the_repository_has_number_zero_until_it_is_added()
    {
        _data.Region("north", 1);
        // Built directly rather than through the fixture's Region helper, so it can read the
        // repository without being stored in it.
        var late = new Region(_data.Regions, _data.AssetMap, _data.Localization, "south", 5, Array.Empty<Location>());

        // This early read matters: the zero it returns must not be remembered, or the read after
        // storing would not give 2.
        Assert.Equal(0, late.GetRegionNumber());
        DataFixture.Store(_data.Regions, late);

        Assert.Equal(2, late.GetRegionNumber());
        Assert.Equal(0, new Region().GetRegionNumber());
    }

    [Fact]
    public void Numbers_and_fish_counts_asked_from_several_threads_at_once_agree()
    {
        // Levels fall from 40 to 1 as the index rises, so the region at index 0 has number 40 and
        // the one at index 39 has number 1. Its location holds fish_a plus one fish of its own,
        // which makes a count of 2.
        var regions = Enumerable.Range(0, 40)
            .Select(index => _data.Region("region" + index, 40 - index, _data.Location("loc" + index, 1, "fish_a", "fish_" + index)))
            .ToList();

        var answers = new (int Number, int Fish)[regions.Count];
        // Runs 320 calls, so the 40 regions are asked 8 times apiece, possibly at the same moment.
        // Calls for one region write to the same slot, which is harmless only while they agree on
        // the answer.
        Parallel.For(0, regions.Count * 8, call =>
        {
            var index = call % regions.Count;
            answers[index] = (regions[index].GetRegionNumber(), regions[index].GetTotalFishCount());
        });

        Assert.Equal(Enumerable.Range(0, 40).Select(index => (40 - index, 2)), answers);
    }

    /// <summary>
    /// Ids are merged across locations before counting: a, b and b, c give 3. Repeats inside one
    /// location count once, and ids that differ in case stay separate.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b" }, new[] { "b", "c" }, 3)]
    [InlineData(new[] { "a", "a" }, new string[0], 1)]
    [InlineData(new string[0], new string[0], 0)]
    [InlineData(new[] { "A" }, new[] { "a" }, 2)]
    public void Total_fish_count_counts_distinct_ids_over_all_locations(string[] first, string[] second, int count)
    {
        var region = _data.Region("north", 1, _data.Location("lake", 1, first), _data.Location("river", 1, second));

        Assert.Equal(count, region.GetTotalFishCount());
    }

    [Fact]
    public void Location_lookup_takes_the_first_match_or_none()
    {
        // Two locations share the id "lake", so the test can tell by reference that the one listed
        // first wins.
        var lake = _data.Location("lake", 1);
        var region = _data.Region("north", 1, lake, _data.Location("lake", 2), _data.Location("river", 1));

        Assert.Same(lake, region.GetLocationById("lake"));
        Assert.Null(region.GetLocationById("LAKE"));
        Assert.Null(region.GetLocationById("sea"));
    }

    /// <summary>
    /// The rows walk the fallback chain: a translated key, a key with an empty translation, an
    /// empty key, a null key, and no asset entry at all. Only the first shows a translation; the
    /// rest fall back to the region id.
    /// </summary>
    public static TheoryData<AssetMapEntry?, string, string> Names => new()
    {
        { new AssetMapEntry("region_north", "tile", "north_name", null, null, null), "Northern Fjords", "Northern Fjords" },
        { new AssetMapEntry("region_north", "tile", "north_blank", null, null, null), "", "north" },
        { new AssetMapEntry("region_north", "tile", "", null, null, null), "unused", "north" },
        { new AssetMapEntry("region_north", "tile", null, null, null, null), "unused", "north" },
        { null, "unused", "north" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Display_name_is_the_translation_of_the_asset_entry_or_else_the_id(AssetMapEntry? entry, string translation, string shown)
    {
        if (entry != null)
        {
            DataFixture.Store(_data.AssetMap, entry);
        }
        // Both keys get the same text, so the key named by the asset entry decides which one is
        // looked up.
        _data.Localization.Add("north_name", translation).Add("north_blank", translation);
        var region = _data.Region("north", 1);

        Assert.Equal(shown, region.RegionNameLocalized);
    }

    [Fact]
    public void Region_built_for_json_shows_its_id()
    {
        Assert.Equal(string.Empty, new Region().RegionNameLocalized);
    }

    [Fact]
    public void Location_knows_the_one_region_that_lists_it()
    {
        var lake = _data.Location("lake", 1);
        var north = _data.Region("north", 1, lake);
        _data.Region("south", 2, _data.Location("river", 1));

        Assert.Same(north, lake.Region);
        Assert.Same(north, north.Clone());
    }

    [Fact]
    public void Location_listed_by_two_regions_or_by_none_fails()
    {
        // The second region lists a different object with the same id, so the failure shows that
        // regions are matched by location id and not by instance.
        var shared = _data.Location("lake", 1);
        _data.Region("north", 1, shared);
        _data.Region("south", 2, _data.Location("lake", 1));
        var orphan = _data.Location("sea", 1);

        Assert.Throws<InvalidOperationException>(() => shared.Region);
        Assert.Throws<InvalidOperationException>(() => orphan.Region);
    }
}
