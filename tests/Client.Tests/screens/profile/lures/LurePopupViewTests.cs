/*
 * Drives the real popup view and model on a headless host and compares the journal of screens and
 * messages with the expected order. The constructor seeds the data, binds recording views, swaps
 * in a Router for navigation, opens the popup on the perch and empties the journal. Tests then act
 * through OnMain, which runs work on the engine's main thread and steps frames until it has
 * landed. An upgrade click reaches the recorder, whose Result and Behaviour script the outcome,
 * and RunAnimation plays the animation that holds back the follow-up screens.
 */
using Kavel.Localization.Runtime;
using SharedContracts.Exceptions;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;
using BackendAPI.Domain.Entities;
using TidecallClient.Ui.Views;
using UI.MVVM;
using UI.MVVM.Common.LurePopup;
using UI.MVVM.LevelUp;

namespace Tidecall.Client.Tests.Screens.Profile.Lures;

/// <summary>
/// The lure popup as the game builds it, headless, over a perch at level 1 (upgrades cost 2 cards and 200 coins),
/// with the backend's upgrade, the level-up screen, the rewards and the unlocked-mode popup recorded.
/// </summary>
public sealed class LurePopupViewTests : IDisposable
{
    private readonly LureData _data = new();
    private readonly LurePopupViewModelTests.RecordingUpgrade _upgrade = new();
    private readonly ScreenFixture _screen;
    private readonly LurePopupView _view;
    private readonly LurePopupViewModel _model;
    /// <summary>
    /// The context the test thread had before the constructor replaced it. Dispose puts it back so
    /// that later work on that thread does not post to a disposed host.
    /// </summary>
    private readonly SynchronizationContext? _testContext;

    public LurePopupViewTests()
    {
        _data.Fish("perch");
        _data.Fish("roach");
        _data.Region("lakes", 1, ["perch", "roach"]);
        _data.Player(3);
        // Five cards and the 1000 coins below cover the 2-card, 200-coin cost, so the popup opens
        // ready to upgrade. The roach differs in level, which lets a test tell the two apart.
        _data.Own("perch", 1, 5);
        _data.Own("roach", 2, 0);
        DataFixture.Store(_data.Factory.RepositoryOf<InventoryItemCurrency>(), new InventoryItemCurrency(_data.Data.VirtualItems, "coins", "player", "currency_coins", 1000));
        DataFixture.Store(_data.Factory.RepositoryOf<Player.MetricSettings>(), new Player.MetricSettings { Id = "metric" });
        var model = _model = new LurePopupViewModel(_data.Factory, _upgrade);
        _screen = new ScreenFixture(binder =>
        {
            binder.Bind<LurePopupViewModel>().FromInstance(model);
            // Journal reads the _screen field, so this lambda must not run until the fixture's
            // constructor has returned and the field is set. The Router lambda has no such limit,
            // as it is handed the fixture itself.
            binder.Bind<IRewardScreenView>().FromInstance(new Rewards(Journal));
            binder.Bind<IUnlockedGameModePopupView>().FromInstance(new ModePopups(Journal));
        }, fixture => new Router(fixture));
        Tidecall.Client.Art.ArtContent.Register(_screen.Content);
        _testContext = SynchronizationContext.Current;
        // Awaits started on the test thread now resume through the engine's main-thread queue,
        // which moves only while the host is stepped.
        SynchronizationContext.SetSynchronizationContext(_screen.Host.Runtime.MainThread);
        _view = _screen.Add(new LurePopupLayout());
        _screen.Host.Step(3);
        Open("owned_perch", "fish_perch");
        // Drops whatever opening the popup wrote, so each test's journal starts empty.
        Journal.Take();
        // Fails the setup itself when building or opening logged an unhandled exception. Comparing
        // messages puts their text in the failure output.
        Assert.Empty(_screen.Logger.UnhandledExceptions.Select(error => error.Message));
    }

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(_testContext);
        _screen.Dispose();
    }

    private Journal Journal => _screen.Journal;

    private LurePopupHeaderViewComponent Header => (LurePopupHeaderViewComponent)_view.Header;

    /// <summary>
    /// Queues the work for the main thread and pumps the host until it has run, since nothing else
    /// advances frames here. The three extra steps let bindings and continuations triggered by the
    /// work settle before the caller asserts.
    /// </summary>
    private void OnMain(Action work)
    {
        var done = _screen.Host.Runtime.RunOnMainThread(() =>
        {
            work();
            return Task.CompletedTask;
        });
        _screen.Host.RunUntil(() => done.IsCompleted, timeoutSeconds: 30);
        _screen.Host.Step(3);
    }

    private void Open(string? inventoryId, string configId) => OnMain(() =>
    {
        // The id is set before the data update because the view ignores cards of a lure other than
        // the one it was asked for.
        _view.SetLureId(inventoryId, configId);
        _view.InstantShow();
        // Not awaited: the frames stepped by OnMain carry it to its end.
        _ = _model.UpdateDataAsync();
    });

    /// <summary>
    /// Returns once the click has been handled and a few frames have passed, not when the upgrade
    /// animation is over. Follow with RunAnimation to reach the final state.
    /// </summary>
    private void Upgrade() => OnMain(() => _view._upgradeButton!.Raise(ButtonBehaviourType.PointerClick));

    /// <summary>
    /// Steps at 30 frames a second for the animation's length plus ten spare frames. A length of 2
    /// seconds would give 2 * 30 + 10 = 70 steps.
    /// </summary>
    private void RunAnimation() => _screen.Host.Step(1f / 30f, (int)(LurePopupLayout.UpgradeSeconds * 30f) + 10);

    /// <summary>
    /// The idle state expected after success and failure alike: no animation or pending completion
    /// source, loader off, overlay transparent, and the buttons and the click-outside closer
    /// enabled again.
    /// </summary>
    private void AssertRestored()
    {
        Assert.False(_view._upgradeAnim);
        Assert.Null(_view._upgradeLureTcs);
        Assert.False(_view._loader!.IsEnabled);
        Assert.Equal(0f, _view._fadeOverlay!._canvasGroup!.Alpha);
        Assert.True(_view._upgradeButton!.Interactable && _view._closeButton!.Interactable && _view._maxLevelButton!.Interactable);
        Assert.True(_view._closeScreenIfClickedOutside!.Enabled);
    }

    private static UpgradeData LevelUp(params GameMode[] modes) => new(null, null, null, modes, 4, "PlayerLevel", "You_Unlocked");

    private static RewardScreenData SomeRewards => new();

    [Fact]
    public void An_upgradable_lure_shows_its_cost_and_buttons_and_a_lure_at_its_highest_level_hides_them()
    {
        Assert.Equal("200", _view._upgradeCost!.Text);
        Assert.True(_view._upgradeButton!.GameObject.ActiveSelf && _view._maxLevelButton!.GameObject.ActiveSelf && _view._upgradeCostGroup!.ActiveSelf);
        Assert.Equal("1", Header._levelLabel!.Text);

        // Five cards would still pay for an upgrade, so the buttons can only vanish because level
        // 5 is the highest.
        _data.Own("perch", 5, 5);
        Open("owned_perch", "fish_perch");

        Assert.False(_view._upgradeButton.GameObject.ActiveSelf || _view._maxLevelButton.GameObject.ActiveSelf || _view._upgradeCostGroup.ActiveSelf);
        Assert.Equal("", _view._upgradeCost.Text);
        Assert.Equal("Max_Level", _view._upgradeButtonLabel!.GetComponent<LocalizedText>()!.LocalizationKey);
    }

    [Fact]
    public void A_card_of_another_lure_than_the_one_asked_for_is_ignored()
    {
        // The roach is at level 2, so the label would change from 1 to 2 if the view accepted this
        // card.
        OnMain(() => _model.UpdateFishInfo("owned_roach", "fish_roach"));

        Assert.Equal("owned_perch", _view._lureCardData!.InventoryItemId);
        Assert.Equal("1", Header._levelLabel!.Text);
    }

    /// <summary>
    /// Level up, rewards, unlocked modes and the expected journal. The level-up screen must close
    /// before the rewards show, and the mode popups come last, preceded by a single "go back async"
    /// however many modes there are. Without modes that step is absent, and with neither level up
    /// nor rewards the journal stays empty.
    /// </summary>
    public static TheoryData<bool, bool, GameMode[], string[]> Successes => new()
    {
        { true, true, [GameMode.Ranked, GameMode.Event], ["level up UpgradeLure", "level up closed", "rewards", "go back async", "mode Ranked", "mode Event"] },
        { true, true, [], ["level up UpgradeLure", "level up closed", "rewards"] },
        { false, true, [], ["rewards"] },
        { false, false, [], [] },
    };

    [Theory]
    [MemberData(nameof(Successes))]
    public void After_a_success_nothing_shows_before_the_animations_end_then_level_up_rewards_and_one_popup_per_mode(bool levelUp, bool rewards,
        GameMode[] modes, string[] expected)
    {
        _upgrade.Result = new UpgradeItemResult(rewards ? SomeRewards : null, levelUp ? LevelUp(modes) : null);
        // Raises the stored perch to level 2 while the upgrade is still running, as a successful
        // upgrade would. The view therefore has new data before its animation ends, and the test
        // can show that the label waits.
        _upgrade.Behaviour = () =>
        {
            _data.Own("perch", 2, 3);
            return Task.CompletedTask;
        };

        Upgrade();

        Assert.Equal(["owned_perch"], _upgrade.Sent);
        Assert.Empty(Journal.Take());
        Assert.Empty(_screen.Logger.UnhandledExceptions);
        // The refreshed card's buttons and cards are drawn at once; its level waits for the animation.
        Assert.True(_view._upgradeAnim);
        Assert.Equal("1", Header._levelLabel!.Text);
        Assert.False(_view._closeButton!.Interactable);

        RunAnimation();

        Assert.Equal("2", Header._levelLabel.Text);
        Assert.Equal(expected, Journal.Take());
        AssertRestored();
    }

    /// <summary>
    /// Failure name, expected journal and where the exception is logged. An empty last column means
    /// the row makes no check on the log.
    /// </summary>
    public static TheoryData<string, string[], string> Failures => new()
    {
        { "cards", ["message Insufficient_Cards"], "" },
        { "coins", ["message Insufficient_Coins"], "" },
        { "enough", [], "" },
        { "timeout", [], "handled" },
        { "other", [], "unhandled" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_upgrade_leaves_the_popup_usable_with_loader_and_overlay_gone(string failure, string[] journal, string logged)
    {
        // Both funds rows throw the same exception, so the message depends on what is held at that
        // moment: 1 card is below 2, and 10 coins are below 200. "enough" leaves 5 cards and 1000
        // coins, so no message is expected. A timeout is logged as handled, any other exception as
        // unhandled.
        _upgrade.Behaviour = () => failure switch
        {
            "cards" => Fail(new InsufficientFundsException(), () => _data.HoldCards("perch", 1)),
            "coins" or "enough" => Fail(new InsufficientFundsException(), failure == "coins"
                ? () => _data.Factory.RepositoryOf<InventoryItemCurrency>().UpdateAsync([new InventoryItemCurrency(_data.Data.VirtualItems, "coins", "player", "currency_coins", 10)]).AsTask().Wait()
                : () => { }),
            "timeout" => Task.FromException(new TimeoutException()),
            _ => Task.FromException(new InvalidOperationException("broken")),
        };

        // No RunAnimation follows, as a failed upgrade must restore the popup within the few
        // frames that Upgrade steps.
        Upgrade();

        Assert.Equal(journal, Journal.Take());
        AssertRestored();
        if (logged == "handled")
        {
            Assert.IsType<TimeoutException>(Assert.Single(_screen.Logger.HandledExceptions));
        }
        else if (logged == "unhandled")
        {
            Assert.IsType<InvalidOperationException>(Assert.Single(_screen.Logger.UnhandledExceptions));
        }
        Assert.Equal("1", Header._levelLabel!.Text);
    }

    /// <summary>
    /// Changes the holdings first and only then returns the failed task, so the shortfall is
    /// already stored when the view reacts to the exception.
    /// </summary>
    private static Task Fail(Exception error, Action before)
    {
        before();
        return Task.FromException(error);
    }

    [Fact]
    public void Holding_the_preview_shows_the_highest_level_and_letting_go_brings_the_current_one_back()
    {
        // Pressing only previews: the label jumps from 1 to 5, the held button fades to half and
        // the upgrade button hides. The release must undo all three.
        OnMain(() => _view.OnMaxLevelPressed());
        Assert.Equal(("5", 0.5f, false), (Header._levelLabel!.Text, _view._maxLevelButtonCanvasGroup!.Alpha, _view._upgradeButton!.GameObject.ActiveSelf));

        OnMain(() => _view.OnMaxLevelReleased());
        Assert.Equal(("1", 1f, true), (Header._levelLabel.Text, _view._maxLevelButtonCanvasGroup.Alpha, _view._upgradeButton.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Replaces navigation with journal entries. Only the level-up screen can be obtained from it,
    /// so a test of another screen has to extend ExecuteThenShowAsync.
    /// </summary>
    private sealed class Router(ScreenFixture fixture) : ViewManager(fixture.Logger, new TableLocalizationManager(), fixture.Host.Runtime.Scenes, BackKey.Get(fixture.Host.Runtime))
    {
        private readonly LevelUpScreen _levelUp = new(fixture.Journal);

        /// <summary>
        /// The class constraint is repeated because an override needs it for TView? to mean a
        /// nullable reference and not Nullable of a value type.
        /// </summary>
        public override async Task<TView?> ExecuteThenShowAsync<TView>(BackstackRequestType type, Func<TView, Task>? preShowAction, bool hidePreviousView = true)
            where TView : class
        {
            // Matches any view type that LevelUpScreen implements, including ILeveledUpView. Other
            // requests get null and their pre-show action never runs.
            if (_levelUp is not TView view)
            {
                return null;
            }
            if (preShowAction != null)
            {
                // Awaited before the view is returned, so "level up" is journaled ahead of "level
                // up closed" when the data is set in this action.
                await preShowAction(view);
            }
            return view;
        }

        public override Task GoBackAsync()
        {
            fixture.Journal.Add("go back async");
            return Task.CompletedTask;
        }

        public override void GoBack() => fixture.Journal.Add("go back");

        public override Task ShowLocalizedContextualMessageAsync(string localizationKey)
        {
            fixture.Journal.Add("message " + localizationKey);
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Does nothing on its own and always reports itself hidden. Derived classes write to the
    /// journal only in the calls whose order the tests compare, so plain Show or Hide calls leave
    /// no trace.
    /// </summary>
    private class RecordingView : IView
    {
        public ObjectContext? LocalContext => null;

        public bool IsVisible() => false;

        public void AddViewComponent(IViewComponent viewComponent)
        {
        }

        public void RemoveViewComponent(IViewComponent viewComponent)
        {
        }

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void InstantShow()
        {
        }

        public void InstantHide()
        {
        }

        public Task ShowAsync() => Task.CompletedTask;

        public Task HideAsync() => Task.CompletedTask;

        public void UpdateView()
        {
        }
    }

    private sealed class LevelUpScreen(Journal journal) : RecordingView, ILeveledUpView
    {
        public Task SetLevelUpDataAsync(UpgradeData upgradeData, LeveledUpCalledFrom calledFrom)
        {
            journal.Add("level up " + calledFrom);
            return Task.CompletedTask;
        }

        /// <summary>
        /// Completes at once, as if the player closed the screen immediately, so the sequence moves
        /// on without input.
        /// </summary>
        public Task AwaitViewClosedAsync()
        {
            journal.Add("level up closed");
            return Task.CompletedTask;
        }
    }

    private sealed class Rewards(Journal journal) : RecordingView, IRewardScreenView
    {
        /// <summary>
        /// Leaves no entry. Only ShowAndAwaitRewardsCollectedAsync writes "rewards", so that is the
        /// call the expected journals require.
        /// </summary>
        public Task AwaitRewardsCollectedAsync() => Task.CompletedTask;

        public void CancelRewardSequence()
        {
        }

        public Task ShowAndAwaitRewardsCollectedAsync(RewardScreenData? rewardScreenData)
        {
            journal.Add("rewards");
            return Task.CompletedTask;
        }
    }

    private sealed class ModePopups(Journal journal) : RecordingView, IUnlockedGameModePopupView
    {
        public Task ShowAndConfirmAsync(GameMode gameMode)
        {
            journal.Add("mode " + gameMode);
            return Task.CompletedTask;
        }
    }
}
