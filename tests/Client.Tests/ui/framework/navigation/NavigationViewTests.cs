/*
 * Drives a NavigationView built by NavigationLayout inside a ChromeFixture and checks which button
 * is selected, what the router was asked to show and how the canvas width is shared. A test starts
 * with Bar, which fills the store, shows the view and empties the journal. Press then raises
 * events on a button directly, and Requests drains the journal, so each request assertion covers
 * only what happened since the last drain. Store, journal and view belong to one test case,
 * because xUnit builds the class anew for each and disposes it afterwards.
 */
using Gameplay.Domain.Model;
using Tidecall.Client.Screens.Store;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.PlayerCardScreen;
using LiveOpState = TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase.LiveOpState;

namespace Tidecall.Client.Tests.Ui.Framework.Navigation;

public sealed class NavigationViewTests : IDisposable
{
    private readonly ChromeFixture _fixture = new();
    private NavigationView _bar = null!;

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The seasons go into the store before the view is added and shown, so that its first load
    /// finds them. With no arguments the bar starts without a season, and its season pass button
    /// cannot be pressed.
    /// </summary>
    private NavigationView Bar(params StoredSeason[] seasons)
    {
        _fixture.Put(seasons.Select(s => ChromeFixture.Season(s.Id, s.State)).ToArray());
        // A transition other than None is stored so that the safe button test can see it reset.
        _fixture.Put(ChromeFixture.Transition(AnimationType.WindUp));
        _bar = _fixture.Add(new NavigationLayout());
        _bar.InstantShow();
        _fixture.Step();
        // Drops the lines written while showing, so that a test's first Requests holds only its
        // own presses.
        _fixture.Journal.Take();
        return _bar;
    }

    /// <summary>
    /// The order is left to right on the bar; the expected widths and positions in the tests are
    /// indexed by it.
    /// </summary>
    private NavigationButton[] Main => [_bar._homeNavigationButton!, _bar._shopNavigationButton!, _bar._seasonPassNavigationButton!, _bar._playerCardNavigationButton!];

    /// <summary>
    /// An array rather than a single name, so that no selection (safe button on) and a double
    /// selection both show up in an assertion.
    /// </summary>
    private string[] Selected => Main.Where(button => button.IsSelected).Select(button => button.Name).ToArray();

    private float[] Widths => Main.Select(button => button.NavigationButtonRect.Width).ToArray();

    /// <summary>
    /// Raises the event on the inner button without pointer input or hit testing. PointerDown is
    /// the default because the bar acts on it and not on a click.
    /// </summary>
    private static void Press(NavigationButton button, ButtonBehaviourType type = ButtonBehaviourType.PointerDown) =>
        button._navigationButton!.Raise(type);

    /// <summary>
    /// Taking the lines empties the journal, and lines other than "show " are discarded with it. A
    /// bare call therefore serves to forget earlier requests.
    /// </summary>
    private List<string> Requests() => _fixture.Journal.Take().Where(line => line.StartsWith("show ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_four_buttons_share_the_canvas_width_with_home_selected_and_the_bar_sends_no_screen_events()
    {
        Bar();

        // The canvas is 1080 wide here: 1080 / 4 = 270 for each button, and button i starts at i *
        // 270.
        Assert.Equal([270f, 270f, 270f, 270f], Widths);
        Assert.Equal([0f, 270f, 540f, 810f], Main.Select(button => button.NavigationButtonRect.AnchoredPosition.X));
        Assert.Equal(["HomeButton"], Selected);
        Assert.False(_bar._safeButton!.IsEnabled);
        Assert.DoesNotContain(_fixture.Journal.Lines, line => line.StartsWith("ui_screen", StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_acts_when_the_finger_goes_down_and_each_button_asks_the_router_for_its_screen()
    {
        Bar(new StoredSeason("s1", LiveOpState.InProgress));

        // The season in progress matters: without it the button would ignore any press, and the
        // empty result would prove nothing about clicks.
        Press(_bar._seasonPassNavigationButton!, ButtonBehaviourType.PointerClick);
        Assert.Empty(Requests());

        Press(_bar._seasonPassNavigationButton!);
        Assert.Equal(["show ISeasonPassView tab 0 SingleInstance hide=True"], Requests());
        Assert.Equal(["SeasonPassButton"], Selected);
        Press(_bar._playerCardNavigationButton!);
        Assert.Equal([$"show {nameof(IPlayerCardView)} tab 0 SingleInstance hide=True"], Requests());
        Press(_bar._shopNavigationButton!);
        // The store is requested without a tab, so its line lacks the "tab 0" part that the others
        // have.
        Assert.Equal([$"show {nameof(IStoreView)} SingleInstance hide=True"], Requests());
        Assert.Equal(["ShopButton"], Selected);
        Press(_bar._homeNavigationButton!);
        Assert.Equal(["show IHomeScreenView tab 0 SingleInstance hide=True"], Requests());
        Assert.Equal(["HomeButton"], Selected);
    }

    [Fact]
    public void Pressing_the_selected_button_repeats_the_request_and_leaves_selection_and_layout_alone()
    {
        Bar();
        Press(_bar._homeNavigationButton!);
        Requests();
        // A width nobody but a new layout would change back.
        _bar._shopNavigationButton!.NavigationButtonRect.SizeDelta = new(100f, NavigationLayout.Height);

        Press(_bar._homeNavigationButton!);

        Assert.Equal(["show IHomeScreenView tab 0 SingleInstance hide=True"], Requests());
        Assert.Equal(["HomeButton"], Selected);
        Assert.Equal([270f, 100f, 270f, 270f], Widths);
    }

    /// <summary>
    /// Each row holds the states of the stored seasons and whether the button can be pressed. In
    /// the last row only one of three seasons counts, since Finished and Upcoming are not in
    /// progress.
    /// </summary>
    public static TheoryData<string[], bool> Seasons => new()
    {
        { [], false },
        { ["InProgress"], true },
        { ["InProgress", "Finished", "Upcoming"], true },
    };

    [Theory]
    [MemberData(nameof(Seasons))]
    public void The_season_pass_button_is_pressable_with_exactly_one_season_in_progress(string[] states, bool pressable)
    {
        // The index gives each season its own id (s0, s1, s2), so that they are separate entries
        // in the store.
        Bar(states.Select((state, i) => new StoredSeason("s" + i, Enum.Parse<LiveOpState>(state))).ToArray());

        Assert.Equal(pressable, _bar._seasonPassNavigationButton!.IsInteractable);
        Press(_bar._seasonPassNavigationButton!);
        Assert.Equal(pressable ? 1 : 0, Requests().Count);
    }

    [Fact]
    public void A_refresh_of_the_visible_bar_brings_a_new_season_and_two_seasons_fail_the_load_keeping_the_value()
    {
        Bar();
        _fixture.Put(ChromeFixture.Season("s1", LiveOpState.InProgress));

        // The refresh starts the load again and the step lets it finish; the button is read only
        // after both.
        _fixture.Screen.Router.UpdateActiveViews();
        _fixture.Step();
        Assert.True(_bar._seasonPassNavigationButton!.IsInteractable);

        // s2 joins s1 under another id, so the next load finds two seasons in progress and fails.
        // The button keeps the value from the load before, and the error arrives at the logger
        // instead of being thrown here.
        _fixture.Put(ChromeFixture.Season("s2", LiveOpState.InProgress));
        _fixture.Screen.Router.UpdateActiveViews();
        _fixture.Step();

        Assert.True(_bar._seasonPassNavigationButton!.IsInteractable);
        var error = Assert.Single(_fixture.Screen.Logger.UnhandledExceptions);
        Assert.Contains("2 seasons are in progress", error.Message);
    }

    [Fact]
    public void The_safe_button_leads_back_to_the_home_feed_without_a_sound_and_switches_itself_off()
    {
        Bar();

        _bar.EnableSafeButton();
        _fixture.Step();
        // While the safe button is active none of the four main buttons is selected.
        Assert.Empty(Selected);
        Assert.True(_bar._safeButton!.IsEnabled);
        Assert.Same(_bar._safeButton, _bar.ActiveNavigationButton);

        Press(_bar._safeButton!);
        _fixture.Step();

        Assert.Equal(["show IHomeScreenView tab 0 SingleInstance hide=True"], Requests());
        Assert.Equal(["HomeButton"], Selected);
        Assert.False(_bar._safeButton!.IsEnabled);
        // Bar stored WindUp, so None shows that the press on the safe button reset the transition.
        Assert.Equal(AnimationType.None, _fixture.Store.Of<UiToSceneTransitionData>().Get("transition").AnimationType);
    }

    [Fact]
    public void The_shop_opened_from_outside_the_bar_is_selected_and_the_feed_keeps_the_widths()
    {
        Bar(new StoredSeason("s1", LiveOpState.InProgress));
        Press(_bar._seasonPassNavigationButton!);
        Requests();

        _bar.NavigateToShop();
        Assert.Equal(["ShopButton"], Selected);
        Assert.Equal([$"show {nameof(IStoreView)} SingleInstance hide=True"], Requests());

        // The odd width marks the layout: a new layout pass would turn the 100 back into 270.
        _bar._seasonPassNavigationButton!.NavigationButtonRect.SizeDelta = new(100f, NavigationLayout.Height);
        _bar.NavigateToFeedScreen();

        Assert.Equal(["HomeButton"], Selected);
        Assert.Equal(["show IHomeScreenView tab 0 SingleInstance hide=True"], Requests());
        Assert.Equal([270f, 270f, 100f, 270f], Widths);
    }

    [Fact]
    public void Switching_the_safe_button_off_for_a_screen_selects_its_button_and_a_screen_without_one_fails()
    {
        Bar();
        _bar.EnableSafeButton();

        _bar.DisableSafeButton(typeof(IPlayerCardView));
        Assert.Equal(["PlayerCardButton"], Selected);
        Assert.False(_bar._safeButton!.IsEnabled);

        _bar.EnableSafeButton();
        // NavigationView is a screen type without a button, so the call throws, yet the safe
        // button is already off by then.
        Assert.Throws<InvalidOperationException>(() => _bar.DisableSafeButton(typeof(NavigationView)));
        Assert.False(_bar._safeButton!.IsEnabled);

        _bar.RegisterNavigationScreen(_bar);
        Assert.Equal([_bar], _bar.NavigationScreenViews);
    }

    [Fact]
    public void A_wider_window_lays_the_buttons_out_again_across_the_canvas()
    {
        Bar();

        // The canvas width follows the window: 1920 / 4 = 480 for each button, once a step has run
        // the layout.
        _fixture.Screen.Host.Runtime.SetScreenSize(1920, 1080);
        _fixture.Step();

        Assert.Equal([480f, 480f, 480f, 480f], Widths);
    }

    /// <summary>A season to store: its id and state.</summary>
    public sealed record StoredSeason(string Id, LiveOpState State);
}
