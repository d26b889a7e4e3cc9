using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Tidecall.Engine.Tasks;

/// <summary>
/// Awaitable frame waits: next frame, end of frame, delays in game or real time, wait-until and
/// time-outs counted in frame time. Waits complete on the main thread in the continuation phase
/// (end-of-frame waits in the end-of-frame phase), in the order they were registered.
/// </summary>
public sealed class FrameScheduler
{
    private readonly EngineRuntime _runtime;
    private readonly List<Waiter> _waiters = new();
    private readonly List<Waiter> _endOfFrame = new();
    private readonly List<Waiter> _ready = new();
    private readonly object _gate = new();

    internal FrameScheduler(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    internal abstract class Waiter
    {
        public CancellationTokenRegistration Registration;
        public FrameScheduler? Scheduler;
        public List<Waiter>? List;

        public abstract bool IsDue(EngineRuntime runtime);

        public abstract void Succeed();

        public abstract void Fail(Exception error);

        public abstract void Cancel(CancellationToken cancellationToken);
    }

    private abstract class TaskWaiter : Waiter
    {
        public readonly TaskCompletionSource Completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Succeed() => Completion.TrySetResult();

        public override void Fail(Exception error) => Completion.TrySetException(error);

        public override void Cancel(CancellationToken cancellationToken) => Completion.TrySetCanceled(cancellationToken);
    }

    private sealed class FrameWaiter(int dueFrame) : TaskWaiter
    {
        public override bool IsDue(EngineRuntime runtime) => runtime.Time.FrameCount >= dueFrame;
    }

    private sealed class GameTimeWaiter(double dueTime, bool scaled) : TaskWaiter
    {
        public override bool IsDue(EngineRuntime runtime) =>
            (scaled ? runtime.Time.GameTime : runtime.Time.UnscaledTime) >= dueTime - 1e-9;
    }

    private sealed class RealTimeWaiter(double dueTime) : TaskWaiter
    {
        public override bool IsDue(EngineRuntime runtime) => runtime.Time.RealtimeSinceStartup >= dueTime - 1e-9;
    }

    private sealed class ConditionWaiter(Func<bool> condition) : TaskWaiter
    {
        public Exception? Failure;

        public override bool IsDue(EngineRuntime runtime)
        {
            try
            {
                return condition();
            }
            catch (Exception error)
            {
                Failure = error;
                return true;
            }
        }
    }

    /// <summary>The number of the frame that runs now (or ran last).</summary>
    internal int FrameCount => _runtime.Time.FrameCount;

    /// <summary>The time the frame that runs now has spent on posted work so far.</summary>
    internal TimeSpan PostedWorkThisFrame => _runtime.MainThread.PostedWorkThisFrame;

    /// <summary>Completes in the continuation phase of the next frame.</summary>
    public Task NextFrame(CancellationToken cancellationToken = default) =>
        Register(new FrameWaiter(_runtime.Time.FrameCount + 1), _waiters, cancellationToken);

    /// <summary>Completes after <paramref name="frames"/> frames.</summary>
    public Task DelayFrames(int frames, CancellationToken cancellationToken = default) =>
        Register(new FrameWaiter(_runtime.Time.FrameCount + Math.Max(1, frames)), _waiters, cancellationToken);

    /// <summary>Completes in the end-of-frame phase of the current frame (or of the next one, outside a frame).</summary>
    public Task EndOfFrame(CancellationToken cancellationToken = default) =>
        Register(new FrameWaiter(0), _endOfFrame, cancellationToken);

    /// <summary>Waits seconds of game time: scaled by default, so time scale 0 holds it.</summary>
    public Task Delay(float seconds, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
    {
        var time = _runtime.Time;
        double due = (ignoreTimeScale ? time.UnscaledTime : time.GameTime) + Math.Max(0f, seconds);
        return Register(new GameTimeWaiter(due, !ignoreTimeScale), _waiters, cancellationToken);
    }

    /// <summary>
    /// A game-time delay for one caller that waits again and again (a countdown's loop, say): each wait completes
    /// exactly as <see cref="Delay"/> would, but the same object serves every wait, so waiting allocates nothing.
    /// </summary>
    public FrameDelay CreateDelay() => new(this);

    /// <summary>Waits wall-clock seconds, read from the runtime's time provider.</summary>
    public Task DelayRealtime(TimeSpan duration, CancellationToken cancellationToken = default)
    {
        double due = _runtime.Time.RealtimeSinceStartup + Math.Max(0d, duration.TotalSeconds);
        return Register(new RealTimeWaiter(due), _waiters, cancellationToken);
    }

    /// <summary>Checks <paramref name="condition"/> once per frame and completes when it holds.</summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Register(new ConditionWaiter(condition), _waiters, cancellationToken);
    }

    /// <summary>
    /// Fails with <see cref="TimeoutException"/> when <paramref name="task"/> has not finished after
    /// <paramref name="seconds"/> of unscaled frame time.
    /// </summary>
    public async Task Timeout(Task task, float seconds, CancellationToken cancellationToken = default)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var timer = Delay(seconds, ignoreTimeScale: true, linked.Token);
        var first = await Task.WhenAny(task, timer).ConfigureAwait(false);
        if (first != task)
        {
            cancellationToken.ThrowIfCancellationRequested();
            // What the awaiter gave up on may still fail; that failure is logged, not lost.
            task.Forget(_runtime.Log, "A task that timed out");
            throw new TimeoutException($"The operation did not finish within {seconds} s of frame time.");
        }
        linked.Cancel();
        await task.ConfigureAwait(false);
    }

    public async Task<T> Timeout<T>(Task<T> task, float seconds, CancellationToken cancellationToken = default)
    {
        await Timeout((Task)task, seconds, cancellationToken).ConfigureAwait(false);
        return await task.ConfigureAwait(false);
    }

    /// <summary>Continues on a thread-pool thread.</summary>
    public static ThreadPoolAwaitable SwitchToThreadPool() => default;

    /// <summary>Continues on the main thread (at once when already there).</summary>
    public MainThreadAwaitable SwitchToMainThread() => new(_runtime.MainThread);

    private Task Register(TaskWaiter waiter, List<Waiter> list, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }
        Enlist(waiter, list, cancellationToken);
        return waiter.Completion.Task;
    }

    private void Enlist(Waiter waiter, List<Waiter> list, CancellationToken cancellationToken)
    {
        waiter.Scheduler = this;
        waiter.List = list;
        waiter.Registration = default;
        lock (_gate)
        {
            list.Add(waiter);
        }
        if (cancellationToken.CanBeCanceled)
        {
            // The waiter itself is the callback's state: registering makes no closure.
            waiter.Registration = cancellationToken.Register(static (state, token) =>
            {
                var waiter = (Waiter)state!;
                lock (waiter.Scheduler!._gate)
                {
                    waiter.List!.Remove(waiter);
                }
                waiter.Cancel(token);
            }, waiter);
        }
    }

    internal void CompleteDueWaiters() => Complete(_waiters, onlyDue: true);

    internal void CompleteEndOfFrameWaiters() => Complete(_endOfFrame, onlyDue: false);

    private void Complete(List<Waiter> list, bool onlyDue)
    {
        _ready.Clear();
        lock (_gate)
        {
            if (list.Count == 0)
            {
                return;
            }
            for (int i = 0; i < list.Count; i++)
            {
                var waiter = list[i];
                if (!onlyDue || waiter.IsDue(_runtime))
                {
                    _ready.Add(waiter);
                }
            }
            if (_ready.Count == list.Count)
            {
                list.Clear();
            }
            else
            {
                foreach (var waiter in _ready)
                {
                    list.Remove(waiter);
                }
            }
        }
        foreach (var waiter in _ready)
        {
            waiter.Registration.Dispose();
            if (waiter is ConditionWaiter { Failure: { } failure })
            {
                waiter.Fail(failure);
            }
            else
            {
                waiter.Succeed();
            }
        }
        _ready.Clear();
    }

    /// <summary>Awaitable that resumes on the thread pool.</summary>
    public readonly struct ThreadPoolAwaitable : ICriticalNotifyCompletion
    {
        public ThreadPoolAwaitable GetAwaiter() => this;

        public bool IsCompleted => false;

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation) =>
            ThreadPool.QueueUserWorkItem(static c => ((Action)c!)(), continuation);

        public void UnsafeOnCompleted(Action continuation) =>
            ThreadPool.UnsafeQueueUserWorkItem(static c => ((Action)c!)(), continuation);
    }

    /// <summary>Awaitable that resumes on the main thread.</summary>
    public readonly struct MainThreadAwaitable(MainThreadSynchronizationContext context) : ICriticalNotifyCompletion
    {
        public MainThreadAwaitable GetAwaiter() => this;

        public bool IsCompleted => context.IsMainThread && SynchronizationContext.Current == context;

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation) => context.Post(static c => ((Action)c!)(), continuation);

        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }

    /// <summary>
    /// The waiter behind a <see cref="FrameDelay"/>: one wait at a time, made again for each. Not the framework's
    /// resettable value-task source: that one makes a pair of the continuation and its state each time it posts to the
    /// awaiting context, which is every wait here (the main thread's); this one posts itself.
    /// </summary>
    internal sealed class ReusableDelayWaiter : Waiter, IValueTaskSource
    {
        private readonly object _sync = new();
        private double _dueTime;
        private bool _scaled;
        private short _version;
        private bool _inUse;
        private bool _completed;
        private CancellationToken _canceledBy;
        private bool _canceled;
        private Exception? _error;
        private Action<object?>? _continuation;
        private object? _continuationState;
        private SynchronizationContext? _context;
        private ExecutionContext? _executionContext;

        /// <summary>Begins a wait; the previous one must have been awaited to its end.</summary>
        public short Arm(double dueTime, bool scaled)
        {
            lock (_sync)
            {
                if (_inUse)
                {
                    throw new InvalidOperationException("This delay is still being waited on: each wait must be awaited before the next begins.");
                }
                _inUse = true;
                _completed = false;
                _canceled = false;
                _canceledBy = default;
                _error = null;
                _continuation = null;
                _continuationState = null;
                _context = null;
                _executionContext = null;
                _dueTime = dueTime;
                _scaled = scaled;
                return ++_version;
            }
        }

        public override bool IsDue(EngineRuntime runtime) =>
            (_scaled ? runtime.Time.GameTime : runtime.Time.UnscaledTime) >= _dueTime - 1e-9;

        public override void Succeed() => Finish(canceled: false, default, null);

        public override void Fail(Exception error) => Finish(canceled: false, default, error);

        public override void Cancel(CancellationToken cancellationToken) => Finish(canceled: true, cancellationToken, null);

        private void Finish(bool canceled, CancellationToken cancellationToken, Exception? error)
        {
            lock (_sync)
            {
                if (_completed || !_inUse)
                {
                    return;
                }
                _completed = true;
                _canceled = canceled;
                _canceledBy = cancellationToken;
                _error = error;
                if (_continuation == null)
                {
                    return;
                }
            }
            // Like a task source that runs its continuations asynchronously: never inline in the completing call.
            Dispatch();
        }

        private void Dispatch()
        {
            if (_context != null)
            {
                _context.Post(static state => ((ReusableDelayWaiter)state!).RunContinuation(), this);
            }
            else
            {
                ThreadPool.UnsafeQueueUserWorkItem(static waiter => waiter.RunContinuation(), this, preferLocal: true);
            }
        }

        private void RunContinuation()
        {
            Action<object?> continuation;
            object? state;
            ExecutionContext? executionContext;
            lock (_sync)
            {
                continuation = _continuation!;
                state = _continuationState;
                executionContext = _executionContext;
            }
            if (executionContext == null)
            {
                continuation(state);
            }
            else
            {
                ExecutionContext.Run(executionContext, static s =>
                {
                    var (run, runState) = ((Action<object?>, object?))s!;
                    run(runState);
                }, (continuation, state));
            }
        }

        public ValueTaskSourceStatus GetStatus(short token)
        {
            lock (_sync)
            {
                Check(token);
                return !_completed ? ValueTaskSourceStatus.Pending
                    : _canceled ? ValueTaskSourceStatus.Canceled
                    : _error != null ? ValueTaskSourceStatus.Faulted
                    : ValueTaskSourceStatus.Succeeded;
            }
        }

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
        {
            bool completed;
            lock (_sync)
            {
                Check(token);
                if (_continuation != null)
                {
                    throw new InvalidOperationException("A wait of this delay is awaited once only.");
                }
                if ((flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0
                    && SynchronizationContext.Current is { } context && context.GetType() != typeof(SynchronizationContext))
                {
                    _context = context;
                }
                if ((flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0)
                {
                    _executionContext = ExecutionContext.Capture();
                }
                _continuation = continuation;
                _continuationState = state;
                completed = _completed;
            }
            if (completed)
            {
                Dispatch();
            }
        }

        public void GetResult(short token)
        {
            bool canceled;
            CancellationToken canceledBy;
            Exception? error;
            lock (_sync)
            {
                Check(token);
                if (!_completed)
                {
                    throw new InvalidOperationException("The wait has not finished.");
                }
                canceled = _canceled;
                canceledBy = _canceledBy;
                error = _error;
                _error = null;
                _inUse = false;
                _continuation = null;
                _continuationState = null;
                _context = null;
                _executionContext = null;
            }
            if (canceled)
            {
                throw new TaskCanceledException("A task was canceled.", null, canceledBy);
            }
            if (error != null)
            {
                ExceptionDispatchInfo.Throw(error);
            }
        }

        private void Check(short token)
        {
            if (token != _version || !_inUse)
            {
                throw new InvalidOperationException("This wait of the delay is over; its result was taken already.");
            }
        }
    }

    internal void Enlist(ReusableDelayWaiter waiter, CancellationToken cancellationToken) => Enlist(waiter, _waiters, cancellationToken);

    internal EngineRuntime Runtime => _runtime;
}

/// <summary>
/// A game-time delay one caller awaits again and again without allocating (made by <see cref="FrameScheduler.CreateDelay"/>).
/// Each wait completes on the main thread in the continuation phase of the same frame as <see cref="FrameScheduler.Delay"/>
/// would, and a cancelled wait throws the same <see cref="TaskCanceledException"/> at its await. One wait at a time: each
/// must be awaited to its end before the next begins.
/// </summary>
public sealed class FrameDelay
{
    private readonly FrameScheduler _frames;
    private readonly FrameScheduler.ReusableDelayWaiter _waiter = new();

    internal FrameDelay(FrameScheduler frames)
    {
        _frames = frames;
    }

    /// <summary>Waits seconds of game time: scaled by default, so time scale 0 holds it.</summary>
    public ValueTask Wait(float seconds, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }
        var time = _frames.Runtime.Time;
        double due = (ignoreTimeScale ? time.UnscaledTime : time.GameTime) + Math.Max(0f, seconds);
        short version = _waiter.Arm(due, !ignoreTimeScale);
        _frames.Enlist(_waiter, cancellationToken);
        return new ValueTask(_waiter, version);
    }
}
