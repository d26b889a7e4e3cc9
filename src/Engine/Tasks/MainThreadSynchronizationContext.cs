using System.Collections.Concurrent;

namespace Tidecall.Engine.Tasks;

/// <summary>
/// The engine's main-thread context. Work posted from any thread runs on the main thread during the
/// frame's continuation phase, in the order it was posted. An exception escaping posted work (an
/// <c>async void</c> handler, say) is logged as unhandled and never ends the process.
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    /// <summary>At most this many callbacks run in one drain; the rest wait for the next one.</summary>
    public const int MaxCallbacksPerDrain = 100_000;

    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly EngineLog _log;
    private readonly SemaphoreSlim _posted = new(0);
    private int _mainThreadId = -1;
    private bool _closed;
    private long _spentThisFrame;
    private long _runningSince;

    internal MainThreadSynchronizationContext(EngineLog log)
    {
        _log = log;
    }

    /// <summary>The runtime whose frames this context serves.</summary>
    internal EngineRuntime? Runtime { get; set; }

    /// <summary>True on the thread that is running the current frame.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>True while some thread other than the calling one is running a frame (or a host's event) as the main thread.</summary>
    public bool IsAnotherThreadMain => Volatile.Read(ref _mainThreadId) is var main && main != -1 && main != Environment.CurrentManagedThreadId;

    public int PendingCount => _queue.Count;

    /// <summary>The time this frame has spent so far on posted work, the work running now included.</summary>
    internal TimeSpan PostedWorkThisFrame =>
        System.Diagnostics.Stopwatch.GetElapsedTime(0, _spentThisFrame + (_runningSince != 0 ? System.Diagnostics.Stopwatch.GetTimestamp() - _runningSince : 0));

    /// <summary>A new frame begins: it has spent nothing on posted work yet.</summary>
    internal void BeginFrame() => _spentThisFrame = 0;

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        _posted.Release();
        if (Volatile.Read(ref _closed))
        {
            HandOverToWorkers();
        }
    }

    /// <summary>
    /// Ends the main thread when its runtime is disposed: no frame will run what is posted from now on, so it runs
    /// on a worker instead. An await that captured this context (a thread that kept it as its current context) then
    /// still resumes, where it would otherwise wait for good and hold whatever awaits it with it.
    /// </summary>
    internal void Close()
    {
        Volatile.Write(ref _closed, true);
        HandOverToWorkers();
    }

    private void HandOverToWorkers()
    {
        while (_queue.TryDequeue(out var item))
        {
            ThreadPool.UnsafeQueueUserWorkItem(static work =>
            {
                try
                {
                    work.Item.Callback(work.Item.State);
                }
                catch (Exception error)
                {
                    work.Log.Unhandled(error);
                }
            }, (Item: item, Log: _log), preferLocal: false);
        }
    }

    /// <summary>Runs inline on the main thread; elsewhere posts and waits.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception error)
            {
                failure = error;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure != null)
        {
            throw new AggregateException(failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Blocks the calling thread until <paramref name="task"/> has finished, without observing its result.
    /// On the main thread, work posted meanwhile runs while waiting, so a task whose continuations resume
    /// on the main thread still finishes; frame waits do not advance, so a task that needs a later frame
    /// never finishes here: after <see cref="MainThreadWaitLimit"/> without finishing, the wait fails with a
    /// <see cref="TimeoutException"/> instead of freezing the game (and a test run) for good.
    /// </summary>
    public void WaitPumping(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            return;
        }
        if (!IsMainThread)
        {
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
            return;
        }
        // The completion wakes the wait below like a post would; a stale signal is swallowed by later waits.
        _ = task.ContinueWith(static (_, state) => ((SemaphoreSlim)state!).Release(), _posted,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            Drain();
            if (task.IsCompleted)
            {
                return;
            }
            var left = MainThreadWaitLimit - waited.Elapsed;
            if (left <= TimeSpan.Zero || !_posted.Wait(left) && !task.IsCompleted && PendingCount == 0)
            {
                throw new TimeoutException(
                    $"A wait on the main thread gave up after {MainThreadWaitLimit.TotalSeconds:0.#} s: the task needs a later frame, or never ends.");
            }
        }
    }

    /// <summary>How long <see cref="WaitPumping"/> waits on the main thread before it gives up; a minute unless a test says otherwise.</summary>
    internal TimeSpan MainThreadWaitLimit { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Runs what is queued, including work posted by that work, up to the per-drain cap, and counts the time it took
    /// towards the frame's posted work (a drain inside posted work, a wait that pumps, counts as part of that work).
    /// </summary>
    internal int Drain()
    {
        int ran = 0;
        bool nested = _runningSince != 0;
        while (ran < MaxCallbacksPerDrain && _queue.TryDequeue(out var item))
        {
            ran++;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            if (!nested)
            {
                _runningSince = started;
            }
            try
            {
                item.Callback(item.State);
            }
            catch (Exception error)
            {
                _log.Unhandled(error);
            }
            if (!nested)
            {
                _runningSince = 0;
                _spentThisFrame += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            }
        }
        return ran;
    }

    /// <summary>Waits until something is posted or the time runs out (used by stepping hosts).</summary>
    internal bool WaitForPost(TimeSpan timeout)
    {
        if (!_queue.IsEmpty)
        {
            return true;
        }
        bool signalled = _posted.Wait(timeout);
        // Swallow extra releases so that later waits are not woken by stale signals.
        while (_posted.CurrentCount > 0 && _posted.Wait(0))
        {
        }
        return signalled || !_queue.IsEmpty;
    }

    internal Scope Enter() => new(this);

    /// <summary>Makes the current thread the main thread for the duration of a frame.</summary>
    internal readonly struct Scope : IDisposable
    {
        private readonly MainThreadSynchronizationContext _context;
        private readonly SynchronizationContext? _previous;
        private readonly int _previousThread;

        public Scope(MainThreadSynchronizationContext context)
        {
            _context = context;
            _previous = Current;
            _previousThread = Interlocked.Exchange(ref context._mainThreadId, Environment.CurrentManagedThreadId);
            SetSynchronizationContext(context);
        }

        public void Dispose()
        {
            SetSynchronizationContext(_previous);
            Volatile.Write(ref _context._mainThreadId, _previousThread);
        }
    }
}
