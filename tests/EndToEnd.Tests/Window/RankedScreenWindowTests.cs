using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using Tidecall.LocalBackend.Game;
using TidecallClient.Data.Runtime;
using TidecallClient.Ui.Views;
using UI.MVVM;
using UI.MVVM.RankedModeScreen.DataModels;
using UI.MVVM.RankedModeScreen.HallOfFameTab;
using UI.MVVM.RankedModeScreen.Header;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using UI.MVVM.RankedModeScreen.Subviews;
using UI.MVVM.RankedModeScreen.Views;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>Ranked mode in the portrait window after the real start-up: the home tile, the ladder, the tooltip, the hall of fame and a duel asked for and called off.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class RankedScreenWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;

    /// <summary>Wins the seeded player has in the running league: up to the second step of rank 2.</summary>
    private const int Wins = 6;

    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-ranked-").FullName;
    private readonly List<IDisposable> _cleanUp = [];
    private readonly List<string> _lines = [];
    private LocalBackendHost _backend = null!;
    private Tidecall.Engine.Injection.SceneObjectInjector _injector = null!;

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
        _backend = LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = Path.Combine(_root, "backend"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        }).GetAwaiter().GetResult();
        _cleanUp.Add(new Stop(_backend));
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
        host.Runtime.Log.LineLogged += entry => _lines.Add(entry.Level + " " + entry.Message + " " + entry.Exception);
        ArtContent.Register(host.Runtime.Content);
        BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping Configure(BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping mapping,
            BackendAPI.Infrastructure.EnvironmentConfiguration environment) =>
            mapping.WithEnvironment(environment.Environment, $"http://127.0.0.1:{_backend.BaseAddress.Port}/", _backend.FunctionKey);
        _injector = BootstrapScene.Register(host.Runtime, ClientPlatform.Desktop(Configure) with { ClientInformation = _ => new Machine() });
        BootstrapScene.Boot(host.Runtime);
        return host;
    }

    private FrameCapture DrawUntil(RaylibHost host, Func<bool> condition, int settleFrames = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "The game never reached the expected state. Log:\n" + string.Join("\n", _lines.TakeLast(15)));
            host.RunFrames(2);
        }
        return host.RunFrames(settleFrames);
    }

    private static T Find<T>(RaylibHost host) where T : Tidecall.Engine.Component =>
        host.Runtime.FindFirstObjectByType<T>(includeInactive: true)!;

    private void OnMain(RaylibHost host, Action action)
    {
        var done = host.Runtime.RunOnMainThread(() =>
        {
            action();
            return Task.CompletedTask;
        });
        DrawUntil(host, () => done.IsCompleted, settleFrames: 1);
        done.GetAwaiter().GetResult();
    }

    /// <summary>
    /// On the server the player is at level 12 with six duels won in the running league: rank 1's rewards and rank 2's
    /// milestone collected, the next waiting; fifteen more anglers of the league rate above the player, who stands 23rd. The game then reloads.
    /// </summary>
    private void SeedLeague(RaylibHost host)
    {
        var factory = _injector.ProjectContainer.Resolve<IRepositoryFactory>();
        var player = Guid.Parse(factory.RepositoryOf<UserProgress>().GetSingle(_ => true).UserId!);
        var data = _backend.GameData;
        var run = LeagueStandings.RunningLeague(data, DateTimeOffset.UtcNow) ?? throw new InvalidOperationException("No league runs.");
        for (var i = 0; i < 15; i++)
        {
            _backend.States.Update(Guid.NewGuid(), state =>
            {
                state.DisplayName = "Angler " + (char)('A' + i);
                state.CountryCode = i % 2 == 0 ? "DE" : "GB";
                state.Level = 20 + i;
                state.EloRating = 1380 - i * 20;
                return LeagueStandings.EnsureRecord(data, state, run);
            });
        }
        _backend.States.Update(player, state =>
        {
            state.Level = 12;
            var record = LeagueStandings.EnsureRecord(data, state, run);
            for (var win = 0; win < Wins; win++)
            {
                record = LeagueStandings.Moved(data, state, record, LeagueStandings.Result.Win);
            }
            var collected = (record.RewardsToCollect ?? []).Where(reward => reward.Rank == 1 || reward.RewardPointPosition == 1).ToList();
            state.CollectedLeagueRewardIds.AddRange(collected.Select(reward => reward.Id));
            foreach (var rank in new[] { 1, 2 })
            {
                var index = state.RankModeAchievements.FindIndex(achievement => achievement.AchievementId == LeagueStandings.AchievementIdOf(rank));
                if (index >= 0)
                {
                    var held = state.RankModeAchievements[index];
                    state.RankModeAchievements[index] = new UserRankModeAchievementDto(held.Id, held.UserId, held.AchievementId, true);
                }
            }
            state.LeagueRecord = new LeagueRecordDto(record.Id, record.UserId, record.DisplayName, record.CountryCode, record.Level, record.League,
                record.Trophies, record.Rank, record.SoloRankPosition, record.SoloRankCheckpointWins, record.TrophyMultiplier, record.Rating,
                record.RatingDuels, record.RatingWins, record.SoloRankCheckpointTrophies, record.HighestReachedRewardPointTrophies,
                record.IsRatingRankReached, [.. (record.RewardsToCollect ?? []).Except(collected)]);
            return 0;
        });
        var reload = _injector.ProjectContainer.Resolve<LoadAllUserDataAction>();
        var reloaded = host.Runtime.RunOnMainThread(() => reload.ExecuteAsync(true));
        DrawUntil(host, () => reloaded.IsCompleted, settleFrames: 1);
        reloaded.GetAwaiter().GetResult();
    }

    private static RankedModeTileSubView RankedTile(RaylibHost host) =>
        Find<HomeScreenView>(host).GameObject.GetComponentsInChildren<GameModesSubView>().Single()
            .GameObject.GetComponentsInChildren<RankedModeTileSubView>(includeInactive: true).Single();

    [WindowFact]
    public void The_ranked_tile_opens_the_ladder_on_the_players_step_the_tooltip_the_hall_of_fame_and_a_called_off_duel_comes_back_to_the_ladder()
    {
        var host = Boot();
        DrawUntil(host, () => Find<PrivacyPolicyViewComponent>(host) is { } terms && terms.IsVisible(), settleFrames: 1);
        Find<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick);
        DrawUntil(host, () => Find<HomeScreenView>(host) is { } home && home.IsVisible(), settleFrames: 30);
        SeedLeague(host);
        DrawUntil(host, () => RankedTile(host).Status == FeedTileSubView<LeagueModeSubViewModel>.FeedTileStatus.Active, settleFrames: 10);

        OnMain(host, () => RankedTile(host).OnButtonClicked());
        var screen = Find<RankedModeView>(host);
        var ladder = Find<RankedModePlayTabSubView>(host);
        var frame = DrawUntil(host, () => screen.IsVisible() && ladder.listViewCanvasGroup!.Alpha == 1f
            && host.Runtime.Scenes.LoadedScenes.Any(scene => scene.Name == RankedModeBackgroundScene.Key), settleFrames: 60);
        Save(frame, "ranked-ladder.png");
        var list = ladder.playModeListView!;
        var rows = Enumerable.Range(0, list.VisibleHolderCount).Select(k => list.GetVisibleHolder(k)).Cast<RankedModeLadderItemViewHolder>().ToList();
        Assert.Contains(rows, row => row._myPosition!.GameObject.ActiveSelf && row._myPosition.ladderItem!.Trophies == Wins + 1);
        Assert.Contains(rows, row => row._rewardMilestone!.GameObject.ActiveSelf && row._rewardMilestone._collectRewardButton!.Interactable);
        Assert.Contains(rows, row => row._rankMilestone!.GameObject.ActiveSelf && !row._rankMilestone._collectRewardButon!.Interactable);
        Assert.Contains(rows, row => row._rewardMilestone!.GameObject.ActiveSelf && row._rewardMilestone.ladderItem!.Trophies > Wins + 1);
        var header = Find<RankedModeHeaderViewComponent>(host);
        Assert.DoesNotContain("#", header._endsInLabel!.Text, StringComparison.Ordinal);

        OnMain(host, () => header._infoButton!.Raise(ButtonBehaviourType.PointerClick));
        frame = DrawUntil(host, () => header._infoTooltipViewComponent!.IsVisible(), settleFrames: 30);
        Save(frame, "ranked-tooltip.png");
        OnMain(host, () => TouchDetectorPress(true));
        DrawUntil(host, () => !header._infoTooltipViewComponent!.IsVisible(), settleFrames: 5);

        OnMain(host, () => screen.ScrollToTab(1));
        var bar = Find<MyHallOfFamePositionViewComponent>(host);
        var fame = Find<HallOfFameListView>(host);
        frame = DrawUntil(host, () => screen.GetActiveTabIndex() == 1 && fame.ItemsCount == 10 && bar.IsVisible(), settleFrames: 60);
        Save(frame, "ranked-hall-of-fame.png");
        Assert.Equal("23", bar._place!.Text);
        Assert.Equal("Marla Reedwater", ((HallOfFameItemViewHolder)fame.GetVisibleHolder(0))._name!.Text);

        OnMain(host, () => screen.ScrollToTab(0));
        DrawUntil(host, () => screen.GetActiveTabIndex() == 0, settleFrames: 20);
        var duel = ladder.GameObject.GetComponentsInChildren<Tidecall.Client.Screens.Gameplay.DuelButtonViewComponent>().Single();
        OnMain(host, () => duel._duelButton!.Raise(ButtonBehaviourType.PointerClick));
        var search = Find<SearchForOpponentView>(host);
        DrawUntil(host, () => search.IsVisible() && !screen.IsVisible(), settleFrames: 10);
        OnMain(host, () => search._cancelButton!.Raise(ButtonBehaviourType.PointerClick));
        DrawUntil(host, () => screen.IsVisible() && !search.IsVisible() && ladder.listViewCanvasGroup!.Alpha == 1f, settleFrames: 30);
        Assert.Equal(0, screen.GetActiveTabIndex());
    }

    private static void TouchDetectorPress(bool pressed) => Tidecall.Client.Ui.Components.TouchDetector.Raise(pressed);

    private static void Save(FrameCapture frame, string name)
    {
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, name + " was not written.");
    }
}
