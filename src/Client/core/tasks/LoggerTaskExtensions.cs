using BackendAPI.Domain.Logging;
using Tidecall.Engine.Tasks;

namespace Tidecall.Client.Tasks;

/// <summary>
/// The game logger's side of <see cref="TaskExtensions"/>, for the places that hold the game's logger rather than the
/// engine's log (view models, services).
/// </summary>
public static class LoggerTaskExtensions
{
    /// <summary>
    /// Lets a task run on; a failure is logged once as unhandled under <paramref name="operation"/>, a cancellation
    /// is ignored. Without a logger (an object that was never given one) the failure is left unobserved, for
    /// <see cref="UnobservedTaskFailures"/> to report.
    /// </summary>
    public static void Forget(this Task task, ILogger? logger, string operation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(operation);
        if (logger == null || task.IsCompletedSuccessfully)
        {
            return;
        }
        // The continuation only logs: it is not itself work to watch.
        _ = task.ContinueWith(
            static (t, state) =>
            {
                var error = t.Exception!;
                if (Tidecall.Engine.Tasks.TaskExtensions.IsCancellation(error))
                {
                    return;
                }
                var (target, name) = ((ILogger, string))state!;
                target.LogUnhandledException(error.InnerExceptions.Count == 1 ? error.InnerException! : error, name);
            },
            (logger, operation),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
    }

    public static void Forget(this ValueTask task, ILogger? logger, string operation) => task.AsTask().Forget(logger, operation);

    public static void Forget<T>(this ValueTask<T> task, ILogger? logger, string operation) => task.AsTask().Forget(logger, operation);
}
