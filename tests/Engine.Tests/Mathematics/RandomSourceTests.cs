/*
 * Checks two random sources: EngineRandom, whose sequence depends on its seed, and ScriptedRandom,
 * which hands out queued values and throws when it has none or the next one does not fit.
 */
using Tidecall.Engine.Mathematics;

namespace Tidecall.Engine.Tests.Mathematics;

public sealed class RandomSourceTests
{
    [Fact]
    public void Engine_random_stays_in_range_and_repeats_after_reseeding()
    {
        var random = new EngineRandom(7);
        var first = Enumerable.Range(0, 2000).Select(_ => random.Range(-2f, 2f)).ToList();
        var ints = Enumerable.Range(0, 2000).Select(_ => random.Range(0, 5)).ToList();

        Assert.All(first, v => Assert.InRange(v, -2f, 2f));
        // The upper bound of an integer range is exclusive, so Range(0, 5) yields 0 to 4.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, ints.Distinct().Order());
        Assert.Equal(3, random.Range(3, 3));
        Assert.Equal(1.5f, random.Range(1.5f, 1.5f));

        // Reseeding must restart the sequence although integers were drawn since.
        random.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 2000).Select(_ => random.Range(-2f, 2f)));
    }

    [Fact]
    public void Scripted_random_returns_its_values_in_order_and_refuses_what_the_draw_can_not_give()
    {
        var random = new ScriptedRandom([0.25f, 1f], [4]);
        random.InitState(1234);

        Assert.Equal(0.25f, random.Range(0f, 1f));
        Assert.Equal(1f, random.Range(0f, 1f));
        Assert.Equal(4, random.Range(0, 5));
        Assert.Equal(new[] { 1234 }, random.Seeds);
        Assert.Throws<InvalidOperationException>(() => random.Range(0f, 1f));

        // 5 equals the exclusive upper bound, so the draw is refused.
        random.EnqueueInts([5]);
        Assert.Throws<InvalidOperationException>(() => random.Range(0, 5));
    }
}
