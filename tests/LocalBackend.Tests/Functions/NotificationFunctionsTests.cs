/*
 * Tests how notifications are queued for players, announced over the player channel, confirmed and
 * kept over a restart. The backend runs on a fixed fake clock with a channel that records what it
 * is asked to send, so a test can compare a player's queue, read with GetNotifications, with the
 * announcements made. Clock, channel and data folder belong to the test and not to the backend: a
 * test can stop the host and start another that sees the same stored players while the recording
 * goes on.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs.Notifications;
using SharedContracts.Messaging;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;

namespace Tidecall.LocalBackend.Tests.Functions;

public sealed class NotificationFunctionsTests : IAsyncLifetime
{
    // Sunday night of the second week of the calendar: the weekly league and the weekend event still run.
    private static readonly DateTimeOffset SundayNight = new(2026, 1, 11, 23, 59, 0, TimeSpan.Zero);

    private readonly FakeTimeProvider _clock = new(SundayNight);
    private readonly RecordingChannel _channel = new();
    /// <summary>
    /// A folder unique to the test instance, kept in a field because the restarts must find the
    /// same files and two tests build paths into it.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "tidecall-backend-tests", Guid.NewGuid().ToString("N"));
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await Start();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Used for the first start and for a plain restart, so both get the same channel, clock and
    /// folder.
    /// </summary>
    private Task<RunningBackend> Start() =>
        RunningBackend.StartAsync(services => services.AddSingleton<IPlayerChannel>(_channel), _clock, _dataFolder);

    private async Task<(Guid Player, string Token)> StartedPlayer()
    {
        var (player, token) = _backend.NewPlayer();
        await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        return (player, token);
    }

    private Task<GetNotificationsResponse> Pending(string token) =>
        _backend.AskAsync<GetNotificationsResponse>("GetNotifications", new GetNotificationsRequest(), token);

    [Fact]
    public async Task Live_operations_that_start_or_finish_reach_every_players_queue_and_are_announced_once()
    {
        var (first, firstToken) = await StartedPlayer();
        var (second, secondToken) = await StartedPlayer();
        var notifier = _backend.Host.LiveOpNotifier;
        // A check before the week turns must queue nothing. The time is passed as an argument, so
        // the fake clock stays where it is throughout this test.
        await notifier.CheckAsync(SundayNight);
        Assert.Empty((await Pending(firstToken)).Notifications!);

        var monday = new DateTimeOffset(2026, 1, 12, 0, 0, 1, TimeSpan.Zero);
        // The second check at the same moment must add nothing; the counts of three below would be
        // six if it did.
        await notifier.CheckAsync(monday);
        await notifier.CheckAsync(monday);

        // Kept in order of type name, because the received types are sorted that way before the
        // comparison.
        Type[] weekTurned = [typeof(NotificationEventFinishedDto), typeof(NotificationLeagueFinishedDto), typeof(NotificationLeagueStartedDto)];
        foreach (var token in new[] { firstToken, secondToken })
        {
            var notifications = (await Pending(token)).Notifications!;
            Assert.Equal(weekTurned, notifications.Select(notification => notification.GetType()).OrderBy(type => type.Name));
        }
        // Both players get the same notification ids in the same order: a broadcast is one
        // notification placed in many queues.
        Assert.Equal((await Pending(firstToken)).Notifications!.Select(n => n.Id), (await Pending(secondToken)).Notifications!.Select(n => n.Id));
        Assert.Equal(3, _channel.Sent.Count(sent => sent.Player == first));
        Assert.Equal(3, _channel.Sent.Count(sent => sent.Player == second));
        // An announcement carries a new-notification message on its own channel; the tests fetch
        // the notification itself from the queue.
        Assert.All(_channel.Sent, sent =>
        {
            Assert.Equal(Channels.NEW_NOTIFICATION, sent.Channel);
            Assert.IsType<CloudMessageNewNotification>(sent.Message);
        });

        // Six days on, tour 4 has finished. Other notifications may be waiting too, so the one of
        // this type is picked out.
        await notifier.CheckAsync(new DateTimeOffset(2026, 1, 18, 0, 0, 1, TimeSpan.Zero));
        var tour = (await Pending(firstToken)).Notifications!.OfType<NotificationTourFinishedDto>().Single();
        Assert.Equal(4, ((NotificationBroadcastDto)tour).Number);
    }

    [Fact]
    public async Task Confirmed_notifications_leave_the_queue_and_the_rest_survive_a_restart_and_come_with_the_start_of_play()
    {
        var (player, token) = await StartedPlayer();
        // ToList fixes the three notifications. Without it each pass over the query would make new
        // ones with new ids, and the later comparisons would fail.
        var duels = Enumerable.Range(0, 3)
            .Select(_ => new NotificationDuelFinishedDto(Guid.NewGuid(), SundayNight.UtcDateTime, player, NotificationBaseDto.DeliveryState.NotConfirmed, Guid.NewGuid()))
            .ToList();
        foreach (var duel in duels)
        {
            await _backend.Host.Notifications.AddAsync(player, duel);
        }
        Assert.Equal(3, _channel.Sent.Count(sent => sent.Player == player && sent.Channel == Channels.NEW_NOTIFICATION));

        // One id is in the queue and the other is unknown. The call must succeed, drop the first
        // and pass over the second.
        await _backend.AskAsync<ConfirmNotificationDeliveryResponse>("ConfirmNotificationDelivery",
            new ConfirmNotificationDeliveryRequest([duels[0].Id, Guid.NewGuid()]), token);
        // An empty list is accepted and confirms nothing, while a null list is refused as a bad
        // request.
        await _backend.AskAsync<ConfirmNotificationDeliveryResponse>("ConfirmNotificationDelivery", new ConfirmNotificationDeliveryRequest([]), token);
        var refused = await Assert.ThrowsAsync<HttpRequestException>(() =>
            _backend.AskAsync<ConfirmNotificationDeliveryResponse>("ConfirmNotificationDelivery", new ConfirmNotificationDeliveryRequest(null), token));
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);

        // Only the host stops: the data folder stays for the restarted one.
        await _backend.Host.DisposeAsync();
        _backend = await Start();
        token = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));

        var pending = (await Pending(token)).Notifications!;
        // The two unconfirmed notifications come back in the order they were added.
        Assert.Equal(duels.Skip(1).Select(duel => duel.Id), pending.Select(notification => notification.Id));
        // The first was confirmed, so index 1 of the queue is the third one made. Its concrete
        // type and its duel id must both survive being stored and read.
        Assert.Equal(duels[2].DuelId, Assert.IsType<NotificationDuelFinishedDto>(pending[1]).DuelId);
        var started = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        // Reading the queue does not empty it: what GetNotifications has just returned comes again
        // with StartGame.
        Assert.Equal(pending.Select(notification => notification.Id), started.Notifications.Select(notification => notification.Id));
    }

    [Fact]
    public async Task A_players_notification_reaches_only_that_player_and_a_broadcast_skips_deleted_players()
    {
        var (player, _) = await StartedPlayer();
        var (other, otherToken) = await StartedPlayer();
        var (deleted, deletedToken) = await StartedPlayer();

        await _backend.Host.Notifications.AddAsync(player,
            new NotificationDuelFinishedDto(Guid.NewGuid(), SundayNight.UtcDateTime, player, NotificationBaseDto.DeliveryState.NotConfirmed, Guid.NewGuid()));
        Assert.Empty((await Pending(otherToken)).Notifications!);
        Assert.DoesNotContain(_channel.Sent, sent => sent.Player == other);

        // The deletion comes before the broadcast, so the broadcast has a deleted player to skip.
        await _backend.AskAsync<DeletePlayerResponse>("DeletePlayer", new DeletePlayerRequest(), deletedToken);
        await _backend.Host.Notifications.BroadcastAsync(new NotificationSeasonStartedDto(Guid.NewGuid(), SundayNight.UtcDateTime, 1, Guid.NewGuid()));

        // Exactly one, the season's: the duel result sent to the first player has not reached this
        // one.
        Assert.Single((await Pending(otherToken)).Notifications!);
        Assert.DoesNotContain(_channel.Sent, sent => sent.Player == deleted);
        // A broadcast that wrote to the deleted player's queue would bring this file back.
        Assert.False(File.Exists(Path.Combine(_dataFolder, "player-state", deleted.ToString("N") + ".json")));
    }

    [Fact]
    public async Task A_broadcast_passes_over_a_player_whose_state_cannot_be_read_and_reaches_the_others()
    {
        var (refused, _) = await StartedPlayer();
        var (served, servedToken) = await StartedPlayer();
        // The host stops so that the next one has to load the states from disk, where reading one
        // player's file is made to fail.
        await _backend.Host.DisposeAsync();
        using var disk = new RefusingDisk().RefuseReading(Path.Combine(_dataFolder, "player-state", refused.ToString("N") + ".json"));
        _backend = await RunningBackend.StartAsync(services => services.AddSingleton<IPlayerChannel>(_channel), _clock, _dataFolder, disk);

        await _backend.Host.Notifications.BroadcastAsync(new NotificationSeasonStartedDto(Guid.NewGuid(), SundayNight.UtcDateTime, 1, Guid.NewGuid()));

        Assert.Single((await Pending(servedToken)).Notifications!);
        // The failure is logged with the player's id and not thrown, so the broadcast goes on to
        // the others.
        Assert.Contains(_backend.LogLines, line => line.Contains($"The notification could not be queued for player {refused}"));
        Assert.Contains(_channel.Sent, sent => sent.Player == served);
        disk.Dispose();
    }

    /// <summary>
    /// Stands in for the real player channel and keeps each message in the order sent. The list is
    /// guarded by a lock on itself, as the backend may send from other threads than the test's.
    /// </summary>
    private sealed class RecordingChannel : IPlayerChannel
    {
        private readonly List<(Guid Player, string Channel, CloudMessageBase Message)> _sent = [];

        public List<(Guid Player, string Channel, CloudMessageBase Message)> Sent
        {
            get
            {
                lock (_sent)
                {
                    // Returns a copy made under the lock, so a test can enumerate it while further
                    // messages arrive.
                    return [.. _sent];
                }
            }
        }

        public Task SendAsync(Guid playerId, string channel, CloudMessageBase message, CancellationToken cancellation)
        {
            lock (_sent)
            {
                _sent.Add((playerId, channel, message));
            }
            // The message is recorded before the completed task is returned, so a caller that has
            // awaited the send can rely on finding it.
            return Task.CompletedTask;
        }
    }
}
