/*
 * Exercises the store page as a whole: which service call each product type leads to, where the
 * page scrolls on opening and on navigation, and how drags, refreshes and scroll glides affect it.
 * The constructor stores the navigation record and a free pack before it adds the view, and xUnit
 * builds a new instance per test, so no page state carries over. Tests steer the page through the
 * stored navigation record, let it run with the fixture's Run and Step, and then read positions
 * from the scroll content. Purchases end in the fixture's Runner, whose Calls list records them as
 * texts.
 */
using System.Numerics;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Screens.Store;

public sealed class StoreViewTests : IDisposable
{
    private readonly StoreFixture _store = new();
    private readonly StoreView _view;

    public StoreViewTests()
    {
        // Exactly one record is stored, because NavigationRecord.Read ends in Single and would
        // throw on none or on two.
        StoreFixture.Store(_store.Repositories.RepositoryOf<StoreNavigationData>(), new StoreNavigationData(StoreContentSection.Offers));
        _store.Item("lurepack_basic");
        StoreFixture.Store(_store.Repositories.RepositoryOf<UserShopFreePack>(),
            new UserShopFreePack("player", "pack", 0, StoreFixture.ServerClock.Start + 60_000, new VirtualItemReference(_store.Items, 1, "lurepack_basic")));
        _view = _store.Add(new StoreLayout());
    }

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// Builds a fresh wrapper on each access; it holds only the fixture, so each read goes to the
    /// repository and cannot be stale.
    /// </summary>
    private NavigationRecord Navigation => new(_store);

    private RectTransform Content => _view._scrollView!.Content!;

    /// <summary>
    /// Sections lie below the top of the content with a negative Y, while the content scrolls by a
    /// positive one, so the sign is turned to make the two comparable: a section at -800 gives 800.
    /// Single also fails the test if a section is missing or listed twice.
    /// </summary>
    private float SectionTop(StoreContentSection section) =>
        -_view._storeSections.Single(entry => entry.StoreSection == section).Section.AnchoredPosition.Y;

    /// <summary>
    /// The section is written before Show, so this covers opening at a section rather than
    /// scrolling to it while shown. The three frames let the view settle before positions are read.
    /// </summary>
    private void ShowAt(StoreContentSection section)
    {
        Navigation.Write(section);
        _store.Run(_view.Show);
        _store.Step(3);
    }

    [Theory]
    [InlineData(ProductType.FreePack, "free temp")]
    [InlineData(ProductType.SeasonPass, "paid product SeasonPass False")]
    [InlineData(ProductType.Offer, "paid product Offer True")]
    [InlineData(ProductType.PowerupPack, "paid product PowerupPack True")]
    [InlineData(ProductType.Coins, "paid product Coins True")]
    [InlineData(ProductType.Gems, "paid product Gems True")]
    public void The_purchase_dispatch_claims_the_free_pack_buys_the_season_pass_without_rewards_and_the_rest_with_them(ProductType type, string call)
    {
        // The free pack gets an id of its own, "temp", so its expected call "free temp" cannot be
        // mistaken for one made with the id "product". For the other types the text ends in the
        // rewards flag: PowerupPack gives "paid product PowerupPack True", SeasonPass ends in
        // False.
        var product = new StoreProduct(type == ProductType.FreePack ? "temp" : "product", "product", _store.AssetMap, null, [], null,
            StoreProduct.PaymentTypeType.VirtualCurrency, null);

        _view.OnPurchaseInitialized(product, type).GetAwaiter().GetResult();

        Assert.Equal([call], _store.Runner.Calls);
    }

    [Fact]
    public void Every_product_part_of_the_page_hands_its_purchases_to_the_dispatch()
    {
        var parts = _view._productSubViews;
        Assert.Contains(parts, part => part is StoreFreePackSubView);
        Assert.Contains(parts, part => part is StoreOffersSubView);
        // The expected number comes from the layout's tile tables, so a tile added there but not
        // registered among the page's product parts fails here, without a fixed count to maintain.
        Assert.Equal(StoreLayout.ItemPackTiles.Count + StoreLayout.CoinTiles.Count + StoreLayout.GemTiles.Count + StoreLayout.EnergyTiles.Count
            + StoreLayout.PowerUpTiles.Count, parts.OfType<ProductSubView>().Count());
        _store.Run(_view.Show);
        Assert.All(parts.OfType<ProductSubView>(), tile => Assert.NotNull(tile._onPurchaseInitializedCallback));
    }

    [Fact]
    public void Refreshes_that_write_the_pass_again_leave_the_season_pass_tile_up_without_a_warning()
    {
        StoreFixture.Store<TidecallClient.Data.Meta.VirtualItems.VirtualItemBase>(_store.Items,
            new TidecallClient.Data.Meta.VirtualItems.VirtualItemSeasonPassProduct("pass_pro", TidecallClient.Data.Common.SeasonPassType.Pro, [], _store.AssetMap));
        var configs = _store.Repositories.RepositoryOf<TidecallClient.Data.Meta.LiveOps.LiveOpConfigBase>();
        var reward = new VirtualItemReference(_store.Items, 1, "lurepack_basic");
        StoreFixture.Store<TidecallClient.Data.Meta.LiveOps.LiveOpConfigBase>(configs, new TidecallClient.Data.Meta.LiveOps.LiveOpConfigSeason(
            "s_config", TimeSpan.FromDays(30), TimeSpan.FromDays(2), new TidecallClient.Data.Meta.LiveOps.LiveOpConfigSeason.BonusBankConfigType(3, 50, 20, 60, reward),
            [new TidecallClient.Data.Meta.LiveOps.LiveOpConfigSeason.SeasonTierConfig(0, TidecallClient.Data.Common.SeasonPassType.Free, 100, [reward])]));
        var seasons = _store.Repositories.RepositoryOf<TidecallClient.Data.Runtime.LiveOpEvents.LiveOpSeason>();
        var subscriptions = _store.Repositories.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemSeasonPassSubscription>();
        StoreFixture.Store(seasons, new TidecallClient.Data.Runtime.LiveOpEvents.LiveOpSeason(configs,
            "s", "s_config", DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddDays(30), null, TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase.LiveOpState.InProgress, 2));
        // Makes a new object with the same ids on each call, so that a write replaces the
        // subscription with an equal one, as a data reload does, rather than handing back the same
        // instance.
        TidecallClient.Data.Runtime.Inventory.InventoryItemSeasonPassSubscription Pass() =>
            new(_store.Items, seasons, "sub_s", "player", "pass_pro", "s", 10, [], false);
        StoreFixture.Store(subscriptions, Pass());
        ShowAt(StoreContentSection.Offers);
        var tile = _view._productSubViews.OfType<Tidecall.Client.Screens.Ranked.SeasonPass.SeasonPassProductSubView>().Single();
        Assert.True(tile.IsVisible());

        // Two rounds are run so that anything the first refresh leaves active is met by a second
        // one.
        for (int refresh = 0; refresh < 2; refresh++)
        {
            // A reload of the player's data writes the pass again, then the router refreshes the screen.
            _store.Run(() => subscriptions.UpdateAsync(Pass()).AsTask().Wait());
            _store.Run(_view.UpdateView);
            _store.Step(3);
        }

        // A repeated activation would only show as a log line, not as an exception, so both the
        // lines and the unhandled exceptions are checked.
        Assert.DoesNotContain(_store.Logger.Lines, line => line.Contains("already active", StringComparison.Ordinal));
        Assert.Empty(_store.Logger.UnhandledExceptions);
        Assert.True(tile.IsVisible());
    }

    [Fact]
    public void The_page_opens_at_its_section_and_a_section_near_the_end_stops_at_the_end_of_the_scrollable_range()
    {
        ShowAt(StoreContentSection.Coins);
        Assert.Equal(SectionTop(StoreContentSection.Coins), Content.AnchoredPosition.Y, 0.01f);
        // The page must be hidden first: a section written while it is shown scrolls at once, and
        // the second half would then no longer test opening.
        _store.Run(_view.Hide);

        ShowAt(StoreContentSection.PowerUps);

        // The furthest scroll offset is the content height less the height of the scroll view:
        // 3000 units of content in a 1000 unit view would end at 2000.
        float end = Content.Height - _view._scrollView!.GameObject.GetRectTransform().Height;
        // Guards the premise of the test. If the layout changed so that PowerUps could be scrolled
        // fully to the top, the next assertion would no longer show any clamping; the message
        // prints the offset, the end and both heights.
        Assert.True(SectionTop(StoreContentSection.PowerUps) > end, $"{SectionTop(StoreContentSection.PowerUps)} {end} {Content.Height} {_view._scrollView!.GameObject.GetRectTransform().Height}");
        Assert.Equal(new Vector2(0f, end), Content.AnchoredPosition);
    }

    [Fact]
    public void A_section_written_while_the_store_is_shown_scrolls_at_once_and_a_hide_names_the_offers_again()
    {
        ShowAt(StoreContentSection.Offers);
        Navigation.Write(StoreContentSection.Gems);
        // No frame is stepped between the write and this check, so the scroll has to happen within
        // the write itself.
        Assert.Equal(SectionTop(StoreContentSection.Gems), Content.AnchoredPosition.Y, 0.01f);

        _store.Run(_view.Hide);
        _store.Step(2);

        Assert.Equal(StoreContentSection.Offers, Navigation.Read());
    }

    [Fact]
    public void A_sideways_drag_holds_the_page_still_until_the_finger_lifts_and_an_upward_one_does_not()
    {
        ShowAt(StoreContentSection.Offers);
        var scroll = _view._scrollView!;

        _view.OnDragStarted(new DragInfoData { Direction = DragDirection.Up, DragDelta = 40f });
        Assert.True(scroll.Enabled);
        _view.OnDragStarted(new DragInfoData { Direction = DragDirection.Left, DragDelta = 40f });
        Assert.False(scroll.Enabled);
        // Ending the drag is what turns scrolling back on; the Right drag after it shows that both
        // sideways directions lock the page.
        _view.OnDragEnded(new DragInfoData { Direction = DragDirection.Left, DragDelta = 300f });
        Assert.True(scroll.Enabled);
        _view.OnDragStarted(new DragInfoData { Direction = DragDirection.Right, DragDelta = 40f });
        Assert.False(scroll.Enabled);
    }

    [Fact]
    public void A_scroll_navigation_glide_moves_at_5000_units_a_second_lands_exactly_on_its_target_with_x_0_and_a_newer_glide_takes_over()
    {
        ShowAt(StoreContentSection.Offers);
        // X and Z are pushed off zero on purpose, so that the final (0, 0) check proves the glide
        // resets them instead of merely keeping them.
        Content.LocalPosition = Content.LocalPosition with { X = 37f, Z = 2f };
        // Both components drive the same scroll view, which is the only thing that links them
        // here; the second must still be able to stop the first.
        var first = _view.AddComponent<StoreScrollNavigationButtons>();
        var second = _view.AddComponent<StoreScrollNavigationButtons>();
        first._scrollView = second._scrollView = _view._scrollView;
        var coins = _view._storeSections.Single(entry => entry.StoreSection == StoreContentSection.Coins).Section;
        var gems = _view._storeSections.Single(entry => entry.StoreSection == StoreContentSection.Gems).Section;

        _store.Run(() => first.GoToPosition(coins));
        // Taken after the glide was requested but before a frame has run, so the distance measured
        // next is that of a single frame. At 5000 units a second, a frame of 0.02 s would cover
        // 100 units.
        var start = Content.LocalPosition;
        _store.Step();
        Assert.Equal(StoreScrollNavigationButtons.MOVING_SPEED * StoreFixture.Frame, Vector3.Distance(start, Content.LocalPosition), 0.5f);
        _store.Run(() => second.GoToPosition(gems));
        _store.Until(() => !second.IsGliding);

        Assert.False(first.IsGliding);
        // Compared without a tolerance: the last step has to land on the target itself, neither
        // short of it nor past it.
        Assert.Equal(second._targetPosition, Content.LocalPosition);
        Assert.Equal((0f, 0f), (Content.LocalPosition.X, Content.LocalPosition.Z));
    }

    /// <summary>The single navigation record, read and written as the top bar's buttons write it.</summary>
    private readonly struct NavigationRecord(StoreFixture store)
    {
        public StoreContentSection Read() => store.Repositories.RepositoryOf<StoreNavigationData>().Get(_ => true).Single().ActiveStoreContentSection;

        public void Write(StoreContentSection section) =>
            new Kavel.Actions.NavigateToStoreSectionAction(store.Repositories).ExecuteAsync(section).GetAwaiter().GetResult();
    }
}
