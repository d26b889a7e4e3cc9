/*
 * Plants a fish, its cards and an almost full level in the backend's state, reloads the client
 * from it, then runs the upgrade action and checks its answer and the client's repositories. No
 * screen is tapped: the actions come from the project container and the host runs them. The reload
 * must stand between the edit and the upgrade, as it brings the planted fish to the client.
 */
using InGameMessages;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.DTOs.Inventory;
using Tidecall.Engine.Injection;
using Tidecall.LocalBackend.Game;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime.Inventory;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// A lure upgrade headless against the local backend on loopback: the player stands one experience point short of
/// level 7, which opens the live events, and the upgrade's experience lifts the player there.
/// </summary>
public sealed class LureUpgradeOverLoopbackTests
{
    [Fact]
    public async Task An_upgrade_that_raises_the_player_level_returns_the_level_up_with_the_modes_it_unlocks_and_takes_its_cost()
    {
        using var bus = MessageManager.UseIsolatedBus();
        await using var game = await BootHarness.StartAsync();
        game.BootToHome(seconds: 90);
        var container = ((SceneObjectInjector)game.Runtime.Injector!).ProjectContainer;
        var factory = container.Resolve<IRepositoryFactory>();
        var backend = game.Backend!;
        var fishId = Guid.NewGuid();
        var levels = Tidecall.LocalBackend.GameData.GameDataStore.Load(Path.Combine(game.Runtime.Content.ContentRoot,
            Tidecall.LocalBackend.GameData.GameDataStore.FolderName)).PlayerLevels;
        backend.States.Update(backend.States.KnownPlayers().Single(), state =>
        {
            // Clears perch entries the player already has, so that the count starts from a known
            // 20 cards and the Single lookups below find one entry.
            state.Inventory.RemoveAll(item => item is InventoryItemFishDto && item.ConfigId == "fish_perch"
                || item is InventoryItemFishCurrencyDto && item.ConfigId == FishCards.IdOf("fish_perch"));
            state.Inventory.Add(new InventoryItemFishDto(fishId, state.PlayerId, "fish_perch", 1));
            state.Inventory.Add(new InventoryItemFishCurrencyDto(Guid.NewGuid(), state.PlayerId, FishCards.IdOf("fish_perch"), 20));
            state.Level = 6;
            // Taken from the game's own level table: if level 6 needed 500 points, this would be
            // 499, and any gain would reach level 7.
            state.Experience = levels.Single(level => level.Level == 6).ExperienceToNextLevel - 1;
            return state.Level;
        });
        game.Host.Run(() => container.Resolve<LoadAllUserDataAction>().ExecuteAsync(true), 30);

        var result = game.Host.Run(() => container.Resolve<UpgradeFishItemAction>().ExecuteAsync(fishId.ToString()), 30);

        Assert.NotNull(result.UpgradeData);
        Assert.Equal(7, result.UpgradeData!.CurrentUserLevel);
        Assert.Equal([GameMode.Event], result.UpgradeData.UnlockedGameModes);
        var fish = factory.RepositoryOf<InventoryItemFish>().Get(owned => owned.Id == fishId.ToString()).Single();
        Assert.Equal(2, fish.Level);
        // Checks only that cards were spent, so a changed upgrade cost in the game data doesn't
        // break it.
        Assert.True(factory.RepositoryOf<InventoryItemFishCurrency>().Get(cards => cards.ConfigId == FishCards.IdOf("fish_perch")).Single().AmountOwned < 20);
    }
}
