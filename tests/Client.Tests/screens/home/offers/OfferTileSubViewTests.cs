/*
 * Exercises the home feed's offer tile on a HomeFixture and reads the outcome from the tile's
 * labels, slots and info bubbles. Tile puts offers in the store, shows the tile and runs frames
 * until it is filled; Tap then presses a slot's info button and runs frames again. To see the
 * countdown move, a test advances the fixture's clock and then steps frames, in that order. The
 * fixture's Runner and LurePackInfo record purchases and detail requests, so a test can also prove
 * that a call was not made.
 */
using Assets.Scripts.Helpers.Timers;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Tests.Data;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Screens.Home.Offers;

/// <summary>The feed's offer tile: what it shows of the chosen offer, its countdown, its purchase and its two bubbles.</summary>
public sealed class OfferTileSubViewTests : IDisposable
{
    private readonly HomeFixture _fixture = new(realTimeOnClock: true);
    private readonly OfferCatalog _catalog = new();

    public OfferTileSubViewTests()
    {
        // The offers' products read their texts and pictures from the catalogue's asset map.
        _fixture.Localization.Add("Offer_Title", "Spring catch");
    }

    /// <summary>
    /// xUnit builds a new instance of this class for each test and disposes it afterwards, so the
    /// fixture's store, clock and recorded calls start afresh each time.
    /// </summary>
    public void Dispose() => _fixture.Dispose();

    private IRepository<ShopOffer> Offers => _fixture.Home.Factory.RepositoryOf<ShopOffer>();

    /// <summary>The tile in the feed's place, shown with <paramref name="offers"/> in the store, once its slots are filled.</summary>
    private OfferTileSubView Tile(params ShopOffer[] offers)
    {
        // The tile is handed no offer directly and has to find one in the store, so the offers go
        // in before Show.
        DataFixture.Store(Offers, offers);
        var tile = _fixture.Add(new OfferTileLayout());
        _fixture.OnMain(tile.Show);
        // The pattern counts a null Filling as not done, so the wait cannot end before a fill has
        // begun.
        _fixture.RunUntil(() => tile.Filling is { IsCompleted: true });
        _fixture.Step(20);
        return tile;
    }

    private void Tap(OfferFeedRewardViewComponent slot)
    {
        // The tap's task is dropped on purpose: one test holds the answer back, and waiting for
        // the task here would never return.
        _fixture.OnMain(() => _ = slot.OnRewardInfoButtonClicked());
        _fixture.Step(20);
    }

    [Fact]
    public void The_tile_shows_the_chosen_offer_with_as_many_contents_as_it_has_slots()
    {
        // Four contents meet three slots: the slots take them in order, and the last one, 3 coins,
        // is left out.
        var offer = _catalog.Offer("best", HomeData.Now.AddHours(2), cost: 19.99,
            contents: [_catalog.Coins(5000), _catalog.Reference("pack_basic", 1), _catalog.Coins(2), _catalog.Coins(3)]);

        var tile = Tile(offer);

        Assert.Equal("Spring catch", tile._offerNameLabel!.Text);
        Assert.Equal("$19.99", tile._priceLabel!.Text);
        Assert.Equal("Starter bundle offer", tile._mainDescriptionLabel!.Text);
        var slots = tile._rewards!;
        Assert.Equal(OfferTileLayout.Slots, slots.Count(slot => slot.GameObject.ActiveSelf));
        Assert.Equal(["currency_coins", "pack_basic", "currency_coins"], slots.Select(slot => slot._currentOfferContent!.VirtualItemId));
        // Coins are written in groups of three digits, so 5000 reads "5 000"; a lure pack has an
        // empty amount even though its count is 1.
        Assert.Equal(["5 000", "", "2"], slots.Select(slot => slot._amountLabel!.Text));
        Assert.Equal(Enumerable.Range(0, OfferTileLayout.Slots), slots.Select(slot => slot._rewardIndex));
    }

    [Fact]
    public void The_countdown_reads_the_time_left_every_second_ends_empty_and_the_tile_stays()
    {
        // The tile starts with 2:05:00 left and shows 2:04:59 after one second. Advancing by
        // exactly that rest leaves zero, where the label keeps its prefix with no time behind it.
        var tile = Tile(_catalog.Offer("best", HomeData.Now.AddHours(2).AddMinutes(5)));

        Assert.Equal("Ends in " + TimerHelper.FormatTime(new TimeSpan(2, 5, 0)), tile._timerLabel!.Text);
        _fixture.Clock.Advance(TimeSpan.FromSeconds(1));
        _fixture.Step(2);
        Assert.Equal("Ends in " + TimerHelper.FormatTime(new TimeSpan(2, 4, 59)), tile._timerLabel.Text);

        _fixture.Clock.Advance(new TimeSpan(2, 4, 59));
        _fixture.Step(2);
        Assert.Equal("Ends in ", tile._timerLabel.Text);
        // One second past the end the countdown must have stopped, yet the tile is still visible:
        // running out of time does not hide it.
        _fixture.Clock.Advance(TimeSpan.FromSeconds(1));
        _fixture.Step(2);

        Assert.Equal("Ends in ", tile._timerLabel.Text);
        Assert.False(tile.IsCountingDown);
        Assert.True(tile.IsVisible());
    }

    [Fact]
    public void Hiding_stops_the_countdown_and_the_next_offer_starts_one_never_two()
    {
        var first = _catalog.Offer("best", HomeData.Now.AddHours(2));
        var tile = Tile(first, _catalog.Offer("next", HomeData.Now.AddHours(3)));
        Assert.True(tile.IsCountingDown);

        _fixture.OnMain(tile.Hide);
        Assert.False(tile.IsCountingDown);

        // The tile is still hidden here, and a changed offer alone is enough to start a countdown
        // again.
        _fixture.OnMain(() => tile.OnOffersChanged(Offers.Get("next")));
        Assert.True(tile.IsCountingDown);
        var second = tile.Countdown!;
        // Passing the same offer again replaces the countdown. The old one has to be stopped, or
        // two of them would write to one label.
        _fixture.OnMain(() => tile.OnOffersChanged(Offers.Get("next")));

        Assert.False(second.IsRunning);
        Assert.True(tile.Countdown!.IsRunning);
        Assert.NotSame(second, tile.Countdown);
    }

    [Fact]
    public void A_tap_buys_the_shown_offer_through_the_runner_with_the_reward_screen_and_does_nothing_before_an_offer()
    {
        // This tile is added but never shown, so it has no offer and the tap must reach neither
        // the runner nor an exception.
        var empty = _fixture.Add(new OfferTileLayout());
        empty.OnButtonClicked();
        _fixture.Step(2);
        Assert.Empty(_fixture.Runner.Purchases);

        var tile = Tile(_catalog.Offer("best", HomeData.Now.AddHours(2)));
        tile.OnButtonClicked();
        _fixture.Step(2);

        Assert.Equal(["product_best Offer reward=True"], _fixture.Runner.Purchases);
        Assert.True(tile.Purchase!.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_same_lure_pack_asks_for_its_details_once_another_asks_with_the_spinner_and_bubbles_open_over_the_tapped_slot()
    {
        // The gate keeps the second request unanswered for as long as the test needs to look at
        // the spinner.
        var gate = new TaskCompletionSource<LurePackInfoData>();
        var tile = Tile(_catalog.Offer("best", HomeData.Now.AddHours(2),
            contents: [_catalog.Coins(10), _catalog.Reference("pack_basic", 1), _catalog.Reference("pack_premium", 1)]));
        var bubble = tile.GameObject.GetComponentInChildren<OfferFeedInfoLurePackViewComponent>(includeInactive: true)!;

        // Two taps on one pack give a single request, so the second tap is served by what the
        // first one fetched.
        Tap(tile._rewards![1]);
        Tap(tile._rewards[1]);
        Assert.Single(_fixture.LurePackInfo.Requests);
        Assert.True(bubble.IsVisible());
        // The bubble is moved to the tapped slot's anchored position, checked for slot 1 here and
        // for slot 2 below.
        Assert.Equal(tile._rewards[1].GameObject.GetRectTransform().AnchoredPosition, tile._lurePackInfoRT!.AnchoredPosition);
        Assert.Equal("6", bubble._totalCardsAmount!.Text);
        Assert.Equal("x1", bubble._guaranteedLegendary!._lureAmountlabel!.Text);

        // From here on answers wait for the gate. Tapping the other pack must send a request,
        // start the spinner and clear the "6" of the first pack, so that old numbers do not show
        // under the new one.
        _fixture.LurePackInfo.Answer = _ => gate.Task;
        Tap(tile._rewards[2]);
        Assert.Equal(["pack_basic", "pack_premium"], _fixture.LurePackInfo.Requests.Select(pack => pack.Id));
        Assert.True(bubble._loader!.IsEnabled);
        Assert.Equal(string.Empty, bubble._totalCardsAmount.Text);
        Assert.Equal(tile._rewards[2].GameObject.GetRectTransform().AnchoredPosition, tile._lurePackInfoRT.AnchoredPosition);

        // The answer carries a total of 9, and frames must run before the bubble shows it and the
        // spinner stops.
        gate.SetResult(new LurePackInfoData(9, 4, 0, 0));
        _fixture.Step(3);
        Assert.False(bubble._loader.IsEnabled);
        Assert.Equal("9", bubble._totalCardsAmount.Text);
    }

    [Fact]
    public void A_failed_lure_pack_request_stops_the_spinner_and_the_pack_can_be_tapped_again()
    {
        var tile = Tile(_catalog.Offer("best", HomeData.Now.AddHours(2), contents: [_catalog.Reference("pack_basic", 1)]));
        var bubble = tile.GameObject.GetComponentInChildren<OfferFeedInfoLurePackViewComponent>(includeInactive: true)!;
        // The request returns a task that has already failed, so the tile meets the exception when
        // it awaits the answer.
        _fixture.LurePackInfo.Answer = _ => Task.FromException<LurePackInfoData>(new TimeoutException("GetLurePackProductInfo"));
        var logged = new List<Tidecall.Engine.LogEntry>();
        _fixture.Screen.Host.Runtime.Log.LineLogged += logged.Add;

        Tap(tile._rewards![0]);
        Assert.False(bubble._loader!.IsEnabled);
        // The failure has to reach the log exactly once; entries without an exception are ignored.
        Assert.IsType<TimeoutException>(Assert.Single(logged, entry => entry.Exception != null).Exception);

        _fixture.LurePackInfo.Answer = _ => Task.FromResult(new LurePackInfoData(6, 3, 2, 1));
        Tap(tile._rewards[0]);

        // The second request shows that a failed pack is not remembered as fetched, unlike a pack
        // that was answered, which is not asked for twice.
        Assert.Equal(2, _fixture.LurePackInfo.Requests.Count);
        Assert.Equal("6", bubble._totalCardsAmount!.Text);
    }

    [Fact]
    public void An_item_bundle_opens_the_power_up_bubble_over_its_slot_with_its_contents()
    {
        var tile = Tile(_catalog.Offer("best", HomeData.Now.AddHours(2), contents: [_catalog.Coins(10), _catalog.Reference("bundle_power", 1)]));
        var bubble = tile.GameObject.GetComponentInChildren<OfferFeedInfoPowerUpViewComponent>(includeInactive: true)!;

        Tap(tile._rewards![1]);

        Assert.True(bubble.IsVisible());
        Assert.Equal(tile._rewards[1].GameObject.GetRectTransform().AnchoredPosition, tile._powerUpInfoRT!.AnchoredPosition);
        Assert.Equal(["x3", "x2"], bubble._powerUpSingleElements!.Where(row => row.GameObject.ActiveSelf).Select(row => row._powerUpAmount!.Text));
        // A bundle's rows are filled without a lure pack request, which sets this bubble apart
        // from the other one.
        Assert.Empty(_fixture.LurePackInfo.Requests);
    }
}
