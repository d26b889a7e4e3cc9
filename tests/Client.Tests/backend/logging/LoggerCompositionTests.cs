/*
 * Builds the logging part of the container and checks which providers CompositeLogger receives and
 * what they write. The first test compares the provider list with and without the development
 * popup, then logs a line and looks for it in the host's log file. The second connects the crash
 * reporter with the authentication platform service and follows a user id and an exception into
 * one report file. Both bind the engine runtime and its log from a headless host, which outlives
 * the container.
 */
using System.Reflection;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure.Logger;
using BackendAPI.Services.Authentication;
using Tidecall.Client.Backend.Auth;
using Tidecall.Client.Backend.Logging;
using Tidecall.Client.Tests.Backend.Auth;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Backend.Logging;

public sealed class LoggerCompositionTests
{
    /// <summary>
    /// The expected arrays follow the order of the bindings below, so moving a binding changes the
    /// result. Only the development case adds the popup logger, as the third.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { typeof(CrashReportLogger), typeof(EngineConsoleLogger), typeof(ErrorPopupLogger) })]
    [InlineData(false, new[] { typeof(CrashReportLogger), typeof(EngineConsoleLogger) })]
    public void The_container_hands_the_composite_logger_its_providers_in_order_and_no_one_else(bool development, Type[] expected)
    {
        using var host = new HeadlessHost();
        var binder = new Tidecall.Engine.Injection.Binder();
        binder.Bind<EngineRuntime>().FromInstance(host.Runtime).AsSingle();
        binder.Bind<EngineLog>().FromInstance(host.Runtime.Log).AsSingle();
        BindCrashReporter(binder);
        // The condition keeps each provider for CompositeLogger alone. That is why resolving
        // ILogProvider directly from the container is expected to fail further down.
        binder.Bind<ILogProvider>().To<CrashReportLogger>().AsSingle().WhenInjectedInto<CompositeLogger>();
        binder.Bind<ILogProvider>().To<EngineConsoleLogger>().AsSingle().WhenInjectedInto<CompositeLogger>();
        if (development)
        {
            binder.Bind<ILogProvider>().To<ErrorPopupLogger>().AsSingle().WhenInjectedInto<CompositeLogger>();
        }
        binder.BindInterfacesAndSelfTo<CompositeLogger>().AsSingle();

        using (var container = binder.Build())
        {
            var logger = container.Resolve<ILogger>();
            // Reads the private field by its name, so renaming _loggers in CompositeLogger breaks
            // this test at run time and not at compile time.
            var providers = (IEnumerable<ILogProvider>)typeof(CompositeLogger)
                .GetField("_loggers", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(logger)!;

            // The class and its interface must lead to one instance; otherwise the providers
            // inspected here might not be those used by other consumers.
            Assert.Same(container.Resolve<CompositeLogger>(), logger);
            Assert.Equal(expected, providers.Select(provider => provider.GetType()));
            Assert.False(container.TryResolve(typeof(ILogProvider), out _));

            logger.Log("[LoggerCompositionTests] written to the console");
        }

        // The container is disposed by now while the host is still alive, and the line is looked
        // for in the host's own log folder.
        var logFile = Path.Combine(host.Runtime.DataPaths.Logs, Tidecall.Client.Backend.Logging.EngineConsole.LogFileName);
        Assert.Contains("[Info] [LoggerCompositionTests] written to the console", File.ReadAllText(logFile));
    }

    [Fact]
    public async Task The_crash_report_provider_writes_with_the_reporter_the_auth_platform_service_sets_up()
    {
        using var host = new HeadlessHost();
        var binder = new Tidecall.Engine.Injection.Binder();
        binder.Bind<EngineRuntime>().FromInstance(host.Runtime).AsSingle();
        binder.Bind<EngineLog>().FromInstance(host.Runtime.Log).AsSingle();
        BindCrashReporter(binder);
        binder.Bind<ILogProvider>().To<CrashReportLogger>().AsSingle().WhenInjectedInto<CompositeLogger>();
        binder.BindInterfacesAndSelfTo<CompositeLogger>().AsSingle();
        // A fake sign-in instance and a delegate that reports the dependencies as available let
        // the service run without a real platform.
        binder.Bind<AuthPlatform>().FromInstance(new AuthPlatform(new FakeAuthInstance(), () => DependencyStatus.Available)).AsSingle();
        binder.BindInterfacesAndSelfTo<AuthPlatformService>().AsSingle();
        using var container = binder.Build();
        var platform = container.Resolve<AuthPlatformService>();

        // Order matters: the dependency check runs first and the user id is set before the
        // exception is logged, because the report is expected to carry that id.
        await platform.CheckDependencies();
        platform.SetUserId("player-7");
        container.Resolve<ILogger>().LogUnhandledException(new InvalidOperationException("reel jammed"));

        var reporter = container.Resolve<CrashReporter>();
        // The provider and the platform service must share one reporter; with two, the id would be
        // set on one and the report written by the other.
        Assert.Same(reporter, container.Resolve<ICrashReporter>());
        var report = string.Empty;
        // Polls for up to ten seconds instead of reading at once, so the test doesn't depend on
        // the report being finished when the log call returns. An empty file counts as not written
        // yet.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            report = File.Exists(reporter.ReportPath) ? File.ReadAllText(reporter.ReportPath) : string.Empty;
            return report.Length > 0;
        }, TimeSpan.FromSeconds(10)), "no report was written");
        Assert.StartsWith("=== fatal ", report);
        Assert.Contains("User: player-7", report);
        Assert.Contains("Message: reel jammed", report);
        Assert.StartsWith(host.Runtime.DataPaths.Logs, reporter.ReportPath);
    }

    // One reporter for the whole game: the log provider writes with it, the sign-in side sets it up.
    private static void BindCrashReporter(Tidecall.Engine.Injection.Binder binder) =>
        binder.BindInterfacesAndSelfTo<CrashReporter>()
            .FromMethod(resolver => CrashReporter.InLogFolder(resolver.Resolve<EngineRuntime>()))
            .AsSingle();
}
