/*
 * Plays the tour and duel screens against the embedded backend and saves pictures of their stages.
 * BootToHome starts the window and raises the player's level, then hands back a Game that bundles
 * the window, backend, container and player for the test. Waiting is done by ticking until a
 * condition holds, and frames are drawn only where a picture or a settled animation is needed. The
 * backend's clock is passed in, which lets one test start inside a running tour and the other end
 * a duel without waiting for it.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.EndToEnd.Tests.App;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using TidecallClient.Data.Runtime;
using TidecallClient.Ui.Views;
using UI.MVVM;
using UI.MVVM.Gameplay.SubViews;
using UI.MVVM.Gameplay.Tour;
using UI.MVVM.Gameplay.View;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The tour and duel fishing screens in the portrait window after the real start-up against the embedded backend:
/// the tour screen idle with its card, bucket row and energy bar; a duel against the simulated opponent on its
/// intro, its heads-up display, and its result panel as won and as lost.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class TourAndDuelWindowTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-tour-duel-");

    public void Dispose() => _game.Dispose();

    /// <summary>The backend's clock: this machine's, moved when the test says so.</summary>
    private sealed class SteppedClock(TimeSpan offset) : TimeProvider
    {
        /// <summary>
        /// Changing this in the middle of a test moves the backend's time at once: with four
        /// minutes, 12:00 is read as 12:04.
        /// </summary>
        public TimeSpan Offset { get; set; } = offset;

        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Offset;
    }

    /// <summary>
    /// What a test needs after the boot, in one value, with shortcuts for the host, the
    /// repositories and the main thread.
    /// </summary>
    private sealed record Game(WindowGame Window, LocalBackendHost Backend, InjectionContainer Container, Guid Player)
    {
        public RaylibHost Host => Window.Host;

        public IRepositoryFactory Factory => Container.Resolve<IRepositoryFactory>();

        /// <summary>
        /// Null while no state has been stored. SingleOrDefault throws if there is more than one.
        /// </summary>
        public string? State() => Factory.RepositoryOf<StateTransitionData>().Get(_ => true).SingleOrDefault()?.CurrentState;

        /// <summary>Runs on the main thread and ticks until it has finished.</summary>
        public void OnMain(Func<Task> action)
        {
            var done = Host.Runtime.RunOnMainThread(action);
            Window.TickUntil(() => done.IsCompleted, "the end of a step on the main thread");
            // A failed step ends the wait too, so success is checked apart and the exception's
            // text becomes the test's message.
            Assert.True(done.IsCompletedSuccessfully, done.Exception?.ToString());
        }
    }

    /// <summary>The backend and the window, started and booted to the home screen, the player raised to <paramref name="level"/>.</summary>
    private Game BootToHome(TimeProvider backendClock, int level)
    {
        _game.Boot(randomSeed: 3, backendClock: backendClock);
        _game.TickToHome();
        var backend = _game.Backend;
        var container = _game.Injector.ProjectContainer;
        var player = Guid.Parse(container.Resolve<IRepositoryFactory>().RepositoryOf<UserAccountInfo>().Get(_ => true).Single().UserId!);
        // The level is only ever raised: asked for 4, a player at 1 goes to 4 and one at 6 stays
        // at 6.
        backend.States.Update(player, state =>
        {
            state.Level = Math.Max(state.Level, level);
            return 0;
        });
        var game = new Game(_game, backend, container, player);
        // The new level was set on the backend alone, so the client loads the player's data again
        // before the test begins.
        game.OnMain(() => container.Resolve<LoadAllUserDataAction>().ExecuteAsync(true));
        return game;
    }

    [WindowFact]
    public void The_tour_screen_idles_with_its_card_bucket_row_and_energy_bar_over_the_water()
    {
        // The test gets a message bus of its own, given up again when it ends.
        using var bus = InGameMessages.MessageManager.UseIsolatedBus();
        // The backend's clock is set into a running tour before the boot, so the player's tour
        // record is there to be read below.
        var game = BootToHome(TourFishingOverLoopbackTests.IntoTheRunningTour(), level: 4);
        var record = game.Factory.RepositoryOf<UserTourRecord>().Get(_ => true).Single();
        var location = game.Container.Resolve<LocationInfoViewModel>();
        game.OnMain(async () =>
        {
            // The location screen the tour is played from lies under the wind-down, as the home screen does here.
            game.Host.Runtime.FindFirstObjectByType<HomeScreenView>(includeInactive: true)!.InstantHide();
            // The play mode and its location are set first, then the scene of that location is
            // loaded, and the tour's id is given to the view model before it opens the play
            // screen.
            await game.Container.Resolve<UpdatePlayModeInfoDataAction>().ExecuteAsync(TidecallClient.Data.Common.GameMode.Tour, record.LocationId);
            await game.Container.Resolve<UpdateUiToSceneAnimationDataAction>().ExecuteAsync(AnimationType.InstantWindDown);
            await game.Container.Resolve<IGameSceneManager>().LoadLocationSceneAsync(record.LocationId);
            location.SetActiveTourId(record.TourId);
            await location.OpenTourModePlayScreen();
        });
        var view = game.Host.Runtime.FindFirstObjectByType<TourGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var card = screen.Find<TourLocationCardSubView>();
        var energy = screen.Find<EnergyBarSubView>();
        // Being visible is not enough for the picture: the game must have come to its idle state,
        // and the player's own line on the card must have a real name in place of the placeholder.
        _game.TickUntil(() => view.IsVisible() && card.IsVisible() && screen.Find<TourCastSubView>().IsVisible() && game.State() == "FishingStateIdle"
            && card.ownPositionView!._name!.Text != Tidecall.Client.Screens.Locations.Tours.LeaderboardItemViewRecord.NUMBER_PLACEHOLDER, "the tour's idle");
        game.Host.DrawFrames(60);
        Assert.True(energy.IsVisible(), "The energy bar is not on the card.");
        Assert.StartsWith("Region ", card.regionNumber!.Text, StringComparison.Ordinal);
        Assert.DoesNotContain('#', card.regionNumber.Text);
        _game.DrawAndSave("tour-idle.png");
        // Goes over the labels that are visible and names the one at fault, so that a placeholder
        // or a raw key with '#' or '_' is easy to trace.
        Assert.All(HomeFeedOverLoopbackTests.VisibleLabels(view.GameObject),
            label => Assert.False(label.Text.Contains('#') || label.Text.Contains('_'), $"\"{label.Name}\" shows \"{label.Text}\"."));
    }

    [WindowFact]
    public void A_duel_reads_from_its_intro_through_its_display_to_its_result_won_and_lost()
    {
        using var bus = InGameMessages.MessageManager.UseIsolatedBus();
        // The duel starts on the machine's own time; the clock is moved only once the display has
        // been checked.
        var clock = new SteppedClock(TimeSpan.Zero);
        var game = BootToHome(clock, level: 10);
        // Showing the search for an opponent is all the test does to start the duel; the gameplay
        // view is then waited for.
        game.OnMain(() => game.Container.Resolve<ViewManager>().ShowAsync<ISearchForOpponentView>(BackstackRequestType.SingleInstance));
        var view = game.Host.Runtime.FindFirstObjectByType<DuelGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var intro = screen.Find<DuelIntroSubView>();
        // Just after the names have met at "VS".
        _game.TickUntil(() => view.IsVisible() && intro.IsVisible() && intro.animator!.GetCurrentAnimatorStateInfo(0).IsName(DuelIntroSubView.IntroState)
            && intro.animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.4f, "the intro's meeting");
        _game.DrawAndSave("duel-intro.png");

        var hud = screen.Find<DuelHudSubView>();
        // The intro must have gone as well, since the picture is meant to show the display alone.
        _game.TickUntil(() => !intro.IsVisible() && hud.IsVisible() && screen.Find<DuelCastSubView>().IsVisible(), "the duel display");
        // The simulated opponent lands a first catch within its interval.
        _game.TickUntil(() => hud.opponentTopCatches[0].Shown != null, "the opponent's first catch");
        game.Host.DrawFrames(60);
        // Takes minutes from 0 to 2 and two digits of seconds: "1:47" passes, "3:00" does not. The
        // next line rules out a clock that has already run down.
        Assert.Matches(@"^[0-2]:\d\d$", hud.remainingTime!.Text);
        Assert.NotEqual("0:00", hud.remainingTime.Text);
        _game.DrawAndSave("duel-hud.png");

        // Four minutes is more than the longest time the display may show, 2:59, so the backend
        // finds the duel over.
        clock.Offset = TimeSpan.FromMinutes(4);
        var ended = screen.Find<DuelEndedSubView>();
        _game.TickUntil(() => ended.IsVisible(), "the result");
        game.Host.DrawFrames(200);
        var duels = game.Factory.RepositoryOf<Duel>();
        var duel = duels.Get(_ => true).Single();
        // Either side may win, so the outcome is read and the rest follows from it. After a win
        // the flipped record names the opponent as winner and TotalRewards gives both players (0,
        // 0); after a loss it names the player, who gets (150, 5).
        bool won = duel.WinnerUserId == game.Player.ToString();
        _game.DrawAndSave(won ? "duel-won.png" : "duel-lost.png");

        // The other outcome of the same duel, shown again from its record.
        var flipped = new Duel(duel.Id, duel.StarterUserId, duel.JoinerUserId, duel.StarterEloRating, duel.CurrentState,
            won ? duel.StarterUserId == game.Player.ToString() ? duel.JoinerUserId : duel.StarterUserId : game.Player.ToString(),
            duel.StarterConfirmed, duel.JoinerConfirmed, duel.CreatedTime, duel.NegotiationStartedTime, duel.StartedTime, duel.EndTime, duel.CatchTop,
            duel.LocationId, Names(duel), TotalRewards(duel, game.Player.ToString(), won));
        // The record is replaced first; hiding and showing the panel then makes it present the new
        // outcome.
        game.OnMain(async () =>
        {
            await duels.UpdateAsync(flipped);
            ended.InstantHide();
            ended.Show();
        });
        game.Host.DrawFrames(200);
        // The names are swapped against the first picture, so both files are written whichever
        // side won.
        _game.DrawAndSave(won ? "duel-lost.png" : "duel-won.png");
        Assert.All(HomeFeedOverLoopbackTests.VisibleLabels(view.GameObject),
            label => Assert.False(label.Text.Contains('#') || label.Text.Contains('_'), $"\"{label.Name}\" shows \"{label.Text}\"."));

        // The collect button is the way out, and the test ends when the duel's view has closed.
        game.OnMain(() =>
        {
            ended.collectButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        _game.TickUntil(() => !view.IsVisible(), "the way out of the duel");
    }

    /// <summary>
    /// Keys are the user ids with "user_" in front. The duel must have its joiner, and the two ids
    /// must differ, as ToDictionary throws on a repeated key.
    /// </summary>
    private static Dictionary<string, Duel.DuelDisplayInfoData> Names(Duel duel) =>
        new[] { duel.StarterUserId, duel.JoinerUserId! }.ToDictionary(id => "user_" + id, duel.GetDisplayInfoData);

    // The flipped result pays the player as a won duel does, or nothing for a loss.
    private static Dictionary<string, Duel.DuelTotalRewardInfoData> TotalRewards(Duel duel, string player, bool wasWon) =>
        new[] { duel.StarterUserId, duel.JoinerUserId! }.ToDictionary(id => "user_" + id,
            id => id == player && !wasWon ? new Duel.DuelTotalRewardInfoData(150, 5) : new Duel.DuelTotalRewardInfoData(0, 0));
}
