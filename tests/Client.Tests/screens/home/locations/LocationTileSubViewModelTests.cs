/*
 * Tests the tile's view model without any view, by binding to its properties and recording what
 * they publish as lines in one list. Tile creates a model through the fixture's factory and binds
 * before the refresh or tap, so the list shows both the content and the order of publication. The
 * cases rest on the fixture's data: a lakes licence at level 2, a player at level 5, and the
 * regions "lakes" and "peaks". Other tests read the model's number, unlock state and equality
 * directly.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Ui.ViewModels;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Home.Locations;

/// <summary>What a location tile publishes for its location, and what its tap stores and raises.</summary>
public sealed class LocationTileSubViewModelTests : IDisposable
{
    private readonly LocationsFixture _fixture = new();
    /// <summary>
    /// Shared by the tiles a test creates, so lines of several tiles follow one another in the
    /// order of their publication.
    /// </summary>
    private readonly List<string> _pushed = [];

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Each call makes a new model with its own bindings. The licence line holds the text key, the
    /// placeholder values, the unlock state and the placeholders still to be translated; TrimEnd
    /// drops the blank left when there are none of the last.
    /// </summary>
    private LocationTileSubViewModel Tile(string locationId)
    {
        var tile = _fixture.Factory.Create(locationId);
        tile.LocationNameLocalizationKey.BindTo(key => _pushed.Add("Name " + key));
        tile.LocationBackgroundAddressableKey.BindTo(key => _pushed.Add("Picture " + key));
        tile.LocationFlagAddressableKey.BindTo(key => _pushed.Add("Flag " + key));
        tile.LicenseInfo.BindTo(info => _pushed.Add($"License {info.LocalizationKey} {string.Join(" ", info.PlaceholderValues.Select(pair => pair.Key + "=" + pair.Value))}"
            + $" {info.IsUnlocked} {string.Join(" ", info.LocalizedPlaceholderKeys.Select(pair => pair.Key + "~" + pair.Value))}".TrimEnd()));
        // A missing tour id prints as nothing, which is why expected lines without a tour end in a
        // blank.
        tile.LocationSelected.BindTo(data => _pushed.Add($"Selected {data.LocationId} {data.RegionId} {data.RegionNumber} {data.IsUnlocked} {data.ActiveTourId}"));
        return tile;
    }

    /// <summary>
    /// For "a", three fish open at once and nine need licence level 5; at level 2 that makes 3 of
    /// 12. For "b" the line names the needed level 4 and repeats the region's key as a placeholder
    /// to translate.
    /// </summary>
    public static TheoryData<string, string[]> Publications => new()
    {
        // No name key: the id stands in. 3 of the 12 fish open at licence level 2.
        { "a", ["Name a", "Picture Location_A", "Flag LocationFlag_a", "License Nr_Of_Fish #VALUE#=<b>3</b>/12 True"] },
        { "b", ["Name Location_b_Name", "Picture Location_B", "Flag LocationFlag_b",
            "License RequiresLicenseLevel #VALUE1#=<b>Region_Lakes_Name</b> #VALUE2#=4 False #VALUE1#~Region_Lakes_Name"] },
        // Open by licence, closed by the player's level 5 against the region's 10: the same locked line.
        { "p1", ["Name Location_p1_Name", "Picture Location_P1", "Flag LocationFlag_p1",
            "License RequiresLicenseLevel #VALUE1#=<b>Region_Peaks_Name</b> #VALUE2#=1 False #VALUE1#~Region_Peaks_Name"] },
    };

    [Theory]
    [MemberData(nameof(Publications))]
    public void A_refresh_publishes_name_picture_flag_and_the_licence_line(string locationId, string[] expected) => _fixture.Fixture.Screen.Host.Await(async () =>
    {
        await Tile(locationId).UpdateDataAsync();

        Assert.Equal(expected, _pushed);
    });

    /// <summary>
    /// The number is the location's place in its region's list, counted from 1: a, b and c of
    /// "lakes" give 1, 2 and 3. A location in no region gets 0 and counts as locked.
    /// </summary>
    [Theory]
    [InlineData("a", 1, true)]
    [InlineData("b", 2, false)]
    [InlineData("c", 3, true)]
    [InlineData("p1", 1, false)]
    [InlineData("nowhere", 0, false)]
    public void Number_and_unlock_state_follow_the_regions_list_and_the_players_progress(string locationId, int number, bool unlocked)
    {
        var tile = _fixture.Factory.Create(locationId);

        Assert.Equal((number, unlocked), (tile.LocationNumber, tile.IsUnlocked));
    }

    [Fact]
    public void Failures_of_a_refresh_name_the_empty_id_or_the_missing_entry_and_keep_what_was_published_before() => _fixture.Fixture.Screen.Host.Await(async () =>
    {
        var empty = await Assert.ThrowsAsync<ArgumentException>(() => Tile("").UpdateDataAsync());
        Assert.Equal(("_locationId", "Location ID cannot be null or empty. (Parameter '_locationId')"), (empty.ParamName, empty.Message));

        // Name and picture are published before the flag's entry is looked up, so removing that
        // entry stops the refresh halfway and the first two lines remain.
        await _fixture.Home.Data.AssetMap.DeleteAsync("location_flag_c");
        await Assert.ThrowsAsync<ItemNotFoundException>(() => Tile("c").UpdateDataAsync());
        Assert.Equal(["Name Location_c_Name", "Picture Location_C"], _pushed);

        // A location no region lists publishes nothing and does not fail.
        _pushed.Clear();
        await Tile("nowhere").UpdateDataAsync();
        Assert.Empty(_pushed);
    });

    [Fact]
    public void A_tap_stores_casual_play_at_the_location_even_when_locked_then_publishes_it_with_the_running_tour() => _fixture.Fixture.Screen.Host.Await(async () =>
    {
        // "b" needs level 4 and is locked, yet the tap stores the play mode and publishes;
        // refusing a locked location is left to whoever listens to LocationSelected.
        await Tile("b").OnLocationSelected();
        Assert.Equal((GameMode.Casual, "b"), (_fixture.PlayMode.GameMode, _fixture.PlayMode.LocationId));

        // The tour must be in progress and have a record at the location to be named. Only "a"
        // gets such a record, so "c" is published without a tour id.
        _fixture.Home.Tour("t_run", LiveOpState.InProgress);
        _fixture.Home.Record("t_run", "a");
        await Tile("a").OnLocationSelected();
        // No record at c for the running tour: no tour id.
        await Tile("c").OnLocationSelected();

        // The number here belongs to the region, not the location: "b" stands second in "lakes"
        // but is published with 1.
        Assert.Equal(["Selected b lakes 1 False ", "Selected a lakes 1 True t_run", "Selected c lakes 1 True "], _pushed);
        Assert.Null(_fixture.Factory.Create("c").GetActiveTourIdByLocation("c"));
    });

    [Fact]
    public void Tiles_are_equal_by_location_id_alone()
    {
        var first = _fixture.Factory.Create("a");
        var second = _fixture.Factory.Create("a");
        // A binding on one of the two must not affect their equality.
        second.LicenseInfo.BindTo(_ => { });

        Assert.True(first.Equals(second));
        Assert.False(first.Equals(_fixture.Factory.Create("b")));
        Assert.False(first.Equals((LocationTileSubViewModel?)null));
        // Clone hands back the same instance, so bindings and later changes are shared with the
        // supposed copy.
        Assert.Same(first, first.Clone());
        Assert.Equal("a", first.Id);
    }

    [Fact]
    public void The_locked_line_carries_the_region_key_in_bold_and_asks_for_its_translation()
    {
        // The leading 0 and 5 must not show up in a locked line; the region key and level 4 fill
        // it. The key appears twice: in bold as the value to display, and bare as the key to
        // translate.
        var info = LocationTileSubViewModel.CreateLicenseInfo(0, 5, "Region_K", 4, isUnlocked: false);

        Assert.Equal(new Dictionary<string, string> { ["#VALUE1#"] = "<b>Region_K</b>", ["#VALUE2#"] = "4" }, info.PlaceholderValues);
        Assert.Equal(new Dictionary<string, string> { ["#VALUE1#"] = "Region_K" }, info.LocalizedPlaceholderKeys);
        Assert.Empty(new LicenseInfo("Nr_Of_Fish", [], isUnlocked: true).LocalizedPlaceholderKeys);
    }
}
