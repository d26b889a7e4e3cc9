/*
 * Checks the view model of the home screen's tour tile: what a refresh pushes, where it stops, and
 * which event a tap raises for each tour state. The tile joins a tour, the player's record of it,
 * the region holding the recorded location, and the asset map's names and pictures. Bindings write
 * each output into a list, so the tests can compare order as well as values. Pictures come through
 * the static SpriteLoader, which is replaced before each test and reset after it.
 */
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using TidecallClient.Ui.Transit;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>What the tour tile pushes for a tour, where it stops early, and what a tap raises by the tour's state.</summary>
[Collection(nameof(SpriteLoaderTests))]
public sealed class TourModeSubViewModelTests : IDisposable
{
    private readonly HomeData _home = new();
    private readonly TourModeSubViewModel _tile;
    private readonly List<string> _pushed = [];

    public TourModeSubViewModelTests()
    {
        SpriteLoader.ResetForTests();
        // Keys beginning with "missing" give a failed task, and other keys give a sprite that
        // carries its key. The lists can then show which picture was loaded, without real image
        // files.
        SpriteLoader.ContentLoader = key => key.StartsWith("missing", StringComparison.Ordinal)
            ? Task.FromException<Sprite>(new InvalidOperationException("no picture " + key))
            : Task.FromResult(new Sprite(key, new System.Numerics.Vector2(8f), System.Numerics.Vector4.Zero));
        _tile = new TourModeSubViewModel(_home.Tours, _home.TourRecords, _home.Data.Regions, _home.Data.AssetMap);
        _tile.RegionNumber.BindTo(n => _pushed.Add("RegionNumber " + n));
        _tile.RegionNameLocalizationKey.BindTo(k => _pushed.Add("RegionName " + k));
        _tile.TourLocationLocalizationKey.BindTo(k => _pushed.Add("TourLocation " + k));
        // The round-trip format keeps the offset, so a change of time zone on the way to the
        // binding would show in the text.
        _tile.EndDate.BindTo(d => _pushed.Add("EndDate " + d.ToString("O", System.Globalization.CultureInfo.InvariantCulture)));
        _tile.FlagIcon.BindTo(s => _pushed.Add("Flag " + (s?.Key ?? "none")));
        _tile.BackgroundImage.BindTo(s => _pushed.Add("Background " + (s?.Key ?? "none")));
        _tile.IsFinished.BindTo(f => _pushed.Add("IsFinished " + f));
        _tile.ActiveTourModeSelected.BindTo(l => _pushed.Add($"Active {l.LocationId} {l.RegionId} {l.RegionNumber} {l.IsUnlocked} {l.ActiveTourId}"));
        _tile.FinishedTourModeSelected.BindTo(id => _pushed.Add("Finished " + id));
        _tile.UpcomingTourSelected.BindTo(start => _pushed.Add("Upcoming " + start.ToString("O", System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Removes the loader set in the constructor, so that it does not leak into the next test of
    /// the collection.
    /// </summary>
    public void Dispose() => SpriteLoader.ResetForTests();

    [Fact]
    public async Task A_running_tour_pushes_its_region_location_end_pictures_and_state_in_order()
    {
        // An offset other than zero shows that EndDate is pushed as given, 20:00+02:00, and not
        // turned into 18:00 UTC.
        var end = new DateTimeOffset(2026, 12, 28, 20, 0, 0, TimeSpan.FromHours(2));
        _home.Tour("t1", LiveOpState.InProgress, end);
        _home.Record("t1", "m2");
        _tile.SetTourId("t1");

        await _tile.UpdateDataAsync();

        Assert.Equal(["RegionNumber 1", "RegionName Region_Meadow_Name", "TourLocation Location_m2_Name",
            "EndDate 2026-12-28T20:00:00.0000000+02:00", "Flag LocationFlag_m2", "Background Location_m2", "IsFinished False"], _pushed);
        // The state asked for directly is false for a running tour, the same value as the
        // IsFinished line just pushed.
        Assert.False(await _tile.GetActiveStateAsync());
    }

    /// <summary>
    /// Each row leaves out one link of the chain from tour id to record to region. The text is both
    /// the row's label and, for the first row, the switch that keeps the id unset.
    /// </summary>
    public static TheoryData<string, Action<HomeData>> Stops => new()
    {
        { "no tour id", _ => { } },
        { "no record of the player", home => home.Tour("t1", LiveOpState.InProgress) },
        { "a location no region holds", home => { home.Tour("t1", LiveOpState.InProgress); home.Record("t1", "nowhere"); } },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public async Task An_update_without_what_it_needs_pushes_nothing_and_a_tap_does_nothing(string why, Action<HomeData> arrange)
    {
        arrange(_home);
        if (why != "no tour id")
        {
            _tile.SetTourId("t1");
        }

        await _tile.UpdateDataAsync();
        // The tap goes through the same chain as the refresh and must also end without an event or
        // an exception.
        await _tile.OnTourSelected();

        Assert.Empty(_pushed);
    }

    [Fact]
    public async Task A_region_entry_without_a_name_key_shows_the_region_id_and_empty_picture_keys_clear_the_images_and_the_state_still_follows()
    {
        var data = new HomeData(withRegions: false);
        data.Data.Region("north", 3, data.Data.Location("n1", 1, "cod"));
        // With a null name the region's own id is shown, which is why "RegionName north" is
        // expected below.
        data.Entry("region_north", "Region_North", null);
        data.Entry("location_flag_n1", "", null);
        // This entry has a name but no picture key. The expected TourLocation is still empty, so
        // the text does not come from here; the flag entry above, whose name is null, goes with
        // that empty result.
        data.Entry("location_n1", null, "Location_n1_Name");
        data.Tour("t1", LiveOpState.Finished);
        data.Record("t1", "n1");
        var tile = new TourModeSubViewModel(data.Tours, data.TourRecords, data.Data.Regions, data.Data.AssetMap);
        var pushed = new List<string>();
        tile.RegionNameLocalizationKey.BindTo(k => pushed.Add("RegionName " + k));
        // The brackets make an empty string visible in the list.
        tile.TourLocationLocalizationKey.BindTo(k => pushed.Add("TourLocation [" + k + "]"));
        tile.FlagIcon.BindTo(s => pushed.Add("Flag " + (s?.Key ?? "none")));
        tile.BackgroundImage.BindTo(s => pushed.Add("Background " + (s?.Key ?? "none")));
        tile.IsFinished.BindTo(f => pushed.Add("IsFinished " + f));
        tile.SetTourId("t1");

        await tile.UpdateDataAsync();

        // A null or empty picture key pushes a null sprite, logged as "none", and does not end the
        // refresh: IsFinished still follows. Region number and end date are not bound here, so
        // they are absent.
        Assert.Equal(["RegionName north", "TourLocation []", "Flag none", "Background none", "IsFinished True"], pushed);
    }

    [Fact]
    public async Task A_picture_that_cannot_be_loaded_ends_the_update_before_the_state_is_pushed()
    {
        // HomeData already holds an entry with this id, so it is removed before one with a failing
        // picture key takes its place.
        _home.Data.AssetMap.DeleteAsync("location_m1").AsTask().Wait();
        _home.Entry("location_m1", "missing_picture", "Location_m1_Name");
        _home.Tour("t1", LiveOpState.InProgress);
        _home.Record("t1", "m1");
        _tile.SetTourId("t1");

        await Assert.ThrowsAsync<InvalidOperationException>(_tile.UpdateDataAsync);

        // The flag is loaded and pushed before the background, so it remains in the list when the
        // background fails. The exception reaches the caller, and IsFinished, which comes last, is
        // not pushed.
        Assert.Contains("Flag LocationFlag_m1", _pushed);
        Assert.DoesNotContain(_pushed, line => line.StartsWith("IsFinished", StringComparison.Ordinal));
    }

    /// <summary>
    /// No refresh runs before the tap, so the tile reads tour, record and region at that moment.
    /// Upcoming and Awaiting are treated alike: both raise the start time. The start is set for all
    /// four states but shows in those two.
    /// </summary>
    [Theory]
    [InlineData(LiveOpState.InProgress, "Active m3 meadow 1 True t1")]
    [InlineData(LiveOpState.Finished, "Finished t1")]
    [InlineData(LiveOpState.Upcoming, "Upcoming 2026-12-29T08:00:00.0000000+00:00")]
    [InlineData(LiveOpState.Awaiting, "Upcoming 2026-12-29T08:00:00.0000000+00:00")]
    public async Task A_tap_opens_a_running_tour_s_location_a_finished_tour_s_results_and_tells_when_a_coming_tour_starts(LiveOpState state,
        string raised)
    {
        _home.Tour("t1", state, start: new DateTimeOffset(2026, 12, 29, 8, 0, 0, TimeSpan.Zero));
        _home.Record("t1", "m3");
        _tile.SetTourId("t1");

        await _tile.OnTourSelected();

        Assert.Equal([raised], _pushed);
    }

    [Fact]
    public async Task Two_regions_of_one_level_are_numbered_in_the_repository_s_order()
    {
        var data = new HomeData(withRegions: false);
        data.Data.Region("b", 5);
        data.Data.Region("a", 5);
        data.Data.Region("c", 1);
        var tile = new TourModeSubViewModel(data.Tours, data.TourRecords, data.Data.Regions, data.Data.AssetMap);

        // Asks the repository for its order of the two equal regions instead of assuming that "b",
        // added first, comes first.
        var sameLevel = data.Data.Regions.Get(region => region.UnlocksAtPlayerLevel == 5).Select(region => region.Id).ToList();

        // Numbers count from 1 by unlock level: "c" at level 1 is 1, and the two at level 5 take 2
        // and 3 in repository order. An unknown id gives 0.
        Assert.Equal([2, 3, 1, 0], new[] { sameLevel[0], sameLevel[1], "c", "none" }.Select(tile.RegionNumberOf));
        await Task.CompletedTask;
    }
}
