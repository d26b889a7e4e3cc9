/*
 * Turns the differences between two successive snapshots of the live-operation calendar into
 * player notifications. The background loop calls CheckAsync on each tick of the injected clock;
 * it swaps the stored snapshot for a new one, compares states by operation id and has Started or
 * Finished build the message that goes to the NotificationCenter. The snapshot lives only in
 * memory, so a change that happens while the process is down is not announced.
 */
using Microsoft.Extensions.Hosting;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.Notifications;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// Watches the live-operation calendar once a second and broadcasts what changed since the last look: a league
/// or season that started, and a league, season, tour or event that finished. The first look after start-up
/// only takes note, so a restart announces nothing twice.
/// </summary>
public sealed class LiveOpNotifier : BackgroundService
{
    public static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(1);

    private readonly GameDataStore _gameData;
    private readonly NotificationCenter _notifications;
    private readonly TimeProvider _clock;
    private readonly Action<string> _log;
    private readonly SemaphoreSlim _checking = new(1, 1);
    /// <summary>
    /// Null means no look was taken yet, unlike an empty dictionary, which is a look that found
    /// nothing. Read and replaced only while _checking is held.
    /// </summary>
    private Dictionary<Guid, LiveOpBaseDto>? _known;
    private int _number;

    public LiveOpNotifier(GameDataStore gameData, NotificationCenter notifications, TimeProvider clock, Action<string> log)
    {
        _gameData = gameData;
        _notifications = notifications;
        _clock = clock;
        _log = log;
    }

    /// <summary>Compares the calendar at <paramref name="now"/> with the last look and broadcasts the changes.</summary>
    public async Task CheckAsync(DateTimeOffset now, CancellationToken cancellation = default)
    {
        // Keeps a direct call from overlapping the timer loop, as both would compare against the
        // same snapshot and announce a change twice. The wait stays outside the try: a cancelled
        // wait took no slot, so it must not release one.
        await _checking.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            var current = LiveOpCalendar.At(_gameData.LiveOpSchedules, now).ToDictionary(operation => operation.Id);
            var previous = _known;
            // Replaced before any broadcast, so a check that fails midway does not announce the
            // same changes again on the next tick.
            _known = current;
            if (previous == null)
            {
                return;
            }
            foreach (var operation in current.Values)
            {
                var before = previous.GetValueOrDefault(operation.Id)?.EventState;
                // The "or" parts belong to the pattern on before, so InProgress is required in
                // each case. Null means the id was absent from the last look.
                if (operation.EventState == LiveOpBaseDto.State.InProgress && before is null or LiveOpBaseDto.State.Awaiting or LiveOpBaseDto.State.Upcoming)
                {
                    await BroadcastAsync(Started(operation, now), cancellation).ConfigureAwait(false);
                }
                // Also true for an operation first seen already finished: Upcoming at one look and
                // Finished at the next gives a finish without a start.
                if (operation.EventState == LiveOpBaseDto.State.Finished && before is not LiveOpBaseDto.State.Finished)
                {
                    await BroadcastAsync(Finished(operation, now), cancellation).ConfigureAwait(false);
                }
            }
            // A run followed at once by the next one leaves the calendar without being seen finished.
            foreach (var gone in previous.Values.Where(operation => !current.ContainsKey(operation.Id) && operation.EventState == LiveOpBaseDto.State.InProgress))
            {
                await BroadcastAsync(Finished(gone, now), cancellation).ConfigureAwait(false);
            }
        }
        finally
        {
            _checking.Release();
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // One loop awaits each check before the next tick, so a slow check delays the following
        // one. The do-while makes the first look at once, not after an interval.
        using var timer = new PeriodicTimer(CheckInterval, _clock);
        do
        {
            try
            {
                await CheckAsync(_clock.GetUtcNow(), stoppingToken).ConfigureAwait(false);
            }
            catch (Exception failure) when (failure is not OperationCanceledException)
            {
                // A failed check costs only its own tick; cancellation is not caught here and ends
                // the loop.
                _log($"[LiveOpNotifier] Checking the live operations failed: {failure.Message}");
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }

    private Task BroadcastAsync(NotificationBaseDto? notification, CancellationToken cancellation) =>
        notification == null ? Task.CompletedTask : _notifications.BroadcastAsync(notification, cancellation);

    /// <summary>
    /// Null for tours and events, whose start is not announced; no number is used up for them.
    /// </summary>
    private NotificationBaseDto? Started(LiveOpBaseDto operation, DateTimeOffset now) => operation switch
    {
        LiveOpLeagueDto => new NotificationLeagueStartedDto(Guid.NewGuid(), now.UtcDateTime, NextNumber(), operation.Id),
        LiveOpSeasonDto => new NotificationSeasonStartedDto(Guid.NewGuid(), now.UtcDateTime, NextNumber(), operation.Id),
        _ => null,
    };

    private NotificationBaseDto Finished(LiveOpBaseDto operation, DateTimeOffset now) => operation switch
    {
        LiveOpLeagueDto => new NotificationLeagueFinishedDto(Guid.NewGuid(), now.UtcDateTime, NextNumber(), operation.Id),
        LiveOpSeasonDto => new NotificationSeasonFinishedDto(Guid.NewGuid(), now.UtcDateTime, NextNumber(), operation.Id),
        LiveOpTourDto => new NotificationTourFinishedDto(Guid.NewGuid(), now.UtcDateTime, NextNumber(), operation.Id),
        LiveOpEventDto => new NotificationEventFinishedDto(Guid.NewGuid(), now.UtcDateTime, NextNumber(), operation.Id),
        _ => throw new InvalidDataException($"No notification for a live operation of type {operation.GetType().Name}."),
    };

    /// <summary>The broadcasts of this backend run, numbered in the order they were made.</summary>
    private int NextNumber() => Interlocked.Increment(ref _number);
}
