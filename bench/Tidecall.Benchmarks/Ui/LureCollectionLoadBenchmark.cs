using BenchmarkDotNet.Attributes;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home.Locations;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.LocalBackend.GameData;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Services;
using UI.MVVM.Common.LureCollection;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// The lures tab's load of all regions headless: the starter world of the game's own data (36 fish in 4 regions) read
/// from the records into 36 cards and fed through the bound list into the grouped grid of the menu scene's lures tab,
/// composed by the game's installers. Each run starts from an empty list (a load of a region that does not exist).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LureCollectionLoadBenchmark
{
    private const int StarterFish = 36;

    private HeadlessHost _host = null!;
    private LureCollectionSubView _collection = null!;

    [GlobalSetup]
    public void BuildTab()
    {
        // The menu scene as the game loads it, so that its context binds what the screen needs.
        (_host, var container) = HeadlessMenuScene.Boot();
        var runtime = _host.Runtime;
        _host.Run(() => Seed(container.Resolve<IRepositoryFactory>(), container.Resolve<IDtoConversionService>(), runtime.Content.ContentRoot));
        var tab = runtime.FindFirstObjectByType<LuresTabSubView>(includeInactive: true)!;
        _collection = tab.GameObject.GetComponentInChildren<LureCollectionSubView>(includeInactive: true)!;
        _host.Step(2);
        LoadAllRegions();
        if (_collection.Cards.Count != StarterFish)
        {
            throw new InvalidOperationException($"The collection holds {_collection.Cards.Count} cards, not {StarterFish}.");
        }
    }

    [GlobalCleanup]
    public void Close() => _host.Dispose();

    [Benchmark]
    public void LoadCardsForAllRegionsIntoTheGrid() => LoadAllRegions();

    private void LoadAllRegions() => _host.Run(() =>
    {
        _collection.LoadCardsForFilter(new LureCollectionFilter(99));
        _collection.LoadCardsForFilter(new LureCollectionFilter(0));
        return Task.CompletedTask;
    });

    /// <summary>The starter world as the start-up stores it, and a level-8 player holding the first region's basic licence.</summary>
    internal static async Task Seed(IRepositoryFactory factory, IDtoConversionService conversion, string contentRoot)
    {
        var data = GameDataStore.Load(Path.Combine(contentRoot, GameDataStore.FolderName));
        await factory.RepositoryOf<FishUpgradeLevelConfig>().CreateAsync(data.FishUpgradeLevels.Select(conversion.Convert).OfType<FishUpgradeLevelConfig>().ToList());
        await factory.RepositoryOf<VirtualItemBase>().CreateAsync(data.VirtualItems.Select(conversion.Convert).OfType<VirtualItemBase>().ToList());
        await factory.RepositoryOf<Region>().CreateAsync(data.Regions.Select(conversion.Convert).OfType<Region>().ToList());
        await factory.RepositoryOf<UserProgress>().CreateAsync(new UserProgress(factory.RepositoryOf<Region>(), factory.RepositoryOf<VirtualItemFish>(),
            factory.RepositoryOf<InventoryItemLicense>(), "bench_progress", "bench_user", 0, 8, 100, 0, 0));
        await factory.RepositoryOf<InventoryItemLicense>().CreateAsync(new InventoryItemLicense(factory.RepositoryOf<VirtualItemBase>(), "bench_licence",
            "bench_user", "license_meadow", 3, 260, TidecallClient.Data.Common.LicenseType.Basic, []));
    }
}
