/*
 * Shows the whole home screen, laid out with the regions meadow and fjord, inside a HomeFixture
 * and checks what comes of it. A test stores the player's data first, then calls Shown, which
 * selects the feed, shows the screen and steps the fixture until the region tiles are up. After
 * that it reads either the component tree for tiles and layout, or the fixture's journal, where
 * calls to bars, navigation and scenes appear as text lines in order. Work on the screen goes
 * through OnMain, and results that need further frames are awaited with Step or RunUntil.
 */
using Gameplay.Domain.Model;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Tests.Data;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Ui.SubViews;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>The home screen's show over the whole feed: what it asks of the bars and scenes, the tiles it brings up, the taps of a region.</summary>
public sealed class HomeScreenViewTests : IDisposable
{
    // The lures tab beside the feed, bound as the game binds it.
    private readonly HomeFixture _fixture = new(binder =>
    {
        // Single here gives everyone who asks the same tab model, while the transient collection
        // model below is made anew for each request.
        binder.Bind<Tidecall.Client.Screens.Home.Locations.LuresTabSubViewModel>().To<Tidecall.Client.Screens.Home.Locations.LuresTabSubViewModel>().AsSingle();
        binder.Bind<UI.MVVM.Common.LureCollection.LureCollectionSubViewModel>().To<UI.MVVM.Common.LureCollection.LureCollectionSubViewModel>().AsTransient();
        // The popup writes to a journal of its own, so its lines never mix with those the tests
        // read from the fixture's journal.
        binder.Bind<ILureAndLocationLockedSubView>().FromInstance(new Locations.RecordingLockedPopup(new Tidecall.Client.Tests.Ui.Framework.Journal()));
        binder.Bind<Tidecall.Engine.Injection.ISceneObjectInstantiationService>().To<Locations.ProjectWideInstantiation>().AsSingle();
    });

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Stored data must be in place before this call, since the tiles are filled while the screen
    /// is being shown.
    /// </summary>
    private HomeScreenView Shown()
    {
        var home = _fixture.Add(new HomeScreenLayout(["meadow", "fjord"]));
        _fixture.OnMain(() =>
        {
            home.SetActiveTab(0);
            home.InstantShow();
        });
        // Region tiles turn visible over later frames, so this waits for them and then runs five
        // more steps before a test looks at anything. Tiles that may come later still, such as the
        // reward tiles, need a wait of their own.
        _fixture.RunUntil(() => home.GameObject.GetComponentsInChildren<RegionTileSubView>().All(tile => tile.IsVisible()));
        _fixture.Step(5);
        return home;
    }

    [Fact]
    public void Every_show_shows_the_bars_switches_the_safe_button_off_and_starts_the_clean_up_after_fishing_in_that_order()
    {
        _fixture.Home.Player(3);
        var home = Shown();

        var lines = _fixture.Journal.Lines;
        // Lines journalled before the first showing of the bars are left out. Were that line
        // missing, IndexOf would give -1, Skip would drop nothing, and the comparison below would
        // fail for want of it.
        int first = lines.IndexOf("bars InstantShow");
        // Only bars, navigation and unload lines are kept, so other calls may fall between them
        // without breaking the test; what counts is that the safe button goes off between two
        // shows of the bars and the unload follows both.
        Assert.Equal(["bars InstantShow", "navigation DisableSafeButton", "bars InstantShow", "unload location and GameLogic"],
            lines.Skip(first).Where(line => line.StartsWith("bars", StringComparison.Ordinal) || line.StartsWith("navigation", StringComparison.Ordinal)
                || line.StartsWith("unload", StringComparison.Ordinal)).Take(4));
        // Registration is checked apart from the order because it lies outside those four lines;
        // between them it would pass the same filter and break the list.
        Assert.Contains("navigation RegisterNavigationScreen", lines);
        Assert.Equal(0, home.GetActiveTabIndex());
    }

    [Fact]
    public void The_feed_brings_up_the_ranked_and_region_tiles_keeps_the_tour_tiles_hidden_and_hiding_a_container_hides_all_its_tiles()
    {
        _fixture.Home.Player(3);
        var home = Shown();

        // The search for the ranked tile starts at this container because the last-played tile has
        // a ranked child too, and Single throws on more than one match.
        var modes = home.GameObject.GetComponentsInChildren<GameModesSubView>().Single();
        var ranked = modes.GameObject.GetComponentsInChildren<RankedModeTileSubView>().Single();
        Assert.True(ranked.IsVisible());
        Assert.True(modes.GameObject.GetComponentsInChildren<EventTileSubView>().Single().IsVisible());
        // Nothing played yet: the last-played tile and its container stay hidden.
        Assert.False(home.GameObject.GetComponentsInChildren<LastPlayedTileSubView>(includeInactive: true).Single().IsVisible());
        Assert.All(home.GameObject.GetComponentsInChildren<TourModeTileSubView>(includeInactive: true), tile => Assert.False(tile.IsVisible()));
        var regions = home.GameObject.GetComponentsInChildren<RegionTileSubView>();
        // The player is at level 3: the first region is open and shows its licence type, the
        // second needs level 6 and shows that number instead.
        Assert.Equal((true, false), (regions[0]._licenseTypeContainer!.ActiveSelf, regions[0]._unlockLevelContainer!.ActiveSelf));
        Assert.Equal(("6", true), (regions[1]._unlockLevelLabel!.Text, regions[1]._unlockLevelContainer!.ActiveSelf));

        // Only the container is told to hide; the ranked tile, fetched beforehand, must follow it
        // and have its game object switched off as well.
        _fixture.OnMain(modes.InstantHide);

        Assert.False(ranked.IsVisible());
        Assert.False(ranked.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(GameMode.None, 0f)]
    [InlineData(GameMode.Ranked, HomeScreenLayout.LastPlayedTileHeight)]
    public void The_last_played_container_takes_room_in_the_feed_only_once_a_mode_was_played(GameMode played, float height)
    {
        _fixture.Home.Player(3);
        // The record is stored before the show, so the container's height is settled from it: 0
        // for None, the full tile height for Ranked.
        DataFixture.Store(_fixture.Home.Factory.RepositoryOf<LastPlayedGameData>(),
            new LastPlayedGameData { Id = "last_played", GameMode = played, LocationId = "m1" });
        var home = Shown();
        var feed = home.GameObject.GetComponentsInChildren<FeedTabSubView>().Single();
        var content = feed.GameObject.GetComponentInChildren<ScrollView>()!.Content!;
        // Forces the layout now, so the positions read below belong to the current heights and not
        // to an earlier pass.
        _fixture.OnMain(() => LayoutRebuilder.ForceRebuildLayoutImmediate(content));

        var rects = content.Children.OfType<RectTransform>().ToDictionary(rect => rect.GameObject.Name);
        var (lastPlayed, offers) = (rects["LastPlayedContainer"], rects["OffersContainer"]);
        // Positions are taken as centres, so half a height leads to an edge. A container at -50
        // with height 100 ends at -100, and with a spacing of 10 the offers must begin at -110;
        // with height 0 it ends at its own position.
        float spacing = content.GetComponent<VerticalLayoutGroup>()!.Spacing;
        Assert.Equal(height, lastPlayed.SizeDelta.Y);
        // The free-pack tile follows straight on: no empty band above it.
        Assert.Equal(lastPlayed.AnchoredPosition.Y - lastPlayed.SizeDelta.Y / 2f - spacing, offers.AnchoredPosition.Y + offers.SizeDelta.Y / 2f, 0.01f);
    }

    [Fact]
    public void Two_finished_tours_with_full_catch_lists_fill_the_first_two_reward_tiles_and_the_third_stays_hidden()
    {
        _fixture.Home.Player(3);
        // The tour that ended longer ago is stored first, so finding the newer one in the first
        // tile cannot come from storage order.
        _fixture.Home.Tour("older", TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase.LiveOpState.Finished, HomeData.Now.AddDays(-5));
        _fixture.Home.Tour("newer", TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase.LiveOpState.Finished, HomeData.Now.AddDays(-1));
        _fixture.Home.Record("older", "m1");
        _fixture.Home.Record("newer", "m2");

        var home = Shown();
        var tiles = home.GameObject.GetComponentsInChildren<RewardsFeedContainerSubView>().Single()
            .GameObject.GetComponentsInChildren<TourModeTileSubView>(includeInactive: true);
        // Shown waits for region tiles only, so the second reward tile gets its own wait.
        _fixture.RunUntil(() => tiles[1].IsVisible());

        Assert.Equal([true, true, false], tiles.Select(tile => tile.IsVisible()));
        Assert.Equal(["newer", "older"], tiles.Take(2).Select(tile => ((TourModeSubViewModel)tile.FeedTileViewModel).TourId));
        Assert.True(tiles[0].finishedContainerGo!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_an_open_region_opens_its_locations_and_on_a_locked_one_the_career_track()
    {
        _fixture.Home.Player(3);
        var home = Shown();
        var regions = home.GameObject.GetComponentsInChildren<RegionTileSubView>();
        // Empties the journal of what the show wrote, leaving only the taps to be compared.
        _fixture.Journal.Take();

        // The steps after each click let the first tap finish before the second, which keeps the
        // two lines in a fixed order.
        regions[0]._button!.Raise(ButtonBehaviourType.PointerClick);
        _fixture.Step(5);
        regions[1]._button!.Raise(ButtonBehaviourType.PointerClick);
        _fixture.Step(5);

        // The match is case-sensitive, so a line such as bars InstantShow, with its capital S, is
        // not counted.
        Assert.Equal(["prepare and show LocationCollectionView SingleInstance hide=True", "show AnglersCareerView SingleInstance hide=True"],
            _fixture.Journal.Take().Where(line => line.Contains("show", StringComparison.Ordinal)));
    }
}
