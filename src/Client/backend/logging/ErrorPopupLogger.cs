using BackendAPI.Domain.Logging;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Content;

namespace BackendAPI.Infrastructure.Logger;

/// <summary>
/// Log provider of development builds: every unhandled exception is shown on the error panel of the debug
/// canvas, which is created at the first one and then reused. Everything else is ignored.
/// </summary>
public sealed class ErrorPopupLogger : ILogProvider
{
    public const string DebugCanvasKey = "DebugCanvas";

    private readonly EngineRuntime _runtime;
    private GameObject? _debugCanvasInstance;
    private ErrorPopup? _errorPopup;

    public ErrorPopupLogger(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
    }

    public void Log(string message)
    {
    }

    public void LogWarning(string message)
    {
    }

    public void LogError(string message)
    {
    }

    public void LogHandledException(Exception exception)
    {
    }

    public void LogUnhandledException(Exception exception)
    {
        // Scene objects belong to the main thread, and the exception may be reported from any thread.
        _runtime.RunOnMainThread(() => ShowUnhandledExceptionAsync(exception)).Forget(_runtime.Log, "ErrorPopupLogger.ShowUnhandledExceptionAsync");
    }

    private Task ShowUnhandledExceptionAsync(Exception exception)
    {
        try
        {
            if (_debugCanvasInstance == null || _debugCanvasInstance.IsDestroyed)
            {
                _errorPopup = null;
                _debugCanvasInstance = _runtime.Instantiate(DebugCanvasKey);
                _errorPopup = _debugCanvasInstance.GetComponentInChildren<ErrorPopup>(includeInactive: true);
            }
            _errorPopup?.SetException(exception);
        }
        catch (Exception)
        {
            // Without a debug canvas there is nowhere to show the exception; the next one tries again.
            _debugCanvasInstance = null;
        }
        return Task.CompletedTask;
    }
}
