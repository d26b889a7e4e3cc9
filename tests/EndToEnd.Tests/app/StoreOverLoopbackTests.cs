/*
 * Buys coins and then claims the free pack through the real views, checking the client's wallet
 * and the free pack's record. Every action is handed to the main thread by OnMain, and
 * CollectUntil keeps pressing whatever the reward flow offers until a given condition holds. Both
 * rounds share the same reward screen and the rewardsShown flag, which is reset between them. The
 * shop is navigated to again before each look at the free pack.
 */
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// The store of the booted game over loopback, opened from the navigation bar: a coins tile asks for the buy
/// confirmation, OK goes through the purchase runner onto the reward screen, and collecting leaves the coins
/// bought and the gems spent; then the free pack, claimable for a new player, is claimed the same way and comes
/// back locked with the countdown to its next unlock.
/// </summary>
public sealed class StoreOverLoopbackTests
{
    [Fact]
    public async Task Coins_are_bought_with_gems_from_the_store_and_the_free_pack_is_claimed_and_locked_again()
    {
        await using var game = await BootHarness.StartAsync();
        game.BootToHome();
        var runtime = game.Runtime;
        var store = runtime.FindFirstObjectByType<StoreView>(includeInactive: true)!;
        var runner = runtime.FindFirstObjectByType<ProcessPurchaseView>(includeInactive: true)!;
        var rewardScreen = runtime.FindFirstObjectByType<RewardScreenView>(includeInactive: true)!;
        var confirmation = runtime.FindFirstObjectByType<PurchaseConfirmationPopupViewComponent>(includeInactive: true)!;
        // The runner exposes its popup under a more general type; the cast gives access to the
        // confirmation state and the button that CollectUntil needs.
        var popup = (PurchaseStatusPopupViewComponent)runner.StatusPopup;
        var sequence = rewardScreen._viewComponentsList.OfType<RewardSequenceViewComponent>().Single();
        var summary = rewardScreen._viewComponentsList.OfType<PackSummaryViewComponent>().Single();
        var repositories = runtime.FindFirstObjectByType<SceneContext>(includeInactive: true)!.Container!.Resolve<IRepositoryFactory>();
        var wallet = repositories.RepositoryOf<InventoryItemCurrency>();
        int Owned(string currency) => wallet.Get(item => item.ConfigId == currency).Single().AmountOwned;
        // Starting balances are read rather than assumed, so the checks are differences: 1000
        // coins more and 20 gems fewer.
        int coins = Owned("currency_coins"), gems = Owned("currency_gems");
        // Joins the game's log lines that do not start with "Info", to serve as the message when a
        // purchase or claim did not succeed.
        string Failures() => string.Join("\n", game.Lines.Where(line => !line.StartsWith("Info", StringComparison.Ordinal)));

        // Queues the work, runs the game until it has finished, then calls GetResult, which
        // rethrows an exception from the work here so that it fails the test.
        void OnMain(Action work)
        {
            var done = runtime.RunOnMainThread(() =>
            {
                work();
                return Task.CompletedTask;
            });
            game.RunUntil(() => done.IsCompleted);
            done.GetAwaiter().GetResult();
        }

        // Collects the reward screen once it waits for presses, and confirms the success state of the status popup.
        void CollectUntil(Func<bool> done) => game.RunUntil(() =>
        {
            // Runs on every poll, so the popup may appear at any point of the flow; it is pressed
            // only when it is both visible and waiting for an answer.
            if (popup.IsAwaitingConfirmation && popup.VisibilityStateForTests == VisibilityState.Visible)
            {
                popup._greatButton!.Raise(ButtonBehaviourType.PointerClick);
            }
            foreach (var button in new[] { sequence.tapToOpenButton!, summary.nextButton! })
            {
                // An active button without listeners is left for a later poll, since a press
                // nobody listens to would do nothing.
                if (button.GameObject.ActiveInHierarchy && button.OnClickBehaviour.Event.ListenerCount > 0)
                {
                    button.Raise(ButtonBehaviourType.PointerClick);
                }
            }
            // Evaluated after the presses, so the condition sees their immediate effects within
            // the same poll.
            return done();
        }, 60);

        OnMain(() => runtime.FindFirstObjectByType<NavigationView>(includeInactive: true)!.NavigateToShop());
        var coinsTile = ProductTile(store, "coins_small");
        // Visibility is not enough: the tile must have its product before the purchase button is
        // pressed.
        game.RunUntil(() => store.IsVisible() && coinsTile._product != null);

        OnMain(() => coinsTile._purchaseButton!.Raise(ButtonBehaviourType.PointerClick));
        game.RunUntil(() => confirmation.IsAwaitingAnswer);
        // The amount is shown with a space between thousands. These two labels promise the same
        // 1000 and 20 that the wallet is checked for afterwards.
        Assert.Equal("1 000", confirmation._productAmountLabel!.Text);
        Assert.Equal("20", confirmation._productCurrencyCostLabel!.Text);
        OnMain(confirmation.OnOkButtonClick);
        // The reward screen is hidden both before and after the flow, so this flag remembers that
        // it was seen; without it, hidden would not tell finished from not yet started.
        bool rewardsShown = false;
        CollectUntil(() =>
        {
            rewardsShown |= rewardScreen.IsVisible();
            return rewardsShown && !rewardScreen.IsVisible() && Owned("currency_coins") == coins + 1000;
        });

        // The click's own task is checked too, so that a purchase ending in an error after the
        // wallet changed still fails.
        Assert.True(coinsTile.LastClick!.IsCompletedSuccessfully, Failures());
        Assert.Equal((coins + 1000, gems - 20), (Owned("currency_coins"), Owned("currency_gems")));

        var freePack = runtime.FindFirstObjectByType<StoreFreePackSubView>(includeInactive: true)!;
        OnMain(() => runtime.FindFirstObjectByType<NavigationView>(includeInactive: true)!.NavigateToShop());
        game.RunUntil(() => store.IsVisible() && freePack.IsVisible() && freePack._claimButton!.Interactable);
        Assert.False(freePack._timerLabel!.GameObject.ActiveSelf);

        OnMain(() => freePack._claimButton!.Raise(ButtonBehaviourType.PointerClick));
        // Checked straight after the press, without waiting for the claim to complete, so the
        // button has to lock when the claim begins.
        Assert.False(freePack._claimButton!.Interactable);
        // Left true from the coins purchase, the flag would let the next wait end without a reward
        // screen for the free pack.
        rewardsShown = false;
        CollectUntil(() =>
        {
            rewardsShown |= rewardScreen.IsVisible();
            return freePack.Claim is { IsCompleted: true } && rewardsShown && !rewardScreen.IsVisible();
        });

        Assert.True(freePack.Claim!.IsCompletedSuccessfully, Failures());
        var record = repositories.RepositoryOf<UserShopFreePack>().Get(_ => true).Single();
        // The unlock time is in Unix milliseconds, and must lie more than three hours (10 800 000
        // ms) ahead of this machine's clock.
        Assert.True(record.UnlockTimetamp > DateTimeOffset.UtcNow.AddHours(3).ToUnixTimeMilliseconds());
        OnMain(() => runtime.FindFirstObjectByType<NavigationView>(includeInactive: true)!.NavigateToShop());
        game.RunUntil(() => store.IsVisible() && freePack.IsCountingDown && freePack._timerLabel!.GameObject.ActiveSelf
            && freePack._timerLabel.Text.StartsWith("Opens in", StringComparison.Ordinal));
        Assert.False(freePack._claimButton.Interactable);
    }

    /// <summary>
    /// Matches on the first of the tile's product ids, inactive tiles included; Single throws if no
    /// tile or more than one carries it.
    /// </summary>
    private static ProductSubView ProductTile(StoreView store, string productId) =>
        store.GameObject.GetComponentsInChildren<ProductSubView>(includeInactive: true).Single(tile => tile._productIds[0] == productId);
}
