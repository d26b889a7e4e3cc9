/*
 * Exercises the store's offers carousel: the order of its cards, its counter and arrows, swipes,
 * and the callbacks it gives to cards. The constructor swaps the card factory for one that makes
 * recording cards and keeps them all, including those the carousel later drops. A test stores
 * offers, calls ShowInStore, then acts and waits on LastReconciliation for changes to the cards or
 * on LastMove for scrolling. Offers are created and deleted through Run, so the carousel hears of
 * the changes during a frame.
 */
using System.Numerics;
using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using UI.MVVM;

namespace Tidecall.Client.Tests.Screens.Store;

public sealed class StoreOffersSubViewTests : IDisposable
{
    private readonly StoreFixture _store = new();
    /// <summary>
    /// In order of creation, which need not be the order of the strip; tests therefore look cards
    /// up by offer id.
    /// </summary>
    private readonly List<RecordingCard> _made = [];
    private readonly StoreOffersSubView _carousel;

    public StoreOffersSubViewTests()
    {
        _store.Item("lurepack_basic");
        _carousel = _store.Add(new StoreOffersLayout());
        // Must be replaced before the first offers load, since cards made earlier would come from
        // the carousel's own factory.
        _carousel._createCard = () =>
        {
            var card = new RecordingCard();
            _made.Add(card);
            return card;
        };
    }

    public void Dispose() => _store.Dispose();

    private Tidecall.Client.Tests.Fishing.Machine.MemoryRepositories Repositories => _store.Repositories;

    /// <summary>
    /// The product id defaults to the offer id. Passing one lets several offers share a product,
    /// which the lure pack test needs.
    /// </summary>
    private ShopOffer Offer(string id, int priority, double cost, string? productId = null)
    {
        var product = new OfferProduct(id, productId ?? id, _store.AssetMap, Repositories.RepositoryOf<TidecallClient.Data.Runtime.LiveOpEvents.LiveOpTour>(),
            Repositories.RepositoryOf<UserTourRecord>(), Repositories.RepositoryOf<Region>(), _store.Texts,
            new StoreProduct.CostInformationType(cost, "currency_gems"), [new VirtualItemReference(_store.Items, 1, "lurepack_basic")], null,
            StoreProduct.PaymentTypeType.RealCurrency, TimeSpan.FromHours(1), true, null);
        return new ShopOffer(id, "player", product, DateTimeOffset.UnixEpoch.AddDays(30000), priority);
    }

    private void Store(params ShopOffer[] offers)
    {
        foreach (var offer in offers)
        {
            // Each offer gets a frame of its own, so a carousel already on show sees them as
            // separate additions.
            _store.Run(() => _ = Repositories.RepositoryOf<ShopOffer>().CreateAsync(offer));
        }
    }

    private void Delete(ShopOffer offer) => _store.Run(() => _ = Repositories.RepositoryOf<ShopOffer>().DeleteAsync(offer));

    /// <summary>The carousel as the store shows it: its status evaluated, its data loaded, its changes followed.</summary>
    private void ShowInStore()
    {
        var host = new ParentView(_carousel);
        _store.Run(() => _ = host.EnableAsync());
        _store.Until(() => _carousel.LastReconciliation is { IsCompleted: true });
        // A failed task also counts as completed, so success is checked here; otherwise a failed
        // load would surface later as a puzzling strip.
        Assert.True(_carousel.LastReconciliation!.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Reads the carousel's own list, left to right, for example "dear cheap low".
    /// </summary>
    private string Strip => string.Join(" ", _carousel._cards.Select(card => card.Offer!.Id));

    private string Counter => _carousel._counterLabel!.Text;

    [Fact]
    public void The_offers_go_by_priority_then_cost_highest_first()
    {
        // Stored out of order on purpose. "dear" and "cheap" tie on priority 5, so the cost of
        // 9.99 beats 4.99, while "low" comes last in spite of the highest cost.
        Store(Offer("cheap", 5, 4.99), Offer("low", 2, 19.99), Offer("dear", 5, 9.99));

        ShowInStore();

        Assert.Equal("dear cheap low", Strip);
        Assert.Equal("1/3", Counter);
        Assert.True(_carousel._leftArrowButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_removed_offer_loses_its_card_and_the_strip_returns_to_its_first_card()
    {
        var middle = Offer("middle", 4, 5);
        Store(Offer("first", 5, 5), middle, Offer("last", 3, 5));
        ShowInStore();
        // Moves off the first card, so that the return to the start after the deletion can be
        // seen: the counter goes from 2/3 to 1/2.
        _store.Run(_carousel.OnRightArrowButtonClicked);
        _store.Until(() => _carousel.LastMove is { IsCompleted: true });
        Assert.Equal("2/3", Counter);

        Delete(middle);
        _store.Until(() => _carousel._cards.Count == 2);

        Assert.Equal("first last", Strip);
        // The card has left the strip, so it is found among the cards made.
        Assert.True(_made.Single(card => card.Offer!.Id == "middle").Disposed);
        Assert.Equal("1/2", Counter);
        Assert.Equal(_carousel._resetContentToStartPosition, _carousel._offersContent!.AnchoredPosition.X);
        Assert.Equal(_carousel._disabledArrowColor, _carousel._leftArrowImage!.Color);
    }

    [Fact]
    public void A_new_offer_joins_the_end_of_the_strip_whatever_its_priority()
    {
        Store(Offer("a", 3, 5), Offer("b", 2, 5), Offer("c", 1, 5));
        ShowInStore();

        Store(Offer("urgent", 9, 50));
        // Waits for the reconciliation as well as the count, because the fourth card can be in the
        // list before that work has finished. Priority 9 would put this offer first in a fresh
        // load, but here it goes last and the view stays on card 1.
        _store.Until(() => _carousel._cards.Count == 4 && _carousel.LastReconciliation is { IsCompleted: true });

        Assert.Equal("a b c urgent", Strip);
        Assert.Equal("1/4", Counter);
    }

    [Fact]
    public void A_single_offer_hides_the_arrows_and_reads_1_of_1()
    {
        Store(Offer("only", 1, 5));

        ShowInStore();

        Assert.Equal("1/1", Counter);
        Assert.False(_carousel._leftArrowButton!.GameObject.ActiveSelf);
        Assert.False(_carousel._rightArrowButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_long_swipe_on_the_carousel_steps_and_a_short_one_one_from_outside_or_one_while_moving_does_not()
    {
        Store(Offer("a", 3, 5), Offer("b", 2, 5), Offer("c", 1, 5));
        ShowInStore();
        var area = _carousel.GameObject.GetRectTransform().WorldRectNew();
        var inside = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
        // Builds a drag from a starting point and a length, leftwards unless told otherwise. A
        // left swipe goes to the next card, a right swipe to the previous one.
        DragInfoData Swipe(Vector2 from, float length, DragDirection direction = DragDirection.Left) =>
            new() { Direction = direction, Position = from, DragDelta = length };

        // Three swipes that must be ignored: one inside but only 150 long, then two that are long
        // enough at 400 but lie 10 units beyond the left edge and beyond the far vertical edge.
        _carousel.OnDragEnded(Swipe(inside, 150f));
        _carousel.OnDragEnded(Swipe(new Vector2(area.X - 10f, inside.Y), 400f));
        _carousel.OnDragEnded(Swipe(new Vector2(inside.X, area.Y + area.Height + 10f), 400f));
        Assert.Equal("1/3", Counter);

        _store.Run(() => _carousel.OnDragEnded(Swipe(inside, 250f)));
        // The counter changes as soon as the move starts, not when the strip arrives. The next
        // swipe falls within that move and is dropped, so the counter stays at 2/3.
        Assert.Equal("2/3", Counter);
        _carousel.OnDragEnded(Swipe(inside, 250f));
        Assert.Equal("2/3", Counter);
        _store.Until(() => _carousel.LastMove is { IsCompleted: true });
        // One card onwards puts the content one Step to the left of its start position.
        Assert.Equal(_carousel._resetContentToStartPosition - _carousel.Step, _carousel._offersContent!.AnchoredPosition.X, 0.001f);

        _carousel.OnDragEnded(Swipe(inside, 250f, DragDirection.Right));
        Assert.Equal("1/3", Counter);
    }

    [Fact]
    public void The_arrows_stop_at_either_end_of_the_strip()
    {
        Store(Offer("a", 2, 5), Offer("b", 1, 5));
        ShowInStore();

        _carousel.OnLeftArrowButtonClicked();
        Assert.Equal("1/2", Counter);
        _store.Run(_carousel.OnRightArrowButtonClicked);
        _store.Until(() => _carousel.LastMove is { IsCompleted: true });
        // Kept so that the next press can be shown to start nothing: at the last card LastMove
        // must still be this same task.
        var move = _carousel.LastMove;
        _carousel.OnRightArrowButtonClicked();

        Assert.Same(move, _carousel.LastMove);
        Assert.Equal("2/2", Counter);
        Assert.Equal(_carousel._disabledArrowColor, _carousel._rightArrowImage!.Color);
    }

    [Fact]
    public void The_last_offer_going_while_the_store_shows_hides_the_section()
    {
        var only = Offer("only", 1, 5);
        Store(only);
        ShowInStore();
        Assert.True(_carousel.IsVisible());

        Delete(only);
        // With no cards left there is no move to wait for, so a few frames are given for the
        // section to hide.
        _store.Step(3);

        Assert.Empty(_carousel._cards);
        Assert.False(_carousel.IsVisible());
        Assert.False(_carousel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_lure_pack_tap_shows_the_loader_until_the_first_card_of_that_product_gets_the_guaranteed_rarities()
    {
        // Offers a and b share a product while c has its own, which separates the cards of that
        // product from the rest.
        Store(Offer("a", 3, 5, "pack_offer"), Offer("b", 2, 5, "pack_offer"), Offer("c", 1, 5));
        ShowInStore();
        var first = _made.Single(card => card.Offer!.Id == "a");

        // Invokes the callback that the carousel put on the card, as a tap on the card would.
        _store.Run(() => _ = first.TapLurePack!(new VirtualItemReference(_store.Items, 1, "lurepack_basic"), "pack_offer"));
        _store.Until(() => first.Guaranteed != null);

        // Both cards of the product show and clear the loader, but the contents go to a alone, the
        // first of them in the strip.
        Assert.Equal(["on", "off"], first.Loader);
        Assert.Equal(["on", "off"], _made.Single(card => card.Offer!.Id == "b").Loader);
        Assert.Empty(_made.Single(card => card.Offer!.Id == "c").Loader);
        Assert.Same(_store.PackInfo.Answer, first.Guaranteed);
        Assert.Null(_made.Single(card => card.Offer!.Id == "b").Guaranteed);
    }

    [Fact]
    public void A_cards_buy_reaches_the_store_as_an_offer()
    {
        Store(Offer("a", 1, 5));
        ShowInStore();
        var bought = new List<string>();
        _carousel.SetPurchaseInitializedCallback((product, type) =>
        {
            bought.Add($"{product.Id} {type}");
            return Task.CompletedTask;
        });

        // Uses the callback handed to the card, so the purchase passes through the carousel before
        // it reaches the store's callback.
        _made[0].Buy!(_made[0].Offer!.OfferProduct!, ProductType.Offer);
        _store.Step();

        Assert.Equal(["a Offer"], bought);
    }

    /// <summary>A screen stand-in that enables the carousel as the store does when it is shown.</summary>
    private sealed class ParentView(StoreOffersSubView carousel)
    {
        public async Task EnableAsync()
        {
            // Subscribed before the lifecycle is enabled, so that an activation raised during that
            // call leads to Show. Without these handlers nothing here would show or hide the
            // carousel.
            carousel.Activated += subView => subView.Show();
            carousel.Deactivated += subView => subView.Hide();
            // Initialises the carousel only if that has not happened yet.
            if (!carousel.IsInitialized)
            {
                carousel.InitializeSubView(new NoView());
            }
            await carousel.EnableLifecycleEventsAsync();
        }
    }

    /// <summary>
    /// A parent that reports itself visible and otherwise does nothing, so visibility in these
    /// tests depends on the carousel itself.
    /// </summary>
    private sealed class NoView : IView
    {
        public bool IsVisible() => true;

        public ObjectContext? LocalContext => null;

        public void AddViewComponent(IViewComponent viewComponent)
        {
        }

        public void RemoveViewComponent(IViewComponent viewComponent)
        {
        }

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void InstantShow()
        {
        }

        public void InstantHide()
        {
        }

        public Task ShowAsync() => Task.CompletedTask;

        public Task HideAsync() => Task.CompletedTask;

        public void UpdateView()
        {
        }
    }

    /// <summary>An offer card that records what the carousel asks of it.</summary>
    private sealed class RecordingCard : IOfferViewComponent, IDisplayable, IDisposable
    {
        public ShopOffer? Offer { get; private set; }

        public Action<StoreProduct, ProductType>? Buy { get; private set; }

        public Func<VirtualItemReference, string, Task>? TapLurePack { get; private set; }

        public LurePackInfoData? Guaranteed { get; private set; }

        /// <summary>
        /// Keeps the whole sequence rather than the last state: a loader that went on and off again
        /// would otherwise look like one that was never used.
        /// </summary>
        public List<string> Loader { get; } = [];

        public bool Disposed { get; private set; }

        public Task SetOfferDataAsync(ShopOffer shopOffer, bool aspectRatioSmall)
        {
            // Completes at once, so the card has its offer as soon as the carousel passes it on.
            Offer = shopOffer;
            return Task.CompletedTask;
        }

        public void SetActionCallbacksInStore(Action<StoreProduct, ProductType>? onPurchaseCallback, Func<VirtualItemReference, string, Task>? onLurepackInfoClickInStoreCallback)
        {
            Buy = onPurchaseCallback;
            TapLurePack = onLurepackInfoClickInStoreCallback;
        }

        public void SetGuaranteedLures(LurePackInfoData lurePackInfoData) => Guaranteed = lurePackInfoData;

        public void SetLurePackInfoLoader(bool showLoader) => Loader.Add(showLoader ? "on" : "off");

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void InstantShow()
        {
        }

        public void InstantHide()
        {
        }

        public Task ShowAsync() => Task.CompletedTask;

        public Task HideAsync() => Task.CompletedTask;

        public void UpdateView()
        {
        }

        /// <summary>
        /// Only sets the flag, so the card's offer can still be read after the carousel has
        /// disposed of it.
        /// </summary>
        public void Dispose() => Disposed = true;
    }
}
