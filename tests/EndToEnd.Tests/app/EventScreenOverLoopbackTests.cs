using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// The event screen over loopback after the real start-up, on a Saturday of the weekend event: a level-7 player
/// whose fishing time is used up buys it back from the play button, sees it full again, and when the event's run is
/// over the screen says so and returns to the home feed.
/// </summary>
public sealed class EventScreenOverLoopbackTests
{
    private static void Press(BootHarness game, UIButton button) =>
        game.Runtime.MainThread.Post(_ => button.Raise(ButtonBehaviourType.PointerClick), null);

    [Fact]
    public async Task Used_up_time_is_bought_back_from_the_play_button_and_the_events_end_returns_to_the_home_feed()
    {
        var clock = new SaturdayClock();
        await using var game = await BootHarness.StartAsync(clock: clock);
        game.BootToHome();
        var container = game.Injector.ProjectContainer;
        var visit = new EventVisit(game.Runtime, container, game.Backend!);
        visit.Progress(12, TimeSpan.Zero);
        var reload = visit.ReloadAsync();
        game.RunUntil(() => reload.IsCompleted);
        _ = visit.OpenAsync();
        var button = visit.Widget<TimeToFishButtonViewComponent>();
        var label = visit.Widget<TimeToFishTimerViewComponent>();
        game.RunUntil(() => visit.Screen.IsVisible() && button._priceIconObject!.ActiveSelf);
        Assert.Equal(("20", "00:00"), (button._priceAmountLabel!.Text, label._remainingTimeLabel!.Text));

        // The refill: the popup's buy, the success popup's OK, and the time full again for the gems.
        Press(game, button._button!);
        var popup = visit.Screen._purchaseFishingTimePopupSubView!;
        game.RunUntil(() => popup.IsVisible());
        game.Host.Step(30);
        Press(game, popup._buyButton!);
        ConfirmationPopupViewComponent? success = null;
        game.RunUntil(() => (success = game.Runtime.FindObjectsByType<ConfirmationPopupViewComponent>(includeInactive: true)
            .FirstOrDefault(question => question.IsWaitingForAnswer)) != null);
        Press(game, success!._okButton!);
        game.RunUntil(() => !button._priceIconObject!.ActiveSelf && label._remainingTimeLabel!.Text == "20:00");
        Assert.Equal("Enter event", button._buttonLabel!.Text);
        var gems = container.Resolve<Kavel.Repository.Client.IRepositoryFactory>().RepositoryOf<InventoryItemCurrency>()
            .Get(item => item.ConfigId == "currency_gems").Single().AmountOwned;
        Assert.Equal(0, gems);

        // Monday: the run is over; the screen's next refresh tells the player and goes home.
        clock.Skip(TimeSpan.FromDays(2));
        int homeBefore = game.HomeRequests;
        var liveOps = game.Runtime.RunOnMainThread(() =>
            container.Resolve<Kavel.Actions.LoadLiveOpsAction>().ExecuteAsync(true));
        game.RunUntil(() => liveOps.IsCompleted);
        var ended = visit.Screen._eventEndedPopupViewComponent!;
        game.RunUntil(() => ended.IsVisible());
        game.Host.Step(30);
        Press(game, ended._confirmButton!);
        game.RunUntil(() => game.HomeRequests > homeBefore && !visit.Screen.IsVisible());
        Assert.Equal(0, game.HomeTab);
    }
}
