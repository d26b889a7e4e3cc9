/*
 * Checks how a bar with a main and an accent fill behaves when its values are set at once or
 * animated. The constructor places the bar in a test UI, wires its images, curve and speed by hand
 * and sets both fills to zero, so a test starts from a known state. The tests then call SetData or
 * SetFillAnimated and read the result through Fills or, frame by frame, through Run, which steps
 * the fixture's clock.
 */
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using UI.MVVM.InventoryView.ViewComponents;

namespace Tidecall.Client.Tests.Screens.Profile.Lures;

/// <summary>The two-layer fill bar on the stepped clock: 0.1 s frames, 0.5 of the bar per second, a curve that halves its input.</summary>
public sealed class FillBarViewComponentTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly WidgetFixture _fixture = new();
    private readonly FillBarViewComponent _bar;

    public FillBarViewComponentTests()
    {
        _bar = UIObject.Create<FillBarViewComponent>("Bar");
        new UI.MVVM.Layout.LayoutBuilder(_fixture.Runtime.Content).Container(_bar.GameObject, Tidecall.Engine.UIKit.UIAnimationPreset.FadeOf(0f),
            Tidecall.Engine.UIKit.UIAnimationPreset.FadeOf(0f));
        _bar._fillImage = UIObject.Create<Image>("Fill", _bar.Transform);
        _bar._accentFillImage = UIObject.Create<Image>("Accent", _bar.Transform);
        // Maps 0..2 onto 0..1, so a value of 0.3 ends as a fill of 0.15.
        _bar._animationCurve = AnimationCurve.Linear(0f, 0f, 2f, 1f);
        _bar._speedForAnim = 0.5f;
        _fixture.Add(_bar);
        _bar.SetData(0f, 0f, Color.White);
        // Started, a component's routine takes its first step at once, as the game's running widgets do.
        _fixture.Host.Step(Frame);
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Rounded to four places, so that float error from repeated steps of 0.05 does not break the
    /// comparison with the literals.
    /// </summary>
    private (float Fill, float Accent) Fills => (MathF.Round(_bar._fillImage!.FillAmount, 4), MathF.Round(_bar._accentFillImage!.FillAmount, 4));

    /// <summary>The fills now and after each of <paramref name="frames"/> frames.</summary>
    private List<(float Fill, float Accent)> Run(int frames)
    {
        var seen = new List<(float, float)> { Fills };
        for (int i = 0; i < frames; i++)
        {
            _fixture.Host.Step(Frame);
            seen.Add(Fills);
        }
        return seen;
    }

    [Fact]
    public void Set_data_fills_both_at_once_through_the_curve_and_colours_the_accent()
    {
        var red = new Color(1f, 0f, 0f, 1f);

        _bar.SetData(0.5f, 1.2f, red);

        Assert.Equal((0.25f, 0.6f), Fills);
        Assert.Equal(red, _bar._accentFillImage!.Color);
    }

    [Fact]
    public void An_animated_fill_moves_speed_times_the_frame_each_frame_and_lands_on_its_target()
    {
        // The targets are 0.15 and 0.05 after the curve, and a frame moves 0.5 * 0.1 = 0.05. The
        // first step comes with the call itself, so the first entry already reads 0.05.
        _bar.SetFillAnimated(0.3f, 0.1f);

        var seen = Run(5);

        Assert.Equal([(0.05f, 0.05f), (0.1f, 0.05f), (0.15f, 0.05f), (0.15f, 0.05f), (0.15f, 0.05f), (0.15f, 0.05f)], seen);
    }

    [Fact]
    public void A_target_within_a_thousandth_of_the_fill_leaves_it_as_it_is()
    {
        _bar.SetData(0.6f, 0.6f, Color.White);

        // Through the curve these become 0.3009 and 0.29925, both less than 0.001 from 0.3. Fills
        // keeps four places, so a move would show.
        _bar.SetFillAnimated(0.6018f, 0.5985f);
        Run(3);

        Assert.Equal((0.3f, 0.3f), Fills);
    }

    [Fact]
    public void A_second_animated_fill_replaces_the_first_so_no_two_routines_pull_one_fill()
    {
        _bar.SetFillAnimated(2f, 2f);
        Run(1);

        // Both fills stand at 0.1 on their way to 1. The new targets are 0 and 0.1, so a first
        // routine still running would push the accent above 0.1.
        _bar.SetFillAnimated(0f, 0.2f);
        var seen = Run(4);

        Assert.Equal([(0.05f, 0.1f), (0f, 0.1f), (0f, 0.1f), (0f, 0.1f), (0f, 0.1f)], seen);
    }
}
