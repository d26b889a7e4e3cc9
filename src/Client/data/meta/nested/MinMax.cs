namespace TidecallClient.Data.Meta.Nested;

/// <summary>An inclusive range of integers.</summary>
public class MinMax
{
    public MinMax(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public int Min { get; }

    public int Max { get; }

    /// <summary>Whether <paramref name="value"/> lies within the range, both ends included; a range whose minimum exceeds its maximum holds nothing.</summary>
    public bool IsInRange(int value) => Min <= value && value <= Max;
}
