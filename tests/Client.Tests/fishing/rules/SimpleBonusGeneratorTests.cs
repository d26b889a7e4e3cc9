/*
 * Checks how SimpleBonusGenerator turns time spent inside a tension range into a percentage and a
 * praise word, feeding it one tension per scene step.
 */
using FishingLogic;

namespace Tidecall.Client.Tests.Fishing;

public sealed class SimpleBonusGeneratorTests : IDisposable
{
    private readonly FishingScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Time_in_the_inclusive_range_adds_up_and_praise_changes_only_on_exact_steps()
    {
        var generator = new SimpleBonusGenerator(0.3f, 0.6f, 2f, _scene.Runtime);
        // The bonus is the summed in-range time over the 2 s passed in: 0.4 s gives 20, 0.5 s
        // gives 25, 0.8 s gives 40, and the last 5 s stop at 100.
        var steps = new (float Tension, float Dt, float Bonus, string Text)[]
        {
            (0.3f, 0.4f, 20f, "NICE"),
            (0.6f, 0.1f, 25f, "NICE"),
            (0.61f, 1f, 25f, "NICE"), // outside: the time stays, it is not reset
            (0.45f, 0.3f, 40f, "GREAT"),
            (0.45f, 0.1f, 45f, "GREAT"),
            (0.45f, 5f, 100f, "INCREDIBLE"),
        };
        BonusData? data = null;
        foreach (var (tension, dt, bonus, text) in steps)
        {
            // The generator is given no delta, only the runtime, so it has to be called from
            // within the step that advances the clock.
            _scene.EachFrame = () => data = generator.CalculateBonus(tension);
            _scene.Step(dt);
            Assert.Equal(bonus, data!.Bonus);
            Assert.Equal(text, data.BonusText);
            Assert.False(data.IsInBonusRange);
        }
        Assert.Equal(-1, generator.GetBonusValue());
        Assert.Equal(-1f, generator.GetBonusPercentage());

        generator.Reset();
        // 0.9 lies outside the range, so this step adds no time and the zero shows what Reset left
        // behind.
        _scene.EachFrame = () => data = generator.CalculateBonus(0.9f);
        _scene.Step(0.1f);
        Assert.Equal(0f, data!.Bonus);
        Assert.Equal(string.Empty, data.BonusText);
    }
}
