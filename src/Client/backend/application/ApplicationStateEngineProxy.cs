/*
 * Awake subscribes three handlers to the runtime's application events, and each handler goes
 * through Forward, which picks the service call to start. Construct has to supply the service
 * before an event arrives, because Forward silently drops events while it is null. OnDestroy
 * undoes the subscriptions on the same application object that Awake stored.
 */
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;

namespace BackendAPI.Services;

/// <summary>
/// The scene component that hands the engine's pause, focus and quit to the application state service.
/// The returned tasks are not awaited; a failure of theirs is reported as unhandled through the engine log.
/// </summary>
public sealed class ApplicationStateEngineProxy : Behaviour
{
    private IApplicationStateService? _applicationStateService;
    private ILogger? _logger;
    private Tidecall.Engine.Device.Application? _application;

    public void Construct(IApplicationStateService applicationStateService, ILogger logger)
    {
        _applicationStateService = applicationStateService;
        _logger = logger;
    }

    protected override void Awake()
    {
        _application = Runtime.Application;
        _application.Paused += OnApplicationPause;
        _application.FocusChanged += OnApplicationFocus;
        _application.Quitting += OnApplicationQuit;
    }

    protected override void OnDestroy()
    {
        // Null when Awake has not run or an earlier teardown cleared it, so there is nothing to
        // unsubscribe from.
        if (_application == null)
        {
            return;
        }
        _application.Paused -= OnApplicationPause;
        _application.FocusChanged -= OnApplicationFocus;
        _application.Quitting -= OnApplicationQuit;
        _application = null;
    }

    private void OnApplicationPause(bool pauseStatus) => Forward(service => service.NotifyOnApplicationPauseAsync(pauseStatus));

    private void OnApplicationFocus(bool hasFocus) => Forward(service => service.NotifyOnApplicationFocusAsync(hasFocus));

    private void OnApplicationQuit() => Forward(service => service.NotifyOnApplicationQuitAsync());

    private void Forward(Func<IApplicationStateService, Task> notify)
    {
        if (_applicationStateService == null)
        {
            return;
        }
        // Failures take two routes: one thrown before the service returns its task lands in the
        // catch below, while one held by the task is left to Forget.
        try
        {
            notify(_applicationStateService).Forget(Runtime.Log);
        }
        catch (Exception exception)
        {
            _logger?.LogUnhandledException(exception);
        }
    }
}
