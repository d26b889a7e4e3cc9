/*
 * Drives the free-pack tile's view through claims and countdowns in a home fixture whose frames
 * advance only by Step. A claim starts with OnButtonClicked and then waits on ClaimAction, whose
 * task a test completes, fails or leaves pending. Build supplies the UI blocker and the
 * no-connection symbol that the claim tests observe. The countdown tests use the fixture's pack
 * data or hand the tile a new record. Sixty steps make one second, which is how the timed checks
 * are written.
 */
using BackendAPI.Domain.Exceptions;
using Kavel.Actions;
using MVVM.FreePack.Exceptions;
using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Client.Tests.Fishing.Machine;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Screens.Home.Offers;

/// <summary>The free-pack tile's claim: the reward screen on success, each failure handled as it should be, and the blocker always let go.</summary>
public sealed class FreePackTileSubViewTests : IDisposable
{
    private readonly HomeFixture _fixture = new();
    private readonly ClaimAction _claim = new();

    private sealed class ClaimAction() : GiveHomeFreePackAction(null!, new MemoryRepositories(), null!, null!)
    {
        /// <summary>
        /// One source serves the whole test, so the claim stays pending until the test settles it,
        /// and it can be settled only once.
        /// </summary>
        public TaskCompletionSource Answer { get; } = new();

        public override Task ExecuteAsync() => Answer.Task;
    }

    /// <summary>
    /// The action is swapped in before a test builds its tile, so that the tile's claim waits on
    /// this one.
    /// </summary>
    public FreePackTileSubViewTests() => _fixture.FreePackAction = _claim;

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Assembles the blocker and the symbol by hand, wiring the fields they need, and puts both in
    /// the scene before the tile is added. The final steps give the tile a few frames to show
    /// itself and take in its data before a test acts on it.
    /// </summary>
    private (FreePackTileSubView Tile, UIBlocker Blocker, NoWifiSymbol Symbol) Build()
    {
        var blockerObject = UIObject.Create("Blocker");
        var group = blockerObject.AddComponent<CanvasGroup>();
        var blocker = blockerObject.AddComponent<UIBlocker>();
        blocker._blockerCanvasGroup = group;
        var symbolObject = UIObject.Create("NoWifi");
        var container = symbolObject.AddComponent<UIContainer>();
        // The symbol has to start hidden, or the visibility checks could not tell whether a claim
        // brought it up.
        container.StartVisibility = VisibilityState.Hidden;
        var animator = symbolObject.AddComponent<Animator>();
        animator.GetLayer(0).AddState("BasicWiFiAnimation", 1f, loop: true);
        var symbol = symbolObject.AddComponent<NoWifiSymbol>();
        symbol._uiViewComponent = container;
        symbol._animator = animator;
        _fixture.Screen.Scene.Add(blockerObject);
        _fixture.Screen.Scene.Add(symbolObject);
        var tile = _fixture.Add(new FreePackTileLayout());
        tile.Show();
        _fixture.Step(3);
        return (tile, blocker, symbol);
    }

    /// <summary>
    /// The columns are the name, the failure to raise, whether the reward screen opens and whether
    /// the no-connection symbol appears. Only the failed sign-in raises the symbol; a timeout does
    /// not.
    /// </summary>
    public static TheoryData<string, Exception?, bool, bool> Outcomes => new()
    {
        { "granted", null, true, false },
        { "not ready", new PackNotReadyException(), false, false },
        { "sign-in failed", new AuthenticationFailedException(), false, true },
        { "timed out", new TimeoutException("GiveHomeFreePack"), false, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_claim_holds_the_blocker_until_it_ends_and_opens_the_reward_screen_only_when_granted(string name, Exception? failure,
        bool rewardScreen, bool noConnection)
    {
        var (tile, blocker, symbol) = Build();

        tile.OnButtonClicked();
        _fixture.Step(2);
        // The claim is still unanswered here, which proves that the blocker is up during the wait
        // and not just after it.
        Assert.True(blocker.IsUIBlockerOn, name);
        if (failure == null)
        {
            _claim.Answer.SetResult();
        }
        else
        {
            _claim.Answer.SetException(failure);
        }
        _fixture.Step(2);

        // The claim completes successfully even for the listed failures, because the tile catches
        // them and logs each as one handled exception.
        Assert.True(tile.Claim!.IsCompletedSuccessfully, name);
        Assert.False(blocker.IsUIBlockerOn, name);
        Assert.Equal(rewardScreen, _fixture.Journal.Lines.Contains("show IRewardScreenView SingleInstance hide=True"));
        Assert.Equal(failure == null ? 0 : 1, _fixture.Screen.Logger.HandledExceptions.Count);
        Assert.Equal(noConnection, symbol.IsVisible());
        // Three seconds on, the symbol must have gone by itself; in the cases that never showed
        // it, the check holds trivially.
        _fixture.Step(60 * 3);
        Assert.False(symbol.IsVisible(), name);
    }

    [Fact]
    public void Any_other_failure_reaches_the_caller_and_still_lets_the_blocker_go()
    {
        var (tile, blocker, _) = Build();

        tile.OnButtonClicked();
        _claim.Answer.SetException(new InvalidDataException("broken answer"));
        _fixture.Step(2);

        // A faulted task wraps its error in an AggregateException, so the original exception is
        // found one level down.
        Assert.IsType<InvalidDataException>(tile.Claim!.Exception!.InnerException);
        Assert.False(blocker.IsUIBlockerOn);
        // Nobody awaits the claim: its failure is in the log, once, under its name.
        Assert.Equal(["FreePackTileSubView.ClaimAsync"], _fixture.Screen.Logger.FailedOperations);
        Assert.IsType<InvalidDataException>(Assert.Single(_fixture.Screen.Logger.UnhandledExceptions));
    }

    /// <summary>
    /// The answer is never given, so only the time limit can release the blocker. It is checked at
    /// 14 seconds, still on, and at 16, off, which brackets the limit without depending on the
    /// exact frame. The claim itself stays pending: the limit frees the screen but does not end the
    /// task.
    /// </summary>
    [Fact]
    public void A_claim_that_never_ends_lets_the_blocker_go_after_fifteen_seconds()
    {
        var (tile, blocker, _) = Build();

        tile.OnButtonClicked();
        _fixture.Step(60 * 14);
        Assert.True(blocker.IsUIBlockerOn);
        _fixture.Step(60 * 2);

        Assert.False(blocker.IsUIBlockerOn);
        Assert.False(tile.Claim!.IsCompleted);
    }

    /// <summary>
    /// The fixture's own pack data supplies the locked slot. Both images must carry a material
    /// while locked, and the countdown has to stop on Hide so that it does not run on for an unseen
    /// tile.
    /// </summary>
    [Fact]
    public void The_tile_is_locked_with_a_countdown_until_its_slot_unlocks_and_hiding_stops_the_countdown()
    {
        var (tile, _, _) = Build();
        _fixture.Step(2);

        Assert.False(tile._button!.Interactable);
        Assert.True(tile.IsCountingDown);
        Assert.NotNull(tile._bonusImageFirstPack!.Material);
        Assert.NotNull(tile._backgroundImage!.Material);

        tile.Hide();
        _fixture.Step(2);
        Assert.False(tile.IsCountingDown);
    }

    [Fact]
    public void A_locked_slot_that_arrives_while_the_tile_is_out_of_sight_counts_down_once_it_is_shown_and_nothing_fails()
    {
        var (tile, _, _) = Build();
        tile.Hide();
        // Hiding alone would leave the object active; switching it off as well reproduces a tile
        // that cannot run anything when its data arrives.
        tile.GameObject.SetActive(false);
        _fixture.Step(2);

        // The feed sits under the fishing screen when a catch's update brings a new locked slot.
        tile.SetFreePackData(new UserHomeFreePack("pack", "u1", [HomeData.Now.AddHours(2).ToUnixTimeMilliseconds()], null!));
        _fixture.Step(2);
        Assert.False(tile.IsCountingDown);

        // The object is activated before Show, so the countdown starts on an active tile, from the
        // data it was given while hidden.
        tile.GameObject.SetActive(true);
        tile.Show();
        _fixture.Step(3);
        Assert.True(tile.IsCountingDown);
        Assert.Empty(_fixture.Screen.Logger.UnhandledExceptions);
    }

    [Fact]
    public void A_slot_the_device_clock_has_passed_reads_ready_while_the_server_clock_has_not_counted_it_yet()
    {
        // This test needs a clock that runs with real time, so it builds its own fixture, which
        // does not use the pending ClaimAction.
        using var fixture = new HomeFixture(realTimeOnClock: true);
        fixture.Localization.Add("Collect_In", "Collect in #TIME#").Add("Collect_Now", "Collect now");
        var tile = fixture.Add(new FreePackTileLayout());
        tile.Show();
        fixture.Step(3);
        Assert.True(tile.IsCountingDown);
        Assert.Contains("Collect in", tile._timerLabel!.Text, StringComparison.Ordinal);

        // The device's clock passes the slot's unlock; the server's, a moment behind, has not ticked past it.
        fixture.Clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
        // Ninety steps are a second and a half, enough for the label to be refreshed after the
        // jump.
        fixture.Step(90);

        // The label shows the localized "Collect now" in upper case and bold, whereas the
        // countdown text keeps the case of its entry.
        Assert.Equal("<b>COLLECT NOW</b>", tile._timerLabel.Text);
        Assert.True(tile._button!.Interactable);
    }
}
