using InGameMessages;
using Kavel.Actions;
using Kavel.Repository.Client;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Enums;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend.Game;
using TidecallClient.Data.Runtime;
using TidecallClient.Ui.Views;
using UI.MVVM;
using UI.MVVM.RankedModeScreen.DataModels;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using UI.MVVM.RankedModeScreen.Subviews;
using UI.MVVM.RankedModeScreen.Views;
using LadderItemType = UI.MVVM.RankedModeScreen.DataModels.RankedModeLadderItem.LadderItemType;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// Ranked mode as a player plays it, headless against the local backend on loopback: the ladder opened from the home
/// tile, a duel asked for with the duel button and won, the reward point it reached collected on the ladder, the
/// reward screen, and the ladder reloaded with the point collected.
/// </summary>
public sealed class RankedLadderOverLoopbackTests
{
    [Fact]
    public async Task A_won_duel_makes_the_next_reward_point_collectable_and_collecting_it_shows_the_rewards_and_the_point_collected()
    {
        using var bus = MessageManager.UseIsolatedBus();
        var backendClock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var game = await BootHarness.StartAsync(backendClock: backendClock);
        game.BootToHome(seconds: 90);
        var container = ((SceneObjectInjector)game.Runtime.Injector!).ProjectContainer;
        var factory = container.Resolve<IRepositoryFactory>();
        var player = Guid.Parse(factory.RepositoryOf<UserProgress>().GetSingle(_ => true).UserId!);
        var backend = game.Backend!;
        backend.States.Update(player, state => state.Level = 12);
        game.Host.Run(() => container.Resolve<LoadAllUserDataAction>().ExecuteAsync(true), 30);

        var tile = game.Home!.GameObject.GetComponentsInChildren<GameModesSubView>().Single()
            .GameObject.GetComponentsInChildren<RankedModeTileSubView>(includeInactive: true).Single();
        game.RunUntil(() => tile.Status == FeedTileSubView<LeagueModeSubViewModel>.FeedTileStatus.Active);
        game.Host.Run(() =>
        {
            tile.OnButtonClicked();
            return Task.CompletedTask;
        });
        var screen = game.Runtime.FindFirstObjectByType<RankedModeView>(includeInactive: true)!;
        var ladder = game.Runtime.FindFirstObjectByType<RankedModePlayTabSubView>(includeInactive: true)!;
        game.RunUntil(() => screen.IsVisible() && ladder.listViewCanvasGroup!.Alpha == 1f);
        var list = ladder.playModeListView!;
        Assert.Equal(1, list.Data.Single(row => row.ItemType == LadderItemType.MyPosition && row.Trophies == row.PlayerTrophies + 1).Trophies);

        // The duel button asks for a duel; the opponent joins after the matchmaking delay and the duel starts.
        var duelButton = ladder.GameObject.GetComponentsInChildren<Tidecall.Client.Screens.Gameplay.DuelButtonViewComponent>().Single();
        game.Host.Run(() =>
        {
            duelButton._duelButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        var search = game.Runtime.FindFirstObjectByType<SearchForOpponentView>(includeInactive: true)!;
        game.RunUntil(() => search.IsVisible() && backend.States.Read(player, state => state.Duels.Count) == 1);
        backendClock.Advance(backend.GameData.Duels.MatchmakingDelay + TimeSpan.FromSeconds(1));
        var duels = factory.RepositoryOf<Duel>();
        game.RunUntil(() => duels.Get(_ => true).Any(duel => duel.CurrentState == Duel.State.InProgress));

        // The player lands more than the opponent can; the duel's time runs out and the player wins a step.
        backend.States.Update(player, state =>
        {
            var duel = state.Duels.Single();
            state.Duels[0] = DuelReferee.WithCatchTop(duel, player, [new CatchTopInfoDataDto("fish_perch", 100_000, FishRarity.Common)]);
            return 0;
        });
        backendClock.Advance(backend.GameData.Duels.Duration + TimeSpan.FromSeconds(1));
        game.RunUntil(() => backend.States.Read(player, state => state.LeagueRecord?.Trophies) == 1);

        // As the duel screen leaves: the player's data reloaded and the ranked screen opened on the ladder.
        game.Host.Run(() => container.Resolve<LoadAllUserDataAction>().ExecuteAsync(true), 30);
        game.Host.Run(() => container.Resolve<ViewManager>().ShowTabViewAsync<IRankedModeView>(BackstackRequestType.SingleInstance, 0, true), 30);
        game.RunUntil(() => screen.IsVisible() && ladder.listViewCanvasGroup!.Alpha == 1f
            && list.Data.Any(row => row.ItemType == LadderItemType.RegularReward && row.Trophies == 2 && !row.RewardCollected));
        var index = list.Data.ToList().FindIndex(row => row.ItemType == LadderItemType.RegularReward && row.Trophies == 2);
        var collectable = list.Data[index];
        Assert.False(string.IsNullOrEmpty(collectable.RegularRewardID));

        game.Host.Run(() =>
        {
            list.ScrollToItemCentred(index);
            return Task.CompletedTask;
        });
        game.RunUntil(() => list.GetHolderIfVisible(index) is RankedModeLadderItemViewHolder { _rewardMilestone.ladderItem: not null });
        long Coins() => backend.States.Read(player, state => state.Inventory.OfType<InventoryItemCurrencyDto>()
            .Where(currency => currency.ConfigId == "currency_coins").Sum(currency => currency.Amount));
        var coinsBefore = Coins();
        game.Host.Run(() =>
        {
            ((RankedModeLadderItemViewHolder)list.GetHolderIfVisible(index)!)._rewardMilestone!._collectRewardButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });

        var rewards = game.Runtime.FindFirstObjectByType<RewardScreenView>(includeInactive: true)!;
        game.RunUntil(() => rewards.IsVisible());
        game.RunUntil(() => list.Data.Single(row => row.ItemType == LadderItemType.RegularReward && row.Trophies == 2).RewardCollected);
        Assert.Equal(collectable.RegularReward!.Amount, Coins() - coinsBefore);
        Assert.Contains(Guid.Parse(collectable.RegularRewardID!), backend.States.Read(player, state => state.CollectedLeagueRewardIds.ToList()));
    }
}
