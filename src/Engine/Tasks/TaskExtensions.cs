namespace Tidecall.Engine.Tasks;

/// <summary>Helpers for work that is started and not awaited.</summary>
public static class TaskExtensions
{
    /// <summary>Lets a task run on; a failure is logged as unhandled, a cancellation is ignored.</summary>
    public static void Forget(this Task task, EngineLog? log) => task.Forget(log, null);

    /// <summary>
    /// Lets a task run on; a failure is logged as unhandled under the name of the operation that started it,
    /// a cancellation is ignored. Without a log (an object outside any scene) the failure is left unobserved, for
    /// <see cref="UnobservedTaskFailures"/> to report.
    /// </summary>
    public static void Forget(this Task task, EngineLog? log, string? operation)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (log == null || task.IsCompletedSuccessfully)
        {
            return;
        }
        // The continuation only logs, and the log swallows its listeners' failures: it cannot fail itself.
        _ = task.ContinueWith(
            static (t, state) =>
            {
                if (t.Exception is { } error && !IsCancellation(error))
                {
                    var (target, name) = ((EngineLog, string?))state!;
                    target.Unhandled(error.InnerExceptions.Count == 1 ? error.InnerException! : error, name);
                }
            },
            (log, operation),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
    }

    /// <summary>True when every error of a failed task is a cancellation (a task completed with one, say).</summary>
    public static bool IsCancellation(AggregateException error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return error.InnerExceptions.All(static inner => inner is OperationCanceledException);
    }

    public static void Forget(this ValueTask task, EngineLog? log) => task.AsTask().Forget(log);

    public static void Forget(this ValueTask task, EngineLog? log, string? operation) =>
        task.AsTask().Forget(log, operation);
}
