/*
 * Drives UserInputTensionValueGenerator with a simulated reel button and checks the line tension
 * it reports, mostly as a rate per second. Use builds the generator and has the scene query it
 * once a frame with the current _input, storing the answer in _tension. Hold and Release set that
 * input and step the scene, and RateOver wraps either of them to measure the slope. Use must
 * therefore run before any of them. The generator also writes its current speeds and fill factor
 * into the configuration, which is why some tests read them back from there.
 */
using FishingLogic;
using Tidecall.Client.Fishing;
using Tidecall.Engine.Animation;

namespace Tidecall.Client.Tests.Fishing;

public sealed class UserInputTensionValueGeneratorTests : IDisposable
{
    private const float Dt = 0.05f;

    private readonly FishingScene _scene = new();
    private UserInputTensionValueGenerator _generator = null!;
    private float _input = -1f;
    private float _tension;

    public void Dispose() => _scene.Dispose();

    private LineTensionConfiguration Use(LineTensionConfiguration config)
    {
        _generator = new UserInputTensionValueGenerator(config, _scene.Runtime);
        // The callback reads _input and _generator anew each frame, so Hold and Release steer it
        // by changing the field alone.
        _scene.EachFrame = () => _tension = _generator.GetLineTension(_input, 0f);
        return config;
    }

    // As the reel state does: Init on the press, then +1 every tick until released.
    private void Hold(float seconds)
    {
        if (_input < 0f)
        {
            // Init runs only when the input turns from released to held; a second Hold in a row
            // continues the same press, which lets a test split one press into several
            // measurements.
            _generator.Init();
            _input = 1f;
        }
        // Rounding keeps the frame count right when the division falls just short of a whole
        // number: 0.85 s is 17 frames of 0.05 s.
        _scene.Step(Dt, (int)MathF.Round(seconds / Dt));
    }

    private void Release(float seconds)
    {
        _input = -1f;
        _scene.Step(Dt, (int)MathF.Round(seconds / Dt));
    }

    /// <summary>Tension change per second over the next <paramref name="seconds"/>.</summary>
    private float RateOver(float seconds, Action<float> run)
    {
        // Before the first frame _tension is still 0 and not the starting tension, so a test has
        // to run at least one frame before it measures.
        float before = _tension;
        run(seconds);
        return (_tension - before) / seconds;
    }

    /// <summary>
    /// Round numbers that make rates easy to predict: a held reel gains 0.1 x 0.5 = 0.05 per
    /// second, a released one loses 0.5 per second, and the flat curves give the same value at
    /// whatever time they are read.
    /// </summary>
    private static LineTensionConfiguration Plain(float start) => new()
    {
        AccelarationSpeeds = [0.1f],
        DecelarationSpeeds = [0.5f],
        DownBorderForAccelarationSpeed = 0.1f,
        DownBorderForDecelarationSpeed = 0.2f,
        FillAmountFactor = 0.5f,
        FillUpFactor = 0f,
        DecelarationSpeedFactor = 0f,
        DecelarationChangingSpeedOffset = 0.3f,
        StartingValueOfLineTension = start,
        UpCurve = AnimationCurve.Constant(0f, 10f, 0.5f),
        DownCurve = AnimationCurve.Constant(0f, 10f, -0.1f),
    };

    [Fact]
    public void With_the_game_tuning_reeling_raises_the_tension_and_releasing_lets_it_fall_within_the_bar()
    {
        Assert.True(ConfigurationAsset.TryLoad<LineTensionConfiguration>(_scene.Runtime, "LineTensionConfiguration", out var config));
        Use(config);
        var seen = new List<float>();
        // Replaces the callback set by Use with one that also records each value, so that the
        // range check at the end covers the whole run and not just its stopping points.
        _scene.EachFrame = () => seen.Add(_tension = _generator.GetLineTension(_input, 0f));

        _scene.Step(Dt);
        Assert.Equal(0.5f, _tension, 2);
        float pressed = RateOver(1f, Hold);
        Assert.InRange(pressed, 0.1f, 0.5f);
        Assert.True(RateOver(2f, Release) < 0f);
        Assert.True(RateOver(1f, Hold) > 0f);
        Assert.True(RateOver(1.5f, Release) < 0f);

        Hold(15f);
        Assert.True(_tension > 0.95f, "holding long enough breaks out of the safe band");
        Release(15f);
        Assert.True(_tension < 0.05f, "letting go long enough goes slack");
        Assert.All(seen, value => Assert.InRange(value, 0f, 1f));
    }

    [Fact]
    public void A_press_near_the_top_overshoots_only_inside_the_model_and_fills_at_full_rate_from_then_on()
    {
        var config = Plain(0.98f);
        config.FillUpFactor = 0.07f;
        Use(config);
        // With time frozen no speed can move the tension, so the change comes from the press
        // itself: 0.98 + 0.07 would be 1.05, yet 1 is reported.
        _scene.Runtime.Time.TimeScale = 0f;

        Hold(Dt);

        Assert.Equal(1f, _tension);
        Assert.Equal(1f, config.FillAmountFactor);
        _generator.ResetParameters();
        Assert.Equal(1f, config.FillAmountFactor);
    }

    [Fact]
    public void The_first_release_of_a_cast_falls_at_five_hundredths_for_a_second_then_at_the_first_listed_speed()
    {
        var config = Plain(0.8f);
        config.DecelarationSpeeds = [0.4f, 0.3f];
        Use(config);
        _scene.Random.Ints(1); // the re-roll picks 0.3, which the slow start then overrides

        Release(Dt);
        Assert.Equal(0.8f - 0.05f * Dt, _tension, 4);
        Assert.Equal(-0.05f, RateOver(0.85f, Release), 3);
        // The release has lasted 0.9 s so far; these 0.2 s carry it past the one-second mark, so
        // the next measurement holds no slow frames.
        Release(0.2f);
        Assert.Equal(-0.4f, RateOver(0.5f, Release), 3);
    }

    [Fact]
    public void Even_cycles_surge_near_the_top_and_ease_off_near_slack_while_odd_cycles_bump_the_acceleration()
    {
        Use(Plain(0.86f));

        // Cycle 0 (even): past 0.85 the up curve adds 0.5 minus the unfilled share of the speed (0.1 x 0.5).
        Hold(Dt * 2);
        Assert.Equal(0.45f, RateOver(0.2f, Hold), 3);

        // First release: slow start, no down curve on an odd cycle.
        Release(1.2f);
        Assert.Equal(-0.5f, RateOver(0.2f, Release), 3);

        // Cycle 1 (odd): no surge; after 1.5 s at the lowest speed the acceleration is bumped (0.25 .. 0.4).
        Hold(Dt);
        Assert.Equal(0.05f, RateOver(1.0f, Hold), 3);
        // The press has lasted 1.05 s here, so the scripted 0.3 is queued before the 1.5 s mark
        // that the next half second crosses. The new rate is then 0.3 x 0.5 = 0.15.
        _scene.Random.Floats(0.3f);
        Hold(0.5f);
        Assert.Contains((0.25f, 0.4f), _scene.Random.FloatRanges.Select(r => (MathF.Round(r.Min, 3), MathF.Round(r.Max, 3))));
        Assert.Equal(0.15f, RateOver(0.4f, Hold), 3);

        // Cycle 2 (even): below 0.2 the down curve alone sets the fall.
        Release(1.8f);
        // Confirms that the fall has already passed the 0.2 border; otherwise the next rate would
        // mix the plain 0.5 per second with the curve's 0.1.
        Assert.True(_tension <= 0.2f);
        Assert.Equal(-0.1f, RateOver(0.5f, Release), 3);
    }

    [Fact]
    public void Reset_returns_to_the_starting_tension_and_first_speeds_and_rearms_the_slow_start()
    {
        var config = Plain(0.3f);
        config.AccelarationSpeeds = [0.6f, 0.9f];
        config.DecelarationSpeeds = [0.4f, 0.7f];
        Use(config);
        Hold(0.5f);
        // Both scripted picks are index 1, so the speeds move off the first entries and the reset
        // has something to undo.
        _scene.Random.Ints(1, 1);
        Release(1.5f);
        Assert.Equal(0.9f, config.AccelarationSpeed);

        _generator.ResetParameters();

        Assert.Equal(0.4f, config.DecelartionSpeed);
        Assert.Equal(0.6f, config.AccelarationSpeed);
        // Frozen time keeps the tension at exactly the starting value while the release tick still
        // chooses its speed, which shows the slow start of 0.05 in place of the listed 0.4.
        _scene.Runtime.Time.TimeScale = 0f;
        Release(Dt);
        Assert.Equal(0.3f, _tension);
        Assert.Equal(0.05f, config.DecelartionSpeed);
    }

    [Fact]
    public void Missing_speeds_and_curves_fail_where_they_are_first_needed()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new UserInputTensionValueGenerator(new LineTensionConfiguration(), _scene.Runtime));

        var noDown = Plain(0.5f);
        noDown.DecelarationSpeeds = [];
        // Construction succeeds without falling speeds; the empty list matters only once a
        // released reel asks for one.
        var generator = new UserInputTensionValueGenerator(noDown, _scene.Runtime);
        Assert.Throws<ArgumentOutOfRangeException>(() => generator.GetLineTension(-1f, 0f));

        var noUp = Plain(0.9f);
        noUp.UpCurve = null;
        generator = new UserInputTensionValueGenerator(noUp, _scene.Runtime);
        // The first held call gets by without the up curve even though 0.9 is above the surge
        // border of 0.85; the second one needs it.
        generator.GetLineTension(1f, 0f);
        Assert.Throws<InvalidOperationException>(() => generator.GetLineTension(1f, 0f));
    }
}
