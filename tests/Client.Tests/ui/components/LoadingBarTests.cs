/*
 * Runs a LoadingBar at ten frames per second against a stubbed average load time and checks its
 * label, value and fill width. NewBar builds the hierarchy, hands over the service and steps one
 * frame, so tests start with a running bar. An average of four seconds gives a timed count from
 * one half, an average of zero gives a climb that jumps to ninety per cent, and loading the scene
 * "MenuV3" completes the bar in both cases. The remaining tests cover the first-loading text and
 * the fill bar's mapping between width and value.
 */
using System.Numerics;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class LoadingBarTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameDelta = Dt });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The average comes back as a completed task, so the bar has it without waiting a frame; the
    /// two update calls do nothing.
    /// </summary>
    private sealed class AverageTime(float seconds) : ILoadGameTimeService
    {
        public Task<float> GetAverageLoadGameTimeAsync() => Task.FromResult(seconds);

        public Task UpdateLoadGameTimeAsync(long currentTimeInMilliseconds) => Task.CompletedTask;

        public Task SetStartLoadGameTimeAsync(long currentTimeInMilliseconds) => Task.CompletedTask;
    }

    private (LoadingBar Bar, GameObject FirstTime, RectTransform Fill) NewBar(float averageSeconds)
    {
        var root = UIObject.Create("LoadingBar");
        var track = UIObject.Create("Track", root.Transform);
        var fill = UIObject.Create("Fill", track.Transform).GetRectTransform();
        // The last vector sets a width of 10, equal to the minimum width below, so the fill starts
        // at value zero.
        fill.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10f, 0f));
        var fillBar = track.AddComponent<FillMaskBar>();
        fillBar._fillMaskTransform = fill;
        fillBar._minWidth = 10f;
        fillBar._maxWidth = 110f;
        var bar = root.AddComponent<LoadingBar>();
        bar._loadingBar = fillBar;
        bar._loadingBarPercentageText = UIObject.Create<TextLabel>("Percentage", root.Transform);
        var firstTime = UIObject.Create("FirstTime", root.Transform);
        firstTime.SetActive(false);
        bar._loadingForFirstTime = firstTime;
        // The service is handed over before the object joins the scene, because the bar needs the
        // average from its first frame.
        bar.Construct(new AverageTime(averageSeconds));
        _host.Runtime.Scenes.CreateScene("Bootstrap").Add(root);
        _host.Step(Dt);
        return (bar, firstTime, fill);
    }

    [Fact]
    public void With_a_recorded_average_of_four_seconds_the_bar_counts_from_half_to_nearly_full_in_four_seconds_then_stays()
    {
        var (bar, _, fill) = NewBar(4f);
        Assert.Equal(("50%", 0.5f), (bar.PercentageText, bar.Value));
        // Widths run from 10 to 110, so one half is 10 + 0.5 * 100 = 60.
        Assert.Equal(60f, fill.Width, 3);

        // Together with the frame inside NewBar this makes 20 frames, about half of the four
        // seconds.
        _host.Step(Dt, 19);
        Assert.Equal("73%", bar.PercentageText);
        _host.Step(Dt, 21);
        var end = (bar.PercentageText, bar.Value);
        _host.Step(Dt, 30);

        Assert.Contains(end.PercentageText, new[] { "98%", "99%" });
        Assert.InRange(end.Value, 0.975f, 0.99f);
        Assert.Equal(end, (bar.PercentageText, bar.Value));
    }

    [Fact]
    public void Without_a_recorded_time_the_bar_jumps_to_ninety_per_cent_after_about_two_seconds_from_the_low_eighties()
    {
        var (bar, _, _) = NewBar(0f);
        var labels = new List<string> { bar.PercentageText };
        for (int i = 0; i < 40; i++)
        {
            _host.Step(Dt);
            labels.Add(bar.PercentageText);
        }

        // Entry i was read after i further frames, so the index times the frame time gives
        // seconds. If "90%" never appeared, the index of -1 would fail the range check.
        int jump = labels.IndexOf("90%");
        Assert.InRange(jump * Dt, 1.9f, 2.2f);
        Assert.InRange(int.Parse(labels[jump - 1].TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture), 80, 85);
        Assert.Equal(0.9f, bar.Value);
        Assert.All(labels.Skip(jump), label => Assert.Equal("90%", label));
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(0f)]
    public void The_menu_scene_completes_the_bar_for_good_and_a_scene_of_another_name_does_not(float averageSeconds)
    {
        // "Menu" is the beginning of "MenuV3", so this pair also shows that a partial match of the
        // scene name is not enough.
        _host.Runtime.SceneCatalog.Register("Menu", _ => { });
        _host.Runtime.SceneCatalog.Register("MenuV3", _ => { });
        var (bar, _, fill) = NewBar(averageSeconds);

        _host.Runtime.Scenes.LoadSceneAsync("Menu", Tidecall.Engine.Scenes.LoadSceneMode.Additive);
        _host.Step(Dt, 3);
        Assert.NotEqual("100%", bar.PercentageText);
        _host.Runtime.Scenes.LoadSceneAsync("MenuV3", Tidecall.Engine.Scenes.LoadSceneMode.Additive);
        _host.Step(Dt, 3);
        // Five more seconds outlast both the four-second count and the two-second jump, so neither
        // may pull the bar back from full.
        _host.Step(Dt, 50);

        Assert.Equal(("100%", 1f), (bar.PercentageText, bar.Value));
        Assert.Equal(110f, fill.Width, 3);
    }

    [Fact]
    public void Only_the_first_loading_text_decision_counts()
    {
        var (bar, firstTime, _) = NewBar(4f);

        bar.SetLoadingText(true);
        bar.SetLoadingText(false);

        Assert.True(firstTime.ActiveSelf);
    }

    [Fact]
    public void The_fill_bar_takes_its_value_from_the_width_it_starts_with_and_does_not_clamp()
    {
        var (bar, _, fill) = NewBar(0f);
        var fillBar = bar._loadingBar!;

        // 10 + 1.5 * 100 = 160, which is beyond the maximum width of 110.
        fillBar.Value = 1.5f;

        Assert.Equal(160f, fill.Width, 3);
        var other = UIObject.Create("Other");
        var otherFill = UIObject.Create("Fill", other.Transform).GetRectTransform();
        // A starting width of 35 gives (35 - 10) / 100 = 0.25, which the bar has picked up after
        // one frame in the scene.
        otherFill.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(35f, 0f));
        var derived = other.AddComponent<FillMaskBar>();
        derived._fillMaskTransform = otherFill;
        derived._minWidth = 10f;
        derived._maxWidth = 110f;
        _host.Runtime.Scenes.ActiveScene!.Add(other);
        _host.Step(Dt);
        Assert.Equal(0.25f, derived.Value, 4);
    }
}
