namespace Kavel.Extensions;

/// <summary>Small numeric helpers.</summary>
public static class MathExtensions
{
    /// <summary>
    /// Whether two floats are equal within a relative <paramref name="epsilon"/>. Only exact equality counts when
    /// either is zero, because a relative difference to zero is always 1.
    /// </summary>
    public static bool NearlyEqual(this float a, float b, float epsilon)
    {
        if (a == b)
        {
            return true;
        }
        if (a == 0 || b == 0)
        {
            return false;
        }
        return Math.Abs(a - b) / (Math.Abs(a) + Math.Abs(b)) < epsilon;
    }

    /// <summary>
    /// A normally distributed sample of the given mean and standard deviation that lies within [0, 1]; samples
    /// outside are drawn again from a freshly seeded generator.
    /// </summary>
    public static float NextGaussianClampMinMax(this Random random, float mean, float stdev)
    {
        ArgumentNullException.ThrowIfNull(random);
        var generator = random;
        while (true)
        {
            var u1 = generator.NextDouble();
            var u2 = generator.NextDouble();
            var z = (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Sin(2.0 * Math.PI * u2));
            var result = mean + z * stdev;
            if (result is >= 0f and <= 1f)
            {
                return result;
            }
            generator = new Random();
        }
    }
}
