/*
 * Exercises TabContainerView through a small screen whose headers and pages TabbedLayout builds in
 * pairs with the same tab index. Shown sets the default tab, the header statuses and an optional
 * requested tab before the first show, then lets the screen settle; ShowAgain hides the screen and
 * does the same for a later round. The order matters, because a tab requested while the screen is
 * on display waits for the next show. OnTabIndexChanged writes to the fixture's journal, which
 * Tabs drains, so a test sees only the changes since the last drain.
 */
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Tests.Ui.Framework.Navigation;

/// <summary>A tabbed screen that journals the tab that became current.</summary>
internal sealed class TabbedScreen : TabContainerView<ScreenModel>
{
    /// <summary>
    /// Null until Construct runs; a tab change before that is not journalled.
    /// </summary>
    private Journal? _journal;

    /// <summary>
    /// Settable so that a test can choose the default tab before the first show; DefaultTabIndex
    /// reads it afresh on each call.
    /// </summary>
    public int Default { get; set; }

    public override int DefaultTabIndex => Default;

    protected override bool SendShowAndHideAnalyticEvents => false;

    public void Construct(Journal journal) => _journal = journal;

    /// <summary>
    /// Tabs filters on the "tab " prefix, so both must change together.
    /// </summary>
    protected override void OnTabIndexChanged(int newIndex) => _journal?.Add("tab " + newIndex);
}

/// <summary>A header whose status the test sets on its view model.</summary>
internal sealed class TestHeader : TabHeaderSubViewBase<PartModel>
{
    /// <summary>
    /// Opens the view model to the test, which sets Status on it before a show.
    /// </summary>
    public PartModel Model => ViewModel;
}

internal sealed class TestPage : TabSubView<PartModel>
{
    [Authored(Optional = true)]
    internal int _tabIndex;

    public override int TabIndex => _tabIndex;
}

/// <summary>
/// Header i and page i get the same tab index, which is what pairs them.
/// </summary>
internal sealed class TabbedLayout(int tabs) : ViewLayout<TabbedScreen>
{
    public override string Key => "TabbedScreen";

    protected override void Build(LayoutBuilder ui, TabbedScreen view)
    {
        var strip = ui.TabStrip(view, view, 140f);
        for (int i = 0; i < tabs; i++)
        {
            ui.Place(new TabHeaderLayout<TestHeader>("Header" + i, "Stats", i), strip.HeaderRow);
        }
        for (int i = 0; i < tabs; i++)
        {
            int tabIndex = i;
            strip.PlacePage(ui.Place(new PageLayout(tabIndex), strip.Pages));
        }
    }

    private sealed class PageLayout(int tabIndex) : ViewLayout<TestPage>
    {
        /// <summary>
        /// The index makes the key different for each page of the strip.
        /// </summary>
        public override string Key => "Page" + tabIndex;

        protected override void Build(LayoutBuilder ui, TestPage view) => view._tabIndex = tabIndex;
    }
}

public sealed class TabContainerViewTests : IDisposable
{
    private readonly ChromeFixture _fixture = new();
    private TabbedScreen _screen = null!;

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Inactive headers are included and the result is sorted by tab index, so Headers[i] is tab i
    /// even when some are switched off. Pages works the same way.
    /// </summary>
    private TestHeader[] Headers => _screen.GameObject.GetComponentsInChildren<TestHeader>(includeInactive: true).OrderBy(h => h.TabIndex).ToArray();

    private TestPage[] Pages => _screen.GameObject.GetComponentsInChildren<TestPage>(includeInactive: true).OrderBy(p => p.TabIndex).ToArray();

    /// <summary>
    /// Runs from 0 at the first tab to 1 at the last: with three tabs, tab 1 rests at 1 / 2 = 0.5.
    /// </summary>
    private float Scroll => _screen._scrollArea!.HorizontalNormalizedPosition;

    /// <summary>The screen with <paramref name="tabs"/> tabs, headers with the given status, shown and settled.</summary>
    private TabbedScreen Shown(int tabs = 3, int defaultTab = 0, bool[]? active = null, int? requested = null)
    {
        _screen = _fixture.Add(new TabbedLayout(tabs));
        _screen.Default = defaultTab;
        SetStatus(active);
        if (requested is { } tab)
        {
            // Must come before the show, which is when a request is taken up.
            _screen.SetActiveTab(tab);
        }
        _screen.InstantShow();
        Settle();
        return _screen;
    }

    /// <summary>
    /// Null makes every header active, undoing an earlier round's statuses. An array needs an entry
    /// for each header, as a shorter one throws.
    /// </summary>
    private void SetStatus(bool[]? active)
    {
        var headers = Headers;
        for (int i = 0; i < headers.Length; i++)
        {
            headers[i].Model.Status = active?[i] ?? true;
        }
    }

    private void ShowAgain(bool[]? active = null, int? requested = null)
    {
        // Statuses and request change while the screen is hidden, so that the next show is a new
        // round that reads them.
        _screen.InstantHide();
        SetStatus(active);
        if (requested is { } tab)
        {
            _screen.SetActiveTab(tab);
        }
        _screen.InstantShow();
        Settle();
    }

    /// <summary>
    /// Gives the round and any scroll time to end, so that assertions read the resting state.
    /// </summary>
    private void Settle() => _fixture.Step(20);

    private List<string> Tabs() => _fixture.Journal.Take().Where(line => line.StartsWith("tab ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_first_round_shows_the_default_tab_with_its_underline_page_and_colours()
    {
        Shown(defaultTab: 1);

        Assert.Equal(1, _screen.GetActiveTabIndex());
        Assert.Equal(0.5f, Scroll, 3);
        var current = Headers[1].LayoutRect;
        // Rules out a header without a layout, whose zero width an underline of zero width would
        // match.
        Assert.True(current.Width > 0f);
        Assert.Equal(current.Width, _screen._underline!.Width, 1);
        Assert.Equal(current.AnchoredPosition.X, _screen._underline.AnchoredPosition.X, 1);
        Assert.Equal([false, true, false], Pages.Select(page => page.IsVisible()));
        Assert.Equal([Theme.Colors.Neutral, Theme.Colors.Accent, Theme.Colors.Neutral], Headers.Select(h => h._tabHeaderLabel!.Color));
        Assert.Equal(["tab 1"], Tabs());
    }

    /// <summary>
    /// Each row holds the header statuses, the requested tab, the default tab and the expected tab.
    /// </summary>
    public static TheoryData<bool[], int?, int, int> Rounds => new()
    {
        // The default tab's header inactive at the first round: the first active one.
        { [true, false, true], null, 1, 0 },
        { [false, false, true], null, 1, 2 },
        // A requested tab whose header is inactive is dropped for the default.
        { [true, true, false], 2, 1, 1 },
        // A requested active tab wins.
        { [true, true, true], 2, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void A_first_round_picks_the_requested_tab_else_the_default_else_the_first_active(bool[] active, int? requested, int defaultTab,
        int expected)
    {
        Shown(defaultTab: defaultTab, active: active, requested: requested);

        Assert.Equal(expected, _screen.GetActiveTabIndex());
        Assert.Equal(active, Headers.Select(header => header.IsActive));
        Assert.Equal(active.Select((on, i) => on && i == expected), Pages.Select(page => page.IsVisible()));
    }

    [Fact]
    public void A_dropped_request_is_not_kept_for_later_and_a_request_while_on_display_waits_for_the_next_show()
    {
        // The request for tab 2 is dropped because its header is inactive. Had it been kept, the
        // next show, with all headers active, would land on 2 instead of 1.
        Shown(defaultTab: 1, active: [true, true, false], requested: 2);
        ShowAgain([true, true, true]);
        Assert.Equal(1, _screen.GetActiveTabIndex());

        _screen.SetActiveTab(0);
        Settle();
        Assert.Equal(1, _screen.GetActiveTabIndex());
        ShowAgain();
        Assert.Equal(0, _screen.GetActiveTabIndex());
    }

    [Fact]
    public void With_every_header_inactive_no_tab_is_current_and_the_default_is_answered()
    {
        Shown(defaultTab: 2, active: [false, false, false]);

        // CurrentPosition counts among the active headers and is -1 when there are none.
        // GetActiveTabIndex then answers the default, 2, although that header is inactive too.
        Assert.Equal(-1, _screen.CurrentPosition);
        Assert.Equal(2, _screen.GetActiveTabIndex());
        Assert.All(Pages, page => Assert.False(page.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Each row holds the current tab, the statuses for the second show and the expected tab. In
    /// the third row positions 0 and 1 remain, so the old position 2 falls back to 1.
    /// </summary>
    public static TheoryData<int, bool[], int> ChangedHeaders => new()
    {
        // Tab 2 current; tab 0 goes: tab 2 stays current at its new position.
        { 2, [false, true, true], 2 },
        // Tab 1 current; tab 0 goes: the header with tab index 1 is still there and stays current.
        { 1, [false, true, true], 1 },
        // Tab 2 current and it goes: the last remaining position.
        { 2, [true, true, false], 1 },
        // Nothing changed.
        { 1, [true, true, true], 1 },
    };

    [Theory]
    [MemberData(nameof(ChangedHeaders))]
    public void A_later_round_keeps_the_current_tab_when_it_can(int current, bool[] active, int expected)
    {
        Shown(requested: current);

        ShowAgain(active);

        Assert.Equal(expected, _screen.GetActiveTabIndex());
        var header = Headers[expected].LayoutRect;
        Assert.Equal(header.AnchoredPosition.X, _screen._underline!.AnchoredPosition.X, 1);
        // Pages switched off take no room: the current page fills the strip.
        var strip = _screen._scrollArea!.GameObject.GetRectTransform().WorldRect;
        var page = Pages[expected].GameObject.GetRectTransform().WorldRect;
        Assert.Equal(strip.Center.X, page.Center.X, 0);
        Assert.Equal(strip.Width, page.Width, 0);
    }

    /// <summary>
    /// Each row holds the start tab, the movements of each swipe and the expected tab. A negative
    /// movement leads to a higher tab: -100 - 51 = -151 passes the threshold and goes from 1 to 2,
    /// while 90 + 70 = 160 goes back to 0.
    /// </summary>
    public static TheoryData<int, float[][], int> Swipes => new()
    {
        // Exactly 150 keeps the tab, more changes it by one.
        { 1, [[-100f, -50f]], 1 },
        { 1, [[-100f, -51f]], 2 },
        { 1, [[90f, 70f]], 0 },
        // Two short swipes in one direction change nothing.
        { 1, [[-100f], [-100f]], 1 },
        // The last movement gives the direction: none goes back.
        { 1, [[-200f, 0f]], 0 },
        // The last tab stays the last, the first the first.
        { 2, [[-400f]], 2 },
        { 0, [[400f]], 0 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_past_the_threshold_moves_one_tab_the_way_its_last_movement_went(int start, float[][] swipes, int expected)
    {
        Shown(requested: start);

        foreach (var drags in swipes)
        {
            // The first movement is passed here and again to Drag below. Only the Drag calls count
            // towards the 150, otherwise -100 and -50 would add up to -250 and change the tab.
            _screen.BeginDrag(drags[0]);
            foreach (var drag in drags)
            {
                _screen.Drag(drag);
            }
            // Ending the drag closes the sum, so two swipes of -100 are not added together.
            _screen.EndDrag();
            Settle();
        }

        Assert.Equal(expected, _screen.GetActiveTabIndex());
        Assert.Equal(expected / 2f, Scroll, 3);
    }

    [Fact]
    public void A_header_press_scrolls_in_013_seconds_of_frames_showing_the_page_at_once_and_hiding_the_others_at_the_end()
    {
        Shown();
        _fixture.Journal.Take();
        // The press itself already advances the scroll by the current frame's time, so this step
        // makes that time 0.05 seconds.
        _fixture.Screen.Host.Step(0.05f);

        Headers[2].GameObject.GetComponentInChildren<UIButton>()!.Raise(ButtonBehaviourType.PointerClick);

        Assert.Equal(2, _screen.CurrentPosition);
        Assert.True(Pages[2].IsVisible());
        Assert.True(Pages[0].IsVisible());
        // The scroll is linear from tab 0 to tab 2: 0.05 / 0.13 is about 0.385, 0.10 / 0.13 about
        // 0.769, and 0.15 is held at 1.
        Assert.Equal(0.05f / 0.13f, Scroll, 3);
        _fixture.Screen.Host.Step(0.05f);
        Assert.Equal(0.10f / 0.13f, Scroll, 3);
        _fixture.Screen.Host.Step(0.05f);
        Assert.Equal(1f, Scroll, 3);
        // Reaching the end is not yet the finish: the old page stays visible and no change is
        // reported until the next frame.
        Assert.True(Pages[0].IsVisible());
        Assert.Empty(Tabs());
        _fixture.Screen.Host.Step(0.05f);
        Assert.False(_screen.IsAnimating);
        Assert.Equal([false, false, true], Pages.Select(page => page.IsVisible()));
        Assert.Equal(["tab 2"], Tabs());
        Assert.Equal(Headers[2].LayoutRect.AnchoredPosition.X, _screen._underline!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Pressing_the_current_header_runs_to_the_same_tab_and_shows_its_page_again()
    {
        Shown(requested: 1);
        // Drops the "tab 1" of the first show, so that the one asserted below comes from the
        // press.
        _fixture.Journal.Take();

        Headers[1].GameObject.GetComponentInChildren<UIButton>()!.Raise(ButtonBehaviourType.PointerClick);
        Settle();

        Assert.Equal(1, _screen.GetActiveTabIndex());
        Assert.Equal(["tab 1"], Tabs());
        Assert.True(Pages[1].IsVisible());
    }

    [Fact]
    public void With_one_header_swipes_do_nothing()
    {
        Shown(tabs: 1);
        _fixture.Journal.Take();

        // 300 is well past the threshold of 150, so only the lack of a second tab keeps the screen
        // still.
        _screen.BeginDrag(-300f);
        _screen.Drag(-300f);
        _screen.EndDrag();
        Settle();

        Assert.Equal(0, _screen.GetActiveTabIndex());
        Assert.Equal(0f, Scroll);
        Assert.Empty(Tabs());
    }

    [Fact]
    public void A_tab_that_is_not_active_cannot_be_scrolled_to()
    {
        Shown(active: [true, false, true]);

        // The argument is a tab index, not a position among the active headers, where 1 would be
        // tab 2. The call throws and leaves tab 0 current.
        var error = Assert.Throws<InvalidOperationException>(() => _screen.ScrollToTab(1));
        Assert.Equal("Attempt to scroll to tab at index 1 which is not active", error.Message);
        Assert.Equal(0, _screen.GetActiveTabIndex());
    }
}
