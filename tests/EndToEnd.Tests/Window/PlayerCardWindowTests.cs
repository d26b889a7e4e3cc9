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
using SharedContracts.DTOs;
using Tidecall.Engine.Injection;
using TidecallClient.Ui.SubViews;
using WireFishRarity = SharedContracts.Enums.FishRarity;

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

    private (RaylibHost Host, LocalBackendHost Backend) Boot()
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
        return (host, backend);
    }

    private static InjectionContainer Menu(RaylibHost host) =>
        SceneContext.Find(host.Runtime.Scenes.GetSceneByName(GameSceneManager.MenuSceneName)!)!.Container!;

    /// <summary>
    /// What some play would have left in the player's statistics: a 2 kg, 50 cm pike as the best catch, one duel
    /// top catch and three duels won of four.
    /// </summary>
    private static void PlayedSomeGames(LocalBackendHost backend, Guid player) => backend.States.Update(player, state =>
    {
        var pike = new CatchRecordDto(Guid.NewGuid(), player, "fish_pike", [], 2f, 50f, 3, 250, 0f);
        state.CatchRecords.Add(pike);
        (state.BestCatchRecordId, state.BestCatchTime) = (pike.Id, new DateTime(2026, 12, 20, 9, 30, 0, DateTimeKind.Utc));
        (state.TotalFishCaught, state.DuelsPlayed, state.DuelsWon, state.HighestWinningStreak) = (14, 4, 3, 2);
        (state.BestDuelCatchTop, state.BestDuelTime) = ([new CatchTopInfoDataDto("fish_pike", 180, WireFishRarity.Epic)], new DateTime(2026, 12, 22, 18, 0, 0, DateTimeKind.Utc));
        return 0;
    });

    private static void OnMainThread(RaylibHost host, Func<Task> work)
    {
        var done = host.Runtime.RunOnMainThread(work);
        DrawUntil(host, () => done.IsCompleted, 2);
        done.GetAwaiter().GetResult();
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
        var (host, backend) = Boot();
        DrawUntil(host, () => host.Runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible(), 1);
        Press(host, () => Find<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick));
        DrawUntil(host, () => Find<HomeScreenView>(host) is { } home && home.IsVisible(), 30);

        PlayedSomeGames(backend, Guid.Parse(Menu(host).Resolve<IUserService>().CurrentUser!.UserId));

        Press(host, () => Find<NavigationView>(host)._playerCardNavigationButton!._navigationButton!.Raise(ButtonBehaviourType.PointerDown));
        var card = Find<PlayerCardView>(host);
        DrawUntil(host, () => card.IsVisible(), 30);
        Assert.Equal(PlayerCardTabs.LicensesTab, card.GetActiveTabIndex());
        Assert.False(Find<HomeScreenView>(host).IsVisible());

        // The player measures in imperial units and comes back to the game, which reloads what was played meanwhile.
        host.Runtime.RunOnMainThread(() =>
        {
            card.ScrollToTab(PlayerCardTabs.SettingsTab);
            return Task.CompletedTask;
        });
        DrawUntil(host, () => card.GetActiveTabIndex() == PlayerCardTabs.SettingsTab, 20);
        var settings = Find<PlayerCardSettingsTabSubView>(host);
        Press(host, () => settings._useImperialSystemToggle!._button!.Raise(ButtonBehaviourType.PointerClick));
        DrawUntil(host, () => settings.LastUnitToggle.IsCompleted, 5);
        OnMainThread(host, () => Menu(host).Resolve<Kavel.Actions.LoadAllUserDataAction>().ExecuteAsync(true));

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
            if (index == PlayerCardTabs.StatsTab)
            {
                var record = card.GameObject.GetComponentsInChildren<PlayerCardStatsRecordCatchViewComponent>().Single();
                Assert.Equal(("4.41 lbs", "19.69 in"), (record._weight!.Text, record._length!.Text));
                var duels = card.GameObject.GetComponentsInChildren<PlayerCardStatsDuelViewComponent>().Single();
                Assert.Equal(["180", "--", "--"], duels._fishPoints.Select(label => label.Text));
                // Further down the page: the duel slots' points and the league with its rank images.
                var stats = Find<PlayerCardStatsTabSubView>(host)._playerStatsListView!;
                host.Runtime.RunOnMainThread(() =>
                {
                    stats.Content.AnchoredPosition = new System.Numerics.Vector2(0f, stats.Content.Height - stats.ScrollView.Viewport.Height);
                    return Task.CompletedTask;
                });
                Save(DrawUntil(host, () => true, 10), "player-card-stats-league.png");
            }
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

        // Back home, the fjord's locked tile opens the career on the level that unlocks the fjord.
        Press(host, () => career.closeButton!.Raise(ButtonBehaviourType.PointerClick));
        Press(host, () => Find<NavigationView>(host)._homeNavigationButton!._navigationButton!.Raise(ButtonBehaviourType.PointerDown));
        var home = Find<HomeScreenView>(host);
        DrawUntil(host, () => home.IsVisible() && !career.IsVisible(), 30);
        var fjord = host.Runtime.FindObjectsByType<RegionTileSubView>(includeInactive: true).Single(tile => tile._regionId == "fjord");
        Press(host, () => fjord._button!.Raise(ButtonBehaviourType.PointerClick));
        var list = career.anglersCareerListView!;
        int fjordRow = list.Data.ToList().FindIndex(row => row.UnlockedRegion?.Id == "fjord");
        var moved = DrawUntil(host, () => career.IsVisible() && !list.IsMoving && Math.Abs(list.Content.AnchoredPosition.Y - list.CentredOffset(fjordRow)) < 1f, 40);
        Save(moved, "anglers-career-region.png");
    }

    /// <summary>A press as the player makes it: on the main thread, where its continuations run too.</summary>
    private static void Press(RaylibHost host, Action press) => host.Runtime.RunOnMainThread(() =>
    {
        press();
        return Task.CompletedTask;
    });
}
