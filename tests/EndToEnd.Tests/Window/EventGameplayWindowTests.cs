using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.UIKit;
using Tidecall.EndToEnd.Tests.App;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// Event fishing in the portrait window after the real start-up against the local backend, on a Saturday inside a
/// run of the weekend event, tried as a player would: the home feed's event tile, the event screen, its play button,
/// a cast, the reel and the collect; the tile's bar rises over the water and the first level's reward arrives on the
/// reward screen. With a few seconds of fishing time left, the countdown of the next cast shows in its warning colours.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class EventGameplayWindowTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-event-fishing-");

    public void Dispose() => _game.Dispose();

    /// <summary>A touch: inside the next frame, where what it starts goes on.</summary>
    private static void Press(RaylibHost host, UIButton button) => host.Runtime.MainThread.Post(_ => button.Raise(ButtonBehaviourType.PointerClick), null);

    private static void AssertNoRawKey(Tidecall.Engine.GameObject screen) =>
        Assert.All(HomeFeedOverLoopbackTests.VisibleLabels(screen),
            label => Assert.False(ColourTag.Replace(label.Text, "").Contains('#') || label.Text.StartsWith("Error: ", StringComparison.Ordinal),
                $"\"{label.Name}\" shows \"{label.Text}\"."));

    // The points' colour tag is rich text, not a placeholder.
    private static readonly System.Text.RegularExpressions.Regex ColourTag = new("<color=#[0-9A-Fa-f]{6}>");

    [WindowFact]
    public void A_player_fishes_the_running_event_from_the_home_tile_and_the_tile_bar_rises_with_a_level_reward()
    {
        using var bus = InGameMessages.MessageManager.UseIsolatedBus();
        var clock = new SaturdayClock();
        var host = _game.Boot(randomSeed: 5, backendClock: clock, clock: clock);
        var runtime = host.Runtime;
        var backend = _game.Backend;
        var injector = _game.Injector;
        _game.TickToHome();

        // The new player has fished up to level 7 and is one point short of the event's first level.
        var container = injector.ProjectContainer;
        var visit = new EventVisit(runtime, container, backend);
        visit.Progress(19, TimeSpan.FromMinutes(20));
        var reload = visit.ReloadAsync();
        _game.TickUntil(() => reload.IsCompleted, "the reload");
        Assert.True(reload.IsCompletedSuccessfully, reload.Exception?.ToString());
        var states = container.Resolve<IRepositoryFactory>().RepositoryOf<StateTransitionData>();
        string? State() => states!.Get(_ => true).SingleOrDefault()?.CurrentState;

        // The home feed's event tile, the event screen, its play button.
        // The feed's tile on display (the game-mode row holds another, for players who have played before).
        EventTileSubView? homeTile = null;
        _game.TickUntil(() => (homeTile = runtime.FindObjectsByType<EventTileSubView>(true)!.FirstOrDefault(tile => tile.IsVisible()
            && tile.Status == Tidecall.Client.Screens.Home.FeedTileSubView<EventsViewModel<DefaultTrueLifeCycleStatusResolver>>.FeedTileStatus.Active)) != null,
            "the event tile's running look");
        host.DrawFrames(30);
        _game.DrawAndSave("event-gameplay-home.png");
        AssertNoRawKey(homeTile!.GameObject);
        Press(host, homeTile._tileButton!);
        var play = visit.Widget<TimeToFishButtonViewComponent>();
        _game.TickUntil(() => visit.Screen.IsVisible() && play._button!.GameObject.ActiveInHierarchy, "the event screen");
        host.DrawFrames(30);
        Press(host, play._button!);
        var view = runtime.FindFirstObjectByType<EventGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var cast = screen.Find<EventCastSubView>();
        _game.TickUntil(() => view.IsVisible() && cast.IsVisible() && State() == "FishingStateIdle", "the event's fishing");
        host.DrawFrames(60);

        // The cast, the countdown two seconds on, the reel to the landing and the collect.
        host.Runtime.MainThread.Post(_ => CasualAttempt.Cast(screen), null);
        _game.TickUntil(() => State() == "FishingStateReel", "the bite");
        var timer = screen.Find<TimeToFishGameplayTimerViewComponent>();
        _game.TickUntil(() => timer.IsVisible(), "the countdown");
        using (var reeler = new CasualAttempt.Reeler(screen.Find<ReelViewComponent>()._reelButton!))
        {
            _game.TickUntil(() => State() == "FishingStatePullFish", "the landing", reeler.KeepTensionInBand);
            reeler.Release();
        }
        var panel = screen.Find<CatchSubView>();
        _game.TickUntil(() => panel.IsVisible() && panel._collectButton!.Enabled, "the catch panel");
        host.DrawFrames(120);
        Press(host, panel._collectButton!);

        // The tile's bar rises to the first level, then its reward on the reward screen.
        var tile = screen.Find<EventTileGameplaySubView>();
        var bar = tile.GameObject.GetComponentInChildren<EventBarViewComponent>(includeInactive: true)!;
        var rewardScreen = runtime.FindFirstObjectByType<RewardScreenView>(includeInactive: true)!;
        _game.TickUntil(() => tile.IsVisible(), "the event tile");
        _game.TickUntil(() => rewardScreen.IsVisible(), "the level's reward");
        host.DrawFrames(90);
        _game.DrawAndSave("event-gameplay-reward.png");
        _game.TickUntil(() => !rewardScreen.IsVisible() && State() == "FishingStateIdle" && cast.IsVisible()
            && !runtime.FindObjectsByType<UI.MVVM.LevelUp.LeveledUpView>(true).Any(levelUp => levelUp.IsVisible()),
            "the end of the rewards", () =>
            {
                if (runtime.Time.FrameCount % 30 == 0)
                {
                    EventAttempt.PressOn(runtime);
                }
            });
        host.DrawFrames(90);
        var points = container.Resolve<IRepositoryFactory>().RepositoryOf<UserEventProgress>().Get(_ => true).Single(progress => progress.EventId == visit.Running.Id).Points;
        Assert.True(points >= 20, $"The catch brought the player to {points} points.");
        Assert.True(tile.IsVisible());
        Assert.Equal("Region 2", tile._regionNumberLabel!.Text);
        Assert.StartsWith($"{points - 20} ", bar._pointsText!.Text, StringComparison.Ordinal);
        _game.DrawAndSave("event-gameplay.png");
        AssertNoRawKey(view.GameObject);

        // Eight seconds of fishing time left: two seconds after the next cast the countdown is in its warning colours.
        visit.Progress(points, TimeSpan.FromSeconds(8));
        reload = visit.ReloadAsync();
        _game.TickUntil(() => reload.IsCompleted, "the second reload");
        host.DrawFrames(30);
        host.Runtime.MainThread.Post(_ => CasualAttempt.Cast(screen), null);
        _game.TickUntil(() => timer.IsVisible() && timer.IsWarning, "the countdown's warning");
        host.DrawFrames(20);
        Assert.Equal(timer._warningBackgroundColor, timer._backgroundImage!.Color);
        Assert.InRange(timer.CurrentTime, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(10));
        _game.DrawAndSave("event-gameplay-warning.png");
        AssertNoRawKey(view.GameObject);
    }
}
