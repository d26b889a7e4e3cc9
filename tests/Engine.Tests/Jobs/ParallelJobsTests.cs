/*
 * Checks that a scheduled parallel job covers its index range exactly, and that an exception
 * thrown inside a job reaches the caller.
 */
using Tidecall.Engine.Jobs;

namespace Tidecall.Engine.Tests.Jobs;

public sealed class ParallelJobsTests
{
    /// <summary>
    /// Counts visits separately because a repeated index would write the same square again and go
    /// unnoticed. The increment is interlocked since indices may run on different threads.
    /// </summary>
    private readonly struct SquareJob(int[] results, int[] visits) : IJobParallelFor
    {
        public void Execute(int index)
        {
            results[index] = index * index;
            Interlocked.Increment(ref visits[index]);
        }
    }

    private readonly struct FailingJob : IJobParallelFor
    {
        public void Execute(int index)
        {
            if (index == 70)
            {
                throw new InvalidOperationException("point 70 failed");
            }
        }
    }

    /// <summary>
    /// 201 over 64 leaves a last batch of 9; a batch size of 0 and an empty range must also
    /// complete.
    /// </summary>
    [Theory]
    [InlineData(201, 64)]
    [InlineData(64, 64)]
    [InlineData(5, 1)]
    [InlineData(3, 0)]
    [InlineData(0, 64)]
    public void Every_index_runs_exactly_once_whatever_the_batch_size(int length, int batchSize)
    {
        var results = new int[length];
        var visits = new int[length];

        var handle = ParallelJobs.Schedule(new SquareJob(results, visits), length, batchSize);
        handle.Complete();

        Assert.True(handle.IsCompleted);
        Assert.All(visits, count => Assert.Equal(1, count));
        Assert.Equal(Enumerable.Range(0, length).Select(i => i * i), results);
    }

    [Fact]
    public void A_failing_index_surfaces_its_own_exception_on_completion()
    {
        // Index 70 lies beyond the first 64, so the failure is not in the opening batch.
        var handle = ParallelJobs.Schedule(new FailingJob(), 100, 64);

        var error = Assert.Throws<InvalidOperationException>(handle.Complete);
        Assert.Equal("point 70 failed", error.Message);
    }
}
