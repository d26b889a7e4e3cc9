namespace BackendAPI.Services_Abstraction;

/// <summary>
/// Where the engine's pause, focus and quit enter the game: fans each one out to its observers while
/// forwarding is on (between <see cref="Initialize"/> and <see cref="Reset"/>). <see cref="IsInitialized"/> is
/// also the sign that the game has finished starting.
/// </summary>
public interface IApplicationStateService
{
    void AddApplicationPauseObserver(IApplicationPauseObserver observer);

    void RemoveApplicationPauseObserver(IApplicationPauseObserver observer);

    void AddApplicationFocusObserver(IApplicationFocusObserver observer);

    void RemoveApplicationFocusObserver(IApplicationFocusObserver observer);

    void AddApplicationQuitObserver(IApplicationQuitObserver observer);

    void RemoveApplicationQuitObserver(IApplicationQuitObserver observer);

    Task NotifyOnApplicationPauseAsync(bool pauseStatus);

    Task NotifyOnApplicationFocusAsync(bool hasFocus);

    Task NotifyOnApplicationQuitAsync();

    /// <summary>Switches forwarding on; the start-up calls it once the game has started.</summary>
    void Initialize();

    /// <summary>Switches forwarding off; the soft reload calls it first of all.</summary>
    void Reset();

    bool IsInitialized { get; }
}

public interface IApplicationPauseObserver
{
    Task OnApplicationPause(bool pause);
}

public interface IApplicationFocusObserver
{
    Task OnApplicationFocus(bool hasFocus);
}

public interface IApplicationQuitObserver
{
    Task OnApplicationQuit();
}
