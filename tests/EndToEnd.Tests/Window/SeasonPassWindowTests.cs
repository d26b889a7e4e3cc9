using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Enums;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using UI.MVVM.SeasonPassScreen;
using TidecallClient.Ui.SubViews;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The season pass screen in the portrait window, opened from the navigation bar after the real start-up.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class SeasonPassWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-season-").FullName;
    private readonly List<IDisposable> _cleanUp = [];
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

    private readonly List<string> _lines = [];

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

    /// <summary>
    /// On the server, the player's pass holds 180 tokens (30 of the 150 between tiers 2 and 3, so tier 3 is in progress) and the day's set is
    /// a collected, a completed and an active challenge at 1 of 3; then the game reloads the player's data.
    /// </summary>
    private void SeedSeasonDay(RaylibHost host)
    {
        var factory = _injector.ProjectContainer.Resolve<IRepositoryFactory>();
        var player = Guid.Parse(factory.RepositoryOf<UserProgress>().GetSingle(_ => true).UserId!);
        var midnight = new DateTimeOffset(DateTime.UtcNow.Date.AddDays(1), TimeSpan.Zero).ToUnixTimeMilliseconds();
        _backend.States.Update(player, state =>
        {
            var index = state.Inventory.FindIndex(item => item is InventoryItemSeasonPassSubscriptionDto);
            var pass = (InventoryItemSeasonPassSubscriptionDto)state.Inventory[index];
            state.Inventory[index] = new InventoryItemSeasonPassSubscriptionDto(pass.Id, pass.UserId, pass.ConfigId, pass.SeasonEventId, 180,
                pass.ClaimedRewards, pass.IsBonusBankRewardClaimed);
            state.Challenges =
            [
                new PlayerChallenge(Guid.NewGuid(), "challenge_casual_catches", 8, ChallengeStatus.Collected, midnight),
                new PlayerChallenge(Guid.NewGuid(), "challenge_land_fish", 5, ChallengeStatus.Completed, midnight),
                new PlayerChallenge(Guid.NewGuid(), "challenge_land_rare", 1, ChallengeStatus.Active, midnight),
            ];
            return 0;
        });
        var reload = _injector.ProjectContainer.Resolve<LoadAllUserDataAction>();
        var reloaded = host.Runtime.RunOnMainThread(() => reload.ExecuteAsync(true));
        DrawUntil(host, () => reloaded.IsCompleted, settleFrames: 1);
        reloaded.GetAwaiter().GetResult();
    }

    [WindowFact]
    public void The_season_pass_opens_from_the_navigation_bar_with_its_header_and_the_challenges_of_the_day()
    {
        var host = Boot();
        DrawUntil(host, () => Find<PrivacyPolicyViewComponent>(host) is { } terms && terms.IsVisible(), settleFrames: 1);
        Find<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick);
        DrawUntil(host, () => Find<HomeScreenView>(host) is { } home && home.IsVisible(), settleFrames: 30);
        SeedSeasonDay(host);

        OpenFromNavigationBar(host);
        var screen = Find<SeasonPassView>(host);
        DrawUntil(host, () => screen.IsVisible() && screen.CurrentPosition == 0, settleFrames: 30)
            .SavePng(WindowTestOutput.PathOf("season-pass-rewards.png"));
        host.Runtime.RunOnMainThread(() => { screen.ScrollToTab(1); return Task.CompletedTask; });
        var list = Find<ChallengesListView>(host);
        DrawUntil(host, () => screen.GetActiveTabIndex() == 1 && list.VisibleHolderCount == 3, settleFrames: 90);
        var frame = host.RunFrames(1);

        var path = WindowTestOutput.PathOf("season-pass-challenges.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "season-pass-challenges.png was not written.");
        var header = Find<SeasonInfoSubView>(host);
        Assert.Equal(("30/150", "3"), (header.progressLabel!.Text, header.tierNumberLabel!.Text));
        Assert.DoesNotContain("#", header.endsInLabel!.Text + header.seasonNumberLabel!.Text + list.refreshTimerLabel!.Text, StringComparison.Ordinal);
        var rows = host.Runtime.FindObjectsByType<ChallengeInfoViewHolder>(includeInactive: false).OrderBy(row => row.ItemIndex).ToList();
        Assert.Equal(["challenge_casual_catches", "challenge_land_fish", "challenge_land_rare"], rows.Select(row => row.infoData!.ChallengeID));
        Assert.Equal([false, false, true], rows.Select(row => row.badgeNew!.GameObject.ActiveSelf));
        Assert.Equal([false, true, false], rows.Select(row => row.collectRewardButton!.GameObject.ActiveSelf));
        Assert.Contains("Complete", rows[0].progressText!.Text, StringComparison.Ordinal);
        Assert.All(rows, row => Assert.DoesNotContain("#", row.challengeName!.Text + row.challengeDescription!.Text, StringComparison.Ordinal));
    }

    /// <summary>Sets the player's pass of the running season on the server and reloads the player's data.</summary>
    private void SeedPass(RaylibHost host, string passId, int tokens, bool[] claimed)
    {
        var factory = _injector.ProjectContainer.Resolve<IRepositoryFactory>();
        var player = Guid.Parse(factory.RepositoryOf<UserProgress>().GetSingle(_ => true).UserId!);
        _backend.States.Update(player, state =>
        {
            var index = state.Inventory.FindIndex(item => item is InventoryItemSeasonPassSubscriptionDto);
            var pass = (InventoryItemSeasonPassSubscriptionDto)state.Inventory[index];
            state.Inventory[index] = new InventoryItemSeasonPassSubscriptionDto(pass.Id, pass.UserId, passId, pass.SeasonEventId, tokens,
                [.. claimed, .. new bool[pass.ClaimedRewards.Length - claimed.Length]], false);
            return 0;
        });
        Reload(host);
    }

    private void Reload(RaylibHost host)
    {
        var reload = _injector.ProjectContainer.Resolve<LoadAllUserDataAction>();
        var reloaded = host.Runtime.RunOnMainThread(() => reload.ExecuteAsync(true));
        DrawUntil(host, () => reloaded.IsCompleted, settleFrames: 1);
        reloaded.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Presses the navigation bar's season pass button on the main thread, in a frame, as the game's input does: the
    /// continuations of what the press starts then run on the main thread too.
    /// </summary>
    private static void OpenFromNavigationBar(RaylibHost host) =>
        host.Runtime.RunOnMainThread(() =>
        {
            Find<NavigationView>(host)._seasonPassNavigationButton!._navigationButton!.Raise(ButtonBehaviourType.PointerDown);
            return Task.CompletedTask;
        });

    private static void Press(RaylibHost host, UIButton button) =>
        host.Runtime.RunOnMainThread(() =>
        {
            button.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });

    [WindowFact]
    public void A_new_player_buys_the_pro_pass_claims_a_pro_tier_and_is_offered_what_is_left_of_the_last_season()
    {
        var host = Boot();
        var key = new Tidecall.Client.Screens.Store.Economy.SimulatedStoreKey(_backend.PurchaseKey);
        host.Runtime.Content.Register(Tidecall.Client.Screens.Store.Economy.SimulatedPlatformPurchaseService.KeyResourceName, () => key);
        DrawUntil(host, () => Find<PrivacyPolicyViewComponent>(host) is { } terms && terms.IsVisible(), settleFrames: 1);
        Find<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick);
        DrawUntil(host, () => Find<HomeScreenView>(host) is { } home && home.IsVisible(), settleFrames: 30);
        // Tiers 0 to 2 reached, tier 0 claimed: tier 2 is the one to claim, Pro tier 1 asks for a better pass.
        SeedPass(host, "season_pass_basic", 320, [true]);

        OpenFromNavigationBar(host);
        var screen = Find<SeasonPassView>(host);
        var list = Find<SeasonPassRewardListView>(host);
        SeasonPassRewardSubView Row(int slot) => ((SeasonPassRewardViewHolder)list.GetHolderIfVisible(slot)!).ActiveWidget!;
        DrawUntil(host, () => screen.IsVisible() && list.GetHolderIfVisible(2) != null && Row(2).claimButton!.GameObject.ActiveSelf, settleFrames: 60)
            .SavePng(WindowTestOutput.PathOf("season-track.png"));
        Assert.Equal((true, true, true), (Row(0).checkMarkIconGo!.ActiveSelf, Row(1).getPassToClaimButton!.GameObject.ActiveSelf, Row(3).lockIconGo!.ActiveSelf));
        var featured = list.featuredRewardViewComponent!;
        Assert.True(featured.GameObject.ActiveSelf);
        Assert.Equal(9, featured.ViewModel!.SlotIndex);
        Assert.DoesNotContain("#", featured.rewardNameLabel!.Text + Row(2).rewardAmountLabel!.Text, StringComparison.Ordinal);

        host.Runtime.RunOnMainThread(() =>
        {
            list.ScrollTo(20, 0.5f, 0.5f);
            return Task.CompletedTask;
        });
        DrawUntil(host, () => list.GetHolderIfVisible(20) != null, settleFrames: 30).SavePng(WindowTestOutput.PathOf("season-track-bank.png"));
        var bank = (SeasonPassBankRewardSubView)Row(20);
        Assert.DoesNotContain("#", bank.bankDescriptionLabel!.Text, StringComparison.Ordinal);

        // The header's upgrade: both offers for a free pass.
        var popup = Find<SeasonPassProductInfoPopupSubView>(host);
        Press(host, Find<SeasonInfoSubView>(host).buySeasonPassButton!);
        var proTile = (Tidecall.Client.Screens.Store.ProductSubView)popup.seasonPassProProductSubView!;
        DrawUntil(host, () => popup.IsVisible() && proTile._priceLabel!.Text.Length > 0, settleFrames: 40)
            .SavePng(WindowTestOutput.PathOf("season-products-free.png"));
        Assert.True(popup.proPassHolder!.ActiveSelf);

        Press(host, proTile._purchaseButton!);
        var runner = Find<Tidecall.Client.Screens.Store.Purchase.ProcessPurchaseView>(host);
        var status = (Tidecall.Client.Screens.Store.Purchase.PurchaseStatusPopupViewComponent)runner.StatusPopup;
        DrawUntil(host, () => status.IsAwaitingConfirmation && status.VisibilityStateForTests == VisibilityState.Visible, settleFrames: 10);
        Press(host, status._greatButton!);
        DrawUntil(host, () => !popup.IsVisible() && !status.IsVisible(), settleFrames: 10);

        host.Runtime.RunOnMainThread(() =>
        {
            list.ScrollTo(1, 0.5f, 0.5f);
            return Task.CompletedTask;
        });
        DrawUntil(host, () => list.GetHolderIfVisible(1) != null && Row(1).claimButton!.GameObject.ActiveSelf, settleFrames: 10);
        Press(host, Row(1).claimButton!);
        var rewardScreen = Find<Tidecall.Client.Screens.Store.Rewards.RewardScreenView>(host);
        DrawUntil(host, () => rewardScreen.IsVisible(), settleFrames: 60).SavePng(WindowTestOutput.PathOf("season-claimed-reward.png"));
        var sequence = rewardScreen._viewComponentsList.OfType<Tidecall.Client.Screens.Store.Rewards.RewardSequenceViewComponent>().Single();
        var summary = rewardScreen._viewComponentsList.OfType<Tidecall.Client.Screens.Store.Rewards.PackSummaryViewComponent>().Single();
        DrawUntil(host, () =>
        {
            host.Runtime.RunOnMainThread(() =>
            {
                foreach (var button in new[] { sequence.tapToOpenButton!, summary.nextButton! })
                {
                    if (button.GameObject.ActiveInHierarchy && button.OnClickBehaviour.Event.ListenerCount > 0)
                    {
                        button.Raise(ButtonBehaviourType.PointerClick);
                    }
                }
                return Task.CompletedTask;
            });
            return !rewardScreen.IsVisible();
        }, settleFrames: 10);

        // A Pro pass: only the upgrade to Champion, in the wide layout.
        Press(host, Find<SeasonInfoSubView>(host).buySeasonPassButton!);
        var championTile = (Tidecall.Client.Screens.Store.ProductSubView)popup.seasonPassChampionProductSubView!;
        DrawUntil(host, () => popup.IsVisible() && championTile._priceLabel!.Text.Length > 0, settleFrames: 40)
            .SavePng(WindowTestOutput.PathOf("season-products-pro.png"));
        Assert.False(popup.proPassHolder!.ActiveSelf);
        Assert.Equal(popup.championUpgradeWidth, popup.championPassHolder!.Width);
        Press(host, popup.closeButton!);
        DrawUntil(host, () => !popup.IsVisible(), settleFrames: 10);

        // The season before this one, in which the player had reached tier 2 and claimed nothing, is offered on the next showing.
        var finished = LiveOpCalendar.FinishedSeasonsNewestFirst(_backend.GameData.LiveOpSchedules, DateTimeOffset.UtcNow).First();
        var player = Guid.Parse(_injector.ProjectContainer.Resolve<IRepositoryFactory>().RepositoryOf<UserProgress>().GetSingle(_ => true).UserId!);
        _backend.States.Update(player, state =>
        {
            state.Inventory.Add(new InventoryItemSeasonPassSubscriptionDto(Guid.NewGuid(), player, "season_pass_basic", finished.Id, 320, new bool[20], false));
            return 0;
        });
        var liveOps = host.Runtime.RunOnMainThread(() => _injector.ProjectContainer.Resolve<LoadLiveOpsAction>().ExecuteAsync(false));
        DrawUntil(host, () => liveOps.IsCompleted, settleFrames: 1);
        Reload(host);
        host.Runtime.RunOnMainThread(() =>
        {
            Find<NavigationView>(host).NavigateToFeedScreen();
            return Task.CompletedTask;
        });
        DrawUntil(host, () => !screen.IsVisible(), settleFrames: 20);
        OpenFromNavigationBar(host);
        var claim = Find<ClaimPreviousSeasonRewardSubView>(host);
        DrawUntil(host, () => claim.IsVisible(), settleFrames: 60).SavePng(WindowTestOutput.PathOf("season-previous-claim.png"));
        Assert.Equal(["x250", "x250"], claim.RewardContainers.Where(tile => tile.IsVisible())
            .Select(tile => ((Tidecall.Client.Ui.Components.RewardContainer)tile)._rewardAmount!.Text));
    }
}
