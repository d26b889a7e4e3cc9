using Gameplay.Domain.Model;
using InGameMessages;
using InGameMessages.Messages;
using Kavel.Actions;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.Messaging;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>The ranked tile's view of the league: which league counts, the lock, the maintenance time and its storage.</summary>
public sealed class LeagueModeSubViewModelTests
{
    private readonly HomeData _home = new();
    /// <summary>
    /// Time stands at HomeData.Now, which is 12:00 UTC on 27 December 2026, and moves only when a
    /// test advances it. The expected maintenance times are counted from there.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(HomeData.Now);
    private readonly RecordingHub _hub = new();
    /// <summary>
    /// Shared by all models a test builds, so lines from several Tile calls end up in one sequence.
    /// </summary>
    private readonly List<string> _pushed = [];

    /// <summary>
    /// Each call gives a fresh model over the same repositories and clock, which lets a test
    /// imitate a restart by calling it again. The bindings are made before any update, so no push
    /// is missed.
    /// </summary>
    private LeagueModeSubViewModel Tile()
    {
        var tile = new LeagueModeSubViewModel(_home.Factory, _hub, new CancelDuelAction(new RecordingCloudFunctions()),
            new UpdatePlayModeInfoDataAction(_home.Factory), new RecordingLogger(), _clock);
        tile.LeagueRecord.BindTo(r => _pushed.Add("Record " + (r?.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none")));
        tile.LeagueLiveOpUpcoming.BindTo(l => _pushed.Add("Upcoming " + l.Id));
        tile.LeagueLiveOpActive.BindTo(l => _pushed.Add("Active " + l.Id));
        tile.MaintenanceMode.BindTo(t => _pushed.Add("Maintenance " + t.ToString("O", System.Globalization.CultureInfo.InvariantCulture)));
        tile.IsGameModeLocked.BindTo(l => _pushed.Add("Locked " + l));
        return tile;
    }

    /// <summary>
    /// Passing the Unix epoch stores a time long past, which makes the model work out a new
    /// reopening time.
    /// </summary>
    private MaintenanceTimerData Timer(DateTime fixedAt)
    {
        var timer = new MaintenanceTimerData { Id = "maintenance", DuelFixedAt = fixedAt, EventFixedAt = DateTime.UnixEpoch };
        DataFixture.Store(_home.Factory.RepositoryOf<MaintenanceTimerData>(), timer);
        return timer;
    }

    [Fact]
    public async Task A_running_league_comes_before_coming_and_finished_ones_and_the_player_s_rank_comes_last()
    {
        _home.League("old", LiveOpState.Finished, HomeData.Now.AddDays(-20));
        _home.League("next", LiveOpState.Upcoming, HomeData.Now.AddDays(2));
        _home.League("now", LiveOpState.InProgress, HomeData.Now.AddDays(-1));
        _home.League("earlier", LiveOpState.InProgress, HomeData.Now.AddDays(-3));
        _home.LeagueRecord(4);

        await Tile().UpdateDataAsync();

        // Of the two running leagues the one that started a day ago wins over the one from three
        // days ago. No lock line appears because no unlock level is configured.
        Assert.Equal(["Active now", "Record 4"], _pushed);
    }

    [Theory]
    // An upcoming league comes before an awaiting one, and an awaiting one before a finished one, whatever their
    // start dates; within one state the latest start comes first.
    [InlineData(LiveOpState.Upcoming, 1, LiveOpState.Awaiting, 5, "Upcoming first")]
    [InlineData(LiveOpState.Awaiting, 5, LiveOpState.Upcoming, 1, "Upcoming second")]
    [InlineData(LiveOpState.Awaiting, 1, LiveOpState.Finished, 5, "Upcoming first")]
    [InlineData(LiveOpState.Awaiting, 1, LiveOpState.Awaiting, 5, "Upcoming second")]
    public async Task Leagues_that_have_not_started_are_taken_upcoming_before_awaiting_before_finished(
        LiveOpState first, int firstStartsInDays, LiveOpState second, int secondStartsInDays, string expected)
    {
        Timer(DateTime.UnixEpoch);
        _home.League("first", first, HomeData.Now.AddDays(firstStartsInDays));
        _home.League("second", second, HomeData.Now.AddDays(secondStartsInDays));

        await Tile().UpdateDataAsync();

        // An awaiting league is pushed through the same property as an upcoming one, hence the
        // word Upcoming in every row. The single line also shows that no rank follows for a league
        // that has not started.
        Assert.Equal([expected], _pushed);
    }

    [Theory]
    [InlineData(LiveOpState.Awaiting, "Upcoming lg")]
    [InlineData(LiveOpState.Upcoming, "Upcoming lg")]
    [InlineData(LiveOpState.Finished, "Maintenance 2026-12-27T15:00:00.0000000Z")]
    public async Task An_awaiting_league_shows_as_coming_and_a_finished_one_as_maintenance(LiveOpState state, string expected)
    {
        // Used by the Finished row: the stored time has passed, so the reopening becomes 12:00
        // plus three hours, 15:00.
        Timer(DateTime.UnixEpoch);
        _home.League("lg", state, HomeData.Now.AddDays(1));

        await Tile().UpdateDataAsync();

        Assert.Equal([expected], _pushed);
    }

    [Fact]
    public async Task Without_a_league_the_reopening_is_three_hours_ahead_and_kept_across_a_restart_until_it_has_passed()
    {
        Timer(DateTime.UnixEpoch);
        // At 12:00 the stored time is past, so 15:00 is set and stored. At 14:00 a new model finds
        // 15:00 still ahead and keeps it; at 16:00 it has passed, and three hours more give 19:00.
        await Tile().UpdateDataAsync();
        _clock.Advance(TimeSpan.FromHours(2));
        await Tile().UpdateDataAsync();
        _clock.Advance(TimeSpan.FromHours(2));
        await Tile().UpdateDataAsync();

        Assert.Equal(["Maintenance 2026-12-27T15:00:00.0000000Z", "Maintenance 2026-12-27T15:00:00.0000000Z",
            "Maintenance 2026-12-27T19:00:00.0000000Z"], _pushed);
        Assert.Equal(new DateTime(2026, 12, 27, 19, 0, 0, DateTimeKind.Utc),
            _home.Factory.RepositoryOf<MaintenanceTimerData>().GetSingle(_ => true).DuelFixedAt);
    }

    [Fact]
    public async Task A_player_below_the_unlock_level_sees_the_lock_and_an_unlocked_player_gets_the_reset_first()
    {
        DataFixture.Store(_home.Unlocks, new GameModeUnlockConfiguration(GameMode.Ranked, 10));
        _home.League("now", LiveOpState.InProgress, HomeData.Now.AddDays(-1));
        // Level 9 is one short of the 10 required, so the first update pushes the lock and nothing
        // about the league.
        var progress = _home.Player(9);
        var tile = Tile();
        await tile.UpdateDataAsync();
        // Replaces the progress under the same id with level 10. Reaching the level exactly is
        // enough to unlock, and the same model must push Locked False before the league and the
        // rank.
        await _home.Progress.UpdateAsync(new UserProgress(_home.Data.Regions, _home.Data.Fish, _home.Data.Licenses, progress.Id, "u1", 0, 10, 100, 0, 0));
        await tile.UpdateDataAsync();

        Assert.Equal(["Locked True", "Locked False", "Active now", "Record none"], _pushed);
        Assert.Equal(10, tile.UnlocksAtPlayerLevel);
    }

    [Fact]
    public async Task Without_any_league_the_lock_is_not_evaluated_and_without_a_configuration_the_mode_is_never_locked()
    {
        Timer(DateTime.UnixEpoch);
        // The only rule stored is for tours, so even a level 1 player meets no ranked lock and the
        // unlock level stays 0.
        DataFixture.Store(_home.Unlocks, new GameModeUnlockConfiguration(GameMode.Tour, 4));
        _home.Player(1);
        var tile = Tile();
        await tile.UpdateDataAsync();
        _home.League("now", LiveOpState.InProgress, HomeData.Now);
        await tile.UpdateDataAsync();

        Assert.Equal(["Maintenance 2026-12-27T15:00:00.0000000Z", "Active now", "Record none"], _pushed);
        Assert.Equal(0, tile.UnlocksAtPlayerLevel);
    }

    [Fact]
    public async Task While_subscribed_the_record_league_hub_and_bus_are_followed_and_afterwards_not()
    {
        _home.League("now", LiveOpState.InProgress, HomeData.Now);
        var tile = Tile();
        int confirmations = 0;
        var requested = new List<bool>();
        tile.DuelConfirmationRequested.BindTo(() => confirmations++);
        tile.RequestedDuel.BindTo(requested.Add);
        // Subscribing pushes nothing by itself; the first line in the list is the record created
        // next.
        tile.SubscribeToDataChanges();

        // Creating the record pushes its rank 3, and deleting it pushes an empty record, written
        // as none.
        await _home.LeagueRecords.CreateAsync(new UserLeagueRecord("r", "u1", "A", 1, 1, 3, 1, 0, 1, 1, 1, 1, 0, 0, false, [], 1, "DE"));
        await _home.LeagueRecords.DeleteAsync("r");
        _hub.Push("channel_requestDuelConfirmation", new CloudMessageRequestDuelConfirmationMessage(Guid.Empty));
        MessageManager.Instance.BroadcastMessage(new DuelRequestedMessage(true));
        tile.UnsubscribeFromDataChanges();
        // The same two messages again after unsubscribing. The count must stay at 1, and the bus
        // message now carries false, so a late delivery would show in the list. The bus is a
        // shared instance, so a handler left on it would outlive the test.
        _hub.Push("channel_requestDuelConfirmation", new CloudMessageRequestDuelConfirmationMessage(Guid.Empty));
        MessageManager.Instance.BroadcastMessage(new DuelRequestedMessage(false));

        Assert.Equal(["Record 3", "Record none"], _pushed);
        Assert.Equal(1, confirmations);
        Assert.Equal([true], requested);
        Assert.True(await tile.GetActiveStateAsync());
    }
}
