/*
 * Checks one offer card on a HomeFixture, from filling it to its countdown, its buttons, its two
 * info bubbles and its creation by the factory. Card adds a layout and passes it to Fill, which
 * runs frames until the asynchronous fill is done; Describe then turns the visible state into
 * lines of text that the table in Fills is matched against. Time comes from two places, the
 * fixture's clock and the screen's ServerNow, and the countdown test moves both together. The card
 * itself neither buys nor fetches: it calls back to its host, whose part the tests play.
 */
using System.Numerics;
using Assets.Scripts.Helpers.Timers;
using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Client.Screens.Store;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Screens.Home.Offers;

/// <summary>The offer card: how one offer fills it, its countdown, its buttons and bubbles, and the factory that makes it.</summary>
public sealed class OfferViewComponentTests : IDisposable
{
    /// <summary>
    /// The field is static because the table in Fills, itself static, builds its offers from it.
    /// </summary>
    private static readonly DateTimeOffset Later = HomeData.Now.AddHours(2);

    /// <summary>
    /// The factory binding is added for FactoryProbe, which receives the factory by injection; the
    /// other tests add a card layout directly.
    /// </summary>
    private readonly HomeFixture _fixture = new(binder => binder.Bind<OfferViewComponent.Factory>().To<OfferViewComponent.Factory>().AsSingle(),
        realTimeOnClock: true);
    private readonly OfferCatalog _catalog = new();

    /// <summary>
    /// Server time starts at the same moment the offers' expiries are counted from, so an offer 90
    /// seconds ahead reads as 90 seconds left.
    /// </summary>
    public OfferViewComponentTests() => _fixture.Screen.ServerNow = HomeData.Now.UtcDateTime;

    public void Dispose() => _fixture.Dispose();

    private OfferViewComponent Card(ShopOffer offer, bool small = false)
    {
        var card = _fixture.Add(new OfferCardLayout());
        Fill(card, offer, small);
        return card;
    }

    private void Fill(OfferViewComponent card, ShopOffer offer, bool small)
    {
        // OnMain must have run the action by the time it returns, since the wait below reads the
        // task at once. The task needs frames to finish, so the test steps them instead of
        // blocking on it.
        Task? fill = null;
        _fixture.OnMain(() => fill = card.SetOfferDataAsync(offer, small));
        _fixture.RunUntil(() => fill!.IsCompleted);
        // The task is complete by now; GetResult only rethrows a failed fill as its own exception,
        // so the test fails with the real cause.
        fill!.GetAwaiter().GetResult();
    }

    /// <summary>What the card shows, a line per fact.</summary>
    private static List<string> Describe(OfferViewComponent card)
    {
        // Each fact is one line, and a table row names only the lines it cares about. The discount
        // text is read only while its ribbon is active, so a leftover text on a hidden ribbon
        // gives "discount hidden".
        var lines = new List<string>
        {
            "title '" + card._offerNameLabel!.Text + "'",
            "price '" + card._priceLabel!.Text + "'",
            "discount " + (card._discountImage!.GameObject.ActiveSelf ? card._discountLabelBig!.Text : "hidden"),
            "badge " + (card._badgeImage!.GameObject.ActiveSelf ? "shown" : "hidden"),
            "title width " + card._offerNameLabel.RectTransform.SizeDelta.X,
            "description '" + card._mainDescriptionLabel!.Text + "'",
            "height " + card.GameObject.GetRectTransform().SizeDelta.Y,
            "close " + (card._closeButton!.GameObject.ActiveSelf ? "shown" : "hidden"),
            "art " + (card._offerBackgroundImage!.Enabled ? card._offerBackgroundImage.Sprite?.Key : "none"),
        };
        // Only active slots are listed, and the numbers count the shown slots: if the first slot
        // were hidden, the second would be written as slot0.
        var shown = card._rewards!.Where(slot => slot.GameObject.ActiveSelf).ToList();
        lines.Add("slots shown " + shown.Count);
        for (int i = 0; i < shown.Count; i++)
        {
            var slot = shown[i];
            // The currency mark needs both an active object and an enabled icon, while the button
            // and the info icon are judged by their active state alone.
            lines.Add($"slot{i} {slot._currentOfferContent?.VirtualItemId} amount '{slot._amountLabel!.Text}'"
                + (slot._currencyIcon!.GameObject.ActiveSelf && slot._currencyIcon.Enabled ? " currency" : "")
                + (slot._rewardInfoButton!.GameObject.ActiveSelf ? " button" : "") + (slot._infoIcon!.ActiveSelf ? " info" : ""));
        }
        return lines;
    }

    /// <summary>
    /// A row holds its name, a function that builds the offer, whether the card is small, and the
    /// lines that must appear. The offer comes from a function because the catalogue belongs to a
    /// test instance, which does not exist when this static table is read. Discount 0 and no
    /// discount are separate cases: the first shows "-0%", the second hides the ribbon.
    /// </summary>
    public static TheoryData<string, Func<OfferCatalog, ShopOffer>, bool, string[]> Fills => new()
    {
        { "title, price and art", c => c.Offer("a", Later), false,
            ["title 'Spring catch'", "price '$9.99'", "art offer_art_a_XL", "close hidden"] },
        { "a discount of 0 still shows the ribbon", c => c.Offer("a", Later, discount: 0), false, ["discount -0%"] },
        { "no discount hides the ribbon", c => c.Offer("a", Later), false, ["discount hidden"] },
        { "a badge narrows the title", c => c.Offer("a", Later, badge: true), false, ["badge shown", "title width 530"] },
        { "no badge keeps the title wide", c => c.Offer("a", Later, badge: false), false, ["badge hidden", "title width 1000"] },
        { "a missing badge flag counts as false", c => c.Offer("a", Later), false, ["badge hidden", "title width 1000"] },
        { "the full card has its description", c => c.Offer("a", Later), false, ["description 'Starter bundle offer'", "height 1800"] },
        { "a small card has none and a height of 1512", c => c.Offer("a", Later), true, ["description ''", "height 1512"] },
        { "five contents over four slots", c => c.Offer("a", Later, contents: [c.Coins(1), c.Coins(2), c.Coins(3), c.Coins(4), c.Coins(5)]), false,
            ["slots shown 4", "slot0 currency_coins amount '1' currency", "slot3 currency_coins amount '4' currency"] },
        { "a million coins in groups of three", c => c.Offer("a", Later, contents: [c.Coins(1_000_000)]), false,
            ["slot0 currency_coins amount '1 000 000' currency"] },
        { "a lure pack has its info button and no amount", c => c.Offer("a", Later, contents: [c.Reference("pack_basic", 1)]), false,
            ["slot0 pack_basic amount '' button info"] },
        { "an item bundle too", c => c.Offer("a", Later, contents: [c.Reference("bundle_power", 1)]), false,
            ["slot0 bundle_power amount '' button info"] },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Filling_the_card_shows_the_offer(string name, Func<OfferCatalog, ShopOffer> offer, bool small, string[] expected)
    {
        var shown = offer(_catalog);
        var card = Card(shown, small);

        var lines = Describe(card);
        // The lines may contain more than the row expects; when one is missing, the message prints
        // the whole description to show what the card held instead.
        foreach (var line in expected)
        {
            Assert.True(lines.Contains(line), $"{name}: no \"{line}\" in\n{string.Join("\n", lines)}");
        }
        Assert.Same(shown, card.Offer);
    }

    [Fact]
    public void A_card_filled_again_keeps_slots_without_content_as_they_were()
    {
        // The first offer fills two slots and the second brings one content. Slot 0 changes from
        // 10 to 20 coins, while slot 1 still shows pack_basic, because a fill does not clear the
        // slots it has no content for.
        var card = Card(_catalog.Offer("a", Later, contents: [_catalog.Coins(10), _catalog.Reference("pack_basic", 1)]));

        Fill(card, _catalog.Offer("b", Later, contents: [_catalog.Coins(20)]), small: false);

        var lines = Describe(card);
        Assert.Contains("slot0 currency_coins amount '20' currency", lines);
        Assert.Contains("slot1 pack_basic amount '' button info", lines);
    }

    [Fact]
    public void The_countdown_ticks_once_a_second_on_the_server_clock_and_ends_with_an_empty_time()
    {
        var card = Card(_catalog.Offer("a", HomeData.Now.AddSeconds(90)));
        // The entry at index n is the label after n seconds, so index 0 is read before time moves.
        var texts = new List<string> { card._timerLabel!.Text };

        for (int second = 1; second <= 95; second++)
        {
            // Both clocks advance by the same second before the frames run, so the card finds a
            // due tick and a matching server time together.
            _fixture.Clock.Advance(TimeSpan.FromSeconds(1));
            _fixture.Screen.ServerNow = _fixture.Screen.ServerNow.AddSeconds(1);
            _fixture.Step(2);
            texts.Add(card._timerLabel.Text);
        }

        Assert.Equal("Ends in " + TimerHelper.FormatTime(TimeSpan.FromSeconds(90)), texts[0]);
        Assert.Equal("Ends in " + TimerHelper.FormatTime(TimeSpan.FromSeconds(89)), texts[1]);
        // With 90 seconds at the start, index 89 has one second left and index 90 has none. The
        // loop runs on to 95 to show that nothing fails or hides the card after the end.
        Assert.Equal("Ends in " + TimerHelper.FormatTime(TimeSpan.FromSeconds(1)), texts[89]);
        Assert.Equal("Ends in ", texts[90]);
        // Indexes 0 to 90 are 91 texts; all of them being different proves that no second was
        // skipped or shown twice.
        Assert.Equal(91, texts.Take(91).Distinct().Count());
        Assert.False(card.IsCountingDown);
        Assert.True(card.IsVisible());
    }

    [Fact]
    public void An_offer_already_ended_on_the_device_clock_leaves_the_timer_untouched()
    {
        var card = _fixture.Add(new OfferCardLayout());
        // The layout's own text is kept for comparison. An offer that ended a second ago must not
        // even write the "Ends in " prefix, unlike a countdown that runs out while shown.
        var before = card._timerLabel!.Text;

        Fill(card, _catalog.Offer("a", HomeData.Now.AddSeconds(-1)), small: false);
        _fixture.Step(3);

        Assert.Equal(before, card._timerLabel.Text);
        Assert.False(card.IsCountingDown);
    }

    [Fact]
    public void Buying_hands_the_offer_product_to_the_host_and_closing_hides_the_card()
    {
        var card = Card(_catalog.Offer("a", Later));
        // No callbacks are set yet, so this click must pass without an exception. It is not kept
        // for later either: the list below ends with a single purchase.
        card.OnBuyButtonClicked();
        var bought = new List<(StoreProduct Product, ProductType Type)>();
        card.SetActionCallbacksInStore((product, type) => bought.Add((product, type)), null);

        card.OnBuyButtonClicked();
        card.OnCloseButtonClicked();
        // Closing is given 30 frames to finish before visibility is checked.
        _fixture.Step(30);

        var (product, type) = Assert.Single(bought);
        Assert.Equal("product_a", product.ProductId);
        Assert.Equal(ProductType.Offer, type);
        Assert.False(card.IsVisible());
    }

    [Fact]
    public void A_tapped_lure_pack_opens_its_bubble_and_asks_the_host_which_fills_it()
    {
        var card = Card(_catalog.Offer("a", Later, contents: [_catalog.Coins(5), _catalog.Reference("pack_premium", 1)]));
        var asked = new List<string>();
        // The callback plays the host. Its order matters: switching the loader on empties the
        // bubble, so the details must be set after that, and switching it off leaves them in
        // place.
        card.SetActionCallbacksInStore(null, (content, productId) =>
        {
            asked.Add(content.VirtualItemId + " of " + productId);
            card.SetLurePackInfoLoader(true);
            // A count of 0 hides its row instead of showing "x0", so of the three rarities only
            // epic and rare are left visible.
            card.SetGuaranteedLures(new LurePackInfoData(12, guaranteedRare: 5, guaranteedEpic: 2, guaranteedLegendary: 0));
            card.SetLurePackInfoLoader(false);
            return Task.CompletedTask;
        });

        _fixture.OnMain(() => _ = card._rewards![1].OnRewardInfoButtonClicked());
        // The bubble listens to touches once it is fully shown, so these frames must run before
        // the touch raised below can close it.
        _fixture.Step(30);

        var bubble = card._offerInfoLurePack!;
        Assert.Equal(["pack_premium of product_a"], asked);
        Assert.True(bubble.IsVisible());
        Assert.Equal("12", bubble._totalCardsAmount!.Text);
        Assert.False(bubble._guaranteedLegendary!.GameObject.ActiveSelf);
        Assert.Equal("x2", bubble._guaranteedEpic!._lureAmountlabel!.Text);
        Assert.Equal("x5", bubble._guaranteedRare!._lureAmountlabel!.Text);
        Assert.False(bubble._loader!.IsEnabled);

        // Fully shown, it closes at once on the next touch anywhere.
        Assert.True(bubble.IsListeningToTouches);
        // No frame is stepped between the touch and the checks, so the bubble has to hide and stop
        // listening within this call.
        Tidecall.Client.Ui.Components.TouchDetector.Raise(true);
        Assert.False(bubble.IsVisible());
        Assert.False(bubble.IsListeningToTouches);
    }

    [Fact]
    public void The_loader_empties_the_bubble_until_its_details_arrive()
    {
        var card = Card(_catalog.Offer("a", Later));
        // All three rarities get a count above zero first, so that the loader has a total and
        // three visible rows to clear.
        card.SetGuaranteedLures(new LurePackInfoData(6, 3, 2, 1));

        card.SetLurePackInfoLoader(true);

        var bubble = card._offerInfoLurePack!;
        Assert.Equal(string.Empty, bubble._totalCardsAmount!.Text);
        Assert.All(new[] { bubble._guaranteedLegendary!, bubble._guaranteedEpic!, bubble._guaranteedRare! }, row => Assert.False(row.GameObject.ActiveSelf));
        Assert.True(bubble._loader!.IsEnabled);
    }

    [Fact]
    public void A_tapped_item_bundle_lists_its_power_ups_in_the_power_up_bubble()
    {
        var card = Card(_catalog.Offer("a", Later, contents: [_catalog.Reference("bundle_power", 1)]));

        _fixture.OnMain(() => _ = card._rewards![0].OnRewardInfoButtonClicked());
        _fixture.Step(30);

        var bubble = card._offerInfoPowerUp!;
        Assert.True(bubble.IsVisible());
        var rows = bubble._powerUpSingleElements!;
        // Only active rows count, and their order is checked too: the bundle's x3 comes before its
        // x2, with no spare row left showing.
        Assert.Equal(["x3", "x2"], rows.Where(row => row.GameObject.ActiveSelf).Select(row => row._powerUpAmount!.Text));
        Assert.Equal(2, rows.Count(row => row.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_factory_injects_the_card_under_its_parent_at_the_given_scale_keeping_its_depth()
    {
        var template = new OfferCardLayout().Template(_fixture.Screen.Content);
        var parent = UIObject.Create("Carousel");
        // The probe is attached before its parent joins the scene. Its Factory is filled by
        // injection, and the frames stepped below come before it is read.
        var probe = parent.AddComponent<FactoryProbe>();
        _fixture.Screen.Scene.Add(parent);
        _fixture.Step(2);

        var card = probe.Factory!.Create(template, parent.Transform, new Vector2(0.8f, 0.9f));
        _fixture.Step(2);

        Assert.Same(parent.Transform, card.Transform.Parent);
        // The given scale has only X and Y, so (0.8, 0.9) becomes (0.8, 0.9, 1) and the template's
        // depth is kept.
        Assert.Equal(new Vector3(0.8f, 0.9f, 1f), card.Transform.LocalScale);
        // Filling the created card shows that it can do its work, including a countdown of 30
        // seconds, and is not merely placed under its parent.
        Fill(card, _catalog.Offer("a", HomeData.Now.AddSeconds(30)), small: false);
        Assert.Equal("Ends in " + TimerHelper.FormatTime(TimeSpan.FromSeconds(30)), card._timerLabel!.Text);
    }

    /// <summary>Takes the factory as a host in the scene would.</summary>
    private sealed class FactoryProbe : Behaviour
    {
        /// <summary>
        /// Null until Construct has been called.
        /// </summary>
        public OfferViewComponent.Factory? Factory { get; private set; }

        /// <summary>
        /// The test never calls this itself; injection has to, or the use of Factory in the test
        /// fails on null.
        /// </summary>
        public void Construct(OfferViewComponent.Factory factory) => Factory = factory;
    }
}
