using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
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
    private const int Width = 540, Height = 960;
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-store-").FullName;
    private readonly List<IDisposable> _cleanUp = [];

    public void Dispose()
    {
        foreach (var item in Enumerable.Reverse(_cleanUp))
        {
            item.Dispose();
        }
        Directory.Delete(_root, recursive: true);
    }

    private sealed class Machine : IClientInformationProvider
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Desktop", AppVersion = "1.0.0" };
    }

    private sealed class Stop(LocalBackendHost backend) : IDisposable
    {
        public void Dispose() => backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private RaylibHost Boot()
    {
        var backend = LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = Path.Combine(_root, "backend"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        }).GetAwaiter().GetResult();
        _cleanUp.Add(new Stop(backend));
        var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false, Portrait = true, Width = Width, Height = Height, FixedFrameDelta = 1f / 60f, IsDevelopmentBuild = false,
            DataRoot = Path.Combine(_root, "client"),
        });
        _cleanUp.Add(host);
        ArtContent.Register(host.Runtime.Content);
        // The simulated platform store signs with this backend's key, as the desktop program's does, so gems show their prices.
        var purchaseKey = new Tidecall.Client.Screens.Store.Economy.SimulatedStoreKey(backend.PurchaseKey);
        host.Runtime.Content.Register(Tidecall.Client.Screens.Store.Economy.SimulatedPlatformPurchaseService.KeyResourceName, () => purchaseKey);
        BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping Configure(BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping mapping,
            BackendAPI.Infrastructure.EnvironmentConfiguration environment) =>
            mapping.WithEnvironment(environment.Environment, $"http://127.0.0.1:{backend.BaseAddress.Port}/", backend.FunctionKey);
        BootstrapScene.Register(host.Runtime, ClientPlatform.Desktop(Configure) with { ClientInformation = _ => new Machine() });
        BootstrapScene.Boot(host.Runtime);
        return host;
    }

    private static FrameCapture DrawUntil(RaylibHost host, Func<bool> condition, int settleFrames = 40)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "The game never reached the expected state.");
            host.RunFrames(2);
        }
        return host.RunFrames(settleFrames);
    }

    private static T Find<T>(RaylibHost host) where T : Component => host.Runtime.FindFirstObjectByType<T>(includeInactive: true)!;

    private static void OnMain(RaylibHost host, Action work)
    {
        var done = host.Runtime.RunOnMainThread(() =>
        {
            work();
            return Task.CompletedTask;
        });
        DrawUntil(host, () => done.IsCompleted, settleFrames: 1);
        done.GetAwaiter().GetResult();
    }

    private static void Save(FrameCapture frame, string name)
    {
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, name + " was not written.");
    }

    private static ProductSubView Tile(StoreView store, string productId) =>
        store.GameObject.GetComponentsInChildren<ProductSubView>(includeInactive: true).Single(tile => tile._productIds[0] == productId);

    [WindowFact]
    public void The_store_its_sections_its_free_pack_and_its_popups_draw_in_the_window()
    {
        var host = Boot();
        DrawUntil(host, () => Find<PrivacyPolicyViewComponent>(host) is { } terms && terms.IsVisible(), 1);
        Find<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick);
        DrawUntil(host, () => Find<HomeScreenView>(host) is { } home && home.IsVisible(), 30);
        var store = Find<StoreView>(host);
        var content = store._scrollView!.Content!;
        var repositories = SceneContext.Find(store.GameObject.Scene!)!.Container!.Resolve<IRepositoryFactory>();

        // Two offers, as a player who has some holds them: a lure pack for gems first (priority 5), a starter bundle second.
        var container = SceneContext.Find(store.GameObject.Scene!)!.Container!;
        var shop = container.Resolve<IStoreService>();
        var texts = container.Resolve<Kavel.Localization.Runtime.ILocalizationManager>();
        ShopOffer Offer(string productId, int priority)
        {
            var sold = shop.AllProducts[productId];
            var product = new OfferProduct(productId, productId, repositories.RepositoryOf<AssetMapEntry>(), repositories.RepositoryOf<LiveOpTour>(),
                repositories.RepositoryOf<UserTourRecord>(), repositories.RepositoryOf<Region>(), texts, sold.CostInformation,
                sold.VirtualItemReferences.ToList(), sold.InAppPurchaseConfig, sold.PaymentType, TimeSpan.FromDays(2), true, shop);
            return new ShopOffer(Guid.NewGuid().ToString(), "player", product, DateTimeOffset.UtcNow.AddHours(30), priority);
        }
        // They take the place of the timed offers the start-up brought from the backend.
        var offerRecords = repositories.RepositoryOf<ShopOffer>();
        var held = host.Runtime.RunOnMainThread(async () =>
        {
            await offerRecords.DeleteAsync(_ => true);
            await offerRecords.CreateAsync(Offer("bundle_starter_offer", 2));
            await offerRecords.CreateAsync(Offer("lurepack_premium_offer", 5));
        });
        DrawUntil(host, () => held.IsCompleted, settleFrames: 1);
        held.GetAwaiter().GetResult();
        var carousel = Find<StoreOffersSubView>(host);
        OnMain(host, () => Find<NavigationView>(host).NavigateToShop());
        var freePack = Find<StoreFreePackSubView>(host);
        var offers = DrawUntil(host, () => store.IsVisible() && carousel._cards.Count == 2 && carousel.LastReconciliation is { IsCompleted: true }
            && Tile(store, "coins_small")._product != null && freePack._claimButton!.Interactable, 60);
        Assert.Equal("1/2", carousel._counterLabel!.Text);
        Assert.Equal("lurepack_premium_offer", carousel._cards[0].Offer!.OfferProduct!.ProductId);
        Assert.Equal(-store._storeSections[0].Section.AnchoredPosition.Y, content.AnchoredPosition.Y, 0.01f);
        Save(offers, "store-offers.png");

        // The pack claimable for a new player: "Open" on its button.
        OnMain(host, () => store.NavigateToSection(new StoreNavigationData(StoreContentSection.ItemPacks)));
        Save(DrawUntil(host, () => freePack._claimButton!.Interactable && freePack._statusLabel!.Text == "Open"), "store-free-pack-open.png");

        // The same pack unlocking in two hours: greyed, its button locked and the countdown running.
        var packs = repositories.RepositoryOf<UserShopFreePack>();
        OnMain(host, () =>
        {
            var record = packs.Get(_ => true).Single();
            _ = packs.UpdateAsync(new UserShopFreePack(record.UserId!, record.Id, record.CurrentIndex,
                DateTimeOffset.UtcNow.AddHours(2).ToUnixTimeMilliseconds(), record.FreePack!));
        });
        Save(DrawUntil(host, () => freePack.IsCountingDown && freePack._timerLabel!.Text.StartsWith("Opens in", StringComparison.Ordinal)),
            "store-free-pack-locked.png");
        Assert.False(freePack._claimButton!.Interactable);

        var confirmation = Find<PurchaseConfirmationPopupViewComponent>(host);
        OnMain(host, () => store.NavigateToSection(new StoreNavigationData(StoreContentSection.Coins)));
        OnMain(host, () => Tile(store, "coins_large")._purchaseButton!.Raise(ButtonBehaviourType.PointerClick));
        Save(DrawUntil(host, () => confirmation.IsAwaitingAnswer), "store-coins-confirmation.png");
        OnMain(host, confirmation.OnCancelButtonClick);
        DrawUntil(host, () => !confirmation.IsVisible(), 10);

        var crate = Find<CrateInfoPopupSubView>(host);
        OnMain(host, () => Tile(store, "lurepack_premium_offer")._purchaseButton!.Raise(ButtonBehaviourType.PointerClick));
        Save(DrawUntil(host, () => crate.IsVisible() && crate.Product != null && crate._totalCardsLabel!.Text != "x1"), "store-lure-pack-popup.png");
        OnMain(host, () => crate._closeButton!.Raise(ButtonBehaviourType.PointerClick));
        DrawUntil(host, () => !crate.IsVisible(), 10);

        var powerUpPack = Find<StorePowerUpPackSubView>(host);
        OnMain(host, () => Tile(store, "powerups_pack")._purchaseButton!.Raise(ButtonBehaviourType.PointerClick));
        Save(DrawUntil(host, () => powerUpPack.IsVisible() && powerUpPack.Product != null), "store-power-up-pack-popup.png");
        Assert.Equal(["3", "2", "5"], new[] { powerUpPack._weightAmountLabel!.Text, powerUpPack._fishingDurationAmountLabel!.Text, powerUpPack._luckAmountLabel!.Text });
        OnMain(host, powerUpPack.OnCloseButtonClick);
        DrawUntil(host, () => !powerUpPack.IsVisible(), 10);

        // Home, then the top bar's gem button: the store comes back scrolled to its gems.
        OnMain(host, () => Find<NavigationView>(host).NavigateToFeedScreen());
        DrawUntil(host, () => !store.IsVisible(), 10);
        OnMain(host, () => Find<TopBarController>(host)._gemsButton!.Raise(ButtonBehaviourType.PointerDown));
        var gems = store._storeSections.Single(section => section.StoreSection == StoreContentSection.Gems).Section;
        Save(DrawUntil(host, () => store.IsVisible() && content.AnchoredPosition.Y > 0f && Tile(store, "gems_small")._product != null), "store-gems.png");
        Assert.Equal(-gems.AnchoredPosition.Y, content.AnchoredPosition.Y, 0.01f);
    }
}
