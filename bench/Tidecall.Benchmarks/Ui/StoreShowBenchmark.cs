/*
 * Boots the menu scene headless, stores the data the shop needs and times showing and hiding the
 * store view. BuildStore must store the products before the offers, which are made from them, and
 * both before the first showing. It then shows the store again and leaves it open until the offer
 * cards and tiles are there, checks them and hides it. Runs therefore begin with a hidden store
 * that has already loaded its contents.
 */
using BenchmarkDotNet.Attributes;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store;
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend.GameData;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using Kavel.Localization.Runtime;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// The store's show sequence headless on the menu scene's store: every section, its product tiles loading the main
/// store of the game data, the free pack and two offers whose cards exist already (the first showing made them).
/// Each run shows the store and hides it again, so the figure holds the hide as well.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StoreShowBenchmark
{
    private HeadlessHost _host = null!;
    private StoreView _store = null!;

    [GlobalSetup]
    public void BuildStore()
    {
        (_host, var container) = HeadlessMenuScene.Boot();
        var runtime = _host.Runtime;
        var factory = container.Resolve<IRepositoryFactory>();
        var conversion = container.Resolve<IDtoConversionService>();
        _host.Run(async () =>
        {
            // Seeds through another benchmark's helper from the same content root, so a change to
            // that helper also changes what is measured here.
            await LureCollectionLoadBenchmark.Seed(factory, conversion, runtime.Content.ContentRoot);
            var data = GameDataStore.Load(Path.Combine(runtime.Content.ContentRoot, GameDataStore.FolderName));
            // Stored before the offers, because the loop below reads the store back to find the
            // products they sell.
            await factory.RepositoryOf<TidecallClient.Data.Meta.Store>().CreateAsync(conversion.Convert(data.MainStore)!);
            await factory.RepositoryOf<UserShopFreePack>().CreateAsync(new UserShopFreePack("bench_user", "bench_pack", 0, 0,
                new VirtualItemReference(factory.RepositoryOf<VirtualItemBase>(), 1, "lurepack_basic")));
            var offers = factory.RepositoryOf<ShopOffer>();
            foreach (var (productId, priority) in new[] { ("lurepack_premium_offer", 5), ("lurepack_basic_offer", 2) })
            {
                // Both Single calls are strict: the setup fails if there is not exactly one store,
                // or if the product id is missing from it or occurs twice.
                var sold = (await factory.RepositoryOf<TidecallClient.Data.Meta.Store>().GetAsync(_ => true)).Single().Products.Single(product => product.Id == productId);
                // Cost, contents and payment type are taken from the product in the game data, so
                // the offer follows that data when it changes.
                var product = new OfferProduct(productId, productId, factory.RepositoryOf<AssetMapEntry>(), factory.RepositoryOf<LiveOpTour>(),
                    factory.RepositoryOf<UserTourRecord>(), factory.RepositoryOf<Region>(), container.Resolve<ILocalizationManager>(), sold.CostInformation,
                    sold.VirtualItemReferences.ToList(), null, sold.PaymentType, TimeSpan.FromDays(2), true, container.Resolve<IStoreService>());
                await offers.CreateAsync(new ShopOffer(productId, "bench_user", product, DateTimeOffset.UtcNow.AddDays(2), priority));
            }
        });
        _store = runtime.FindFirstObjectByType<StoreView>(includeInactive: true)!;
        _host.Step(2);
        // The first showing, which makes the offer cards outside the measured runs.
        ShowAndHide();
        _host.Run(() =>
        {
            // Shown without a hide this time, since the wait below needs the store to stay open
            // while its cards and tiles load.
            _store.InstantShow();
            return Task.CompletedTask;
        });
        // Two is the number of offers stored above; adding one to that loop means changing this
        // count too.
        _host.RunUntil(() => runtime.FindFirstObjectByType<StoreOffersSubView>(includeInactive: true)!._cards.Count == 2, 30);
        // Only tiles that hold a product count, so a store showing empty tiles stops the setup
        // instead of giving a figure that is too low.
        if (_store.GameObject.GetComponentsInChildren<ProductSubView>().Count(tile => tile._product != null) < 15)
        {
            throw new InvalidOperationException("The store's tiles did not load their products.");
        }
        _host.Run(() =>
        {
            _store.InstantHide();
            return Task.CompletedTask;
        });
    }

    [GlobalCleanup]
    public void Close() => _host.Dispose();

    [Benchmark]
    public void ShowAndHideTheStore() => ShowAndHide();

    /// <summary>
    /// Show and hide run in one delegate with no await between them, so loading started by the show
    /// is not waited for here.
    /// </summary>
    private void ShowAndHide() => _host.Run(() =>
    {
        _store.InstantShow();
        _store.InstantHide();
        return Task.CompletedTask;
    });
}
