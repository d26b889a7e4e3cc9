namespace Tidecall.Engine.Mathematics;

/// <summary>The engine's shared uniform random generator. Tests replace it with a seeded or scripted one.</summary>
public interface IRandomSource
{
    /// <summary>A float in [<paramref name="minInclusive"/>, <paramref name="maxInclusive"/>], both ends included.</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Restarts the sequence from a seed.</summary>
    void InitState(int seed);
}

/// <summary>The default generator: <see cref="System.Random"/> behind <see cref="IRandomSource"/>.</summary>
public sealed class EngineRandom : IRandomSource
{
    // Floats are drawn from 2^24 + 1 equally spaced steps so that both ends can come up.
    private const int Steps = 1 << 24;
    private Random _random;

    public EngineRandom(int? seed = null)
    {
        _random = seed is { } value ? new Random(value) : new Random();
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        float unit = _random.Next(0, Steps + 1) / (float)Steps;
        return minInclusive + (maxInclusive - minInclusive) * unit;
    }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public void InitState(int seed) => _random = new Random(seed);
}

/// <summary>
/// A generator that returns values a test lined up, in order, and records the seeds it was given.
/// Running out of values is a fault of the test and fails loudly.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> _floats = new();
    private readonly Queue<int> _ints = new();

    public ScriptedRandom(IEnumerable<float>? floats = null, IEnumerable<int>? ints = null)
    {
        EnqueueFloats(floats ?? []);
        EnqueueInts(ints ?? []);
    }

    /// <summary>Seeds passed to <see cref="InitState"/>, in order.</summary>
    public List<int> Seeds { get; } = new();

    public void EnqueueFloats(IEnumerable<float> values)
    {
        foreach (var value in values)
        {
            _floats.Enqueue(value);
        }
    }

    public void EnqueueInts(IEnumerable<int> values)
    {
        foreach (var value in values)
        {
            _ints.Enqueue(value);
        }
    }

    /// <summary>The next scripted float; it must lie in the requested range.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        if (!_floats.TryDequeue(out var value))
        {
            throw new InvalidOperationException($"No scripted float left for a draw in [{minInclusive}, {maxInclusive}].");
        }
        if (value < MathF.Min(minInclusive, maxInclusive) || value > MathF.Max(minInclusive, maxInclusive))
        {
            throw new InvalidOperationException($"Scripted float {value} lies outside [{minInclusive}, {maxInclusive}].");
        }
        return value;
    }

    /// <summary>The next scripted integer; it must lie in the requested range.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (!_ints.TryDequeue(out var value))
        {
            throw new InvalidOperationException($"No scripted integer left for a draw in [{minInclusive}, {maxExclusive}).");
        }
        if (maxExclusive > minInclusive && (value < minInclusive || value >= maxExclusive))
        {
            throw new InvalidOperationException($"Scripted integer {value} lies outside [{minInclusive}, {maxExclusive}).");
        }
        return value;
    }

    public void InitState(int seed) => Seeds.Add(seed);
}
