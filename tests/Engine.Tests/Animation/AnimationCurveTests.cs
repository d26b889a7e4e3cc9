/*
 * Checks how curves evaluate between their keys, before the first and after the last, and that
 * keys are kept sorted by time.
 */
using Tidecall.Engine.Animation;

namespace Tidecall.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(2f, 20f)]
    [InlineData(3f, 20f)]
    public void A_linear_curve_interpolates_and_holds_its_end_values(float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 20f);

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Flat_keys_ease_in_and_out_and_added_keys_keep_time_order()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        curve.AddKey(3f, 2f);
        curve.AddKey(2f, 1f);

        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        Assert.True(curve.Evaluate(0.1f) < 0.1f);
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(3f, curve.LastKeyTime);
        // The keys at 1 and 2 both hold the value 1 and are flat there, so the midpoint stays at 1
        // too.
        Assert.Equal(1f, curve.Evaluate(1.5f), 4);
    }
}
