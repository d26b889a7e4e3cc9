/*
 * Drives two pieces of the home screen through a headless game that talks to a local backend. The
 * energy test writes the same overdue refill into the backend's state and the client's repository,
 * then runs frames until the bar shows the refilled amount. The last-played test plays a whole
 * casual attempt through the CasualAttempt helpers, goes back to the home tab and reads the tile
 * there. Both let the game advance only through the host's steps and runs, so each wait is a
 * condition checked while frames go by, and the final asserts read state that has settled.
 */
using InGameMessages;
using Kavel.Repository.Client;
using SharedContracts.DTOs.Inventory;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine.Injection;
using Tidecall.Tests.Menu;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Ui.SubViews;
using UI.MVVM;
using Tidecall.Client.Screens.Gameplay;
using UI.MVVM.Gameplay;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Gameplay.View;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// The energy bar's reload and the last-played tile, headless against the local backend on loopback: the bar asks
/// for a reload once its refill moment passes and shows what the backend refilled; a casual cast puts its location
/// at the head of the feed.
/// </summary>
public sealed class FeedTilesOverLoopbackTests
{
    /// <summary>
    /// The same id opens the attempt and is compared with the stored LocationId, while the tile is
    /// checked against the translated name "Millpond".
    /// </summary>
    private const string Millpond = "meadow_millpond";

    [Fact]
    public async Task The_bar_reloads_at_a_passed_refill_and_shows_the_energy_the_backend_refilled()
    {
        await using var game = await BootHarness.StartAsync();
        game.BootToHome();
        var container = ((SceneObjectInjector)game.Runtime.Injector!).ProjectContainer;
        var factory = container.Resolve<IRepositoryFactory>();
        var inventory = factory.RepositoryOf<InventoryItemBase>();
        var known = inventory.Get(item => item is InventoryItemEnergy).OfType<InventoryItemEnergy>().Single();

        // Ten casts ago, with one refill's time and ten seconds since: the backend owes one refill, and this
        // client still shows what it knew before.
        var rechargeStart = DateTimeOffset.UtcNow - known.Config!.EnergyRefillTime - TimeSpan.FromSeconds(10);
        var backend = game.Backend!;
        var player = backend.States.KnownPlayers().Single();
        // The energy entry is swapped for a new DTO that keeps its id, user and config, so only
        // the amount (20) and the recharge start differ from what the backend held.
        backend.States.Update(player, state =>
        {
            int index = state.Inventory.FindIndex(item => item is InventoryItemEnergyDto);
            var energy = state.Inventory[index];
            state.Inventory[index] = new InventoryItemEnergyDto(energy.Id, energy.UserId, energy.ConfigId, 20, rechargeStart);
            return 0;
        });
        // The client gets the same 20 and the same start as the backend, so the refill moment is
        // ten seconds past on its side too. The update runs on the main thread and finishes only
        // as frames are run, hence the wait on the task before the bar is created.
        var stored = game.Runtime.RunOnMainThread(async () => await inventory.UpdateAsync(new InventoryItemEnergy(
            factory.RepositoryOf<VirtualItemBase>(), known.Id, known.UserId!, known.ConfigId, 20, rechargeStart)));
        game.RunUntil(() => stored.IsCompleted);

        var home = game.Runtime.FindFirstObjectByType<HomeScreenView>()!;
        var page = container.Resolve<ISceneObjectInstantiationService>()
            .Instantiate(new EnergyBarHostLayout().Template(game.Runtime.Content), home.Transform.Parent!);
        // The new page gets two frames before it is shown.
        game.Host.Step(2);
        game.Host.Run(() =>
        {
            page.InstantShow();
            return Task.CompletedTask;
        }, 10);
        var bar = page.GameObject.GetComponentInChildren<EnergyBarSubView>()!;

        // 20 stored plus the one refill owed gives 21. The countdown then has ten seconds of the
        // next refill already spent, which is why the text checked next starts with 04 minutes.
        game.RunUntil(() => bar.energyBar!._progressPercentage!.Text == "21/30");
        Assert.StartsWith("+1 in 04:", bar.energyRefillTimer!.Text, StringComparison.Ordinal);
        Assert.Equal(21, inventory.Get(item => item is InventoryItemEnergy).OfType<InventoryItemEnergy>().Single().AmountOwned);
        // The recharge start moves on by exactly one refill time and not to the current moment, so
        // the ten seconds already waited still count towards the next refill.
        Assert.Equal(rechargeStart + known.Config.EnergyRefillTime,
            inventory.Get(item => item is InventoryItemEnergy).OfType<InventoryItemEnergy>().Single().RechargeStartTime);
    }

    [Fact]
    public async Task A_casual_cast_puts_its_location_on_the_last_played_tile_at_the_head_of_the_feed()
    {
        // Declared before the game so that it is disposed after it: the game shuts down while the
        // isolated bus is still in place.
        using var bus = MessageManager.UseIsolatedBus();
        await using var game = await BootHarness.StartAsync();
        game.BootToHome(seconds: 90);
        var container = ((SceneObjectInjector)game.Runtime.Injector!).ProjectContainer;
        var home = game.Runtime.FindFirstObjectByType<HomeScreenView>()!;
        // The tile is hidden until something has been played, so the search has to include
        // inactive objects.
        var lastPlayed = home.GameObject.GetComponentsInChildren<LastPlayedTileSubView>(includeInactive: true).Single();
        Assert.False(lastPlayed.IsVisible());

        game.Host.Run(() => CasualAttempt.OpenAsync(container, Millpond), 30);
        var view = game.Runtime.FindFirstObjectByType<CasualGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var castPanel = screen.Find<CasualCastSubView>();
        game.RunUntil(() => view.IsVisible() && castPanel.IsVisible());
        CasualAttempt.Cast(screen);
        var records = container.Resolve<IRepositoryFactory>().RepositoryOf<Gameplay.Domain.Model.LastPlayedGameData>();
        // The cast must be recorded as the last game played before reeling starts; the record's
        // mode turning to Casual is the sign of it.
        game.RunUntil(() => records.Get(_ => true).Single().GameMode == GameMode.Casual, 20);
        using (var reeler = new CasualAttempt.Reeler(screen.Find<ReelViewComponent>()._reelButton!))
        {
            var panel = screen.Find<CatchSubView>();
            // The condition does work as well as test: each check adjusts the reel button to keep
            // the tension in its band, until the catch panel is up and its collect button can be
            // pressed.
            game.Host.RunUntil(() =>
            {
                reeler.KeepTensionInBand();
                return panel.IsVisible() && panel._collectButton!.Enabled;
            }, 60);
            // The reel button is let go before the 120 steps of a sixtieth, two seconds of game
            // time, that precede the press on collect.
            reeler.Release();
            game.Host.Step(1f / 60f, 120);
            panel._collectButton!.Raise(Tidecall.Engine.UIKit.ButtonBehaviourType.PointerClick);
        }
        game.Host.Step(1f / 60f, 60);

        game.Host.Run(() => container.Resolve<ViewManager>().ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0, true), 30);
        var casual = lastPlayed.GameObject.GetComponentsInChildren<CasualModeLastPlayedTile>(includeInactive: true).Single();
        // Visibility alone is not enough here, because the asserts below read both labels; the
        // wait also covers their text being filled in.
        game.RunUntil(() => casual.IsVisible() && casual._locationNameLabel!.Text.Length > 0 && casual._licenseLabel!.Text.Length > 0);

        Assert.Equal(Millpond, records.Get(_ => true).Single().LocationId);
        Assert.Equal("Millpond", casual._locationNameLabel!.Text);
        Assert.EndsWith(" fish", casual._licenseLabel!.Text, StringComparison.Ordinal);
        Assert.True(lastPlayed.IsVisible());
        List<string> lines;
        // The lines are copied under the lock, so the label check can go through them without
        // holding it while the game may still be logging.
        lock (game.Lines)
        {
            lines = game.Lines.ToList();
        }
        HomeFeedOverLoopbackTests.AssertLabelsRead(home.GameObject, lines);
    }
}
