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
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend.Game;
using TidecallClient.Data.Runtime;
using TidecallClient.Ui.Views;
using UI.MVVM;
using UI.MVVM.Gameplay.SubViews;
using UI.MVVM.Gameplay.View;
using UI.MVVM.RankedModeScreen.DataModels;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using UI.MVVM.RankedModeScreen.Subviews;
using UI.MVVM.RankedModeScreen.Views;
using LadderItemType = UI.MVVM.RankedModeScreen.DataModels.RankedModeLadderItem.LadderItemType;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// Ranked mode as a player plays it, headless against the local backend on loopback: the ladder opened from the home
/// tile, a duel asked for with the duel button and won on the duel screen, whose result leads back to the ladder,
/// the reward point it reached collected there, the reward screen, and the ladder reloaded with the point collected.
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

        // The duel button asks for a duel; the opponent joins after the matchmaking delay, the duel starts and its
        // screen opens on the intro.
        var duelButton = ladder.GameObject.GetComponentsInChildren<Tidecall.Client.Screens.Gameplay.DuelButtonViewComponent>().Single();
        game.Host.Run(() =>
        {
            duelButton._duelButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        var search = game.Runtime.FindFirstObjectByType<SearchForOpponentView>(includeInactive: true)!;
        // The backend's clock moves only when the test moves it: the request must have put the duel in the referee's
        // care before then, or the tick the move fires finds nothing due and no later tick ever comes.
        game.RunUntil(() => search.IsVisible() && backend.States.Read(player, state => state.Duels.Count) == 1 && backend.DuelReferee.Watched == 1);
        backendClock.Advance(backend.GameData.Duels.MatchmakingDelay + TimeSpan.FromSeconds(1));
        var duels = factory.RepositoryOf<Duel>();
        game.RunUntil(() => duels.Get(_ => true).Any(duel => duel.CurrentState == Duel.State.InProgress));
        var duelView = game.Runtime.FindFirstObjectByType<DuelGameplayView>(includeInactive: true)!;
        var duelScreen = new CasualAttempt.Screen(duelView.GameObject);
        var hud = duelScreen.Find<DuelHudSubView>();
        game.RunUntil(() => duelView.IsVisible() && hud.IsVisible() && !screen.IsVisible());

        // The player lands more than the opponent can; the duel's time runs out, the player wins a step and the
        // duel screen shows its result.
        backend.States.Update(player, state =>
        {
            var duel = state.Duels.Single();
            state.Duels[0] = DuelReferee.WithCatchTop(duel, player, [new CatchTopInfoDataDto("fish_perch", 100_000, FishRarity.Common)]);
            return 0;
        });
        backendClock.Advance(backend.GameData.Duels.Duration + TimeSpan.FromSeconds(1));
        var ended = duelScreen.Find<DuelEndedSubView>();
        game.RunUntil(() => backend.States.Read(player, state => state.LeagueRecord?.Trophies) == 1 && ended.IsVisible(), describe: () =>
            $"backend trophies {backend.States.Read(player, state => state.LeagueRecord?.Trophies)}, "
            + $"backend duels {string.Join(", ", backend.States.Read(player, state => state.Duels.Select(duel => duel.CurrentState.ToString()).ToList()))}, "
            + $"client duels {string.Join(", ", duels.Get(_ => true).Select(duel => duel.CurrentState.ToString()))}, "
            + $"result {ended.GameObject.GetComponent<UIContainer>()?.VisibilityState} (object active {ended.GameObject.ActiveInHierarchy}), duel screen visible {duelView.IsVisible()}, "
            + $"time scale {game.Runtime.Time.TimeScale}");

        // The result's collect leaves the duel screen for the ranked screen, whose ladder shows the step won.
        game.Host.Run(() =>
        {
            ended.collectButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        game.RunUntil(() => !duelView.IsVisible() && screen.IsVisible() && ladder.listViewCanvasGroup!.Alpha == 1f
            && list.Data.Any(row => row.ItemType == LadderItemType.RegularReward && row.Trophies == 2 && !row.RewardCollected));
        var index = list.Data.ToList().FindIndex(row => row.ItemType == LadderItemType.RegularReward && row.Trophies == 2);
        var collectable = list.Data[index];
        Assert.False(string.IsNullOrEmpty(collectable.RegularRewardID));

        game.Host.Run(() =>
        {
            list.ScrollToItemCentred(index);
            return Task.CompletedTask;
        });
        // A row bound again keeps the collect button of what it showed before until it has filled, pictures included, and
        // the point was not collectable before the win: a player presses once the row shows this point with its button
        // up and pressable and nothing blocks the input.
        game.RunUntil(() => list.GetHolderIfVisible(index) is RankedModeLadderItemViewHolder { _rewardMilestone: { } point }
            && Equals(point.ladderItem, list.Data[index])
            && point._collectRewardButton is { IsInteractable: true, GameObject.ActiveInHierarchy: true }
            && UIBlocker.InstanceIn(game.Runtime) is not { IsUIBlockerOn: true });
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
