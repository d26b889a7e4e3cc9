namespace Tidecall.Engine.Tasks;

/// <summary>Helpers for work that is started and not awaited.</summary>
public static class TaskExtensions
{
    /// <summary>Lets a task run on; a failure is logged as unhandled, a cancellation is ignored.</summary>
    public static void Forget(this Task task, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully)
        {
            return;
        }
        task.ContinueWith(
            static (t, state) =>
            {
                if (t.Exception is { } error)
                {
                    ((EngineLog)state!).Unhandled(error.InnerExceptions.Count == 1 ? error.InnerException! : error);
                }
            },
            log,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
    }

    public static void Forget(this ValueTask task, EngineLog log) => task.AsTask().Forget(log);
}
