using BenchmarkDotNet.Attributes;
using Kavel.Repository.Client;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.VirtualItems;
using Tidecall.Client.Screens.Locations;
using Tidecall.Engine.Hosting;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Inventory.License;
using TidecallClient.Services;
using TidecallClient.Ui.Transit;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.LocationScreen.LicenseTab;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// The location screen's show sequence headless, in the menu scene the game's installers compose: the location
/// handed over (the fish filter and the licence region set), the instant show with its header (names, region
/// number and badges), the three tabs and the fish tab's six species, the move to the licence tab with its five
/// perk rows, then the instant hide. The starter world is stored, with a lake of six species whose licence has five slots.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LocationScreenShowBenchmark
{
    private const string Lake = "bench_lake", RegionId = "bench";
    private const int Species = 6, Slots = 5;

    private HeadlessHost _host = null!;
    private LocationInfoView _screen = null!;
    private LureCollectionSubView _cards = null!;
    private LicenseTabSubView _licence = null!;

    [GlobalSetup]
    public void BuildScreen()
    {
        (_host, var container) = HeadlessMenuScene.Boot();
        var runtime = _host.Runtime;
        var factory = container.Resolve<IRepositoryFactory>();
        _host.Run(async () =>
        {
            await LureCollectionLoadBenchmark.Seed(factory, container.Resolve<IDtoConversionService>(), runtime.Content.ContentRoot);
            await SeedLakeAsync(factory, container.Resolve<IDtoConversionService>());
        });
        _screen = runtime.FindFirstObjectByType<LocationInfoView>(includeInactive: true)!;
        _cards = _screen.GameObject.GetComponentInChildren<LureCollectionSubView>(includeInactive: true)!;
        _licence = _screen.GameObject.GetComponentInChildren<LicenseTabSubView>(includeInactive: true)!;
        ShowThenHide();
        if (_cards.Cards.Count != Species || _licence._licensePerkGroupListView!.Data.Count != Slots || _screen._regionName!.Text.Length == 0)
        {
            throw new InvalidOperationException($"The screen showed {_cards.Cards.Count} species and {_licence._licensePerkGroupListView!.Data.Count} perk rows.");
        }
    }

    [GlobalCleanup]
    public void Close() => _host.Dispose();

    [Benchmark]
    public void SetLocationShowAndHide() => ShowThenHide();

    private void ShowThenHide()
    {
        _host.Run(() =>
        {
            _screen.SetLocationData(new LocationData(Lake, RegionId, 1, true, null));
            _screen.InstantShow();
            return Task.CompletedTask;
        });
        // The header and the fish tab fill from the data updates the show starts; the licence tab fills as it comes into view.
        _host.Step(2);
        _host.Run(() =>
        {
            _screen.ScrollToTab(2);
            return Task.CompletedTask;
        });
        _host.Step(2);
        _host.Run(() =>
        {
            _screen.InstantHide();
            return Task.CompletedTask;
        });
    }

    /// <summary>A first region with one lake of six starter species, its names and pictures, and its licence with five slots, two drawn.</summary>
    private static async Task SeedLakeAsync(IRepositoryFactory factory, IDtoConversionService conversion)
    {
        var fish = factory.RepositoryOf<VirtualItemFish>().Get(_ => true).Take(Species).Select(item => item.Id).ToList();
        await factory.RepositoryOf<Region>().CreateAsync(conversion.Convert(new RegionDto(RegionId, 0, [new LocationDto(Lake, 1, fish)]))!);
        var assetMap = factory.RepositoryOf<AssetMapEntry>();
        foreach (var (id, key) in new[] { ("location_" + Lake, "Location_MeadowMillpond"), ("location_flag_" + Lake, "LocationFlag_Meadow"), ("region_" + RegionId, "Region_Meadow") })
        {
            if (!await assetMap.ExistsAsync(id))
            {
                await assetMap.CreateAsync(new AssetMapEntry(id, key, "Region_Meadow_Name", null, null, null));
            }
        }
        var slots = fish.Take(Slots).Select((id, index) => new VirtualItemLicenseDto.PerkSlot(index, id, 1 + index, SharedContracts.Enums.LicenseType.Basic)).ToList();
        var config = conversion.Convert(new VirtualItemLicenseDto("license_bench", RegionId, slots,
            [new VirtualItemLicenseDto.Upgrade(1, 100), new VirtualItemLicenseDto.Upgrade(2, 250), new VirtualItemLicenseDto.Upgrade(3, 400)]))!;
        await factory.RepositoryOf<VirtualItemBase>().CreateAsync(config);
        var items = factory.RepositoryOf<VirtualItemBase>();
        var perks = factory.RepositoryOf<TidecallClient.Data.Meta.Perks.PerkConfig>();
        var owned = Enumerable.Range(0, 2).Select(index => new LicensePerkSlot("bench_owned_licence", index,
            [new CatchCoinsAddPerk(perks, "perk_coins_add", 4f + index), new CatchPointsAddPerk(perks, "perk_points_add", 2f)])).ToList();
        await factory.RepositoryOf<InventoryItemLicense>().CreateAsync(new InventoryItemLicense(items, "bench_owned_licence", "bench_user", "license_bench", 3, 120,
            TidecallClient.Data.Common.LicenseType.Basic, owned));
    }
}
