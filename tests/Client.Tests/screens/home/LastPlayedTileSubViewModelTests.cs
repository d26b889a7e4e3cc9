/*
 * Tests the last-played tile's model directly on the repositories of HomeData, with no screen. The
 * constructor sends the model's activation events and its published mode, location and tour into
 * one list, so a test can compare what happened and in which order. A test stores the played
 * record and the tours, then either asks for availability, calls UpdateDataAsync to publish, or
 * calls EnableLifecycleEventsAsync, after which an available tile reacts to updates of the stored
 * tours. The stored record is checked too, because letting go of a tour rewrites it.
 */
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>When the last-played tile is available, what it publishes, and which finished tour makes it forget a tour.</summary>
public sealed class LastPlayedTileSubViewModelTests
{
    private readonly HomeData _home = new();
    private readonly LastPlayedTileSubViewModel _model;
    private readonly List<string> _events = [];

    public LastPlayedTileSubViewModelTests()
    {
        _model = new LastPlayedTileSubViewModel(_home.Factory);
        _model.Activated += _ => _events.Add("Activated");
        _model.Deactivated += _ => _events.Add("Deactivated");
        // Binding alone adds no line: the lifecycle tests expect lists that begin with Activated
        // or Deactivated. A missing tour is written as none.
        _model.LastPlayedGameMode.BindTo(played => _events.Add($"{played.Item1} {played.Item2} {played.Item3 ?? "none"}"));
    }

    private IRepository<LastPlayedGameData> LastPlayed => _home.Factory.RepositoryOf<LastPlayedGameData>();

    private void Played(GameMode mode, string locationId = "") =>
        DataFixture.Store(LastPlayed, new LastPlayedGameData { Id = "last_played", GameMode = mode, LocationId = locationId });

    /// <summary>
    /// Without an end date the tour ends two days ahead. A null recordAt leaves the player without
    /// a record of the tour, which is how a tour nobody joined is set up.
    /// </summary>
    private LiveOpTour Tour(string id, LiveOpState state, DateTimeOffset? endDate = null, string? recordAt = null)
    {
        var tour = _home.Tour(id, state, endDate ?? HomeData.Now.AddDays(2));
        if (recordAt != null)
        {
            _home.Record(id, recordAt, catches: 0);
        }
        return tour;
    }

    /// <summary>
    /// The None row has a running tour and still gives false, so a tour alone does not make the
    /// tile available. The value 9 is no named mode and counts as unavailable as well.
    /// </summary>
    [Theory]
    [InlineData(GameMode.None, 1, false)]
    [InlineData(GameMode.Casual, 0, true)]
    [InlineData(GameMode.Ranked, 0, true)]
    [InlineData(GameMode.Event, 0, true)]
    [InlineData(GameMode.Tour, 0, false)]
    [InlineData(GameMode.Tour, 1, true)]
    [InlineData((GameMode)9, 1, false)]
    public void The_tile_is_available_for_a_played_mode_and_for_a_tour_only_while_one_runs(GameMode mode, int runningTours, bool available)
    {
        Played(mode, "m1");
        for (int i = 0; i < runningTours; i++)
        {
            Tour("running" + i, LiveOpState.InProgress);
        }
        // A finished tour is present in every row; with no running tour it is the only one, and
        // the Tour row with 0 expects false, so finished tours do not count.
        Tour("over", LiveOpState.Finished);

        Assert.Equal(available, _model.GetActiveStateAsync().Result);
    }

    [Fact]
    public void It_publishes_the_mode_the_location_and_the_running_tour_that_ends_last_on_equal_ends_the_later_stored()
    {
        // Three updates, one line each. With no tour the third part is none; then ends_late at 5
        // days beats ends_early at 1, while ended at 9 days is passed over because it is finished;
        // last comes the tie at 5 days.
        Played(GameMode.Casual, "m2");
        _model.UpdateDataAsync().Wait();
        Tour("ends_late", LiveOpState.InProgress, HomeData.Now.AddDays(5));
        Tour("ends_early", LiveOpState.InProgress, HomeData.Now.AddDays(1));
        Tour("ended", LiveOpState.Finished, HomeData.Now.AddDays(9));
        _model.UpdateDataAsync().Wait();
        Tour("ends_late_too", LiveOpState.InProgress, HomeData.Now.AddDays(5));
        _model.UpdateDataAsync().Wait();

        // Asks the repository for its own order instead of assuming that the tour created last is
        // listed last. The prefix matches both tied tours but not ends_early.
        var laterStored = _home.Tours.Get(tour => tour.Id.StartsWith("ends_late", StringComparison.Ordinal)).Last().Id;
        Assert.Equal(["Casual m2 none", "Casual m2 ends_late", "Casual m2 " + laterStored], _events);
    }

    /// <summary>
    /// Each row: where the player's last tour cast was, the tours (id, state, where the player's record of it is),
    /// the tour that then finishes, and whether the tile lets go of the tour.
    /// </summary>
    public static TheoryData<GameMode, (string Id, LiveOpState State, string? RecordAt)[], string, bool> Finishings => new()
    {
        { GameMode.Tour, [("played", LiveOpState.InProgress, "m1")], "played", true },
        { GameMode.Tour, [("played", LiveOpState.InProgress, "m1"), ("other", LiveOpState.InProgress, "f1")], "other", false },
        { GameMode.Tour, [("played", LiveOpState.InProgress, "m1"), ("unjoined", LiveOpState.InProgress, null)], "unjoined", false },
        // An older tour at the same spot finishing while the player fishes a running one there.
        { GameMode.Tour, [("older", LiveOpState.InProgress, "m1"), ("played", LiveOpState.InProgress, "m1")], "older", false },
        { GameMode.Casual, [("played", LiveOpState.InProgress, "m1")], "played", false },
    };

    [Theory]
    [MemberData(nameof(Finishings))]
    public void Only_the_finishing_of_the_tour_that_was_played_makes_the_tile_unavailable_and_forgets_the_mode(GameMode mode,
        (string Id, LiveOpState State, string? RecordAt)[] tours, string finishing, bool letsGo)
    {
        Played(mode, "m1");
        // ToList makes the tours now. Select is lazy, so without it they would be stored only when
        // the list is searched below, after the model has begun to follow them.
        var stored = tours.Select(tour => Tour(tour.Id, tour.State, recordAt: tour.RecordAt)).ToList();
        _model.EnableLifecycleEventsAsync().Wait();
        Assert.Equal(["Activated"], _events);

        var finished = stored.Single(tour => tour.Id == finishing);
        // Replaces the stored tour under the same id with a finished one ending now; this update
        // is what the model has to notice.
        _home.Tours.UpdateAsync(new LiveOpTour(null!, finished.Id,
            "tour_config", finished.StartDate, HomeData.Now, null, LiveOpState.Finished)).AsTask().Wait();

        Assert.Equal(letsGo ? ["Activated", "Deactivated"] : ["Activated"], _events);
        // Only the mode is reset to None, the location stays m1. In the row where older finishes,
        // its record is at m1 too, yet the mode is kept because played still runs there.
        Assert.Equal(letsGo ? GameMode.None : mode, LastPlayed.GetSingle(_ => true).GameMode);
        Assert.Equal("m1", LastPlayed.GetSingle(_ => true).LocationId);
    }

    [Fact]
    public void A_tour_that_starts_changes_nothing_and_an_unavailable_tile_does_not_follow_the_tours()
    {
        Played(GameMode.Tour, "m1");
        // An upcoming tour does not count as running, so with Tour as the played mode the tile
        // starts out unavailable and reports Deactivated.
        var played = Tour("played", LiveOpState.Upcoming, recordAt: "m1");
        _model.EnableLifecycleEventsAsync().Wait();

        // For an available tile this finish would clear the mode. Here there is no second
        // Deactivated and the record keeps Tour, so the model was not listening.
        _home.Tours.UpdateAsync(new LiveOpTour(null!, played.Id,
            "tour_config", played.StartDate, HomeData.Now, null, LiveOpState.Finished)).AsTask().Wait();

        Assert.Equal(["Deactivated"], _events);
        Assert.Equal(GameMode.Tour, LastPlayed.GetSingle(_ => true).GameMode);
    }
}
