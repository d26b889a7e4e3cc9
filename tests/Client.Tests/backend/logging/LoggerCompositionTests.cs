using System.Reflection;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure.Logger;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Backend.Logging;

public sealed class LoggerCompositionTests
{
    [Theory]
    [InlineData(true, new[] { typeof(CrashReportLogger), typeof(EngineConsoleLogger), typeof(ErrorPopupLogger) })]
    [InlineData(false, new[] { typeof(CrashReportLogger), typeof(EngineConsoleLogger) })]
    public void The_container_hands_the_composite_logger_its_providers_in_order_and_no_one_else(bool development, Type[] expected)
    {
        using var host = new HeadlessHost();
        var binder = new Tidecall.Engine.Injection.Binder();
        binder.Bind<EngineRuntime>().FromInstance(host.Runtime).AsSingle();
        binder.Bind<EngineLog>().FromInstance(host.Runtime.Log).AsSingle();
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
            var providers = (IEnumerable<ILogProvider>)typeof(CompositeLogger)
                .GetField("_loggers", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(logger)!;

            Assert.Same(container.Resolve<CompositeLogger>(), logger);
            Assert.Equal(expected, providers.Select(provider => provider.GetType()));
            Assert.False(container.TryResolve(typeof(ILogProvider), out _));

            logger.Log("[LoggerCompositionTests] written to the console");
        }

        var logFile = Path.Combine(host.Runtime.DataPaths.Logs, Tidecall.Client.Backend.Logging.EngineConsole.LogFileName);
        Assert.Contains("[Info] [LoggerCompositionTests] written to the console", File.ReadAllText(logFile));
    }
}
