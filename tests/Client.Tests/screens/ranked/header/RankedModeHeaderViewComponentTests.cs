/*
 * Checks the ranked header's league countdown and its info tooltip on a laid-out widget whose time
 * comes from a clock the tests set. The constructor adds the header, hands it the clock and
 * localization, and shows it, stepping the host so each stage takes effect. Tests then set a
 * league, move the clock and step frames, reading the label after each change. Tooltip tests press
 * the button through its click event and let half a second pass.
 */
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Client.Ui.Components;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM.RankedModeScreen.Header;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Ranked.Header;

public sealed class RankedModeHeaderViewComponentTests : IDisposable
{
    private readonly LaidOutWidgets _widgets = new();
    private readonly SettableClock _server = new();
    private readonly RankedModeHeaderViewComponent _header;

    /// <summary>
    /// Construct comes before the first step, so no frame runs without the clock and the
    /// localization.
    /// </summary>
    public RankedModeHeaderViewComponentTests()
    {
        _header = _widgets.Add(new RankedModeHeaderLayout());
        _header.Construct(_server, _widgets.Fixture.Localization);
        _widgets.Fixture.Host.Step(2);
        _header.InstantShow();
        _widgets.Fixture.Host.Step(2);
    }

    public void Dispose()
    {
        _header.Dispose();
        _widgets.Dispose();
    }

    /// <summary>
    /// The end is reckoned from the test clock at the moment of the call, so a later change to the
    /// clock shortens the time left. A negative value gives a league that has already ended.
    /// </summary>
    private LiveOpLeague EndingIn(TimeSpan left) =>
        new(null!, "league", "league_config", _server.Now.AddDays(-1), new DateTimeOffset(_server.Now + left), null, LiveOpState.InProgress);

    private string Label => _header._endsInLabel!.Text;

    /// <summary>
    /// Two units at most are shown: with 1 day, 2 hours and 5 minutes left the minutes are dropped.
    /// The trailing space in the two-unit forms is part of the expected text.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 5, "Ends in <b>1</b>d <b>2</b>h ")]
    [InlineData(0, 3, 20, "Ends in <b>3</b>h <b>20</b>m ")]
    [InlineData(0, 0, 7, "Ends in <b>7</b>m")]
    public void The_countdown_shows_days_and_hours_from_a_day_on_and_shorter_forms_below(int days, int hours, int minutes, string text)
    {
        _header.SetData(EndingIn(new TimeSpan(days, hours, minutes, 0)));
        _widgets.Fixture.Host.Step(1);

        Assert.Equal(text, Label);
    }

    /// <summary>
    /// Two minutes less 61 seconds leaves 59 seconds. Five minutes more puts the clock past the
    /// end, where the label keeps that last text instead of showing zero or a negative time.
    /// </summary>
    [Fact]
    public void The_countdown_follows_the_server_clock_every_frame_and_keeps_its_last_text_at_the_end()
    {
        _header.SetData(EndingIn(TimeSpan.FromMinutes(2)));
        _widgets.Fixture.Host.Step(1);
        _server.Now += TimeSpan.FromSeconds(61);
        _widgets.Fixture.Host.Step(1);
        Assert.Equal("Ends in <b>59</b>s", Label);

        _server.Now += TimeSpan.FromMinutes(5);
        _widgets.Fixture.Host.Step(2);

        Assert.Equal("Ends in <b>59</b>s", Label);
    }

    /// <summary>
    /// #TIME# is the placeholder still in the label, so its presence shows that no countdown text
    /// was ever written.
    /// </summary>
    [Fact]
    public void A_league_ended_on_the_server_clock_leaves_the_label_untouched()
    {
        _header.SetData(EndingIn(TimeSpan.FromSeconds(-1)));
        _widgets.Fixture.Host.Step(2);

        Assert.Equal("Ends in #TIME#", Label);
    }

    /// <summary>
    /// Several frames are stepped on purpose: a surviving first countdown would get its chance to
    /// write the three-day text over the newer one.
    /// </summary>
    [Fact]
    public void A_new_league_stops_the_earlier_countdown()
    {
        _header.SetData(EndingIn(TimeSpan.FromDays(3)));
        _widgets.Fixture.Host.Step(1);

        _header.SetData(EndingIn(TimeSpan.FromMinutes(30)));
        _widgets.Fixture.Host.Step(3);

        Assert.Equal("Ends in <b>30</b>m", Label);
    }

    /// <summary>
    /// The release event, pressed false, must leave the tooltip up; only the press event hides it.
    /// The last press then has to show it at once, which fails if the button still believes the
    /// tooltip is open after it was hidden from elsewhere.
    /// </summary>
    [Fact]
    public void The_info_button_toggles_the_tooltip_and_a_press_elsewhere_hides_it_for_the_next_press_to_show()
    {
        var tooltip = _header._infoTooltipViewComponent!;
        Assert.False(tooltip.IsVisible());

        Press();
        Assert.True(tooltip.IsVisible());
        Press();
        Assert.False(tooltip.IsVisible());

        Press();
        TouchDetector.Raise(pressed: false);
        _widgets.Fixture.Host.StepSeconds(0.5f);
        Assert.True(tooltip.IsVisible());
        TouchDetector.Raise(pressed: true);
        _widgets.Fixture.Host.StepSeconds(0.5f);
        Assert.False(tooltip.IsVisible());

        Press();
        Assert.True(tooltip.IsVisible());
    }

    /// <summary>
    /// The half second gives the tooltip's show or hide time to finish before visibility is read.
    /// </summary>
    private void Press()
    {
        _header._infoButton!.OnClickBehaviour.Event.Invoke();
        _widgets.Fixture.Host.StepSeconds(0.5f);
    }
}
