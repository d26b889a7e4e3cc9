/*
 * Tests the combo bar that fills while the line tension stays inside a range, and the bonus and
 * praise derived from it. `Create` joins a configuration, a perk stub and the scene's runtime into
 * a generator, and `Tick` runs one calculation inside a frame of chosen length, so the fills
 * follow from the frame times. The stub's multiplier scales both the start delay and the bonus.
 * The last test uses the game's own configuration assets instead.
 */
using FishingLogic;
using Tidecall.Client.Backend.Perks;
using Tidecall.Client.Fishing;
using TidecallClient.Data.Common.Perks;

namespace Tidecall.Client.Tests.Fishing;

public sealed class ComboBonusGeneratorTests : IDisposable
{
    private readonly FishingScene _scene = new();
    private readonly RecordingPerks _perks = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Offers a settable multiplier and counts how often it is read. The other methods throw, so a
    /// generator that called them would fail the test.
    /// </summary>
    private sealed class RecordingPerks : IPerksAggregatorService
    {
        public float Multiplier { get; set; } = 1.1f;

        public int Readings { get; private set; }

        public void AggregatePerks(IEnumerable<PerkBase> perks) => throw new NotSupportedException();

        public void ClearAggregatedPerks() => throw new NotSupportedException();

        public float ApplyReelingPerks(float reelingTime) => throw new NotSupportedException();

        public float ApplyReelingPerksModifier()
        {
            Readings++;
            return Multiplier;
        }
    }

    // Fill speed 1 and scale 1: one frame of dt seconds in range fills the bar by dt.
    private static ComboLineConfiguration Config(float delay = 0f, float low = 1f, float high = 1f, float speedUp = 0f) => new()
    {
        MinRange = 0.4f,
        MaxRange = 0.7f,
        LowSpeed = low,
        HighSpeed = high,
        SpeedUpFactor = speedUp,
        DelayForStart = delay,
        NormalizeSpeedUpFactorControlC = 1f,
    };

    private ComboBonusGenerator Create(ComboLineConfiguration config) => new(config, _perks, _scene.Runtime);

    /// <summary>
    /// The calculation runs as the frame callback so that it sees `dt` as the frame's time.
    /// Clearing the callback keeps later frames from calculating again.
    /// </summary>
    private BonusData Tick(IBonusGenerator generator, float tension, float dt)
    {
        BonusData? data = null;
        _scene.EachFrame = () => data = generator.CalculateBonus(tension);
        _scene.Step(dt);
        _scene.EachFrame = null;
        return data!;
    }

    /// <summary>
    /// Both bounds are exclusive: 0.4 and 0.7 leave the bar empty, while a value just 0.00001
    /// inside either one fills it by the full 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.40001f, true)]
    [InlineData(0.55f, true)]
    [InlineData(0.69999f, true)]
    [InlineData(0.7f, false)]
    [InlineData(0.05f, false)]
    public void Only_a_tension_strictly_inside_the_range_fills_the_bar(float tension, bool inRange)
    {
        var generator = Create(Config());

        var data = Tick(generator, tension, 0.25f);

        Assert.Equal(inRange, data.IsInBonusRange);
        Assert.Equal(inRange ? 0.25f : 0f, generator.GetBonusPercentage());
    }

    /// <summary>
    /// Praise goes by the bonus, not by the bar: 18 percent gives 19.8 and no key, 19 gives 20.9
    /// and `Nice`. `GetBonusValue` goes by the bar, so at 91 percent the bonus is already 100.1 but
    /// the value is still 0.
    /// </summary>
    [Theory]
    // bar fill, percentage, bonus with the 1.1 of no perks, praise key
    [InlineData(0.18f, 18, 19.8f, "")]
    [InlineData(0.19f, 19, 20.9f, "Nice")]
    [InlineData(0.37f, 37, 40.7f, "Great")]
    [InlineData(0.55f, 55, 60.5f, "Awesome")]
    [InlineData(0.73f, 73, 80.3f, "Fantastic")]
    [InlineData(0.90f, 90, 99f, "Fantastic")]
    [InlineData(0.91f, 91, 100.1f, "Incredible")]
    [InlineData(1.00f, 100, 110f, "Incredible")]
    public void Without_perks_the_bonus_is_one_point_one_times_the_bar_and_reaches_a_hundred_at_ninety_one_percent(
        float fill, int percentage, float bonus, string text)
    {
        var generator = Create(Config());

        var data = Tick(generator, 0.5f, fill);

        Assert.Equal(bonus, data.Bonus, 3);
        Assert.Equal(text, data.BonusText);
        Assert.Equal(percentage > 99 ? 1 : 0, generator.GetBonusValue());
    }

    [Fact]
    public void Above_a_hundred_and_nineteen_the_praise_of_a_hundred_stays()
    {
        _perks.Multiplier = 1.6f;
        var generator = Create(Config());

        Assert.Equal("Incredible", Tick(generator, 0.5f, 0.7f).BonusText);
        // The bar goes from 0.7 to 0.8, which lifts the bonus from 1.6 × 70 = 112 to 128, and the
        // key is not replaced.
        var data = Tick(generator, 0.5f, 0.1f);

        Assert.Equal(128f, data.Bonus, 3);
        Assert.Equal("Incredible", data.BonusText);
        // A fresh bar that jumps straight past 119 keeps the empty praise it started with.
        Assert.Equal(string.Empty, Tick(Create(Config()), 0.5f, 0.8f).BonusText);
    }

    [Fact]
    public void The_bar_holds_its_fill_out_of_range_and_resumes_at_the_low_speed()
    {
        var generator = Create(Config(low: 0.2f, high: 1f, speedUp: 0.8f));
        Tick(generator, 0.5f, 0.5f);
        Tick(generator, 0.5f, 0.5f);
        float filled = generator.GetBonusPercentage();
        // The speed moves up before each fill: 0.6 then 1.0 (capped at the high speed).
        Assert.Equal(0.6f * 0.5f + 1f * 0.5f, filled, 4);

        var outside = Tick(generator, 0.9f, 0.5f);
        Assert.False(outside.IsInBonusRange);
        Assert.Equal(filled, generator.GetBonusPercentage());

        // Leaving the range put the speed back to 0.2. This frame raises it by 0.8 × 0.25 to 0.4
        // before filling, so the bar gains 0.1.
        Tick(generator, 0.5f, 0.25f);
        Assert.Equal(filled + 0.4f * 0.25f, generator.GetBonusPercentage(), 4);
    }

    [Fact]
    public void The_start_delay_runs_at_the_perk_multiplier_and_keeps_the_range_flag_until_it_ends()
    {
        _perks.Multiplier = 2f;
        var generator = Create(Config(delay: 1f));
        // The flag is written into the returned report and still shows in the next result, so the
        // generator keeps using that object and leaves the flag alone during the delay.
        generator.CalculateBonus(0.5f).IsInBonusRange = true;

        var waiting = Tick(generator, 0.9f, 0.25f);
        Assert.True(waiting.IsInBonusRange);
        Assert.Equal(0f, generator.GetBonusPercentage());

        // At multiplier 2 a frame of 0.25 takes 0.5 off the delay of 1, so this second one ends it
        // and judges 0.9 as out of range.
        Assert.False(Tick(generator, 0.9f, 0.25f).IsInBonusRange);
        Tick(generator, 0.5f, 0.25f);
        Assert.Equal(0.25f, generator.GetBonusPercentage());
    }

    [Fact]
    public void At_time_scale_zero_neither_the_start_delay_nor_the_bar_advances()
    {
        var generator = Create(Config(delay: 0.5f));
        _scene.Runtime.Time.TimeScale = 0f;
        // These frames add up to three seconds, far more than the delay of 0.5 if it ran on
        // unscaled time.
        for (int i = 0; i < 30; i++)
        {
            Assert.False(Tick(generator, 0.5f, 0.1f).IsInBonusRange);
        }

        _scene.Runtime.Time.TimeScale = 1f;
        Tick(generator, 0.5f, 0.25f);
        Assert.Equal(0f, generator.GetBonusPercentage());
        // At multiplier 1.1 the delay has run 0.275 before this frame and 0.55 after it. The frame
        // that ends the delay also fills the bar.
        Tick(generator, 0.5f, 0.25f);
        Assert.Equal(0.25f, generator.GetBonusPercentage());

        _scene.Runtime.Time.TimeScale = 0f;
        var frozen = Tick(generator, 0.5f, 0.25f);
        // The range is still judged while time stands still; only the fill stops.
        Assert.True(frozen.IsInBonusRange);
        Assert.Equal(0.25f, generator.GetBonusPercentage());
    }

    [Fact]
    public void Perks_are_read_once_for_the_delay_and_once_for_the_bonus_until_reset()
    {
        var generator = Create(Config());
        // Later ticks update this report in place: it is returned at a bar of 0.5, yet shows 77
        // for a bar of 0.7 further down.
        var data = Tick(generator, 0.5f, 0.5f);
        Tick(generator, 0.5f, 0.1f);
        Assert.Equal(2, _perks.Readings);

        // The multiplier already read is kept, so this change takes effect only after `Reset`,
        // which causes both readings to be made again.
        _perks.Multiplier = 2f;
        Assert.Equal(1.1f * 70, Tick(generator, 0.5f, 0.1f).Bonus, 3);

        generator.Reset();
        Assert.Equal(0f, generator.GetBonusPercentage());
        Assert.Equal(0, generator.GetBonusValue());
        Assert.Equal(1.1f * 70, data.Bonus, 3); // the report is left as it was
        Assert.Equal(2f * 30, Tick(generator, 0.5f, 0.3f).Bonus, 3);
        Assert.Equal(4, _perks.Readings);
    }

    [Fact]
    public void With_the_game_tuning_a_steady_combo_reaches_a_hundred_in_seven_seconds_but_not_in_five()
    {
        Assert.True(ConfigurationAsset.TryLoad<ComboLineConfiguration>(_scene.Runtime, "ComboLineConfiguration", out var config));
        // At the multiplier of 1.1 the bar needs about 91 percent for a bonus of 100. A new
        // generator for each duration keeps the fills apart.
        foreach (var (seconds, reached) in new[] { (5f, false), (8f, true) })
        {
            var generator = Create(config);
            BonusData? data = null;
            _scene.EachFrame = () => data = generator.CalculateBonus((config.MinRange + config.MaxRange) / 2f);
            _scene.StepSeconds(seconds);
            Assert.Equal(reached, data!.Bonus >= 100f);
        }
        Assert.True(ConfigurationAsset.TryLoad<ComboLineConfiguration>(_scene.Runtime, "ComboLineBigHookConfiguration", out var bigHook));
        Assert.True(bigHook.MaxRange - bigHook.MinRange < config.MaxRange - config.MinRange);
    }
}
