/*
 * Takes a headless game and its local backend through one long run: the player's licence is edited
 * on the backend, the screens are tapped through to a collected catch, then both sides restart and
 * the kept values are compared. Each tap is followed by a wait for what it should bring, as the
 * test itself steps the game's frames. Tap enters by pointer position and OnMain by calls on the
 * game's main thread, while Coins, Level and Cards read the client's repositories, once before and
 * once after the restart. The steps build on each other, so their order can't be changed.
 */
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Locations;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.Views;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.Gameplay.View;
using UI.MVVM.LocationScreen.LicenseTab;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// A fresh player's way from the home feed to a catch, tapped as a player taps, by pointer presses on the buttons
/// where they lie on the screen: the region tile, the location tile, the location screen on its fish-species tab,
/// play, the cast, the reel, the collect and the licence level-up it brings; then the game and the backend
/// restarted on the same data keep what was won.
/// </summary>
public sealed class LocationScreenOverLoopbackTests
{
    private const string Millpond = "meadow_millpond";

    [Fact]
    public async Task Home_to_location_screen_to_a_collected_catch_and_a_restart_keeps_level_coins_and_fish_cards()
    {
        // Declared before the game and so disposed after it, since using declarations are released
        // in reverse order: the bus outlives the game that talks over it.
        using var bus = MessageManager.UseIsolatedBus();
        await using var game = await BootHarness.StartAsync();
        {
            // A tall phone held upright: the feed's first region tile lies above the navigation bar, where a tap reaches it.
            game.Host.Resize(540, 1400);
            game.BootToHome(seconds: 90);
            // Ten points short of licence level 2: the landed fish raises it.
            var backend = game.Backend!;
            backend.States.Update(backend.States.KnownPlayers().Single(), state =>
            {
                int index = state.Inventory.FindIndex(item => item is SharedContracts.DTOs.Inventory.InventoryItemLicenseDto && item.ConfigId == "license_meadow");
                var licence = (SharedContracts.DTOs.Inventory.InventoryItemLicenseDto)state.Inventory[index];
                // The entry is replaced in place with its ids, type and perk slots carried over.
                // It stands at level 1 with 90 points, so a catch worth ten or more brings level
                // 2.
                state.Inventory[index] = new SharedContracts.DTOs.Inventory.InventoryItemLicenseDto(licence.Id, licence.UserId, licence.ConfigId, 1, 90,
                    licence.LicenseType, licence.PerkSlots);
                return index;
            });
            game.RunUntil(() => game.Home!.GameObject.GetComponentsInChildren<RegionTileSubView>().All(tile => tile.IsVisible()));
            // Tap reads the button's position once and waits for nothing, so the tile has to be at
            // rest before it is pressed.
            game.Host.Step(30);
            Tap(game, game.Home!.GameObject.GetComponentsInChildren<RegionTileSubView>()[0]._button!);
            var collection = game.Runtime.FindFirstObjectByType<LocationCollectionView>(includeInactive: true)!;
            game.RunUntil(() => collection.IsVisible() && collection.List.ItemsCount > 0);
            game.Host.Step(30);
            // Index 1 is the second entry, counted from zero; the region name asserted below
            // proves that it was the Millpond.
            var millpond = ((LocationTileViewHolder)collection.List.GetHolderIfVisible(1)!).Tile;
            Tap(game, millpond._tileButton!);

            var screen = game.Runtime.FindFirstObjectByType<LocationInfoView>(includeInactive: true)!;
            var fishTab = screen.GameObject.GetComponentInChildren<FishSpeciesTabSubView>(includeInactive: true)!;
            var cards = fishTab.GameObject.GetComponentInChildren<LureCollectionSubView>(includeInactive: true)!;
            game.RunUntil(() => screen.IsVisible() && fishTab.IsVisible() && cards.Cards.Count > 0, 30);
            game.Host.Step(30);
            Assert.Equal("Millpond", screen._regionName!.Text);
            Assert.Equal("Region 1", screen._badgeRegionNumber!.Text);
            Assert.Equal("Meadowlands", screen._badgeRegionName!.Text);
            Assert.False(screen._tourCountdown!.GameObject.ActiveSelf);
            Assert.Equal(["fish_bream", "fish_perch", "fish_roach", "fish_rudd", "fish_tench"], cards.Cards.Select(card => card.FishConfigId).Order());
            var container = ((Tidecall.Engine.Injection.SceneObjectInjector)game.Runtime.Injector!).ProjectContainer;
            var factory = container.Resolve<IRepositoryFactory>();
            // Reads the record afresh at each call, so it can serve inside a wait; Single also
            // demands that there is exactly one.
            PlayModeInfoData PlayMode() => factory.RepositoryOf<PlayModeInfoData>().Get(_ => true).Single();
            Assert.Equal((GameMode.Casual, Millpond), (PlayMode().GameMode, PlayMode().LocationId));

            var licenceTab = screen.GameObject.GetComponentInChildren<LicenseTabSubView>(includeInactive: true)!;
            OnMain(game, () => screen.ScrollToTab(2));
            game.RunUntil(() => licenceTab.IsVisible() && licenceTab._licensePerkGroupListView!.Data.Count > 0);
            game.Host.Step(30);
            // The play mode follows the tab: Casual on the fish tab, None on the licence tab.
            // Hence the wait for Casual again before play is pressed.
            Assert.Equal(GameMode.None, PlayMode().GameMode);
            OnMain(game, () => screen.ScrollToTab(1));
            game.RunUntil(() => fishTab.IsVisible() && PlayMode().GameMode == GameMode.Casual);
            game.Host.Step(30);

            Tap(game, fishTab._playButton!);
            var view = game.Runtime.FindFirstObjectByType<CasualGameplayView>(includeInactive: true)!;
            var casual = new CasualAttempt.Screen(view.GameObject);
            var castPanel = casual.Find<CasualCastSubView>();
            // Null while no transition has been recorded, which equals none of the state names
            // waited for below.
            string? State() => factory.RepositoryOf<StateTransitionData>().Get(_ => true).SingleOrDefault()?.CurrentState;
            game.RunUntil(() => view.IsVisible() && castPanel.IsVisible() && State() == "FishingStateIdle" && !screen.IsVisible(), 60);
            game.Host.Step(30);

            CasualAttempt.Cast(casual);
            game.RunUntil(() => State() == "FishingStateReel", 20);
            using (var reeler = new CasualAttempt.Reeler(casual.Find<ReelViewComponent>()._reelButton!))
            {
                // The condition also does the work: each check first corrects the hold on the reel
                // button, then looks whether the state has moved on to pulling the fish.
                game.Host.RunUntil(() =>
                {
                    reeler.KeepTensionInBand();
                    return State() == "FishingStatePullFish";
                }, 60);
                reeler.Release();
            }
            var panel = casual.Find<CatchSubView>();
            game.RunUntil(() => panel.IsVisible() && panel._collectButton!.Enabled, 30);
            // 240 frames of a sixtieth of a second are four seconds of game time for the panel to
            // come to rest.
            game.Host.Step(1f / 60f, 240);
            Tap(game, panel._collectButton!);
            var levelUp = game.Runtime.FindFirstObjectByType<UI.MVVM.LevelUp.LeveledUpView>(includeInactive: true)!;
            game.RunUntil(() => levelUp.IsVisible() && levelUp.CanClose, 30);
            Assert.Equal("2", levelUp._levelUpNumberText!.Text);
            game.Host.Step(30);
            Tap(game, levelUp._closeLeveUpScreenButton!);
            game.RunUntil(() => !levelUp.IsVisible() && State() == "FishingStateIdle" && castPanel.IsVisible(), 20);
            // Cards are joined into one string because the tuples are compared element by element,
            // and two separate lists would be equal only by reference.
            var kept = (Coins(factory), Level(factory), string.Join(",", Cards(factory)));
            // Guards the comparison after the restart: without a card, two empty strings would
            // match and prove nothing.
            Assert.NotEmpty(kept.Item3);
            lock (game.Lines)
            {
                Assert.DoesNotContain(game.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
            }

            // The backend restarts on its data folder and the game starts again from the same installation's records.
            game.Host.Dispose();
            await game.StopBackendAsync();
            await game.StartBackendAsync();
            await using var again = BootHarness.SamePlayerAs(game);
            // The terms were accepted on this installation already; the game resumes the casual fishing it was left in.
            again.Boot();
            again.RunUntil(() => again.Runtime.FindFirstObjectByType<CasualGameplayView>(includeInactive: true) is { } resumed && resumed.IsVisible(), 90);
            // Resolved anew from the second runtime; the first factory belongs to the old game and
            // could not show what was reloaded.
            var repositories = ((Tidecall.Engine.Injection.SceneObjectInjector)again.Runtime.Injector!).ProjectContainer.Resolve<IRepositoryFactory>();
            Assert.Equal(kept, (Coins(repositories), Level(repositories), string.Join(",", Cards(repositories))));
        }
    }

    private static long Coins(IRepositoryFactory factory) =>
        factory.RepositoryOf<InventoryItemCurrency>().Get(item => item.ConfigId == "currency_coins").Sum(item => item.AmountOwned);

    private static int Level(IRepositoryFactory factory) =>
        factory.RepositoryOf<UserProgress>().Get(_ => true).Single().CurrentLevel;

    private static List<string> Cards(IRepositoryFactory factory) =>
        factory.RepositoryOf<InventoryItemFish>().Get(_ => true).Select(card => card.ConfigId!).Order().ToList();

    /// <summary>
    /// Runs the action as queued work of the game's main thread and steps the game until it has
    /// finished, so callers can go on right after it.
    /// </summary>
    private static void OnMain(BootHarness game, Action action)
    {
        var done = game.Runtime.RunOnMainThread(() =>
        {
            action();
            return Task.CompletedTask;
        });
        game.RunUntil(() => done.IsCompleted);
    }

    /// <summary>A press and release of the pointer at the button's centre on the screen, as a finger taps it.</summary>
    private static void Tap(BootHarness game, UIButton button)
    {
        var centre = button.GameObject.GetRectTransform().WorldRect.Center;
        // World coordinates count up from the bottom, the pointer's down from the top: at a height
        // of 1400, a centre at y 300 is clicked at 1100.
        game.Host.Click(new System.Numerics.Vector2(centre.X, game.Runtime.Screen.Height - centre.Y));
        game.Host.Step(2);
    }
}
