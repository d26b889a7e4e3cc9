/*
 * Plays two season pass stories against the local backend: buying the Pro pass and claiming a Pro
 * tier, and a season running out while its screen is open. Both tests prepare progress with
 * GiveTokens, which edits the backend's state and reloads the client, then open the screen, press
 * buttons and collect through the reward screen. Outcomes are read back from the backend with
 * BackendPass as well as from the screen. The order matters: tokens go in before the screen opens,
 * and before the Pro pass is bought.
 */
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.DTOs.Inventory;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Economy;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend.Game;
using TidecallClient.Data.Runtime;
using TidecallClient.Services;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// The season pass's claims as a player makes them, headless against the local backend on loopback: the Pro pass
/// bought through the simulated store makes a Pro tier claimable, which is claimed on the reward track; and a
/// season that ends while the screen shows offers what is left in it once, then never again.
/// </summary>
public sealed class SeasonPassClaimsOverLoopbackTests
{
    /// <summary>The system clock moved to ten minutes before the third season's run ends, running on from there.</summary>
    private sealed class SeasonEndClock : TimeProvider
    {
        public static readonly DateTimeOffset Start = new(2026, 3, 29, 23, 50, 0, TimeSpan.Zero);
        private readonly DateTimeOffset _started = System.GetUtcNow();
        private TimeSpan _skipped;

        /// <summary>
        /// Real time keeps flowing on top of the skips. With 15 minutes skipped and 20 seconds
        /// elapsed since construction, 23:50:00 reads as 00:05:20 on 30 March.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Start + _skipped + (System.GetUtcNow() - _started);

        public void Skip(TimeSpan span) => _skipped += span;
    }

    /// <summary>
    /// The click is posted to the main thread and not waited for, so callers follow it with a
    /// RunUntil on its effect.
    /// </summary>
    private static void Press(BootHarness game, UIButton button) =>
        game.Runtime.MainThread.Post(_ => button.Raise(ButtonBehaviourType.PointerClick), null);

    /// <summary>
    /// Reads the id from the client's own user progress, so the game must have loaded its user data
    /// first.
    /// </summary>
    private static Guid Player(IRepositoryFactory factory) => Guid.Parse(factory.RepositoryOf<UserProgress>().GetSingle(_ => true).UserId!);

    /// <summary>
    /// Sets the free pass's token count to the given number, replacing what was there, then reloads
    /// the client's user data so both sides agree.
    /// </summary>
    private static void GiveTokens(BootHarness game, InjectionContainer container, int tokens)
    {
        var player = Player(container.Resolve<IRepositoryFactory>());
        game.Backend!.States.Update(player, state =>
        {
            var pass = SeasonPasses.EnsureFreePass(game.Backend.GameData, state, (game.BackendClock ?? TimeProvider.System).GetUtcNow())!;
            // The pass is swapped in place for a copy that keeps its ids and claimed rewards, so
            // the inventory gains no second pass.
            state.Inventory[state.Inventory.IndexOf(pass)] = new InventoryItemSeasonPassSubscriptionDto(pass.Id, pass.UserId, pass.ConfigId,
                pass.SeasonEventId, tokens, pass.ClaimedRewards, false);
            return 0;
        });
        var reload = game.Runtime.RunOnMainThread(() => container.Resolve<LoadAllUserDataAction>().ExecuteAsync(true));
        game.RunUntil(() => reload.IsCompleted);
    }

    private static SeasonPassView OpenSeasonPass(BootHarness game)
    {
        // This button is raised with PointerDown, where the other buttons here take PointerClick.
        game.Runtime.MainThread.Post(_ => game.Runtime.FindFirstObjectByType<NavigationView>(includeInactive: true)!
            ._seasonPassNavigationButton!._navigationButton!.Raise(ButtonBehaviourType.PointerDown), null);
        var screen = game.Runtime.FindFirstObjectByType<SeasonPassView>(includeInactive: true)!;
        game.RunUntil(() => screen.IsVisible() && screen.CurrentPosition == 0);
        // Thirty steps of 1/60 second give the screen another half second after it reaches
        // position 0.
        game.Host.Step(1f / 60f, 30);
        return screen;
    }

    /// <summary>Taps through the reward screen's presentation until it has hidden.</summary>
    private static void CollectRewards(BootHarness game)
    {
        var rewardScreen = game.Runtime.FindFirstObjectByType<RewardScreenView>(includeInactive: true)!;
        var sequence = rewardScreen._viewComponentsList.OfType<RewardSequenceViewComponent>().Single();
        var summary = rewardScreen._viewComponentsList.OfType<PackSummaryViewComponent>().Single();
        // The screen must be seen visible first; otherwise the next loop could find it still
        // hidden and return before tapping anything.
        game.RunUntil(() => rewardScreen.IsVisible(), 30);
        game.RunUntil(() =>
        {
            foreach (var button in new[] { sequence.tapToOpenButton!, summary.nextButton! })
            {
                if (button.GameObject.ActiveInHierarchy && button.OnClickBehaviour.Event.ListenerCount > 0)
                {
                    button.Raise(ButtonBehaviourType.PointerClick);
                }
            }
            return !rewardScreen.IsVisible();
        }, 60);
    }

    /// <summary>
    /// Reads through Update with a selector that changes nothing. Single throws unless exactly one
    /// pass matches, so a filter of "_ =&gt; true" also checks that the player holds just one.
    /// </summary>
    private static InventoryItemSeasonPassSubscriptionDto BackendPass(BootHarness game, IRepositoryFactory factory, Func<InventoryItemSeasonPassSubscriptionDto, bool> which) =>
        game.Backend!.States.Update(Player(factory), state => state.Inventory.OfType<InventoryItemSeasonPassSubscriptionDto>().Single(which));

    [Fact]
    public async Task The_pro_pass_bought_through_the_simulated_store_makes_a_pro_tier_claimable_and_it_is_claimed_on_the_track()
    {
        await using var game = await BootHarness.StartAsync();
        // The simulated store signs with this backend's key, as the desktop program hands it over.
        var key = new SimulatedStoreKey(game.Backend!.PurchaseKey);
        // Registered before the boot, so the key is in place whenever the client asks for it by
        // this name.
        game.Runtime.Content.Register(SimulatedPlatformPurchaseService.KeyResourceName, () => key);
        game.BootToHome(seconds: 90);
        var container = game.Injector.ProjectContainer;
        var factory = container.Resolve<IRepositoryFactory>();
        // Comes before the purchase because GiveTokens works on the free pass; 200 tokens are
        // enough for tier 1, claimed below.
        GiveTokens(game, container, 200);

        var runner = game.Runtime.FindFirstObjectByType<ProcessPurchaseView>(includeInactive: true)!;
        var popup = (PurchaseStatusPopupViewComponent)runner.StatusPopup;
        var store = game.Runtime.FindFirstObjectByType<SceneContext>(includeInactive: true)!.Container!.Resolve<IStoreService>();
        var bought = game.Runtime.RunOnMainThread(() => runner.ProcessPaidPurchaseAsync(store.AllProducts["seasonpass_pro_offer"], ProductType.SeasonPass, false));
        game.RunUntil(() =>
        {
            // The simulated store asks first, as a platform's payment sheet does.
            if (game.Runtime.FindFirstObjectByType<SimulatedStoreSheet>() is { IsDestroyed: false } sheet)
            {
                sheet._buyButton!.Raise(ButtonBehaviourType.PointerClick);
            }
            // The button is pressed once the popup both waits for an answer and has finished
            // showing.
            if (popup.IsAwaitingConfirmation && popup.VisibilityStateForTests == VisibilityState.Visible)
            {
                popup._greatButton!.Raise(ButtonBehaviourType.PointerClick);
            }
            return bought.IsCompleted;
        }, 60);
        Assert.True(bought.Result, string.Join("\n", game.Lines.Where(line => !line.StartsWith("Info", StringComparison.Ordinal))));
        // Being the single pass in the inventory, the Pro pass has taken the free one's place, not
        // joined it.
        Assert.Equal("seasonpass_pro", BackendPass(game, factory, _ => true).ConfigId);

        OpenSeasonPass(game);
        var list = game.Runtime.FindFirstObjectByType<SeasonPassRewardListView>(includeInactive: true)!;
        // Looked up afresh on each call, as the list may rebind its rows. It gives null while row
        // 1 is not shown, which the "== true" comparisons below treat as not ready yet.
        SeasonPassRewardSubView? ProRow() => (list.GetHolderIfVisible(1) as SeasonPassRewardViewHolder)?.ActiveWidget;
        game.RunUntil(() => ProRow()?.claimButton!.GameObject.ActiveSelf == true);
        Press(game, ProRow()!.claimButton!);
        CollectRewards(game);

        var pass = BackendPass(game, factory, _ => true);
        // The backend's record is checked first, then the row's check mark, which may appear some
        // frames later.
        Assert.True(pass.ClaimedRewards[1]);
        game.RunUntil(() => ProRow()?.checkMarkIconGo!.ActiveSelf == true);
    }

    [Fact]
    public async Task A_season_that_ends_while_the_screen_shows_offers_what_is_left_once_and_sends_the_player_home()
    {
        var clock = new SeasonEndClock();
        await using var game = await BootHarness.StartAsync(clock: clock);
        game.BootToHome(seconds: 90);
        var container = game.Injector.ProjectContainer;
        var factory = container.Resolve<IRepositoryFactory>();
        // Free tiers 0 and 2 reached; Pro tier 1 is not the free pass's.
        GiveTokens(game, container, 300);
        // Remembered now, because after the season turns this id is what picks out the old pass.
        var ending = BackendPass(game, factory, _ => true).SeasonEventId;
        var screen = OpenSeasonPass(game);

        // Fifteen minutes from 23:50 lands about five minutes past the season's end, with the
        // screen already open.
        clock.Skip(TimeSpan.FromMinutes(15));
        var liveOps = game.Runtime.RunOnMainThread(() => container.Resolve<LoadLiveOpsAction>().ExecuteAsync(true));
        game.RunUntil(() => liveOps.IsCompleted);
        ConfirmationPopupViewComponent? told = null;
        // Several confirmation popups may exist, so the one waiting for an answer is taken; the
        // assignment inside the predicate keeps it for the lines below.
        game.RunUntil(() => (told = game.Runtime.FindObjectsByType<ConfirmationPopupViewComponent>(includeInactive: true)
            .FirstOrDefault(question => question.IsWaitingForAnswer)) != null);
        Assert.Equal("Season ended", told!._headerLabel!.Text);
        Press(game, told._okButton!);
        var claimPopup = game.Runtime.FindFirstObjectByType<ClaimPreviousSeasonRewardSubView>(includeInactive: true)!;
        game.RunUntil(() => claimPopup.IsVisible());
        game.Host.Step(1f / 60f, 30);
        Press(game, claimPopup.collectButton!);
        CollectRewards(game);
        game.RunUntil(() => game.Home!.IsVisible() && !screen.IsVisible());

        var old = BackendPass(game, factory, pass => pass.SeasonEventId == ending);
        // Tiers 0 and 2 were claimed by the one collect, while Pro tier 1 stays unclaimed on a
        // free pass.
        Assert.Equal([true, false, true], old.ClaimedRewards.Take(3));

        // Opened again, the finished season has nothing left to offer.
        OpenSeasonPass(game);
        // A popup's absence proves something only after it has had time to appear, so a further
        // second of frames runs before the check.
        game.Host.Step(1f / 60f, 60);
        Assert.False(claimPopup.IsVisible());
    }
}
