/*
 * Checks how a region's locations are split into an open and a locked group, from the view model's
 * ordered ids up to the rows of the list. The constructor adds two regions to those of
 * LocationsFixture before it builds the screen, then clears the journal. Open sets the region,
 * shows the screen again and flattens its rows into strings, so that headers and tiles can be
 * compared in one sequence. Other tests address the view model, the list or the group key
 * directly.
 */
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home.Locations;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.ViewModels;
using TidecallClient.Ui.Views;

namespace Tidecall.Client.Tests.Screens.Home.Locations;

/// <summary>A region's locations as the collection screen groups and orders them for the player's licence.</summary>
public sealed class LocationCollectionViewTests : IDisposable
{
    private readonly LocationsFixture _fixture = new();
    private readonly LocationCollectionView _screen;

    public LocationCollectionViewTests()
    {
        var data = _fixture.Home.Data;
        // A, B, C need licence levels 1, 3 and 1; the "opens" region's licence is held at level 2.
        data.Region("opens", 1, data.Location("A", 1, "f_open"), data.Location("B", 3, "f_open"), data.Location("C", 1, "f_open"));
        data.Region("closed", 1, data.Location("X", 6, "f_open"), data.Location("Y", 7, "f_open"));
        data.LicenseConfig("license_opens", "opens", 10, 20, 30);
        // Level 2 lies between the needs of A and C (1) and of B (3), which gives the region both
        // groups.
        data.OwnedLicense("license_opens", 2);
        foreach (var id in new[] { "A", "B", "C", "X", "Y" })
        {
            _fixture.Home.Entry("location_" + id, "Location_" + id, "Location_" + id + "_Name");
            _fixture.Home.Entry("location_flag_" + id, "LocationFlag_" + id, null);
        }
        _fixture.Home.Entry("region_opens", "Region_Opens", "Region_Opens_Name");
        _fixture.Home.Entry("region_closed", "Region_Closed", "Region_Closed_Name");
        _screen = _fixture.Fixture.Add(new LocationCollectionLayout());
        _fixture.Journal.Take();
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Returns the rows in display order: a header row becomes "Unlocked" or "Locked", a tile row
    /// becomes its location id.
    /// </summary>
    private List<string> Open(string regionId)
    {
        _fixture.Fixture.OnMain(() =>
        {
            // The region is set before the screen is shown, and hiding first makes a repeated Open
            // go through showing again, so one screen can move from region to region.
            _screen.SetRegionId(regionId);
            _screen.InstantHide();
            _screen.InstantShow();
        });
        _fixture.Fixture.Step(3);
        return _screen.List.DataCollection
            .Select(row => row.Header is { } header ? (header.IsUnlocked ? "Unlocked" : "Locked") : row.Data!.Id)
            .ToList();
    }

    /// <summary>
    /// For "opens" at licence level 2, A and C (level 1) come first, then B (level 3), although the
    /// region lists B second. "closed" has no open location, so its unlocked header is left out as
    /// well.
    /// </summary>
    public static TheoryData<string, string[]> Regions => new()
    {
        { "opens", ["Unlocked", "A", "C", "Locked", "B"] },
        { "lakes", ["Unlocked", "a", "c", "Locked", "b"] },
        { "closed", ["Locked", "X", "Y"] },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void The_open_locations_come_first_under_their_header_then_the_locked_ones_each_in_the_regions_order(string regionId, string[] rows)
    {
        Assert.Equal(rows, Open(regionId));
    }

    [Fact]
    public void Only_open_locations_show_only_the_unlocked_header_and_a_second_region_replaces_the_first()
    {
        // The level 2 licence is removed before one at level 3 is stored. B needs exactly 3 and
        // now counts as open, so the requirement is met at equality.
        _fixture.Home.Data.Licenses.DeleteAsync("owned_license_opens").AsTask().Wait();
        _fixture.Home.Data.OwnedLicense("license_opens", 3);

        Assert.Equal(["Unlocked", "A", "B", "C"], Open("opens"));
        Assert.Equal(["Locked", "X", "Y"], Open("closed"));
        Assert.Contains("navigation EnableSafeButton", _fixture.Journal.Take());
    }

    /// <summary>
    /// The levels 1, 3 and 1 of A, B and C sort to A, C, B; A stays before C because equal levels
    /// keep the region's order. Single also proves that one refresh publishes one list.
    /// </summary>
    [Fact]
    public void The_view_model_orders_ids_by_licence_level_stably_and_refuses_an_empty_region() => _fixture.Fixture.Screen.Host.Await(async () =>
    {
        var model = _fixture.Locations;
        var published = new List<IReadOnlyList<string>>();
        model.LocationIds.BindTo(published.Add);
        model.SetRegionId("opens");
        await model.UpdateDataAsync();

        var error = Assert.Throws<ArgumentException>(() => model.SetRegionId(""));

        Assert.Equal(["A", "C", "B"], published.Single());
        Assert.Equal(("regionId", "Region ID cannot be null or empty. (Parameter 'regionId')"), (error.ParamName, error.Message));
        // The refused empty id must leave the earlier region in place.
        Assert.Equal("opens", model.RegionId);
        // An unknown id is accepted here and fails later, when the refresh looks the region up.
        model.SetRegionId("unknown");
        await Assert.ThrowsAsync<ItemNotFoundException>(model.UpdateDataAsync);
    });

    [Fact]
    public void The_list_replaces_its_tiles_on_every_hand_over_and_an_empty_hand_over_empties_it()
    {
        Open("opens");
        var list = _screen.List;

        _fixture.Fixture.OnMain(() => list.SetModels([_fixture.Factory.Create("C")]));
        // One model gives two rows, its header and its tile. Handing over again must still give
        // two; a list that appended would grow.
        Assert.Equal(2, list.DataCollection.Count);
        _fixture.Fixture.OnMain(() => list.SetModels([_fixture.Factory.Create("C")]));
        Assert.Equal(2, list.DataCollection.Count);
        _fixture.Fixture.OnMain(() => list.SetModels([]));
        // With no models the header goes too, so no group is left standing empty.
        Assert.Equal((0, 0), (list.DataCollection.Count, list.ItemsCount));
    }

    [Fact]
    public void Group_keys_are_equal_by_their_unlock_state()
    {
        Assert.True(new LocationTileGroupKey(true).Equals((object)new LocationTileGroupKey(true)));
        Assert.False(new LocationTileGroupKey(true).Equals((object)new LocationTileGroupKey(false)));
        // Unequal keys may share a hash code. Equals tells the groups apart, and this line pins
        // that the hash does not depend on the unlock state.
        Assert.Equal(new LocationTileGroupKey(true).GetHashCode(), new LocationTileGroupKey(false).GetHashCode());
    }
}
