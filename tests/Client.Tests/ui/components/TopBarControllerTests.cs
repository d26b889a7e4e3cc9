/*
 * Drives a TopBarController built from TopBarLayout through showing, hiding, refreshing and its
 * three shortcut buttons. Tests put records into the fixture's store, step frames until the bar
 * has read them, and then compare label texts, the canvas group's alpha or the visibility state.
 * Shortcut tests raise pointer events on the buttons and read the fixture's journal, which
 * collects the navigation and screen requests as lines. Taking the journal also empties it, so a
 * test takes it after set-up to see just the lines of its own action.
 */
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Tests.Ui.Framework.Navigation;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM.AnglersCareerScreen;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class TopBarControllerTests : IDisposable
{
    private readonly ChromeFixture _fixture = new();
    private readonly TopBarController _bar;

    public TopBarControllerTests()
    {
        _bar = _fixture.Add(new TopBarLayout());
        // Drops the lines written while the bar was built, so that later checks start from an
        // empty journal.
        _fixture.Journal.Take();
    }

    public void Dispose() => _fixture.Dispose();

    private static InventoryItemCurrency Currency(string id, string configId, int amount) => new(null!, id, "u1", configId, amount);

    /// <summary>
    /// The last two numbers are fixed at 0; the bar's level and experience texts come from the
    /// three that are passed in.
    /// </summary>
    private static UserProgress Progress(string id, string userId, int experience, int level, int toNext) =>
        new(null!, null!, null!, id, userId, experience, level, toNext, 0, 0);

    /// <summary>
    /// The order is coins, gems, level, experience; expected arrays must follow it.
    /// </summary>
    private string[] Labels => [_bar._coinsLabel!.Text, _bar._gemsLabel!.Text, _bar._levelLabel!.Text, _bar._experienceLabel!.Text];

    private float Alpha => _bar.GetComponent<CanvasGroup>()!.Alpha;

    // A hidden bar takes no touches: the shortcuts are pressed on a visible one.
    private void ShowBar()
    {
        _bar.InstantShow();
        _fixture.Step();
        _fixture.Journal.Take();
    }

    [Fact]
    public void The_bar_shows_plain_digits_and_the_signed_in_players_progress()
    {
        // The amount 12500 must appear without a thousands separator, and the energy currency must
        // not reach either counter, as its config id belongs to neither.
        _fixture.Put(Currency("c", TopBarViewModel.CoinsConfigId, 12500), Currency("g", TopBarViewModel.GemsConfigId, 40),
            Currency("e", "currency_energy", 7));
        // The other player's record comes first, so taking the first one found would show level
        // 30. The bar has to pick by user id u1, which gives level 7 and 350/900.
        _fixture.Put(Progress("other", "someone-else", 10, 30, 20), Progress("mine", "u1", 350, 7, 900));

        _bar.Show();
        // The texts arrive some frames after Show, so the test waits for them instead of stepping
        // a fixed number.
        _fixture.RunUntil(() => _bar._experienceLabel!.Text.Length > 0 && _bar._gemsLabel!.Text.Length > 0);

        Assert.Equal(["12500", "40", "7", "350/900"], Labels);
    }

    [Fact]
    public void A_refresh_while_hidden_does_nothing_and_the_next_show_refreshes()
    {
        _fixture.Put(Currency("c", TopBarViewModel.CoinsConfigId, 100));

        // Ten frames are given to a refresh that must not happen: the coins label stays blank
        // although the record is in the store.
        _bar.UpdateView();
        _fixture.Step(10);
        Assert.Equal("", _bar._coinsLabel!.Text);

        _bar.InstantShow();
        _fixture.RunUntil(() => _bar._coinsLabel!.Text.Length > 0);
        Assert.Equal("100", _bar._coinsLabel!.Text);

        // Missing records leave what is shown; a refresh while visible reads again.
        _fixture.Store.Of<InventoryItemCurrency>().DeleteAsync("c").AsTask().Wait();
        // With the coins record deleted this refresh finds nothing to show, and the label keeps
        // 100 instead of being cleared or set to 0.
        _bar.UpdateView();
        _fixture.Step(10);
        Assert.Equal("100", _bar._coinsLabel!.Text);
    }

    [Fact]
    public void The_slide_away_hide_is_followed_by_fading_hides()
    {
        _bar.InstantShow();
        _fixture.Step();

        _bar.AnimatedHide();
        _fixture.Step(6);
        Assert.Equal(VisibilityState.Hiding, _bar._viewComponent!.VisibilityState);
        // Six frames into the hide the alpha is still 1, so this first hide moves the bar without
        // fading it. The animator's settings have already been switched to fade for the hides that
        // follow.
        Assert.Equal(1f, Alpha);
        Assert.True(_bar._uiAnimator!.HideAnimation.Fade);
        Assert.False(_bar._uiAnimator.HideAnimation.Slide);
        _fixture.Step(30);
        Assert.False(_bar.IsVisible());

        _bar.InstantShow();
        _fixture.Step();
        _bar.Hide();
        _fixture.Step(6);
        // A value strictly between 0 and 1 after six frames shows a fade in progress; an instant
        // hide or a slide would leave it at one of the ends.
        Assert.InRange(Alpha, 0.01f, 0.99f);
    }

    [Fact]
    public void Show_and_hide_in_the_state_the_bar_is_in_are_ignored()
    {
        _bar.Show();
        _fixture.Step(3);
        // The bar is still in its show animation after three frames. Neither call may restart it
        // or jump to its end, so the state stays Showing.
        _bar.Show();
        _bar.InstantShow();
        Assert.Equal(VisibilityState.Showing, _bar._viewComponent!.VisibilityState);

        // InstantHide does take effect during the show animation and leaves the bar Hidden, which
        // is why the Hide after it has nothing to do.
        _bar.InstantHide();
        _bar.Hide();
        Assert.Equal(VisibilityState.Hidden, _bar._viewComponent.VisibilityState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_onboarding_switch_locks_and_frees_the_three_shortcuts(bool coinsButton)
    {
        ShowBar();
        // The view model sits in a non-public field, so reflection fetches it. Renaming the field
        // breaks this test at run time and not at compile time.
        var viewModel = (TopBarViewModel)typeof(TopBarController)
            .GetField("_topBarViewModel", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(_bar)!;
        var button = coinsButton ? _bar._coinsButton! : _bar._playerProgressButton!;

        viewModel.DisableShopNavigationOnboarding.SetPropertyValue(true);
        Assert.All(new[] { _bar._coinsButton!, _bar._gemsButton!, _bar._playerProgressButton! }, b => Assert.False(b.Interactable));
        // Raised directly on a locked button: the press must be ignored, not merely look disabled.
        button.Raise(ButtonBehaviourType.PointerDown);
        _fixture.Step();
        Assert.Empty(_fixture.Journal.Take());

        viewModel.DisableShopNavigationOnboarding.SetPropertyValue(false);
        // The same press on the same button now gets through, which shows that the silence above
        // came from the switch.
        button.Raise(ButtonBehaviourType.PointerDown);
        _fixture.RunUntil(() => _fixture.Journal.Lines.Count > 0);
    }

    [Theory]
    [InlineData(true, StoreContentSection.Coins)]
    [InlineData(false, StoreContentSection.Gems)]
    public void A_counter_opens_the_store_at_its_section_only_after_the_section_is_chosen(bool coins, StoreContentSection section)
    {
        ShowBar();
        var button = coins ? _bar._coinsButton! : _bar._gemsButton!;

        // No navigation record (the store seeds one on its first use): the section action fails and nothing opens.
        _fixture.Store.Of<StoreNavigationData>().DeleteAsync(_ => true).AsTask().Wait();
        button.Raise(ButtonBehaviourType.PointerDown);
        // The press does not throw to its caller; the failure turns up in the screen's logger. The
        // empty journal then proves that navigation waits for the section to be stored.
        _fixture.RunUntil(() => _fixture.Screen.Logger.UnhandledExceptions.Count > 0);
        Assert.Empty(_fixture.Journal.Take());
        Assert.IsType<InvalidOperationException>(Assert.Single(_fixture.Screen.Logger.UnhandledExceptions));

        _fixture.Put(new StoreNavigationData { Id = "store" });
        // After the click the journal is still empty; the press that follows is what brings the
        // two navigation lines.
        button.Raise(ButtonBehaviourType.PointerClick);
        Assert.Empty(_fixture.Journal.Take());
        button.Raise(ButtonBehaviourType.PointerDown);
        _fixture.RunUntil(() => _fixture.Journal.Lines.Count >= 2);

        Assert.Equal(section, _fixture.Store.Of<StoreNavigationData>().Get("store").ActiveStoreContentSection);
        // Opening the store takes two steps in this order: back to the feed screen, then on to the
        // shop.
        Assert.Equal(["navigation NavigateToFeedScreen", "navigation NavigateToShop"], _fixture.Journal.Take());
    }

    [Fact]
    public void The_level_badge_asks_for_the_anglers_career_which_the_router_does_not_know_yet()
    {
        ShowBar();
        _bar._playerProgressButton!.Raise(ButtonBehaviourType.PointerDown);
        _fixture.Step();

        // The request reaches the journal with its options, and one unhandled exception is logged
        // for it.
        Assert.Equal([$"show {nameof(AnglersCareerView)} SingleInstance hide=True"], _fixture.Journal.Take());
        Assert.Single(_fixture.Screen.Logger.UnhandledExceptions);
    }
}
