using System.Globalization;
using BenchmarkDotNet.Attributes;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using TidecallClient.Ui.Views;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// Opening the location collection of a region of 50 locations headless: the pre-show setter, the show (ids read
/// and ordered, 50 tile view models made and grouped), every row measured (each tile bound and updated), then the
/// hide; composed by the game's own installers in the menu scene with its bars.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LocationCollectionBenchmark
{
    private const int Locations = 50;
    private const string RegionId = "bench_region";

    private HeadlessHost _host = null!;
    private LocationCollectionView _screen = null!;

    [GlobalSetup]
    public void BuildScreen()
    {
        // The menu scene as the game loads it, so that its context binds what the screen needs.
        (_host, var container) = HeadlessMenuScene.Boot();
        var runtime = _host.Runtime;
        var factory = container.Resolve<IRepositoryFactory>();
        _host.Run(() => Seed(factory, container.Resolve<ILocalizationManager>()));
        _screen = runtime.FindFirstObjectByType<LocationCollectionView>(includeInactive: true)!;
        _host.Step();
        OpenThenClose();
        if (_screen.List.ItemsCount != Locations + 2)
        {
            throw new InvalidOperationException($"The collection shows {_screen.List.ItemsCount} rows, not {Locations + 2}.");
        }
    }

    [GlobalCleanup]
    public void Close() => _host.Dispose();

    [Benchmark]
    public void OpenWithEveryTileBoundThenClose() => OpenThenClose();

    private void OpenThenClose() => _host.Run(() =>
    {
        _screen.SetRegionId(RegionId);
        _screen.InstantShow();
        _screen.List.RemeasureNow();
        _screen.InstantHide();
        return Task.CompletedTask;
    });

    // Half the locations open at the player's licence level 1, half need level 2.
    private static async Task Seed(IRepositoryFactory factory, ILocalizationManager localization)
    {
        var regions = factory.RepositoryOf<Region>();
        var assetMap = factory.RepositoryOf<AssetMapEntry>();
        var ids = Enumerable.Range(0, Locations).Select(i => "bench_location_" + i.ToString(CultureInfo.InvariantCulture)).ToList();
        await regions.CreateAsync(new Region(regions, assetMap, localization, RegionId, 1,
            ids.Select((id, i) => new Location(regions, id, 1 + i % 2, ["fish_perch"])).ToList()));
        await assetMap.CreateAsync(new AssetMapEntry("region_" + RegionId, "Region_Bench", "Region_Meadow_Name", null, null, null));
        foreach (var id in ids)
        {
            await assetMap.CreateAsync(new AssetMapEntry("location_" + id, "Location_MeadowMillpond", "Location_MeadowMillpond_Name", null, null, null));
            await assetMap.CreateAsync(new AssetMapEntry("location_flag_" + id, "LocationFlag_Meadow", null, null, null, null));
        }
        var fish = factory.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemFish>();
        if (fish.GetSingleOrDefault("fish_perch") == null)
        {
            await fish.CreateAsync(new TidecallClient.Data.Meta.VirtualItems.VirtualItemFish(regions, factory.RepositoryOf<FishUpgradeLevelConfig>(),
                "fish_perch", TidecallClient.Data.Common.FishRarity.Common, 10, 1, 1f, 3f, 10f, 30f, assetMap));
        }
        var progress = factory.RepositoryOf<UserProgress>();
        if (progress.GetSingleOrDefault(_ => true) == null)
        {
            await progress.CreateAsync(new UserProgress(regions, factory.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemFish>(),
                factory.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemLicense>(), "bench_progress", "bench_user", 0, 1, 100, 0, 0));
        }
    }
}
