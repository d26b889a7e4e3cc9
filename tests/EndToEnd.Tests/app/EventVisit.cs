using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.LocalBackend;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// The system clock moved to Saturday noon inside a run of the weekend event, running at its own pace from there;
/// <see cref="Skip"/> moves it on, as the days passing would. <see cref="Hold"/> stops it where it stands (skips still
/// move it) until <see cref="Release"/>, for a test that waits on the game's frames near a moment the server acts on:
/// a busy machine draws frames slower than the wall clock runs, so a running clock would reach that moment first.
/// </summary>
internal sealed class SaturdayClock : TimeProvider
{
    private static readonly DateTimeOffset Saturday = new(2026, 3, 7, 12, 0, 0, TimeSpan.Zero);
    private readonly DateTimeOffset _started = System.GetUtcNow();
    private readonly object _gate = new();
    private TimeSpan _skipped;
    private DateTimeOffset? _held;

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate)
        {
            return _held ?? Running();
        }
    }

    public void Skip(TimeSpan span)
    {
        lock (_gate)
        {
            if (_held is { } held)
            {
                _held = held + span;
            }
            else
            {
                _skipped += span;
            }
        }
    }

    public void Hold()
    {
        lock (_gate)
        {
            _held ??= Running();
        }
    }

    /// <summary>Runs on from the time held, at the wall clock's pace.</summary>
    public void Release()
    {
        lock (_gate)
        {
            if (_held is { } held)
            {
                _skipped += held - Running();
                _held = null;
            }
        }
    }

    private DateTimeOffset Running() => Saturday + _skipped + (System.GetUtcNow() - _started);
}

/// <summary>
/// The steps of a visit to the event screen after the real start-up, shared by the window and loopback tests: the
/// player made a level-7 angler with points and fishing time in the running event on the game server, the client's
/// data reloaded, and the screen opened as the home feed's event tile opens it.
/// </summary>
internal sealed class EventVisit(EngineRuntime runtime, InjectionContainer container, LocalBackendHost backend)
{
    public const string Location = "fjord_harbour";

    /// <summary>The weekend event's run in progress, as the start-up stored it.</summary>
    public LiveOpEvent Running { get; } = container.Resolve<IRepositoryFactory>().RepositoryOf<LiveOpEvent>()
        .Get(item => item.EventState == LiveOpBase.LiveOpState.InProgress).Single();

    public EventScreenView Screen { get; } = runtime.FindFirstObjectByType<EventScreenView>(includeInactive: true)!;

    public T Widget<T>() => Screen._viewComponentsList.OfType<T>().Single();

    /// <summary>The only player of the game server at level 7 with these points and fishing time in the running event.</summary>
    public void Progress(int points, TimeSpan fishingTime)
    {
        var player = Assert.Single(backend.States.KnownPlayers());
        backend.States.Update(player, state =>
        {
            state.Level = 7;
            state.EventProgresses.RemoveAll(progress => progress.EventId.ToString() == Running.Id);
            state.EventProgresses.Add(new EventProgressDto(Guid.NewGuid(), player, Guid.Parse(Running.Id), Location, points, fishingTime));
            return 0;
        });
    }

    /// <summary>Reloads the player's data from the game server, refreshing the screens on display.</summary>
    public Task ReloadAsync() => runtime.RunOnMainThread(() => container.Resolve<LoadAllUserDataAction>().ExecuteAsync(true));

    /// <summary>Opens the event screen as a press of the home feed's event tile does.</summary>
    public Task OpenAsync() =>
        runtime.RunOnMainThread(() => container.Resolve<ViewManager>().ShowAsync<IEventScreenView>(BackstackRequestType.SingleInstance));
}
