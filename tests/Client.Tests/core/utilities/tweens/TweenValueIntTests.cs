/*
 * Checks how a whole-number tween reports its values over time, on a headless host whose frames
 * last 0.1 s, so a 0.5 s tween takes five frames. Run drives a tween to its end and the reports
 * are compared afterwards. The tests that change time or cancel midway start the tween on the main
 * thread themselves and step the host by hand.
 */
using Kavel.Utilities;
using Kavel.Utilities.UI;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Core.Utilities.Tweens;

public sealed class TweenValueIntTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameDelta = 0.1f });
    private readonly List<int> _reports = new();

    public void Dispose() => _host.Dispose();

    private void Run(TweenValueInt tween, bool onlyOnChange = true, CancellationToken token = default) =>
        _host.Run(() => tween.RunAsync(_reports.Add, onlyOnChange, token));

    [Fact]
    public void A_linear_count_reports_each_new_value_and_nothing_after_reaching_the_end()
    {
        Run(_host.Runtime.TweenToInt(10, 15, 0.5f));

        // Each frame adds 1, and the start value 10 is not reported because nothing has changed
        // yet.
        Assert.Equal(new[] { 11, 12, 13, 14, 15 }, _reports);
    }

    [Fact]
    public void Reporting_every_frame_includes_repeats_and_the_end_value_once_more()
    {
        Run(_host.Runtime.TweenToInt(0, 2, 0.5f), onlyOnChange: false);

        // Five frames give 0.4, 0.8, 1.2, 1.6 and 2, truncated to 0, 0, 1, 1, 2; the sixth report
        // is the closing end value.
        Assert.Equal(new[] { 0, 0, 1, 1, 2, 2 }, _reports);
    }

    [Theory]
    [InlineData(100, 0, 0.004f, 99)]
    [InlineData(0, -10, 0.04f, 0)]
    [InlineData(10, 15, 0.5f, 12)]
    public void Values_are_truncated_toward_zero(int start, int end, float easedProgress, int expected)
    {
        Run(_host.Runtime.TweenToInt(start, end, 0.2f, _ => easedProgress), onlyOnChange: false);

        // The constant easing gives the same value on both frames of 0.2 s, and the exact end
        // follows whatever the easing returned.
        Assert.Equal(new[] { expected, expected, end }, _reports);
    }

    [Fact]
    public void A_tween_without_duration_reports_its_end_value_once_even_when_it_is_the_start()
    {
        Run(_host.Runtime.TweenToInt(5, 5, 0f));

        Assert.Equal(new[] { 5 }, _reports);
    }

    [Fact]
    public void Slow_motion_slows_the_count()
    {
        _host.Runtime.Time.TimeScale = 0.5f;

        var run = _host.Runtime.RunOnMainThread(() => _host.Runtime.TweenToInt(10, 15, 0.5f).RunAsync(_reports.Add));
        // Five frames at half speed advance the tween by 0.25 of its 0.5 s, so it gets no further
        // than 12.5, reported as 12.
        _host.Step(5);

        Assert.False(run.IsCompleted);
        Assert.Equal(new[] { 11, 12 }, _reports);
    }

    [Fact]
    public void Cancelling_mid_tween_stops_the_reports_without_the_end_value()
    {
        using var cancel = new CancellationTokenSource();
        var run = _host.Runtime.RunOnMainThread(() => _host.Runtime.TweenToInt(10, 15, 0.5f).RunAsync(_reports.Add, true, cancel.Token));
        _host.Step(2);

        cancel.Cancel();
        // Enough frames to finish the tween had it still been running. The cancelled run completes
        // normally instead of ending as cancelled.
        _host.Step(5);

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(new[] { 11, 12 }, _reports);
    }

    [Fact]
    public void An_already_cancelled_run_reports_nothing()
    {
        // A zero duration would otherwise report 15 at once, so this shows that the token is
        // checked before that report too.
        Run(_host.Runtime.TweenToInt(10, 15, 0f), token: new CancellationToken(canceled: true));

        Assert.Empty(_reports);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.0625f, 0.4375f, 0.125f)]
    [InlineData(0.75f, 0.5625f, 0.9375f, 0.875f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void Easing_functions(float t, float inQuad, float outQuad, float inOutQuad)
    {
        Assert.Equal(t, Ease.Linear(t));
        Assert.Equal(inQuad, Ease.EaseInQuad(t), 5);
        Assert.Equal(outQuad, Ease.EaseOutQuad(t), 5);
        Assert.Equal(inOutQuad, Ease.EaseInOutQuad(t), 5);
    }
}
