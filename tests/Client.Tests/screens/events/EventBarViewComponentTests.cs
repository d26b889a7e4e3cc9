/*
 * Checks the event progress bar: the order and timing of its animation, what it shows without one,
 * and its texts and rounding. The constructor builds the bar on a test screen and collects logged
 * warnings and errors in _errors. Progress is usually set through a callback posted to the main
 * thread, which runs once the host steps. RunFor then steps frame by frame and records what the
 * bar shows, so the tests can ask when something became visible. The small properties read the
 * live controls, not the data passed in.
 */
using System.Numerics;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine.UI;
using TidecallClient.Ui.Transit;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.Client.Tests.Screens.Events;

public sealed class EventBarViewComponentTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly ScreenFixture _screens = new();
    private readonly EventBarViewComponent _bar;
    private readonly List<string> _errors = [];

    public EventBarViewComponentTests()
    {
        // Subscribed before the bar is built, so that warnings raised during construction and
        // initialisation are caught too.
        _screens.Host.Runtime.Log.LineLogged += entry =>
        {
            if (entry.Level >= Tidecall.Engine.LogLevel.Warning)
            {
                _errors.Add(entry.Message);
            }
        };
        // The art is registered before the layout is added, and the layout gets one frame before
        // the component is initialised.
        Tidecall.Client.Art.ArtContent.Register(_screens.Content);
        _bar = _screens.Add(new EventBarLayout());
        _screens.Host.Step(Frame);
        _bar.InitializeViewComponent();
    }

    public void Dispose() => _screens.Dispose();

    /// <summary>
    /// A null amount stands for a reward with a name in place of a number. The flag passed as end
    /// &lt; full is false once the step reaches its level.
    /// </summary>
    private static EventLevelProgress Step(int start, int end, int full, string reward, int? amount = 10) =>
        new(end, full, amount, end < full, new Sprite(reward, new Vector2(8f)), amount == null ? "Named" : null, start);

    private static LevelProgressionData Steps(params EventLevelProgress[] steps) => new([.. steps]);

    private float Fill => _bar._progressBar!._progressFillBar!.FillAmount;

    private string Points => _bar._pointsText!.Text;

    private string Reward => _bar._rewardIcon!.Sprite!.Key;

    private float Scale => _bar._rewardIcon!.Transform.LocalScale.X;

    /// <summary>Runs frame by frame until <paramref name="seconds"/> after the start, noting what the bar shows each frame.</summary>
    private List<(float At, float Fill, string Points, string Reward, float Scale)> RunFor(float seconds)
    {
        var seen = new List<(float, float, string, string, float)>();
        // Times count from this call and not from the start of the test. The small tolerance keeps
        // the last frame when rounding puts it just past the limit, so 3 s gives 180 frames.
        for (int frame = 1; frame * Frame <= seconds + 1e-4f; frame++)
        {
            _screens.Host.Step(Frame);
            seen.Add((frame * Frame, Fill, Points, Reward, Scale));
        }
        return seen;
    }

    [Fact]
    public void A_gain_over_two_levels_plays_in_the_default_timing()
    {
        Task played = null!;
        // The task is assigned only when the posted callback runs, so played is still null until
        // RunFor has stepped the host.
        _screens.Host.Runtime.MainThread.Post(_ => played = _bar.SetEventProgressAsync(Steps(Step(20, 100, 100, "a"), Step(0, 50, 200, "b")), true), null);

        var seen = RunFor(3f);

        // The first bar fills over 0.8 s; the icon starts to shrink at 0.72 s and shows the next reward once it is gone.
        Assert.All(seen.Where(s => s.At < 0.7f), s => Assert.Equal(("a", 1f), (s.Reward, s.Scale)));
        Assert.Contains(seen, s => s.At is > 0.74f and < 0.8f && s.Scale < 1f && s.Reward == "a");
        var swapped = seen.First(s => s.Reward == "b").At;
        Assert.InRange(swapped, 1.2f, 1.27f);
        // The finished points stay readable through the whole reward swap, although the icon
        // already shows the next reward.
        Assert.Equal("100 <color=#FFFFFF>/ 100</color>", seen.Last(s => s.At < 1.7f).Points);
        // After the reward's return (1.72 s) the bar is emptied for the pause, then the second level fills to 50 of 200.
        var emptied = seen.Where(s => s.At is > 1.76f and < 1.9f).ToList();
        // During the pause the text still carries the first level's total of 100; the 200 appears
        // only with the second level.
        Assert.All(emptied, s => Assert.Equal((0f, "0 <color=#FFFFFF>/ 100</color>"), (s.Fill, s.Points)));
        Assert.InRange(seen.First(s => s.Points == "50 <color=#FFFFFF>/ 200</color>").At, 2.68f, 2.8f);
        Assert.Equal((0.25f, 1f), (seen[^1].Fill, seen[^1].Scale));
        Assert.True(played.IsCompletedSuccessfully);
        Assert.False(_bar.IsAnimating);
    }

    [Fact]
    public void A_second_call_stops_the_first_quietly_and_the_bar_follows_the_second_only()
    {
        Task first = null!, second = null!;
        _screens.Host.Runtime.MainThread.Post(_ => first = _bar.SetEventProgressAsync(Steps(Step(0, 100, 100, "a"), Step(0, 50, 200, "b")), true), null);
        // 0.3 s is well inside the first bar's fill of 0.8 s, so the second call really interrupts
        // a running animation.
        RunFor(0.3f);

        _screens.Host.Runtime.MainThread.Post(_ => second = _bar.SetEventProgressAsync(Steps(Step(0, 30, 300, "c"), Step(0, 60, 400, "d")), false), null);
        var after = RunFor(3f);

        // The interrupted task ends as completed, neither cancelled nor failed, so a caller
        // awaiting it sees no exception.
        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(second.IsCompletedSuccessfully);
        // Holds from the first frame on: 60 of 400 is 0.15, and neither the skipped step "c" nor
        // anything of the first call shows through.
        Assert.All(after, s => Assert.Equal((0.15f, "60 <color=#FFFFFF>/ 400</color>", "d", 1f), (s.Fill, s.Points, s.Reward, s.Scale)));
        Assert.Empty(_errors);
    }

    /// <summary>
    /// An amount of 0 is turned into null by the test, which gives a named reward and hides the
    /// amount text. Thousands are separated by a space, and 1250 of 2000 fills 0.625 of the bar.
    /// </summary>
    public static TheoryData<int, int, int, float, string, bool> Immediate => new()
    {
        // points, full, amount (0: named), fill, points text, amount shown
        { 1250, 2000, 5, 0.625f, "1 250 <color=#FFFFFF>/ 2 000</color>", true },
        { 0, 100, 0, 0f, "0 <color=#FFFFFF>/ 100</color>", false },
        { 12500, 12500, 3, 1f, "12 500 <color=#FFFFFF>/ 12 500</color>", true },
        // A level with no span of points is drawn full rather than as a division the bar refuses.
        { 0, 0, 3, 1f, "0 <color=#FFFFFF>/ 0</color>", true },
    };

    [Theory]
    [MemberData(nameof(Immediate))]
    public void Without_animation_the_last_step_is_shown_with_its_reward(int points, int full, int amount, float fill, string text, bool amountShown)
    {
        // The leading step "first" must leave no trace, as only the last one counts without
        // animation.
        _screens.Host.Runtime.MainThread.Post(_ => _ = _bar.SetEventProgressAsync(
            Steps(Step(0, 10, 20, "first"), Step(0, points, full, "last", amount == 0 ? null : amount)), false), null);
        _screens.Host.Step(Frame);

        Assert.Equal((fill, text, "last"), (Fill, Points, Reward));
        Assert.Equal(amountShown, _bar._rewardAmountText!.GameObject.ActiveSelf);
        if (amountShown)
        {
            Assert.Equal("x" + amount, _bar._rewardAmountText.Text);
        }
        Assert.Empty(_errors);
    }

    [Fact]
    public void An_empty_progression_leaves_the_bar_as_it_was()
    {
        _screens.Host.Runtime.MainThread.Post(_ => _ = _bar.SetEventProgressAsync(Steps(Step(0, 40, 80, "kept")), false), null);
        _screens.Host.Step(Frame);

        // Animation is asked for, but with no steps there is nothing to wait for: the task is
        // complete on return, without a frame being run.
        var done = _bar.SetEventProgressAsync(Steps(), true);

        Assert.True(done.IsCompletedSuccessfully);
        Assert.Equal((0.5f, "kept"), (Fill, Reward));
    }

    [Fact]
    public void A_single_step_ending_on_its_level_swaps_the_reward_and_empties_the_bar()
    {
        _screens.Host.Runtime.MainThread.Post(_ => _ = _bar.SetEventProgressAsync(Steps(Step(190, 200, 200, "same")), true), null);

        var seen = RunFor(2f);

        // The sprite is the same before and after, so the shrinking icon is the visible proof that
        // the swap was played.
        Assert.Contains(seen, s => s.Scale < 0.5f);
        // With no level to follow, the bar rests empty at 0 of the same 200 instead of staying
        // full.
        Assert.Equal((0f, "0 <color=#FFFFFF>/ 200</color>", "same", 1f), (seen[^1].Fill, seen[^1].Points, seen[^1].Reward, seen[^1].Scale));
    }

    /// <summary>
    /// 0.5 x 5 = 2.5 goes down to 2 while 0.5 x 3 = 1.5 goes up to 2. The third case depends on the
    /// precision: 0.1f is slightly above 0.1, so in double precision the product would be just over
    /// 2.5 and round to 3, but in single precision it is 2.5 and gives 2.
    /// </summary>
    public static TheoryData<float, int, int> Rounding => new()
    {
        // fraction, full, points: the product in single precision, halves to the even neighbour
        { 0.5f, 5, 2 },
        { 0.5f, 3, 2 },
        { 0.1f, 25, 2 },
        { 0.7f, 10, 7 },
        { 0.625f, 2000, 1250 },
    };

    [Theory]
    [MemberData(nameof(Rounding))]
    public void Points_on_the_bar_are_rounded_in_single_precision_halves_to_even(float fraction, int full, int points) =>
        Assert.Equal(points, EventBarViewComponent.PointsAt(fraction, Step(0, 0, full, "x")));

    [Fact]
    public void The_end_reached_state_swaps_the_bar_for_the_complete_caption_and_back()
    {
        _bar.SetEventEndReachedState(true);
        Assert.True(_bar._eventCompleteObject!.ActiveSelf);
        Assert.All(_bar._objectsToDisableOnComplete, item => Assert.False(item.ActiveSelf));

        // Switched back on the same bar, so the objects hidden above must return and not merely be
        // visible at the start.
        _bar.SetEventEndReachedState(false);
        Assert.False(_bar._eventCompleteObject.ActiveSelf);
        Assert.All(_bar._objectsToDisableOnComplete, item => Assert.True(item.ActiveSelf));
    }
}
