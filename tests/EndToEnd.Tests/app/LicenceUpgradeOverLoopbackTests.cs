/*
 * Buys the Pro licence for a fresh player's first region the way the screens do it, and compares
 * the result on both sides of the connection. Gems and Meadow read the client's repositories,
 * while BackendGems reads or sets the balance the backend holds. The test funds the player, builds
 * the licence tab, taps through to the upgrade view and confirms the purchase popup until the
 * level-up screen appears. Tap and OnMain carry each action to the main thread and run frames
 * until it is done, so the test's own thread never blocks on work that needs a frame.
 */
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Client.Screens.Store.Purchase;
using SharedContracts.DTOs.Inventory;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;
using UI.MVVM;
using UI.MVVM.LevelUp;
using UI.MVVM.LocationScreen.LicenseTab;
using Kavel.Localization.Runtime;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// A fresh player's first region upgraded to Pro from the licence tab over loopback: the tab opens the upgrade
/// view, its button buys the licence through the purchase runner, the gems are charged once, the reloaded licence
/// is Pro and the level-up screen shows the Pro region.
/// </summary>
public sealed class LicenceUpgradeOverLoopbackTests
{
    [Fact]
    public async Task A_basic_player_buys_the_pro_licence_from_the_licence_tab_and_the_tab_then_shows_it()
    {
        await using var game = await BootHarness.StartAsync();
        game.BootToHome();
        var home = game.Home!;
        // The container of the home screen's own scene, from which the view manager, the
        // repositories and the instantiation service used below are resolved.
        var menu = SceneContext.Find(home.GameObject.Scene!)!.Container!;
        var router = menu.Resolve<ViewManager>();
        var levelUp = game.Runtime.FindFirstObjectByType<LeveledUpView>(includeInactive: true)!;
        var repositories = menu.Resolve<IRepositoryFactory>();
        int Gems() => repositories.RepositoryOf<InventoryItemCurrency>().Get(item => item.ConfigId == "currency_gems").Sum(item => item.AmountOwned);
        InventoryItemLicense Meadow() => repositories.RepositoryOf<InventoryItemLicense>().Get(item => item.ConfigId == "license_meadow").Single();
        // A fresh player's gems do not cover the licence: the backend gives this one 500.
        var playerId = Guid.Parse(repositories.RepositoryOf<InventoryItemCurrency>().Get(item => item.ConfigId == "currency_gems").Single().UserId!);
        // Without an argument it only reads: the entry is left alone and its amount returned. With
        // one it replaces the entry, keeping id, user and config, and returns the new amount. Both
        // go through Update, so the lookup and the change happen in one call.
        long BackendGems(long? set = null) => game.Backend!.States.Update(playerId, state =>
        {
            int index = state.Inventory.FindIndex(item => item is InventoryItemCurrencyDto { ConfigId: "currency_gems" });
            var gems = (InventoryItemCurrencyDto)state.Inventory[index];
            if (set is { } amount)
            {
                state.Inventory[index] = new InventoryItemCurrencyDto(gems.Id, gems.UserId, gems.ConfigId, amount);
            }
            return set ?? gems.Amount;
        });
        // Sets the balance on the backend only; the client's repository is not touched here, so
        // the client's 400 checked at the end has to come from data loaded later.
        BackendGems(500);
        Assert.Equal(LicenseType.Basic, Meadow().LicenseType);

        LicenseTabSubView? tab = null;
        // The tab is created by the test under the home screen's parent, on the main thread, and
        // gets two frames before it is used.
        OnMain(game, game.Runtime.RunOnMainThread(() =>
        {
            tab = menu.Resolve<ISceneObjectInstantiationService>().Instantiate(new LicenseTabLayout().Template(game.Runtime.Content), home.Transform.Parent!);
            return Task.CompletedTask;
        }));
        game.Host.Step(1f / 60f, 2);
        OnMain(game, game.Runtime.RunOnMainThread(() =>
        {
            // The region is set before Show, so the tab knows which licence to present when it
            // opens.
            tab!.SetRegionId("meadow");
            tab.Show();
            return Task.CompletedTask;
        }));
        game.RunUntil(() => tab!._licensePerkGroupListView!.Data.Count > 0);
        // The button that leads to the upgrade is on offer only while the licence is Basic; the
        // end of the test waits for it to disappear.
        Assert.True(tab!._showProLicenseButton!.GameObject.ActiveSelf);

        Tap(game, tab._showProLicenseButton);
        var upgrade = game.Runtime.FindFirstObjectByType<UpgradeLicenseView>(includeInactive: true)!;
        // The cost label is awaited because the charge is checked against it: 500 less 100 leaves
        // the 400 asserted below.
        game.RunUntil(() => upgrade.IsVisible() && upgrade._upgradeCostLabel!.Text == "100");

        var runner = game.Runtime.FindFirstObjectByType<ProcessPurchaseView>(includeInactive: true)!;
        var popup = (PurchaseStatusPopupViewComponent)runner.StatusPopup;
        Tap(game, upgrade._upgradeButton!);
        game.RunUntil(() =>
        {
            // The purchase stops at a popup that needs a press. The condition presses the button
            // whenever the popup is both awaiting confirmation and fully visible, and so keeps the
            // purchase moving while it waits for the level-up screen.
            if (popup.IsAwaitingConfirmation && popup.VisibilityStateForTests == VisibilityState.Visible)
            {
                popup._greatButton!.Raise(ButtonBehaviourType.PointerClick);
            }
            return levelUp.IsVisible() && levelUp.Tiles.Count > 0;
        }, 60);

        // The level-up screen shows the region's Pro licence, without the player-level icon of a level gained.
        var tile = Assert.Single(levelUp.Tiles).GetComponent<LicenseTileViewComponent>()!;
        Assert.Equal(("Pro_License", "Congratulations", false),
            (tile._licenseTypeLabel!.GetComponent<LocalizedText>()!.LocalizationKey, levelUp._headerText!.GetComponent<LocalizedText>()!.LocalizationKey,
                levelUp._levelIconGo!.ActiveSelf));
        Assert.False(upgrade.IsVisible());
        Assert.Equal(LicenseType.Pro, Meadow().LicenseType);
        // One charge on both sides: the backend's long and the client's int must each be 400. A
        // second charge would leave 300.
        Assert.Equal((400L, 400), (BackendGems(), Gems()));

        // The tab was filled while the licence was Basic, so it is told to update before its
        // upgrade button is expected to go.
        OnMain(game, game.Runtime.RunOnMainThread(() =>
        {
            tab.UpdateView();
            return Task.CompletedTask;
        }));
        game.RunUntil(() => !tab._showProLicenseButton.GameObject.ActiveSelf);
        // The lock is held through the assert because it goes over the live list and not a copy.
        lock (game.Lines)
        {
            Assert.DoesNotContain(game.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Two frames follow the click, so that what it starts has begun before the caller looks at the
    /// screen.
    /// </summary>
    private static void Tap(BootHarness game, UIButton button)
    {
        OnMain(game, game.Runtime.RunOnMainThread(() =>
        {
            button.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        }));
        game.Host.Step(1f / 60f, 2);
    }

    private static void OnMain(BootHarness game, Task work)
    {
        // Frames must run for main-thread work to finish, so completion is awaited by stepping the
        // game. GetResult then returns at once, or rethrows what the work threw so that the test
        // fails with the real exception.
        game.RunUntil(() => work.IsCompleted);
        work.GetAwaiter().GetResult();
    }
}
