/*
 * Checks the views that show fishing time and the event's remaining time: the enter button, the
 * timer label, the countdown used during gameplay and the info panel. Three of the classes find
 * their component on a whole event screen built by EventScreenFixture. The gameplay countdown is
 * placed alone on a ScreenFixture, where InFrame runs an action without letting time pass and Run
 * steps sixtieths of a second. Its expected times therefore follow from the number of frames
 * stepped.
 */
using Kavel.Localization.Runtime;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM.Gameplay.Events;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Events;

[Collection(nameof(Tidecall.Client.Tests.Ui.Components.SpriteLoaderTests))]
public sealed class TimeToFishButtonViewComponentTests : IDisposable
{
    private readonly EventScreenFixture _screen = new();
    private readonly TimeToFishButtonViewComponent _button;

    public TimeToFishButtonViewComponentTests() => _button = _screen.Find<TimeToFishButtonViewComponent>();

    public void Dispose() => _screen.Dispose();

    /// <summary>
    /// A null price means that both the icon and the amount must be hidden. "full" and "re-enter"
    /// share a label, so the price is what tells them apart.
    /// </summary>
    public static TheoryData<string, string, string?> Looks => new()
    {
        // look, label, price shown
        { "full", "Enter event", null },
        { "default", "Play", null },
        { "warning", "Ends soon: play", null },
        { "re-enter", "Enter event", "35" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_look_has_its_label_and_only_the_refill_shows_its_price(string look, string label, string? price)
    {
        // The refill look first, so that every other look has a price to hide.
        _button.EnableReEnterState(99);
        switch (look)
        {
            case "full": _button.EnableFullTimeState(); break;
            case "default": _button.EnableDefaultState(); break;
            case "warning": _button.EnableWarningState(); break;
            default: _button.EnableReEnterState(35); break;
        }

        Assert.Equal(label, _button._buttonLabel!.Text);
        Assert.Equal(price != null, _button._priceIconObject!.ActiveSelf);
        Assert.Equal(price != null, _button._priceAmountLabel!.GameObject.ActiveSelf);
        // The text has to be cleared as well as hidden, or the 99 set at the start would still be
        // in the label.
        Assert.Equal(price ?? "", _button._priceAmountLabel.Text);
    }

    /// <summary>
    /// Setting a callback replaces the earlier one. The end-reached state blocks the press but
    /// keeps the callback, so after it is lifted "second" runs again without being set anew.
    /// </summary>
    [Fact]
    public void Only_the_last_callback_runs_and_the_end_reached_state_greys_and_stops_the_button()
    {
        // The screen has to be open before a press can reach the button.
        _screen.Open();
        var pressed = new List<string>();
        _button.SetButtonPressedCallback(() => { pressed.Add("first"); return Task.CompletedTask; });
        _button.SetButtonPressedCallback(() => { pressed.Add("second"); return Task.CompletedTask; });
        _screen.Press(_button._button!);
        Assert.Equal(["second"], pressed);

        _button.SetEventEndReachedState(true);
        _screen.Press(_button._button!);
        Assert.Equal(["second"], pressed);
        Assert.True(_button._greyscaleUIController!.IsGreyscale);

        _button.SetEventEndReachedState(false);
        _screen.Press(_button._button!);
        Assert.Equal(["second", "second"], pressed);
        Assert.False(_button._greyscaleUIController.IsGreyscale);
    }
}

[Collection(nameof(Tidecall.Client.Tests.Ui.Components.SpriteLoaderTests))]
public sealed class TimeToFishTimerViewComponentTests : IDisposable
{
    private readonly EventScreenFixture _screen = new();

    public void Dispose() => _screen.Dispose();

    /// <summary>
    /// Hours are dropped, not turned into minutes: 1:05:30 shows as 05:30. Fractions are cut off
    /// rather than rounded, so 9.9 seconds shows as 00:09.
    /// </summary>
    public static TheoryData<TimeSpan, string> Times => new()
    {
        { new TimeSpan(1, 5, 30), "05:30" },
        { TimeSpan.FromMinutes(20), "20:00" },
        { TimeSpan.FromSeconds(9.9), "00:09" },
        { TimeSpan.Zero, "00:00" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void The_label_shows_minutes_and_seconds_only(TimeSpan time, string shown)
    {
        var label = _screen.Find<TimeToFishTimerViewComponent>();

        label.SetTimeToFish(time);

        Assert.Equal(shown, label._remainingTimeLabel!.Text);
    }

    /// <summary>
    /// The default colours are applied after the warning ones, so the second half shows that a
    /// warning can be undone and not merely that a new label looks normal.
    /// </summary>
    [Fact]
    public void The_warning_colours_paint_the_background_and_every_text_and_icon()
    {
        var label = _screen.Find<TimeToFishTimerViewComponent>();

        label.SetWarningBackgroundColor();
        Assert.Equal(label._warningBackgroundColor, label._backgroundImage!.Color);
        Assert.All(new Tidecall.Engine.UI.Graphic[] { label._remainingTimeLabel!, label._captionLabel!, label._clockIcon!, label._infoButtonIcon! },
            part => Assert.Equal(label._warningTextColor, part.Color));

        label.SetDefaultBackgroundColor();
        Assert.Equal(label._defaultBackgroundColor, label._backgroundImage.Color);
        Assert.Equal(label._defaultTextColor, label._clockIcon!.Color);
    }
}

public sealed class TimeToFishGameplayTimerViewComponentTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly ScreenFixture _screens = new();
    private readonly TimeToFishGameplayTimerViewComponent _timer;

    public TimeToFishGameplayTimerViewComponentTests()
    {
        // The art is registered before the layout is added, so that it is available when the timer
        // is built. One frame passes before the component is initialized.
        Tidecall.Client.Art.ArtContent.Register(_screens.Content);
        _timer = _screens.Add(new TimeToFishGameplayTimerLayout());
        _screens.Host.Step(Frame);
        _timer.InitializeViewComponent();
    }

    public void Dispose() => _screens.Dispose();

    private string Shown => _timer._timerText!.Text;

    /// <summary>
    /// Posts the action to the engine's main thread and steps a frame of zero length, which runs it
    /// without using up countdown time. That is why the clock still reads 65:30:00 right after the
    /// start.
    /// </summary>
    private void InFrame(Action action)
    {
        _screens.Host.Runtime.MainThread.Post(_ => action(), null);
        _screens.Host.Step(0f);
    }

    private void Run(float seconds)
    {
        // Rounded because the division may land just below a whole number, and a plain cast would
        // then lose a frame: 0.5 seconds must be 30 frames, not 29.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            _screens.Host.Step(Frame);
        }
    }

    /// <summary>
    /// Unlike the label on the event screen, this timer turns hours into minutes: 1:05:30 is 65:30.
    /// After half a second 65:29:50 remains, and stopping cuts the hundredths off, which leaves
    /// 65:29. A further second changes nothing, so stopping really ends the countdown.
    /// </summary>
    [Fact]
    public void Running_it_shows_total_minutes_with_hundredths_and_stopped_minutes_and_seconds()
    {
        InFrame(() => _timer.SetTimeToFish(new TimeSpan(1, 5, 30)));
        Assert.Equal("65:30", Shown);

        InFrame(_timer.StartTimer);
        Assert.Equal("65:30:00", Shown);
        Run(0.5f);
        Assert.Equal("65:29:50", Shown);

        InFrame(_timer.StopTimer);
        Assert.Equal("65:29", Shown);
        Run(1f);
        Assert.Equal("65:29", Shown);
        Assert.False(_timer.IsCounting);
    }

    [Fact]
    public void The_countdown_stops_at_zero_and_warns_only_while_time_is_left()
    {
        InFrame(() => _timer.SetTimeToFish(TimeSpan.FromSeconds(11)));
        InFrame(_timer.StartTimer);
        // Leaves 10.1 seconds, just above the limit of ten; the next 0.2 seconds bring it to 9.9
        // and the warning on.
        Run(0.9f);
        Assert.False(_timer.IsWarning);
        Run(0.2f);
        Assert.True(_timer.IsWarning);

        // Runs longer than the time that is left, so a countdown without a floor would go below
        // zero. The text keeps its hundredths at zero, unlike after StopTimer.
        Run(11f);
        Assert.Equal("00:00:00", Shown);
        Assert.Equal(TimeSpan.Zero, _timer.CurrentTime);
        Run(1f);
        Assert.Equal("00:00:00", Shown);
    }

    /// <summary>
    /// Ten seconds is inside the warning range and 10.5 is still outside it after one frame, at
    /// about 10.48. Zero lies below the limit but must not warn, as there is no time left to warn
    /// about.
    /// </summary>
    public static TheoryData<double, bool> Starts => new()
    {
        // seconds at the start, warning from the first frame
        { 10, true },
        { 3, true },
        { 10.5, false },
        { 0, false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Started_at_ten_seconds_or_less_it_warns_from_the_first_frame_and_never_at_zero(double seconds, bool warns)
    {
        InFrame(() => _timer.SetTimeToFish(TimeSpan.FromSeconds(seconds)));
        InFrame(_timer.StartTimer);

        _screens.Host.Step(Frame);

        Assert.Equal(warns, _timer.IsWarning);
    }

    /// <summary>
    /// The countdown starts at once, while the showing waits two seconds. Two seconds of one
    /// countdown leave 28. A second one running beside it after the restart would leave 27, and a
    /// reset to the full time would leave 29.
    /// </summary>
    [Fact]
    public void A_restart_keeps_one_countdown_and_start_and_show_shows_it_after_the_delay()
    {
        InFrame(() => _timer.SetTimeToFish(TimeSpan.FromSeconds(30)));
        Task shown = null!;
        InFrame(() => shown = _timer.StartAndShowTimerAsync(TimeSpan.FromSeconds(2)));
        Run(1f);
        InFrame(_timer.StartTimer);
        Run(1f);

        // Two countdowns would have taken two frames' time each frame.
        Assert.InRange(_timer.CurrentTime.TotalSeconds, 27.9, 28.1);
        // A little more than the two-second delay, so that small errors in the summed frame times
        // can not leave the task pending.
        Run(0.1f);
        Assert.True(shown.IsCompletedSuccessfully);
        Run(0.3f);
        Assert.True(_timer.IsVisible());
    }
}

[Collection(nameof(Tidecall.Client.Tests.Ui.Components.SpriteLoaderTests))]
public sealed class EventInfoSubViewTests : IDisposable
{
    /// <summary>
    /// Built inside the test rather than here, because this screen needs an event arranged before
    /// it is made.
    /// </summary>
    private EventScreenFixture _screen = null!;

    public void Dispose() => _screen.Dispose();

    [Fact]
    public void The_time_left_counts_down_on_the_server_clock_and_the_info_button_opens_the_welcome_panel()
    {
        _screen = new EventScreenFixture(world =>
        {
            // Began an hour ago and lasts three, so two hours remain when the screen opens. The
            // progress record is needed too, since a running event without one is not shown.
            var running = world.Event(LiveOpState.InProgress, startsIn: -TimeSpan.FromHours(1), lasts: TimeSpan.FromHours(3));
            world.Progress(running, 300);
        });
        _screen.Open();
        var info = _screen.Find<EventInfoSubView>();
        Assert.True(info.IsVisible());
        string first = info._timeLabel!.Text;
        Assert.StartsWith("Ends in ", first, StringComparison.Ordinal);
        // The translated text contains a #TIME# mark that the view must replace with the time
        // left.
        Assert.DoesNotContain("#TIME#", first, StringComparison.Ordinal);

        // Just over a minute, so the text changes even if it shows nothing smaller than minutes.
        _screen.Run(61f);
        Assert.NotEqual(first, info._timeLabel.Text);
        Assert.StartsWith("Ends in ", info._timeLabel.Text, StringComparison.Ordinal);
        // Clears the lines written so far, so that the modal line below can come from nothing but
        // the press.
        _screen.Take();

        _screen.Press(info._infoButton!);
        var welcome = _screen.Find<EventWelcomeInfoSubView>();
        Assert.True(welcome.IsVisible());
        Assert.Equal("Info", welcome._headerLabel!.Text);
        Assert.Equal(["modal EventWelcomeInfo"], _screen.Take("modal"));
    }
}
