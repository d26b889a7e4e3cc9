/*
 * Feeds the level-up view with summaries and inspects its tiles, layout, animation and closing.
 * Set creates the view on first use, starts filling it on the main thread and steps a few frames,
 * after which a test can read the tiles. Filling and showing are separate: the closing tests also
 * call InstantShow and step past the reveal before a click counts. The two summary helpers differ
 * in level, 3 with tiles and 8 without, so the number shown tells them apart.
 */
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Tests.Screens.Home;
using Tidecall.Client.Tests.Screens.Home.Locations;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Ui.Transit;
using TidecallClient.Ui.ViewComponents;
using UI.MVVM;
using UI.MVVM.Common.LurePopup;
using UI.MVVM.InventoryView.SubViews;
using UI.MVVM.LevelUp;

namespace Tidecall.Client.Tests.Screens.Profile.LevelUp;

/// <summary>The level-up screen as the game builds it, headless on a 1080 x 1920 canvas, fed with summaries made here.</summary>
public sealed class LeveledUpViewTests : IDisposable
{
    private readonly HomeFixture _fixture;
    private LeveledUpView? _view;

    public LeveledUpViewTests()
    {
        _fixture = new HomeFixture(binder =>
        {
            binder.Bind<LeveledUpViewModel>().To<LeveledUpViewModel>().AsSingle();
            binder.Bind<ISceneObjectInstantiationService>().To<ProjectWideInstantiation>().AsSingle();
        });
        _fixture.Localization.Add("Congratulations", "Congratulations!").Add("YouLeveledUp", "You levelled up!");
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Valid only after Set, which creates the view.
    /// </summary>
    private LeveledUpView View => _view!;

    private static RegionInfoData Region(string name, string? picture = "RegionTile_Lakes_Basic_License") =>
        new(name, picture!, new LicenseInfoData("Basic_License", "NewLicenseLevel", 3, 260, 450, LicenseType.Basic), true, 1, 4, null);

    private static LocationInfoData Location(string name) => new(name, "Location_" + name, "LocationFlag_" + name);

    /// <summary>An unlocked lure holding more cards than its next level costs.</summary>
    private static LureCardData Lure(string name) =>
        new(name + "_lakes", "fish_" + name, null, "Fish_" + name, "P_" + name, 9, true, 1, FishRarity.Rare, 10, 2, 1, "Region", 1, 50, 10, 30, 1, 3, 1, 1, 10);

    /// <summary>
    /// A null list means that the level-up brings no tiles of that kind.
    /// </summary>
    private static UpgradeData Licence(IReadOnlyList<RegionInfoData>? regions, IReadOnlyList<LocationInfoData>? locations = null,
        IReadOnlyList<LureCardData>? lures = null) =>
        new(regions, locations, lures, null, 3, "Congratulations", "YouLeveledUp");

    private static UpgradeData PlayerLevelAlone => new(null, null, null, null, 8, "PlayerLevel", "You_Unlocked");

    private void Set(UpgradeData data, LeveledUpCalledFrom reason)
    {
        // A second Set in the same test reuses the view, so anything left over from the first
        // summary would show.
        _view ??= _fixture.Add(new LeveledUpLayout());
        // The task isn't awaited, so an exception in it doesn't surface here. The test with the
        // broken region looks for it in the logger instead.
        _fixture.OnMain(() => _ = View.SetLevelUpDataAsync(data, reason));
        _fixture.Step(5);
    }

    /// <summary>
    /// Raises the click whether or not the screen accepts it yet, which lets a test show that an
    /// early click does nothing.
    /// </summary>
    private void Close() => _fixture.OnMain(() => View._closeLeveUpScreenButton!.Raise(ButtonBehaviourType.PointerClick));

    /// <summary>
    /// The tile's kind is the type name of its first ViewComponent; a tile without one makes First
    /// throw.
    /// </summary>
    private static string KindOf(GameObject tile) => tile.Components.First(component => component is ViewComponent).GetType().Name;

    [Fact]
    public void Tiles_come_regions_first_then_locations_then_lures_each_in_list_order_with_picture_and_flag_the_right_way_round()
    {
        Set(Licence([Region("Region_A"), Region("Region_B")], [Location("Spot")], [Lure("perch"), Lure("pike")]), LeveledUpCalledFrom.EndFishing);

        Assert.Equal([nameof(LicenseTileViewComponent), nameof(LicenseTileViewComponent), nameof(LocationTileViewComponent),
            nameof(LevelUpFishCardViewComponent), nameof(LevelUpFishCardViewComponent)], View.Tiles.Select(KindOf));
        // The view's own list and the children under the row's parent must agree in order, since
        // the children decide what the player sees.
        Assert.Equal(View._itemsParentObject!.Children.Select(child => child.GameObject), View.Tiles);
        var spot = View.Tiles[2].GetComponent<LocationTileViewComponent>()!;
        // Picture and flag have different keys, so swapping the two would fail here.
        Assert.Equal(("Location_Spot", "LocationFlag_Spot"), (spot._locationImage!.Sprite!.Key, spot._flagImage!.Sprite!.Key));
        var lures = View.Tiles.Skip(3).Select(tile => tile.GetComponent<LevelUpFishCardViewComponent>()!.Card).ToList();
        Assert.Equal(["perch_lakes", "pike_lakes"], lures.Select(card => card.Card!.Id));
        // These lures hold enough cards to be upgraded, yet the upgrade marker must stay off on
        // this screen.
        Assert.All(lures, card => Assert.False(((UpgradeLureViewComponent)card.UpgradeMarker).IsActive));
    }

    public static TheoryData<bool, float> Paddings => new()
    {
        { true, LeveledUpLayout.LicenseTileSize.X },
        { false, LeveledUpLayout.LocationTileSize.X },
    };

    /// <summary>
    /// Two locations are present in both cases; the optional region in front decides whether a
    /// licence tile or a location tile comes first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paddings))]
    public void The_row_is_padded_so_that_its_first_tile_stands_mid_screen(bool licenceFirst, float firstWidth)
    {
        Set(Licence(licenceFirst ? [Region("Region_A")] : null, [Location("Spot"), Location("Bay")]), LeveledUpCalledFrom.UpgradeLicense);

        // Half the canvas less half the first tile, cut to a whole number: on 1080 units that is
        // 540 minus half the tile's width. The same value on the right lets the last tile reach
        // the middle too, if it is as wide.
        var expected = (int)(View._mainMenuRootCanvas!.Rect.Width / 2f - firstWidth / 2f);
        Assert.Equal((expected, expected), (View._horizontalLayoutGroup!.Padding.Left, View._horizontalLayoutGroup.Padding.Right));
        Assert.Equal(1080f, View._mainMenuRootCanvas.Rect.Width);
    }

    public static TheoryData<LeveledUpCalledFrom, bool> Icons => new()
    {
        { LeveledUpCalledFrom.UpgradeLure, true },
        { LeveledUpCalledFrom.UpgradeLicense, false },
        { LeveledUpCalledFrom.EndFishing, false },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void Only_a_player_level_up_after_a_lure_upgrade_shows_the_player_level_icon(LeveledUpCalledFrom reason, bool icon)
    {
        // The summary is the same in all cases, so the icon can depend only on the reason passed
        // along with it.
        Set(PlayerLevelAlone, reason);

        Assert.Equal(icon, View._levelIconGo!.ActiveSelf);
    }

    public static TheoryData<bool, string> Layouts => new()
    {
        { false, "SingleLevelUpReveal" },
        { true, "ItemsReveal" },
    };

    /// <summary>The single layout without tiles, the one with tiles otherwise; each fades in its own group after the header.</summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_level_up_without_tiles_plays_the_single_layout_and_one_with_tiles_the_row(bool withTiles, string reveal)
    {
        Set(withTiles ? Licence([Region("Region_A")]) : PlayerLevelAlone, LeveledUpCalledFrom.UpgradeLure);
        // Far enough for the animator to have entered the reveal state, whose name is checked
        // before the fade has to be complete.
        _fixture.Step(20);

        Assert.True(View._levelUpAnimator!.GetCurrentAnimatorStateInfo(0).IsName(reveal));
        // Each layout writes the level into its own label: 3 in the row's, 8 in the single one's.
        Assert.Equal(withTiles ? "3" : "8", withTiles ? View._levelUpNumberText!.Text : View._singleLevelUpNumberText!.Text);
        _fixture.Step(60);
        // The first group is visible in both layouts, the second only without tiles and the third
        // only with them.
        Assert.Equal([1f, withTiles ? 0f : 1f, withTiles ? 1f : 0f], View._canvasGroups.Select(group => group.Alpha));
    }

    [Fact]
    public void The_close_button_reacts_only_after_the_animation_event_and_closing_resets_the_screen_and_goes_back()
    {
        Set(Licence([Region("Region_A")], [Location("Spot")]), LeveledUpCalledFrom.EndFishing);
        _fixture.OnMain(View.InstantShow);
        // Drops what was recorded while showing, so that the checks below see only what the clicks
        // cause.
        _fixture.Journal.Take();

        Close();
        Assert.DoesNotContain("go back", _fixture.Journal.Take());
        Assert.False(View.CanClose);

        // Runs the reveal past the animation event that permits closing; until then CanClose is
        // false and a click is ignored.
        _fixture.Step(90);
        Close();

        Assert.Contains("go back", _fixture.Journal.Take());
        // The screen is reset by the click itself, with no frames stepped in between.
        Assert.Empty(View.Tiles);
        Assert.All(View._canvasGroups, group => Assert.Equal(0f, group.Alpha));
        // The four flags are joined, so any one of them still being on fails the check.
        Assert.False(View.CanClose || View._levelUpAnimator!.Enabled || View._backgroundAnimator!.Enabled || View._unlockFishScrollRect!.Enabled);
        Assert.Empty(View._itemsParentObject!.Children);
    }

    [Fact]
    public void Waiting_for_the_close_fails_before_a_show_and_ends_with_the_hide_after_which_the_next_show_starts_empty()
    {
        Set(Licence([Region("Region_A")]), LeveledUpCalledFrom.EndFishing);
        // The view is filled but not yet shown. The call returns normally and the error sits in
        // its task, so it surfaces on GetResult.
        var early = View.AwaitViewClosedAsync();
        Assert.Equal("View has not been shown yet.", Assert.Throws<InvalidOperationException>(() => early.GetAwaiter().GetResult()).Message);

        _fixture.OnMain(View.InstantShow);
        _fixture.Step(90);
        var closed = View.AwaitViewClosedAsync();
        Close();
        // The click alone doesn't end the wait; it takes the hide that follows.
        Assert.False(closed.IsCompleted);
        _fixture.OnMain(View.InstantHide);
        _fixture.RunUntil(() => closed.IsCompleted);
        Assert.True(closed.IsCompletedSuccessfully);

        Set(PlayerLevelAlone, LeveledUpCalledFrom.UpgradeLure);
        Assert.Empty(View.Tiles);
        // Hiding also forgets that the view was shown: filled again but not shown, it refuses the
        // wait as at the start.
        Assert.Throws<InvalidOperationException>(() => View.AwaitViewClosedAsync().GetAwaiter().GetResult());
    }

    [Fact]
    public void A_failing_licence_tile_is_logged_and_skips_the_regions_after_it_but_not_the_locations_and_lures()
    {
        // A region without its licence: the tile is made, and filling it fails.
        var broken = new RegionInfoData("Region_Broken", "RegionTile_Lakes_Basic_License", null!, true, 1, 4, null);
        // The broken region stands in the middle. Region_A and the broken one leave two licence
        // tiles, Region_C gets none, and the location and the lure still follow.
        Set(Licence([Region("Region_A"), broken, Region("Region_C")], [Location("Spot")], [Lure("perch")]),
            LeveledUpCalledFrom.EndFishing);

        Assert.Equal([nameof(LicenseTileViewComponent), nameof(LicenseTileViewComponent), nameof(LocationTileViewComponent),
            nameof(LevelUpFishCardViewComponent)], View.Tiles.Select(KindOf));
        Assert.IsType<NullReferenceException>(Assert.Single(_fixture.Screen.Logger.UnhandledExceptions));
        // The failure must not stop the reveal: the animator is still switched on.
        Assert.True(View._levelUpAnimator!.Enabled);
    }
}
