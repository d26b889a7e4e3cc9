/*
 * Drives the season pass screen through a booted window game and checks it by its labels, its
 * active flags and saved pictures. Each test boots, draws to the home screen, writes the player's
 * pass straight into the backend's state and has the client reload, and only then opens the screen
 * by raising the navigation bar's button. Input and scrolling are queued on the main thread, so
 * each such step is followed by a DrawUntil that draws frames until its effect can be seen. The
 * tests work on the one _game field, and seeding has to wait for the home screen because it takes
 * the player's id from the client's own repository.
 */
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Enums;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using UI.MVVM.SeasonPassScreen;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The season pass screen in the portrait window, opened from the navigation bar after the real start-up.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class SeasonPassWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the two tests do not share a game
    /// or a backend state.
    /// </summary>
    private readonly WindowGame _game = new("tidecall-season-", settleFrames: 60);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// On the server, the player's pass holds 180 tokens (30 of the 150 between tiers 2 and 3, so tier 3 is in progress) and the day's set is
    /// a collected, a completed and an active challenge at 1 of 3; then the game reloads the player's data.
    /// </summary>
    private void SeedSeasonDay(RaylibHost host)
    {
        // The id comes from the client's repository, while the change below goes to the backend
        // under that same id.
        var factory = _game.Injector.ProjectContainer.Resolve<IRepositoryFactory>();
        var player = Guid.Parse(factory.RepositoryOf<UserProgress>().GetSingle(_ => true).UserId!);
        // The next UTC midnight in Unix milliseconds, given to all three challenges. At 15:00 UTC
        // it lies nine hours ahead.
        var midnight = new DateTimeOffset(DateTime.UtcNow.Date.AddDays(1), TimeSpan.Zero).ToUnixTimeMilliseconds();
        _game.Backend.States.Update(player, state =>
        {
            // FindIndex gives -1 when the inventory has no season pass, and the indexer then
            // throws: the player must own one by now.
            var index = state.Inventory.FindIndex(item => item is InventoryItemSeasonPassSubscriptionDto);
            var pass = (InventoryItemSeasonPassSubscriptionDto)state.Inventory[index];
            // The pass is rebuilt with its own ids, claims and bank flag, and only the token count
            // is replaced.
            state.Inventory[index] = new InventoryItemSeasonPassSubscriptionDto(pass.Id, pass.UserId, pass.ConfigId, pass.SeasonEventId, 180,
                pass.ClaimedRewards, pass.IsBonusBankRewardClaimed);
            // This replaces the whole set, so exactly three rows can be awaited later, and the
            // order here is the order the rows are checked in.
            state.Challenges =
            [
                new PlayerChallenge(Guid.NewGuid(), "challenge_casual_catches", 8, ChallengeStatus.Collected, midnight),
                new PlayerChallenge(Guid.NewGuid(), "challenge_land_fish", 5, ChallengeStatus.Completed, midnight),
                new PlayerChallenge(Guid.NewGuid(), "challenge_land_rare", 1, ChallengeStatus.Active, midnight),
            ];
            // The update's result is not needed, so the function returns a plain 0.
            return 0;
        });
        // The client shows what its repositories hold, so the reload has to come after the
        // backend's state was changed.
        var reload = _game.Injector.ProjectContainer.Resolve<LoadAllUserDataAction>();
        _game.OnMainThread(() => reload.ExecuteAsync(true));
    }

    [WindowFact]
    public void The_season_pass_opens_from_the_navigation_bar_with_its_header_and_the_challenges_of_the_day()
    {
        var host = _game.Boot();
        _game.DrawToHome();
        SeedSeasonDay(host);

        OpenFromNavigationBar(host);
        var screen = _game.Find<SeasonPassView>();
        // Position 0 is the rewards tab. Its picture is taken before the scroll below leaves it.
        _game.DrawUntil(() => screen.IsVisible() && screen.CurrentPosition == 0, settleFrames: 30)
            .SavePng(WindowTestOutput.PathOf("season-pass-rewards.png"));
        host.Runtime.RunOnMainThread(() => { screen.ScrollToTab(1); return Task.CompletedTask; });
        var list = _game.Find<ChallengesListView>();
        // The tab index alone is not enough: the list must also have its three rows in view before
        // they are read.
        _game.DrawUntil(() => screen.GetActiveTabIndex() == 1 && list.VisibleHolderCount == 3, settleFrames: 90);
        var frame = host.RunFrames(1);

        var path = WindowTestOutput.PathOf("season-pass-challenges.png");
        frame.SavePng(path);
        // A missing file makes Length throw, and a picture of 10,000 bytes or fewer fails the
        // assertion.
        Assert.True(new FileInfo(path).Length > 10_000, "season-pass-challenges.png was not written.");
        var header = _game.Find<SeasonInfoSubView>();
        // With 180 tokens seeded, 150 are used up below the tier in progress and 30 count towards
        // it, which gives "30/150" on tier 3.
        Assert.Equal(("30/150", "3"), (header.progressLabel!.Text, header.tierNumberLabel!.Text));
        // The three texts are joined so that one check covers the season's end, its number and the
        // refresh timer.
        Assert.DoesNotContain("#", header.endsInLabel!.Text + header.seasonNumberLabel!.Text + list.refreshTimerLabel!.Text, StringComparison.Ordinal);
        // The search's order is not relied on: sorting by ItemIndex puts the rows in the order
        // they were seeded.
        var rows = host.Runtime.FindObjectsByType<ChallengeInfoViewHolder>(includeInactive: false).OrderBy(row => row.ItemIndex).ToList();
        Assert.Equal(["challenge_casual_catches", "challenge_land_fish", "challenge_land_rare"], rows.Select(row => row.infoData!.ChallengeID));
        // In seeded order the rows are collected, completed and active. The badge belongs to the
        // active one and the collect button to the completed one, so the collected row has
        // neither.
        Assert.Equal([false, false, true], rows.Select(row => row.badgeNew!.GameObject.ActiveSelf));
        Assert.Equal([false, true, false], rows.Select(row => row.collectRewardButton!.GameObject.ActiveSelf));
        Assert.Contains("Complete", rows[0].progressText!.Text, StringComparison.Ordinal);
        Assert.All(rows, row => Assert.DoesNotContain("#", row.challengeName!.Text + row.challengeDescription!.Text, StringComparison.Ordinal));
    }

    /// <summary>Sets the player's pass of the running season on the server and reloads the player's data.</summary>
    private void SeedPass(RaylibHost host, string passId, int tokens, bool[] claimed)
    {
        // As in SeedSeasonDay, the client's repository tells which player's state to change on the
        // backend.
        var factory = _game.Injector.ProjectContainer.Resolve<IRepositoryFactory>();
        var player = Guid.Parse(factory.RepositoryOf<UserProgress>().GetSingle(_ => true).UserId!);
        _game.Backend.States.Update(player, state =>
        {
            var index = state.Inventory.FindIndex(item => item is InventoryItemSeasonPassSubscriptionDto);
            var pass = (InventoryItemSeasonPassSubscriptionDto)state.Inventory[index];
            // The given claims fill the front of the array and the rest is padded with false up to
            // the pass's present length: [true] on a pass of 20 entries becomes one true and 19
            // false. More claims than entries would ask for a negative array length and throw. The
            // bank reward is set to unclaimed.
            state.Inventory[index] = new InventoryItemSeasonPassSubscriptionDto(pass.Id, pass.UserId, passId, pass.SeasonEventId, tokens,
                [.. claimed, .. new bool[pass.ClaimedRewards.Length - claimed.Length]], false);
            return 0;
        });
        // Reloading before the update would leave the old pass in the client's repositories.
        Reload(host);
    }

    /// <summary>
    /// Called after each direct change of the backend's state, since the screens read the client's
    /// copy of the data.
    /// </summary>
    private void Reload(RaylibHost host)
    {
        var reload = _game.Injector.ProjectContainer.Resolve<LoadAllUserDataAction>();
        _game.OnMainThread(() => reload.ExecuteAsync(true));
    }

    /// <summary>
    /// Presses the navigation bar's season pass button on the main thread, in a frame, as the game's input does: the
    /// continuations of what the press starts then run on the main thread too.
    /// </summary>
    private void OpenFromNavigationBar(RaylibHost host) =>
        host.Runtime.RunOnMainThread(() =>
        {
            // This button is raised with PointerDown, unlike the buttons that go through Press,
            // which get a PointerClick.
            _game.Find<NavigationView>()._seasonPassNavigationButton!._navigationButton!.Raise(ButtonBehaviourType.PointerDown);
            return Task.CompletedTask;
        });

    /// <summary>
    /// Queues the click and returns without waiting for it, so callers go on with a DrawUntil on
    /// what the click should change.
    /// </summary>
    private static void Press(RaylibHost host, UIButton button) =>
        host.Runtime.RunOnMainThread(() =>
        {
            button.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });

    /// <summary>
    /// One long session in which each stage needs the one before: the basic pass shows both offers,
    /// the purchase turns it into a Pro pass, that opens the Pro tier's claim, and an added pass of
    /// a finished season brings up the claim for it at the end.
    /// </summary>
    [WindowFact]
    public void A_new_player_buys_the_pro_pass_claims_a_pro_tier_and_is_offered_what_is_left_of_the_last_season()
    {
        var host = _game.Boot();
        // The store's key is built from the backend's purchase key. It is registered after the
        // boot, which creates the runtime, and before the start-up is drawn through to the home
        // screen.
        var key = new Tidecall.Client.Screens.Store.Economy.SimulatedStoreKey(_game.Backend.PurchaseKey);
        host.Runtime.Content.Register(Tidecall.Client.Screens.Store.Economy.SimulatedPlatformPurchaseService.KeyResourceName, () => key);
        _game.DrawToHome();
        // Tiers 0 to 2 reached, tier 0 claimed: tier 2 is the one to claim, Pro tier 1 asks for a better pass.
        SeedPass(host, "season_pass_basic", 320, [true]);

        OpenFromNavigationBar(host);
        var screen = _game.Find<SeasonPassView>();
        var list = _game.Find<SeasonPassRewardListView>();
        // A slot has a holder only while it is in view, so Row throws for a slot scrolled away.
        // The waits below therefore test the holder for null before they call Row.
        SeasonPassRewardSubView Row(int slot) => ((SeasonPassRewardViewHolder)list.GetHolderIfVisible(slot)!).ActiveWidget!;
        _game.DrawUntil(() => screen.IsVisible() && list.GetHolderIfVisible(2) != null && Row(2).claimButton!.GameObject.ActiveSelf, settleFrames: 60)
            .SavePng(WindowTestOutput.PathOf("season-track.png"));
        // Slot 0 was claimed and has the check mark, slot 1 offers a better pass, and slot 3 lies
        // past the reached tiers and is locked.
        Assert.Equal((true, true, true), (Row(0).checkMarkIconGo!.ActiveSelf, Row(1).getPassToClaimButton!.GameObject.ActiveSelf, Row(3).lockIconGo!.ActiveSelf));
        var featured = list.featuredRewardViewComponent!;
        Assert.True(featured.GameObject.ActiveSelf);
        Assert.Equal(9, featured.ViewModel!.SlotIndex);
        Assert.DoesNotContain("#", featured.rewardNameLabel!.Text + Row(2).rewardAmountLabel!.Text, StringComparison.Ordinal);

        host.Runtime.RunOnMainThread(() =>
        {
            // Slot 20 is out of reach of Row until the list has scrolled to it.
            list.ScrollTo(20, 0.5f, 0.5f);
            return Task.CompletedTask;
        });
        _game.DrawUntil(() => list.GetHolderIfVisible(20) != null, settleFrames: 30).SavePng(WindowTestOutput.PathOf("season-track-bank.png"));
        // The cast is a check as well: it throws if slot 20 shows anything but the bank reward.
        var bank = (SeasonPassBankRewardSubView)Row(20);
        Assert.DoesNotContain("#", bank.bankDescriptionLabel!.Text, StringComparison.Ordinal);

        // The header's upgrade: both offers for a free pass.
        var popup = _game.Find<SeasonPassProductInfoPopupSubView>();
        Press(host, _game.Find<SeasonInfoSubView>().buySeasonPassButton!);
        var proTile = (Tidecall.Client.Screens.Store.ProductSubView)popup.seasonPassProProductSubView!;
        // The popup can be visible before the tile has its price, so the wait also asks for a
        // price text.
        _game.DrawUntil(() => popup.IsVisible() && proTile._priceLabel!.Text.Length > 0, settleFrames: 40)
            .SavePng(WindowTestOutput.PathOf("season-products-free.png"));
        Assert.True(popup.proPassHolder!.ActiveSelf);

        Press(host, proTile._purchaseButton!);
        // The simulated store's payment sheet names the pass and its price before it takes the purchase.
        Tidecall.Client.Screens.Store.Economy.SimulatedStoreSheet? sheet = null;
        // The sheet is looked up again on each try and assigned inside the condition, so once the
        // wait ends the variable holds the sheet that was found.
        _game.DrawUntil(() => (sheet = host.Runtime.FindFirstObjectByType<Tidecall.Client.Screens.Store.Economy.SimulatedStoreSheet>()) != null, settleFrames: 20)
            .SavePng(WindowTestOutput.PathOf("season-payment-sheet.png"));
        Assert.Contains("EUR", sheet!._priceLabel!.Text, StringComparison.Ordinal);
        Press(host, sheet._buyButton!);
        var runner = _game.Find<Tidecall.Client.Screens.Store.Purchase.ProcessPurchaseView>();
        var status = (Tidecall.Client.Screens.Store.Purchase.PurchaseStatusPopupViewComponent)runner.StatusPopup;
        // The popup must be fully visible and waiting for its answer before the button is pressed,
        // as a mere IsVisible would not tell the two apart.
        _game.DrawUntil(() => status.IsAwaitingConfirmation && status.VisibilityStateForTests == VisibilityState.Visible, settleFrames: 10);
        Press(host, status._greatButton!);
        // Both popups have to be gone before the test goes back to the reward list beneath them.
        _game.DrawUntil(() => !popup.IsVisible() && !status.IsVisible(), settleFrames: 10);

        host.Runtime.RunOnMainThread(() =>
        {
            // The list still stands at slot 20, so the Pro tier has to be scrolled back into view
            // before its row can be read.
            list.ScrollTo(1, 0.5f, 0.5f);
            return Task.CompletedTask;
        });
        // The row that asked for a better pass now has a claim button, which shows that the bought
        // pass has reached the list.
        _game.DrawUntil(() => list.GetHolderIfVisible(1) != null && Row(1).claimButton!.GameObject.ActiveSelf, settleFrames: 10);
        Press(host, Row(1).claimButton!);
        var rewardScreen = _game.Find<Tidecall.Client.Screens.Store.Rewards.RewardScreenView>();
        _game.DrawUntil(() => rewardScreen.IsVisible(), settleFrames: 60).SavePng(WindowTestOutput.PathOf("season-claimed-reward.png"));
        var sequence = rewardScreen._viewComponentsList.OfType<Tidecall.Client.Screens.Store.Rewards.RewardSequenceViewComponent>().Single();
        var summary = rewardScreen._viewComponentsList.OfType<Tidecall.Client.Screens.Store.Rewards.PackSummaryViewComponent>().Single();
        // This condition also acts: each try queues a click on the reward screen's buttons, so the
        // test needs no count of the taps that open and close the rewards.
        _game.DrawUntil(() =>
        {
            host.Runtime.RunOnMainThread(() =>
            {
                foreach (var button in new[] { sequence.tapToOpenButton!, summary.nextButton! })
                {
                    // Only a button that is shown and has a listener is clicked; the other one
                    // belongs to a stage that is not on the screen.
                    if (button.GameObject.ActiveInHierarchy && button.OnClickBehaviour.Event.ListenerCount > 0)
                    {
                        button.Raise(ButtonBehaviourType.PointerClick);
                    }
                }
                return Task.CompletedTask;
            });
            return !rewardScreen.IsVisible();
        }, settleFrames: 10);

        // A Pro pass: only the upgrade to Champion, in the wide layout.
        Press(host, _game.Find<SeasonInfoSubView>().buySeasonPassButton!);
        var championTile = (Tidecall.Client.Screens.Store.ProductSubView)popup.seasonPassChampionProductSubView!;
        _game.DrawUntil(() => popup.IsVisible() && championTile._priceLabel!.Text.Length > 0, settleFrames: 40)
            .SavePng(WindowTestOutput.PathOf("season-products-pro.png"));
        Assert.False(popup.proPassHolder!.ActiveSelf);
        // The expected width is the popup's own value for a lone Champion offer, so a change of
        // the layout there does not break the test.
        Assert.Equal(popup.championUpgradeWidth, popup.championPassHolder!.Width);
        Press(host, popup.closeButton!);
        _game.DrawUntil(() => !popup.IsVisible(), settleFrames: 10);

        // The season before this one, in which the player had reached tier 2 and claimed nothing, is offered on the next showing.
        var finished = LiveOpCalendar.FinishedSeasonsNewestFirst(_game.Backend.GameData.LiveOpSchedules, DateTimeOffset.UtcNow).First();
        var player = Guid.Parse(_game.Injector.ProjectContainer.Resolve<IRepositoryFactory>().RepositoryOf<UserProgress>().GetSingle(_ => true).UserId!);
        _game.Backend.States.Update(player, state =>
        {
            // The old pass is added beside the running season's pass, not in its place, and the
            // finished season's id ties it to that season. All 20 claims are false, so whatever
            // its 320 tokens reached is still open.
            state.Inventory.Add(new InventoryItemSeasonPassSubscriptionDto(Guid.NewGuid(), player, "season_pass_basic", finished.Id, 320, new bool[20], false));
            return 0;
        });
        // The live events are loaded to the end before the player's data is reloaded with the pass
        // that refers to one of them.
        var liveOps = host.Runtime.RunOnMainThread(() => _game.Injector.ProjectContainer.Resolve<LoadLiveOpsAction>().ExecuteAsync(false));
        _game.DrawUntil(() => liveOps.IsCompleted, settleFrames: 1);
        Reload(host);
        host.Runtime.RunOnMainThread(() =>
        {
            // The offer comes with a showing of the screen, so the screen is left and seen to be
            // hidden before it is opened again.
            _game.Find<NavigationView>().NavigateToFeedScreen();
            return Task.CompletedTask;
        });
        _game.DrawUntil(() => !screen.IsVisible(), settleFrames: 20);
        OpenFromNavigationBar(host);
        var claim = _game.Find<ClaimPreviousSeasonRewardSubView>();
        _game.DrawUntil(() => claim.IsVisible(), settleFrames: 60).SavePng(WindowTestOutput.PathOf("season-previous-claim.png"));
        // Containers that are not visible are left out, so the check also fixes the number of
        // rewards offered at two.
        Assert.Equal(["x250", "x250"], claim.RewardContainers.Where(tile => tile.IsVisible())
            .Select(tile => ((Tidecall.Client.Ui.Components.RewardContainer)tile)._rewardAmount!.Text));
    }
}
