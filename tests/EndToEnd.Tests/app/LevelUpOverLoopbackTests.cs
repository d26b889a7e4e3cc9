/*
 * Plays one casual catch from cast to collect and follows the licence level-up it causes, from the
 * backend's inventory to the screen the player sees. The backend's licence is first set just below
 * the next level; the test then waits on the stored fishing state (idle, reel, pull fish, idle
 * again) to know when each press is due. Once the level-up screen is up, its tile, texts and the
 * client's own licence are compared, and it must stay open until its button is pressed. The order
 * matters: each press is accepted only in the state waited for before it.
 */
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Repository.Client;
using SharedContracts.DTOs.Inventory;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Locations;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM.Gameplay;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Gameplay.View;
using UI.MVVM.LevelUp;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// A casual catch that lifts the first region's licence to its next level, headless against the local backend on
/// loopback: the end of fishing hands back the licence level-up, the level-up screen opens over the fishing screen
/// with that region's licence tile, and it stays up until the player closes it.
/// </summary>
public sealed class LevelUpOverLoopbackTests
{
    private const string Millpond = "meadow_millpond";

    [Fact]
    public async Task A_catch_that_raises_the_licence_shows_the_regions_licence_tile_over_the_fishing_screen_until_it_is_closed()
    {
        // Disposed last, being declared first, so the isolated bus outlives the game that uses it.
        using var bus = MessageManager.UseIsolatedBus();
        await using var game = await BootHarness.StartAsync();
        game.BootToHome(seconds: 90);
        var container = ((SceneObjectInjector)game.Runtime.Injector!).ProjectContainer;
        var factory = container.Resolve<IRepositoryFactory>();
        // Gives null while no state record is stored, so a wait on a named state simply goes on
        // until the record appears.
        string? State() => factory.RepositoryOf<StateTransitionData>().Get(_ => true).SingleOrDefault()?.CurrentState;
        // Five points short of licence level 2: any landed fish brings at least ten.
        var backend = game.Backend!;
        backend.States.Update(backend.States.KnownPlayers().Single(), state =>
        {
            int index = state.Inventory.FindIndex(item => item is InventoryItemLicenseDto && item.ConfigId == "license_meadow");
            var licence = (InventoryItemLicenseDto)state.Inventory[index];
            // Level 1 with 95 points: a fish worth ten makes 105, past the 100 needed. Id, user,
            // type and perk slots are carried over, so the entry stays the same licence.
            state.Inventory[index] = new InventoryItemLicenseDto(licence.Id, licence.UserId, licence.ConfigId, 1, 95, licence.LicenseType, licence.PerkSlots);
            return index;
        });

        game.Host.Run(() => CasualAttempt.OpenAsync(container, Millpond), 30);
        var view = game.Runtime.FindFirstObjectByType<CasualGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var castPanel = screen.Find<CasualCastSubView>();
        // The cast waits for the idle state as well as the visible panel, since a panel on display
        // does not by itself say that the fishing state has been reached.
        game.RunUntil(() => view.IsVisible() && castPanel.IsVisible() && State() == "FishingStateIdle");
        // Presses go through the main thread, so what they start goes on in the game's frames.
        CasualAttempt.Press(game, () => CasualAttempt.Cast(screen));
        game.RunUntil(() => State() == "FishingStateReel", 20);
        using (var reeler = new CasualAttempt.Reeler(screen.Find<ReelViewComponent>()._reelButton!))
        {
            // Each check of the condition also works the reel button to hold the tension in its
            // band, so reeling goes on only as long as this loop runs.
            game.Host.RunUntil(() =>
            {
                reeler.KeepTensionInBand();
                return State() == "FishingStatePullFish";
            }, 60);
            reeler.Release();
        }
        var panel = screen.Find<CatchSubView>();
        game.RunUntil(() => panel.IsVisible() && panel._collectButton!.Enabled, 30);
        // 240 steps of a sixtieth give the catch panel four seconds of game time before collect is
        // pressed.
        game.Host.Step(1f / 60f, 240);

        CasualAttempt.Press(game, () => panel._collectButton!.Raise(ButtonBehaviourType.PointerClick));
        var levelUp = game.Runtime.FindFirstObjectByType<LeveledUpView>(includeInactive: true)!;
        // CanClose is part of the wait because the close button is pressed further down, and the
        // return to idle shows that fishing has ended beneath the screen.
        game.RunUntil(() => levelUp.IsVisible() && levelUp.CanClose && State() == "FishingStateIdle", 30);

        var tile = Assert.Single(levelUp.Tiles).GetComponent<LicenseTileViewComponent>()!;
        // Compares localization keys instead of displayed text, so the asserts do not depend on
        // the wording of a translation.
        static string? KeyOf(Tidecall.Engine.UI.TextLabel label) => label.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey;
        Assert.Equal(("Region_Meadow_Name", "2"), (KeyOf(tile._regionNameLabel!), tile._levelLabel!.Text));
        Assert.Equal(("Congratulations", "YouLeveledUp", "2"), (KeyOf(levelUp._headerText!), KeyOf(levelUp._subHeaderText!), levelUp._levelUpNumberText!.Text));
        Assert.Equal(2, factory.RepositoryOf<InventoryItemLicense>().Get(owned => owned.ConfigId == "license_meadow").Single().Level);
        Assert.True(view.IsVisible(), "The fishing screen was hidden under the level-up screen.");
        // The task is taken before a second of frames is run; its still being open afterwards
        // shows that the screen does not close by itself.
        var closed = levelUp.AwaitViewClosedAsync();
        game.Host.Step(1f / 60f, 60);
        Assert.False(closed.IsCompleted);

        CasualAttempt.Press(game, () => levelUp._closeLeveUpScreenButton!.Raise(ButtonBehaviourType.PointerClick));
        game.RunUntil(() => closed.IsCompleted && !levelUp.IsVisible(), 10);
        Assert.True(view.IsVisible() && castPanel.IsVisible());
        // Closing has to clear the tiles too, so that this level-up's tile is not left on the
        // screen.
        Assert.Empty(levelUp.Tiles);
        List<string> lines;
        lock (game.Lines)
        {
            lines = game.Lines.ToList();
        }
        // Exception lines that mention the purchase key are tolerated; any other one fails the
        // test with the game's report.
        Assert.False(lines.Any(line => line.StartsWith("Exception", StringComparison.Ordinal) && !line.Contains("purchase key", StringComparison.Ordinal)),
            game.FailureReport());
    }
}
