/*
 * Checks the ranked screen by building it from its layout, showing it in a stepped frame loop and
 * reading its effects from the screen and a journal. Tests seed the store first, since the screen
 * reads league, energy, config and player record from it, then open the screen as the router
 * would. Where the journal matters they drain it with Steps before acting, so the next Steps holds
 * only the effects of that action. Actions on the screen go through OnMain, which runs them inside
 * a frame and steps on a little. xUnit builds the class anew for each test, so no store, screen or
 * position carries over.
 */
using BackendAPI.Domain.Entities;
using Tidecall.Client.Screens.Home;
using SharedContracts.Requests;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Ui.SubViews;
using UI.MVVM;
using UI.MVVM.RankedModeScreen.DataModels;
using UI.MVVM.RankedModeScreen.HallOfFameTab;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using UI.MVVM.RankedModeScreen.Subviews;
using UI.MVVM.RankedModeScreen.Views;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;
using Collectable = TidecallClient.Data.Runtime.UserLeagueRecord.CollectableReward;
using RewardPoint = TidecallClient.Data.Meta.RankedModeConfig.RewardPoint;
using SoloRank = TidecallClient.Data.Meta.RankedModeConfig.SoloRank;

namespace Tidecall.Client.Tests.Screens.Ranked;

/// <summary>The ranked screen from its layout: its tabs, its scenes, the duel button's energy check and both tabs in the screen.</summary>
public sealed class RankedModeViewTests : IDisposable
{
    /// <summary>
    /// Serves both as the configured price and as the default energy, so a plain seed affords
    /// exactly one duel and DuelCost - 1, which is 4, is the nearest amount that does not.
    /// </summary>
    private const int DuelCost = 5;
    private readonly RankedScreenFixture _f = new();

    /// <summary>
    /// Last position the ladder view model published. The start value -1 is no valid index, so if
    /// nothing was published the lookup in list.Data throws instead of quietly checking row 0.
    /// </summary>
    private int _position = -1;

    public RankedModeViewTests() => _f.Ladder.PlayerPosition.BindTo(position => _position = position);

    public void Dispose() => _f.Dispose();

    private static VirtualItemReference Coins(int amount) => new(null, amount, "coins");

    /// <summary>
    /// The list reward grows with the position, so a point can be told by its amount: Point(3)
    /// carries 3 * 10 = 30 coins, Point(4) carries 40. The 500 coins are the same for every point.
    /// </summary>
    private static RewardPoint Point(int position) => new(position, [Coins(position * 10)], Coins(500));

    /// <summary>A running league, energy, and a ladder of three ranks of six steps with the player on step 9.</summary>
    private void SeedLeague(int energy = DuelCost, LiveOpState state = LiveOpState.InProgress, params Collectable[] toCollect)
    {
        // The league runs from one day before to six days after the fixture's Now, the same
        // instant its fake clock is set to, so the dates agree with a running league and only the
        // state argument varies.
        _f.Store.Put(new LiveOpLeague(null!, "league", "league_config", RankedScreenFixture.Now.AddDays(-1), RankedScreenFixture.Now.AddDays(6),
            null, state));
        // Stored under the base type InventoryItemBase, not under the energy type.
        _f.Store.Put<InventoryItemBase>(new InventoryItemEnergy(null!, "energy", "player", "energy", energy, RankedScreenFixture.Now));
        // Rank 2 holds Point(3), worth 30 coins; the collectable in the reward test uses the same
        // 2, 3 and 30 so that it falls on a row that exists.
        SoloRank[] ranks = [new(1, 6, null, 1, [Point(1), Point(4)]), new(2, 6, null, 1, [Point(1), Point(3)]), new(3, 6, null, 1, [Point(1)])];
        _f.Store.Put(new RankedModeConfig("ranked", ranks, DuelCost));
        // Without a toCollect argument the params array is empty, so the player has nothing to
        // collect.
        _f.Store.Put(new UserLeagueRecord("record", "u1", "Angler", 2, 8, 1, 1, 0, 1, 1000, 0, 0, 6, 0, false, toCollect, 12, "DE"));
    }

    private RankedModeView ShowScreen()
    {
        // AddScreen builds and starts the view but does not show it; what the screen does on being
        // shown begins with InstantShow.
        var screen = _f.AddScreen();
        _f.OnMain(() =>
        {
            // As the router opens it: on the ladder tab.
            screen.SetActiveTab(0);
            screen.InstantShow();
            return Task.CompletedTask;
        });
        // Ten more frames, on top of the three OnMain adds, let the work begun by the show settle
        // before a test looks at the result.
        _f.Step(10);
        return screen;
    }

    /// <summary>
    /// Single makes this an assertion too: it throws when the screen holds no such component or
    /// more than one. Inactive objects count, so parts of a hidden tab are found as well.
    /// </summary>
    private T Find<T>(RankedModeView screen) where T : class => screen.GameObject.GetComponentsInChildren<T>(includeInactive: true).Single();

    [Fact]
    public void Showing_opens_the_ladder_tab_under_the_header_over_the_ranked_background_and_hiding_takes_the_background_away()
    {
        SeedLeague();

        var screen = ShowScreen();

        Assert.Equal([0, 1], screen.GameObject.GetComponentsInChildren<TabHeaderSubView>().Select(header => header.TabIndex));
        Assert.IsType<RankedModePlayTabSubView>(Find<IRankedModePlayTabSubView>(screen));
        Assert.IsType<RankedModeHallOfFameTabSubView>(Find<IRankedModeHallOfFameTabSubView>(screen));
        Assert.Equal(0, screen.GetActiveTabIndex());
        Assert.True(((ViewComponent)screen.Header!).IsVisible());
        Assert.False(screen.InternetError!.IsVisible());
        // Kept in a variable because Steps empties the journal; a second call for the next
        // assertion would find nothing. It also leaves the journal empty for the check on hiding.
        var shown = _f.Steps();
        Assert.Contains("unload location and game logic", shown);
        Assert.Contains("load RankedModeBackground", shown);
        Assert.Equal("league", ((UI.MVVM.RankedModeScreen.Header.RankedModeHeaderViewComponent)screen.Header!).leagueActive!.Id);

        _f.OnMain(() =>
        {
            screen.InstantHide();
            return Task.CompletedTask;
        });

        Assert.Contains("unload RankedModeBackground", _f.Steps());
        Assert.False(((ViewComponent)screen.Header).IsVisible());
    }

    /// <summary>
    /// The two rows sit on either side of the price: 5 energy against a cost of 5 opens the search,
    /// so the check accepts equality, while 4 leads to the popup.
    /// </summary>
    [Theory]
    [InlineData(DuelCost, "show ISearchForOpponentView SingleInstance hide=True")]
    [InlineData(DuelCost - 1, "insufficient Energy")]
    public void The_duel_button_opens_the_search_with_the_duels_energy_and_the_energy_popup_with_one_less(int energy, string expected)
    {
        SeedLeague(energy);
        var screen = ShowScreen();
        // Drops what showing the screen journalled, so that the exact comparison below sees only
        // the click.
        _f.Steps();

        _f.OnMain(() =>
        {
            Find<RankedModePlayTabSubView>(screen).GameObject.GetComponentsInChildren<Tidecall.Client.Screens.Gameplay.DuelButtonViewComponent>().Single()
                ._duelButton!.OnClickBehaviour.Event.Invoke();
            return Task.CompletedTask;
        });

        // Comparing the whole list also proves that the other outcome did not happen, for instance
        // a popup followed by a search.
        Assert.Equal([expected], _f.Steps());
        // The journalling router records hide=True but hides nothing, so the screen stays visible
        // in both cases unless it hides itself.
        Assert.True(screen.IsVisible());
    }

    [Fact]
    public void A_league_that_ends_while_shown_leaves_for_the_home_feed()
    {
        SeedLeague();
        ShowScreen();
        _f.Steps();

        // The predicate matches every stored league, which leaves the shown screen without one.
        // The expected navigation must come from the screen reacting to the store, as nothing else
        // is called.
        _f.OnMain(() => _f.Store.Of<LiveOpLeague>().DeleteAsync(_ => true).AsTask());

        Assert.Contains("navigation NavigateToFeedScreen", _f.Steps());
    }

    [Fact]
    public void The_hall_of_fames_error_callback_shows_and_hides_the_internet_error_panel()
    {
        SeedLeague();
        var screen = ShowScreen();

        // Sets the view model's property directly, so only the link from the hall of fame's error
        // data to the panel is tested, without a failing request.
        _f.OnMain(() =>
        {
            _f.HallOfFame.ErrorPopupData.SetPropertyValue(new ErrorPopupData { ShowErrorPopup = true });
            return Task.CompletedTask;
        });
        // Thirty frames at a sixtieth of a second are half a second, which gives the panel time to
        // finish appearing before its visibility is read.
        _f.Step(30);
        Assert.True(screen.InternetError!.IsVisible());

        _f.OnMain(() =>
        {
            _f.HallOfFame.ErrorPopupData.SetPropertyValue(new ErrorPopupData { ShowErrorPopup = false });
            return Task.CompletedTask;
        });
        _f.Step(30);
        Assert.False(screen.InternetError.IsVisible());
    }

    [Fact]
    public void The_ladder_and_duel_button_appear_once_the_players_row_is_known_centred_in_the_view_and_vanish_when_the_tab_hides()
    {
        SeedLeague();
        // ShowScreen is not used here because the ladder's alpha has to be read between building
        // the screen and showing it.
        var screen = _f.AddScreen();
        var tab = Find<RankedModePlayTabSubView>(screen);
        Assert.Equal(0f, tab.listViewCanvasGroup!.Alpha);

        _f.OnMain(() =>
        {
            // As the router opens it: on the ladder tab.
            screen.SetActiveTab(0);
            screen.InstantShow();
            return Task.CompletedTask;
        });
        _f.Step(10);

        var list = tab.playModeListView!;
        Assert.Equal((1f, true, true), (tab.listViewCanvasGroup.Alpha, tab.listViewCanvasGroup.Interactable, tab.listViewCanvasGroup.BlocksRaycasts));
        Assert.True(Find<Tidecall.Client.Screens.Gameplay.DuelButtonViewComponent>(screen).IsVisible());
        var player = _position;
        Assert.Equal(RankedModeLadderItem.LadderItemType.MyPosition, list.Data[player].ItemType);
        var holder = list.GetHolderIfVisible(player)!;
        var viewport = list.ScrollView.Viewport;
        // Finds the row's centre in viewport coordinates, where y is zero at the top and negative
        // further down. The row's position is its top edge, half its height leads to the middle,
        // and the content's offset adds the scrolling. A row at -900 with height 100 in content
        // scrolled by 350 gives -900 - 50 + 350 = -600, the middle of a viewport 1200 high.
        float rowCentre = holder.Root.AnchoredPosition.Y - holder.Root.Height / 2f + list.Content.AnchoredPosition.Y;
        // Two units of slack either way absorb rounding in layout and scrolling.
        Assert.InRange(-rowCentre, viewport.Height / 2f - 2f, viewport.Height / 2f + 2f);

        _f.OnMain(() =>
        {
            screen.InstantHide();
            return Task.CompletedTask;
        });
        Assert.Equal((0f, false, false), (tab.listViewCanvasGroup.Alpha, tab.listViewCanvasGroup.Interactable, tab.listViewCanvasGroup.BlocksRaycasts));
    }

    [Fact]
    public void An_awaiting_league_keeps_the_ladder_hidden_and_no_running_league_tells_the_player_and_goes_back()
    {
        SeedLeague(state: LiveOpState.Awaiting);
        var screen = ShowScreen();
        Assert.Equal(0f, Find<RankedModePlayTabSubView>(screen).listViewCanvasGroup!.Alpha);
        // Awaiting is kept apart from having no league at all: the ladder stays hidden, but the
        // player is not told that the league ended.
        Assert.DoesNotContain(_f.Steps(), line => line.StartsWith("popup", StringComparison.Ordinal));

        _f.OnMain(() =>
        {
            screen.InstantHide();
            return Task.CompletedTask;
        });
        // The league is removed while the screen is hidden, so the second show is the one that
        // finds none. Removing it while shown would take the other path, straight to the home
        // feed.
        _f.OnMain(() => _f.Store.Of<LiveOpLeague>().DeleteAsync(_ => true).AsTask());
        // Clears the lines from the first show, the hide and the deletion, leaving only the second
        // show to be checked.
        _f.Steps();
        _f.OnMain(() =>
        {
            // As the router opens it: on the ladder tab.
            screen.SetActiveTab(0);
            screen.InstantShow();
            return Task.CompletedTask;
        });

        var steps = _f.Steps();
        Assert.Contains("popup LeagueEnded/LeagueEndedDescription/Ok/-/Default", steps);
        // Takes the line directly after the popup, which pins the order: the screen goes back once
        // the popup is answered, with nothing journalled in between. First throws if no line
        // follows.
        Assert.Equal("back", steps.SkipWhile(line => !line.StartsWith("popup", StringComparison.Ordinal)).Skip(1).First());
    }

    [Fact]
    public void Stored_rewards_open_the_reward_screen_and_a_rows_collect_button_sends_its_ids()
    {
        // The id has to be a well-formed GUID, because the request carries it as one and the
        // assertion parses it.
        var collectable = new Collectable("0f4c2f0e-3a0b-4d8e-9a56-4d7f1b2a9c01", 2, 3, false, Coins(30));
        SeedLeague(toCollect: collectable);
        var screen = ShowScreen();
        _f.Steps();

        // Putting a RewardScreenData into the store is the whole trigger; the screen is expected
        // to notice it and open the reward view by itself.
        _f.OnMain(() => _f.Store.Of<RewardScreenData>().CreateAsync(new RewardScreenData { Id = "claimed" }).AsTask());
        Assert.Contains("show IRewardScreenView SingleInstance hide=True", _f.Steps());
        Assert.Contains(_f.Screens.Logger.Lines, line => line.Contains(RankedModePlayTabSubView.RewardScreenShowLog, StringComparison.Ordinal));

        // The request is recorded and then fails, so one click proves both what was sent and that
        // a timeout ends as a handled exception in the log.
        _f.Store.Backend.Answer<CollectRankedModeRewardRequest>("CollectRankedModeReward", _ => throw new TimeoutException());
        var list = Find<RankedModePlayTabSubView>(screen).playModeListView!;
        int index = list.Data.ToList().FindIndex(row => row.RegularRewardID == collectable.Id);
        _f.OnMain(() =>
        {
            // A row has a view holder only while it is in view, so it is scrolled there first;
            // otherwise GetHolderIfVisible would have no button to press.
            list.ScrollToItemCentred(index);
            return Task.CompletedTask;
        });
        var row = (RankedModeLadderItemViewHolder)list.GetHolderIfVisible(index)!;
        _f.OnMain(() =>
        {
            row._rewardMilestone!._collectRewardButton!.OnClickBehaviour.Event.Invoke();
            return Task.CompletedTask;
        });

        var sent = (CollectRankedModeRewardRequest)_f.Store.Backend.Calls.Single(call => call.Function == "CollectRankedModeReward").Request!;
        Assert.Equal([Guid.Parse(collectable.Id)], sent.RewardIds);
        Assert.IsType<TimeoutException>(Assert.Single(_f.Screens.Logger.HandledExceptions));
    }

    [Fact]
    public void The_hall_of_fame_tab_shows_the_players_bar_below_the_top_ten_and_leaving_it_scrolls_back_to_the_first_place()
    {
        SeedLeague();
        // Uses the same user id, u1, as the league record from SeedLeague.
        _f.Store.Put(new UserProgress(null!, null!, null!, "progress", "u1", 0, 12, 100, 0, 0));
        _f.Store.Put(_f.Store.Conversion.Convert(new global::SharedContracts.DTOs.UserAccountInfoDto(Guid.NewGuid(), "KARL", "FI", "en"))!);
        // Must be registered before the screen is shown, so that the tab's request finds it. It
        // returns ten rows whose value 2000 - i falls from 2000 to 1991, and 23 for the player, a
        // place outside those ten.
        _f.Store.Backend.Answer<GetRankedModeDataRequest>("GetRankedModeData", _ => new global::SharedContracts.Responses.GetRankedModeDataResponse(
            Enumerable.Range(0, 10).Select(i => new global::SharedContracts.DTOs.LeagueRecordDto(Guid.NewGuid(), Guid.NewGuid(), "P" + i, "SE", 20, 1, 10, 3, 1,
                0, 1, 2000 - i, 20, 12, 0, 0, false, null)).ToList(), 23, []));
        var screen = ShowScreen();

        _f.OnMain(() =>
        {
            screen.ScrollToTab(1);
            return Task.CompletedTask;
        });
        _f.Step(30);

        var tab = Find<RankedModeHallOfFameTabSubView>(screen);
        var list = tab.hallOfFameListView!;
        // Ten items means that the player's own bar is a separate component and not an eleventh
        // row.
        Assert.Equal(10, list.ItemsCount);
        var bar = Find<MyHallOfFamePositionViewComponent>(screen);
        Assert.True(bar.IsVisible());
        Assert.Equal("23", bar._place!.Text);
        // Scrolls to the last row, index 9, and checks that the content really moved; without
        // that, the final check on scrolling back would pass on a list that never left the top.
        _f.OnMain(() =>
        {
            list.ScrollToItem(9);
            return Task.CompletedTask;
        });
        Assert.True(list.Content.AnchoredPosition.Y > 0f);

        _f.OnMain(() =>
        {
            screen.ScrollToTab(0);
            return Task.CompletedTask;
        });
        _f.Step(30);

        // The first place counts as reached anywhere from the very top to the end of the top
        // padding, since a scroll to item 0 may stop at either.
        Assert.InRange(list.Content.AnchoredPosition.Y, 0f, list.Padding.Top);
    }
}
