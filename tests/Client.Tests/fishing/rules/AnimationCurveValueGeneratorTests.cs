using FishingLogic;
using Tidecall.Engine.Animation;

namespace Tidecall.Client.Tests.Fishing;

public sealed class AnimationCurveValueGeneratorTests : IDisposable
{
    private readonly FishingScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_random_curve_starts_at_minus_a_half_and_the_reading_adds_the_reel_strength_and_is_logged()
    {
        // Each key draws the lower bound, the upper bound, the value between them, then the time step.
        var draws = new List<float>();
        for (int i = 0; i < 194; i++)
        {
            draws.AddRange([-1.1f, 0.2f, i == 1 ? 0.1f : -0.4f, 0.5f]);
        }
        _scene.Random.Floats([.. draws]);
        var lines = new List<string>();
        _scene.Runtime.Log.LineLogged += entry => lines.Add(entry.Message);

        var generator = new AnimationCurveValueGenerator(_scene.Runtime);

        // The first draw falls on time 0, which already has its key, and is dropped.
        Assert.Equal(194, generator.Curve.Length);
        Assert.Equal(new Keyframe(0f, -0.5f), generator.Curve.Keys[0]);
        Assert.Equal(new Keyframe(0.5f, 0.1f), generator.Curve.Keys[1]);
        Assert.Equal(96.5f, generator.Curve.LastKeyTime);

        Assert.Equal(1.1f, generator.GetLineTension(1f, 0.5f), 4);
        Assert.Equal(-1.4f, generator.GetLineTension(-1f, 1f), 4);
        Assert.Equal(["LineTension: 1.1", "LineTension: -1.4"], lines);
    }
}
