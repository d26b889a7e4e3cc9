using System.Runtime.ExceptionServices;

namespace Tidecall.Engine.Jobs;

/// <summary>Work split by index: <see cref="Execute"/> runs once for every index, on worker threads, in any order.</summary>
public interface IJobParallelFor
{
    /// <summary>Does the work of one index; it must touch only what belongs to that index.</summary>
    void Execute(int index);
}

/// <summary>Follows a scheduled job; <see cref="Complete"/> waits for it and lets its failure through.</summary>
public readonly struct JobHandle
{
    private readonly Task? _task;

    internal JobHandle(Task task)
    {
        _task = task;
    }

    public bool IsCompleted => _task?.IsCompleted ?? true;

    /// <summary>Blocks until every index has run; an exception of the job is rethrown here.</summary>
    public void Complete() => _task?.GetAwaiter().GetResult();
}

/// <summary>Runs index jobs in batches on the thread pool.</summary>
public static class ParallelJobs
{
    /// <summary>
    /// Starts <paramref name="job"/> for the indices 0 … <paramref name="length"/> − 1 in batches of
    /// <paramref name="batchSize"/> indices, each batch on a worker thread.
    /// </summary>
    public static JobHandle Schedule<T>(T job, int length, int batchSize) where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length == 0)
        {
            return default;
        }
        int size = Math.Max(1, batchSize);
        int batches = (length + size - 1) / size;
        return new JobHandle(Task.Run(() =>
        {
            try
            {
                Parallel.For(0, batches, batch =>
                {
                    int end = Math.Min(length, (batch + 1) * size);
                    for (int index = batch * size; index < end; index++)
                    {
                        job.Execute(index);
                    }
                });
            }
            catch (AggregateException error) when (error.InnerExceptions.Count == 1)
            {
                // Hand the job's own exception to Complete rather than the parallel loop's wrapper.
                ExceptionDispatchInfo.Throw(error.InnerExceptions[0]);
            }
        }));
    }

    /// <summary>Runs <paramref name="job"/> for every index and waits for it.</summary>
    public static void Run<T>(T job, int length, int batchSize) where T : struct, IJobParallelFor =>
        Schedule(job, length, batchSize).Complete();
}
