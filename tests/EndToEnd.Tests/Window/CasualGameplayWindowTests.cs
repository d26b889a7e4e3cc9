/*
 * Plays one casual fishing attempt from the idle screen to the collected catch and back, saving a
 * picture at each stage. Progress is read from the stored state name, and each wait ticks the game
 * until that name, or a view's visibility, is as expected. The stages depend on each other: the
 * cast needs the idle screen, the reel needs the bite, and the catch panel needs the landing.
 * Tension has to be kept in its band from the bite until the landing.
 */
using BackendAPI.Domain.Entities;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Tidecall.EndToEnd.Tests.App;
using Tidecall.Client.App.Installers;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Gameplay.View;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// A casual attempt in the portrait window over the millpond's scene, after the real start-up against the local
/// backend: idle with the card, the cast panel and both bars, the cast with all four gone, the reel with its button
/// and the heads-up display, and the landed catch on its panel, collected back to idle.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class CasualGameplayWindowTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-casual-", ticking: "The attempt");

    public void Dispose() => _game.Dispose();

    private const float Dt = WindowGame.FrameDelta;
    private const string Location = "meadow_millpond";

    [WindowFact]
    public void A_casual_attempt_reads_over_the_water_from_idle_through_the_cast_and_the_reel_to_the_catch()
    {
        // The scene and the screens talk over the message bus: games running beside this one must not hear it.
        using var bus = InGameMessages.MessageManager.UseIsolatedBus();
        // The seed is fixed, so that the game's random draws do not differ from run to run.
        var host = _game.Boot(randomSeed: 3);
        var runtime = host.Runtime;
        var injector = _game.Injector;
        _game.TickToHome();

        var container = injector.ProjectContainer;
        var states = container.Resolve<IRepositoryFactory>().RepositoryOf<StateTransitionData>();
        // Null while no state is stored yet, so a wait simply goes on; more than one stored state
        // would throw.
        string? State() => states.Get(_ => true).SingleOrDefault()?.CurrentState;
        // Not awaited here: the opening finishes during the ticks of the wait below. The view is
        // looked up at once, though, so it must already exist when this call returns, even if
        // inactive.
        var opened = runtime.RunOnMainThread(() => CasualAttempt.OpenAsync(container, Location));
        var view = runtime.FindFirstObjectByType<CasualGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var card = screen.Find<LocationCardCasualSubView>();
        var cast = screen.Find<CasualCastSubView>();
        var topBar = runtime.FindFirstObjectByType<TopBarController>(includeInactive: true)!;
        var navigation = runtime.FindFirstObjectByType<NavigationView>(includeInactive: true)!;
        _game.TickUntil(() => opened.IsCompleted && card.IsVisible() && cast.IsVisible() && State() == "FishingStateIdle", "idle");
        // IsCompleted is also true of a failed or cancelled task, so success is asserted
        // separately, with the task's exception as the message.
        Assert.True(opened.IsCompletedSuccessfully, opened.Exception?.ToString());
        host.DrawFrames(60);
        Assert.Equal(("Region 1", "Millpond"), (card._regionNumberLabel!.Text, card._locationNameLabel!.Text));
        Assert.True(card._animator!.GetCurrentAnimatorStateInfo(0).IsName("Shown"), "The card has played away.");
        Assert.True(topBar.IsVisible() && navigation.IsVisible(), "The bars are not over the idle screen.");
        _game.DrawAndSave("casual-idle.png");

        CasualAttempt.Cast(screen);
        _game.TickUntil(() => State() == "FishingStateReelToHook", "the cast's end");
        // Long enough for the flight's trail to fade from over the water.
        host.DrawFrames(75);
        // One of the four still being visible is enough to fail.
        Assert.False(card.IsVisible() || cast.IsVisible() || topBar.IsVisible() || navigation.IsVisible(),
            "The card, the cast panel or a bar is still over the cast.");
        _game.DrawAndSave("casual-cast.png");

        _game.TickUntil(() => State() == "FishingStateReel", "the bite");
        var reel = screen.Find<ReelViewComponent>();
        var hud = screen.Find<CasualHudSubView>();
        using (var reeler = new CasualAttempt.Reeler(reel._reelButton!))
        {
            // Tension is corrected before each tick, 90 times, and the state must still be the
            // reel afterwards: the picture is to show reeling under way, neither landed nor lost.
            for (int i = 0; i < 90; i++)
            {
                reeler.KeepTensionInBand();
                host.Runtime.Tick(Dt);
            }
            Assert.Equal("FishingStateReel", State());
            Assert.True(reel.IsVisible() && hud.IsVisible(), "The reel button or the heads-up display is missing while reeling.");
            _game.DrawAndSave("casual-reeling.png");
            // The same correction is handed to the wait, because the reel goes on until the fish
            // is landed; the button is let go only then.
            _game.TickUntil(() => State() == "FishingStatePullFish", "the landing", reeler.KeepTensionInBand);
            reeler.Release();
        }

        var panel = screen.Find<CatchSubView>();
        _game.TickUntil(() => panel.IsVisible() && panel._collectButton!.Enabled, "the catch panel");
        host.DrawFrames(240);
        _game.DrawAndSave("casual-catch.png");
        // A label with a '#' or a leading "Error: " counts as text that was not properly filled
        // in; the message names the label and what it shows.
        Assert.All(HomeFeedOverLoopbackTests.VisibleLabels(view.GameObject),
            label => Assert.False(label.Text.Contains('#') || label.Text.StartsWith("Error: ", StringComparison.Ordinal), $"\"{label.Name}\" shows \"{label.Text}\"."));

        // Collecting must lead back to where the attempt began, with the cast panel ready for
        // another throw.
        _game.TickPress(() => panel._collectButton!.Raise(ButtonBehaviourType.PointerClick));
        _game.TickUntil(() => State() == "FishingStateIdle" && cast.IsVisible(), "idle after the collect");
    }
}
