/*
 * Runs the purchase runner's screens frame by frame and checks what a player sees, what is logged
 * and what the caller gets for each outcome. RewardFixture supplies the screens, records and frame
 * loop; ScriptedPurchases replaces the view model and produces the chosen outcome, and
 * MessageRouter notes short messages. Buy starts a purchase, presses the buttons a player would
 * press and returns once the purchase ends. Rewards travel as records: the view model creates one,
 * the reward screens use it up, and the tests check that none is left.
 */
using BackendAPI.Domain.Economy;
using BackendAPI.Domain.Entities;
using Kavel.Localization.Runtime;
using SharedContracts.Exceptions;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Tests.Screens.Store.Rewards;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using UI.MVVM;
using UI.MVVM.StoreScreen;

namespace Tidecall.Client.Tests.Screens.Store.Purchase;

public sealed class ProcessPurchaseViewTests : IDisposable
{
    private readonly ScriptedPurchases _purchases = new();
    private readonly RewardFixture _rewards;
    private readonly ProcessPurchaseView _runner;
    private readonly StoreProduct _coins;

    public ProcessPurchaseViewTests()
    {
        // Construct needs the logger that the fixture creates, while the fixture needs the view
        // model to bind; so the bare instance is bound first and completed on the next line.
        _rewards = new RewardFixture(binder => binder.Bind<ProcessPurchaseViewModel>().FromInstance(_purchases), fixture => new MessageRouter(fixture));
        _purchases.Construct(new Tidecall.Client.Tests.Fishing.Machine.RecordingAnalytics(), _rewards.Logger);
        _runner = _rewards.Screens.Add(new ProcessPurchaseLayout());
        _rewards.Step(2);
        _rewards.AssetMap.CreateAsync(new AssetMapEntry("coins_1500", "icon_coin", "Coins_1500", null, null, null)).AsTask().Wait();
        _coins = new StoreProduct("coins_1500", "coins_1500", _rewards.AssetMap, null, [new VirtualItemReference(_rewards.Items, 1500, "currency_coins")],
            null, StoreProduct.PaymentTypeType.VirtualCurrency, null);
        // Set once the fixture exists, because it creates a reward record there: the 1500 coins
        // that the reward screens show.
        _purchases.Record = () => _rewards.Records.CreateAsync(_rewards.Record(_rewards.Item("currency_coins", 1500, 2000))).AsTask();
    }

    public void Dispose() => _rewards.Dispose();

    private PurchaseStatusPopupViewComponent Popup => (PurchaseStatusPopupViewComponent)_runner.StatusPopup;

    private MessageRouter Router => (MessageRouter)_rewards.Router;

    /// <summary>
    /// Picks what ScriptedPurchases does. It is public because the public theory and its data use
    /// it in their signatures.
    /// </summary>
    public enum Outcome
    {
        InsufficientFunds,
        PurchaseFailed,
        OtherFailure,
        NoResult,
        Verified,
    }

    /// <summary>
    /// Runs one purchase to its end the way a player would: every status popup that waits is confirmed and a
    /// reward on the reward screen is collected. Hands back the statuses the popup showed, in order.
    /// </summary>
    private (bool Result, List<string> Statuses, bool RewardScreenShown) Buy(Func<Task<bool>> purchase)
    {
        var statuses = new List<string>();
        var rewardScreenShown = false;
        var run = _rewards.Run(purchase);
        // Pictures load off the frame loop: the purchase is given wall-clock time, frame by frame.
        _rewards.Until(() =>
        {
            if (Popup.IsVisible())
            {
                var status = Popup._purchaseStatusLabel!.GetComponent<LocalizedText>()!.LocalizationKey;
                // The popup is looked at frame after frame, so a status is noted when it differs
                // from the last one; pending over ten frames gives one entry.
                if (statuses.LastOrDefault() != status)
                {
                    statuses.Add(status);
                }
                // A press needs both: the popup waits for an answer, and it has reached the
                // Visible state, not just begun to appear.
                if (Popup.IsAwaitingConfirmation && Popup.VisibilityStateForTests == Tidecall.Engine.UIKit.VisibilityState.Visible)
                {
                    Popup._greatButton!.Raise(ButtonBehaviourType.PointerClick);
                }
            }
            // Stays true once seen, because the screen may be hidden again by the time the
            // purchase ends.
            rewardScreenShown |= _rewards.View.IsVisible();
            if (RewardFixture.AwaitsPress(_rewards.Sequence.tapToOpenButton))
            {
                _rewards.Sequence.tapToOpenButton!.Raise(ButtonBehaviourType.PointerClick);
            }
            if (RewardFixture.AwaitsPress(_rewards.Summary.nextButton))
            {
                _rewards.Summary.nextButton!.Raise(ButtonBehaviourType.PointerClick);
            }
            return run.IsCompleted;
        });
        // Checked before Result is read, which would block on an unfinished task. A failed run
        // shows its exception; an unfinished one has none and gets the fixed text.
        Assert.True(run.IsCompletedSuccessfully, run.Exception?.ToString() ?? "The purchase did not end.");
        return (run.Result, statuses, rewardScreenShown);
    }

    /// <summary>
    /// The columns are the outcome, whether a reward screen is asked for, the statuses in order,
    /// the short message, the counts of handled and unhandled exceptions, whether the reward screen
    /// appears, whether the runner stays visible, and the answer. In the PurchaseFailed row the
    /// popup goes from pending to failed, one exception is logged as handled, and the answer is
    /// false with the runner hidden.
    /// </summary>
    public static TheoryData<Outcome, bool, string[], string?, int, int, bool, bool, bool> Outcomes => new()
    {
        { Outcome.InsufficientFunds, true, ["Purchase_Pending"], "Insufficient_Gems", 0, 0, false, false, false },
        { Outcome.PurchaseFailed, true, ["Purchase_Pending", "Purchase_Failed"], null, 1, 0, false, false, false },
        { Outcome.OtherFailure, true, ["Purchase_Pending", "Purchase_Failed"], null, 0, 1, false, false, false },
        { Outcome.NoResult, true, ["Purchase_Pending"], null, 0, 0, false, false, false },
        { Outcome.Verified, false, ["Purchase_Pending", "Purchase_Successfull"], null, 0, 0, false, true, true },
        { Outcome.Verified, true, ["Purchase_Pending", "Purchase_Successfull"], null, 0, 0, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_of_the_purchase_shows_logs_and_answers_as_it_should(Outcome outcome, bool showRewardScreen, string[] statuses,
        string? message, int handled, int unhandled, bool rewardScreen, bool runnerLeftShown, bool result)
    {
        _purchases.Outcome = outcome;

        var (answer, seen, rewardScreenShown) = Buy(() => _runner.ProcessPaidPurchaseAsync(_coins, ProductType.Coins, showRewardScreen));

        Assert.Equal(result, answer);
        Assert.Equal(statuses, seen);
        Assert.Equal(message == null ? [] : [message], Router.Messages);
        Assert.Equal(handled, _rewards.Logger.HandledExceptions.Count);
        Assert.Equal(unhandled, _rewards.Logger.UnhandledExceptions.Count);
        Assert.Equal(rewardScreen, rewardScreenShown);
        Assert.Equal(runnerLeftShown, _runner.IsVisible());
        Assert.Equal([(_coins, showRewardScreen)], _purchases.Calls);
        // Either no record was made, or the reward screens used it up.
        Assert.Empty(_rewards.Records.Get(_ => true));
    }

    [Fact]
    public void A_second_paid_purchase_asked_for_while_one_runs_answers_false_at_once_and_buys_nothing()
    {
        _purchases.Outcome = Outcome.Verified;
        var (first, second) = (default(Task<bool>), default(Task<bool>));
        var (answer, _, _) = Buy(() =>
        {
            first = _runner.ProcessPaidPurchaseAsync(_coins, ProductType.Coins, false);
            // No frame passes between the two calls, and the first waits on a view model that
            // yields, so the second meets a running purchase.
            second = _runner.ProcessPaidPurchaseAsync(_coins, ProductType.Coins, false);
            return first;
        });

        Assert.True(answer);
        Assert.True(second!.IsCompletedSuccessfully);
        Assert.False(second.Result);
        Assert.Single(_purchases.Calls);
    }

    [Fact]
    public void The_success_state_shows_the_amount_for_products_sold_by_amount_and_none_for_the_rest()
    {
        // Coins and Powerup take the 1500 from the product's item; Offer and License give null, so
        // no amount appears.
        Assert.Equal(1500, ProcessPurchaseView.AmountShownFor(_coins, ProductType.Coins));
        Assert.Equal(1500, ProcessPurchaseView.AmountShownFor(_coins, ProductType.Powerup));
        Assert.Null(ProcessPurchaseView.AmountShownFor(_coins, ProductType.Offer));
        Assert.Null(ProcessPurchaseView.AmountShownFor(_coins, ProductType.License));
    }

    [Fact]
    public void The_free_pack_shows_its_rewards_without_a_status_popup_and_the_runner_hides_at_the_end()
    {
        var (_, statuses, rewardScreenShown) = Buy(async () =>
        {
            await _runner.ProcessFreePackAsync(_coins);
            return true;
        });

        Assert.Empty(statuses);
        Assert.True(rewardScreenShown);
        Assert.False(_runner.IsVisible());
        Assert.Empty(_rewards.Records.Get(_ => true));
        Assert.Equal(1, _purchases.FreePacks);
    }

    [Fact]
    public void A_failed_free_pack_is_sorted_as_a_purchase_failure_after_the_popup_hid_and_the_claim_completes_normally()
    {
        _purchases.FreePackFailure = new InsufficientFundsException();
        var (_, insufficient, _) = Buy(async () =>
        {
            await _runner.ProcessFreePackAsync(_coins);
            return true;
        });
        Assert.Empty(insufficient);
        Assert.Equal(["Insufficient_Gems"], Router.Messages);

        // The same runner is used again, now with a failure that is not about funds: it is shown
        // in the popup and logged as unhandled. Assert.Single also proves that the first failure
        // was not logged there.
        _purchases.FreePackFailure = new InvalidOperationException("The pack is not ready");
        var (_, failed, _) = Buy(async () =>
        {
            await _runner.ProcessFreePackAsync(_coins);
            return true;
        });

        Assert.Equal(["Purchase_Failed"], failed);
        Assert.Single(_rewards.Logger.UnhandledExceptions);
        Assert.False(_runner.IsVisible());
    }

    /// <summary>The purchase runner's view model with the purchase's outcome set by the test.</summary>
    private sealed class ScriptedPurchases() : ProcessPurchaseViewModel(null!, null!)
    {
        public Outcome Outcome { get; set; }

        public Func<Task>? Record { get; set; }

        public Exception? FreePackFailure { get; set; }

        public List<(StoreProduct, bool)> Calls { get; } = [];

        public int FreePacks { get; private set; }

        public override async Task<VerifiedPurchasesResponse?> PurchaseProductAsync(StoreProduct product, bool showRewardScreen)
        {
            Calls.Add((product, showRewardScreen));
            // Leaves the task unfinished when the method returns, so that a second purchase can be
            // asked for meanwhile.
            await Task.Yield();
            switch (Outcome)
            {
                case Outcome.InsufficientFunds:
                    throw new InsufficientFundsException();
                case Outcome.PurchaseFailed:
                    // A kind of PurchaseFailedException, which the runner is expected to log as
                    // handled; the InvalidOperationException below counts as unhandled.
                    throw new DuplicateTransactionException("The store has seen this purchase");
                case Outcome.OtherFailure:
                    throw new InvalidOperationException("The backend broke");
                case Outcome.NoResult:
                    return null;
            }
            // Verified has no case above and arrives here. The record is made before the answer,
            // so the reward is there when the runner turns to the reward screen.
            if (showRewardScreen)
            {
                await Record!();
            }
            return new VerifiedPurchasesResponse(new PurchaseProductResult(false, product, null), VerifiedPurchasesResponse.PurchaseSource.Store);
        }

        public override async Task GiveShopFreePackRewardAsync()
        {
            FreePacks++;
            await Task.Yield();
            if (FreePackFailure != null)
            {
                // Thrown before Record runs, so a failed claim leaves no reward behind.
                throw FreePackFailure;
            }
            await Record!();
        }
    }

    /// <summary>The router with the short messages recorded instead of shown.</summary>
    private sealed class MessageRouter(ScreenFixture fixture) : ViewManager(fixture.Logger, new Keys(), fixture.Host.Runtime.Scenes, BackKey.Get(fixture.Host.Runtime))
    {
        public List<string> Messages { get; } = [];

        public override Task ShowLocalizedContextualMessageAsync(string localizationKey)
        {
            Messages.Add(localizationKey);
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Returns each key as its own translation, so the router needs no language tables.
    /// </summary>
    private sealed class Keys : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode)
        {
        }
    }
}
