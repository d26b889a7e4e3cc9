/*
 * Checks the extension methods of Kavel.Extensions by results alone: float comparison, clamped
 * random samples, cancelling, time stamps, and the mapping between objects and dictionaries. Each
 * test builds its own input and shares no state with the others; Point and NamedPoint exist for
 * the mapping test.
 */
using Kavel.Extensions;

namespace Tidecall.Client.Tests.Core.Serialization;

public class ExtensionsTests
{
    [Theory]
    [InlineData(0f, 0.00001f, 0.001f, false)]
    [InlineData(1f, 1.0001f, 0.001f, true)]
    [InlineData(1f, 1.1f, 0.001f, false)]
    [InlineData(0f, 0f, 0.001f, true)]
    [InlineData(-2f, -2.0001f, 0.001f, true)]
    [InlineData(2f, -2f, 0.001f, false)]
    public void NearlyEqual_compares_relatively_and_only_exactly_against_zero(float a, float b, float epsilon, bool expected)
    {
        // The tolerance scales with the values: 1 and 1.0001 differ by about 0.0001 of their size,
        // below 0.001, while 0 and 0.00001 fail although their gap is smaller still.
        Assert.Equal(expected, a.NearlyEqual(b, epsilon));
    }

    [Theory]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.95f, 0.5f)]
    [InlineData(-0.1f, 0.3f)]
    public void Gaussian_samples_always_lie_within_zero_and_one(float mean, float stdev)
    {
        // A fixed seed gives the same 2000 samples on each run, so the average below cannot fail
        // by chance.
        var random = new Random(1234);

        var samples = Enumerable.Range(0, 2000).Select(_ => random.NextGaussianClampMinMax(mean, stdev)).ToList();

        Assert.All(samples, s => Assert.InRange(s, 0f, 1f));
        // Keeping samples within 0 and 1 shifts the average when the mean lies near or beyond an
        // end (-0.1 can never be reached), so only the 0.5 case is held to its mean.
        if (mean is > 0.2f and < 0.8f)
        {
            Assert.InRange(samples.Average(), mean - 0.03f, mean + 0.03f);
        }
    }

    [Fact]
    public void TryCancel_cancels_and_disposes_once_and_leaves_a_cancelled_source_alone()
    {
        var source = new CancellationTokenSource();
        // Taken before the cancel, since a disposed source throws when asked for its token, as the
        // last assertion relies on.
        var token = source.Token;

        source.TryCancel();
        source.TryCancel();

        Assert.True(token.IsCancellationRequested);
        Assert.Throws<ObjectDisposedException>(() => source.Token);
    }

    [Fact]
    public void Time_stamps_convert_from_and_to_utc_date_times()
    {
        var at = new DateTime(2026, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc);

        Assert.Equal(at, DateTimeExtensions.JavaTimeStampToDateTime(1767323045678));
        // Whole seconds carry no fraction, hence the 678 ms taken off.
        Assert.Equal(at.AddMilliseconds(-678), DateTimeExtensions.UnixTimeStampToDateTime(1767323045));
        Assert.Equal(DateTimeKind.Utc, DateTimeExtensions.UnixTimeStampToDateTime(0).Kind);
        Assert.Equal(1767323045678, at.ToUnixTimeMilliseconds());
        Assert.Equal(1767323045678, at.ToLocalTime().ToUnixTimeMilliseconds());
    }

    private class Point
    {
        public int X { get; set; }

        public string? Label { get; set; }
    }

    private sealed class NamedPoint : Point
    {
        public string? Name { get; set; }
    }

    [Fact]
    public void Objects_turn_into_maps_of_their_own_properties_and_back()
    {
        var map = new NamedPoint { X = 3, Label = "l", Name = "n" }.AsDictionary();

        // X and Label are inherited from Point and stay out of the map.
        Assert.Equal(new Dictionary<string, object?> { ["Name"] = "n" }, map);
        var point = new Dictionary<string, object?> { ["X"] = 4, ["Label"] = "b" }.ToObject<Point>();
        Assert.Equal((4, "b"), (point.X, point.Label));
        Assert.Equal("t", new Dictionary<string, string?> { ["Label"] = "t" }.ToObject<Point>().Label);
        // A null map still gives a new Point with default values.
        Assert.Equal(0, ((IDictionary<string, object?>?)null).ToObject<Point>().X);
        var error = Assert.Throws<ArgumentException>(() => new Dictionary<string, object?> { ["Y"] = 1 }.ToObject<Point>());
        Assert.Contains("no property named \"Y\"", error.Message);
    }
}
