using System.Runtime.CompilerServices;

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

    private abstract class Waiter
    {
        public readonly TaskCompletionSource Completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public CancellationTokenRegistration Registration;

        public abstract bool IsDue(EngineRuntime runtime);
    }

    private sealed class FrameWaiter(int dueFrame) : Waiter
    {
        public override bool IsDue(EngineRuntime runtime) => runtime.Time.FrameCount >= dueFrame;
    }

    private sealed class GameTimeWaiter(double dueTime, bool scaled) : Waiter
    {
        public override bool IsDue(EngineRuntime runtime) =>
            (scaled ? runtime.Time.GameTime : runtime.Time.UnscaledTime) >= dueTime - 1e-9;
    }

    private sealed class RealTimeWaiter(double dueTime) : Waiter
    {
        public override bool IsDue(EngineRuntime runtime) => runtime.Time.RealtimeSinceStartup >= dueTime - 1e-9;
    }

    private sealed class ConditionWaiter(Func<bool> condition) : Waiter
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

    private Task Register(Waiter waiter, List<Waiter> list, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }
        lock (_gate)
        {
            list.Add(waiter);
        }
        if (cancellationToken.CanBeCanceled)
        {
            waiter.Registration = cancellationToken.Register(() =>
            {
                lock (_gate)
                {
                    list.Remove(waiter);
                }
                waiter.Completion.TrySetCanceled(cancellationToken);
            });
        }
        return waiter.Completion.Task;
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
                waiter.Completion.TrySetException(failure);
            }
            else
            {
                waiter.Completion.TrySetResult();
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
}
