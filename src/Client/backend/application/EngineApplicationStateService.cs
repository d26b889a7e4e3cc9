/*
 * Three observer lists, one for each kind of event, share the generic Add and Notify. The
 * Initialize and Reset calls flip one flag, which Notify reads before anything else. Registration
 * ignores that flag, so observers may join before forwarding starts and remain registered after
 * Reset.
 */
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;

namespace BackendAPI.Services;

/// <summary>
/// Fans the engine's pause, focus and quit out to their observers, in registration order, while forwarding
/// is on. Notifications that arrive while it is off are dropped.
/// </summary>
public sealed class EngineApplicationStateService : IApplicationStateService
{
    private readonly List<IApplicationPauseObserver> _pauseObservers = new();
    private readonly List<IApplicationFocusObserver> _focusObservers = new();
    private readonly List<IApplicationQuitObserver> _quitObservers = new();
    private readonly ILogger _logger;
    private bool _isInitialized;

    public EngineApplicationStateService(ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        _logger = logger;
    }

    public bool IsInitialized => _isInitialized;

    public void AddApplicationPauseObserver(IApplicationPauseObserver observer) => Add(_pauseObservers, observer);

    /// <summary>
    /// Removing an observer that is not in the list does nothing, as the false from List.Remove is
    /// discarded.
    /// </summary>
    public void RemoveApplicationPauseObserver(IApplicationPauseObserver observer) => _pauseObservers.Remove(observer);

    public void AddApplicationFocusObserver(IApplicationFocusObserver observer) => Add(_focusObservers, observer);

    public void RemoveApplicationFocusObserver(IApplicationFocusObserver observer) => _focusObservers.Remove(observer);

    public void AddApplicationQuitObserver(IApplicationQuitObserver observer) => Add(_quitObservers, observer);

    public void RemoveApplicationQuitObserver(IApplicationQuitObserver observer) => _quitObservers.Remove(observer);

    public Task NotifyOnApplicationPauseAsync(bool pauseStatus) =>
        Notify(_pauseObservers, $"Application pause status changed to {pauseStatus}", observer => observer.OnApplicationPause(pauseStatus));

    public Task NotifyOnApplicationFocusAsync(bool hasFocus) =>
        Notify(_focusObservers, $"Application focus changed to {hasFocus}", observer => observer.OnApplicationFocus(hasFocus));

    public Task NotifyOnApplicationQuitAsync() =>
        Notify(_quitObservers, "Application is quitting", observer => observer.OnApplicationQuit());

    public void Initialize() => _isInitialized = true;

    public void Reset() => _isInitialized = false;

    private static void Add<TObserver>(List<TObserver> observers, TObserver observer) where TObserver : class
    {
        ArgumentNullException.ThrowIfNull(observer);
        // Identity decides what counts as a duplicate: two separate instances that compare equal
        // may both register, but the same instance twice is refused, as it would be called twice
        // for each event.
        if (observers.Any(registered => ReferenceEquals(registered, observer)))
        {
            throw new ArgumentException($"The instance of type {observer.GetType().Name} has already been registered.", nameof(observer));
        }
        observers.Add(observer);
    }

    private Task Notify<TObserver>(List<TObserver> observers, string line, Func<TObserver, Task> notify)
    {
        if (!_isInitialized)
        {
            return Task.CompletedTask;
        }
        // The outer ToArray below makes the lazy Select call every observer at once, without
        // waiting for one task before starting the next.
        _logger.Log($"{nameof(EngineApplicationStateService)}: {line}");
        // A copy, so that an observer leaving during the notification does not break the walk.
        var tasks = observers.ToArray().Select(notify).ToArray();
        // Ends when the slowest observer has finished, or at once when none is registered. A task
        // that faults does not keep the others from running, and the combined task then faults. An
        // observer that throws instead of returning a task ends the walk there, and the exception
        // reaches the caller directly.
        return Task.WhenAll(tasks);
    }
}
