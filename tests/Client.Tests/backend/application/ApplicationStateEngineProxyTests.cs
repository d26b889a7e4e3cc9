/*
 * Checks the path from the engine host's pause, focus and quit events through the proxy component
 * and the state service to the observers. The constructor places the proxy in a scene but does not
 * inject it; a test registers its observers, initializes the service and then calls Construct.
 * Events are raised on the host, and results are read from the shared journal or the logger.
 * Failures are covered both when an observer throws at once and when its task faults later.
 */
using BackendAPI.Infrastructure.Logger;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Backend.Application;

public sealed class ApplicationStateEngineProxyTests : IDisposable
{
    /// <summary>Throws from its focus notification before it could return a task.</summary>
    private sealed class ThrowingObserver : IApplicationFocusObserver
    {
        /// <summary>
        /// Not an async method, so the exception leaves the call directly instead of arriving in a
        /// returned task.
        /// </summary>
        public Task OnApplicationFocus(bool hasFocus) => throw new InvalidOperationException("observer broke");
    }

    private readonly HeadlessHost _host = new();
    private readonly RecordingLogger _logger = new();
    private readonly List<string> _journal = new();
    private readonly EngineApplicationStateService _service;
    private readonly ApplicationStateEngineProxy _proxy;

    public ApplicationStateEngineProxyTests()
    {
        _service = new EngineApplicationStateService(_logger);
        var scene = _host.Runtime.Scenes.CreateScene("Bootstrap");
        _proxy = scene.CreateObject("ApplicationStateEngineProxy").AddComponent<ApplicationStateEngineProxy>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_hosts_pause_focus_and_quit_reach_the_observers_once_the_proxy_is_injected()
    {
        var observer = new EngineApplicationStateServiceTests.JournalObserver("clock", _journal);
        _service.AddApplicationPauseObserver(observer);
        _service.AddApplicationFocusObserver(observer);
        _service.AddApplicationQuitObserver(observer);
        _service.Initialize();

        // Raised while the service is ready but the proxy has no service yet, so this focus loss
        // must be missing from the journal.
        _host.RaiseFocus(false);
        _proxy.Construct(_service, _logger);
        _host.RaisePause(true);
        _host.RaisePause(false);
        _host.RaiseFocus(true);
        _host.RaiseFocus(false);
        _host.RaiseQuit();

        // The single "focus False" comes from the second loss of focus, after injection.
        Assert.Equal(["clock pause True", "clock pause False", "clock focus True", "clock focus False", "clock quit"], _journal);
    }

    [Fact]
    public void An_observer_that_throws_at_once_is_logged_as_unhandled_and_the_later_ones_miss_that_notification()
    {
        _service.AddApplicationFocusObserver(new ThrowingObserver());
        // Registered after the throwing observer, and observers are called in order, so the
        // exception ends the round before this one is reached.
        _service.AddApplicationFocusObserver(new EngineApplicationStateServiceTests.JournalObserver("hub", _journal));
        _service.Initialize();
        _proxy.Construct(_service, _logger);

        _host.RaiseFocus(false);

        Assert.Equal("observer broke", Assert.Single(_logger.UnhandledExceptions).Message);
        Assert.Empty(_journal);
    }

    [Fact]
    public void An_observer_task_that_faults_later_is_reported_as_unhandled_through_the_engine_log()
    {
        var failing = new TaskCompletionSource();
        // The journal observer returns this unfinished task, so the pause notification is still
        // pending when RaisePause comes back.
        _service.AddApplicationPauseObserver(new EngineApplicationStateServiceTests.JournalObserver("session", _journal, failing.Task));
        _service.Initialize();
        var provider = new RecordingProvider();
        // Built on the host's own log, so the failure has to travel through the engine's log
        // before the provider sees it.
        using var logger = new CompositeLogger([provider], _host.Runtime.Log);
        _proxy.Construct(_service, logger);

        _host.RaisePause(true);
        // The task fails only after the event has been handled; the frame stepped next gives the
        // host a chance to deliver the report.
        failing.SetException(new IOException("SessionInfo could not be written"));
        _host.Step(1);

        Assert.Contains("SessionInfo could not be written", Assert.Single(provider.Unhandled).Message);
    }

    /// <summary>
    /// Keeps unhandled exceptions and ignores the other kinds, so Assert.Single above counts
    /// nothing else.
    /// </summary>
    private sealed class RecordingProvider : BackendAPI.Domain.Logging.ILogProvider
    {
        public List<Exception> Unhandled { get; } = new();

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

        public void LogUnhandledException(Exception exception) => Unhandled.Add(exception);
    }
}
