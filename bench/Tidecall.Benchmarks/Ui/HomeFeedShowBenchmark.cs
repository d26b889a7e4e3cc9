using BenchmarkDotNet.Attributes;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using Tidecall.Engine.Injection;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Ui.SubViews;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// The home screen's show, headless, composed by the game's installers in the menu scene's chrome, over a feed of
/// 50 tiles (the ranked tile, four tour tiles and 45 region tiles of a player at level 20): from the show request
/// until every tile is on display with its data published. The screen is hidden again between runs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HomeFeedShowBenchmark
{
    private const int RegionCount = 45;

    private HeadlessHost _host = null!;
    private HomeScreenView _home = null!;
    private List<RegionTileSubView> _regions = null!;
    private RankedModeTileSubView _ranked = null!;

    [GlobalSetup]
    public void BuildFeed()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var runtime = _host.Runtime;
        SynchronizationContext.SetSynchronizationContext(runtime.MainThread);
        ArtContent.Register(runtime.Content);
        // The lures tab's cards open the locked popup, which the game's menu scene binds for them.
        var lockedPopup = new Tidecall.Client.Screens.Home.Locations.LureAndLocationLockedPopupLayout().Build(runtime.Content);
        // The offer tiles buy through the scene's purchase runner, which hands its rewards to the reward screen.
        var rewardScreen = new RewardScreenLayout().Build(runtime.Content);
        var purchaseRunner = new ProcessPurchaseLayout().Build(runtime.Content);
        var injector = SceneObjectInjector.Install(runtime, () =>
            [new RootInstaller(runtime), new LockedPopupInstaller(lockedPopup), new PurchaseScreensInstaller(purchaseRunner, rewardScreen)]);
        Seed(injector.ProjectContainer.Resolve<IRepositoryFactory>(), injector.ProjectContainer.Resolve<ILocalizationManager>());
        var scene = runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        MenuSceneChrome.RegisterTemplates(runtime.Content);
        var chrome = MenuSceneChrome.Build(scene, runtime.Content);
        rewardScreen.Transform.SetParent(chrome.SafeArea, worldPositionStays: false);
        purchaseRunner.Transform.SetParent(chrome.SafeArea, worldPositionStays: false);
        _home = new HomeScreenLayout(Enumerable.Range(0, RegionCount).Select(i => "r" + i).ToList()).Build(runtime.Content);
        lockedPopup.Transform.SetParent(chrome.Screens, worldPositionStays: false);
        _home.Transform.SetParent(chrome.Screens, worldPositionStays: false);
        _host.Step(3);
        _regions = _home.GameObject.GetComponentsInChildren<RegionTileSubView>(includeInactive: true).ToList();
        // The feed's own ranked tile; the last-played card holds another.
        _ranked = _home.GameObject.GetComponentsInChildren<RankedModeTileSubView>(includeInactive: true).Single(tile => tile.GameObject.Name == "RankedModeTile");
        ShowUntilPublished();
        if (_regions.Any(tile => tile._regionNumberLabel!.Text.Length == 0))
        {
            throw new InvalidOperationException("The region tiles did not publish their data.");
        }
        _home.InstantHide();
        _host.Step(2);
    }

    private static void Seed(IRepositoryFactory factory, ILocalizationManager localization)
    {
        var regions = factory.RepositoryOf<Region>();
        var assetMap = factory.RepositoryOf<AssetMapEntry>();
        var created = Task.Run(async () =>
        {
            for (int i = 0; i < RegionCount; i++)
            {
                await regions.CreateAsync(new Region(regions, assetMap, localization, "r" + i, 1 + i,
                    [new Location(regions, "r" + i + "_spot", 1, [])]));
                await assetMap.CreateAsync(new AssetMapEntry("region_tile_region_r" + i, "RegionTile_Meadow_#VALUE#", "Region_Meadow_Name", null, null, null));
            }
            var progress = factory.RepositoryOf<UserProgress>();
            await progress.CreateAsync(new UserProgress(regions, factory.RepositoryOf<VirtualItemFish>(), factory.RepositoryOf<InventoryItemLicense>(),
                "progress", "player", 0, 20, 2000, 0, 0));
        });
        created.GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Close() => _host.Dispose();

    internal HeadlessHost Host => _host;

    [IterationCleanup]
    public void HideAgain()
    {
        _home.InstantHide();
        _host.Step();
    }

    [Benchmark]
    public void ShowUntilEveryTileHasPublished() => ShowUntilPublished();

    private void ShowUntilPublished()
    {
        _home.SetActiveTab(0);
        _home.InstantShow();
        int frames = 0;
        while (!(_ranked.IsVisible() && _regions.All(tile => tile.IsVisible())))
        {
            if (++frames > 600)
            {
                throw new InvalidOperationException("The feed never came up.");
            }
            _host.Step();
        }
    }
}

/// <summary>
/// One headless frame of the home screen at rest with its feed of 50 tiles shown (the feed above, built by the
/// game's installers), followed by the walk a renderer makes of every canvas to draw it. In steady state it should
/// allocate nothing: a frame that allocates collects garbage every few seconds.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HomeScreenFrameBenchmark
{
    private readonly HomeFeedShowBenchmark _feed = new();
    private readonly List<CanvasDrawItem> _drawItems = new();
    private CanvasSystem _canvases = null!;

    [GlobalSetup]
    public void ShowFeed()
    {
        _feed.BuildFeed();
        _feed.ShowUntilEveryTileHasPublished();
        _feed.Host.Step(120);
        _canvases = _feed.Host.Runtime.GetSystem<CanvasSystem>()!;
        OneFrameAtRest();
        if (_drawItems.Count == 0)
        {
            throw new InvalidOperationException("The home screen draws nothing.");
        }
    }

    [GlobalCleanup]
    public void Close() => _feed.Close();

    [Benchmark]
    public int OneFrameAtRest()
    {
        _feed.Host.Step();
        _canvases.CollectDrawItems(_drawItems);
        return _drawItems.Count;
    }
}

/// <summary>The locked popup as the one every lure card of the lures tab opens.</summary>
internal sealed class LockedPopupInstaller(TidecallClient.Ui.SubViews.LureAndLocationLockedPopupSubView popup) : Installer
{
    public override void InstallBindings() =>
        Container.Bind<TidecallClient.Ui.SubViews.ILureAndLocationLockedSubView>().FromInstance(popup).AsSingle();
}
