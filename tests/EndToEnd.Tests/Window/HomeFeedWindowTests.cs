using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using TidecallClient.Ui.SubViews;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The home feed in the portrait window after the real start-up against the local backend.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class HomeFeedWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-home-").FullName;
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
            Sound = false,
            Portrait = true,
            Width = Width,
            Height = Height,
            FixedFrameDelta = 1f / 60f,
            IsDevelopmentBuild = false,
            DataRoot = Path.Combine(_root, "client"),
        });
        _cleanUp.Add(host);
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping Configure(BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping mapping,
            BackendAPI.Infrastructure.EnvironmentConfiguration environment) =>
            mapping.WithEnvironment(environment.Environment, $"http://127.0.0.1:{backend.BaseAddress.Port}/", backend.FunctionKey);
        BootstrapScene.Register(runtime, ClientPlatform.Desktop(Configure) with { ClientInformation = _ => new Machine() });
        BootstrapScene.Boot(runtime);
        return host;
    }

    private static FrameCapture DrawUntil(RaylibHost host, Func<bool> condition, int settleFrames = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "The game never reached the expected state.");
            host.RunFrames(2);
        }
        return host.RunFrames(settleFrames);
    }

    private static HomeScreenView? Home(RaylibHost host) => host.Runtime.FindFirstObjectByType<HomeScreenView>(includeInactive: true);

    private static T Find<T>(RaylibHost host) where T : Tidecall.Engine.Component =>
        host.Runtime.FindFirstObjectByType<T>(includeInactive: true)!;

    [WindowFact]
    public void A_fresh_start_lands_on_the_home_feed_with_the_ranked_tile_locked_and_the_first_region_open()
    {
        var host = Boot();
        DrawUntil(host, () => host.Runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible(),
            settleFrames: 1);
        Find<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick);

        var frame = DrawUntil(host, () => Home(host) is { } home && home.IsVisible()
            && home.GameObject.GetComponentsInChildren<RegionTileSubView>().All(tile => tile.IsVisible()), settleFrames: 90);

        var path = WindowTestOutput.PathOf("home-feed.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "home-feed.png was not written.");
        var ranked = Find<RankedModeTileSubView>(host);
        Assert.Equal(FeedTileSubView<LeagueModeSubViewModel>.FeedTileStatus.Locked, ranked.Status);
        Assert.Equal("10", ranked._unlocksAtPlayerLevelLabel!.Text);
        var regions = Home(host)!.GameObject.GetComponentsInChildren<RegionTileSubView>();
        Assert.Equal(4, regions.Count);
        Assert.True(regions[0]._licenseTypeContainer!.ActiveSelf);
        Assert.All(regions.Skip(1), region => Assert.True(region._unlockLevelContainer!.ActiveSelf));
        Assert.Equal(["6", "14", "22"], regions.Skip(1).Select(region => region._unlockLevelLabel!.Text));
    }
}
