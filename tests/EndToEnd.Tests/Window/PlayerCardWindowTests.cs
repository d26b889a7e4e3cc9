using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using UI.MVVM;
using UI.MVVM.AnglersCareerScreen;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The player card and the anglers career as a new player reaches them: from the home screen the navigation bar's
/// card button, each of the five pages, and the top bar's progress button, against the local backend.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class PlayerCardWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-player-card-").FullName;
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

    private static void Save(FrameCapture frame, string name)
    {
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, name + " was not written.");
    }

    [WindowFact]
    public void The_navigation_bar_opens_the_card_on_its_licences_every_page_draws_a_complete_location_claims_and_the_top_bar_opens_the_career()
    {
        var host = Boot();
        DrawUntil(host, () => host.Runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible(), 1);
        Press(host, () => Find<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick));
        DrawUntil(host, () => Find<HomeScreenView>(host) is { } home && home.IsVisible(), 30);

        Press(host, () => Find<NavigationView>(host)._playerCardNavigationButton!._navigationButton!.Raise(ButtonBehaviourType.PointerDown));
        var card = Find<PlayerCardView>(host);
        DrawUntil(host, () => card.IsVisible(), 30);
        Assert.Equal(PlayerCardTabs.LicensesTab, card.GetActiveTabIndex());
        Assert.False(Find<HomeScreenView>(host).IsVisible());

        string[] pages = ["player-card-licences.png", "player-card-stats.png", "player-card-progress.png", "player-card-account.png", "player-card-settings.png"];
        for (int tab = 0; tab < pages.Length; tab++)
        {
            int index = tab;
            host.Runtime.RunOnMainThread(() =>
            {
                card.ScrollToTab(index);
                return Task.CompletedTask;
            });
            var frame = DrawUntil(host, () => card.GetActiveTabIndex() == index, 60);
            Save(frame, pages[tab]);
        }
        var progress = Find<PlayerCardRegionProgressTabSubView>(host);
        Assert.Equal(12, progress._listView!.Data.Count);

        // A new player's licence already opens all of the millpond's fish: its reward is claimable, and claiming it
        // shows the reward screen and reloads the row as claimed.
        host.Runtime.RunOnMainThread(() =>
        {
            card.ScrollToTab(PlayerCardTabs.ProgressTab);
            return Task.CompletedTask;
        });
        DrawUntil(host, () => card.GetActiveTabIndex() == PlayerCardTabs.ProgressTab, 20);
        var millpond = progress.GameObject.GetComponentsInChildren<PlayerCardRegionProgressViewHolder>()
            .Single(row => row.Shown?.LocationId == "meadow_millpond");
        Assert.True(millpond._unlockedFishClaimButton!.GameObject.ActiveSelf);
        Press(host, () => millpond._unlockedFishClaimButton.Raise(ButtonBehaviourType.PointerClick));
        var reward = Find<Tidecall.Client.Screens.Store.Rewards.RewardScreenView>(host);
        DrawUntil(host, () => reward.IsVisible() && progress.LastClaim.IsCompleted, 30);
        var reloaded = progress._listView.Data.Single(row => row.LocationId == "meadow_millpond");
        Assert.True(reloaded.UnlockedFishProgress.RewardClaimed);
        var claimedRow = progress.GameObject.GetComponentsInChildren<PlayerCardRegionProgressViewHolder>(includeInactive: true)
            .Single(row => row.Shown?.LocationId == "meadow_millpond");
        Assert.True(claimedRow._unlockedFishClaimedLabel!.Enabled);
        Assert.False(claimedRow._unlockedFishClaimButton!.GameObject.ActiveSelf);
        host.Runtime.RunOnMainThread(() =>
        {
            reward.CancelRewardSequence();
            return Task.CompletedTask;
        });
        DrawUntil(host, () => !reward.IsVisible(), 5);

        Press(host, () => Find<Tidecall.Client.Ui.Components.TopBarController>(host)._playerProgressButton!.Raise(ButtonBehaviourType.PointerDown));
        var career = Find<AnglersCareerView>(host);
        var shown = DrawUntil(host, () => career.IsVisible() && career.anglersCareerListView!.ItemsCount > 1 && career.closeButton!.Interactable, 60);
        Save(shown, "anglers-career.png");
        Assert.False(Find<NavigationView>(host).IsVisible());
    }

    /// <summary>A press as the player makes it: on the main thread, where its continuations run too.</summary>
    private static void Press(RaylibHost host, Action press) => host.Runtime.RunOnMainThread(() =>
    {
        press();
        return Task.CompletedTask;
    });
}
