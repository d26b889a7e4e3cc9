/*
 * Plays one casual attempt through the booted client and follows it from the outside, through the
 * client's repositories and the visible panels. The stored state name paces the test: idle, reel,
 * pull fish, then idle again after the collect. Presses go through CasualAttempt.Press so that
 * their work continues in the game's frames. Coins are read before the cast, on the catch panel
 * and after the collect, and leaving for home must clear the checkpoint.
 */
using Gameplay.Domain.Model;
using InGameMessages;
using InGameMessages.Messages;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM;
using UI.MVVM.Gameplay;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Gameplay.View;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// A casual attempt as a player plays it, headless against the local backend on loopback: the screen opened over
/// the location's scene, the cast, the reel to landing, the backend's fish on the catch panel and its collect.
/// </summary>
public sealed class CasualFishingOverLoopbackTests
{
    private const string Millpond = "meadow_millpond";

    [Fact]
    public async Task A_casual_attempt_runs_from_the_cast_to_the_collect_of_the_backends_fish_and_grants_it_once()
    {
        // The scene and the screens talk over the message bus: other games running beside this one must not hear it.
        using var bus = MessageManager.UseIsolatedBus();
        await using var game = await BootHarness.StartAsync();
        game.BootToHome(seconds: 90);
        var container = ((SceneObjectInjector)game.Runtime.Injector!).ProjectContainer;
        var factory = container.Resolve<IRepositoryFactory>();
        var checkpoints = factory.RepositoryOf<CasualCheckpointData>();
        // Queries the repository on each call, so later calls see the current balance; Single
        // throws unless exactly one coin entry exists.
        long Coins() => factory.RepositoryOf<InventoryItemCurrency>().Get(item => item.ConfigId == "currency_coins").Single().AmountOwned;
        // Null while no state is stored, which lets the waits below poll before fishing has begun.
        string? State() => factory.RepositoryOf<StateTransitionData>().Get(_ => true).SingleOrDefault()?.CurrentState;
        var coinsBefore = Coins();

        game.Host.Run(() => CasualAttempt.OpenAsync(container, Millpond), 30);
        var view = game.Runtime.FindFirstObjectByType<CasualGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var castPanel = screen.Find<CasualCastSubView>();
        // The state alone is not enough: the cast needs its panel on screen as well.
        game.RunUntil(() => view.IsVisible() && castPanel.IsVisible() && State() == "FishingStateIdle");
        Assert.Equal(Millpond, checkpoints.Get(_ => true).Single().LocationId);
        var card = screen.Find<LocationCardCasualSubView>();
        Assert.Equal("Millpond", card._locationNameLabel!.Text);
        Assert.True(card._animator!.GetCurrentAnimatorStateInfo(0).IsName("Shown"), "The card has played away.");

        CasualAttempt.Press(game, () => CasualAttempt.Cast(screen));
        game.RunUntil(() => State() == "FishingStateReel", 20);
        // The catch is already stored when reeling starts, so it is read here and later compared
        // with what the panel shows.
        var decided = factory.RepositoryOf<CurrentCatch>().Get(_ => true).Single();
        Assert.False(castPanel.IsVisible());
        using (var reeler = new CasualAttempt.Reeler(screen.Find<ReelViewComponent>()._reelButton!))
        {
            game.Host.RunUntil(() =>
            {
                // Runs at every check of the condition, so the reel button follows the tension
                // until the state changes.
                reeler.KeepTensionInBand();
                return State() == "FishingStatePullFish";
            }, 60);
            reeler.Release();
        }
        var panel = screen.Find<CatchSubView>();
        game.RunUntil(() => panel.IsVisible() && panel._collectButton!.Enabled, 30);
        // 240 steps of 1/60 s give the panel four seconds of game time before its texts are read.
        game.Host.Step(1f / 60f, 240);

        var fish = decided.CaughtFish;
        Assert.Equal(LocalizationManager.InstanceIn(game.Host.Runtime).GetTranslation(fish.LocalizationKey ?? fish.Id), panel._fishNameLabel!.Text);
        Assert.Equal(LocalizationManager.InstanceIn(game.Host.Runtime).GetTranslation(CatchSubView.RarityKey(fish.Rarity)), panel._rarityLabel!.Text);
        var coinReward = decided.Rewards.Single(reward => reward.Config.Id == CatchSubView.CoinsConfigId).Amount;
        // The reward is in the balance before collect is pressed: with 100 coins and a reward of
        // 25, this reads 125.
        Assert.Equal(coinsBefore + coinReward, Coins());

        CasualAttempt.Press(game, () => panel._collectButton!.Raise(ButtonBehaviourType.PointerClick));
        game.RunUntil(() => State() == "FishingStateIdle" && castPanel.IsVisible(), 20);
        game.Host.Step(1f / 60f, 120);
        // Still 125 in that example; a grant repeated by the collect would give 150, and the two
        // seconds stepped above leave it time to arrive.
        Assert.Equal(coinsBefore + coinReward, Coins());
        Assert.False(panel.IsVisible());
        Assert.Single(checkpoints.Get(_ => true));

        game.Host.Run(() => container.Resolve<ViewManager>().ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0, true), 30);
        // The checkpoint outlives the collect and goes only once the screen is left.
        game.RunUntil(() => !view.IsVisible() && !checkpoints.Get(_ => true).Any());
        List<string> lines;
        // Copied under the lock because the game may still be logging, and a list changed during
        // enumeration throws.
        lock (game.Lines)
        {
            lines = game.Lines.ToList();
        }
        Assert.DoesNotContain(lines, line => line.StartsWith("Error", StringComparison.Ordinal));
    }
}
