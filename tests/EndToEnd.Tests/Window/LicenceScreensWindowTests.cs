using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using TidecallClient.Data.Common;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.Perks;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Inventory.License;
using TidecallClient.Ui.SubViews;
using UI.MVVM;
using UI.MVVM.Layout;
using UI.MVVM.LocationScreen.LicenseTab;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The licence screens in the portrait window after the real start-up against the local backend: the licence tab
/// for a Basic and a Pro licence, the upgrade view, the overview of an owned and of a locked region, and the
/// collection, each on a plain page of the menu with the game's own container and view models.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class LicenceScreensWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-licences-").FullName;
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

    [WindowFact]
    public void The_licence_tab_the_upgrade_view_the_overview_and_the_collection_draw_in_the_window()
    {
        var host = Boot();
        DrawUntil(host, () => host.Runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible(), 1);
        Find<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick);
        DrawUntil(host, () => Find<HomeScreenView>(host) is { } home && home.IsVisible(), 30);

        var home = Find<HomeScreenView>(host);
        var menu = SceneContext.Find(home.GameObject.Scene!)!.Container!;
        var spawn = menu.Resolve<ISceneObjectInstantiationService>();
        var router = menu.Resolve<ViewManager>();
        var repositories = menu.Resolve<IRepositoryFactory>();
        var content = host.Runtime.Content;
        var page = UIObject.Create<Image>("PlainPage", home.Transform.Parent!);
        page.Color = Theme.Colors.Panel;
        page.RaycastTarget = true;
        page.Fill(0f, Tidecall.Client.Ui.Components.TopBarLayout.Height, 0f, NavigationLayout.Height);
        page.Transform.SetSiblingIndex(home.Transform.GetSiblingIndex() + 1);

        // The meadow licence as a player some way in holds it: five slots, of which one has a perk group, and each lock.
        var items = repositories.RepositoryOf<VirtualItemBase>();
        var assetMap = repositories.RepositoryOf<AssetMapEntry>();
        var old = (VirtualItemLicense)items.Get("license_meadow");
        var slots = new[]
        {
            new VirtualItemLicense.PerkSlot(0, "fish_pike", 1, LicenseType.Basic), new VirtualItemLicense.PerkSlot(1, "fish_zander", 2, LicenseType.Basic),
            new VirtualItemLicense.PerkSlot(2, "fish_golden_carp", 1, LicenseType.Pro), new VirtualItemLicense.PerkSlot(3, "fish_pike", 6, LicenseType.Basic),
            new VirtualItemLicense.PerkSlot(4, "fish_zander", 8, LicenseType.Pro),
        };
        var licence = repositories.RepositoryOf<InventoryItemLicense>().Get(item => item.ConfigId == "license_meadow").Single();
        void Hold(LicenseType type) => OnMain(host, () =>
        {
            items.UpdateAsync(new VirtualItemLicense("license_meadow", "meadow", slots, old.Upgrades, assetMap)).AsTask().Wait();
            var perks = repositories.RepositoryOf<PerkConfig>();
            var owned = new InventoryItemLicense(items, licence.Id, licence.UserId!, "license_meadow", 3, 180, type,
                [new LicensePerkSlot(licence.Id, 0, [new CatchCoinsAddPerk(perks, "coins", 3f), new CatchPointsAddPerk(perks, "points", 2.5f)])]);
            repositories.RepositoryOf<InventoryItemLicense>().UpdateAsync(owned).AsTask().Wait();
        });
        Hold(LicenseType.Basic);

        LicenseTabSubView tab = null!;
        OnMain(host, () =>
        {
            tab = spawn.Instantiate(new LicenseTabLayout().Template(content), page.Transform);
        });
        host.RunFrames(2);
        OnMain(host, () =>
        {
            tab.SetRegionId("meadow");
            tab.Show();
        });
        var frame = DrawUntil(host, () => tab._licensePerkGroupListView!.Data.Count == 5);
        Save(frame, "licence-tab-basic.png");
        Assert.True(tab._showProLicenseButton!.GameObject.ActiveSelf);
        var rows = Enumerable.Range(0, 5).Select(index => (LicensePerkGroupViewHolder?)tab._licensePerkGroupListView!.GetHolderIfVisible(index)).ToList();
        Assert.Equal(["+ 3", "+ --"], rows.Take(2).Select(row => row!._coinsIncText!.Text));
        Assert.Equal(["Get the Pro licence to unlock", "Reach licence level 6", "Reach licence level 8\nand Get the Pro licence to unlock"],
            rows.Skip(2).Select(row => row!._lockedText!.Text));

        Hold(LicenseType.Pro);
        OnMain(host, tab.UpdateView);
        frame = DrawUntil(host, () => !tab._showProLicenseButton.GameObject.ActiveSelf);
        Save(frame, "licence-tab-pro.png");
        Hold(LicenseType.Basic);
        OnMain(host, tab.UpdateView);
        DrawUntil(host, () => tab._showProLicenseButton.GameObject.ActiveSelf, 1);

        var upgrade = Find<UpgradeLicenseView>(host);
        OnMain(host, () => _ = router.ExecuteThenShowAsync<IUpgradeLicenseView>(BackstackRequestType.SingleInstance, view =>
        {
            view.SetRegionId("meadow");
            return Task.CompletedTask;
        }, false));
        frame = DrawUntil(host, () => upgrade.IsVisible() && upgrade._upgradeCostLabel!.Text == "100");
        Save(frame, "licence-upgrade.png");
        OnMain(host, router.GoBack);
        DrawUntil(host, () => !upgrade.IsVisible(), 10);
        OnMain(host, tab.InstantHide);

        var overview = Find<LicenseOverviewPopupView>(host);
        foreach (var (region, file, title) in new[] { ("meadow", "licence-overview-basic.png", "Licence overview"), ("fjord", "licence-overview-locked.png", "Licence locked") })
        {
            OnMain(host, () => _ = router.ExecuteThenShowAsync<LicenseOverviewPopupView>(BackstackRequestType.SingleInstance, view =>
            {
                view.SetRegionId(region);
                return Task.CompletedTask;
            }, false));
            frame = DrawUntil(host, () => overview.IsVisible() && overview._headerLabel!.Text == title && overview.List.ItemsCount > 1);
            Save(frame, file);
            OnMain(host, router.GoBack);
            DrawUntil(host, () => !overview.IsVisible(), 10);
        }

        LicenseCollectionSubView collection = null!;
        OnMain(host, () => collection = spawn.Instantiate(new LicenseCollectionLayout().Template(content), page.Transform));
        host.RunFrames(2);
        OnMain(host, collection.Show);
        frame = DrawUntil(host, () => collection.List.ItemsCount == 6);
        Save(frame, "licence-collection.png");
        Assert.Equal(["Unlocked", "meadow", "Locked", "fjord", "delta", "reef"], collection.List.DataCollection
            .Select(row => row.Header is { } header ? (header.IsUnlocked ? "Unlocked" : "Locked") : row.Data!.RegionId));
    }
}
