/*
 * Checks how EventsViewModel chooses a live-op event and publishes what a view shows, by comparing
 * the lines that reach a journal. EventsFixture supplies the clock, store, backend and logger, and
 * makes the model in two variants, a tile and a screen. A test arranges events, progress and
 * configuration, refreshes the model or calls one of its handlers, then reads the journal with
 * Take. Take empties the journal, so a call in mid-test cuts off what came before, while lines
 * pile up over several refreshes without it. Dates count from the fixture's noon: "+1 11:00" is
 * eleven o'clock the next day.
 */
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using Tidecall.Client.Tests.Ui.Components;
using TidecallClient.Data.Meta.GameConfig;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Events;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so this class takes
/// turns with the others that carry the same collection name, such as the popup tests.
/// </summary>
[Collection(nameof(SpriteLoaderTests))]
public sealed class EventsViewModelTests : IDisposable
{
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);

    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each theory row starts with
    /// its own world, journal and clock, and Dispose releases it after that row.
    /// </summary>
    private readonly EventsFixture _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Generic over the status type so that the same call refreshes both the tile and the screen;
    /// the compiler infers T from the model passed in.
    /// </summary>
    private static async Task RefreshAsync<T>(EventsViewModel<T> model) where T : IViewLifeCyclestatusResolver => await model.UpdateDataAsync();

    /// <summary>
    /// With 300 points the player stands between the levels at 250 and 450, so the bar reads 300 -
    /// 250 = 50 out of 450 - 250 = 200. Both ends of the bar are 50 because a first refresh has no
    /// earlier total to move from. The event began at 11:00 and lasts a day, hence the end at 11:00
    /// tomorrow. The order matters, as the lists are compared element by element.
    /// </summary>
    private static readonly string[] InProgressAt300 =
    [
        "IsGameModeLocked False", "MaintenanceModeDisabled", "UpcomingEventDisabled", "RegionNumber 1", "RegionName Region_Meadow",
        "EndDate Ends_In +1 11:00", "LevelProgression 50 -> 50 / 200 locked", "NextEventLevels 450, 700, 1000", "LastEventLevel 0 -> 0 / 1500 locked",
        "TimeToFishFull 00:20:00", "EventEndReached False", "PurchaseTimeCost 20", "PurchaseTimeAmount 20",
    ];

    /// <summary>
    /// "finished" and "unknown state" both publish MaintenanceModeDisabled before they fall back to
    /// maintenance, because a remembered event was found first; "none" goes to maintenance
    /// directly. EventEnded is what separates a real finish from a state the model does not know,
    /// which is logged as a warning instead.
    /// </summary>
    public static TheoryData<string, string[], string, string[]> Outcomes => new()
    {
        // outcome, what the refresh publishes in order, the remembered event after it ("id" for the event), what is logged
        { "locked", ["IsGameModeLocked True"], "null", [] },
        { "none", ["IsGameModeLocked False", "EndDate Fixed_In +0 14:00", "MaintenanceModeEnabled"], "", [] },
        { "upcoming", ["IsGameModeLocked False", "MaintenanceModeDisabled", "UpcomingEventEnabled", "EndDate Starts_In +1 12:00"], "id", [] },
        { "in progress", InProgressAt300, "id", [] },
        { "finished", ["IsGameModeLocked False", "MaintenanceModeDisabled", "EndDate Fixed_In +0 14:00", "MaintenanceModeEnabled", "EventEnded"], "", [] },
        { "unknown state", ["IsGameModeLocked False", "MaintenanceModeDisabled", "EndDate Fixed_In +0 14:00", "MaintenanceModeEnabled"], "",
            ["Warning Unhandled event state: 7"] },
    };

    /// <summary>
    /// The whole journal of one refresh is compared, so a line that is added, dropped or moved
    /// fails the row. The locked row expects a single line: the refresh stops there, before an
    /// event is chosen, although a running one with progress exists.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task A_refresh_publishes_the_look_of_its_outcome_in_order_and_remembers_the_event(string outcome, string[] published, string remembered,
        string[] logged)
    {
        var model = _world.Screen();
        // "finished" and "unknown state" start as an upcoming event, since the model must first
        // remember it in a state it can show. "locked" falls into the last arm and gets a running
        // event, which shows that the lock wins over it.
        var liveOpEvent = outcome switch
        {
            "none" => null,
            "upcoming" or "finished" or "unknown state" => _world.Event(LiveOpState.Upcoming, startsIn: Day),
            _ => _world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1)),
        };
        if (liveOpEvent != null)
        {
            _world.Progress(liveOpEvent, 300);
        }
        if (outcome == "locked")
        {
            // One level below the unlock level of 7 that the fixture's configuration gives.
            _world.PlayerLevel(6);
        }
        if (outcome is "finished" or "unknown state")
        {
            // Only the remembered event is followed past the running states.
            await RefreshAsync(model);
            // C# lets an enum variable hold any number of its underlying type, so the cast makes a
            // state that no arm of the model handles.
            _world.Change(liveOpEvent!, outcome == "finished" ? LiveOpState.Finished : (LiveOpState)7);
            // Drops the lines of the preparing refresh; otherwise they would stand in front of the
            // expected ones.
            _world.Take();
        }

        await RefreshAsync(model);

        Assert.Equal(published, _world.Take());
        // "id" stands for the identifier of the event made above, which is not known when the rows
        // are written, and "null" for a null reference. Any other text is compared as it is, so a
        // model that chose no event differs from one that stopped at the lock.
        Assert.Equal(remembered == "id" ? liveOpEvent!.Id : remembered == "null" ? null : remembered, model.CurrentEventId);
        Assert.Equal(logged, _world.Logger.Lines);
    }

    public static TheoryData<string, string> Choices => new()
    {
        // situation, the countdown published
        { "in progress beats an earlier upcoming one", "EndDate Ends_In +1 11:00" },
        { "the earliest start among upcoming ones", "EndDate Starts_In +1 12:00" },
        { "the announced start before the start", "EndDate Starts_In +0 18:00" },
    };

    /// <summary>
    /// The published countdown tells which event was chosen, because the candidates in a row have
    /// different dates. The row's text selects the arrangement in the switch, so the two must be
    /// changed together.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public async Task The_choice_of_event_prefers_one_in_progress_then_the_earliest_upcoming_one(string situation, string countdown)
    {
        switch (situation)
        {
            case "in progress beats an earlier upcoming one":
                // This one starts at 14:00 today, but the running event, which ends at 11:00
                // tomorrow, must be the one counted down.
                _world.Event(LiveOpState.Upcoming, startsIn: TimeSpan.FromHours(2));
                _world.Progress(_world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1)), 300);
                break;
            case "the earliest start among upcoming ones":
                // The earliest event is put between two later ones, so picking the first or the
                // last in the store would give +2 or +3 instead of +1. It is also the one in the
                // Awaiting state, which shows that this state competes on equal terms with
                // Upcoming.
                _world.Event(LiveOpState.Upcoming, startsIn: 2 * Day);
                _world.Event(LiveOpState.Awaiting, startsIn: Day);
                _world.Event(LiveOpState.Upcoming, startsIn: 3 * Day);
                break;
            default:
                // The event starts at noon tomorrow but is announced for six hours from now, so
                // the countdown must aim at 18:00 today.
                _world.Event(LiveOpState.Upcoming, startsIn: Day, announcedIn: TimeSpan.FromHours(6));
                break;
        }
        var model = _world.Tile();

        await RefreshAsync(model);

        Assert.Contains(countdown, _world.Take());
    }

    /// <summary>
    /// The first event starts in two days, later than the two added after it, so choosing anew
    /// would drop it. Staying on it through both refreshes shows that the remembered event is
    /// looked up before any choice is made.
    /// </summary>
    [Fact]
    public async Task The_remembered_event_is_kept_in_any_state_and_a_removed_one_is_replaced_without_its_end()
    {
        var first = _world.Event(LiveOpState.Upcoming, startsIn: 2 * Day);
        var model = _world.Tile();
        await RefreshAsync(model);
        var earlier = _world.Event(LiveOpState.Upcoming, startsIn: Day);
        _world.Progress(_world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1)), 300);

        await RefreshAsync(model);
        Assert.Equal(first.Id, model.CurrentEventId);
        // The record has to exist before the event runs: without it the refresh logs an error and
        // stops before it publishes an end date.
        _world.Progress(first, 0);
        _world.Change(first, LiveOpState.InProgress);
        await RefreshAsync(model);
        Assert.Equal(first.Id, model.CurrentEventId);
        // The event starts two days after noon and lasts one, hence +3 12:00. This Take also
        // clears the journal, so the last assertion sees just the refresh after the removal.
        Assert.Contains("EndDate Ends_In +3 12:00", _world.Take());

        // After the removal the running event outranks the earlier upcoming one. An event that
        // vanishes differs from one that finishes: the model moves on without publishing
        // EventEnded.
        _world.Remove(first);
        await RefreshAsync(model);

        Assert.NotEqual(earlier.Id, model.CurrentEventId);
        Assert.DoesNotContain("EventEnded", _world.Take());
    }

    /// <summary>
    /// The first refresh after the finish publishes EventEnded and forgets the event. The second
    /// finds nothing to remember or to choose, so it takes the path of no event, and selecting then
    /// reports "none".
    /// </summary>
    [Fact]
    public async Task A_remembered_event_that_finishes_ends_once_and_the_next_refresh_chooses_anew()
    {
        var liveOpEvent = _world.Event(LiveOpState.Upcoming, startsIn: Day);
        var model = _world.Screen();
        await RefreshAsync(model);
        _world.Change(liveOpEvent, LiveOpState.Finished);

        await RefreshAsync(model);
        await RefreshAsync(model);
        await model.OnEventSelected();

        // No Take came before, so the journal covers all three refreshes and the selection, and
        // Assert.Single proves that the end is told once among them. The last four lines are the
        // three of the final refresh and the one of the selection.
        var journal = _world.Take();
        Assert.Single(journal, line => line == "EventEnded");
        Assert.Equal(["IsGameModeLocked False", "EndDate Fixed_In +0 14:00", "MaintenanceModeEnabled", "EventModeSelected none"], journal.TakeLast(4));
    }

    /// <summary>
    /// The first refresh happens at 13:30 and still publishes 14:00, two hours from noon rather
    /// than from the refresh. At 14:00 the target counts as passed, so it moves to 16:00, and at
    /// 14:45 it stays there.
    /// </summary>
    [Fact]
    public async Task The_maintenance_countdown_targets_two_hours_ahead_on_the_device_clock_and_is_renewed_only_once_passed()
    {
        var model = _world.Tile();
        _world.Clock.Advance(TimeSpan.FromMinutes(90));
        await RefreshAsync(model);
        _world.Clock.Advance(TimeSpan.FromMinutes(30));
        await RefreshAsync(model);
        _world.Clock.Advance(TimeSpan.FromMinutes(45));
        await RefreshAsync(model);

        Assert.Equal(["EndDate Fixed_In +0 14:00", "EndDate Fixed_In +0 16:00", "EndDate Fixed_In +0 16:00"],
            _world.Take().Where(line => line.StartsWith("EndDate", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Going from 300 to 480 crosses the level at 450, so the bar moves in two parts: 50 to 200 of
    /// 200 fills the old level, then 0 to 30 of 700 - 450 = 250 begins the next. The earlier total
    /// belongs to the model instance: the screen, refreshed for the first time at 480, stands still
    /// at 30 though the tile has already moved.
    /// </summary>
    [Fact]
    public async Task The_first_refresh_stands_still_at_the_points_and_the_next_animates_from_the_previous_total()
    {
        var liveOpEvent = _world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1));
        _world.Progress(liveOpEvent, 300);
        var tile = _world.Tile();
        await RefreshAsync(tile);
        _world.Progress(liveOpEvent, 480);
        var screen = _world.Screen();

        await RefreshAsync(tile);
        await RefreshAsync(screen);

        Assert.Equal(["LevelProgression 50 -> 50 / 200 locked", "LevelProgression 50 -> 200 / 200; 0 -> 30 / 250 locked", "LevelProgression 30 -> 30 / 250 locked"],
            _world.Take().Where(line => line.StartsWith("LevelProgression", StringComparison.Ordinal)));
    }

    /// <summary>
    /// At the last level the published next levels are step sizes, not totals: 450 - 250 = 200, 700
    /// - 450 = 250 and 1000 - 700 = 300. With no levels the list is empty, there is no last level
    /// to publish, and the end does not count as reached.
    /// </summary>
    public static TheoryData<string, int[], string[]> LadderEnds => new()
    {
        { "a total exactly on the last level", [100, 250, 450, 700, 1000, 1500], ["NextEventLevels 200, 250, 300", "LastEventLevel 0 -> 0 / 1500", "EventEndReached True"] },
        { "no levels", [], ["NextEventLevels ", "EventEndReached False"] },
    };

    [Theory]
    [MemberData(nameof(LadderEnds))]
    public async Task The_end_of_the_ladder_is_published_without_a_standing_bar(string situation, int[] thresholds, string[] levels)
    {
        _world.Configure(_world.Records.Levels(thresholds));
        // 1500 equals the last threshold, so the row tests the boundary itself: reaching the level
        // is enough to end the ladder. With no levels, 40 points have nothing to be measured
        // against.
        _world.Progress(_world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1)), situation == "no levels" ? 40 : 1500);
        var model = _world.Tile();

        await RefreshAsync(model);

        var journal = _world.Take();
        Assert.DoesNotContain(journal, line => line.StartsWith("LevelProgression", StringComparison.Ordinal));
        Assert.Equal(levels, journal.Where(line => line.StartsWith("NextEventLevels", StringComparison.Ordinal) || line.StartsWith("LastEventLevel", StringComparison.Ordinal)
            || line.StartsWith("EventEndReached", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The location coast_bay belongs to the region "coast", which the fixture gives no name entry,
    /// so its id is published where the meadow's row shows Region_Meadow.
    /// </summary>
    [Fact]
    public async Task A_region_without_its_name_entry_is_named_by_its_id_and_numbered_by_unlock_level()
    {
        _world.Progress(_world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1)), 0, location: "coast_bay");
        var model = _world.Tile();

        await RefreshAsync(model);

        Assert.Equal(["RegionNumber 2", "RegionName coast"], _world.Take().Where(line => line.StartsWith("Region", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Without_an_unlock_rule_for_events_the_mode_is_never_locked_nor_published()
    {
        // Removes the unlock rules altogether. Level 1 would be locked under the usual rule of 7,
        // so the silence about the lock comes from the absent rule and not from a high enough
        // level.
        await _world.Store.Of<GameModeUnlockConfiguration>().DeleteAsync(_ => true);
        _world.PlayerLevel(1);
        var model = _world.Tile();

        await RefreshAsync(model);

        Assert.Equal(0, model.UnlocksAtPlayerLevel);
        Assert.DoesNotContain(_world.Take(), line => line.StartsWith("IsGameModeLocked", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two answers come from the type the model is closed over and need no event and no
    /// refresh. The unlock level, too, can be read from a model that was not refreshed.
    /// </summary>
    [Fact]
    public async Task The_variants_answer_active_and_inactive()
    {
        Assert.True(await _world.Tile().GetCurrentLifecycleStatusAsync());
        Assert.False(await _world.Screen().GetCurrentLifecycleStatusAsync());
        Assert.Equal(7, _world.Tile().UnlocksAtPlayerLevel);
    }

    /// <summary>
    /// The place of the stop shows the order of the checks. Configuration and reload price are
    /// checked first, and a failure there leads to maintenance. Progress and region come after
    /// UpcomingEventDisabled, and a failure there ends the refresh without an end date or a
    /// maintenance line.
    /// </summary>
    public static TheoryData<string, string[], string[]> Failures => new()
    {
        // situation, what the refresh publishes after MaintenanceModeDisabled, the log
        { "no progress record", ["UpcomingEventDisabled"], ["Error No user event progress found for event {id}"] },
        { "no region holds the location", ["UpcomingEventDisabled"], ["Error No region found for location nowhere"] },
        { "no event configuration", ["EndDate Fixed_In +0 14:00", "MaintenanceModeEnabled"],
            ["Error Live op event {id} has no event configuration with levels and a reload price."] },
        { "no reload price", ["EndDate Fixed_In +0 14:00", "MaintenanceModeEnabled"],
            ["Error Live op event {id} has no event configuration with levels and a reload price."] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_running_event_that_can_not_be_shown_is_logged_and_stops_or_falls_back_to_maintenance(string situation, string[] published, string[] logged)
    {
        if (situation == "no reload price")
        {
            // A null price leaves a configuration that has levels but can not price a refill,
            // which is logged with the same message as having no configuration.
            _world.Configure(_world.Records.Levels([100]), price: null);
        }
        // "event_gone" is a configuration id that the model can not resolve, so the event itself
        // is found and running while its settings are not.
        var liveOpEvent = _world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1), configId: situation == "no event configuration" ? "event_gone" : EventsFixture.Config);
        if (situation != "no progress record")
        {
            _world.Progress(liveOpEvent, 0, location: situation == "no region holds the location" ? "nowhere" : EventsFixture.Millpond);
        }
        var model = _world.Tile();

        await RefreshAsync(model);

        Assert.Equal(["IsGameModeLocked False", "MaintenanceModeDisabled", .. published], _world.Take());
        // The rows are built before the event exists, so they carry {id} and the real identifier
        // is put in here.
        Assert.Equal(logged.Select(line => line.Replace("{id}", liveOpEvent.Id, StringComparison.Ordinal)), _world.Logger.Lines);
    }

    /// <summary>
    /// Four entries walk through the checks in order: no remembered event, an event that is not
    /// running, a running one without progress, and one that has it. Each failure still publishes
    /// EventEntered, with "none", so a listener gets an answer every time.
    /// </summary>
    [Fact]
    public async Task Entering_gives_the_progress_location_of_a_running_event_and_logs_each_way_it_can_not()
    {
        var model = _world.Screen();
        await model.OnEnterEvent();
        var upcoming = _world.Event(LiveOpState.Upcoming, startsIn: Day);
        await RefreshAsync(model);
        await model.OnEnterEvent();
        // No refresh follows this change or the new progress record, so the later entries show
        // that OnEnterEvent reads the event's state and progress when it is called, not as they
        // were at the last refresh.
        _world.Change(upcoming, LiveOpState.InProgress);
        await model.OnEnterEvent();
        _world.Progress(upcoming, 0);

        await model.OnEnterEvent();

        Assert.Equal(["EventEntered none", "EventEntered none", "EventEntered none", "EventEntered " + EventsFixture.Millpond],
            _world.Take().Where(line => line.StartsWith("EventEntered", StringComparison.Ordinal)));
        Assert.Equal(["Error No live op event found when entering event.", "Error Live op event is not in progress: Upcoming",
            "Error No user event progress found for event " + upcoming.Id], _world.Logger.Lines);
        Assert.Equal(EventsFixture.Millpond, model.CurrentEventLocationId);
    }

    /// <summary>
    /// The first three selections each fail at a later check and log an error without publishing:
    /// no event, no levels, then a last reward that is not a lure pack. The fourth succeeds, and it
    /// is the single GrandPrize line. No refresh comes in between, so configuration is read on each
    /// selection.
    /// </summary>
    [Fact]
    public async Task The_grand_prize_is_the_last_configured_level_and_only_a_lure_pack_tells_its_contents()
    {
        var model = _world.Screen();
        await model.OnGrandPrizeSelected();
        var liveOpEvent = _world.Event(LiveOpState.Upcoming, startsIn: Day);
        await RefreshAsync(model);
        _world.Configure([]);
        await model.OnGrandPrizeSelected();
        _world.Configure(_world.Records.Levels([100, 500]));
        await model.OnGrandPrizeSelected();
        // Configured order, not sorted: the last listed level is the prize.
        _world.Configure(_world.Records.Levels([500, 100], index => _world.Records.Reward(index == 1 ? EventRecords.LurePack : EventRecords.Coins, 1)));
        _world.Store.Put(_world.Store.Conversion.Convert(new global::SharedContracts.DTOs.Inventory.InventoryItemLicenseDto(Guid.NewGuid(), EventsFixture.Player,
            "license_meadow", 1, 0, global::SharedContracts.Enums.LicenseType.Basic, []))!);

        await model.OnGrandPrizeSelected();

        Assert.Equal(["GrandPrize 10"], _world.Take().Where(line => line.StartsWith("GrandPrize", StringComparison.Ordinal)));
        Assert.Equal(["Error No live op event found when selecting grand prize.", "Error No last level found in live op event config when selecting grand prize.",
            "Error Grand prize reward is not a LurePack."], _world.Logger.Lines);
        Assert.Equal(liveOpEvent.Id, model.CurrentEventId);
    }

    /// <summary>
    /// With no event in the store the answer is the device time, which is noon here, plus a logged
    /// error. With one, the announced date a day ahead is returned rather than the start two days
    /// ahead, and no second error is logged.
    /// </summary>
    [Fact]
    public async Task The_upcoming_start_is_the_first_awaiting_or_upcoming_event_else_the_device_time_with_an_error()
    {
        var model = _world.Tile();
        Assert.Equal(EventsFixture.Noon, model.GetUpcomingStartDate());
        _world.Event(LiveOpState.Awaiting, startsIn: 2 * Day, announcedIn: Day);

        Assert.Equal(EventsFixture.Noon + Day, model.GetUpcomingStartDate());
        Assert.Equal(["Error No upcoming live op event found."], _world.Logger.Lines);
        // The calls above are synchronous; this gives the async method something to await.
        await Task.CompletedTask;
    }

    /// <summary>
    /// The rows fix the order of the checks. Time left of zero or less is empty. Otherwise, time
    /// that reaches or exceeds the time to the end is a warning, even with the whole budget: 20
    /// against 20 warns, 20 against 21 does not. After that the whole budget of 20 reads as full
    /// and a smaller amount as remaining.
    /// </summary>
    public static TheoryData<string, double, double, string> FishingTime => new()
    {
        // situation, the player's minutes left, minutes until the event ends, the state published
        { "the whole budget, the end later", 20, 21, "TimeToFishFull 00:20:00" },
        { "the whole budget, the end sooner", 20, 19, "TimeToFishWarning 00:20:00" },
        { "the whole budget, the end exactly then", 20, 20, "TimeToFishWarning 00:20:00" },
        { "some time, the end later", 5, 30, "TimeToFishRemaining 00:05:00" },
        { "some time, exactly the time to the end", 5, 5, "TimeToFishWarning 00:05:00" },
        { "no time left", 0, 30, "TimeToFishEmpty 20" },
        { "less than none", -1, 30, "TimeToFishEmpty 20" },
        { "the end already passed", 5, -10, "TimeToFishWarning 00:05:00" },
    };

    [Theory]
    [MemberData(nameof(FishingTime))]
    public async Task The_fishing_time_state_weighs_the_time_left_against_the_time_until_the_end_on_the_device_clock(string situation, double left, double untilEnd,
        string state)
    {
        // The event began an hour ago, so adding that hour to its length makes it end untilEnd
        // minutes from now. With -10 it lasts 50 minutes and ended ten minutes ago, while its
        // state still says it is in progress.
        var liveOpEvent = _world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1), lasts: TimeSpan.FromHours(1) + TimeSpan.FromMinutes(untilEnd));
        _world.Progress(liveOpEvent, 0, TimeSpan.FromMinutes(left));
        var model = _world.Tile();

        await RefreshAsync(model);

        Assert.Equal([state], _world.Take().Where(line => line.StartsWith("TimeToFish", StringComparison.Ordinal)));
        // The situation just names the row; this uses the parameter so that it can stay in the
        // signature.
        Assert.NotNull(situation);
    }

    [Theory]
    // Whole minutes, cut off rather than rounded: 90:45 is still 90, 89:59 is 89.
    [InlineData(90, 30, 90)]
    [InlineData(90, 45, 90)]
    [InlineData(89, 59, 89)]
    [InlineData(90, 0, 90)]
    public async Task A_refill_is_priced_in_whole_minutes_of_the_budget(int minutes, int seconds, int shown)
    {
        // The price of 35 differs from the usual 20, and so do the budgets, so neither published
        // number can come from the default configuration.
        _world.Configure(_world.Records.Levels([100]), budget: TimeSpan.FromMinutes(minutes) + TimeSpan.FromSeconds(seconds), price: 35);
        _world.Progress(_world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1)), 0);
        var model = _world.Tile();

        await RefreshAsync(model);

        Assert.Equal(["PurchaseTimeCost 35", "PurchaseTimeAmount " + shown], _world.Take().TakeLast(2));
    }

    /// <summary>
    /// The journal order proves that the reload waits for the backend's answer. The model keeps the
    /// event id as a string and the request carries a Guid, so the purchase depends on ids that
    /// parse as one. No timeout is passed with the call.
    /// </summary>
    [Fact]
    public async Task A_purchase_sends_the_remembered_event_as_a_guid_then_reloads_the_player_and_the_views()
    {
        var liveOpEvent = _world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1));
        _world.Progress(liveOpEvent, 0, TimeSpan.Zero);
        var model = _world.Screen();
        await RefreshAsync(model);
        _world.Take();

        await model.PurchaseFishingTimeAsync();

        Assert.Equal(["EventReloadTimer", "reload True"], _world.Take());
        var call = Assert.Single(_world.Store.Backend.Calls);
        Assert.Equal((Guid.Parse(liveOpEvent.Id), (int?)null), (((EventReloadTimerRequest)call.Request).EventId, call.TimeoutSeconds));
    }

    /// <summary>
    /// The event is removed or finished after the refresh, so the model still remembers it and must
    /// look again when the purchase starts. The logged texts match those of entering an event.
    /// </summary>
    [Theory]
    [InlineData("missing", "Error No live op event found when entering event.")]
    [InlineData("finished", "Error Live op event is not in progress: Finished")]
    public async Task A_purchase_for_an_event_gone_or_no_longer_running_is_logged_and_fails_as_inactive_without_a_call(string situation, string logged)
    {
        var liveOpEvent = _world.Event(LiveOpState.Upcoming, startsIn: Day);
        var model = _world.Screen();
        await RefreshAsync(model);
        if (situation == "missing")
        {
            _world.Remove(liveOpEvent);
        }
        else
        {
            _world.Change(liveOpEvent, LiveOpState.Finished);
        }
        _world.Take();

        // ThrowsAsync accepts this exact exception type and not a derived one, and the popup tells
        // this exception apart from other failures.
        await Assert.ThrowsAsync<EventIsInactiveException>(model.PurchaseFishingTimeAsync);

        Assert.Equal([logged], _world.Logger.Lines);
        Assert.Empty(_world.Store.Backend.Calls);
        Assert.Empty(_world.Take());
    }

    /// <summary>
    /// The refusal must reach the caller unchanged, as the popup answers it differently from other
    /// failures. An empty journal shows that the player reload, which follows a successful call,
    /// did not start.
    /// </summary>
    [Fact]
    public async Task A_refused_purchase_fails_with_the_refusal_and_reloads_nothing()
    {
        _world.Store.Backend.Answer<object>("EventReloadTimer", _ => throw new InsufficientFundsException());
        _world.Progress(_world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1)), 0, TimeSpan.Zero);
        var model = _world.Screen();
        await RefreshAsync(model);
        _world.Take();

        await Assert.ThrowsAsync<InsufficientFundsException>(model.PurchaseFishingTimeAsync);

        Assert.Empty(_world.Take());
    }

    /// <summary>
    /// Both reloads leave their line in the second run as well, so a failure of the live-ops one
    /// does not keep the other from starting, yet the caller still gets the exception.
    /// </summary>
    [Fact]
    public async Task The_full_reload_starts_both_reloads_and_fails_when_either_fails()
    {
        var model = _world.Screen();
        await model.ReloadAllDataAsync();
        _world.LiveOpsReload.Failure = new TimeoutException("GetAnonymousData");

        await Assert.ThrowsAsync<TimeoutException>(model.ReloadAllDataAsync);

        Assert.Equal(["reload True", "live-ops reload True", "reload True", "live-ops reload True"], _world.Take());
    }
}
