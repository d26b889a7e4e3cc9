/*
 * Runs the event screen's view model against an events fixture and compares what it publishes,
 * logs and answers with expected lines. A test puts events and their progress into the fixture,
 * has Model build the view model with its actions on the same store, and then either refreshes it
 * through Refresh or asks it one question directly. The bindables write text into a list that
 * Refresh joins with the logger's lines and empties, so a second refresh in the same test starts
 * clean. Both the choice of event and the published time depend on what was stored before the
 * refresh.
 */
using Gameplay.Domain.Model;
using Kavel.Actions;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using UI.MVVM.Gameplay.Events;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Events;

/// <summary>
/// What the event fishing screen's view model reads of the event being played: its fishing time while it runs, its
/// end, whether its last level is cleared, and which event that is when others stand beside it.
/// </summary>
public sealed class EventGameplayViewModelTests : IDisposable
{
    /// <summary>
    /// Default location of Model. Tests that store progress under "coast_bay" do so to make an
    /// event count as played somewhere else.
    /// </summary>
    private const string Location = EventsFixture.Millpond;

    private readonly EventsFixture _events = new();
    /// <summary>
    /// Filled only by a model that was given this list, and emptied by each Refresh.
    /// </summary>
    private readonly List<string> _published = [];

    public void Dispose() => _events.Dispose();

    /// <summary>A view model for the screen at <paramref name="location"/>, its two bindables recorded.</summary>
    internal static EventGameplayViewModel Model(EventsFixture events, string? location = Location, List<string>? published = null)
    {
        var store = events.Store;
        var factory = store.Factory;
        // The actions share the fixture's store. EndFishingAction gets a logger of its own, so
        // what it logs does not turn up among the lines Refresh returns; the model itself logs to
        // the fixture's logger.
        var model = new EventGameplayViewModel(factory, new TableLocalizationManager(), new ClearCheckpointDataAction(factory),
            new UpdateOrCreateCheckpointDataAction(factory, events.Clock), new UpdateUiToSceneAnimationDataAction(factory),
            new CastAction(store.Backend, factory, new RecordingPerks(), new GetActiveEventByEventTypeAction(factory), store.Conversion, new EquippedPowerUps()),
            new UpdateLastPlayedGameModeDataAction(factory),
            new EndFishingAction(store.Backend, factory, store.Reload(), new RecordingLogger(), new RecordingUpgrades(), store.Conversion),
            events.Logger, new EventLevelProgressionService());
        // Binding comes before SetLocationId, so anything published while the location is being
        // set is recorded too.
        if (published != null)
        {
            // Only minutes and seconds are written, so 12 minutes 30 seconds gives "TimeToFish
            // 12:30" and whole hours would be dropped. The colon is escaped because a custom
            // TimeSpan format takes no bare literals.
            model.TimeToFish.BindTo(time => published.Add($"TimeToFish {time:mm\\:ss}"));
            model.EventEnded.BindTo(() => published.Add("EventEnded"));
        }
        // A null location leaves the model as it is before the screen knows where it stands.
        if (location != null)
        {
            model.SetLocationId(location);
        }
        return model;
    }

    /// <summary>
    /// One refresh, waited for to its end, and the lines it caused.
    /// </summary>
    private List<string> Refresh(EventGameplayViewModel model)
    {
        model.UpdateDataAsync().GetAwaiter().GetResult();
        // ToList copies the lines before both sources are cleared. Published lines come first and
        // logged ones after them, whatever order they arose in, which is why "EventEnded" stands
        // before the error in the "no event" row.
        var seen = _published.Concat(_events.Logger.Lines).ToList();
        _published.Clear();
        _events.Logger.Lines.Clear();
        return seen;
    }

    /// <summary>
    /// The {id} in a line is replaced in the test, because the event's id is known only once the
    /// fixture has made the event.
    /// </summary>
    public static TheoryData<string, string[]> Refreshes => new()
    {
        { "no event", ["EventEnded", "Error No event found."] },
        { "running", ["TimeToFish 12:30"] },
        { "running without progress", ["Error No user event progress found for event {id}"] },
        { "finished", ["EventEnded"] },
        { "upcoming", [] },
        { "awaiting", [] },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public void A_refresh_publishes_the_fishing_time_of_a_running_event_and_the_end_of_a_finished_or_missing_one(string situation, string[] expected)
    {
        // The last arm serves both "running" and "running without progress"; the two differ only
        // in whether progress is stored below.
        LiveOpEvent? played = situation switch
        {
            "no event" => null,
            "finished" => _events.Event(LiveOpState.Finished, TimeSpan.FromDays(-2)),
            "upcoming" => _events.Event(LiveOpState.Upcoming, TimeSpan.FromHours(3)),
            "awaiting" => _events.Event(LiveOpState.Awaiting, TimeSpan.FromHours(5)),
            _ => _events.Event(LiveOpState.InProgress, TimeSpan.FromHours(-1)),
        };
        // Finished, upcoming and awaiting events get progress as well, so their missing fishing
        // time comes from their state and not from absent progress.
        if (played != null && situation != "running without progress")
        {
            _events.Progress(played, 120, new TimeSpan(0, 12, 30));
        }

        var seen = Refresh(Model(_events, published: _published));

        // Without an event the replacement is null, which string.Replace treats as removal; the
        // lines of that row hold no {id}, so they stay as written.
        Assert.Equal(expected.Select(line => line.Replace("{id}", played?.Id, StringComparison.Ordinal)), seen);
    }

    /// <summary>
    /// Three candidates with different fishing times (12:30, 03:00 and 20:00) stand side by side,
    /// so the published line tells which one was picked.
    /// </summary>
    [Fact]
    public void The_played_event_stands_for_the_screen_even_when_a_later_event_is_announced()
    {
        var played = _events.Event(LiveOpState.InProgress, TimeSpan.FromHours(-1));
        // Runs as well and lasts longer, but its progress is at another location.
        var other = _events.Event(LiveOpState.InProgress, TimeSpan.FromHours(-2), lasts: TimeSpan.FromDays(5));
        _events.Progress(played, 120, new TimeSpan(0, 12, 30));
        _events.Progress(other, 10, TimeSpan.FromMinutes(3), location: "coast_bay");
        var announced = _events.Event(LiveOpState.Upcoming, TimeSpan.FromDays(3));
        // Progress at this very location, so the announced event cannot be passed over merely for
        // having none here.
        _events.Progress(announced, 0, TimeSpan.FromMinutes(20), location: Location);
        var model = Model(_events, published: _published);

        // The running event of this location, not the latest-ending one nor the other running one.
        Assert.Equal(["TimeToFish 12:30"], Refresh(model));

        // Ended with the announced one still ahead: it ends here too.
        _events.Change(played, LiveOpState.Finished);
        // An upcoming event publishes nothing and the other running one would give 03:00, so this
        // line can come only from the played event.
        Assert.Equal(["EventEnded"], Refresh(model));

        // The checkpoint names the event played, whatever runs at this location.
        _events.Change(played, LiveOpState.InProgress);
        // Makes the checkpoint record through the real action; its event id is then overwritten
        // and the record written back.
        new UpdateOrCreateCheckpointDataAction(_events.Store.Factory, _events.Clock).ExecuteAsync().GetAwaiter().GetResult();
        var checkpoint = _events.Store.All<CasualCheckpointData>().Single();
        checkpoint.ActiveEventId = other.Id;
        _events.Store.Of<CasualCheckpointData>().UpdateAsync(checkpoint).AsTask().Wait();
        // The played event runs again and would give 12:30, so 03:00 shows that the checkpoint
        // outweighs the location.
        Assert.Equal(["TimeToFish 03:00"], Refresh(model));
    }

    /// <summary>
    /// Both events have progress only at another location. Picking the running one would publish
    /// its five minutes, so "EventEnded" shows that the finished one, which lasts longer, was
    /// taken.
    /// </summary>
    [Fact]
    public void Without_any_event_played_here_the_latest_ending_event_stands_for_the_screen()
    {
        var earlier = _events.Event(LiveOpState.InProgress, TimeSpan.FromHours(-1));
        var later = _events.Event(LiveOpState.Finished, TimeSpan.FromDays(-1), lasts: TimeSpan.FromDays(3));
        _events.Progress(earlier, 50, TimeSpan.FromMinutes(5), location: "coast_bay");
        _events.Progress(later, 50, TimeSpan.FromMinutes(5), location: "coast_bay");

        Assert.Equal(["EventEnded"], Refresh(Model(_events, published: _published)));
    }

    /// <summary>
    /// 1499 and 1500 sit on either side of the last level's limit, so reaching it exactly counts.
    /// The points of the first two rows are not used, as no progress is stored for them.
    /// </summary>
    public static TheoryData<string, int, bool> EndReached => new()
    {
        { "no event", 0, false },
        { "no progress", 0, false },
        { "below the last level", 1499, false },
        { "at the last level", 1500, true },
        { "beyond it", 2200, true },
    };

    [Theory]
    [MemberData(nameof(EndReached))]
    public void The_end_is_reached_once_the_points_clear_the_last_level_of_the_played_event(string situation, int points, bool reached)
    {
        if (situation != "no event")
        {
            var played = _events.Event(LiveOpState.InProgress, TimeSpan.FromHours(-1));
            if (situation != "no progress")
            {
                _events.Progress(played, points);
            }
        }

        Assert.Equal(reached, Model(_events).IsEventEndReached());
    }

    [Fact]
    public void Ending_fishing_before_the_location_is_known_sends_nothing()
    {
        // The location is left null on purpose. Result blocks until the assertion has caught the
        // exception and hands it over for the message check.
        var failure = Assert.ThrowsAsync<InvalidOperationException>(() => Model(_events, location: null).EndFishingAsync(true)).Result;

        Assert.Equal("Location ID must be set before ending fishing.", failure.Message);
        // No recorded call means the check comes before any request is sent.
        Assert.Empty(_events.Store.Backend.Calls);
    }
}
