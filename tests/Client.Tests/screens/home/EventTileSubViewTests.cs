/*
 * Drives the home screen's event tile through its states and checks its look, its countdown and
 * its answer to a press. EventsFixture holds the stored events, player level and progress and
 * makes the view model; HomeFixture hosts the tile around that model and journals countdowns,
 * messages and opened screens. A test prepares the events, calls Shown, changes something or
 * presses, then reads the tile's fields and the journal. Expected hours are offsets from noon, the
 * time given to the server clock.
 */
using TidecallClient.Data.Common;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Tests.Screens.Events;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;
using static Tidecall.Client.Screens.Home.FeedTileSubView<UI.MVVM.Gameplay.Events.EventsViewModel<UI.MVVM.DefaultTrueLifeCycleStatusResolver>>;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>What the event tile presents for each state of the live event, and what a press does in each.</summary>
public sealed class EventTileSubViewTests : IDisposable
{
    private static readonly DateTimeOffset Noon = EventsFixture.Noon;

    private readonly EventsFixture _events = new();
    private readonly HomeFixture _fixture;
    private readonly EventsViewModel<DefaultTrueLifeCycleStatusResolver> _model;

    public EventTileSubViewTests()
    {
        _model = _events.Tile();
        _fixture = new HomeFixture(events: () => _model);
        _fixture.Localization.Add("Please_Wait", "Please wait...");
        _fixture.Screen.ServerNow = Noon.UtcDateTime;
        // Event mode opens at level 7, so level 5 gives the locked tile and level 7 just unlocks
        // it; the same 7 appears in the label and the press message.
        _events.Store.Put(new GameModeUnlockConfiguration(GameMode.Event, 7));
    }

    public void Dispose()
    {
        // The home fixture goes first, as its tile still uses the model built on the events
        // fixture.
        _fixture.Dispose();
        _events.Dispose();
    }

    /// <summary>
    /// What is stored before this call is what the tile first presents; the tests bring in later
    /// changes with UpdateDataAsync.
    /// </summary>
    private EventTileSubView Shown()
    {
        var tile = _fixture.Add(new EventModeTileLayout());
        _fixture.OnMain(tile.InstantShow);
        return tile;
    }

    /// <summary>
    /// Rebuilds the journal's countdown line; a UTC time in format O ends in Z, as in
    /// 2026-03-02T12:00:00.0000000Z.
    /// </summary>
    private static string Utc(DateTimeOffset at) => $"countdown to {at.UtcDateTime:O} every 1s";

    /// <summary>
    /// Reads the journal without emptying it, so answers to several presses add up and a message
    /// given on showing would be caught too.
    /// </summary>
    private List<string> Messages() => _fixture.Journal.Lines.Where(line => line.StartsWith("message ", StringComparison.Ordinal)
        || line.StartsWith("show ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The press is started without being awaited, and the two steps let its answer reach the
    /// journal.
    /// </summary>
    private void Press(EventTileSubView tile)
    {
        _fixture.OnMain(() => _ = tile.OnTilePressed());
        _fixture.Step(2);
    }

    /// <summary>
    /// Each row: the event's state, then what the tile shows (status, grey or not, the blocks switched on, the
    /// caption of the countdown and the moment it counts to) and what a press answers.
    /// </summary>
    public static TheoryData<string, FeedTileStatus, bool, string, string, double?, string> States => new()
    {
        { "locked", FeedTileStatus.Locked, true, "Locked", "", null, "message Unlocks at player level 7" },
        { "no event", FeedTileStatus.Maintenance, true, "Maintenance EndsIn", "Back in", 2, "message Maintenance in progress" },
        { "awaiting", FeedTileStatus.Upcoming, true, "EndsIn", "Starts in", 5, "message Starts in <b>5</b>h " },
        { "upcoming", FeedTileStatus.Upcoming, true, "EndsIn", "Starts in", 2, "message Starts in <b>2</b>h " },
        { "running", FeedTileStatus.Active, false, "EventInfo EndsIn", "Ends in", 23, "show IEventScreenView SingleInstance hide=True" },
        // Finished while on display, then refreshed: the view model lets go of the ended event.
        { "finished", FeedTileStatus.Maintenance, true, "Maintenance EndsIn", "Back in", 2, "message Maintenance in progress" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_event_state_has_its_look_its_countdown_and_its_answer_to_a_press(string state, FeedTileStatus status, bool grey,
        string blocksOn, string caption, double? countsToHours, string pressAnswer)
    {
        // The "no event" row needs no case: nothing is stored, and the tile falls to maintenance.
        switch (state)
        {
            case "locked":
                _events.PlayerLevel(5);
                break;
            case "awaiting":
                _events.Event(LiveOpState.Awaiting, TimeSpan.FromHours(5));
                break;
            case "upcoming":
                // The start is three hours off but the announcement two, and the expected 2 shows
                // that an upcoming event counts to its announcement.
                _events.Event(LiveOpState.Upcoming, TimeSpan.FromHours(3), announcedIn: TimeSpan.FromHours(2));
                break;
            case "running":
            case "finished":
                // Started an hour ago and expected to end in 23, so the event lasts 24 hours.
                // Progress is added because without it the tile shows neither region nor
                // countdown.
                _events.Progress(_events.Event(LiveOpState.InProgress, TimeSpan.FromHours(-1)), 120);
                break;
        }

        var tile = Shown();
        if (state == "finished")
        {
            _events.Change(_events.Store.All<LiveOpEvent>().Single(), LiveOpState.Finished);
            _fixture.OnMain(() => _ = _model.UpdateDataAsync());
        }

        Assert.Equal(status, tile.Status);
        Assert.Equal(grey, tile._greyscaleUIController!.IsGreyscale);
        // Names are joined in this order, so a table row must list its blocks the same way, as in
        // "Maintenance EndsIn".
        var blocks = new[] { "EventInfo", "Maintenance", "Locked", "EndsIn" }
            .Where(name => tile.GameObject.Transform.Find(name)!.GameObject.ActiveSelf);
        Assert.Equal(blocksOn, string.Join(" ", blocks));
        if (countsToHours is { } hours)
        {
            // The finished row counts to 23 hours first and then to 2, so the last countdown is
            // the one compared.
            Assert.Equal(Utc(Noon.AddHours(hours)), _fixture.Journal.Lines.Last(line => line.StartsWith("countdown to", StringComparison.Ordinal)));
            // The tick hands over the remaining time, so 90 minutes read 1h 30m whatever the
            // target is; the trailing space belongs to the format.
            _fixture.Timers.Made.Last().Tick(TimeSpan.FromMinutes(90));
            Assert.Equal(caption + " <b>1</b>h <b>30</b>m ", tile._endsInLabel!.Text);
        }
        else
        {
            Assert.Empty(_fixture.Timers.Made);
            Assert.Equal("7", tile._unlocksAtPlayerLevelLabel!.Text);
        }
        if (state == "running")
        {
            Assert.Equal("Region 1", tile._regionNumberLabel!.Text);
        }
        // Drops what was noted while showing, so the count below covers the press alone.
        _events.Take();

        Press(tile);

        Assert.Equal([pressAnswer], Messages());
        // A locked tile answers by itself; every other state asks the view model.
        Assert.Equal(state == "locked" ? 0 : 1, _events.Take().Count(line => line.StartsWith("EventModeSelected", StringComparison.Ordinal)));
        Assert.Equal(state == "awaiting" ? FeedTileStatus.Upcoming : status, tile.Status);
    }

    /// <summary>Each row: the state the view model answers a press with, the status the tile takes and what it does.</summary>
    public static TheoryData<LiveOpState?, FeedTileStatus, string> PressResults => new()
    {
        { null, FeedTileStatus.Maintenance, "message Maintenance in progress" },
        { LiveOpState.Awaiting, FeedTileStatus.Active, "message Starts in <b>2</b>h " },
        { LiveOpState.Upcoming, FeedTileStatus.Upcoming, "message Starts in <b>2</b>h " },
        { LiveOpState.InProgress, FeedTileStatus.Active, "show IEventScreenView SingleInstance hide=True" },
        { LiveOpState.Finished, FeedTileStatus.Active, "message Please wait..." },
    };

    [Theory]
    [MemberData(nameof(PressResults))]
    public void The_answer_to_a_press_follows_the_state_the_view_model_publishes(LiveOpState? published, FeedTileStatus status, string reaction)
    {
        // A running event on display, and the next one announced two hours ahead.
        _events.Progress(_events.Event(LiveOpState.InProgress, TimeSpan.FromHours(-1)), 120);
        // Gives the starts-in messages their 2 hours, as the announcement is the moment they count
        // to.
        _events.Event(LiveOpState.Upcoming, TimeSpan.FromHours(3), announcedIn: TimeSpan.FromHours(2));
        var tile = Shown();
        // Starting from Active makes a change visible: null moves the tile to Maintenance and
        // Upcoming to Upcoming, while the other states leave it Active.
        Assert.Equal(FeedTileStatus.Active, tile.Status);

        // Publishing straight on the model skips its own choice of state, so the tile's reaction
        // is tested alone.
        _fixture.OnMain(() => _model.EventModeSelected.SetPropertyValue(published));
        _fixture.Step(2);

        Assert.Equal(status, tile.Status);
        Assert.Equal([reaction], Messages());
    }

    [Fact]
    public void The_starts_in_answer_is_reckoned_at_the_moment_of_the_press()
    {
        _events.Event(LiveOpState.Upcoming, TimeSpan.FromHours(3), announcedIn: TimeSpan.FromHours(2));
        var tile = Shown();

        Press(tile);
        // Half an hour on, 2h has become 1h 30m; a text kept from the first press would still say
        // 2h.
        _fixture.Screen.ServerNow = Noon.AddMinutes(30).UtcDateTime;
        Press(tile);

        Assert.Equal(["message Starts in <b>2</b>h ", "message Starts in <b>1</b>h <b>30</b>m "], Messages());
    }

    [Fact]
    public void An_end_date_with_an_offset_counts_to_its_utc_instant()
    {
        var start = Noon.AddHours(-1);
        // 14:00 at offset +2 is 12:00 UTC, and the countdown must name that instant, not the local
        // clock time.
        var end = new DateTimeOffset(2026, 3, 2, 14, 0, 0, TimeSpan.FromHours(2));
        var running = new LiveOpEvent(_events.Store.Of<TidecallClient.Data.Meta.LiveOps.LiveOpConfigBase>(), "offset_event", EventsFixture.Config,
            start, end, null, LiveOpState.InProgress);
        _events.Store.Put<LiveOpBase>(running);
        _events.Progress(running, 10);

        Shown();

        Assert.Contains("countdown to 2026-03-02T12:00:00.0000000Z every 1s", _fixture.Journal.Lines);
    }

    [Fact]
    public void Hiding_pauses_the_countdown_and_showing_resumes_it_before_the_refresh_brings_a_new_one()
    {
        _events.Progress(_events.Event(LiveOpState.InProgress, TimeSpan.FromHours(-1)), 120);
        var tile = Shown();
        var first = tile.EndsInCountdownTimer;
        // Drops the lines of the first showing, so the sequences below start with the hide.
        _fixture.Journal.Take();

        _fixture.OnMain(tile.InstantHide);
        // Hiding stops the timer without disposing it, which lets the next showing start the same
        // one.
        Assert.Equal(["countdown stop"], _fixture.Journal.Take().Where(line => line.StartsWith("countdown", StringComparison.Ordinal)));
        _fixture.OnMain(tile.InstantShow);

        // The old timer starts first, then the refresh disposes it and builds another to the same
        // target, as neither the event nor the server time has changed.
        Assert.Equal(["countdown start", "countdown dispose", Utc(Noon.AddHours(23)), "countdown start"],
            _fixture.Journal.Take().Where(line => line.StartsWith("countdown", StringComparison.Ordinal)));
        Assert.NotSame(first, tile.EndsInCountdownTimer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_running_event_the_player_has_no_progress_in_shows_no_label_template(bool unlockedWhileOnDisplay)
    {
        _events.Event(LiveOpState.InProgress, TimeSpan.FromHours(-1));
        if (unlockedWhileOnDisplay)
        {
            _events.PlayerLevel(5);
        }
        var tile = Shown();
        if (unlockedWhileOnDisplay)
        {
            _events.PlayerLevel(7);
            _fixture.OnMain(() => _ = _model.UpdateDataAsync());
        }

        // Inactive labels are left out, since a template with # may remain in a block the player
        // cannot see.
        var shown = tile.GameObject.GetComponentsInChildren<Tidecall.Engine.UI.TextLabel>(includeInactive: false).Select(label => label.Text).ToList();
        Assert.DoesNotContain(shown, text => text.Contains('#', StringComparison.Ordinal));
        Assert.False(tile._regionNumberLabel!.GameObject.ActiveInHierarchy);
        Assert.False(tile._endsInLabel!.GameObject.ActiveInHierarchy);
    }
}
