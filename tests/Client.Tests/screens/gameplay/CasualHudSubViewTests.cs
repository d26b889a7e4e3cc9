/*
 * Tests the casual fishing HUD: tension looks, bonus bar, praise captions, fish distance label and
 * reel button. The constructor places the HUD and the reel button on one host, sets the tension
 * limits, shows the HUD and lets it settle. Most tests then send messages through _parts.Scene, as
 * the reeling game would, and read the widgets straight away. Scene time passes only in
 * _parts.Run, which matters because a running pulse makes the bonus bar ignore messages. Two tests
 * also count allocated bytes, since these updates can arrive on every frame.
 */
using InGameMessages;
using Player;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Engine.UIKit;

namespace Tidecall.Client.Tests.Screens.Gameplay;

/// <summary>
/// A new instance and fixture serve each case, and the collection stops tests that share the scene
/// singletons from running side by side.
/// </summary>
[Collection(SceneSingletonsCollection.Name)]
public sealed class CasualHudSubViewTests : IDisposable
{
    private readonly GameplayPartsFixture _parts = new();
    private readonly CasualHudSubView _hud;
    private readonly ReelViewComponent _reel;

    public CasualHudSubViewTests()
    {
        // Stored before the HUD opens, so its units start out metric; the distance tests then set
        // the units themselves.
        _parts.Store.Put(new MetricSettings { UseImperialSystem = false });
        CasualHudSubView? hud = null;
        ReelViewComponent? reel = null;
        _parts.Open((ui, host) =>
        {
            hud = ui.Place(new HudLayout(), host);
            reel = ui.Place(new ReelButtonLayout(), host);
            var area = hud.GameObject.GetComponentInChildren<ComboAreaViewComponent>()!;
            // Set while the screen is being built, before Show, so the first tension message
            // already meets these limits.
            area._lowTensionTreshold = 0.2f;
            area._highTensionTreshold = 0.8f;
        });
        _hud = hud!;
        _reel = reel!;
        _hud.Show();
        _parts.Run(0.3f);
    }

    public void Dispose() => _parts.Dispose();

    private ComboAreaViewComponent Area => _hud.GameObject.GetComponentInChildren<ComboAreaViewComponent>()!;

    private BonusBarViewComponent Bonus => _hud.GameObject.GetComponentInChildren<BonusBarViewComponent>()!;

    private FishDistanceViewComponent Distance => _hud.GameObject.GetComponentInChildren<FishDistanceViewComponent>()!;

    /// <summary>
    /// Writes the three looks in a fixed order with a dash for each hidden one: tension 0.85 reads
    /// "- high warning".
    /// </summary>
    private string Looks() =>
        $"{(Area._lowTensionAnimator!.IsVisible ? "low" : "-")} {(Area._highTensionAnimator!.IsVisible ? "high" : "-")} {(Area._tensionWarningAnimator!.IsVisible ? "warning" : "-")}";

    [Fact]
    public void The_tension_looks_follow_the_limits_both_inclusive()
    {
        var seen = new List<string>();
        // Going back to 0.5 between the extremes proves that each look is switched off again. 0.8
        // and 0.2 are the limits themselves, so they show that both are inclusive.
        foreach (var tension in new[] { 0.5f, 0.85f, 0.5f, 0.1f, 0.5f, 0.8f, 0.5f, 0.2f })
        {
            _parts.Scene.Tension(tension);
            seen.Add($"{tension:0.##}: {Looks()}");
        }

        Assert.Equal(["0.5: - - -", "0.85: - high warning", "0.5: - - -", "0.1: low - warning", "0.5: - - -",
            "0.8: - high warning", "0.5: - - -", "0.2: low - warning"], seen);
        Assert.Equal(0.2f, Area._tensionBar!.Value);
    }

    [Fact]
    public void The_bonus_bar_pulses_and_glows_once_per_step_and_reads_the_maximum_at_one_hundred()
    {
        var seen = new List<string>();
        // A step is 20. 25 passes the first and lights one segment, 30 is short of 40, and 90
        // lights only the second, because one message earns at most one step. The pulse grows by
        // 0.08 per lit segment.
        foreach (var value in new[] { 5f, 25f, 30f, 90f })
        {
            _parts.Scene.Bonus(value);
            seen.Add($"{Bonus._bonusPercentageLabel!.Text} glow {Bonus.LitSegments} pulse {Bonus._bonusTextScaleAnim!.NextSizeValue:0.##}");
            // The pulse ends before the next message, so no message is ignored.
            _parts.Run(0.5f);
        }
        _parts.Scene.Bonus(100.4f);

        Assert.Equal(["5% glow 0 pulse 0", "25% glow 1 pulse 0.08", "30% glow 1 pulse 0.08", "90% glow 2 pulse 0.16"], seen);
        Assert.Equal("Combo_Max", Bonus._bonusPercentageLabel!.Text);
        // 100.4 would fill the bar to 1.004, so the value is held at 1.
        Assert.Equal(1f, Bonus._bonusBar!.Value);
    }

    [Fact]
    public void The_percentage_is_written_again_only_when_the_whole_percentage_it_shows_changes()
    {
        // The reel state sends its bonus every frame: one that shows the same percentage makes nothing new.
        _parts.Scene.Bonus(12.2f);
        // The first two messages bring the label to 12% and take any first-call costs, so the
        // counter sees only the repeat. It counts this thread's allocations, so work on other
        // threads can't disturb it.
        _parts.Scene.Bonus(12.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _parts.Scene.Bonus(12.9f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The percentage is cut, not rounded: 12.9 still reads 12%.
        Assert.Equal("12%", Bonus._bonusPercentageLabel!.Text);

        var seen = new List<string>();
        // 99 after 100 must bring the number back in place of the maximum text, and 99.5 must not
        // round up to it.
        foreach (var value in new[] { 13f, 100f, 99f, 99.5f })
        {
            _parts.Scene.Bonus(value);
            seen.Add(Bonus._bonusPercentageLabel.Text);
            // A step's pulse ignores the messages that come while it plays.
            _parts.Run(0.5f);
        }
        _hud.Hide();
        _hud.Show();
        _parts.Scene.Bonus(0.4f);
        seen.Add(Bonus._bonusPercentageLabel.Text);

        Assert.Equal(["13%", "Combo_Max", "99%", "99%", "0%"], seen);
    }

    public static TheoryData<float[], int[]> PraiseSteps => new()
    {
        // Each praise's threshold is added to the last one's (20, 40, 60 ...), not to the value that earned it,
        // and not reset to one step: 41 is a second praise after 25, 45 is none, 61 the third.
        { new[] { 25f, 41f, 45f, 61f }, new[] { 1, 2, 2, 3 } },
        { new[] { 19f, 20f, 39f, 40f, 59f }, new[] { 0, 1, 1, 2, 2 } },
    };

    /// <summary>
    /// The second row tests the edges: 20 and 40 earn their praise exactly, while 19, 39 and 59
    /// fall just short.
    /// </summary>
    [Theory]
    [MemberData(nameof(PraiseSteps))]
    public void Each_praise_needs_one_more_step_of_bonus_past_the_last_praises_threshold(float[] values, int[] glowing)
    {
        var seen = new List<int>();
        foreach (var value in values)
        {
            _parts.Scene.Bonus(value);
            seen.Add(Bonus.LitSegments);
            _parts.Run(0.5f);
        }

        Assert.Equal(glowing, seen);
    }

    [Fact]
    public void The_same_praise_makes_one_caption_and_an_empty_one_none()
    {
        _parts.Scene.Bonus(30f, "Nice");
        _parts.Scene.Bonus(31f, "Nice");
        _parts.Scene.Bonus(32f, "");
        _parts.Run(0.05f);

        // The message at 30 passes the first step and makes the caption and its sound; the two
        // after it add neither.
        Assert.Equal(1, Bonus.CaptionCount);
        Assert.Equal(["ComboBar"], _parts.Audio.Played);
        _parts.Run(2f);
        Assert.Equal(0, Bonus.CaptionCount);
    }

    /// <summary>
    /// 12.34 m is cut to one decimal as 12.3, and in feet it is 12.34 × 3.28084 = 40.49, shown as
    /// 40.5.
    /// </summary>
    [Theory]
    [InlineData(false, "12.3 m")]
    [InlineData(true, "40.5 ft")]
    public void The_distance_reads_one_decimal_in_the_players_units(bool imperial, string expected)
    {
        Distance.SetUseImperialSystem(imperial);
        // Well under the bars, where the label follows the fish freely.
        float y = Bonus.GameObject.Transform is Tidecall.Engine.UI.RectTransform bars ? bars.WorldRect.YMin - 300f : 500f;
        _parts.Scene.Distance(12.34f, new System.Numerics.Vector2(300f, y), viewportY: 0.25f);

        Assert.Equal(expected, Distance._fishDistanceAmountLabel!.Text);
        Assert.Equal(1f, Distance._fishDistanceRect!.LocalScale.X, 3);
        Assert.Equal(300f, Distance._fishDistanceRect.Position.X, 3);
        // The label sits at the fish's height plus its own offset, since nothing pushes it down
        // this far below the bars.
        Assert.Equal(y + Distance._fishDistanceOffset, Distance._fishDistanceRect.Position.Y, 3);
    }

    [Theory]
    [InlineData(false, " m", 1f)]
    [InlineData(true, " ft", 3.28084f)]
    public void Distances_that_come_round_again_are_shown_and_laid_out_as_before_without_allocating(bool imperial, string unit, float perMetre)
    {
        Distance.SetUseImperialSystem(imperial);
        var label = Distance._fishDistanceAmountLabel!;
        // The fish runs out and is reeled in again, a reeling frame's worth at a time: most frames show the tenth
        // the last one showed, the others one already shown on the way out.
        var metres = Enumerable.Range(0, 240).Select(i => 20f + 6f * MathF.Sin(i * 0.05f)).ToArray();
        // One message object is reused and changed for each frame, so the loop itself allocates
        // nothing that would spoil the count.
        var message = new FishDistanceChangeMessage(0f, 0f, new System.Numerics.Vector3(300f, 500f, 0f), new System.Numerics.Vector3(0.5f, 0.25f, 0f));
        string[] Reel(out long allocated)
        {
            // Created before the counter is read, so the array isn't part of the measured bytes.
            var shown = new string[metres.Length];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < metres.Length; i++)
            {
                message.NewHealth = metres[i];
                MessageManager.Instance.BroadcastMessage(message);
                // Reading the layout has it worked out for the current text, so that cost is
                // measured along with the text's.
                _ = label.Layout;
                shown[i] = label.Text;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return shown;
        }

        // The first pass may allocate while it meets each distance for the first time; the second
        // sees the same values and must allocate nothing.
        var first = Reel(out _);
        var again = Reel(out long allocated);

        Assert.Equal(0, allocated);
        var expected = metres.Select(m => (m * perMetre).ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + unit);
        Assert.Equal(expected, first);
        Assert.Equal(first, again);
        // Catches a reused layout that belongs to an earlier distance.
        Assert.Equal(label.Layout.Lines.Single().Text, label.Text);
    }

    [Fact]
    public void A_fish_far_out_near_the_horizon_keeps_its_distance_under_the_bars()
    {
        var bonus = _hud.GameObject.GetComponentInChildren<BonusBarViewComponent>()!.GameObject.Transform as Tidecall.Engine.UI.RectTransform;
        float barsBottom = bonus!.WorldRect.YMin;

        // The fish is 40 above the bars' bottom edge, so a label that simply followed it would
        // cover them.
        _parts.Scene.Distance(80f, new System.Numerics.Vector2(300f, barsBottom + 40f), viewportY: 0.25f);

        var pill = Distance._fishDistanceRect!.WorldRect;
        // Only the height is limited, with 0.01 allowed for float error; sideways the label still
        // follows the fish.
        Assert.True(pill.YMax <= barsBottom + 0.01f, $"The label's top {pill.YMax} is above the bars' bottom {barsBottom}.");
        Assert.Equal(300f, pill.Center.X, 1);
    }

    [Fact]
    public void The_big_hook_narrowing_lasts_until_reeling_ends()
    {
        // Read before the narrowing, so the end of reeling can be checked against the real
        // starting width.
        float normal = Area._comboArea!.Width;
        _hud.SetComboAreaBigHook();
        Assert.Equal(Area._comboAreaSmall, Area._comboArea.Width);
        Assert.True(Area._comboArea.Width < normal);

        _parts.Scene.EndReeling(true);

        Assert.Equal(normal, Area._comboArea.Width);
    }

    [Fact]
    public void The_reel_button_broadcasts_press_and_release_silently()
    {
        using var bus = new BusRecorder(UIMessageNames.ReelPressed, UIMessageNames.ReelReleased);
        var button = _reel._reelButton!;
        _reel.InstantShow();

        button.Raise(ButtonBehaviourType.PointerDown);
        button.Raise(ButtonBehaviourType.PointerUp);
        // Released off the button: only the release arrives, no click.
        button.Raise(ButtonBehaviourType.PointerDown);
        button.Raise(ButtonBehaviourType.PointerUp);

        Assert.Equal([UIMessageNames.ReelPressed, UIMessageNames.ReelReleased, UIMessageNames.ReelPressed, UIMessageNames.ReelReleased], bus.Heard);
        Assert.Empty(_parts.Audio.Played);
    }

    [Fact]
    public void Hidden_widgets_stop_listening_and_a_new_show_starts_a_fresh_bar()
    {
        // Lights a segment and opens a caption, so the zeros below prove that hiding clears them.
        _parts.Scene.Bonus(60f, "Great");
        _hud.Hide();
        _parts.Run(0.5f);
        // These values would show the high look and light a segment if the hidden widgets were
        // still listening.
        _parts.Scene.Tension(0.9f);
        _parts.Scene.Bonus(80f);

        Assert.Equal("- - -", Looks());
        Assert.Equal(0, Bonus.CaptionCount);
        Assert.Equal(0, Bonus.LitSegments);
        _hud.Show();
        // Read without running a frame: Show itself must reset the label and the bar.
        Assert.Equal("0%", Bonus._bonusPercentageLabel!.Text);
        Assert.Equal(0f, Bonus._bonusBar!.Value);
    }
}
