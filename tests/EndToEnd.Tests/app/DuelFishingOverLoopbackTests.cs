using System.Globalization;
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Repository.Client;
using Tidecall.Client.Services.Notifications;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime;
using TidecallClient.Ui.Views;
using UI.MVVM;
using UI.MVVM.Gameplay.SubViews;
using UI.MVVM.Gameplay.View;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// A ranked duel against the local backend's simulated opponent in the booted game over loopback: matchmaking
/// opens the duel screen on its intro, the intro gives way to the cast panel and the duel display, the backend's
/// clock runs past the duel's end, the result panel shows, and its collect closes the duel for the ranked screen.
/// </summary>
public sealed class DuelFishingOverLoopbackTests
{
    /// <summary>The backend's clock: this machine's, moved on when the test says so.</summary>
    private sealed class SteppedClock : TimeProvider
    {
        public TimeSpan Offset { get; set; }

        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Offset;
    }

    [Fact]
    public Task A_duel_goes_from_its_intro_through_its_end_to_the_ranked_screen() => PlayDuelsInOneSessionAsync(1);

    [Fact]
    public Task A_second_duel_in_the_same_session_starts_and_plays_to_its_result() => PlayDuelsInOneSessionAsync(2);

    /// <summary>A player of the level ranked duels open at plays <paramref name="duels"/> duels in one session, and nothing logs an error.</summary>
    private static async Task PlayDuelsInOneSessionAsync(int duels)
    {
        using var bus = MessageManager.UseIsolatedBus();
        var clock = new SteppedClock();
        await using var game = await BootHarness.StartAsync(backendClock: clock);
        game.BootToHome(seconds: 90);
        var container = ((SceneObjectInjector)game.Runtime.Injector!).ProjectContainer;
        var factory = container.Resolve<IRepositoryFactory>();
        var player = Guid.Parse(factory.RepositoryOf<UserAccountInfo>().Get(_ => true).Single().UserId!);
        // Ranked duels open at level 10.
        game.Backend!.States.Update(player, state =>
        {
            state.Level = Math.Max(state.Level, 10);
            return 0;
        });
        OnMain(game, () => container.Resolve<Kavel.Actions.LoadAllUserDataAction>().ExecuteAsync(true));

        for (int duel = 0; duel < duels; duel++)
        {
            PlayDuel(game, factory, clock);
        }
        lock (game.Lines)
        {
            Assert.DoesNotContain(game.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// One duel from the opponent search through its intro, the duel display, the backend's end of it and the
    /// result's collect back to the ranked screen; each call moves the backend's clock past the duel's end.
    /// </summary>
    private static void PlayDuel(BootHarness game, IRepositoryFactory factory, SteppedClock clock)
    {
        var container = ((SceneObjectInjector)game.Runtime.Injector!).ProjectContainer;
        OnMain(game, () => container.Resolve<ViewManager>().ShowAsync<ISearchForOpponentView>(BackstackRequestType.SingleInstance));
        var view = game.Runtime.FindFirstObjectByType<DuelGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var intro = screen.Find<DuelIntroSubView>();
        // The duel's scene starts its fishing in the ranked idle state, and the screen stays on the duel.
        game.RunUntil(() => view.IsVisible() && intro.IsVisible()
            && factory.RepositoryOf<StateTransitionData>().Get(_ => true).SingleOrDefault()?.CurrentState == "FishingStateIdleRanked", 60);
        Assert.False(string.IsNullOrEmpty(intro.playerNameLabel!.Text));
        Assert.False(string.IsNullOrEmpty(intro.opponentNameLabel!.Text));

        var hud = screen.Find<DuelHudSubView>();
        var cast = screen.Find<Tidecall.Client.Screens.Gameplay.DuelCastSubView>();
        game.RunUntil(() => !intro.IsVisible() && hud.IsVisible() && cast.IsVisible(), 30);
        // The duel's three minutes count down on the display, read on the game's clock, which the backend's
        // is ahead of by the minutes already moved on for earlier duels.
        var remaining = TimeSpan.ParseExact(hud.remainingTime!.Text, @"m\:ss", CultureInfo.InvariantCulture) - clock.Offset;
        Assert.InRange(remaining, TimeSpan.FromMinutes(2), TimeSpan.FromMinutes(3));
        Assert.Equal(hud.opponentInfo.nameLabel!.Text, intro.opponentNameLabel.Text);

        // The duel's three minutes pass on the backend: it finishes the duel and tells the game.
        clock.Offset += TimeSpan.FromMinutes(4);
        var ended = screen.Find<DuelEndedSubView>();
        game.RunUntil(() => ended.IsVisible(), 60);
        game.Host.Step(1f / 60f, 180);
        Assert.False(hud.IsVisible() || cast.IsVisible(), "The duel display or the cast panel is still over the result.");
        Assert.NotEqual(string.Empty, ended.playerName!.Text);

        OnMain(game, () =>
        {
            ended.collectButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        game.RunUntil(() => !view.IsVisible(), 30);
        game.RunUntil(() => factory.RepositoryOf<DuelEndedNotificationData>().Get(_ => true).Count() == 0, 10);
        Assert.Empty(factory.RepositoryOf<Duel>().Get(_ => true));
    }

    private static void OnMain(BootHarness game, Func<Task> action)
    {
        var done = game.Runtime.RunOnMainThread(action);
        game.RunUntil(() => done.IsCompleted, 60);
        Assert.True(done.IsCompletedSuccessfully, done.Exception?.ToString());
    }
}
