/*
 * Drives the purchase status popup and the purchase confirmation popup through their button events
 * and pointer taps, on the headless host of a RewardFixture. The constructor builds both from
 * their layouts under one canvas, adds it to the scene and then initializes them. Tests start a
 * popup's async method with Run, step frames until it waits, press something and then look at the
 * task's result and the popup's visibility. A task that waits for an answer completes only while
 * frames are stepped, so the order of start, step, press and wait matters.
 */
using System.Numerics;
using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Tests.Screens.Store.Rewards;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;

namespace Tidecall.Client.Tests.Screens.Store.Purchase;

public sealed class PurchasePopupsTests : IDisposable
{
    private readonly RewardFixture _rewards = new();
    private readonly PurchaseStatusPopupViewComponent _status;
    private readonly PurchaseConfirmationPopupViewComponent _confirmation;
    private readonly StoreProduct _coins;

    /// <summary>
    /// Runs anew for each test case, since xUnit creates an instance per case, so popups and
    /// recorded sounds are not shared between cases.
    /// </summary>
    public PurchasePopupsTests()
    {
        // The popups in a canvas of their own, so that taps reach them through the event system.
        var canvas = UIObject.Create<Canvas>("PopupCanvas");
        _status = new PurchaseStatusPopupLayout().Build(_rewards.Screens.Content);
        _status.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var confirmation = new PurchaseConfirmationPopupLayout().Build(_rewards.Screens.Content);
        confirmation.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // Both popups already hang under the canvas, so adding this one object brings them into
        // the scene together.
        _rewards.Screens.Scene.Add(canvas.GameObject);
        _confirmation = confirmation;
        _rewards.Step(2);
        // No screen owns them here to set them up.
        _status.InitializeViewComponent();
        _confirmation.InitializeViewComponent();
        // The entry carries the same id as the product built next, which receives this asset map
        // to look things up in.
        _rewards.AssetMap.CreateAsync(new AssetMapEntry("coins_1500", "icon_coin", "Coins_1500", null, null, null)).AsTask().Wait();
        _coins = new StoreProduct("coins_1500", "coins_1500", _rewards.AssetMap, null, [], null, StoreProduct.PaymentTypeType.VirtualCurrency, null);
    }

    public void Dispose() => _rewards.Dispose();

    /// <summary>
    /// Reads the localization key instead of the displayed text, so the assertions hold whatever
    /// language or translation is loaded.
    /// </summary>
    private string Key(TextLabel? label) => label!.GetComponent<LocalizedText>()!.LocalizationKey;

    /// <summary>
    /// Steps frames until the task ends. A faulted task counts as completed too, so the assertions
    /// after it have to show the outcome.
    /// </summary>
    private void Settle(Task shown) => _rewards.Until(() => shown.IsCompleted);

    [Fact]
    public void The_pending_state_turns_its_loading_ring_and_its_button_cannot_be_pressed()
    {
        // Run takes a function that returns a Task with a value, so the lambda returns true merely
        // to wrap a method whose task has none.
        Settle(_rewards.Run(async () =>
        {
            await _status.ShowWithPendingPurchaseAsync();
            return true;
        }));

        Assert.Equal(["Purchase_Pending", "Please_Wait"], [Key(_status._purchaseStatusLabel), Key(_status._greatButtonLabel)]);
        Assert.False(_status._greatButton!.IsInteractable);
        Assert.True(_status._loadingAnimator!.IsPlaying);
    }

    [Fact]
    public void Each_success_shows_one_reward_element_which_is_gone_after_the_hide_and_great_plays_the_click()
    {
        // Both rounds use the same popup, so the single reward element found in the second round
        // also shows that the first round's element was not left behind.
        foreach (var amount in new int?[] { 1500, null })
        {
            // Showing and waiting run in one task, because the wait for the button has to begin
            // without the test stepping in between.
            var confirmed = _rewards.Run(async () =>
            {
                await _status.ShowWithSuccesfullPurchaseAsync(_coins, amount);
                return await _status.AwaitConfirmationAsync();
            });
            // Thirty frames of 1/60 s are half a second, time for the popup to appear and start
            // waiting before the press.
            _rewards.Step(30);

            var element = Assert.Single(_status.RewardElements).GameObject.GetComponent<Tidecall.Client.Ui.Components.RewardContainer>()!;
            // An amount of 1500 is written with an x and grouped thousands, while a null amount
            // leaves the text empty.
            Assert.Equal(amount == null ? string.Empty : "x1 500", element._rewardAmount!.Text);
            Assert.Equal(["Purchase_Successfull", "Great"], [Key(_status._purchaseStatusLabel), Key(_status._greatButtonLabel)]);
            Assert.True(_status._greatButton!.IsInteractable);
            _status._greatButton.Raise(ButtonBehaviourType.PointerClick);
            _rewards.Until(() => confirmed.IsCompleted);
            _rewards.Step(2);

            Assert.True(confirmed.Result);
            // An element may still be listed after the hide as long as its object is destroyed, so
            // the check asks for no living one.
            Assert.DoesNotContain(_status.RewardElements, child => !child.GameObject.IsDestroyed);
            Assert.Contains("ButtonClick", _rewards.Audio.Played);
        }
    }

    [Fact]
    public void The_failed_state_ends_with_ok_and_a_press_while_nothing_waits_only_clicks()
    {
        Settle(_rewards.Run(async () =>
        {
            await _status.ShowWithFailedPurchaseAsync();
            return true;
        }));
        Assert.Equal(["Purchase_Failed", "Ok"], [Key(_status._purchaseStatusLabel), Key(_status._greatButtonLabel)]);
        _status._greatButton!.Raise(ButtonBehaviourType.PointerClick);
        _rewards.Step(10);
        // Compares the whole list, so it also shows that presenting the failed state recorded no
        // sound of its own.
        Assert.Equal(["ButtonClick"], _rewards.Audio.Played);
        Assert.True(_status.IsVisible());

        // Only now does something wait for the button, so the next press closes the popup. The
        // result is false after a failure, where the success test gets true.
        var confirmed = _rewards.Run(_status.AwaitConfirmationAsync);
        _status._greatButton.Raise(ButtonBehaviourType.PointerClick);
        _rewards.Until(() => confirmed.IsCompleted);

        Assert.False(confirmed.Result);
        Assert.False(_status.IsVisible());
    }

    [Theory]
    [InlineData("Purchase_Pending")]
    [InlineData(null)]
    public void The_failed_state_says_why_when_a_reason_is_known_and_a_later_state_drops_it(string? reason)
    {
        Settle(_rewards.Run(async () =>
        {
            await _status.ShowWithFailedPurchaseAsync(reason);
            return true;
        }));
        // Without a reason the label's object is inactive, so its key is read only when there is
        // one.
        Assert.Equal(reason != null, _status._failureReasonLabel!.GameObject.ActiveSelf);
        if (reason != null)
        {
            Assert.Equal(reason, Key(_status._failureReasonLabel));
        }

        // The pending state is shown on the same popup without a hide in between, which is how a
        // leftover reason would become visible.
        Settle(_rewards.Run(async () =>
        {
            await _status.ShowWithPendingPurchaseAsync();
            return true;
        }));
        Assert.False(_status._failureReasonLabel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The second value is the expected answer. Null means that the tap gives no answer and the
    /// popup goes on waiting.
    /// </summary>
    public static TheoryData<string, bool?> Answers => new()
    {
        { "ok", true },
        { "cancel", false },
        { "outside", false },
        { "panel", null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_confirmation_answers_yes_to_ok_no_to_cancel_and_a_tap_outside_and_nothing_to_a_tap_on_its_panel(string tap, bool? answer)
    {
        var confirmed = _rewards.Run(() => _confirmation.ConfirmAsync("Coins_1500", "icon_coin", "icon_coin_S", "1 500", "icon_gem_S", "20"));
        _rewards.Step(30);
        Assert.Equal("Coins_1500", Key(_confirmation._productNameLabel));
        Assert.Equal(["1 500", "20"], [_confirmation._productAmountLabel!.Text, _confirmation._productCurrencyCostLabel!.Text]);

        switch (tap)
        {
            case "ok":
                _confirmation._okButton!.Raise(ButtonBehaviourType.PointerClick);
                break;
            case "cancel":
                _confirmation._cancelButton!.Raise(ButtonBehaviourType.PointerClick);
                break;
            default:
                // The host's pointer is in pixels from the top-left of its 1280 x 720 screen; the panel is 900 wide in the middle.
                var point = tap == "panel" ? new Vector2(640f, 300f) : new Vector2(60f, 360f);
                // By the widths above the panel spans x from 190 to 1090, so 640 hits it and 60
                // misses it. The frame between down and up lets the event system see the press
                // before the release.
                _rewards.Screens.Host.PointerDown(point);
                _rewards.Step();
                _rewards.Screens.Host.PointerUp(point);
                break;
        }
        _rewards.Step(30);

        if (answer is { } expected)
        {
            Assert.True(confirmed.IsCompleted);
            Assert.Equal(expected, confirmed.Result);
            Assert.False(_confirmation.IsVisible());
        }
        else
        {
            // A tap on the panel must leave the question open. The press on ok then ends the task,
            // so that it is not still waiting when the fixture is disposed.
            Assert.False(confirmed.IsCompleted);
            _confirmation._okButton!.Raise(ButtonBehaviourType.PointerClick);
            _rewards.Until(() => confirmed.IsCompleted);
        }
    }
}
