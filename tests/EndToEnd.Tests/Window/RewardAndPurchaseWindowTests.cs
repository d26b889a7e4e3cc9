/*
 * Builds the reward screen and the purchase popups from their layouts inside a bare menu scene,
 * without booting the whole game, and plays them one after another. Work that shows a screen
 * starts on the main thread and returns a task that stays open until the player has answered. The
 * test meanwhile draws frames, presses buttons and saves pictures, then waits for that task before
 * going on. Press, Until and Awaits keep the presses in step with the screen, and ShowAndConfirm
 * runs one round of the status popup.
 */
using BackendAPI.Domain.Entities;
using Kavel.Repository.Client;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Transit;
using UI.MVVM;
using static BackendAPI.Domain.Entities.RewardScreenData;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The reward screen and the purchase popups in the window, over the menu scene's chrome: a coin reward mid
/// count-up, a pack of five face-down cards, the summary of a pack holding a bundle, the status popup pending,
/// successful and failed, and the buy confirmation.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class RewardAndPurchaseWindowTests
{
    private const int Width = 540, Height = 960;

    [WindowFact]
    public void The_reward_screen_and_the_purchase_popups_read_in_the_window()
    {
        // Game time moves by a fixed 1/60 second per frame, so 30 frames are half a second of
        // animation on any machine. The fixed seed and a new data folder per run keep earlier runs
        // from influencing this one.
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            FixedFrameDelta = 1f / 60f,
            RandomSeed = 5,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        var runtime = host.Runtime;
        // The art goes into the content registry before the layouts are built, since they build
        // from that registry.
        ArtContent.Register(runtime.Content);
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime)]);
        var factory = injector.ProjectContainer.Resolve<IRepositoryFactory>();
        var scene = runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        MenuSceneChrome.RegisterTemplates(runtime.Content);
        var chrome = MenuSceneChrome.Build(scene, runtime.Content);
        var rewardScreen = new RewardScreenLayout().Build(runtime.Content);
        // Without keeping the world position the screen takes its layout relative to the safe
        // area, instead of holding the place it had before it got a parent.
        rewardScreen.Transform.SetParent(chrome.SafeArea, worldPositionStays: false);
        var runner = new ProcessPurchaseLayout().Build(runtime.Content);
        runner.Transform.SetParent(chrome.SafeArea, worldPositionStays: false);
        var confirmation = new PurchaseConfirmationPopupLayout().Build(runtime.Content);
        confirmation.Transform.SetParent(runner.Transform, worldPositionStays: false);
        host.RunFrames(3);
        var router = injector.ProjectContainer.Resolve<ViewManager>();
        var sequence = rewardScreen._viewComponentsList.OfType<RewardSequenceViewComponent>().Single();
        var summary = rewardScreen._viewComponentsList.OfType<PackSummaryViewComponent>().Single();

        var items = factory.RepositoryOf<VirtualItemBase>();
        var assetMap = factory.RepositoryOf<AssetMapEntry>();
        // Takes the gain and the total after it, and works out the total before: 1500 gained with
        // 4200 now gives 2700 before. Rewards without contents pass null, not an empty array.
        RewardScreenItem Item(string id, int gained, int current, params RewardScreenItem[] contents) =>
            new(current, current - gained, gained, new ClaimedRewardData.RewardItem(items, id, gained, null), null, contents.Length == 0 ? null : contents);
        // The rewards and the product below name their items by id, so those items must be in the
        // repository before the first screen is shown.
        Run(host, async () =>
        {
            await assetMap.GetAsync(_ => true);
            await items.CreateAsync([new VirtualItemCurrency("currency_coins", assetMap), new VirtualItemCurrency("currency_gems", assetMap),
                new VirtualItemEnergy("energy", 30, TimeSpan.FromMinutes(5), 1, assetMap), new VirtualItemLurePack("lurepack_basic", null, null, assetMap),
                new VirtualItemItemBundle("bundle_starter", [], assetMap)]);
        });

        // A coin reward, revealed and counting up.
        var coins = Item("currency_coins", 1500, 4200);
        // The task is kept, not awaited: it ends only when the rewards have been collected, which
        // takes the presses below.
        var collected = runtime.RunOnMainThread(() => rewardScreen.ShowAndAwaitRewardsCollectedAsync(new RewardScreenData { Rewards = [coins] }));
        Press(host, sequence.tapToOpenButton!);
        var card = sequence.Processor!.Cards[coins];
        // The count runs from 2700 to 4200, so a value above 3000 shows that it has moved. Text
        // that is not a plain number simply keeps the wait going.
        Until(host, () => int.TryParse(card.currencyAmount!.Text, out var shown) && shown > 3000, 20);
        Save(host, "reward-coins-count-up.png");
        Press(host, sequence.tapToOpenButton!);
        Press(host, summary.nextButton!);
        Until(host, () => collected.IsCompleted, 20);

        // A pack of five, opened and lying face down; then its summary, a bundle inside it.
        var pack = Item("lurepack_basic", 1, 1,
            Item("currency_coins", 250, 4450), Item("currency_gems", 20, 80), Item("energy", 5, 30),
            Item("bundle_starter", 1, 1, Item("currency_gems", 10, 90), Item("currency_coins", 500, 4950)), Item("currency_coins", 100, 5050));
        collected = runtime.RunOnMainThread(() => rewardScreen.ShowAndAwaitRewardsCollectedAsync(new RewardScreenData { Rewards = [pack] }));
        Press(host, sequence.tapToOpenButton!);
        // The tap button gets a listener again once the pack is open and waits for the next tap,
        // which is the moment when the cards lie face down.
        Until(host, () => Awaits(sequence.tapToOpenButton!), 20);
        host.RunFrames(20);
        Assert.Equal(5, sequence.Processor.Cards.Count);
        Save(host, "reward-pack-face-down.png");
        Press(host, sequence.skipAnimationsButton!);
        Until(host, () => Awaits(summary.nextButton!), 20);
        host.RunFrames(40);
        // The bundle counts as one of the five cards but is replaced by its two contents here: 4 +
        // 2 = 6. The coin rewards are not merged.
        Assert.Equal(6, summary.Cards.Count);
        Save(host, "reward-pack-summary.png");
        NoRawKeys(rewardScreen.GameObject);
        Press(host, summary.nextButton!);
        Until(host, () => collected.IsCompleted, 20);
        host.RunFrames(20);

        // The status popup, in the modal layer as a purchase shows it.
        var popup = runner._purchaseCompleteViewComponentWidget!;
        var product = new StoreProduct("coins_small", "coins_small", assetMap, null, [new VirtualItemReference(items, 1500, "currency_coins")],
            null, StoreProduct.PaymentTypeType.VirtualCurrency, null);
        // Keeps the popup in its pending state until the test releases it, so there is time to
        // take the picture.
        var release = new TaskCompletionSource<bool>();
        var pending = runtime.RunOnMainThread(() => router.ShowModalPopupAsync(popup, async () =>
        {
            await popup.ShowWithPendingPurchaseAsync();
            await release.Task;
            await popup.HideAsync();
            return true;
        }));
        host.RunFrames(30);
        Save(host, "purchase-pending.png");
        release.SetResult(true);
        Until(host, () => pending.IsCompleted, 20);
        ShowAndConfirm(host, router, popup, () => popup.ShowWithSuccesfullPurchaseAsync(product, 1500), "purchase-success.png",
            () => Assert.Equal("x1 500", popup.RewardElements.Single().GameObject.GetComponent<RewardContainer>()!._rewardAmount!.Text));
        // The same popup has just shown a success with one reward, so the empty list also proves
        // that the earlier element was cleared.
        ShowAndConfirm(host, router, popup, () => popup.ShowWithFailedPurchaseAsync(PurchaseFailureReasons.UnknownKey), "purchase-failed.png",
            () => Assert.Empty(popup.RewardElements));

        // The buy confirmation.
        confirmation.InitializeViewComponent();
        // The first two arguments are text keys containing underscores. If one reached a label
        // untranslated, NoRawKeys below would fail on it.
        var answer = runtime.RunOnMainThread(() => router.ShowModalPopupAsync(confirmation,
            () => confirmation.ConfirmAsync("Product_CoinsSmall_Name", "Product_CoinsSmall", "icon_coin_S", "1 500", "icon_gem_S", "20")));
        host.RunFrames(40);
        Save(host, "purchase-confirmation.png");
        NoRawKeys(confirmation.GameObject);
        confirmation._okButton!.Raise(ButtonBehaviourType.PointerClick);
        Until(host, () => answer.IsCompleted, 20);
        // The result is read only after the task has completed, so it cannot block the thread that
        // draws the frames.
        Assert.True(answer.Result);
    }

    private static void ShowAndConfirm(RaylibHost host, ViewManager router, PurchaseStatusPopupViewComponent popup, Func<Task> show, string png, Action check)
    {
        // Showing and waiting for the button form one piece of modal work, so the popup is still
        // up while the check and the picture are made.
        var confirmed = host.Runtime.RunOnMainThread(() => router.ShowModalPopupAsync(popup, async () =>
        {
            await show();
            return await popup.AwaitConfirmationAsync();
        }));
        host.RunFrames(40);
        check();
        Save(host, png);
        NoRawKeys(popup.GameObject);
        popup._greatButton!.Raise(ButtonBehaviourType.PointerClick);
        Until(host, () => confirmed.IsCompleted, 20);
        host.RunFrames(5);
    }

    /// <summary>Draws frames until the condition holds; fails after <paramref name="seconds"/> of wall-clock time (pictures load off the frame loop).</summary>
    private static void Until(RaylibHost host, Func<bool> condition, int seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before drawing, so nothing is drawn if it already holds. The
        // limit is real time and not frames, because loading does not follow the fixed frame step.
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds), "The window never reached the awaited state.");
            host.RunFrames(1);
        }
    }

    /// <summary>
    /// A visible button may not have a listener yet, and a click raised then would be lost. Both
    /// are needed before a press counts.
    /// </summary>
    private static bool Awaits(UIButton button) => button.GameObject.ActiveInHierarchy && button.OnClickBehaviour.Event.ListenerCount > 0;

    private static void Press(RaylibHost host, UIButton button)
    {
        Until(host, () => Awaits(button), 20);
        // The click is raised on the button directly, without a pointer position, and one frame
        // then lets the screen react.
        button.Raise(ButtonBehaviourType.PointerClick);
        host.RunFrames(1);
    }

    private static void Run(RaylibHost host, Func<Task> work)
    {
        var task = host.Runtime.RunOnMainThread(work);
        // The work needs frames to get on, so this draws while waiting instead of blocking. A
        // failure is reported with the task's own exception text.
        Until(host, () => task.IsCompleted, 20);
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
    }

    /// <summary>
    /// Treats a '#' or an underscore in a visible label as a text key that was never translated.
    /// Hidden labels are skipped, as they may not have been filled.
    /// </summary>
    private static void NoRawKeys(GameObject root) =>
        Assert.All(root.GetComponentsInChildren<TextLabel>().Where(label => label.GameObject.ActiveInHierarchy),
            label => Assert.False(label.Text.Contains('#') || label.Text.Contains('_'), $"\"{label.Name}\" shows \"{label.Text}\"."));

    private static FrameCapture Save(RaylibHost host, string name)
    {
        var frame = host.RunFrames(1);
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        // A picture of 10,000 bytes or less is taken as a failed or nearly empty one.
        Assert.True(new FileInfo(path).Length > 10_000, $"{name} was not written.");
        return frame;
    }
}
