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
using UI.MVVM.Common.LurePopup;
using TidecallClient.Ui.Views;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The lure popup and the unlocked game-mode popup in the portrait window, after the real start-up against the local backend.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class LurePopupWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-lure-popup-").FullName;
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
    public void The_lure_popup_shows_an_upgradable_lure_and_its_highest_level_preview_and_the_ranked_mode_popup_reads_its_texts()
    {
        BootToHome();
        SeedLures();
        var router = _container.Resolve<ViewManager>();
        var popup = Find<LurePopupView>();

        OnMain(() => router.ExecuteThenShowAsync<ILurePopupView>(BackstackRequestType.SingleInstance, view =>
        {
            view.SetLureId("seed_fish_perch", "fish_perch");
            return Task.CompletedTask;
        }, false));
        var frame = DrawUntil(() => popup.IsVisible() && popup._lureCardData != null, settleFrames: 60);
        Save(frame, "lure-popup.png");
        var header = (LurePopupHeaderViewComponent)popup.Header;
        Assert.Equal(("3", "<b>9</b>/8"), (header._levelLabel!.Text, header._lureCardsLabel!.Text));
        Assert.Equal("Upgrade available", header._colletMoreCards!.Text);
        Assert.True(popup._upgradeCostGroup!.ActiveSelf);

        OnMain(() =>
        {
            popup._maxLevelButton!.Raise(ButtonBehaviourType.PointerDown);
            return Task.CompletedTask;
        });
        frame = DrawUntil(() => !popup._upgradeButton!.GameObject.ActiveSelf, settleFrames: 20);
        Save(frame, "lure-popup-max.png");
        OnMain(() =>
        {
            popup._maxLevelButton!.Raise(ButtonBehaviourType.PointerUp);
            router.GoBack();
            return Task.CompletedTask;
        });
        DrawUntil(() => !popup.IsVisible(), settleFrames: 10);

        var modes = Find<UnlockedGameModePopupView>();
        Task confirmed = Task.CompletedTask;
        OnMain(() =>
        {
            confirmed = modes.ShowAndConfirmAsync(TidecallClient.Data.Common.GameMode.Ranked);
            return Task.CompletedTask;
        });
        frame = DrawUntil(() => modes.IsVisible(), settleFrames: 40);
        Save(frame, "unlocked-ranked.png");
        Assert.Equal("Ranked mode unlocked!", modes._headerText!.Text);
        Assert.True(modes._rankedModeContainer!.ActiveSelf);
        Assert.False(confirmed.IsCompleted);
        OnMain(() =>
        {
            modes._confirmButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        DrawUntil(() => confirmed.IsCompleted, settleFrames: 10);
        Assert.False(modes.IsVisible());
    }
}
