namespace Tidecall.Engine.Tasks;

/// <summary>
/// Reports a task failure nobody observed (found when the failed task is collected) to a log as unhandled, and
/// marks it observed. A started task should go through <see cref="TaskExtensions.Forget(Task, EngineLog, string?)"/>;
/// this catches the ones that slipped through.
/// </summary>
public sealed class UnobservedTaskFailures : IDisposable
{
    /// <summary>The context of the line logged for such a failure.</summary>
    public const string Context = "A task failed and nobody observed it";

    private readonly EngineLog _log;
    private int _disposed;

    private UnobservedTaskFailures(EngineLog log)
    {
        _log = log;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    /// <summary>Reports to <paramref name="log"/> until disposed.</summary>
    public static UnobservedTaskFailures ReportTo(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new UnobservedTaskFailures(log);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 0)
        {
            TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        }
    }

    private void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        var error = args.Exception.Flatten();
        _log.Unhandled(error.InnerExceptions.Count == 1 ? error.InnerException! : error, Context);
        args.SetObserved();
    }
}
