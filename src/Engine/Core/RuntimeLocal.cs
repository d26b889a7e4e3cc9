using System.Runtime.CompilerServices;

namespace Tidecall.Engine;

/// <summary>
/// A value of its own for each engine runtime, as <see cref="ThreadLocal{T}"/> is for threads: the way the game's
/// static facades keep what belongs to one game, so that games running side by side in one process (the tests run
/// several) never reach each other's objects. A runtime that is gone lets its value go with it. Safe from any thread.
/// </summary>
public sealed class RuntimeLocal<T> where T : class
{
    private readonly ConditionalWeakTable<EngineRuntime, T> _values = new();

    /// <summary>The value of <paramref name="runtime"/>; none when it has none.</summary>
    public T? In(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return _values.TryGetValue(runtime, out var value) ? value : null;
    }

    /// <summary>The value of <paramref name="runtime"/>, made by <paramref name="create"/> the first time (once, whatever the threads).</summary>
    public T GetOrCreate(EngineRuntime runtime, Func<EngineRuntime, T> create)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(create);
        return _values.GetValue(runtime, engine => create(engine));
    }

    /// <summary>Makes <paramref name="value"/> the value of <paramref name="runtime"/>, in place of any earlier one.</summary>
    public void Set(EngineRuntime runtime, T value)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(value);
        lock (_values)
        {
            _values.AddOrUpdate(runtime, value);
        }
    }

    /// <summary>Forgets the value of <paramref name="runtime"/> if it is still <paramref name="value"/> (a later one stays).</summary>
    public void Clear(EngineRuntime runtime, T value)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        lock (_values)
        {
            if (_values.TryGetValue(runtime, out var current) && ReferenceEquals(current, value))
            {
                _values.Remove(runtime);
            }
        }
    }
}
