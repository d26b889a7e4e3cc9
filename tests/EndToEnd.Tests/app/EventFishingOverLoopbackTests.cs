using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM.Gameplay;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// An event attempt as a player plays it, headless against the local backend on loopback, on a Saturday of the
/// weekend event: from the event screen's play button to the cast, the reel and the collect, the catch's points and
/// the first level's reward, and the fishing time the attempt took; then a restart soon after comes back to the
/// event's location.
/// </summary>
public sealed class EventFishingOverLoopbackTests
{
    /// <summary>Boots to home and gives the player <paramref name="points"/> of the running event and twenty minutes of its time.</summary>
    private static (Tidecall.Engine.Injection.InjectionContainer Container, IRepositoryFactory Factory, EventVisit Visit) AtHomeWithEventProgress(BootHarness game, int points)
    {
        game.BootToHome(seconds: 90);
        var container = game.Injector.ProjectContainer;
        var visit = new EventVisit(game.Runtime, container, game.Backend!);
        visit.Progress(points, TimeSpan.FromMinutes(20));
        var reload = visit.ReloadAsync();
        game.RunUntil(() => reload.IsCompleted);
        return (container, container.Resolve<IRepositoryFactory>(), visit);
    }

    [Fact]
    public async Task A_play_pressed_as_soon_as_the_event_screen_shows_opens_the_fishing_on_the_events_own_scene()
    {
        using var bus = MessageManager.UseIsolatedBus();
        var clock = new SaturdayClock();
        await using var game = await BootHarness.StartAsync(clock: clock);
        var (container, factory, visit) = AtHomeWithEventProgress(game, points: 0);
        string? State() => factory.RepositoryOf<StateTransitionData>().Get(_ => true).SingleOrDefault()?.CurrentState;

        // Pressed in the first frame the button is there: the screen's show has not ended, its scene not begun loading.
        _ = visit.OpenAsync();
        var play = visit.Widget<TimeToFishButtonViewComponent>();
        game.RunUntil(() => visit.Screen.IsVisible() && play._button!.GameObject.ActiveInHierarchy);
        game.Runtime.MainThread.Post(_ => play._button!.Raise(ButtonBehaviourType.PointerClick), null);

        var view = game.Runtime.FindFirstObjectByType<EventGameplayView>(includeInactive: true)!;
        var castPanel = new CasualAttempt.Screen(view.GameObject).Find<EventCastSubView>();
        game.RunUntil(() => view.IsVisible() && castPanel.IsVisible() && State() == "FishingStateIdle", 60);
        var scenes = (Tidecall.Client.App.GameSceneManager)container.Resolve<Tidecall.Client.App.IGameSceneManager>();
        Assert.NotEmpty(scenes.CurrentLoadedSceneName);
        Assert.Superset(new HashSet<string> { scenes.CurrentLoadedSceneName, Tidecall.Client.App.GameSceneManager.GameLogicSceneName },
            game.Runtime.Scenes.LoadedScenes.Select(scene => scene.Name).ToHashSet());
    }

    [Fact]
    public async Task An_event_catch_earns_its_points_and_the_level_reward_spends_its_time_and_a_restart_returns_to_the_event()
    {
        using var bus = MessageManager.UseIsolatedBus();
        var clock = new SaturdayClock();
        await using var game = await BootHarness.StartAsync(clock: clock);
        // One point short of the first level (20 points, 500 coins).
        var (container, factory, visit) = AtHomeWithEventProgress(game, points: 19);
        long Coins() => factory.RepositoryOf<InventoryItemCurrency>().Get(item => item.ConfigId == "currency_coins").Single().AmountOwned;
        string? State() => factory.RepositoryOf<StateTransitionData>().Get(_ => true).SingleOrDefault()?.CurrentState;
        UserEventProgress Progress() => factory.RepositoryOf<UserEventProgress>().Get(item => item.EventId == visit.Running.Id).Single();
        var coinsBefore = Coins();

        // The event screen's play button opens the event's fishing over its location.
        _ = visit.OpenAsync();
        var play = visit.Widget<TimeToFishButtonViewComponent>();
        game.RunUntil(() => visit.Screen.IsVisible() && play._button!.GameObject.ActiveInHierarchy);
        game.Host.Step(1f / 60f, 30);
        game.Runtime.MainThread.Post(_ => play._button!.Raise(ButtonBehaviourType.PointerClick), null);
        var view = game.Runtime.FindFirstObjectByType<EventGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var castPanel = screen.Find<EventCastSubView>();
        game.RunUntil(() => view.IsVisible() && castPanel.IsVisible() && State() == "FishingStateIdle", 60);

        var castAt = clock.GetUtcNow();
        // Inside a frame, as a touch is, so that the attempt's steps go on on the game's main thread.
        game.Runtime.MainThread.Post(_ => CasualAttempt.Cast(screen), null);
        game.RunUntil(() => State() == "FishingStateReel", 20);
        var decided = factory.RepositoryOf<CurrentCatch>().Get(_ => true).Single();
        var checkpoint = factory.RepositoryOf<CasualCheckpointData>().Get(_ => true).Single();
        Assert.Equal((EventVisit.Location, visit.Running.Id), (checkpoint.LocationId, checkpoint.ActiveEventId));
        using (var reeler = new CasualAttempt.Reeler(screen.Find<ReelViewComponent>()._reelButton!))
        {
            game.Host.RunUntil(() =>
            {
                reeler.KeepTensionInBand();
                return State() == "FishingStatePullFish";
            }, 60);
            reeler.Release();
        }
        var panel = screen.Find<CatchSubView>();
        game.RunUntil(() => panel.IsVisible() && panel._collectButton!.Enabled, 30);
        var endedBy = clock.GetUtcNow();
        game.Host.Step(1f / 60f, 120);
        // Inside a frame, as a touch is: the reward screen that follows loads its pictures there.
        game.Runtime.MainThread.Post(_ => panel._collectButton!.Raise(ButtonBehaviourType.PointerClick), null);

        // The tile's bar, then the level's reward on the reward screen (and a licence level-up, when one came).
        var tile = screen.Find<EventTileGameplaySubView>();
        game.RunUntil(() => tile.IsVisible());
        var rewardScreen = game.Runtime.FindFirstObjectByType<Tidecall.Client.Screens.Store.Rewards.RewardScreenView>(includeInactive: true)!;
        game.RunUntil(() => rewardScreen.IsVisible(), 30);
        bool Done() => !rewardScreen.IsVisible() && State() == "FishingStateIdle" && castPanel.IsVisible()
            && !game.Runtime.FindObjectsByType<UI.MVVM.LevelUp.LeveledUpView>(true).Any(levelUp => levelUp.IsVisible());
        for (var press = 0; press < 40 && !Done(); press++)
        {
            // A press every half second, as a player taps through.
            game.Host.Step(1f / 60f, 30);
            EventAttempt.PressOn(game.Runtime);
        }
        Assert.True(Done(), $"reward screen {rewardScreen.IsVisible()}, state {State()}, cast panel {castPanel.IsVisible()}");

        var rarityPoints = new[] { 1, 3, 6, 18 }[(int)decided.CaughtFish.Rarity];
        var progress = Progress();
        Assert.Equal(19 + rarityPoints, progress.Points);
        // The attempt's time is spent, however short it was: the frames run faster than the clock, so it may be under a second.
        Assert.InRange(progress.FishingTime, TimeSpan.FromMinutes(20) - (endedBy - castAt) - TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(20) - TimeSpan.FromTicks(1));
        var catchCoins = decided.Rewards.Single(reward => reward.Config.Id == CatchSubView.CoinsConfigId).Amount;
        Assert.Equal(coinsBefore + catchCoins + 500, Coins());
        var backendProgress = game.Backend!.States.Read(game.Backend.States.KnownPlayers().Single(), state => state.EventProgresses.Single());
        Assert.Equal((progress.Points, progress.FishingTime), (backendProgress.Points, backendProgress.FishingTime));
        Assert.True(view.IsVisible());
        List<string> lines;
        lock (game.Lines)
        {
            lines = game.Lines.ToList();
        }
        // The desktop has no store to buy from: that start-up notice is the only one expected.
        var unexpected = string.Join("\n", lines.Where(line => (line.StartsWith("Error", StringComparison.Ordinal) || line.StartsWith("Exception", StringComparison.Ordinal))
            && !line.Contains("purchase key", StringComparison.Ordinal)));
        Assert.True(unexpected.Length == 0, unexpected + "\n\n" + game.FailureReport());

        // Closed while fishing (its hub connection gone with it), started again ten minutes later: back at the event's location.
        game.Host.Dispose();
        clock.Skip(TimeSpan.FromMinutes(10));
        await using var again = BootHarness.SamePlayerAs(game, clock);
        again.Boot();
        again.RunUntil(() => again.Runtime.FindFirstObjectByType<EventGameplayView>(includeInactive: true) is { } resumed && resumed.IsVisible(), 60);
        Assert.Equal(0, again.HomeRequests);
        var playMode = again.Injector.ProjectContainer.Resolve<IRepositoryFactory>().RepositoryOf<PlayModeInfoData>().Get(_ => true).Single();
        Assert.Equal((GameMode.Event, EventVisit.Location), (playMode.GameMode, playMode.LocationId));
    }
}
