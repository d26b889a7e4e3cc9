/*
 * Tests TimerLabel's text formatting on its own and its countdown on a label inside a headless
 * host. Two clocks are involved: _clock gives the server time that the remaining span is measured
 * from and moves when a test sets it, while stepping the host lets frames pass so that the label
 * refreshes. A test therefore moves _clock first and steps the host afterwards.
 */
using Tidecall.Client.Ui.Components;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class TimerLabelTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();
    private readonly SettableClock _clock = new();

    public void Dispose() => _fixture.Dispose();

    private TimerLabel Timer()
    {
        var label = _fixture.TranslatedLabel("Countdown", "Ends_In");
        var timer = label.AddComponent<TimerLabel>();
        // The label and the clock are handed over before Add, because Add wakes and enables the
        // component.
        timer._label = label;
        timer.Construct(_clock);
        return _fixture.Add(timer);
    }

    /// <summary>
    /// Hours are total hours, so 26 h does not roll over into a day, and seconds are cut off, not
    /// rounded: 59 s gives 0m.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 40, "<b>2</b>h <b>5</b>m")]
    [InlineData(26, 0, 0, "<b>26</b>h <b>0</b>m")]
    [InlineData(0, 0, 59, "0m")]
    [InlineData(0, 59, 59, "59m")]
    public void The_time_left_is_hours_and_minutes_from_a_full_hour_on_and_minutes_below(int hours, int minutes, int seconds, string text) =>
        Assert.Equal(text, TimerLabel.FormatRemaining(new TimeSpan(hours, minutes, seconds)));

    [Fact]
    public void Counts_down_once_a_second_on_the_server_clock_and_stops_at_the_target()
    {
        var timer = Timer();
        timer.SetCountTillTime(_clock.Now + new TimeSpan(1, 0, 30));
        _fixture.Host.Step(1);
        Assert.Equal("Ends in <b>1</b>h <b>0</b>m", timer._label!.Text);

        _clock.Now += TimeSpan.FromMinutes(1);
        // One minute off 1 h 0 min 30 s leaves 59 min 30 s, shown as 59m. The step of 1.1 s is
        // just longer than the one-second refresh.
        _fixture.Host.StepSeconds(1.1f);
        Assert.Equal("Ends in 59m", timer._label.Text);

        // The target now lies in the past, and the last text stays instead of a zero or negative
        // time.
        _clock.Now += TimeSpan.FromHours(2);
        _fixture.Host.StepSeconds(1.1f);
        Assert.Equal("Ends in 59m", timer._label.Text);
    }

    [Fact]
    public void A_target_set_while_disabled_waits_for_the_enabling_and_a_later_one_replaces_it()
    {
        var timer = Timer();
        timer.Enabled = false;

        timer.SetCountTillTime(_clock.Now + TimeSpan.FromHours(5));
        timer.SetCountTillTime(_clock.Now + TimeSpan.FromMinutes(30));
        _fixture.Host.StepSeconds(2f);
        // The placeholder of the translation is still unfilled: two seconds of frames write
        // nothing while the timer is disabled.
        Assert.Equal("Ends in #TIME#", timer._label!.Text);

        timer.Enabled = true;
        _fixture.Host.Step(1);

        Assert.Equal("Ends in 30m", timer._label.Text);
        Assert.Null(timer.countTillDelayed);
    }
}
