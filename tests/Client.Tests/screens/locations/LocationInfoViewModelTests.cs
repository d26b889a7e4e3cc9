/*
 * Tests LocationInfoViewModel over in-memory repositories and a router that only journals what it
 * is asked to open. The constructor stores a transition record, builds the model and binds its
 * header to a field. A test then sets a location id, runs one model method and reads that field, a
 * repository or the journal. Test bodies run through the host's Await, and xUnit makes a new
 * instance for each case, so data added by one test does not reach another.
 */
using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Tests.Screens.Home.Locations;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime.LiveOpEvents;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Locations;

/// <summary>The location screen's model over the two-region fixture, with the router journaling what it is asked.</summary>
public sealed class LocationInfoViewModelTests : IDisposable
{
    private readonly LocationsFixture _fixture = new();
    private readonly LocationInfoViewModel _model;

    public LocationInfoViewModelTests()
    {
        var factory = _fixture.Home.Factory;
        // The play test reads this record back with GetSingle, so one must exist before the model
        // runs. The wait blocks because a constructor cannot await.
        factory.RepositoryOf<UiToSceneTransitionData>().CreateAsync(new UiToSceneTransitionData()).AsTask().Wait();
        _model = new LocationInfoViewModel(factory.RepositoryOf<UiToSceneTransitionData>(), factory.RepositoryOf<Region>(),
            factory.RepositoryOf<TidecallClient.Data.Meta.AssetMapping.AssetMapEntry>(), _fixture.Home.Tours,
            new UpdateUiToSceneAnimationDataAction(factory), new UpdatePlayModeInfoDataAction(factory), _fixture.Fixture.Screen.Router);
        // The logger passed here is the one whose lines the tests read back.
        _model.Construct(new Tidecall.Client.Tests.Fishing.Machine.RecordingAnalytics(), _fixture.Fixture.Screen.Logger);
        // Bound before any update, so the field stays null until the model publishes a header.
        _model.CurrentLocationInfo.BindTo(header => _header = header);
    }

    private UI.MVVM.Common.DTOs.LocationViewInfo? _header;

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void An_update_before_any_location_logs_and_leaves_the_header_empty() => _fixture.Fixture.Screen.Host.Await(async () =>
    {
        await _model.UpdateDataAsync();
        // Single also proves that nothing else was logged.
        Assert.Contains("Location ID is not set. Cannot update LocationInfoViewModel.", _fixture.Fixture.Screen.Logger.Lines.Single());
        Assert.Null(_header);
    });

    [Theory]
    [InlineData("b", 1, "Region_Lakes_Name", "Location_b_Name", "LocationFlag_b")]
    [InlineData("p1", 4, "Region_Peaks_Name", "Location_p1_Name", "LocationFlag_p1")]
    public void The_header_names_the_location_and_numbers_its_region_by_unlock_level(string location, int number, string regionKey, string nameKey,
        string flag) => _fixture.Fixture.Screen.Host.Await(async () =>
    {
        _model.SetLocationId(location);
        await _model.UpdateDataAsync();
        var header = _header!;
        // No tour is started in this test, so the end date is expected to be null.
        Assert.Equal((number, regionKey, nameKey, flag, (DateTime?)null),
            (header.RegionNumber, header.RegionNameLocalizationKey, header.LocationNameLocalizationKey, header.FlagAddressableKey, header.TourEndDate));
        // By the end of the update the play mode names the location too, with no game mode until
        // the player picks one.
        Assert.Equal((GameMode.None, location), (_fixture.PlayMode.GameMode, _fixture.PlayMode.LocationId));
    });

    [Fact]
    public void Regions_of_equal_unlock_level_keep_their_stored_order_when_numbered() => _fixture.Fixture.Screen.Host.Await(async () =>
    {
        var data = _fixture.Home.Data;
        // Level 1 ties with the lakes, so only the stored order can decide which region gets
        // number 1.
        data.Region("shore", 1, data.Location("s1", 1, "f_open"));
        // Entries for the new location, its flag and its region, the three things whose keys the
        // header carries.
        _fixture.Home.Entry("location_s1", "Location_S1", "Location_s1_Name");
        _fixture.Home.Entry("location_flag_s1", "LocationFlag_s1", null);
        _fixture.Home.Entry("region_shore", "Region_Shore", "Region_Shore_Name");
        _model.SetLocationId("s1");
        await _model.UpdateDataAsync();
        // The shore, stored after the lakes at the same level, follows them and comes before every region of a higher level.
        Assert.Equal(2, _header!.RegionNumber);
    });

    [Fact]
    public void Play_winds_down_writes_the_mode_and_opens_casual_fishing_over_the_screen_and_another_mode_throws() => _fixture.Fixture.Screen.Host.Await(async () =>
    {
        _model.SetLocationId("c");
        string? published = null;
        // Bound before the mode is set, so the id published during the call is caught.
        _model.CasualModeSelected.BindTo(id => published = id);
        await _model.SetGameModeAsync(GameMode.Casual);
        Assert.Equal("c", published);
        Assert.Equal(GameMode.Casual, _fixture.PlayMode.GameMode);
        var transition = _fixture.Home.Factory.RepositoryOf<UiToSceneTransitionData>().GetSingle(_ => true);
        Assert.Equal(AnimationType.WindDown, transition.AnimationType);

        await _model.OpenCasualModePlayScreenAsync("c");
        // hide=False leaves the location screen beneath the play screen.
        Assert.Contains("prepare and show ICasualGameplayView SingleInstance hide=False", _fixture.Journal.Lines);

        var error = await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => _model.SetGameModeAsync(GameMode.Ranked));
        Assert.Equal("gameMode", error.ParamName);
    });

    /// <summary>
    /// Both conditions must hold: the changed tour is the active one and its new state is Finished.
    /// "tour_other" finishing fails the first, "tour_here" in progress fails the second.
    /// </summary>
    [Theory]
    [InlineData("tour_here", LiveOpState.Finished, true)]
    [InlineData("tour_here", LiveOpState.InProgress, false)]
    [InlineData("tour_here", LiveOpState.Upcoming, false)]
    [InlineData("tour_other", LiveOpState.Finished, false)]
    public void Only_the_active_tour_finishing_opens_the_tour_results(string changed, LiveOpState state, bool opens) => _fixture.Fixture.Screen.Host.Await(async () =>
    {
        _model.SetLocationId("c");
        _model.SetActiveTourId("tour_here");
        // Stored before the subscription, so the update below is the one change made while the
        // model listens.
        var running = _fixture.Home.Tour(changed, LiveOpState.InProgress);
        _model.SubscribeToDataChanges();
        // Same id and dates as the stored tour, so the state is what differs between the cases.
        await _fixture.Home.Tours.UpdateAsync(new LiveOpTour(null!, changed, "tour_config", running.StartDate, running.EndDate, null, state));
        _model.UnsubscribeFromDataChanges();
        Assert.Equal(opens, _fixture.Journal.Lines.Contains("prepare and show TourEndedView SingleInstance hide=True"));
    });

    [Fact]
    public void Back_opens_the_home_feed() => _fixture.Fixture.Screen.Host.Await(async () =>
    {
        await _model.OpenHomeScreenAsync();
        Assert.Contains("show IHomeScreenView tab 0 SingleInstance hide=True", _fixture.Journal.Lines);
    });
}
