/*
 * Times a FadePanel's fades on a headless clock with fixed frames and checks alpha, tap blocking
 * and the spinner. NewPanel builds the panel with a chosen duration and puts it into a scene.
 * Tests with a real duration let the host run frames until the show or hide completes; the test
 * with no duration calls both directly and expects finished tasks.
 */
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components;

// The panel of the last show is one for the whole process: screens built by tests running beside these would take it.
[CollectionDefinition(nameof(FadePanelTests), DisableParallelization = true)]
[Collection(nameof(FadePanelTests))]
public sealed class FadePanelTests : IDisposable
{
    // A sixteenth of a second adds up exactly, so that the quarter of a one-second fade falls on a frame.
    private const float Dt = 1f / 16f;
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameDelta = Dt });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Alpha starts at zero so that a show has a full fade to run, and the fields are set before
    /// the panel's first frame.
    /// </summary>
    private (FadePanel Panel, CanvasGroup Group, Loader Spinner) NewPanel(float duration)
    {
        var root = UIObject.Create("Fade");
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var spinnerObject = UIObject.Create("Spinner", root.Transform);
        var spinner = spinnerObject.AddComponent<Loader>();
        spinner._loader = spinnerObject.Transform;
        var panel = root.AddComponent<FadePanel>();
        panel._canvasGroup = group;
        panel._loader = spinner;
        panel._fadeDuration = duration;
        _host.Runtime.Scenes.CreateScene("Menu").Add(root);
        _host.Step();
        return (panel, group, spinner);
    }

    [Fact]
    public void A_hide_after_a_completed_show_keeps_full_alpha_for_a_quarter_then_falls_and_holds_the_taps_to_its_end()
    {
        var (panel, group, spinner) = NewPanel(1f);
        _host.Run(() => panel.ShowFadePanelAsync());
        Assert.Equal(1f, group.Alpha);
        Assert.True(spinner.IsEnabled);

        // The hide is started without being waited for, so that the loop can step one frame at a
        // time and sample each.
        var hide = _host.Runtime.RunOnMainThread(() => panel.HideFadePanelAsync());
        var seen = new List<(float At, float Alpha, bool Blocks)>();
        for (int frame = 1; !hide.IsCompleted; frame++)
        {
            _host.Step();
            seen.Add((frame * Dt, group.Alpha, group.BlocksRaycasts));
        }

        // Frame 3 (0.1875 s) is still at full alpha, frame 4 (0.25 s) is at 0.75 and frame 8 (0.5
        // s) at 0.5. Alpha therefore drops onto the line of one minus elapsed time instead of
        // starting a fresh fade after the quarter. Comparing times with == works because multiples
        // of a sixteenth are exact.
        Assert.Equal(1f, seen.Single(s => s.At == 0.1875f).Alpha);
        Assert.Equal(0.75f, seen.Single(s => s.At == 0.25f).Alpha, 3);
        Assert.Equal(0.5f, seen.Single(s => s.At == 0.5f).Alpha, 3);
        Assert.Equal(0f, group.Alpha);
        // The last sample is left out because the taps are already released in the frame that
        // completes the hide.
        Assert.All(seen.SkipLast(1), s => Assert.True(s.Blocks));
        Assert.False(group.BlocksRaycasts || group.Interactable);
        Assert.False(spinner.IsEnabled);
    }

    [Fact]
    public void With_no_duration_show_and_hide_finish_at_once_leaving_alpha_and_the_hide_still_releases_the_taps_and_the_spinner()
    {
        var (panel, group, spinner) = NewPanel(0f);
        group.Alpha = 0.4f;

        var show = panel.ShowFadePanelAsync();
        Assert.True(show.IsCompleted);
        Assert.Equal((0.4f, true), (group.Alpha, group.BlocksRaycasts));
        var hide = panel.HideFadePanelAsync();

        Assert.True(hide.IsCompleted);
        Assert.Equal((0.4f, false, false), (group.Alpha, group.BlocksRaycasts, spinner.IsEnabled));
    }

    [Fact]
    public void The_extra_time_of_a_show_comes_after_the_fade_in()
    {
        var (panel, _, _) = NewPanel(0.5f);
        double start = _host.Runtime.Time.GameTime;

        _host.Run(() => panel.ShowFadePanelAsync(0.5f));

        // Half a second of fade plus half a second extra makes one second; the upper bound leaves
        // three frames of slack.
        Assert.InRange(_host.Runtime.Time.GameTime - start, 1.0, 1.0 + 3 * Dt);
        Assert.Same(panel, FadePanel.InstanceIn(_host.Runtime));
    }
}
