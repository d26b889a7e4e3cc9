using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Ui.Components;
using Tidecall.EndToEnd.Tests.App;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The store in the portrait window after the real start-up against the local backend: opened at the offers, opened
/// from the top bar's gem button (scrolled to the gems), the free pack locked with its countdown and claimable with
/// "Open", the coins confirmation, and the lure-pack and power-up pack popups.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class StoreWindowTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-store-");

    public void Dispose() => _game.Dispose();

    private static ProductSubView Tile(StoreView store, string productId) =>
        store.GameObject.GetComponentsInChildren<ProductSubView>(includeInactive: true).Single(tile => tile._productIds[0] == productId);

    [WindowFact]
    public void The_store_its_sections_its_free_pack_and_its_popups_draw_in_the_window()
    {
        // A Saturday, when the game server runs both of its offers.
        var clock = new SaturdayClock();
        var host = _game.Boot(storeKey: true, backendClock: clock, clock: clock);
        _game.DrawToHome();
        var store = _game.Find<StoreView>();
        var content = store._scrollView!.Content!;
        var repositories = SceneContext.Find(store.GameObject.Scene!)!.Container!.Resolve<IRepositoryFactory>();

        // The two offers of the game server: the weekend lure pack first (priority 2), the starter bundle second.
        var carousel = _game.Find<StoreOffersSubView>();
        _game.OnMain(() => _game.Find<NavigationView>().NavigateToShop());
        var freePack = _game.Find<StoreFreePackSubView>();
        var offers = _game.DrawUntil(() => store.IsVisible() && carousel._cards.Count == 2 && carousel.LastReconciliation is { IsCompleted: true }
            && Tile(store, "coins_small")._product != null && freePack._claimButton!.Interactable, 60);
        Assert.Equal("1/2", carousel._counterLabel!.Text);
        Assert.Equal("lurepack_weekend_offer", carousel._cards[0].Offer!.OfferProduct!.ProductId);
        Assert.Equal(-store._storeSections[0].Section.AnchoredPosition.Y, content.AnchoredPosition.Y, 0.01f);
        WindowGame.Save(offers, "store-offers.png");

        // The pack claimable for a new player: "Open" on its button.
        _game.OnMain(() => store.NavigateToSection(new StoreNavigationData(StoreContentSection.ItemPacks)));
        WindowGame.Save(_game.DrawUntil(() => freePack._claimButton!.Interactable && freePack._statusLabel!.Text == "Open"), "store-free-pack-open.png");

        // The same pack unlocking in two hours: greyed, its button locked and the countdown running.
        var packs = repositories.RepositoryOf<UserShopFreePack>();
        _game.OnMain(() =>
        {
            var record = packs.Get(_ => true).Single();
            _ = packs.UpdateAsync(new UserShopFreePack(record.UserId!, record.Id, record.CurrentIndex,
                clock.GetUtcNow().AddHours(2).ToUnixTimeMilliseconds(), record.FreePack!));
        });
        WindowGame.Save(_game.DrawUntil(() => freePack.IsCountingDown && freePack._timerLabel!.Text.StartsWith("Opens in", StringComparison.Ordinal)),
            "store-free-pack-locked.png");
        Assert.False(freePack._claimButton!.Interactable);

        var confirmation = _game.Find<PurchaseConfirmationPopupViewComponent>();
        _game.OnMain(() => store.NavigateToSection(new StoreNavigationData(StoreContentSection.Coins)));
        _game.OnMain(() => Tile(store, "coins_large")._purchaseButton!.Raise(ButtonBehaviourType.PointerClick));
        WindowGame.Save(_game.DrawUntil(() => confirmation.IsAwaitingAnswer), "store-coins-confirmation.png");
        _game.OnMain(confirmation.OnCancelButtonClick);
        _game.DrawUntil(() => !confirmation.IsVisible(), 10);

        var crate = _game.Find<CrateInfoPopupSubView>();
        _game.OnMain(() => Tile(store, "lurepack_premium_offer")._purchaseButton!.Raise(ButtonBehaviourType.PointerClick));
        WindowGame.Save(_game.DrawUntil(() => crate.IsVisible() && crate.Product != null && crate._totalCardsLabel!.Text != "x1"), "store-lure-pack-popup.png");
        _game.OnMain(() => crate._closeButton!.Raise(ButtonBehaviourType.PointerClick));
        _game.DrawUntil(() => !crate.IsVisible(), 10);
        // The basic pack is sold for coins: its popup's button shows the coin, as its tile does.
        _game.OnMain(() => Tile(store, "lurepack_basic_offer")._purchaseButton!.Raise(ButtonBehaviourType.PointerClick));
        WindowGame.Save(_game.DrawUntil(() => crate.IsVisible() && crate.Product?.Id == "lurepack_basic_offer"
            && crate._priceCurrencyIcon!.Sprite?.Key == "icon_coin_S"), "store-basic-lure-pack-popup.png");
        _game.OnMain(() => crate._closeButton!.Raise(ButtonBehaviourType.PointerClick));
        _game.DrawUntil(() => !crate.IsVisible(), 10);

        var powerUpPack = _game.Find<StorePowerUpPackSubView>();
        _game.OnMain(() => Tile(store, "powerups_pack")._purchaseButton!.Raise(ButtonBehaviourType.PointerClick));
        WindowGame.Save(_game.DrawUntil(() => powerUpPack.IsVisible() && powerUpPack.Product != null), "store-power-up-pack-popup.png");
        Assert.Equal(["3", "2", "5"], new[] { powerUpPack._weightAmountLabel!.Text, powerUpPack._fishingDurationAmountLabel!.Text, powerUpPack._luckAmountLabel!.Text });
        _game.OnMain(powerUpPack.OnCloseButtonClick);
        _game.DrawUntil(() => !powerUpPack.IsVisible(), 10);

        // Home, then the top bar's gem button: the store comes back scrolled to its gems.
        _game.OnMain(() => _game.Find<NavigationView>().NavigateToFeedScreen());
        _game.DrawUntil(() => !store.IsVisible(), 10);
        _game.OnMain(() => _game.Find<TopBarController>()._gemsButton!.Raise(ButtonBehaviourType.PointerDown));
        var gems = store._storeSections.Single(section => section.StoreSection == StoreContentSection.Gems).Section;
        WindowGame.Save(_game.DrawUntil(() => store.IsVisible() && content.AnchoredPosition.Y > 0f && Tile(store, "gems_small")._product != null), "store-gems.png");
        Assert.Equal(-gems.AnchoredPosition.Y, content.AnchoredPosition.Y, 0.01f);
    }
}
