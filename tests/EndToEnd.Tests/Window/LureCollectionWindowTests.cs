using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Implementations;
using TidecallClient.Ui.ViewComponents;
using UI.MVVM;
using UI.MVVM.CollectionFilter;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.LevelUp;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The lures tab and the level-up screen in the portrait window, after the real start-up against the local backend.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class LureCollectionWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-lures-").FullName;
    private readonly List<Action> _cleanUp = [];
    private RaylibHost _host = null!;
    private Tidecall.Engine.Injection.InjectionContainer _container = null!;

    public void Dispose()
    {
        foreach (var item in Enumerable.Reverse(_cleanUp))
        {
            item();
        }
        Directory.Delete(_root, recursive: true);
    }

    private sealed class Machine : IClientInformationProvider
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Desktop", AppVersion = "1.0.0" };
    }

    private IRepositoryFactory Factory => _container.Resolve<IRepositoryFactory>();

    private T Find<T>() where T : Tidecall.Engine.Component => _host.Runtime.FindFirstObjectByType<T>(includeInactive: true)!;

    private FrameCapture DrawUntil(Func<bool> condition, int settleFrames)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "The game never reached the expected state.");
            _host.RunFrames(2);
        }
        return _host.RunFrames(settleFrames);
    }

    private void OnMain(Func<Task> work)
    {
        var done = _host.Runtime.RunOnMainThread(work);
        DrawUntil(() => done.IsCompleted, settleFrames: 1);
        done.GetAwaiter().GetResult();
    }

    private static void Save(FrameCapture frame, string name)
    {
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, $"{name} was not written.");
    }

    private void BootToHome()
    {
        var backend = LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = Path.Combine(_root, "backend"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        }).GetAwaiter().GetResult();
        _cleanUp.Add(() => backend.DisposeAsync().AsTask().GetAwaiter().GetResult());
        _host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Portrait = true,
            Width = Width,
            Height = Height,
            FixedFrameDelta = 1f / 60f,
            IsDevelopmentBuild = false,
            DataRoot = Path.Combine(_root, "client"),
        });
        _cleanUp.Add(_host.Dispose);
        var runtime = _host.Runtime;
        ArtContent.Register(runtime.Content);
        BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping Configure(BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping mapping,
            BackendAPI.Infrastructure.EnvironmentConfiguration environment) =>
            mapping.WithEnvironment(environment.Environment, $"http://127.0.0.1:{backend.BaseAddress.Port}/", backend.FunctionKey);
        var injector = BootstrapScene.Register(runtime, ClientPlatform.Desktop(Configure) with { ClientInformation = _ => new Machine() });
        BootstrapScene.Boot(runtime);
        DrawUntil(() => runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible(), settleFrames: 1);
        Find<PrivacyPolicyViewComponent>()._okButton!.Raise(ButtonBehaviourType.PointerClick);
        DrawUntil(() => runtime.FindFirstObjectByType<HomeScreenView>(includeInactive: true) is { } home && home.IsVisible(), settleFrames: 30);
        _container = injector.ProjectContainer;
    }

    /// <summary>
    /// The player owns perch at level 3 with the cards for its next level, roach at level 2 a card short, and
    /// tench at its highest level; the meadow licence stands at level 2, so chub and pike are unlocked and the rest
    /// of the region and every other region are still locked.
    /// </summary>
    private void SeedLures() => OnMain(async () =>
    {
        var factory = Factory;
        var configs = factory.RepositoryOf<VirtualItemBase>();
        var userId = factory.RepositoryOf<UserProgress>().GetSingle(_ => true).UserId ?? string.Empty;
        var fish = factory.RepositoryOf<InventoryItemFish>();
        var cards = factory.RepositoryOf<InventoryItemFishCurrency>();
        var licences = factory.RepositoryOf<InventoryItemLicense>();
        var regions = factory.RepositoryOf<TidecallClient.Data.Meta.Region>();
        var tench = factory.RepositoryOf<VirtualItemFish>().Get("fish_tench");
        foreach (var (id, level, held) in new[] { ("fish_perch", 3, 9), ("fish_roach", 2, 3), ("fish_tench", tench.MaxLevel, 0) })
        {
            await fish.DeleteAsync(owned => owned.ConfigId == id);
            await fish.CreateAsync(new InventoryItemFish(configs, licences, regions, "seed_" + id, userId, id, level));
            var currency = VirtualItemFish.FishConfigIdToFishCurrencyConfigId(id);
            await cards.DeleteAsync(owned => owned.ConfigId == currency);
            await cards.CreateAsync(new InventoryItemFishCurrency(configs, "seed_cards_" + id, userId, currency, held));
        }
        var config = factory.RepositoryOf<VirtualItemLicense>().Get(license => license.RegionId == "meadow").First();
        await licences.DeleteAsync(license => license.ConfigId == config.Id);
        await licences.CreateAsync(new InventoryItemLicense(configs, "seed_licence_meadow", userId, config.Id, 2, 120, TidecallClient.Data.Common.LicenseType.Basic, []));
    });

    [WindowFact]
    public void The_lures_tab_shows_each_regions_cards_under_its_header_unlocked_ones_with_level_and_cards_locked_ones_grey()
    {
        BootToHome();
        SeedLures();

        var luresHeader = Find<HomeScreenView>().GameObject.GetComponentsInChildren<TabHeaderSubView>().Single(header => header.TabIndex == 1);
        OnMain(() =>
        {
            luresHeader.GameObject.GetComponentInChildren<UIButton>()!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        var collection = Find<LureCollectionSubView>();
        var frame = DrawUntil(() => collection.IsVisible() && collection.Cards.Count == 36, settleFrames: 90);

        Save(frame, "lure-collection.png");
        var filters = Find<LureCollectionFilterViewComponent>();
        Assert.Equal(["All lures", "Region 1", "Region 2", "Region 3", "Region 4"], filters.TagButtons.Cast<LureTagFilterButtonViewComponent>().Select(tag => tag.Label));
        Assert.Same(filters.TagButtons[0], filters.ActiveButton);
        var cells = collection.GameObject.GetComponentsInChildren<LureCardViewHolder>().Where(cell => cell.Card != null).ToDictionary(cell => cell.Card!.Id);
        Assert.Equal("Region 1 - Meadowlands", collection.GameObject.GetComponentsInChildren<LureCardsRowViewHolder>()
            .First(row => row.CurrentViewHolderType == Tidecall.Client.Ui.Components.Lists.GridViewHolderType.Header)._headerText!.Text);
        var perch = cells["fish_perch_meadow"];
        Assert.Equal(("3", "<b>9</b>/8", true), (perch._currentLureLevelText!.Text, perch._lureCardsAmountText!.Text, ((UI.MVVM.Common.LurePopup.UpgradeLureViewComponent)perch.UpgradeMarker).IsActive));
        Assert.True(cells["fish_tench_meadow"]._maxLevelGo!.ActiveSelf);
        Assert.Equal(Tidecall.Engine.UI.UIMaterials.Greyscale, cells["fish_zander_meadow"]._lureImage!.Material);
    }

    [WindowFact]
    public void The_level_up_screen_centres_the_first_tile_of_a_licence_level_up_and_shows_a_bare_player_level_alone()
    {
        BootToHome();
        var upgrades = new UpgradeCalculationService(Factory);
        var held = Factory.RepositoryOf<InventoryItemLicense>().Get(owned => owned.Config?.RegionId == "meadow").First();
        var licence = new InventoryItemLicense(Factory.RepositoryOf<VirtualItemBase>(), held.Id, held.UserId ?? string.Empty, held.ConfigId, 3, 250,
            TidecallClient.Data.Common.LicenseType.Basic, []);
        var router = _container.Resolve<ViewManager>();
        var screen = Find<LeveledUpView>();

        OnMain(() => router.ExecuteThenShowAsync<ILeveledUpView>(BackstackRequestType.SingleInstance,
            view => view.SetLevelUpDataAsync(upgrades.CreateLicenseLevelUpgradeData("meadow", licence, 2, 3), LeveledUpCalledFrom.EndFishing), false));
        var frame = DrawUntil(() => screen.IsVisible() && screen.CanClose, settleFrames: 60);
        Save(frame, "level-up-tiles.png");
        Assert.Equal([nameof(LicenseTileViewComponent), nameof(LocationTileViewComponent), nameof(LevelUpFishCardViewComponent), nameof(LevelUpFishCardViewComponent)],
            screen.Tiles.Select(tile => tile.Components.First(component => component is ViewComponent).GetType().Name));
        Assert.False(screen._levelIconGo!.ActiveSelf);

        OnMain(() =>
        {
            screen._closeLeveUpScreenButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        DrawUntil(() => !screen.IsVisible(), settleFrames: 10);
        OnMain(() => router.ExecuteThenShowAsync<ILeveledUpView>(BackstackRequestType.SingleInstance,
            view => view.SetLevelUpDataAsync(upgrades.CreatePlayerLevelUpgradeData(2, 3), LeveledUpCalledFrom.UpgradeLure), false));
        frame = DrawUntil(() => screen.IsVisible() && screen.CanClose, settleFrames: 60);
        Save(frame, "level-up-single.png");
        Assert.Empty(screen.Tiles);
        Assert.True(screen._levelIconGo!.ActiveSelf);
    }
}
