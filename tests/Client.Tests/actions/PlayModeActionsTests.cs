/*
 * Exercises the actions that remember how and where the player plays: the mode and location, the
 * last game, the scene transition and the checkpoint for resuming. The first three each update one
 * record and must fail without writing when two exist. The checkpoint update combines the stored
 * play mode with the running event and its progress, so the tests put those in place before
 * calling it. Time comes from a fake clock where the checkpoint's timestamp matters.
 */
using Gameplay.Domain.Model;
using Kavel.Actions;
using SharedContracts.DTOs.LiveOps;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Actions;

public sealed class PlayModeActionsTests : IDisposable
{
    private readonly ActionFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Queries the store on each access, so it shows the current state, and throws unless exactly
    /// one record exists.
    /// </summary>
    private PlayModeInfoData PlayMode => _fixture.All<PlayModeInfoData>().Single();

    [Theory]
    [InlineData(null, "pond")]
    [InlineData("", "")]
    [InlineData("lake", "lake")]
    public async Task The_play_mode_takes_the_mode_and_a_location_unless_it_is_null(string? location, string stored)
    {
        var action = new UpdatePlayModeInfoDataAction(_fixture.Factory);
        // Stores "pond" first, so the null case can show that the old location survives while the
        // mode still changes. An empty string counts as a value and replaces it.
        await action.ExecuteAsync(GameMode.Casual, "pond");

        await action.ExecuteAsync(GameMode.Tour, location!);

        Assert.Equal((GameMode.Tour, stored), (PlayMode.GameMode, PlayMode.LocationId));
    }

    [Fact]
    public async Task The_last_played_game_and_the_transition_take_what_they_are_given_a_null_location_included()
    {
        await new UpdateLastPlayedGameModeDataAction(_fixture.Factory).ExecuteAsync(GameMode.Event, null!);
        await new UpdateUiToSceneAnimationDataAction(_fixture.Factory).ExecuteAsync(AnimationType.WindDown);

        var last = _fixture.All<LastPlayedGameData>().Single();
        // Unlike the play mode update, null is written here as the location rather than skipped.
        Assert.Equal((GameMode.Event, (string?)null), (last.GameMode, last.LocationId));
        Assert.Equal(AnimationType.WindDown, _fixture.All<UiToSceneTransitionData>().Single().AnimationType);
    }

    public static TheoryData<string> SingleRecordUpdates => new() { "play mode", "transition", "last played" };

    [Theory]
    [MemberData(nameof(SingleRecordUpdates))]
    public async Task An_update_of_a_single_record_fails_and_writes_nothing_when_there_are_two(string which)
    {
        // Each arm only builds a delegate; nothing runs until ThrowsAsync invokes it, after the
        // second record is in place.
        Func<Task> update = which switch
        {
            "play mode" => () => new UpdatePlayModeInfoDataAction(_fixture.Factory).ExecuteAsync(GameMode.Ranked, "lake"),
            "transition" => () => new UpdateUiToSceneAnimationDataAction(_fixture.Factory).ExecuteAsync(AnimationType.WindUp),
            _ => () => new UpdateLastPlayedGameModeDataAction(_fixture.Factory).ExecuteAsync(GameMode.Ranked, "lake"),
        };
        // Joins the records with ";", so one record gives text without a semicolon and two give
        // text with one. That lets the same string serve as a record count check and as a
        // before-and-after comparison.
        Func<string> snapshot = which switch
        {
            "play mode" => () => string.Join(";", _fixture.All<PlayModeInfoData>().Select(record => $"{record.GameMode} {record.LocationId}")),
            "transition" => () => string.Join(";", _fixture.All<UiToSceneTransitionData>().Select(record => record.AnimationType.ToString())),
            _ => () => string.Join(";", _fixture.All<LastPlayedGameData>().Select(record => $"{record.GameMode} {record.LocationId}")),
        };
        // Reading first seeds the store's one record; a create alone would not.
        Assert.DoesNotContain(";", snapshot());
        switch (which)
        {
            case "play mode":
                _fixture.Put(new PlayModeInfoData());
                break;
            case "transition":
                _fixture.Put(new UiToSceneTransitionData());
                break;
            default:
                _fixture.Put(new LastPlayedGameData());
                break;
        }
        // Taken after the second record is added and before the failing update, so equality at the
        // end proves that neither record was changed.
        var before = snapshot();

        Assert.Contains(";", before);
        await Assert.ThrowsAsync<InvalidOperationException>(update);

        Assert.Equal(before, snapshot());
    }

    /// <summary>
    /// In the second row an event runs and has progress, but the Casual mode keeps the play mode's
    /// "pond" and no event id. The third row differs only in mode and takes "event_lake" from the
    /// progress. Without progress, the last row writes nothing instead of falling back to "pond".
    /// </summary>
    public static TheoryData<bool, GameMode, bool, string?, bool> Checkpoints => new()
    {
        // event running, mode, progress of the event, location written (null: nothing written), event id written
        { false, GameMode.Event, false, "pond", false },
        { true, GameMode.Casual, true, "pond", false },
        { true, GameMode.Event, true, "event_lake", true },
        { true, GameMode.Event, false, null, false },
    };

    [Theory]
    [MemberData(nameof(Checkpoints))]
    public async Task A_checkpoint_remembers_the_casual_location_or_in_a_running_event_the_events_location(
        bool eventRunning, GameMode mode, bool hasProgress, string? written, bool writesEvent)
    {
        var eventId = Guid.NewGuid();
        if (eventRunning)
        {
            _fixture.Put(_fixture.Conversion.Convert(new LiveOpEventDto(eventId, "event_config", DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue, null, LiveOpBaseDto.State.InProgress))!);
        }
        if (hasProgress)
        {
            _fixture.Put(new UserEventProgress(Guid.NewGuid().ToString(), "player", eventId.ToString(), "event_lake", 0, TimeSpan.Zero));
        }
        // Clearing first ensures that a checkpoint found at the end was written by the update
        // under test.
        await new ClearCheckpointDataAction(_fixture.Factory).ExecuteAsync();
        await new UpdatePlayModeInfoDataAction(_fixture.Factory).ExecuteAsync(mode, "pond");

        await new UpdateOrCreateCheckpointDataAction(_fixture.Factory).ExecuteAsync();

        // SingleOrDefault gives null when nothing was written, and the null-conditional reads
        // below then match the expected nulls. More than one checkpoint would throw.
        var checkpoint = _fixture.All<CasualCheckpointData>().SingleOrDefault();
        Assert.Equal(written, checkpoint?.LocationId);
        Assert.Equal(writesEvent ? eventId.ToString() : null, checkpoint?.ActiveEventId);
    }

    [Theory]
    [InlineData(true, "event_lake")]
    [InlineData(false, null)]
    public async Task An_event_checkpoint_takes_the_progress_of_the_running_event_and_of_no_other(bool progressOfTheRunningOne, string? written)
    {
        var running = Guid.NewGuid();
        var finished = Guid.NewGuid();
        var upcoming = Guid.NewGuid();
        // The running event is put between the finished and the upcoming one, so a choice by
        // insertion order, first or last, would pick the wrong event.
        foreach (var (id, state) in new[] { (finished, LiveOpBaseDto.State.Finished), (running, LiveOpBaseDto.State.InProgress), (upcoming, LiveOpBaseDto.State.Upcoming) })
        {
            _fixture.Put(_fixture.Conversion.Convert(new LiveOpEventDto(id, "event_config", DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue, null, state))!);
        }
        // Progress for the other two events is present in both cases. In the false case the update
        // therefore has progress to find, but none for the running event, and must write nothing.
        _fixture.Put(new UserEventProgress(Guid.NewGuid().ToString(), "player", finished.ToString(), "old_lake", 0, TimeSpan.Zero));
        _fixture.Put(new UserEventProgress(Guid.NewGuid().ToString(), "player", upcoming.ToString(), "next_lake", 0, TimeSpan.Zero));
        if (progressOfTheRunningOne)
        {
            _fixture.Put(new UserEventProgress(Guid.NewGuid().ToString(), "player", running.ToString(), "event_lake", 0, TimeSpan.Zero));
        }
        await new ClearCheckpointDataAction(_fixture.Factory).ExecuteAsync();
        await new UpdatePlayModeInfoDataAction(_fixture.Factory).ExecuteAsync(GameMode.Event, "pond");

        await new UpdateOrCreateCheckpointDataAction(_fixture.Factory).ExecuteAsync();

        var checkpoint = _fixture.All<CasualCheckpointData>().SingleOrDefault();
        Assert.Equal(written, checkpoint?.LocationId);
        Assert.Equal(written == null ? null : running.ToString(), checkpoint?.ActiveEventId);
    }

    [Fact]
    public async Task Refreshes_keep_one_checkpoint_moving_its_time_on_the_devices_clock_and_a_refresh_after_a_clear_makes_a_new_one()
    {
        // Noon at an offset of two hours is 10:00 UTC, the value expected below, so a checkpoint
        // storing local time would fail. The clock moves only when advanced.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 3, 7, 12, 0, 0, TimeSpan.FromHours(2)));
        var refresh = new UpdateOrCreateCheckpointDataAction(_fixture.Factory, clock);
        var clear = new ClearCheckpointDataAction(_fixture.Factory);
        await refresh.ExecuteAsync();
        var first = _fixture.All<CasualCheckpointData>().Single();
        // Copies the time as a value, so it stays at 10:00 even if the next refresh changes the
        // same record object.
        var firstTime = first.GameClosedTime;
        clock.Advance(TimeSpan.FromMinutes(29));

        await refresh.ExecuteAsync();
        var second = _fixture.All<CasualCheckpointData>().Single();
        await clear.ExecuteAsync();
        // The second clear meets a store without a checkpoint and must complete without failing.
        await clear.ExecuteAsync();
        // Counted before the last refresh, which creates a checkpoint again.
        var cleared = _fixture.All<CasualCheckpointData>().Count;
        await refresh.ExecuteAsync();

        Assert.Equal(first.Id, second.Id);
        Assert.Equal(new DateTime(2026, 3, 7, 10, 0, 0, DateTimeKind.Utc), firstTime);
        // The second refresh moves the time from 10:00 to 10:29 while the id stays the same, so
        // the record is updated, not replaced.
        Assert.Equal(firstTime.AddMinutes(29), second.GameClosedTime);
        Assert.Equal(DateTimeKind.Utc, second.GameClosedTime.Kind);
        Assert.Equal(0, cleared);
        // After a clear the refresh starts a new record with its own id instead of reviving the
        // old one.
        Assert.NotEqual(first.Id, _fixture.All<CasualCheckpointData>().Single().Id);
    }
}
