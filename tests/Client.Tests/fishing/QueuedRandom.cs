using Tidecall.Engine.Mathematics;

namespace Tidecall.Client.Tests.Fishing;

/// <summary>
/// Draws that a test lined up, in order; once they run out, a fixed answer per kind of draw, so long runs
/// need not script every frame: the top of a percentage draw (no chance taken), the first index, and the
/// lower end of a float range.
/// </summary>
internal sealed class QueuedRandom : IRandomSource
{
    private readonly Queue<int> _ints = new();
    private readonly Queue<float> _floats = new();

    public List<(float Min, float Max)> FloatRanges { get; } = new();

    public void Ints(params int[] values)
    {
        foreach (var value in values)
        {
            _ints.Enqueue(value);
        }
    }

    public void Floats(params float[] values)
    {
        foreach (var value in values)
        {
            _floats.Enqueue(value);
        }
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (_ints.TryDequeue(out var value))
        {
            Assert.InRange(value, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
            return value;
        }
        return maxExclusive == 100 ? 99 : minInclusive;
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        FloatRanges.Add((minInclusive, maxInclusive));
        if (_floats.TryDequeue(out var value))
        {
            Assert.InRange(value, minInclusive, maxInclusive);
            return value;
        }
        return minInclusive;
    }

    public void InitState(int seed)
    {
    }
}
