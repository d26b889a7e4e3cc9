using System.Collections;

namespace Tidecall.Engine.Tasks;

/// <summary>Yielded by a routine to wait seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine to wait seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine to wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yielded by a routine to wait while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yielded by a routine to continue in the end-of-frame phase.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>
/// A running routine of a behaviour. Yield <c>null</c> for the next frame, a wait object, a nested
/// enumerator, another <see cref="Routine"/> or a <see cref="Task"/>.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal object? Waiting { get; set; }

    internal double WaitUntilTime { get; set; }

    internal bool WaitsForEndOfFrame { get; set; }

    internal int ResumeFrame { get; set; }

    public void Stop() => IsRunning = false;

    internal IEnumerator? Current => _stack.Count > 0 ? _stack.Peek() : null;

    internal void Push(IEnumerator nested) => _stack.Push(nested);

    internal void Pop()
    {
        _stack.Pop();
        if (_stack.Count == 0)
        {
            IsRunning = false;
        }
    }
}

/// <summary>Runs the routines of every behaviour; they advance once per frame after Update.</summary>
public sealed class RoutineRunner
{
    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _buffer = new();

    internal RoutineRunner(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            throw new InvalidOperationException(
                $"Routine can not be started on \"{owner.GameObject.Name}\" because the object is inactive.");
        }
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        // Like a method call, a routine runs at once up to its first wait.
        Step(routine, endOfFrame: false);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var routine in _routines)
        {
            if (routine.Owner == owner)
            {
                routine.Stop();
            }
        }
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var routine in _routines)
        {
            if (routine.Owner.GameObject == obj)
            {
                routine.Stop();
            }
        }
    }

    internal void Advance(bool endOfFrame)
    {
        _buffer.Clear();
        _buffer.AddRange(_routines);
        foreach (var routine in _buffer)
        {
            if (routine.IsRunning && routine.WaitsForEndOfFrame == endOfFrame && IsReady(routine))
            {
                Step(routine, endOfFrame);
            }
        }
        _routines.RemoveAll(static routine => !routine.IsRunning);
    }

    private bool IsReady(Routine routine)
    {
        if (routine.Owner.IsDestroyed || !routine.Owner.GameObject.ActiveInHierarchy)
        {
            routine.Stop();
            return false;
        }
        if (_runtime.Time.FrameCount < routine.ResumeFrame)
        {
            return false;
        }
        switch (routine.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds:
                return _runtime.Time.GameTime >= routine.WaitUntilTime - 1e-9;
            case WaitForSecondsRealtime:
                return _runtime.Time.RealtimeSinceStartup >= routine.WaitUntilTime - 1e-9;
            case WaitUntil until:
                return until.Condition();
            case WaitWhile whileCondition:
                return !whileCondition.Condition();
            case Routine other:
                return !other.IsRunning;
            case Task task:
                return task.IsCompleted;
            case WaitForEndOfFrame:
                return true;
            default:
                return true;
        }
    }

    private void Step(Routine routine, bool endOfFrame)
    {
        routine.Waiting = null;
        routine.WaitsForEndOfFrame = false;
        while (routine.IsRunning)
        {
            var current = routine.Current!;
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception error)
            {
                _runtime.Log.Unhandled(error, $"Routine of {routine.Owner} failed");
                routine.Stop();
                return;
            }
            if (!moved)
            {
                routine.Pop();
                continue;
            }
            var yielded = current.Current;
            if (yielded is IEnumerator nested)
            {
                routine.Push(nested);
                continue;
            }
            routine.Waiting = yielded;
            routine.ResumeFrame = _runtime.Time.FrameCount + 1;
            switch (yielded)
            {
                case WaitForSeconds seconds:
                    routine.WaitUntilTime = _runtime.Time.GameTime + seconds.Seconds;
                    // A zero wait still yields one frame, as any other wait does.
                    break;
                case WaitForSecondsRealtime real:
                    routine.WaitUntilTime = _runtime.Time.RealtimeSinceStartup + real.Seconds;
                    break;
                case WaitForEndOfFrame:
                    routine.WaitsForEndOfFrame = true;
                    // Resume in this frame's end-of-frame phase unless we are already in it.
                    routine.ResumeFrame = endOfFrame ? _runtime.Time.FrameCount + 1 : _runtime.Time.FrameCount;
                    break;
            }
            return;
        }
    }
}
