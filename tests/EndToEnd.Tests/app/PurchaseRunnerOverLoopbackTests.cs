/*
 * Runs two purchases of the same coins through ProcessPurchaseView, the first affordable and the
 * second not. The purchase task runs on the game's main thread while the RunUntil predicate both
 * records what is on screen and presses the buttons the purchase waits for. The second half
 * depends on the first, which spends the gems and must have returned to the home screen before the
 * next attempt begins.
 */
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Services;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// The purchase runner of the booted game over loopback: coins bought with a fresh player's gems go pending,
/// then successful, then onto the reward screen until they are collected; the same coins again, with the gems
/// spent, end with the "not enough gems" message and nothing granted.
/// </summary>
public sealed class PurchaseRunnerOverLoopbackTests
{
    [Fact]
    public async Task A_purchase_goes_pending_then_successful_then_through_the_reward_screen_and_an_unaffordable_one_says_so()
    {
        await using var game = await BootHarness.StartAsync();
        game.BootToHome();
        var runner = game.Runtime.FindFirstObjectByType<ProcessPurchaseView>(includeInactive: true)!;
        var rewardScreen = game.Runtime.FindFirstObjectByType<RewardScreenView>(includeInactive: true)!;
        var store = game.Runtime.FindFirstObjectByType<SceneContext>(includeInactive: true)!.Container!.Resolve<IStoreService>();
        var popup = (PurchaseStatusPopupViewComponent)runner.StatusPopup;
        var sequence = rewardScreen._viewComponentsList.OfType<RewardSequenceViewComponent>().Single();
        var summary = rewardScreen._viewComponentsList.OfType<PackSummaryViewComponent>().Single();

        var statuses = new List<string>();
        // Kept as a task and not awaited here, because the presses that let it finish come from
        // the polling loop below.
        var bought = game.Runtime.RunOnMainThread(() => runner.ProcessPaidPurchaseAsync(store.AllProducts["coins_small"], ProductType.Coins, true));
        var rewardsShown = false;
        game.RunUntil(() =>
        {
            // A status is added when it differs from the last one recorded, so a popup showing
            // Purchase_Pending over many polls yields one entry.
            if (popup.IsVisible() && popup._purchaseStatusLabel!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey is { } status
                && statuses.LastOrDefault() != status)
            {
                statuses.Add(status);
            }
            if (popup.IsAwaitingConfirmation && popup.VisibilityStateForTests == VisibilityState.Visible)
            {
                popup._greatButton!.Raise(ButtonBehaviourType.PointerClick);
            }
            // Latched, since the reward screen may be hidden again by the time the purchase
            // completes.
            rewardsShown |= rewardScreen.IsVisible();
            foreach (var button in new[] { sequence.tapToOpenButton!, summary.nextButton! })
            {
                // A button counts as ready when it is active and something listens for its click;
                // until then the press waits for a later poll.
                if (button.GameObject.ActiveInHierarchy && button.OnClickBehaviour.Event.ListenerCount > 0)
                {
                    button.Raise(ButtonBehaviourType.PointerClick);
                }
            }
            return bought.IsCompleted;
        }, 60);

        Assert.True(bought.Result, string.Join("\n", statuses.Concat(game.Lines.Where(line => !line.StartsWith("Info", StringComparison.Ordinal)))));
        Assert.Equal(["Purchase_Pending", "Purchase_Successfull"], statuses);
        Assert.True(rewardsShown);
        // Without this wait, the closing check that the reward screen is hidden could be reading
        // the first purchase's screen.
        game.RunUntil(() => !rewardScreen.IsVisible() && game.Home!.IsVisible());

        var refused = game.Runtime.RunOnMainThread(() => runner.ProcessPaidPurchaseAsync(store.AllProducts["coins_small"], ProductType.Coins, true));
        // Nothing is pressed in this loop, so the refusal has to complete without a confirmation.
        game.RunUntil(() => refused.IsCompleted, 60);

        Assert.False(refused.Result);
        var message = game.Runtime.FindFirstObjectByType<ContextualMessageViewComponent>(includeInactive: true)!;
        Assert.Equal("Not enough gems", message._insufficientLabel!.Text);
        Assert.False(runner.IsVisible());
        Assert.False(rewardScreen.IsVisible());
    }
}
