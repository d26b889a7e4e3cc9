using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using Tidecall.EndToEnd.Tests.App;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The event screen in the portrait window after the real start-up against the local backend, on a Saturday inside
/// a run of the weekend event: a level-7 player with 12 points opens it as the home feed's event tile does and
/// sees the bar, three locked rewards, the lure-pack grand prize, the points per rarity, the time left and "Play"; with the fishing
/// time used up the label turns to its warning colours and the button offers the refill; the info button opens the
/// welcome panel.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class EventScreenWindowTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-event-");

    public void Dispose() => _game.Dispose();

    private static void AssertNoRawKey(Tidecall.Engine.GameObject screen) =>
        Assert.All(HomeFeedOverLoopbackTests.VisibleLabels(screen),
            label => Assert.False(ColourTag.Replace(label.Text, "").Contains('#') || label.Text.StartsWith("Error: ", StringComparison.Ordinal),
                $"\"{label.Name}\" shows \"{label.Text}\"."));

    // The points' colour tag is rich text, not a placeholder.
    private static readonly System.Text.RegularExpressions.Regex ColourTag = new("<color=#[0-9A-Fa-f]{6}>");

    [WindowFact]
    public void A_level_7_player_in_a_running_event_sees_the_event_screen_its_refill_look_and_the_welcome_panel()
    {
        using var bus = InGameMessages.MessageManager.UseIsolatedBus();
        var clock = new SaturdayClock();
        var host = _game.Boot(randomSeed: 3, backendClock: clock, clock: clock);
        var runtime = host.Runtime;
        var backend = _game.Backend;
        var injector = _game.Injector;
        _game.TickToHome();

        // The new player has fished up to level 7 and 12 points in this weekend's event.
        var visit = new EventVisit(runtime, injector.ProjectContainer, backend);
        visit.Progress(12, new TimeSpan(0, 12, 30));
        var reload = visit.ReloadAsync();
        _game.TickUntil(() => reload.IsCompleted, "the reload");
        Assert.True(reload.IsCompletedSuccessfully, reload.Exception?.ToString());
        var screen = visit.Screen;
        _ = visit.OpenAsync();
        _game.TickUntil(() => screen.IsVisible(), "the event screen");
        host.DrawFrames(90);
        var bar = screen._viewComponentsList.OfType<EventBarViewComponent>().Single();
        var grandPrize = screen._viewComponentsList.OfType<EventScreenGrandPrizeViewComponent>().Single();
        var button = screen._viewComponentsList.OfType<TimeToFishButtonViewComponent>().Single();
        var label = screen._viewComponentsList.OfType<TimeToFishTimerViewComponent>().Single();
        Assert.Equal("12 <color=#FFFFFF>/ 20</color>", bar._pointsText!.Text);
        Assert.All(screen._viewComponentsList.OfType<EventScreenRewardLockedViewComponent>(), reward => Assert.True(reward._lockedIcon!.ActiveSelf));
        Assert.True(grandPrize._rewardInfoButton!.GameObject.ActiveSelf);
        Assert.Equal(("Play", "12:30"), (button._buttonLabel!.Text, label._remainingTimeLabel!.Text));
        _game.DrawAndSave("event-screen.png");
        AssertNoRawKey(screen.GameObject);

        visit.Progress(12, TimeSpan.Zero);
        reload = visit.ReloadAsync();
        _game.TickUntil(() => reload.IsCompleted && button._priceIconObject!.ActiveSelf, "the used-up fishing time");
        host.DrawFrames(30);
        Assert.Equal(("Enter event", "20", "00:00"), (button._buttonLabel!.Text, button._priceAmountLabel!.Text, label._remainingTimeLabel!.Text));
        Assert.Equal(label._warningBackgroundColor, label._backgroundImage!.Color);
        _game.DrawAndSave("event-screen-empty.png");

        var info = screen.GameObject.GetComponentsInChildren<EventInfoSubView>(includeInactive: true).Single();
        var welcome = screen.GameObject.GetComponentsInChildren<EventWelcomeInfoSubView>(includeInactive: true).Single();
        info._infoButton!.Raise(ButtonBehaviourType.PointerClick);
        _game.TickUntil(() => welcome.IsVisible(), "the welcome panel");
        host.DrawFrames(60);
        _game.DrawAndSave("event-welcome.png");
        AssertNoRawKey(welcome.GameObject);
        welcome._continueButton!.Raise(ButtonBehaviourType.PointerClick);
        _game.TickUntil(() => !welcome.IsVisible(), "the welcome panel's close");
    }
}
